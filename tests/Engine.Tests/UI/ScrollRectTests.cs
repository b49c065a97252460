/*
 * Exercises ScrollRect as a list, as a snapping pager and as a list nested in a pager, and ends
 * with a check of GridLayout. VerticalList and Pager build content that a LinearLayout sizes, so
 * tests step a frame before relying on sizes, then scroll by pointer, wheel or code and read the
 * content's AnchoredPosition. Its y is 0 at the top and grows as the list moves down; its x falls
 * by 1080 for a page turned. Pointer positions are pixels and content positions are units, so 100
 * pixels of drag ask for 200 units.
 */
using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A vertical list of <paramref name="rows"/> rows of 200 units filling <paramref name="parent"/>.</summary>
    private static ScrollRect VerticalList(Transform parent, int rows)
    {
        var list = Ui.CreateScrollView("list", parent, horizontal: false, vertical: true);
        var layout = list.Content!.AddComponent<LinearLayout>();
        layout.Axis = Axis.Vertical;
        layout.StretchAcross = true;
        // The fitted height sets the scrolling range: 20 rows make 4000 units, and a 1920 view
        // leaves 2080 to scroll.
        layout.FitContent = true;
        for (int i = 0; i < rows; i++)
        {
            var row = Ui.CreateImage("row" + i, list.Content, Color.White);
            row.RectTransform.SizeDelta = new Vector2(100, 200);
        }
        return list;
    }

    /// <summary>A horizontal pager of full-screen pages that snaps.</summary>
    private static ScrollRect Pager(Transform parent, int pages)
    {
        var pager = Ui.CreateScrollView("pager", parent, horizontal: true, vertical: false);
        pager.SnapToPages = true;
        var layout = pager.Content!.AddComponent<LinearLayout>();
        layout.Axis = Axis.Horizontal;
        layout.FitContent = true;
        for (int i = 0; i < pages; i++)
        {
            var page = Ui.CreateImage("page" + i, pager.Content, new Color(40, 40, (byte)(60 * i)));
            // A page is as large as the whole canvas, which puts page n in view at content x =
            // -1080 * n.
            page.RectTransform.SizeDelta = new Vector2(1080, 1920);
        }
        return pager;
    }

    [Fact]
    public void A_flick_coasts_on_after_release_slows_down_and_stops_inside_the_content()
    {
        var f = new UiFixture();
        var list = VerticalList(f.Canvas.Transform, 20);
        f.Step();
        // Four frames for 300 pixels ask for 600 units. With no hold frames the pointer is
        // released right after its last move, and that leaves the velocity to coast on.
        f.Drag(new Vector2(270, 800), new Vector2(270, 500), frames: 4);
        float atRelease = list.Content!.AnchoredPosition.Y;
        Assert.True(atRelease > 400);
        f.Step(10);
        float later = list.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 100, $"{later} after {atRelease}");
        float speed = list.Velocity.Y;
        f.Step(30);
        Assert.True(list.Velocity.Y < speed);
        // Long enough for the coast to die out: the velocity must be exactly zero, not merely
        // small.
        f.Step(600);
        Assert.Equal(Vector2.Zero, list.Velocity);
        // 20 rows of 200 in a 1920 view: at most 2080 of scrolling.
        Assert.InRange(list.Content.AnchoredPosition.Y, later, 2080.5f);
        Assert.InRange(list.VerticalNormalizedPosition, -0.001f, 1.001f);
    }

    [Fact]
    public void Pulling_past_the_top_stretches_less_than_the_drag_and_springs_back()
    {
        var f = new UiFixture();
        var list = VerticalList(f.Canvas.Transform, 20);
        f.Step();
        var changes = 0;
        list.OnValueChanged.AddListener(_ => changes++);
        f.Host.SetPointer(new Vector2(270, 300), true);
        f.Step();
        // Moves by hand instead of calling Drag, because the stretch has to be read while the
        // pointer is still down, before the spring takes over.
        for (int i = 1; i <= 10; i++)
        {
            f.Host.SetPointer(new Vector2(270, 300 + 30 * i), true);
            f.Step();
        }
        float pulled = list.Content!.AnchoredPosition.Y;
        Assert.InRange(pulled, -580f, -50f);   // 600 units of drag, rubber-banded
        f.Host.SetPointer(new Vector2(270, 600), false);
        f.Step(60);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 0);
        Assert.True(changes > 5);
    }

    [Fact]
    public void A_list_at_rest_answers_what_code_does_to_it()
    {
        var f = new UiFixture();
        var list = VerticalList(f.Canvas.Transform, 20);
        // Lets the first layout and any change events it raises pass, so the ten frames that
        // follow measure a list truly at rest.
        f.Step(60);
        var changes = 0;
        list.OnValueChanged.AddListener(_ => changes++);
        f.Step(10);
        Assert.Equal(0, changes);

        // Moved past its end by code, it springs back.
        list.Content!.AnchoredPosition = new Vector2(0, 5000);
        f.Step(120);
        Assert.Equal(2080f, list.Content.AnchoredPosition.Y, 0);
        Assert.True(changes > 0);

        // Unrestricted, it stays where it is put; made elastic again, it springs back from there.
        list.MovementType = MovementType.Unrestricted;
        list.Content.AnchoredPosition = new Vector2(0, -700);
        f.Step(60);
        // Compared exactly, since nothing may move the content in this mode, even 700 units beyond
        // the top.
        Assert.Equal(-700f, list.Content.AnchoredPosition.Y);
        list.MovementType = MovementType.Elastic;
        f.Step(120);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 0);

        // Rows added at rest change its content: it says so.
        changes = 0;
        var row = Ui.CreateImage("extra", list.Content, Color.White);
        // The content grows from 4000 to 4200 units without any scrolling, so the event has to
        // come from the size change.
        row.RectTransform.SizeDelta = new Vector2(100, 200);
        f.Step(3);
        Assert.True(changes > 0);
    }

    [Fact]
    public void A_button_in_a_list_does_not_click_when_the_press_becomes_a_drag()
    {
        var f = new UiFixture();
        var list = VerticalList(f.Canvas.Transform, 20);
        int clicks = 0;
        // Child 2 is the third row, 400 to 600 units from the top, so the button's centre starts
        // at pixel (270, 250).
        var b = Ui.CreateButton("buy", list.Content!.Transform.GetChild(2), "Buy", Color.White, () => clicks++);
        b.RectTransform.Stretch();
        f.Step();
        var at = b.RectTransform.ScreenRect.Center;
        f.Drag(at, at - new Vector2(0, 100), frames: 5);
        Assert.Equal(0, clicks);
        Assert.True(list.Content.AnchoredPosition.Y > 50);
        // Comes before the position is set: leftover velocity would carry the list on, and the
        // button would leave the place where the click is aimed.
        list.StopMovement();
        list.VerticalNormalizedPosition = 1f;
        f.Step();
        // The rectangle is read afresh because scrolling moved the button. This click shows that
        // the cancelled press has not left the button unresponsive.
        f.Host.Click(b.RectTransform.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    // pages, inactive page (-1 none), drag in screen pixels (negative: to the left) → page the pager settles on
    [Theory]
    [InlineData(3, -1, -80f, 1)]    // well past 5 % of a page: the next page
    [InlineData(3, -1, -12f, 0)]    // a nudge: back to the page it started on
    [InlineData(3, -1, 80f, 0)]     // towards before the first page: stays on it
    [InlineData(3, 1, -80f, 1)]     // the hidden page is skipped: the next active one
    [InlineData(3, -1, -400f, 1)]   // a long drag still turns one page at a time when it ends nearest the next
    public void A_pager_snaps_to_the_page_the_drag_points_at(int pages, int inactive, float dragPx, int expectedPage)
    {
        // In units the drags are twice as long: -80 pixels is 160 of 1080, about 15 % of a page;
        // -12 is 24, about 2 %; -400 is 800, about 74 %, which is nearest to page 1.
        var f = new UiFixture();
        var pager = Pager(f.Canvas.Transform, pages);
        // Pages are counted among the active children: with child 1 hidden, page 1 is child 2 and
        // rests at x = -1080.
        if (inactive >= 0) pager.Content!.Transform.GetChild(inactive).GameObject.SetActive(false);
        // Starts at a value that is no page, so the cases ending on page 0 also prove that the
        // event was raised.
        int reported = -1;
        pager.OnPageChanged.AddListener(p => reported = p);
        f.Step();
        f.Drag(new Vector2(300, 480), new Vector2(300 + dragPx, 480), frames: 8);
        f.Step(40);
        Assert.Equal(expectedPage, pager.CurrentPage);
        Assert.Equal(expectedPage, reported);
        Assert.Equal(-1080f * expectedPage, pager.Content!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Scroll_to_page_moves_on_real_time_and_reports_the_page()
    {
        var f = new UiFixture();
        var pager = Pager(f.Canvas.Transform, 4);
        // Stops game time, so the scroll can finish only on real time. Its 0.3 seconds take 18
        // frames at 60 a second, within the 25 stepped below.
        f.Scene.Time.TimeScale = 0f;
        int reported = -1;
        pager.OnPageChanged.AddListener(p => reported = p);
        f.Step();
        pager.ScrollToPage(3, 0.3f);
        f.Step(25);
        Assert.Equal(3, reported);
        Assert.Equal(-3240f, pager.Content!.AnchoredPosition.X, 1);
        pager.ScrollToPage(9, 0f);   // clamped to the last page
        Assert.Equal(3, pager.CurrentPage);
    }

    [Fact]
    public void A_vertical_list_inside_a_pager_hands_sideways_drags_to_the_pager()
    {
        var f = new UiFixture();
        var pager = Pager(f.Canvas.Transform, 2);
        var list = VerticalList(pager.Content!.Transform.GetChild(0), 20);
        f.Step();

        // With 200 pixels sideways against 30 down, the list must stay at 0 while the pager
        // receives 400 units, about 37 % of a page and enough to turn it.
        f.Drag(new Vector2(400, 500), new Vector2(200, 530), frames: 8);   // mostly horizontal
        Assert.Equal(0f, list.Content!.AnchoredPosition.Y, 1);
        f.Step(40);
        Assert.Equal(1, pager.CurrentPage);

        // Returns to the first page at once, so that the list is under the pointer again for the
        // second drag.
        pager.ScrollToPage(0, 0f);
        f.Step();
        f.Drag(new Vector2(300, 700), new Vector2(320, 400), frames: 8);   // mostly vertical
        Assert.True(list.Content.AnchoredPosition.Y > 200);
        f.Step(40);
        Assert.Equal(0f, pager.Content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer_within_its_content_and_turns_pager_pages()
    {
        var f = new UiFixture();
        var pager = Pager(f.Canvas.Transform, 3);
        var list = VerticalList(pager.Content!.Transform.GetChild(0), 20);
        f.Host.SetPointer(new Vector2(270, 480), false);
        f.Step();
        f.Scene.Input.FeedScroll(-3f);   // towards the player: further down the list
        f.Step();
        // Three notches move 360 units, so one notch is worth 120.
        Assert.Equal(360f, list.Content!.AnchoredPosition.Y, 1);
        f.Scene.Input.FeedScroll(10f);   // far past the top: stops there
        f.Step();
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 1);
        // The ten notches are worth 1200 units and the list uses up 360. The rest must not spill
        // over into the pager around it.
        Assert.Equal(0f, pager.Content.AnchoredPosition.X, 1);

        // Over a page without a list, the wheel turns the pager.
        pager.ScrollToPage(1, 0f);
        f.Step();
        f.Scene.Input.FeedScroll(-1f);
        f.Step(30);
        Assert.Equal(2, pager.CurrentPage);
    }

    [Fact]
    public void Normalized_position_runs_from_bottom_to_top_and_can_be_set()
    {
        var f = new UiFixture();
        var list = VerticalList(f.Canvas.Transform, 20);
        f.Step();
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
        // The setter moves the content at once, with no step before the check. y is (1 - value) *
        // 2080, so 0 gives 2080 and 0.5 gives 1040.
        list.VerticalNormalizedPosition = 0f;
        Assert.Equal(2080f, list.Content!.AnchoredPosition.Y, 1);
        list.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1040f, list.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_grid_lays_out_rows_of_cells_and_grows_to_hold_them()
    {
        var f = new UiFixture();
        // Anchored to the top left corner, so cell positions can be counted from there even though
        // the height changes.
        var panel = Ui.CreateRect("grid", f.Canvas).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(1000, 100));
        var grid = panel.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(300, 200);
        grid.Spacing = new Vector2(20, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = Padding.All(10);
        grid.FitContent = true;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++) cells.Add(Ui.CreateRect("c" + i, panel));
        f.Step();
        // Seven cells in three columns need three rows: 600 units of cells, 20 of gaps and 20 of
        // padding make 640, up from the initial 100.
        Assert.Equal(3 * 200 + 2 * 10 + 20, panel.Size.Y, 1);
        // Cell 4 is row 1, column 1: 10 + 320 from the left, 10 + 210 from the top, in pixels at half scale.
        Assert.Equal(new RectF(165, 110, 150, 100), cells[4].ScreenRect);
    }
}
