using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>
/// The working graph of one cut. The polygon's ring (counter-clockwise) gives the boundary edges; every part
/// of a cutting path that runs through the inside becomes a chord, walked both ways. Each face of that planar
/// graph, traced by always taking the sharpest left turn, is one piece. This one construction handles a cut
/// through a vertex, along an edge, past a corner, or across a concave outline any number of times.
/// </summary>
/// <remarks>
/// PERF: one instance per thread whose arrays only grow, so a cut allocates nothing but the pieces it returns.
/// Node kinds: 0 a vertex of the polygon, 1 a point on one of its edges, 2 a point of the cutting path strictly inside.
/// </remarks>
internal sealed class SliceGraph
{
    [ThreadStatic] private static SliceGraph? tInstance;

    private struct EdgeHit
    {
        public int Edge;
        public double S;
        public int Node;
    }

    private struct PathHit
    {
        public double T;
        public int Node;
    }

    private struct Face
    {
        public int Start;
        public int Length;
        public double Area;
        public int Votes;
        public int OutStart;
        public int OutLength;
        public double OutArea;
    }

    private int mN;
    private int mNodeCount;
    private double[] mX = new double[128];
    private double[] mY = new double[128];
    private Vector2[] mUv = new Vector2[128];
    private byte[] mKind = new byte[128];
    private int[] mEdgeOf = new int[128];
    private bool[] mMoved = new bool[128];
    private bool mHasUv;
    // mEps: points closer than this are one point, a vertex closer than this to a cut lies on it.
    // mTight: a point this close to the line through its neighbours is a straight run (or a needle) to drop.
    private double mEps, mEps2, mTight;
    private double mMinX, mMinY, mMaxX, mMaxY;

    // Affine map from position to UV, fitted on three well-spread vertices of the polygon.
    private double mUvOx, mUvOy, mE1x, mE1y, mE2x, mE2y, mDet;
    private Vector2 mUv0, mUv1, mUv2;

    private EdgeHit[] mHits = new EdgeHit[32];
    private int mHitCount;

    private double[] mPathX = new double[32];
    private double[] mPathY = new double[32];
    private int mPathCount;
    private PathHit[] mSegHits = new PathHit[16];
    private int mSegHitCount;
    private int[] mPathNodes = new int[64];
    private int mPathNodeCount;

    private int[] mChordU = new int[32];
    private int[] mChordV = new int[32];
    private bool[] mChordAlive = new bool[32];
    private int mChordCount;

    private int[] mDegree = new int[128];
    private int[] mParent = new int[128];
    private bool[] mRootHasBoundary = new bool[128];

    private int[] mHeFrom = new int[256];
    private int[] mHeTo = new int[256];
    private int[] mHeNext = new int[256];
    private sbyte[] mHeDir = new sbyte[256];
    private bool[] mHeUsed = new bool[256];
    private int mHeCount;
    private int[] mFirstOut = new int[128];

    private int[] mFaceNodes = new int[256];
    private int mFaceNodeCount;
    private Face[] mFaces = new Face[16];
    private int mFaceCount;
    private Vector2[] mOut = new Vector2[256];
    private Vector2[] mOutUv = new Vector2[256];
    private bool[] mOutCut = new bool[256];
    private int mOutCount;
    private int[] mTrace = new int[256];
    private int[] mStackHe = new int[256];
    private int[] mStamp = new int[128];
    private int[] mPos = new int[128];
    private int mStampCounter;
    private bool mHole, mBroken;
    private double mTracedArea;

    // PERF: for a path of many segments the ring's edges are bucketed in rows of y, so that a segment, a point
    // to locate or a boundary point to snap looks only at the edges near it. A row lists its edges in ascending
    // order; edges whose vertex a cut moved are looked at always. Results are the same as scanning every edge.
    private bool mRowsOn;

    /// <summary>Tests turn the rows off on their thread to compare with the scan of every edge.</summary>
    [ThreadStatic] internal static bool tScanEveryEdge;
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

    public static SliceGraph Get() => tInstance ??= new SliceGraph();

    /// <summary>
    /// The snapping distance for a polygon in this box: a millionth of its size, but never less than two steps
    /// of the float grid where it sits (pieces come out as floats, so nodes closer than that would merge).
    /// </summary>
    internal static double Tolerance(RectF box)
    {
        double size = Math.Max(box.Width, box.Height);
        double reach = Math.Max(Math.Max(Math.Abs(box.X), Math.Abs(box.XMax)), Math.Max(Math.Abs(box.Y), Math.Abs(box.YMax)));
        return Math.Max(Math.Max(1e-6 * size, 2.0 * reach / (1 << 23)), 1e-30);
    }

    /// <summary>Loads the polygon (cleaned of repeated points, turned counter-clockwise); false when it cannot be cut.</summary>
    public bool Begin(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<Vector2> uvs, float minArea)
    {
        int n = polygon.Length;
        if (n < 3) return false;
        var box = PolygonMath.Bounds(polygon);
        mEps = Tolerance(box);
        mEps2 = mEps * mEps;
        mTight = 1e-4 * mEps;
        mMinX = box.X;
        mMinY = box.Y;
        mMaxX = box.XMax;
        mMaxY = box.YMax;
        mHasUv = uvs.Length == n;
        EnsureNodes(2 * n + 16);

        int count = 0;
        for (int i = 0; i < n; i++)
        {
            double x = polygon[i].X, y = polygon[i].Y;
            if (!double.IsFinite(x) || !double.IsFinite(y)) return false;
            if (count > 0 && Dist2(mX[count - 1], mY[count - 1], x, y) <= mEps2) continue;
            mX[count] = x;
            mY[count] = y;
            mUv[count] = mHasUv ? uvs[i] : Vector2.Zero;
            mKind[count] = 0;
            mEdgeOf[count] = count;
            mMoved[count] = false;
            count++;
        }
        if (count > 1 && Dist2(mX[count - 1], mY[count - 1], mX[0], mY[0]) <= mEps2) count--;
        if (count < 3) return false;

        double area = RingArea(count);
        if (area < 0)
        {
            Array.Reverse(mX, 0, count);
            Array.Reverse(mY, 0, count);
            Array.Reverse(mUv, 0, count);
            area = -area;
        }
        // Two pieces above the minimum cannot come out of less than twice the minimum.
        if (area < 2.0 * Math.Max(minArea, 0f) || area <= mEps2) return false;

        mN = count;
        mNodeCount = count;
        mHitCount = 0;
        mChordCount = 0;
        FitUvMap();
        return true;
    }

    public void BeginPath() => mPathCount = 0;

    public void AddPathPoint(double x, double y)
    {
        if (mPathCount == mPathX.Length)
        {
            Array.Resize(ref mPathX, mPathCount * 2);
            Array.Resize(ref mPathY, mPathCount * 2);
        }
        mPathX[mPathCount] = x;
        mPathY[mPathCount] = y;
        mPathCount++;
    }

    /// <summary>Turns the path's runs through the inside into chords.</summary>
    public void EndPath(bool closed)
    {
        int m = mPathCount;
        if (closed && m > 1 && Dist2(mPathX[m - 1], mPathY[m - 1], mPathX[0], mPathY[0]) <= mEps2) m--;
        if (m < 2 || (closed && m < 3)) return;
        int segments = closed ? m : m - 1;
        int n = mN;
        mPathNodeCount = 0;
        if (segments >= 3 && n >= 24 && !tScanEveryEdge) BuildRows();

        for (int j = 0; j < segments; j++)
        {
            double ax = mPathX[j], ay = mPathY[j];
            int jb = j + 1 == m ? 0 : j + 1;
            double dx = mPathX[jb] - ax, dy = mPathY[jb] - ay;
            double len2 = dx * dx + dy * dy;
            if (len2 <= mEps2) continue;
            PushPathNode(PointNode(ax, ay));

            double len = Math.Sqrt(len2), tolT = mEps / len;
            mSegHitCount = 0;
            CrossSegment(ax, ay, dx, dy, len, len2, tolT);
            // Few hits per segment: insertion sort by distance along it.
            for (int a = 1; a < mSegHitCount; a++)
            {
                var h = mSegHits[a];
                int b = a - 1;
                while (b >= 0 && mSegHits[b].T > h.T)
                {
                    mSegHits[b + 1] = mSegHits[b];
                    b--;
                }
                mSegHits[b + 1] = h;
            }
            for (int a = 0; a < mSegHitCount; a++) PushPathNode(mSegHits[a].Node);
        }
        if (closed) PushPathNode(PointNode(mPathX[0], mPathY[0]));
        else PushPathNode(PointNode(mPathX[m - 1], mPathY[m - 1]));

        for (int k = 0; k + 1 < mPathNodeCount; k++)
        {
            int u = mPathNodes[k], v = mPathNodes[k + 1];
            if (u < 0 || v < 0 || u == v) continue;
            if (Locate((mX[u] + mX[v]) * 0.5, (mY[u] + mY[v]) * 0.5) == 1) AddChord(u, v);
        }
        EndRows();
    }

    /// <summary>
    /// Where one segment of the path meets the ring: vertices on it (moved onto it) and edges it crosses, in the
    /// order of the edges. With the rows on, only the edges near it are looked at: an edge whose box stays off the
    /// segment's (grown by a few tolerances) can neither cross it nor end on it.
    /// </summary>
    private void CrossSegment(double ax, double ay, double dx, double dy, double len, double len2, double tolT)
    {
        int n = mN;
        double pad = 4 * mEps;
        double xlo = Math.Min(ax, ax + dx) - pad, xhi = Math.Max(ax, ax + dx) + pad;
        double ylo = Math.Min(ay, ay + dy) - pad, yhi = Math.Max(ay, ay + dy) + pad;
        int count = mRowsOn ? GatherEdges(ylo, yhi) : n;
        if (mZeroAt.Length < n) mZeroAt = new int[Math.Max(n, mZeroAt.Length * 2)];
        if (++mSegmentStamp == int.MaxValue)
        {
            Array.Clear(mZeroAt);
            mSegmentStamp = 1;
        }
        // A vertex found on this segment counts as exactly on it for the edge after it.
        int stamp = mSegmentStamp;
        for (int k = 0; k < count; k++)
        {
            int i = mRowsOn ? mCand[k] : k;
            int i2 = i + 1 == n ? 0 : i + 1;
            if (mRowsOn && (Math.Max(mX[i], mX[i2]) < xlo || Math.Min(mX[i], mX[i2]) > xhi || Math.Max(mY[i], mY[i2]) < ylo || Math.Min(mY[i], mY[i2]) > yhi)) continue;
            double di = mZeroAt[i] == stamp ? 0 : (dx * (mY[i] - ay) - dy * (mX[i] - ax)) / len;
            if (Math.Abs(di) <= mEps)
            {
                // A vertex on the cutting line is a node of the cut itself. It moves onto the line, so that
                // both sides of the cut share one straight edge and every vertex left off the line stays
                // farther than the tolerance from it (a cut bent through the vertex could pass a hair
                // from the next one).
                double t = ((mX[i] - ax) * dx + (mY[i] - ay) * dy) / len2;
                if (t < -tolT || t > 1 + tolT) continue;
                if (di != 0) MoveVertex(i, ax + t * dx, ay + t * dy);
                mZeroAt[i] = stamp;
                AddSegHit(t, i);
                continue;
            }
            double dq = mZeroAt[i2] == stamp ? 0 : (dx * (mY[i2] - ay) - dy * (mX[i2] - ax)) / len;
            if (Math.Abs(dq) <= mEps || (di > 0) == (dq > 0)) continue;
            double s = di / (di - dq);
            double x = mX[i] + s * (mX[i2] - mX[i]), y = mY[i] + s * (mY[i2] - mY[i]);
            double tc = ((x - ax) * dx + (y - ay) * dy) / len2;
            if (tc >= -tolT && tc <= 1 + tolT) AddSegHit(tc, EdgeNode(i, s, x, y));
        }
    }

    private int Row(double y)
    {
        double r = Math.Floor((y - mRowY0) * mRowInvH);
        return r <= 0 ? 0 : r >= mRowCount - 1 ? mRowCount - 1 : (int)r;
    }

    /// <summary>Buckets the ring's edges by rows of y (each edge in every row its y-range, grown by two tolerances, touches).</summary>
    private void BuildRows()
    {
        int n = mN;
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

    /// <summary>Prunes loose chords, traces the faces and appends the pieces; returns the number appended.</summary>
    public int Finish(List<SlicePiece> pieces, float minArea, bool flipInside, bool insideMeaningful)
    {
        if (mChordCount == 0) return 0;
        int nodes = mNodeCount;
        EnsureNodeScratch(nodes);

        // A chord that ends inside the polygon cuts nothing: peel such chains back to where they start.
        Array.Clear(mDegree, 0, nodes);
        for (int c = 0; c < mChordCount; c++)
        {
            mDegree[mChordU[c]]++;
            mDegree[mChordV[c]]++;
        }
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int c = 0; c < mChordCount; c++)
            {
                if (!mChordAlive[c]) continue;
                int u = mChordU[c], v = mChordV[c];
                if ((mKind[u] == 2 && mDegree[u] < 2) || (mKind[v] == 2 && mDegree[v] < 2))
                {
                    mChordAlive[c] = false;
                    mDegree[u]--;
                    mDegree[v]--;
                    changed = true;
                }
            }
        }
        // A loop of chords that never reaches the boundary would cut a hole; holes are not pieces.
        for (int i = 0; i < nodes; i++)
        {
            mParent[i] = i;
            mRootHasBoundary[i] = false;
        }
        for (int c = 0; c < mChordCount; c++)
            if (mChordAlive[c]) Union(mChordU[c], mChordV[c]);
        int alive = 0;
        for (int c = 0; c < mChordCount; c++)
        {
            if (!mChordAlive[c]) continue;
            if (mKind[mChordU[c]] != 2) mRootHasBoundary[Find(mChordU[c])] = true;
            if (mKind[mChordV[c]] != 2) mRootHasBoundary[Find(mChordV[c])] = true;
        }
        for (int c = 0; c < mChordCount; c++)
        {
            if (!mChordAlive[c]) continue;
            if (!mRootHasBoundary[Find(mChordU[c])]) mChordAlive[c] = false;
            else alive++;
        }
        if (alive == 0) return 0;

        BuildHalfEdges(nodes);
        TraceFaces(minArea);
        if (mFaceCount < 2 || mHole) return 0;
        // The faces of a sound graph tile the polygon (up to the tolerance along its outline). When rounding broke
        // the graph (a face that does not close, pieces that overlap or leave a gap) the cut would lose or add
        // food: it cuts nothing instead.
        double whole = RingArea(mN);
        if (mBroken || Math.Abs(mTracedArea - whole) > 1e-6 * whole + mEps * RingPerimeter()) return 0;

        int kept = 0;
        mOutCount = 0;
        for (int f = 0; f < mFaceCount; f++)
        {
            if (!RoundFace(ref mFaces[f], minArea)) continue;
            // Features a float step wide (a needle into a spike, far from the origin) can cross once rounded:
            // such a cut is not made at all rather than made wrong.
            if (!SimpleAroundCut(mFaces[f])) return 0;
            kept++;
        }
        if (kept < 2) return 0;

        for (int f = 0; f < mFaceCount; f++)
        {
            var face = mFaces[f];
            if (face.OutLength == 0) continue;
            var points = mOut.AsSpan(face.OutStart, face.OutLength).ToArray();
            var uvs = mHasUv ? mOutUv.AsSpan(face.OutStart, face.OutLength).ToArray() : [];
            bool inside = insideMeaningful && ((face.Votes > 0) != flipInside);
            pieces.Add(new SlicePiece(points, uvs, (float)face.OutArea, inside));
        }
        return kept;
    }

    /// <summary>
    /// Writes the face as floats, the way the piece will hold it: points that rounding made equal are one point,
    /// a needle that rounding closed goes, and an outline that rounding turned over is turned back. False (and
    /// nothing kept) when what is left is below the minimum area.
    /// </summary>
    private bool RoundFace(ref Face face, float minArea)
    {
        face.OutLength = 0;
        int start = mOutCount, length = 0;
        if (mOut.Length < start + face.Length)
        {
            Array.Resize(ref mOut, Math.Max(start + face.Length, mOut.Length * 2));
            Array.Resize(ref mOutUv, mOut.Length);
            Array.Resize(ref mOutCut, mOut.Length);
        }
        for (int k = 0; k < face.Length; k++)
        {
            int node = mFaceNodes[face.Start + k];
            var p = new Vector2((float)mX[node], (float)mY[node]);
            if (length > 0 && mOut[start + length - 1] == p) continue;
            mOut[start + length] = p;
            mOutUv[start + length] = mHasUv ? mUv[node] : Vector2.Zero;
            mOutCut[start + length] = node >= mN || mMoved[node];
            length++;
        }
        var pts = mOut.AsSpan(start, length);
        var uvs = mOutUv.AsSpan(start, length);
        var cut = mOutCut.AsSpan(start, length);
        bool changed = true;
        while (changed && length >= 3)
        {
            changed = false;
            for (int k = 0; k < length && length >= 3; k++)
            {
                int next = (k + 1) % length, prev = (k + length - 1) % length;
                // A repeated point goes; so does a point on the line through its neighbours (a straight run,
                // or the tip of a needle that rounding flattened, after which its ends may repeat in turn).
                if (pts[k] != pts[next] && pts[prev] != pts[next] && !Collinear(pts[prev], pts[k], pts[next])) continue;
                RemoveAt(pts, uvs, cut, ref length, k);
                changed = true;
                k--;
            }
        }
        if (length < 3) return false;
        pts = pts[..length];
        uvs = uvs[..length];
        cut = cut[..length];
        double area = FloatArea(pts);
        if (area < 0)
        {
            pts.Reverse();
            uvs.Reverse();
            cut.Reverse();
            area = -area;
        }
        if (area < minArea || area <= mEps2) return false;
        face.OutStart = start;
        face.OutLength = length;
        face.OutArea = area;
        mOutCount = start + length;
        return true;
    }

    /// <summary>
    /// The rounded face is simple where the cut changed it. Edges between two untouched vertices of the polygon
    /// were simple before the cut and are unchanged, so only edges at a new or moved point are tried against the
    /// rest (PERF: a few edges against all instead of all against all).
    /// </summary>
    private bool SimpleAroundCut(in Face face)
    {
        var pts = mOut.AsSpan(face.OutStart, face.OutLength);
        var cut = mOutCut.AsSpan(face.OutStart, face.OutLength);
        int n = pts.Length;
        double tol = 0.05 * mEps, tol2 = tol * tol;
        for (int i = 0; i < n; i++)
        {
            int i1 = i + 1 == n ? 0 : i + 1;
            if (!cut[i] && !cut[i1]) continue;
            Vector2 a = pts[i], b = pts[i1];
            if (Vector2.DistanceSquared(a, b) <= tol2) return false;
            float pad = (float)tol;
            float minX = MathF.Min(a.X, b.X) - pad, maxX = MathF.Max(a.X, b.X) + pad;
            float minY = MathF.Min(a.Y, b.Y) - pad, maxY = MathF.Max(a.Y, b.Y) + pad;
            for (int j = 0; j < n; j++)
            {
                int j1 = j + 1 == n ? 0 : j + 1;
                if (j == i || j1 == i || j == i1) continue;
                Vector2 c = pts[j], d = pts[j1];
                if ((c.X < minX && d.X < minX) || (c.X > maxX && d.X > maxX) || (c.Y < minY && d.Y < minY) || (c.Y > maxY && d.Y > maxY)) continue;
                if (PolygonMath.SegmentsTouch(a, b, c, d, tol)) return false;
            }
            // A needle: the next edge runs straight back along this one.
            Vector2 e = pts[i1 + 1 == n ? 0 : i1 + 1];
            double ux = b.X - a.X, uy = b.Y - a.Y, vx = e.X - b.X, vy = e.Y - b.Y;
            if (ux * vx + uy * vy < 0 && Math.Abs(ux * vy - uy * vx) <= tol * Math.Sqrt(ux * ux + uy * uy + vx * vx + vy * vy)) return false;
        }
        return true;
    }

    /// <summary>Exactly on one line (a straight run or a needle that rounding made): the point changes no area.</summary>
    private static bool Collinear(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X) == 0;

    private static void RemoveAt(Span<Vector2> pts, Span<Vector2> uvs, Span<bool> cut, ref int length, int at)
    {
        for (int r = at; r < length - 1; r++)
        {
            pts[r] = pts[r + 1];
            uvs[r] = uvs[r + 1];
            cut[r] = cut[r + 1];
        }
        length--;
        // The neighbours of a dropped point meet in a new edge: it counts as part of the cut.
        if (length == 0) return;
        cut[at % length] = true;
        cut[(at + length - 1) % length] = true;
    }

    private static double FloatArea(ReadOnlySpan<Vector2> pts)
    {
        double ox = pts[0].X, oy = pts[0].Y, sum = 0;
        for (int k = 1; k + 1 < pts.Length; k++)
            sum += (pts[k].X - ox) * (pts[k + 1].Y - oy) - (pts[k].Y - oy) * (pts[k + 1].X - ox);
        return sum * 0.5;
    }

    private void BuildHalfEdges(int nodes)
    {
        mHeCount = 0;
        for (int i = 0; i < nodes; i++) mFirstOut[i] = -1;

        // Edge points in ring order: by edge, then along it.
        for (int a = 1; a < mHitCount; a++)
        {
            var h = mHits[a];
            int b = a - 1;
            while (b >= 0 && (mHits[b].Edge > h.Edge || (mHits[b].Edge == h.Edge && mHits[b].S > h.S)))
            {
                mHits[b + 1] = mHits[b];
                b--;
            }
            mHits[b + 1] = h;
        }
        int hit = 0;
        for (int i = 0; i < mN; i++)
        {
            int cur = i;
            while (hit < mHitCount && mHits[hit].Edge == i)
            {
                int node = mHits[hit].Node;
                if (node != cur) AddHalfEdge(cur, node, 0);
                cur = node;
                hit++;
            }
            int next = i + 1 == mN ? 0 : i + 1;
            if (next != cur) AddHalfEdge(cur, next, 0);
        }
        for (int c = 0; c < mChordCount; c++)
        {
            if (!mChordAlive[c]) continue;
            AddHalfEdge(mChordU[c], mChordV[c], 1);
            AddHalfEdge(mChordV[c], mChordU[c], -1);
        }
    }

    private void TraceFaces(float minArea)
    {
        mFaceCount = 0;
        mFaceNodeCount = 0;
        mHole = false;
        mBroken = false;
        mTracedArea = 0;
        Array.Clear(mHeUsed, 0, mHeCount);
        Array.Clear(mStamp, 0, mNodeCount);
        mStampCounter = 0;
        if (mFaceNodes.Length < mHeCount) mFaceNodes = new int[Math.Max(mHeCount, mFaceNodes.Length * 2)];
        if (mTrace.Length < mHeCount)
        {
            mTrace = new int[Math.Max(mHeCount, mTrace.Length * 2)];
            mStackHe = new int[mTrace.Length];
        }
        for (int e = 0; e < mHeCount; e++)
        {
            if (mHeUsed[e]) continue;
            int length = 0, cur = e;
            bool ok = true;
            while (true)
            {
                mHeUsed[cur] = true;
                mTrace[length++] = cur;
                int next = NextHalfEdge(cur);
                if (next == e) break;
                if (next < 0 || mHeUsed[next] || length > mHeCount)
                {
                    ok = false;
                    break;
                }
                cur = next;
            }
            if (ok) SplitAtRepeats(length, minArea);
            else mBroken = true;
        }
    }

    /// <summary>
    /// A traced face that passes a node twice is cut there into loops, each a face of its own. A loop that
    /// winds clockwise is a hole that touches the rest at one point (an outline touching the boundary from
    /// inside); such a cut cannot give simple pieces, and <see cref="mHole"/> marks it.
    /// </summary>
    private void SplitAtRepeats(int length, float minArea)
    {
        int stamp = ++mStampCounter, top = 0;
        for (int k = 0; k < length; k++)
        {
            int he = mTrace[k], node = mHeFrom[he];
            if (mStamp[node] == stamp)
            {
                int p = mPos[node];
                EmitLoop(p, top, minArea);
                for (int j = p + 1; j < top; j++) mStamp[mHeFrom[mStackHe[j]]] = 0;
                top = p;
            }
            mStackHe[top] = he;
            mPos[node] = top;
            mStamp[node] = stamp;
            top++;
        }
        EmitLoop(0, top, minArea);
    }

    private void EmitLoop(int from, int to, float minArea)
    {
        int start = mFaceNodeCount, votes = 0;
        for (int k = from; k < to; k++)
        {
            int he = mStackHe[k];
            mFaceNodes[mFaceNodeCount++] = mHeFrom[he];
            votes += mHeDir[he];
        }
        int length = mFaceNodeCount - start;
        double raw = length >= 3 ? FaceArea(start, length) : 0;
        mTracedArea += raw;
        // A loop that winds the wrong way by more than rounding is a hole; far from the origin the tolerance is
        // coarse, so the minimum piece area bounds what counts as rounding.
        if (raw < -Math.Min(1e3 * mEps2, Math.Max(minArea, mEps2))) mHole = true;
        length = raw > 0 ? CleanFace(start, length) : 0;
        double area = length >= 3 ? FaceArea(start, length) : 0;
        if (length < 3 || area < minArea || area <= mEps2)
        {
            mFaceNodeCount = start;
            return;
        }
        mFaceNodeCount = start + length;
        if (mFaceCount == mFaces.Length) Array.Resize(ref mFaces, mFaceCount * 2);
        mFaces[mFaceCount++] = new Face { Start = start, Length = length, Area = area, Votes = votes };
    }

    /// <summary>The next half-edge of the face: the first one clockwise from the way back.</summary>
    private int NextHalfEdge(int he)
    {
        int v = mHeTo[he];
        int first = mFirstOut[v];
        if (first < 0 || mHeNext[first] < 0) return first;
        int from = mHeFrom[he];
        double back = Math.Atan2(mY[from] - mY[v], mX[from] - mX[v]);
        int best = -1;
        double bestTurn = double.PositiveInfinity;
        for (int o = first; o >= 0; o = mHeNext[o])
        {
            int to = mHeTo[o];
            double turn = back - Math.Atan2(mY[to] - mY[v], mX[to] - mX[v]);
            if (turn <= 1e-12) turn += 2 * Math.PI;
            if (to == from) turn = 2 * Math.PI + 1;
            if (turn < bestTurn)
            {
                bestTurn = turn;
                best = o;
            }
        }
        return best;
    }

    /// <summary>Drops repeated and straight-through points of a traced face in place; returns its new length.</summary>
    private int CleanFace(int start, int length)
    {
        var f = mFaceNodes.AsSpan(start, length);
        bool changed = true;
        while (changed && length >= 3)
        {
            changed = false;
            for (int k = 0; k < length && length >= 3; k++)
            {
                int a = f[(k + length - 1) % length], b = f[k], c = f[(k + 1) % length];
                if (!Straight(a, b, c)) continue;
                for (int r = k; r < length - 1; r++) f[r] = f[r + 1];
                length--;
                k--;
                changed = true;
            }
        }
        return length;
    }

    /// <summary>
    /// b adds nothing between a and c: it repeats one of them, or lies on the line through them (within the tight
    /// tolerance, far below the snapping one: a vertex a little off the cut is a corner of the piece, and dropping
    /// it would cut a sliver out of the piece's area that no other piece holds).
    /// </summary>
    private bool Straight(int a, int b, int c)
    {
        if (a == b || b == c) return true;
        double abx = mX[b] - mX[a], aby = mY[b] - mY[a], bcx = mX[c] - mX[b], bcy = mY[c] - mY[b];
        double t2 = mTight * mTight;
        if (abx * abx + aby * aby <= t2 || bcx * bcx + bcy * bcy <= t2) return true;
        double acx = mX[c] - mX[a], acy = mY[c] - mY[a];
        double ac = Math.Sqrt(acx * acx + acy * acy);
        // c back on a: b is the tip of a needle with no area.
        return ac <= mTight || Math.Abs(abx * bcy - aby * bcx) <= mTight * ac;
    }

    private double FaceArea(int start, int length)
    {
        int o = mFaceNodes[start];
        double ox = mX[o], oy = mY[o], sum = 0;
        for (int k = 1; k + 1 < length; k++)
        {
            int a = mFaceNodes[start + k], b = mFaceNodes[start + k + 1];
            sum += (mX[a] - ox) * (mY[b] - oy) - (mY[a] - oy) * (mX[b] - ox);
        }
        return sum * 0.5;
    }

    /// <summary>1 inside, 0 within the tolerance of the boundary, -1 outside.</summary>
    private int Locate(double px, double py)
    {
        bool inside = false;
        int n = mN;
        if (mRowsOn)
        {
            // The crossings and the near edges are all in the point's row; their order does not matter.
            int count = GatherEdges(py, py);
            for (int k = 0; k < count; k++)
            {
                int j = mCand[k], i = j + 1 == n ? 0 : j + 1;
                double ax = mX[j], ay = mY[j], bx = mX[i], by = mY[i];
                if (px >= Math.Min(ax, bx) - mEps && px <= Math.Max(ax, bx) + mEps && py >= Math.Min(ay, by) - mEps && py <= Math.Max(ay, by) + mEps
                    && PolygonMath.SegmentDistanceSquared(px, py, ax, ay, bx, by) <= mEps2) return 0;
                if ((ay > py) != (by > py) && px < ax + (py - ay) * (bx - ax) / (by - ay)) inside = !inside;
            }
            return inside ? 1 : -1;
        }
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            double ax = mX[j], ay = mY[j], bx = mX[i], by = mY[i];
            // PERF: the exact distance only for edges whose box (grown by the tolerance) holds the point.
            if (px >= Math.Min(ax, bx) - mEps && px <= Math.Max(ax, bx) + mEps && py >= Math.Min(ay, by) - mEps && py <= Math.Max(ay, by) + mEps
                && PolygonMath.SegmentDistanceSquared(px, py, ax, ay, bx, by) <= mEps2) return 0;
            if ((ay > py) != (by > py) && px < ax + (py - ay) * (bx - ax) / (by - ay)) inside = !inside;
        }
        return inside ? 1 : -1;
    }

    /// <summary>
    /// The node for a point of the path: inside, a node of its own (shared by paths that meet there); on the
    /// boundary (within the tolerance), the vertex or edge point it lies on, so that every ray of a burst from
    /// there starts at one node; outside, -1.
    /// </summary>
    private int PointNode(double x, double y)
    {
        if (x < mMinX - mEps || x > mMaxX + mEps || y < mMinY - mEps || y > mMaxY + mEps) return -1;
        int where = Locate(x, y);
        if (where < 0) return -1;
        if (where == 0) return BoundaryNode(x, y);
        for (int i = mN; i < mNodeCount; i++)
            if (mKind[i] == 2 && Dist2(mX[i], mY[i], x, y) <= mEps2) return i;
        return AddNode(x, y, 2, UvAt(x, y));
    }

    private int BoundaryNode(double x, double y)
    {
        // The nearest edge lies within the tolerance (the point is on the boundary), so it is in the point's row;
        // ascending order keeps the first of equally near edges, as the scan of every edge does.
        int edge = -1;
        if (mRowsOn)
        {
            int count = GatherEdges(y, y);
            double best = double.PositiveInfinity;
            for (int k = 0; k < count; k++)
            {
                int i = mCand[k];
                double d = EdgeDistance2(i, x, y);
                if (d < best)
                {
                    best = d;
                    edge = i;
                }
            }
            if (!(best <= mEps2)) edge = -1;
        }
        if (edge < 0)
        {
            edge = 0;
            double best = double.PositiveInfinity;
            for (int i = 0; i < mN; i++)
            {
                double d = EdgeDistance2(i, x, y);
                if (d < best)
                {
                    best = d;
                    edge = i;
                }
            }
        }
        int e2 = edge + 1 == mN ? 0 : edge + 1;
        double ex = mX[e2] - mX[edge], ey = mY[e2] - mY[edge], len2 = ex * ex + ey * ey;
        double s = len2 > 0 ? Math.Clamp(((x - mX[edge]) * ex + (y - mY[edge]) * ey) / len2, 0, 1) : 0;
        double px = mX[edge] + s * ex, py = mY[edge] + s * ey;
        if (Dist2(px, py, mX[edge], mY[edge]) <= mEps2) return edge;
        if (Dist2(px, py, mX[e2], mY[e2]) <= mEps2) return e2;
        return EdgeNode(edge, s, px, py);
    }

    private double EdgeDistance2(int i, double x, double y)
    {
        int i2 = i + 1 == mN ? 0 : i + 1;
        return PolygonMath.SegmentDistanceSquared(x, y, mX[i], mY[i], mX[i2], mY[i2]);
    }

    private int EdgeNode(int edge, double s, double x, double y)
    {
        for (int h = 0; h < mHitCount; h++)
        {
            int node = mHits[h].Node;
            if (mHits[h].Edge == edge && Dist2(mX[node], mY[node], x, y) <= mEps2) return node;
        }
        int e2 = edge + 1 == mN ? 0 : edge + 1;
        var uv = mHasUv ? Vector2.Lerp(mUv[edge], mUv[e2], (float)s) : Vector2.Zero;
        int id = AddNode(x, y, 1, uv);
        mEdgeOf[id] = edge;
        if (mHitCount == mHits.Length) Array.Resize(ref mHits, mHitCount * 2);
        mHits[mHitCount++] = new EdgeHit { Edge = edge, S = s, Node = id };
        return id;
    }

    private void MoveVertex(int i, double x, double y)
    {
        if (mRowsOn)
        {
            AddExtraEdge(i);
            AddExtraEdge(i == 0 ? mN - 1 : i - 1);
        }
        mMoved[i] = true;
        mX[i] = x;
        mY[i] = y;
        if (mHasUv && Math.Abs(mDet) >= 1e-30) mUv[i] = UvAt(x, y);
    }

    private int AddNode(double x, double y, byte kind, Vector2 uv)
    {
        EnsureNodes(mNodeCount + 1);
        int id = mNodeCount++;
        mX[id] = x;
        mY[id] = y;
        mKind[id] = kind;
        mEdgeOf[id] = -1;
        mUv[id] = uv;
        return id;
    }

    private void AddSegHit(double t, int node)
    {
        if (mSegHitCount == mSegHits.Length) Array.Resize(ref mSegHits, mSegHitCount * 2);
        mSegHits[mSegHitCount++] = new PathHit { T = t, Node = node };
    }

    private void PushPathNode(int node)
    {
        // A boundary node within the tolerance of the one before, on the same edge, is that node (a ray from a
        // point on the boundary meets that edge again right there). Across a narrow gap it is a crossing of its own.
        if (mPathNodeCount > 0 && node >= 0 && mPathNodes[mPathNodeCount - 1] is int last && last >= 0
            && (last == node || (OnOneEdge(last, node) && Dist2(mX[last], mY[last], mX[node], mY[node]) <= mEps2))) return;
        if (mPathNodeCount == mPathNodes.Length) Array.Resize(ref mPathNodes, mPathNodeCount * 2);
        mPathNodes[mPathNodeCount++] = node;
    }

    /// <summary>Both nodes lie on one edge of the polygon (a vertex lies on the two edges it joins).</summary>
    private bool OnOneEdge(int a, int b)
    {
        if (mKind[a] == 2 || mKind[b] == 2) return false;
        if (mKind[a] == 1 && mKind[b] == 1) return mEdgeOf[a] == mEdgeOf[b];
        if (mKind[a] == 1) (a, b) = (b, a);
        int v = mEdgeOf[a], prev = v == 0 ? mN - 1 : v - 1;
        return mKind[b] == 1 ? mEdgeOf[b] == v || mEdgeOf[b] == prev : mEdgeOf[b] == prev || mEdgeOf[b] == (v + 1 == mN ? 0 : v + 1);
    }

    private void AddChord(int u, int v)
    {
        for (int c = 0; c < mChordCount; c++)
            if ((mChordU[c] == u && mChordV[c] == v) || (mChordU[c] == v && mChordV[c] == u)) return;
        if (mChordCount == mChordU.Length)
        {
            Array.Resize(ref mChordU, mChordCount * 2);
            Array.Resize(ref mChordV, mChordCount * 2);
            Array.Resize(ref mChordAlive, mChordCount * 2);
        }
        mChordU[mChordCount] = u;
        mChordV[mChordCount] = v;
        mChordAlive[mChordCount] = true;
        mChordCount++;
    }

    private void AddHalfEdge(int from, int to, sbyte dir)
    {
        if (mHeCount == mHeFrom.Length)
        {
            int size = mHeCount * 2;
            Array.Resize(ref mHeFrom, size);
            Array.Resize(ref mHeTo, size);
            Array.Resize(ref mHeNext, size);
            Array.Resize(ref mHeDir, size);
            Array.Resize(ref mHeUsed, size);
        }
        int id = mHeCount++;
        mHeFrom[id] = from;
        mHeTo[id] = to;
        mHeDir[id] = dir;
        mHeNext[id] = mFirstOut[from];
        mFirstOut[from] = id;
    }

    private int Find(int i)
    {
        while (mParent[i] != i)
        {
            mParent[i] = mParent[mParent[i]];
            i = mParent[i];
        }
        return i;
    }

    private void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        if (a != b) mParent[a] = b;
    }

    private void FitUvMap()
    {
        if (!mHasUv) return;
        int i1 = 0, i2 = 0;
        double best = -1;
        for (int i = 1; i < mN; i++)
        {
            double d = Dist2(mX[0], mY[0], mX[i], mY[i]);
            if (d > best)
            {
                best = d;
                i1 = i;
            }
        }
        mE1x = mX[i1] - mX[0];
        mE1y = mY[i1] - mY[0];
        best = -1;
        for (int i = 1; i < mN; i++)
        {
            double c = Math.Abs(mE1x * (mY[i] - mY[0]) - mE1y * (mX[i] - mX[0]));
            if (c > best)
            {
                best = c;
                i2 = i;
            }
        }
        mE2x = mX[i2] - mX[0];
        mE2y = mY[i2] - mY[0];
        mDet = mE1x * mE2y - mE1y * mE2x;
        mUvOx = mX[0];
        mUvOy = mY[0];
        mUv0 = mUv[0];
        mUv1 = mUv[i1];
        mUv2 = mUv[i2];
    }

    /// <summary>UV of an inside point. Every cut keeps UV an affine function of position, so three vertices fix it.</summary>
    private Vector2 UvAt(double x, double y)
    {
        if (!mHasUv || Math.Abs(mDet) < 1e-30) return mHasUv ? mUv[0] : Vector2.Zero;
        double dx = x - mUvOx, dy = y - mUvOy;
        double l1 = (dx * mE2y - dy * mE2x) / mDet, l2 = (mE1x * dy - mE1y * dx) / mDet;
        return new Vector2(
            (float)(mUv0.X + l1 * (mUv1.X - mUv0.X) + l2 * (mUv2.X - mUv0.X)),
            (float)(mUv0.Y + l1 * (mUv1.Y - mUv0.Y) + l2 * (mUv2.Y - mUv0.Y)));
    }

    private double RingArea(int count)
    {
        double ox = mX[0], oy = mY[0], sum = 0;
        for (int i = 1; i + 1 < count; i++)
            sum += (mX[i] - ox) * (mY[i + 1] - oy) - (mY[i] - oy) * (mX[i + 1] - ox);
        return sum * 0.5;
    }

    private double RingPerimeter()
    {
        double sum = 0;
        for (int i = 0, j = mN - 1; i < mN; j = i++) sum += Math.Sqrt(Dist2(mX[j], mY[j], mX[i], mY[i]));
        return sum;
    }

    private void EnsureNodes(int size)
    {
        if (mX.Length >= size) return;
        int n = Math.Max(size, mX.Length * 2);
        Array.Resize(ref mX, n);
        Array.Resize(ref mY, n);
        Array.Resize(ref mUv, n);
        Array.Resize(ref mKind, n);
        Array.Resize(ref mEdgeOf, n);
        Array.Resize(ref mMoved, n);
    }

    private void EnsureNodeScratch(int size)
    {
        if (mDegree.Length >= size) return;
        int n = Math.Max(size, mDegree.Length * 2);
        mDegree = new int[n];
        mParent = new int[n];
        mRootHasBoundary = new bool[n];
        mFirstOut = new int[n];
        mStamp = new int[n];
        mPos = new int[n];
    }

    private static double Dist2(double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        return dx * dx + dy * dy;
    }
}
