/*
 * Arranges the active child rectangles of a UI object as a row, a column or a grid. FitSelf
 * measures the children and writes the object's own size when FitContent is on; ArrangeChildren
 * then works from the size it is handed, so the fit has to come first for children to align in the
 * new size. Both gather children through ActiveChildren and share its single list, and
 * ArrangeChildren ends in PlaceChild, which writes anchors, size and position. Settings go through
 * Set, which requests a new layout only when a value really changes.
 */
using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>Inner margins of a layout, canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>
/// RectTransform turns these into axis numbers, 0 for the width and 1 for the height.
/// </summary>
public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Places the active children of its object, once a frame before they are drawn. Children are pinned to the
/// upper-left corner and keep their own size. With <see cref="FitContent"/> the object grows or shrinks to hold
/// them (scroll view content).
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>
    /// Shared by the fit and the arrange step. The next ActiveChildren call clears it, so finish
    /// with one result before asking for another.
    /// </summary>
    private readonly List<RectTransform> mChildren = new(16);

    protected RectTransform Rect { get; private set; } = null!;

    public Padding Padding
    {
        get => mPadding;
        set => Set(ref mPadding, value);
    }

    private Padding mPadding;
    public TextAnchor ChildAlignment
    {
        get => mChildAlignment;
        set => Set(ref mChildAlignment, value);
    }

    private TextAnchor mChildAlignment = TextAnchor.UpperLeft;

    /// <summary>Resize this object along the axis the children extend (its anchors should not stretch on that axis).</summary>
    public bool FitContent
    {
        get => mFitContent;
        set => Set(ref mFitContent, value);
    }

    private bool mFitContent;

    protected override void Awake()
    {
        Rect = RectTransform.Of(GameObject);
        // The canvas walk finds the layout through this field without a component search, so a
        // layout that is not registered here is not seen by it.
        Rect.LayoutPart = this;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still points here, so a layout that registered later on
        // the same object stays in place.
        if (Rect.LayoutPart == this) Rect.LayoutPart = null;
    }

    /// <summary>The active children with rectangles, in order (a reused list).</summary>
    protected List<RectTransform> ActiveChildren()
    {
        mChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            // A child switched off takes no slot and no spacing, so those after it close the gap.
            if (!go.ActiveSelf) continue;
            if (RectTransform.Find(go) is { } r) mChildren.Add(r);
        }
        return mChildren;
    }

    /// <summary>Puts a child's upper-left corner at (x, y) below and right of this object's upper-left corner.</summary>
    protected static void PlaceChild(RectTransform child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        // With both anchors on one point the parent's size drops out of SizeIn, and SizeDelta is
        // the child's whole size. A child that had stretching anchors therefore stops following
        // the parent once it is placed. The comparisons here and below keep a settled layout from
        // marking the interface as changed again.
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft)
        {
            child.AnchorMin = topLeft;
            child.AnchorMax = topLeft;
        }
        if (child.SizeDelta != size) child.SizeDelta = size;
        // Turns a y-down corner into the y-up pivot offset. For a 100 by 40 child with a centred
        // pivot at (10, 20), this gives (10 + 50, -20 - 20) = (60, -40).
        var p = new Vector2(x + child.Pivot.X * size.X, -y - (1f - child.Pivot.Y) * size.Y);
        if (child.AnchoredPosition != p) child.AnchoredPosition = p;
    }

    /// <summary>Offset that aligns content of <paramref name="content"/> size inside <paramref name="room"/>.</summary>
    protected Vector2 AlignOffset(Vector2 content, Vector2 room)
    {
        int a = (int)ChildAlignment;
        // Reads the anchor's number as rows of three: 5 gives fx = 1 and fy = 0.5. The division by
        // 3 must stay an integer division.
        float fx = (a % 3) * 0.5f, fy = (a / 3) * 0.5f;
        // Content larger than the room gets offset 0, so it overflows to the right and bottom
        // whatever the alignment.
        return new Vector2(MathF.Max(0f, room.X - content.X) * fx, MathF.Max(0f, room.Y - content.Y) * fy);
    }

    /// <summary>Resizes this object to its content; <paramref name="parentSize"/> is the parent's laid-out size.</summary>
    /// <summary>Changes a setting; a new value marks the interface for layout.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        // Before the component belongs to an object there is nothing to mark, so the value is only
        // stored.
        if (GameObject is not null) Transform.UiChanged();
    }

    internal abstract void FitSelf(Vector2 parentSize);

    /// <summary>Places the children inside this object's laid-out <paramref name="size"/>.</summary>
    internal abstract void ArrangeChildren(Vector2 size);
}

/// <summary>A row or column of children with spacing; optionally stretches them across.</summary>
public sealed class LinearLayout : LayoutGroup
{
    public Axis Axis
    {
        get => mAxis;
        set => Set(ref mAxis, value);
    }

    private Axis mAxis = Axis.Vertical;
    public float Spacing
    {
        get => mSpacing;
        set => Set(ref mSpacing, value);
    }

    private float mSpacing;

    /// <summary>Children take the full width of a column (or height of a row), less the padding.</summary>
    public bool StretchAcross
    {
        get => mStretchAcross;
        set => Set(ref mStretchAcross, value);
    }

    private bool mStretchAcross;

    /// <summary>
    /// Sums sizes along the axis and takes the largest across it, without padding. Three children
    /// 50 high with spacing 10 make a column 3 * 50 + 2 * 10 = 170 high.
    /// </summary>
    private Vector2 ContentSize(List<RectTransform> kids, Vector2 size)
    {
        float along = 0, across = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = kids[i].SizeIn(size);
            along += Axis == Axis.Horizontal ? s.X : s.Y;
            across = MathF.Max(across, Axis == Axis.Horizontal ? s.Y : s.X);
        }
        if (kids.Count > 1) along += Spacing * (kids.Count - 1);
        return Axis == Axis.Horizontal ? new Vector2(along, across) : new Vector2(across, along);
    }

    internal override void FitSelf(Vector2 parentSize)
    {
        if (!FitContent) return;
        var c = ContentSize(ActiveChildren(), Rect.SizeIn(parentSize));
        var p = Padding;
        // Only the size along the axis is fitted; the size across stays as it was.
        if (Axis == Axis.Horizontal) Rect.SetSizeWithCurrentAnchors(0, c.X + p.Left + p.Right, parentSize);
        else Rect.SetSizeWithCurrentAnchors(1, c.Y + p.Top + p.Bottom, parentSize);
    }

    internal override void ArrangeChildren(Vector2 size)
    {
        var kids = ActiveChildren();
        var p = Padding;
        var room = new Vector2(size.X - p.Left - p.Right, size.Y - p.Top - p.Bottom);
        // Only the part of this offset along the axis is used. Across it, each child is aligned by
        // its own size.
        var off = AlignOffset(ContentSize(kids, size), room);
        float cursor = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var s = k.SizeIn(size);
            if (StretchAcross)
            {
                // Replaces the measured size before placing, so the child starts at the padding
                // and needs no alignment across.
                if (Axis == Axis.Horizontal) s.Y = room.Y;
                else s.X = room.X;
            }
            if (Axis == Axis.Horizontal)
            {
                float y = StretchAcross ? 0 : AlignAcross(s.Y, room.Y);
                PlaceChild(k, p.Left + off.X + cursor, p.Top + y, s);
                cursor += s.X + Spacing;
            }
            else
            {
                float x = StretchAcross ? 0 : AlignAcross(s.X, room.X);
                PlaceChild(k, p.Left + x, p.Top + off.Y + cursor, s);
                cursor += s.Y + Spacing;
            }
        }
    }

    private float AlignAcross(float size, float room)
    {
        int a = (int)ChildAlignment;
        // A row aligns its children vertically and a column horizontally, so each reads the other
        // part of the anchor. With factor 0.5, a child 80 wide in a room of 200 moves by 60.
        float f = Axis == Axis.Horizontal ? (a / 3) * 0.5f : (a % 3) * 0.5f;
        return MathF.Max(0f, room - size) * f;
    }
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in a grid of equal cells, filled row by row (or column by column).</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize
    {
        get => mCellSize;
        set => Set(ref mCellSize, value);
    }

    private Vector2 mCellSize = new(100f, 100f);
    public Vector2 Spacing
    {
        get => mGridSpacing;
        set => Set(ref mGridSpacing, value);
    }

    private Vector2 mGridSpacing;
    public Axis StartAxis
    {
        get => mStartAxis;
        set => Set(ref mStartAxis, value);
    }

    private Axis mStartAxis = Axis.Horizontal;
    public GridConstraint Constraint
    {
        get => mConstraint;
        set => Set(ref mConstraint, value);
    }

    private GridConstraint mConstraint;
    public int ConstraintCount
    {
        get => mConstraintCount;
        set => Set(ref mConstraintCount, value);
    }

    /// <summary>
    /// Read only for the two fixed constraints, where Shape raises anything below 1 to 1.
    /// </summary>
    private int mConstraintCount = 2;

    private void Shape(int n, Vector2 size, out int cols, out int rows)
    {
        var p = Padding;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                // Division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows. An empty
                // grid still counts one row.
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                // The last column needs no spacing after it, so one spacing is added to the width
                // first: 340 wide with cells of 100 and spacing 20 gives 360 / 120 = 3 columns.
                // The lower limit of 1 on the divisor prevents division by zero.
                cols = Math.Max(1, (int)((size.X - p.Left - p.Right + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
        }
        if (StartAxis == Axis.Vertical && Constraint != GridConstraint.FixedColumnCount)
        {
            if (Constraint == GridConstraint.Flexible)
            {
                // A flexible grid filled downwards takes its rows from the height instead, and the
                // columns follow from the child count.
                rows = Math.Max(1, (int)((size.Y - p.Top - p.Bottom + Spacing.Y) / MathF.Max(1f, CellSize.Y + Spacing.Y)));
                cols = Math.Max(1, (n + rows - 1) / rows);
            }
        }
    }

    private Vector2 GridSize(int cols, int rows) =>
        new(cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X, rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);

    internal override void FitSelf(Vector2 parentSize)
    {
        if (!FitContent) return;
        int n = ActiveChildren().Count;
        Shape(n, Rect.SizeIn(parentSize), out int cols, out int rows);
        var g = GridSize(cols, rows);
        var p = Padding;
        // Fits the side that the child count decides. A flexible grid filled by rows derives its
        // columns from the width, so only its height may follow the content.
        if (Constraint == GridConstraint.FixedRowCount || (Constraint == GridConstraint.Flexible && StartAxis == Axis.Vertical))
            Rect.SetSizeWithCurrentAnchors(0, g.X + p.Left + p.Right, parentSize);
        else
            Rect.SetSizeWithCurrentAnchors(1, g.Y + p.Top + p.Bottom, parentSize);
    }

    internal override void ArrangeChildren(Vector2 size)
    {
        var kids = ActiveChildren();
        Shape(kids.Count, size, out int cols, out int rows);
        var p = Padding;
        var room = new Vector2(size.X - p.Left - p.Right, size.Y - p.Top - p.Bottom);
        // Aligns the whole grid as one block, so a partly filled last row still starts at the
        // grid's first column.
        var off = AlignOffset(GridSize(cols, rows), room);
        for (int i = 0; i < kids.Count; i++)
        {
            int col, row;
            // With 3 columns, child 4 lands in column 1, row 1, counting from 0.
            if (StartAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // The cell size replaces the child's own size, unlike in a row or column.
            PlaceChild(kids[i], p.Left + off.X + col * (CellSize.X + Spacing.X), p.Top + off.Y + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
