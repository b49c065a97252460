using BenchmarkDotNet.Running;

namespace Quenmarrow.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--combat-frames": the combat stress scene measured frame by frame (median, p99, bytes per frame).
        if (args.Length > 0 && args[0] == "--combat-frames")
        {
            CombatStressScene.Measure();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
