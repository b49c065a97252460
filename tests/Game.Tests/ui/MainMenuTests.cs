/*
 * Checks the main menu, the canvas glow and conversions, and the trailing health bar by driving a
 * real game world and reading back colours, texts, positions and scales. Every test gets a world
 * of its own from the field initializer, and Dispose ends it, so no state passes between tests. A
 * test changes the game or calls a menu hook directly, steps the host, and only then reads what is
 * drawn. Steps are frames of a sixtieth of a second, so the step counts stand for durations: 30
 * steps are half a second.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

public sealed class MainMenuTests : IDisposable
{
    private readonly GameWorld mW = new(frames: 3);

    public void Dispose() => mW.Dispose();

    private MainMenu Menu => mW.Menu;

    private static Label TabLabel(Button? b) => b!.GetComponentInChildren<Label>()!;

    /// <summary>
    /// Levels count from 0 and fall into blocks of five, four numbered stages and a boss. Level 7
    /// lies in block 5 to 9, so the labels start at 6 and 7 - 5 + 1 = 3 of them are green. Level 9
    /// reaches the fifth stage, which has no label: four are green and the boss image turns green
    /// too.
    /// </summary>
    [Theory]
    // level, the four labels, how many of them are green, boss green
    [InlineData(0, "1,2,3,4", 1, false)]
    [InlineData(4, "1,2,3,4", 4, true)]
    [InlineData(5, "6,7,8,9", 1, false)]
    [InlineData(7, "6,7,8,9", 3, false)]
    [InlineData(9, "6,7,8,9", 4, true)]
    [InlineData(10, "11,12,13,14", 1, false)]
    public void The_stage_strip_shows_the_five_level_block_with_reached_stages_green(int level, string labels, int green, bool bossGreen)
    {
        // The level is written straight into the save data, so the menu's hook for a new enemy is
        // called by hand to redraw the strip.
        mW.GM.SaveData.GameLevel = level;
        Menu.OnGenerateNewEnemy();

        Assert.Equal(labels, string.Join(",", Menu.StageText.Select(t => t.Text)));
        for (int j = 0; j < 4; j++)
        {
            var expected = j < green ? MainMenu.sStageGreen : Color.White;
            // The colour of a stage is on the image of the label's parent, while the line images
            // are coloured directly.
            Assert.Equal(expected, Menu.StageText[j].Transform.Parent!.GameObject.GetComponent<Image>()!.Color);
            Assert.Equal(expected, Menu.LevelLineImage[j].Color);
        }
        Assert.Equal(bossGreen ? MainMenu.sStageGreen : Color.White, Menu.BossImage!.Color);
    }

    [Fact]
    public void The_menu_starts_on_the_knife_page_aimed_at_the_first_row()
    {
        mW.SettleTabs();
        Assert.Equal(MainMenu.eTab.Knife, Menu.CurrentTab);
        // One knife owned: the hidden template is child 0, so the first knife row is child 1.
        Assert.Equal(1, Menu.LastTabChildIndex);
        // The first row begins at the left end of the page, so aiming at it leaves the strip at
        // offset 0.
        Assert.Equal(0f, Menu.Content!.AnchoredPosition.X, 1);
        Assert.Equal(Color.White, TabLabel(Menu.KnifeButton).Color);
        Assert.Equal(MainMenu.sTabLabelOff, TabLabel(Menu.UpgradeButton).Color);
        Assert.Equal(18, Menu.KnifeRows.Count);
        // The page is exactly 18 rows wide, so the hidden template must add no width to it.
        Assert.Equal(18 * MainMenu.sKnifeRowWidth, Menu.TabContent[0].Size.X, 1);
    }

    [Fact]
    public void Select_knife_tab_aims_at_the_row_before_the_newest_owned_knife()
    {
        mW.SettleTabs();
        // Leaving the knife page first makes the later call a real change of tab; choosing the
        // current tab again does not scroll by itself.
        Menu.SelectTab(MainMenu.eTab.Upgrade, false, -1);
        mW.SettleTabs();
        mW.SetKnife(3, 1);

        Menu.SelectKnifeTab();
        mW.SettleTabs();

        // Knife index 3 is child 4, because the template is child 0. The row before it is child 3,
        // which has two knife rows to its left, hence the offset of two row widths.
        Assert.Equal(3, Menu.LastTabChildIndex);
        Assert.Equal(-2 * MainMenu.sKnifeRowWidth, Menu.Content!.AnchoredPosition.X, 1);
        Assert.Equal(MainMenu.eTab.Knife, Menu.CurrentTab);
    }

    [Fact]
    public void With_every_knife_owned_the_knife_page_ends_at_the_view_edge_not_beside_the_next_page()
    {
        mW.SettleTabs();
        // With all 18 knives owned the row to aim at is child 17. Putting that row at the left
        // edge could show the next page beside the last knife, which is what the end position
        // below rules out.
        for (int i = 0; i < Menu.KnifeRows.Count; i++) mW.SetKnife(i, 1);
        Menu.SelectTab(MainMenu.eTab.Upgrade, false, -1);
        mW.SettleTabs();

        Menu.SelectKnifeTab();
        mW.SettleTabs();

        float view = Menu.ScrollView!.Viewport.Size.X;
        // The view must be wider than one row, or the last row could not fit in it when the strip
        // stops at the page's end.
        Assert.True(view > MainMenu.sKnifeRowWidth, $"view {view}");
        // The newest knife's row (the last) is in view, and the strip stops where the knife page ends.
        Assert.Equal(Menu.KnifeRows.Count - 1, Menu.LastTabChildIndex);
        // Shifted by this offset, the right edge of the knife page falls exactly on the right edge
        // of the view.
        Assert.Equal(view - Menu.TabContent[0].OffsetMax.X, Menu.Content!.AnchoredPosition.X, 1);
        Assert.Equal(MainMenu.eTab.Knife, Menu.CurrentTab);
    }

    [Fact]
    public void ATapOnTheCurrentTabReTintsItWithoutScrollingUnlessForced()
    {
        mW.SettleTabs();
        Menu.SelectTab(MainMenu.eTab.Upgrade, false, -1);
        mW.SettleTabs();
        float x = Menu.Content!.AnchoredPosition.X;
        var label = TabLabel(Menu.UpgradeButton);
        // Red is neither of the two tab colours, so finding white afterwards proves that the press
        // tinted the label again.
        label.Color = Color.Red;

        Menu.SelectTab(MainMenu.eTab.Upgrade, false, -1);
        Assert.Equal(Color.White, label.Color);
        // Scroll detection still being on and no tween running show together that the press
        // started no scroll.
        Assert.True(Menu.IsDetectScrollChanged);
        Assert.False(Tweens.IsTweening(Menu.Content));

        // The strip is pushed 40 units off its place so that the forced call has a distance to
        // cover; coming back to x proves that it scrolled. Detection is off while that scroll
        // runs.
        Menu.Content.AnchoredPosition = new Vector2(x - 40f, 0f);
        Menu.SelectTab(MainMenu.eTab.Upgrade, true, -1);
        Assert.False(Menu.IsDetectScrollChanged);
        mW.SettleTabs();
        Assert.Equal(x, Menu.Content.AnchoredPosition.X, 1);
        Assert.Equal(MainMenu.eTab.Upgrade, Menu.CurrentTab);
    }

    [Fact]
    public void A_shut_tab_is_not_scrolled_to_so_the_strip_never_lands_on_the_page_after_it()
    {
        mW.SettleTabs();
        Menu.SelectTab(MainMenu.eTab.Upgrade, false, -1);
        mW.SettleTabs();
        // The test depends on the booster page being shut in a new world; if it were open, the
        // forced selection below would be allowed to scroll there.
        Assert.True(Menu.IsTabShut(MainMenu.eTab.Booster));

        // Forcing is the stronger request, and even that must leave a shut tab alone.
        Menu.SelectTab(MainMenu.eTab.Booster, true, -1);
        mW.SettleTabs();

        Assert.Equal(MainMenu.eTab.Upgrade, Menu.CurrentTab);
        Assert.Equal(MainMenu.eTab.Upgrade, Menu.TabInView());
    }

    /// <summary>
    /// The last case leaves no page in reach, and the knife tab is then the expected fallback.
    /// </summary>
    public static TheoryData<string, MainMenu.eTab> DragCases() => new()
    {
        { "start", MainMenu.eTab.Knife },
        { "knife page end", MainMenu.eTab.Knife },
        { "upgrade page", MainMenu.eTab.Upgrade },
        { "shop page", MainMenu.eTab.Shop },
        { "past every page", MainMenu.eTab.Knife },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void ADragMakesCurrentTheFirstPageWithin250UnitsOfTheLeftEdge(string where, MainMenu.eTab expected)
    {
        mW.SettleTabs();
        Menu.SelectTab(MainMenu.eTab.Booster, false, -1);
        mW.SettleTabs();
        var pages = Menu.TabContent;
        // Moving the strip by minus a page's left offset puts that page's left edge on the view's
        // left edge. The default case goes 100 units beyond the right edge of the last page, so
        // every page lies to the left of the view.
        float x = where switch
        {
            "start" => 0f,
            // The knife page's right edge 251 units from the left edge: still the knife page.
            "knife page end" => -(pages[0].OffsetMax.X - 251f),
            "upgrade page" => -pages[1].OffsetMin.X,
            "shop page" => -pages[3].OffsetMin.X,
            _ => -(pages[3].OffsetMax.X + 100f),
        };
        Menu.Content!.AnchoredPosition = new Vector2(x, 0f);
        // The handler is called by hand with the same vector in every case, so only the strip's
        // position can make the outcomes differ.
        Menu.OnScrollValueChanged(Vector2.Zero);

        Assert.Equal(expected, Menu.CurrentTab);
        // The loop index doubles as the tab's enum value, and all four labels are checked so that
        // a tab left tinted from before would fail.
        for (int i = 0; i < 4; i++)
        {
            var b = i switch { 0 => Menu.KnifeButton, 1 => Menu.UpgradeButton, 2 => Menu.BoosterTabButton, _ => Menu.ShopButton };
            Assert.Equal(i == (int)expected ? Color.White : MainMenu.sTabLabelOff, TabLabel(b).Color);
        }
    }

    [Fact]
    public void The_diamond_counter_opens_the_shop_and_the_counters_follow_the_currencies()
    {
        mW.SettleTabs();
        mW.GM.AddSoftCurrency(1500);
        mW.GM.AddHardCurrency(42);
        // The counters are written once a frame, so the new amounts reach the labels only after a
        // step. 1500 is shortened to 1.5K, while 42 is written in full.
        mW.Host.Step();
        Assert.Equal("1.5K", Menu.SoftCurrencyText!.Text);
        Assert.Equal("42", Menu.HardCurrencyText!.Text);

        Menu.HardCurrencyButton!.OnClick.Invoke();
        mW.SettleTabs();
        Assert.Equal(MainMenu.eTab.Shop, Menu.CurrentTab);
        Assert.Equal(-Menu.TabContent[3].OffsetMin.X, Menu.Content!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_shield_and_boss_bars_hang_below_the_stage_strip_without_covering_it()
    {
        // Both bars are switched on by hand to test the fullest layout, whatever the current enemy
        // would show.
        Menu.ShiedHP_BG!.SetActive(true);
        Menu.BossHP_BG!.SetActive(true);
        mW.Host.Step();
        static RectF Rect(Transform t) => t.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var strip = Rect(Menu.LevelLine!.Transform.Find("Back")!);
        foreach (var bar in new[] { Menu.ShiedHP_BG, Menu.BossHP_BG })
        {
            Assert.False(Rect(bar.Transform).Overlaps(strip), bar.Name + " covers the stage strip");
            // The icon is measured on its own because a child's rectangle may reach outside that
            // of its parent.
            Assert.False(Rect(bar.Transform.Find("Icon")!).Overlaps(strip), bar.Name + "'s icon covers the stage strip");
        }
        Assert.False(Rect(Menu.ShiedHP_BG.Transform).Overlaps(Rect(Menu.BossHP_BG.Transform)));
    }

    [Fact]
    public void No_button_beside_the_play_field_covers_another_with_the_banner_on_and_the_board_open()
    {
        // The test wants everything beside the play field visible at once: a level far enough on
        // for the bonus buttons, the banner, the special skill and the open leaderboard. The step
        // afterwards lets the layout take in these changes before any rectangle is read.
        mW.JumpTo(40);
        mW.GM.TurnOnBanner(true);
        foreach (var b in Menu.BonusButtonList) b!.UpdateState();
        Menu.CooldownBoosterButton!.GameObject.SetActive(true);
        Menu.leaderboardManager!.GetComponent<LeaderboardManager>()!.leaderboardScrollView!.SetActive(true);
        mW.Host.Step();

        static RectF Rect(GameObject g) => g.GetComponent<RectTransform>()!.ScreenRect;
        // Each piece with the parts drawn for it (a button and its pill belong together).
        var pieces = new List<(string Name, RectF[] Parts)>();
        foreach (var b in Menu.BonusButtonList)
        {
            // A hidden button would make the overlap check meaningless, so each one must be shown
            // before its rectangles count.
            Assert.True(b!.GameObject.ActiveInHierarchy, b.bonusType + " is not shown");
            pieces.Add((b.bonusType.ToString(), [Rect(b.Transform.Find("Button")!.GameObject), Rect(b.Transform.Find("Pill")!.GameObject)]));
        }
        var timeBoss = Menu.TimeBossButton!.Transform.Parent!;
        pieces.Add(("time boss", [Rect(Menu.TimeBossButton.GameObject), Rect(timeBoss.Find("Pill")!.GameObject)]));
        pieces.Add(("special skill", [Rect(Menu.CooldownBoosterButton.GameObject)]));
        var row = Menu.BoosterButtonRow!.Transform;
        // Children of the row without a BoosterButton component are left out of the comparison.
        for (int i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).GameObject.GetComponent<BoosterButton>() is not null) pieces.Add((row.GetChild(i).GameObject.Name, [Rect(row.GetChild(i).GameObject)]));
        pieces.Add(("collection", [Rect(Menu.CollectionButton!.GameObject)]));
        pieces.Add(("missions", [Rect(Menu.AchievementButton!.GameObject)]));
        pieces.Add(("leaderboard", [Rect(Menu.leaderboardManager.GetComponent<LeaderboardManager>()!.leaderboardScrollView!)]));

        // Starting j at i + 1 compares each pair of pieces once and never a piece with itself, so
        // a button may touch its own pill.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                foreach (var a in pieces[i].Parts)
                    foreach (var b in pieces[j].Parts)
                        Assert.False(a.Overlaps(b), $"{pieces[i].Name} {a} and {pieces[j].Name} {b} overlap");
    }

    [Fact]
    public void An_upgrade_burst_leaves_after_two_seconds_of_real_time_even_with_the_game_stopped()
    {
        MenuFX.Burst(Menu.KnifeButton!.Transform);
        var burst = mW.Scene.FindObjectOfType<UpgradeBurst>()!;
        // Scale 0 stops the game clock, so only real time can end the burst.
        mW.Scene.Time.RequestScale(this, 0f);
        // 115 frames are about 1.92 seconds and the ten after them make 2.08, so the two checks
        // enclose the two-second mark.
        mW.Host.Step(115);
        Assert.False(burst.GameObject.IsDestroyed);
        mW.Host.Step(10);
        // The component counts as destroyed when the burst ends, but its object is only switched
        // off, which lets a later burst take it up again.
        Assert.True(burst.IsDestroyed);
        Assert.False(burst.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_burst_made_from_an_ended_one_plays_exactly_as_a_new_one_and_lies_on_top()
    {
        var canvas = CanvasManager.Of(mW.Scene).Transform;
        // Plays one burst and writes down its whole visible state for 60 frames. The 70 steps that
        // follow bring it to about 2.17 seconds, past its end, so the object is free again before
        // the next call.
        List<string> Play(out GameObject go)
        {
            MenuFX.Burst(Menu.KnifeButton!.Transform);
            var all = new List<UpgradeBurst>();
            mW.Scene.FindObjectsOfType(all);
            var burst = all[^1];
            go = burst.GameObject;
            var frames = new List<string>();
            for (int f = 0; f < 60; f++)
            {
                mW.Host.Step();
                // The last child of the canvas is drawn over its siblings, so a reused object must
                // be moved to the end again.
                Assert.Same(canvas.GetChild(canvas.ChildCount - 1), go.Transform);
                var g = burst.Ring!.GetComponent<CanvasGroup>()!;
                // Screen points are recorded beside the local values so that a wrong parent
                // transform shows up too. The stars map a point away from their origin, which also
                // moves when scale or rotation differs.
                var line = $"{go.Transform.Position} {burst.Ring.Transform.LocalScale} {g.Alpha:R} {burst.Ring.RectTransform.LocalToScreen(Vector2.Zero)}";
                foreach (var s in burst.Stars)
                    line += $" | {s.RectTransform.AnchoredPosition} {s.Transform.LocalScale} {s.Transform.LocalRotation:R} {s.Color} {s.RectTransform.LocalToScreen(Vector2.One)}";
                frames.Add(line);
            }
            mW.Host.Step(70);
            Assert.False(go.ActiveInHierarchy);
            return frames;
        }

        var fresh = Play(out var first);
        var again = Play(out var second);
        // Without this check the comparison could pass by setting two newly made objects side by
        // side; the same object proves that the second run was a reuse.
        Assert.Same(first, second);
        Assert.Equal(fresh, again);
        // Two at once: the second is made anew, and both go back to the shelf.
        MenuFX.Burst(Menu.KnifeButton!.Transform);
        // The first burst is still playing here, so its object is not free to be taken.
        MenuFX.Burst(Menu.KnifeButton!.Transform);
        mW.Host.Step(130);
        Assert.Equal(0, mW.Scene.CountObjectsOfType<UpgradeBurst>());
        // After two bursts at once, a further play must still match the first recording frame by
        // frame.
        Assert.Equal(fresh, Play(out _));
    }

    [Fact]
    public void An_upgrade_burst_swells_its_ring_and_flings_its_stars_out_turned_and_faded()
    {
        MenuFX.Burst(Menu.KnifeButton!.Transform);
        var burst = mW.Scene.FindObjectOfType<UpgradeBurst>()!;
        mW.Host.Step(10);
        var star0 = burst.Stars[0];
        // On the way: the first star grown from 0.4 and moved out, not yet faded.
        Assert.InRange(star0.Transform.LocalScale.X, 0.41f, 1.2f);
        Assert.True(star0.RectTransform.AnchoredPosition.Length() > 10f);
        Assert.Equal(1f, star0.Color.Af);
        // Together with the ten steps before, this makes 60 frames, one second, by which time ring
        // and stars must have reached their end values.
        mW.Host.Step(50);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), burst.Ring!.Transform.LocalScale);
        Assert.Equal(0f, burst.Ring.GetComponent<CanvasGroup>()!.Alpha);
        for (int i = 0; i < burst.Stars.Length; i++)
        {
            var s = burst.Stars[i];
            // The stars are spread evenly round a circle, turned by 0.3 radians, with radii
            // repeating 150, 190, 230. Star 0 ends 150 units out at angle 0.3, near (143.3, 44.3);
            // star 4 has 4 % 3 = 1 and so ends 190 units out.
            float a = i / (float)burst.Stars.Length * MathF.PI * 2f + 0.3f;
            var to = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (150f + 40f * (i % 3));
            // No tolerance is given, so the animation has to land exactly on its end values and
            // work them out with the same rounding as here.
            Assert.Equal(to, s.RectTransform.AnchoredPosition);
            Assert.Equal(Vector3.One, s.Transform.LocalScale);
            // Even stars turn half a circle one way and odd stars half a circle the other way.
            Assert.Equal(i % 2 == 0 ? 180f : -180f, s.Transform.LocalRotation);
            Assert.Equal(0f, s.Color.Af);
        }
    }

    [Fact]
    public void The_orange_counter_is_written_once_a_frame_with_the_latest_amount()
    {
        // Automatic throws would pay in oranges during the steps and change the text on their own.
        KnifeManager.instance.Enabled = false;
        mW.Host.Step();
        var before = Menu.SoftCurrencyText!.Text;
        for (int i = 0; i < 200; i++) mW.GM.AddSoftCurrency(10);
        // Within the frame the label keeps its text object: nothing was formatted per change.
        Assert.Same(before, Menu.SoftCurrencyText.Text);

        mW.Host.Step();
        // The label must show the sum of all 200 gains, not the amount after the first one.
        Assert.Equal(mW.GM.GetSoftCurrency().ToDisplayString(true), Menu.SoftCurrencyText.Text);
        Assert.NotEqual(before, Menu.SoftCurrencyText.Text);
    }

    [Fact]
    public void The_orange_counter_pulses_up_and_back_on_every_gain()
    {
        // No automatic throws in between: each paid throw pulses the counter too.
        KnifeManager.instance.Enabled = false;
        var t = Menu.SoftCurrencyText!.Transform;
        Menu.SoftCurrencyFX(Vector3.Zero);
        // 24 frames, 0.4 seconds, bring the pulse to its peak of 1.5.
        mW.Host.Step(24);
        Assert.Equal(1.5f, t.LocalScale.X, 1);
        // A gain at the peak starts the pulse over from scale 1. Were it to start from 1.5, quick
        // gains would leave the counter larger and larger.
        Menu.SoftCurrencyFX(Vector3.Zero);
        Assert.Equal(1f, t.LocalScale.X, 3);
        mW.Host.Step(48);
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    [Fact]
    public void The_gauge_fills_from_power_one_to_two()
    {
        // The gauge height is the power minus one, held at 1: power 1.5 gives 0.5, and power 3
        // would give 2 but stays at 1. Half a second is allowed for the height to get there.
        Menu.OnTapPowerChanged(1.5f);
        mW.Host.Step(30);
        Assert.Equal(0.5f, Menu.TapPowerProgress!.Transform.LocalScale.Y, 2);
        Menu.OnTapPowerChanged(3f);
        mW.Host.Step(30);
        Assert.Equal(1f, Menu.TapPowerProgress.Transform.LocalScale.Y, 2);
    }
}

public sealed class CanvasManagerTests : IDisposable
{
    private readonly GameWorld mW = new(frames: 3);

    public void Dispose() => mW.Dispose();

    /// <summary>
    /// Alpha is (power - 1) / 3 of 255, held at 255. Power 2.5 gives 1.5 / 3 = 0.5, or about 128,
    /// and power 7 goes no higher than power 4. The check allows two steps of alpha either way.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(2.5f, 128)]
    [InlineData(4f, 255)]
    [InlineData(7f, 255)]
    public void The_glow_fades_to_a_third_of_the_power_above_one(float power, int alpha)
    {
        var cm = CanvasManager.instance;
        cm.OnTapPowerChanged(power);
        mW.Host.Step(30);
        Assert.InRange(cm.FXImage!.Color.A, alpha - 2, alpha + 2);
    }

    [Fact]
    public void Viewport_and_canvas_points_convert_through_the_canvas_size()
    {
        var cm = CanvasManager.instance;
        var size = cm.GetUISize();
        Assert.Equal(new Vector2(1080f, 1920f), size);
        // Canvas points are measured from the centre, so half is taken off before scaling: x is (0
        // - 0.5) * 1080 = -540 and y is (1 - 0.5) * 1920 = 960.
        Assert.Equal(new Vector3(-540f, 960f, 0f), cm.ViewportToCanvasPoint(new Vector3(0f, 1f, 0f)));
        Assert.Equal(Vector3.Zero, cm.ViewportToCanvasPoint(new Vector3(0.5f, 0.5f, 0f)));
        var scale = cm.Transform.LocalScale;
        // This direction divides by the canvas size times its scale and adds no half: at scale 1,
        // (540, 960) gives (0.5, 0.5).
        var vp = cm.CanvasPointToViewport(new Vector3(540f, 960f, 0f));
        Assert.Equal(540f / (1080f * scale.X), vp.X, 3);
        Assert.Equal(960f / (1920f * scale.Y), vp.Y, 3);
    }

    [Fact]
    public void The_grey_material_greys_only_while_applied()
    {
        var img = mW.Menu.KnifeRows[1].IconImage!;
        UiMaterial.Apply(img, CanvasManager.instance.GrayscaleMat);
        Assert.True(img.Grey);
        // Applying null takes the material off again, and the image must not stay grey.
        UiMaterial.Apply(img, null);
        Assert.False(img.Grey);
    }
}

public sealed class HPBarTests : IDisposable
{
    private readonly GameWorld mWorld = new(build: false);

    public void Dispose() => mWorld.Dispose();

    [Fact]
    public void The_trailing_bar_jumps_at_first_then_drains_a_third_of_the_bar_a_second_and_snaps_near_the_value()
    {
        var canvas = Ui.CreateCanvas(mWorld.Scene);
        var fx = Ui.CreateImage("FX", canvas.Transform, Color.White);
        var bar = Ui.CreateImage("Bar", canvas.Transform, Color.Red);
        var hp = fx.GameObject.AddComponent<HPBar>();
        // No game template is built in this world, so the two images are linked to the component
        // by hand.
        hp.FXBar = fx;
        hp.ProgressBar = bar;

        hp.SetProgress(0.8f);
        Assert.Equal(0.8f, fx.FillAmount, 3);
        Assert.Equal(0.8f, bar.FillAmount, 3);

        hp.SetProgress(0.2f);
        Assert.Equal(0.2f, bar.FillAmount, 3);
        // The main bar is already at 0.2 while the trailing one loses a third in 60 frames: 0.8 -
        // 0.333 = 0.467.
        mWorld.Host.Step(60);
        Assert.Equal(0.8f - 1f / 3f, fx.FillAmount, 2);
        // Another full second at that rate would reach 0.133, below the target, so the trailing
        // bar has to stop at 0.2.
        mWorld.Host.Step(60);
        Assert.Equal(0.2f, fx.FillAmount, 3);

        // A rise is not trailed: one frame later the second bar is already full.
        hp.SetProgress(1f);
        mWorld.Host.Step();
        Assert.Equal(1f, fx.FillAmount, 3);
    }
}
