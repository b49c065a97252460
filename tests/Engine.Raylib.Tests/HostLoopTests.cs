/*
 * Runs the real RaylibHost loop against a fake window, so no display is needed and each frame is
 * decided in advance. A script of Tick records says what the window reports, and ScriptedWindow
 * moves to the next one when the host draws or idles. A Probe component in the scene counts what
 * the game sees: updates, pauses, resumes, quits and pointer input. Make joins host, probe and
 * window, and each test then calls Run and compares both records.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Raylib;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Raylib.Tests;

/// <summary>The window host's loop over a scripted window: minimised and unfocused windows, quitting, screenshots, the mouse as the finger.</summary>
public sealed class HostLoopTests : IDisposable
{
    /// <summary>
    /// Folders handed out by Make. xUnit builds a new instance for each test and disposes it
    /// afterwards, so the list holds one test's folders.
    /// </summary>
    private readonly List<string> mDirs = new();

    public void Dispose()
    {
        foreach (var d in mDirs) TestFolders.Delete(d);
    }

    /// <summary>What the window reports during one frame (or one idle wait while minimised).</summary>
    private sealed record Tick(bool Minimized = false, bool Close = false, bool Unfocused = false, float MouseX = 0, float MouseY = 0, bool Down = false, bool Back = false, float Wheel = 0);

    /// <summary>
    /// The script advances only in DrawFrame and Idle, so all properties read during one frame
    /// answer from the same tick. A host that did neither in a frame would see that tick again.
    /// </summary>
    private sealed class ScriptedWindow(int width, int height, params Tick[] ticks) : IWindowPlatform
    {
        private int mTick;
        public int Draws { get; private set; }
        public int Idles { get; private set; }
        public List<string?> Shots { get; } = new();
        public List<int> UpdatesSeenWhileIdle { get; } = new();
        public Probe? Probe { get; set; }

        /// <summary>
        /// Past its end the script repeats the last tick: with nine ticks, the tenth frame reads
        /// Min(9, 8) = 8. An empty script is an open, focused window with no input, for as long as
        /// the loop runs.
        /// </summary>
        private Tick Now => ticks.Length == 0 ? new Tick() : ticks[Math.Min(mTick, ticks.Length - 1)];

        public bool Open(RaylibHostOptions options) => true;
        public bool ShouldClose => Now.Close;
        public bool IsMinimized => Now.Minimized;
        public bool IsFocused => !Now.Unfocused;
        public List<int> FpsAsked { get; } = new();
        public int Width => width;
        public int Height => height;
        public Vector2 MousePosition => new(Now.MouseX, Now.MouseY);
        public bool LeftButtonDown => Now.Down;
        public float WheelMove => Now.Wheel;
        /// <summary>
        /// The press is not cleared by taking it; it lasts until the script moves on.
        /// </summary>
        public bool TakeBackPress() => Now.Back;
        public void SetTargetFps(int fps) => FpsAsked.Add(fps);
        public double FontLoadMilliseconds => 0;

        public void Idle()
        {
            Idles++;
            // Notes how many updates had run when the host idled, which shows the order of the two
            // within a frame. Without a probe it notes -1.
            UpdatesSeenWhileIdle.Add(Probe?.Updates ?? -1);
            mTick++;
        }

        public double DrawFrame(Scene scene, Letterbox box, string? screenshotPath)
        {
            Draws++;
            // Null marks a frame drawn without a screenshot, so the list shows which frame was
            // shot as well as how often.
            Shots.Add(screenshotPath);
            mTick++;
            return 0;
        }

        public void Dispose() { }
    }

    public sealed class Probe : Component
    {
        public int Updates;
        public int Paused;
        public int Resumed;
        public int Quits;
        /// <summary>
        /// Updates is at least 1 when compared, so -1 means the probe does not ask to quit.
        /// </summary>
        public int QuitAtUpdate = -1;
        /// <summary>
        /// One entry is added per update, so index 2 is what the game saw in the third frame.
        /// </summary>
        public readonly List<(Vector2 Position, bool Held, bool Down, bool Back)> Frames = new();
        public readonly List<float> Scrolls = new();

        protected override void Update()
        {
            Updates++;
            var i = Scene.Input;
            Frames.Add((i.PointerPosition, i.PointerHeld, i.PointerDown, i.BackKeyDown));
            Scrolls.Add(i.ScrollDelta);
            if (Updates == QuitAtUpdate) Scene.QuitRequested = true;
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) Paused++;
            else Resumed++;
        }

        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>
    /// The probe is added before the host opens, so it sees the game from its first update. The
    /// window gets a reference to the probe for its idle notes.
    /// </summary>
    private (RaylibHost Host, Probe Probe, ScriptedWindow Window) Make(ScriptedWindow window, string? shot = null)
    {
        var dir = TestFolders.New("loop");
        mDirs.Add(dir);
        var services = EngineServices.CreateHeadless(dir);
        var host = new RaylibHost(services, new RaylibHostOptions { ScreenshotPath = shot }, window);
        var probe = new GameObject(host.Scene, "probe").AddComponent<Probe>();
        window.Probe = probe;
        Assert.True(host.Open());
        return (host, probe, window);
    }

    [Fact]
    public void A_minimised_window_draws_nothing_while_the_game_keeps_its_pace()
    {
        var ticks = new List<Tick> { new(), new(), new() };
        for (int i = 0; i < 5; i++) ticks.Add(new Tick(Minimized: true));
        ticks.Add(new Tick());
        var (host, probe, window) = Make(new ScriptedWindow(540, 960, ticks.ToArray()));

        host.Run(10);

        // Every frame runs the game; the five minimised ones wait instead of drawing. Minimising is the app's
        // pause and restoring its resume, each heard once.
        Assert.Equal(10, probe.Updates);
        // Three ticks are drawn, five idle, and the ninth serves the last two frames, so 3 + 2 = 5
        // draws.
        Assert.Equal(5, window.Idles);
        Assert.Equal(5, window.Draws);
        // The first minimised frame is the fourth, and its wait already sees 4 updates: the game
        // is updated before the host idles.
        Assert.Equal([4, 5, 6, 7, 8], window.UpdatesSeenWhileIdle);
        Assert.Equal(1, probe.Paused);
        Assert.Equal(1, probe.Resumed);
        Assert.Equal(1, probe.Quits);
    }

    /// <summary>
    /// Lost focus and minimising count as one paused state, so moving from one to the other is not
    /// heard again. In the last case the game pauses at the minimise, stays paused while unfocused,
    /// resumes on focus and pauses once more, which gives 2 and 1. The run ends there, and quitting
    /// adds no resume.
    /// </summary>
    [Theory]
    [InlineData("focused", 0, 0)]
    [InlineData("unfocused,focused", 1, 1)]
    [InlineData("unfocused,minimised,focused", 1, 1)]
    [InlineData("minimised,unfocused,focused,unfocused", 2, 1)]
    public void Focus_loss_and_minimise_pause_the_game_and_coming_back_resumes_it(string states, int pauses, int resumes)
    {
        // Two focused frames, then each state for three frames.
        var ticks = new List<Tick> { new(), new() };
        // A minimised tick is also unfocused, because anything but "focused" sets that flag.
        foreach (var state in states.Split(','))
            for (int i = 0; i < 3; i++) ticks.Add(new Tick(Minimized: state == "minimised", Unfocused: state != "focused"));
        var (host, probe, _) = Make(new ScriptedWindow(540, 960, ticks.ToArray()));

        host.Run(ticks.Count);

        Assert.Equal(pauses, probe.Paused);
        Assert.Equal(resumes, probe.Resumed);
        Assert.Equal(ticks.Count, probe.Updates);
        Assert.Equal(1, probe.Quits);
    }

    [Fact]
    public void Out_of_focus_the_window_is_drawn_ten_times_a_second_and_at_full_rate_again_when_focused()
    {
        var ticks = new List<Tick> { new(), new() };
        for (int i = 0; i < 4; i++) ticks.Add(new Tick(Unfocused: true));
        ticks.Add(new Tick());
        var (host, probe, window) = Make(new ScriptedWindow(540, 960, ticks.ToArray()));
        int target = host.Scene.Services.Device.TargetFrameRate;

        host.Run(8);

        // The rate is asked for only when it changes: four unfocused frames give a single 10.
        // Asking again on each frame would make this list longer.
        Assert.Equal([target, 10, target], window.FpsAsked);
        Assert.Equal(8, window.Draws);
        Assert.Equal(8, probe.Updates);
    }

    [Fact]
    public void Frame_limit_runs_exactly_that_many_frames_and_shoots_the_last_one()
    {
        // The empty script never closes the window, so only the limit of 6 can end the run.
        var (host, probe, window) = Make(new ScriptedWindow(540, 960), shot: "last.png");

        host.Run(6);

        Assert.Equal(6, window.Draws);
        Assert.Equal([null, null, null, null, null, "last.png"], window.Shots);
        Assert.Equal(6, probe.Updates);
        Assert.Equal(1, probe.Quits);
        Assert.True(host.Scene.IsQuitting);
    }

    /// <summary>
    /// The close is reported on the fifth tick, after four full frames, and no fifth update runs.
    /// With a frame limit the host knows which frame is the last and shoots it directly; here the
    /// fourth was already drawn without a path, so one extra draw is needed.
    /// </summary>
    [Fact]
    public void Closing_the_window_quits_through_the_game_and_still_writes_the_screenshot()
    {
        var (host, probe, window) = Make(new ScriptedWindow(540, 960, new(), new(), new(), new(), new(Close: true)), shot: "closed.png");

        host.Run();

        Assert.Equal(4, probe.Updates);
        Assert.Equal(1, probe.Quits);
        // Four frames, then the picture of the last state once more for the screenshot.
        Assert.Equal([null, null, null, null, "closed.png"], window.Shots);
    }

    /// <summary>
    /// The window never closes and Run has no limit, so the probe's request in its third update is
    /// the only way out. A host that ignored it would loop forever here.
    /// </summary>
    [Fact]
    public void A_quit_asked_by_the_game_ends_the_loop_through_the_quit_path()
    {
        var (host, probe, _) = Make(new ScriptedWindow(540, 960));
        probe.QuitAtUpdate = 3;

        host.Run();

        Assert.Equal(3, probe.Updates);
        Assert.Equal(1, probe.Quits);
    }

    /// <summary>
    /// The picture is drawn at scale 1 in the middle, (1280 - 540) / 2 = 370 from the left, so a
    /// mouse at x = 640 becomes 270. Dragged to 2000, -50 it is held at 539, 0, the last column and
    /// the first row. A press counts only if it starts on the picture.
    /// </summary>
    [Fact]
    public void The_mouse_is_the_finger_on_the_picture_and_Escape_the_back_key()
    {
        // 1280x960 window: the 540x960 picture starts at x = 370.
        var (host, probe, _) = Make(new ScriptedWindow(1280, 960,
            new(MouseX: 100, MouseY: 500, Down: true, Wheel: 1), // pressed (and scrolled) on the bar: nothing
            new(MouseX: 600, MouseY: 500, Wheel: -2),            // the wheel over the picture scrolls
            new(MouseX: 640, MouseY: 480, Down: true, Back: true), // pressed on the picture
            new(MouseX: 2000, MouseY: -50, Down: true),       // dragged off it: stays on the edge
            new(MouseX: 2000, MouseY: -50),
            new()));

        host.Run(5);

        // The game sees the size of the picture, not the 1280 by 960 of the window.
        Assert.Equal(new Vector2(540, 960), host.Scene.ScreenSize);
        var f = probe.Frames;
        Assert.False(f[0].Held);
        Assert.False(f[0].Down);
        Assert.False(f[1].Held);
        Assert.Equal((new Vector2(270, 480), true, true, true), f[2]);
        // The button is still held, but Down and Back are true only in the frame where the press
        // began.
        Assert.Equal((new Vector2(539, 0), true, false, false), f[3]);
        Assert.False(f[4].Held);
        Assert.Equal(1, host.Presses);
        Assert.Equal(1, host.BackPresses);
        // The wheel turn of 1 over the bar is dropped, while the -2 over the picture arrives
        // unchanged.
        Assert.Equal([0f, -2f, 0f, 0f, 0f], probe.Scrolls);
    }
}
