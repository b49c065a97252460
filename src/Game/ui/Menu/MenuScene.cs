/*
 * Assembles the menu's object tree in code: Build creates the canvas, adds the MainMenu component
 * to a stretched root, then hands both to one builder after another. Each builder creates its
 * objects under that root and stores the references later code needs in the menu's fields, so
 * MainMenu is the state the builders share. Order matters, because siblings made later draw over
 * earlier ones and some steps use fields that earlier steps filled. The small helpers Panel, Icon,
 * Text, Localized and RoundButton give the parts a common look, which callers then adjust, so
 * overrides must follow the helper call. Positions use y upward, so offsets from a top anchor are
 * negative.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Builds the interface layer of the scene: the root canvas with its shared assets and the main menu with every
/// part it wires (top bar, stage strip, bars, gauge, side buttons, the bottom panel with its four tab pages).
/// Sizes are canvas units of the 1080x1920 reference; the top bar pins to the top and the panel to the bottom,
/// so a taller or wider window only widens the play field between them.
/// </summary>
public static partial class MenuScene
{
    /// <summary>Height of the bottom panel (tab bar included).</summary>
    public const float sPanelHeight = 780f;

    /// <summary>Height of the tab bar at the bottom of the panel.</summary>
    public const float sTabBarHeight = 176f;

    /// <summary>
    /// Resource paths in the form MenuArt.Sprite takes. That method returns null for a missing
    /// picture, so a mistyped path leaves an image without a sprite instead of stopping the build.
    /// </summary>
    public const string OrangeIcon = "Sprites/UI/Icons/Orange";
    public const string DiamondIcon = "Sprites/UI/Icons/Diamond";
    public const string AdIcon = "Sprites/UI/Icons/Ad";

    /// <summary>
    /// Indexed by tab together with sTabKeys, MainMenu.TabKeys, the pages and the buttons: 0
    /// knives, 1 upgrade, 2 booster, 3 shop. Reordering or adding a tab means changing all of them
    /// and the loops that count to 4.
    /// </summary>
    private static readonly string[] sTabIcons = ["Sprites/UI/Tabs/Knife", "Sprites/UI/Tabs/Upgrade", "Sprites/UI/Tabs/Booster", "Sprites/UI/Tabs/Shop"];
    private static readonly eLocalizationID[] sTabKeys = [eLocalizationID.KNIVES, eLocalizationID.UPGRADE, eLocalizationID.BOOSTER, eLocalizationID.SHOP];

    /// <summary>Builds the canvas and the menu into <paramref name="scene"/>.</summary>
    public static MainMenu Build(Scene scene)
    {
        // MenuArt.Sprite reads its resources from Scene.Current, not from the scene passed in, so
        // a scene must be current while this runs; otherwise each picture looked up through it
        // comes back null.
        var canvas = Ui.CreateCanvas(scene, "Canvas", 0);
        var cm = canvas.GameObject.AddComponent<CanvasManager>();
        cm.AdsIcon = MenuArt.Sprite(AdIcon);
        cm.UpgradeFX = UpgradeBurst.Template;

        // The tap-power glow: warm light at the screen's edges, dark at rest.
        var glow = Ui.CreateImage("FXImage", canvas.Transform, new Color(255, 255, 255, 0), 0f, MenuArt.Sprite("Sprites/UI/EdgeGlow"));
        glow.RectTransform.Stretch();
        // The glow covers the whole canvas, so it must let presses through even while its alpha is
        // 0.
        glow.RaycastTarget = false;
        cm.FXImage = glow;

        // The strip under the ad banner, behind the menu.
        UIAdsBannerBackground.Create(canvas.Transform);

        var root = Ui.CreateRect("MainMenu", canvas.Transform);
        root.Stretch();
        // The component comes first because the builders write into it. Its references are filled
        // only step by step, so nothing may count on them before Build returns.
        var menu = root.GameObject.AddComponent<MainMenu>();

        BuildTopBar(menu, root);
        BuildBars(menu, root);
        BuildSideColumns(menu, root);
        BuildRewardButtons(menu, root);
        // Runs after BuildSideColumns, which creates the row and stores it in
        // menu.BoosterButtonRow.
        BoosterButtons.Build(menu, root);
        BuildBottomPanel(menu, root);
        LeaderboardScene.Build(menu, root);
        return menu;
    }

    // ---- small builders ----

    private static Image Panel(string name, Transform parent, Color color, float radius, Color? edge = null, float edgeWidth = 0f, bool shadow = true)
    {
        // Makes a rounded background. The outline needs both a colour and a width above 0: passing
        // null for the edge, as the stage strip's backing does, draws none whatever the width.
        var img = Ui.CreateImage(name, parent, color, radius);
        if (edge is { } e && edgeWidth > 0f)
        {
            img.OutlineColor = e;
            img.OutlineWidth = edgeWidth;
        }
        if (shadow)
        {
            img.ShadowColor = MenuLook.Shadow;
            img.ShadowOffset = new Vector2(0f, -8f);
        }
        // Panels ignore presses by default. A caller that wants them, such as the diamond counter
        // or the bottom panel, switches RaycastTarget back on afterwards.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Fits a picture into a square of the given size without distorting it. Presses pass through
    /// the icon, so one laid on a button leaves the click to the button's own image.
    /// </summary>
    private static Image Icon(string name, Transform parent, string sprite, Vector2 anchor, Vector2 position, float size)
    {
        var img = Ui.CreateImage(name, parent, Color.White, 0f, MenuArt.Sprite(sprite));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.RectTransform.Place(anchor, position, new Vector2(size, size));
        return img;
    }

    private static Label Text(string name, Transform parent, string text, float size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // Chunky is applied here with its default outline, so a caller wanting another colour,
        // outline or shadow sets it after this returns; set earlier, it would be overwritten.
        var l = Ui.CreateLabel(name, parent, text, size);
        l.Alignment = align;
        MenuLook.Chunky(l, size);
        return l;
    }

    private static LocalizationText Localized(Label label, eLocalizationID id)
    {
        // The key is in place before the component wakes: a menu built while the language is loaded (after a
        // reset) writes its texts at once rather than the first key's.
        return label.GameObject.AddComponent<LocalizationText>(t => t.StringID = id);
    }

    /// <summary>A round icon button with a soft disc behind the picture.</summary>
    private static Button RoundButton(string name, Transform parent, string sprite, Vector2 anchor, Vector2 position, float size)
    {
        // A corner radius of half the size turns the square into a circle: size 112 gives radius
        // 56.
        var disc = Ui.CreateImage(name, parent, new Color(255, 255, 255, 235), size / 2f);
        disc.OutlineColor = MenuLook.CardEdge;
        disc.OutlineWidth = 5f;
        disc.ShadowColor = MenuLook.Shadow;
        disc.ShadowOffset = new Vector2(0f, -7f);
        disc.RectTransform.Place(anchor, position, new Vector2(size, size));
        var b = disc.GameObject.AddComponent<Button>();
        // The picture takes 70 percent of the disc, so a 112 disc holds a 78.4 icon and keeps a
        // rim around it.
        Icon("Icon", disc.Transform, sprite, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.7f);
        return b;
    }

    // ---- top bar: counters, settings, stage strip ----

    private static void BuildTopBar(MainMenu menu, RectTransform root)
    {
        // Anchored along the whole top edge with the pivot at the top: a width delta of 0 means
        // exactly the parent's width, and the 420 units of height hang downward from the edge.
        var top = Ui.CreateRect("TopBar", root.Transform);
        top.AnchorMin = new Vector2(0f, 1f);
        top.AnchorMax = new Vector2(1f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, 420f);
        top.AnchoredPosition = Vector2.Zero;

        // Oranges: a dark pill with the icon overhanging its left end.
        var soft = Panel("SoftCurrency", top.Transform, MenuLook.PillColor, 46f, new Color(255, 255, 255, 60), 3f, false);
        soft.RectTransform.Place(new Vector2(0f, 1f), new Vector2(56f, -34f), new Vector2(400f, 92f));
        var softIcon = Icon("SoftCurrencyIcon", soft.Transform, OrangeIcon, new Vector2(0f, 0.5f), new Vector2(-30f, 2f), 118f);
        menu.SoftCurrencyIcon = softIcon.RectTransform;
        var softText = Text("SoftCurrencyText", soft.Transform, "0", 60f);
        // Stretch takes its insets as left, right, top, bottom. The icon is 118 wide and starts 30
        // left of the pill, so it ends at 88 and the number begins 8 units after it.
        softText.RectTransform.Stretch(96f, 20f, 4f, 4f);
        // Replaces the outline Text has just applied with the counter's own colour and a width of
        // 6.
        MenuLook.Chunky(softText, 60f, MenuLook.NumberOutline, 6f);
        menu.SoftCurrencyText = softText;
        // Read after Icon has placed the picture, so this holds its resting position, local to the
        // pill.
        menu.SoftCurrencyPos = softIcon.Transform.LocalPosition;

        // Diamonds: the same pill, a button that opens the shop, with a small plus.
        var hard = Panel("HardCurrency", top.Transform, MenuLook.PillColor, 46f, new Color(255, 255, 255, 60), 3f, false);
        // Panel turned presses off; without this line the Button added below would get no clicks.
        hard.RaycastTarget = true;
        // Clears the settings button: that one is 112 wide and sits 26 from the right edge, so its
        // left side is at 138, and this pill ends at 166, 28 units further in.
        hard.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-166f, -34f), new Vector2(300f, 92f));
        var hardButton = hard.GameObject.AddComponent<Button>();
        hardButton.HighlightedColor = Color.White;
        Icon("Icon", hard.Transform, DiamondIcon, new Vector2(0f, 0.5f), new Vector2(-26f, 0f), 104f);
        var hardText = Text("HardCurrencyText", hard.Transform, "0", 58f);
        hardText.RectTransform.Stretch(86f, 64f, 4f, 4f);
        MenuLook.Chunky(hardText, 58f, new Color(10, 40, 90), 6f);
        var plus = Ui.CreateImage("Plus", hard.Transform, MenuLook.PriceGreen, 26f);
        plus.OutlineColor = MenuLook.PriceGreenEdge;
        plus.OutlineWidth = 4f;
        plus.RaycastTarget = false;
        plus.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(56f, 56f));
        var plusText = Text("Text", plus.Transform, "+", 50f);
        plusText.RectTransform.Stretch(0, 0, 0, 6);
        menu.HardCurrencyButton = hardButton;
        menu.HardCurrencyText = hardText;

        menu.SettingButton = RoundButton("SettingButton", top.Transform, "Sprites/UI/Icons/Settings", new Vector2(1f, 1f), new Vector2(-26f, -26f), 112f);

        BuildStageStrip(menu, top);
        BuildTimeBossTop(menu, top);
    }

    private static void BuildStageStrip(MainMenu menu, RectTransform top)
    {
        const float badge = 96f, line = 54f, boss = 138f;
        // Four badges, four lines and the boss badge: 384 + 216 + 138 = 738. The strip adds 40,
        // giving 778, which leaves 20 free at each end.
        float width = 4 * badge + 4 * line + boss;
        var strip = Ui.CreateRect("LevelLine", top.Transform);
        strip.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(width + 40f, boss + 20f));
        var back = Panel("Back", strip.Transform, new Color(30, 24, 54, 120), 60f, null, 0f, false);
        back.RectTransform.Stretch(0f, 30f, 24f, 24f);

        var labels = new Label[4];
        var lines = new Image[4];
        // Left edge of the next piece, starting at the 20-unit margin. Each round advances by 96 +
        // 54 = 150, so the badges start at 20, 170, 320 and 470 and the boss badge at 620, ending
        // at 758 of 778.
        float x = 20f;
        for (int j = 0; j < 4; j++)
        {
            var disc = Ui.CreateImage("StageBadge" + j, strip.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/StageBadge"));
            disc.RaycastTarget = false;
            disc.PreserveAspect = true;
            disc.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(badge, badge));
            var number = Text("StageText" + j, disc.Transform, (j + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 46f);
            // Set after Text so that it overrides the usual look: dark digits with a thin outline
            // and no shadow.
            number.Color = new Color(52, 46, 84);
            number.OutlineWidth = 3f;
            number.ShadowColor = Color.Clear;
            number.RectTransform.Stretch(8f, 8f, 8f, 12f);
            labels[j] = number;
            x += badge;

            // Created after its badge, the line would draw over it. The loop at the end moves each
            // line to sibling index 1, below the badges but still above the backing at index 0.
            var bar = Ui.CreateImage("LevelLineImage" + j, strip.Transform, Color.White, 7f);
            bar.RaycastTarget = false;
            bar.OutlineColor = new Color(30, 24, 54, 140);
            bar.OutlineWidth = 2f;
            // Reaches 6 units under the badge on either side so no gap shows. The first line runs
            // from 110 to 176, while its badges end at 116 and start at 170.
            bar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x - 6f, 0f), new Vector2(line + 12f, 16f));
            lines[j] = bar;
            x += line;
        }
        var ring = Ui.CreateImage("BossBadge", strip.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/StageBadge"));
        ring.RaycastTarget = false;
        ring.PreserveAspect = true;
        ring.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(boss, boss));
        var skull = Ui.CreateImage("BossImage", ring.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/BossBadge"));
        skull.RaycastTarget = false;
        skull.PreserveAspect = true;
        skull.RectTransform.Stretch(12f, 12f, 12f, 12f);
        // The lines draw under the badges.
        foreach (var l in lines) l.Transform.SetSiblingIndex(1);

        menu.StageText = labels;
        menu.LevelLineImage = lines;
        menu.BossImage = skull;
        menu.LevelLine = strip.GameObject;
    }

    private static void BuildTimeBossTop(MainMenu menu, RectTransform top)
    {
        // The time-boss fight replaces the strip and the orange counter by its clock and its own counter.
        var clock = Panel("TimeBoss", top.Transform, MenuLook.PillColor, 40f, new Color(255, 255, 255, 60), 3f, false);
        // Lies over the stage strip's place. Inside its 110 units of height the text takes 6 to 60
        // from the top and the progress bar 62 to 96, so changing one inset means checking the
        // other.
        clock.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(560f, 110f));
        var bar = Ui.CreateImage("TimeBossProgressBar", clock.Transform, new Color(255, 90, 70), 20f);
        bar.Type = ImageType.Filled;
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(16f, 16f, 62f, 14f);
        var text = Text("TimeBossText", clock.Transform, "", 44f);
        text.RectTransform.Stretch(16f, 16f, 6f, 50f);
        menu.TimeBossProgressBar = bar;
        menu.TimeBossText = text;

        var soft = Panel("TimeBossSoftCurrency", top.Transform, MenuLook.PillColor, 46f, new Color(255, 255, 255, 60), 3f, false);
        // Same position and size as the SoftCurrency pill in BuildTopBar, so the counter keeps its
        // place when one stands in for the other. Move both together.
        soft.RectTransform.Place(new Vector2(0f, 1f), new Vector2(56f, -34f), new Vector2(400f, 92f));
        Icon("Icon", soft.Transform, OrangeIcon, new Vector2(0f, 0.5f), new Vector2(-30f, 2f), 118f);
        var softText = Text("TimeBossSoftCurrencyText", soft.Transform, "0", 60f);
        softText.RectTransform.Stretch(96f, 20f, 4f, 4f);
        MenuLook.Chunky(softText, 60f, MenuLook.NumberOutline, 6f);
        menu.TimeBossSoftCurrencyText = softText;
    }

    // ---- the shield and boss bars ----

    private static void BuildBars(MainMenu menu, RectTransform root)
    {
        // The rows are 48 high and their tops 56 apart, so the boss bar, at -344, ends 8 units
        // above the shield bar at -400.
        var (shieldBg, shieldBar, shieldText) = HPBarRow("ShiedHP", root, -400f, eLocalizationID.SHIED_HP, new Color(214, 150, 72), "Sprites/UI/Icons/Lock");
        menu.ShiedHP_BG = shieldBg;
        menu.ShiedHP = shieldBar;
        menu.ShiedHPText = shieldText;
        var (bossBg, bossBar, bossText) = HPBarRow("BossHP", root, -344f, eLocalizationID.FRUIT_HP, new Color(236, 64, 72), "Sprites/UI/BossBadge");
        menu.BossHP_BG = bossBg;
        menu.BossHP = bossBar;
        menu.BossHPText = bossText;
        // Both rows start hidden. The menu keeps the background objects, so switching one back on
        // brings its bar, texts and icon along.
        shieldBg.SetActive(false);
        bossBg.SetActive(false);
    }

    private static (GameObject Bg, HPBar Bar, Label Text) HPBarRow(string name, RectTransform root, float y, eLocalizationID caption, Color fill, string icon)
    {
        var bg = Panel(name + "_BG", root.Transform, new Color(26, 20, 46, 210), 24f, new Color(255, 255, 255, 90), 3f);
        bg.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(20f, y), new Vector2(600f, 48f));
        // Created before the main bar and given the same rectangle, so it lies beneath and shows
        // only where it is filled further than the bar in front.
        var trail = Ui.CreateImage("FXBar", bg.Transform, new Color(255, 244, 214), 18f);
        trail.Type = ImageType.Filled;
        trail.RaycastTarget = false;
        trail.RectTransform.Stretch(6f, 6f, 6f, 6f);
        var bar = Ui.CreateImage("ProgressBar", bg.Transform, fill, 18f);
        bar.Type = ImageType.Filled;
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(6f, 6f, 6f, 6f);
        var hp = bg.GameObject.AddComponent<HPBar>();
        hp.FXBar = trail;
        hp.ProgressBar = bar;
        var text = Text(name + "Text", bg.Transform, "", 34f);
        // The value's area (150 to 584) and the caption's (50 to 360) overlap. Only their opposite
        // alignments keep the texts apart, so a long caption or number can run into the other.
        text.RectTransform.Stretch(150f, 16f, 2f, 2f);
        text.Alignment = TextAnchor.MiddleRight;
        var label = Text("Caption", bg.Transform, "", 28f, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(50f, 240f, 2f, 2f);
        Localized(label, caption);
        Icon("Icon", bg.Transform, icon, new Vector2(0f, 0.5f), new Vector2(-34f, 0f), 76f);
        return (bg.GameObject, hp, text);
    }

    // ---- the side columns: popup buttons, bonus row, tap-power gauge ----

    /// <summary>
    /// Top of the left column, just under the orange counter: the popup buttons and three bonus offers end well
    /// above the booster row even while the banner lifts it.
    /// </summary>
    public const float sLeftColumnTop = 170f;

    private static void BuildSideColumns(MainMenu menu, RectTransform root)
    {
        var left = Ui.CreateRect("LeftColumn", root.Transform);
        // Holds two 116-unit buttons whose tops are 140 apart, so they end at 256 of the 260
        // available.
        left.Place(new Vector2(0f, 1f), new Vector2(20f, -sLeftColumnTop), new Vector2(130f, 260f));
        menu.CollectionButton = RoundButton("CollectionButton", left.Transform, "Sprites/UI/Icons/Collection", new Vector2(0.5f, 1f), new Vector2(0f, 0f), 116f);
        menu.AchievementButton = RoundButton("AchievementButton", left.Transform, "Sprites/UI/Icons/Achievement", new Vector2(0.5f, 1f), new Vector2(0f, -140f), 116f);
        var dot = Ui.CreateImage("Notify", menu.AchievementButton.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/NotifyDot"));
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(1f, 1f), new Vector2(8f, 8f), new Vector2(44f, 44f));
        // The dot starts hidden; its object is stored in the menu so that it can be switched on
        // later.
        dot.GameObject.SetActive(false);
        menu.AchievementButtonNotify = dot.GameObject;

        // The timed bonus buttons stack down the left side under the popup buttons.
        var bonus = Ui.CreateRect("BonusButtonList", root.Transform);
        // The column above ends at 170 + 260 = 430 and this one starts at 442, leaving 12. With a
        // spacing of 6, three buttons need their own heights plus 12, so this height leaves 48 to
        // spare.
        bonus.Place(new Vector2(0f, 1f), new Vector2(20f, -sLeftColumnTop - 272f), new Vector2(130f, 3 * (sBonusButtonSize + 16f) + 12f));
        var layout = bonus.GameObject.AddComponent<LinearLayout>();
        layout.Axis = Axis.Vertical;
        layout.Spacing = 6f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        menu.BonusButtonRow = bonus;
        // The first tap lesson shows the food alone; the side buttons come in once it is done.
        KeepBackForFirstLesson(left);
        KeepBackForFirstLesson(bonus);

        // The tap-power gauge runs up the right side and fills from the bottom.
        var gauge = Panel("TapPower", root.Transform, new Color(26, 20, 46, 200), 22f, new Color(255, 255, 255, 110), 4f);
        gauge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-56f, -520f), new Vector2(44f, 380f));
        var fill = Ui.CreateImage("TapPowerProgress", gauge.Transform, MenuLook.GaugeFill, 16f);
        fill.RaycastTarget = false;
        var frt = fill.RectTransform;
        frt.AnchorMin = new Vector2(0f, 0f);
        frt.AnchorMax = new Vector2(1f, 1f);
        // With the pivot on the bottom edge, scaling the fill's height makes it grow upward; a
        // centred pivot would make it grow both ways.
        frt.Pivot = new Vector2(0.5f, 0f);
        frt.Stretch(6f, 6f, 6f, 6f);
        // The y scale is the fill level, and 0 shows an empty gauge. The inner height is 380 - 12
        // = 368, so a scale of 0.5 would cover the lower 184 units.
        fill.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        menu.TapPowerProgress = fill;
        Icon("Icon", gauge.Transform, "Sprites/UI/Tabs/Knife", new Vector2(0.5f, 1f), new Vector2(0f, 70f), 92f);

        // The booster buttons sit in a row just above the bottom panel.
        var boosters = Ui.CreateRect("BoosterButtons", root.Transform);
        // Spans the bottom edge with 20 units free on each side. Its y of 780 - 28 = 752 is 12
        // above the panel's visible top, which lies at 740 because the panel is sunk by 40.
        boosters.AnchorMin = new Vector2(0f, 0f);
        boosters.AnchorMax = new Vector2(1f, 0f);
        boosters.Pivot = new Vector2(0.5f, 0f);
        boosters.SizeDelta = new Vector2(-40f, BoosterButtons.sButtonSize + 16f);
        // Low on the play field, just over the panel, so the food above stays free for taps.
        boosters.AnchoredPosition = new Vector2(0f, sPanelHeight - 28f);
        var bl = boosters.GameObject.AddComponent<LinearLayout>();
        bl.Axis = Axis.Horizontal;
        bl.Spacing = 20f;
        bl.ChildAlignment = TextAnchor.MiddleCenter;
        menu.BoosterButtonRow = boosters;
    }

    /// <summary>Hidden until the first tutorial (the tap lesson) is done.</summary>
    internal static void KeepBackForFirstLesson(RectTransform column) =>
        column.GameObject.AddComponent<TutorialListener>(l =>
        {
            // Set in the initializer so that the listener already knows its lesson and trigger
            // when it wakes, as Localized does with its key.
            l.TutorialID = LevelTutorials.TAP;
            l.Trigger = TutorialManager.ETutorialEventTrigger.CompleteTutorial;
        });

    // ---- the bottom panel: tab pages on one strip, and the tab bar ----

    private static void BuildBottomPanel(MainMenu menu, RectTransform root)
    {
        var panel = Panel("BottomPanel", root.Transform, MenuLook.PanelColor, 48f, MenuLook.PanelEdge, 6f);
        // The panel takes presses itself, so a tap between its buttons does not fall through to
        // whatever lies behind.
        panel.RaycastTarget = true;
        var prt = panel.RectTransform;
        prt.AnchorMin = new Vector2(0f, 0f);
        prt.AnchorMax = new Vector2(1f, 0f);
        prt.Pivot = new Vector2(0.5f, 0f);
        prt.SizeDelta = new Vector2(-16f, sPanelHeight);
        // Sinks the panel 40 units below the screen edge, which leaves 740 of its 780 visible.
        // Children placed from the panel's bottom therefore add 40 to their offsets.
        prt.AnchoredPosition = new Vector2(0f, -40f);
        // Replaces the downward shadow from Panel with one cast upward, since the lower edge is
        // off screen.
        panel.ShadowOffset = new Vector2(0f, 10f);
        panel.ShadowColor = new Color(0, 0, 0, 70);

        var view = Ui.CreateScrollView("TabScrollView", panel.Transform, true, false);
        // The bottom inset is 40 sunk + 176 tab bar + 4 gap = 220, so the pages get 780 - 18 - 220
        // = 542 units of height.
        view.RectTransform.Stretch(10f, 10f, 18f, 40f + sTabBarHeight + 4f);
        view.Inertia = true;
        view.MovementType = MovementType.Elastic;
        var content = view.Content!;
        content.SizeDelta = new Vector2(4 * 1080f, 0f);
        // Both x anchors are 0, so the width delta is the full width, 4320; the y anchors run from
        // 0 to 1, so the height follows the view and there is nothing to scroll vertically.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = new Vector2(4 * 1080f, 0f);
        content.AnchoredPosition = Vector2.Zero;
        menu.ScrollView = view;
        menu.Content = content;

        var pages = new RectTransform[4];
        for (int i = 0; i < 4; i++)
        {
            var page = Ui.CreateRect("TabContent" + i, content.Transform);
            page.AnchorMin = new Vector2(0f, 0f);
            page.AnchorMax = new Vector2(0f, 1f);
            page.Pivot = new Vector2(0f, 0.5f);
            page.SizeDelta = new Vector2(1060f, 0f);
            // Pages stand side by side, page 2 starting at 2120. The step equals the page width of
            // 1060, and the two must change together or pages will overlap or drift apart.
            page.AnchoredPosition = new Vector2(i * 1060f, 0f);
            pages[i] = page;
        }
        menu.TabContent = pages;

        // Page numbers follow the tab order. Only the knife page returns something to keep: the
        // row template, stored in the menu.
        menu.KnifeContentTemplate = KnifeRowTemplate.Build(pages[0]);
        StatRows.Build(pages[1]);
        BoosterPage.Build(pages[2]);
        ShopPage.Build(pages[3]);

        // The tab bar.
        var bar = Ui.CreateRect("TabBar", panel.Transform);
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(-24f, sTabBarHeight - 16f);
        // The 40 brings the bar back above the screen edge and the 8 is its margin. It takes 48 to
        // 208 of the panel, ending 12 below the pages.
        bar.AnchoredPosition = new Vector2(0f, 40f + 8f);
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var img = Ui.CreateImage("TabButton" + i, bar.Transform, MenuLook.TabOff, 30f);
            img.OutlineColor = MenuLook.CardEdge;
            img.OutlineWidth = 5f;
            img.ShadowColor = MenuLook.Shadow;
            img.ShadowOffset = new Vector2(0f, -7f);
            var rt = img.RectTransform;
            // Each tab gets a quarter of the bar's width, so tab 1 spans 0.25 to 0.5. The float
            // divisor matters: whole-number division would put the left anchor of each tab at 0.
            rt.AnchorMin = new Vector2(i / 4f, 0f);
            rt.AnchorMax = new Vector2((i + 1) / 4f, 1f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            // Takes 8 units off each side, leaving 16 between neighbours. At a width of 1080 the
            // bar is 1040 wide, so a tab's share is 260 and its button 244.
            rt.SizeDelta = new Vector2(-16f, -8f);
            rt.AnchoredPosition = Vector2.Zero;
            var b = img.GameObject.AddComponent<Button>();
            b.HighlightedColor = Color.White;
            // On a 152-unit-high button the icon covers 56 to 140 from the bottom and the label 8
            // to 54, so enlarging either makes them meet.
            Icon("Icon", img.Transform, sTabIcons[i], new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), 84f);
            var label = Text("Text", img.Transform, "", 32f);
            var lrt = label.RectTransform;
            lrt.AnchorMin = new Vector2(0f, 0f);
            lrt.AnchorMax = new Vector2(1f, 0f);
            lrt.Pivot = new Vector2(0.5f, 0f);
            lrt.SizeDelta = new Vector2(-16f, 46f);
            lrt.AnchoredPosition = new Vector2(0f, 8f);
            // Each tab starts with the unselected look; no tab is chosen here.
            label.Color = MainMenu.sTabLabelOff;
            Localized(label, sTabKeys[i]);
            // The desktop key that opens the tab, on a small key cap in its corner.
            var cap = Ui.CreateImage("Key", img.Transform, new Color(255, 236, 150), 14f);
            cap.OutlineColor = MenuLook.NumberOutline;
            cap.OutlineWidth = 3f;
            cap.RaycastTarget = false;
            cap.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(44f, 44f));
            // Shows the key's numeric value as a character, so this works for keys whose value is
            // their character code. A key without a printable code would need its own caption.
            var capText = Ui.CreateLabel("KeyText", cap.Transform, ((char)MainMenu.TabKeys[i]).ToString(), 30f);
            capText.Color = MenuLook.NumberOutline;
            capText.RectTransform.Stretch();
            buttons[i] = b;
        }
        // The named fields repeat the tab order by hand, so they must follow any reordering of the
        // arrays above.
        menu.KnifeButton = buttons[0];
        menu.UpgradeButton = buttons[1];
        menu.BoosterTabButton = buttons[2];
        menu.ShopButton = buttons[3];
    }
}
