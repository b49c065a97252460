using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>
/// The layout rectangle of a UI object, in canvas units with y up, relative to the parent's rectangle.
/// Anchors (0..1 of the parent, (0,0) at its lower left) pin the rectangle's corners; <see cref="SizeDelta"/>
/// is the size beyond the anchors' span; <see cref="AnchoredPosition"/> is the pivot's offset from the anchor
/// reference point. The object's <see cref="Transform"/> carries the result: its local position is the pivot's
/// position in the parent rectangle (whose origin is the parent's pivot), and its scale and rotation apply about
/// the pivot. Moving the transform directly (a world-space tween, re-parenting) is taken over as a new anchored
/// position, so both views stay in step.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 mAnchorMin = new(0.5f, 0.5f);
    private Vector2 mAnchorMax = new(0.5f, 0.5f);
    private Vector2 mPivot = new(0.5f, 0.5f);
    private Vector2 mAnchored;
    private Vector2 mSizeDelta = new(100f, 100f);
    private Vector2 mWrittenLocal;
    private bool mWritten;

    // Set by the canvas's layout pass: local units (pivot at the origin, y up) to screen pixels.
    internal Matrix3x2 ToScreen;
    // The size the last full layout pass gave this rectangle (a pose-only change leaves it as it is).
    internal Vector2 LaidSize;

    // UI parts on the same object, registered by themselves (the canvas walk reads them without searching).
    internal Canvas? CanvasPart;
    internal CanvasGroup? GroupPart;
    internal RectMask? MaskPart;
    internal LayoutGroup? LayoutPart;
    internal readonly List<Graphic> GraphicParts = new(1);

    private float mVisualScale = 1f;

    /// <summary>An extra scale applied when drawing and hit testing only (a pressed button shrinks with it).</summary>
    public float VisualScale
    {
        get => mVisualScale;
        set
        {
            if (mVisualScale == value) return;
            mVisualScale = value;
            if (Transform.InUi) Transform.UiMoved();
        }
    }

    /// <summary>The rectangle of an object, added if it has none.</summary>
    public static RectTransform Of(GameObject go) => Find(go) ?? go.AddComponent<RectTransform>();

    /// <summary>The rectangle of an object, or null; no component search.</summary>
    internal static RectTransform? Find(GameObject go) => go.RectPart is { IsDestroyed: false } r ? r : null;

    protected override void Awake()
    {
        GameObject.RectPart ??= this;
        mAnchored = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        WriteLocal();
    }

    public Vector2 AnchorMin
    {
        get => mAnchorMin;
        set { Sync(); if (mAnchorMin == value && mWritten) return; mAnchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => mAnchorMax;
        set { Sync(); if (mAnchorMax == value && mWritten) return; mAnchorMax = value; Changed(); }
    }

    /// <summary>The point (0..1 of the rectangle) that the position refers to and that scale and rotation turn about.</summary>
    public Vector2 Pivot
    {
        get => mPivot;
        set { Sync(); if (mPivot == value && mWritten) return; mPivot = value; Changed(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return mAnchored; }
        // Only this rectangle moves: the write below marks it as moved (a pose change), not the whole interface.
        set { Sync(); if (mAnchored == value && mWritten) return; mAnchored = value; WriteLocal(); }
    }

    public Vector2 SizeDelta
    {
        get => mSizeDelta;
        set { Sync(); if (mSizeDelta == value && mWritten) return; mSizeDelta = value; Changed(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Sync();
            return mAnchored - mSizeDelta * mPivot;
        }
        set
        {
            Sync();
            var d = value - (mAnchored - mSizeDelta * mPivot);
            mSizeDelta -= d;
            mAnchored += d * (Vector2.One - mPivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Sync();
            return mAnchored + mSizeDelta * (Vector2.One - mPivot);
        }
        set
        {
            Sync();
            var d = value - (mAnchored + mSizeDelta * (Vector2.One - mPivot));
            mSizeDelta += d;
            mAnchored += d * mPivot;
            Changed();
        }
    }

    /// <summary>The parent's rectangle, or null at a canvas root or under a plain object.</summary>
    public RectTransform? ParentRect => CanvasPart is { IsRoot: true } || Transform.Parent is not { } p ? null : Find(p.GameObject);

    protected override void OnDestroy()
    {
        if (GameObject.RectPart == this) GameObject.RectPart = null;
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (CanvasPart is { IsRoot: true } c) return c.Size;
            var ps = ParentRect?.Size ?? Vector2.Zero;
            return SizeIn(ps);
        }
    }

    /// <summary>The size this rectangle has inside a parent of <paramref name="parentSize"/> (the layout pass hands it down).</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (mAnchorMax - mAnchorMin) + mSizeDelta;

    /// <summary>The rectangle in its own space: the pivot at the origin, y up.</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-mPivot.X * s.X, -mPivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The root canvas above this object (or on it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (Find(t.GameObject)?.CanvasPart is { } c) found = c;
            return found;
        }
    }

    /// <summary>Sets both anchors and the pivot to one point of the parent (0..1), keeping the size.</summary>
    public RectTransform SetAnchor(Vector2 anchorAndPivot)
    {
        Sync();
        mAnchorMin = mAnchorMax = mPivot = anchorAndPivot;
        Changed();
        return this;
    }

    /// <summary>Places a fixed-size rectangle: anchor and pivot at one point of the parent, offset by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        Sync();
        mAnchorMin = mAnchorMax = mPivot = anchorAndPivot;
        mAnchored = position;
        mSizeDelta = size;
        Changed();
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        Sync();
        mAnchorMin = Vector2.Zero;
        mAnchorMax = Vector2.One;
        mSizeDelta = new Vector2(-(left + right), -(top + bottom));
        // With the rectangle spanning the anchors, the pivot's offset is the margins weighed by the pivot.
        mAnchored = new Vector2(left * (1 - mPivot.X) - right * mPivot.X, bottom * (1 - mPivot.Y) - top * mPivot.Y);
        Changed();
        return this;
    }

    /// <summary>Sets the width or height whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size) => SetSizeWithCurrentAnchors(axis == Axis.Horizontal ? 0 : 1, size);

    /// <summary>Sets the width (axis 0) or height (axis 1) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size) => SetSizeWithCurrentAnchors(axis, size, ParentRect?.Size ?? Vector2.Zero);

    internal void SetSizeWithCurrentAnchors(int axis, float size, Vector2 ps)
    {
        var sd = SizeDelta;
        if (axis == 0) sd.X = size - ps.X * (mAnchorMax.X - mAnchorMin.X);
        else sd.Y = size - ps.Y * (mAnchorMax.Y - mAnchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Screen pixels (y down) of the rectangle's bounds as last laid out by its canvas.</summary>
    public RectF ScreenRect
    {
        get
        {
            EnsureLaidOut();
            return Bounds(Rect, ToScreen);
        }
    }

    /// <summary>Screen pixel of a point given in this rectangle's own space (as last laid out).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        EnsureLaidOut();
        return Vector2.Transform(local, ToScreen);
    }

    /// <summary>A screen pixel in this rectangle's own space (pivot at the origin, y up); false when the rectangle has no area.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        EnsureLaidOut();
        if (!Matrix3x2.Invert(ToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True when the screen pixel lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && Rect.Contains(l);

    private void EnsureLaidOut()
    {
        if (Canvas is { } c) c.LayoutIfStale();
    }

    internal static RectF Bounds(RectF r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The local matrix as the layout sees it (scale times the visual scale, rotation, position).</summary>
    internal Matrix3x2 LayoutLocalMatrix()
    {
        var t = Transform;
        var s = t.LocalScale * VisualScale;
        var p = t.LocalPosition;
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>Takes over a move of the transform made behind the rectangle's back.</summary>
    internal void Sync()
    {
        if (!mWritten || CanvasPart is { IsRoot: true }) return;
        var lp = Transform.LocalPosition;
        if (lp.X != mWrittenLocal.X || lp.Y != mWrittenLocal.Y)
        {
            mAnchored += new Vector2(lp.X - mWrittenLocal.X, lp.Y - mWrittenLocal.Y);
            mWrittenLocal = new Vector2(lp.X, lp.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's space for the current anchors and parent size.</summary>
    internal Vector2 ComputeLocalPosition()
    {
        var parent = ParentRect;
        return parent is null ? mAnchored : ComputeLocalPosition(parent, parent.Size);
    }

    private Vector2 ComputeLocalPosition(RectTransform parent, Vector2 ps)
    {
        var parentMin = -parent.mPivot * ps;
        var reference = parentMin + (mAnchorMin + (mAnchorMax - mAnchorMin) * mPivot) * ps;
        return reference + mAnchored;
    }

    /// <summary>Writes the anchored layout into the transform (the layout pass calls it every frame, top-down).</summary>
    /// <summary>A setting of the rectangle changed: the interface needs a layout, and the transform follows at once.</summary>
    private void Changed()
    {
        Transform.UiChanged();
        WriteLocal();
    }

    internal void WriteLocal()
    {
        if (CanvasPart is { IsRoot: true }) return;
        Write(ComputeLocalPosition());
    }

    private void Write(Vector2 p)
    {
        var lp = Transform.LocalPosition;
        if (!mWritten || lp.X != p.X || lp.Y != p.Y) Transform.LocalPosition = new Vector3(p, lp.Z);
        mWrittenLocal = p;
        mWritten = true;
    }

    internal void Relayout()
    {
        Sync();
        WriteLocal();
    }

    /// <summary>The layout pass: takes over outside moves and writes the anchored position, given the parent's rectangle and size.</summary>
    internal void Relayout(RectTransform? parent, Vector2 parentSize)
    {
        Sync();
        if (CanvasPart is { IsRoot: true }) return;
        Write(parent is null ? mAnchored : ComputeLocalPosition(parent, parentSize));
    }
}

/// <summary>UI helpers on scene objects.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's UI rectangle, added if it has none.</summary>
    public static RectTransform GetRectTransform(this GameObject go) => RectTransform.Of(go);

    /// <summary>The UI rectangle of the object this transform belongs to, added if it has none.</summary>
    public static RectTransform GetRectTransform(this Transform t) => RectTransform.Of(t.GameObject);
}
