/*
 * Cuts random polygons with the slicer and counts the results that SliceCheck rejects or that
 * throw. Run takes the settings in turn: for each round it builds an outline, gives it texture
 * coordinates, applies one random cut and checks the pieces. One generator feeds all the steps in
 * order, so the same count and seed repeat the same run, and an added or removed draw changes
 * every later case. Failures are sorted by how fine the outline is compared with float precision,
 * and the totals decide the exit code.
 */
using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Tests.Geometry;

namespace Quenmarrow.Fuzz;

/// <summary>Random cuts of random polygons in four settings, each checked with <see cref="SliceCheck"/>.</summary>
internal static class CutFuzz
{
    /// <summary>
    /// The values serve as indexes into the counter arrays in Run, so they have to stay consecutive
    /// from zero.
    /// </summary>
    private enum Setting
    {
        Food,
        Tiny,
        Large,
        Far,
    }

    /// <summary>
    /// Returns 0 when no cut was invalid or threw, else 1. The two environment variables only
    /// change what is printed, not what is cut or counted.
    /// </summary>
    public static int Run(long count, int seed)
    {
        var rng = new Random(seed);
        var pieces = new List<SlicePiece>();
        var settings = Enum.GetValues<Setting>();
        var cuts = new long[settings.Length];
        var cutSomething = new long[settings.Length];
        var bad = new long[settings.Length];
        var thrown = new long[settings.Length];
        var unfair = new long[settings.Length];
        var badUnfair = new long[settings.Length];
        var selfTouching = new long[settings.Length];
        int shown = 0, show = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_SHOW"), out int wanted) ? wanted : 12;
        string? only = Environment.GetEnvironmentVariable("FUZZ_ONLY");
        for (long i = 0; i < count; i++)
        {
            var setting = settings[i % settings.Length];
            int s = (int)setting;
            var (poly, scale) = Polygon(rng, setting);
            bool fair = Fair(poly);
            if (!fair) unfair[s]++;
            // Area grows with the square of the scale, so the smallest piece allowed has to shrink
            // or grow with it: at scale 0.01 it is a ten-thousandth of the default. Otherwise a
            // tiny polygon would lie wholly below the limit.
            float minArea = setting == Setting.Tiny || setting == Setting.Large ? Slicer.DefaultMinArea * scale * scale : Slicer.DefaultMinArea;
            var box = PolygonMath.Bounds(poly);
            var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            float size = MathF.Max(box.Width, box.Height);
            var uvs = new Vector2[poly.Length];
            // The texture coordinate is a linear function of the position, so interpolating along
            // an edge gives the same value as applying the function to the new point. That lets
            // the check work out what any piece corner should carry. A point half a size right of
            // the centre gets u = 0.1 + 0.2 x 0.5 = 0.2.
            Func<Vector2, Vector2> uvOf = p => new Vector2(0.1f + 0.2f * (p.X - centre.X) / size, 0.7f + 0.15f * (p.Y - centre.Y) / size);
            for (int k = 0; k < poly.Length; k++) uvs[k] = uvOf(poly[k]);
            // The list is reused for all the cuts, so the pieces of the last one have to go first.
            pieces.Clear();
            string kind;
            int n;
            try
            {
                (kind, n) = Cut(rng, poly, uvs, centre, size, minArea, pieces);
            }
            catch (Exception e)
            {
                thrown[s]++;
                if (shown++ < show) Console.WriteLine($"{setting}: threw {e.GetType().Name}: {e.Message} on {SliceCheck.Describe(poly)}");
                continue;
            }
            cuts[s]++;
            // A cut that yields no pieces counts as a cut but is not checked further.
            if (n == 0) continue;
            cutSomething[s]++;
            // A burst of many wedges or a star into a spiky outline may shed a sliver at every crossing.
            string? problem = SliceCheck.Problem(poly, pieces, minArea, uvOf, kind.StartsWith("line", StringComparison.Ordinal) ? 4 : 16);
            if (problem is null) continue;
            // An invalid result counts against the slicer if the outline is fair, or if it is at
            // least simple at a far smaller tolerance. What remains is an outline that touches
            // itself, and its result is counted apart and neither printed nor held against the
            // run.
            if (fair) bad[s]++;
            else if (PolygonMath.IsSimple(poly, 5e-8f * size)) badUnfair[s]++;
            else
            {
                // The outline's own edges touch at the check's tolerance: so do those of a piece that keeps them.
                selfTouching[s]++;
                continue;
            }
            // The setting is tested before the counter moves, so results hidden by FUZZ_ONLY do
            // not use up the number to show.
            if ((only is null || only == setting.ToString()) && shown++ < show) Console.WriteLine($"{setting} {kind}: {problem}\n  polygon {SliceCheck.Describe(poly)}");
        }
        long totalBad = 0;
        foreach (var setting in settings)
        {
            int s = (int)setting;
            // Self-touching outlines are left out of the total, so they appear in the table but do
            // not make the run fail.
            totalBad += bad[s] + badUnfair[s] + thrown[s];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{setting,-6} cuts {cuts[s],9}  with pieces {cutSomething[s],9}  invalid {bad[s],6}  thrown {thrown[s],4}  (of which outlines finer than the tolerance {unfair[s]}, invalid {badUnfair[s]}, not simple themselves {selfTouching[s]})"));
        }
        return totalBad == 0 ? 0 : 1;
    }

    private static (Vector2[] Polygon, float Scale) Polygon(Random rng, Setting setting)
    {
        var shape = Shape(rng);
        // Tiny spans 0.1 down to 0.00001 and Large 10 up to 1000, drawn by exponent so that each
        // power of ten is equally likely. The others lie between 0.3 and 2.3.
        float scale = setting switch
        {
            Setting.Tiny => MathF.Pow(10, -1 - 4 * rng.NextSingle()),
            Setting.Large => MathF.Pow(10, 1 + 2 * rng.NextSingle()),
            _ => 0.3f + 2 * rng.NextSingle(),
        };
        // Far moves the shape 1000 to 20000 units along each axis, where neighbouring floats are
        // about 0.00006 to 0.002 apart, so its points are visibly rounded.
        var offset = setting switch
        {
            Setting.Far => new Vector2(Spread(rng, 1e3f, 2e4f), Spread(rng, 1e3f, 2e4f)),
            Setting.Food => new Vector2(4 * rng.NextSingle() - 2, 4 * rng.NextSingle() - 2),
            _ => new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * scale,
        };
        for (int i = 0; i < shape.Length; i++) shape[i] = shape[i] * scale + offset;
        return (Clean(shape), scale);
    }

    /// <summary>
    /// A simple outline even after its points were rounded where it sits, with no two edges closer than a few
    /// float steps there: the slicer takes points that close for one point.
    /// </summary>
    private static bool Fair(Vector2[] poly)
    {
        var box = PolygonMath.Bounds(poly);
        float reach = MathF.Max(MathF.Max(MathF.Abs(box.X), MathF.Abs(box.XMax)), MathF.Max(MathF.Abs(box.Y), MathF.Abs(box.YMax)));
        // The tolerance has a part for the size of the outline and a part for its distance from
        // the origin, as float steps grow with the coordinate. For a size of 2 at 10000 the parts
        // are 0.000008 and about 0.0096, so distance decides.
        return PolygonMath.IsSimple(poly, 4e-6f * MathF.Max(box.Width, box.Height) + 8 * reach * 1.2e-7f);
    }

    private static float Spread(Random rng, float min, float max) => (rng.Next(2) == 0 ? -1 : 1) * (min + (max - min) * rng.NextSingle());

    /// <summary>A shape about two units across around the origin: convex, star-shaped, snapped to a grid, or a skyline.</summary>
    private static Vector2[] Shape(Random rng)
    {
        int kind = rng.Next(4);
        if (kind == 3) return Skyline(rng);
        int count = rng.Next(3, 48);
        var angles = new double[count];
        for (int i = 0; i < count; i++) angles[i] = rng.NextDouble() * Math.PI * 2;
        // Taking the points in order of angle makes the ring run once round the origin instead of
        // crossing itself.
        Array.Sort(angles);
        float sx = 0.3f + rng.NextSingle(), sy = 0.3f + rng.NextSingle();
        var p = new List<Vector2>(count);
        for (int i = 0; i < count; i++)
        {
            // Radius 1 puts all the points on one ellipse, which makes the outline convex. Other
            // kinds vary it between 0.3 and 1, which gives dents and spikes.
            double r = kind == 0 ? 1 : 0.3 + rng.NextDouble() * 0.7;
            var q = new Vector2((float)(Math.Cos(angles[i]) * r * sx), (float)(Math.Sin(angles[i]) * r * sy));
            if (kind == 2) q = new Vector2(MathF.Round(q.X * 8) / 8, MathF.Round(q.Y * 8) / 8);
            // Drops a point that nearly repeats the last one kept, which the snapping to eighths
            // often causes.
            if (p.Count > 0 && Vector2.Distance(p[^1], q) < 0.02f) continue;
            p.Add(q);
        }
        var a = p.ToArray();
        // Thinning and snapping can leave too few points, a crossing or almost no area. A plain
        // square then stands in, so the caller gets a usable outline every time.
        if (a.Length < 3 || !PolygonMath.IsSimple(a) || PolygonMath.Area(a) < 0.05f) return [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        return a;
    }

    private static Vector2[] Skyline(Random rng)
    {
        var ring = new List<Vector2> { new(-1, -1), new(1, -1) };
        int columns = rng.Next(2, 7);
        float w = 2f / columns;
        // The base runs left to right, so the columns go right to left to close the ring in one
        // direction. Tops lie between -0.75 and 1, above the base at -1. Neighbours of equal
        // height produce the same point twice, which Clean removes.
        for (int c = columns - 1; c >= 0; c--)
        {
            float h = -0.75f + 0.25f * rng.Next(0, 8);
            ring.Add(new Vector2(-1 + w * (c + 1), h));
            ring.Add(new Vector2(-1 + w * c, h));
        }
        return ring.ToArray();
    }

    /// <summary>Drops points that a float offset made equal and straight runs that it bent back.</summary>
    private static Vector2[] Clean(Vector2[] p)
    {
        var list = new List<Vector2>(p.Length);
        foreach (var q in p)
            if (list.Count == 0 || list[^1] != q) list.Add(q);
        while (list.Count > 1 && list[^1] == list[0]) list.RemoveAt(list.Count - 1);
        var a = list.ToArray();
        // Falls back to the points as they came when the thinned ring has fewer than three or is
        // not simple even at zero tolerance. Fair then sorts such an outline out.
        return a.Length >= 3 && PolygonMath.IsSimple(a, 0) ? a : p;
    }

    /// <summary>
    /// Returns a description exact enough to repeat the cut, and the number of pieces. Run reads
    /// the description's beginning: one that starts with "line" gets the smaller allowance in the
    /// check, so a new kind has to be worded with that in mind.
    /// </summary>
    private static (string Kind, int Pieces) Cut(Random rng, Vector2[] poly, Vector2[] uvs, Vector2 centre, float size, float minArea, List<SlicePiece> pieces)
    {
        int op = rng.Next(6);
        // Twenty sizes in each direction put the ends of a line well outside the outline wherever
        // it passes through.
        float reach = size * 20;
        switch (op)
        {
            case 0:
            {
                var through = centre + new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * size;
                var d = Direction(rng.NextDouble() * Math.PI * 2);
                return ($"line {through - d * reach:R} {through + d * reach:R}", Slicer.SliceLine(poly, uvs, through - d * reach, through + d * reach, pieces, minArea));
            }
            case 1:
            {
                var d = Direction(rng.NextDouble() * Math.PI * 2);
                var v = poly[rng.Next(poly.Length)];
                return ($"line through a vertex {v - d * reach:R} {v + d * reach:R}", Slicer.SliceLine(poly, uvs, v - d * reach, v + d * reach, pieces, minArea));
            }
            case 2:
            case 3:
            {
                // Nearly along an edge, passing a hair beside one of its ends: where tolerances go wrong.
                int i = rng.Next(poly.Length);
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                // The last factor is 0 or 1, so half of the lines are exactly parallel to the edge
                // and the rest are turned by 0.1 down to 0.0000001 radians.
                double angle = Math.Atan2(b.Y - a.Y, b.X - a.X) + (rng.Next(2) == 0 ? -1 : 1) * Math.Pow(10, -1 - 6 * rng.NextDouble()) * rng.Next(2);
                var d = Direction(angle);
                var normal = new Vector2(-d.Y, d.X);
                var at = rng.Next(2) == 0 ? a : b;
                // The distance from the corner is a hundredth down to a hundred-millionth of the
                // size, on either side, so it falls both above and below the slicer's tolerances.
                float off = (rng.Next(2) == 0 ? -1 : 1) * size * MathF.Pow(10, -2 - 6 * rng.NextSingle());
                var p = at + normal * off;
                float back = reach * (0.05f + rng.NextSingle());
                return ($"line beside an edge {p - d * back:R} {p + d * reach:R} min {minArea:R}", Slicer.SliceLine(poly, uvs, p - d * back, p + d * reach, pieces, minArea));
            }
            case 4:
            {
                var c = centre + new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * size * 0.8f;
                // A quarter of the bursts start exactly on a corner, where several wedge edges
                // meet the outline at one point.
                if (rng.Next(4) == 0) c = poly[rng.Next(poly.Length)];
                int wedges = rng.Next(2, 9);
                float start = rng.NextSingle() * 360;
                return ($"burst {c:R} {wedges} {start:R} min {minArea:R}", Slicer.SliceBurst(poly, uvs, c, wedges, start, pieces, minArea));
            }
            default:
            {
                int tips = rng.Next(3, 8);
                float outer = size * (0.1f + 0.4f * rng.NextSingle());
                var star = new Vector2[tips * 2];
                var at = rng.Next(2) == 0 ? poly[rng.Next(poly.Length)] : centre + new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * size;
                float turn = rng.NextSingle() * 6.3f;
                for (int k = 0; k < star.Length; k++)
                {
                    float ang = MathF.PI * 2 * k / star.Length + turn;
                    // Even points are tips and odd ones notches at 0.45 of the radius, so 5 tips
                    // make a star of 10 points.
                    float r = k % 2 == 0 ? outer : outer * 0.45f;
                    star[k] = at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
                }
                return ($"outline {SliceCheck.Describe(star)}", Slicer.SliceOutline(poly, uvs, star, pieces, minArea));
            }
        }
    }

    private static Vector2 Direction(double angle) => new((float)Math.Cos(angle), (float)Math.Sin(angle));
}
