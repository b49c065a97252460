/*
 * Drives UI widgets through simulated frames and pointer input, then checks clicks, positions and
 * page indexes. The test classes each own a world that is made for one test case and disposed
 * after it, so nothing carries over between cases. A test builds its widgets, steps the host so
 * they start and get laid out, then sets the pointer before each further step. Frame counts stand
 * for real time at 60 steps a second: 30 frames are 0.5 s.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

public sealed class WidgetTests : IDisposable
{
    private readonly GameWorld mWorld = new(build: false);
    private readonly Canvas mCanvas;

    public WidgetTests()
    {
        mCanvas = Ui.CreateCanvas(mWorld.Scene);
    }

    public void Dispose()
    {
        // Some tests request a time scale with this object as the owner and do not withdraw it.
        // The requests are cleared first because they are reached through the scene of the world
        // disposed next.
        mWorld.Scene.Time.ClearScaleRequests();
        mWorld.Dispose();
    }

    /// <summary>
    /// The middle of the screen in pixels, where the button and the pager lie. Pixels are not
    /// canvas units: one pixel here is two units, as the snap cases below show with 14 and 28.
    /// </summary>
    private static readonly Vector2 sCentre = new(270, 480);

    /// <summary>
    /// The count comes back as a function because the listener goes on raising the captured
    /// variable; a plain int would stay at 0. The one step lets the new components run a frame
    /// before the pointer touches them.
    /// </summary>
    private (Button Button, HoldButton Hold, Func<int> Clicks) MakeHoldButton()
    {
        var b = Ui.CreateButton("Upgrade", mCanvas, "Upgrade", Color.White);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var hold = b.GameObject.AddComponent<HoldButton>();
        mWorld.Host.Step();
        return (b, hold, () => clicks);
    }

    /// <summary>
    /// Presses for the given number of frames, then releases in one more. The release gives a click
    /// of its own, so even a one-frame hold counts 1, and it ends the press so that a second call
    /// starts a new one.
    /// </summary>
    private void Hold(Vector2 at, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            mWorld.Host.SetPointer(at, true);
            mWorld.Host.Step();
        }
        mWorld.Host.SetPointer(at, false);
        mWorld.Host.Step();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.4f)] // the death slow motion does not slow the repeat
    public void Holding_repeats_after_0_4_s_then_every_0_15_s_of_real_time_plus_the_release_click(float timeScale)
    {
        var (_, _, clicks) = MakeHoldButton();
        // In time scaled by 0.4 the 61 frames would be only about 0.41 s, enough for one repeat
        // and not five. The same total in both rows therefore shows that the repeat runs on real
        // time.
        mWorld.Scene.Time.RequestScale(this, timeScale);
        Hold(sCentre, 61); // a little over one second: repeats at 0.4, 0.55, 0.7, 0.85 and 1.0 s
        Assert.Equal(5 + 1, clicks());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 1)] // an ordinary 0.2 s click
    [InlineData(21, 1)] // 0.35 s: still one
    [InlineData(30, 2)] // 0.5 s: the first repeat has come
    public void A_press_clicks_once_until_it_is_held_past_the_repeat_delay(int frames, int expected)
    {
        // Each expected count includes the release click, so 2 means one repeat at 0.4 s plus the
        // release.
        var (_, _, clicks) = MakeHoldButton();
        Hold(sCentre, frames);
        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void A_row_that_offers_one_request_per_press_gets_no_repeats()
    {
        var (_, hold, clicks) = MakeHoldButton();
        bool offersVideo = false;
        hold.CanRepeat = () => !offersVideo;
        // Two repeats buy levels, then the row turns into an evolution offer: the hold stops repeating.
        var b = hold.GetComponent<Button>()!;
        // This listener relies on running after the counting one added in MakeHoldButton: clicks()
        // then already includes the current click, and the offer starts at the second repeat, not
        // the third.
        b.OnClick.AddListener(() => { if (clicks() >= 2) offersVideo = true; });
        // 90 frames are 1.5 s, time for eight repeats from 0.4 to 1.45 s if CanRepeat did not stop
        // them after two.
        Hold(sCentre, 90);
        Assert.Equal(2 + 1, clicks());
        Assert.True(hold.RepeatedThisPress);

        // The offer still stands, so this press adds only its release click, 3 + 1 = 4, and the
        // repeat flag starts afresh.
        Hold(sCentre, 90);
        Assert.Equal(4, clicks());
        Assert.False(hold.RepeatedThisPress);
    }

    [Fact]
    public void Sliding_off_the_button_stops_the_repeat()
    {
        var (_, _, clicks) = MakeHoldButton();
        Hold(sCentre, 10);
        int afterTap = clicks();
        mWorld.Host.SetPointer(sCentre, true);
        mWorld.Host.Step();
        // One second off the button is well past the repeat delay. The release out there must not
        // click either, so the count stays at that of the first short tap.
        for (int i = 0; i < 60; i++)
        {
            mWorld.Host.SetPointer(new Vector2(20, 20), true);
            mWorld.Host.Step();
        }
        mWorld.Host.SetPointer(new Vector2(20, 20), false);
        mWorld.Host.Step();
        Assert.Equal(afterTap, clicks());
    }

    [Fact]
    public void A_switch_clicked_twice_is_back_where_it_started_and_told_both_changes()
    {
        var img = Ui.CreateImage("Music", mCanvas, Color.White, 40f);
        img.RectTransform.SizeDelta = new Vector2(200, 90);
        var knob = Ui.CreateImage("Toggle", img, Color.White, 40f);
        knob.RectTransform.AnchoredPosition = new Vector2(50, 0);
        var button = img.GameObject.AddComponent<Button>();
        // Init has to drop listeners that are already there; if this one survived, the first
        // Invoke below would throw.
        button.OnClick.AddListener(() => throw new InvalidOperationException("template listener must be removed"));
        var toggle = img.GameObject.AddComponent<ToggleButton>();
        var seen = new List<bool>();
        toggle.OnStatusChange += seen.Add;
        // The handler is attached before Init, yet the final list holds only the two clicks:
        // setting the first status is not reported as a change. On puts the knob at -50, so it has
        // to leave its starting place at 50.
        toggle.Init(true);
        mWorld.Host.Step(10);
        Assert.Equal(-50f, knob.RectTransform.AnchoredPosition.X, 1);

        button.OnClick.Invoke();
        mWorld.Host.Step(10);
        Assert.False(toggle.Status);
        Assert.Equal(50f, knob.RectTransform.AnchoredPosition.X, 1);
        button.OnClick.Invoke();
        Assert.True(toggle.Status);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void A_sideways_drag_on_an_inner_list_turns_the_outer_page_and_an_upright_one_scrolls_the_list()
    {
        var pagerView = Ui.CreateRect("Pager", mCanvas);
        pagerView.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 1000));
        pagerView.GameObject.AddComponent<Image>().Color = Color.Clear;
        var snap = pagerView.GameObject.AddComponent<AScrollSnap>();
        var content = Ui.CreateRect("Content", pagerView);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(1600, 1000);
        snap.Content = content;
        ScrollRect? firstList = null;
        for (int i = 0; i < 2; i++)
        {
            var page = Ui.CreateRect("Page" + i, content);
            page.AnchorMin = page.AnchorMax = page.Pivot = new Vector2(0, 1);
            page.AnchoredPosition = new Vector2(800 * i, 0);
            page.SizeDelta = new Vector2(800, 1000);
            var list = Ui.CreateScrollView("List", page, false, true);
            list.Content!.SizeDelta = new Vector2(0, 3000);
            // The list lies over the pager and gets the drag first, so it needs the pager as the
            // place to hand sideways drags to.
            list.GameObject.AddComponent<SecondScrollRect>(s => s.OtherScrollRect = snap);
            firstList ??= list;
        }
        // No page has index -1, so a later 1 can only have come from the event.
        int turnedTo = -1;
        snap.EventSnapIndexChanged += i => turnedTo = i;
        mWorld.Host.Step(3);

        Drag(sCentre, new Vector2(0, -200)); // upwards on screen: the list scrolls, the page stays
        Assert.True(firstList!.Content!.AnchoredPosition.Y > 50f);
        // Half a second lets a page turn finish if one had begun, so the index is not read too
        // early.
        mWorld.Host.Step(30);
        Assert.Equal(0, snap.LastIndex);

        Drag(sCentre, new Vector2(-120, 10)); // leftwards: the next page
        mWorld.Host.Step(30);
        Assert.Equal(1, turnedTo);
        Assert.Equal(1, snap.LastIndex);
    }

    /// <summary>
    /// Moves in ten equal parts with a frame for each, so the widgets see a drag and not one jump.
    /// The distance is in screen pixels with y growing downwards.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by)
    {
        mWorld.Host.SetPointer(from, true);
        mWorld.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            mWorld.Host.SetPointer(from + by * (i / 10f), true);
            mWorld.Host.Step();
        }
        mWorld.Host.SetPointer(from + by, false);
        mWorld.Host.Step();
    }

    [Fact]
    public void A_destroy_timer_removes_its_object_after_two_seconds_of_real_time()
    {
        var go = new GameObject(mWorld.Scene, "Burst");
        go.AddComponent<DestroyTimer>();
        mWorld.Scene.Time.RequestScale(this, 0.1f);
        // 115 frames are 1.92 s and ten more make 2.08 s, on either side of the two seconds. At
        // scale 0.1 only about 0.2 s of game time passes, so a scaled timer would not have fired.
        mWorld.Host.Step(115);
        Assert.False(go.IsDestroyed);
        mWorld.Host.Step(10);
        Assert.True(go.IsDestroyed);
    }
}

public sealed class ScrollSnapTests : IDisposable
{
    private readonly GameWorld mWorld = new(build: false);
    private readonly AScrollSnap mSnap;
    private readonly RectTransform[] mPages = new RectTransform[3];

    public ScrollSnapTests()
    {
        var canvas = Ui.CreateCanvas(mWorld.Scene);
        var view = Ui.CreateRect("Pager", canvas);
        view.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800));
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        mSnap = view.GameObject.AddComponent<AScrollSnap>();
        var content = Ui.CreateRect("Content", view);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        // The row places the pages, so hiding one closes the gap and moves the later pages up.
        var row = content.GameObject.AddComponent<LinearLayout>();
        row.Axis = Axis.Horizontal;
        row.FitContent = true;
        content.SizeDelta = new Vector2(2400, 800);
        mSnap.Content = content;
        for (int i = 0; i < mPages.Length; i++)
        {
            mPages[i] = Ui.CreateRect("Page" + i, content);
            mPages[i].SizeDelta = new Vector2(800, 800);
            mPages[i].GameObject.AddComponent<Image>().Color = Color.Clear;
        }
        mWorld.Host.Step(3);
    }

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// The 30 frames after the release give the pager half a second to settle on a page before
    /// anything is measured.
    /// </summary>
    private void Drag(float screenDx)
    {
        var from = new Vector2(270, 480);
        mWorld.Host.SetPointer(from, true);
        mWorld.Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            mWorld.Host.SetPointer(from + new Vector2(screenDx * i / 8f, 0), true);
            mWorld.Host.Step();
        }
        mWorld.Host.SetPointer(from + new Vector2(screenDx, 0), false);
        mWorld.Host.Step(30);
    }

    [Theory]
    [InlineData(-14f, true, 0)]  // 28 canvas units: under 5 % of a page, snaps back
    [InlineData(-60f, true, 1)]  // 120 units: one page on
    [InlineData(-60f, false, 1)] // page 1 hidden: the next active page is the old page 2, now index 1
    public void A_drag_turns_one_page_past_5_percent_and_skips_hidden_pages(float screenDx, bool middleShown, int expected)
    {
        // The limit of 5 % of an 800 unit page is 40 units, or 20 pixels: 14 pixels fall short of
        // it and 60 pass it.
        mPages[1].GameObject.SetActive(middleShown);
        mWorld.Host.Step(2);
        // Snapping back is reported too: the short drag must change this from -1 to 0.
        int told = -1;
        mSnap.EventSnapIndexChanged += i => told = i;
        Drag(screenDx);
        Assert.Equal(expected, mSnap.LastIndex);
        Assert.Equal(expected, told);
        // LastIndex counts only shown pages, while mPages keeps the hidden one, so with the middle
        // page off index 1 means mPages[2].
        var shown = middleShown ? mPages[expected] : mPages[expected == 0 ? 0 : 2];
        Assert.Equal(mSnap.Viewport.ScreenRect.X, shown.ScreenRect.X, 1);
    }
}

public sealed class ButtonFXTests : IDisposable
{
    private readonly GameWorld mWorld = new(build: false);

    public void Dispose() => mWorld.Dispose();

    [Fact]
    public void The_pulse_skips_a_button_that_cannot_be_pressed_but_keeps_its_rhythm_and_rests_when_disabled()
    {
        var canvas = Ui.CreateCanvas(mWorld.Scene);
        var button = Ui.CreateButton("TimeBoss", canvas, "", Color.White);
        button.Interactable = false;
        var fx = button.GameObject.AddComponent<ButtonFX>(f => { f.RateTime = 0.5f; f.Duration = 0.2f; });
        float biggest = 1f;
        // These 2.5 s span several pulse intervals of 0.5 s, and the maximum would keep even a
        // single enlarged frame.
        for (int i = 0; i < 150; i++)
        {
            mWorld.Host.Step();
            biggest = MathF.Max(biggest, button.Transform.LocalScale.X);
        }
        Assert.Equal(1f, biggest);

        button.Interactable = true;
        // 45 frames are 0.75 s, longer than RateTime and Duration together (0.7 s), so a whole
        // pulse fits in.
        for (int i = 0; i < 45; i++)
        {
            mWorld.Host.Step();
            biggest = MathF.Max(biggest, button.Transform.LocalScale.X);
        }
        Assert.InRange(biggest, 1.1f, 1.16f);

        // No step follows, so disabling must itself put the scale back to 1 at once.
        fx.Enabled = false;
        Assert.Equal(1f, button.Transform.LocalScale.X);
    }
}
