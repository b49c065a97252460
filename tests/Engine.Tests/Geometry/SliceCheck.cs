using System.Numerics;

namespace Quenmarrow.Engine.Tests.Geometry;

/// <summary>
/// What every cut must give, with tolerances that follow the polygon's own size and its distance from the
/// origin (a float holds about seven digits wherever the shape sits). Shared by the slicer tests and the fuzzer.
/// </summary>
public static class SliceCheck
{
    /// <summary>
    /// Null when the pieces are simple, counter-clockwise, free of repeated points, inside the original, report
    /// their own area, draw as triangles that cover them, carry the UV map (when <paramref name="uvOf"/> is
    /// given) and add up to the original's area apart from at most <paramref name="slivers"/> slivers below
    /// <paramref name="minArea"/>; else what is wrong.
    /// </summary>
    public static string? Problem(ReadOnlySpan<Vector2> original, List<SlicePiece> pieces, float minArea, Func<Vector2, Vector2>? uvOf = null, int slivers = 4)
    {
        var box = PolygonMath.Bounds(original);
        float size = MathF.Max(box.Width, box.Height);
        float reach = MathF.Max(MathF.Max(MathF.Abs(box.X), MathF.Abs(box.XMax)), MathF.Max(MathF.Abs(box.Y), MathF.Abs(box.YMax)));
        float ulp = reach * 1.2e-7f;
        float near = 1e-5f * size + 4 * ulp;
        float area = PolygonMath.Area(original);
        float perimeter = Perimeter(original);
        double total = 0;
        foreach (var piece in pieces)
        {
            var pts = piece.Points;
            if (pts.Length < 3) return $"piece has {pts.Length} points";
            for (int i = 0; i < pts.Length; i++)
                if (pts[i] == pts[(i + 1) % pts.Length]) return $"piece repeats the point {pts[i]}: {Describe(pts)}";
            if (!PolygonMath.IsSimple(pts, 5e-8f * size)) return $"piece is not simple: {Describe(pts)}";
            float signed = PolygonMath.SignedArea(pts);
            if (signed <= 0) return $"piece is not counter-clockwise ({signed}): {Describe(pts)}";
            float rounding = Perimeter(pts) * ulp + 1e-5f * signed;
            if (MathF.Abs(signed - piece.Area) > rounding) return $"piece says area {piece.Area}, has {signed}";
            if (piece.Area < minArea) return $"piece of area {piece.Area} is below the minimum {minArea}";
            var tris = PolygonMath.Triangulate(pts);
            double covered = 0;
            for (int t = 0; t < tris.Length; t += 3) covered += PolygonMath.SignedArea([pts[tris[t]], pts[tris[t + 1]], pts[tris[t + 2]]]);
            if (Math.Abs(covered - signed) > rounding) return $"triangles cover {covered} of {signed}: {Describe(pts)}";
            for (int i = 0; i < pts.Length; i++)
            {
                var mid = (pts[i] + pts[(i + 1) % pts.Length]) / 2;
                if (!PolygonMath.ContainsPoint(original, pts[i], near)) return $"point {pts[i]} lies outside the original";
                if (!PolygonMath.ContainsPoint(original, mid, near)) return $"edge through {mid} leaves the original";
                if (uvOf is null || piece.Uvs.Length == 0) continue;
                // A point rounded to a float moves its UV by as much as the map moves over one rounding step.
                var expected = uvOf(pts[i]);
                float slope = Vector2.Distance(uvOf(pts[i] + new Vector2(near, near)), expected);
                if (Vector2.Distance(expected, piece.Uvs[i]) > 1e-4f + 4e-7f * expected.Length() + slope) return $"uv {piece.Uvs[i]} at {pts[i]}, expected {expected}";
            }
            total += piece.Area;
        }
        double slack = 1e-5 * area + 4 * perimeter * ulp;
        if (total < area - slivers * minArea - slack || total > area + slack) return $"pieces add up to {total} of {area}";
        return null;
    }

    private static float Perimeter(ReadOnlySpan<Vector2> pts)
    {
        float sum = 0;
        for (int i = 0; i < pts.Length; i++) sum += Vector2.Distance(pts[i], pts[(i + 1) % pts.Length]);
        return sum;
    }

    public static string Describe(Vector2[] pts) => string.Join(" ", pts.Select(p => $"({p.X:R},{p.Y:R})"));
}
