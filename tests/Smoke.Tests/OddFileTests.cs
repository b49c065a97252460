/*
 * Puts damaged files, pipes and a full disk in the way of the game's readers and writers, and
 * checks both what they log and what they leave on disk. The in-process tests go through
 * LinesAbout, which runs the work on a task with a time limit and collects the log lines that name
 * the test's own directory. Two tests start the whole program instead and judge it by exit code,
 * standard error and files. The full disk is a small tmpfs that FullDisk mounts and fills, and
 * FullDiskFactAttribute skips those tests where mounting fails.
 */
using System.Diagnostics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Raylib;
using Quenmarrow.Sdk;
using Quenmarrow.Sdk.Ads;
using Quenmarrow.Sdk.Analytics;
using Quenmarrow.Sdk.Backend;
using Quenmarrow.Sdk.Notifications;
using Quenmarrow.Sdk.Social;

namespace Quenmarrow.Smoke.Tests;

/// <summary>
/// Every file the game reads beside its saves, found as a pipe, a directory, empty, huge, cut short or of the
/// wrong shape; and every file it writes on a full disk. Nothing hangs or throws, what cannot be used is kept
/// aside for the defaults, and each file is named once in the log.
/// </summary>
public sealed class OddFileTests
{
    /// <summary>
    /// Passes what the SDK classes report to the static Log, so that LinesAbout can catch it.
    /// Levels other than Error are logged as warnings.
    /// </summary>
    private static readonly SdkLogger sSay = (level, message) =>
    {
        if (level == SdkLogLevel.Error) Log.Error(message);
        else Log.Warning(message);
    };

    // How the game reads each file at start (or when the back end fetches its remote values).
    private static readonly Dictionary<string, Action<string>> sReaders = new()
    {
        ["settings.json"] = dir => LeaderboardSettings.ReadAddress(dir),
        ["ad-networks.json"] = dir =>
        {
            // This loader hands its complaint back instead of taking a logger, so it has to be
            // logged here to be counted like the others.
            AdNetworkSettings.Load(dir, out var problem);
            if (problem is not null) Log.Warning(problem);
        },
        ["backend.json"] = dir => BackendOptions.Load(dir, sSay),
        ["social.json"] = dir => SocialOptions.Load(dir, sSay),
        ["prefs.json"] = dir => _ = new Preferences(Path.Combine(dir, "prefs.json")),
        ["notifications.json"] = dir => _ = new FileNotifications(dir, () => DateTime.UtcNow, sSay),
        ["remote_config.json"] = dir => new BackendRemoteConfig(Path.Combine(dir, "remote_config.json"), 1, sSay).FetchAndActivateAsync().Wait(),
        ["window.json"] = dir => WindowState.Load(Path.Combine(dir, "window.json")),
    };

    /// <summary>
    /// Each kind needs a case in Make, except the last, which takes the default branch.
    /// </summary>
    private static readonly string[] sKinds = ["pipe", "directory", "empty", "huge", "cut short", "wrong shape"];

    /// <summary>
    /// Crosses every reader with every kind: 8 files by 6 kinds give 48 cases. A new entry in
    /// sReaders is tested without further changes.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in sReaders.Keys)
            foreach (var kind in sKinds) data.Add(file, kind);
        return data;
    }

    /// <summary>
    /// Creates the odd file at a path that must not exist yet, in a directory that does.
    /// </summary>
    private static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "pipe":
                // Opening a pipe for reading normally blocks until someone opens it for writing,
                // and nobody does here. A reader that opens it blindly therefore runs into the
                // time limit in LinesAbout.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no pipe");
                break;
            case "directory":
                // The inner directory keeps the outer one from being empty, so a plain,
                // non-recursive delete cannot clear it out of the way.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "huge":
                // Well-formed JSON of just over 3 MiB (3,145,728 letters and 8 characters around
                // them), so the size is the only thing wrong with it.
                File.WriteAllText(path, "{\"a\":\"" + new string('x', 3 * 1024 * 1024) + "\"}");
                break;
            case "cut short":
                // The text stops inside the second value, with neither the closing quote nor the
                // closing brace.
                File.WriteAllText(path, "{\"LeaderboardUrl\":\"http://127.0.0.1:5080\",\"leaderboard_local_id\":\"81550159");
                break;
            default:
                // This parses as JSON, but its root is an array and not an object with named
                // values.
                File.WriteAllText(path, "[true, 7]");
                break;
        }
    }

    /// <summary>Lines that <paramref name="work"/> logged (on a log of its own) that mention <paramref name="dir"/>.</summary>
    private static List<string> LinesAbout(string dir, Action work)
    {
        // The handler adds to this list on whichever thread does the logging, hence the lock
        // around each addition.
        var lines = new List<string>();
        var log = new Logger { Console = false };
        log.Written += (level, text) =>
        {
            // The temporary directory's name works as the filter: a message that does not contain
            // it is dropped, even if the work caused it.
            if (text.Contains(dir, StringComparison.Ordinal)) lock (lines) lines.Add(level + " " + text);
        };
        using (Log.Use(log))
        {
            // The work runs on a task so that a blocked read fails the test after 20 seconds
            // instead of hanging it. An exception from the work comes out of Wait and fails the
            // test as well.
            var task = Task.Run(work);
            Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the read never finished");
        }
        return lines;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_file_is_kept_aside_and_named_once_and_the_defaults_are_used(string file, string kind)
    {
        string dir = DesktopRunner.NewTempDir("odd");
        string path = Path.Combine(dir, file);
        Make(path, kind);

        // The reader gets the directory, not the file, and finds the file by its usual name.
        var lines = LinesAbout(dir, () => sReaders[file](dir));

        Assert.True(lines.Count(l => l.Contains(path, StringComparison.Ordinal)) == 1, string.Join("\n", lines));
        // Single also demands that no other line mentions the directory, for instance one about a
        // temporary file beside the odd one.
        Assert.Contains("kept aside as " + file + ".damaged", lines.Single(), StringComparison.Ordinal);
        // Both checks are needed, because a directory is set aside as a directory and File.Exists
        // is false for it.
        Assert.True(File.Exists(path + ".damaged") || Directory.Exists(path + ".damaged"), "nothing was kept aside");
        // What stands in its place now (nothing, or defaults written afresh) is an ordinary file: the next start is clean.
        Assert.False(Directory.Exists(path));
        // No file at all is fine, but one that exists must have content, so an empty leftover
        // fails.
        Assert.True(!File.Exists(path) || new FileInfo(path).Length > 0);
        // Read again, the file says nothing more.
        Assert.Empty(LinesAbout(dir, () => sReaders[file](dir)));
        DesktopRunner.Cleanup(dir);
    }

    [Fact]
    public void A_cut_short_preferences_file_keeps_the_board_id_and_the_install_token()
    {
        string dir = DesktopRunner.NewTempDir("prefs");
        string path = Path.Combine(dir, "prefs.json");
        // The text breaks off inside the third key, after two complete pairs that matter. The
        // token holds an escaped quote, so a salvage that stops at the first quote character would
        // return only part of it.
        File.WriteAllText(path, "{\"ALLOW_NOTIFICATION\":\"1\",\"leaderboard_local_id\":\"815501590600135\",\"leaderboard_token\":\"a\\\"b\",\"tolva");
        var prefs = new Preferences(path);
        Assert.Equal("815501590600135", prefs.GetString(SocialLeaderboardProfile.sIdKey));
        // The stored a\"b must come back as a"b, with its escape resolved.
        Assert.Equal("a\"b", prefs.GetString(LeaderboardManager.sTokenKey));
        Assert.True(File.Exists(path + ".damaged"));
        // What was kept is written back whole at the next save.
        prefs.Save();
        // A fresh instance reads the file again, so this checks what Save wrote and not what the
        // first instance still holds in memory.
        Assert.Equal("815501590600135", new Preferences(path).GetString(SocialLeaderboardProfile.sIdKey));
        DesktopRunner.Cleanup(dir);
    }

    // file -> text -> what the log says was taken instead
    [Theory]
    [InlineData("ad-networks.json", "{\"default\":{\"rewardedSeconds\":1e38,\"fillRate\":-3}}", "fillRate -3 taken as 0, rewardedSeconds 1E+38 taken as 300")]
    [InlineData("backend.json", "{\"readyDelayMs\":2000000000,\"remoteConfigFile\":\"../../etc/passwd\"}", "readyDelayMs 2000000000 taken as 60000, remoteConfigFile \"../../etc/passwd\" taken as remote_config.json")]
    [InlineData("social.json", "{\"LatencyMs\":-5}", "LatencyMs -5 taken as 0")]
    [InlineData("settings.json", "{\"LeaderboardUrl\":5}", "LeaderboardUrl is number, not a text; ignored")]
    [InlineData("settings.json", "{\"LeaderboardUrl\":\"file:///etc/passwd\"}", "LeaderboardUrl \"file:///etc/passwd\" is not an http:// or https:// address; ignored")]
    public void Values_out_of_range_or_of_the_wrong_kind_are_brought_back_and_said(string file, string text, string said)
    {
        string dir = DesktopRunner.NewTempDir("range");
        File.WriteAllText(Path.Combine(dir, file), text);
        var lines = LinesAbout(dir, () => sReaders[file](dir));
        // One line has to carry all corrections to a file: the ad-networks case changes two values
        // and both must stand in the same message.
        Assert.True(lines.Count == 1 && lines[0].Contains(said, StringComparison.Ordinal), string.Join("\n", lines));
        // The file sets only "default", yet the limit must reach a network it does not name: 1e38
        // seconds ends up as MaxAdSeconds for "admob".
        if (file == "ad-networks.json") Assert.Equal(AdFillSettings.MaxAdSeconds, AdNetworkSettings.Load(dir, out _).For("admob").RewardedSeconds);
        DesktopRunner.Cleanup(dir);
    }

    [Fact]
    public void Text_from_outside_is_escaped_and_cut_short_for_the_log()
    {
        Assert.Equal("a\\u0000b\\u001b[31m\\\\n\\u000a", DataFile.Printable("a\0b\u001b[31m\\n\n"));
        // The ellipsis comes on top of the limit: 300 letters cut to 10 give 11 characters.
        Assert.Equal(new string('x', 10) + "…", DataFile.Printable(new string('x', 300), 10));
    }

    [Fact]
    public void Pipes_under_every_name_the_game_writes_neither_hang_nor_stop_a_run()
    {
        string dir = DesktopRunner.NewTempDir("pipes");
        // mkfifo does not create parent directories, so the one for analytics/runtime.jsonl has to
        // exist first.
        Directory.CreateDirectory(Path.Combine(dir, "analytics"));
        // The .tmp names stand in the way of files that are replaced through a temporary one; the
        // log and the analytics file are blocked under their own names.
        string[] names =
        [
            SaveGameManager.MANDATORY_SAVE_NAME + ".tmp", SaveGameManager.OPTIONAL_SAVE_NAME + ".tmp", "prefs.json.tmp",
            "notifications.json.tmp", "ad-networks.json.tmp", "quenmarrow.log", "analytics/runtime.jsonl",
        ];
        foreach (var name in names)
            using (var p = Process.Start("mkfifo", [Path.Combine(dir, name)])) p.WaitForExit();
        // A write to a pipe nobody reads could block for good, so the time limit turns a hang into
        // TimedOut.
        var run = DesktopRunner.RunGame(["--headless", "--frames", "60", "--data-dir", dir, "--device-id", "X"], unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.ToString());
        Assert.True(new FileInfo(Path.Combine(dir, SaveGameManager.MANDATORY_SAVE_NAME)).Length > 0);
        // A pipe reports no length, so a positive one shows that an ordinary file with content has
        // taken its place.
        Assert.True(new FileInfo(Path.Combine(dir, "analytics", "runtime.jsonl")).Length > 0);
        DesktopRunner.Cleanup(dir);
    }

    // ---- full disk ----------------------------------------------------------------------------------------

    /// <summary>Every writer, twice, on a full disk: neither throws, each is said once, nothing is left half written.</summary>
    [FullDiskFact]
    public void On_a_full_disk_every_write_fails_whole_and_is_said_once()
    {
        using var disk = new FullDisk();
        string dir = disk.Dir;
        // The writers are built before LinesAbout starts, so what they log while being built is
        // not counted. The same instances serve both rounds, which is what lets the test see
        // whether a repeated failure is said again.
        var prefs = new Preferences(Path.Combine(dir, "prefs.json"));
        var reminders = new FileNotifications(dir, () => DateTime.UtcNow, sSay);
        var consent = new AnalyticsConsent();
        consent.Set(true);
        var analytics = new AnalyticsFile(Path.Combine(dir, "analytics"), "vendor", consent, () => DateTime.UtcNow, sSay);
        var social = new SocialSdk(dir, "device", new SocialOptions { LatencyMs = 0 }) { Logger = sSay };
        var lines = LinesAbout(dir, () =>
        {
            // The values change with i (height 960 then 961, avatar size 64 then 65), so the
            // second round asks for something other than the first.
            for (int i = 0; i < 2; i++)
            {
                prefs.SetInt("k", i);
                prefs.Save();
                reminders.Schedule(new LocalNotification(1 + i, TimeSpan.FromHours(1), "t", "x"));
                analytics.Append("event", [new KeyValuePair<string, object?>("n", i)]);
                new WindowState { Width = 540, Height = 960 + i }.Save(Path.Combine(dir, "window.json"));
                AdNetworkSettings.Load(dir, out var problem);
                if (problem is not null) Log.Warning(problem);
                social.AvatarPath("1234567", 64 + i);
            }
        });
        // Each writer must speak up at least once; the window, ad-networks and avatar lines may
        // come in both rounds, while the checks below hold the other three to one.
        foreach (var name in new[] { "prefs.json", "notifications.json", "vendor.jsonl", "window.json", "ad-networks.json", "avatars" })
            Assert.True(lines.Count(l => l.Contains(name, StringComparison.Ordinal)) is 1 or 2, name + ":\n" + string.Join("\n", lines));
        // Said once each even though written twice (the window's place is said at each close, which is once a run).
        Assert.Equal(1, lines.Count(l => l.Contains("prefs.json", StringComparison.Ordinal)));
        Assert.Equal(1, lines.Count(l => l.Contains("notifications.json", StringComparison.Ordinal)));
        Assert.Equal(1, lines.Count(l => l.Contains("vendor.jsonl", StringComparison.Ordinal)));
        // Nothing half written: no empty files, no temporary files.
        var left = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith("filler", StringComparison.Ordinal)).ToList();
        // This has to run while the disk is still mounted; the using at the top takes it away when
        // the method ends.
        Assert.True(left.All(f => new FileInfo(f).Length > 0 && !f.EndsWith(".tmp", StringComparison.Ordinal)), string.Join("\n", left));
    }

    [FullDiskFact]
    public void The_program_on_a_full_disk_ends_with_its_save_failure_not_an_abort()
    {
        foreach (var bot in new[] { false, true })
        {
            // Each turn gets a disk of its own, unmounted at the end of the turn, so the bot run
            // does not meet files from the first.
            using var disk = new FullDisk();
            string[] args = ["--headless", "--frames", "120", "--data-dir", disk.Dir, "--device-id", "X"];
            var run = DesktopRunner.RunGame(bot ? [.. args, "--bot"] : args, unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
            // Exit code 4 is the program's own answer to a failed save; the text "Unhandled"
            // checked below is what .NET prints when an exception ends the process.
            Assert.True(run.ExitCode == 4, run.ToString());
            Assert.Contains("Progress cannot be saved: " + disk.Dir, run.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled", run.StdErr, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(disk.Dir, AdNetworkSettings.FileName)), "a first-run ad-networks.json was left half written");
        }
    }
}

/// <summary>A small RAM disk (tmpfs), filled to the last byte; unmounted on dispose.</summary>
internal sealed class FullDisk : IDisposable
{
    /// <summary>
    /// A directory inside the mount, beside the filler, so tests that list it do not see the
    /// filler.
    /// </summary>
    public string Dir { get; }
    private readonly string mMount;

    public FullDisk()
    {
        mMount = DesktopRunner.NewTempDir("full");
        if (!Mount(mMount)) throw new InvalidOperationException("tmpfs could not be mounted");
        Dir = Path.Combine(mMount, "data");
        // Made before the filler takes the remaining space.
        Directory.CreateDirectory(Dir);
        using var fill = new FileStream(Path.Combine(mMount, "filler"), FileMode.Create);
        // At most 64 blocks of 4096 bytes fit into the 256 KiB, so the endless loop below soon
        // ends in the IOException that says the disk is full. That exception is the expected way
        // out.
        var block = new byte[4096];
        try
        {
            while (true) fill.Write(block);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Returns false both when mount refuses (a non-zero exit code, as without the rights) and when
    /// the command cannot be started at all, so callers need no exception handling.
    /// </summary>
    internal static bool Mount(string dir)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=256k", "tmpfs", dir]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    internal static void Unmount(string dir)
    {
        using var p = Process.Start(new ProcessStartInfo("umount", [dir]) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    public void Dispose()
    {
        // Unmounting comes first: while the tmpfs is mounted, its mount point cannot be removed.
        Unmount(mMount);
        DesktopRunner.Cleanup(mMount);
    }
}

/// <summary>A test that needs a full disk: it mounts a small tmpfs, so it runs where mounting is allowed (root in a container).</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// Tries a real mount once per test process, when the first attribute is created, and the other
    /// tests reuse the answer. The probe is unmounted only if it was mounted, and its directory is
    /// removed either way.
    /// </summary>
    private static readonly Lazy<bool> sCanMount = new(() =>
    {
        string probe = DesktopRunner.NewTempDir("mount-probe");
        bool ok = FullDisk.Mount(probe);
        if (ok) FullDisk.Unmount(probe);
        DesktopRunner.Cleanup(probe);
        return ok;
    });

    public FullDiskFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped with this reason instead of running
        // it.
        if (!sCanMount.Value) Skip = "a full disk is made with a small tmpfs, and this machine does not let the tests mount one";
    }
}
