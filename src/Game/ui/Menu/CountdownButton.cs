using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// One timed bonus offer on the menu: claimable a fixed time after its last claim, it opens its offer popup.
/// While it waits it counts down; the x4 damage and x2 speed kinds also drain their ring while the effect runs.
/// </summary>
public sealed class CountdownButton : UIBehaviour
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private SoundManager? mSound;
    private HapticManager? mHaptics;
    private PopupManager? mPopups;
    private RewardHooks? mRewards;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);
    private PopupManager Popups => mPopups.Alive() ? mPopups : mPopups = PopupManager.Of(Scene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    /// <summary>The tuning of one offer: effect time, the level the player must be above, and the wait between claims.</summary>
    public readonly record struct OfferValues(float LifeTime, int LevelRequire, int LifeInterval);

    /// <summary>
    /// The six offers, by kind. Oranges come every 5 minutes, boosters every 10 once the first booster is in,
    /// the level bonus (a booster plus the lucky diamonds) every 15 after the first boss, diamonds every 30
    /// after the first boss; the x4 damage and x2 speed bonuses last 2 minutes and come back 10 minutes after
    /// a claim.
    /// </summary>
    public static OfferValues ValuesOf(GameManager.eBonusType kind) => kind switch
    {
        GameManager.eBonusType.ORANGE => new OfferValues(1f, 1, 300),
        GameManager.eBonusType.BOOSTER => new OfferValues(1f, 1, 600),
        GameManager.eBonusType.LEVEL => new OfferValues(1f, 4, 900),
        GameManager.eBonusType.DIAMOND => new OfferValues(1f, 4, 1800),
        GameManager.eBonusType.UPGRADE => new OfferValues(120f, 1, 600),
        GameManager.eBonusType.X2 => new OfferValues(120f, 1, 600),
        _ => new OfferValues(1f, 1, 45),
    };

    public GameManager.eBonusType bonusType;
    public float LifeTime = 1f;
    public int LevelRequire = 1;
    public int LifeInterval = 45;
    public Image? ProgressImage;
    public Label? CooldownText;
    public Button? Button;

    private float mCurrentTime;
    private float mFairyTimer;
    // The whole seconds the label shows, -1 while it shows its caption.
    private int mShownSeconds = -1;

    public float GetRemainTime() => mCurrentTime;

    public void SetRemainTime(float remain) => mCurrentTime = remain;

    public bool IsClaimable => Button is { Interactable: true };

    public void Init()
    {
        if (Button is not null)
        {
            Button.OnClick.RemoveAllListeners();
            Button.OnClick.AddListener(() =>
            {
                Sound.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);
                Haptics?.DoHaptic(HapticTypes.LightImpact);
                ShowBonusPopup();
            });
        }
        UpdateState();
    }

    private DateTime ClaimTime(GameManager.eBonusType kind)
    {
        long ticks = Game.GetBonusClaim(kind);
        return ticks > 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : DateTime.MinValue;
    }

    /// <summary>Seconds since the last claim; a clock set back before the claim counts as just claimed.</summary>
    private double SinceClaim(DateTime now)
    {
        var c = ClaimTime(bonusType);
        if (c == DateTime.MinValue) return double.MaxValue;
        return Math.Max(0.0, (now - c).TotalSeconds);
    }

    public bool IsDue(DateTime now) => SinceClaim(now) > LifeInterval;

    /// <summary>
    /// What is left of the x4 damage or x2 speed effect after a claim (never more than its life time, whatever
    /// the clock did), or <see cref="GameManager.BOOST_OFF"/> once it ended.
    /// </summary>
    public static float RemainingEffect(double sinceClaim, float lifeTime) =>
        sinceClaim < lifeTime ? (float)Math.Min(lifeTime, lifeTime - sinceClaim) : GameManager.BOOST_OFF;

    public void UpdateState()
    {
        var gm = Game;
        GameObject.SetActive(gm.CurrentLevel() > LevelRequire);
        var now = Scene.Time.UtcNow;
        if (IsDue(now)) Enable();
        else Disable();
        if (bonusType is GameManager.eBonusType.UPGRADE or GameManager.eBonusType.X2)
        {
            float left = RemainingEffect(SinceClaim(now), LifeTime);
            if (bonusType == GameManager.eBonusType.UPGRADE)
            {
                if (left > 0) gm.EnableX2Damage(left);
                else gm.DisableX2Damage();
            }
            else
            {
                if (left > 0) gm.EnableX2Speed(left);
                else gm.DisableX2Speed();
            }
        }
    }

    public void Enable()
    {
        if (Button is not null) Button.Interactable = true;
        mCurrentTime = LifeTime;
        mFairyTimer = 0f;
        SetCaption(eLocalizationID.CLAIM);
        if (ProgressImage is not null) ProgressImage.FillAmount = 1f;
    }

    public void Disable()
    {
        if (Button is not null) Button.Interactable = false;
    }

    private void SetCaption(eLocalizationID key)
    {
        if (CooldownText is null) return;
        mShownSeconds = -1;
        PopupStyle.Bind(CooldownText, key).Enabled = true;
    }

    protected override void Update()
    {
        var gm = Game;
        if (gm.CurrentLevel() < 2 || CombatGate.IsPopupOpen(Scene)) return;
        var now = Scene.Time.UtcNow;
        double since = SinceClaim(now);
        if (since > LifeInterval)
        {
            if (!IsClaimable || mShownSeconds >= 0) Enable();
            mFairyTimer += Scene.Time.DeltaTime;
            return;
        }
        if (IsClaimable) return;
        if (ProgressImage is not null)
        {
            ProgressImage.FillAmount = bonusType is GameManager.eBonusType.UPGRADE or GameManager.eBonusType.X2
                ? (since > LifeTime ? 1f : 1f - (float)(since / LifeTime))
                : (float)(since / LifeInterval);
        }
        int left = (int)Math.Min(LifeInterval, LifeInterval - since);
        if (left == mShownSeconds || CooldownText is null) return;
        mShownSeconds = left;
        if (CooldownText.GameObject.GetComponent<LocalizationText>() is { } t) t.Enabled = false;
        CooldownText.Text = gm.ToTimeStrFull(left);
    }

    public void ShowBonusPopup()
    {
        var gm = Game;
        int level = gm.CurrentLevel();
        var pm = Popups;
        var boosters = Rewards.Boosters;
        switch (bonusType)
        {
            case GameManager.eBonusType.ORANGE:
                pm.Push(nameof(PopupOrangeBonus), [OrangeOffer(level)]);
                break;
            case GameManager.eBonusType.BOOSTER:
                pm.Push(nameof(PopupBoosterBonus), [FirstOrRocket(boosters.GetRandomBooster(1)), 3]);
                break;
            case GameManager.eBonusType.LEVEL:
                pm.Push(nameof(PopupReward), [FirstOrRocket(boosters.GetRandomBooster(1)), level, GameManager.eBonusType.LEVEL]);
                break;
            case GameManager.eBonusType.DIAMOND:
                pm.Push(nameof(PopupDiamondBonus), [new BigInteger(5)]);
                break;
            case GameManager.eBonusType.UPGRADE:
                pm.Push(nameof(PopupUpgradeBonus), null);
                break;
            case GameManager.eBonusType.X2:
                pm.Push(nameof(PopupX2Bonus), null);
                break;
        }
    }

    /// <summary>The orange offer: the reward of the boss two groups of five levels on.</summary>
    public static BigInteger OrangeOffer(int level) =>
        FormularManager.GetEnemyReward(5 * (int)Math.Ceiling((level + 10) / 5.0) - 1, true);

    private static BoosterManager.eBoosterType FirstOrRocket(List<BoosterManager.eBoosterType> list) =>
        list.Count > 0 ? list[0] : BoosterManager.eBoosterType.Rocket;
}
