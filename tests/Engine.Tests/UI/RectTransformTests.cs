/*
 * Checks how anchors, pivot, offsets and scale turn into a rectangle on screen, and how a move of
 * the Transform feeds back into the anchored position. Each test builds its own UiFixture, places
 * rects on its canvas, steps a frame so layout runs, and compares the result with numbers worked
 * out by hand. The canvas is 1080x1920 units with y up and the picture 540x960 pixels with y down,
 * so lengths halve and vertical positions flip; one test widens the picture to show what then
 * changes.
 */
using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchored position, size delta (canvas units, y up) →
    // screen rectangle in pixels of the 540x960 picture (y down).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 100f, 10f, 15f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 10f, 10f, 520f, 940f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 50f, 0f, 200f, 0f, 835f, 540f, 100f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 100f, 485f, 905f, 50f, 50f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 0.5f, 0f, -100f, 300f, 100f, 195f, 25f, 150f, 50f)]
    // A pivot away from the centre moves the rectangle around the same anchored point.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 200f, 100f, 270f, 430f, 100f, 50f)]
    public void Screen_rect_follows_anchors_pivot_and_offsets(
        float amnX, float amnY, float amxX, float amxY, float pvX, float pvY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        // The first row traced: a 200x100 rect centred on (540, 960) units has its left edge at
        // 440 and its top edge 910 below the canvas top. Halved, that is (220, 455) with a size of
        // 100x50.
        var f = new UiFixture();
        var r = Ui.CreateRect("r", f.Canvas);
        r.AnchorMin = new Vector2(amnX, amnY);
        r.AnchorMax = new Vector2(amxX, amxY);
        r.Pivot = new Vector2(pvX, pvY);
        r.AnchoredPosition = new Vector2(posX, posY);
        r.SizeDelta = new Vector2(sdX, sdY);
        f.Step();
        var s = r.ScreenRect;
        Assert.Equal(x, s.X, 2);
        Assert.Equal(y, s.Y, 2);
        Assert.Equal(w, s.Width, 2);
        Assert.Equal(h, s.Height, 2);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors_and_write_back()
    {
        var f = new UiFixture();
        var r = Ui.CreateRect("r", f.Canvas).Stretch(left: 20, right: 30, top: 40, bottom: 10);
        // OffsetMin holds left and bottom, OffsetMax the negated right and top, since both run
        // from their anchor along y-up axes. Size is 1080 - 50 by 1920 - 50 and is already right
        // before a step has run.
        Assert.Equal(new Vector2(20, 10), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
        Assert.Equal(new Vector2(1030, 1870), r.Size);

        r.OffsetMin = new Vector2(0, 0);
        r.OffsetMax = new Vector2(0, 0);
        f.Step();
        Assert.Equal(new RectF(0, 0, 540, 960), r.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_about_its_pivot()
    {
        var f = new UiFixture();
        var panel = Ui.CreateRect("panel", f.Canvas).Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(400, 400));
        var child = Ui.CreateRect("child", panel).Stretch(50, 50, 50, 50);
        f.Step();
        // The child starts 100 + 50 units from the canvas corner and is 400 - 100 wide: 75 and 150
        // pixels.
        Assert.Equal(new RectF(75, 75, 150, 150), child.ScreenRect);

        // Scaling the panel by 2 about its upper-left pivot doubles the child and pushes it away from that corner.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Step();
        Assert.Equal(new RectF(100, 100, 300, 300), child.ScreenRect);
    }

    [Fact]
    public void A_move_of_the_transform_is_taken_over_as_the_anchored_position()
    {
        var f = new UiFixture();
        var target = Ui.CreateRect("target", f.Canvas).Place(new Vector2(1, 1), new Vector2(-50, -50), new Vector2(100, 100));
        var mover = Ui.CreateRect("mover", f.Canvas).Place(new Vector2(0, 0), new Vector2(50, 50), new Vector2(100, 100));
        f.Step();

        // A world-space move (what a tween towards another widget does) keeps both views in step.
        mover.Transform.Position = target.Transform.Position;
        f.Step();
        Assert.Equal(target.LocalToScreen(Vector2.Zero), mover.LocalToScreen(Vector2.Zero));
        // The mover is anchored to the lower-left corner, so the spot that is (-50, -50) from the
        // upper right reads 1080 - 50 and 1920 - 50 here.
        Assert.Equal(1030f, mover.AnchoredPosition.X, 2);
        Assert.Equal(1870f, mover.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_wider_picture_keeps_the_reference_height_and_corners_stay_pinned()
    {
        var f = new UiFixture();
        f.Scene.ScreenSize = new Vector2(1080, 960);
        var corner = Ui.CreateRect("corner", f.Canvas).Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 100));
        f.Step();
        // The height sets the scale, 960 / 1920 = 0.5, and the width follows from it: 1080 / 0.5 =
        // 2160 units.
        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(2160, 1920), f.Canvas.Size);
        Assert.Equal(new RectF(1080 - 5 - 50, 5, 50, 50), corner.ScreenRect);
    }

    [Fact]
    public void World_positions_of_widgets_line_up_with_the_camera()
    {
        var f = new UiFixture();
        var r = Ui.CreateRect("r", f.Canvas).Place(new Vector2(0.5f, 1f), new Vector2(0, -480), new Vector2(10, 10));
        f.Step();
        // A quarter of the picture below its top edge is a quarter of the camera's 16 units: y = 4.
        var p = r.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(4f, p.Y, 3);
        // The route through the camera and the route through the canvas must end on the same
        // pixel, compared without tolerance.
        Assert.Equal(f.Scene.Camera.WorldToScreenPoint(new Vector2(p.X, p.Y)), r.LocalToScreen(Vector2.Zero));
    }
}
