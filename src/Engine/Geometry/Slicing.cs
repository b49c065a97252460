using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>One piece of a cut object: its new scene object, and its outline in world space at the moment of the cut.</summary>
public sealed class SlicedPiece(GameObject gameObject, Sliceable sliceable, Vector2[] worldPolygon, float worldArea, bool inside)
{
    public GameObject GameObject { get; } = gameObject;
    public Sliceable Sliceable { get; } = sliceable;

    /// <summary>The piece's outline in world space, counter-clockwise (mirrored objects excepted).</summary>
    public Vector2[] WorldPolygon { get; } = worldPolygon;

    public float WorldArea { get; } = worldArea;

    /// <summary>Inside the cutting outline, or left of a straight cut's direction; false for a burst.</summary>
    public bool Inside { get; } = inside;

    public bool Contains(Vector2 world) => PolygonMath.ContainsPoint(WorldPolygon, world);
}

/// <summary>One object that a cut went through. The original is disabled at once and destroyed at the end of the frame.</summary>
public sealed class SliceResult(GameObject original)
{
    public GameObject Original { get; } = original;
    public List<SlicedPiece> Pieces { get; } = new(4);
}

/// <summary>
/// Cuts the sliceable objects of the current scene. Every cut object is replaced by new scene objects, one
/// per piece, in the same place with the same transform; the caller decides which piece keeps the object's
/// role (the food's centre piece stays the enemy). The original object is switched off at once (its
/// sliceable and colliders, so later casts in the same frame miss it, and its renderers) and destroyed, with
/// its children, at the end of the frame: move children that must live on before cutting. A piece draws
/// with its mesh only (the original's current texture and drawing order); a sprite renderer on a piece's
/// own object is hidden.
/// </summary>
public static class Slicing
{
    // PERF: the cuts walk a reused snapshot of the scene's sliceables, so the pieces they add are not cut again.
    // The scratch lists are per thread (scenes of parallel tests cut at once) and empty between calls.
    [ThreadStatic] private static Sliceable[]? tSnapshot;
    [ThreadStatic] private static List<SlicePiece>? tPieces;
    [ThreadStatic] private static List<Collider2D>? tColliders;
    [ThreadStatic] private static List<Renderer>? tRenderers;
    [ThreadStatic] private static Vector2[]? tLocalOutline;

    private static Sliceable[] sSnapshot { get => tSnapshot ??= new Sliceable[32]; set => tSnapshot = value; }
    private static List<SlicePiece> sPieces => tPieces ??= new(8);
    private static List<Collider2D> sColliders => tColliders ??= new(4);
    private static List<Renderer> sRenderers => tRenderers ??= new(4);
    private static Vector2[] sLocalOutline { get => tLocalOutline ??= new Vector2[32]; set => tLocalOutline = value; }

    internal static void Register(Sliceable s) => s.GameObject.Scene.Sliceables.Add(s);

    internal static void Unregister(Sliceable s) => s.GameObject.Scene.Sliceables.Remove(s);

    /// <summary>
    /// Cuts every enabled sliceable on the layers of <paramref name="layerMask"/> that the segment runs right
    /// across (a segment that ends inside an object does not cut it there). One result per object cut, oldest
    /// object first, appended to <paramref name="results"/>; returns the number of objects cut.
    /// </summary>
    public static int SliceAll(Vector2 from, Vector2 to, List<SliceResult> results, int layerMask = Layers.AllMask)
    {
        int n = Snapshot(layerMask), cut = 0;
        for (int i = 0; i < n; i++)
        {
            var r = Slice(sSnapshot[i], from, to);
            sSnapshot[i] = null!;
            if (r is null) continue;
            results.Add(r);
            cut++;
        }
        return cut;
    }

    /// <summary>
    /// Bursts every enabled sliceable whose box comes within <paramref name="radius"/> of the centre into wedges
    /// (see <see cref="Slicer.SliceBurst"/>). Results as for <see cref="SliceAll"/>.
    /// </summary>
    public static int BurstAll(Vector2 centre, int wedges, float startAngleDegrees, List<SliceResult> results, float radius = float.PositiveInfinity, int layerMask = Layers.AllMask)
    {
        int n = Snapshot(layerMask), cut = 0;
        for (int i = 0; i < n; i++)
        {
            var s = sSnapshot[i];
            sSnapshot[i] = null!;
            if (!float.IsPositiveInfinity(radius) && !Physics2D.CircleTouchesBox(s.WorldBounds, centre, radius)) continue;
            var r = Burst(s, centre, wedges, startAngleDegrees);
            if (r is null) continue;
            results.Add(r);
            cut++;
        }
        return cut;
    }

    /// <summary>Cuts every enabled sliceable along a closed world outline (see <see cref="Slicer.SliceOutline"/>).</summary>
    public static int SliceAllAlongOutline(ReadOnlySpan<Vector2> worldOutline, List<SliceResult> results, int layerMask = Layers.AllMask)
    {
        int n = Snapshot(layerMask), cut = 0;
        for (int i = 0; i < n; i++)
        {
            var r = SliceAlongOutline(sSnapshot[i], worldOutline);
            sSnapshot[i] = null!;
            if (r is null) continue;
            results.Add(r);
            cut++;
        }
        return cut;
    }

    /// <summary>Cuts one object along a world segment; null when the cut makes no pieces.</summary>
    public static SliceResult? Slice(Sliceable target, Vector2 from, Vector2 to)
    {
        if (!Prepare(target, out var inverse, out float det)) return null;
        sPieces.Clear();
        Slicer.SliceLine(target.Outline, target.Uvs, Vector2.Transform(from, inverse), Vector2.Transform(to, inverse), sPieces, target.MinPieceArea / det);
        return Replace(target, det);
    }

    /// <summary>Bursts one object into wedges around a world point; null when nothing was cut.</summary>
    public static SliceResult? Burst(Sliceable target, Vector2 centre, int wedges, float startAngleDegrees)
    {
        if (!Prepare(target, out var inverse, out float det)) return null;
        // The wedge angles are meant in world space; a turned (or mirrored) object sees them turned.
        var m = target.Transform.WorldMatrix;
        float turn = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        bool mirrored = PolygonMath.Determinant(m) < 0;
        float start = mirrored ? -(startAngleDegrees - turn) : startAngleDegrees - turn;
        sPieces.Clear();
        Slicer.SliceBurst(target.Outline, target.Uvs, Vector2.Transform(centre, inverse), wedges, start, sPieces, target.MinPieceArea / det);
        return Replace(target, det);
    }

    /// <summary>Cuts one object along a closed world outline; null when nothing was cut.</summary>
    public static SliceResult? SliceAlongOutline(Sliceable target, ReadOnlySpan<Vector2> worldOutline)
    {
        if (!Prepare(target, out var inverse, out float det)) return null;
        if (sLocalOutline.Length < worldOutline.Length) sLocalOutline = new Vector2[Math.Max(worldOutline.Length, sLocalOutline.Length * 2)];
        var local = sLocalOutline.AsSpan(0, worldOutline.Length);
        PolygonMath.TransformPoints(worldOutline, inverse, local);
        sPieces.Clear();
        Slicer.SliceOutline(target.Outline, target.Uvs, local, sPieces, target.MinPieceArea / det);
        return Replace(target, det);
    }

    /// <summary>
    /// The default maker of a piece's object: the original's template instantiated again when it has one (so
    /// the piece has the same behaviours), else a bare object with a copy of its mesh renderer, polygon
    /// collider and sliceable. Name, tag, layer, parent and local pose are copied in both cases.
    /// </summary>
    public static GameObject DefaultPieceFactory(Sliceable original)
    {
        var src = original.GameObject;
        GameObject go;
        if (src.SourcePrefab is not null)
        {
            go = src.SourcePrefab.Instantiate(src.Transform.Parent);
        }
        else
        {
            go = new GameObject(src.Scene, src.Name, src.Transform.Parent);
            if (src.GetComponent<MeshRenderer>() is { } mr)
            {
                var copy = go.AddComponent<MeshRenderer>();
                copy.Texture = mr.Texture;
                copy.Color = mr.Color;
                copy.SortingLayer = mr.SortingLayer;
                copy.SortingOrder = mr.SortingOrder;
            }
            if (src.GetComponent<PolygonCollider>() is { } pc) go.AddComponent<PolygonCollider>().Offset = pc.Offset;
            go.AddComponent<Sliceable>();
        }
        go.Name = src.Name;
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        var t = src.Transform;
        go.Transform.LocalPosition = t.LocalPosition;
        go.Transform.LocalRotation = t.LocalRotation;
        go.Transform.LocalScale = t.LocalScale;
        return go;
    }

    private static int Snapshot(int layerMask)
    {
        var scene = Scene.CurrentOrNull;
        if (scene is null) return 0;
        var active = scene.Sliceables;
        var snapshot = sSnapshot;
        if (snapshot.Length < active.Count) sSnapshot = snapshot = new Sliceable[active.Count * 2];
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (Layers.InMask(s.GameObject.Layer, layerMask)) snapshot[n++] = s;
        }
        // Oldest first, so that results come in a stable order whatever the registry's swaps did.
        for (int a = 1; a < n; a++)
        {
            var s = sSnapshot[a];
            int b = a - 1;
            while (b >= 0 && sSnapshot[b].InstanceId > s.InstanceId)
            {
                sSnapshot[b + 1] = sSnapshot[b];
                b--;
            }
            sSnapshot[b + 1] = s;
        }
        return n;
    }

    private static bool Prepare(Sliceable target, out Matrix3x2 inverse, out float absDet)
    {
        inverse = default;
        absDet = 0;
        if (!target.Alive() || !target.IsActiveAndEnabled || target.GameObject.IsDestroyPending || target.PointCount < 3) return false;
        var m = target.Transform.WorldMatrix;
        absDet = MathF.Abs(PolygonMath.Determinant(m));
        return absDet > 1e-12f && Matrix3x2.Invert(m, out inverse);
    }

    private static SliceResult? Replace(Sliceable target, float absDet)
    {
        if (sPieces.Count == 0) return null;
        var src = target.GameObject;
        var result = new SliceResult(src);
        var factory = target.PieceFactory ?? DefaultPieceFactory;
        for (int i = 0; i < sPieces.Count; i++)
        {
            var piece = sPieces[i];
            GameObject go;
            try
            {
                go = factory(target);
            }
            catch (Exception e)
            {
                Log.Error($"Making a piece of '{src.Name}' failed: {e.Message}");
                go = DefaultPieceFactory(target);
            }
            var sl = go.GetComponent<Sliceable>() ?? go.AddComponent<Sliceable>();
            sl.MinPieceArea = target.MinPieceArea;
            sl.SyncCollider = target.SyncCollider;
            sl.PieceFactory = target.PieceFactory;
            // The piece shows the picture the original shows now (a boss may have switched to its damaged one),
            // at its place in the drawing order; a whole-sprite renderer from the template would cover the cut.
            var from = target.Renderer;
            sl.Renderer.Texture = from.Texture;
            sl.Renderer.SortingLayer = from.SortingLayer;
            sl.Renderer.SortingOrder = from.SortingOrder;
            if (go.GetComponent<SpriteRenderer>() is { } sprite) sprite.Visible = false;
            sl.Adopt(piece.Points, piece.Uvs);
            result.Pieces.Add(new SlicedPiece(go, sl, sl.GetWorldOutline(), piece.Area * absDet, piece.Inside));
        }
        sPieces.Clear();
        Retire(src);
        return result;
    }

    private static void Retire(GameObject original)
    {
        sColliders.Clear();
        original.GetComponentsInChildren(sColliders, includeInactive: true);
        foreach (var c in sColliders) c.Enabled = false;
        sColliders.Clear();
        sRenderers.Clear();
        original.GetComponentsInChildren(sRenderers, includeInactive: true);
        foreach (var r in sRenderers) r.Visible = false;
        sRenderers.Clear();
        if (original.GetComponent<Sliceable>() is { } s) s.Enabled = false;
        original.Destroy();
    }
}
