/*
 * Plays one rewarded ad in the real game window and checks that the reward reached the save file.
 * The test writes ad settings into a fresh data folder, then runs a shell script on a virtual
 * display that starts the game, presses the button with xdotool and follows progress through the
 * game's log. Once the game has exited, the test reads the log and uses Record to decode the save.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow.Smoke.Tests;

/// <summary>The rewarded video in the real window: pressed, watched to its end, paid.</summary>
public sealed class AdSmokeTests
{
    /// <summary>
    /// Passed to the game as --device-id and used by Record as the XOR key, so both must stay the
    /// same.
    /// </summary>
    private const string DeviceId = "ads";

    /// <summary>
    /// XOR with the repeating key undoes itself: with the three-byte "ads", byte 3 uses 'a' again.
    /// The decoded JSON holds parallel arrays, so the key's index in _keys finds its entry in
    /// _values, which is JSON text and is parsed once more. A missing key gives index -1 and
    /// throws.
    /// </summary>
    private static JsonObject Record(string path, string key)
    {
        var bytes = File.ReadAllBytes(path);
        var k = Encoding.UTF8.GetBytes(DeviceId);
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= k[i % k.Length];
        var file = JsonNode.Parse(bytes)!.AsObject();
        var keys = file["_keys"]!.AsArray().Select(x => x!.GetValue<string>()).ToList();
        return JsonNode.Parse(file["_values"]![keys.IndexOf(key)]!.GetValue<string>())!.AsObject();
    }

    [Fact]
    public void Evolve_plays_a_rewarded_video_to_its_end_and_the_knife_evolves()
    {
        Assert.True(DesktopRunner.FindOnPath("xdotool") is not null, "xdotool is required here: install it (.ci/run does).");
        var dir = DesktopRunner.NewTempDir("ads-rewarded");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var behaviour = new AdNetworkSettings { Default = new AdFillSettings { FillRate = 1, LoadLatencyMinMs = 50, LoadLatencyMaxMs = 100, RewardedSeconds = 4 } };
        File.WriteAllText(Path.Combine(data, AdNetworkSettings.FileName), behaviour.ToJson());
        // The script polls this log. Its loops give up after about 60, 30 and 60 seconds without
        // failing, so a line that never came is caught by the assertions below.
        string log = Path.Combine(data, "quenmarrow.log");
        // The knife row's button sits at (88, 768) in the 540x960 window, above the banner.
        string script = $"""
            $GAME --scenario ad-evolve-ready --data-dir '{data}' --device-id {DeviceId} --seed 5 --culture en-US &
            pid=$!
            win=$(xdotool search --sync --name '^Quenmarrow$' | head -n 1)
            for i in $(seq 1 600); do grep -q 'Ad scenario ready' '{log}' 2>/dev/null && break; sleep 0.1; done
            sleep 0.5
            xdotool mousemove --window "$win" 88 768 mousedown 1
            sleep 0.2
            xdotool mouseup 1
            for i in $(seq 1 300); do grep -q 'Ad on screen: rewarded video' '{log}' 2>/dev/null && break; sleep 0.1; done
            for i in $(seq 1 600); do grep -q 'watched to the end' '{log}' 2>/dev/null && break; sleep 0.1; done
            sleep 2
            kill -TERM $pid
            wait $pid
            """;

        var run = DesktopRunner.RunScriptUnderXvfb(script);

        // The script ends with wait, so this is the game's own exit code: it must answer SIGTERM
        // by closing with 0.
        Assert.True(run.ExitCode == 0, run.ToString());
        string lines = File.ReadAllText(log);
        Assert.Contains("Ad on screen: rewarded video", lines, StringComparison.Ordinal);
        Assert.Contains("Ad closed: rewarded video, watched to the end.", lines, StringComparison.Ordinal);
        var record = Record(Path.Combine(data, SaveGameManager.MANDATORY_SAVE_NAME), GameManager.SAVE_KEY);
        Assert.Equal(1, record["KnivesReset"]![0]!.GetValue<int>());
        Assert.Equal(1, record["KnivesLevel"]![0]!.GetValue<int>());
        DesktopRunner.Cleanup(dir);
    }
}
