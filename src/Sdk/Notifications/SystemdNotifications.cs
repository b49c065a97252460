using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quenmarrow.Sdk.Notifications;

/// <summary>
/// Reminders as transient systemd user timers: each one runs <c>notify-send</c> with its title and text at
/// its time, so it appears while the game is closed. Units are named <c>{prefix}-{id}</c>, the prefix being
/// unique to the data directory, so clearing touches this game's reminders only. Commands run one after
/// another on a worker thread, as argument lists (never through a shell), with their own PATH.
/// </summary>
public sealed class SystemdNotifications : ILocalNotifications
{
    private static readonly TimeSpan sCommandTimeout = TimeSpan.FromSeconds(5);

    private readonly Options mOptions;
    private readonly SdkLogger mLog;
    private readonly string mSystemdRun;
    private readonly string mSystemctl;
    private readonly string mNotifySend;
    private readonly object mLock = new();
    private Task mTail = Task.CompletedTask;
    private bool mReportedFailure;

    // A command that hangs or cannot start means the session is not usable: later requests are skipped rather
    // than each waiting out its time-out.
    private volatile bool mBroken;
    private ILocalNotifications? mFallback;

    public sealed class Options
    {
        /// <summary>Directories searched for the commands, as in PATH; the commands run with this PATH too.</summary>
        public required string SearchPath { get; init; }

        /// <summary>Reads an environment variable (XDG_RUNTIME_DIR, DBUS_SESSION_BUS_ADDRESS).</summary>
        public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

        /// <summary>Start of every unit name; <see cref="PrefixFor"/> makes one per data directory.</summary>
        public required string UnitPrefix { get; init; }

        /// <summary>The application name notify-send shows.</summary>
        public string AppName { get; init; } = "Quenmarrow";

        /// <summary>A picture shown beside the reminder, or null.</summary>
        public string? IconPath { get; init; }

        /// <summary>
        /// Where reminders go once systemd cannot take them (systemd-run fails, hangs or cannot start): the one
        /// that failed and every later one. Null: they are lost, and the log says so.
        /// </summary>
        public Func<ILocalNotifications>? Fallback { get; init; }
    }

    private SystemdNotifications(Options options, string systemdRun, string systemctl, string notifySend, SdkLogger log)
    {
        mOptions = options;
        mSystemdRun = systemdRun;
        mSystemctl = systemctl;
        mNotifySend = notifySend;
        mLog = log;
    }

    public string Kind => mBroken && mFallback is { } f ? f.Kind + ", systemd having failed" : "systemd user timers " + mOptions.UnitPrefix + "-*";

    /// <summary>Unit-name prefix for a data directory: "quenmarrow-reminder-" and 8 hex digits of its path.</summary>
    public static string PrefixFor(string dataDirectory)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDirectory)));
        return "quenmarrow-reminder-" + Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    /// <summary>
    /// The scheduler when this machine has a systemd user session (XDG_RUNTIME_DIR with a systemd or bus entry)
    /// and systemd-run, systemctl and notify-send on the search path; otherwise null and why.
    /// </summary>
    public static SystemdNotifications? TryCreate(Options options, out string reason, SdkLogger? log = null)
    {
        string? runtime = options.Environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !(Directory.Exists(Path.Combine(runtime, "systemd")) || File.Exists(Path.Combine(runtime, "bus")) || Directory.Exists(Path.Combine(runtime, "bus"))))
        {
            reason = "no systemd user session";
            return null;
        }
        string? run = FindCommand("systemd-run", options.SearchPath);
        string? ctl = FindCommand("systemctl", options.SearchPath);
        string? send = FindCommand("notify-send", options.SearchPath);
        if (run is null || ctl is null || send is null)
        {
            reason = "missing " + (run is null ? "systemd-run" : ctl is null ? "systemctl" : "notify-send");
            return null;
        }
        reason = "";
        return new SystemdNotifications(options, run, ctl, send, log ?? SdkLoggers.Silent);
    }

    /// <summary>The full path of an executable named <paramref name="name"/> in the first directory of <paramref name="searchPath"/> that has one.</summary>
    public static string? FindCommand(string name, string searchPath)
    {
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)) return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    private string Unit(int id) => mOptions.UnitPrefix + "-" + id.ToString(CultureInfo.InvariantCulture);

    public void Schedule(LocalNotification n)
    {
        long seconds = Math.Max(1, (long)Math.Ceiling(n.Delay.TotalSeconds));
        string unit = Unit(n.Id);
        var args = new List<string>
        {
            "--user", "--quiet", "--collect",
            "--unit=" + unit,
            "--description=" + mOptions.AppName + " reminder " + n.Id.ToString(CultureInfo.InvariantCulture),
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
        };
        string? bus = mOptions.Environment("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrEmpty(bus)) args.Add("--setenv=DBUS_SESSION_BUS_ADDRESS=" + bus);
        args.Add(mNotifySend);
        args.Add("--app-name=" + mOptions.AppName);
        if (!string.IsNullOrEmpty(mOptions.IconPath)) args.Add("--icon=" + mOptions.IconPath);
        args.Add("--urgency=normal");
        // Title and text are data, never options, whatever they start with.
        args.Add("--");
        args.Add(n.Title);
        args.Add(n.Text);
        Enqueue(() =>
        {
            // A reminder of the same id may still be pending (a pause and then a quit): it is replaced.
            Run(mSystemctl, new[] { "--user", "stop", unit + ".timer" }, quietFailure: true);
            if (!Run(mSystemdRun, args, quietFailure: false)) Fallback()?.Schedule(n);
        }, fallback => fallback.Schedule(n));
    }

    public void Cancel(int id)
    {
        string unit = Unit(id);
        Enqueue(() => Run(mSystemctl, new[] { "--user", "stop", unit + ".timer" }, quietFailure: true), fallback => fallback.Cancel(id));
    }

    public void ClearAll() => Enqueue(() => Run(mSystemctl, new[] { "--user", "stop", mOptions.UnitPrefix + "-*.timer" }, quietFailure: true), fallback => fallback.ClearAll());

    // Made once, on the first failure; null without one.
    private ILocalNotifications? Fallback()
    {
        if (mOptions.Fallback is null) return null;
        lock (mLock) return mFallback ??= mOptions.Fallback();
    }

    public bool Flush(TimeSpan timeout)
    {
        Task tail;
        lock (mLock) tail = mTail;
        try
        {
            return tail.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private void Enqueue(Action work, Action<ILocalNotifications> onFallback)
    {
        lock (mLock) mTail = mTail.ContinueWith(_ =>
        {
            if (!mBroken) work();
            else if (Fallback() is { } fallback) onFallback(fallback);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // True when the command ran and succeeded (or its failure does not matter).
    private bool Run(string command, IReadOnlyList<string> args, bool quietFailure)
    {
        var psi = new ProcessStartInfo(command)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = mOptions.SearchPath;
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return quietFailure;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(sCommandTimeout))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                Break($"{Path.GetFileName(command)} did not finish within {sCommandTimeout.TotalSeconds:0} s and was stopped");
                return false;
            }
            if (p.ExitCode != 0 && !quietFailure)
            {
                // The command has exited, so its error text is complete; a busy thread pool may still take a moment to hand it over.
                string err = stderr.Wait(TimeSpan.FromSeconds(10)) ? stderr.Result.Trim() : "";
                Break($"{Path.GetFileName(command)} failed ({p.ExitCode.ToString(CultureInfo.InvariantCulture)}): {DataFile.Printable(err, 200)}");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Break($"{Path.GetFileName(command)} could not run: {e.Message}");
            return false;
        }
    }

    // The session cannot take reminders: the rest go to the fallback, and the first failure is said.
    private void Break(string why)
    {
        mBroken = true;
        var fallback = Fallback();
        Report(why + (fallback is null ? "; the reminders are not scheduled." : "; the reminders go to " + fallback.Kind + " instead."));
    }

    private void Report(string message)
    {
        // The first failure is an error; the rest of a broken session would only repeat it.
        if (mReportedFailure) return;
        mReportedFailure = true;
        mLog(SdkLogLevel.Error, "Reminders: " + message);
    }
}
