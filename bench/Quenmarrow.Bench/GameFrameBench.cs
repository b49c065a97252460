using BenchmarkDotNet.Attributes;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>
/// One headless frame of the whole game as it starts (combat scene, menu, managers), updated and drawn into a
/// null back end. The memory column should read zero: nothing in the frame loop allocates once warm.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private HeadlessHost mHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The game's lines stay off the terminal.
        using var quiet = Log.Use(new Logger { Console = false });
        var dir = Path.Combine(Path.GetTempPath(), "quenmarrow-bench-game");
        mHost = new HeadlessHost(EngineServices.CreateHeadless(dir, "bench-device", "en-US",
            new ManualWallClock(new DateTime(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc))));
        mHost.Graphics = new NullGraphics();
        GameBootstrap.Build(mHost.Scene);
        mHost.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Scene.Quit();

    [Benchmark]
    public void Frame() => mHost.Step();
}
