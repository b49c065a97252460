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
        // "--booster-frames": the booster stress scene measured frame by frame, with the volleys and then without them in the same slow motion.
        if (args.Length > 0 && args[0] == "--booster-frames")
        {
            BoosterStressScene.Measure();
            return;
        }
        // "--play": headless play from a new game and from a level-40 save (us a frame, speed-up, bytes a frame).
        if (args.Length > 0 && args[0] == "--play")
        {
            HeadlessPlayBench.Measure(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 36000);
            return;
        }
        // "--draw-hash": a fingerprint of everything drawn in each scenario and in the bot's play, to compare two builds.
        if (args.Length > 0 && args[0] == "--draw-hash")
        {
            DrawHashBench.Measure(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 400);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
