/*
 * Builds one canvas of sample widgets in code and leaves them running through tweens and
 * listeners. Build lays out the bands from the top down, calls Bar, RowList and GridPage for the
 * repeated pieces, and ends with BuildPopup, which makes the popup hidden. Parts of the popup are
 * later found by object name: the public OpenPopup looks for "Popup", and the private OpenPopup
 * and ClosePopup look for "FadeBG" and "BG" inside it, so a name changed where it is made must be
 * changed there too. The class keeps no state besides its colours; what the listeners need is held
 * in variables they capture.
 */
using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>
/// A sample screen of every widget, for looking at them in the window: panels, buttons in their states, bars
/// and gauges, a switch, a faded group, a grid, and a snapping pager of scrolling lists, with tweens running.
/// </summary>
public static class UiGallery
{
    private static readonly Color Panel = new(34, 40, 64);
    private static readonly Color Card = new(52, 62, 98);
    private static readonly Color Orange = new(255, 158, 36);
    private static readonly Color Green = new(88, 200, 96);
    private static readonly Color Blue = new(72, 140, 255);
    private static readonly Color Red = new(232, 72, 80);

    /// <summary>Builds the gallery on a new canvas; <paramref name="sample"/> is shown as a picture (normal and grey) when given.</summary>
    public static Canvas Build(Scene scene, Sprite? sample = null)
    {
        var canvas = Ui.CreateCanvas(scene, "Gallery");
        var bg = Ui.CreateImage("Background", canvas, new Color(22, 26, 44));
        bg.RectTransform.Stretch();

        var title = Ui.CreateLabel("Title", canvas, "Interface gallery", 72f);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 110));
        Chunky(title);

        // Buttons in their states.
        var row = Ui.CreateRect("Buttons", canvas).Place(new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(1040, 140));
        var rowLayout = row.AddComponent<LinearLayout>();
        rowLayout.Axis = Axis.Horizontal;
        // Three buttons of 320 and two gaps of 20 take 1000 of the row's 1040 units.
        rowLayout.Spacing = 20f;
        rowLayout.ChildAlignment = TextAnchor.MiddleCenter;
        var counter = Ui.CreateLabel("Counter", canvas, "0", 64f, Orange);
        counter.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(400, 90));
        Chunky(counter);
        // The click listener captures this local, so the count lasts between clicks and each
        // gallery built has its own.
        int clicks = 0;
        var buy = Ui.CreateButton("Buy", row, "Buy", Green, () =>
        {
            clicks++;
            counter.Text = clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Every click starts its pop from scale 1; without the reset a quick second click
            // would begin at whatever size the last pop had reached.
            counter.Transform.DOKill();
            counter.Transform.LocalScale = Vector3.One;
            Tweens.Sequence().Append(counter.Transform.DOScale(1.5f, 0.4f).SetEase(Ease.OutCubic)).Append(counter.Transform.DOScale(1f, 0.3f));
        });
        buy.RectTransform.SizeDelta = new Vector2(320, 120);
        var off = Ui.CreateButton("Disabled", row, "Locked", Blue);
        off.Interactable = false;
        off.RectTransform.SizeDelta = new Vector2(320, 120);
        // Still null when the Pulse listener is created. The listener captures the variable and
        // not its value, so it sees the popup assigned at the end of Build, before any click can
        // arrive.
        Transform? popup = null;
        var pulse = Ui.CreateButton("Pulse", row, "Free!", Orange, () => OpenPopup(popup!));
        pulse.RectTransform.SizeDelta = new Vector2(320, 120);
        // Swings between scale 1 and 1.08 without end, half a second each way.
        pulse.Transform.DOScale(1.08f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // Bars: a shield bar, a boss bar, a vertical gauge and a cooldown sweep.
        var bars = Ui.CreateImage("Bars", canvas, Panel, 28f);
        bars.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -440), new Vector2(1000, 300));
        bars.ShadowColor = new Color(0, 0, 0, 80);
        Bar(bars.Transform, "ShieldBar", new Vector2(40, -40), 0.65f, Blue, "65");
        var boss = Bar(bars.Transform, "BossBar", new Vector2(40, -130), 1f, Red, "Boss");
        // Drains the bar from full to 0.2 in three seconds and fills it again, over and over.
        boss.DOFillAmount(0.2f, 3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        var gaugeBack = Ui.CreateImage("GaugeBack", bars, new Color(0, 0, 0, 120), 16f);
        gaugeBack.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-200, 0), new Vector2(50, 240));
        var gauge = Ui.CreateImage("Gauge", gaugeBack, Orange, 16f);
        gauge.RectTransform.Stretch();
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillAmount = 0.6f;
        // The radius of 60 is half the side of 120, which makes the square a disc. The sweep on
        // top uses the same radius so that it covers the disc exactly.
        var cd = Ui.CreateImage("Cooldown", bars, Card, 60f);
        cd.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(120, 120));
        var sweep = Ui.CreateImage("Sweep", cd, new Color(0, 0, 0, 150), 60f);
        sweep.RectTransform.Stretch();
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillAmount = 1f;
        sweep.DOFillAmount(0f, 4f).SetEase(Ease.Linear).SetLoops(-1);
        var cdText = Ui.CreateLabel("Time", cd, "x3", 40f);
        Chunky(cdText);

        // A switch, a faded group, pictures.
        var line = Ui.CreateRect("Line", canvas).Place(new Vector2(0.5f, 1f), new Vector2(0, -780), new Vector2(1000, 170));
        var sw = Ui.CreateImage("Switch", line, Green, 50f);
        sw.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(200, 100));
        var knob = Ui.CreateImage("Knob", sw, Color.White, 40f);
        // Placed at x = 50 on a green switch, which is the look the listener below gives for "on".
        // The 80-wide knob then spans 10 to 90 of the 100 units right of centre, leaving a margin
        // of 10.
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(80, 80));
        knob.ShadowColor = new Color(0, 0, 0, 90);
        knob.ShadowOffset = new Vector2(0, -4);
        var toggle = sw.AddComponent<Toggle>();
        toggle.OnValueChanged.AddListener(on =>
        {
            // Stops a slide still running, so two quick flips do not pull the knob both ways.
            knob.RectTransform.DOKill();
            knob.RectTransform.DOAnchorPosX(on ? 50 : -50, 0.1f);
            sw.DOColor(on ? Green : new Color(120, 120, 130), 0.1f);
        });
        var faded = Ui.CreateImage("Faded", line, Card, 24f);
        faded.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(240, 0), new Vector2(300, 150));
        var fadedText = Ui.CreateLabel("Text", faded, "Group at 50 %", 36f);
        Chunky(fadedText);
        // The alpha is set on the group and not on the image, to show panel and text fading
        // together.
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // With a sample the line ends in a turning picture and its grey twin; without one, a grey
        // panel takes their place, so the grey effect is shown either way.
        if (sample is not null)
        {
            var pic = Ui.CreateImage("Picture", line, Color.White, 0f, sample);
            pic.PreserveAspect = true;
            pic.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-220, 0), new Vector2(160, 160));
            pic.Transform.DOLocalRotate(-360f, 5f).SetEase(Ease.Linear).SetLoops(-1);
            var grey = Ui.CreateImage("PictureGrey", line, Color.White, 0f, sample);
            grey.PreserveAspect = true;
            grey.Grey = true;
            grey.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(160, 160));
        }
        else
        {
            var greyPanel = Ui.CreateImage("GreyPanel", line, Orange, 24f);
            greyPanel.Grey = true;
            greyPanel.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(300, 150));
            Chunky(Ui.CreateLabel("Text", greyPanel, "Grey", 40f));
        }

        // Long text: wrapped, and shrunk to fit.
        var wrap = Ui.CreateLabel("Wrapped", canvas, "A long description wraps onto several lines inside its box, and a caption that is too long shrinks to fit.", 38f);
        wrap.Wrap = true;
        wrap.Alignment = TextAnchor.UpperLeft;
        wrap.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-250, -990), new Vector2(480, 200));
        var shrink = Ui.CreateLabel("Shrunk", canvas, "A caption far too long for its box", 60f, Orange);
        shrink.ShrinkToFit = true;
        shrink.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(260, -1010), new Vector2(460, 80));
        Chunky(shrink);

        // A pager of three pages; the first two hold vertical lists (drag sideways to turn, up and down to scroll).
        var frame = Ui.CreateImage("PagerFrame", canvas, Panel, 28f);
        frame.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1000, 660));
        var pager = Ui.CreateScrollView("Pager", frame, horizontal: true, vertical: false);
        // The inset of 10 on each side turns the 1000 by 660 frame into a 980 by 640 view. The
        // pages below have exactly that size, so one page fills the view at each snap; change the
        // two together.
        pager.RectTransform.Stretch(10, 10, 10, 10);
        pager.SnapToPages = true;
        var pages = pager.Content!;
        var pagesLayout = pages.AddComponent<LinearLayout>();
        pagesLayout.Axis = Axis.Horizontal;
        // The content has to be as wide as its pages for the pager to have somewhere to go: three
        // pages of 980 make 2940 units.
        pagesLayout.FitContent = true;
        pagesLayout.StretchAcross = true;
        for (int p = 0; p < 3; p++)
        {
            var page = Ui.CreateRect("Page" + p, pages);
            page.SizeDelta = new Vector2(980, 640);
            if (p < 2) RowList(page.Transform, p);
            else GridPage(page.Transform);
        }
        // Fills the variable that the Pulse listener captured.
        popup = BuildPopup(canvas);
        return canvas;
    }

    /// <summary>Opens the gallery's sample popup (as a popup manager would): the dimmer fades in, the panel pops.</summary>
    public static void OpenPopup(Canvas gallery)
    {
        // Looks the popup up by the name BuildPopup gives it; a canvas without one is left alone.
        var popup = gallery.Transform.Find("Popup");
        if (popup is not null) OpenPopup(popup);
    }

    /// <summary>
    /// Makes the popup once, hidden, and returns its root, which OpenPopup and ClosePopup then
    /// switch on and off instead of building it anew.
    /// </summary>
    private static Transform BuildPopup(Canvas canvas)
    {
        var root = Ui.CreateRect("Popup", canvas).Stretch();
        // A canvas of its own with sort order 10 puts the popup above the rest of the gallery for
        // drawing and for the pointer, whatever the order of creation.
        var layer = root.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortOrder = 10;
        // The alpha of 160 is also the end value of the fade in OpenPopup; keep the two equal.
        var dim = Ui.CreateImage("FadeBG", root, new Color(0, 0, 0, 160));
        dim.RectTransform.Stretch();
        var panel = Ui.CreateImage("BG", root, Panel, 40f);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(860, 720));
        panel.ShadowColor = new Color(0, 0, 0, 120);
        panel.ShadowOffset = new Vector2(0, -16);
        panel.OutlineColor = new Color(255, 255, 255, 40);
        panel.OutlineWidth = 4f;
        var head = Ui.CreateImage("Header", panel, Orange, 40f);
        head.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(640, 130));
        Chunky(Ui.CreateLabel("Title", head, "Free oranges!", 64f));
        var body = Ui.CreateLabel("Body", panel, "Watch a short video to get 2,500 oranges. The offer ends soon.", 44f);
        body.Wrap = true;
        // The text box stops 220 units above the panel's bottom edge, clear of the Claim button,
        // which reaches up to 60 + 130 = 190.
        body.RectTransform.Stretch(60, 60, 170, 220);
        var claim = Ui.CreateButton("Claim", panel, "Claim", Green, null, 56f);
        claim.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(420, 130));
        claim.OnClick.AddListener(() => ClosePopup(root.Transform));
        root.GameObject.SetActive(false);
        return root.Transform;
    }

    /// <summary>
    /// Sets the starting look afresh each time, because ClosePopup leaves the dimmer at alpha 0 and
    /// the panel at half size.
    /// </summary>
    private static void OpenPopup(Transform popup)
    {
        popup.GameObject.SetActive(true);
        var dim = popup.Find("FadeBG")!.GameObject.GetComponent<Image>()!;
        var panel = popup.Find("BG")!;
        // Stops a close that is still under way, so its fade and shrink do not work against the
        // opening.
        dim.DOKill();
        panel.DOKill();
        dim.Color = dim.Color.WithAlpha(0f);
        // The fade takes alpha as a fraction, so 160 of 255 becomes about 0.63.
        dim.DOFade(160f / 255f, 0.2f).SetUpdate(true);
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // OutBack runs a little past full size before it settles, which gives the pop.
        panel.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    private static void ClosePopup(Transform popup)
    {
        var dim = popup.Find("FadeBG")!.GameObject.GetComponent<Image>()!;
        var panel = popup.Find("BG")!;
        dim.DOFade(0f, 0.2f).SetUpdate(true);
        // The popup is switched off only when the shrink is over; doing it at once would hide the
        // animation. The fade lasts the same 0.2 seconds, so both have ended by then.
        panel.DOScale(0.5f, 0.2f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => popup.GameObject.SetActive(false));
    }

    private static void Chunky(Label l)
    {
        l.OutlineColor = new Color(0, 0, 0, 170);
        l.OutlineWidth = 4f;
        l.ShadowColor = new Color(0, 0, 0, 110);
        l.ShadowOffset = new Vector2(0, -5);
    }

    /// <summary>
    /// Builds a dark trough with a coloured fill and a caption, and returns the fill, not the
    /// trough, so that the caller can animate its FillAmount. The name goes to the trough.
    /// </summary>
    private static Image Bar(Transform parent, string name, Vector2 pos, float fill, Color color, string text)
    {
        var back = Ui.CreateImage(name, parent, new Color(0, 0, 0, 120), 30f);
        back.RectTransform.Place(new Vector2(0f, 1f), pos, new Vector2(640, 60));
        var bar = Ui.CreateImage("Fill", back, color, 30f);
        bar.RectTransform.Stretch(4, 4, 4, 4);
        bar.Type = ImageType.Filled;
        bar.FillAmount = fill;
        // Created after the fill, so the caption is drawn over it.
        var label = Ui.CreateLabel("Text", back, text, 40f);
        Chunky(label);
        return bar;
    }

    /// <summary>
    /// Fills a page with a list that scrolls only up and down, inside a pager that moves only
    /// sideways, so the two directions do not compete.
    /// </summary>
    private static void RowList(Transform page, int pageIndex)
    {
        var list = Ui.CreateScrollView("List", page, horizontal: false, vertical: true);
        var layout = list.Content!.AddComponent<LinearLayout>();
        layout.Axis = Axis.Vertical;
        layout.Spacing = 14f;
        layout.Padding = Padding.All(10);
        layout.StretchAcross = true;
        layout.FitContent = true;
        // Twelve rows of 130, eleven gaps of 14 and the padding make 1560 + 154 + 20 = 1734 units,
        // well over the page's 640, so the list really scrolls.
        for (int i = 0; i < 12; i++)
        {
            var row = Ui.CreateImage("Row" + i, list.Content, Card, 22f);
            row.RectTransform.SizeDelta = new Vector2(100, 130);
            var name = Ui.CreateLabel("Name", row, (pageIndex == 0 ? "Knife " : "Upgrade ") + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44f);
            name.Alignment = TextAnchor.MiddleLeft;
            // The 400 units kept free on the right hold the price button, which is 300 wide and
            // drawn at 1.2 times that, 360.
            name.RectTransform.Stretch(30, 400, 0, 0);
            Chunky(name);
            // Prices grow with the square of the row number: 10, 40, 90 and so on up to 1440. Rows
            // 3, 6, 9 and 12 get the blue button.
            var price = Ui.CreateButton("Price", row, (10 * (i + 1) * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), i % 3 == 2 ? Blue : Green);
            price.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(300, 100));
            price.Transform.LocalScale = new Vector3(1.2f, 1.05f, 1f);
            // The variable is declared inside the loop, so each listener punches its own button.
            price.OnClick.AddListener(() => price.Transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0), 0.25f, 6));
        }
    }

    /// <summary>
    /// Puts the grid on the page object itself. Four cells fill the width exactly: 4 × 220 + 3 × 20
    /// + 2 × 20 = 980, so the eight cells make two rows.
    /// </summary>
    private static void GridPage(Transform page)
    {
        var grid = page.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(220, 190);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = Padding.All(20);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < 8; i++)
        {
            // With four cells to a row, the alternating colours line up as columns.
            var cell = Ui.CreateImage("Cell" + i, page, i % 2 == 0 ? Card : new Color(70, 82, 120), 26f);
            cell.OutlineColor = new Color(255, 255, 255, 60);
            cell.OutlineWidth = 3f;
            // The first three cells read "New!", the others "Item 4" to "Item 8".
            var t = Ui.CreateLabel("Text", cell, i < 3 ? "New!" : "Item " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f);
            Chunky(t);
        }
    }
}
