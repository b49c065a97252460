using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Engine.Raylib;

/// <summary>What the window host needs besides the engine services.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Quenmarrow";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>The game's TTF.</summary>
    public string FontPath { get; init; } = "";

    /// <summary>Folder of the string tables whose characters the font must hold.</summary>
    public string? LocalizationDirectory { get; init; }

    /// <summary>Optional window icon (PNG).</summary>
    public string? IconPath { get; init; }

    /// <summary>When set, the last frame is written there as PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>Timings of a window run, for the log and for reports.</summary>
public readonly record struct FrameStats(int Frames, double UpdateMs, double DrawMs, double FrameMs)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames; per frame: update {UpdateMs:0.00} ms, draw {DrawMs:0.00} ms, whole frame {FrameMs:0.00} ms ({(FrameMs > 0 ? 1000 / FrameMs : 0):0.0} fps)");
}

/// <summary>
/// The desktop window: opens it, letterboxes the 9:16 picture, turns the mouse into the finger and
/// Escape into the back key, pauses while minimised, and quits through the scene's quit path when
/// the window closes (the game saves there).
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions mOptions;
    private RaylibGraphics? mGraphics;
    private Letterbox mBox;
    private bool mOpen;
    private bool mTouching;
    private bool mPaused;
    private bool mShotTaken;
    private int mTargetFps = -1;

    public RaylibHost(EngineServices services, RaylibHostOptions options)
    {
        mOptions = options;
        Scene = new Scene(services);
        Scene.ScreenSize = new Vector2(options.Width, options.Height);
    }

    public Scene Scene { get; }

    public int Presses { get; private set; }
    public int BackPresses { get; private set; }
    public FrameStats Stats { get; private set; }
    public double FontLoadMilliseconds => mGraphics?.FontLoadMilliseconds ?? 0;

    /// <summary>True when there is a display to open a window on. Raylib kills the process when there is none, so ask first.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and loads the font. False (nothing opened) without a display or when the window fails.</summary>
    public bool Open()
    {
        if (mOpen) return true;
        if (!HasDisplay())
        {
            Log.Error("No display: the window cannot open.");
            return false;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(mOptions.Width, mOptions.Height, mOptions.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return false;
        }
        mOpen = true;
        RL.SetWindowMinSize(180, 320);
        // Escape is the phone's back key here, never an instant exit.
        RL.SetExitKey(KeyboardKey.Null);
        SetIcon();
        ApplyTargetFps();

        var sw = Stopwatch.StartNew();
        int[] codepoints = FontCharset.Collect(mOptions.LocalizationDirectory);
        codepoints = DropMissingGlyphs(codepoints);
        double collectMs = sw.Elapsed.TotalMilliseconds;
        mGraphics = new RaylibGraphics(mOptions.FontPath, codepoints);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Font: {mGraphics.FontGlyphCount} glyphs of {codepoints.Length} codepoints loaded in {mGraphics.FontLoadMilliseconds:0} ms (+{collectMs:0} ms reading the string tables and the font's character map)"));
        UpdateLetterbox();
        return true;
    }

    /// <summary>
    /// Leaves out the characters the font has no glyph for (they would all be the same empty box in the atlas;
    /// the text shows '?' for them instead) and names them in the log.
    /// </summary>
    private int[] DropMissingGlyphs(int[] codepoints)
    {
        var mapped = TrueTypeCmap.ReadCodepoints(mOptions.FontPath);
        if (mapped is null) return codepoints;
        var kept = new List<int>(codepoints.Length);
        var missing = new System.Text.StringBuilder();
        int count = 0;
        foreach (int cp in codepoints)
        {
            if (mapped.Contains(cp))
            {
                kept.Add(cp);
                continue;
            }
            if (count++ < 24) missing.Append(char.ConvertFromUtf32(cp)).Append(string.Create(CultureInfo.InvariantCulture, $"(U+{cp:X4}) "));
        }
        if (count > 0) Log.Warning($"Font lacks {count} of the characters asked for: {missing}");
        return kept.Count > 0 ? kept.ToArray() : codepoints;
    }

    private void SetIcon()
    {
        if (mOptions.IconPath is not { } p || !File.Exists(p)) return;
        var img = RL.LoadImage(p);
        if (img.Width > 0)
        {
            RL.SetWindowIcon(img);
            RL.UnloadImage(img);
        }
    }

    private void ApplyTargetFps()
    {
        int fps = Scene.Services.Device.TargetFrameRate;
        if (fps == mTargetFps) return;
        mTargetFps = fps;
        RL.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private void UpdateLetterbox()
    {
        mBox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
        Scene.ScreenSize = mBox.Size;
    }

    /// <summary>Runs until the window closes, the game asks to quit, or <paramref name="frames"/> frames have passed (negative: no limit); then quits the scene.</summary>
    public void Run(int frames = -1)
    {
        if (!mOpen && !Open()) throw new InvalidOperationException("The window is not open.");
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double updateSum = 0, drawSum = 0;
        int counted = 0;
        double firstCounted = 0;
        int frame = 0;
        try
        {
            while (!RL.WindowShouldClose() && !Scene.QuitRequested && (frames < 0 || frame < frames))
            {
                if (RL.IsWindowMinimized())
                {
                    // Minimised: the game hears the pause and no frame advances until the window comes back.
                    if (!mPaused)
                    {
                        mPaused = true;
                        mTouching = false;
                        Scene.SetPaused(true);
                    }
                    Scene.Services.Audio.Update(); // music the game left playing stays fed
                    RL.WaitTime(0.03);
                    RL.PollInputEvents();
                    continue;
                }
                if (mPaused)
                {
                    mPaused = false;
                    Scene.SetPaused(false);
                    last = clock.Elapsed.TotalSeconds; // the time away is not a frame
                }

                double start = clock.Elapsed.TotalSeconds;
                float dt = (float)(start - last);
                last = start;

                UpdateLetterbox();
                FeedInput();
                ApplyTargetFps();
                Scene.Frame(dt);
                Scene.Services.Audio.Update();
                double updated = clock.Elapsed.TotalSeconds;

                bool lastFrame = frames >= 0 && frame == frames - 1;
                RL.BeginDrawing();
                DrawPicture();
                if (lastFrame) TakeScreenshot();
                double drawn = clock.Elapsed.TotalSeconds;
                RL.EndDrawing();
                frame++;
                if (frame == 1) Log.Info("Window: first frame shown.");

                // The first frames load textures and warm up the JIT; time the steady state.
                if (frame > 10)
                {
                    if (counted == 0) firstCounted = start;
                    counted++;
                    updateSum += updated - start;
                    drawSum += drawn - updated;
                }
            }
            if (mOptions.ScreenshotPath is not null && !mShotTaken)
            {
                // Closed before the frame limit: draw the last state once more for the picture.
                RL.BeginDrawing();
                DrawPicture();
                TakeScreenshot();
                RL.EndDrawing();
            }
        }
        finally
        {
            double span = counted > 1 ? clock.Elapsed.TotalSeconds - firstCounted : 0;
            Stats = new FrameStats(frame, counted > 0 ? updateSum * 1000 / counted : 0, counted > 0 ? drawSum * 1000 / counted : 0, counted > 1 ? span * 1000 / counted : 0);
            Log.Info($"Window: {Stats}; input: {Presses} presses, {BackPresses} back");
            Scene.Quit();
        }
    }

    private void FeedInput()
    {
        var mouse = RL.GetMousePosition();
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down && !mTouching && mBox.Contains(mouse))
        {
            mTouching = true;
            Presses++;
        }
        else if (!down)
        {
            mTouching = false;
        }
        var p = mBox.ToPicture(mouse);
        // A finger dragged off the picture stays on its edge.
        p = Vector2.Clamp(p, Vector2.Zero, mBox.Size - Vector2.One);
        // The key queue keeps a press that was released within the same frame.
        bool back = false;
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (key != (int)KeyboardKey.Escape) continue;
            back = true;
            BackPresses++;
        }
        Scene.Input.Feed(p, mTouching, back);
    }

    private void DrawPicture()
    {
        RL.ClearBackground(RColor.Black);
        var bg = Scene.Camera.Background;
        RL.DrawRectangle(mBox.X, mBox.Y, mBox.Width, mBox.Height, new RColor(bg.R, bg.G, bg.B, (byte)255));
        var g = mGraphics!;
        g.BeginFrame(mBox.X, mBox.Y, mBox.Width, mBox.Height);
        try
        {
            Scene.Render(g);
        }
        finally
        {
            g.EndFrame();
        }
    }

    /// <summary>Writes the picture area of the frame just drawn (before it is shown) as PNG.</summary>
    private void TakeScreenshot()
    {
        if (mOptions.ScreenshotPath is not { } path) return;
        mShotTaken = true;
        try
        {
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            // The read-back is in framebuffer pixels; on a scaled display those differ from window pixels.
            float sx = img.Width / (float)Math.Max(1, RL.GetScreenWidth());
            float sy = img.Height / (float)Math.Max(1, RL.GetScreenHeight());
            RL.ImageCrop(ref img, new Rectangle(mBox.X * sx, mBox.Y * sy, mBox.Width * sx, mBox.Height * sy));
            bool ok = RL.ExportImage(img, full);
            RL.UnloadImage(img);
            if (ok) Log.Info($"Screenshot written to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        mGraphics?.Dispose();
        mGraphics = null;
        if (mOpen)
        {
            RL.CloseWindow();
            mOpen = false;
        }
    }
}
