using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlBlend = Raylib_cs.BlendMode;

namespace Quenmarrow.Engine.Raylib;

/// <summary>The batch every draw goes out on: quads and vertices on the current texture, the blend and clip changes that flush it, and the counters of both, kept per graphics object.</summary>
public sealed unsafe partial class RaylibGraphics
{
    private Vector2 mWhiteUv;

    // Batch counters: every texture change is a new draw call; blend, clip and shader changes flush the batch.
    private uint mBound;
    private long mTextureChanges;
    private long mFlushes;
    private long mFrames;

    /// <summary>Frames begun so far.</summary>
    public long FrameCount => mFrames;

    /// <summary>Average texture changes (draw calls) and batch flushes per frame so far.</summary>
    public (double DrawCalls, double Flushes) BatchStats => mFrames == 0 ? (0, 0) : (mTextureChanges / (double)mFrames, mFlushes / (double)mFrames);

    // Pictures without an alpha channel (the backgrounds): drawn at full alpha they hide what is under them, so they
    // go out with blending off. PERF: the software renderer then skips reading the pixels underneath, and drops
    // whatever was drawn before in the screen tiles they cover whole.
    private bool[] mOpaqueTexture = new bool[64];
    private bool mOpaque;

    private void MarkOpaque(uint id)
    {
        if (id >= mOpaqueTexture.Length) Array.Resize(ref mOpaqueTexture, (int)Math.Max(id + 1, (uint)mOpaqueTexture.Length * 2));
        mOpaqueTexture[id] = true;
    }

    /// <summary>
    /// Turns blending off for opaque pictures and back on for everything else, and to premultiplied blending for a
    /// layer put back (see <see cref="DrawLayer"/>); the batch drawn so far goes out first.
    /// </summary>
    private void SetOpaque(bool opaque, bool layer = false)
    {
        if (layer != mComposite)
        {
            Rlgl.DrawRenderBatchActive();
            mFlushes++;
            mComposite = layer;
            ApplyBlend();
        }
        if (opaque == mOpaque) return;
        Rlgl.DrawRenderBatchActive();
        mFlushes++;
        if (opaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        mOpaque = opaque;
    }

    /// <summary>Binds a texture inside Begin/End; blending is set before Begin (<see cref="SetOpaque"/> flushes).</summary>
    private void Bind(uint id)
    {
        if (id != mBound)
        {
            mBound = id;
            mTextureChanges++;
        }
        Rlgl.SetTexture(id);
    }

    private void Quad(uint texture, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, Color c)
    {
        if (mMeasuring)
        {
            Measure(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
                MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
            return;
        }
        if (mCover.Width > 0 && Covered(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
                MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)))) return;
        bool layer = texture < mLayerTexture.Length && mLayerTexture[texture];
        SetOpaque(!layer && c.A == 255 && mBlend == BlendMode.Alpha && (mOpaqueFill || (texture < mOpaqueTexture.Length && mOpaqueTexture[texture])), layer);
        Rlgl.CheckRenderBatchLimit(4);
        // Begin first: a change of draw mode resets the batch's texture to the default one.
        Rlgl.Begin(DrawMode.Quads);
        Bind(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An axis-aligned quad from source pixels to destination pixels, optionally rotated about <paramref name="pivot"/>.</summary>
    private void RectQuad(uint texture, float texW, float texH, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, Color c, float cos = 1, float sin = 0, Vector2 pivot = default)
    {
        var a = new Vector2(dx, dy);
        var b = new Vector2(dx, dy + dh);
        var d = new Vector2(dx + dw, dy + dh);
        var e = new Vector2(dx + dw, dy);
        if (sin != 0 || cos != 1)
        {
            a = Rotate(a, pivot, cos, sin);
            b = Rotate(b, pivot, cos, sin);
            d = Rotate(d, pivot, cos, sin);
            e = Rotate(e, pivot, cos, sin);
        }
        float u0 = sx / texW, v0 = sy / texH, u1 = (sx + sw) / texW, v1 = (sy + sh) / texH;
        Quad(texture, a, new(u0, v0), b, new(u0, v1), d, new(u1, v1), e, new(u1, v0), c);
    }

    private static Vector2 Rotate(Vector2 p, Vector2 pivot, float cos, float sin)
    {
        float x = p.X - pivot.X, y = p.Y - pivot.Y;
        return new Vector2(pivot.X + x * cos - y * sin, pivot.Y + x * sin + y * cos);
    }

    /// <summary>Cosine and sine for a rotation counter-clockwise as seen (screen y points down).</summary>
    private static (float Cos, float Sin) ScreenRotation(float degrees)
    {
        if (degrees == 0) return (1, 0);
        float r = -degrees * MathF.PI / 180f;
        return (MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Texture coordinates of meshes are the image's own: v = 0 is its top row (as the slicer maps them).</summary>
    private static void MeshVertex(Vector2 p, Vector2 uv, in Matrix3x2 m)
    {
        var s = Vector2.Transform(p, m);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>A band of half-width <paramref name="h"/> between two points of a path, with a one-pixel feather on both sides.</summary>
    private void StrokeSegment(Vector2 p0, Vector2 n0, Vector2 p1, Vector2 n1, float h, Color c)
    {
        float core = MathF.Max(0f, h - 0.5f), edge = h + 0.5f;
        // Thin strokes keep their weight: a hair line is fainter rather than wider.
        byte a = h < 0.5f ? (byte)(c.A * h * 2f) : c.A;
        FeatherQuad(p0 - n0 * core, p0 + n0 * core, p1 + n1 * core, p1 - n1 * core, c, a, a);
        FeatherQuad(p0 + n0 * core, p0 + n0 * edge, p1 + n1 * edge, p1 + n1 * core, c, a, 0);
        FeatherQuad(p0 - n0 * core, p0 - n0 * edge, p1 - n1 * edge, p1 - n1 * core, c, a, 0);
    }

    /// <summary>A quad whose first and last corners have alpha <paramref name="inner"/>, the middle two <paramref name="outer"/>.</summary>
    private void FeatherQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col, byte inner, byte outer)
    {
        var w = mWhiteUv;
        Rlgl.Color4ub(col.R, col.G, col.B, inner);
        Rlgl.TexCoord2f(w.X, w.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(col.R, col.G, col.B, outer);
        Rlgl.TexCoord2f(w.X, w.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(w.X, w.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Color4ub(col.R, col.G, col.B, inner);
        Rlgl.TexCoord2f(w.X, w.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    // ---- state ----

    public void SetBlend(BlendMode mode)
    {
        if (mode == mBlend) return;
        mBlend = mode;
        if (mMeasuring) return;
        mFlushes++;
        ApplyBlend();
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// The blending for <see cref="mBlend"/>. Inside a layer colour is kept premultiplied by its alpha: alpha blending
    /// adds the source's coverage to the layer's, additive blending adds colour and leaves the coverage as it was, so the
    /// layer put back with premultiplied blending gives what the calls would have given on screen.
    /// </summary>
    private void ApplyBlend()
    {
        if (mComposite)
        {
            RL.BeginBlendMode(RlBlend.AlphaPremultiply);
            return;
        }
        if (mInLayer)
        {
            if (mBlend == BlendMode.Additive) Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            else Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(RlBlend.CustomSeparate);
            return;
        }
        RL.BeginBlendMode(mBlend == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
    }

    public void PushClip(RectF screenRect)
    {
        var parent = mClips.Count > 0 ? mClips.Peek() : mDrawArea;
        var clip = parent.Intersect(screenRect);
        mClips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (mClips.Count == 0) return;
        mClips.Pop();
        ApplyClip(mClips.Count > 0 ? mClips.Peek() : mDrawArea);
    }

    /// <summary>Scissor in window pixels (raylib's scissor ignores the model matrix).</summary>
    private void ApplyClip(RectF r)
    {
        if (mMeasuring) return;
        mFlushes++;
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        RL.BeginScissorMode(mOffsetX + x0, mOffsetY + y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
