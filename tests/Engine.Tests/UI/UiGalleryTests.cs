/*
 * Builds the whole gallery in a headless scene, checks that it draws, then drags its inner list
 * upwards and its outer pager sideways to show that both still scroll when nested.
 */
using System.Numerics;
using Quenmarrow.Engine.UI;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Tests.UI;

public class UiGalleryTests
{
    [Fact]
    public void The_gallery_draws_and_its_nested_lists_scroll_and_turn_pages()
    {
        var host = new HeadlessHost(EngineServices.CreateHeadless(TestFolders.New("ui")));
        var g = new NullGraphics();
        host.Graphics = g;
        var canvas = UiGallery.Build(host.Scene);
        host.Step(5);
        Assert.True(g.Calls > 100);

        var scrolls = new List<ScrollRect>();
        canvas.GameObject.GetComponentsInChildren(scrolls);
        // Relies on the search reaching a parent before its children: the pager encloses the list.
        var pager = scrolls[0];
        var list = scrolls[1];
        Assert.True(pager.Horizontal && !pager.Vertical && list.Vertical);

        host.SetPointer(new Vector2(150, 850), true);
        host.Step();
        for (int i = 1; i <= 12; i++)
        {
            host.SetPointer(new Vector2(150, 850 - 25 * i), true);
            host.Step();
        }
        // Read before the release, so it holds the drag without the coast: 12 moves of 25 pixels,
        // 300 in all.
        float dragged = list.Content!.AnchoredPosition.Y;
        host.SetPointer(new Vector2(150, 550), false);
        host.Step(120);
        Assert.InRange(dragged, 500f, 600f);
        Assert.True(list.Content.AnchoredPosition.Y >= dragged);

        host.SetPointer(new Vector2(400, 800), true);
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            host.SetPointer(new Vector2(400 - 30 * i, 800), true);
            host.Step();
        }
        // Released 300 pixels left of the press, far enough to turn one page.
        host.SetPointer(new Vector2(100, 800), false);
        host.Step(60);
        Assert.Equal(1, pager.CurrentPage);
    }
}
