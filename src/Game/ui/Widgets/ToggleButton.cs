using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// An on/off switch made of a button and its knob (the child "Toggle"): a click flips the state, slides the
/// knob to the other side, tints the button and raises <see cref="OnStatusChange"/>.
/// </summary>
public sealed class ToggleButton : Component
{
    public const float sSlideTime = 0.1f;

    public Color EnableColor = new(92, 196, 74);
    public Color DisableColor = new(160, 160, 170);
    public GameObject? DisableObject;
    public GameObject? EnableObject;

    /// <summary>Raised with the new state after every click (not by <see cref="Init"/>).</summary>
    public event Action<bool>? OnStatusChange;

    private Button? mButton;
    private bool mStatus = true;
    private RectTransform? mToggle;
    private float mToggleDisablePos;

    /// <summary>On or off; setting it does not refresh the look (call <see cref="UpdateUI"/>).</summary>
    public bool Status
    {
        get => mStatus;
        set => mStatus = value;
    }

    protected override void Awake()
    {
        mButton = GetComponent<Button>();
        mToggle = Transform.Find("Toggle")?.GameObject.GetComponent<RectTransform>();
        if (mToggle is not null) mToggleDisablePos = mToggle.AnchoredPosition.X;
        if (mButton is null) return;
        mButton.OnClick.RemoveAllListeners();
        mButton.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        mStatus = !mStatus;
        UpdateUI();
        OnStatusChange?.Invoke(mStatus);
    }

    /// <summary>Sets the state and its look without raising the event.</summary>
    public void Init(bool initStatus)
    {
        mStatus = initStatus;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (mToggle is not null)
        {
            mToggle.DOKill();
            mToggle.DOAnchorPosX(mStatus ? -mToggleDisablePos : mToggleDisablePos, sSlideTime).SetUpdate(true);
        }
        if (mButton?.TargetGraphic is { } g)
        {
            g.DOKill();
            g.DOColor(mStatus ? EnableColor : DisableColor, sSlideTime).SetUpdate(true);
        }
        EnableObject?.SetActive(mStatus);
        DisableObject?.SetActive(!mStatus);
    }
}
