/*
 * Turns IGraphics calls into entries in reusable arrays, so that they can be hashed, inspected and
 * replayed later. Begin empties the list and sets the back end; each drawing method then opens an
 * entry with Add, fills in its fields and closes it with Commit, which hashes the entry and
 * advances Count. Mesh points and indices are copied into shared arrays, and the entry keeps only
 * their position there. RangeHash, HasText and Play work on half-open runs of call indices, while
 * LargestOpaque walks the whole list.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quenmarrow.Engine.UI;

/// <summary>
/// What a canvas draws in a frame, kept as a list of calls instead of drawn at once, each with a hash of everything
/// that decides its pixels. Any run of calls has a hash of its own (see <see cref="RangeHash"/>), so a subtree that
/// draws exactly what it drew last frame is known without comparing the calls one by one. The calls are then played
/// to the back end, or into a layer.
/// </summary>
internal sealed class UiDrawRecorder : IGraphics
{
    private enum Op : byte
    {
        Sprite,
        SpriteRect,
        SpriteRectGrey,
        Mesh,
        Fill,
        Rounded,
        Stroke,
        Circle,
        Line,
        Text,
        Blend,
        PushClip,
        PopClip,
    }

    /// <summary>
    /// One layout serves every operation, so the meaning of A to F depends on Op: a rectangle puts
    /// x, y, width and height in A to D, a circle its centre in A and B and its radius in C, a line
    /// its two ends in A to D. The recording method and its case in Play must agree on this. A
    /// field added here must also go into Commit, or calls that differ only in it would hash alike.
    /// </summary>
    private struct Call
    {
        public Op Op;
        public byte Flags;
        public Color Color;
        public float A, B, C, D, E, F;
        public Matrix3x2 M;
        public object? Ref;
        /// <summary>
        /// Slices of mPoints and mIndices, set only for meshes; elsewhere they stay zero, so the
        /// loops in Commit do nothing.
        /// </summary>
        public int Start, Count, IndexStart, IndexCount;
    }

    private const ulong Prime = 0x100000001B3UL;
    /// <summary>
    /// Odd, so multiplying by it modulo 2^64 loses nothing of the older calls in the running hash.
    /// </summary>
    private const ulong Roll = 0x9E3779B97F4A7C15UL;

    private Call[] mCalls = new Call[256];
    /// <summary>
    /// Entry i is the running hash of the first i calls, which is why this is one longer than
    /// mCalls; entry 0 is never written and stays 0.
    /// </summary>
    private ulong[] mPrefix = new ulong[257];
    /// <summary>
    /// Entry i is Roll to the power i, wrapped to 64 bits.
    /// </summary>
    private ulong[] mPowers = [1UL];
    private Vector2[] mPoints = new Vector2[64];
    private int[] mIndices = new int[64];
    private int mPointCount, mIndexCount;

    /// <summary>The back end measured against (text widths) and played to.</summary>
    public IGraphics Target { get; private set; } = null!;

    /// <summary>
    /// The number of closed calls, and also the index of the slot an open call is written to.
    /// </summary>
    public int Count { get; private set; }

    public void Begin(IGraphics target)
    {
        Target = target;
        Count = 0;
        // The point and index stores are rewound here and not in Clear, so each new recording has
        // to start with Begin.
        mPointCount = 0;
        mIndexCount = 0;
    }

    /// <summary>A hash of calls [start, end): equal runs give equal hashes, wherever they stand in the list.</summary>
    public ulong RangeHash(int start, int end)
    {
        int n = end - start;
        if (n <= 0) return 0;
        if (mPowers.Length <= n) GrowPowers(n);
        // The prefix at end still contains the calls before start, each multiplied by Roll n more
        // times, so subtracting the scaled prefix leaves the run alone. With call hashes h0, h1,
        // h2 and the run [1, 3): (h0*Roll^2 + h1*Roll + h2) - h0*Roll^2 = h1*Roll + h2. This
        // relies on arithmetic that wraps on overflow.
        return (mPrefix[end] - mPrefix[start] * mPowers[n]) ^ (ulong)n;
    }

    /// <summary>True when a call in [start, end) draws text.</summary>
    public bool HasText(int start, int end)
    {
        for (int i = start; i < end; i++)
            if (mCalls[i].Op == Op.Text) return true;
        return false;
    }

    private void GrowPowers(int n)
    {
        int old = mPowers.Length;
        // RangeHash reads index n, so at least n + 1 entries are needed: from the first length of
        // 1, n = 5 gives 6 entries, and n = 6 then gives 12.
        Array.Resize(ref mPowers, Math.Max(n + 1, old * 2));
        for (int i = old; i < mPowers.Length; i++) mPowers[i] = mPowers[i - 1] * Roll;
    }

    /// <summary>
    /// Opens the slot at Count without counting it yet. The reference points into mCalls, so it
    /// must be filled in before the next Add, which may replace the array.
    /// </summary>
    private ref Call Add(Op op)
    {
        if (Count == mCalls.Length)
        {
            Array.Resize(ref mCalls, Count * 2);
            Array.Resize(ref mPrefix, Count * 2 + 1);
        }
        ref var c = ref mCalls[Count];
        // The slot may hold a call from an earlier frame. Commit hashes unused fields too, so
        // leftovers would make equal calls hash differently.
        c = default;
        c.Op = op;
        return ref c;
    }

    /// <summary>Closes the call just filled in: its hash joins the running one.</summary>
    private void Commit()
    {
        ref var c = ref mCalls[Count];
        ulong h = 0xCBF29CE484222325UL;
        // The operation is part of the hash, so a sprite drawn in colour and the same one drawn in
        // grey differ.
        h = Mix(h, (uint)c.Op | (uint)c.Flags << 8);
        h = Mix(h, (uint)c.Color.R | (uint)c.Color.G << 8 | (uint)c.Color.B << 16 | (uint)c.Color.A << 24);
        h = Mix(h, c.A);
        h = Mix(h, c.B);
        h = Mix(h, c.C);
        h = Mix(h, c.D);
        h = Mix(h, c.E);
        h = Mix(h, c.F);
        // Only these two operations set M.
        if (c.Op is Op.Sprite or Op.Mesh)
        {
            h = Mix(h, c.M.M11);
            h = Mix(h, c.M.M12);
            h = Mix(h, c.M.M21);
            h = Mix(h, c.M.M22);
            h = Mix(h, c.M.M31);
            h = Mix(h, c.M.M32);
        }
        // Pictures count by identity, text by its characters.
        if (c.Ref is string s) h = Mix(h, (uint)s.GetHashCode() ^ (uint)s.Length << 20);
        else if (c.Ref is not null) h = Mix(h, (uint)RuntimeHelpers.GetHashCode(c.Ref));
        // The values are hashed and the start offset is not, so the same mesh hashes alike
        // wherever its points were stored.
        for (int i = 0; i < c.Count; i++)
        {
            h = Mix(h, mPoints[c.Start + i].X);
            h = Mix(h, mPoints[c.Start + i].Y);
        }
        for (int i = 0; i < c.IndexCount; i++) h = Mix(h, (uint)mIndices[c.IndexStart + i]);
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 32;
        // Multiplying the older hash before adding makes the order of calls count.
        mPrefix[Count + 1] = mPrefix[Count] * Roll + h;
        Count++;
    }

    /// <summary>
    /// Hashes the exact bits with no tolerance, so even 0 and -0 count as different.
    /// </summary>
    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, uint v) => (h ^ v) * Prime;

    /// <summary>
    /// Copies the points, so the caller's span need not outlive the call, and returns the index of
    /// the first one.
    /// </summary>
    private int AddPoints(ReadOnlySpan<Vector2> points)
    {
        int start = mPointCount;
        if (mPointCount + points.Length > mPoints.Length) Array.Resize(ref mPoints, Math.Max(mPoints.Length * 2, mPointCount + points.Length));
        points.CopyTo(mPoints.AsSpan(mPointCount));
        mPointCount += points.Length;
        return start;
    }

    // ---- recording ----

    public void DrawSprite(Sprite sprite, in Matrix3x2 toScreen, Color tint, bool flipX = false, bool flipY = false)
    {
        ref var c = ref Add(Op.Sprite);
        c.Ref = sprite;
        c.M = toScreen;
        c.Color = tint;
        // Bit 0 is flipX and bit 1 is flipY, so both together give 3; Play tests the same bits.
        c.Flags = (byte)((flipX ? 1 : 0) | (flipY ? 2 : 0));
        Commit();
    }

    public void DrawSpriteRect(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f) => SpriteRect(Op.SpriteRect, sprite, screenRect, tint, rotationDegrees);

    public void DrawSpriteRectGrey(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f) => SpriteRect(Op.SpriteRectGrey, sprite, screenRect, tint, rotationDegrees);

    private void SpriteRect(Op op, Sprite sprite, RectF r, Color tint, float rotation)
    {
        ref var c = ref Add(op);
        c.Ref = sprite;
        Put(ref c, r);
        c.Color = tint;
        c.E = rotation;
        Commit();
    }

    private static void Put(ref Call c, RectF r)
    {
        c.A = r.X;
        c.B = r.Y;
        c.C = r.Width;
        c.D = r.Height;
    }

    public void DrawMesh(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, in Matrix3x2 toScreen, Color tint)
    {
        // Positions and uvs lie one after the other in mPoints. With 4 of each, Count is 8 and A
        // is 4, and Play splits the slice again at A.
        int start = AddPoints(positions);
        AddPoints(uvs);
        int indexStart = mIndexCount;
        if (mIndexCount + indices.Length > mIndices.Length) Array.Resize(ref mIndices, Math.Max(mIndices.Length * 2, mIndexCount + indices.Length));
        // Indices are stored unchanged, relative to the mesh's own first position, because Play
        // hands over a slice that begins there.
        indices.CopyTo(mIndices.AsSpan(mIndexCount));
        mIndexCount += indices.Length;
        ref var c = ref Add(Op.Mesh);
        c.Ref = texture;
        c.M = toScreen;
        c.Color = tint;
        c.Start = start;
        c.Count = positions.Length + uvs.Length;
        c.A = positions.Length;
        c.IndexStart = indexStart;
        c.IndexCount = indices.Length;
        Commit();
    }

    public void FillRect(RectF screenRect, Color color)
    {
        ref var c = ref Add(Op.Fill);
        Put(ref c, screenRect);
        c.Color = color;
        Commit();
    }

    public void FillRoundedRect(RectF screenRect, float radiusPx, Color color)
    {
        ref var c = ref Add(Op.Rounded);
        Put(ref c, screenRect);
        c.E = radiusPx;
        c.Color = color;
        Commit();
    }

    public void StrokeRoundedRect(RectF screenRect, float radiusPx, float thicknessPx, Color color)
    {
        ref var c = ref Add(Op.Stroke);
        Put(ref c, screenRect);
        c.E = radiusPx;
        c.F = thicknessPx;
        c.Color = color;
        Commit();
    }

    public void FillCircle(Vector2 center, float radiusPx, Color color)
    {
        ref var c = ref Add(Op.Circle);
        c.A = center.X;
        c.B = center.Y;
        c.C = radiusPx;
        c.Color = color;
        Commit();
    }

    public void DrawLine(Vector2 a, Vector2 b, float thicknessPx, Color color)
    {
        ref var c = ref Add(Op.Line);
        c.A = a.X;
        c.B = a.Y;
        c.C = b.X;
        c.D = b.Y;
        c.E = thicknessPx;
        c.Color = color;
        Commit();
    }

    public void DrawText(string text, Vector2 anchor, float sizePx, Color color, TextAlign align = TextAlign.Left, float rotationDegrees = 0f, float spacing = 0f)
    {
        ref var c = ref Add(Op.Text);
        c.Ref = text;
        c.A = anchor.X;
        c.B = anchor.Y;
        c.C = sizePx;
        c.D = rotationDegrees;
        c.E = spacing;
        c.Flags = (byte)align;
        c.Color = color;
        Commit();
    }

    /// <summary>
    /// Answered at once and not recorded, so Begin must have set Target first.
    /// </summary>
    public Vector2 MeasureText(string text, float sizePx, float spacing = 0f) => Target.MeasureText(text, sizePx, spacing);

    /// <summary>
    /// Recorded in sequence with the drawing. A run that starts after this call does not carry the
    /// mode with it, and the same goes for clips.
    /// </summary>
    public void SetBlend(BlendMode mode)
    {
        ref var c = ref Add(Op.Blend);
        c.Flags = (byte)mode;
        Commit();
    }

    public void PushClip(RectF screenRect)
    {
        ref var c = ref Add(Op.PushClip);
        Put(ref c, screenRect);
        Commit();
    }

    public void PopClip()
    {
        Add(Op.PopClip);
        Commit();
    }

    // ---- playing ----

    /// <summary>Draws calls [start, end) on <paramref name="g"/>.</summary>
    public void Play(IGraphics g, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            ref var c = ref mCalls[i];
            // Meaningful only for the operations that stored a rectangle through Put; the others
            // read A to F themselves.
            var r = new RectF(c.A, c.B, c.C, c.D);
            switch (c.Op)
            {
                case Op.Sprite:
                    g.DrawSprite((Sprite)c.Ref!, c.M, c.Color, (c.Flags & 1) != 0, (c.Flags & 2) != 0);
                    break;
                case Op.SpriteRect:
                    g.DrawSpriteRect((Sprite)c.Ref!, r, c.Color, c.E);
                    break;
                case Op.SpriteRectGrey:
                    g.DrawSpriteRectGrey((Sprite)c.Ref!, r, c.Color, c.E);
                    break;
                case Op.Mesh:
                    int positions = (int)c.A;
                    g.DrawMesh((Texture?)c.Ref, mPoints.AsSpan(c.Start, positions), mPoints.AsSpan(c.Start + positions, c.Count - positions),
                        mIndices.AsSpan(c.IndexStart, c.IndexCount), c.M, c.Color);
                    break;
                case Op.Fill:
                    g.FillRect(r, c.Color);
                    break;
                case Op.Rounded:
                    g.FillRoundedRect(r, c.E, c.Color);
                    break;
                case Op.Stroke:
                    g.StrokeRoundedRect(r, c.E, c.F, c.Color);
                    break;
                case Op.Circle:
                    g.FillCircle(new Vector2(c.A, c.B), c.C, c.Color);
                    break;
                case Op.Line:
                    g.DrawLine(new Vector2(c.A, c.B), new Vector2(c.C, c.D), c.E, c.Color);
                    break;
                case Op.Text:
                    g.DrawText((string)c.Ref!, new Vector2(c.A, c.B), c.C, c.Color, (TextAlign)c.Flags, c.D, c.E);
                    break;
                case Op.Blend:
                    g.SetBlend((BlendMode)c.Flags);
                    break;
                case Op.PushClip:
                    g.PushClip(r);
                    break;
                case Op.PopClip:
                    g.PopClip();
                    break;
            }
        }
    }

    /// <summary>
    /// The largest rectangle one recorded call paints with opaque colour (a plain fill, or the middle of a rounded one,
    /// at full alpha with alpha blending), within the clip it was drawn under; empty when none.
    /// </summary>
    public RectF LargestOpaque()
    {
        RectF best = default;
        // Recording is taken to start in alpha mode, with no clip.
        var blend = BlendMode.Alpha;
        Span<RectF> clips = stackalloc RectF[16];
        int depth = 0;
        bool deep = false;
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref mCalls[i];
            switch (c.Op)
            {
                case Op.Blend:
                    blend = (BlendMode)c.Flags;
                    continue;
                case Op.PushClip:
                    var r = new RectF(c.A, c.B, c.C, c.D);
                    // Each stored clip is already cut by those around it, so the top one alone is
                    // the effective clip.
                    if (depth > 0) r = clips[depth - 1].Intersect(r);
                    if (depth == clips.Length) deep = true;
                    else clips[depth] = r;
                    depth++;
                    continue;
                case Op.PopClip:
                    if (depth > 0) depth--;
                    continue;
                case Op.Fill or Op.Rounded:
                    break;
                // Here continue moves on to the next call; only the two fills leave the switch and
                // reach the test below.
                default:
                    continue;
            }
            if (c.Color.A != 255 || blend != BlendMode.Alpha || deep || c.C <= 0 || c.D <= 0) continue;
            var rect = new RectF(c.A, c.B, c.C, c.D);
            if (c.Op == Op.Rounded)
            {
                // The corners and the soft rim are not opaque; the middle, inside the radius all round, is.
                float rad = MathF.Min(c.E, MathF.Min(c.C, c.D) / 2f);
                // The radius is capped at half the shorter side. A 100x60 panel with radius 28
                // leaves 44x4; with radius 40 it is capped to 30 and leaves 40x0, which has no
                // area and cannot win. Up to half a pixel the corner is ignored.
                if (rad > 0.5f) rect = new RectF(c.A + rad, c.B + rad, c.C - 2f * rad, c.D - 2f * rad);
            }
            if (depth > 0) rect = clips[depth - 1].Intersect(rect);
            // Calls are compared singly, so adjoining fills are not joined; of equal areas the
            // first stays.
            if (rect.Width * rect.Height > best.Width * best.Height) best = rect;
        }
        return best.Width > 0 && best.Height > 0 ? best : default;
    }

    /// <summary>Lets go of the pictures and texts of the last frame.</summary>
    public void Clear()
    {
        // Walks only up to Count, so this has to run before the next Begin, which sets Count to
        // zero. The arrays themselves are kept for reuse.
        for (int i = 0; i < Count; i++) mCalls[i].Ref = null;
        Count = 0;
    }
}
