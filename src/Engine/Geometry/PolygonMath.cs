using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>Where a point lies with respect to a closed polygon.</summary>
public enum PointLocation
{
    Outside,
    Inside,
    OnBoundary,
}

/// <summary>
/// Plain polygon math on <see cref="Vector2"/> outlines. An outline is a closed ring of points without the
/// first point repeated; counter-clockwise (y up) is the positive winding. Predicates run in double precision.
/// </summary>
public static partial class PolygonMath
{
    /// <summary>Distance (world units) within which a point counts as lying on an edge.</summary>
    public const float DefaultTolerance = 1e-5f;

    /// <summary>Signed area: positive for a counter-clockwise outline, negative for a clockwise one.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        if (n < 3) return 0f;
        // Shifted to the first point so that large coordinates do not eat the precision of small shapes.
        double ox = polygon[0].X, oy = polygon[0].Y, sum = 0;
        for (int i = 1; i < n - 1; i++)
        {
            double ax = polygon[i].X - ox, ay = polygon[i].Y - oy;
            double bx = polygon[i + 1].X - ox, by = polygon[i + 1].Y - oy;
            sum += ax * by - ay * bx;
        }
        return (float)(sum * 0.5);
    }

    public static float Area(ReadOnlySpan<Vector2> polygon) => MathF.Abs(SignedArea(polygon));

    public static bool IsCounterClockwise(ReadOnlySpan<Vector2> polygon) => SignedArea(polygon) > 0f;

    /// <summary>Area-weighted centre; the mean of the points when the outline has no area.</summary>
    public static Vector2 Centroid(ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        if (n == 0) return Vector2.Zero;
        double ox = polygon[0].X, oy = polygon[0].Y;
        double a = 0, cx = 0, cy = 0;
        for (int i = 1; i < n - 1; i++)
        {
            double x0 = polygon[i].X - ox, y0 = polygon[i].Y - oy;
            double x1 = polygon[i + 1].X - ox, y1 = polygon[i + 1].Y - oy;
            double c = x0 * y1 - x1 * y0;
            a += c;
            cx += (x0 + x1) * c;
            cy += (y0 + y1) * c;
        }
        if (Math.Abs(a) < 1e-18)
        {
            double mx = 0, my = 0;
            for (int i = 0; i < n; i++)
            {
                mx += polygon[i].X;
                my += polygon[i].Y;
            }
            return new Vector2((float)(mx / n), (float)(my / n));
        }
        return new Vector2((float)(ox + cx / (3 * a)), (float)(oy + cy / (3 * a)));
    }

    /// <summary>The axis-aligned box around the points (zero-sized at the origin when empty).</summary>
    public static RectF Bounds(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return default;
        Vector2 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Inside, outside, or within <paramref name="tolerance"/> of an edge. Works for either winding and for
    /// concave outlines; a ray through a vertex is counted once (half-open crossing rule).
    /// </summary>
    public static PointLocation Locate(ReadOnlySpan<Vector2> polygon, Vector2 point, float tolerance = DefaultTolerance)
    {
        int n = polygon.Length;
        if (n == 0) return PointLocation.Outside;
        double px = point.X, py = point.Y, tol2 = (double)tolerance * tolerance;
        // PERF: the exact distance only for edges whose box, grown by twice the tolerance, holds the point; the
        // others are farther than the tolerance.
        double pad = 2.0 * Math.Abs((double)tolerance);
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            double ax = polygon[j].X, ay = polygon[j].Y, bx = polygon[i].X, by = polygon[i].Y;
            if (px >= Math.Min(ax, bx) - pad && px <= Math.Max(ax, bx) + pad && py >= Math.Min(ay, by) - pad && py <= Math.Max(ay, by) + pad
                && SegmentDistanceSquared(px, py, ax, ay, bx, by) <= tol2) return PointLocation.OnBoundary;
            if ((ay > py) != (by > py) && px < ax + (py - ay) * (bx - ax) / (by - ay)) inside = !inside;
        }
        return inside ? PointLocation.Inside : PointLocation.Outside;
    }

    /// <summary>The squared distance from the point to the nearest edge of the closed outline (infinity when it has no edge).</summary>
    public static double DistanceSquaredToOutline(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        int n = polygon.Length;
        double best = double.PositiveInfinity;
        if (n < 2) return best;
        for (int i = 0, j = n - 1; i < n; j = i++)
            best = Math.Min(best, SegmentDistanceSquared(point.X, point.Y, polygon[j].X, polygon[j].Y, polygon[i].X, polygon[i].Y));
        return best;
    }

    /// <summary>True inside the outline or on its boundary (within <paramref name="tolerance"/>).</summary>
    public static bool ContainsPoint(ReadOnlySpan<Vector2> polygon, Vector2 point, float tolerance = DefaultTolerance) =>
        Locate(polygon, point, tolerance) != PointLocation.Outside;

    /// <summary>
    /// A simple polygon: at least three points, some area, no zero-length edge, no edge that turns straight
    /// back on the previous one, and no two edges that cross or touch except neighbours at their shared point.
    /// </summary>
    public static bool IsSimple(ReadOnlySpan<Vector2> polygon, float tolerance = DefaultTolerance)
    {
        int n = polygon.Length;
        if (n < 3) return false;
        double tol = tolerance, tol2 = tol * tol;
        if (Math.Abs(SignedArea(polygon)) <= tol2) return false;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % n], c = polygon[(i + 2) % n];
            if (Vector2.DistanceSquared(a, b) <= tol2) return false;
            // A spike: the next edge runs back along this one.
            double ux = b.X - a.X, uy = b.Y - a.Y, vx = c.X - b.X, vy = c.Y - b.Y;
            double cross = ux * vy - uy * vx, dot = ux * vx + uy * vy;
            if (dot < 0 && Math.Abs(cross) <= tol * Math.Sqrt(ux * ux + uy * uy + vx * vx + vy * vy)) return false;
        }
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                if (j == i + 1 || (i == 0 && j == n - 1)) continue;
                Vector2 c = polygon[j], d = polygon[(j + 1) % n];
                if (SegmentsTouch(a, b, c, d, tol)) return false;
            }
        }
        return true;
    }

    /// <summary>Makes the outline counter-clockwise, reversing the UVs with it; true when it was reversed.</summary>
    public static bool EnsureCounterClockwise(Span<Vector2> polygon, Span<Vector2> uvs)
    {
        if (SignedArea(polygon) >= 0f) return false;
        polygon.Reverse();
        if (uvs.Length == polygon.Length) uvs.Reverse();
        return true;
    }

    public static bool EnsureCounterClockwise(Span<Vector2> polygon) => EnsureCounterClockwise(polygon, Span<Vector2>.Empty);

    /// <summary>Writes <paramref name="source"/> transformed by <paramref name="matrix"/> into <paramref name="destination"/>.</summary>
    public static void TransformPoints(ReadOnlySpan<Vector2> source, in Matrix3x2 matrix, Span<Vector2> destination)
    {
        for (int i = 0; i < source.Length; i++) destination[i] = Vector2.Transform(source[i], matrix);
    }

    /// <summary>Determinant of the linear part: how much the matrix scales areas (negative when it mirrors).</summary>
    public static float Determinant(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21;

    internal static double SegmentDistanceSquared(double px, double py, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        double len2 = dx * dx + dy * dy;
        double t = len2 > 0 ? ((px - ax) * dx + (py - ay) * dy) / len2 : 0;
        t = Math.Clamp(t, 0, 1);
        double ex = ax + t * dx - px, ey = ay + t * dy - py;
        return ex * ex + ey * ey;
    }

    /// <summary>Segments ab and cd cross, or one comes within <paramref name="tol"/> of the other.</summary>
    internal static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d, double tol)
    {
        double d1 = Orient(c, d, a), d2 = Orient(c, d, b), d3 = Orient(a, b, c), d4 = Orient(a, b, d);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        double tol2 = tol * tol;
        return SegmentDistanceSquared(a.X, a.Y, c.X, c.Y, d.X, d.Y) <= tol2
            || SegmentDistanceSquared(b.X, b.Y, c.X, c.Y, d.X, d.Y) <= tol2
            || SegmentDistanceSquared(c.X, c.Y, a.X, a.Y, b.X, b.Y) <= tol2
            || SegmentDistanceSquared(d.X, d.Y, a.X, a.Y, b.X, b.Y) <= tol2;
    }

    internal static double Orient(Vector2 a, Vector2 b, Vector2 p) =>
        ((double)b.X - a.X) * ((double)p.Y - a.Y) - ((double)b.Y - a.Y) * ((double)p.X - a.X);
}
