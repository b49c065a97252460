namespace Quenmarrow.Leaderboard.Storage;

/// <summary>
/// The players of one board in rank order, in memory: each player's score by id, and an order-statistic treap over
/// (score, id) so that a rank and the players at given ranks are found in O(log n). The order is the Redis sorted
/// set's under ZREVRANK: higher scores first, and among equal scores the greater id by its UTF-8 bytes first.
/// Not thread-safe: the owner locks.
/// </summary>
// PERF: the nodes live in parallel arrays indexed by int, so a million players are a few arrays rather than a
// million objects for the collector to walk.
internal sealed class RankIndex
{
    const int Nil = 0;

    readonly Dictionary<string, long> mScoreOf = new(StringComparer.Ordinal);
    readonly Stack<int> mFree = new();
    long[] mScore = new long[16];
    string[] mId = new string[16];
    int[] mLeft = new int[16];
    int[] mRight = new int[16];
    int[] mSize = new int[16];
    uint[] mPriority = new uint[16];
    int mNext = 1;
    int mRoot = Nil;
    uint mSeed = 0x9E3779B9;

    public int Count => mScoreOf.Count;

    public bool TryGetScore(string id, out long score) => mScoreOf.TryGetValue(id, out score);

    /// <summary>Puts <paramref name="id"/> at <paramref name="score"/>, moving it if it was elsewhere.</summary>
    public void Set(string id, long score)
    {
        if (mScoreOf.TryGetValue(id, out long old))
        {
            if (old == score) return;
            mRoot = Remove(mRoot, old, id);
        }
        mScoreOf[id] = score;
        int node = NewNode(score, id);
        Split(mRoot, score, id, out int before, out int after);
        mRoot = Merge(Merge(before, node), after);
    }

    /// <summary>How many players rank above the player with <paramref name="score"/> and <paramref name="id"/>
    /// (0 for the best).</summary>
    public int CountBefore(long score, string id)
    {
        int count = 0;
        int n = mRoot;
        while (n != Nil)
        {
            if (Before(mScore[n], mId[n], score, id))
            {
                count += mSize[mLeft[n]] + 1;
                n = mRight[n];
            }
            else
            {
                n = mLeft[n];
            }
        }
        return count;
    }

    /// <summary>The player at 0-based position <paramref name="position"/> in rank order.</summary>
    public (string Id, long Score) At(int position)
    {
        if ((uint)position >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(position));
        int n = mRoot;
        while (true)
        {
            int left = mSize[mLeft[n]];
            if (position < left)
            {
                n = mLeft[n];
            }
            else if (position == left)
            {
                return (mId[n], mScore[n]);
            }
            else
            {
                position -= left + 1;
                n = mRight[n];
            }
        }
    }

    /// <summary>Whether (scoreA, idA) ranks strictly above (scoreB, idB).</summary>
    public static bool Before(long scoreA, string idA, long scoreB, string idB) =>
        scoreA > scoreB || (scoreA == scoreB && CompareUtf8(idA, idB) > 0);

    /// <summary>Compares two strings as their UTF-8 bytes compare (code point order), without encoding them:
    /// UTF-16 order differs only where a surrogate meets a code unit from U+E000 up, so those are shifted.</summary>
    public static int CompareUtf8(string a, string b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            char x = a[i], y = b[i];
            if (x == y) continue;
            return Fix(x) - Fix(y);
        }
        return a.Length - b.Length;

        static int Fix(char c) => c >= '\uE000' ? c - 0x800 : c >= '\uD800' ? c + 0x2000 : c;
    }

    int NewNode(long score, string id)
    {
        int n;
        if (mFree.Count > 0)
        {
            n = mFree.Pop();
        }
        else
        {
            if (mNext == mScore.Length) Grow();
            n = mNext++;
        }
        mScore[n] = score;
        mId[n] = id;
        mLeft[n] = Nil;
        mRight[n] = Nil;
        mSize[n] = 1;
        // xorshift: the priorities only need to look random to keep the tree shallow.
        mSeed ^= mSeed << 13;
        mSeed ^= mSeed >> 17;
        mSeed ^= mSeed << 5;
        mPriority[n] = mSeed;
        return n;
    }

    void Grow()
    {
        int size = mScore.Length * 2;
        Array.Resize(ref mScore, size);
        Array.Resize(ref mId, size);
        Array.Resize(ref mLeft, size);
        Array.Resize(ref mRight, size);
        Array.Resize(ref mSize, size);
        Array.Resize(ref mPriority, size);
    }

    void Update(int n) => mSize[n] = mSize[mLeft[n]] + mSize[mRight[n]] + 1;

    /// <summary>Splits <paramref name="n"/> into the nodes ranked before (score, id) and the rest.</summary>
    void Split(int n, long score, string id, out int before, out int rest)
    {
        if (n == Nil)
        {
            before = rest = Nil;
            return;
        }
        if (Before(mScore[n], mId[n], score, id))
        {
            Split(mRight[n], score, id, out int l, out rest);
            mRight[n] = l;
            Update(n);
            before = n;
        }
        else
        {
            Split(mLeft[n], score, id, out before, out int r);
            mLeft[n] = r;
            Update(n);
            rest = n;
        }
    }

    int Merge(int a, int b)
    {
        if (a == Nil) return b;
        if (b == Nil) return a;
        if (mPriority[a] > mPriority[b])
        {
            mRight[a] = Merge(mRight[a], b);
            Update(a);
            return a;
        }
        mLeft[b] = Merge(a, mLeft[b]);
        Update(b);
        return b;
    }

    int Remove(int n, long score, string id)
    {
        if (n == Nil) return Nil;
        if (mScore[n] == score && string.Equals(mId[n], id, StringComparison.Ordinal))
        {
            int merged = Merge(mLeft[n], mRight[n]);
            mId[n] = null!;
            mFree.Push(n);
            return merged;
        }
        if (Before(mScore[n], mId[n], score, id)) mRight[n] = Remove(mRight[n], score, id);
        else mLeft[n] = Remove(mLeft[n], score, id);
        Update(n);
        return n;
    }
}
