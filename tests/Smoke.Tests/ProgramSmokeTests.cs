/*
 * Runs the built program as a child process and checks what a caller can see: exit code, standard
 * output, standard error and the log in the data directory. Most tests go through
 * DesktopRunner.RunGame, which returns once the program has ended. The signal test starts the
 * process itself, because it needs the process id while the game is still running. Display
 * variables are removed so that no run depends on a desktop.
 */
namespace Quenmarrow.Smoke.Tests;

/// <summary>The real program without a window: headless runs, signals, the scenario list and its flags.</summary>
public sealed class ProgramSmokeTests
{
    [Fact]
    public void Headless_run_of_600_frames_exits_cleanly()
    {
        var dir = DesktopRunner.NewTempDir("headless");

        var run = DesktopRunner.RunGame(["--headless", "--frames", "600", "--data-dir", dir, "--device-id", "X"], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Headless run finished after 600 frames", File.ReadAllText(Path.Combine(dir, "quenmarrow.log")));

        // The next run keeps this run's log beside its own.
        var again = DesktopRunner.RunGame(["--headless", "--frames", "1", "--data-dir", dir, "--device-id", "X"], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
        Assert.True(again.ExitCode == 0, again.ToString());
        // The 600-frame line must have moved to the previous log, while the current log speaks
        // only for the second run, with its 1 frame.
        Assert.Contains("after 600 frames", File.ReadAllText(Path.Combine(dir, "quenmarrow.previous.log")));
        Assert.Contains("after 1 frames", File.ReadAllText(Path.Combine(dir, "quenmarrow.log")));
        DesktopRunner.Cleanup(dir);
    }
    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(1)] // SIGHUP: the terminal it was started from closed
    public void A_terminate_signal_quits_through_the_normal_path(int signal)
    {
        var dir = DesktopRunner.NewTempDir("signal");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { DesktopRunner.ProgramDll, "--headless", "--data-dir", dir, "--device-id", "X" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // The output is read and thrown away: if nobody emptied the redirected pipes, a full one
        // could block the game before the signal arrives.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var log = Path.Combine(dir, "quenmarrow.log");
        // Without --frames the headless game plays at the real pace until it is told to stop.
        for (int i = 0; i < 600 && !(File.Exists(log) && File.ReadAllText(log).Contains("starting", StringComparison.Ordinal)); i++) Thread.Sleep(50);
        // The loop above waits up to 30 seconds (600 turns of 50 ms) for the log to say
        // "starting"; this pause then lets the game get past its start and into play.
        Thread.Sleep(1500);

        PrivateDisplay.Signal(p.Id, signal);

        Assert.True(p.WaitForExit(60_000), "the game did not stop on signal " + signal);
        // A process killed by the signal itself would report 128 plus its number, 143 for 15 or
        // 129 for 1. Zero, together with the closing log line, shows that the game ended its own
        // run.
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Headless run finished", File.ReadAllText(log));
        DesktopRunner.Cleanup(dir);
    }
    [Fact]
    public void Scenario_list_prints_the_scenarios_and_an_unknown_name_exits_2()
    {
        var list = DesktopRunner.RunGame(["--scenario", "list"], unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromMinutes(1));
        Assert.Equal(0, list.ExitCode);
        // Only these names are required, so adding a scenario does not break the test.
        foreach (var name in new[] { "first-boss", "shielded", "tab-knife", "tab-upgrade", "tab-booster", "tab-shop", "popup-exit-game", "popup-language" })
            Assert.Contains(name, list.StdOut);

        var unknown = DesktopRunner.RunGame(["--scenario", "no-such-screen"], unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromMinutes(1));
        Assert.Equal(2, unknown.ExitCode);
        // The error has to list the valid names too, and first-boss stands for that list.
        Assert.Contains("first-boss", unknown.StdErr);
    }
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--headless", "--seed")]
    public void Unknown_or_malformed_flags_print_the_usage_and_exit_2(params string[] args)
    {
        var run = DesktopRunner.RunGame(args, unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromMinutes(1));

        // The three cases are an unknown flag, a value that is not a number and a flag whose value
        // is missing; all must end the same way.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage: Quenmarrow", run.StdErr);
    }

    [Fact]
    public void Version_prints_the_number_in_the_version_file()
    {
        // Trim drops the line break at the end of the file, which would otherwise become part of
        // the expected text.
        string number = File.ReadAllText(Path.Combine(RepositoryRoot(), "VERSION")).Trim();

        var run = DesktopRunner.RunGame(["--version"], unset: ["DISPLAY", "WAYLAND_DISPLAY"], timeout: TimeSpan.FromMinutes(1));

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("Quenmarrow " + number, run.StdOut, StringComparison.Ordinal);
    }

    /// <summary>
    /// Climbs from the test's output directory until one directory holds both VERSION and
    /// Quenmarrow.slnx, so a stray VERSION file further down does not end the search. Past the top
    /// of the file system Parent is null, the loop ends and the method throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VERSION")) && File.Exists(Path.Combine(dir.FullName, "Quenmarrow.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository's root is not above " + AppContext.BaseDirectory);
    }
}
