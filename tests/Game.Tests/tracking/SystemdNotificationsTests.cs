/*
 * Checks how reminders become systemd timers, and how they move to a file when systemd-run fails.
 * The constructor puts three fake commands in a fresh directory, and the options make that
 * directory the search path. Schedule, Cancel and ClearAll hand work to the scheduler, so a test
 * must call Flush before it reads the call log or the file. The log then shows the exact
 * arguments, in the order the commands ran.
 */
using Quenmarrow.Sdk.Notifications;

namespace Quenmarrow.Game.Tests;

/// <summary>The reminders as systemd user timers, against fake systemd-run, systemctl and notify-send on the search path.</summary>
public sealed class SystemdNotificationsTests
{
    private readonly string mBin = GameWorld.NewDirectory();
    private readonly string mRuntime = GameWorld.NewDirectory();
    private readonly string mCalls;

    public SystemdNotificationsTests()
    {
        mCalls = Path.Combine(mBin, "calls.log");
        foreach (var name in new[] { "systemd-run", "systemctl", "notify-send" })
        {
            // Each fake writes its name and its arguments, tab-separated, one call a line.
            string script = "#!/bin/sh\n{ printf '%s' \"${0##*/}\"; for a in \"$@\"; do printf '\\t%s' \"$a\"; done; printf '\\n'; } >> '" + mCalls + "'\n";
            string path = Path.Combine(mBin, name);
            File.WriteAllText(path, script);
            // The fakes need the execute bit to be started as commands; .NET does not support
            // setting Unix modes on Windows, hence the guard.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // Together with XDG_RUNTIME_DIR this folder makes the directory look like that of a
        // running user session.
        Directory.CreateDirectory(Path.Combine(mRuntime, "systemd"));
    }

    /// <summary>
    /// Environment lookups go through a delegate, so the result does not depend on the session the
    /// tests run in. A null runtimeDir acts as an unset variable.
    /// </summary>
    private SystemdNotifications.Options Options(string? runtimeDir) => new()
    {
        SearchPath = mBin,
        UnitPrefix = "quenmarrow-reminder-test",
        IconPath = "/data/Icon.png",
        Environment = name => name switch
        {
            "XDG_RUNTIME_DIR" => runtimeDir,
            _ => null,
        },
    };

    /// <summary>
    /// Gives one array per call, command name first. Arguments are split at tabs, so a test's text
    /// must contain none, and the read throws if no fake has run yet.
    /// </summary>
    private string[][] Calls() => File.ReadAllLines(mCalls).Select(l => l.Split('\t')).ToArray();

    [Fact]
    public void Each_reminder_is_a_transient_user_timer_running_notify_send_and_cancels_stop_the_timers()
    {
        var scheduler = SystemdNotifications.TryCreate(Options(mRuntime), out var reason);
        Assert.True(scheduler is not null, reason);
        // Text that a shell would act on is one plain argument here.
        const string text = "-rf; $(touch /tmp/x) `id` \"quoted\"";
        // The delay of 90.5 s is expected as 91s below: it is rounded up to whole seconds, so the
        // reminder does not come early.
        scheduler.Schedule(new LocalNotification(3, TimeSpan.FromMilliseconds(90_500), "Quenmarrow", text));
        scheduler.Cancel(3);
        scheduler.ClearAll();
        Assert.True(scheduler.Flush(TimeSpan.FromSeconds(20)));

        var calls = Calls();
        // Schedule first stops a timer of the same id, which frees the unit name for the new one.
        // One Schedule thus makes two calls, and with one each for Cancel and ClearAll the total
        // is four.
        Assert.Equal(new[] { "systemctl", "--user", "stop", "quenmarrow-reminder-test-3.timer" }, calls[0]);
        // The "--" ends the options of notify-send, so a text that begins with -rf is taken as
        // text.
        Assert.Equal(new[]
        {
            "systemd-run", "--user", "--quiet", "--collect", "--unit=quenmarrow-reminder-test-3", "--description=Quenmarrow reminder 3",
            "--on-active=91s", "--timer-property=AccuracySec=1s",
            Path.Combine(mBin, "notify-send"), "--app-name=Quenmarrow", "--icon=/data/Icon.png", "--urgency=normal", "--", "Quenmarrow", text,
        }, calls[1]);
        Assert.Equal(new[] { "systemctl", "--user", "stop", "quenmarrow-reminder-test-3.timer" }, calls[2]);
        // ClearAll needs no list of ids: the pattern matches the timers that share this prefix.
        Assert.Equal(new[] { "systemctl", "--user", "stop", "quenmarrow-reminder-test-*.timer" }, calls[3]);
        Assert.Equal(4, calls.Length);
    }

    [Fact]
    public void When_systemd_run_fails_that_reminder_and_the_rest_go_to_the_file_and_the_log_says_so()
    {
        // Overwriting keeps the execute bit set by the constructor. This version logs no call; it
        // prints an error and exits with 1.
        File.WriteAllText(Path.Combine(mBin, "systemd-run"), "#!/bin/sh\necho 'Failed to connect to bus' >&2\nexit 1\n");
        string dataDir = GameWorld.NewDirectory();
        var said = new List<string>();
        var options = Options(mRuntime);
        // The fallback gets a fixed clock of 12:00 UTC, which makes the due times in the file
        // predictable.
        var scheduler = SystemdNotifications.TryCreate(new SystemdNotifications.Options
        {
            SearchPath = options.SearchPath,
            UnitPrefix = options.UnitPrefix,
            Environment = options.Environment,
            Fallback = () => new FileNotifications(dataDir, () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)),
        }, out var reason, (_, message) => { lock (said) said.Add(message); });
        Assert.True(scheduler is not null, reason);
        for (int id = 1; id <= 3; id++) scheduler.Schedule(new LocalNotification(id, TimeSpan.FromHours(id), "Quenmarrow", "text " + id));
        Assert.True(scheduler.Flush(TimeSpan.FromSeconds(20)));

        // A second instance reads the same directory, which shows that the reminders are on disk
        // and not just in the scheduler's memory.
        var kept = new FileNotifications(dataDir, () => DateTime.UtcNow).Pending;
        Assert.Equal(new[] { 1, 2, 3 }, kept.Select(e => e.id));
        // The first reminder is due one hour after the fixed 12:00.
        Assert.Equal("2026-03-01T13:00:00Z", kept[0].due);
        // Three reminders were redirected but one message was logged, so the switch is reported
        // once.
        var failure = Assert.Single(said);
        Assert.Contains("systemd-run failed (1): Failed to connect to bus; the reminders go to file " + Path.Combine(dataDir, FileNotifications.FileName), failure, StringComparison.Ordinal);
        Assert.StartsWith("file ", scheduler.Kind, StringComparison.Ordinal);
        // Coming back clears them where they went.
        scheduler.ClearAll();
        Assert.True(scheduler.Flush(TimeSpan.FromSeconds(20)));
        Assert.Empty(new FileNotifications(dataDir, () => DateTime.UtcNow).Pending);
    }

    [Fact]
    public void Without_a_user_session_or_the_commands_there_is_no_timer_scheduler()
    {
        Assert.Null(SystemdNotifications.TryCreate(Options(null), out var noSession));
        Assert.Equal("no systemd user session", noSession);
        // The session is present this time, so the missing command alone decides the result and is
        // named in the reason.
        File.Delete(Path.Combine(mBin, "notify-send"));
        Assert.Null(SystemdNotifications.TryCreate(Options(mRuntime), out var missing));
        Assert.Equal("missing notify-send", missing);
    }

    [Fact]
    public void Unit_names_differ_between_data_directories()
    {
        // ClearAll stops timers by prefix, so a prefix shared by two data directories would let
        // one game cancel the other's reminders.
        Assert.NotEqual(SystemdNotifications.PrefixFor("/home/a/.local/share/quenmarrow"), SystemdNotifications.PrefixFor("/tmp/other"));
        Assert.Matches("^quenmarrow-reminder-[0-9a-f]{8}$", SystemdNotifications.PrefixFor("/tmp/other"));
    }
}
