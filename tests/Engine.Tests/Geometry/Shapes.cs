using System.Numerics;

namespace Quenmarrow.Engine.Tests.Geometry;

/// <summary>Outlines shared by the geometry tests, by name so that a failing case reads clearly.</summary>
internal static class Shapes
{
    public static Vector2[] Get(string name) => name switch
    {
        "square" => P(0, 0, 2, 0, 2, 2, 0, 2),
        "square-cw" => P(0, 0, 0, 2, 2, 2, 2, 0),
        "triangle" => P(0, 0, 3, 0, 0, 3),
        // A square with the middle of every side as a point of its own.
        "square-mid" => P(0, 0, 1, 0, 2, 0, 2, 1, 2, 2, 1, 2, 0, 2, 0, 1),
        "L" => P(0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2),
        // Two prongs standing on a base; the gap between them goes down to y = 1.
        "U" => P(0, 0, 3, 0, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3),
        "comb" => P(0, 0, 5, 0, 5, 3, 4, 3, 4, 1, 3, 1, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3),
        // A square with a V-shaped notch from the top whose tip is at (2, 2).
        "notch" => P(0, 0, 4, 0, 4, 4, 3, 4, 2, 2, 1, 4, 0, 4),
        "star" => Star(5, 2f, 0.8f),
        "circle64" => Star(32, 1.7f, 1.7f),
        _ => throw new ArgumentException(name),
    };

    public static Vector2[] P(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    /// <summary>A star of <paramref name="tips"/> points (2 × tips vertices) around the origin, counter-clockwise.</summary>
    public static Vector2[] Star(int tips, float outer, float inner)
    {
        var p = new Vector2[tips * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.PI * 2 * i / p.Length + 0.1f;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>The UV map used by the slicer tests: an affine map with rotation and shear, so mistakes show.</summary>
    public static Vector2 Uv(Vector2 p) => new(0.1f + 0.2f * p.X + 0.05f * p.Y, 0.7f - 0.03f * p.X + 0.15f * p.Y);

    public static Vector2[] Uvs(ReadOnlySpan<Vector2> points)
    {
        var uv = new Vector2[points.Length];
        for (int i = 0; i < uv.Length; i++) uv[i] = Uv(points[i]);
        return uv;
    }
}
