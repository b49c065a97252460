using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// One knife of the roster on the knife page: its level, damage now and next, and the button that buys,
/// unlocks or evolves it. When the player cannot afford an owned knife's next level, the button offers that
/// level for a video for ten seconds out of every twenty-one.
/// </summary>
public class KnifeContent : UIBehaviour
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private SoundManager? mSound;
    private HapticManager? mHaptics;
    private PopupManager? mPopups;
    private LocalizationManager? mTexts;
    private CanvasManager? mCanvases;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);
    private PopupManager Popups => mPopups.Alive() ? mPopups : mPopups = PopupManager.Of(Scene);
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);
    private CanvasManager Canvases => mCanvases.Alive() ? mCanvases : mCanvases = CanvasManager.Of(Scene);

    public const string POPUP_UNLOCK_NEW_KNIFE = "PopupUnlockNewKnife";
    public const string TEXT_LV_MAX = "Lv MAX - {0} Knife/s";
    public const string TEXT_EVOLVE = "Evolve";
    public const string TEXT_VIP_EVOLVE = "VIP Evolve";

    public static readonly Color sLockedRed = new(255, 104, 104);

    public Label? KnifeNameText;
    public Label? LevelText;
    public Button? UpgradeButton;
    public Label? PriceText;
    public Label? DescriptionText;
    public Label? DescriptionTextNext;
    public Label? SpawnText;
    public Image? IconImage;
    public GameObject? IconLock;
    public Image? CurrencyImage;
    public GameObject? NextLevel;

    private int mKnifeIndex;
    private bool mIsShowingAdsBtn;
    private bool mIsReset;
    /// <summary>
    /// Start of the current cycle of quiet time and offer, not the moment an offer appeared.
    /// </summary>
    private DateTime mLastTimeShowAdsBtn = DateTime.MinValue;
    private int mShowAdsBtnInterval = 10;
    private int mShowAdsBtnCntDown = 10;
    /// <summary>
    /// Seconds a popup has covered the current offer. They are added to the offer's end, so the
    /// countdown holds still while the clock runs on.
    /// </summary>
    private float mExtraPausedTime;
    private Sprite? mCurrencySprite;
    private bool mSubscribed;
    private bool mWired;
    private HoldButton? mHold;
    /// <summary>
    /// The caption now on the button, whatever its kind; mLastPriceCaption is the last price string
    /// made. SetPriceCaption compares the two by reference to learn whether the button shows the
    /// price.
    /// </summary>
    private string mLastPriceText = "";
    private string mLastPriceCaption = "";
    private BigInteger mLastPrice;
    /// <summary>
    /// Both caption strings start as the same literal and mLastPrice starts at zero, so without
    /// this flag a first price of zero would never be written.
    /// </summary>
    private bool mHasLastPrice;
    /// <summary>
    /// False forces the next UpdateUI to rewrite the row even if level, rate and damage are
    /// unchanged.
    /// </summary>
    private bool mShown;
    private int mShownLevel;
    private int mShownPerSecond;
    private BigInteger mShownDamage;

    public int KnifeIndex => mKnifeIndex;
    public bool IsShowingAdsBtn => mIsShowingAdsBtn;
    public bool IsReset => mIsReset;
    public float ExtraPausedTime => mExtraPausedTime;
    public DateTime LastTimeShowAdsBtn => mLastTimeShowAdsBtn;

    /// <summary>Quiet seconds before an offer, and the offer's length (both 10 unless tuned).</summary>
    public void SetAdsOfferTimes(int interval, int countDown)
    {
        // With 5 and 8 the offer appears just after 5 seconds reading "Ads (7)", and the cycle
        // restarts at 14 seconds, one more than the sum, because of how UpdateUpgradeText rounds.
        mShowAdsBtnInterval = interval;
        mShowAdsBtnCntDown = countDown;
    }

    /// <summary>True while a press of the button asks for something once (a video or an evolution), so holding it must not repeat.</summary>
    public bool IsOneShotPress => mIsReset || mIsShowingAdsBtn;

    public void Init(KnifeConfig config, int index)
    {
        mKnifeIndex = index;
        if (KnifeNameText is not null)
        {
            var loc = KnifeNameText.GetComponent<LocalizationText>() ?? KnifeNameText.GameObject.AddComponent<LocalizationText>();
            if (LocalizationManager.TryGetKey(config.KnifeName, out var id)) loc.SetStringID(id);
            else
            {
                Log.Warning($"Knife {index} names no text key '{config.KnifeName}'.");
                KnifeNameText.Text = config.KnifeName;
            }
        }
        if (IconImage is not null) IconImage.Sprite = MenuArt.Sprite(config.KnifeUISprite.Length > 0 ? config.KnifeUISprite : config.KnifeSprite);
        mCurrencySprite = CurrencyImage?.Sprite;

        if (UpgradeButton is not null && !mWired)
        {
            mWired = true;
            UpgradeButton.OnClick.AddListener(OnClickUpgrade);
            mHold = MenuWidgets.AddHoldRepeat(UpgradeButton, CanHoldRepeat);
            UpgradeButton.Transform.LocalScale = new Vector3(1.2f, 1.05f, 1f);
        }
        // The tutorials point at the second knife's upgrade button.
        if (mKnifeIndex == 1 && UpgradeButton is not null && UpgradeButton.GetComponent<TutorialButton>() is null)
            UpgradeButton.GameObject.AddComponent<TutorialButton>();

        if (!mSubscribed)
        {
            Game.EventSoftCurrencyChanged += UpdateUI;
            Texts.EventOnLanguageChanged += OnLanguageChanged;
            mSubscribed = true;
        }
        UpdateUI();
        UpdateUpgradeText();
        RestartAdsCycle();
    }

    /// <summary>A new offer cycle starts now; time an earlier offer stood still under a popup is not carried into it.</summary>
    private void RestartAdsCycle()
    {
        mLastTimeShowAdsBtn = Scene.Time.UtcNow;
        mExtraPausedTime = 0f;
    }

    protected override void OnDestroy()
    {
        if (!mSubscribed) return;
        if (GameManager.IsInstanceValid()) Game.EventSoftCurrencyChanged -= UpdateUI;
        Texts.EventOnLanguageChanged -= OnLanguageChanged;
        mSubscribed = false;
    }

    private void OnLanguageChanged()
    {
        // A language change moves none of the compared values, so without this UpdateUI would
        // return early.
        mShown = false;
        UpdateUI();
    }

    /// <summary>Writes every text of the row again, amounts included (the number notation changed).</summary>
    public void Redraw()
    {
        mShown = false;
        mHasLastPrice = false;
        mLastPriceText = "";
        UpdateUI();
        UpdateUpgradeText();
    }

    public void UpdateUI()
    {
        var gm = Game;
        int level = gm.GetKnifeLevel(mKnifeIndex);
        mIsReset = level > GameManager.KNIFE_RESET_LEVEL - 1;
        int perSecond = gm.GetKnifePerSecond(mKnifeIndex);
        var damage = gm.GetKnifeDamage(mKnifeIndex);
        // PERF: oranges change with every throw; the row is only rewritten when what it shows moved.
        if (mShown && level == mShownLevel && perSecond == mShownPerSecond && damage == mShownDamage) return;
        mShown = true;
        mShownLevel = level;
        mShownPerSecond = perSecond;
        mShownDamage = damage;

        if (LevelText is not null)
        {
            if (level >= 1 && level < GameManager.KNIFE_RESET_LEVEL)
            {
                SetKey(LevelText, eLocalizationID.LV_KNIFE, level, perSecond);
                LevelText.Color = Color.White;
            }
            else if (level == 0)
            {
                SetKey(LevelText, eLocalizationID.LOCKED);
                LevelText.Color = sLockedRed;
            }
            else
            {
                // The top level reads as a fixed English line, not a text key (rewritten after every language change).
                LevelText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, TEXT_LV_MAX, perSecond);
                LevelText.Color = Color.White;
            }
        }

        IconLock?.SetActive(false);
        UiMaterial.Apply(IconImage, level == 0 ? Canvases.GrayscaleMat : null);

        if (DescriptionText is not null)
        {
            DescriptionText.Text = damage.ToDisplayString(true);
            var rt = DescriptionText.RectTransform;
            if (level > 0)
            {
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 0.5f);
                rt.AnchoredPosition = new Vector2(20f, rt.AnchoredPosition.Y);
                DescriptionText.Alignment = TextAnchor.MiddleLeft;
            }
            else
            {
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.AnchoredPosition = new Vector2(0f, rt.AnchoredPosition.Y);
                DescriptionText.Alignment = TextAnchor.MiddleCenter;
            }
        }
        if (level > 0)
        {
            if (DescriptionTextNext is not null)
            {
                DescriptionTextNext.GameObject.SetActive(true);
                // At the top level the next figure is what Evolve gives: level 1 of one more evolution.
                var next = mIsReset
                    ? gm.GetKnifeDamage(mKnifeIndex, 1, gm.GetKnifeReset(mKnifeIndex) + 1)
                    : gm.GetKnifeDamage(mKnifeIndex, level + 1);
                DescriptionTextNext.Text = next.ToDisplayString(true);
            }
            NextLevel?.SetActive(true);
        }
        else
        {
            DescriptionTextNext?.GameObject.SetActive(false);
            NextLevel?.SetActive(false);
        }
    }

    private static void SetKey(Label label, eLocalizationID id, params object?[] args)
    {
        var loc = label.GetComponent<LocalizationText>() ?? label.GameObject.AddComponent<LocalizationText>();
        loc.Enabled = true;
        if (args.Length == 0) loc.SetStringID(id);
        else loc.SetStringID(id, args);
    }

    /// <summary>The caption, the currency icon and whether the button acts; run at every fixed step.</summary>
    public void UpdateUpgradeText()
    {
        var gm = Game;
        var price = gm.GetKnifeUpgradePrice(mKnifeIndex);
        bool affordable = !NotEnoughMoney(price);
        int level = gm.GetKnifeLevel(mKnifeIndex);
        int unlocked = gm.GetNumUnlockedKnife();

        if (mIsReset)
        {
            if (gm.IsVIPBenefit())
            {
                SetCaption(TEXT_VIP_EVOLVE);
                SetCurrencyIcon(mCurrencySprite);
            }
            else
            {
                SetCaption(TEXT_EVOLVE);
                SetCurrencyIcon(Canvases.AdsIcon);
            }
            SetInteractable(true);
            return;
        }

        // The button never changes meaning (price or video) under the pointer or just after a press on it: the
        // change waits until the pointer has left and half a second has passed.
        bool steady = IsButtonInUse();
        if (!affordable && level > 0 && mKnifeIndex < unlocked)
        {
            var now = Scene.Time.UtcNow;
            bool due = mLastTimeShowAdsBtn.AddSeconds(mShowAdsBtnInterval) < now;
            var end = mLastTimeShowAdsBtn.AddSeconds(mShowAdsBtnInterval + mShowAdsBtnCntDown + mExtraPausedTime);
            // Whole seconds left, truncated toward zero (so 0 for the last second and -1 once it is over); the
            // caption counts down from one below the offer's length however the pauses fell.
            int left = Math.Min((int)(end - now).TotalSeconds, mShowAdsBtnCntDown - 1);
            bool offer = left > 0 && due;
            if (offer && (mIsShowingAdsBtn || !steady))
            {
                mIsShowingAdsBtn = true;
                SetInteractable(true);
                SetCaption(AdsCaption(left));
                SetCurrencyIcon(Canvases.AdsIcon);
                return;
            }
            if (left < 0) RestartAdsCycle();
            if (mIsShowingAdsBtn && steady) return;
            mIsShowingAdsBtn = false;
            mExtraPausedTime = 0f;
        }
        else
        {
            if (mIsShowingAdsBtn && steady) return;
            mIsShowingAdsBtn = false;
        }

        SetInteractable(mKnifeIndex <= unlocked && affordable);
        SetPriceCaption(price);
        SetCurrencyIcon(mCurrencySprite);
    }

    /// <summary>Seconds after a press during which the button keeps its meaning.</summary>
    public const float sSteadyAfterPress = 0.5f;

    private bool IsButtonInUse() => UpgradeButton is { } b &&
        (b.IsPointerInside || b.IsPointerDown || Scene.Time.RealtimeSinceStartup - b.LastPressRealtime < sSteadyAfterPress);

    protected override void FixedUpdate()
    {
        UpdateUpgradeText();
        // An offer stands still while a popup covers it.
        if (mIsShowingAdsBtn && Popups.HavePopup()) mExtraPausedTime += Scene.Time.FixedDeltaTime;
    }

    private static readonly string[] sAdsCaptions = new string[100];

    /// <summary>"Ads (N)", made once per N. // PERF: the caption is set at every fixed step.</summary>
    public static string AdsCaption(int seconds)
    {
        // The unsigned cast sends negative numbers here as well. Only 0 to 99 are cached; the
        // cache returns the same string object each time, which lets SetCaption skip the label by
        // reference.
        if ((uint)seconds >= (uint)sAdsCaptions.Length) return "Ads (" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        return sAdsCaptions[seconds] ??= "Ads (" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
    }

    private void SetPriceCaption(BigInteger price)
    {
        // PERF: the display string is only made again when the price moved.
        if (mHasLastPrice && price == mLastPrice && ReferenceEquals(mLastPriceText, mLastPriceCaption)) return;
        mLastPrice = price;
        mHasLastPrice = true;
        mLastPriceCaption = price.ToDisplayString(true);
        SetCaption(mLastPriceCaption);
    }

    private void SetCaption(string text)
    {
        // Compares references, not letters, so equal text in a new string object is simply written
        // again.
        if (PriceText is null || ReferenceEquals(text, mLastPriceText)) return;
        mLastPriceText = text;
        PriceText.Text = text;
    }

    private void SetCurrencyIcon(Sprite? sprite)
    {
        if (CurrencyImage is not null && CurrencyImage.Sprite != sprite) CurrencyImage.Sprite = sprite;
    }

    private void SetInteractable(bool on)
    {
        RowParts.SetButtonLook(UpgradeButton, on);
    }

    /// <summary>A held button repeats only plain purchases: a video or an evolution is asked for once per press.</summary>
    public bool CanHoldRepeat() => !IsOneShotPress;

    public void OnClickUpgrade()
    {
        // A hold that bought its way up to the evolution (or into a video offer) ends there: letting go asks for nothing.
        if (mHold is not null && mHold.TakeReleaseAfterRepeat() && IsOneShotPress) return;
        var gm = Game;
        if (mIsReset)
        {
            Sound.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
            if (!gm.IsVIPBenefit())
            {
                RowRewardedAds.Show("Knife row " + mKnifeIndex, OnEvolveVideoDone);
                return;
            }
            gm.UpgradeKnife(mKnifeIndex, true, true);
        }
        else if (mIsShowingAdsBtn)
        {
            RowRewardedAds.Show("Knife row " + mKnifeIndex, OnEvolveVideoDone);
            return;
        }
        else
        {
            if (!gm.UpgradeKnife(mKnifeIndex, false, false)) return;
            Sound.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
            Haptics?.DoHaptic(HapticTypes.LightImpact);
        }
        AfterUpgrade();
    }

    private void OnEvolveVideoDone(bool watched)
    {
        // Serves offers as well as evolutions. A video that was not watched changes nothing, and
        // the cycle keeps its start.
        if (watched) UpgradeWithAds(true);
    }

    public void UpgradeWithAds(bool isWatchAdsSuccess)
    {
        var gm = Game;
        if (isWatchAdsSuccess)
        {
            RestartAdsCycle();
            gm.UpgradeKnife(mKnifeIndex, true, mIsReset);
            Sound.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
        }
        else if (gm.UpgradeKnife(mKnifeIndex, false, mIsReset))
        {
            Sound.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
        }
        AfterUpgrade();
    }

    private void AfterUpgrade()
    {
        var gm = Game;
        mShown = false;
        UpdateUI();
        FXUpgrade();
        if (gm.GetKnifeLevel(mKnifeIndex) == 1 && gm.GetKnifeReset(mKnifeIndex) == 0)
            Popups.Push(POPUP_UNLOCK_NEW_KNIFE, [mKnifeIndex]);
        RestartAdsCycle();
        UpdateUpgradeText();
    }

    public void FXUpgrade()
    {
        if (LevelText is not null) MenuFX.Pop(LevelText.Transform, 1.5f);
        if (UpgradeButton is not null) MenuFX.Burst(UpgradeButton.Transform);
    }

    public bool NotEnoughMoney(BigInteger upgradePrice) => Game.GetSoftCurrency() < upgradePrice;

    public bool IsKnifeUnlocked() => Game.GetKnifeLevel(mKnifeIndex) > 0;
}
