using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>One piece of a cut: a counter-clockwise outline in the space of the polygon that was cut.</summary>
public sealed class SlicePiece
{
    internal SlicePiece(Vector2[] points, Vector2[] uvs, float area, bool inside)
    {
        Points = points;
        Uvs = uvs;
        Area = area;
        Inside = inside;
    }

    /// <summary>The outline, counter-clockwise, first point not repeated.</summary>
    public Vector2[] Points { get; }

    /// <summary>Texture coordinates, one per point, interpolated from the parent's (empty when it had none).</summary>
    public Vector2[] Uvs { get; }

    public float Area { get; }

    /// <summary>
    /// For a cut along a closed outline: the piece lies inside that outline. For a straight cut: the piece
    /// lies on the left of the cut's direction. Always false for a burst.
    /// </summary>
    public bool Inside { get; }

    public Vector2 Centroid => PolygonMath.Centroid(Points);

    public bool Contains(Vector2 point) => PolygonMath.ContainsPoint(Points, point);
}

/// <summary>
/// Cuts simple polygons. Every operation appends the pieces to a caller's list and returns how many it
/// added; zero means "no cut" (the cut missed, only grazed a corner or ran along an edge, or all but one
/// piece were slivers) and nothing is appended. Pieces smaller than the minimum area are dropped; the others
/// add up to the parent's area. The polygon may wind either way; UVs may be empty.
/// </summary>
public static class Slicer
{
    /// <summary>Pieces below this area (square units of the polygon's space) are dropped as slivers.</summary>
    public const float DefaultMinArea = 1e-3f;

    /// <summary>
    /// A straight cut along the segment <paramref name="from"/> → <paramref name="to"/>. Only the parts of the
    /// segment that run right across the polygon cut it (an end inside the polygon cuts nothing there), so a
    /// long segment is a line; a concave outline falls into as many pieces as the line makes.
    /// </summary>
    public static int SliceLine(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<Vector2> uvs, Vector2 from, Vector2 to, List<SlicePiece> pieces, float minArea = DefaultMinArea)
    {
        if (!QuickOverlap(polygon, Vector2.Min(from, to), Vector2.Max(from, to))) return 0;
        var g = SliceGraph.Get();
        if (!g.Begin(polygon, uvs, minArea)) return 0;
        g.BeginPath();
        g.AddPathPoint(from.X, from.Y);
        g.AddPathPoint(to.X, to.Y);
        g.EndPath(closed: false);
        return g.Finish(pieces, minArea, flipInside: false, insideMeaningful: true);
    }

    /// <summary>
    /// An exploding cut: <paramref name="wedges"/> rays from <paramref name="centre"/>, the first at
    /// <paramref name="startAngleDegrees"/> (counter-clockwise from +x), evenly spaced, split the polygon into
    /// wedge pieces (more where a concave outline makes them). Two wedges are a straight cut through the centre.
    /// </summary>
    public static int SliceBurst(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<Vector2> uvs, Vector2 centre, int wedges, float startAngleDegrees, List<SlicePiece> pieces, float minArea = DefaultMinArea)
    {
        if (wedges < 2 || polygon.Length < 3) return 0;
        var g = SliceGraph.Get();
        if (!g.Begin(polygon, uvs, minArea)) return 0;
        // Rays twice as long as the farthest vertex is from the centre: long enough, and no longer, so that
        // their ends keep the precision of a small polygon.
        double reach = 0;
        for (int i = 0; i < polygon.Length; i++) reach = Math.Max(reach, Vector2.Distance(polygon[i], centre));
        if (!(reach > 0)) return 0;
        reach *= 2;
        double step = 2 * Math.PI / wedges, start = startAngleDegrees * Math.PI / 180.0;
        for (int k = 0; k < wedges; k++)
        {
            double a = start + k * step;
            g.BeginPath();
            g.AddPathPoint(centre.X, centre.Y);
            g.AddPathPoint(centre.X + reach * Math.Cos(a), centre.Y + reach * Math.Sin(a));
            g.EndPath(closed: false);
        }
        return g.Finish(pieces, minArea, flipInside: false, insideMeaningful: false);
    }

    /// <summary>
    /// A cut along a closed outline (a star, a saw blade, a fork): the polygon is split where the outline
    /// crosses it into pieces inside the outline (<see cref="SlicePiece.Inside"/>) and outside it. An outline
    /// that does not cross the polygon's boundary (all inside, all outside, or around it) cuts nothing. The
    /// outline may repeat its first point and wind either way, but must not cross itself.
    /// </summary>
    public static int SliceOutline(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector2> outline, List<SlicePiece> pieces, float minArea = DefaultMinArea)
    {
        if (outline.Length < 3) return 0;
        var box = PolygonMath.Bounds(outline);
        if (!QuickOverlap(polygon, new Vector2(box.X, box.Y), new Vector2(box.XMax, box.YMax))) return 0;
        var g = SliceGraph.Get();
        if (!g.Begin(polygon, uvs, minArea)) return 0;
        g.BeginPath();
        for (int i = 0; i < outline.Length; i++) g.AddPathPoint(outline[i].X, outline[i].Y);
        g.EndPath(closed: true);
        return g.Finish(pieces, minArea, flipInside: PolygonMath.SignedArea(outline) < 0, insideMeaningful: true);
    }

    /// <summary>The UV of an outline point mapped onto a sprite's rectangle (0..1 of the texture, v down the image).</summary>
    public static Vector2 SpriteUv(Sprite sprite, Vector2 local)
    {
        var size = sprite.Size;
        float fx = size.X > 0 ? local.X / size.X + sprite.Pivot.X : 0f;
        float fy = size.Y > 0 ? local.Y / size.Y + sprite.Pivot.Y : 0f;
        float px = sprite.Source.X + fx * sprite.Source.Width;
        float py = sprite.Source.Y + (1f - fy) * sprite.Source.Height;
        float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
        return new Vector2(px / tw, py / th);
    }

    /// <summary>Fills <paramref name="uvs"/> with <see cref="SpriteUv"/> of every outline point.</summary>
    public static void MapOntoSprite(ReadOnlySpan<Vector2> outline, Sprite sprite, Span<Vector2> uvs)
    {
        for (int i = 0; i < outline.Length; i++) uvs[i] = SpriteUv(sprite, outline[i]);
    }

    private static bool QuickOverlap(ReadOnlySpan<Vector2> polygon, Vector2 min, Vector2 max)
    {
        if (polygon.Length < 3) return false;
        var box = PolygonMath.Bounds(polygon);
        float pad = (float)(100 * SliceGraph.Tolerance(box));
        return min.X <= box.XMax + pad && max.X >= box.X - pad && min.Y <= box.YMax + pad && max.Y >= box.Y - pad;
    }
}
