namespace Quenmarrow.Smoke.Tests;

/// <summary>
/// The real window in five languages: the menu and then the language popup over it are drawn, every character
/// drawn has a glyph of its own (none falls back to the box), and the picture is a finished frame.
/// </summary>
public sealed class LanguageSmokeTests
{
    private static readonly string[] Cultures = ["en-US", "ru-RU", "zh-CN", "ja-JP", "ko-KR"];

    [WindowFact]
    public void The_menu_and_a_popup_draw_every_character_of_every_language_with_its_own_glyph()
    {
        Assert.True(DesktopRunner.XvfbAvailable, "Xvfb is required here: install xvfb and xauth (.ci/run does).");
        // Each language on a display and in a folder of its own, all at once.
        var problems = Cultures.AsParallel().WithDegreeOfParallelism(Cultures.Length).Select(Check).Where(p => p is not null).ToList();
        Assert.True(problems.Count == 0, string.Join("\n\n", problems));
    }

    /// <summary>What is wrong with one language's run, or null.</summary>
    private static string? Check(string culture)
    {
        var dir = DesktopRunner.NewTempDir("lang-" + culture);
        var shot = Path.Combine(dir, "shot.png");
        var data = Path.Combine(dir, "data");

        var run = DesktopRunner.RunGameUnderXvfb(["--frames", "150", "--screenshot", shot, "--data-dir", data, "--seed", "1", "--culture", culture, "--scenario", "popup-language"]);

        if (run.ExitCode != 0) return $"{culture}: {run}";
        var log = File.ReadAllText(Path.Combine(data, "quenmarrow.log"));
        foreach (var bad in new[] { "Text drawn without a glyph", "Font lacks" })
            if (log.Contains(bad, StringComparison.Ordinal)) return $"{culture}: the log says \"{bad}\"\n{log}";
        if (!log.Contains("Screenshot written", StringComparison.Ordinal)) return $"{culture}: no screenshot written\n{log}";

        var picture = Picture.Load(shot);
        if (picture.DistinctColours() <= 500) return $"{culture}: only {picture.DistinctColours()} colours: a blank or unfinished frame";
        if (picture.LuminanceSpread() <= 20) return $"{culture}: luminance spread {picture.LuminanceSpread():0.0}: a flat frame";
        DesktopRunner.Cleanup(dir);
        return null;
    }
}
