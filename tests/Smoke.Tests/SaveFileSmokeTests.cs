using System.Text;
using System.Text.Json.Nodes;

namespace Quenmarrow.Smoke.Tests;

/// <summary>The save files of the real program: written by a headless run, read back with the device identifier.</summary>
public sealed class SaveFileSmokeTests
{
    private const string DeviceId = "X";

    /// <summary>The files are the UTF-8 JSON XORed with the identifier's bytes, used cyclically (the same step both ways).</summary>
    private static byte[] Xor(byte[] data)
    {
        var key = Encoding.UTF8.GetBytes(DeviceId);
        var copy = (byte[])data.Clone();
        for (int i = 0; i < copy.Length; i++) copy[i] ^= key[i % key.Length];
        return copy;
    }

    private static JsonObject Decode(string path) => JsonNode.Parse(Xor(File.ReadAllBytes(path)))!.AsObject();

    private static string[] Keys(JsonObject file) => file["_keys"]!.AsArray().Select(k => k!.GetValue<string>()).ToArray();

    private static JsonObject Record(JsonObject file, string key)
    {
        int i = Array.IndexOf(Keys(file), key);
        return JsonNode.Parse(file["_values"]![i]!.GetValue<string>())!.AsObject();
    }

    private static void Run(string dir, int frames)
    {
        var run = DesktopRunner.RunGame(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--device-id", DeviceId],
            unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Fact]
    public void A_second_instance_on_one_data_directory_says_so_and_leaves_the_files_alone()
    {
        string dir = DesktopRunner.NewTempDir("lock");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { DesktopRunner.ProgramDll, "--headless", "--data-dir", dir, "--device-id", DeviceId }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var first = System.Diagnostics.Process.Start(psi)!;
        try
        {
            string save = Path.Combine(dir, Quenmarrow.SaveGameManager.MANDATORY_SAVE_NAME);
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(save) && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.True(File.Exists(save), "the first instance never saved");

            var second = DesktopRunner.RunGame(["--headless", "--frames", "30", "--data-dir", dir, "--device-id", DeviceId], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
            Assert.True(second.ExitCode == 3, second.ToString());
            Assert.Contains("already running with the data directory " + dir, second.StdErr, StringComparison.Ordinal);
            // It did not even take over the log: the first instance's log was not moved to the previous one.
            Assert.False(File.Exists(Path.Combine(dir, "quenmarrow.previous.log")));
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        DesktopRunner.Cleanup(dir);
    }

    [Fact]
    public void A_headless_run_that_cannot_save_says_so_on_standard_error_and_fails()
    {
        string dir = DesktopRunner.NewTempDir("nosave");
        // A directory (with something in it) where each save writes its temporary file: no save can go through,
        // whoever runs the tests (a read-only directory stops everyone but root).
        Directory.CreateDirectory(Path.Combine(dir, Quenmarrow.SaveGameManager.MANDATORY_SAVE_NAME + ".tmp", "inside"));
        var run = DesktopRunner.RunGame(["--headless", "--frames", "30", "--data-dir", dir, "--device-id", DeviceId], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("Progress cannot be saved: " + dir, run.StdErr, StringComparison.Ordinal);
        DesktopRunner.Cleanup(dir);
    }

    [Fact]
    public void A_headless_run_leaves_a_decodable_save_that_rotates_and_falls_back_to_its_backup()
    {
        var dir = DesktopRunner.NewTempDir("savefile");
        string main = Path.Combine(dir, SaveGameManager.MANDATORY_SAVE_NAME);
        string backup = Path.Combine(dir, "_" + SaveGameManager.MANDATORY_SAVE_NAME);

        Run(dir, 600);
        var first = Decode(main);
        // The player record first, then the other owners in registration order.
        var keys = Keys(first);
        Assert.Equal(GameManager.SAVE_KEY, keys[0]);
        string[] owners = [BoosterManager.SAVE_KEY, GameSetting.SAVE_KEY, AdsManager2.SAVE_KEY, DailyRewardManager.SAVE_KEY, AchievementManager.SAVE_KEY, DailyQuestManager.SAVE_KEY, CollectionManager.SAVE_KEY, TimeBossManager.SAVE_KEY, CooldownBoosterManager.SAVE_KEY];
        Assert.Equal(owners, keys.Where(owners.Contains).ToArray());
        Assert.NotNull(Record(first, GameManager.SAVE_KEY)["GameLevel"]);
        Assert.True(Record(first, GameSetting.SAVE_KEY)["MusicEnable"]!.GetValue<bool>());

        // The next run turns the main file into the backup before writing its own.
        var before = File.ReadAllBytes(main);
        Run(dir, 60);
        Assert.Equal(Keys(first), Keys(Decode(backup)));
        Assert.Equal(Keys(first), Keys(Decode(main)));

        // A torn main file: the backup (here made to hold level 7) is what the next run plays on.
        var stored = Decode(backup);
        var game = Record(stored, GameManager.SAVE_KEY);
        game["GameLevel"] = 7;
        stored["_values"]![Array.IndexOf(Keys(stored), GameManager.SAVE_KEY)] = game.ToJsonString();
        File.WriteAllBytes(backup, Xor(Encoding.UTF8.GetBytes(stored.ToJsonString())));
        File.WriteAllBytes(main, before[..(before.Length / 2)]);

        Run(dir, 1);
        Assert.Equal(7, Record(Decode(main), GameManager.SAVE_KEY)["GameLevel"]!.GetValue<int>());
        Assert.True(File.Exists(main + SaveGameManager.DAMAGED_SUFFIX));
        DesktopRunner.Cleanup(dir);
    }
}
