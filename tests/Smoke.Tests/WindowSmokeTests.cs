namespace Quenmarrow.Smoke.Tests;

/// <summary>The real program: the window under Xvfb, the headless run, and the refusal without a display. One at a time (one class).</summary>
[Collection(DesktopWindows.Name)]
public sealed class WindowSmokeTests
{
    [WindowFact]
    public void Window_runs_its_frames_and_writes_a_screenshot_of_the_scene()
    {
        Assert.True(DesktopRunner.XvfbAvailable, "Xvfb is required here: install xvfb (.ci/run does).");
        var dir = DesktopRunner.NewTempDir("window");
        var shot = Path.Combine(dir, "shot.png");
        var data = Path.Combine(dir, "data");

        var run = DesktopRunner.RunGameUnderXvfb(["--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "1"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);
        var pic = Picture.Load(shot);
        // The window opens at 540x960: the picture is the whole window, 9:16.
        Assert.Equal(540, pic.Width);
        Assert.Equal(960, pic.Height);
        AssertShowsTheScene(pic);
        Assert.True(File.Exists(Path.Combine(data, "quenmarrow.log")), "no log file in the data directory");
        DesktopRunner.Cleanup(dir);
    }

    [WindowFact]
    public void The_first_boss_scenario_ends_in_the_window_in_the_state_the_headless_test_sees()
    {
        Assert.True(DesktopRunner.XvfbAvailable, "Xvfb is required here: install xvfb (.ci/run does).");
        var dir = DesktopRunner.NewTempDir("scenario");
        var shot = Path.Combine(dir, "shot.png");
        var data = Path.Combine(dir, "data");

        var run = DesktopRunner.RunGameUnderXvfb(["--scenario", "first-boss", "--frames", "300", "--screenshot", shot, "--data-dir", data, "--seed", "1"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The same summary as ScenarioTests in the game's tests.
        Assert.Contains("Scenario first-boss done: level 5, enemy CoconutController, shields 0, tab Knife, popup none", File.ReadAllText(Path.Combine(data, "quenmarrow.log")));
        AssertShowsTheScene(Picture.Load(shot));
        DesktopRunner.Cleanup(dir);
    }

    /// <summary>A drawn scene, not a blank frame: many colours, real contrast, and the background out to every edge.</summary>
    private static void AssertShowsTheScene(Picture pic)
    {
        int colours = pic.DistinctColours();
        Assert.True(colours > 100, $"only {colours} colours: no background picture and food were drawn");
        double spread = pic.LuminanceSpread();
        Assert.True(spread >= 10, $"luminance spread {spread:0.0}: no contrast in the frame");
        // The background fills the picture to its edges: a band around the border is drawn, not black.
        int border = 0, dark = 0;
        for (int y = 0; y < pic.Height; y++)
        {
            for (int x = 0; x < pic.Width; x++)
            {
                if (x >= 24 && x < pic.Width - 24 && y >= 24 && y < pic.Height - 24) continue;
                border++;
                uint p = pic.At(x, y);
                if ((p >> 24) + (p >> 16 & 0xFF) + (p >> 8 & 0xFF) < 48) dark++;
            }
        }
        Assert.True(dark < border / 20, $"{dark} of {border} border pixels are black: the background is missing");
        // More than noise: the commonest colour covers a real part of the frame, and it is not black.
        var (rgb, share) = pic.Dominant();
        Assert.True(share > 0.01, $"the commonest colour {rgb:X6} covers only {share:P1}");
        Assert.True(pic.Share(0x000000) < 0.5, "the frame is mostly black");
    }

    [WindowFact]
    public void Mouse_press_and_escape_reach_the_game_as_touch_and_back_key()
    {
        Assert.True(DesktopRunner.FindOnPath("xdotool") is not null, "xdotool is required here: install it (.ci/run does).");
        var dir = DesktopRunner.NewTempDir("input");
        var data = Path.Combine(dir, "data");
        // Press in the middle of the picture, hold it over several frames, release; then Escape.
        string script = $"""
            $GAME --frames 900 --data-dir '{data}' --seed 1 &
            pid=$!
            win=$(xdotool search --sync --name '^Quenmarrow$' | head -n 1)
            for i in $(seq 1 600); do grep -q 'first frame shown' '{data}/quenmarrow.log' 2>/dev/null && break; sleep 0.1; done
            sleep 0.5
            xdotool mousemove --window "$win" 270 480 mousedown 1
            sleep 0.6
            xdotool mouseup 1
            sleep 0.3
            xdotool windowfocus --sync "$win" keydown Escape
            sleep 0.5
            xdotool keyup Escape
            wait $pid
            """;

        var run = DesktopRunner.RunScriptUnderXvfb(script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "quenmarrow.log"));
        Assert.True(log.Contains("input: 1 presses, 1 back", StringComparison.Ordinal), log + "\n" + run);
        DesktopRunner.Cleanup(dir);
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_plain_message()
    {
        var dir = DesktopRunner.NewTempDir("nodisplay");

        var run = DesktopRunner.RunGame(["--frames", "10", "--data-dir", dir], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.NotEqual(0, run.ExitCode);
        Assert.False(run.TimedOut);
        Assert.Contains("needs a display", run.StdErr);
        Assert.Contains("--headless", run.StdErr);
        DesktopRunner.Cleanup(dir);
    }

    [Fact]
    public void Headless_run_of_600_frames_exits_cleanly()
    {
        var dir = DesktopRunner.NewTempDir("headless");

        var run = DesktopRunner.RunGame(["--headless", "--frames", "600", "--data-dir", dir, "--device-id", "X"], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Headless run finished after 600 frames", File.ReadAllText(Path.Combine(dir, "quenmarrow.log")));

        // The next run keeps this run's log beside its own.
        var again = DesktopRunner.RunGame(["--headless", "--frames", "1", "--data-dir", dir, "--device-id", "X"], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Contains("after 600 frames", File.ReadAllText(Path.Combine(dir, "quenmarrow.previous.log")));
        Assert.Contains("after 1 frames", File.ReadAllText(Path.Combine(dir, "quenmarrow.log")));
        DesktopRunner.Cleanup(dir);
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(1)] // SIGHUP: the terminal it was started from closed
    public void A_terminate_signal_quits_through_the_normal_path(int signal)
    {
        var dir = DesktopRunner.NewTempDir("signal");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { DesktopRunner.ProgramDll, "--headless", "--data-dir", dir, "--device-id", "X" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var log = Path.Combine(dir, "quenmarrow.log");
        // Without --frames the headless game plays at the real pace until it is told to stop.
        for (int i = 0; i < 600 && !(File.Exists(log) && File.ReadAllText(log).Contains("starting", StringComparison.Ordinal)); i++) Thread.Sleep(50);
        Thread.Sleep(1500);

        PrivateDisplay.Signal(p.Id, signal);

        Assert.True(p.WaitForExit(60_000), "the game did not stop on signal " + signal);
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Headless run finished", File.ReadAllText(log));
        DesktopRunner.Cleanup(dir);
    }

    [Fact]
    public void Scenario_list_prints_the_scenarios_and_an_unknown_name_exits_2()
    {
        var list = DesktopRunner.RunGame(["--scenario", "list"], unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromMinutes(1));
        Assert.Equal(0, list.ExitCode);
        foreach (var name in new[] { "first-boss", "shielded", "tab-knife", "tab-upgrade", "tab-booster", "tab-shop", "popup-exit-game", "popup-language" })
            Assert.Contains(name, list.StdOut);

        var unknown = DesktopRunner.RunGame(["--scenario", "no-such-screen"], unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromMinutes(1));
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("first-boss", unknown.StdErr);
    }

    [Fact]
    public void Version_prints_the_number_in_the_version_file()
    {
        string number = File.ReadAllText(Path.Combine(RepositoryRoot(), "VERSION")).Trim();

        var run = DesktopRunner.RunGame(["--version"], unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromMinutes(1));

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("Quenmarrow " + number, run.StdOut, StringComparison.Ordinal);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VERSION")) && File.Exists(Path.Combine(dir.FullName, "Quenmarrow.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository's root is not above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--headless", "--seed")]
    public void Unknown_or_malformed_flags_print_the_usage_and_exit_2(params string[] args)
    {
        var run = DesktopRunner.RunGame(args, unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromMinutes(1));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: Quenmarrow", run.StdErr);
    }
}
