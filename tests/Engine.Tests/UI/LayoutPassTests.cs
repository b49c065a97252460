/*
 * Checks incremental layout on one sample tree in two ways: by the canvas's count of layout
 * passes, and by comparing screen rectangles with those of a forced full pass. A test builds a
 * settled tree, makes a change, steps the host and then reads the pass count or the rectangles.
 * The forced pass disturbs both, so the count and the incremental rectangles have to be read
 * before it.
 */
using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine.Tests.UI;

/// <summary>The layout runs only when something changed, and what it then lays out matches a pass over everything.</summary>
public class LayoutPassTests
{
    /// <summary>A panel with a column of rows (a layout group), a masked scroll view, a button and a moving badge.</summary>
    private sealed class Tree
    {
        public readonly UiFixture F = new();
        public readonly RectTransform Panel, Column, Badge, Viewport;
        public readonly Image Row0;
        public readonly Button Button;
        public readonly LinearLayout Layout;
        /// <summary>
        /// Filled depth first from the panel down. Rectangle arrays follow this order, so two of
        /// them can be compared index by index even after siblings have been reordered.
        /// </summary>
        public readonly List<RectTransform> All = new();

        public Tree()
        {
            Panel = Ui.CreateRect("panel", F.Canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(800, 1200));
            // The height of 100 is far less than four rows of 120 with gaps of 10 (510), so
            // fitting the content has real work to do.
            Column = Ui.CreateRect("column", Panel).Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 100));
            Layout = Column.GameObject.AddComponent<LinearLayout>();
            Layout.Spacing = 10;
            Layout.FitContent = true;
            Row0 = Ui.CreateImage("row0", Column, Color.White);
            Row0.RectTransform.SizeDelta = new Vector2(400, 120);
            for (int i = 1; i < 4; i++) Ui.CreateImage("row" + i, Column, Color.White).RectTransform.SizeDelta = new Vector2(400, 120);
            Button = Ui.CreateButton("button", Panel, "Go", Color.White);
            Button.RectTransform.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(300, 120));
            Badge = Ui.CreateRect("badge", Button).Place(new Vector2(1, 1), Vector2.Zero, new Vector2(60, 60));
            var scroll = Ui.CreateScrollView("scroll", Panel, false, true);
            scroll.RectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(300, 500));
            Viewport = scroll.Viewport;
            for (int i = 0; i < 3; i++) Ui.CreateImage("item" + i, scroll.Content!, Color.White).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150 * i), new Vector2(250, 140));
            // Lets the layout settle first, so the building of the tree is not counted as a change
            // by the tests.
            F.Step(3);
            foreach (var t in new[] { Panel.Transform })
                Collect(t);
        }

        private void Collect(Transform t)
        {
            // An object without a RectTransform is left out, but its children are still visited.
            // The list is made once; whatever is created later must be added by hand.
            if (RectTransform.Find(t.GameObject) is { } r) All.Add(r);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
        }

        public int Passes => F.Canvas.LayoutPasses;

        public RectF[] Rects()
        {
            var rects = new RectF[All.Count];
            // An inactive object counts as an empty rectangle, so a stale one left from before it
            // was hidden cannot affect the comparison.
            for (int i = 0; i < All.Count; i++) rects[i] = All[i].GameObject.ActiveInHierarchy ? All[i].ScreenRect : default;
            return rects;
        }

        /// <summary>The rectangles a pass over the whole tree gives, whatever the last pass did.</summary>
        public RectF[] FullRects()
        {
            // Raising the version marks the whole interface as changed. No frame is stepped here,
            // so the pass has to come with the reading of the rectangles.
            F.Scene.UiVersion++;
            return Rects();
        }
    }

    [Fact]
    public void A_still_interface_is_not_laid_out_again()
    {
        var t = new Tree();
        int passes = t.Passes;
        t.F.Step(30);
        Assert.Equal(passes, t.Passes);
    }

    /// <summary>
    /// Each name needs a case of the same text in the switch below. That switch has no default, so
    /// a name without one would compare an unchanged tree.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "badge moves", "button scales", "panel turns", "row resizes", "row hides", "row moves to the end", "spacing",
        "viewport moves", "new row", "button pressed look", "badge re-parented", "badge anchored elsewhere", "row anchored elsewhere",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_laid_out_as_a_pass_over_everything_would(string change)
    {
        var t = new Tree();
        switch (change)
        {
            // Goes through the transform, whereas the anchored cases below set the same kind of
            // offset through the RectTransform.
            case "badge moves": t.Badge.Transform.LocalPosition += new Vector3(15, -7, 0); break;
            case "button scales": t.Button.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1); break;
            case "panel turns": t.Panel.Transform.LocalRotation = 12f; break;
            case "row resizes": t.Row0.RectTransform.SizeDelta = new Vector2(400, 200); break;
            case "row hides": t.Row0.GameObject.SetActive(false); break;
            case "row moves to the end": t.Row0.Transform.SetAsLastSibling(); break;
            case "spacing": t.Layout.Spacing = 40; break;
            case "viewport moves": t.Viewport.Transform.LocalPosition += new Vector3(0, 30, 0); break;
            // Rows 0 to 3 exist already, so the new one is child 4. It joins the list to be
            // compared like the rest.
            case "new row": Ui.CreateImage("row4", t.Column, Color.White).RectTransform.SizeDelta = new Vector2(400, 90); t.All.Add(t.Column.Transform.GetChild(4).GameObject.RectPart!); break;
            case "button pressed look": t.Button.RectTransform.VisualScale = 0.9f; break;
            // The badge's anchor at (1, 1) now refers to the 800 × 1200 panel instead of the 300 ×
            // 120 button.
            case "badge re-parented": t.Badge.Transform.SetParent(t.Panel.Transform, false); break;
            case "badge anchored elsewhere": t.Badge.AnchoredPosition = new Vector2(-30, -12); break;
            // The column's layout group places this row itself, so the point is that both kinds of
            // pass settle the conflict alike.
            case "row anchored elsewhere": t.Row0.RectTransform.AnchoredPosition = new Vector2(50, 50); break;
        }
        t.F.Step(2);
        // Must be stored before FullRects runs; afterwards the incremental result is gone.
        var incremental = t.Rects();
        Assert.Equal(t.FullRects(), incremental);
    }

    [Fact]
    public void A_rectangle_sliding_by_its_anchored_position_is_not_a_change_of_the_whole_interface()
    {
        var t = new Tree();
        int passes = t.Passes;
        for (int i = 1; i <= 10; i++)
        {
            t.Badge.AnchoredPosition = new Vector2(-3 * i, -2 * i);
            t.F.Step();
        }
        // Comes before the comparison below, which forces a pass and would raise the count.
        Assert.Equal(passes, t.Passes);
        Assert.Equal(t.FullRects(), t.Rects());
    }

    [Fact]
    public void A_moved_button_is_hit_where_it_is_drawn()
    {
        var t = new Tree();
        int clicks = 0;
        t.Button.OnClick.AddListener(() => clicks++);
        t.Button.Transform.LocalPosition += new Vector3(-300, 200, 0);
        t.F.Step();
        // The click aims at the centre of the rectangle as laid out after the move, so hit testing
        // on an outdated rectangle would miss.
        var r = t.Button.RectTransform.ScreenRect;
        t.F.Host.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Assert.Equal(1, clicks);
    }
}
