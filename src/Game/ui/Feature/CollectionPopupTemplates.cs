/*
 * Builds the object trees of the reward, unlock, knife and collection popups in code. Register
 * gives PopupManager a builder for each popup class name. When a builder runs, it gets a popup
 * frame from PopupStyle.Create, adds pictures, texts and buttons to it, stores the parts the popup
 * needs in fields of f.Popup and returns f.Root. Popups of like shape share a generic builder, and
 * small helpers make the bottom button, the glow, a collection page and one collection element.
 * Pictures created with a null sprite get their image outside these builders. RotateForever turns
 * the rays that Glow makes.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The templates of the daily reward, the currency counts, the collection and the knife and food announcements.</summary>
public static class CollectionPopupTemplates
{
    /// <summary>
    /// Fixes the length of RewardImage in the currency popups; BuildFlight names the pictures Coin0
    /// to Coin9.
    /// </summary>
    public const int sCoinCount = 10;

    /// <summary>
    /// Pairs each class name with a builder. The builders give PopupStyle.Create the same name,
    /// through nameof or typeof(T).Name, so key and popup name stay equal when a class is renamed.
    /// Only delegates are passed here; objects are created when a builder is called.
    /// </summary>
    public static void Register(Scene scene)
    {
        PopupManager.RegisterTemplate(scene, nameof(PopupDailyReward), BuildDailyReward);
        // The three currency popups differ only in their class and coin sprite, so they share
        // BuildFlight.
        PopupManager.RegisterTemplate(scene, nameof(PopupOrangeDailyReward), p => BuildFlight<PopupOrangeDailyReward>(p, "Sprites/UI/Icons/Orange"));
        PopupManager.RegisterTemplate(scene, nameof(PopupOpenOrangeChest), p => BuildFlight<PopupOpenOrangeChest>(p, "Sprites/UI/Icons/Orange"));
        PopupManager.RegisterTemplate(scene, nameof(PopupDiamondDailyReward), p => BuildFlight<PopupDiamondDailyReward>(p, "Sprites/UI/Icons/Diamond"));
        PopupManager.RegisterTemplate(scene, nameof(PopupUnlockCooldownBooster), BuildUnlockCooldown);
        // The last argument picks the text below the picture: true binds COLLECTION_PROGRESS,
        // false binds NEW_KNIFE_DESCRIPTION and starts it lower, which leaves room for the knife's
        // name.
        PopupManager.RegisterTemplate(scene, nameof(PopupCollectFood), p => BuildPicture<PopupCollectFood>(p, eLocalizationID.NEW_FOOD, true));
        PopupManager.RegisterTemplate(scene, nameof(PopupUnlockNewKnife), p => BuildPicture<PopupUnlockNewKnife>(p, eLocalizationID.NEW_KNIFE, false));
        PopupManager.RegisterTemplate(scene, nameof(PopupKnifeEvolution), BuildKnifeEvolution);
        PopupManager.RegisterTemplate(scene, nameof(PopupCollection), BuildCollection);
        PopupManager.RegisterTemplate(scene, nameof(PopupViewCollectionItem), BuildViewItem);
        // This popup's layout comes from RewardPopupTemplates, so changes to its look belong
        // there.
        PopupManager.RegisterTemplate(scene, nameof(PopupOpenBoosterChest), p => RewardPopupTemplates.BuildBoosterGrid<PopupOpenBoosterChest>(p, nameof(PopupOpenBoosterChest)));
    }

    /// <summary>
    /// The button takes the strip from 6 to 156 above the body's bottom edge. Texts above it must
    /// keep a larger bottom inset, as the 170 and 180 used by the builders below do.
    /// </summary>
    private static Button BottomButton(Transform body, string name, eLocalizationID key, ePopupButton color)
    {
        var size = new Vector2(400, 150);
        var b = PopupStyle.CreateButton(body, name, key, color, size);
        RectTransform.Of(b.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 6), size);
        return b;
    }

    /// <summary>Rays of light behind a picture, turning slowly.</summary>
    private static void Glow(Transform parent, Vector2 pos, float size)
    {
        // Callers add the glow before its picture, so that the picture, a later sibling, lies over
        // it. The size has to exceed the picture's or the rays stay hidden: 460 goes with a 260
        // icon, 520 with 340 and 880 with 600.
        var scene = parent.GameObject.Scene;
        var rays = PopupStyle.Picture(parent, "Glow", PopupStyle.Sprite(scene, "Sprites/FX/GlowRays"), new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        rays.Color = new Color(255, 236, 160, 200);
        rays.GameObject.AddComponent<RotateForever>();
    }

    /// <summary>
    /// Creates seven tiles in day order, so RewardDay[0] is day 1 and RewardDay[6] day 7. There is
    /// no close button; ClaimButton is the one button built here.
    /// </summary>
    private static GameObject BuildDailyReward(Transform? parent)
    {
        var f = PopupStyle.Create<PopupDailyReward>(parent, nameof(PopupDailyReward), new Vector2(960, 1060), eLocalizationID.DAILY_REWARD, closeButton: false);
        var scene = f.Root.Scene;
        var body = f.Body.Transform;
        var days = new DailyRewardElement[7];
        // Days 1-4 on the first row, 5-6 and a wide day 7 on the second.
        const float w = 196f, h = 300f, gap = 16f;
        for (int i = 0; i < days.Length; i++)
        {
            // Row and column both start at 0: index 3 is row 0, column 3, and index 4 is row 1,
            // column 0.
            int row = i < 4 ? 0 : 1;
            int col = i < 4 ? i : i - 4;
            // Day 7 covers two columns and the gap between them, 2 * 196 + 16 = 408, so the second
            // row ends level with the first.
            float width = i == 6 ? w * 2 + gap : w;
            // The centre of the tile, measured from the body's middle. A full row is 4 * 196 + 3 *
            // 16 = 832 wide, so it starts at -416. Day 1 lands at -416 + 98 = -318, and day 7, in
            // column 2, at -416 + 424 + 204 = 212, which makes its right edge 416.
            float x = -(4 * w + 3 * gap) / 2f + col * (w + gap) + width / 2f;
            // This is the tile's middle; Place below is given y + h / 2, its top edge, because the
            // anchor is at the top. The tops come out at -20 for the first row and -336 for the
            // second.
            float y = -row * (h + gap) - h / 2f - 20f;
            var tile = Ui.CreateImage("Day" + (i + 1), body, PopupDailyReward.sOtherColor, 28f);
            tile.RaycastTarget = false;
            tile.OutlineColor = new Color(255, 255, 255, 200);
            tile.OutlineWidth = 5f;
            tile.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, y + h / 2f), new Vector2(width, h));
            // The tile's parts are handed over through this component, so code that fills in a day
            // needs no lookup by object name.
            var e = tile.GameObject.AddComponent<DailyRewardElement>();
            e.Background = tile;
            var dayLabel = PopupStyle.TitleLabel(tile.Transform, "DayText", 44f, new Color(20, 50, 110));
            dayLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(width - 16f, 62f));
            e.DayText = PopupStyle.Bind(dayLabel, eLocalizationID.DAY);
            e.RewardIcon = PopupStyle.Picture(tile.Transform, "RewardIcon", null, new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(140f, 140f));
            var amount = PopupStyle.TitleLabel(tile.Transform, "AmountText", 46f, new Color(20, 50, 110));
            amount.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(width - 16f, 58f));
            e.AmountText = amount;
            // The check mark shares the icon's centre and is a little smaller, 120 against 140.
            // The whole object is stored, so it can be shown or hidden at once.
            var mark = PopupStyle.Picture(tile.Transform, "Claimed", PopupStyle.Sprite(scene, "Sprites/UI/Icons/Check"), new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(120f, 120f));
            e.ClaimedMark = mark.GameObject;
            days[i] = e;
        }
        f.Popup.RewardDay = days;
        f.Popup.ClaimButton = BottomButton(body, "ClaimButton", eLocalizationID.CLAIM, ePopupButton.Green);
        return f.Root;
    }

    /// <summary>
    /// T must be a PopupCurrencyFlight, because RewardImage is filled through that base class.
    /// </summary>
    private static GameObject BuildFlight<T>(Transform? parent, string coinPath) where T : PopupCurrencyFlight, new()
    {
        // No panel to look at: the coins burst from the middle of the screen over a light dim.
        var f = PopupStyle.Create<T>(parent, typeof(T).Name, new Vector2(10, 10), null, closeButton: false);
        f.Fade.Color = f.Fade.Color.WithAlpha(0.35f);
        // Only the children named Panel and Shadow are switched off, not f.Panel itself. The !
        // relies on PopupStyle.Create making children with exactly these names.
        f.Panel.Transform.Find("Panel")!.GameObject.SetActive(false);
        f.Panel.Transform.Find("Shadow")!.GameObject.SetActive(false);
        var sprite = PopupStyle.Sprite(f.Root.Scene, coinPath);
        // The coins hang on the root rather than on the 10 by 10 panel, and all start on the same
        // spot in the middle.
        var coins = new Image[sCoinCount];
        for (int i = 0; i < coins.Length; i++)
            coins[i] = PopupStyle.Picture(f.Root.Transform, "Coin" + i, sprite, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        f.Popup.RewardImage = coins;
        return f.Root;
    }

    /// <summary>
    /// The icon is fixed here, as this popup announces one particular booster. The text begins 430
    /// below the body's top and ends 180 above its bottom, clear of the claim button.
    /// </summary>
    private static GameObject BuildUnlockCooldown(Transform? parent)
    {
        var f = PopupStyle.Create<PopupUnlockCooldownBooster>(parent, nameof(PopupUnlockCooldownBooster), new Vector2(880, 980), eLocalizationID.UNLOCKED_SPECIAL_BOOSTER, closeButton: false);
        var body = f.Body.Transform;
        Glow(body, new Vector2(0f, 160f), 460f);
        PopupStyle.Picture(body, "Icon", PopupStyle.Sprite(f.Root.Scene, "Sprites/UI/Icons/CooldownSkill"), new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(260f, 260f));
        var text = PopupStyle.BodyLabel(body, "Text", 50f);
        text.RectTransform.Stretch(10, 10, 430f, 180f);
        PopupStyle.Bind(text, eLocalizationID.TRY_FREE_BOOSTER);
        f.Popup.ClaimButton = BottomButton(body, "ClaimButton", eLocalizationID.CLAIM, ePopupButton.Green);
        return f.Root;
    }

    /// <summary>
    /// Shared by the new food and new knife popups. KnifeImage and OkButton come from the base
    /// class PopupPicture, so the food's picture is held in KnifeImage too; the type tests below
    /// fill the fields that only one of the classes has.
    /// </summary>
    private static GameObject BuildPicture<T>(Transform? parent, eLocalizationID title, bool progress) where T : PopupPicture, new()
    {
        var f = PopupStyle.Create<T>(parent, typeof(T).Name, new Vector2(860, 960), title, closeButton: false);
        var body = f.Body.Transform;
        Glow(body, new Vector2(0f, 150f), 520f);
        f.Popup.KnifeImage = PopupStyle.Picture(body, "KnifeImage", null, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(340f, 340f));
        var text = PopupStyle.BodyLabel(body, "Text", 54f);
        // The knife popup's text starts 100 lower than the food popup's, which makes room for the
        // KnifeName label placed below the picture.
        text.RectTransform.Stretch(10, 10, progress ? 470f : 570f, 170f);
        var bound = PopupStyle.Bind(text, progress ? eLocalizationID.COLLECTION_PROGRESS : eLocalizationID.NEW_KNIFE_DESCRIPTION);
        if (f.Popup is PopupCollectFood food) food.ProgressText = bound;
        if (f.Popup is PopupUnlockNewKnife knife)
        {
            // The knife's name, between its picture and the line below.
            var name = PopupStyle.BodyLabel(body, "KnifeName", 68f);
            name.Color = PopupStyle.sRibbonOutline;
            name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(760f, 96f));
            knife.NameText = PopupStyle.Bind(name, eLocalizationID.NEW_KNIFE);
        }
        f.Popup.OkButton = BottomButton(body, "OkButton", eLocalizationID.OK, ePopupButton.Green);
        return f.Root;
    }

    private static GameObject BuildKnifeEvolution(Transform? parent)
    {
        var f = PopupStyle.Create<PopupKnifeEvolution>(parent, nameof(PopupKnifeEvolution), new Vector2(920, 1180), eLocalizationID.KNIFE_EVOLUTION, closeButton: false);
        var scene = f.Root.Scene;
        var body = f.Body.Transform;
        var p = f.Popup;
        // One array serves both cards: 0 to 5 are the knives before the evolution, 6 to 11 those
        // after it. Code that sets the sprites depends on this order.
        var knives = new Image[12];
        // Two cards: before at the top, after below, each a fan of knives, its rate and its damage.
        for (int card = 0; card < 2; card++)
        {
            var c = Ui.CreateImage(card == 0 ? "Before" : "After", body, card == 0 ? new Color(236, 222, 200) : new Color(255, 236, 170), 30f);
            c.RaycastTarget = false;
            // Each card is 300 high and they are 360 apart, so the second one ends at 660; the
            // description below starts at 700 for that reason.
            c.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -card * 360f), new Vector2(780f, 300f));
            for (int i = 0; i < 6; i++)
            {
                // The fan is centred on 0 here and moved 110 to the left when placed, so the
                // centres run from -260 to 40 and leave the card's right side to the numbers.
                // Steps of 60 under a width of 90 make neighbours overlap by 30.
                float x = -150f + i * 60f;
                var k = PopupStyle.Picture(c.Transform, "Knife" + i, null, new Vector2(0.5f, 0.5f), new Vector2(x - 110f, 10f), new Vector2(90f, 200f));
                knives[card * 6 + i] = k;
            }
            var dmg = PopupStyle.TitleLabel(c.Transform, "Damage", 56f);
            dmg.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 40f), new Vector2(300f, 80f));
            var rate = PopupStyle.TitleLabel(c.Transform, "Rate", 48f);
            rate.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, -50f), new Vector2(300f, 70f));
            if (card == 0) { p.DamageOld = dmg; p.RateOld = rate; }
            else { p.DamageNew = dmg; p.RateNew = rate; }
        }
        PopupStyle.Picture(body, "Arrow", PopupStyle.Sprite(scene, "Sprites/UI/Icons/Evolve"), new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(110f, 110f));
        p.KnifeImage = knives;
        var desc = PopupStyle.BodyLabel(body, "Description", 50f);
        desc.RectTransform.Stretch(10, 10, 700f, 180f);
        p.DescriptionText = PopupStyle.Bind(desc, eLocalizationID.KNIFE_SPAWN_RATE);
        p.OkButton = BottomButton(body, "OkButton", eLocalizationID.OK, ePopupButton.Green);
        return f.Root;
    }

    /// <summary>
    /// Index 0 is knives and index 1 food in the tabs, keys, cells and pages alike. A change of
    /// order has to be made in all of them, and in the i == 1 that gives the food page its progress
    /// line.
    /// </summary>
    private static GameObject BuildCollection(Transform? parent)
    {
        const float width = 980f;
        var f = PopupStyle.Create<PopupCollection>(parent, nameof(PopupCollection), new Vector2(width, 1560), eLocalizationID.COLLECTION);
        var scene = f.Root.Scene;
        var body = f.Body.Transform;
        var p = f.Popup;
        p.CloseButton = f.CloseButton;
        var tabs = new Button[2];
        eLocalizationID[] keys = [eLocalizationID.KNIFE, eLocalizationID.FOOD];
        for (int i = 0; i < 2; i++)
        {
            var img = Ui.CreateImage("Tab" + i, body, Color.White, 0f, PopupStyle.Sprite(scene, "Sprites/UI/Tab_Off"));
            img.Type = ImageType.Sliced;
            // The tab centres are at -210 and 210; with a width of 400 this leaves 20 between
            // them.
            img.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2((i - 0.5f) * 420f, 0f), new Vector2(400f, 120f));
            var b = img.GameObject.AddComponent<Button>();
            b.PressedScale = 0.96f;
            // The tab of the page in view cannot be pressed; its lit picture says so, not a grey tint.
            b.DisabledColor = Color.White;
            var caption = PopupStyle.TitleLabel(img.Transform, "Text", 54f);
            caption.RectTransform.Stretch(16, 16, 8, 16);
            PopupStyle.Bind(caption, keys[i]);
            tabs[i] = b;
        }
        p.TabButtons = tabs;
        // The pages start 140 below the body's top, under the 120 high tabs. The page width is the
        // panel's width less the body margin on both sides.
        var (snap, holders) = PopupStyle.PagedView(body, 140f, width - 2 * PopupStyle.sBodyMargin, 2);
        p.ScrollSnapHolder = snap;
        var pages = new CollectionPage[2];
        float[] cells = [150f, 200f];
        for (int i = 0; i < 2; i++)
        {
            pages[i] = BuildPage(holders[i].Transform, "Well", cells[i], i == 1);
            // An upright list on a page: a drag more sideways than upright turns the page instead.
            pages[i].Scroll!.GameObject.AddComponent<SecondScrollRect>(s => s.OtherScrollRect = snap);
        }
        p.mPages = pages;
        return f.Root;
    }

    /// <summary>
    /// Builds a framed well with an upright scrolling grid. The elements are not created here; the
    /// page receives their holder and a factory instead.
    /// </summary>
    private static CollectionPage BuildPage(Transform body, string name, float cell, bool withProgress)
    {
        var scene = body.GameObject.Scene;
        var well = Ui.CreateImage(name, body, new Color(236, 220, 196), 36f);
        // With a progress line, the well stops 90 above the page's bottom to leave a strip for it.
        well.RectTransform.Stretch(0, 0, 0f, withProgress ? 90f : 0f);
        well.OutlineColor = new Color(196, 166, 128);
        well.OutlineWidth = 4f;
        var page = well.GameObject.AddComponent<CollectionPage>();
        var scroll = Ui.CreateScrollView("Scroll", well.Transform, false, true);
        scroll.RectTransform.Stretch(8, 8, 10, 10);
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var grid = content.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(cell, cell);
        grid.Spacing = new Vector2(22f, 22f);
        // The content grows with the number of cells, which gives the scroll view its range.
        grid.FitContent = true;
        grid.Padding = new Padding(24, 24, 24, 24);
        grid.ChildAlignment = TextAnchor.UpperCenter;

        page.CollectionElementHolder = content.Transform;
        // Captures this page's cell size, so that the lock mark of each element made later fits
        // its grid.
        page.CollectionElementTemplate = holder => BuildElement(holder, cell);
        page.Scroll = scroll;
        if (withProgress)
        {
            var progress = PopupStyle.BodyLabel(body, "Progress", 48f);
            progress.RectTransform.AnchorMin = new Vector2(0f, 0f);
            progress.RectTransform.AnchorMax = new Vector2(1f, 0f);
            progress.RectTransform.Pivot = new Vector2(0.5f, 0f);
            progress.RectTransform.SizeDelta = new Vector2(0f, 80f);
            progress.RectTransform.AnchoredPosition = Vector2.Zero;
            PopupStyle.Bind(progress, eLocalizationID.COLLECTION_PROGRESS);
            // The false keeps the local layout values, so the anchors now refer to the well's
            // bottom edge instead of the body's. The position must therefore be set after this
            // call: -86 puts the line's bottom 4 above the page's bottom, and its top, 80 higher,
            // 6 below the well.
            progress.Transform.SetParent(well.Transform, false);
            progress.RectTransform.AnchoredPosition = new Vector2(0f, -86f);
            page.ProgressText = progress;
        }
        return page;
    }

    /// <summary>
    /// The element sets no size of its own, since the grid sizes it. Icon and lock ignore raycasts,
    /// so a press on them reaches the button on the frame.
    /// </summary>
    private static CollectionElement BuildElement(Transform holder, float cell)
    {
        var scene = holder.GameObject.Scene;
        var template = Ui.CreateImage("Element", holder, Color.White, 26f);
        template.OutlineColor = new Color(200, 160, 110);
        template.OutlineWidth = 4f;
        var e = template.GameObject.AddComponent<CollectionElement>();
        e.Frame = template;
        e.Button = template.GameObject.AddComponent<Button>();
        e.Button.PressedScale = 0.92f;
        var icon = Ui.CreateImage("Icon", template.Transform, Color.White, 0f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(14, 14, 14, 14);
        e.Icon = icon;
        var lockImg = Ui.CreateImage("Lock", template.Transform, Color.White, 0f, PopupStyle.Sprite(scene, "Sprites/UI/Icons/Lock"));
        lockImg.PreserveAspect = true;
        lockImg.RaycastTarget = false;
        // The lock scales with the cell: 48 for a cell of 150 and 64 for one of 200.
        lockImg.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-6f, 6f), new Vector2(cell * 0.32f, cell * 0.32f));
        e.LockMark = lockImg.GameObject;
        return e;
    }

    /// <summary>
    /// Hides the frame's Panel and Shadow pictures and hangs glow and item on f.Panel, which itself
    /// stays active, so only the item is seen over the dim.
    /// </summary>
    private static GameObject BuildViewItem(Transform? parent)
    {
        var f = PopupStyle.Create<PopupViewCollectionItem>(parent, nameof(PopupViewCollectionItem), new Vector2(900, 900), null);
        f.Panel.Transform.Find("Panel")!.GameObject.SetActive(false);
        f.Panel.Transform.Find("Shadow")!.GameObject.SetActive(false);
        Glow(f.Panel.Transform, Vector2.Zero, 880f);
        f.Popup.ItemImage = PopupStyle.Picture(f.Panel.Transform, "ItemImage", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        f.Popup.CloseButton = f.CloseButton;
        // A click anywhere on the dim closes it too.
        var fadeButton = f.Fade.GameObject.AddComponent<Button>();
        // A scale of 1 keeps the full-screen dim from shrinking while it is pressed.
        fadeButton.PressedScale = 1f;
        // Goes through the close button's own click event, so both ways of closing run the same
        // listeners. CloseButton is read at the click, and a null one makes the click do nothing.
        fadeButton.OnClick.AddListener(() => f.Popup.CloseButton?.OnClick.Invoke());
        return f.Root;
    }
}

/// <summary>Turns its object slowly and for ever (light rays behind a reward).</summary>
public sealed class RotateForever : Component
{
    /// <summary>
    /// Degrees per second; at -24 a full turn takes 15 seconds.
    /// </summary>
    public float DegreesPerSecond = -24f;

    /// <summary>
    /// Unscaled time keeps the rays turning at the same speed when the game's time scale is lowered
    /// or set to 0.
    /// </summary>
    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Scene.Time.UnscaledDeltaTime;
}
