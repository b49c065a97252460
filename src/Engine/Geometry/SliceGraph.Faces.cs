using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>The cut graph's faces: half-edges traced by the sharpest left turn, cleaned and emitted as pieces.</summary>
internal sealed partial class SliceGraph
{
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
}
