namespace Quenmarrow.Smoke.Tests;

/// <summary>
/// The real window in five languages: the menu and then the language popup over it are drawn, every character
/// drawn has a glyph of its own (none falls back to the box), and the picture is a finished frame.
/// </summary>
[Collection(DesktopWindows.Name)]
public sealed class LanguageSmokeTests
{
    [WindowTheory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    [InlineData("zh-CN")]
    [InlineData("ja-JP")]
    [InlineData("ko-KR")]
    public void The_menu_and_a_popup_draw_every_character_of_the_language_with_its_own_glyph(string culture)
    {
        Assert.True(DesktopRunner.XvfbAvailable, "Xvfb is required here: install xvfb and xauth (.ci/run does).");
        var dir = DesktopRunner.NewTempDir("lang-" + culture);
        var shot = Path.Combine(dir, "shot.png");
        var data = Path.Combine(dir, "data");

        using var x = PrivateDisplay.Start();
        var run = DesktopRunner.Run("dotnet",
            [DesktopRunner.ProgramDll, "--frames", "150", "--screenshot", shot, "--data-dir", data, "--seed", "1", "--culture", culture, "--scenario", "popup-language"],
            ["WAYLAND_DISPLAY"], new Dictionary<string, string> { ["DISPLAY"] = x.Display });

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "quenmarrow.log"));
        Assert.DoesNotContain("Text drawn without a glyph", log);
        Assert.DoesNotContain("Font lacks", log);
        Assert.Contains("Screenshot written", log);

        var picture = Picture.Load(shot);
        Assert.True(picture.DistinctColours() > 500, $"only {picture.DistinctColours()} colours: a blank or unfinished frame");
        Assert.True(picture.LuminanceSpread() > 20, $"luminance spread {picture.LuminanceSpread():0.0}: a flat frame");
        DesktopRunner.Cleanup(dir);
    }
}

/// <summary>A theory that needs a virtual display; skipped only on a developer machine without Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopRunner.XvfbAvailable && !DesktopRunner.InCi)
            Skip = "Xvfb (xvfb-run) is not installed; install xvfb, xauth and xdotool (or run .ci/run) to open the real window.";
    }
}
