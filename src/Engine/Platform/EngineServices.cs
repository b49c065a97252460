namespace Quenmarrow.Engine;

/// <summary>Everything the platform provides to the game, wired by the host.</summary>
public sealed class EngineServices
{
    public EngineServices(Device device, Resources resources, Preferences preferences, IAudioDevice audio, IWallClock wallClock, int seed, Logger? log = null)
    {
        Log = log ?? Quenmarrow.Engine.Log.OfFlow ?? new Logger();
        Device = device;
        Resources = resources;
        Preferences = preferences;
        Audio = audio;
        WallClock = wallClock;
        Seed = seed;
        Random = new Random(seed);
    }

    public Device Device { get; }
    public Resources Resources { get; }
    public Preferences Preferences { get; }
    public IAudioDevice Audio { get; }
    public IWallClock WallClock { get; }

    /// <summary>The run's log: what the scene's code writes goes here (when none is given, the log of the flow that made the services, else a new one).</summary>
    public Logger Log { get; }

    /// <summary>Seed of every random source; repeatable runs use the same seed.</summary>
    public int Seed { get; }

    /// <summary>The shared random source of the game.</summary>
    public Random Random { get; }

    /// <summary>A headless set of services over a data directory, with silent audio and a default device.</summary>
    public static EngineServices CreateHeadless(string dataDir, string? deviceId = null, string? culture = null, IWallClock? clock = null, int seed = 12345, Logger? log = null) =>
        new(new Device(dataDir, deviceId, culture), new Resources(Resources.DefaultDataRoot()), new Preferences(Path.Combine(dataDir, "prefs.json")),
            new SilentAudio(), clock ?? new SystemWallClock(), seed, log);
}
