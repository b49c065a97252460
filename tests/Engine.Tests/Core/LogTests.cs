using System.Text;

namespace Quenmarrow.Engine.Tests.Core;

/// <summary>Tests that flip the log's process-wide switches run alone, after the parallel ones.</summary>
[CollectionDefinition(nameof(LogSwitches), DisableParallelization = true)]
public sealed class LogSwitches
{
}

[Collection(nameof(LogSwitches))]
public sealed class LogTests
{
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
        bool echo = Log.Console;
        string? heard = null;
        void Listen(LogLevel level, string text) => heard = text;
        Log.Written += Listen;
        try
        {
            Console.SetError(new GoneTerminal());
            Log.Console = true;
            Log.Info("saving on the way out");
            Log.Error("and an error");
            Assert.Equal("and an error", heard);
        }
        finally
        {
            Log.Written -= Listen;
            Console.SetError(saved);
            Log.Console = echo;
        }
    }

    [Fact]
    public void A_scene_switched_off_silences_its_own_lines_only()
    {
        var quiet = new Scene { LogEnabled = false };
        var loud = new Scene();
        var heard = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (heard) heard.Add(text);
        }
        Log.Written += Listen;
        try
        {
            quiet.MakeCurrent();
            Log.Warning("hidden");
            loud.MakeCurrent();
            Log.Warning("shown");
        }
        finally
        {
            Log.Written -= Listen;
        }
        lock (heard)
        {
            Assert.DoesNotContain("hidden", heard);
            Assert.Contains("shown", heard);
        }
    }
}
