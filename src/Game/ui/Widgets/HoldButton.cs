using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Holding a button repeats its click, as a held key repeats on the desktop: the first repeat comes after
/// <see cref="RepeatDelay"/> seconds of real time, the next every <see cref="RateTime"/> seconds (slow motion does
/// not slow it), so an ordinary click buys one level; the button's own click on release still comes. A row that must not repeat some of its clicks (a
/// video offer or an evolution: one request per press) says so through <see cref="CanRepeat"/>, and may ignore
/// the release click of a press that already repeated through <see cref="RepeatedThisPress"/>.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float sDefaultRateTime = 0.15f;

    /// <summary>How long a press is held before it starts to repeat; an ordinary click is well under it.</summary>
    public const float sDefaultRepeatDelay = 0.4f;

    /// <summary>Seconds between repeated clicks while held.</summary>
    public float RateTime = sDefaultRateTime;

    /// <summary>Seconds the press is held before the first repeat.</summary>
    public float RepeatDelay = sDefaultRepeatDelay;

    /// <summary>Asked before every repeat; false holds the repeat back (the clock restarts).</summary>
    public Func<bool>? CanRepeat;

    private bool mOnHold;
    private float mHoldingTime;
    private bool mRepeated;
    private Button? mButton;

    /// <summary>The pointer is down on the button and has not left it.</summary>
    public bool IsHolding => mOnHold;

    /// <summary>The current (or just released) press has repeated the click at least once.</summary>
    public bool RepeatedThisPress => mRepeated;

    /// <summary>
    /// True once, for the click that comes with the release of a press that repeated; the next press (or a click
    /// from anywhere else afterwards) is not matched again.
    /// </summary>
    public bool TakeReleaseAfterRepeat()
    {
        if (mOnHold || !mRepeated) return false;
        mRepeated = false;
        return true;
    }

    protected override void Awake() => mButton = GetComponent<Button>();

    public void OnPointerDown(PointerEventData e)
    {
        // The first repeat waits out the delay, the later ones the rate.
        mHoldingTime = RateTime - MathF.Max(RateTime, RepeatDelay);
        mOnHold = true;
        mRepeated = false;
    }

    public void OnPointerUp(PointerEventData e) => mOnHold = false;

    public void OnPointerExit(PointerEventData e) => mOnHold = false;

    protected override void OnDisable() => mOnHold = false;

    protected override void Update()
    {
        if (!mOnHold || mButton is null || !mButton.IsInteractable() || RateTime <= 0f) return;
        if (CanRepeat is { } allowed && !allowed())
        {
            mHoldingTime = RateTime - MathF.Max(RateTime, RepeatDelay);
            return;
        }
        mHoldingTime += Scene.Time.UnscaledDeltaTime;
        if (mHoldingTime < RateTime) return;
        mHoldingTime -= RateTime;
        mRepeated = true;
        mButton.OnClick.Invoke();
    }
}
