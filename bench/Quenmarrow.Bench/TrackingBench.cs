using BenchmarkDotNet.Attributes;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>
/// One game event through the tracking hub to every shipped vendor, each appending its JSON line to its
/// analytics file (with the files turning over at their size bound): the cost of a level end's analytics.
/// </summary>
[MemoryDiagnoser]
public class TrackingBench
{
    private HeadlessHost mHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The game's lines stay off the terminal.
        using var quiet = Log.Use(new Logger { Console = false });
        var dir = Path.Combine(Path.GetTempPath(), "quenmarrow-bench-tracking");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        mHost = new HeadlessHost(EngineServices.CreateHeadless(dir, "bench-device", "en-US"));
        _ = MainThreadDispatcherV2.Ins;
        var sdk = SdkServices.instance;
        sdk.BackendOptions = new Sdk.Backend.BackendOptions { readyDelayMs = 1 };
        sdk.Consent.Set(true);
        sdk.SocialEvents.MarkInitialized();
        FirebaseManager.Init();
        TrackingManager.Init();
        for (int i = 0; i < 5000 && !FirebaseManager.Initialized; i++)
        {
            mHost.Step();
            Thread.Sleep(1);
        }
        if (!FirebaseManager.Initialized) throw new InvalidOperationException("the back end did not become ready");
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Scene.Quit();

    [Benchmark]
    public void LevelEnd() => TrackingManager.OnLevelEnd(41);

    [Benchmark]
    public void InterstitialShow() => TrackingManager.OnInterstitialShow("applovin", "inter_main", 7);
}
