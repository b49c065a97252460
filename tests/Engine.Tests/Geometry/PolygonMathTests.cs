/*
 * Checks the polygon routines behind slicing: signed area, centroid, point location, the test for
 * simple outlines, winding and triangulation. Most outlines come by name from Shapes, so a failing
 * case shows which shape broke; two larger ones are built here. Outlines run counter-clockwise
 * when their signed area is positive, and the triangulation test uses that sign to judge the
 * triangles it gets back.
 */
using System.Numerics;

namespace Quenmarrow.Engine.Tests.Geometry;

public class PolygonMathTests
{
    /// <summary>
    /// Reversing the outline flips the sign of the area but not the centroid. The L is a 2 x 1
    /// block with centre (1, 0.5) and a unit square with centre (0.5, 1.5), which gives (2 x 1 +
    /// 0.5) / 3 = 2.5 / 3 for x, and the same for y.
    /// </summary>
    [Theory]
    [InlineData("square", 4f, 1f, 1f)]
    [InlineData("square-cw", -4f, 1f, 1f)]
    [InlineData("triangle", 4.5f, 1f, 1f)]
    [InlineData("L", 3f, 2.5f / 3f, 2.5f / 3f)]
    [InlineData("U", 7f, 1.5f, 9.5f / 7f)]
    public void Area_and_centroid_of_known_shapes(string shape, float signedArea, float cx, float cy)
    {
        var p = Shapes.Get(shape);
        Assert.Equal(signedArea, PolygonMath.SignedArea(p), 4);
        var c = PolygonMath.Centroid(p);
        Assert.Equal(cx, c.X, 4);
        Assert.Equal(cy, c.Y, 4);
    }

    [Fact]
    public void Area_keeps_its_precision_far_from_the_origin()
    {
        var p = Shapes.Get("square");
        // Products of these coordinates are near 35 million, where neighbouring floats lie 4
        // apart, as much as the whole area. Summing raw products in floats would lose the result.
        for (int i = 0; i < p.Length; i++) p[i] += new Vector2(5000, -7000);
        Assert.Equal(4f, PolygonMath.SignedArea(p), 3);
    }

    [Theory]
    // Corners and edges count as on the boundary, whichever way the outline winds.
    [InlineData("square", 0f, 0f, PointLocation.OnBoundary)]
    [InlineData("square", 1f, 0f, PointLocation.OnBoundary)]
    [InlineData("square-cw", 2f, 1.5f, PointLocation.OnBoundary)]
    [InlineData("square", 1f, 1f, PointLocation.Inside)]
    [InlineData("square-cw", 1f, 1f, PointLocation.Inside)]
    [InlineData("square", 2.001f, 1f, PointLocation.Outside)]
    // A point level with a vertex: the crossing ray runs through that vertex and must count it once.
    [InlineData("triangle", -1f, 3f, PointLocation.Outside)]
    [InlineData("notch", 1f, 2f, PointLocation.Inside)]
    [InlineData("notch", 2f, 3f, PointLocation.Outside)]
    [InlineData("notch", -0.5f, 4f, PointLocation.Outside)]
    // Inside the bottom of the U but between its prongs is outside.
    [InlineData("U", 1.5f, 2f, PointLocation.Outside)]
    [InlineData("U", 1.5f, 0.5f, PointLocation.Inside)]
    [InlineData("U", 1.5f, 1f, PointLocation.OnBoundary)]
    public void Locate_handles_the_edge_cases(string shape, float x, float y, PointLocation expected)
    {
        Assert.Equal(expected, PolygonMath.Locate(Shapes.Get(shape), new Vector2(x, y)));
    }

    [Fact]
    public void Contains_counts_the_boundary_as_inside()
    {
        var p = Shapes.Get("square");
        Assert.True(PolygonMath.ContainsPoint(p, new Vector2(2, 2)));
        // The boundary has a small tolerance: one millionth outside still counts as inside, one
        // hundredth doesn't.
        Assert.True(PolygonMath.ContainsPoint(p, new Vector2(2.000001f, 1)));
        Assert.False(PolygonMath.ContainsPoint(p, new Vector2(2.01f, 1)));
    }

    /// <summary>
    /// An extra point in the middle of a straight side is allowed, as the second case shows; a
    /// repeated point or a side that doubles back is not. The last case has too few points to
    /// enclose anything.
    /// </summary>
    [Theory]
    [InlineData(true, new float[] { 0, 0, 2, 0, 2, 2, 0, 2 })]
    [InlineData(true, new float[] { 0, 0, 1, 0, 2, 0, 2, 2, 0, 2 })]
    [InlineData(false, new float[] { 0, 0, 2, 2, 2, 0, 0, 2 })] // bow tie
    [InlineData(false, new float[] { 0, 0, 2, 0, 2, 0, 2, 2, 0, 2 })] // repeated point
    [InlineData(false, new float[] { 0, 0, 2, 0, 3, 0, 2, 0, 2, 2 })] // spike back along an edge
    [InlineData(false, new float[] { 0, 0, 4, 0, 4, 4, 2, 0, 0, 4 })] // a vertex touching another edge
    [InlineData(false, new float[] { 0, 0, 1, 1, 2, 2 })] // no area
    [InlineData(false, new float[] { 0, 0, 1, 0 })]
    public void IsSimple_tells_simple_outlines_from_broken_ones(bool simple, float[] xy)
    {
        Assert.Equal(simple, PolygonMath.IsSimple(Shapes.P(xy)));
    }

    [Fact]
    public void EnsureCounterClockwise_reverses_points_and_uvs_together()
    {
        var p = Shapes.Get("square-cw");
        var uv = Shapes.Uvs(p);
        // Returns whether it reversed anything, so the second call on the same arrays gives false.
        // The UVs are checked against the moved points, which fails if just one of the two arrays
        // was turned.
        Assert.True(PolygonMath.EnsureCounterClockwise(p, uv));
        Assert.True(PolygonMath.SignedArea(p) > 0);
        for (int i = 0; i < p.Length; i++) Assert.Equal(Shapes.Uv(p[i]), uv[i]);
        Assert.False(PolygonMath.EnsureCounterClockwise(p, uv));
    }

    public static TheoryData<string> TriangulationShapes => new()
    {
        "square", "square-cw", "triangle", "square-mid", "L", "U", "comb", "notch", "star", "circle64", "dense-collinear", "spiral",
    };

    [Theory]
    [MemberData(nameof(TriangulationShapes))]
    public void Triangulation_covers_the_outline_exactly(string shape)
    {
        // The last two names in the list are unknown to Shapes.Get and have to be caught here, or
        // it would throw.
        var p = shape switch
        {
            // Ten points along every side of a square, and a comb whose teeth share collinear runs.
            "dense-collinear" => DenseSquare(10),
            "spiral" => Spiral(),
            _ => Shapes.Get(shape),
        };
        // The caller supplies the buffer, sized for the worst case. The count returned is in
        // indices, three to a triangle, and may be smaller than the buffer.
        Span<int> idx = new int[PolygonMath.TriangulationCapacity(p.Length)];
        int count = PolygonMath.Triangulate(p, idx);
        Assert.Equal(0, count % 3);
        double sum = 0;
        for (int t = 0; t < count; t += 3)
        {
            Vector2 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            float area = PolygonMath.SignedArea([a, b, c]);
            Assert.True(area > 0, $"triangle {t / 3} of {shape} is not counter-clockwise ({area})");
            // A matching total alone could hide a triangle lying across a gap if another part
            // stayed uncovered. Testing the centre of each triangle catches one that fills a
            // notch.
            Assert.Equal(PointLocation.Inside, PolygonMath.Locate(p, (a + b + c) / 3f));
            sum += area;
        }
        Assert.Equal(PolygonMath.Area(p), sum, 3);
    }

    [Fact]
    public void Triangulation_of_a_degenerate_outline_writes_nothing()
    {
        // Four points on one line enclose no area, and two points are too few; both give an empty
        // result and no exception.
        Assert.Empty(PolygonMath.Triangulate(Shapes.P(0, 0, 1, 1, 2, 2, 3, 3)));
        Assert.Empty(PolygonMath.Triangulate(Shapes.P(0, 0, 1, 1)));
    }

    private static Vector2[] DenseSquare(int perSide)
    {
        var list = new List<Vector2>();
        Vector2[] corners = [new(0, 0), new(3, 0), new(3, 3), new(0, 3)];
        // k stops short of perSide, so a side leaves its end corner to the next one. Ten per side
        // make 40 points with no repeats, the first at (0, 0) and (0.3, 0).
        for (int s = 0; s < 4; s++)
            for (int k = 0; k < perSide; k++)
                list.Add(Vector2.Lerp(corners[s], corners[(s + 1) % 4], k / (float)perSide));
        return list.ToArray();
    }

    private static Vector2[] Spiral()
    {
        // A thick spiral arm: outer edge out, inner edge back; strongly concave.
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        // The angle runs from 0 to 10 radians, over one and a half turns. The radius grows by
        // about 1.9 in a full turn while the arm is 0.4 thick, so neighbouring windings don't
        // touch.
        for (int i = 0; i <= 40; i++)
        {
            float a = i * 0.25f, r = 1 + 0.3f * a;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outer.Add(d * (r + 0.4f));
            inner.Add(d * r);
        }
        // The inner edge has to run backwards, so that the outline turns round at the arm's tip.
        // Joined as built, it would jump from the tip to the start and cross itself.
        inner.Reverse();
        outer.AddRange(inner);
        var p = outer.ToArray();
        PolygonMath.EnsureCounterClockwise(p);
        return p;
    }
}
