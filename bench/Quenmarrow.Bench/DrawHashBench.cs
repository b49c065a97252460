/*
 * Runs each scenario in a game of its own and prints one line with its call count and hash.
 * Measure gets the game from Open, which puts a HashingGraphics in place before the scene is
 * built, so drawing done during setup counts as well. The sink draws nothing: each drawing method
 * mixes a kind number and then its values, and the typed Mix overloads reduce those to words for
 * Mix(ulong). Hash and Calls only accumulate, so each scenario needs a new sink, and the order of
 * calls shapes the result.
 */
using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>
/// What the game draws, as a fingerprint per scene: every named scenario stepped headless at a fixed 60 frames a
/// second with the same seed, every draw call (its kind, sprite, matrix, colour, text, mesh points) folded into a
/// hash. Two builds that print the same line for a scenario drew the same pictures in it, frame for frame; the
/// window's screenshots cannot say that of moving scenes.
/// </summary>
public static class DrawHashBench
{
    /// <summary>
    /// Fixed, so that nothing depending on the date can change the hash from one run to the next.
    /// </summary>
    private static readonly DateTime sStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public static void Measure(int frames)
    {
        // The game's lines stay off the terminal.
        using var quiet = Log.Use(new Logger { Console = false });
        string root = Path.Combine(Path.GetTempPath(), "quenmarrow-bench-draw", Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var scenario in Scenario.All())
            {
                // A directory for each scenario keeps one game from loading what another saved.
                var (host, graphics) = Open(Path.Combine(root, scenario.Name));
                scenario.Start(host.Scene);
                for (int f = 0; f < frames; f++) host.Step();
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} frames, {2} draw calls, {3:x16}", scenario.Name, frames, graphics.Calls, graphics.Hash));
                // Comes after the line is printed, so nothing drawn while quitting can enter the
                // figures.
                host.Scene.Quit();
            }
        }
        finally
        {
            try
            {
                // A failed delete must not fail a run whose figures are already printed. The catch
                // also covers a root that was never created, as DirectoryNotFoundException is an
                // IOException.
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (HeadlessHost Host, HashingGraphics Graphics) Open(string dir)
    {
        Directory.CreateDirectory(dir);
        var clock = new ManualWallClock(sStart);
        var host = new HeadlessHost(EngineServices.CreateHeadless(dir, "bench", "en-US", clock, seed: 1));
        var graphics = new HashingGraphics();
        host.Graphics = graphics;
        GameBootstrap.Build(host.Scene, isShowLog: false);
        host.Step();
        TutorialManager.instance.CompleteAll();
        return (host, graphics);
    }

    /// <summary>A drawing sink that folds every call and its arguments into a 64-bit FNV-1a hash.</summary>
    private sealed class HashingGraphics : IGraphics
    {
        public ulong Hash { get; private set; } = 14695981039346656037UL;
        public long Calls { get; private set; }

        /// <summary>
        /// Takes a whole 64-bit word per round, not a byte, so the values differ from those of a
        /// bytewise FNV-1a. The product wraps modulo 2^64.
        /// </summary>
        private void Mix(ulong v)
        {
            Hash ^= v;
            Hash *= 1099511628211UL;
        }

        /// <summary>
        /// The kind keeps calls with equal arguments apart, such as FillCircle and another shape.
        /// Renumbering a kind changes the hash of each scenario that uses it.
        /// </summary>
        private void Call(int kind)
        {
            Calls++;
            Mix((ulong)kind);
        }

        /// <summary>
        /// Mixes the raw bits, since a cast to an integer would turn both 0.25 and 0.75 into 0.
        /// </summary>
        private void Mix(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        private void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }
        /// <summary>
        /// One word per colour, red lowest: R 1, G 2, B 3, A 4 gives 0x04030201.
        /// </summary>
        private void Mix(Color c) => Mix((ulong)c.R | ((ulong)c.G << 8) | ((ulong)c.B << 16) | ((ulong)c.A << 24));
        private void Mix(RectF r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
        private void Mix(in Matrix3x2 m) { Mix(m.M11); Mix(m.M12); Mix(m.M21); Mix(m.M22); Mix(m.M31); Mix(m.M32); }

        private void Mix(string s)
        {
            foreach (var ch in s) Mix(ch);
            // Marks the end of the text, so "ab" then "c" hashes differently from "a" then "bc".
            Mix(0xFFFFUL);
        }

        /// <summary>
        /// Identifies the sprite without reading its pixels, so an image repainted under the same
        /// name and source leaves the hash as it was.
        /// </summary>
        private void Mix(Sprite s)
        {
            Mix(s.Name);
            Mix(s.Source);
        }

        public void DrawSprite(Sprite sprite, in Matrix3x2 toScreen, Color tint, bool flipX = false, bool flipY = false)
        {
            Call(1);
            Mix(sprite);
            Mix(toScreen);
            Mix(tint);
            // Two separate bits: 1 for flipX, 2 for flipY, 3 for both.
            Mix((flipX ? 1UL : 0) | (flipY ? 2UL : 0));
        }

        public void DrawSpriteRect(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f)
        {
            Call(2);
            Mix(sprite);
            Mix(screenRect);
            Mix(tint);
            Mix(rotationDegrees);
        }

        public void DrawMesh(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, in Matrix3x2 toScreen, Color tint)
        {
            Call(3);
            foreach (var p in positions) Mix(p);
            foreach (var u in uvs) Mix(u);
            // Index order counts: the same triangles listed in another order give another hash.
            foreach (var i in indices) Mix((ulong)i);
            Mix(toScreen);
            Mix(tint);
        }

        public void FillRect(RectF screenRect, Color color) { Call(4); Mix(screenRect); Mix(color); }
        public void FillRoundedRect(RectF screenRect, float radiusPx, Color color) { Call(5); Mix(screenRect); Mix(radiusPx); Mix(color); }
        public void StrokeRoundedRect(RectF screenRect, float radiusPx, float thicknessPx, Color color) { Call(6); Mix(screenRect); Mix(radiusPx); Mix(thicknessPx); Mix(color); }
        public void FillCircle(Vector2 center, float radiusPx, Color color) { Call(7); Mix(center); Mix(radiusPx); Mix(color); }
        public void DrawLine(Vector2 a, Vector2 b, float thicknessPx, Color color) { Call(8); Mix(a); Mix(b); Mix(thicknessPx); Mix(color); }

        public void DrawText(string text, Vector2 anchor, float sizePx, Color color, TextAlign align = TextAlign.Left, float rotationDegrees = 0f, float spacing = 0f)
        {
            Call(9);
            Mix(text);
            Mix(anchor);
            Mix(sizePx);
            Mix(color);
            Mix((ulong)align);
            Mix(rotationDegrees);
            Mix(spacing);
        }

        // The headless host's measure: text is laid out the same in every build.
        public Vector2 MeasureText(string text, float sizePx, float spacing = 0f) => new(text.Length * sizePx * 0.55f, sizePx);

        /// <summary>
        /// Blend and clip changes go through Call too, so the printed number of draw calls includes
        /// them.
        /// </summary>
        public void SetBlend(BlendMode mode) { Call(10); Mix((ulong)mode); }
        public void PushClip(RectF screenRect) { Call(11); Mix(screenRect); }
        public void PopClip() => Call(12);
    }
}
