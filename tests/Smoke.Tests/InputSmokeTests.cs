namespace Quenmarrow.Smoke.Tests;

/// <summary>The mouse and the keyboard of the real window reach the game as touch and back key.</summary>
public sealed class InputSmokeTests
{
    [WindowFact]
    public void Mouse_press_and_escape_reach_the_game_as_touch_and_back_key()
    {
        Assert.True(DesktopRunner.FindOnPath("xdotool") is not null, "xdotool is required here: install it (.ci/run does).");
        var dir = DesktopRunner.NewTempDir("input");
        var data = Path.Combine(dir, "data");
        // Press in the middle of the picture, hold it over several frames, release; then Escape.
        string script = $"""
            $GAME --frames 3000 --data-dir '{data}' --seed 1 &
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
            sleep 0.5
            kill -TERM $pid
            wait $pid
            """;

        var run = DesktopRunner.RunScriptUnderXvfb(script);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "quenmarrow.log"));
        Assert.True(log.Contains("input: 1 presses, 1 back", StringComparison.Ordinal), log + "\n" + run);
        DesktopRunner.Cleanup(dir);
    }
}
