/*
 * Presses, holds and releases the pointer over UI built in a headless scene, and checks which
 * target reacts, in what order, and whether the game still sees the press. Tests create a
 * UiFixture and add buttons with MakeButton, whose listeners write names to a log that is compared
 * as an ordered list. Offsets given to Place are canvas units with y up, while Click and
 * SetPointer take pixels with y down, at half a pixel a unit. So an offset of (0, 300) from the
 * centre of the 540x960 picture is pixel (270, 330).
 */
using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Plays the part of game code behind the UI. The non-game counters take in presses wherever
    /// they land; the game counters take in those the UI did not capture, so the difference is the
    /// number captured: 3 - 1 = 2 in the first test.
    /// </summary>
    private sealed class GameTapProbe : Component
    {
        public int GameDowns;
        public int Downs;
        public int FixedDowns;
        public int FixedGameDowns;

        /// <summary>
        /// Reads the same flags as Update, so a capture decided only after the fixed steps would
        /// show here as an extra FixedGameDowns.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            if (Scene.Input.PointerDown) FixedDowns++;
            if (Scene.Input.GamePointerDown) FixedGameDowns++;
        }

        protected internal override void Update()
        {
            if (Scene.Input.PointerDown) Downs++;
            if (Scene.Input.GamePointerDown) GameDowns++;
        }
    }

    /// <summary>
    /// The 400x200 units cover 200x100 pixels around an offset from the parent's centre. The name
    /// doubles as the log entry, so buttons in one test need different names. Call order matters
    /// too: among siblings the later one lies on top.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, Vector2 pos, List<string> log)
    {
        var b = Ui.CreateButton(name, parent, name, Color.White);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(400, 200));
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void The_topmost_target_takes_the_click_and_the_game_never_sees_the_press()
    {
        var f = new UiFixture();
        // Keeps fixed steps at one a frame. A frame without a step could miss a press, and a frame
        // with two could count it twice.
        f.Scene.Time.FixedDeltaTime = 1f / 60f;
        var probe = new GameObject(f.Scene, "probe").AddComponent<GameTapProbe>();
        var log = new List<string>();
        // In pixels "under" spans x 170 to 370 and "over" 220 to 420, so x = 330 is inside both
        // and x = 180 is inside "under" alone.
        MakeButton(f.Canvas.Transform, "under", Vector2.Zero, log);
        MakeButton(f.Canvas.Transform, "over", new Vector2(100, 0), log);

        f.Host.Click(new Vector2(270 + 60, 480));   // where both overlap: the later sibling is on top
        f.Host.Click(new Vector2(270 - 90, 480));   // only the lower one
        f.Host.Click(new Vector2(20, 20));          // empty screen

        Assert.Equal(["over", "under"], log);
        Assert.Equal(3, probe.Downs);
        Assert.Equal(1, probe.GameDowns);
        // Fixed steps (one a frame here) run before the updates and see the capture too.
        Assert.Equal(3, probe.FixedDowns);
        Assert.Equal(1, probe.FixedGameDowns);
    }

    /// <summary>
    /// The covering elements are created after "under" and lie above it, so a single one that
    /// blocked would leave the log without the expected entry.
    /// </summary>
    [Fact]
    public void Targets_that_let_the_pointer_through_are_skipped()
    {
        var f = new UiFixture();
        var log = new List<string>();
        MakeButton(f.Canvas.Transform, "under", Vector2.Zero, log);
        // A label (not a target by default), an image that is not a target, and a group that does not block.
        Ui.CreateLabel("caption", f.Canvas, "over everything");
        var img = Ui.CreateImage("glow", f.Canvas, Color.White);
        img.RectTransform.Stretch();
        img.RaycastTarget = false;
        var covered = MakeButton(f.Canvas.Transform, "ghost", Vector2.Zero, log);
        // The group sits on the button itself, which is enough to take that button out of the hit
        // test.
        covered.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        f.Host.Click(new Vector2(270, 480));
        Assert.Equal(["under"], log);
    }

    /// <summary>
    /// Both buttons cover the same pixels, so the canvas order alone decides. The one-entry log
    /// also shows that the press is not passed on to the lower button.
    /// </summary>
    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_hit_first_whatever_its_age()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var popup = Ui.CreateCanvas(f.Scene, "Popup", sortOrder: 10);
        MakeButton(popup.Transform, "popup", Vector2.Zero, log);
        MakeButton(f.Canvas.Transform, "menu", Vector2.Zero, log);   // created later, lower order

        f.Host.Click(new Vector2(270, 480));
        Assert.Equal(["popup"], log);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_covers_later_siblings_and_draws_last()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var popupRoot = Ui.CreateRect("PopupLayer", f.Canvas).Stretch();
        var layer = popupRoot.AddComponent<Canvas>();
        // Lifts the nested canvas out of sibling order, by which the later "menu" button would win
        // as "over" does in the first test.
        layer.OverrideSorting = true;
        layer.SortOrder = 5;
        MakeButton(popupRoot.Transform, "popup", Vector2.Zero, log);
        MakeButton(f.Canvas.Transform, "menu", Vector2.Zero, log);   // a later sibling in the root canvas

        f.Host.Click(new Vector2(270, 480));
        Assert.Equal(["popup"], log);
        // The nested layer keeps the size of its rectangle, not the camera mapping of a root.
        Assert.Equal(Vector3.One, popupRoot.Transform.LocalScale);
        Assert.Equal(new RectF(0, 0, 540, 960), popupRoot.ScreenRect);
    }

    [Fact]
    public void Disabled_buttons_and_non_interactable_groups_do_not_click_but_still_capture()
    {
        var f = new UiFixture();
        var probe = new GameObject(f.Scene, "probe").AddComponent<GameTapProbe>();
        var log = new List<string>();
        // "a" is refused by its own flag, "b" by the group above it. Their centres are at pixel y
        // 330 and 630, which is where the two clicks go.
        var a = MakeButton(f.Canvas.Transform, "a", new Vector2(0, 300), log);
        a.Interactable = false;
        var panel = Ui.CreateRect("panel", f.Canvas).Stretch();
        panel.AddComponent<CanvasGroup>().Interactable = false;
        MakeButton(panel.Transform, "b", new Vector2(0, -300), log);

        f.Host.Click(new Vector2(270, 480 - 150));
        f.Host.Click(new Vector2(270, 480 + 150));
        Assert.Empty(log);
        // A button that refuses the click must still absorb the press, or a tap on a disabled
        // button would act on the game behind it.
        Assert.Equal(0, probe.GameDowns);
    }

    [Fact]
    public void A_button_shows_its_disabled_look_as_soon_as_a_group_above_stops_it_or_it_moves_under_one()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var panel = Ui.CreateRect("panel", f.Canvas).Stretch();
        var a = MakeButton(panel.Transform, "a", new Vector2(0, 300), log);
        var b = MakeButton(f.Canvas.Transform, "b", new Vector2(0, -300), log);
        // Without a fade the tint is at its final colour on the next frame; a blend halfway
        // between two colours would fail the exact comparisons below.
        a.FadeDuration = b.FadeDuration = 0;
        f.Step(3);
        Assert.Equal(a.NormalColor, a.TargetGraphic!.TransitionTint);

        // Each step, then the tints of a and b on the next frame.
        var group = panel.AddComponent<CanvasGroup>();
        f.Step();
        // A new group leaves its children interactable, so this is the baseline from which the
        // table starts.
        Assert.Equal(a.NormalColor, a.TargetGraphic.TransitionTint);
        // The rows depend on their order, since each change stays in force for the next. "b" is
        // under the panel from the second row until the fifth moves it out, so it follows the
        // group in between and is untouched by the last row.
        var steps = new (Action Change, Color A, Color B)[]
        {
            (() => group.Interactable = false, a.DisabledColor, b.NormalColor),
            (() => b.Transform.SetParent(panel.Transform, false), a.DisabledColor, b.DisabledColor),
            (() => group.Enabled = false, a.NormalColor, b.NormalColor),
            (() => group.Enabled = true, a.DisabledColor, b.DisabledColor),
            (() => b.Transform.SetParent(f.Canvas.Transform, false), a.DisabledColor, b.NormalColor),
            (() => Component.Destroy(group), a.DisabledColor, b.NormalColor),
        };
        foreach (var (change, tintA, tintB) in steps)
        {
            change();
            f.Step();
            Assert.Equal(tintA, a.TargetGraphic.TransitionTint);
            Assert.Equal(tintB, b.TargetGraphic!.TransitionTint);
        }
        // The destroyed group is gone at the end of its frame: a is itself again one frame later.
        f.Step();
        Assert.Equal(a.NormalColor, a.TargetGraphic.TransitionTint);
    }

    [Fact]
    public void A_press_released_elsewhere_does_not_click_and_a_masked_child_outside_its_view_is_not_hit()
    {
        var f = new UiFixture();
        var log = new List<string>();
        MakeButton(f.Canvas.Transform, "b", Vector2.Zero, log);
        f.Host.SetPointer(new Vector2(270, 480), true);
        f.Step();
        // The pointer leaves while still held and is released in a later frame, so press and
        // release fall on different places.
        f.Host.SetPointer(new Vector2(10, 10), true);
        f.Step();
        f.Host.SetPointer(new Vector2(10, 10), false);
        f.Step();
        Assert.Empty(log);

        // The view fills pixel y 760 to 960, with its centre at 860. "hidden" is centred 250
        // pixels above that, at 610, so the click is inside the button's rectangle but outside the
        // mask. It also misses "b", which ends at 530.
        var view = Ui.CreateRect("view", f.Canvas).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(1080, 400));
        view.AddComponent<RectMask>();
        MakeButton(view.Transform, "hidden", new Vector2(0, 500), log);   // above the view's top edge
        f.Host.Click(new Vector2(270, 960 - 100 - 250));
        Assert.Empty(log);
    }

    [Fact]
    public void Buttons_get_down_up_enter_and_exit_and_show_the_pressed_state()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var b = MakeButton(f.Canvas.Transform, "b", Vector2.Zero, log);
        var img = b.GetComponent<Image>()!;
        f.Host.SetPointer(new Vector2(270, 480), true);
        // Ten frames give the press transition time to show. The checks ask for a smaller scale
        // and a changed tint, not exact values, so they hold at whatever point the transition has
        // reached.
        f.Step(10);
        Assert.True(b.IsPressed);
        Assert.True(b.RectTransform.VisualScale < 1f);
        Assert.NotEqual(Color.White, img.TransitionTint);
        f.Host.SetPointer(new Vector2(270, 480), false);
        f.Step(10);
        Assert.False(b.IsPressed);
        // After release the scale must be back at exactly 1, so the return has to finish within
        // the ten frames.
        Assert.Equal(1f, b.RectTransform.VisualScale);
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void A_trigger_on_a_button_hears_the_press_the_button_clicks_and_leaving_ends_the_hold()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var b = MakeButton(f.Canvas.Transform, "b", Vector2.Zero, log);
        var trigger = b.AddComponent<PointerTrigger>();
        trigger.OnDown.AddListener(_ => log.Add("down"));
        trigger.OnUp.AddListener(_ => log.Add("up"));
        trigger.OnExit.AddListener(_ => log.Add("exit"));
        trigger.OnEnter.AddListener(_ => log.Add("enter"));

        f.Host.Click(new Vector2(270, 480));
        f.Host.SetPointer(new Vector2(270, 480), true);
        f.Step();
        f.Host.SetPointer(new Vector2(5, 5), true);   // slides off while held
        f.Step();
        f.Host.SetPointer(new Vector2(5, 5), false);
        f.Step();
        // The first four entries come from Click: the button's own click follows "up". The pointer
        // stays over the button, so the second press adds "down" without a new "enter". Sliding
        // off gives "exit", and the trigger still hears "up" for the press it began, but no second
        // "b" follows.
        Assert.Equal(["enter", "down", "up", "b", "down", "exit", "up"], log);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var f = new UiFixture();
        var group = f.Canvas.AddComponent<ToggleGroup>();
        var changes = new List<bool>();
        Toggle Make(string name, float x)
        {
            var img = Ui.CreateImage(name, f.Canvas, Color.White);
            img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(200, 200));
            var t = img.AddComponent<Toggle>();
            // Both toggles are off before they join the group, so the first click on "a" is a real
            // change from off to on.
            t.SetIsOnWithoutNotify(false);
            t.Group = group;
            return t;
        }
        var a = Make("a", -300);
        var b = Make("b", 300);
        a.OnValueChanged.AddListener(changes.Add);

        f.Host.Click(new Vector2(270 - 150, 480));
        Assert.True(a.IsOn);
        f.Host.Click(new Vector2(270 + 150, 480));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        f.Host.Click(new Vector2(270 + 150, 480));   // the only one on stays on
        Assert.True(b.IsOn);
        // The listener is on "a" alone: true from its own click, then false when the group
        // switches it off for "b". The last click on "b" adds nothing.
        Assert.Equal([true, false], changes);
    }
}
