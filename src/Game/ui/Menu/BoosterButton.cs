using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A button on the play field that fires one booster: its picture, its charges ("x2") or the cooldown left
/// ("00:03") with a sweep over the picture, the stage that unlocks it while it is locked, and its key (1 to 6).
/// The booster manager owns the refresh.
/// </summary>
public class BoosterButton : Component, IBoosterButton
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private BoosterManager? mBoosters;
    private BoosterManager Boosters => mBoosters.Alive() ? mBoosters : mBoosters = BoosterManager.Of(Scene);

    public Label? CooldownText;
    public Image? IconImage;
    public Button? Button;

    /// <summary>The dark sweep over the picture that shrinks as the cooldown runs out.</summary>
    public Image? CooldownSweep;

    /// <summary>The padlock shown while the kind is locked.</summary>
    public GameObject? LockIcon;

    /// <summary>The key that fires it, in a corner.</summary>
    public Label? KeyText;

    private BoosterManager.eBoosterType mBoosterType = BoosterManager.eBoosterType.None;
    private bool mInited;

    // PERF: the label is rewritten only when what it shows changes (the cooldown runs every frame).
    private int mShownState = -1;
    private int mShownNumber = int.MinValue;

    public BoosterManager.eBoosterType BoosterType => mBoosterType;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The key of this button's kind: 1 for the first kind, up to 6.</summary>
    public Key FireKey => mBoosterType == BoosterManager.eBoosterType.None ? Key.None : (Key)((int)Key.Digit1 + (int)mBoosterType);

    public void Init(BoosterManager.eBoosterType type)
    {
        mBoosterType = type;
        if (!mInited && Button is not null) Button.OnClick.AddListener(OnClick);
        mInited = true;
        var bm = Boosters;
        if (IconImage is not null)
        {
            IconImage.Sprite = bm.BoosterIcon[(int)type] ?? IconImage.Sprite;
            IconImage.PreserveAspect = true;
        }
        if (KeyText is not null) KeyText.Text = (1 + (int)type).ToString(CultureInfo.InvariantCulture);
        mShownState = -1;
        UpdateUI();
    }

    /// <summary>The click: fires the booster; a launch makes the button wait at once.</summary>
    public void OnClick()
    {
        if (mBoosterType == BoosterManager.eBoosterType.None) return;
        if (!Boosters.PlayBooster(mBoosterType)) return;
        RowParts.SetButtonLook(Button, false);
        if (IconImage is not null) MenuFX.Pop(IconImage.Transform, 1.25f, 0.12f, 0.15f);
        UpdateUI();
    }

    protected override void Update()
    {
        // The desktop's keys press the button when a click would be taken: interactable and not under a popup.
        var key = FireKey;
        if (key == Key.None || !Scene.Input.GetKeyDown(key)) return;
        if (Button is null || !Button.IsActiveAndEnabled || !Button.IsInteractable() || CombatGate.IsPopupOpen(Scene)) return;
        Scene.Input.ConsumeKey(key);
        OnClick();
    }

    public void UpdateUI()
    {
        if (mBoosterType == BoosterManager.eBoosterType.None) return;
        var bm = Boosters;
        if (!bm.IsUnlockedBooster(mBoosterType))
        {
            RowParts.SetButtonLook(Button, false);
            if (CooldownSweep is not null) CooldownSweep.FillAmount = 0f;
            if (IconImage is not null) IconImage.Grey = true;
            LockIcon?.SetActive(true);
            int stage = BoosterManager.GetUnlockLV(mBoosterType) + 1;
            if (mShownState == 0 && mShownNumber == stage) return;
            mShownState = 0;
            mShownNumber = stage;
            var loc = CooldownText?.GetComponent<LocalizationText>();
            if (loc is not null)
            {
                loc.Enabled = true;
                loc.SetStringID(eLocalizationID.STAGE, [stage]);
            }
            return;
        }

        LockIcon?.SetActive(false);
        if (IconImage is not null) IconImage.Grey = false;
        float c = bm.GetCooldown(mBoosterType);
        int n = bm.GetRemainBooster(mBoosterType);
        bool ready = bm.IsReadyBooster(mBoosterType);
        RowParts.SetButtonLook(Button, ready);
        if (IconImage is not null && !ready) IconImage.Grey = n <= 0;
        if (CooldownSweep is not null)
        {
            float full = BoosterManager.sBoosterCooldown[(int)mBoosterType];
            CooldownSweep.FillAmount = c > 0 && n > 0 ? c / full : 0f;
        }
        if (c <= 0 || n == 0) ShowText(1, n);
        else ShowText(2, (int)c);
    }

    private void ShowText(int state, int number)
    {
        if (mShownState == state && mShownNumber == number) return;
        mShownState = state;
        mShownNumber = number;
        if (CooldownText is null) return;
        if (CooldownText.GetComponent<LocalizationText>() is { } loc) loc.Enabled = false;
        CooldownText.Text = state == 1 ? Charges(number) : CooldownClock(number);
    }

    // PERF: the labels change every second; the usual ones are made once.
    private static readonly string[] sClocks = MakeTable(121, static s => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60));
    private static readonly string[] sCharges = MakeTable(100, static n => "x" + n.ToString(CultureInfo.InvariantCulture));

    private static string[] MakeTable(int n, Func<int, string> make)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = make(i);
        return t;
    }

    /// <summary>Whole seconds as "{0:00}:{1:00}", minutes and seconds (20 s read "00:20").</summary>
    public static string CooldownClock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return seconds < sClocks.Length ? sClocks[seconds] : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }

    /// <summary>Charges as "x{0}".</summary>
    public static string Charges(int n) => (uint)n < (uint)sCharges.Length ? sCharges[n] : "x" + n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The six booster buttons above the bottom panel and the cooldown skill's button beside the tap gauge.</summary>
public static class BoosterButtons
{
    public const float sButtonSize = 100f;

    public static void Build(MainMenu menu, RectTransform root)
    {
        if (menu.BoosterButtonRow is { } row)
        {
            for (int i = 0; i < BoosterManager.NUM; i++) MakeButton(row, (BoosterManager.eBoosterType)i);
        }
        MakeSkillButton(menu, menu.BoosterButtonRow ?? root);
    }

    private static void MakeButton(RectTransform row, BoosterManager.eBoosterType type)
    {
        var disc = Ui.CreateImage("BoosterButton_" + type, row.Transform, new Color(255, 255, 255, 240), sButtonSize / 2f);
        disc.OutlineColor = MenuLook.CardEdge;
        disc.OutlineWidth = 6f;
        disc.ShadowColor = MenuLook.Shadow;
        disc.ShadowOffset = new Vector2(0f, -8f);
        disc.RectTransform.SizeDelta = new Vector2(sButtonSize, sButtonSize);
        var b = disc.GameObject.AddComponent<Button>();
        b.PressedScale = 0.9f;

        var icon = Ui.CreateImage("IconImage", disc.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/Boosters/" + type));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(14f, 14f, 14f, 14f);

        var sweep = Ui.CreateImage("CooldownSweep", disc.Transform, new Color(20, 16, 40, 150), sButtonSize / 2f);
        sweep.RaycastTarget = false;
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillAmount = 0f;
        sweep.RectTransform.Stretch(4f, 4f, 4f, 4f);

        var lockImg = Ui.CreateImage("Lock", disc.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/Icons/Lock"));
        lockImg.PreserveAspect = true;
        lockImg.RaycastTarget = false;
        lockImg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(64f, 64f));

        // The charges or the cooldown on a dark pill across the lower edge.
        var pill = Ui.CreateImage("Pill", disc.Transform, MenuLook.PillColor, 20f);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(sButtonSize + 4f, 36f));
        var text = RowParts.Text("CooldownText", pill.Transform, "", 27f);
        text.RectTransform.Stretch(2f, 2f, 0f, 0f);
        text.ShrinkToFit = true;
        text.GameObject.AddComponent<LocalizationText>().Enabled = false;

        // The key that fires it.
        var key = KeyBadge(disc.Transform, "", new Vector2(8f, -2f), new Vector2(32f, 32f), 24f);

        var button = disc.GameObject.AddComponent<BoosterButton>();
        button.Button = b;
        button.IconImage = icon;
        button.CooldownSweep = sweep;
        button.LockIcon = lockImg.GameObject;
        button.CooldownText = text;
        button.KeyText = key;
    }

    /// <summary>The little key cap in a button's upper left corner that names its key.</summary>
    private static Label KeyBadge(Transform parent, string text, Vector2 position, Vector2 size, float fontSize)
    {
        var back = Ui.CreateImage("Key", parent, new Color(255, 236, 150), 17f);
        back.OutlineColor = MenuLook.NumberOutline;
        back.OutlineWidth = 3f;
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0f, 1f), position, size);
        var key = Ui.CreateLabel("KeyText", back.Transform, text, fontSize);
        key.Color = MenuLook.NumberOutline;
        key.RectTransform.Stretch();
        return key;
    }

    private static void MakeSkillButton(MainMenu menu, RectTransform root)
    {
        const float size = sButtonSize + 8f;
        var disc = Ui.CreateImage("CooldownBoosterButton", root.Transform, new Color(255, 226, 236, 245), size / 2f);
        disc.OutlineColor = new Color(150, 40, 90);
        disc.OutlineWidth = 7f;
        disc.ShadowColor = MenuLook.Shadow;
        disc.ShadowOffset = new Vector2(0f, -8f);
        // At the end of the booster row, set apart by its colour and its key.
        disc.RectTransform.SizeDelta = new Vector2(size, size);
        var b = disc.GameObject.AddComponent<Button>();
        b.PressedScale = 0.9f;
        var icon = Ui.CreateImage("Icon", disc.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/Icons/CooldownSkill"));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(18f, 18f, 18f, 18f);
        var pill = Ui.CreateImage("Pill", disc.Transform, MenuLook.PillColor, 20f);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(size + 10f, 36f));
        var text = RowParts.Text("CooldownBoosterText", pill.Transform, "", 27f);
        text.RectTransform.Stretch(4f, 4f, 0f, 0f);
        text.ShrinkToFit = true;
        KeyBadge(disc.Transform, "Space", new Vector2(-10f, 8f), new Vector2(76f, 30f), 20f);
        menu.CooldownBoosterButton = b;
        menu.CooldownBoosterText = text;
    }
}
