namespace Quenmarrow.Engine;

/// <summary>The cut graph's index of the ring's edges by rows of y, so a long path looks only at the edges near it.</summary>
internal sealed partial class SliceGraph
{
    // PERF: for a path of many segments the ring's edges are bucketed in rows of y, so that a segment, a point
    // to locate or a boundary point to snap looks only at the edges near it. A row lists its edges in ascending
    // order; edges whose vertex a cut moved are looked at always. Results are the same as scanning every edge.
    private bool mRowsOn;

    /// <summary>Tests turn the rows off on their thread's graph to compare with the scan of every edge.</summary>
    internal bool ScanEveryEdge;
    private int mRowCount;
    private double mRowY0, mRowInvH;
    private int[] mRowStart = new int[65];
    private int[] mRowEdges = new int[512];
    private int[] mExtra = new int[16];
    private int mExtraCount;
    private bool[] mIsExtra = new bool[128];
    private ulong[] mCandBits = new ulong[4];
    private int[] mCand = new int[128];
    private int[] mEdgeRow0 = new int[128];
    private int[] mEdgeRow1 = new int[128];
    private int[] mZeroAt = new int[128];
    private int mSegmentStamp;

    // PERF: the ring and tolerance the rows were last built for. A grinding weapon cuts the same food every frame
    // and mostly cuts nothing off, so the next cut finds the same ring and keeps the rows.
    private double[] mRowsForY = new double[128];
    private int mRowsForN = -1;
    private double mRowsForEps = double.NaN;

    private int Row(double y)
    {
        double r = Math.Floor((y - mRowY0) * mRowInvH);
        return r <= 0 ? 0 : r >= mRowCount - 1 ? mRowCount - 1 : (int)r;
    }

    /// <summary>Buckets the ring's edges by rows of y (each edge in every row its y-range, grown by two tolerances, touches).</summary>
    private void BuildRows()
    {
        int n = mN;
        if (n == mRowsForN && mEps == mRowsForEps && mY.AsSpan(0, n).SequenceEqual(mRowsForY.AsSpan(0, n)))
        {
            mExtraCount = 0;
            mRowsOn = true;
            return;
        }
        mRowsForN = -1;
        double lo = mY[0], hi = mY[0];
        for (int i = 1; i < n; i++)
        {
            lo = Math.Min(lo, mY[i]);
            hi = Math.Max(hi, mY[i]);
        }
        double pad = 2 * mEps;
        int rows = Math.Clamp(n / 2, 1, 1024);
        double h = (hi - lo + 2 * pad) / rows;
        if (!(h > 0) || !double.IsFinite(h)) return;
        mRowCount = rows;
        mRowY0 = lo - pad;
        mRowInvH = 1 / h;
        if (mRowStart.Length < rows + 1) mRowStart = new int[Math.Max(rows + 1, mRowStart.Length * 2)];
        Array.Clear(mRowStart, 0, rows + 1);
        if (mEdgeRow0.Length < n)
        {
            mEdgeRow0 = new int[Math.Max(n, mEdgeRow0.Length * 2)];
            mEdgeRow1 = new int[mEdgeRow0.Length];
        }
        for (int i = 0; i < n; i++)
        {
            int i2 = i + 1 == n ? 0 : i + 1;
            int r0 = Row(Math.Min(mY[i], mY[i2]) - pad), r1 = Row(Math.Max(mY[i], mY[i2]) + pad);
            mEdgeRow0[i] = r0;
            mEdgeRow1[i] = r1;
            for (int r = r0; r <= r1; r++) mRowStart[r + 1]++;
        }
        for (int r = 0; r < rows; r++) mRowStart[r + 1] += mRowStart[r];
        int total = mRowStart[rows];
        if (mRowEdges.Length < total) mRowEdges = new int[Math.Max(total, mRowEdges.Length * 2)];
        if (mCand.Length < n + 16) mCand = new int[Math.Max(n + 16, mCand.Length * 2)];
        if (mIsExtra.Length < n)
        {
            mIsExtra = new bool[Math.Max(n, mIsExtra.Length * 2)];
        }
        // Filled in ascending edge order, so each row's list is sorted; the row starts move up as they fill.
        for (int i = 0; i < n; i++)
            for (int r = mEdgeRow0[i], r1 = mEdgeRow1[i]; r <= r1; r++) mRowEdges[mRowStart[r]++] = i;
        for (int r = rows; r > 0; r--) mRowStart[r] = mRowStart[r - 1];
        mRowStart[0] = 0;
        mExtraCount = 0;
        mRowsOn = true;
        if (mRowsForY.Length < n) mRowsForY = new double[Math.Max(n, mRowsForY.Length * 2)];
        mY.AsSpan(0, n).CopyTo(mRowsForY);
        mRowsForN = n;
        mRowsForEps = mEps;
    }

    private void EndRows()
    {
        if (!mRowsOn) return;
        mRowsOn = false;
        for (int k = 0; k < mExtraCount; k++) mIsExtra[mExtra[k]] = false;
        mExtraCount = 0;
    }

    /// <summary>
    /// The edges of the rows from <paramref name="ylo"/> to <paramref name="yhi"/> and the moved ones, each once and
    /// in ascending order, into <see cref="mCand"/>; returns how many.
    /// </summary>
    private int GatherEdges(double ylo, double yhi)
    {
        int r0 = Row(ylo), r1 = Row(yhi);
        if (r0 == r1 && mExtraCount == 0)
        {
            // One row lists each of its edges once, in ascending order.
            int start = mRowStart[r0], length = mRowStart[r0 + 1] - start;
            Array.Copy(mRowEdges, start, mCand, 0, length);
            return length;
        }
        // PERF: a bit per edge gives the union without duplicates, and reading the bits in order sorts it.
        int words = (mN + 63) >> 6;
        if (mCandBits.Length < words) mCandBits = new ulong[Math.Max(words, mCandBits.Length * 2)];
        Array.Clear(mCandBits, 0, words);
        for (int k = mRowStart[r0], end = mRowStart[r1 + 1]; k < end; k++)
        {
            int e = mRowEdges[k];
            mCandBits[e >> 6] |= 1UL << e;
        }
        for (int k = 0; k < mExtraCount; k++)
        {
            int e = mExtra[k];
            mCandBits[e >> 6] |= 1UL << e;
        }
        int count = 0;
        for (int w = 0; w < words; w++)
        {
            for (ulong bits = mCandBits[w]; bits != 0; bits &= bits - 1)
                mCand[count++] = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
        }
        return count;
    }

    /// <summary>A moved vertex takes its two edges out of their rows: they are looked at always from now on.</summary>
    private void AddExtraEdge(int e)
    {
        if (mIsExtra[e]) return;
        mIsExtra[e] = true;
        if (mExtraCount == mExtra.Length) Array.Resize(ref mExtra, mExtraCount * 2);
        mExtra[mExtraCount++] = e;
    }
}
