using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Raylib;

namespace Quenmarrow.Smoke.Tests;

public sealed partial class GraphicsTests
{
    /// <summary>
    /// One sprite of an atlas, clear on both sides of a narrow, noisy middle and with a neighbour 4 texels past its
    /// right edge, drawn over the same striped ground at many sizes, turns and flips: on the left on whole quads, on
    /// the right (270 px over) on quads cut to its coverage.
    /// </summary>
    private sealed class TrimBoard : Renderer
    {
        public Sprite? Blade;
        public long Trimmed;
        public override RenderSpace Space => RenderSpace.Screen;

        private void Calls(IGraphics g, float dx)
        {
            if (Blade is null) return;
            // Every picture stays within its half of the screen; the larger ones go alone in the middle.
            float[] scales = [0.55f, 0.47f, 0.36f, 0.26f, 0.18f, 0.12f, 0.8f, 1.05f];
            for (int i = 0; i < scales.Length; i++)
                for (int j = 0; j < 3; j++)
                {
                    if (scales[i] > 0.6f && j != 1) continue;
                    float s = scales[i] * 100f, turn = 0.4f + j * 1.1f + i * 0.3f;
                    var at = new Vector2(dx + 45 + j * 88, 60 + i * 110);
                    var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(at);
                    g.DrawSprite(Blade, m, j == 1 ? new Color(255, 200, 120, 200) : Color.White, flipX: j == 2, flipY: i % 3 == 1);
                }
        }

        public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
        {
            for (int y = 0; y < 960; y += 16) g.FillRect(new RectF(0, y, 540, 8), new Color((byte)(y / 4), 200, (byte)(255 - y / 4), 255));
            if (g is not RaylibGraphics r) return;
            r.TrimSprites = false;
            Calls(g, 0);
            r.TrimSprites = true;
            long before = r.SpritesTrimmed;
            Calls(g, 270);
            Trimmed = r.SpritesTrimmed - before;
        }
    }

    private static string BladeAtlasPng(string dir)
    {
        var img = Raylib_cs.Raylib.GenImageColor(128, 128, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0));
        // The blade: texels 30..57 of the rectangle 8..87 across, rows 10..109 of 4..123, in noisy colours and alphas.
        for (int y = 14; y < 114; y++)
            for (int x = 38; x < 66; x++)
                Raylib_cs.Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)(x * 37 % 256), (byte)(y * 53 % 256), (byte)((x + y) * 29 % 256), (byte)(60 + (x * y) % 196)));
        // Its neighbour in the atlas, 4 texels past its right edge.
        Raylib_cs.Raylib.ImageDrawRectangle(ref img, 92, 4, 30, 120, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255));
        var path = Path.Combine(dir, "blade-atlas.png");
        Assert.True(Raylib_cs.Raylib.ExportImage(img, path));
        Raylib_cs.Raylib.UnloadImage(img);
        return path;
    }

    [WindowFact]
    public void A_sprite_cut_to_its_coverage_draws_the_pixels_of_its_whole_quad()
    {
        OnPrivateDisplay("trim", dir =>
        {
            var shot = Path.Combine(dir, "trim.png");
            using var host = ShotHost(Path.Combine(dir, "data"), shot);
            host.Scene.Camera.Background = Bg;
            Assert.True(host.Open());
            var board = new GameObject(host.Scene, "board").AddComponent<TrimBoard>();
            board.Blade = new Sprite(Engine.Texture.FromFile(BladeAtlasPng(dir))!, new RectF(8, 4, 80, 120), new Vector2(0.5f, 0.5f));
            // The first frame mipmaps the picture when it is first drawn small; the last is drawn from one picture.
            host.Run(3);

            Assert.True(board.Trimmed >= 10, $"{board.Trimmed} sprites cut");
            var pic = Picture.Load(shot);
            int worst = 0, off = 0;
            for (int y = 0; y < 960; y++)
                for (int x = 0; x < 270; x++)
                {
                    uint a = pic.At(x, y), b = pic.At(x + 270, y);
                    int d = 0;
                    for (int shift = 8; shift < 32; shift += 8) d = Math.Max(d, Math.Abs((int)(a >> shift & 0xFF) - (int)(b >> shift & 0xFF)));
                    worst = Math.Max(worst, d);
                    if (d > 1) off++;
                }
            Assert.True(worst <= 1, $"worst difference {worst}, {off} pixels off by more than 1");
        });
    }
}
