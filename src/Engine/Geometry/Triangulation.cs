using System.Numerics;

namespace Quenmarrow.Engine;

public static partial class PolygonMath
{
    [ThreadStatic] private static int[]? tPrev;
    [ThreadStatic] private static int[]? tNext;
    [ThreadStatic] private static bool[]? tConvex;

    /// <summary>Index capacity that <see cref="Triangulate(ReadOnlySpan{Vector2}, Span{int})"/> may need.</summary>
    public static int TriangulationCapacity(int pointCount) => pointCount < 3 ? 0 : 3 * (pointCount - 2);

    /// <summary>Triangulates a new index buffer (allocates; prefer the span overload on hot paths).</summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        var indices = new int[TriangulationCapacity(polygon.Length)];
        int count = Triangulate(polygon, indices);
        return count == indices.Length ? indices : indices.AsSpan(0, count).ToArray();
    }

    /// <summary>
    /// Ear-clipping triangulation of a simple outline of either winding into <paramref name="indices"/>
    /// (three per triangle, each triangle counter-clockwise with y up). Collinear and repeated points are
    /// folded away without a triangle, so the count can be below 3 × (n - 2). Returns the indices written.
    /// </summary>
    public static int Triangulate(ReadOnlySpan<Vector2> polygon, Span<int> indices)
    {
        int n = polygon.Length;
        if (n < 3) return 0;
        if (indices.Length < TriangulationCapacity(n))
            throw new ArgumentException($"The index buffer needs room for {TriangulationCapacity(n)} indices.", nameof(indices));

        // PERF: a linked ring in two reused arrays; no allocation once they have grown.
        if (tPrev is null || tPrev.Length < n)
        {
            tPrev = new int[Math.Max(n, 64)];
            tNext = new int[tPrev.Length];
            tConvex = new bool[tPrev.Length];
        }
        int[] prev = tPrev, next = tNext!;
        bool[] convex = tConvex!;
        for (int i = 0; i < n; i++)
        {
            prev[i] = i == 0 ? n - 1 : i - 1;
            next[i] = i == n - 1 ? 0 : i + 1;
        }
        double sign = SignedArea(polygon) >= 0 ? 1 : -1;
        RectF box = Bounds(polygon);
        // Relative to the outline's own size, so that a small outline keeps its corners.
        double tol = Math.Max(1e-7 * Math.Max(box.Width, box.Height), 1e-30);
        // Only corners that are not strictly convex can lie in an ear; the flags change only next to a clipped corner.
        for (int i = 0; i < n; i++) convex[i] = IsConvex(polygon, prev[i], i, next[i], sign, tol);

        int written = 0, remaining = n, cur = 0, misses = 0;
        while (remaining > 3)
        {
            int p = prev[cur], q = next[cur];
            double turn = sign * Orient(polygon[p], polygon[cur], polygon[q]);
            double e1 = Vector2.Distance(polygon[p], polygon[cur]), e2 = Vector2.Distance(polygon[cur], polygon[q]);
            // Straight through, a zero-width spike or a repeated point: dropped, no triangle. An ear: clipped.
            bool flat = Math.Abs(turn) <= tol * (e1 + e2) || e1 <= tol || e2 <= tol;
            if (flat || (turn > 0 && IsEar(polygon, p, cur, q, next, convex, sign, tol)))
            {
                if (!flat) written = Emit(indices, written, p, cur, q, sign);
                Unlink(cur, prev, next);
                Reflag(polygon, p, q, prev, next, convex, sign, tol);
                remaining--;
                cur = p;
                misses = 0;
                continue;
            }
            cur = q;
            if (++misses > remaining)
            {
                // No clean ear (a self-touching outline or rounding): clip the most convex corner so we always finish.
                int best = cur;
                double bestTurn = double.NegativeInfinity;
                int v = cur;
                for (int k = 0; k < remaining; k++, v = next[v])
                {
                    double t = sign * Orient(polygon[prev[v]], polygon[v], polygon[next[v]]);
                    if (t > bestTurn)
                    {
                        bestTurn = t;
                        best = v;
                    }
                }
                if (bestTurn > 0) written = Emit(indices, written, prev[best], best, next[best], sign);
                cur = prev[best];
                Unlink(best, prev, next);
                Reflag(polygon, prev[best], next[best], prev, next, convex, sign, tol);
                remaining--;
                misses = 0;
            }
        }
        int a = prev[cur], c = next[cur];
        double last = sign * Orient(polygon[a], polygon[cur], polygon[c]);
        if (last > tol * (Vector2.Distance(polygon[a], polygon[cur]) + Vector2.Distance(polygon[cur], polygon[c])))
            written = Emit(indices, written, a, cur, c, sign);
        return written;
    }

    private static int Emit(Span<int> indices, int at, int a, int b, int c, double sign)
    {
        indices[at] = a;
        if (sign > 0)
        {
            indices[at + 1] = b;
            indices[at + 2] = c;
        }
        else
        {
            indices[at + 1] = c;
            indices[at + 2] = b;
        }
        return at + 3;
    }

    private static bool IsConvex(ReadOnlySpan<Vector2> poly, int p, int i, int q, double sign, double tol) =>
        sign * Orient(poly[p], poly[i], poly[q]) > tol * (Vector2.Distance(poly[p], poly[i]) + Vector2.Distance(poly[i], poly[q]));

    private static void Reflag(ReadOnlySpan<Vector2> poly, int p, int q, int[] prev, int[] next, bool[] convex, double sign, double tol)
    {
        convex[p] = IsConvex(poly, prev[p], p, next[p], sign, tol);
        convex[q] = IsConvex(poly, prev[q], q, next[q], sign, tol);
    }

    private static void Unlink(int i, int[] prev, int[] next)
    {
        next[prev[i]] = next[i];
        prev[next[i]] = prev[i];
    }

    /// <summary>No other remaining point lies in or on the triangle (points at its corners' positions excepted).</summary>
    private static bool IsEar(ReadOnlySpan<Vector2> poly, int p, int cur, int q, int[] next, bool[] convex, double sign, double tol)
    {
        Vector2 a = poly[p], b = poly[cur], c = poly[q];
        double lab = Vector2.Distance(a, b), lbc = Vector2.Distance(b, c), lca = Vector2.Distance(c, a);
        for (int v = next[q]; v != p; v = next[v])
        {
            if (convex[v]) continue;
            Vector2 x = poly[v];
            if (x == a || x == b || x == c) continue;
            if (sign * Orient(a, b, x) >= -tol * lab && sign * Orient(b, c, x) >= -tol * lbc && sign * Orient(c, a, x) >= -tol * lca)
                return false;
        }
        return true;
    }
}
