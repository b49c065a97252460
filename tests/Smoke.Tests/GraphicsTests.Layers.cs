using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Raylib;

namespace Quenmarrow.Smoke.Tests;

public sealed partial class GraphicsTests
{
    /// <summary>
    /// The same calls twice over the same striped ground: on the left drawn as they are, on the right (270 px over)
    /// drawn into a layer and put back.
    /// </summary>
    private sealed class LayerBoard : Renderer
    {
        public Sprite? Picture;
        public Sprite? Panel;
        public bool Layered;
        public override RenderSpace Space => RenderSpace.Screen;

        private void Calls(IGraphics g, float dx)
        {
            g.FillRoundedRect(new RectF(dx + 24, 48, 200, 120), 24, new Color(0, 0, 0, 80));
            g.FillRoundedRect(new RectF(dx + 20, 40, 200, 120), 24, new Color(60, 90, 200, 200));
            g.StrokeRoundedRect(new RectF(dx + 20, 40, 200, 120), 24, 5, new Color(255, 255, 255, 160));
            for (int i = 0; i < 8; i++)
            {
                var o = new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4)) * 2.5f;
                g.DrawText("9.87M", new Vector2(dx + 40, 70) + o, 40, new Color(0, 0, 0, 200));
            }
            g.DrawText("9.87M", new Vector2(dx + 40, 70), 40, new Color(255, 230, 80));
            g.PushClip(new RectF(dx + 20, 200, 100, 60));
            g.FillCircle(new Vector2(dx + 120, 230), 50, new Color(255, 40, 40, 140));
            g.PopClip();
            g.SetBlend(BlendMode.Additive);
            g.FillRect(new RectF(dx + 150, 200, 80, 60), new Color(0, 120, 0, 200));
            g.SetBlend(BlendMode.Alpha);
            g.DrawLine(new Vector2(dx + 20, 300), new Vector2(dx + 230, 330), 3, new Color(255, 255, 255, 220));
            if (Picture is null) return;
            g.DrawSpriteRect(Picture, new RectF(dx + 20, 350, 100, 100), new Color(255, 255, 255, 180));
            g.DrawSpriteRectGrey(Picture, new RectF(dx + 140, 350, 100, 100), Color.White, 20f);
            // A 9-slice keeps its corners at the canvas scale, which is the picture's, not the layer's.
            if (Panel is not null) g.DrawSpriteRect(Panel, new RectF(dx + 20, 470, 220, 110), new Color(255, 255, 255, 230));
        }

        public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
        {
            for (int y = 0; y < 600; y += 16) g.FillRect(new RectF(0, y, 540, 8), new Color((byte)(y / 2), 200, (byte)(255 - y / 2), 255));
            Calls(g, 0);
            if (!Layered || g is not ILayeredGraphics l)
            {
                Calls(g, 270);
                return;
            }
            l.BeginMeasure(null);
            Calls(l, 270);
            var area = l.EndMeasure();
            var layer = l.BeginLayer(area, null, null);
            Assert.NotNull(layer);
            Calls(l, 270);
            l.EndLayer();
            l.DrawLayer(layer);
            l.ReleaseLayer(layer);
            // What follows draws on the screen again, in its place.
            g.FillRect(new RectF(500, 900, 20, 20), new Color(255, 0, 255));
        }
    }

    [WindowFact]
    public void A_layer_put_back_matches_drawing_the_same_calls_directly()
    {
        OnPrivateDisplay("layers", dir =>
        {
            var shot = Path.Combine(dir, "layers.png");
            using var host = ShotHost(Path.Combine(dir, "data"), shot);
        host.Scene.Camera.Background = Bg;
        Assert.True(host.Open());
        var board = new GameObject(host.Scene, "board").AddComponent<LayerBoard>();
        board.Picture = new Sprite(Engine.Texture.FromFile(RedOverBluePng(dir))!, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        board.Panel = new Sprite(board.Picture.Texture, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f)) { Border = new Vector4(24, 24, 24, 24) };
        board.Layered = true;
        host.Run(3);

        var pic = Picture.Load(shot);
        int worst = 0, off = 0;
        for (int y = 0; y < 600; y++)
            for (int x = 0; x < 270; x++)
            {
                uint a = pic.At(x, y), b = pic.At(x + 270, y);
                int d = 0;
                for (int shift = 8; shift < 32; shift += 8) d = Math.Max(d, Math.Abs((int)(a >> shift & 0xFF) - (int)(b >> shift & 0xFF)));
                worst = Math.Max(worst, d);
                if (d > 3) off++;
            }
        // Premultiplied colour rounds once more: a level or two of 255, never a visible step.
        Assert.True(worst <= 3, $"worst difference {worst}, {off} pixels off by more than 3");
        AssertNear(pic, 510, 910, 255, 0, 255, "drawn on screen after the layer");
        });
    }

    /// <summary>An opaque picture over the whole screen, larger than it and placed at fractions of a pixel, as a level's background is.</summary>
    private sealed class Ground : Renderer
    {
        public Sprite? Picture;
        public override RenderSpace Space => RenderSpace.Screen;

        public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
        {
            if (Picture is null) return;
            // 1.23 screen pixels a picture pixel, its corner 37.3 and 51.6 pixels above and left of the screen's.
            g.DrawSprite(Picture, Matrix3x2.CreateScale(1.23f * 100f, -1.23f * 100f) * Matrix3x2.CreateTranslation(-37.3f, 1130f - 51.6f), Color.White);
            g.FillRect(new RectF(100, 100, 50, 50), new Color(255, 0, 0, 128));
        }
    }

    private static string StripesPng(string dir)
    {
        var img = Raylib_cs.Raylib.GenImageColor(512, 920, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)255));
        for (int y = 0; y < 920; y++)
            for (int x = 0; x < 512; x++)
                Raylib_cs.Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)(x * 255 / 511), (byte)((x + y) % 2 * 255), (byte)(y * 255 / 919), (byte)255));
        Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        var path = Path.Combine(dir, "stripes.png");
        Assert.True(Raylib_cs.Raylib.ExportImage(img, path));
        Raylib_cs.Raylib.UnloadImage(img);
        return path;
    }

    private static Picture GroundShot(string dir, string name, int frames)
    {
        var shot = Path.Combine(dir, name);
        using var host = ShotHost(Path.Combine(dir, "data-" + name), shot);
        Assert.True(host.Open());
        var ground = new GameObject(host.Scene, "ground").AddComponent<Ground>();
        ground.Picture = new Sprite(Engine.Texture.FromFile(Path.Combine(dir, "stripes.png"))!, new RectF(0, 0, 512, 920), Vector2.Zero);
        host.Run(frames);
        return Picture.Load(shot);
    }

    [WindowFact]
    public void The_still_ground_kept_after_a_few_frames_shows_the_pixels_of_drawing_it()
    {
        OnPrivateDisplay("ground", dir =>
        {
            StripesPng(dir);
            // The first frame draws the picture itself; by the sixth it comes from the kept copy.
            var drawn = GroundShot(dir, "drawn.png", 1);
            var kept = GroundShot(dir, "kept.png", 6);
            int worst = 0;
            for (int y = 0; y < drawn.Height; y++)
                for (int x = 0; x < drawn.Width; x++)
                {
                    uint a = drawn.At(x, y), b = kept.At(x, y);
                    for (int shift = 8; shift < 32; shift += 8) worst = Math.Max(worst, Math.Abs((int)(a >> shift & 0xFF) - (int)(b >> shift & 0xFF)));
                }
            Assert.True(worst <= 1, $"worst difference {worst}");
            // What is drawn over it still blends.
            uint over = kept.At(125, 125);
            Assert.InRange((int)(over >> 24), 120, 255);
        });
    }

    /// <summary>A window host on a data folder of its own that writes its last frame to <paramref name="shot"/>; the game's font unless another is named.</summary>
    private static RaylibHost ShotHost(string dataDir, string shot, string? fontPath = null) =>
        new(EngineServices.CreateHeadless(dataDir), new RaylibHostOptions
        {
            FontPath = fontPath ?? Path.Combine(AppContext.BaseDirectory, "data", "Fonts", "Game.ttf"),
            ScreenshotPath = shot,
        });

    /// <summary>Runs <paramref name="body"/> with this process drawing on a private Xvfb display, in a scratch folder.</summary>
    private static void OnPrivateDisplay(string name, Action<string> body)
    {
        Assert.True(DesktopRunner.XvfbAvailable, "Xvfb is required here: install xvfb (.ci/run does).");
        using var xvfb = PrivateDisplay.Start();
        var dir = DesktopRunner.NewTempDir(name);
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            SetEnv("DISPLAY", xvfb.Display, 1);
            SetEnv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
            Environment.SetEnvironmentVariable("DISPLAY", xvfb.Display);
            body(dir);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            if (oldDisplay is not null) SetEnv("DISPLAY", oldDisplay, 1);
        }
        DesktopRunner.Cleanup(dir);
    }
}
