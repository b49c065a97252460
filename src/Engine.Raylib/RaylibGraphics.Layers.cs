using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Layers: offscreen pictures the interface keeps what it draws the same every frame in, each put back in one quad.
/// A layer is drawn with its alpha premultiplied (see <see cref="ApplyBlend"/>) and put back with premultiplied
/// blending at whole pixels with no filtering, so its pixels land exactly where the calls would have drawn them.
/// </summary>
public sealed unsafe partial class RaylibGraphics : ILayeredGraphics
{
    private sealed class Layer
    {
        public RenderTexture2D Target;
        public RectF Area;
    }

    private readonly HashSet<Layer> mLayers = new();
    private bool[] mLayerTexture = new bool[64];
    private bool mComposite;
    private bool mInLayer;

    // Measuring: what the calls would cover, in picture pixels.
    private bool mMeasuring;
    private float mMinX, mMinY, mMaxX, mMaxY;

    // The screen's state while a layer is drawn or calls are measured.
    private readonly List<RectF> mSavedClips = new(8);
    private RectF mSavedArea;
    private int mSavedOffsetX, mSavedOffsetY;
    private BlendMode mSavedBlend;

    /// <summary>Layers held now.</summary>
    public int LayerCount => mLayers.Count;

    /// <summary>Layers filled so far.</summary>
    public long LayersFilled { get; private set; }

    // Layers held, summed over the frames begun (for their average).
    private long mLayersHeldSum;

    /// <summary>Average layers held a frame so far.</summary>
    public double LayersHeld => mFrames == 0 ? 0 : mLayersHeldSum / (double)mFrames;

    private void SaveClips()
    {
        mSavedClips.Clear();
        // A stack enumerates from its top; kept bottom first so it can be pushed back in order.
        foreach (var c in mClips) mSavedClips.Insert(0, c);
        mSavedBlend = mBlend;
    }

    private void RestoreClips()
    {
        mClips.Clear();
        foreach (var c in mSavedClips) mClips.Push(c);
        mSavedClips.Clear();
        mBlend = mSavedBlend;
    }

    public void BeginMeasure(RectF? clip)
    {
        if (mMeasuring || mInLayer) throw new InvalidOperationException("Measuring is already under way.");
        SaveClips();
        mClips.Clear();
        mMeasuring = true;
        if (clip is { } c) mClips.Push(mDrawArea.Intersect(c));
        mMinX = mMinY = float.MaxValue;
        mMaxX = mMaxY = float.MinValue;
    }

    public RectF EndMeasure()
    {
        if (!mMeasuring) return default;
        mMeasuring = false;
        RestoreClips();
        if (mMinX >= mMaxX || mMinY >= mMaxY) return default;
        float x0 = MathF.Floor(mMinX), y0 = MathF.Floor(mMinY);
        return new RectF(x0, y0, MathF.Ceiling(mMaxX) - x0, MathF.Ceiling(mMaxY) - y0);
    }

    /// <summary>Adds a box of picture pixels to what is measured, as far as the clip in effect lets it show.</summary>
    private void Measure(float x0, float y0, float x1, float y1)
    {
        var c = mClips.Count > 0 ? mClips.Peek() : mDrawArea;
        x0 = MathF.Max(x0, c.X);
        y0 = MathF.Max(y0, c.Y);
        x1 = MathF.Min(x1, c.XMax);
        y1 = MathF.Min(y1, c.YMax);
        if (!(x0 < x1 && y0 < y1)) return;
        mMinX = MathF.Min(mMinX, x0);
        mMinY = MathF.Min(mMinY, y0);
        mMaxX = MathF.Max(mMaxX, x1);
        mMaxY = MathF.Max(mMaxY, y1);
    }

    /// <summary>The box (x0, y0, x1, y1) of a mesh's triangles on screen.</summary>
    private static Vector4 MeshBox(ReadOnlySpan<Vector2> positions, ReadOnlySpan<int> indices, in Matrix3x2 toScreen)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length) continue;
            var p = Vector2.Transform(positions[i], toScreen);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new Vector4(x0, y0, x1, y1);
    }

    public object? BeginLayer(RectF area, RectF? clip, object? reuse)
    {
        if (mMeasuring || mInLayer) throw new InvalidOperationException("A layer is already being drawn.");
        int w = (int)MathF.Ceiling(area.Width), h = (int)MathF.Ceiling(area.Height);
        if (w <= 0 || h <= 0) return null;
        var layer = reuse as Layer;
        if (layer is not null && (layer.Target.Texture.Width < w || layer.Target.Texture.Height < h || !mLayers.Contains(layer)))
        {
            ReleaseLayer(layer);
            layer = null;
        }
        SetOpaque(false);
        Rlgl.DrawRenderBatchActive();
        mFlushes++;
        if (layer is null)
        {
            // A little room to grow: a number that gains a digit keeps its layer.
            var target = RL.LoadRenderTexture(w + 16, h + 8);
            if (target.Id == 0 || target.Texture.Id == 0)
            {
                if (target.Id != 0) RL.UnloadRenderTexture(target);
                return null;
            }
            uint id = target.Texture.Id;
            if (id >= mLayerTexture.Length) Array.Resize(ref mLayerTexture, (int)Math.Max(id + 1, (uint)mLayerTexture.Length * 2));
            mLayerTexture[id] = true;
            if (id < mOpaqueTexture.Length) mOpaqueTexture[id] = false;
            layer = new Layer { Target = target };
            mLayers.Add(layer);
        }
        layer.Area = new RectF(area.X, area.Y, w, h);
        LayersFilled++;

        SaveClips();
        mSavedArea = mDrawArea;
        mSavedOffsetX = mOffsetX;
        mSavedOffsetY = mOffsetY;
        RL.EndScissorMode();
        // The frame's placing of the picture (see BeginFrame) goes while the layer is drawn.
        Rlgl.PopMatrix();
        RL.BeginTextureMode(layer.Target);
        RL.ClearBackground(new RColor(0, 0, 0, 0));
        mInLayer = true;
        mBound = uint.MaxValue;
        // Picture pixels land at the same place, less the layer's corner.
        mOffsetX = -(int)area.X;
        mOffsetY = -(int)area.Y;
        Rlgl.PushMatrix();
        Rlgl.Translatef(mOffsetX, mOffsetY, 0);
        mDrawArea = layer.Area;
        mClips.Clear();
        mBlend = mSavedBlend;
        ApplyBlend();
        if (clip is { } c) mClips.Push(mDrawArea.Intersect(c));
        ApplyClip(mClips.Count > 0 ? mClips.Peek() : mDrawArea);
        return layer;
    }

    public void EndLayer()
    {
        if (!mInLayer) return;
        SetOpaque(false);
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
        Rlgl.PopMatrix();
        // Back to the window: raylib sets the window's viewport and projection again.
        RL.EndTextureMode();
        mInLayer = false;
        mBound = uint.MaxValue;
        mOffsetX = mSavedOffsetX;
        mOffsetY = mSavedOffsetY;
        mDrawArea = mSavedArea;
        Rlgl.PushMatrix();
        Rlgl.Translatef(mOffsetX, mOffsetY, 0);
        RestoreClips();
        ApplyBlend();
        ApplyClip(mClips.Count > 0 ? mClips.Peek() : mDrawArea);
    }

    public void DrawLayer(object layer)
    {
        if (layer is not Layer l || !mLayers.Contains(l)) return;
        var a = l.Area;
        if (mMeasuring)
        {
            Measure(a.X, a.Y, a.XMax, a.YMax);
            return;
        }
        float tw = l.Target.Texture.Width, th = l.Target.Texture.Height;
        // A render target reads upside down: the layer's top row is the texture's last.
        float u1 = a.Width / tw, v0 = 1f, v1 = 1f - a.Height / th;
        Quad(l.Target.Texture.Id, new(a.X, a.Y), new(0, v0), new(a.X, a.YMax), new(0, v1), new(a.XMax, a.YMax), new(u1, v1), new(a.XMax, a.Y), new(u1, v0), Color.White);
    }

    public void ReleaseLayer(object layer)
    {
        if (layer is not Layer l || !mLayers.Remove(l)) return;
        // The batch may still hold its quad.
        Rlgl.DrawRenderBatchActive();
        mFlushes++;
        uint id = l.Target.Texture.Id;
        if (id < mLayerTexture.Length) mLayerTexture[id] = false;
        if (id < mOpaqueTexture.Length) mOpaqueTexture[id] = false;
        RL.UnloadRenderTexture(l.Target);
        l.Target = default;
    }

    // PERF: the still picture under the world. An opaque picture drawn over the whole screen the same way frame after
    // frame (the level's background, drawn from a picture twice the screen's size) is drawn once into a picture of
    // the screen's size and copied from there, texel for pixel: the same pixels at a fraction of the cost of reading
    // the big picture (about 8 ms a frame under the software renderer).
    private object? mStill;
    private bool mStillReady;
    private uint mStillTexture;
    private Vector2 mStillTl, mStillBr;
    private Vector4 mStillUv;
    private int mStillSeen;

    /// <summary>Draws of the same full-screen opaque picture before it is kept.</summary>
    private const int StillAfter = 2;

    /// <summary>True when the picture was drawn from (or into) the kept still picture.</summary>
    private bool DrawStill(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Color tint)
    {
        if (mInLayer || mMeasuring || mClips.Count > 0 || tint != Color.White || mBlend != BlendMode.Alpha) return false;
        if (texture >= mOpaqueTexture.Length || !mOpaqueTexture[texture]) return false;
        if (tl.X != bl.X || tr.X != br.X || tl.Y != tr.Y || bl.Y != br.Y) return false;
        if (tl.X > 0 || tl.Y > 0 || br.X < mPicture.Width || br.Y < mPicture.Height) return false;
        if (texture != mStillTexture || tl != mStillTl || br != mStillBr || uv != mStillUv)
        {
            mStillTexture = texture;
            mStillTl = tl;
            mStillBr = br;
            mStillUv = uv;
            mStillSeen = 0;
            mStillReady = false;
            return false;
        }
        if (!mStillReady)
        {
            if (++mStillSeen < StillAfter) return false;
            var layer = BeginLayer(mPicture, null, mStill);
            if (layer is null)
            {
                mStill = null;
                return false;
            }
            Quad(texture, tl, new(uv.X, uv.Y), bl, new(uv.X, uv.W), br, new(uv.Z, uv.W), tr, new(uv.Z, uv.Y), tint);
            EndLayer();
            mStill = layer;
            mStillReady = true;
            // Opaque, not a layer: it goes out with blending off.
            uint id = ((Layer)layer).Target.Texture.Id;
            mLayerTexture[id] = false;
            MarkOpaque(id);
        }
        CopyStill((Layer)mStill!);
        return true;
    }

    // PERF: what the interface will paint opaque later in the frame; draws before it that lie wholly inside are left
    // out (the world under the menu's panel), and the still picture is copied around it.
    private RectF mCover;

    public void SetCover(RectF cover) => mCover = cover.Width > 0 && cover.Height > 0 ? cover : default;

    /// <summary>True when a box of picture pixels lies wholly under the cover (and the draw can be left out).</summary>
    private bool Covered(float x0, float y0, float x1, float y1) =>
        mCover.Width > 0 && !mInLayer && !mMeasuring && x0 >= mCover.X && y0 >= mCover.Y && x1 <= mCover.XMax && y1 <= mCover.YMax;

    /// <summary>The still picture copied in up to four pieces around the cover.</summary>
    private void CopyStill(Layer still)
    {
        float tw = still.Target.Texture.Width, th = still.Target.Texture.Height;
        float w = mPicture.Width, h = mPicture.Height;
        uint id = still.Target.Texture.Id;
        // Whole pixels inside the cover only: every pixel it does not cover whole is copied.
        float hx0 = Math.Clamp(MathF.Ceiling(mCover.X), 0, w), hx1 = Math.Clamp(MathF.Floor(mCover.XMax), 0, w);
        float hy0 = Math.Clamp(MathF.Ceiling(mCover.Y), 0, h), hy1 = Math.Clamp(MathF.Floor(mCover.YMax), 0, h);
        if (mCover.Width <= 0 || hx1 <= hx0 || hy1 <= hy0)
        {
            StillPiece(id, tw, th, 0, 0, w, h);
            return;
        }
        StillPiece(id, tw, th, 0, 0, w, hy0);
        StillPiece(id, tw, th, 0, hy1, w, h);
        StillPiece(id, tw, th, 0, hy0, hx0, hy1);
        StillPiece(id, tw, th, hx1, hy0, w, hy1);
    }

    private void StillPiece(uint id, float tw, float th, float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        // A render target reads upside down.
        Quad(id, new(x0, y0), new(x0 / tw, 1 - y0 / th), new(x0, y1), new(x0 / tw, 1 - y1 / th), new(x1, y1), new(x1 / tw, 1 - y1 / th), new(x1, y0), new(x1 / tw, 1 - y0 / th), Color.White);
    }

    private void ReleaseLayers()
    {
        foreach (var l in mLayers)
        {
            uint id = l.Target.Texture.Id;
            if (id < mLayerTexture.Length) mLayerTexture[id] = false;
            if (id < mOpaqueTexture.Length) mOpaqueTexture[id] = false;
            RL.UnloadRenderTexture(l.Target);
            l.Target = default;
        }
        mLayers.Clear();
        mStill = null;
        mStillReady = false;
    }
}
