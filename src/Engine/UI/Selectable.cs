namespace Quenmarrow.Engine.UI;

/// <summary>How a button shows hover, press and disabled.</summary>
[Flags]
public enum Transition
{
    None = 0,

    /// <summary>Multiplies the target graphic by the state's colour.</summary>
    ColorTint = 1,

    /// <summary>Shrinks the object (and its children) while pressed.</summary>
    Scale = 2,

    ColorTintAndScale = ColorTint | Scale,
}

/// <summary>
/// Base of buttons and toggles: an interactable flag (combined with the canvas groups above), and the look of
/// the normal, highlighted, pressed and disabled states, eased over <see cref="FadeDuration"/> of real time.
/// The tint goes to the target graphic's transition tint, not its colour, so code may set colours freely.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool mPointerInside;
    private bool mPointerDown;
    private Color mTintFrom = Color.White;
    private Color mTintTo = Color.White;
    private float mTintTime = 1f;
    private float mScaleTo = 1f;
    private RectTransform mRect = null!;
    private bool mGroupsKnown, mGroupsAllow;
    private int mGroupsAt;

    public bool Interactable { get; set; } = true;
    public Transition Transition { get; set; } = Transition.ColorTintAndScale;

    /// <summary>The graphic that shows the state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(245, 245, 245);
    public Color PressedColor { get; set; } = new(200, 200, 200);
    public Color DisabledColor { get; set; } = new(170, 170, 170, 200);
    public float PressedScale { get; set; } = 0.94f;
    public float FadeDuration { get; set; } = 0.08f;

    public RectTransform RectTransform => mRect;

    /// <summary>The pointer went down on this and has not been released.</summary>
    public bool IsPressed => mPointerDown && IsInteractable();

    /// <summary>The pointer is over this (hovering or pressing), interactable or not.</summary>
    public bool IsPointerInside => mPointerInside;

    /// <summary>The pointer is down on this, interactable or not.</summary>
    public bool IsPointerDown => mPointerDown;

    /// <summary>Real seconds since start-up when the pointer last went down or up on this; negative infinity before.</summary>
    public float LastPressRealtime { get; private set; } = float.NegativeInfinity;

    protected override void Awake()
    {
        mRect = RectTransform.Of(GameObject);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>PERF: the groups' answer, asked again only after a change to the groups or the hierarchy.</summary>
    private bool GroupsAllow()
    {
        int version = Scene.GroupVersion;
        if (!mGroupsKnown || mGroupsAt != version)
        {
            mGroupsAllow = CanvasGroup.AllowsInteraction(GameObject);
            mGroupsAt = version;
            mGroupsKnown = true;
        }
        return mGroupsAllow;
    }

    protected override void OnDisable()
    {
        mPointerDown = false;
        mPointerInside = false;
        if (TargetGraphic is { } g) g.TransitionTint = Color.White;
        mRect.VisualScale = 1f;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        mPointerDown = true;
        LastPressRealtime = Scene.Time.RealtimeSinceStartup;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        mPointerDown = false;
        LastPressRealtime = Scene.Time.RealtimeSinceStartup;
    }
    public virtual void OnPointerEnter(PointerEventData e) => mPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => mPointerInside = false;

    protected internal override void LateUpdate()
    {
        bool interactable = Interactable && GroupsAllow();
        Color target;
        float scale = 1f;
        if (!interactable) target = DisabledColor;
        else if (mPointerDown && mPointerInside) { target = PressedColor; scale = PressedScale; }
        else if (mPointerInside && !Scene.Input.PointerHeld) target = HighlightedColor;
        else target = NormalColor;

        if ((Transition & Transition.ColorTint) == 0) target = Color.White;
        if ((Transition & Transition.Scale) == 0) scale = 1f;

        float dt = Scene.Time.UnscaledDeltaTime;
        if (target != mTintTo)
        {
            mTintFrom = CurrentTint();
            mTintTo = target;
            mTintTime = 0f;
        }
        mTintTime += dt;
        // PERF: once the fade is over the tint is its target (the blend at its end gives exactly that).
        if (TargetGraphic is { } g) g.TransitionTint = mTintTime >= FadeDuration ? mTintTo : CurrentTint();

        mScaleTo = scale;
        // The press scale moves at a steady rate: the whole way in FadeDuration.
        float step = FadeDuration > 0 ? MathF.Max(0.001f, MathF.Abs(1f - PressedScale)) * dt / FadeDuration : 1f;
        float diff = mScaleTo - mRect.VisualScale;
        mRect.VisualScale = MathF.Abs(diff) <= step ? mScaleTo : mRect.VisualScale + MathF.Sign(diff) * step;
    }

    private Color CurrentTint() => FadeDuration <= 0 ? mTintTo : Color.Lerp(mTintFrom, mTintTo, mTintTime / FadeDuration);
}

/// <summary>A clickable widget: <see cref="OnClick"/> runs when a press is released over it (not after a drag).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>
/// An on/off widget. A click flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>; the
/// <see cref="Graphic"/> (a check mark or knob) shows only while on. Toggles in one <see cref="ToggleGroup"/>
/// are exclusive.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool mIsOn = true;
    private ToggleGroup? mGroup;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => mGroup;
        set
        {
            mGroup?.Remove(this);
            mGroup = value;
            mGroup?.Add(this);
            if (mIsOn) mGroup?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => mIsOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        if (on == mIsOn) { Refresh(); return; }
        if (!on && mGroup is { AllowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        mIsOn = on;
        if (on) mGroup?.NotifyOn(this);
        Refresh();
        if (notify) OnValueChanged.Invoke(on);
    }

    protected override void Start() => Refresh();

    private void Refresh()
    {
        if (Graphic is { } g) g.Enabled = mIsOn;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !mIsOn;
    }

    protected override void OnDestroy() => mGroup?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> mToggles = new();

    public bool AllowSwitchOff { get; set; }

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in mToggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Add(Toggle t)
    {
        if (!mToggles.Contains(t)) mToggles.Add(t);
    }

    internal void Remove(Toggle t) => mToggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in mToggles) if (o != t && o.IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < mToggles.Count; i++)
        {
            var t = mToggles[i];
            if (t != on && t.IsOn) t.IsOn = false;
        }
    }
}
