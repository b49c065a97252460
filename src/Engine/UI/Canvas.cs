using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle covers the picture, sized so that the 1080x1920 reference fits whole
/// (the scale matches width or height, whichever is tighter). It draws its tree in screen space after the world,
/// in hierarchy order (parents under children, earlier siblings under later ones); canvases stack by
/// <see cref="SortOrder"/>. A canvas nested inside another draws as part of it unless it sets
/// <see cref="OverrideSorting"/> (popups that must cover everything).
/// The root object's transform is kept at the camera with a scale of world units per canvas unit, so the world
/// positions of UI objects line up with the game world (a reward can fly to a counter).
/// </summary>
public sealed class Canvas : Renderer
{
    private RectTransform mRect = null!;
    private readonly UiDrawContext mDraw = new();
    private UiDrawRecorder? mRecorder;
    private UiLayerCache? mLayers;
    // While a frame is recorded for the layers: where each rectangle's subtree lies in the calls.
    private List<UiLayerCache.Span>? mSpans;
    // What the last layout was made for: the interface's version, the picture's size and the camera.
    private int mLaidVersion = -1;
    private Vector2 mLaidScreen;
    private Vector2 mLaidCamera;
    private float mLaidPixelsPerUnit;
    private Scene? mRegisteredScene;

    internal readonly List<RaycastEntry> Raycasts = new(64);

    /// <summary>The size the interface is designed at, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => mReference;
        set
        {
            mReference = value;
            mLaidVersion = -1;
            if (GameObject is not null) Scene.UiVersion++;
        }
    }

    private Vector2 mReference = new(1080f, 1920f);

    /// <summary>A nested canvas with this set draws (and takes the pointer) by its own sort order.</summary>
    public bool OverrideSorting
    {
        get => mOverrideSorting;
        set
        {
            if (mOverrideSorting == value) return;
            mOverrideSorting = value;
            if (GameObject is not null) Transform.UiChanged();
        }
    }

    private bool mOverrideSorting;

    /// <summary>Stacking of canvases: higher draws on top and is hit first.</summary>
    public int SortOrder
    {
        get => SortingOrder;
        set => SortingOrder = value;
    }

    public override RenderSpace Space => RenderSpace.Screen;

    public RectTransform RectTransform => mRect;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 0.5f;

    /// <summary>The canvas rectangle in canvas units (the reference size, widened or heightened to the picture's shape).</summary>
    public Vector2 Size { get; private set; } = new(1080f, 1920f);

    /// <summary>True unless another canvas lies above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (RectTransform.Find(t.GameObject)?.CanvasPart is not null) return false;
            return true;
        }
    }

    /// <summary>World units per canvas unit (the root transform's scale).</summary>
    public float WorldUnitsPerUnit => ScaleFactor / Scene.Camera.PixelsPerUnit;

    /// <summary>Draws and hit tests as its own layer: the root, or a nested canvas that overrides sorting.</summary>
    internal bool IsLayer => OverrideSorting || IsRoot;

    protected override void Awake()
    {
        mRect = RectTransform.Of(GameObject);
        mRect.CanvasPart = this;
        mRect.Pivot = new Vector2(0.5f, 0.5f);
        if (IsRoot) Layout();
    }

    protected override void OnEnable()
    {
        mRegisteredScene = Scene;
        UiEventSystem.Of(Scene).Register(this);
    }

    protected override void OnDisable()
    {
        if (mRegisteredScene is not null) UiEventSystem.Of(mRegisteredScene).Unregister(this);
        mLayers?.Release();
    }

    protected override void OnDestroy()
    {
        if (mRect.CanvasPart == this) mRect.CanvasPart = null;
        mLayers?.Release();
    }

    /// <summary>
    /// PERF: with a back end that keeps layers, the parts of the interface that draw the same as in the frames before
    /// come from layers instead of being drawn again (see <see cref="UiLayerCache"/>). On by default.
    /// </summary>
    public bool KeepStillParts { get; set; } = true;

    /// <summary>The layers' counts: filled, put back, held now.</summary>
    internal (long Filled, long Reused, int Held) LayerStats => mLayers is null ? default : (mLayers.Filled, mLayers.Reused, mLayers.LayerCount);

    /// <summary>A screen pixel (y down) as a canvas point (y up, origin at the canvas centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Scene.ScreenSize;
        return new Vector2((screen.X - s.X / 2f) / ScaleFactor, (s.Y / 2f - screen.Y) / ScaleFactor);
    }

    /// <summary>A canvas point (origin at the centre, y up) as a screen pixel.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Scene.ScreenSize;
        return new Vector2(s.X / 2f + canvas.X * ScaleFactor, s.Y / 2f - canvas.Y * ScaleFactor);
    }

    /// <summary>Lays the tree out again when it was not laid out this frame.</summary>
    internal void LayoutIfStale()
    {
        var root = IsRoot ? this : FindRoot();
        if (root.IsStale) root.Layout();
        else if (Scene.UiMoved.Count > 0 && !RelayoutMoved(Scene)) root.Layout();
    }

    /// <summary>
    /// PERF: lays out again only the subtrees of rectangles whose pose alone changed (a counter's punch, a button's
    /// press), from their parent's last matrix. False, with the interface marked for a full pass, when a moved
    /// subtree holds something a pose change reaches beyond itself (a mask's clip, a layout group's placing).
    /// </summary>
    private static bool RelayoutMoved(Scene scene)
    {
        var list = scene.UiMoved;
        bool ok = true;
        scene.InLayout = true;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                t.UiMovedMark = false;
                if (ok) ok = RelayoutSubtree(t);
            }
        }
        finally
        {
            list.Clear();
            scene.InLayout = false;
        }
        if (!ok) scene.UiVersion++;
        return ok;
    }

    private static bool RelayoutSubtree(Transform t)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return true;
        if (t.Parent is not { } parent || RectTransform.Find(parent.GameObject) is not { } prt || !parent.InUi) return false;
        if (prt.LayoutPart is { IsActiveAndEnabled: true }) return false;
        if (RectTransform.Find(go)?.CanvasPart is { IsRoot: true }) return false;
        return RelayoutPose(t, prt.ToScreen, prt, prt.LaidSize);
    }

    private static bool RelayoutPose(Transform t, in Matrix3x2 parent, RectTransform? parentRect, Vector2 parentSize)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return true;
        var rt = RectTransform.Find(go);
        Matrix3x2 m;
        Vector2 size = default;
        if (rt is null)
        {
            m = t.LocalMatrix * parent;
        }
        else
        {
            if (rt.MaskPart is { IsActiveAndEnabled: true }) return false;
            rt.Relayout(parentRect, parentRect is null ? Vector2.Zero : parentSize);
            size = rt.LaidSize;
            m = rt.LayoutLocalMatrix() * parent;
            rt.ToScreen = m;
        }
        for (int i = 0; i < t.ChildCount; i++)
            if (!RelayoutPose(t.GetChild(i), m, rt, size)) return false;
        return true;
    }

    /// <summary>Something the layout depends on changed since the last pass.</summary>
    private bool IsStale
    {
        get
        {
            var cam = Scene.Camera;
            return mLaidVersion != Scene.UiVersion || mLaidScreen != Scene.ScreenSize || mLaidCamera != cam.Position || mLaidPixelsPerUnit != cam.PixelsPerUnit;
        }
    }

    /// <summary>How many layout passes this canvas has made (a still interface makes none).</summary>
    internal int LayoutPasses { get; private set; }

    private Canvas FindRoot()
    {
        Canvas c = this;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (RectTransform.Find(t.GameObject)?.CanvasPart is { } p) c = p;
        return c;
    }

    /// <summary>Computes every rectangle's screen matrix under this root canvas, and the pointer targets of each layer.</summary>
    internal void Layout()
    {
        if (!IsRoot)
        {
            FindRoot().Layout();
            return;
        }
        LayoutPasses++;
        int version = Scene.UiVersion;
        bool outer = !Scene.InLayout;
        Scene.InLayout = true;
        try
        {
            LayoutTree(version);
        }
        finally
        {
            if (outer) Scene.InLayout = false;
        }
    }

    private void LayoutTree(int version)
    {
        var screen = Scene.ScreenSize;
        var reference = new Vector2(MathF.Max(1f, ReferenceResolution.X), MathF.Max(1f, ReferenceResolution.Y));
        float s = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        if (!(s > 1e-4f)) s = 1e-4f;
        ScaleFactor = s;
        Size = screen / s;

        // The root transform maps canvas units onto the world around the camera.
        var cam = Scene.Camera;
        float k = s / cam.PixelsPerUnit;
        var lp = Transform.LocalPosition;
        if (lp.X != cam.Position.X || lp.Y != cam.Position.Y) Transform.LocalPosition = new Vector3(cam.Position, lp.Z);
        var ls = Transform.LocalScale;
        if (ls.X != k || ls.Y != k) Transform.LocalScale = new Vector3(k, k, 1f);

        var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(screen.X / 2f, screen.Y / 2f);
        mRect.ToScreen = m;
        mRect.LaidSize = Size;
        Raycasts.Clear();
        var state = new LayoutState(this, default, false, true);
        CollectGraphics(mRect, state);
        var size = Size;
        Transform.InUi = true;
        for (int i = 0; i < Transform.ChildCount; i++) LayoutNode(Transform.GetChild(i), m, mRect, size, state);
        // A pass that moved something (a layout group placing its children, a fitted size) runs again next time,
        // until a pass finds everything where it belongs.
        mLaidVersion = Scene.UiVersion == version ? version : -1;
        mLaidScreen = screen;
        mLaidCamera = cam.Position;
        mLaidPixelsPerUnit = cam.PixelsPerUnit;
        // Every pose is laid out now; what was queued as moved is covered.
        var moved = Scene.UiMoved;
        for (int i = 0; i < moved.Count; i++) moved[i].UiMovedMark = false;
        moved.Clear();
    }

    private readonly struct LayoutState(Canvas layer, RectF clip, bool clipped, bool blocks)
    {
        public readonly Canvas Layer = layer;
        public readonly RectF Clip = clip;
        public readonly bool Clipped = clipped;
        public readonly bool Blocks = blocks;
    }

    private static void CollectGraphics(RectTransform rt, in LayoutState st)
    {
        if (!st.Blocks) return;
        var list = rt.GraphicParts;
        for (int i = 0; i < list.Count; i++)
            if (list[i].RaycastTarget) st.Layer.Raycasts.Add(new RaycastEntry(list[i], st.Clip, st.Clipped));
    }

    // PERF: each node's size is computed once from the size handed down by its parent; nothing walks to the root.
    private void LayoutNode(Transform t, in Matrix3x2 parent, RectTransform? parentRect, Vector2 parentSize, LayoutState st)
    {
        var go = t.GameObject;
        t.InUi = true;
        if (!go.ActiveSelf) return;
        var rt = RectTransform.Find(go);
        Matrix3x2 m;
        Vector2 size = default;
        if (rt is null)
        {
            m = t.LocalMatrix * parent;
        }
        else
        {
            var inParent = parentRect is null ? Vector2.Zero : parentSize;
            if (rt.LayoutPart is { IsActiveAndEnabled: true } fit) fit.FitSelf(inParent);
            rt.Relayout(parentRect, inParent);
            size = rt.SizeIn(inParent);
            rt.LaidSize = size;
            m = rt.LayoutLocalMatrix() * parent;
            rt.ToScreen = m;
            if (rt.CanvasPart is { } nested)
            {
                nested.ScaleFactor = ScaleFactor;
                nested.Size = size;
                if (nested.OverrideSorting)
                {
                    nested.Raycasts.Clear();
                    st = new LayoutState(nested, default, false, true);
                }
            }
            if (rt.GroupPart is { IsActiveAndEnabled: true } g)
            {
                bool blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : st.Blocks && g.BlocksRaycasts;
                st = new LayoutState(st.Layer, st.Clip, st.Clipped, blocks);
            }
            CollectGraphics(rt, st);
            if (rt.LayoutPart is { IsActiveAndEnabled: true } layout) layout.ArrangeChildren(size);
            if (rt.MaskPart is { IsActiveAndEnabled: true })
            {
                var r = RectTransform.Bounds(rt.Rect, m);
                st = new LayoutState(st.Layer, st.Clipped ? st.Clip.Intersect(r) : r, true, st.Blocks);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) LayoutNode(t.GetChild(i), m, rt, size, st);
    }

    // The calls recorded for this frame by Prepare, waiting for Draw.
    private bool mRecorded;

    internal override RectF Prepare(ILayeredGraphics g)
    {
        mRecorded = false;
        if (!IsLayer || !KeepStillParts) return default;
        LayoutIfStale();
        Record(g, LayerAlpha());
        mRecorded = true;
        return mRecorder!.LargestOpaque();
    }

    public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
    {
        if (!IsLayer) return;
        if (KeepStillParts && g is ILayeredGraphics layered)
        {
            // The world is drawn: nothing more is left out under the interface.
            layered.SetCover(default);
            if (!mRecorded)
            {
                LayoutIfStale();
                Record(layered, LayerAlpha());
            }
            mRecorded = false;
            Play(layered);
            return;
        }
        LayoutIfStale();
        mDraw.Begin(g, ScaleFactor, Scene.ScreenSize);
        DrawNode(Transform, LayerAlpha(), true);
        mDraw.End();
    }

    private float LayerAlpha()
    {
        float alpha = 1f;
        if (!IsRoot)
        {
            // A nested layer still fades with the groups above it.
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (RectTransform.Find(t.GameObject)?.GroupPart is { IsActiveAndEnabled: true } grp)
                {
                    alpha *= grp.Alpha;
                    if (grp.IgnoreParentGroups) break;
                }
        }
        return alpha;
    }

    private void Record(ILayeredGraphics g, float alpha)
    {
        var calls = mRecorder ??= new UiDrawRecorder();
        var layers = mLayers ??= new UiLayerCache();
        calls.Begin(g);
        mSpans = layers.Spans;
        mSpans.Clear();
        try
        {
            mDraw.Begin(calls, ScaleFactor, Scene.ScreenSize);
            DrawNode(Transform, alpha, true);
            mDraw.End();
        }
        finally
        {
            mSpans = null;
        }
    }

    private void Play(ILayeredGraphics g)
    {
        try
        {
            mLayers!.Play(g, mRecorder!, Scene.ScreenSize);
        }
        finally
        {
            mRecorder!.Clear();
        }
    }

    private void DrawNode(Transform t, float alpha, bool isLayerRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var rt = go.RectPart;
        bool pushed = false;
        int span = -1;
        if (rt is not null)
        {
            if (!isLayerRoot && rt.CanvasPart is { OverrideSorting: true }) return;
            if (rt.GroupPart is { IsActiveAndEnabled: true } grp) alpha = grp.IgnoreParentGroups ? grp.Alpha : alpha * grp.Alpha;
            if (alpha <= 0.002f) return;
            if (mSpans is not null)
            {
                span = mSpans.Count;
                mSpans.Add(new UiLayerCache.Span { Rect = rt, Start = mRecorder!.Count, Clip = mDraw.Clip, Clipped = mDraw.HasClip });
            }
            var list = rt.GraphicParts;
            for (int i = 0; i < list.Count; i++)
            {
                var gr = list[i];
                if (gr.IsActiveAndEnabled) gr.DrawInternal(mDraw, alpha);
            }
            if (rt.MaskPart is { IsActiveAndEnabled: true })
            {
                mDraw.PushClip(RectTransform.Bounds(rt.Rect, rt.ToScreen));
                pushed = true;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), alpha, false);
        if (pushed) mDraw.PopClip();
        if (span >= 0)
        {
            var spans = mSpans!;
            var s = spans[span];
            s.End = mRecorder!.Count;
            s.NextSpan = spans.Count;
            spans[span] = s;
        }
    }
}

/// <summary>A pointer target as laid out: the graphic and the clip of the masks above it.</summary>
internal readonly record struct RaycastEntry(Graphic Graphic, RectF Clip, bool Clipped);

/// <summary>
/// Fades a UI subtree as one (alpha multiplies down the tree) and switches its buttons and pointer targets
/// on or off together.
/// </summary>
public sealed class CanvasGroup : Component
{
    private RectTransform mRect = null!;
    private float mAlpha = 1f;

    public float Alpha
    {
        get => mAlpha;
        set => mAlpha = Math.Clamp(value, 0f, 1f);
    }

    private bool mInteractable = true;

    /// <summary>False: every button and toggle below ignores the pointer (and shows its disabled look).</summary>
    public bool Interactable
    {
        get => mInteractable;
        set
        {
            if (mInteractable == value) return;
            mInteractable = value;
            GroupsChanged();
        }
    }

    private void GroupsChanged()
    {
        if (GameObject is not null) Scene.GroupVersion++;
    }

    /// <summary>False: the pointer passes through this subtree to whatever lies under it.</summary>
    public bool BlocksRaycasts
    {
        get => mBlocks;
        set
        {
            if (mBlocks == value) return;
            mBlocks = value;
            if (GameObject is not null) Transform.UiChanged();
        }
    }

    private bool mBlocks = true;

    /// <summary>This group's settings replace, rather than combine with, those of groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => mIgnoreParents;
        set
        {
            if (mIgnoreParents == value) return;
            mIgnoreParents = value;
            GroupsChanged();
            if (GameObject is not null) Transform.UiChanged();
        }
    }

    private bool mIgnoreParents;

    protected override void Awake()
    {
        mRect = RectTransform.Of(GameObject);
        mRect.GroupPart = this;
        GroupsChanged();
    }

    protected override void OnEnable() => GroupsChanged();

    protected override void OnDisable() => GroupsChanged();

    protected override void OnDestroy()
    {
        if (mRect.GroupPart == this) mRect.GroupPart = null;
        GroupsChanged();
    }

    /// <summary>True when every group from <paramref name="go"/> up lets its buttons act.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            if (RectTransform.Find(t.GameObject)?.GroupPart is { IsActiveAndEnabled: true } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the drawing (and pointer hits) of its children to its rectangle; scroll views use it on their viewport.</summary>
public sealed class RectMask : Component
{
    private RectTransform mRect = null!;

    protected override void Awake()
    {
        mRect = RectTransform.Of(GameObject);
        mRect.MaskPart = this;
    }

    protected override void OnDestroy()
    {
        if (mRect.MaskPart == this) mRect.MaskPart = null;
    }
}
