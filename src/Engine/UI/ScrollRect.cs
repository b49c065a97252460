using System.Numerics;

namespace Quenmarrow.Engine.UI;

public enum MovementType
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,

    /// <summary>Past an edge the content stretches like rubber and springs back on release.</summary>
    Elastic,

    /// <summary>The content stops hard at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (which clips it), with
/// inertia after release and an elastic pull back at the edges, all on real time. With
/// <see cref="SnapToPages"/> each active child of the content is a page: a release settles on the nearest page,
/// and a drag of more than <see cref="SnapThreshold"/> of a page moves to the next one in the drag's direction.
/// A view that cannot scroll in a drag's main direction hands the whole drag to the nearest scroll view above
/// it that can (a horizontal pager of vertical lists) when <see cref="HandOffToParent"/> is set.
/// The drag handlers are public and virtual so that another component can forward drags to it.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform mRect = null!;
    private RectTransform? mViewport;
    private bool mClip = true;
    private Vector2 mPointerStart;
    private Vector2 mContentStart;
    private Vector2 mPrevPosition;
    private RectF mPrevContent;
    private RectF mPrevView;
    private bool mHasPrev;
    private ScrollRect? mHandOff;
    private Tween mSnapTween;
    private int mDragStartPage;
    private Vector2 mDragStartPosition;
    private int mSnapTarget;
    private Action? mOnSnapDone;

    public RectTransform RectTransform => mRect;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => mViewport ?? mRect;
        set
        {
            mViewport = value;
            EnsureMask();
        }
    }

    /// <summary>Clip the content to the viewport (a mask on the viewport).</summary>
    public bool Clip
    {
        get => mClip;
        set
        {
            mClip = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds (roughly) the elastic pull back takes.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units a second the content moves while coasting.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves or resizes.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool HandOffToParent { get; set; } = true;

    /// <summary>Canvas units one mouse-wheel step scrolls (a snapping pager turns one page a step).</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public bool SnapToPages { get; set; }
    public float SnapDuration { get; set; } = 0.3f;

    /// <summary>Fraction of a page a drag must cover to turn to the next page.</summary>
    public float SnapThreshold { get; set; } = 0.05f;

    /// <summary>Raised with the page index when a page turn settles.</summary>
    public UiEvent<int> OnPageChanged { get; } = new();

    protected override void Awake()
    {
        mRect = RectTransform.Of(GameObject);
        EnsureMask();
    }

    private void EnsureMask()
    {
        if (mRect is null) return;
        var vp = Viewport.GameObject;
        var mask = vp.GetComponent<RectMask>();
        if (mClip && mask is null) vp.AddComponent<RectMask>();
        else if (mask is not null) mask.Enabled = mClip;
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        mHandOff = null;
    }

    /// <summary>Stops coasting (and a running page turn).</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        mSnapTween.Kill();
    }

    // ---- geometry ----

    private RectF ViewBounds => Viewport.Rect;

    /// <summary>The content's rectangle in the viewport's space, at least as large as the viewport.</summary>
    private RectF ContentBounds()
    {
        if (Content is null) return default;
        var b = RawContentBounds();
        var view = ViewBounds;
        var pivot = Content.Pivot;
        float x = b.X, y = b.Y, w = b.Width, h = b.Height;
        if (w < view.Width) { x -= (view.Width - w) * pivot.X; w = view.Width; }
        if (h < view.Height) { y -= (view.Height - h) * pivot.Y; h = view.Height; }
        return new RectF(x, y, w, h);
    }

    private RectF RawContentBounds()
    {
        var content = Content!;
        content.Relayout();
        var m = Matrix3x2.Identity;
        var vp = Viewport.Transform;
        for (Transform? t = content.Transform; t is not null && t != vp; t = t.Parent) m *= t.LocalMatrix;
        return RectTransform.Bounds(content.Rect, m);
    }

    /// <summary>How far the content must move so it covers the viewport again after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        return OffsetFor(ContentBounds(), ViewBounds, delta);
    }

    private Vector2 OffsetFor(RectF c, RectF v, Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var off = Vector2.Zero;
        if (Horizontal)
        {
            float min = c.X + delta.X, max = c.XMax + delta.X;
            if (min > v.X) off.X = v.X - min;
            else if (max < v.XMax) off.X = v.XMax - max;
        }
        if (Vertical)
        {
            float min = c.Y + delta.Y, max = c.YMax + delta.Y;
            if (max < v.YMax) off.Y = v.YMax - max;
            else if (min > v.Y) off.Y = v.Y - min;
        }
        return off;
    }

    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    private void SetContentPosition(Vector2 p)
    {
        if (Content is null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        if (p != cur) Content.AnchoredPosition = p;
    }

    // ---- normalised position: 0 at the left / bottom, 1 at the right / top ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    private float Normalized(int axis)
    {
        if (Content is null) return 0;
        var c = ContentBounds();
        var v = ViewBounds;
        float hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        float gap = axis == 0 ? v.X - c.X : v.Y - c.Y;
        return hidden <= 0.001f ? (gap > 0 ? 1 : 0) : gap / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var c = ContentBounds();
        var v = ViewBounds;
        var p = Content.AnchoredPosition;
        if (axis == 0)
        {
            float hidden = c.Width - v.Width;
            float wantMin = v.X - value * hidden;
            p.X += wantMin - c.X;
        }
        else
        {
            float hidden = c.Height - v.Height;
            float wantMin = v.Y - value * hidden;
            p.Y += wantMin - c.Y;
        }
        Content.AnchoredPosition = p;
    }

    // ---- dragging ----

    private bool ViewportPoint(Vector2 screen, out Vector2 local) => Viewport.ScreenToLocal(screen, out local);

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        mHandOff = null;
        if (HandOffToParent)
        {
            var d = e.Position - e.PressPosition;
            bool horizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (horizontal ? !Horizontal : !Vertical)
            {
                var parent = FindParentScroll(horizontal);
                if (parent is not null)
                {
                    mHandOff = parent;
                    parent.OnInitializePotentialDrag(e);
                    parent.OnBeginDrag(e);
                    return;
                }
            }
        }
        mSnapTween.Kill();
        Velocity = Vector2.Zero;
        if (!ViewportPoint(e.Position, out mPointerStart)) return;
        mContentStart = Content.AnchoredPosition;
        mDragStartPosition = mContentStart;
        mDragStartPage = CurrentPage;
        IsDragging = true;
    }

    private ScrollRect? FindParentScroll(bool horizontal)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollRect>();
            if (s is not null && s.IsActiveAndEnabled && (horizontal ? s.Horizontal : s.Vertical)) return s;
        }
        return null;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (mHandOff is not null)
        {
            mHandOff.OnDrag(e);
            return;
        }
        if (!IsDragging || Content is null || !IsActiveAndEnabled) return;
        if (!ViewportPoint(e.Position, out var local)) return;
        var pos = mContentStart + (local - mPointerStart);
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (mHandOff is not null)
        {
            var h = mHandOff;
            mHandOff = null;
            h.OnEndDrag(e);
            return;
        }
        if (!IsDragging) return;
        IsDragging = false;
        if (SnapToPages && Content is not null) SnapAfterDrag();
    }

    /// <summary>The mouse wheel scrolls vertically (a horizontal-only view sideways), kept within the content.</summary>
    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null || IsDragging || e.ScrollDelta == 0f) return;
        if (SnapToPages)
        {
            int step = e.ScrollDelta > 0 ? -1 : 1;
            ScrollToPage((mSnapTween.IsActive ? mSnapTarget : CurrentPage) + step, SnapDuration);
            return;
        }
        mSnapTween.Kill();
        Velocity = Vector2.Zero;
        float amount = e.ScrollDelta * ScrollSensitivity;
        // Rolling away from the player shows what lies above (content moves down) or to the left.
        var delta = Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0);
        var pos = Content.AnchoredPosition + delta;
        if (MovementType != MovementType.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    // ---- coasting and elastic return ----

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        // PERF: a view that came to rest (still, within its bounds) stays at rest while nothing in the interface
        // has moved or changed since: the pass below would find the same bounds and do nothing.
        bool still = !IsDragging && !mSnapTween.IsActive && Velocity == Vector2.Zero;
        if (still && mRest.Known && mRest.Equals(RestNow())) return;
        float dt = Scene.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        bool snapping = mSnapTween.IsActive;
        if (!IsDragging && !snapping && dt > 0f && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var pos = Content.AnchoredPosition;
            var vel = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? vel.X : vel.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { pos.X = p; vel.X = v; } else { pos.Y = p; vel.Y = v; }
            }
            Velocity = vel;
            if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
            SetContentPosition(pos);
        }

        if (IsDragging && Inertia && dt > 0f)
        {
            var now = Content.AnchoredPosition;
            var v = (now - mPrevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1f, dt * 10f));
        }

        // Taken before the change event below, so that whatever its handlers move shows as a change next frame.
        var key = RestNow();
        var cb = ContentBounds();
        var vb = ViewBounds;
        var cp = Content.AnchoredPosition;
        if (!mHasPrev || cp != mPrevPosition || cb != mPrevContent || vb != mPrevView)
        {
            bool first = !mHasPrev;
            mPrevPosition = cp;
            mPrevContent = cb;
            mPrevView = vb;
            mHasPrev = true;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
        bool atRest = Content is not null && !IsDragging && !mSnapTween.IsActive && Velocity == Vector2.Zero && OffsetFor(cb, vb, Vector2.Zero) == Vector2.Zero;
        mRest = atRest ? key : default;
    }

    /// <summary>
    /// What the view at rest depends on: the interface's change counter, the moves of the content, the viewport and
    /// what holds them (their rectangles and the content's place in the viewport follow from those alone; a pulse
    /// elsewhere in the interface leaves the view at rest), and the view's own settings.
    /// </summary>
    private readonly record struct RestKey(bool Known, int UiVersion, long Moves, Vector2 Screen, MovementType Movement, bool Horizontal, bool Vertical, RectTransform? Content, RectTransform Viewport);

    private RestKey mRest;

    private RestKey RestNow() => new(true, Scene.UiVersion, MovesAbove(Content) + MovesAbove(Viewport), Scene.ScreenSize, MovementType, Horizontal, Vertical, Content, Viewport);

    /// <summary>The moves of a rectangle and everything above it (counters only grow, so any move changes the sum).</summary>
    private static long MovesAbove(RectTransform? rect)
    {
        long n = 0;
        for (var t = rect?.Transform; t is not null; t = t.Parent) n += t.Moves;
        return n;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    // ---- pages ----

    private bool PagesHorizontal => Horizontal || !Vertical;

    /// <summary>Active children of the content.</summary>
    public int PageCount
    {
        get
        {
            if (Content is null) return 0;
            int n = 0;
            for (int i = 0; i < Content.Transform.ChildCount; i++)
                if (Content.Transform.GetChild(i).GameObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The page (index among active children) nearest to the current scroll position.</summary>
    public int CurrentPage
    {
        get
        {
            int best = 0;
            float bestD = float.MaxValue;
            int n = PageCount;
            var cur = Content?.AnchoredPosition ?? default;
            for (int i = 0; i < n; i++)
            {
                var target = PageTarget(i);
                float d = PagesHorizontal ? MathF.Abs(target.X - cur.X) : MathF.Abs(target.Y - cur.Y);
                if (d < bestD) { bestD = d; best = i; }
            }
            return best;
        }
    }

    private RectTransform? ActivePage(int index)
    {
        if (Content is null) return null;
        int n = 0;
        for (int i = 0; i < Content.Transform.ChildCount; i++)
        {
            var go = Content.Transform.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            if (n++ == index) return go.GetComponent<RectTransform>();
        }
        return null;
    }

    /// <summary>The content position that puts a page's left (or top) edge at the viewport's edge, kept within the content.</summary>
    public Vector2 PageTarget(int index)
    {
        var page = ActivePage(index);
        if (Content is null || page is null) return Content?.AnchoredPosition ?? default;
        page.Relayout();
        Content.Relayout();
        var cur = Content.AnchoredPosition;
        // The page's rectangle in the viewport's space.
        var m = page.Transform.LocalMatrix;
        var vp = Viewport.Transform;
        for (Transform? t = Content.Transform; t is not null && t != vp; t = t.Parent) m *= t.LocalMatrix;
        var r = RectTransform.Bounds(page.Rect, m);
        var view = ViewBounds;
        var target = PagesHorizontal ? new Vector2(cur.X + (view.X - r.X), cur.Y) : new Vector2(cur.X, cur.Y + (view.YMax - r.YMax));
        var back = CalculateOffset(target - cur);
        return target + back;
    }

    private void SnapAfterDrag()
    {
        int n = PageCount;
        if (n == 0) return;
        int i = CurrentPage;
        var now = Content!.AnchoredPosition;
        float moved = PagesHorizontal ? now.X - mDragStartPosition.X : now.Y - mDragStartPosition.Y;
        var raw = RawContentBounds();
        float page = MathF.Max(1f, (PagesHorizontal ? raw.Width : raw.Height) / n);
        if (i == mDragStartPage && MathF.Abs(moved) > page * SnapThreshold)
        {
            // Content moving left (or up) shows the next page.
            bool next = PagesHorizontal ? moved < 0 : moved > 0;
            i = Math.Clamp(next ? i + 1 : i - 1, 0, n - 1);
        }
        ScrollToPage(i, SnapDuration);
    }

    /// <summary>Scrolls to a page over <paramref name="duration"/> seconds of real time (at once for 0).</summary>
    public void ScrollToPage(int index, float duration)
    {
        if (Content is null) return;
        int n = PageCount;
        if (n == 0) return;
        index = Math.Clamp(index, 0, n - 1);
        mSnapTween.Kill();
        Velocity = Vector2.Zero;
        var target = PageTarget(index);
        mSnapTarget = index;
        if (duration <= 0f)
        {
            Content.AnchoredPosition = target;
            OnPageChanged.Invoke(index);
            return;
        }
        mOnSnapDone ??= () => OnPageChanged.Invoke(mSnapTarget);
        mSnapTween = (PagesHorizontal ? Content.DOAnchorPosX(target.X, duration) : Content.DOAnchorPosY(target.Y, duration))
            .SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(mOnSnapDone);
    }
}
