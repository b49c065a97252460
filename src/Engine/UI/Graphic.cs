using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>
/// Base of everything a canvas draws (images, labels). A graphic is also what the pointer hits: with
/// <see cref="RaycastTarget"/> set, a press inside its rectangle goes to the nearest pointer handler at or above it,
/// even when its colour is fully transparent (an invisible hit area).
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform mRect = null!;

    /// <summary>Multiplied into the graphic's own colour by buttons and toggles (pressed, highlighted, disabled looks).</summary>
    public Color TransitionTint { get; internal set; } = Color.White;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool RaycastTarget
    {
        get => mRaycastTarget;
        set
        {
            if (mRaycastTarget == value) return;
            mRaycastTarget = value;
            if (GameObject is not null) Transform.UiChanged();
        }
    }

    private bool mRaycastTarget = true;

    /// <summary>Draws desaturated (locked or finished items).</summary>
    public bool Grey { get; set; }

    public RectTransform RectTransform => mRect;

    protected override void Awake()
    {
        mRect = RectTransform.Of(GameObject);
        mRect.GraphicParts.Add(this);
    }

    protected override void OnDestroy()
    {
        mRect.GraphicParts.Remove(this);
    }

    internal void DrawInternal(UiDrawContext ctx, float alpha)
    {
        var c = Color * TransitionTint;
        if (alpha < 1f) c = c with { A = (byte)(c.A * alpha) };
        if (Grey) c = UiDrawContext.ToGrey(c);
        var bounds = RectTransform.Bounds(mRect.Rect, mRect.ToScreen);
        if (ctx.HasClip && !ctx.Clip.Overlaps(bounds)) return;
        if (bounds.Width < 0.01f || bounds.Height < 0.01f) return;
        OnDraw(ctx, c, alpha);
    }

    /// <summary>Draws with the final colour (tints, group alpha and grey applied) and the group alpha for extra parts.</summary>
    protected abstract void OnDraw(UiDrawContext ctx, Color color, float alpha);

    /// <summary>True when the screen point hits this graphic (its rectangle, turned and scaled as drawn).</summary>
    public virtual bool HitTest(Vector2 screen) => mRect.ScreenToLocal(screen, out var l) && mRect.Rect.Contains(l);

    internal bool HitTestLaidOut(Vector2 screen) =>
        Matrix3x2.Invert(mRect.ToScreen, out var inv) && mRect.Rect.Contains(Vector2.Transform(screen, inv)) && HitTestExtra(screen);

    /// <summary>A further test after the rectangle test (a round button could refuse its corners).</summary>
    protected virtual bool HitTestExtra(Vector2 screen) => true;
}

/// <summary>
/// What a graphic needs while a canvas draws it: the back end, the canvas scale, the active clip, and the
/// screen geometry of a local rectangle. Clips nest here and reach the back end as one rectangle at a time.
/// </summary>
public sealed class UiDrawContext
{
    private readonly List<RectF> mClips = new(8);

    public IGraphics Graphics { get; private set; } = null!;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    public bool HasClip => mClips.Count > 0;
    public RectF Clip => mClips.Count > 0 ? mClips[^1] : new RectF(0, 0, ScreenSize.X, ScreenSize.Y);

    internal void Begin(IGraphics g, float scale, Vector2 screen)
    {
        Graphics = g;
        ScaleFactor = scale;
        ScreenSize = screen;
        mClips.Clear();
    }

    internal void End()
    {
        if (mClips.Count > 0) Graphics.PopClip();
        mClips.Clear();
    }

    /// <summary>Restricts drawing to <paramref name="screenRect"/> within the current clip.</summary>
    public void PushClip(RectF screenRect)
    {
        var r = mClips.Count > 0 ? mClips[^1].Intersect(screenRect) : screenRect;
        if (mClips.Count > 0) Graphics.PopClip();
        mClips.Add(r);
        Graphics.PushClip(r);
    }

    public void PopClip()
    {
        if (mClips.Count == 0) return;
        mClips.RemoveAt(mClips.Count - 1);
        Graphics.PopClip();
        if (mClips.Count > 0) Graphics.PushClip(mClips[^1]);
    }

    /// <summary>
    /// Screen geometry of a local rectangle under a matrix: the unturned screen rectangle around its centre and
    /// the turn in degrees, counter-clockwise as seen, about that centre (as the back end's rectangles take it).
    /// </summary>
    public static RectF ScreenGeometry(RectF local, in Matrix3x2 toScreen, out float rotationDegrees)
    {
        var center = Vector2.Transform(local.Center, toScreen);
        float sx = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
        float sy = MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22);
        rotationDegrees = -MathF.Atan2(toScreen.M12, toScreen.M11) * 180f / MathF.PI;
        if (MathF.Abs(rotationDegrees) < 0.01f) rotationDegrees = 0f;
        float w = local.Width * sx, h = local.Height * sy;
        return new RectF(center.X - w / 2f, center.Y - h / 2f, w, h);
    }

    /// <summary>Vertical screen pixels per local unit under a matrix (text sizes, outline widths).</summary>
    public static float VerticalScale(in Matrix3x2 toScreen) => MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22);

    /// <summary>The colour's luminance as grey, alpha kept.</summary>
    public static Color ToGrey(Color c)
    {
        byte l = (byte)Math.Clamp(MathF.Round(c.R * 0.299f + c.G * 0.587f + c.B * 0.114f), 0, 255);
        return new Color(l, l, l, c.A);
    }
}
