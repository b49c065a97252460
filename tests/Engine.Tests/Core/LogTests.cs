/*
 * Checks where a line written through the static Log ends up: in the log of the current scene,
 * else in the logger given to the flow by Log.Use, else in Log.Unowned. The helpers build a scene
 * with a silent logger and collect what that logger's Written event reports. Several tests run
 * their steps inside Task.Run, so that a scene or logger made current there ends with that flow
 * and does not reach the next step.
 */
using System.Text;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Tests.Core;

/// <summary>Tests that swap the process's standard error run alone, after the parallel ones.</summary>
[CollectionDefinition(nameof(StandardErrorSwap), DisableParallelization = true)]
public sealed class StandardErrorSwap
{
}

[Collection(nameof(StandardErrorSwap))]
public sealed class LogTerminalTests
{
    /// <summary>
    /// TextWriter's base overloads come down to Write(char), so failing there and in
    /// WriteLine(string) makes the writer fail whichever of these ways a line takes.
    /// </summary>
    private sealed class GoneTerminal : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) => throw new IOException("Input/output error");
        public override void WriteLine(string? value) => throw new IOException("Input/output error");
    }

    [Fact]
    public void A_terminal_that_went_away_does_not_take_the_caller_down()
    {
        var saved = Console.Error;
        var log = new Logger { Console = true };
        string? heard = null;
        log.Written += (_, text) => heard = text;
        try
        {
            Console.SetError(new GoneTerminal());
            log.Info("saving on the way out");
            log.Error("and an error");
            // Only the latest text is kept, so this shows that the second line still reached the
            // listeners after the terminal had already failed once.
            Assert.Equal("and an error", heard);
        }
        finally
        {
            // Console.Error belongs to the whole process; left swapped, it would throw into
            // whatever test writes to it next.
            Console.SetError(saved);
        }
    }
}

public sealed class LogTests
{
    /// <summary>
    /// Hands the logger out beside the scene, because the tests listen to it or open a file on it
    /// directly.
    /// </summary>
    private static Scene QuietScene(out Logger log)
    {
        log = new Logger { Console = false };
        return new Scene(EngineServices.CreateHeadless(TestFolders.New("log"), log: log));
    }

    private static List<string> Hear(Logger log)
    {
        var heard = new List<string>();
        log.Written += (_, text) =>
        {
            // Lines may arrive from several threads, and List is not made for concurrent adds.
            lock (heard) heard.Add(text);
        };
        return heard;
    }

    [Fact]
    public void A_scene_switched_off_silences_its_own_lines_only()
    {
        var quiet = QuietScene(out var quietLog);
        quiet.LogEnabled = false;
        var loud = QuietScene(out var loudLog);
        var fromQuiet = Hear(quietLog);
        var fromLoud = Hear(loudLog);
        // The same static call is made twice; only the scene made current before it decides which
        // logger gets the line and whether LogEnabled holds it back.
        quiet.MakeCurrent();
        Log.Warning("hidden");
        loud.MakeCurrent();
        Log.Warning("shown");
        Assert.Empty(fromQuiet);
        Assert.Equal(["shown"], fromLoud);
    }

    [Fact]
    public void Two_runs_side_by_side_write_each_to_its_own_log_file()
    {
        const int Lines = 300;
        var runs = new[] { "left", "right" }.Select(name =>
        {
            var scene = QuietScene(out var log);
            string file = Path.Combine(TestFolders.New("log"), name + ".log");
            log.OpenFile(file);
            return (Name: name, Scene: scene, Log: log, File: file);
        }).ToArray();

        // Each run on its own thread, and work it starts on the pool, at the same time.
        Parallel.ForEach(runs, run =>
        {
            run.Scene.MakeCurrent();
            for (int i = 0; i < Lines; i++) Log.Info(run.Name + " " + i);
            // The line is written on a pool thread, so it finds this run's log only if the current
            // scene travels with the flow into the task. Waiting for it makes it the last line of
            // the file.
            Task.Run(() => Log.Warning(run.Name + " worker")).Wait();
        });

        foreach (var run in runs)
        {
            // The log is closed before its file is read, so that the count covers everything
            // written.
            run.Log.Dispose();
            var lines = File.ReadAllLines(run.File);
            // 300 lines from the loop and one from the worker make 301; a line that strayed into
            // the other run's file would upset both counts.
            Assert.Equal(Lines + 1, lines.Length);
            Assert.All(lines, l => Assert.Contains("] " + run.Name + " ", l, StringComparison.Ordinal));
            Assert.Equal("[W] " + run.Name + " worker", lines[^1]);
        }
    }

    [Fact]
    public async Task Where_no_scene_runs_lines_go_to_the_log_the_flow_was_given_until_its_scope_ends()
    {
        var flow = new Logger { Console = false };
        var heard = Hear(flow);
        var scene = QuietScene(out var sceneLog);
        var fromScene = Hear(sceneLog);
        await Task.Run(() =>
        {
            using (Log.Use(flow))
            {
                Log.Info("before the host");
                Assert.Same(flow, Log.Current);
                // A scene that runs on the flow owns what its code writes.
                scene.MakeCurrent();
                Log.Info("the game's line");
            }
        });
        // A new flow started from the test sees neither the logger nor the scene set inside the
        // earlier task, so only the unowned log is left.
        await Task.Run(() => Assert.Same(Log.Unowned, Log.Current));
        Assert.Equal(["before the host"], heard);
        Assert.Equal(["the game's line"], fromScene);
    }

    [Fact]
    public async Task Services_made_without_a_log_take_the_flows_and_else_one_of_their_own()
    {
        var flow = new Logger { Console = false };
        string dir = TestFolders.New("log");
        await Task.Run(() =>
        {
            using (Log.Use(flow)) Assert.Same(flow, EngineServices.CreateHeadless(dir).Log);
        });
        // With no logger in this flow, each call has to make a new one; sharing one, or falling
        // back to the unowned log, would mix the lines of separate runs.
        await Task.Run(() =>
        {
            var a = EngineServices.CreateHeadless(dir).Log;
            var b = EngineServices.CreateHeadless(dir).Log;
            Assert.NotSame(a, b);
            Assert.NotSame(Log.Unowned, a);
        });
    }

    [Fact]
    public void The_log_of_lines_no_run_owns_takes_no_file_switch_or_listener()
    {
        // The unowned log is shared by the whole process, so a setting changed by one run would
        // reach the others.
        var changes = new Action[]
        {
            () => Log.Unowned.DebugEnabled = true,
            () => Log.Unowned.Console = false,
            () => Log.Unowned.OpenFile(Path.Combine(TestFolders.New("log"), "unowned.log")),
            () => Log.Unowned.Written += (_, _) => { },
        };
        foreach (var change in changes) Assert.Throws<InvalidOperationException>(change);
        // The refusals must also leave the state alone: a setter that threw after assigning would
        // be caught here.
        Assert.False(Log.Unowned.DebugEnabled);
        Assert.True(Log.Unowned.Console);
        Assert.Null(Log.Unowned.FilePath);
    }
}
