/*
 * Draws a board of shapes, text and pictures through the raylib back end, then checks pixels of
 * the resulting screenshot. The PNG helpers write small pictures into a temporary folder, the test
 * hands them to Board as sprites, and Board.Draw paints them while the host runs. Positions in
 * Draw and the probe points in the test are two halves of one contract: move a shape and its check
 * must move too. Bg links them as well, being both the camera's background and the expected colour
 * of unpainted spots. The run changes DISPLAY for the whole process, so it cannot overlap with
 * other tests that use a window.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Raylib;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Smoke.Tests;

/// <summary>Tests in this process that use raylib or the current scene: one at a time.</summary>
[CollectionDefinition("in-process engine", DisableParallelization = true)]
public sealed class InProcessEngineCollection;

/// <summary>
/// The raylib drawing back end itself, in this process on a private Xvfb display: every primitive is drawn
/// into a known spot and read back from the screenshot.
/// </summary>
[Collection("in-process engine")]
public sealed partial class GraphicsTests
{
    /// <summary>
    /// Calls the C library directly because on Unix .NET keeps its own copy of the environment, so
    /// Environment.SetEnvironmentVariable does not reach native code. A nonzero overwrite replaces
    /// a value that is already set.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// The additive check adds 120 to red and green of this colour, so it has to stay dark enough
    /// not to saturate and distinct from the colours drawn.
    /// </summary>
    private static readonly Color Bg = new(10, 20, 30);

    /// <summary>Draws the probe picture in screen pixels.</summary>
    private sealed class Board : Renderer
    {
        /// <summary>
        /// The sprites stay null until the test assigns them, and Draw leaves out the parts whose
        /// sprite is missing.
        /// </summary>
        public Sprite? RedOverBlue;
        public Sprite? OpaqueGreen;
        /// <summary>
        /// Loaded from the same file as RedOverBlue but by its own FromFile call, and drawn much
        /// smaller so that its mipmaps can be checked.
        /// </summary>
        public Sprite? Small;
        public Sprite? GreyAlpha;
        public override RenderSpace Space => RenderSpace.Screen;

        public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
        {
            g.FillRect(new RectF(10, 10, 100, 50), new Color(255, 0, 0));

            // Clips nest by intersection and end with their pop.
            g.PushClip(new RectF(200, 10, 100, 100));
            // Reaches from x 150 to 450, past both sides of the clip, so that just 200 to 300 may
            // turn green; the probes at 170 and 320 must still show background.
            g.FillRect(new RectF(150, 10, 300, 40), new Color(0, 255, 0));
            // Intersected with the outer clip this leaves x 250 to 300 and y 10 to 110. If it
            // replaced the outer clip instead, the next fill would also paint beyond x 300.
            g.PushClip(new RectF(250, 0, 200, 200));
            g.FillRect(new RectF(150, 60, 300, 40), new Color(0, 0, 255));
            g.PopClip();
            g.PopClip();
            // Starts at x 150, outside both clips, so the probe at (170,130) turns yellow only if
            // both pops took effect.
            g.FillRect(new RectF(150, 120, 300, 20), new Color(255, 255, 0));

            // With radius 40 the corner's arc is centred on (50,240). The probe at (12,202) lies
            // about 54 px from there, so it must stay background.
            g.FillRoundedRect(new RectF(10, 200, 200, 100), 40, new Color(255, 255, 255));
            // The 6 px stroke lies inside the rectangle, covering y 200 to 206 along the top: 203
            // is painted, 196 and 250 are not.
            g.StrokeRoundedRect(new RectF(250, 200, 200, 100), 20, 6, new Color(255, 128, 0));
            g.FillCircle(new Vector2(100, 400), 50, new Color(0, 255, 255));
            g.DrawLine(new Vector2(250, 400), new Vector2(450, 400), 8, new Color(255, 0, 255));

            // The two fills overlap from x 350 to 400, where their sums land on the background:
            // 10+120 red, 20+120 green and 30 blue. Alpha blending has to be set again before the
            // text and the translucent fill below.
            g.SetBlend(BlendMode.Additive);
            g.FillRect(new RectF(300, 450, 100, 40), new Color(120, 0, 0));
            g.FillRect(new RectF(350, 450, 100, 40), new Color(0, 120, 0));
            g.SetBlend(BlendMode.Alpha);

            // The text must stay between x 130 and 410 and above y 600, because the test counts
            // pure white pixels outside that box as stray.
            g.DrawText("HHHH", new Vector2(270, 520), 64, new Color(255, 255, 255), TextAlign.Center);

            if (OpaqueGreen is not null && Small is not null)
            {
                // A picture without alpha goes out with blending off; what follows it blends again.
                g.DrawSpriteRect(OpaqueGreen, new RectF(400, 600, 64, 64), Color.White);
                // Covers the left half of the green picture at alpha 128, giving about 255*128/255
                // = 128 red and 127 green. If blending stayed off after the opaque picture, this
                // half would be plain red.
                g.FillRect(new RectF(400, 600, 32, 64), new Color(255, 0, 0, 128));
                // Shrinks 64 texels to 16 px, a quarter of the size, which is what makes the back
                // end build mipmaps for this texture.
                g.DrawSpriteRect(Small, new RectF(480, 600, 16, 16), Color.White);
            }
            if (GreyAlpha is not null) g.DrawSpriteRect(GreyAlpha, new RectF(480, 680, 48, 48), Color.White);

            // Everything below needs this sprite, so drawing that does not depend on it belongs
            // above this return.
            if (RedOverBlue is null) return;
            g.DrawSpriteRect(RedOverBlue, new RectF(10, 600, 100, 100), Color.White);
            g.DrawSpriteRectGrey(RedOverBlue, new RectF(130, 600, 100, 100), Color.White);
            // A triangle with image-row coordinates: the top of the picture (red) on the top corner.
            Span<Vector2> pos = [new(300, 600), new(250, 700), new(350, 700)];
            // The v values run from 0.05 to 0.45, all within the red upper half of the picture.
            // Were rows counted from the bottom, they would fall in the blue half and the probe at
            // (300,660) would fail.
            Span<Vector2> uv = [new(0.5f, 0.05f), new(0.05f, 0.45f), new(0.95f, 0.45f)];
            Span<int> idx = [0, 1, 2];
            g.DrawMesh(RedOverBlue.Texture, pos, uv, idx, Matrix3x2.Identity, Color.White);
        }
    }

    /// <summary>
    /// Rows 0 to 31 are red and 32 to 63 blue, so a picture drawn upside down shows up as swapped
    /// colours. The file name is fixed because the test reads the same file again for a second
    /// texture.
    /// </summary>
    private static string RedOverBluePng(string dir)
    {
        var img = RL.GenImageColor(64, 64, new RColor(0, 0, 255, 255));
        RL.ImageDrawRectangle(ref img, 0, 0, 64, 32, new RColor(255, 0, 0, 255));
        var path = Path.Combine(dir, "red-over-blue.png");
        Assert.True(RL.ExportImage(img, path));
        RL.UnloadImage(img);
        return path;
    }

    private static string OpaqueGreenPng(string dir)
    {
        var img = RL.GenImageColor(64, 64, new RColor(0, 255, 0, 255));
        // Drops the alpha channel before the export, so the file loads as a picture without alpha
        // and takes the path that draws with blending off.
        RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        var path = Path.Combine(dir, "opaque-green.png");
        Assert.True(RL.ExportImage(img, path));
        RL.UnloadImage(img);
        return path;
    }

    private static string GreyAlphaPng(string dir)
    {
        var img = RL.GenImageColor(16, 16, new RColor(200, 200, 200, 255));
        // Converts to two channels, grey and alpha. Drawn correctly, the grey value 200 spreads to
        // red, green and blue alike.
        RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedGrayAlpha);
        var path = Path.Combine(dir, "grey-alpha.png");
        Assert.True(RL.ExportImage(img, path));
        RL.UnloadImage(img);
        return path;
    }

    /// <summary>
    /// Gives 1 for a texture with its base level alone, and -1 when the native handle is not a
    /// raylib texture; -1 fails both mipmap checks in the test.
    /// </summary>
    private static int Mipmaps(Engine.Texture t) => t.NativeHandle is Raylib_cs.Texture2D tex ? tex.Mipmaps : -1;

    [WindowTheory]
    [InlineData(true, false)]
    [InlineData(false, false)] // no font file: raylib's built-in font, and shapes from a texture of their own
    [InlineData(true, true)] // the window opened on a thread of its own while the scene was built, as the game starts
    public void Every_primitive_lands_where_it_was_drawn(bool withGameFont, bool openedInBackground)
    {
        Assert.True(DesktopRunner.XvfbAvailable, "Xvfb is required here: install xvfb (.ci/run does).");
        // Declared before the host, which lives inside the try block, so the window is disposed
        // while its display is still running.
        using var xvfb = PrivateDisplay.Start();
        var dir = DesktopRunner.NewTempDir("graphics");
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            string display = xvfb.Display;
            // GLFW reads the native environment; the host's own check reads ours.
            SetEnv("DISPLAY", display, 1);
            // Makes Mesa render in software, since a virtual display offers no graphics hardware.
            SetEnv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
            Environment.SetEnvironmentVariable("DISPLAY", display);

            var shot = Path.Combine(dir, "board.png");
            // In the run without the game font the path names a file that does not exist, which
            // forces the fallback to the built-in font.
            using var host = ShotHost(Path.Combine(dir, "data"), shot, withGameFont ? null : Path.Combine(dir, "no-font.ttf"));
            host.Scene.Camera.Background = Bg;
            // Starts opening the window before any texture is read; Open is still called further
            // down in both modes and reports whether it succeeded.
            if (openedInBackground) host.BeginOpen();
            // The scene is there before the window: the pictures it shows are read while the window opens.
            var board = new GameObject(host.Scene, "board").AddComponent<Board>();
            var tex = Engine.Texture.FromFile(RedOverBluePng(dir))!;
            board.RedOverBlue = new Sprite(tex, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
            var green = Engine.Texture.FromFile(OpaqueGreenPng(dir))!;
            board.OpaqueGreen = new Sprite(green, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
            // Reads the file that RedOverBluePng wrote a few lines above, so that call has to come
            // first.
            var small = Engine.Texture.FromFile(Path.Combine(dir, "red-over-blue.png"))!;
            board.Small = new Sprite(small, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
            board.GreyAlpha = new Sprite(Engine.Texture.FromFile(GreyAlphaPng(dir))!, new RectF(0, 0, 16, 16), new Vector2(0.5f, 0.5f));

            // A world sprite, y up: the top of its picture is drawn on top; a flipped one the other way round.
            var up = new GameObject(host.Scene, "up");
            // At 60 px a unit, (-2,-5) lands 120 px left of and 300 px below the screen centre
            // (270,480), which is (150,780).
            up.Transform.Position = new Vector3(-2, -5, 0);
            up.Transform.LocalScale = new Vector3(2, 2, 1);
            // 64 texels at 64 to the unit make one unit, which the scale of 2 doubles to 120 px.
            // The sprite spans y 720 to 840, and the probes at 740 and 820 sit 20 px inside its
            // edges.
            up.AddComponent<SpriteRenderer>().Sprite = new Sprite(tex, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
            var flipped = new GameObject(host.Scene, "flipped");
            flipped.Transform.Position = new Vector3(2, -5, 0);
            flipped.Transform.LocalScale = new Vector3(2, 2, 1);
            var fr = flipped.AddComponent<SpriteRenderer>();
            fr.Sprite = new Sprite(tex, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
            fr.FlipY = true;

            Assert.True(host.Open());
            // The mipmap counts and the screenshot are read after this, because both come from
            // drawing the frames.
            host.Run(3);

            // Mipmaps only for what is drawn below half its size.
            Assert.Equal(1, Mipmaps(green));
            Assert.True(Mipmaps(small) > 1, $"a picture drawn at a quarter of its size has {Mipmaps(small)} levels");

            var pic = Picture.Load(shot);
            Assert.Equal(540, pic.Width);
            Assert.Equal(960, pic.Height);
            AssertNear(pic, 60, 35, 255, 0, 0, "filled rectangle");
            AssertNear(pic, 5, 5, Bg.R, Bg.G, Bg.B, "background");

            AssertNear(pic, 220, 30, 0, 255, 0, "inside the clip");
            AssertNear(pic, 170, 30, Bg.R, Bg.G, Bg.B, "left of the clip");
            AssertNear(pic, 320, 30, Bg.R, Bg.G, Bg.B, "right of the clip");
            AssertNear(pic, 270, 80, 0, 0, 255, "inside both clips");
            AssertNear(pic, 220, 80, Bg.R, Bg.G, Bg.B, "inside the outer clip only");
            AssertNear(pic, 170, 130, 255, 255, 0, "after the clips were popped");

            AssertNear(pic, 110, 250, 255, 255, 255, "rounded rectangle centre");
            AssertNear(pic, 12, 202, Bg.R, Bg.G, Bg.B, "rounded rectangle corner");
            AssertNear(pic, 350, 203, 255, 128, 0, "stroke along the top, inside the rectangle");
            AssertNear(pic, 350, 250, Bg.R, Bg.G, Bg.B, "inside the stroke");
            AssertNear(pic, 350, 196, Bg.R, Bg.G, Bg.B, "outside the stroke");
            AssertNear(pic, 100, 400, 0, 255, 255, "circle centre");
            AssertNear(pic, 100 + 40, 400 + 40, Bg.R, Bg.G, Bg.B, "outside the circle");
            AssertNear(pic, 350, 400, 255, 0, 255, "line");
            AssertNear(pic, 350, 410, Bg.R, Bg.G, Bg.B, "beside the line");

            AssertNear(pic, 375, 470, Bg.R + 120, Bg.G + 120, Bg.B, "additive overlap", 12);

            int white = 0, strayWhite = 0;
            for (int y = 500; y < 620; y++)
                for (int x = 0; x < 540; x++)
                {
                    // The shift drops alpha, the lowest byte, and leaves red, green and blue. Only
                    // exact white counts, so softened glyph edges are ignored.
                    bool w = (pic.At(x, y) >> 8) == 0xFFFFFF;
                    if (!w) continue;
                    if (x > 130 && x < 410 && y < 600) white++;
                    else strayWhite++;
                }
            Assert.True(white > 500, $"text: {white} white pixels");
            Assert.Equal(0, strayWhite);

            AssertNear(pic, 448, 630, 0, 255, 0, "opaque picture");
            AssertNear(pic, 416, 630, 128, 127, 0, "translucent fill over the opaque picture");
            AssertNear(pic, 504, 704, 200, 200, 200, "grey and alpha picture");

            AssertNear(pic, 60, 620, 255, 0, 0, "picture top in a rectangle");
            AssertNear(pic, 60, 680, 0, 0, 255, "picture bottom in a rectangle");
            // Compares red with green: on a picture still in colour this spot would be 255 against
            // 0, while a grey one may differ by at most 3.
            uint grey = pic.At(180, 620);
            Assert.True(Math.Abs((int)(grey >> 24) - (int)(grey >> 16 & 0xFF)) < 4, $"grey picture is {grey:X8}");
            AssertNear(pic, 300, 660, 255, 0, 0, "mesh with image-row texture coordinates");

            // World sprites: 60 px a unit, centres at (270 -/+ 120, 480 + 300), 120 px tall.
            AssertNear(pic, 150, 740, 255, 0, 0, "sprite top");
            AssertNear(pic, 150, 820, 0, 0, 255, "sprite bottom");
            AssertNear(pic, 390, 740, 0, 0, 255, "flipped sprite top");
            AssertNear(pic, 390, 820, 255, 0, 0, "flipped sprite bottom");
            AssertNear(pic, 270, 780, Bg.R, Bg.G, Bg.B, "between the sprites");
        }
        finally
        {
            // Runs after a failed check too. A null value removes the variable from the managed
            // environment.
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            if (oldDisplay is not null) SetEnv("DISPLAY", oldDisplay, 1);
        }
        // Reached only when the checks pass, so a failing run keeps its pictures for inspection.
        DesktopRunner.Cleanup(dir);
    }

    /// <summary>
    /// Splits a pixel packed as red, green, blue, alpha from the highest byte down, and compares
    /// three channels, ignoring alpha. The tolerance is inclusive and per channel: with 8, a
    /// difference of 8 passes and 9 fails.
    /// </summary>
    private static void AssertNear(Picture pic, int x, int y, int r, int g, int b, string what, int tolerance = 8)
    {
        uint p = pic.At(x, y);
        int pr = (int)(p >> 24), pg = (int)(p >> 16 & 0xFF), pb = (int)(p >> 8 & 0xFF);
        Assert.True(Math.Abs(pr - r) <= tolerance && Math.Abs(pg - g) <= tolerance && Math.Abs(pb - b) <= tolerance,
            $"{what} at ({x},{y}): got ({pr},{pg},{pb}), wanted ({r},{g},{b})");
    }
}
