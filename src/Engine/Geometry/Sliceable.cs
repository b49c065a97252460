using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>
/// A shape that can be cut: an outline in local units with a UV per point, drawn by the <see cref="MeshRenderer"/>
/// on the same object (added when missing) and matched by its <see cref="PolygonCollider"/>, if it has one.
/// UVs are 0..1 of the whole texture with v running down the image (see <see cref="Slicer.SpriteUv"/>).
/// Cutting is done by <see cref="Slicing"/>.
/// </summary>
public sealed class Sliceable : Component, ISlotted
{
    private Vector2[] mOutline = [];
    private Vector2[] mUvs = [];
    private int[] mIndices = [];
    private Vector2[] mTriangulated = [];
    private MeshRenderer? mRenderer;
    // The outline and UVs belong to someone else (a template's, shared by every object it makes); copied before
    // this object changes them.
    private bool mShared;

    int ISlotted.Slot { get; set; } = -1;

    public ReadOnlySpan<Vector2> Outline => mOutline;

    public ReadOnlySpan<Vector2> Uvs => mUvs;

    public int PointCount => mOutline.Length;

    /// <summary>Area of the outline in local units.</summary>
    public float LocalArea { get; private set; }

    /// <summary>Pieces smaller than this (world square units) are dropped when this object is cut.</summary>
    public float MinPieceArea { get; set; } = Slicer.DefaultMinArea;

    /// <summary>Keep the object's polygon collider equal to the outline (on by default).</summary>
    public bool SyncCollider { get; set; } = true;

    /// <summary>
    /// Makes the scene object of one piece. Null uses <see cref="Slicing.DefaultPieceFactory"/>: a copy of the
    /// object's template when it came from one, else a bare object with a mesh renderer and collider like this one's.
    /// The pieces inherit this setting.
    /// </summary>
    public Func<Sliceable, GameObject>? PieceFactory { get; set; }

    /// <summary>The renderer the outline is drawn with.</summary>
    public MeshRenderer Renderer => mRenderer ??= GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();

    /// <summary>Sets the outline and its UVs (copied; turned counter-clockwise if needed) and rebuilds the mesh.</summary>
    public void SetOutline(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs)
    {
        var p = points.ToArray();
        var uv = uvs.Length == points.Length ? uvs.ToArray() : new Vector2[points.Length];
        PolygonMath.EnsureCounterClockwise(p, uv);
        Adopt(p, uv);
    }

    /// <summary>Sets the outline with UVs that map it onto the sprite's rectangle, and draws with the sprite's texture.</summary>
    public void SetOutline(ReadOnlySpan<Vector2> points, Sprite sprite)
    {
        var uv = new Vector2[points.Length];
        Slicer.MapOntoSprite(points, sprite, uv);
        Renderer.Texture = sprite.Texture;
        SetOutline(points, uv);
    }

    /// <summary>
    /// Uses the arrays as they are, without copying (counter-clockwise, one UV per point): a template gives every
    /// object it makes the same outline. Neither this object nor its pieces write to them; the owner must not
    /// change them either.
    /// </summary>
    public void ShareOutline(Vector2[] points, Vector2[] uvs)
    {
        if (uvs.Length != points.Length) throw new ArgumentException("One UV per point is needed.", nameof(uvs));
        Adopt(points, uvs);
        mShared = true;
    }

    /// <summary>Takes the arrays as they are (a piece's fresh arrays; counter-clockwise, one UV per point).</summary>
    internal void Adopt(Vector2[] points, Vector2[] uvs)
    {
        mShared = false;
        mOutline = points;
        mUvs = uvs.Length == points.Length ? uvs : new Vector2[points.Length];
        Rebuild();
    }

    /// <summary>
    /// Gives the outline to the mesh renderer and copies it to the polygon collider. The renderer's triangles are
    /// made from this outline when they are first needed (drawing, or anyone reading them).
    /// </summary>
    public void Rebuild()
    {
        LocalArea = PolygonMath.Area(mOutline);
        var r = Renderer;
        r.Positions = mOutline;
        r.Uvs = mUvs;
        r.PendingTriangles = this;
        mTriangulated = mOutline;
        if (SyncCollider && GetComponent<PolygonCollider>() is { } collider) collider.SetPoints(mOutline);
    }

    /// <summary>Triangulates the outline of the last <see cref="Rebuild"/> into the mesh renderer.</summary>
    internal void Triangulate()
    {
        var r = Renderer;
        var outline = mTriangulated;
        int capacity = PolygonMath.TriangulationCapacity(outline.Length);
        if (mIndices.Length < capacity) mIndices = new int[capacity];
        int count = PolygonMath.Triangulate(outline, mIndices);
        r.Indices = mIndices;
        r.IndexCount = count;
    }

    /// <summary>The outline in world space into <paramref name="results"/> (cleared first).</summary>
    public void GetWorldOutline(List<Vector2> results)
    {
        results.Clear();
        var m = Transform.WorldMatrix;
        foreach (var p in mOutline) results.Add(Vector2.Transform(p, m));
    }

    /// <summary>The outline in world space, as a new array.</summary>
    public Vector2[] GetWorldOutline()
    {
        var world = new Vector2[mOutline.Length];
        PolygonMath.TransformPoints(mOutline, Transform.WorldMatrix, world);
        return world;
    }

    /// <summary>The world point lies inside the outline or on its edge.</summary>
    public bool ContainsWorldPoint(Vector2 world) =>
        mOutline.Length >= 3 && PolygonMath.ContainsPoint(mOutline, Transform.InverseTransformPoint(world));

    /// <summary>The box around the outline in local units.</summary>
    public RectF LocalBounds => PolygonMath.Bounds(mOutline);

    /// <summary>The box around the outline in world space.</summary>
    public RectF WorldBounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            if (mOutline.Length == 0) return new RectF(m.M31, m.M32, 0, 0);
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            foreach (var p in mOutline)
            {
                var w = Vector2.Transform(p, m);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>
    /// Moves the object's origin to a local point while the drawing stays where it is (a falling piece turns
    /// about its own middle this way).
    /// </summary>
    public void MoveOriginTo(Vector2 localPoint)
    {
        if (localPoint == Vector2.Zero) return;
        var world = Transform.TransformPoint(localPoint);
        if (mShared)
        {
            mOutline = (Vector2[])mOutline.Clone();
            mShared = false;
        }
        for (int i = 0; i < mOutline.Length; i++) mOutline[i] -= localPoint;
        var pos = Transform.Position;
        Transform.Position = new Vector3(world, pos.Z);
        Rebuild();
    }

    protected override void OnEnable() => Slicing.Register(this);

    protected override void OnDisable() => Slicing.Unregister(this);
}
