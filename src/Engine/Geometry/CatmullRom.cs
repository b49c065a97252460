using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>A smooth Catmull-Rom curve through points (the end points repeated as their own neighbours).</summary>
public static class CatmullRom
{
    /// <summary>The point at <paramref name="t"/> (0..1) of the segment from <paramref name="p1"/> to <paramref name="p2"/>.</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    public static Vector2 Point(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var p = Point(new Vector3(p0, 0f), new Vector3(p1, 0f), new Vector3(p2, 0f), new Vector3(p3, 0f), t);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Fills <paramref name="into"/> with (points − 1) × resolution + 1 samples along the curve.</summary>
    public static void Sample(ReadOnlySpan<Vector2> points, int resolution, Span<Vector2> into)
    {
        int n = points.Length;
        if (n == 0) return;
        int k = 0;
        for (int s = 0; s < n - 1; s++)
        {
            var p0 = points[Math.Max(0, s - 1)];
            var p1 = points[s];
            var p2 = points[s + 1];
            var p3 = points[Math.Min(n - 1, s + 2)];
            for (int j = 0; j < resolution && k < into.Length; j++) into[k++] = Point(p0, p1, p2, p3, j / (float)resolution);
        }
        if (k < into.Length) into[k] = points[n - 1];
    }
}
