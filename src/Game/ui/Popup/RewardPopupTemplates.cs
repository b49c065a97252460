/*
 * Builds the object trees of the offer, reward, time-boss and missions popups in code, with no
 * saved layouts behind them. Register hands the scene's PopupManager a builder for each popup
 * under its type name, and a builder runs when the manager calls it with a parent. A builder gets
 * the frame from PopupStyle.Create, hangs its widgets in the frame's body and then stores them in
 * the popup's fields, so those fields are still empty while Create adds the behaviour. Mission
 * rows work the other way round: the widgets come first and the row's behaviour last, already
 * filled in. The builders share only constants and sizes, and leave click handling to the popups.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The templates of the offer, reward, time-boss and missions popups.</summary>
public static class RewardPopupTemplates
{
    /// <summary>
    /// The size of a button that stands alone in the bottom row, where no neighbour limits its
    /// width.
    /// </summary>
    public static readonly Vector2 sButtonSize = new(360, 160);

    /// <summary>Two buttons side by side: narrower, so a clear gap stays between them even while the ad button pulses.</summary>
    public static readonly Vector2 sPairButtonSize = new(330, 160);
    /// <summary>
    /// The number of coin pictures built for PopupAdsBoosterReward; its OrangeImage array has this
    /// length.
    /// </summary>
    public const int sCoinCount = 8;
    /// <summary>
    /// The number of cells in the booster grid. With three columns, six cells fill two rows.
    /// </summary>
    public const int sGridHolders = 6;

    /// <summary>
    /// The key is the popup's type name, and PopupManager.Push takes a popup by name, so renaming a
    /// class also changes the string its callers must pass. The templates belong to the given
    /// scene, so a new scene needs its own call.
    /// </summary>
    public static void Register(Scene scene)
    {
        // The bonus offers pass false for the claim button, which leaves the ad button alone in
        // the middle of the bottom row.
        Reg<PopupOrangeBonus>(scene, eLocalizationID.BONUS_REWARD, "Sprites/UI/Bonus/ORANGE", false);
        Reg<PopupDiamondBonus>(scene, eLocalizationID.BONUS_REWARD, "Sprites/UI/Bonus/DIAMOND", false);
        Reg<PopupUpgradeBonus>(scene, eLocalizationID.DAMAGE_BONUS, "Sprites/UI/Bonus/UPGRADE", false);
        Reg<PopupX2Bonus>(scene, eLocalizationID.SPEED_BONUS, "Sprites/UI/Bonus/X2", false);
        // A null icon builds the reward picture without a sprite, so the popup has to supply one
        // through RewardIcon.
        Reg<PopupBoosterBonus>(scene, eLocalizationID.BOOSTER_BONUS, null, false);
        Reg<PopupReward>(scene, eLocalizationID.CONGRATULATION, null, true, eLocalizationID.CLAIM);
        Reg<PopupEnemyReward>(scene, eLocalizationID.CONGRATULATION, "Sprites/UI/Icons/Chest_Orange", true, eLocalizationID.CLAIM);
        Reg<PopupOfflineGold>(scene, eLocalizationID.OFFLINE_GOLD, "Sprites/UI/Icons/Orange", true, eLocalizationID.CLAIM);
        Reg<PopupUnlockBooster>(scene, eLocalizationID.UNLOCKED_BOOSTER_TITLE, null, true, eLocalizationID.CLAIM);
        PopupManager.RegisterTemplate(scene, nameof(PopupTimeBossReward), BuildTimeBossReward);
        // One generic builder serves both booster popups; the type argument decides which
        // behaviour is put on the root and whether the flying-coin pictures are added.
        PopupManager.RegisterTemplate(scene, nameof(PopupBoosterReward), p => BuildBoosterGrid<PopupBoosterReward>(p, nameof(PopupBoosterReward)));
        PopupManager.RegisterTemplate(scene, nameof(PopupAdsBoosterReward), p => BuildBoosterGrid<PopupAdsBoosterReward>(p, nameof(PopupAdsBoosterReward)));
        PopupManager.RegisterTemplate(scene, nameof(PopupConfirmEnterTimeBoss), BuildEnterTimeBoss);
        PopupManager.RegisterTemplate(scene, nameof(PopupConfirmLeaveTimeBoss), BuildLeaveTimeBoss);
        PopupManager.RegisterTemplate(scene, nameof(PopupLoseTimeBoss), p => BuildNotice<PopupLoseTimeBoss>(p, eLocalizationID.TIME_BOSS, eLocalizationID.FAIL_TIME_BOSS));
        PopupManager.RegisterTemplate(scene, nameof(PopupUnlockTimeBoss), p => BuildNotice<PopupUnlockTimeBoss>(p, eLocalizationID.TIME_BOSS_UNLOCKED, eLocalizationID.TIME_BOSS_TUTORIAL));
        PopupManager.RegisterTemplate(scene, nameof(PopupAchievement), BuildAchievement);
    }

    /// <summary>
    /// The caption in claimText is seen only when claim is true, because BuildOffer otherwise
    /// switches the claim button off. BuildOffer names the root after the same type name that is
    /// the key here.
    /// </summary>
    private static void Reg<T>(Scene scene, eLocalizationID title, string? icon, bool claim, eLocalizationID claimText = eLocalizationID.CLAIM)
        where T : RewardPopupBase, new() =>
        PopupManager.RegisterTemplate(scene, typeof(T).Name, p => BuildOffer<T>(p, title, icon, claim, claimText).Root);

    /// <summary>
    /// Works because PopupStyle.Bind puts the LocalizationText on the label's own object, so the
    /// label is found beside it. Null when the frame was made without a title.
    /// </summary>
    private static Label? TitleOf<T>(PopupFrame<T> f) where T : PopupBase => f.Title?.GameObject.GetComponent<Label>();

    private static Sprite? Art(Scene scene, string path) => PopupStyle.Sprite(scene, path);

    /// <summary>A glowing disc behind the picture of the reward, slowly breathing.</summary>
    private static Image RewardPicture(Transform body, Sprite? sprite, float y, float size)
    {
        // The sizes grow outwards from the picture: for a size of 280 the inner disc is 370 wide
        // and the outer one 450.
        var scene = body.GameObject.Scene;
        // A soft sun behind the picture: two discs, the outer one fainter.
        float r = size + 90f;
        // The corner radius is half the width, which turns the square into a disc: 370 / 2 + 40 =
        // 225 for a width of 450. The halo is 80 wider than the glow and starts 40 higher, so both
        // keep the same centre.
        var halo = Ui.CreateImage("Halo", body, new Color(255, 214, 96, 70), r / 2f + 40f);
        halo.RaycastTarget = false;
        halo.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y + 60f), new Vector2(r + 80f, r + 80f));
        var glow = Ui.CreateImage("Glow", body, new Color(255, 232, 150, 150), r / 2f);
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y + 20f), new Vector2(r, r));
        // Created after the two discs so that it lies on top of them.
        var icon = PopupStyle.Picture(body, "RewardIcon", sprite, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(size, size));
        // Only the picture pulses, by 6 percent; the discs behind it keep their size.
        icon.GameObject.AddComponent<ScaleAction>(a =>
        {
            a.ScaleFrom = Vector3.One;
            a.ScaleTo = new Vector3(1.06f, 1.06f, 1f);
            a.Duration = 0.8f;
        });
        return icon;
    }

    /// <summary>
    /// The y is measured from the top centre of the parent, negative going down. The box is 1.3
    /// times as high as the text, 124.8 units at the default size of 96, and a line placed below
    /// must leave that room.
    /// </summary>
    private static Label BigNumber(Transform parent, string name, float y, float size = 96f)
    {
        var l = PopupStyle.TitleLabel(parent, name, size, new Color(150, 64, 10));
        l.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(700, size * 1.3f));
        return l;
    }

    /// <summary>
    /// Positions are fixed and nothing flows, so a caller must start the next line at or below y
    /// minus height. A longer translation has to fit the 740 by height box.
    /// </summary>
    private static Label Line(Transform parent, string name, float y, float height, float size = PopupStyle.sBodyTextSize)
    {
        var l = PopupStyle.BodyLabel(parent, name, size);
        l.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(740, height));
        return l;
    }

    /// <summary>
    /// The shared offer layout: the reward picture, a line of text, the big amount, a bonus line, the claim and
    /// ad buttons along the bottom and a notice line above them.
    /// </summary>
    public static PopupFrame<T> BuildOffer<T>(Transform? parent, eLocalizationID title, string? icon, bool claim, eLocalizationID claimText)
        where T : RewardPopupBase, new()
    {
        // The body is stacked by hand: the text line runs from -320 to -420, the big number to
        // about -545, the bonus line from -560 to -630 and the notice from -650 to -710. Moving or
        // enlarging one means checking those below it.
        var f = PopupStyle.Create<T>(parent, typeof(T).Name, new Vector2(880, 1120), title);
        var scene = f.Root.Scene;
        var body = f.Body.Transform;
        var p = f.Popup;
        p.TitleText = TitleOf(f);
        p.RewardIcon = RewardPicture(body, icon is null ? null : Art(scene, icon), -10f, 280f);
        p.RewardText = Line(body, "RewardText", -320f, 100f);
        p.OrangeRewardText = BigNumber(body, "OrangeRewardText", -420f);
        p.BonusRewardText = Line(body, "BonusRewardText", -560f, 70f, 46f);
        p.BonusRewardText.Color = new Color(40, 130, 40);
        p.NoticeText = Line(body, "NoticeText", -650f, 60f, 40f);
        p.NoticeText.Color = new Color(190, 60, 40);
        // Hidden until ShowTryLater needs it; SetKey switches the label back on when it gives it a
        // text.
        p.NoticeText.GameObject.SetActive(false);

        // The narrower size is used only when a claim button shares the row.
        var adsSize = claim ? sPairButtonSize : sButtonSize;
        var ads = PopupStyle.CreateButton(body, "AdsButton", eLocalizationID.ADS, ePopupButton.Blue, adsSize, "Sprites/UI/Icons/Ad");
        // In a pair the ad button hangs from the bottom right corner, 14 units in, mirroring the
        // claim button on the left; alone it sits at the bottom centre.
        RectTransform.Of(ads.GameObject).Place(new Vector2(claim ? 1f : 0.5f, 0f), new Vector2(claim ? -14 : 0, 6), adsSize);
        // At the peak of the pulse a 330 wide button measures 346.5, which the gap between the
        // pair has to absorb.
        ads.GameObject.AddComponent<ScaleAction>(a =>
        {
            a.ScaleFrom = Vector3.One;
            a.ScaleTo = new Vector3(1.05f, 1.05f, 1f);
            a.Duration = 0.6f;
        });
        p.AdsButton = ads;
        // The popup keeps the caption as well as the button, since SetAdsKey changes its text
        // between the ad and VIP wording.
        p.AdsText = PopupStyle.CaptionOf(ads);
        // Built even when claim is false and then switched off, so ClaimButton is set in every
        // offer popup. Green also marks it as the button Enter presses, which is why the ad button
        // beside it is blue.
        var claimButton = PopupStyle.CreateButton(body, "ClaimButton", claimText, ePopupButton.Green, sPairButtonSize);
        RectTransform.Of(claimButton.GameObject).Place(new Vector2(0f, 0f), new Vector2(14, 6), sPairButtonSize);
        claimButton.GameObject.SetActive(claim);
        p.ClaimButton = claimButton;
        // The buttons have no handlers yet; RewardPopupBase.Init connects the close, claim and ad
        // buttons to the popup's methods.
        p.CloseButton = f.CloseButton;
        return f;
    }

    /// <summary>
    /// This popup is built without the close X, so the frame's CloseButton is null and only the
    /// claim button is handed over.
    /// </summary>
    private static GameObject BuildTimeBossReward(Transform? parent)
    {
        var f = PopupStyle.Create<PopupTimeBossReward>(parent, nameof(PopupTimeBossReward), new Vector2(880, 1200), eLocalizationID.CONGRATULATION, closeButton: false);
        var scene = f.Root.Scene;
        var body = f.Body.Transform;
        var p = f.Popup;
        // The returned picture is dropped because it is fixed here; the boosters won are shown in
        // the row below instead.
        RewardPicture(body, Art(scene, "Sprites/UI/Icons/TimeBoss"), -10f, 220f);
        p.RewardText = Line(body, "RewardText", -250f, 80f);
        PopupStyle.Bind(p.RewardText, eLocalizationID.DEFEAT_TIME_BOSS);
        var row = Ui.CreateRect("Boosters", body);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -340f), new Vector2(600, 150));
        // The pictures start without sprites. Their positions of (i - 1) * 190 give -190, 0 and
        // 190, which centres a row of exactly three, so a different sWinBoosters needs a different
        // offset too.
        var images = new Image[TimeBossManager.sWinBoosters];
        for (int i = 0; i < images.Length; i++)
            images[i] = PopupStyle.Picture(row.Transform, "Booster" + i, null, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 190f, 0), new Vector2(150, 150));
        p.BoosterImages = images;
        PopupStyle.Picture(body, "OrangeIcon", Art(scene, "Sprites/UI/Icons/Orange"), new Vector2(0.5f, 1f), new Vector2(-200, -510f), new Vector2(110, 110));
        p.OrangeRewardText = BigNumber(body, "OrangeRewardText", -500f, 80f);
        // Replaces the 700 wide, centred box that BigNumber gave the label with a narrower one
        // shifted right, to make room for the orange at its left. The diamond amount below is
        // treated the same way.
        p.OrangeRewardText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(60, -502f), new Vector2(420, 110));
        PopupStyle.Picture(body, "DiamondIcon", Art(scene, "Sprites/UI/Icons/Diamond"), new Vector2(0.5f, 1f), new Vector2(-200, -630f), new Vector2(100, 100));
        p.DiamondRewardText = BigNumber(body, "DiamondRewardText", -620f, 80f);
        p.DiamondRewardText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(60, -622f), new Vector2(420, 110));
        var claim = PopupStyle.CreateButton(body, "ClaimButton", eLocalizationID.CLAIM, ePopupButton.Green, sButtonSize);
        RectTransform.Of(claim.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 6), sButtonSize);
        p.ClaimButton = claim;
        return f.Root;
    }

    /// <summary>
    /// The root takes its name from the name argument, unlike the offers, which use the type's
    /// name. T may be PopupBoosterReward or a class derived from it.
    /// </summary>
    internal static GameObject BuildBoosterGrid<T>(Transform? parent, string name) where T : PopupBoosterReward, new()
    {
        var f = PopupStyle.Create<T>(parent, name, new Vector2(880, 760), eLocalizationID.BOOSTER_REWARD, closeButton: false);
        var scene = f.Root.Scene;
        var p = f.Popup;
        p.TitleText = TitleOf(f);
        var gridRect = Ui.CreateRect("Grid", f.Body.Transform);
        gridRect.Stretch(0, 0, 20, 20);
        var grid = gridRect.GameObject.AddComponent<GridLayout>();
        // Three cells of 220 with two gaps of 20 make 700 units across, and two rows of 240 with
        // one gap make 500 down; both must fit inside the body.
        grid.CellSize = new Vector2(220, 240);
        grid.Spacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        p.Grid = grid;
        // Only the cell's rectangle is handed to the popup. The icon and the amount are reachable
        // just as its children, so their names and order matter to code that fills a cell.
        var holders = new RectTransform[sGridHolders];
        for (int i = 0; i < holders.Length; i++)
        {
            var cell = Ui.CreateImage("Holder" + i, gridRect.Transform, new Color(255, 246, 226), 30f);
            cell.OutlineColor = new Color(214, 176, 120);
            cell.OutlineWidth = 4f;
            cell.RaycastTarget = false;
            PopupStyle.Picture(cell.Transform, "Icon", null, new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(170, 170));
            var amount = PopupStyle.TitleLabel(cell.Transform, "Amount", 52f, new Color(150, 64, 10));
            amount.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(200, 64));
            holders[i] = cell.RectTransform;
        }
        p.Holders = holders;
        // The coins hang from the root, not from the body, so they do not scale with the panel and
        // are drawn over it. They all start stacked at the centre of the screen.
        if (p is PopupAdsBoosterReward ads)
        {
            var coins = new Image[sCoinCount];
            for (int i = 0; i < coins.Length; i++)
                coins[i] = PopupStyle.Picture(f.Root.Transform, "Coin" + i, Art(scene, "Sprites/UI/Icons/Orange"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
            ads.OrangeImage = coins;
        }
        return f.Root;
    }

    /// <summary>A time-boss popup's frame: the time boss's picture above <paramref name="text"/>.</summary>
    private static PopupFrame<T> TimeBossFrame<T>(Transform? parent, eLocalizationID title, eLocalizationID text, Vector2 size) where T : PopupBase, new()
    {
        // The message box runs from -260 to -480 in the body; a caller that adds more text has to
        // start below that.
        var f = PopupStyle.Create<T>(parent, typeof(T).Name, size, title);
        var body = f.Body.Transform;
        RewardPicture(body, Art(f.Root.Scene, "Sprites/UI/Icons/TimeBoss"), -10f, 220f);
        PopupStyle.Bind(Line(body, "Message", -260f, 220f), text);
        return f;
    }

    /// <summary>
    /// Yes is green and therefore the answer Enter gives, while No is red. Both buttons and the
    /// close X are already stored in the popup on return; the tuple only saves callers from looking
    /// them up.
    /// </summary>
    private static (PopupFrame<T> Frame, Button Yes, Button No) YesNo<T>(Transform? parent, eLocalizationID title, eLocalizationID text, Vector2 size) where T : TimeBossQuestionPopup, new()
    {
        var f = TimeBossFrame<T>(parent, title, text, size);
        var body = f.Body.Transform;
        var no = PopupStyle.CreateButton(body, "NoButton", eLocalizationID.NO, ePopupButton.Red, sPairButtonSize);
        RectTransform.Of(no.GameObject).Place(new Vector2(0f, 0f), new Vector2(14, 6), sPairButtonSize);
        var yes = PopupStyle.CreateButton(body, "YesButton", eLocalizationID.YES, ePopupButton.Green, sPairButtonSize);
        RectTransform.Of(yes.GameObject).Place(new Vector2(1f, 0f), new Vector2(-14, 6), sPairButtonSize);
        f.Popup.CloseButton = f.CloseButton;
        f.Popup.YesButton = yes;
        f.Popup.NoButton = no;
        return (f, yes, no);
    }

    private static GameObject BuildEnterTimeBoss(Transform? parent)
    {
        // The two buttons are discarded because YesNo has stored them. The panel is taller than
        // that of the leave question to hold the hint and the ad button.
        var (f, _, _) = YesNo<PopupConfirmEnterTimeBoss>(parent, eLocalizationID.JOIN_TIME_BOSS, eLocalizationID.TIME_BOSS_DESCRIPTION, new Vector2(880, 1200));
        var body = f.Body.Transform;
        var p = f.Popup;
        // Starts 10 units below the message, which ends at -480, and ends at -580, just above the
        // notice line at -590.
        var hint = Line(body, "AdHint", -490f, 90f, 44f);
        hint.Color = new Color(24, 70, 140);
        PopupStyle.Bind(hint, eLocalizationID.TIME_BOSS_DESCRIPTION_2);
        var ads = PopupStyle.CreateButton(body, "AdsButton", eLocalizationID.ADS, ePopupButton.Blue, new Vector2(480, 150), "Sprites/UI/Icons/Ad");
        // The Yes and No buttons reach up to 6 + 160 = 166, so an offset of 190 keeps 24 units
        // between them and the ad button.
        RectTransform.Of(ads.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(480, 150));
        p.AdsButton = ads;
        p.AdsText = PopupStyle.CaptionOf(ads);
        p.NoticeText = Line(body, "NoticeText", -590f, 60f, 40f);
        p.NoticeText.Color = new Color(190, 60, 40);
        return f.Root;
    }

    private static GameObject BuildLeaveTimeBoss(Transform? parent)
    {
        return YesNo<PopupConfirmLeaveTimeBoss>(parent, eLocalizationID.LEAVE, eLocalizationID.LEAVE_TIME_BOSS, new Vector2(880, 860)).Frame.Root;
    }

    /// <summary>
    /// The single OK button goes into the popup's YesButton field, so a notice is confirmed through
    /// the same field name as a question. Being green, it also answers to Enter.
    /// </summary>
    private static GameObject BuildNotice<T>(Transform? parent, eLocalizationID title, eLocalizationID text) where T : TimeBossNoticePopup, new()
    {
        var f = TimeBossFrame<T>(parent, title, text, new Vector2(880, 860));
        var body = f.Body.Transform;
        var ok = PopupStyle.CreateButton(body, "YesButton", eLocalizationID.OK, ePopupButton.Green, sButtonSize);
        RectTransform.Of(ok.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 6), sButtonSize);
        f.Popup.YesButton = ok;
        f.Popup.CloseButton = f.CloseButton;
        return f.Root;
    }

    // ---- missions: daily quests and achievements ----

    public const float sRowHeight = 178f;

    private static GameObject BuildAchievement(Transform? parent)
    {
        const float width = 960f;
        var f = PopupStyle.Create<PopupAchievement>(parent, nameof(PopupAchievement), new Vector2(width, 1560), eLocalizationID.MISSION);
        var body = f.Body.Transform;
        var p = f.Popup;
        p.FreeWhenClose = false;
        p.CloseButton = f.CloseButton;
        // The order here is the page order: tab 0 belongs to pages[0], the daily quests, and tab 1
        // to pages[1], the achievements. Reordering the tabs means swapping the holders below.
        eLocalizationID[] tabs = [eLocalizationID.DAILY, eLocalizationID.ACHIEVEMENT];
        var buttons = new Button[tabs.Length];
        // The page must be exactly as wide as the body, which PopupStyle.Create insets by
        // sBodyMargin on both sides. The 140 units kept free at the top hold the 120 high tabs and
        // a gap of 20.
        var (snap, pages) = PopupStyle.PagedView(body, 140f, width - 2 * PopupStyle.sBodyMargin, tabs.Length);
        p.ScrollSnapHolder = snap;
        for (int i = 0; i < tabs.Length; i++)
        {
            var b = PopupStyle.CreateButton(body, "Tab" + i, tabs[i], ePopupButton.Orange, new Vector2(400, 120));
            // The first tab goes to the top left and any other to the top right, so this placement
            // suits two tabs only.
            RectTransform.Of(b.GameObject).Place(new Vector2(i == 0 ? 0f : 1f, 1f), new Vector2(i == 0 ? 20 : -20, 0), new Vector2(400, 120));
            buttons[i] = b;
            var page = pages[i];
            // The layout stacks the rows that are later added to the page, which is why the row
            // builders set a size but no position.
            var layout = page.GameObject.AddComponent<LinearLayout>();
            layout.Axis = Axis.Vertical;
            layout.Spacing = 12f;
            layout.StretchAcross = true;
            layout.ChildAlignment = TextAnchor.UpperCenter;
        }
        p.TabButton = buttons;
        p.DailyQuestHolder = pages[0];
        p.AchievementHolder = pages[1];
        // The popup gets the row builders as delegates and calls them with a holder as parent; no
        // row exists when the template is finished.
        p.DailyQuestTemplate = BuildQuestRow;
        p.AchievementTemplate = BuildAchievementRow;
        return f.Root;
    }

    /// <summary>The parts every mission row shares: the card, the texts, the progress bar and the claim button.</summary>
    private readonly record struct MissionRow(Image Card, Label Name, Label Desc, Image Fill, Label Progress, Button Claim, Label ClaimText, Label Reward);

    /// <summary>
    /// Builds the widgets only; AddClaimRow must follow to make the card a working row. The
    /// textLeft offset has to clear the picture at the left: that one ends at 22 + 110 = 132, and
    /// both callers pass 150.
    /// </summary>
    private static MissionRow Row(Transform parent, string name, float textLeft)
    {
        var scene = parent.GameObject.Scene;
        var card = Ui.CreateImage(name, parent, Color.White, 0f, Art(scene, PopupStyle.sRowSprite));
        card.Type = ImageType.Sliced;
        card.RectTransform.SizeDelta = new Vector2(820, sRowHeight);
        var title = PopupStyle.BodyLabel(card.Transform, "Name", 44f);
        // The name stays on one line, because the description starts right under its 56 high box.
        title.Wrap = false;
        title.Color = new Color(120, 56, 16);
        title.Alignment = TextAnchor.MiddleLeft;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(textLeft, -10), new Vector2(400, 56));
        var desc = PopupStyle.BodyLabel(card.Transform, "Description", 34f);
        desc.Alignment = TextAnchor.MiddleLeft;
        desc.RectTransform.Place(new Vector2(0f, 1f), new Vector2(textLeft, -64), new Vector2(420, 50));
        var barBack = Ui.CreateImage("ProgressBack", card.Transform, new Color(120, 84, 50, 90), 16f);
        barBack.RaycastTarget = false;
        barBack.RectTransform.Place(new Vector2(0f, 0f), new Vector2(textLeft, 18), new Vector2(420, 40));
        var fill = Ui.CreateImage("Progress", barBack.Transform, new Color(92, 200, 72), 14f);
        // A filled image shows progress by how much of it is drawn, so its rectangle can stay
        // stretched 4 units inside the bar's back.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(4, 4, 4, 4);
        var progress = PopupStyle.TitleLabel(barBack.Transform, "ProgressText", 30f, new Color(40, 60, 20));
        progress.RectTransform.Stretch(0, 0, 0, 0);
        var claimSize = new Vector2(230, 110);
        var claim = PopupStyle.CreateButton(card.Transform, "ClaimButton", eLocalizationID.CLAIM, ePopupButton.Green, claimSize);
        RectTransform.Of(claim.GameObject).Place(new Vector2(1f, 0f), new Vector2(-18, 14), claimSize);
        var reward = PopupStyle.TitleLabel(card.Transform, "Reward", 36f, new Color(24, 70, 140));
        reward.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-18, -10), new Vector2(230, 48));
        // Five of the values are labels, so two swapped arguments would still compile and show
        // texts in the wrong places; keep them in the record's order.
        return new MissionRow(card, title, desc, fill, progress, claim, PopupStyle.CaptionOf(claim), reward);
    }

    /// <summary>The row's behaviour, added last on its card: the parts every mission row shares, then its own (<paramref name="own"/>).</summary>
    private static T AddClaimRow<T>(MissionRow r, Action<T> own) where T : ClaimRow, new() =>
        r.Card.GameObject.AddComponent<T>(e =>
        {
            e.NameText = r.Name;
            e.DescriptionText = r.Desc;
            e.ProgressImage = r.Fill;
            e.CurrentProgressText = r.Progress;
            e.ClaimButton = r.Claim;
            e.ClaimText = r.ClaimText;
            e.RewardText = r.Reward;
            // Runs after the shared fields are set but still inside the initialiser, so the row's
            // own fields are filled before AddComponent returns.
            own(e);
        });

    public static DailyQuestElement BuildQuestRow(Transform parent)
    {
        var r = Row(parent, "DailyQuest", 150f);
        var icon = PopupStyle.Picture(r.Card.Transform, "RewardIcon", null, new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(110, 110));
        // Sits on the card itself, so it covers the whole row with its texts and button.
        var group = r.Card.GameObject.AddComponent<CanvasGroup>();
        return AddClaimRow<DailyQuestElement>(r, e =>
        {
            e.RewardIcon = icon;
            e.Group = group;
        });
    }

    /// <summary>
    /// The number of star pictures built per row, and so the most stars a row can show.
    /// </summary>
    public const int sMaxStars = 8;

    public static AchievementElement BuildAchievementRow(Transform parent)
    {
        var r = Row(parent, "Achievement", 150f);
        var scene = parent.GameObject.Scene;
        // Raised by 8 units to make room for the stars: in a 178 high row its lower edge is at 42,
        // and the stars reach up to 36.
        var icon = PopupStyle.Picture(r.Card.Transform, "Icon", null, new Vector2(0f, 0.5f), new Vector2(22, 8), new Vector2(110, 110));
        var stars = new Image[sMaxStars];
        // The stars are 26 wide but only 16 apart, so they overlap by 10; eight of them run from
        // 18 to 156 along the card's lower left edge.
        for (int i = 0; i < stars.Length; i++)
            stars[i] = PopupStyle.Picture(r.Card.Transform, "Star" + i, Art(scene, "Sprites/UI/Icons/Star"), new Vector2(0f, 0f), new Vector2(18 + i * 16, 10), new Vector2(26, 26));
        return AddClaimRow<AchievementElement>(r, e =>
        {
            e.IconImage = icon;
            e.StarImage = stars;
        });
    }
}
