using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Engine.Raylib;

/// <summary>Flat shapes: rectangles, rounded rectangles and circles cut from the soft disc, feathered strokes and lines.</summary>
public sealed unsafe partial class RaylibGraphics
{
    /// <summary>
    /// A white disc with a one-texel soft rim, mipmapped, for when the font atlas had no room for it: every circle
    /// and rounded corner is a quad cut from it, so their edges are smooth without multisampling.
    /// </summary>
    private static Texture2D MakeDisc()
    {
        var img = RL.GenImageColor(DiscSize, DiscSize, new RColor(255, 255, 255, 0));
        var px = (RColor*)img.Data;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
                px[y * DiscSize + x] = new RColor((byte)255, (byte)255, (byte)255, GameFont.DiscAlpha(x, y));
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.GenTextureMipmaps(ref tex);
        MipChain.Filter(tex);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void FillRect(RectF r, Color color)
    {
        if (color.A == 0) return;
        var w = mWhiteUv;
        mOpaqueFill = color.A == 255 && r.Width >= OpaqueFillSide && r.Height >= OpaqueFillSide;
        Quad(mWhiteTexture, new(r.X, r.Y), w, new(r.X, r.YMax), w, new(r.XMax, r.YMax), w, new(r.XMax, r.Y), w, color);
        mOpaqueFill = false;
    }

    /// <summary>
    /// PERF: an opaque fill at least this many pixels both ways (the middle of a panel) goes out with blending off,
    /// like an opaque picture: the software renderer, working in 64-pixel tiles, drops whatever lay under it in the
    /// tiles it covers whole. Smaller fills stay in the batch (each change of blending is a flush).
    /// </summary>
    private const float OpaqueFillSide = 128f;

    private bool mOpaqueFill;

    private static float Roundness(RectF r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    public void FillRoundedRect(RectF r, float radiusPx, Color color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float rad = MathF.Min(radiusPx, MathF.Min(r.Width, r.Height) / 2f);
        if (mMeasuring && mDiscTex == 0)
        {
            Measure(r.X, r.Y, r.XMax, r.YMax);
            return;
        }
        if (rad <= 0.5f || mDiscTex == 0)
        {
            if (rad <= 0.5f) FillRect(r, color);
            else RL.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), Roundness(r, radiusPx), 0, C(color));
            return;
        }
        // PERF: nine quads on the disc texture: its quarters are the corners, its middle row and column the sides.
        float c = DiscSize / 2f, tw = mDiscTexW, th = mDiscTexH, ox = mDiscX, oy = mDiscY;
        float x0 = r.X, x1 = r.X + rad, x2 = r.XMax - rad, y0 = r.Y, y1 = r.Y + rad, y2 = r.YMax - rad;
        float w = x2 - x1, h = y2 - y1;
        uint id = mDiscTex;
        RectQuad(id, tw, th, ox, oy, c, c, x0, y0, rad, rad, color);
        RectQuad(id, tw, th, ox + c, oy, c, c, x2, y0, rad, rad, color);
        RectQuad(id, tw, th, ox, oy + c, c, c, x0, y2, rad, rad, color);
        RectQuad(id, tw, th, ox + c, oy + c, c, c, x2, y2, rad, rad, color);
        if (w > 0)
        {
            RectQuad(id, tw, th, ox + c - 0.5f, oy, 1, c, x1, y0, w, rad, color);
            RectQuad(id, tw, th, ox + c - 0.5f, oy + c, 1, c, x1, y2, w, rad, color);
        }
        if (h > 0)
        {
            RectQuad(id, tw, th, ox, oy + c - 0.5f, c, 1, x0, y1, rad, h, color);
            RectQuad(id, tw, th, ox + c, oy + c - 0.5f, c, 1, x2, y1, rad, h, color);
        }
        if (w > 0 && h > 0) FillRect(new RectF(x1, y1, w, h), color);
    }

    public void StrokeRoundedRect(RectF r, float radiusPx, float thicknessPx, Color color)
    {
        if (color.A == 0 || thicknessPx <= 0 || r.Width <= 0 || r.Height <= 0) return;
        // The stroke lies inside the rectangle, as a border does: its centre line is inset by half the thickness.
        float t = MathF.Min(thicknessPx, MathF.Min(r.Width, r.Height) / 2f);
        float h = t / 2f;
        float x0 = r.X + h, y0 = r.Y + h, x1 = r.XMax - h, y1 = r.YMax - h;
        float rr = Math.Clamp(radiusPx - h, 0f, MathF.Min(x1 - x0, y1 - y0) / 2f);
        int seg = Math.Clamp((int)(rr * 0.5f), 3, 24);
        // Its feather reaches half a pixel past the rectangle.
        if (mMeasuring)
        {
            Measure(r.X - 1f, r.Y - 1f, r.XMax + 1f, r.YMax + 1f);
            return;
        }
        if (Covered(r.X - 1f, r.Y - 1f, r.XMax + 1f, r.YMax + 1f)) return;

        // PERF: one strip of feathered quads around the outline, on the white texture: smooth edges, one batch.
        SetOpaque(false);
        Rlgl.CheckRenderBatchLimit((seg + 1) * 4 * 3 * 4 + 16);
        Rlgl.Begin(DrawMode.Quads);
        Bind(mWhiteTexture);
        Rlgl.Normal3f(0, 0, 1);
        var first = default(Vector2);
        var firstN = default(Vector2);
        var prev = default(Vector2);
        var prevN = default(Vector2);
        bool started = false;
        // Corners clockwise on screen from the top-left; angles measured with y down.
        Span<Vector2> centres = [new(x0 + rr, y0 + rr), new(x1 - rr, y0 + rr), new(x1 - rr, y1 - rr), new(x0 + rr, y1 - rr)];
        for (int k = 0; k < 4; k++)
        {
            float a0 = MathF.PI * (1f + k * 0.5f);
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + MathF.PI * 0.5f * i / seg;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = centres[k] + n * rr;
                if (started) StrokeSegment(prev, prevN, p, n, h, color);
                else
                {
                    first = p;
                    firstN = n;
                    started = true;
                }
                prev = p;
                prevN = n;
            }
        }
        StrokeSegment(prev, prevN, first, firstN, h, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillCircle(Vector2 center, float radiusPx, Color color)
    {
        if (color.A == 0 || radiusPx <= 0) return;
        if (mDiscTex == 0)
        {
            if (mMeasuring)
            {
                Measure(center.X - radiusPx, center.Y - radiusPx, center.X + radiusPx, center.Y + radiusPx);
                return;
            }
            RL.DrawCircleSector(center, radiusPx, 0, 360, Math.Clamp((int)(radiusPx * 0.75f), 12, 96), C(color));
            return;
        }
        RectQuad(mDiscTex, mDiscTexW, mDiscTexH, mDiscX, mDiscY, DiscSize, DiscSize, center.X - radiusPx, center.Y - radiusPx, radiusPx * 2, radiusPx * 2, color);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thicknessPx, Color color)
    {
        if (color.A == 0) return;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len;
        float h = MathF.Max(0.5f, thicknessPx / 2f);
        float m = h + 1f;
        float lx0 = MathF.Min(a.X, b.X) - m, ly0 = MathF.Min(a.Y, b.Y) - m, lx1 = MathF.Max(a.X, b.X) + m, ly1 = MathF.Max(a.Y, b.Y) + m;
        if (mMeasuring)
        {
            Measure(lx0, ly0, lx1, ly1);
            return;
        }
        if (Covered(lx0, ly0, lx1, ly1)) return;
        SetOpaque(false);
        Rlgl.CheckRenderBatchLimit(12);
        Rlgl.Begin(DrawMode.Quads);
        Bind(mWhiteTexture);
        Rlgl.Normal3f(0, 0, 1);
        StrokeSegment(a, n, b, n, h, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static RColor C(Color c) => new(c.R, c.G, c.B, c.A);
}
