/*
 * Lets the bot play the headless game for 18,000 frames from a fixed seed, then checks the
 * progress CSV and the plot it leaves in the bot folder.
 */
using System.Globalization;

namespace Quenmarrow.Smoke.Tests;

public sealed class BotSmokeTests
{
    [Fact]
    public void Five_minutes_of_headless_bot_play_level_up_and_leave_the_csv_and_the_plot()
    {
        var dir = DesktopRunner.NewTempDir("bot");
        var run = DesktopRunner.RunGame(["--bot", "--headless", "--frames", "18000", "--data-dir", dir, "--seed", "3"]);
        Assert.True(run.ExitCode == 0, run.ToString());

        var lines = File.ReadAllLines(Path.Combine(dir, "bot", "progress.csv"));
        Assert.Equal(Quenmarrow.BotProgress.Header, lines[0]);
        // The header plus at least five samples.
        Assert.True(lines.Length >= 6, $"{lines.Length - 1} samples");
        var last = lines[^1].Split(',');
        // Column 0 is in seconds: 18,000 frames at 60 a second give 300, and 300 / 60 is 5.0,
        // compared to one decimal.
        Assert.Equal(5.0, double.Parse(last[0], CultureInfo.InvariantCulture) / 60.0, 1);
        Assert.True(int.Parse(last[2], CultureInfo.InvariantCulture) >= 3, "levelled up: " + lines[^1]);
        Assert.True(int.Parse(last[8], CultureInfo.InvariantCulture) > 0, "bought: " + lines[^1]);

        var plot = Picture.Load(Path.Combine(dir, "bot", "progress.png"));
        Assert.Equal((1200, 700), (plot.Width, plot.Height));
        // Two lines in their colours on a white ground, not an empty picture.
        Assert.Contains(plot.Pixels, p => p >> 8 == 0xd9480f);
        // Shifting by 8 drops the pixel's lowest byte, leaving the 24-bit colour.
        Assert.Contains(plot.Pixels, p => p >> 8 == 0x1971c2);
        DesktopRunner.Cleanup(dir);
    }
}
