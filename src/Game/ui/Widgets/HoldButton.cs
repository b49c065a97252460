using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Holding a button repeats its click every <see cref="RateTime"/> seconds of real time (slow motion does not
/// slow it); the button's own click on release still comes. A row that must not repeat some of its clicks (a
/// video offer or an evolution: one request per press) says so through <see cref="CanRepeat"/>, and may ignore
/// the release click of a press that already repeated through <see cref="RepeatedThisPress"/>.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float sDefaultRateTime = 0.15f;

    /// <summary>Seconds between repeated clicks while held.</summary>
    public float RateTime = sDefaultRateTime;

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
        mHoldingTime = 0f;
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
            mHoldingTime = 0f;
            return;
        }
        mHoldingTime += Scene.Time.UnscaledDeltaTime;
        if (mHoldingTime < RateTime) return;
        mHoldingTime -= RateTime;
        mRepeated = true;
        mButton.OnClick.Invoke();
    }
}
