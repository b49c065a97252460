using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>
/// A shape that ray casts and overlap queries find, on the layer of its scene object. Its world shape follows
/// the object's transform (position, rotation and scale) and is rebuilt only when that or the shape changes.
/// There is no rigid-body solver: colliders are found, never pushed.
/// </summary>
public abstract class Collider2D : Component, ISlotted
{
    private Vector2 mOffset;
    private int mShapeVersion;
    private int mCachedShapeVersion = -1;
    private Matrix3x2 mCachedMatrix;
    private RectF mBounds;

    /// <summary>Shift of the shape from the object's origin, in local units.</summary>
    public Vector2 Offset
    {
        get => mOffset;
        set
        {
            mOffset = value;
            ShapeChanged();
        }
    }

    public int Layer => GameObject.Layer;

    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Its place among the scene's enabled colliders (-1 when not enabled).</summary>
    internal int Slot => ((ISlotted)this).Slot;

    /// <summary>The layer registry it is kept in while enabled.</summary>
    internal int RegisteredLayer;

    /// <summary>The world-space box around the shape.</summary>
    public RectF Bounds
    {
        get
        {
            Refresh();
            return mBounds;
        }
    }

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);

    public bool OverlapPoint(Vector2 worldPoint)
    {
        Refresh();
        return mBounds.Contains(worldPoint) && OverlapPointWorld(worldPoint);
    }

    protected void ShapeChanged() => mShapeVersion++;

    internal void Refresh()
    {
        var m = Transform.WorldMatrix;
        if (mCachedShapeVersion == mShapeVersion && m.Equals(mCachedMatrix)) return;
        mCachedMatrix = m;
        mCachedShapeVersion = mShapeVersion;
        mBounds = RebuildWorld(m);
    }

    /// <summary>Recomputes the world shape; returns its bounds.</summary>
    private protected abstract RectF RebuildWorld(in Matrix3x2 world);

    /// <summary>Nearest entry along a unit direction within <paramref name="maxDistance"/>; a ray that starts inside hits at 0.</summary>
    internal abstract bool RaycastWorld(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    internal abstract bool OverlapPointWorld(Vector2 point);

    internal abstract bool OverlapCircleWorld(Vector2 centre, float radius);
}

/// <summary>A circle; under a non-uniform scale it takes the larger axis.</summary>
public sealed class CircleCollider : Collider2D
{
    private float mRadius = 0.5f;
    private Vector2 mWorldCentre;
    private float mWorldRadius;

    public float Radius
    {
        get => mRadius;
        set
        {
            mRadius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public Vector2 WorldCentre
    {
        get
        {
            Refresh();
            return mWorldCentre;
        }
    }

    public float WorldRadius
    {
        get
        {
            Refresh();
            return mWorldRadius;
        }
    }

    private protected override RectF RebuildWorld(in Matrix3x2 world)
    {
        mWorldCentre = Vector2.Transform(Offset, world);
        float sx = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        float sy = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        mWorldRadius = mRadius * MathF.Max(sx, sy);
        return new RectF(mWorldCentre.X - mWorldRadius, mWorldCentre.Y - mWorldRadius, 2 * mWorldRadius, 2 * mWorldRadius);
    }

    internal override bool RaycastWorld(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -direction;
        Vector2 m = origin - mWorldCentre;
        float c = m.LengthSquared() - mWorldRadius * mWorldRadius;
        if (c <= 0) return true;
        float b = Vector2.Dot(m, direction);
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = MathF.Max(0, t);
        normal = Physics2D.SafeNormalize(origin + direction * distance - mWorldCentre, -direction);
        return true;
    }

    internal override bool OverlapPointWorld(Vector2 point) => Vector2.DistanceSquared(point, mWorldCentre) <= mWorldRadius * mWorldRadius;

    internal override bool OverlapCircleWorld(Vector2 centre, float radius)
    {
        float r = mWorldRadius + radius;
        return Vector2.DistanceSquared(centre, mWorldCentre) <= r * r;
    }
}

/// <summary>Shared part of the box and the polygon: a ring of world points.</summary>
public abstract class PolygonShapeCollider : Collider2D
{
    // PERF: the world ring keeps its buffer when the outline shrinks or grows within it (a cut piece reuses the
    // whole object's), so only its first mWorldCount points are the ring.
    private Vector2[] mWorldBuffer = [];
    private int mWorldCount;

    private protected ReadOnlySpan<Vector2> World => mWorldBuffer.AsSpan(0, mWorldCount);

    /// <summary>The world outline (same winding as the local one); valid until the object moves.</summary>
    public ReadOnlySpan<Vector2> WorldPoints
    {
        get
        {
            Refresh();
            return World;
        }
    }

    /// <summary>Copies the world outline into <paramref name="results"/> (cleared first).</summary>
    public void GetWorldPoints(List<Vector2> results)
    {
        results.Clear();
        foreach (var p in WorldPoints) results.Add(p);
    }

    private protected RectF TransformRing(ReadOnlySpan<Vector2> local, in Matrix3x2 world)
    {
        if (mWorldBuffer.Length < local.Length) mWorldBuffer = new Vector2[local.Length];
        mWorldCount = local.Length;
        if (local.Length == 0) return new RectF(world.M31, world.M32, 0, 0);
        var m = Matrix3x2.CreateTranslation(Offset) * world;
        var ring = mWorldBuffer.AsSpan(0, mWorldCount);
        PolygonMath.TransformPoints(local, m, ring);
        return PolygonMath.Bounds(ring);
    }

    internal override bool RaycastWorld(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal) =>
        Physics2D.RaycastRing(World, origin, direction, maxDistance, out distance, out normal);

    internal override bool OverlapPointWorld(Vector2 point) => mWorldCount >= 3 && PolygonMath.ContainsPoint(World, point);

    internal override bool OverlapCircleWorld(Vector2 centre, float radius)
    {
        var ring = World;
        if (ring.Length < 3) return false;
        if (PolygonMath.ContainsPoint(ring, centre)) return true;
        double r2 = (double)radius * radius;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            if (PolygonMath.SegmentDistanceSquared(centre.X, centre.Y, ring[j].X, ring[j].Y, ring[i].X, ring[i].Y) <= r2) return true;
        return false;
    }
}

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, turned and scaled with the object.</summary>
public sealed class BoxCollider : PolygonShapeCollider
{
    private Vector2 mSize = Vector2.One;

    public Vector2 Size
    {
        get => mSize;
        set
        {
            mSize = Vector2.Max(value, Vector2.Zero);
            ShapeChanged();
        }
    }

    private protected override RectF RebuildWorld(in Matrix3x2 world)
    {
        Vector2 h = mSize / 2;
        ReadOnlySpan<Vector2> corners = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        return TransformRing(corners, world);
    }
}

/// <summary>A polygon outline in local units (either winding); the food's collider and every cut piece's.</summary>
public sealed class PolygonCollider : PolygonShapeCollider
{
    // The outline is the first mCount points; the buffer is kept when a new outline fits in it.
    private Vector2[] mPoints = [];
    private int mCount;

    public ReadOnlySpan<Vector2> Points => mPoints.AsSpan(0, mCount);

    public int PointCount => mCount;

    /// <summary>Copies the outline in (local units, first point not repeated).</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (mPoints.Length < points.Length) mPoints = new Vector2[points.Length];
        points.CopyTo(mPoints);
        mCount = points.Length;
        ShapeChanged();
    }

    private protected override RectF RebuildWorld(in Matrix3x2 world) => TransformRing(Points, world);
}
