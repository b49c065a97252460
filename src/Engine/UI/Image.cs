using System.Numerics;

namespace Quenmarrow.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (9-sliced by the back end when the sprite has borders).</summary>
    Simple,

    /// <summary>As simple; says the sprite is a panel with <see cref="Sprite.Border"/> set.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the picture shows (bars, gauges, cooldown sweeps).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, starting at the top.</summary>
    Radial360,
}

/// <summary>
/// A picture in the interface: a sprite with a tint, or, without a sprite, a plain rounded rectangle with an
/// optional outline and drop shadow (panels and bars look finished before any art exists). Filled images show a
/// part of themselves (left to right, bottom to top, or a clockwise sweep from the top).
/// </summary>
public sealed class Image : Graphic
{
    private float mFill = 1f;
    private Vector2[] mMeshPos = [];
    private Vector2[] mMeshUv = [];
    private int[] mMeshIdx = [];

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial sweeps turn clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => mFill;
        set => mFill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (letterboxed, centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units of the plain rectangle drawn without a sprite.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y up, so negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -8f);

    /// <summary>Sizes the rectangle to the sprite's pixels (one canvas unit a pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SizeDelta = new Vector2(Sprite.Source.Width, Sprite.Source.Height);
    }

    protected override void OnDraw(UiDrawContext ctx, Color color, float alpha)
    {
        var rt = RectTransform;
        var local = rt.Rect;
        if (PreserveAspect && Sprite is { } sp && sp.Source.Width > 0 && sp.Source.Height > 0) local = Fit(local, sp.Source.Width / sp.Source.Height);
        var screen = UiDrawContext.ScreenGeometry(local, rt.ToScreen, out float rot);
        float px = UiDrawContext.VerticalScale(rt.ToScreen);
        var g = ctx.Graphics;

        if (Sprite is null)
        {
            float radius = MathF.Min(CornerRadius * px, MathF.Min(screen.Width, screen.Height) / 2f);
            if (ShadowColor.A > 0 && (Type != ImageType.Filled || mFill >= 1f))
            {
                var sc = ShadowColor with { A = (byte)(ShadowColor.A * color.A / 255) };
                var so = new Vector2(ShadowOffset.X * px, -ShadowOffset.Y * px);
                g.FillRoundedRect(new RectF(screen.X + so.X, screen.Y + so.Y, screen.Width, screen.Height), radius, sc);
            }
            if (Type == ImageType.Filled && mFill < 1f) DrawPlainFill(ctx, screen, radius, color);
            else if (color.A > 0) Fill(g, screen, radius, color);
            if (OutlineWidth > 0f && OutlineColor.A > 0)
            {
                var oc = Grey ? UiDrawContext.ToGrey(OutlineColor) : OutlineColor;
                oc = oc with { A = (byte)(oc.A * alpha) };
                g.StrokeRoundedRect(screen, radius, MathF.Max(1f, OutlineWidth * px), oc);
            }
            return;
        }

        if (color.A == 0) return;
        if (Type == ImageType.Filled && mFill < 1f)
        {
            if (mFill <= 0f) return;
            if (FillMethod == FillMethod.Radial360)
            {
                DrawRadial(g, screen, color, Sprite.Texture, Sprite, false);
                return;
            }
            ctx.PushClip(FillRect(screen));
            DrawSprite(g, Sprite, screen, color, rot);
            ctx.PopClip();
            return;
        }
        DrawSprite(g, Sprite, screen, color, rot);
    }

    private void DrawSprite(IGraphics g, Sprite sprite, RectF screen, Color color, float rot)
    {
        if (Grey) g.DrawSpriteRectGrey(sprite, screen, color, rot);
        else g.DrawSpriteRect(sprite, screen, color, rot);
    }

    private static void Fill(IGraphics g, RectF r, float radius, Color c)
    {
        if (radius > 0.5f) g.FillRoundedRect(r, radius, c);
        else g.FillRect(r, c);
    }

    private void DrawPlainFill(UiDrawContext ctx, RectF screen, float radius, Color color)
    {
        if (mFill <= 0f || color.A == 0) return;
        var g = ctx.Graphics;
        if (FillMethod == FillMethod.Radial360)
        {
            DrawRadial(g, screen, color, null, null, radius >= MathF.Min(screen.Width, screen.Height) / 2f - 0.5f);
            return;
        }
        var part = FillRect(screen);
        float along = FillMethod == FillMethod.Horizontal ? part.Width : part.Height;
        // A bar long enough for its round ends is drawn as a shorter pill; a stub is the full pill cut off.
        if (along >= 2f * radius)
        {
            Fill(g, part, radius, color);
            return;
        }
        ctx.PushClip(part);
        Fill(g, screen, radius, color);
        ctx.PopClip();
    }

    private RectF FillRect(RectF r)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * mFill;
            return FillOrigin == 1 ? new RectF(r.XMax - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * mFill;
        // Screen y grows downwards: the bottom origin keeps the lower part.
        return FillOrigin == 1 ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.YMax - h, r.Width, h);
    }

    private void DrawRadial(IGraphics g, RectF r, Color color, Texture? texture, Sprite? sprite, bool round)
    {
        // A fan of triangles from the centre, one every 6 degrees of the sweep, clockwise from the top.
        int steps = Math.Max(1, (int)MathF.Ceiling(60f * mFill));
        int verts = steps + 2;
        if (mMeshPos.Length < verts)
        {
            mMeshPos = new Vector2[61 + 2];
            mMeshUv = new Vector2[61 + 2];
            mMeshIdx = new int[61 * 3];
        }
        var c = r.Center;
        mMeshPos[0] = c;
        mMeshUv[0] = Uv(sprite, 0.5f, 0.5f);
        float sweep = mFill * MathF.PI * 2f;
        for (int i = 0; i <= steps; i++)
        {
            float a = sweep * i / steps;
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            if (!FillClockwise) dx = -dx;
            // Project the ray onto the rectangle's edge so the sweep covers corners too (a round plate stops at its rim).
            float k = round ? 1f : 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            float u = 0.5f + dx * k * 0.5f, v = 0.5f + dy * k * 0.5f;
            mMeshPos[i + 1] = new Vector2(r.X + u * r.Width, r.Y + v * r.Height);
            mMeshUv[i + 1] = Uv(sprite, u, v);
        }
        for (int i = 0; i < steps; i++)
        {
            // Counter-clockwise on screen: centre, then the later point, then the earlier one (for clockwise sweeps).
            mMeshIdx[i * 3] = 0;
            mMeshIdx[i * 3 + 1] = FillClockwise ? i + 2 : i + 1;
            mMeshIdx[i * 3 + 2] = FillClockwise ? i + 1 : i + 2;
        }
        g.DrawMesh(texture, mMeshPos.AsSpan(0, verts), mMeshUv.AsSpan(0, verts), mMeshIdx.AsSpan(0, steps * 3), Matrix3x2.Identity, color);
    }

    private static Vector2 Uv(Sprite? s, float u, float v)
    {
        // Texture coordinates 0..1 over the whole texture, (0,0) at its top-left.
        if (s is null || s.Texture.Width <= 0 || s.Texture.Height <= 0) return new Vector2(u, v);
        return new Vector2((s.Source.X + u * s.Source.Width) / s.Texture.Width, (s.Source.Y + v * s.Source.Height) / s.Texture.Height);
    }

    private static RectF Fit(RectF r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0) return r;
        float ra = r.Width / r.Height;
        if (ra > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }
}
