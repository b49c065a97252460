using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>What a ray or line cast met. <see cref="Collider"/> is null when it met nothing.</summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;

    /// <summary>Where the ray entered the shape (its origin when it started inside).</summary>
    public Vector2 Point;

    /// <summary>Outward normal of the surface at the point (against the ray when it started inside).</summary>
    public Vector2 Normal;

    /// <summary>Distance from the origin along the ray.</summary>
    public float Distance;

    /// <summary>Distance as a share of the cast's length (0 for an endless ray).</summary>
    public float Fraction;

    public readonly bool Hit => Collider is not null;

    public readonly GameObject? GameObject => Collider?.GameObject;

    public readonly Transform? Transform => Collider?.GameObject.Transform;
}

/// <summary>
/// Queries over the enabled colliders of the current scene, filtered by a mask of <see cref="Layers"/>.
/// Nothing here allocates: single answers are structs, several answers go into a list the caller keeps.
/// Main thread only, like the rest of the scene.
/// </summary>
public static class Physics2D
{
    // Never filled: the colliders seen when no scene runs.
    private static readonly LayeredColliders sNone = new();

    /// <summary>Enabled colliders of the current scene.</summary>
    public static int ColliderCount => Colliders().Count;

    internal static void Register(Collider2D c) => c.GameObject.Scene.Colliders.Add(c);

    internal static void Unregister(Collider2D c) => c.GameObject.Scene.Colliders.Remove(c);

    private static LayeredColliders Colliders() => Scene.CurrentOrNull?.Colliders ?? sNone;

    /// <summary>The nearest collider along the ray within <paramref name="distance"/>; a ray that starts inside one hits it at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        Raycast(Colliders(), origin, direction, distance, layerMask);

    /// <summary>As <see cref="Raycast(Vector2, Vector2, float, int)"/>, over the colliders of <paramref name="scene"/> (a component asks with its own).</summary>
    public static RaycastHit2D Raycast(Scene scene, Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        Raycast(scene.Colliders, origin, direction, distance, layerMask);

    private static RaycastHit2D Raycast(LayeredColliders layers, Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        RaycastHit2D best = default;
        float len = direction.Length();
        if (!(len >= 1e-12f) || !(distance >= 0)) return best;
        Vector2 dir = direction / len;
        float bestDistance = distance;
        for (int bits = layers.LayersIn(layerMask); bits != 0; bits &= bits - 1)
        {
            var onLayer = layers.OnLayer(System.Numerics.BitOperations.TrailingZeroCount(bits));
            for (int i = 0; i < onLayer.Count; i++)
            {
                var c = onLayer[i];
                if (!Candidate(c, layerMask)) continue;
                if (!RayHitsBox(c.Bounds, origin, dir, bestDistance)) continue;
                if (!c.RaycastWorld(origin, dir, bestDistance, out float d, out Vector2 n)) continue;
                if (best.Collider is not null && (d > bestDistance || (d == bestDistance && c.InstanceId > best.Collider.InstanceId))) continue;
                bestDistance = d;
                best = MakeHit(c, origin, dir, d, n, distance);
            }
        }
        return best;
    }

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = Layers.AllMask)
    {
        var d = end - start;
        return Raycast(start, d, d.Length(), layerMask);
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        float len = direction.Length();
        if (!(len >= 1e-12f) || !(distance >= 0)) return 0;
        Vector2 dir = direction / len;
        var layers = Colliders();
        for (int bits = layers.LayersIn(layerMask); bits != 0; bits &= bits - 1)
        {
            var onLayer = layers.OnLayer(System.Numerics.BitOperations.TrailingZeroCount(bits));
            for (int i = 0; i < onLayer.Count; i++)
            {
                var c = onLayer[i];
                if (!Candidate(c, layerMask) || !RayHitsBox(c.Bounds, origin, dir, distance)) continue;
                if (!c.RaycastWorld(origin, dir, distance, out float d, out Vector2 n)) continue;
                var hit = MakeHit(c, origin, dir, d, n, distance);
                // Few hits: insertion by distance, ties by creation order.
                int at = results.Count;
                while (at > 0 && (results[at - 1].Distance > d || (results[at - 1].Distance == d && results[at - 1].Collider!.InstanceId > c.InstanceId))) at--;
                results.Insert(at, hit);
            }
        }
        return results.Count;
    }

    public static int LinecastAll(Vector2 start, Vector2 end, int layerMask, List<RaycastHit2D> results)
    {
        var d = end - start;
        return RaycastAll(start, d, d.Length(), layerMask, results);
    }

    /// <summary>A collider that contains the point (the oldest when several do), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.AllMask) => Overlap(new PointShape(point), layerMask, null);

    /// <summary>A collider that touches the circle (the oldest when several do), or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = Layers.AllMask) =>
        Overlap(new CircleShape(centre, radius), layerMask, null);

    /// <summary>Every collider that contains the point, oldest first, into <paramref name="results"/> (cleared first).</summary>
    public static int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        Overlap(new PointShape(point), layerMask, results);
        return results.Count;
    }

    /// <summary>Every collider that touches the circle, oldest first, into <paramref name="results"/> (cleared first).</summary>
    public static int OverlapCircleAll(Vector2 centre, float radius, int layerMask, List<Collider2D> results)
    {
        Overlap(new CircleShape(centre, radius), layerMask, results);
        return results.Count;
    }

    private interface IOverlapShape
    {
        bool Touches(Collider2D c);
    }

    private readonly struct PointShape(Vector2 point) : IOverlapShape
    {
        public bool Touches(Collider2D c) => c.OverlapPoint(point);
    }

    private readonly struct CircleShape(Vector2 centre, float radius) : IOverlapShape
    {
        public bool Touches(Collider2D c) => CircleTouchesBox(c.Bounds, centre, radius) && c.OverlapCircleWorld(centre, radius);
    }

    /// <summary>
    /// The colliders on the mask's layers that <paramref name="shape"/> touches: with <paramref name="results"/>, all
    /// of them oldest first into it (cleared first); without, the oldest one (or null).
    /// </summary>
    private static Collider2D? Overlap<TShape>(TShape shape, int layerMask, List<Collider2D>? results) where TShape : struct, IOverlapShape
    {
        results?.Clear();
        Collider2D? found = null;
        var layers = Colliders();
        for (int bits = layers.LayersIn(layerMask); bits != 0; bits &= bits - 1)
        {
            var onLayer = layers.OnLayer(System.Numerics.BitOperations.TrailingZeroCount(bits));
            for (int i = 0; i < onLayer.Count; i++)
            {
                var c = onLayer[i];
                if (!Candidate(c, layerMask) || !shape.Touches(c)) continue;
                if (results is not null) InsertById(results, c);
                else if (found is null || c.InstanceId < found.InstanceId) found = c;
            }
        }
        return found;
    }

    internal static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }

    /// <summary>Ray against a closed ring of points (either winding).</summary>
    internal static bool RaycastRing(ReadOnlySpan<Vector2> ring, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -dir;
        int n = ring.Length;
        if (n < 3) return false;
        if (PolygonMath.ContainsPoint(ring, origin, 0f)) return true;
        double best = double.PositiveInfinity;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = ring[j], b = ring[i];
            double ex = b.X - a.X, ey = b.Y - a.Y;
            double denom = (double)dir.X * ey - (double)dir.Y * ex;
            if (Math.Abs(denom) < 1e-15) continue;
            double ax = a.X - origin.X, ay = a.Y - origin.Y;
            double t = (ax * ey - ay * ex) / denom;
            double s = (ax * dir.Y - ay * dir.X) / denom;
            if (s < 0 || s > 1 || t < 0 || t > maxDistance || t >= best) continue;
            best = t;
            var nrm = SafeNormalize(new Vector2((float)ey, (float)-ex), -dir);
            normal = Vector2.Dot(nrm, dir) > 0 ? -nrm : nrm;
        }
        if (double.IsPositiveInfinity(best)) return false;
        distance = (float)best;
        return true;
    }

    private static bool Candidate(Collider2D c, int layerMask) =>
        Layers.InMask(c.GameObject.Layer, layerMask) && c.IsActiveAndEnabled;

    private static RaycastHit2D MakeHit(Collider2D c, Vector2 origin, Vector2 dir, float d, Vector2 n, float castLength) => new()
    {
        Collider = c,
        Point = origin + dir * d,
        Normal = n,
        Distance = d,
        Fraction = float.IsPositiveInfinity(castLength) || castLength <= 0 ? 0 : d / castLength,
    };

    private static void InsertById(List<Collider2D> results, Collider2D c)
    {
        int at = results.Count;
        while (at > 0 && results[at - 1].InstanceId > c.InstanceId) at--;
        results.Insert(at, c);
    }

    /// <summary>Slab test: the ray meets the box within the distance.</summary>
    private static bool RayHitsBox(RectF box, Vector2 o, Vector2 d, float maxDistance)
    {
        float tmin = 0, tmax = maxDistance;
        if (!Slab(o.X, d.X, box.X, box.XMax, ref tmin, ref tmax)) return false;
        return Slab(o.Y, d.Y, box.Y, box.YMax, ref tmin, ref tmax);
    }

    private static bool Slab(float o, float d, float min, float max, ref float tmin, ref float tmax)
    {
        const float pad = 1e-4f;
        if (MathF.Abs(d) < 1e-12f) return o >= min - pad && o <= max + pad;
        float t1 = (min - pad - o) / d, t2 = (max + pad - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tmin = MathF.Max(tmin, t1);
        tmax = MathF.Min(tmax, t2);
        return tmin <= tmax;
    }

    internal static bool CircleTouchesBox(RectF box, Vector2 c, float r)
    {
        float dx = MathF.Max(MathF.Max(box.X - c.X, 0), c.X - box.XMax);
        float dy = MathF.Max(MathF.Max(box.Y - c.Y, 0), c.Y - box.YMax);
        return dx * dx + dy * dy <= r * r + 1e-6f;
    }
}
