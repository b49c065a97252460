using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Quenmarrow.Tests;

namespace Quenmarrow.Smoke.Tests;

/// <summary>Result of one run of the desktop program.</summary>
public sealed record RunResult(int ExitCode, string StdOut, string StdErr, bool TimedOut)
{
    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}

/// <summary>Starts the built desktop program (the Quenmarrow.dll copied beside these tests) as a child process.</summary>
public static class DesktopRunner
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(3);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Quenmarrow.dll");

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static bool XvfbAvailable => FindOnPath("Xvfb") is not null;

    public static string NewTempDir(string tag) => TestFolders.New(tag);

    /// <summary>Removes a test's folder once it passed (a failed test leaves it for a look until the run ends).</summary>
    public static void Cleanup(string dir) => TestFolders.Delete(dir);

    /// <summary>Runs <paramref name="file"/> with <paramref name="args"/>; the environment is ours minus <paramref name="unset"/>.</summary>
    public static RunResult Run(string file, IEnumerable<string> args, IEnumerable<string>? unset = null, IDictionary<string, string>? set = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var k in unset ?? []) psi.Environment.Remove(k);
        // Mesa's software renderer: no GPU is needed, and every machine draws the same.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var kv in set ?? new Dictionary<string, string>()) psi.Environment[kv.Key] = kv.Value;

        using var p = new Process { StartInfo = psi };
        var so = new StringBuilder();
        var se = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (so) so.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (se) se.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(timeout ?? DefaultTimeout);
        if (!exited)
        {
            try
            {
                p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            p.WaitForExit(10_000);
        }
        else
        {
            p.WaitForExit(); // drains the redirected streams
        }
        string o, e2;
        lock (so) o = so.ToString();
        lock (se) e2 = se.ToString();
        return new RunResult(exited ? p.ExitCode : -1, o, e2, !exited);
    }

    /// <summary>The desktop program itself, through the dotnet host.</summary>
    public static RunResult RunGame(IEnumerable<string> args, IEnumerable<string>? unset = null, TimeSpan? timeout = null) =>
        Run("dotnet", new[] { ProgramDll }.Concat(args), unset, null, timeout);

    /// <summary>The desktop program on a fresh virtual X display of its own (1280x1024, 24-bit).</summary>
    public static RunResult RunGameUnderXvfb(IEnumerable<string> args, TimeSpan? timeout = null)
    {
        using var x = PrivateDisplay.Start();
        return Run("dotnet", new[] { ProgramDll }.Concat(args), ["WAYLAND_DISPLAY"], new Dictionary<string, string> { ["DISPLAY"] = x.Display }, timeout);
    }

    /// <summary>A shell script on a fresh virtual X display; $GAME is the command that starts the program.</summary>
    public static RunResult RunScriptUnderXvfb(string script, TimeSpan? timeout = null)
    {
        using var x = PrivateDisplay.Start();
        return Run("bash", ["-c", script], ["WAYLAND_DISPLAY"],
            new Dictionary<string, string> { ["GAME"] = "dotnet " + ProgramDll, ["DISPLAY"] = x.Display }, timeout);
    }
}

/// <summary>
/// An Xvfb server of our own on the first free display. Xvfb picks the number itself and reports it once it
/// accepts clients, so runs beside each other (or beside other X servers on the machine) never collide.
/// </summary>
public sealed partial class PrivateDisplay : IDisposable
{
    private readonly Process mProcess;

    private PrivateDisplay(Process process, string display)
    {
        mProcess = process;
        Display = display;
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Display { get; }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>Sends a POSIX signal to a process.</summary>
    public static void Signal(int pid, int signal) => SendSignal(pid, signal);

    public static PrivateDisplay Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb could not be started.");
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(p);
            throw new InvalidOperationException("Xvfb did not start.");
        }
        return new PrivateDisplay(p, ":" + line.Result.Trim());
    }

    /// <summary>Stops the server politely (SIGTERM), so it removes its lock file and socket.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                SendSignal(p.Id, 15);
                if (!p.WaitForExit(5000)) p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Stop(mProcess);
        mProcess.Dispose();
    }
}

/// <summary>
/// A test that needs a virtual display. It is skipped only on a developer machine without Xvfb;
/// in CI it always runs (and fails plainly when Xvfb is missing).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopRunner.XvfbAvailable && !DesktopRunner.InCi)
            Skip = "Xvfb is not installed; install xvfb and xdotool (or run .ci/run) to open the real window.";
    }
}

/// <summary>A theory that needs a virtual display; skipped only on a developer machine without Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopRunner.XvfbAvailable && !DesktopRunner.InCi)
            Skip = "Xvfb is not installed; install xvfb and xdotool (or run .ci/run) to open the real window.";
    }
}
