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

    /// <summary>Where work kept between starts goes (the rasterised font); the user's cache directory when not set (the data directory's "cache" folder without one).</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>Where the window's size, place and full-screen state are kept between runs; "window.json" in the data directory when not set.</summary>
    public string? WindowStateFile { get; init; }

    /// <summary>Frames a second drawn while the window is open but not focused.</summary>
    public int UnfocusedFps { get; init; } = 10;
}

/// <summary>
/// The desktop window: opens it where it was last time, letterboxes the 9:16 picture, turns the mouse into the
/// finger and Escape into the back key, and quits through the scene's quit path when the window closes (the game
/// saves there). The game keeps its pace whatever the window does: out of focus it is drawn ten times a second,
/// minimised it is not drawn at all, so the idle game goes on earning at almost no cost. Losing the focus or being
/// minimised is the app's pause (the game saves and sets its reminders), coming back its resume.
/// </summary>
public sealed class RaylibHost : GameHost
{
    private readonly RaylibHostOptions mOptions;
    private readonly IWindowPlatform mPlatform;
    private Letterbox mBox;
    private bool mOpen;
    private bool mTouching;
    private bool mShotTaken;
    private int mTargetFps = -1;

    public RaylibHost(EngineServices services, RaylibHostOptions options)
        : this(services, options, new RaylibPlatform())
    {
    }

    internal RaylibHost(EngineServices services, RaylibHostOptions options, IWindowPlatform platform)
        : base(services, new StopwatchFrameClock(), new Vector2(options.Width, options.Height))
    {
        mOptions = options;
        mPlatform = platform;
    }

    public int Presses { get; private set; }
    public int BackPresses { get; private set; }
    public double FontLoadMilliseconds => mPlatform.FontLoadMilliseconds;

    /// <summary>The user's cache directory for the game ($XDG_CACHE_HOME/quenmarrow, else ~/.cache/quenmarrow); null when it cannot be named.</summary>
    public static string? UserCacheDirectory() => FontAtlasCache.SharedDirectory();

    /// <summary>True when there is a display to open a window on. Raylib kills the process when there is none, so ask first.</summary>
    public static bool HasDisplay() =>
        // A Windows or macOS desktop session always has its screen; the X and Wayland variables are Linux's.
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>False when DISPLAY names an X server that does not answer (stopped, or another machine's); raylib would die opening it.</summary>
    public static bool DisplayAnswers() => DisplayProbe.Reachable();

    private RaylibHostOptions PlatformOptions()
    {
        string data = Scene.Services.Device.DataDirectory;
        return mOptions with
        {
            CacheDirectory = mOptions.CacheDirectory ?? FontAtlasCache.SharedDirectory() ?? Path.Combine(data, "cache"),
            WindowStateFile = mOptions.WindowStateFile ?? Path.Combine(data, "window.json"),
        };
    }

    /// <summary>
    /// Starts opening the window (and loading the font and pictures) in the background; <see cref="Open"/> finishes
    /// it. PERF: the caller builds the game meanwhile. The scene is not touched until <see cref="Open"/>.
    /// </summary>
    public void BeginOpen()
    {
        if (!mOpen) mPlatform.BeginOpen(PlatformOptions());
    }

    /// <summary>Opens the window and loads the font. False (nothing opened) without a display or when the window fails.</summary>
    public override bool Open()
    {
        if (mOpen) return true;
        mPlatform.Prefetch(FirstPictures());
        if (!mPlatform.Open(PlatformOptions())) return false;
        mOpen = true;
        ApplyTargetFps();
        UpdateLetterbox();
        return true;
    }

    /// <summary>The picture files of the sprites the scene shows now and has not drawn yet (the level's background).</summary>
    private List<string> FirstPictures()
    {
        var renderers = new List<SpriteRenderer>();
        Scene.FindObjectsOfType(renderers);
        var paths = new List<string>();
        foreach (var r in renderers)
            if (r.Enabled && r.Visible && r.Color.A > 0 && r.Sprite?.Texture is { NativeHandle: null } t && !paths.Contains(t.Path) && File.Exists(t.Path))
                paths.Add(t.Path);
        return paths;
    }

    private void ApplyTargetFps()
    {
        int fps = mPlatform.IsFocused || mPlatform.IsMinimized ? Scene.Services.Device.TargetFrameRate : Math.Max(1, mOptions.UnfocusedFps);
        if (fps == mTargetFps) return;
        mTargetFps = fps;
        mPlatform.SetTargetFps(fps);
    }

    private void UpdateLetterbox()
    {
        mBox = Letterbox.Fit(mPlatform.Width, mPlatform.Height);
        Scene.ScreenSize = mBox.Size;
    }

    protected override string HostName => "Window";

    protected override bool ShouldStop => mPlatform.ShouldClose;

    // Out of focus or minimised, the player is elsewhere: the game hears its pause (it saves, reminders are set).
    protected override bool InBackground => !mPlatform.IsFocused || mPlatform.IsMinimized;

    protected override void BeginRun()
    {
        mShotTaken = false;
        ((StopwatchFrameClock)Clock).Restart();
    }

    protected override void FeedInput()
    {
        UpdateLetterbox();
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
        Span<Key> keys = stackalloc Key[16];
        int n = mPlatform.TakeKeyPresses(keys);
        for (int i = 0; i < n; i++) Scene.Input.FeedKeyPressed(keys[i]);
        // The wheel scrolls what is under the mouse: on the picture (or during a drag) only.
        float wheel = mPlatform.WheelMove;
        if (wheel != 0 && (mTouching || mBox.Contains(mouse))) Scene.Input.FeedScroll(wheel);
        ApplyTargetFps();
    }

    protected override double Draw(bool lastOfRun)
    {
        if (mPlatform.IsMinimized)
        {
            // Nothing to see: no drawing, and the wait between frames is long (the frames come from real time).
            mPlatform.Idle();
            return 0;
        }
        string? shot = lastOfRun ? mOptions.ScreenshotPath : null;
        mShotTaken |= shot is not null;
        return mPlatform.DrawFrame(Scene, mBox, shot);
    }

    protected override void EndRun(int framesDone, int frameLimit)
    {
        // Closed before the frame limit: draw the last state once more for the picture.
        if (mOptions.ScreenshotPath is not null && !mShotTaken) mPlatform.DrawFrame(Scene, mBox, mOptions.ScreenshotPath);
        Log.Info($"Window: {Stats}; input: {Presses} presses, {BackPresses} back");
    }

    public override void Dispose()
    {
        mPlatform.Dispose();
        mOpen = false;
        base.Dispose();
    }
}
