using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The popups of a beaten level: the claim, the close button and the back key all claim; the claim needs no network
/// and pays the plain reward once, and with VIP the ad reward as well.
/// </summary>
public abstract class BeatenLevelPopup : RewardPopupBase
{
    protected override void OnClaimClicked() => Claim(false);

    protected override void OnCloseClicked() => Claim(false);

    public override void OnPop() => Claim(true);

    private void Claim(bool byBackKey)
    {
        if (!TryAct()) return;
        if (!byBackKey) PlayUpgrade();
        PayPlain();
        if (GM.IsVIPBenefit()) PayVip();
        if (!byBackKey) Pop(false, true);
    }

    protected virtual void PayPlain()
    {
    }

    protected abstract void PayVip();
}

/// <summary>
/// A beaten boss level with a booster pickup, or the level bonus offer. After a boss the booster was already added:
/// the claim, the close button and the back key close, and the ad adds the booster once more; lucky diamonds are
/// paid when it opens. As the level bonus nothing is in yet: the claim pays the booster, the ad pays it twice, and
/// each records the bonus's claim; the close button and the back key decline, so the offer stays claimable as the
/// other bonus offers do, and the lucky diamonds shown are paid with the claim.
/// </summary>
public sealed class PopupReward : BeatenLevelPopup
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private RewardHooks? mRewards;
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    public const int sSmallLuckyChance = 50;

    /// <summary>Boosters the level bonus pays for a claim, and for a watched video (or VIP).</summary>
    public const int sBonusClaimBoosters = 1;
    public const int sBonusAdBoosters = 2;

    private BoosterManager.eBoosterType mBooster;
    private int mLevel;
    private int mLucky;
    private bool mFromBonus;

    public int LuckyDiamonds => mLucky;

    /// <summary>Opened by the level bonus button (not by a beaten boss).</summary>
    public bool IsLevelBonus => mFromBonus;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        mBooster = initParams is [BoosterManager.eBoosterType b, ..] ? b : BoosterManager.eBoosterType.Rocket;
        mLevel = initParams is [_, int l, ..] ? l : GM.CurrentLevel();
        mFromBonus = initParams is [_, _, GameManager.eBonusType.LEVEL, ..];
        if (RewardIcon is not null) RewardIcon.Sprite = RewardFlow.UIBoosterIcon(mBooster);
        SetAdsKey(GM.IsVIPBenefit() ? eLocalizationID.VIP : eLocalizationID.DOUBLE_REWARD);
        if (mFromBonus)
        {
            SetKey(RewardText, eLocalizationID.BONUS_REWARD);
            mLucky = ShowLuckyDiamonds(mLevel, sSmallLuckyChance);
        }
        else
        {
            SetKey(RewardText, eLocalizationID.DEFEAT_ENEMY, mLevel + 1);
            mLucky = GrantLuckyDiamonds(mLevel, sSmallLuckyChance);
        }
    }

    private void PayBoosters(BoosterManager.eBoosterType booster, int count)
    {
        Rewards.Boosters.AddBooster(booster, count);
        var shown = new List<BoosterManager.eBoosterType>(count);
        for (int i = 0; i < count; i++) shown.Add(booster);
        Popups.Push(nameof(PopupBoosterReward), [shown]);
    }

    /// <summary>The level bonus is taken: its boosters, the lucky diamonds shown, and the claim recorded.</summary>
    private void PayBonus(BoosterManager.eBoosterType booster, int boosters, int lucky)
    {
        if (lucky > 0) GM.AddHardCurrency(lucky);
        GM.UpdateBonusClaim(GameManager.eBonusType.LEVEL);
        PayBoosters(booster, boosters);
    }

    protected override void OnClaimClicked()
    {
        if (!mFromBonus)
        {
            base.OnClaimClicked();
            return;
        }
        if (!TryAct()) return;
        PlayUpgrade();
        Pop(false, true);
        PayBonus(mBooster, GM.IsVIPBenefit() ? sBonusAdBoosters : sBonusClaimBoosters, mLucky);
    }

    protected override void OnCloseClicked()
    {
        if (!mFromBonus)
        {
            base.OnCloseClicked();
            return;
        }
        // Declined: nothing paid, nothing recorded; the bonus button stays claimable.
        if (!TryAct()) return;
        Pop(false, true);
    }

    public override void OnPop()
    {
        if (!mFromBonus) base.OnPop();
    }

    protected override void OnAdsClicked()
    {
        if (!TryAct()) return;
        PlayButton();
        var booster = mBooster;
        bool fromBonus = mFromBonus;
        int lucky = mLucky;
        switch (AskForVideo(true, watched => { if (watched) PayAd(booster, fromBonus, lucky); }))
        {
            case eAdRoute.Vip:
                Pop(false, true);
                PayAd(booster, fromBonus, lucky);
                break;
            case eAdRoute.NoVideo:
                ShowTryLater();
                AllowActAgain();
                break;
        }
    }

    // After a boss the ad adds the booster once more; as the level bonus it pays the doubled bonus.
    private void PayAd(BoosterManager.eBoosterType booster, bool fromBonus, int lucky)
    {
        if (fromBonus) PayBonus(booster, sBonusAdBoosters, lucky);
        else PayBoosters(booster, 1);
    }

    // The claim closes (the booster is already in); with VIP it pays the ad reward too.
    protected override void PayVip() => PayBoosters(mBooster, 1);
}

/// <summary>
/// A beaten boss level without a booster: pays the level reward R exactly once, whichever button, the back key
/// or video outcome; the ad adds a random booster. Lucky diamonds are paid once, when it opens.
/// </summary>
public sealed class PopupEnemyReward : BeatenLevelPopup
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private RewardHooks? mRewards;
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    public const int sSmallLuckyChance = 25;

    private BigInteger mReward;
    private int mLevel;
    private bool mPaidBase;
    private int mLucky;

    public BigInteger Reward => mReward;
    public int LuckyDiamonds => mLucky;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        mReward = initParams is [BigInteger r, ..] ? r : BigInteger.Zero;
        mLevel = initParams is [_, int l, ..] ? l : GM.CurrentLevel();
        mPaidBase = false;
        SetPlain(OrangeRewardText, Plus(mReward));
        SetKey(RewardText, eLocalizationID.DEFEAT_ENEMY, mLevel + 1);
        SetAdsKey(GM.IsVIPBenefit() ? eLocalizationID.BONUS_BOOSTER : eLocalizationID.ADS_BONUS, 1);
        mLucky = GrantLuckyDiamonds(mLevel, sSmallLuckyChance);
    }

    private void PayBase()
    {
        if (mPaidBase) return;
        mPaidBase = true;
        GM.ClearPendingLevelReward();
        GM.AddSoftCurrency(mReward);
    }

    private void PayBooster()
    {
        var list = Rewards.Boosters.AddRandomBooster(1);
        Popups.Push(nameof(PopupBoosterReward), [list]);
    }

    protected override void OnAdsClicked()
    {
        if (!TryAct()) return;
        PlayButton();
        // The level's oranges are the player's whatever happens to the video.
        PayBase();
        switch (AskForVideo(true, watched => { if (watched) PayBooster(); }))
        {
            case eAdRoute.Vip:
                Pop(false, true);
                PayBooster();
                break;
            case eAdRoute.NoVideo:
                Pop(false, true);
                break;
        }
    }

    protected override void PayPlain() => PayBase();

    protected override void PayVip() => PayBooster();
}

/// <summary>
/// The oranges earned while away, paid exactly once whichever way the popup closes; the ad (or VIP) adds k
/// random booster charges, k the whole quarter-hours away clamped to 1 to 5.
/// </summary>
public sealed class PopupOfflineGold : RewardPopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private RewardHooks? mRewards;
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    private BigInteger mReward;
    private int mBoosters;
    private bool mPaid;

    public BigInteger Reward => mReward;
    public int BoosterBonus => mBoosters;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        mReward = initParams is [BigInteger r, ..] ? r : BigInteger.Zero;
        int q = initParams is [_, int k, ..] ? k : 0;
        mBoosters = Math.Clamp(q, 1, 5);
        mPaid = false;
        SetKey(RewardText, eLocalizationID.WELCOME_BACK);
        SetKey(BonusRewardText, eLocalizationID.ADS_BONUS, mBoosters);
        SetPlain(OrangeRewardText, Plus(mReward));
        SetAdsKey(GM.IsVIPBenefit() ? eLocalizationID.VIP : eLocalizationID.ADS);
    }

    private void PayOranges()
    {
        if (mPaid) return;
        mPaid = true;
        GM.AddSoftCurrency(mReward);
    }

    private void PayBoosters(int k)
    {
        var list = Rewards.Boosters.AddRandomBooster(k);
        Popups.Push(nameof(PopupAdsBoosterReward), [list]);
    }

    protected override void OnClaimClicked()
    {
        if (!TryAct()) return;
        PlayUpgrade();
        Pop(false, true);
        PayOranges();
    }

    protected override void OnCloseClicked() => OnClaimClicked();

    public override void OnPop()
    {
        if (!TryAct()) return;
        PayOranges();
    }

    protected override void OnAdsClicked()
    {
        if (!TryAct()) return;
        PlayButton();
        int k = mBoosters;
        switch (AskForVideo(false, watched =>
        {
            PayOranges();
            if (watched) PayBoosters(k);
        }))
        {
            case eAdRoute.Vip:
                Pop(false, true);
                PayOranges();
                PayBoosters(k);
                break;
            case eAdRoute.NoVideo:
                Pop(false, true);
                PayOranges();
                break;
        }
    }
}

/// <summary>A booster kind unlocked: the claim shows its charge; the ad adds two more.</summary>
public sealed class PopupUnlockBooster : RewardPopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LocalizationManager? mTexts;
    private RewardHooks? mRewards;
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    private BoosterManager.eBoosterType mBooster;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        mBooster = initParams is [BoosterManager.eBoosterType b, ..] ? b : BoosterManager.eBoosterType.Rocket;
        if (RewardIcon is not null) RewardIcon.Sprite = RewardFlow.UIBoosterIcon(mBooster);
        SetKey(RewardText, eLocalizationID.UNLOCKED_BOOSTER, Texts.GetString(BoosterNameKey(mBooster), null));
        if (GM.IsVIPBenefit()) SetAdsKey(eLocalizationID.BONUS_BOOSTER, 3);
        else SetAdsKey(eLocalizationID.BOOSTER_NUM, 3);
    }

    public static eLocalizationID BoosterNameKey(BoosterManager.eBoosterType b) => b switch
    {
        BoosterManager.eBoosterType.Rocket => eLocalizationID.ROCKET,
        BoosterManager.eBoosterType.Shuriken => eLocalizationID.SHURIKEN,
        BoosterManager.eBoosterType.Saw => eLocalizationID.SAW,
        BoosterManager.eBoosterType.Scissor => eLocalizationID.SCISSOR,
        BoosterManager.eBoosterType.BigKnife => eLocalizationID.BIG_KNIFE,
        _ => eLocalizationID.FORK,
    };

    private void ShowOne(BoosterManager.eBoosterType b) =>
        Popups.Push(nameof(PopupAdsBoosterReward), [new List<BoosterManager.eBoosterType> { b }]);

    private void PayAd(BoosterManager.eBoosterType b)
    {
        Rewards.Boosters.AddBooster(b, 2);
        Popups.Push(nameof(PopupAdsBoosterReward), [new List<BoosterManager.eBoosterType> { b, b, b }]);
    }

    protected override void OnClaimClicked()
    {
        if (!TryAct()) return;
        PlayUpgrade();
        Pop(false, true);
        ShowOne(mBooster);
    }

    protected override void OnCloseClicked() => OnClaimClicked();

    public override void OnPop()
    {
        if (!TryAct()) return;
        ShowOne(mBooster);
    }

    protected override void OnAdsClicked()
    {
        if (!TryAct()) return;
        PlayButton();
        var b = mBooster;
        switch (AskForVideo(false, watched => { if (watched) PayAd(b); }))
        {
            case eAdRoute.Vip:
                Pop(false, true);
                PayAd(b);
                break;
            case eAdRoute.NoVideo:
                Pop(false, true);
                ShowOne(b);
                break;
        }
    }
}

/// <summary>
/// The time boss fell in time: shows the three boosters already added, and its claim (or the back key) pays
/// the oranges and the diamonds once and leaves the mode.
/// </summary>
public sealed class PopupTimeBossReward : RewardPopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private TimeBossManager? mTimeBoss;
    private TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(Scene);

    public Label? DiamondRewardText;
    public Image[] BoosterImages = [];

    private BigInteger mOranges;
    private int mDiamonds;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        TimeBoss.RaiseTimeBossCompleted();
        var list = initParams is [List<BoosterManager.eBoosterType> l, ..] ? l : new List<BoosterManager.eBoosterType>();
        mOranges = initParams is [_, BigInteger o, ..] ? o : BigInteger.Zero;
        mDiamonds = initParams is [_, _, int d, ..] ? d : 0;
        for (int i = 0; i < BoosterImages.Length; i++)
        {
            bool shown = i < list.Count;
            BoosterImages[i].GameObject.SetActive(shown);
            if (shown) BoosterImages[i].Sprite = RewardFlow.UIBoosterIcon(list[i]);
        }
        SetPlain(OrangeRewardText, Plus(mOranges) + " ");
        SetPlain(DiamondRewardText, Plus(mDiamonds) + " ");
    }

    /// <summary>Its own entrance: the dim fades in, then after a beat the panel springs up from nothing.</summary>
    public override void Show()
    {
        base.Show();
        if (BG is not { } bg || !bg.GameObject.Alive()) return;
        bg.DOKill();
        bg.LocalScale = new System.Numerics.Vector3(0f, 0f, 1f);
        bg.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.7f).SetUpdate(true);
    }

    private void Pay()
    {
        GM.AddSoftCurrency(mOranges);
        GM.AddHardCurrency(mDiamonds);
        TimeBoss.LeaveTimeBoss();
    }

    protected override void OnClaimClicked()
    {
        if (!TryAct()) return;
        PlayUpgrade();
        Pop(false, true);
        Pay();
    }

    protected override void OnCloseClicked() => OnClaimClicked();

    /// <summary>The back key pays as the claim does and leaves the mode.</summary>
    public override void OnPop()
    {
        if (!TryAct()) return;
        Pay();
    }
}
