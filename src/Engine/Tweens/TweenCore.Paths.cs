/*
 * Moves a Transform along a row of waypoints so that equal steps of eased progress cover about
 * equal distances. SetWaypoints stores the points first. BuildPath, called from Startup, then puts
 * the object's own position in front and measures the path into a table of running lengths.
 * ApplyPath has PathAt look up each eased fraction in that table, so BuildPath must run before it,
 * and can also turn the object along its travel.
 */
using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight lines from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point (Catmull-Rom).</summary>
    CatmullRom,
}

internal sealed partial class TweenCore
{
    // Paths: the waypoints (start point included once the tween starts) and the arc-length table.
    internal Vector3[] Points = new Vector3[8];
    /// <summary>
    /// Points and mLengths are grown and reused, so only the first PointCount and mLengthCount
    /// entries count.
    /// </summary>
    internal int PointCount;
    internal PathType PathType;
    internal int Resolution = 10;
    private float[] mLengths = new float[32];
    private int mLengthCount;
    internal float LookAhead = -1f;
    internal bool LookUpAxis = true;

    internal void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        EnsurePoints(waypoints.Length + 1);
        // Slot 0 is filled with the start position when the tween starts.
        waypoints.CopyTo(Points.AsSpan(1));
        PointCount = waypoints.Length + 1;
    }

    private void EnsurePoints(int n)
    {
        // Old contents are dropped, not copied, so the caller must fill the slots afterwards.
        if (Points.Length < n) Points = new Vector3[Math.Max(n, Points.Length * 2)];
    }

    private void BuildPath()
    {
        var t = (Transform)Target!;
        var start = Kind == TweenKind.Path ? t.Position : t.LocalPosition;
        Points[0] = start;
        // A path that already begins at the current position does not repeat it.
        if (PointCount > 1 && Vector3.DistanceSquared(Points[1], start) < 1e-10f)
        {
            Array.Copy(Points, 1, Points, 0, PointCount - 1);
            PointCount--;
        }
        int segments = Math.Max(0, PointCount - 1);
        int res = PathType == PathType.CatmullRom ? Math.Max(1, Resolution) : 1;
        // One entry per step plus the start: 3 curved segments at resolution 10 give 31. A
        // straight segment needs only its end.
        int samples = segments * res + 1;
        if (mLengths.Length < samples) mLengths = new float[Math.Max(samples, mLengths.Length * 2)];
        mLengthCount = samples;
        mLengths[0] = 0;
        var prev = Points[0];
        for (int j = 1; j < samples; j++)
        {
            // At resolution 10, entry 10 is segment 0 at u = 1 and entry 11 is segment 1 at u =
            // 0.1.
            var p = PathPoint((j - 1) / res, (float)((j - 1) % res + 1) / res);
            mLengths[j] = mLengths[j - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    private Vector3 PathPoint(int segment, float u)
    {
        int n = PointCount;
        var p1 = Points[segment];
        var p2 = Points[Math.Min(segment + 1, n - 1)];
        if (PathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // At either end of the path the end point stands in for the missing neighbour.
        var p0 = Points[Math.Max(segment - 1, 0)];
        var p3 = Points[Math.Min(segment + 2, n - 1)];
        return CatmullRom.Point(p0, p1, p2, p3, u);
    }

    /// <summary>The point at fraction <paramref name="e"/> of the path's length (constant speed along the path).</summary>
    private Vector3 PathAt(float e)
    {
        if (PointCount < 2) return Points[0];
        if (e >= 1f) return Points[PointCount - 1];
        if (e <= 0f) return Points[0];
        float total = mLengths[mLengthCount - 1];
        if (total <= 1e-9f) return Points[PointCount - 1];
        float d = e * total;
        int lo = 0, hi = mLengthCount - 1;
        // Keeps mLengths[lo] <= d while closing in on the two entries around d.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (mLengths[mid] <= d) lo = mid; else hi = mid;
        }
        float seg = mLengths[hi] - mLengths[lo];
        float f = seg > 1e-9f ? (d - mLengths[lo]) / seg : 0f;
        int res = PathType == PathType.CatmullRom ? Math.Max(1, Resolution) : 1;
        int segment = lo / res;
        // With res 10, lo = 14 and f = 0.5 this gives segment 1, u = 0.45.
        float u = (lo % res + f) / res;
        return PathPoint(segment, u);
    }

    private void ApplyPath(float e)
    {
        var t = (Transform)Target!;
        var p = PathAt(e);
        if (Kind == TweenKind.Path) t.Position = p;
        else t.LocalPosition = p;
        if (LookAhead < 0f || PointCount < 2) return;
        // Too near the end to look ahead, the direction is taken from a point behind instead.
        Vector3 dir = e + LookAhead <= 1f ? PathAt(e + LookAhead) - p : p - PathAt(MathF.Max(0f, e - LookAhead));
        if (dir.X * dir.X + dir.Y * dir.Y < 1e-12f) return;
        // Travel along +X gives 0 degrees, or -90 when the up axis leads.
        float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - (LookUpAxis ? 90f : 0f);
        if (Kind == TweenKind.Path) t.Rotation = angle;
        else t.LocalRotation = angle;
    }
}
