using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>
/// PERF: keeps the parts of a canvas that look the same frame after frame in layers of the back end (see
/// <see cref="ILayeredGraphics"/>). A canvas first records its frame (<see cref="UiDrawRecorder"/>), noting where each
/// rectangle's subtree starts and ends in the calls. Walking the tree, a subtree whose calls hash the same as its layer
/// is put back from the layer in one quad; one that drew the same for <see cref="StableFrames"/> frames running is
/// drawn into a new layer; any other is drawn as it is and its children are asked the same. Nothing is ever marked
/// dirty by hand: a number, a tint, a bar's fill, a move or a fade changes the calls, and that alone sends a subtree
/// back to being drawn live until it is still again.
/// </summary>
internal sealed class UiLayerCache
{
    /// <summary>Frames a subtree must draw the same before it goes into a layer.</summary>
    public const int StableFrames = 3;

    /// <summary>Draws a layer may go unused before it is freed (a closed popup, a look that did not come back).</summary>
    public const int KeepUnusedFrames = 90;

    /// <summary>Most pixels all layers of one canvas may hold together, in screens of the picture.</summary>
    public const long MaxScreens = 3;

    /// <summary>Where a rectangle's subtree lies in the recorded calls.</summary>
    internal struct Span
    {
        public RectTransform Rect;
        public int Start, End, NextSpan;
        public RectF Clip;
        public bool Clipped;
    }

    private sealed class Node
    {
        public ulong Hash;
        public int SeenAt = -1;
        public int Stable;
        public object? Layer;
        public ulong LayerHash;
        public long LayerPixels;
        public int UsedAt;
    }

    private readonly Dictionary<RectTransform, Node> mNodes = new();
    private readonly List<RectTransform> mGone = new();
    private ILayeredGraphics? mOwner;
    private int mFrame;
    private long mPixels;
    private long mMaxPixels;

    /// <summary>Layers filled and layers put back over the cache's life (for tests and the frame counters).</summary>
    public long Filled { get; private set; }
    public long Reused { get; private set; }

    public int LayerCount { get; private set; }

    public readonly List<Span> Spans = new(256);

    /// <summary>Plays the recorded frame to <paramref name="g"/>, through layers where the subtree is still.</summary>
    public void Play(ILayeredGraphics g, UiDrawRecorder calls, Vector2 screen)
    {
        mMaxPixels = MaxScreens * (long)MathF.Max(1f, screen.X) * (long)MathF.Max(1f, screen.Y);
        if (!ReferenceEquals(g, mOwner))
        {
            // Layers belong to one back end.
            Release();
            mOwner = g;
        }
        mFrame++;
        int cursor = 0;
        int i = 0;
        while (i < Spans.Count) i = PlaySpan(g, calls, i, ref cursor);
        calls.Play(g, cursor, calls.Count);
        if ((mFrame & 31) == 0) Sweep();
    }

    private int PlaySpan(ILayeredGraphics g, UiDrawRecorder calls, int i, ref int cursor)
    {
        var s = Spans[i];
        calls.Play(g, cursor, s.Start);
        cursor = s.Start;
        int n = s.End - s.Start;
        // A single plain call is no cheaper from a layer than drawn.
        if (n >= 2 || (n == 1 && calls.HasText(s.Start, s.End)))
        {
            if (!mNodes.TryGetValue(s.Rect, out var node))
            {
                node = new Node();
                mNodes[s.Rect] = node;
            }
            ulong h = calls.RangeHash(s.Start, s.End);
            if (s.Clipped) h = (h ^ Hash(s.Clip)) * 0x100000001B3UL;
            node.Stable = node.Hash == h && node.SeenAt == mFrame - 1 ? node.Stable + 1 : 0;
            node.Hash = h;
            node.SeenAt = mFrame;
            if (node.Layer is not null && node.LayerHash == h)
            {
                node.UsedAt = mFrame;
                g.DrawLayer(node.Layer);
                Reused++;
                cursor = s.End;
                return s.NextSpan;
            }
            if (node.Stable >= StableFrames && Fill(g, calls, s, node, h))
            {
                cursor = s.End;
                return s.NextSpan;
            }
        }
        int j = i + 1;
        while (j < s.NextSpan) j = PlaySpan(g, calls, j, ref cursor);
        calls.Play(g, cursor, s.End);
        cursor = s.End;
        return s.NextSpan;
    }

    private bool Fill(ILayeredGraphics g, UiDrawRecorder calls, in Span s, Node node, ulong hash)
    {
        RectF? clip = s.Clipped ? s.Clip : null;
        g.BeginMeasure(clip);
        calls.Play(g, s.Start, s.End);
        var area = g.EndMeasure();
        if (area.Width <= 0 || area.Height <= 0)
        {
            // Draws nothing that shows (all clipped away): nothing to keep, nothing to draw.
            return true;
        }
        long pixels = (long)area.Width * (long)area.Height;
        if (mPixels - node.LayerPixels + pixels > mMaxPixels) return false;
        var layer = g.BeginLayer(area, clip, node.Layer);
        if (layer is null)
        {
            if (node.Layer is not null) Forget(node);
            return false;
        }
        calls.Play(g, s.Start, s.End);
        g.EndLayer();
        if (node.Layer is null) LayerCount++;
        mPixels += pixels - node.LayerPixels;
        node.Layer = layer;
        node.LayerHash = hash;
        node.LayerPixels = pixels;
        node.UsedAt = mFrame;
        Filled++;
        g.DrawLayer(layer);
        return true;
    }

    private static ulong Hash(RectF r) =>
        ((ulong)BitConverter.SingleToUInt32Bits(r.X) << 32 | BitConverter.SingleToUInt32Bits(r.Y))
        ^ (((ulong)BitConverter.SingleToUInt32Bits(r.Width) << 32 | BitConverter.SingleToUInt32Bits(r.Height)) * 0x9E3779B97F4A7C15UL);

    private void Forget(Node node)
    {
        if (node.Layer is null) return;
        mOwner?.ReleaseLayer(node.Layer);
        node.Layer = null;
        mPixels -= node.LayerPixels;
        node.LayerPixels = 0;
        LayerCount--;
    }

    /// <summary>Frees layers that went unused, and forgets rectangles no longer drawn (destroyed or hidden).</summary>
    private void Sweep()
    {
        mGone.Clear();
        foreach (var (rect, node) in mNodes)
        {
            if (node.Layer is not null && mFrame - node.UsedAt > KeepUnusedFrames) Forget(node);
            if (node.Layer is null && mFrame - node.SeenAt > KeepUnusedFrames) mGone.Add(rect);
        }
        foreach (var rect in mGone) mNodes.Remove(rect);
        mGone.Clear();
    }

    /// <summary>Frees every layer (the canvas goes, or stops drawing through layers).</summary>
    public void Release()
    {
        foreach (var node in mNodes.Values) Forget(node);
        mNodes.Clear();
        mPixels = 0;
        LayerCount = 0;
    }
}
