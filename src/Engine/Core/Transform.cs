using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>Position, rotation (degrees about z) and scale relative to the parent; world values derived on demand.</summary>
public sealed class Transform
{
    private readonly List<Transform> mChildren = new();
    private Vector3 mLocalPosition;
    private float mLocalRotation;
    private Vector3 mLocalScale = Vector3.One;
    private Transform? mParent;
    /// <summary>
    /// Raised by the pose setters and SetParent. Writing a pose field directly would leave stale
    /// matrices here and in descendants.
    /// </summary>
    private int mVersion;
    /// <summary>
    /// Starts unequal to mVersion, so the first read of WorldMatrix builds the matrix.
    /// </summary>
    private int mCachedVersion = -1;
    private int mCachedParentStamp = -1;
    private Matrix3x2 mCachedWorld;

    /// <summary>Set once the interface's layout has visited this transform: its changes then mark the interface for layout.</summary>
    internal bool InUi;

    // Queued in the scene's list of moved rectangles.
    internal bool UiMovedMark;

    /// <summary>How many times this UI transform's pose changed (its share of the scene's <c>UiMoves</c>).</summary>
    internal int Moves;

    /// <summary>A UI transform's pose changed: a rectangle's subtree is laid out again, anything else relays the whole interface.</summary>
    internal void UiMoved()
    {
        var scene = GameObject.Scene;
        scene.UiMoves++;
        Moves++;
        if (scene.InLayout) return;
        if (GameObject.RectPart is null) { scene.UiVersion++; return; }
        if (UiMovedMark) return;
        UiMovedMark = true;
        scene.UiMoved.Add(this);
    }

    /// <summary>
    /// The parent is checked too, because a transform newly placed under an interface parent may
    /// not have InUi set yet.
    /// </summary>
    internal void UiChanged()
    {
        if (InUi || (mParent is not null && mParent.InUi)) GameObject.Scene.UiVersion++;
    }

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }
    public Transform? Parent => mParent;
    public int ChildCount => mChildren.Count;
    public Transform GetChild(int index) => mChildren[index];
    internal List<Transform> Children => mChildren;

    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set
        {
            // Compared before the assignment, while the old value is still there. Writing an equal
            // value reports nothing but still raises mVersion.
            if (InUi && mLocalPosition != value) UiMoved();
            mLocalPosition = value;
            mVersion++;
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise with y up.</summary>
    public float LocalRotation
    {
        get => mLocalRotation;
        set
        {
            if (InUi && mLocalRotation != value) UiMoved();
            mLocalRotation = value;
            mVersion++;
        }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set
        {
            if (InUi && mLocalScale != value) UiMoved();
            mLocalScale = value;
            mVersion++;
        }
    }

    /// <summary>A stamp that changes whenever this transform or any ancestor changes.</summary>
    public int Stamp
    {
        get
        {
            int s = mVersion;
            // The multiplication makes the order of versions count: own 2 under parent 3 gives 2 *
            // 31 + 3 = 65, the reverse gives 95. Overflow wraps.
            for (Transform? p = mParent; p is not null; p = p.mParent) s = unchecked(s * 31 + p.mVersion);
            return s;
        }
    }

    /// <summary>
    /// Row-vector order: scale, then rotate, then move. With scale 2, rotation 90 and position (5,
    /// 0), the point (1, 0) goes to (2, 0), (0, 2) and finally (5, 2).
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(mLocalScale.X, mLocalScale.Y) *
        Matrix3x2.CreateRotation(mLocalRotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(mLocalPosition.X, mLocalPosition.Y);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            // The parent's stamp covers its whole ancestor chain; a root uses 0.
            int parentStamp = mParent?.Stamp ?? 0;
            if (mCachedVersion == mVersion && mCachedParentStamp == parentStamp) return mCachedWorld;
            mCachedWorld = mParent is null ? LocalMatrix : LocalMatrix * mParent.WorldMatrix;
            mCachedVersion = mVersion;
            mCachedParentStamp = parentStamp;
            return mCachedWorld;
        }
    }

    // PERF: the inverse of the world matrix, made again only when the world matrix is (a moving child asks its
    // parent's on every move).
    private int mInverseVersion = -1, mInverseParentStamp = -1;
    private Matrix3x2 mCachedInverse;

    /// <summary>The inverse of <see cref="WorldMatrix"/> (what <see cref="Matrix3x2.Invert"/> gives, also when it cannot).</summary>
    internal Matrix3x2 WorldInverse
    {
        get
        {
            var world = WorldMatrix;
            if (mInverseVersion == mCachedVersion && mInverseParentStamp == mCachedParentStamp) return mCachedInverse;
            Matrix3x2.Invert(world, out mCachedInverse);
            mInverseVersion = mCachedVersion;
            mInverseParentStamp = mCachedParentStamp;
            return mCachedInverse;
        }
    }

    /// <summary>World position; z is carried through from the local values for sorting only.</summary>
    public Vector3 Position
    {
        get
        {
            if (mParent is null) return mLocalPosition;
            // Uses the parent's matrix, since a transform's own scale and rotation do not move its
            // origin.
            var p = Vector2.Transform(new Vector2(mLocalPosition.X, mLocalPosition.Y), mParent.WorldMatrix);
            return new Vector3(p, mLocalPosition.Z + mParent.Position.Z);
        }
        set
        {
            if (mParent is null) { LocalPosition = value; return; }
            var p = Vector2.Transform(new Vector2(value.X, value.Y), mParent.WorldInverse);
            LocalPosition = new Vector3(p, value.Z - mParent.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        // Angles are summed without wrapping: 270 under 180 reads 450.
        get => mParent is null ? mLocalRotation : mLocalRotation + mParent.Rotation;
        set => LocalRotation = mParent is null ? value : value - mParent.Rotation;
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (mParent is null) return mLocalScale;
            var ps = mParent.LossyScale;
            return new Vector3(mLocalScale.X * ps.X, mLocalScale.Y * ps.Y, mLocalScale.Z * ps.Z);
        }
    }

    /// <summary>The local +x axis in world space (unit length).</summary>
    public Vector2 Right
    {
        get
        {
            float a = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>The local +y axis in world space (unit length).</summary>
    public Vector2 Up
    {
        get
        {
            float a = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(a), MathF.Cos(a));
        }
        set
        {
            // A vector this short gives no usable direction, so the rotation stays as it was.
            if (value.LengthSquared() < 1e-12f) return;
            // Up points at 90 degrees when the rotation is 0, hence the subtraction: (1, 0) gives
            // -90.
            Rotation = MathF.Atan2(value.Y, value.X) * 180f / MathF.PI - 90f;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldInverse);

    public int GetSiblingIndex() => mParent is null ? GameObject.Scene.IndexOfRoot(GameObject) : mParent.mChildren.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (mParent is null) return;
        UiChanged();
        mParent.mChildren.Remove(this);
        mParent.mChildren.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (mParent is null) return;
        UiChanged();
        mParent.mChildren.Remove(this);
        mParent.mChildren.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (mParent is null) return;
        UiChanged();
        mParent.mChildren.Remove(this);
        // The count is taken after the removal: among three children, index 5 clamps to 2, the
        // last place.
        mParent.mChildren.Insert(Math.Clamp(index, 0, mParent.mChildren.Count), this);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == mParent) return;
        for (var p = parent; p is not null; p = p.mParent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 wp = Position;
        float wr = Rotation;
        Vector3 ws = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        UiChanged();
        if (parent is not null && parent.InUi) GameObject.Scene.UiVersion++;
        GameObject.Scene.GroupVersion++;

        if (mParent is null) GameObject.Scene.RemoveRoot(GameObject);
        else mParent.mChildren.Remove(this);
        mParent = parent;
        if (parent is null) GameObject.Scene.AddRoot(GameObject);
        else parent.mChildren.Add(this);

        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        mVersion++;
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged instead of an infinite or huge scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Searches direct children only, in sibling order; the first match wins, and null means none.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in mChildren)
            if (c.GameObject.Name == name) return c;
        return null;
    }
}
