/*
 * Starts the game from a shell script under a virtual display, drives its menu with xdotool and
 * judges the result by the screenshot the game writes on quitting. The script follows progress
 * through quenmarrow.log (first frame, tutorial started, tutorial ended) before it clicks the
 * second tab. The C# side then samples one pixel on each of two tab buttons.
 */
namespace Quenmarrow.Smoke.Tests;

/// <summary>The main menu in the real window: a click on a tab button makes that tab the current one.</summary>
public sealed class MenuSmokeTests
{
    // The 540x960 window: the tab bar's buttons sit along the bottom, 130 pixels apart.
    // The menu sits above the 60-pixel ad banner strip.
    private const int sTabY = 825;
    /// <summary>
    /// The test samples entries 0 and 1. The script's click at x 205 falls between 160 and 290, so
    /// it lands on button 1.
    /// </summary>
    private static readonly int[] sTabLeftX = [30, 160, 290, 420];

    /// <summary>The highlighted tab's warm orange (pixels are 0xRRGGBBAA).</summary>
    private static bool IsWarm(uint rgba) => (rgba >> 24) > 200 && (rgba >> 8 & 0xFF) < 120;

    [WindowFact]
    public void Clicking_the_upgrade_tab_makes_it_current()
    {
        Assert.True(DesktopRunner.FindOnPath("xdotool") is not null, "xdotool is required here: install it (.ci/run does).");
        var dir = DesktopRunner.NewTempDir("menu-tabs");
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "shot.png");
        // C# fills in only the braces; $GAME, $pid and $(...) are left to the shell. The waiting
        // loops are bounded (600 turns of 0.1 s, about 60 s) and simply go on when time runs out,
        // so a missed step shows only in the checks below.
        string script = $"""
            $GAME --frames 3000 --data-dir '{data}' --seed 1 --culture en-US --screenshot '{shot}' &
            pid=$!
            win=$(xdotool search --sync --name '^Quenmarrow$' | head -n 1)
            for i in $(seq 1 600); do grep -q 'first frame shown' '{data}/quenmarrow.log' 2>/dev/null && break; sleep 0.1; done
            # A first start teaches the tap: three taps on the food end the tutorial.
            for i in $(seq 1 300); do grep -q 'Tutorial 1 started' '{data}/quenmarrow.log' 2>/dev/null && break; sleep 0.1; done
            sleep 0.4
            # Each press is held long enough to span a frame even when a busy machine draws few a second.
            for t in $(seq 1 12); do
              grep -q 'Tutorial 1 ended' '{data}/quenmarrow.log' 2>/dev/null && break
              xdotool mousemove --window "$win" 270 330 mousedown 1; sleep 0.3; xdotool mouseup 1; sleep 0.4
            done
            for i in $(seq 1 100); do grep -q 'Tutorial 1 ended' '{data}/quenmarrow.log' 2>/dev/null && break; sleep 0.1; done
            # The game's clock runs slower than the wall's on a busy machine: the tutorial's end may still hold
            # the menu for a moment, and a second press on a tab that is already current changes nothing.
            for t in 1 2; do
              sleep 1
              xdotool mousemove --window "$win" 205 856 mousedown 1; sleep 0.5; xdotool mouseup 1
            done
            # Quit (through the game's own path, which writes the screenshot) before a later popup can cover the menu.
            sleep 1.5
            kill -TERM $pid
            wait $pid
            """;

        var run = DesktopRunner.RunScriptUnderXvfb(script);

        // The script ends with wait, which passes on the game's own status; death by an unhandled
        // SIGTERM would give 128 + 15 = 143.
        Assert.True(run.ExitCode == 0, run.ToString());
        var pic = Picture.Load(shot);
        // Red is the top byte and blue is bits 8 to 15: 0xFFA040FF has red 255 and blue 64, so it
        // is warm, while white fails on its blue of 255.
        Assert.True(IsWarm(pic.At(sTabLeftX[1], sTabY)), $"the upgrade tab is not highlighted: {pic.At(sTabLeftX[1], sTabY):X6}\n{File.ReadAllText(Path.Combine(data, "quenmarrow.log"))}");
        Assert.False(IsWarm(pic.At(sTabLeftX[0], sTabY)), $"the knife tab is still highlighted: {pic.At(sTabLeftX[0], sTabY):X6}");
        DesktopRunner.Cleanup(dir);
    }
}
