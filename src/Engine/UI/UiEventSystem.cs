using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>
/// Sends the pointer to the interface once a frame, before the game's updates. The topmost pointer target under
/// the pointer (canvases by sort order, then reverse draw order; masks clip) receives the events, which go to
/// the nearest object at or above it that handles them. A press that lands on a target is captured
/// (<see cref="InputState.CapturePointer"/>), so the game ignores it. A press that moves past
/// <see cref="DragThreshold"/> becomes a drag for the nearest drag handler; the pressed button then gets its
/// pointer-up and no click.
/// </summary>
public sealed class UiEventSystem
{
    private readonly Scene mScene;
    private readonly List<Canvas> mCanvases = new(4);
    private readonly List<Canvas> mOrder = new(8);
    private readonly List<GameObject> mHoverChain = new(8);
    private readonly List<GameObject> mNewChain = new(8);
    private readonly PointerEventData mData = new();
    private readonly List<Component> mHandlers = new(4);
    private bool mPressActive;
    private Vector2 mLastPosition;

    private UiEventSystem(Scene scene)
    {
        mScene = scene;
        scene.AddPreUpdate(Process);
    }

    public static UiEventSystem Of(Scene scene) => scene.State.GetOrAdd(scene, static s => new UiEventSystem(s));

    /// <summary>Canvas units a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 18f;

    /// <summary>The pointer state of the current press (read by handlers).</summary>
    public PointerEventData Pointer => mData;

    /// <summary>True when the pointer is over a UI target this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>Switch off to let the pointer through to the game entirely (tests, cut-scenes).</summary>
    public bool Enabled { get; set; } = true;

    internal void Register(Canvas c)
    {
        if (!mCanvases.Contains(c)) mCanvases.Add(c);
    }

    internal void Unregister(Canvas c) => mCanvases.Remove(c);

    /// <summary>The topmost pointer target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        LayoutAll();
        return RaycastLaidOut(screen);
    }

    private void LayoutAll()
    {
        for (int i = 0; i < mCanvases.Count; i++)
        {
            var c = mCanvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) c.LayoutIfStale();
        }
    }

    private Graphic? RaycastLaidOut(Vector2 screen)
    {
        mOrder.Clear();
        for (int i = 0; i < mCanvases.Count; i++)
        {
            var c = mCanvases[i];
            if (c.IsActiveAndEnabled && c.Visible && c.IsLayer) mOrder.Add(c);
        }
        // Topmost first: the reverse of the drawing order (layer, order, creation).
        // PERF: a span sort with a cached delegate; List.Sort(IComparer) makes a new delegate at every call.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mOrder).Sort(TopmostFirst.Comparison);
        for (int ci = 0; ci < mOrder.Count; ci++)
        {
            var list = mOrder[ci].Raycasts;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                var g = e.Graphic;
                if (!g.IsActiveAndEnabled || !g.RaycastTarget) continue;
                if (e.Clipped && !e.Clip.Contains(screen)) continue;
                if (g.HitTestLaidOut(screen)) return g;
            }
        }
        return null;
    }

    private void Process()
    {
        var input = mScene.Input;
        if (!Enabled)
        {
            IsPointerOverUI = false;
            return;
        }
        LayoutAll();
        var pos = input.PointerPosition;
        var hit = RaycastLaidOut(pos)?.GameObject;
        IsPointerOverUI = hit is not null;
        var d = mData;
        d.Delta = pos - mLastPosition;
        d.Position = pos;
        d.Hovered = hit;
        mLastPosition = pos;

        UpdateHover(hit);

        d.ScrollDelta = input.ScrollDelta;
        if (d.ScrollDelta != 0f && hit is not null) Execute<IScrollHandler>(hit, static (h, e) => h.OnScroll(e));

        if (input.PointerDown)
        {
            if (mPressActive) Release(hit);
            Press(hit);
            if (hit is not null) input.CapturePointer();
        }
        else if (mPressActive && input.PointerHeld)
        {
            d.HeldTime += mScene.Time.UnscaledDeltaTime;
            UpdateDrag();
        }

        if (mPressActive && (input.PointerUp || !input.PointerHeld)) Release(hit);
    }

    private void Press(GameObject? hit)
    {
        var d = mData;
        d.Reset();
        d.PressPosition = d.Position;
        mPressActive = true;
        if (hit is null) return;
        var press = Execute<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        press ??= FindHandler<IPointerClickHandler>(hit);
        d.PointerPress = press;
        d.EligibleForClick = true;
        d.PointerDrag = FindHandler<IDragHandler>(hit);
        if (d.PointerDrag is not null) ExecuteOn<IInitializePotentialDragHandler>(d.PointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void UpdateDrag()
    {
        var d = mData;
        if (d.PointerDrag is null) return;
        if (!d.Dragging)
        {
            float threshold = DragThreshold * ScaleOf(d.PointerDrag);
            if (Vector2.DistanceSquared(d.Position, d.PressPosition) < threshold * threshold) return;
            d.Dragging = true;
            ExecuteOn<IBeginDragHandler>(d.PointerDrag, static (h, e) => h.OnBeginDrag(e));
            if (d.PointerPress is not null && d.PointerPress != d.PointerDrag)
            {
                ExecuteOn<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
                d.PointerPress = null;
            }
            d.EligibleForClick = false;
        }
        if (d.PointerDrag is not null && d.Delta != Vector2.Zero) ExecuteOn<IDragHandler>(d.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? hit)
    {
        var d = mData;
        mPressActive = false;
        if (d.PointerPress is { } press)
        {
            ExecuteOn<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            var clickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
            if (d.EligibleForClick && clickTarget == press) ExecuteOn<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && d.PointerDrag is { } drag) ExecuteOn<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        d.PointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
    }

    private void UpdateHover(GameObject? hit)
    {
        mNewChain.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent) mNewChain.Add(t.GameObject);
        for (int i = 0; i < mHoverChain.Count; i++)
        {
            var go = mHoverChain[i];
            if (!mNewChain.Contains(go) && !go.IsDestroyed) ExecuteOn<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = mNewChain.Count - 1; i >= 0; i--)
        {
            var go = mNewChain[i];
            if (!mHoverChain.Contains(go)) ExecuteOn<IPointerEnterHandler>(go, static (h, e) => h.OnPointerEnter(e));
        }
        mHoverChain.Clear();
        mHoverChain.AddRange(mNewChain);
    }

    private sealed class TopmostFirst : IComparer<Canvas>
    {
        public static readonly TopmostFirst Instance = new();
        public static readonly Comparison<Canvas> Comparison = Instance.Compare;

        public int Compare(Canvas? a, Canvas? b)
        {
            int r = b!.SortingLayer.CompareTo(a!.SortingLayer);
            if (r != 0) return r;
            r = b.SortingOrder.CompareTo(a.SortingOrder);
            return r != 0 ? r : b.InstanceId.CompareTo(a.InstanceId);
        }
    }

    private static float ScaleOf(GameObject go) => go.GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 0.5f;

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private GameObject? Execute<T>(GameObject from, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(from);
        if (target is not null) ExecuteOn(target, call);
        return target;
    }

    /// <summary>Calls every enabled handler of type T on the object, in component order.</summary>
    private void ExecuteOn<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        mHandlers.Clear();
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) mHandlers.Add(list[i]);
        // PERF: a copy so handlers may add or remove components; the list is reused.
        int n = mHandlers.Count;
        for (int i = 0; i < n && i < mHandlers.Count; i++)
        {
            var c = mHandlers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                call((T)(object)c, mData);
            }
            catch (Exception e)
            {
                Log.Error($"{typeof(T).Name} on '{go.Name}' failed: {e}");
            }
        }
    }
}
