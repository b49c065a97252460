using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The timed bonus offers opened from the menu's bonus buttons. They are taken only through the ad button
/// (free with VIP); a video not watched to the end pays nothing and leaves the bonus claimable. Taking an offer
/// records its claim, which starts the button's wait again.
/// </summary>
public abstract class BonusOfferPopup : RewardPopupBase
{
    /// <summary>The bonus kind whose claim this offer records.</summary>
    protected abstract GameManager.eBonusType Kind { get; }

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        OfferLayout();
        BonusRewardText?.GameObject.SetActive(false);
    }

    protected override void OnAdsClicked()
    {
        if (!TryAct()) return;
        PlayButton();
        switch (AskForVideo(false, watched => { if (watched) Take(); }))
        {
            case eAdRoute.Vip:
                Pop(false, true);
                Take();
                break;
            case eAdRoute.NoVideo:
                NoVideo();
                break;
        }
    }

    private void Take()
    {
        PayAdReward();
        GM.UpdateBonusClaim(Kind);
    }

    /// <summary>Online with no video to show.</summary>
    protected virtual void NoVideo()
    {
        Pop(false, true);
        Take();
    }

    protected abstract void PayAdReward();

    /// <summary>The effect time of a timed bonus: the life time of its button (what the button says).</summary>
    protected static float LifeTimeOf(GameManager.eBonusType kind) => CountdownButton.ValuesOf(kind).LifeTime;
}

public sealed class PopupOrangeBonus : BonusOfferPopup
{
    /// <summary>The smallest orange offer.</summary>
    public const int sMinReward = 12;
    private BigInteger mReward;

    protected override GameManager.eBonusType Kind => GameManager.eBonusType.ORANGE;

    public BigInteger Reward => mReward;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        mReward = initParams is [BigInteger r, ..] ? r : BigInteger.Zero;
        if (mReward < sMinReward) mReward = sMinReward;
        SetPlain(OrangeRewardText, Plus(mReward));
    }

    protected override void PayAdReward()
    {
        GM.AddSoftCurrency(mReward);
        Popups.Push(nameof(PopupAdsBoosterReward), [new List<BoosterManager.eBoosterType>(), mReward]);
    }

    protected override void NoVideo()
    {
        // Online without a video the oranges are paid plainly.
        Pop(false, true);
        GM.AddSoftCurrency(mReward);
        GM.UpdateBonusClaim(Kind);
    }
}

public sealed class PopupDiamondBonus : BonusOfferPopup
{
    private int mReward;

    protected override GameManager.eBonusType Kind => GameManager.eBonusType.DIAMOND;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        mReward = initParams is [BigInteger r, ..] ? (int)r.ToFloat() : initParams is [int i, ..] ? i : 5;
        SetPlain(OrangeRewardText, Plus(mReward));
    }

    protected override void PayAdReward()
    {
        int before = GM.GetHardCurrency();
        GM.AddHardCurrency(mReward);
        Popups.Push("PopupDiamondDailyReward", [before, mReward]);
    }

    protected override void NoVideo()
    {
        Pop(false, true);
        GM.AddHardCurrency(mReward);
        GM.UpdateBonusClaim(Kind);
    }
}

/// <summary>Four times the knife damage for the life time of the damage bonus button.</summary>
public sealed class PopupUpgradeBonus : BonusOfferPopup
{
    protected override GameManager.eBonusType Kind => GameManager.eBonusType.UPGRADE;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        SetKey(RewardText, eLocalizationID.BONUS_DAMAGE, GM.ToTimeStr((int)LifeTimeOf(Kind)));
    }

    protected override void PayAdReward() => GM.EnableX2Damage(LifeTimeOf(Kind));
}

/// <summary>Twice the throw rate for the life time of the speed bonus button.</summary>
public sealed class PopupX2Bonus : BonusOfferPopup
{
    protected override GameManager.eBonusType Kind => GameManager.eBonusType.X2;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        SetKey(RewardText, eLocalizationID.BONUS_SPEED, GM.ToTimeStr((int)LifeTimeOf(Kind)));
    }

    protected override void PayAdReward() => GM.EnableX2Speed(LifeTimeOf(Kind));
}

/// <summary>Charges of one booster for a video; closes before the video plays.</summary>
public sealed class PopupBoosterBonus : BonusOfferPopup
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private RewardHooks? mRewards;
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    private BoosterManager.eBoosterType mBooster;
    private int mCount;

    protected override GameManager.eBonusType Kind => GameManager.eBonusType.BOOSTER;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        mBooster = initParams is [BoosterManager.eBoosterType b, ..] ? b : BoosterManager.eBoosterType.Rocket;
        mCount = initParams is [_, int n, ..] ? n : 3;
        if (RewardIcon is not null) RewardIcon.Sprite = RewardFlow.UIBoosterIcon(mBooster);
        SetPlain(OrangeRewardText, "x" + mCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnAdsClicked()
    {
        if (!TryAct()) return;
        PlayButton();
        var booster = mBooster;
        int count = mCount;
        switch (AskForVideo(true, watched => { if (watched) Pay(booster, count); }))
        {
            case eAdRoute.Vip:
                Pop(false, true);
                Pay(booster, count);
                break;
            case eAdRoute.NoVideo:
                // Nothing to pay without the video: the offer stays and says so.
                ShowTryLater();
                AllowActAgain();
                break;
        }
    }

    private void Pay(BoosterManager.eBoosterType booster, int count)
    {
        Rewards.Boosters.AddBooster(booster, count);
        Game.UpdateBonusClaim(GameManager.eBonusType.BOOSTER);
    }

    protected override void PayAdReward() => Pay(mBooster, mCount);
}
