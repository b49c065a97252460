using System.Collections;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// An attention pulse: while enabled, every <see cref="RateTime"/> seconds the button swells by 15 % and back
/// over <see cref="Duration"/>, and its "FadeImage" child flashes. A button that cannot be pressed keeps the
/// rhythm but does not pulse. Disabling stops it and puts the button back at rest.
/// </summary>
public sealed class ButtonFX : Component
{
    public const float sPulseScale = 1.15f;
    public const float sFadeAlpha = 0.8f;

    /// <summary>Seconds between pulses.</summary>
    public float RateTime = 2f;

    /// <summary>Seconds of one pulse, out and back.</summary>
    public float Duration = 0.4f;

    private float mInitScale = 1f;
    private Image? mFadeImage;
    private Selectable? mButton;

    // The pulse's start offset comes from a generator of its own, seeded by the object's name: a cosmetic pulse
    // never moves the game's seeded draws (the foods, the criticals) along.
    private Random mRandom = new(0);

    protected override void Awake()
    {
        int seed = 17;
        foreach (char c in GameObject.Name) seed = unchecked(seed * 31 + c);
        mRandom = new Random(seed);
        mInitScale = Transform.LocalScale.X;
        mButton = GetComponent<Selectable>();
        var child = Transform.Find("FadeImage");
        mFadeImage = child?.GameObject.GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        Transform.LocalScale = new System.Numerics.Vector3(mInitScale, mInitScale, mInitScale);
        StartCoroutine(CRPulse());
    }

    private IEnumerator CRPulse()
    {
        yield return new WaitForSeconds((float)mRandom.NextDouble());
        WaitForSeconds? wait = null;
        while (true)
        {
            if (wait is null || wait.Seconds != RateTime) wait = new WaitForSeconds(RateTime);
            yield return wait;
            if (mButton is not null && !mButton.IsInteractable()) continue;
            float half = Duration * 0.5f;
            Transform.DOScale(mInitScale * sPulseScale, half).SetLoops(2, LoopType.Yoyo);
            mFadeImage?.DOFade(sFadeAlpha, half).SetLoops(2, LoopType.Yoyo);
        }
    }

    protected override void OnDisable()
    {
        Transform.DOKill();
        Transform.LocalScale = new System.Numerics.Vector3(mInitScale, mInitScale, mInitScale);
        if (mFadeImage is not null)
        {
            mFadeImage.DOKill();
            mFadeImage.Color = mFadeImage.Color with { A = 0 };
        }
    }
}
