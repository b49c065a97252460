namespace Quenmarrow.Smoke.Tests;

/// <summary>The real program in its window under Xvfb, and its refusal without a display.</summary>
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
    [Theory]
    // No display named at all, and one named whose X server does not answer (raylib died in native code there).
    [InlineData(null, "none was found")]
    [InlineData(":9999", "does not answer")]
    public void Without_a_display_the_window_is_refused_with_a_plain_message(string? display, string reason)
    {
        var dir = DesktopRunner.NewTempDir("nodisplay");

        var run = DesktopRunner.Run("dotnet", [DesktopRunner.ProgramDll, "--frames", "10", "--data-dir", dir],
            unset: display is null ? ["DISPLAY", "WAYLAND_DISPLAY"] : ["WAYLAND_DISPLAY"],
            set: display is null ? null : new Dictionary<string, string> { ["DISPLAY"] = display });

        Assert.Equal(1, run.ExitCode);
        Assert.False(run.TimedOut);
        Assert.Contains("needs a display", run.StdErr);
        Assert.Contains(reason, run.StdErr);
        Assert.Contains("--headless", run.StdErr);
        DesktopRunner.Cleanup(dir);
    }
}
