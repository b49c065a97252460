using System.Numerics;

namespace Quenmarrow.Engine.Tests.Geometry;

public class SlicerTests
{
    /// <summary>Straight cuts: shape, segment from (x0, y0) to (x1, y1), and how many pieces it must make.</summary>
    public static TheoryData<string, float, float, float, float, int> LineCuts => new()
    {
        { "square", 1, -5, 1, 5, 2 },
        { "square-cw", 1, -5, 1, 5, 2 },
        { "square", -1, -1, 3, 3, 2 }, // corner to corner, through two vertices
        { "square", 0, -1, 2, 3, 2 }, // through a vertex and across the opposite side
        { "square-mid", 1, -5, 1, 5, 2 }, // through two points that lie on straight sides
        { "square", 0, -5, 0, 5, 0 }, // along an edge
        { "square", 2, 5, 2, -5, 0 }, // along an edge, the other way
        { "square", 3, -5, 3, 5, 0 }, // misses
        { "square", 1, 3, 3, 1, 0 }, // grazes the corner (2, 2)
        { "square", 1, -5, 1, 1, 0 }, // stops inside: no cut
        { "square", -5, 1.9999f, 5, 1.9999f, 0 }, // the only other piece is a sliver
        { "triangle", -1, 1, 5, 1, 2 },
        { "L", -5, 1, 5, 1, 2 }, // runs along the inner edge, cuts the rest
        { "L", 1, -5, 1, 5, 2 },
        { "L", -5, 1.5f, 5, 1.5f, 2 },
        { "U", -5, 2, 5, 2, 3 }, // both prongs come off
        { "U", -5, 1, 5, 1, 3 }, // along the bottom of the gap
        { "U", -5, 0.5f, 5, 0.5f, 2 },
        { "U", 1.5f, -5, 1.5f, 5, 2 }, // up through the gap
        { "U", -5, 3, 5, 3, 0 }, // along the tops of both prongs
        { "comb", -5, 2, 5, 2, 4 },
        { "comb", 5, 2, -5, 2, 4 },
        { "notch", -5, 2, 5, 2, 3 }, // touches the notch tip from inside
        { "notch", -5, 3, 5, 3, 3 },
        { "star", -5, 0, 5, 0, 2 },
        { "star", -5, 0.9f, 5, 0.9f, 3 }, // takes off two tips
        { "circle64", -5, 0.3f, 5, 0.3f, 2 },
    };

    [Theory]
    [MemberData(nameof(LineCuts))]
    public void Line_cuts_give_valid_pieces(string shape, float x0, float y0, float x1, float y1, int expectedPieces)
    {
        var poly = Shapes.Get(shape);
        var pieces = new List<SlicePiece>();
        int n = Slicer.SliceLine(poly, Shapes.Uvs(poly), new Vector2(x0, y0), new Vector2(x1, y1), pieces);
        Assert.Equal(expectedPieces, n);
        Assert.Equal(n, pieces.Count);
        if (n > 0) AssertValidPieces(poly, pieces, Slicer.DefaultMinArea);
    }

    /// <summary>
    /// Cuts that once came out wrong: a polygon, then a segment (x0, y0, x1, y1), a burst centre (x, y) with its
    /// wedges and first angle, or (wedges -1) a cutting outline, the minimum piece area, and whether it cuts (a line along an edge, within
    /// the tolerance, does not).
    /// </summary>
    public static TheoryData<string, float[], float[], int, float, float, bool> HardCuts => new()
    {
        // Nearly along the long top edge, 7.6e-4 below the notch's tip at (64, 1): a sliver lost between pieces.
        { "beside a notch tip", [0, 0, 77, 0, 76, 3, 64, 1, 0, 3], [99.73944f, 1.0028167f, -1468.4271f, 0.846f], 0, 0, 1e-3f, true },
        // Shapes a ten-thousandth across: the tolerance never shrank below 1e-5, so corners and area went.
        { "tiny square burst", [-4.498462E-05f, -5.4572876E-05f, 3.0345094E-05f, -5.4572876E-05f, 3.0345094E-05f, 2.075684E-05f, -4.498462E-05f, 2.075684E-05f],
            [-2.6302268E-05f, -7.156509E-06f], 7, 358.52682f, 1.4186415E-12f, true },
        { "tiny skyline burst", [-0.000111277346f, -0.00010609989f, 0.00015598435f, -0.00010609989f, 0.00015598435f, -5.876758E-06f, 6.689712E-05f, -5.876758E-06f,
            6.689712E-05f, -7.2692186E-05f, -2.2190112E-05f, -7.2692186E-05f, -2.2190112E-05f, -5.876758E-06f, -0.000111277346f, -5.876758E-06f],
            [7.134998E-05f, -0.000119651224f], 6, 151.01001f, 1.7857204E-11f, true },
        { "small skyline beside an edge", [-0.042071763f, -0.051433273f, 0.03235812f, -0.051433273f, 0.03235812f, 0.022996612f, 0.01375065f, 0.022996612f,
            0.01375065f, -0.0049145957f, -0.004856821f, -0.0049145957f, -0.004856821f, -0.04212954f, -0.023464292f, -0.04212954f, -0.023464292f, 0.022996612f,
            -0.042071763f, 0.022996612f], [0.014412527f, 1.302241f, 0.012997012f, -1.4935122f], 0, 0, 1.384952E-06f, true },
        // Far from the origin, where a float step is a thousandth: two nodes became one point, or edges crossed.
        { "far square beside an edge", [-18867.332f, 10089.094f, -18864.727f, 10089.094f, -18864.727f, 10091.701f, -18867.332f, 10091.701f],
            [-18839.549f, 10088.929f, -18919.223f, 10096.879f], 0, 0, 1e-3f, true },
        { "far triangle beside an edge", [17004.434f, -7453.4834f, 17006.475f, -7456.2896f, 17007.35f, -7455.092f],
            [16971.959f, -7408.8335f, 17040.78f, -7503.454f], 0, 0, 1e-3f, false },
        // A star biting into a far triangle left a clockwise loop that passed for rounding: overlapping pieces.
        { "far star into a triangle", [-19345.709f, -2599.0654f, -19345.58f, -2599.647f, -19344.885f, -2599.5615f],
            [-19345.416f, -2599.5034f, -19345.332f, -2599.5256f, -19345.312f, -2599.61f, -19345.266f, -2599.5374f, -19345.18f, -2599.546f,
             -19345.234f, -2599.479f, -19345.201f, -2599.4f, -19345.281f, -2599.431f, -19345.346f, -2599.3735f, -19345.34f, -2599.46f], -1, 0, 1e-3f, false },
        { "far quad beside an edge", [-18024.258f, 2550.8374f, -18024.336f, 2550.993f, -18024.336f, 2550.6042f, -18024.104f, 2550.7598f],
            [-18021.928f, 2546.2f, -18027.826f, 2557.939f], 0, 0, 1e-3f, true },
    };

    [Theory]
    [MemberData(nameof(HardCuts))]
    public void Hard_cuts_give_valid_pieces_that_keep_the_area(string name, float[] polygon, float[] cut, int wedges, float startAngle, float minArea, bool cuts)
    {
        var poly = Shapes.P(polygon);
        var pieces = new List<SlicePiece>();
        int n = wedges > 0 ? Slicer.SliceBurst(poly, Shapes.Uvs(poly), new Vector2(cut[0], cut[1]), wedges, startAngle, pieces, minArea)
            : wedges < 0 ? Slicer.SliceOutline(poly, Shapes.Uvs(poly), Shapes.P(cut), pieces, minArea)
            : Slicer.SliceLine(poly, Shapes.Uvs(poly), new Vector2(cut[0], cut[1]), new Vector2(cut[2], cut[3]), pieces, minArea);
        if (!cuts)
        {
            Assert.Equal(0, n);
            Assert.Empty(pieces);
            return;
        }
        Assert.True(n >= 2, $"{name}: no cut");
        string? problem = SliceCheck.Problem(poly, pieces, minArea, Shapes.Uv, slivers: 2 * Math.Max(wedges, 2));
        Assert.True(problem is null, $"{name}: {problem}");
    }

    /// <summary>
    /// A long cutting outline through a shape of many sides looks only at the edges near each of its segments;
    /// the pieces must be exactly those of the scan of every edge: grinding the same hole again and again (the
    /// outline lying on the hole's edges), outlines through the shape's vertices and along its edges.
    /// </summary>
    [Theory]
    [InlineData("circle64", 1)]
    [InlineData("star80", 2)]
    [InlineData("circle64", 3)]
    public void Long_outline_cuts_come_out_as_the_scan_of_every_edge_makes_them(string shape, int seed)
    {
        var current = shape == "star80" ? Shapes.Star(40, 2f, 1.6f) : Shapes.Get(shape);
        var uv = Shapes.Uvs(current);
        var rng = new Random(seed);
        var near = new List<SlicePiece>();
        var every = new List<SlicePiece>();
        int cuts = 0;
        for (int i = 0; i < 300; i++)
        {
            // A saw blade of 12 to 40 points whose centre sits near the boundary; it moves a little between cuts.
            int teeth = rng.Next(6, 21);
            var centre = current[rng.Next(current.Length)] * (0.8f + 0.4f * (float)rng.NextDouble());
            float size = 0.2f + 0.6f * (float)rng.NextDouble(), turn = (float)(rng.NextDouble() * Math.PI);
            var cutter = new Vector2[teeth * 2];
            for (int k = 0; k < cutter.Length; k++)
            {
                float a = turn + MathF.PI * 2 * k / cutter.Length;
                float r = size * (k % 2 == 0 ? 1f : 0.75f);
                cutter[k] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            // Some points on the shape's own vertices, two in a row making a run along one of its edges.
            if (i % 3 == 0)
            {
                int v = rng.Next(current.Length), k = rng.Next(cutter.Length - 1);
                cutter[k] = current[v];
                if (i % 2 == 0) cutter[k + 1] = current[(v + 1) % current.Length];
            }
            for (int pass = 0; pass < 2; pass++)
            {
                near.Clear();
                every.Clear();
                int n = Slicer.SliceOutline(current, uv, cutter, near);
                SliceGraph.Get().ScanEveryEdge = true;
                try
                {
                    Assert.Equal(Slicer.SliceOutline(current, uv, cutter, every), n);
                }
                finally
                {
                    SliceGraph.Get().ScanEveryEdge = false;
                }
                for (int p = 0; p < n; p++)
                {
                    Assert.Equal(every[p].Points, near[p].Points);
                    Assert.Equal(every[p].Uvs, near[p].Uvs);
                    Assert.Equal(every[p].Area, near[p].Area);
                    Assert.Equal(every[p].Inside, near[p].Inside);
                }
                if (n == 0) break;
                cuts++;
                // Keep the biggest outside piece and grind the same hole again: the outline now lies on its edges.
                var main = near.Where(p => !p.Inside).DefaultIfEmpty(near[0]).MaxBy(p => p.Area)!;
                current = main.Points;
                uv = main.Uvs;
            }
            if (current.Length < 24 || PolygonMath.Area(current) < 1f)
            {
                current = shape == "star80" ? Shapes.Star(40, 2f, 1.6f) : Shapes.Get(shape);
                uv = Shapes.Uvs(current);
            }
        }
        Assert.True(cuts > 50, $"only {cuts} cuts");
    }

    [Fact]
    public void Broken_input_cuts_nothing_and_never_throws()
    {
        var pieces = new List<SlicePiece>();
        var square = Shapes.Get("square");
        Assert.Equal(0, Slicer.SliceLine(square, [], new Vector2(float.NaN, 0), new Vector2(5, 1), pieces));
        Assert.Equal(0, Slicer.SliceLine(Shapes.P(0, 0, float.NaN, 0, 2, 2), [], new Vector2(-5, 1), new Vector2(5, 1), pieces));
        Assert.Equal(0, Slicer.SliceLine(square, [], new Vector2(1, 1), new Vector2(1, 1), pieces));
        Assert.Equal(0, Slicer.SliceOutline(square, [], Shapes.P(0, 0, 1, 1), pieces));
        Assert.Equal(0, Slicer.SliceBurst(Shapes.P(0, 0, 1, 1, 2, 2), [], Vector2.One, 4, 0, pieces));
        Assert.Empty(pieces);
    }

    [Fact]
    public void Line_cut_says_which_side_each_piece_is_on()
    {
        var poly = Shapes.Get("square");
        var pieces = new List<SlicePiece>();
        Slicer.SliceLine(poly, [], new Vector2(0.5f, -1), new Vector2(0.5f, 3), pieces);
        // Going up, the left side is x < 0.5.
        var left = Assert.Single(pieces, p => p.Inside);
        Assert.Equal(1f, left.Area, 4);
        Assert.True(left.Centroid.X < 0.5f);
        Assert.Empty(left.Uvs);
    }

    [Fact]
    public void Pieces_can_be_cut_again_and_again()
    {
        var pieces = new List<SlicePiece> { };
        var current = Shapes.Get("circle64");
        float area = PolygonMath.Area(current);
        var uv = Shapes.Uvs(current);
        var rng = new Random(7);
        float removed = 0;
        for (int i = 0; i < 40; i++)
        {
            pieces.Clear();
            float a = (float)(rng.NextDouble() * Math.PI);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var off = new Vector2(-d.Y, d.X) * (float)(rng.NextDouble() * 0.8);
            if (Slicer.SliceLine(current, uv, off - d * 10, off + d * 10, pieces) == 0) continue;
            AssertValidPieces(current, pieces, Slicer.DefaultMinArea);
            // Keep the piece that holds the centre, as the game does with the food.
            var main = pieces.Find(p => p.Contains(Vector2.Zero)) ?? pieces[0];
            foreach (var p in pieces)
                if (p != main) removed += p.Area;
            current = main.Points;
            uv = main.Uvs;
        }
        Assert.True(removed > 0);
        Assert.Equal(area, PolygonMath.Area(current) + removed, 1);
    }

    public static TheoryData<string, float, float, int, float, int> Bursts => new()
    {
        { "square", 1, 1, 4, 45, 4 }, // rays to the corners: four triangles
        { "square", 1, 1, 4, 0, 4 },
        { "square", 1, 1, 6, 10, 6 },
        { "square", 1, 1, 2, 90, 2 },
        { "square", 0, 0, 4, 45, 2 }, // from a corner: only the ray along the diagonal cuts
        { "square", 1, 0, 4, 0, 2 }, // from the middle of an edge
        { "square", 5, 1, 8, 0, 2 }, // from outside: only the ray that reaches it cuts
        { "square", 5, 5, 4, 0, 0 }, // from outside, no ray reaches it
        { "U", 1.5f, 0.5f, 4, 90, 4 }, // the upward ray runs up the gap; the prongs stay whole
        { "star", 0, 0, 5, 0.1f * 180 / MathF.PI + 36, 5 },
        { "circle64", 0, 0, 8, 3, 8 },
        { "circle64", 0.5f, -0.2f, 7, 100, 7 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Bursts_give_valid_wedges(string shape, float cx, float cy, int wedges, float startAngle, int expectedPieces)
    {
        var poly = Shapes.Get(shape);
        var pieces = new List<SlicePiece>();
        int n = Slicer.SliceBurst(poly, Shapes.Uvs(poly), new Vector2(cx, cy), wedges, startAngle, pieces);
        Assert.Equal(expectedPieces, n);
        if (n > 0) AssertValidPieces(poly, pieces, Slicer.DefaultMinArea);
    }

    [Fact]
    public void Burst_with_one_wedge_cuts_nothing()
    {
        var pieces = new List<SlicePiece>();
        Assert.Equal(0, Slicer.SliceBurst(Shapes.Get("square"), [], new Vector2(1, 1), 1, 0, pieces));
        Assert.Empty(pieces);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outline_cut_splits_into_inside_and_outside(bool clockwise)
    {
        var food = Shapes.P(0, 0, 4, 0, 4, 4, 0, 4);
        var cutter = Shapes.P(3, 1, 5, 1, 5, 3, 3, 3);
        if (clockwise) Array.Reverse(cutter);
        var pieces = new List<SlicePiece>();
        Assert.Equal(2, Slicer.SliceOutline(food, Shapes.Uvs(food), cutter, pieces));
        AssertValidPieces(food, pieces, Slicer.DefaultMinArea);
        var inside = Assert.Single(pieces, p => p.Inside);
        Assert.Equal(2f, inside.Area, 4);
        Assert.Equal(14f, Assert.Single(pieces, p => !p.Inside).Area, 4);
    }

    [Fact]
    public void Outline_that_repeats_its_first_point_cuts_the_same()
    {
        var food = Shapes.Get("square");
        var cutter = Shapes.P(1, 1, 3, 1, 3, 3, 1, 3, 1, 1);
        var pieces = new List<SlicePiece>();
        Assert.Equal(2, Slicer.SliceOutline(food, [], cutter, pieces));
        Assert.Equal(1f, Assert.Single(pieces, p => p.Inside).Area, 4);
    }

    [Fact]
    public void Star_outline_biting_into_an_edge_leaves_valid_pieces()
    {
        var food = Shapes.Get("circle64");
        var star = Shapes.Star(6, 0.6f, 0.25f);
        for (int i = 0; i < star.Length; i++) star[i] += new Vector2(1.6f, 0.1f);
        var pieces = new List<SlicePiece>();
        int n = Slicer.SliceOutline(food, Shapes.Uvs(food), star, pieces);
        Assert.True(n >= 2);
        AssertValidPieces(food, pieces, Slicer.DefaultMinArea);
        foreach (var p in pieces)
            if (p.Inside)
                foreach (var v in p.Points) Assert.True(PolygonMath.ContainsPoint(star, v, 1e-4f));
        Assert.Contains(pieces, p => !p.Inside && p.Contains(Vector2.Zero));
    }

    [Theory]
    [InlineData(1.5f, 2.5f)] // wholly inside: would be a hole
    [InlineData(-10, 10)] // around the whole polygon
    [InlineData(5, 6)] // wholly outside
    public void Outline_that_does_not_cross_the_boundary_cuts_nothing(float min, float max)
    {
        var food = Shapes.P(0, 0, 4, 0, 4, 4, 0, 4);
        var cutter = Shapes.P(min, min, max, min, max, max, min, max);
        var pieces = new List<SlicePiece>();
        Assert.Equal(0, Slicer.SliceOutline(food, [], cutter, pieces));
        Assert.Empty(pieces);
    }

    [Theory]
    [InlineData(1f, 0f)] // food sizes
    [InlineData(1e-4f, 0f)] // a ten-thousandth of that: tolerances follow the size
    [InlineData(1f, 12000f)] // far from the origin, where a float step is a thousandth
    public void Random_polygons_and_cuts_keep_every_property(float scale, float offset)
    {
        var rng = new Random(20240611);
        var pieces = new List<SlicePiece>();
        float minArea = Slicer.DefaultMinArea * scale * scale;
        var shift = new Vector2(offset, -offset * 0.6f);
        int cuts = 0;
        for (int round = 0; round < 300; round++)
        {
            bool convex = round % 2 == 0;
            var poly = RandomPolygon(rng, convex, rng.Next(3, 40));
            for (int i = 0; i < poly.Length; i++) poly[i] = poly[i] * scale + shift;
            var uv = Shapes.Uvs(poly);
            var centre = PolygonMath.Centroid(poly);

            // A line through the centre of a convex polygon always cuts it in two.
            pieces.Clear();
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * scale;
            int n = Slicer.SliceLine(poly, uv, centre - d * 20, centre + d * 20, pieces, minArea);
            if (convex) Assert.Equal(2, n);
            if (n > 0)
            {
                AssertValidPieces(poly, pieces, minArea);
                cuts++;
            }

            // Any line, and a line through a vertex.
            var v = poly[rng.Next(poly.Length)];
            foreach (var through in new[] { centre + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 3 * scale, v })
            {
                pieces.Clear();
                a = (float)(rng.NextDouble() * Math.PI * 2);
                d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * scale;
                if (Slicer.SliceLine(poly, uv, through - d * 20, through + d * 20, pieces, minArea) > 0)
                {
                    AssertValidPieces(poly, pieces, minArea);
                    cuts++;
                }
            }

            pieces.Clear();
            if (Slicer.SliceBurst(poly, uv, centre, rng.Next(2, 9), (float)rng.NextDouble() * 360, pieces, minArea) > 0)
                AssertValidPieces(poly, pieces, minArea);

            pieces.Clear();
            var star = Shapes.Star(rng.Next(3, 7), 0.7f * scale, 0.3f * scale);
            var at = poly[rng.Next(poly.Length)];
            for (int i = 0; i < star.Length; i++) star[i] += at;
            if (Slicer.SliceOutline(poly, uv, star, pieces, minArea) > 0) AssertValidPieces(poly, pieces, minArea);
        }
        Assert.True(cuts > 500, $"only {cuts} cuts happened");
    }

    [Theory]
    // The bite's corner sits on the outline's inner corner and the rest of it lies inside: the rest would
    // be a hole that touches the edge at one point, which no simple piece can show. No cut.
    [InlineData(new float[] { -1, -1.5f, -0.5f, -1.5f, -0.5f, 0.5f, -1, 0.5f }, 0)]
    // The bite shares part of the bottom edge: a proper notch.
    [InlineData(new float[] { -1, -2, 0, -2, 0, -1, -1, -1 }, 2)]
    // The bite runs along the inner edges of the step and out through the bottom.
    [InlineData(new float[] { -1, -2.5f, -1, 0.5f, -1.5f, 0.5f, -1.5f, -2.5f }, 2)]
    public void Outline_cuts_that_run_along_edges_and_corners(float[] cutter, int expectedPieces)
    {
        // A step: low on the left, high on the right, with its inner corner at (-1, 0.5).
        var food = Shapes.P(-1.5f, -2, 1, -2, 1, 1.5f, -1, 1.5f, -1, 0.5f, -1.5f, 0.5f);
        var pieces = new List<SlicePiece>();
        Assert.Equal(expectedPieces, Slicer.SliceOutline(food, Shapes.Uvs(food), Shapes.P(cutter), pieces));
        if (expectedPieces > 0) AssertValidPieces(food, pieces, Slicer.DefaultMinArea);
    }

    [Fact]
    public void Grid_aligned_shapes_and_cuts_keep_every_property()
    {
        // Everything on a half-unit grid: cuts run along edges, through vertices and corner to corner.
        var rng = new Random(424242);
        var pieces = new List<SlicePiece>();
        int cuts = 0;
        for (int round = 0; round < 1500; round++)
        {
            var poly = Skyline(rng);
            var uv = Shapes.Uvs(poly);
            float x0 = rng.Next(-4, 4) * 0.5f, y0 = rng.Next(-4, 4) * 0.5f, w = rng.Next(1, 5) * 0.5f, h = rng.Next(1, 5) * 0.5f;
            var cutter = rng.Next(3) switch
            {
                0 => Shapes.P(x0, y0, x0 + w, y0, x0 + w, y0 + h, x0, y0 + h),
                1 => Shapes.P(x0, y0, x0 + w, y0, x0, y0 + h),
                _ => Shapes.P(x0, y0 + h / 2, x0 + w / 2, y0, x0 + w, y0 + h / 2, x0 + w / 2, y0 + h, x0 + w / 4, y0 + h / 2),
            };
            var through = new Vector2(rng.Next(-6, 6) * 0.5f, rng.Next(-4, 4) * 0.5f);
            var d = rng.Next(3) switch { 0 => new Vector2(0, 1), 1 => new Vector2(1, 1), _ => new Vector2(1, 0) };
            var centre = new Vector2(rng.Next(-4, 4) * 0.5f, rng.Next(-4, 4) * 0.5f);
            for (int op = 0; op < 3; op++)
            {
                pieces.Clear();
                int n = op switch
                {
                    0 => Slicer.SliceOutline(poly, uv, cutter, pieces),
                    1 => Slicer.SliceLine(poly, uv, through - d * 10, through + d * 10, pieces),
                    _ => Slicer.SliceBurst(poly, uv, centre, 4 * (1 + round % 2), 45 * (round % 2), pieces),
                };
                if (n == 0) continue;
                AssertValidPieces(poly, pieces, Slicer.DefaultMinArea);
                cuts++;
            }
        }
        Assert.True(cuts > 1500, $"only {cuts} cuts happened");
    }

    /// <summary>A row of columns of random heights on the half-unit grid, standing on y = -2.</summary>
    private static Vector2[] Skyline(Random rng)
    {
        var top = new List<Vector2>();
        float x = -1.5f;
        int columns = rng.Next(2, 7);
        for (int i = 0; i < columns; i++)
        {
            float height = rng.Next(1, 8) * 0.5f - 1.5f;
            if (top.Count == 0 || top[^1].Y != height) top.Add(new Vector2(x, height));
            else top.RemoveAt(top.Count - 1);
            x += 0.5f * rng.Next(1, 3);
            top.Add(new Vector2(x, height));
        }
        var ring = new List<Vector2> { new(x, -2), new(-1.5f, -2) };
        ring.Reverse();
        for (int i = top.Count - 1; i >= 0; i--) ring.Add(top[i]);
        var p = ring.ToArray();
        PolygonMath.EnsureCounterClockwise(p);
        return p;
    }

    /// <summary>
    /// Sorted angles on an ellipse make a convex polygon; random radii make a concave star-shaped one.
    /// Points are snapped to a grid now and then so that collinear runs and exact hits on vertices occur.
    /// </summary>
    private static Vector2[] RandomPolygon(Random rng, bool convex, int count)
    {
        var angles = new double[count];
        for (int i = 0; i < count; i++) angles[i] = rng.NextDouble() * Math.PI * 2;
        Array.Sort(angles);
        var p = new List<Vector2>(count);
        float sx = 0.5f + (float)rng.NextDouble() * 2, sy = 0.5f + (float)rng.NextDouble() * 2;
        bool snap = rng.Next(4) == 0;
        for (int i = 0; i < count; i++)
        {
            double r = convex ? 1 : 0.3 + rng.NextDouble() * 1.7;
            var q = new Vector2((float)(Math.Cos(angles[i]) * r * sx), (float)(Math.Sin(angles[i]) * r * sy));
            if (snap) q = new Vector2(MathF.Round(q.X * 4) / 4, MathF.Round(q.Y * 4) / 4);
            if (p.Count > 0 && Vector2.Distance(p[^1], q) < 0.05f) continue;
            p.Add(q);
        }
        if (p.Count < 3 || !PolygonMath.IsSimple(p.ToArray()) || PolygonMath.Area(p.ToArray()) < 0.05f)
            return Shapes.P(0, 0, 1, 0, 0.5f, 1);
        return p.ToArray();
    }

    /// <summary>Pieces are simple, counter-clockwise, inside the original, add up to its area, and carry its UV map.</summary>
    internal static void AssertValidPieces(ReadOnlySpan<Vector2> original, List<SlicePiece> pieces, float minArea)
    {
        string? problem = SliceCheck.Problem(original, pieces, minArea, Shapes.Uv);
        Assert.True(problem is null, problem);
    }
}
