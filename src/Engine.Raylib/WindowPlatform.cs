using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Engine.Raylib;

/// <summary>The window calls the host loop makes; raylib in the game, a script in tests.</summary>
internal interface IWindowPlatform : IDisposable
{
    /// <summary>
    /// Starts opening the window and loading what drawing needs while the caller goes on with other work;
    /// <see cref="Open"/> then waits for it. A platform that cannot open in the background opens in <see cref="Open"/>.
    /// </summary>
    void BeginOpen(RaylibHostOptions options)
    {
    }

    /// <summary>Opens the window and loads what drawing needs (or waits for <see cref="BeginOpen"/>); false when no window can be had.</summary>
    bool Open(RaylibHostOptions options);

    /// <summary>Starts reading the picture files the first frame will draw, before <see cref="Open"/>.</summary>
    void Prefetch(IReadOnlyCollection<string> paths)
    {
    }

    bool ShouldClose { get; }
    bool IsMinimized { get; }

    /// <summary>The window has the keyboard focus (a window that cannot tell says yes).</summary>
    bool IsFocused => true;
    int Width { get; }
    int Height { get; }
    Vector2 MousePosition { get; }
    bool LeftButtonDown { get; }

    /// <summary>Wheel steps since the last frame; positive rolls away from the player.</summary>
    float WheelMove { get; }

    /// <summary>True once for every Escape press since the last call (a press released within one frame counts too).</summary>
    bool TakeBackPress();

    /// <summary>Text typed since the last call: characters, '\b' for backspace, '\n' for enter.</summary>
    string TakeTypedText() => "";

    /// <summary>The game keys (<see cref="Key"/> codes) pressed since the last call, up to the span's length; how many.</summary>
    int TakeKeyPresses(Span<Key> into) => 0;

    void SetTargetFps(int fps);

    /// <summary>Waits a tenth of a second and gathers window events, for the loop while minimised (no frame is drawn).</summary>
    void Idle();

    /// <summary>
    /// Draws one frame of the scene into the picture area, writes it to <paramref name="screenshotPath"/> when given,
    /// shows it and waits for the next frame's turn. Returns the milliseconds spent drawing and showing (the
    /// buffer swap included), without the wait.
    /// </summary>
    double DrawFrame(Scene scene, Letterbox box, string? screenshotPath);

    double FontLoadMilliseconds { get; }
}

/// <summary>The raylib window: GLFW through raylib, Mesa or the GPU underneath.</summary>
internal sealed class RaylibPlatform : IWindowPlatform
{
    private RaylibGraphics? mGraphics;
    private RaylibHostOptions? mOptions;
    private bool mOpen;

    public double FontLoadMilliseconds => mGraphics?.FontLoadMilliseconds ?? 0;

    // The window opening on a thread of its own, and the context it leaves for the drawing thread to take.
    private Task<bool>? mOpening;
    private GlContext.Handle mContext;
    private bool mMoved;

    /// <summary>
    /// PERF: the window opens, the font and the atlases go up on a thread of its own while the game builds its
    /// scene on the calling thread (raylib's window and the game's building both take a good part of the start);
    /// <see cref="Open"/> then takes the GL context over to the calling thread, which draws from then on.
    /// </summary>
    public void BeginOpen(RaylibHostOptions options)
    {
        if (mOpen || mOpening is not null || !RaylibHost.HasDisplay() || !GlContext.CanMove()) return;
        var opened = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A deep stack: the software renderer compiles its shaders on the thread that draws.
        var opener = new Thread(() =>
        {
            try
            {
                bool open = OpenHere(options, uploadPictures: true);
                if (open && !GlContext.Release(out mContext))
                {
                    // The context cannot leave this thread: close the window here and open it again on the drawing thread.
                    Log.Warning("The window's GL context cannot move to the drawing thread; opening it again there.");
                    mGraphics?.Dispose();
                    mGraphics = null;
                    CloseHere();
                    open = false;
                    mRetry = true;
                }
                opened.SetResult(open);
            }
            catch (Exception e)
            {
                // Whatever opened here closes here, where its context is.
                if (mOpen)
                {
                    mGraphics?.Dispose();
                    mGraphics = null;
                    CloseHere();
                }
                opened.SetException(e);
            }
        }, 16 << 20)
        {
            Name = "Window opener",
            IsBackground = true,
        };
        mOptions = options;
        mOpening = opened.Task;
        opener.Start();
    }

    private bool mRetry;

    // Pictures the first frame draws, read on worker threads while the window is still opening.
    private Dictionary<string, Task<Image>>? mEarly;

    /// <summary>PERF: the first frame's pictures are read meanwhile (the level's background alone takes some 30 ms).</summary>
    public void Prefetch(IReadOnlyCollection<string> paths)
    {
        if (paths.Count == 0) return;
        mEarly ??= new Dictionary<string, Task<Image>>(StringComparer.Ordinal);
        foreach (var p in paths)
        {
            string full = Path.GetFullPath(p);
            if (!mEarly.ContainsKey(full)) mEarly[full] = Task.Run(() => RL.LoadImage(full));
        }
    }

    /// <summary>Hands the pictures read early to the drawing (or frees them when there is none).</summary>
    private void HandOverEarly()
    {
        if (mEarly is not { } early) return;
        mEarly = null;
        if (mGraphics is { } g) g.AddPrepared(early);
        else Forget(null, early);
    }

    public bool Open(RaylibHostOptions options)
    {
        if (mOpening is { } opening)
        {
            mOpening = null;
            bool open = opening.GetAwaiter().GetResult();
            if (open)
            {
                if (!GlContext.Take(mContext))
                {
                    Log.Error("The window opened, but its GL context could not be taken over for drawing.");
                    return false;
                }
                mMoved = true;
                HandOverEarly();
                return true;
            }
            if (!mRetry)
            {
                HandOverEarly();
                return false;
            }
        }
        bool opened = mOpen || OpenHere(options, uploadPictures: false);
        HandOverEarly();
        return opened;
    }

    private bool OpenHere(RaylibHostOptions options, bool uploadPictures)
    {
        if (mOpen) return true;
        mOptions = options;
        // Raylib takes the process down when there is no display: never call it then.
        if (!RaylibHost.HasDisplay())
        {
            Log.Error("No display: the window cannot open.");
            return false;
        }
        NativeHeap.Install();
        SoftwareRaster.Install();
        // PERF: while the window opens, worker threads gather the characters the font needs, read its kept atlas
        // and read the atlases every screen draws from (they sit in the data folder beside the font's).
        var sw = Stopwatch.StartNew();
        var fontWork = Task.Run(() =>
        {
            int[] wanted = DropMissingGlyphs(options.FontPath, FontCharset.Collect(options.LocalizationDirectory));
            double ms = sw.Elapsed.TotalMilliseconds;
            return (Codepoints: wanted, CollectMs: ms, Kept: GameFont.ReadKept(options.FontPath, wanted, cacheDir: options.CacheDirectory));
        });
        Dictionary<string, Task<Image>>? pictures = null;
        if (Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(options.FontPath))) is { } dataRoot)
        {
            string atlases = Path.Combine(dataRoot, "Sprites", "Atlases");
            if (Directory.Exists(atlases)) pictures = RaylibGraphics.StartReading(Directory.GetFiles(atlases, "*.png"));
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: raylib would otherwise stop inside its event poll while minimised, and the game (its pace,
        // a quit signal) with it.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            Forget(fontWork, pictures);
            return false;
        }
        mOpen = true;
        RL.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        RestoreWindow(options.WindowStateFile);
        // Escape is the phone's back key here, never an instant exit.
        RL.SetExitKey(KeyboardKey.Null);
        SetIcon(options.IconPath);

        var (codepoints, collectMs, kept) = fontWork.GetAwaiter().GetResult();
        mGraphics = new RaylibGraphics(options.FontPath, codepoints, options.CacheDirectory, kept, pictures);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Font: {mGraphics.FontGlyphCount} glyphs of {codepoints.Length} codepoints loaded in {mGraphics.FontLoadMilliseconds:0} ms{(mGraphics.FontFromCache ? " from the kept atlas" : "")} (+{collectMs:0} ms reading the string tables and the font's character map)"));
        if (uploadPictures) mGraphics.UploadPrepared();
        return true;
    }

    /// <summary>Frees what the workers read for a window that did not open.</summary>
    private static unsafe void Forget(Task<(int[] Codepoints, double CollectMs, GameFont.Kept? Kept)>? font, Dictionary<string, Task<Image>>? pictures)
    {
        if (font?.GetAwaiter().GetResult().Kept is { } kept) System.Runtime.InteropServices.NativeMemory.Free(kept.Chain.Data);
        foreach (var p in pictures?.Values ?? Enumerable.Empty<Task<Image>>())
            if (p.GetAwaiter().GetResult() is var img && img.Data != null) RaylibGraphics.FreePicture(img);
    }

    /// <summary>
    /// Leaves out the characters the font has no glyph for (they would all be the same empty box in the atlas;
    /// the text shows '?' for them instead) and names them in the log.
    /// </summary>
    private static int[] DropMissingGlyphs(string fontPath, int[] codepoints)
    {
        var mapped = TrueTypeCmap.ReadCodepoints(fontPath);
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

    private static void SetIcon(string? path)
    {
        if (path is null || !File.Exists(path)) return;
        var img = RL.LoadImage(path);
        if (img.Width > 0)
        {
            RL.SetWindowIcon(img);
            RL.UnloadImage(img);
        }
    }

    public bool ShouldClose => RL.WindowShouldClose();
    public bool IsMinimized => RL.IsWindowMinimized();
    public bool IsFocused => RL.IsWindowFocused();

    // The last size and place the window had while it was neither minimised nor full screen.
    private WindowState? mWindowed;

    private void RestoreWindow(string? file)
    {
        var kept = WindowState.Load(file);
        if (kept is not null)
        {
            int monitor = RL.GetCurrentMonitor();
            var fit = kept.FitTo(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.SetWindowSize(fit.Width, fit.Height);
            RL.SetWindowPosition(fit.X, fit.Y);
            Log.Info($"Window: opened as it was left, {fit}.");
            if (fit.FullScreen) RL.ToggleBorderlessWindowed();
            mWindowed = fit with { FullScreen = false };
        }
        TrackWindow();
    }

    private void TrackWindow()
    {
        if (RL.IsWindowMinimized() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen()) return;
        var p = RL.GetWindowPosition();
        mWindowed = new WindowState { X = (int)p.X, Y = (int)p.Y, Width = RL.GetScreenWidth(), Height = RL.GetScreenHeight() };
    }

    private void KeepWindow()
    {
        TrackWindow();
        if (mWindowed is null) return;
        (mWindowed with { FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen() }).Save(mOptions?.WindowStateFile);
    }
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public Vector2 MousePosition => RL.GetMousePosition();
    public bool LeftButtonDown => RL.IsMouseButtonDown(MouseButton.Left);
    public float WheelMove => RL.GetMouseWheelMove();

    private readonly System.Text.StringBuilder mTyped = new();

    public string TakeTypedText()
    {
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && !char.IsSurrogate((char)Math.Min(c, 0xFFFF))) mTyped.Append(char.ConvertFromUtf32(c));
        string text = mTyped.ToString();
        mTyped.Clear();
        return text;
    }

    public bool TakeBackPress()
    {
        // The key queue keeps a press that was released within the same frame.
        bool back = false;
        mKeyCount = 0;
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (GameKey(key) is var k && k != Key.None && mKeyCount < mKeys.Length) mKeys[mKeyCount++] = k;
            if (key == (int)KeyboardKey.Escape) back = true;
            else if (key == (int)KeyboardKey.Backspace) mTyped.Append('\b');
            else if (key == (int)KeyboardKey.Enter || key == (int)KeyboardKey.KpEnter) mTyped.Append('\n');
            // F11 toggles a borderless full-screen window; the picture letterboxes into it.
            else if (key == (int)KeyboardKey.F11) RL.ToggleBorderlessWindowed();
        }
        return back;
    }

    private readonly Key[] mKeys = new Key[16];
    private int mKeyCount;

    /// <summary>The keys gathered by the last <see cref="TakeBackPress"/>.</summary>
    public int TakeKeyPresses(Span<Key> into)
    {
        int n = Math.Min(mKeyCount, into.Length);
        mKeys.AsSpan(0, n).CopyTo(into);
        mKeyCount = 0;
        return n;
    }

    /// <summary>Space and the digits of the main row and of the keypad.</summary>
    private static Key GameKey(int key)
    {
        if (key == (int)KeyboardKey.Space) return Key.Space;
        if (key == (int)KeyboardKey.Enter || key == (int)KeyboardKey.KpEnter) return Key.Enter;
        if (key is (int)KeyboardKey.Q or (int)KeyboardKey.W or (int)KeyboardKey.E or (int)KeyboardKey.R) return (Key)key;
        if (key >= (int)KeyboardKey.Zero && key <= (int)KeyboardKey.Nine) return (Key)key;
        if (key >= (int)KeyboardKey.Kp0 && key <= (int)KeyboardKey.Kp9) return (Key)((int)Key.Digit0 + key - (int)KeyboardKey.Kp0);
        return Key.None;
    }

    // PERF: the frame wait is ours, not raylib's: raylib waits inside EndDrawing, after the buffer swap, so the
    // swap (where a software renderer does its work) could not be timed apart from the wait.
    private long mFramePeriodTicks;
    private long mNextFrameAt;

    public void SetTargetFps(int fps)
    {
        RL.SetTargetFPS(0);
        mFramePeriodTicks = fps > 0 ? Stopwatch.Frequency / fps : 0;
    }

    /// <summary>Sleeps until this frame's turn is over; a late frame starts the count again from now.</summary>
    private void WaitForNextFrame()
    {
        if (mFramePeriodTicks <= 0) return;
        long now = Stopwatch.GetTimestamp();
        mNextFrameAt += mFramePeriodTicks;
        if (mNextFrameAt < now - mFramePeriodTicks || mNextFrameAt > now + mFramePeriodTicks) mNextFrameAt = now;
        long ahead = mNextFrameAt - now;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead / (double)Stopwatch.Frequency));
    }

    public void Idle()
    {
        RL.WaitTime(0.1);
        RL.PollInputEvents();
    }

    public double DrawFrame(Scene scene, Letterbox box, string? screenshotPath)
    {
        long start = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        var g = mGraphics!;
        var bg = scene.Camera.Background;
        var under = new RColor(bg.R, bg.G, bg.B, (byte)255);
        if (box.X > 0 || box.Y > 0)
        {
            RL.ClearBackground(RColor.Black);
            // Beside the 9:16 picture (a wide or full-screen window) the level's background goes on, blurred and dimmed.
            g.DrawBackdrop(scene.Camera.Backdrop, RL.GetScreenWidth(), RL.GetScreenHeight());
            RL.DrawRectangle(box.X, box.Y, box.Width, box.Height, under);
        }
        else
        {
            // PERF: the picture fills the window: the camera's colour is the clear, not a rectangle filled over it.
            RL.ClearBackground(under);
        }
        g.BeginFrame(box.X, box.Y, box.Width, box.Height);
        try
        {
            scene.Render(g);
        }
        finally
        {
            g.EndFrame();
        }
        if (screenshotPath is not null) TakeScreenshot(screenshotPath, box);
        // The last batch, the buffer swap and the window's events; the wait for the next frame comes after.
        RL.EndDrawing();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        TrackWindow();
        WaitForNextFrame();
        return ms;
    }

    /// <summary>Writes the picture area of the frame just drawn (before it is shown) as PNG.</summary>
    private static void TakeScreenshot(string path, Letterbox box)
    {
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
            RL.ImageCrop(ref img, new Rectangle(box.X * sx, box.Y * sy, box.Width * sx, box.Height * sy));
            bool ok = RL.ExportImage(img, full);
            RL.UnloadImage(img);
            if (ok) Log.Info($"Screenshot written to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (mOpening is { } opening)
        {
            // Opened in the background and never taken: taken now, so that it closes on this thread.
            mOpening = null;
            bool open;
            try
            {
                open = opening.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Error($"The window failed while opening: {e.Message}");
                open = false;
            }
            if (open && GlContext.Take(mContext)) mMoved = true;
        }
        if (mGraphics is { } g)
        {
            var (calls, flushes) = g.BatchStats;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Drawing: {calls:0.0} texture changes and {flushes:0.0} batch flushes a frame on average; {g.TexturesLoaded} pictures loaded in {g.TextureLoadMilliseconds:0} ms; interface layers: {g.LayersFilled / (double)Math.Max(1, g.FrameCount):0.00} filled and {g.LayersHeld:0.0} held a frame."));
        }
        HandOverEarly();
        mGraphics?.Dispose();
        mGraphics = null;
        if (mOpen)
        {
            KeepWindow();
            // GLFW destroys a context that is current on no thread.
            if (mMoved) GlContext.Drop(mContext);
            CloseHere();
        }
    }

    private void CloseHere()
    {
        RL.CloseWindow();
        mOpen = false;
        mMoved = false;
    }
}
