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
internal sealed partial class SliceGraph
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
        if (segments >= 3 && n >= 24 && !ScanEveryEdge) BuildRows();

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
