using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A currency gain counted into the main menu's counter: coins pop up, fly to the counter one after another, and
/// each arrival adds its share to the shown balance; the popup closes after the last. Opened with the gain
/// already added: [balance before, gain].
/// </summary>
public abstract class PopupCurrencyFlight : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private SoundManager? mSound;
    private HapticManager? mHaptics;
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);

    public const float sAppearTime = 0.3f;
    public const float sHoldTime = 0.5f;
    public const float sFlightTime = 0.8f;

    public Button? ClaimButton;
    public Image[] RewardImage = [];

    protected int mRewardCounter;
    protected int mRewardCounterMax;

    /// <summary>How far coins scatter from the centre (half width and height, canvas units).</summary>
    protected abstract float Scatter { get; }

    /// <summary>The counter label the coins count into.</summary>
    protected abstract Label? CounterText { get; }

    /// <summary>Where the coins fly to.</summary>
    protected abstract Transform? CounterIcon { get; }

    /// <summary>How many coins fly (the others stay hidden).</summary>
    protected virtual int CoinCount => RewardImage.Length;

    protected abstract void TakeParams(object[]? initParams);

    /// <summary>The counter's text before the first arrival.</summary>
    protected abstract string StartText();

    /// <summary>The counter's text after arrival <paramref name="k"/> of <see cref="mRewardCounterMax"/>.</summary>
    protected abstract string ArrivalText(int k);

    protected abstract SoundManager.SOUND_SFX ArrivalSound { get; }

    /// <summary>The bend of a coin's path, given its own position and the counter's.</summary>
    protected abstract Vector3 Midpoint(Vector3 own, Vector3 counter, Random rng);

    public override void Init(object[]? initParams)
    {
        TakeParams(initParams);
        mRewardCounter = 0;
        mRewardCounterMax = Math.Min(CoinCount, RewardImage.Length);
        BeginCount();
        var rng = Scene.Services.Random;
        if (mRewardCounterMax == 0)
        {
            DirectPop(false, true);
            return;
        }
        for (int i = 0; i < RewardImage.Length; i++)
        {
            var coin = RewardImage[i];
            bool flies = i < mRewardCounterMax;
            coin.GameObject.SetActive(flies);
            if (!flies) continue;
            float s = Scatter;
            coin.RectTransform.AnchoredPosition = new Vector2((float)(rng.NextDouble() * 2 - 1) * s, (float)(rng.NextDouble() * 2 - 1) * s);
            var t = coin.Transform;
            t.LocalScale = Vector3.Zero;
            float delay = 1f + (float)rng.NextDouble() * 0.5f;
            t.DOScale(1f, sAppearTime).SetEase(Ease.OutBack).SetDelay(delay).OnComplete(() => Fly(coin));
        }
    }

    private void Fly(Image coin)
    {
        if (!coin.Alive()) return;
        var t = coin.Transform;
        var own = t.Position;
        var target = CounterIcon is { } icon && icon.GameObject.Alive() ? icon.Position : own;
        Span<Vector3> path = [own, Midpoint(own, target, Scene.Services.Random), target];
        t.DOPath(path, sFlightTime).SetEase(Ease.OutCubic).SetDelay(sHoldTime).OnComplete(() => Arrive(coin));
    }

    private void Arrive(Image coin)
    {
        if (coin.Alive()) Destroy(coin.GameObject);
        mRewardCounter++;
        Sound.PlaySFX(ArrivalSound);
        Haptics?.DoHaptic(HapticTypes.LightImpact);
        CountArrival(mRewardCounter);
        if (CounterText is { } label) MenuFX.Pop(label.Transform, 1.5f, 0.4f, 0.3f);
        if (mRewardCounter >= mRewardCounterMax) DirectPop(false, true);
    }

    /// <summary>The counter starts at the balance before the gain.</summary>
    protected virtual void BeginCount()
    {
        if (CounterText is { } label) label.Text = StartText();
    }

    /// <summary>Arrival <paramref name="k"/> of <see cref="mRewardCounterMax"/> shows its share on the counter.</summary>
    protected virtual void CountArrival(int k)
    {
        if (CounterText is { } label) label.Text = ArrivalText(k);
    }

    protected static Vector3 RandomUnit(Random rng)
    {
        float a = (float)(rng.NextDouble() * Math.PI * 2);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }
}
