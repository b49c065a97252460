using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>One booster on the booster page: its picture and name, its volley and damage, and the button that buys the next level.</summary>
public class BoosterContent : PricedRow
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private BoosterManager? mBoosters;
    private GameManager? mGame;
    private HapticManager? mHaptics;
    private SoundManager? mSound;
    private BoosterManager Boosters => mBoosters.Alive() ? mBoosters : mBoosters = BoosterManager.Of(Scene);
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);

    public const string TEXT_LOCKED = "LOCKED";

    public BoosterManager.eBoosterType Type;

    private bool mStarted;
    private bool mDirty;
    private Vector2 mPriceTextPos;

    // PERF: oranges change with every throw; the texts are rewritten only when what they show changes.
    private int mShownState = -1;
    /// <summary>
    /// Starts at -1 like mShownState; UpdateUI only yields states 0 to 2, so its first run always
    /// writes the whole row.
    /// </summary>
    private int mShownLevel = -1;

    private static readonly Color sPriceDim = new(255, 255, 255, 128);

    /// <summary>
    /// Indexed by (int)Type, so the order must follow eBoosterType and there must be an entry for
    /// each value below BoosterManager.NUM.
    /// </summary>
    private static readonly eLocalizationID[] sTitles =
    [
        eLocalizationID.ROCKET, eLocalizationID.SHURIKEN, eLocalizationID.SAW,
        eLocalizationID.SCISSOR, eLocalizationID.BIG_KNIFE, eLocalizationID.FORK,
    ];

    protected override void Start() => Setup();

    /// <summary>The row's one-time set-up (runs at start; the menu calls it too so the row is ready at once).</summary>
    public void Setup()
    {
        if (mStarted) return;
        mStarted = true;
        Game.EventSoftCurrencyChanged += OnChanged;
        Boosters.EventOnBoosterUnlock += UpdateUI;
        if (UpgradeButton is not null)
        {
            UpgradeButton.OnClick.AddListener(OnClickUpgrade);
            MenuWidgets.AddHoldRepeat(UpgradeButton);
            UpgradeButton.Transform.LocalScale = new Vector3(1.2f, 1.05f, 1f);
        }
        if (PriceText is not null) mPriceTextPos = PriceText.RectTransform.AnchoredPosition;
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (!mStarted) return;
        if (GameManager.IsInstanceValid()) Game.EventSoftCurrencyChanged -= OnChanged;
        if (BoosterManager.IsInstanceValid()) Boosters.EventOnBoosterUnlock -= UpdateUI;
    }

    /// <summary>
    /// Several currency changes in one frame collapse into a single redraw in LateUpdate.
    /// </summary>
    private void OnChanged() => mDirty = true;

    protected override void LateUpdate()
    {
        if (!mDirty) return;
        mDirty = false;
        UpdateUI();
    }

    /// <summary>Projectiles of one launch shown beside the damage: the rings and scissors read V + 4, the others V + 3.</summary>
    public static int VolleyShown(BoosterManager.eBoosterType type, int level) =>
        level + (type is BoosterManager.eBoosterType.Rocket or BoosterManager.eBoosterType.Shuriken or BoosterManager.eBoosterType.Scissor ? 4 : 3);

    /// <summary>Writes every text of the row again, amounts included (the number notation changed).</summary>
    public void Redraw()
    {
        mShownState = -1;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if ((uint)Type >= (uint)BoosterManager.NUM) return;
        var bm = Boosters;
        int v = bm.GetBoosterLevel(Type);
        var price = bm.GetUpgradePrice(Type);
        bool unlocked = bm.IsUnlockedBooster(Type);
        int state = v >= BoosterManager.sMaxLevel ? 2 : unlocked ? 1 : 0;

        if (state != mShownState || v != mShownLevel)
        {
            mShownState = state;
            mShownLevel = v;
            SetKey(DescriptionText, eLocalizationID.KNIFE_DMG, VolleyShown(Type, v), bm.GetBoosterDamage(Type).ToDisplayString(true));
            if (IconImage is not null)
            {
                IconImage.Sprite = bm.UIBoosterIcon[(int)Type] ?? IconImage.Sprite;
                IconImage.PreserveAspect = true;
                IconImage.Grey = !unlocked;
            }
            SetKey(TitleText, sTitles[(int)Type]);
            if (state == 2) ShowFixed(UpgradeContent.TEXT_MAX_LV);
            else if (state == 0)
            {
                ShowFixed(TEXT_LOCKED);
                SetKey(LevelText, eLocalizationID.LEVEL, 0);
            }
            else
            {
                SetKey(LevelText, eLocalizationID.LEVEL, v + 1);
                if (PriceText is not null)
                {
                    PriceText.Text = price.ToDisplayString(true);
                    PriceText.RectTransform.AnchoredPosition = mPriceTextPos;
                    PriceText.Alignment = TextAnchor.MiddleCenter;
                    if (PriceText.Transform.ChildCount > 0) PriceText.Transform.GetChild(0).GameObject.SetActive(true);
                }
            }
        }
        if (state != 1) return;
        bool affordable = price <= Game.GetSoftCurrency();
        RowParts.SetButtonLook(UpgradeButton, affordable);
        if (PriceText is not null) PriceText.Color = affordable ? Color.White : sPriceDim;
    }

    /// <summary>"MAX LV" or "LOCKED": red, centred, without the currency icon, the button off.</summary>
    private void ShowFixed(string text)
    {
        RowParts.SetButtonLook(UpgradeButton, false);
        if (PriceText is null) return;
        PriceText.Text = text;
        PriceText.Color = KnifeContent.sLockedRed;
        PriceText.RectTransform.AnchoredPosition = Vector2.Zero;
        PriceText.Alignment = TextAnchor.MiddleCenter;
        // The first child of the price label is taken to be the currency icon, so a layout must
        // keep it first.
        if (PriceText.Transform.ChildCount > 0) PriceText.Transform.GetChild(0).GameObject.SetActive(false);
    }

    private static void SetKey(Label? label, eLocalizationID id, params object?[] args)
    {
        if (label is null) return;
        var loc = label.GetComponent<LocalizationText>() ?? label.GameObject.AddComponent<LocalizationText>();
        if (args.Length == 0) loc.SetStringID(id);
        else loc.SetStringID(id, args);
    }

    public void OnClickUpgrade()
    {
        if (!Boosters.UpgradeBooster(Type)) return;
        Sound.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
        Haptics?.DoHaptic(HapticTypes.LightImpact);
        UpdateUI();
        FXUpgrade();
    }

    public void FXUpgrade()
    {
        if (DescriptionText is not null) MenuFX.Pop(DescriptionText.Transform, 1.2f);
        if (UpgradeButton is not null) MenuFX.Burst(UpgradeButton.Transform);
    }
}

/// <summary>
/// A chest on the shop page, paid in diamonds: its button can be pressed once the player has the price and the
/// shop has given it its purchase (until then it stays grey rather than doing nothing).
/// </summary>
public class ShopContent : UIBehaviour
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);

    public enum eShopItemType
    {
        Booster_Chest = 0,
        Orange_Chest = 1,
    }

    public const int sBoosterChestPrice = ShopManager.BOOSTER_CHEST_PRICE;
    public const int sOrangeChestPrice = ShopManager.ORANGE_CHEST_PRICE;

    public eShopItemType Type;
    public Label? TitleText;
    public Label? DescriptionText;
    public Image? IconImage;
    public Button? BuyButton;
    public Label? PriceText;
    public Image? CurrencyImage;

    private bool mStarted;
    private bool mHasAction;

    /// <summary>
    /// Any type other than Booster_Chest costs the orange chest's price.
    /// </summary>
    public int Price => Type == eShopItemType.Booster_Chest ? sBoosterChestPrice : sOrangeChestPrice;

    protected override void Start() => Setup();

    public void Setup()
    {
        if (mStarted) return;
        mStarted = true;
        Game.EventOnHardCurrencyChanged += UpdateUI;
        if (BuyButton is not null) BuyButton.Transform.LocalScale = new Vector3(1.2f, 1.05f, 1f);
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (mStarted && GameManager.IsInstanceValid()) Game.EventOnHardCurrencyChanged -= UpdateUI;
    }

    /// <summary>Gives every chest row of the menu its purchase from the shop.</summary>
    public static void WireAll(Scene scene)
    {
        var rows = new List<ShopContent>();
        scene.FindObjectsOfType(rows, true);
        foreach (var row in rows)
        {
            var type = row.Type;
            row.SetBuyAction(() => Buy(type));
        }
    }

    /// <summary>Opens the chest of this kind from the shop; false when the player cannot have it yet.</summary>
    public static bool Buy(eShopItemType type) =>
        type == eShopItemType.Booster_Chest ? ShopManager.instance.OpenBoosterChest() : ShopManager.instance.OpenOrangeChest();

    /// <summary>The shop's purchase for this chest; the button acts from now on.</summary>
    public void SetBuyAction(Action buy)
    {
        if (BuyButton is null) return;
        // Listeners add up, so call this once per chest. It may come before or after Setup, since
        // both end in UpdateUI.
        BuyButton.OnClick.AddListener(buy);
        mHasAction = true;
        UpdateUI();
    }

    public void UpdateUI()
    {
        RowParts.SetButtonLook(BuyButton, mHasAction && Game.GetHardCurrency() >= Price);
    }
}
