using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Small helpers the feature popups share: the button sounds and the light haptic.</summary>
internal static class PopupSound
{
    public static void Button() => SoundManager.instance.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);

    public static void Upgrade()
    {
        SoundManager.instance.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
        HapticManager.Instance?.DoHaptic(HapticTypes.LightImpact);
    }

    public static void ButtonWithHaptic()
    {
        Button();
        HapticManager.Instance?.DoHaptic(HapticTypes.LightImpact);
    }
}

/// <summary>One day of the reward calendar.</summary>
public sealed class DailyRewardElement : Component
{
    public Image? Background;
    public Image? RewardIcon;
    public LocalizationText? DayText;
    public Label? AmountText;
    public GameObject? ClaimedMark;
}

/// <summary>
/// The reward calendar: every day of the cycle with its picture and amount, the days already claimed marked,
/// today's tile yellow and the others blue. Claim (or the back key) closes it and pays today's reward.
/// </summary>
public sealed class PopupDailyReward : PopupBase
{
    public static readonly Color sTodayColor = Color.FromFloats(1f, 0.9137f, 0f);
    public static readonly Color sOtherColor = Color.FromFloats(0f, 0.47f, 1f);

    public DailyRewardElement[] RewardDay = [];
    public Button? ClaimButton;

    public override void Init(object[]? initParams)
    {
        var manager = DailyRewardManager.instance;
        int c = manager.GetClaimedDay();
        var records = manager.Config.Record;
        var res = Scene.Services.Resources;
        for (int i = 0; i < RewardDay.Length; i++)
        {
            var e = RewardDay[i];
            bool has = i < records.Count;
            e.GameObject.SetActive(has);
            if (!has) continue;
            var r = records[i];
            if (e.RewardIcon is not null)
            {
                e.RewardIcon.Sprite = SpriteManifest.Load(res).LoadSprite(res, r.Icon);
                e.RewardIcon.PreserveAspect = true;
                // Days already claimed look spent.
                e.RewardIcon.Color = i < c ? new Color(255, 255, 255, 150) : Color.White;
            }
            if (e.Background is not null) e.Background.Color = i == c ? sTodayColor : sOtherColor;
            if (i < c) e.DayText?.SetStringID(eLocalizationID.CLAIMED);
            else e.DayText?.SetStringID(eLocalizationID.DAY, [i + 1]);
            e.ClaimedMark?.SetActive(i < c);
            if (e.AmountText is not null)
            {
                bool hideAmount = r.Reward is DailyRewardManager.DailyRewardType.Gold or DailyRewardManager.DailyRewardType.BoosterChest
                    or DailyRewardManager.DailyRewardType.Cooldown_Booster;
                e.AmountText.GameObject.SetActive(!hideAmount);
                e.AmountText.Text = "x" + (r.Amount * DailyRewardManager.RewardMultiplier()).ToString(CultureInfo.InvariantCulture);
            }
        }
        if (ClaimButton is not null)
        {
            ClaimButton.OnClick.RemoveAllListeners();
            Bind(ClaimButton, OnClaim);
        }
    }

    private void OnClaim()
    {
        if (!TryAct()) return;
        PopupSound.Upgrade();
        Pop(false, true);
        Claim();
    }

    // The back key claims too: the reward is never lost by closing.
    public override void OnPop()
    {
        if (!TryAct()) return;
        Claim();
    }

    private static void Claim()
    {
        var manager = DailyRewardManager.instance;
        _ = manager.GetReward();
        manager.ClaimReward();
    }
}

/// <summary>
/// A currency gain counted into the main menu's counter: coins pop up, fly to the counter one after another, and
/// each arrival adds its share to the shown balance; the popup closes after the last. Opened with the gain
/// already added: [balance before, gain].
/// </summary>
public abstract class PopupCurrencyFlight : PopupBase
{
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
        SoundManager.instance.PlaySFX(ArrivalSound);
        HapticManager.Instance?.DoHaptic(HapticTypes.LightImpact);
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

/// <summary>
/// Oranges counted into the orange counter; each arrival adds an equal share. The counter follows the balance
/// (knives earn oranges while the coins fly), so the gain is held back from it and let in share by share.
/// </summary>
public abstract class PopupOrangeFlight : PopupCurrencyFlight
{
    protected BigInteger mOriginalOrange;
    protected BigInteger mRewardOrange;
    private BigInteger mHeld;

    protected override void BeginCount()
    {
        if (!MainMenu.IsInstanceValid() || mRewardCounterMax == 0 || mRewardOrange <= BigInteger.Zero) return;
        mHeld = mRewardOrange;
        MainMenu.instance.HoldSoftCurrency(mHeld);
    }

    protected override void CountArrival(int k)
    {
        // The last coin lets in the whole rest, whatever the division's rounding.
        var release = k >= mRewardCounterMax ? mHeld : BigInteger.Min(mRewardOrange / mRewardCounterMax, mHeld);
        Release(release);
    }

    private void Release(BigInteger amount)
    {
        if (amount <= BigInteger.Zero) return;
        mHeld -= amount;
        if (MainMenu.IsInstanceValid()) MainMenu.instance.ReleaseSoftCurrency(amount);
    }

    protected override void OnDestroy()
    {
        // However it closed, the counter shows the whole balance again.
        Release(mHeld);
        base.OnDestroy();
    }

    protected override Label? CounterText => MainMenu.IsInstanceValid() ? MainMenu.instance.SoftCurrencyText : null;

    protected override Transform? CounterIcon => MainMenu.IsInstanceValid() ? MainMenu.instance.SoftCurrencyIcon?.Transform : null;

    protected override SoundManager.SOUND_SFX ArrivalSound => SoundManager.SOUND_SFX.ORANGE_GAIN_SINGLE;

    protected override void TakeParams(object[]? p)
    {
        mOriginalOrange = p is { Length: > 0 } && p[0] is BigInteger b ? b : GameManager.instance.GetSoftCurrency();
        mRewardOrange = p is { Length: > 1 } && p[1] is BigInteger g ? g : BigInteger.Zero;
    }

    protected override string StartText() => mOriginalOrange.ToDisplayString(true);

    // The last coin shows the whole gain, whatever the division's rounding.
    protected override string ArrivalText(int k) => k >= mRewardCounterMax
        ? (mOriginalOrange + mRewardOrange).ToDisplayString(true)
        : (mOriginalOrange + mRewardOrange / mRewardCounterMax * k).ToDisplayString(true);
}

public sealed class PopupOrangeDailyReward : PopupOrangeFlight
{
    protected override float Scatter => 15f;

    protected override Vector3 Midpoint(Vector3 own, Vector3 counter, Random rng) => counter + RandomUnit(rng) * 4f;
}

public sealed class PopupOpenOrangeChest : PopupOrangeFlight
{
    protected override float Scatter => 300f;

    protected override Vector3 Midpoint(Vector3 own, Vector3 counter, Random rng) => counter + RandomUnit(rng) * 400f * WorldPerCanvas();

    private float WorldPerCanvas() => Transform.LossyScale.X;
}

/// <summary>Diamonds counted into the diamond counter, one coin per diamond up to the number of coins.</summary>
public sealed class PopupDiamondDailyReward : PopupCurrencyFlight
{
    private int mOriginalDiamond;
    private int mRewardDiamond;

    protected override float Scatter => 15f;

    protected override int CoinCount => Math.Max(0, mRewardDiamond);

    protected override Label? CounterText => MainMenu.IsInstanceValid() ? MainMenu.instance.HardCurrencyText : null;

    protected override Transform? CounterIcon => MainMenu.IsInstanceValid() ? MainMenu.instance.HardCurrencyButton?.Transform.Find("HardCurrencyIcon") ?? MainMenu.instance.HardCurrencyButton?.Transform : null;

    protected override SoundManager.SOUND_SFX ArrivalSound => SoundManager.SOUND_SFX.DIAMOND_GAIN_SINGLE;

    protected override void TakeParams(object[]? p)
    {
        mOriginalDiamond = p is { Length: > 0 } && p[0] is int b ? b : GameManager.instance.GetHardCurrency();
        mRewardDiamond = p is { Length: > 1 } && p[1] is int g ? g : 0;
    }

    protected override string StartText() => mOriginalDiamond.ToString(CultureInfo.InvariantCulture);

    protected override string ArrivalText(int k) =>
        (mOriginalDiamond + (int)((long)mRewardDiamond * k / mRewardCounterMax)).ToString(CultureInfo.InvariantCulture);

    protected override Vector3 Midpoint(Vector3 own, Vector3 counter, Random rng)
    {
        // A point of the unit disc, not normalised.
        float a = (float)(rng.NextDouble() * Math.PI * 2), r = MathF.Sqrt((float)rng.NextDouble());
        return own + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f) * 3f;
    }
}

/// <summary>The special skill is unlocked as soon as this opens; Claim closes.</summary>
public sealed class PopupUnlockCooldownBooster : PopupBase
{
    public Button? ClaimButton;

    public override void Init(object[]? initParams)
    {
        CooldownBoosterManager.instance.Unlock();
        if (ClaimButton is not null)
        {
            ClaimButton.OnClick.RemoveAllListeners();
            Bind(ClaimButton, () => { PopupSound.Upgrade(); Pop(false, true); });
        }
    }
}

/// <summary>A popup that shows one picture with a caption and an OK button.</summary>
public abstract class PopupPicture : PopupBase
{
    public Image? KnifeImage;
    public Button? OkButton;

    protected void Wire(Sprite? sprite)
    {
        if (KnifeImage is not null)
        {
            KnifeImage.Sprite = sprite;
            KnifeImage.PreserveAspect = true;
        }
        if (OkButton is not null)
        {
            OkButton.OnClick.RemoveAllListeners();
            Bind(OkButton, () => { PopupSound.ButtonWithHaptic(); Pop(false, true); });
        }
    }

    protected static Sprite? KnifeSprite(int index)
    {
        var config = GameManager.instance.GetKnifeConfig(index);
        if (config is null) return null;
        return MenuArt.Sprite(config.KnifeUISprite.Length > 0 ? config.KnifeUISprite : config.KnifeSprite);
    }
}

/// <summary>A food met for the first time: [sprite, collected, total].</summary>
public sealed class PopupCollectFood : PopupPicture
{
    public LocalizationText? ProgressText;

    public override void Init(object[]? p)
    {
        Wire(p is { Length: > 0 } ? p[0] as Sprite : null);
        int progress = p is { Length: > 1 } && p[1] is int a ? a : 0;
        int total = p is { Length: > 2 } && p[2] is int b ? b : 0;
        ProgressText?.SetStringID(eLocalizationID.COLLECTION_PROGRESS, [progress, total]);
    }
}

/// <summary>A new knife kind: [knife index].</summary>
public sealed class PopupUnlockNewKnife : PopupPicture
{
    public override void Init(object[]? p) => Wire(KnifeSprite(p is { Length: > 0 } && p[0] is int i ? i : 0));
}

/// <summary>
/// An evolution: the knife's rate before and after (a row of knives each), and its damage per hit at the top
/// level before the evolution against the first level after it. [knife index].
/// </summary>
public sealed class PopupKnifeEvolution : PopupBase
{
    public Image[] KnifeImage = [];
    public LocalizationText? DescriptionText;
    public Label? DamageOld;
    public Label? DamageNew;
    public Label? RateOld;
    public Label? RateNew;
    public Button? OkButton;

    /// <summary>Damage per hit and knives per second of knife <paramref name="k"/> before and after its latest evolution.</summary>
    public static (BigInteger OldDamage, BigInteger NewDamage, int OldRate, int NewRate) Compare(int k)
    {
        var gm = GameManager.instance;
        int reset = gm.GetKnifeReset(k);
        int before = Math.Max(0, reset - 1);
        var oldDamage = FormularManager.GetKnifePower(k, GameManager.KNIFE_RESET_LEVEL, before) * gm.KnifeDamageMultiplier();
        var newDamage = FormularManager.GetKnifePower(k, Math.Max(1, gm.GetKnifeLevel(k)), reset) * gm.KnifeDamageMultiplier();
        return (oldDamage, newDamage, GameManager.KnifePerSecondAt(before, gm.KnifeSpeedMultiplier()), gm.GetKnifePerSecond(k));
    }

    public override void Init(object[]? p)
    {
        int k = p is { Length: > 0 } && p[0] is int i ? i : 0;
        var (oldDamage, newDamage, oldRate, newRate) = Compare(k);
        var config = GameManager.instance.GetKnifeConfig(k);
        var sprite = config is null ? null : MenuArt.Sprite(config.KnifeUISprite.Length > 0 ? config.KnifeUISprite : config.KnifeSprite);
        int half = KnifeImage.Length / 2;
        for (int b = 0; b < KnifeImage.Length; b++)
        {
            var img = KnifeImage[b];
            img.Sprite = sprite;
            img.PreserveAspect = true;
            bool shown = b < half ? b < oldRate : b - half < newRate;
            img.GameObject.SetActive(shown);
        }
        DescriptionText?.SetStringID(eLocalizationID.KNIFE_SPAWN_RATE, [newRate]);
        if (DamageOld is not null) DamageOld.Text = oldDamage.ToDisplayString() + "/HIT";
        if (DamageNew is not null) DamageNew.Text = newDamage.ToDisplayString() + "/HIT";
        if (RateOld is not null) RateOld.Text = oldRate.ToString(CultureInfo.InvariantCulture) + "/s";
        if (RateNew is not null) RateNew.Text = newRate.ToString(CultureInfo.InvariantCulture) + "/s";
        if (OkButton is not null)
        {
            OkButton.OnClick.RemoveAllListeners();
            Bind(OkButton, () => { PopupSound.ButtonWithHaptic(); Pop(false, true); });
        }
    }
}
