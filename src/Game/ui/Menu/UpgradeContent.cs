using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>One player stat on the upgrade page: its level, what it does now, and the button that buys the next level.</summary>
public class UpgradeContent : PricedRow
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private SoundManager? mSound;
    private HapticManager? mHaptics;
    private LocalizationManager? mTexts;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);

    public const string TEXT_MAX_LV = "MAX LV";

    /// <summary>Crit chance stops at 90 %.</summary>
    public const int sMaxCritChancePercent = 90;

    /// <summary>Crit damage stops at level 200.</summary>
    public const int sMaxCritDamageLevel = 200;

    public Image? CurrencyImage;
    public eStat StatType;

    private bool mStarted;
    /// <summary>
    /// The price label's place as built. The max state moves the label to the centre, so the normal
    /// state needs this to put it back.
    /// </summary>
    private Vector2 mPriceTextPos;
    private bool mHasPriceTextPos;
    /// <summary>
    /// False means the values below do not count and the next UpdateUI must redraw in full; a
    /// language change uses this.
    /// </summary>
    private bool mShown;
    private int mShownLevel;
    private BigInteger mShownPrice;
    private double mShownValue;

    /// <summary>True when the stat can rise no further.</summary>
    public bool IsAtMax { get; private set; }

    protected override void Start() => Setup();

    /// <summary>The row's one-time set-up (runs at start; the menu calls it too so the row is ready at once).</summary>
    public void Setup()
    {
        if (mStarted) return;
        mStarted = true;
        var gm = Game;
        gm.EventOnStatChanged += UpdateUI;
        gm.EventSoftCurrencyChanged += UpdateUI;
        Texts.EventOnLanguageChanged += OnLanguageChanged;
        if (UpgradeButton is not null)
        {
            UpgradeButton.OnClick.AddListener(OnClickUpgrade);
            MenuWidgets.AddHoldRepeat(UpgradeButton);
            UpgradeButton.Transform.LocalScale = new Vector3(1.2f, 1.05f, 1f);
        }
        if (PriceText is not null)
        {
            mPriceTextPos = PriceText.RectTransform.AnchoredPosition;
            mHasPriceTextPos = true;
        }
        switch (StatType)
        {
            case eStat.CritChange: SetKey(TitleText, eLocalizationID.CRIT_CHANCE); break;
            case eStat.CritDamage: SetKey(TitleText, eLocalizationID.CRIT_DMG); break;
            case eStat.OfflineGold: SetKey(TitleText, eLocalizationID.OFFLINE_GOLD); break;
        }
        OnLanguageChanged();
    }

    protected override void OnDestroy()
    {
        if (!mStarted) return;
        if (GameManager.IsInstanceValid())
        {
            Game.EventOnStatChanged -= UpdateUI;
            Game.EventSoftCurrencyChanged -= UpdateUI;
        }
        Texts.EventOnLanguageChanged -= OnLanguageChanged;
    }

    /// <summary>The stats without a text key keep the template's title and description, in the player's language.</summary>
    private void OnLanguageChanged()
    {
        // A new language changes neither level, price nor value, so without this UpdateUI would
        // take its short path and leave the old text.
        mShown = false;
        if (StatType is eStat.Power or eStat.SpawnRate or eStat.SpawnNum)
        {
            var (title, description) = StatTexts.For(StatType);
            if (TitleText is not null && title is not null) TitleText.Text = title;
            if (DescriptionText is not null && description is not null) DescriptionText.Text = description;
        }
        UpdateUI();
    }

    /// <summary>
    /// Finds or adds the label's LocalizationText and gives it the key and arguments. Enabling it
    /// matters because SetFactors may have switched it off on the same label.
    /// </summary>
    private static void SetKey(Label? label, eLocalizationID id, params object?[] args)
    {
        if (label is null) return;
        var loc = label.GetComponent<LocalizationText>() ?? label.GameObject.AddComponent<LocalizationText>();
        loc.Enabled = true;
        if (args.Length == 0) loc.SetStringID(id);
        else loc.SetStringID(id, args);
    }

    /// <summary>The stat's description (a template with the factor now and at the next level) filled in.</summary>
    private void SetFactors(string now, string next, bool atMax = false)
    {
        var template = atMax ? StatTexts.MaxDescriptionFor(StatType) : StatTexts.For(StatType).Description;
        if (DescriptionText is null || template is null) return;
        if (DescriptionText.GetComponent<LocalizationText>() is { } loc) loc.Enabled = false;
        DescriptionText.Text = LocalizationManager.HighestPlaceholder(template) >= 0
            ? string.Format(CultureInfo.InvariantCulture, template, now, next)
            : template;
    }

    /// <summary>A small factor with up to two decimals ("1.25").</summary>
    private static string Factor(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes every text of the row again, amounts included (the number notation changed).</summary>
    public void Redraw()
    {
        mShown = false;
        UpdateUI();
    }

    public void UpdateUI()
    {
        var gm = Game;
        int level = gm.GetStatLevel(StatType);
        var price = FormularManager.GetUpgradeRequire(StatType);
        double value = FormularManager.GetStatValue(StatType);
        // PERF: oranges change with every throw; then only the button and the price colour follow.
        if (mShown && level == mShownLevel && price == mShownPrice && value == mShownValue)
        {
            if (!IsAtMax) RefreshAffordable(price <= gm.GetSoftCurrency());
            return;
        }
        mShown = true;
        mShownLevel = level;
        mShownPrice = price;
        mShownValue = value;

        switch (StatType)
        {
            case eStat.CritChange: SetKey(DescriptionText, eLocalizationID.CRIT_CHANCE_DESCRIPTION, value * 100.0); break;
            case eStat.CritDamage: SetKey(DescriptionText, eLocalizationID.CRIT_DMG_DESCRIPTION, value.ToString("0.0", CultureInfo.InvariantCulture)); break;
            case eStat.OfflineGold: SetKey(DescriptionText, eLocalizationID.OFFLINE_GOLD_DESCRIPTION, value); break;
            // What the level gives now and what the next one would.
            case eStat.Power:
                // The factor grows without bound: it is written as every other amount ("1.17", "2.19K", "2.19e3").
                SetFactors(FormularManager.KnifePowerFactorAt(level).ToDisplayString(), FormularManager.KnifePowerFactorAt(level + 1).ToDisplayString());
                break;
            case eStat.SpawnRate:
                SetFactors(Factor(FormularManager.SpawnRateFactorAt(value)), Factor(FormularManager.SpawnRateFactorAt(value + 1)));
                break;
            case eStat.SpawnNum:
                SetFactors(Count(FormularManager.KnivesPerTapAt(level)), Count(FormularManager.KnivesPerTapAt(level + 1)), level >= FormularManager.sMaxSpawnNumLevel);
                break;
        }

        bool max = false;
        if (StatType == eStat.CritChange && (int)(value * 100.0) >= sMaxCritChancePercent)
        {
            max = true;
            SetKey(LevelText, eLocalizationID.LV_MAX);
            SetKey(DescriptionText, eLocalizationID.CRIT_CHANCE_DESCRIPTION, sMaxCritChancePercent);
        }
        else if (StatType == eStat.CritDamage && level >= sMaxCritDamageLevel)
        {
            max = true;
            SetKey(LevelText, eLocalizationID.LV_MAX);
        }
        else if (StatType == eStat.SpawnNum && level >= FormularManager.sMaxSpawnNumLevel)
        {
            max = true;
            SetKey(LevelText, eLocalizationID.LV_MAX);
        }
        IsAtMax = max;

        if (max)
        {
            RowParts.SetButtonLook(UpgradeButton, false);
            if (PriceText is not null)
            {
                PriceText.Text = TEXT_MAX_LV;
                PriceText.Color = KnifeContent.sLockedRed;
                PriceText.RectTransform.AnchoredPosition = Vector2.Zero;
                PriceText.Alignment = TextAnchor.MiddleCenter;
                if (PriceText.Transform.ChildCount > 0) PriceText.Transform.GetChild(0).GameObject.SetActive(false);
            }
            return;
        }

        SetKey(LevelText, eLocalizationID.LEVEL, level);
        if (PriceText is not null)
        {
            PriceText.Text = price.ToDisplayString(true);
            if (mHasPriceTextPos) PriceText.RectTransform.AnchoredPosition = mPriceTextPos;
            if (PriceText.Transform.ChildCount > 0) PriceText.Transform.GetChild(0).GameObject.SetActive(true);
        }
        RefreshAffordable(price <= gm.GetSoftCurrency());
    }

    /// <summary>
    /// Changes only the button's look and the price colour. Whether a click buys anything is
    /// decided by UpgradeStatLevel.
    /// </summary>
    private void RefreshAffordable(bool interactable)
    {
        RowParts.SetButtonLook(UpgradeButton, interactable);
        if (PriceText is not null) PriceText.Color = interactable ? Color.White : sPriceDim;
    }

    private static readonly Color sPriceDim = new(255, 255, 255, 128);

    public void OnClickUpgrade()
    {
        Sound.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
        Haptics?.DoHaptic(HapticTypes.LightImpact);
        var gm = Game;
        // A stat at its top has nothing more to sell (a held button may still be repeating).
        if (IsAtMax || !gm.UpgradeStatLevel(StatType)) return;
        UpdateUI();
        FXUpgrade();
    }

    public void FXUpgrade()
    {
        // Pop stops a pulse still running and starts again from scale 1, so quick repeats do not
        // add up.
        if (DescriptionText is not null) MenuFX.Pop(DescriptionText.Transform, 1.5f);
        if (UpgradeButton is not null) MenuFX.Burst(UpgradeButton.Transform);
    }
}
