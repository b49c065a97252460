using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Quenmarrow.Engine.Raylib;

/// <summary>What the window host needs besides the engine services.</summary>
public sealed record RaylibHostOptions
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

    /// <summary>Where work kept between starts goes (the rasterised font); the data directory's "cache" folder when not set.</summary>
    public string? CacheDirectory { get; init; }
}

/// <summary>Timings of a window run, for the log and for reports.</summary>
public readonly record struct FrameStats(int Frames, double UpdateMs, double DrawMs, double FrameMs, double AllocatedBytes = 0)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames; per frame: update {UpdateMs:0.00} ms, draw {DrawMs:0.00} ms, whole frame {FrameMs:0.00} ms ({(FrameMs > 0 ? 1000 / FrameMs : 0):0.0} fps), {AllocatedBytes:0} bytes allocated");
}

/// <summary>
/// The desktop window: opens it, letterboxes the 9:16 picture, turns the mouse into the finger and
/// Escape into the back key, pauses while minimised, and quits through the scene's quit path when
/// the window closes (the game saves there).
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions mOptions;
    private readonly IWindowPlatform mPlatform;
    private Letterbox mBox;
    private bool mOpen;
    private bool mTouching;
    private bool mPaused;
    private int mTargetFps = -1;

    public RaylibHost(EngineServices services, RaylibHostOptions options)
        : this(services, options, new RaylibPlatform())
    {
    }

    internal RaylibHost(EngineServices services, RaylibHostOptions options, IWindowPlatform platform)
    {
        mOptions = options;
        mPlatform = platform;
        Scene = new Scene(services);
        Scene.ScreenSize = new Vector2(options.Width, options.Height);
    }

    public Scene Scene { get; }

    public int Presses { get; private set; }
    public int BackPresses { get; private set; }
    public FrameStats Stats { get; private set; }
    public double FontLoadMilliseconds => mPlatform.FontLoadMilliseconds;

    /// <summary>True when there is a display to open a window on. Raylib kills the process when there is none, so ask first.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and loads the font. False (nothing opened) without a display or when the window fails.</summary>
    public bool Open()
    {
        if (mOpen) return true;
        var options = mOptions.CacheDirectory is null
            ? mOptions with { CacheDirectory = Path.Combine(Scene.Services.Device.DataDirectory, "cache") }
            : mOptions;
        if (!mPlatform.Open(options)) return false;
        mOpen = true;
        ApplyTargetFps();
        UpdateLetterbox();
        return true;
    }

    private void ApplyTargetFps()
    {
        int fps = Scene.Services.Device.TargetFrameRate;
        if (fps == mTargetFps) return;
        mTargetFps = fps;
        mPlatform.SetTargetFps(fps);
    }

    private void UpdateLetterbox()
    {
        mBox = Letterbox.Fit(mPlatform.Width, mPlatform.Height);
        Scene.ScreenSize = mBox.Size;
    }

    /// <summary>Runs until the window closes, the game asks to quit, or <paramref name="frames"/> frames have passed (negative: no limit); then quits the scene.</summary>
    public void Run(int frames = -1)
    {
        if (!mOpen && !Open()) throw new InvalidOperationException("The window is not open.");
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double updateSum = 0, drawSum = 0;
        long allocatedAtFirst = 0;
        int counted = 0;
        double firstCounted = 0;
        int frame = 0;
        bool shotTaken = false;
        try
        {
            while (!mPlatform.ShouldClose && !Scene.QuitRequested && (frames < 0 || frame < frames))
            {
                if (mPlatform.IsMinimized)
                {
                    // Minimised: the game hears the pause and no frame advances until the window comes back.
                    if (!mPaused)
                    {
                        mPaused = true;
                        mTouching = false;
                        Scene.SetPaused(true);
                    }
                    Scene.Services.Audio.Update(); // music the game left playing stays fed
                    mPlatform.Idle();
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
                string? shot = lastFrame ? mOptions.ScreenshotPath : null;
                shotTaken |= shot is not null;
                double drawMs = mPlatform.DrawFrame(Scene, mBox, shot);
                frame++;
                if (frame == 1) Log.Info("Window: first frame shown.");

                // The first frames load textures and warm up the JIT, and writing a PNG is no frame: time the steady state.
                if (frame > 10 && shot is null)
                {
                    if (counted == 0)
                    {
                        firstCounted = start;
                        allocatedAtFirst = GC.GetAllocatedBytesForCurrentThread();
                    }
                    counted++;
                    updateSum += updated - start;
                    drawSum += drawMs / 1000.0;
                }
            }
            if (mOptions.ScreenshotPath is not null && !shotTaken)
            {
                // Closed before the frame limit: draw the last state once more for the picture.
                mPlatform.DrawFrame(Scene, mBox, mOptions.ScreenshotPath);
            }
        }
        finally
        {
            double span = counted > 1 ? clock.Elapsed.TotalSeconds - firstCounted : 0;
            double allocated = counted > 1 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtFirst) / (double)counted : 0;
            Stats = new FrameStats(frame, counted > 0 ? updateSum * 1000 / counted : 0, counted > 0 ? drawSum * 1000 / counted : 0, counted > 1 ? span * 1000 / counted : 0, allocated);
            Log.Info($"Window: {Stats}; input: {Presses} presses, {BackPresses} back");
            Scene.Quit();
        }
    }

    private void FeedInput()
    {
        var mouse = mPlatform.MousePosition;
        bool down = mPlatform.LeftButtonDown;
        // A touch starts only on the picture; once down it follows the mouse until the button is let go.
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
        bool back = mPlatform.TakeBackPress();
        if (back) BackPresses++;
        Scene.Input.Feed(p, mTouching, back);
        Scene.Input.FeedText(mPlatform.TakeTypedText());
        // The wheel scrolls what is under the mouse: on the picture (or during a drag) only.
        float wheel = mPlatform.WheelMove;
        if (wheel != 0 && (mTouching || mBox.Contains(mouse))) Scene.Input.FeedScroll(wheel);
    }

    public void Dispose()
    {
        mPlatform.Dispose();
        mOpen = false;
    }
}
