using Quenmarrow.Engine;
using Quenmarrow.Sdk;
using Quenmarrow.Sdk.Analytics;
using Quenmarrow.Sdk.Backend;
using Quenmarrow.Sdk.Notifications;

namespace Quenmarrow;

/// <summary>
/// The outside services of one run, made on first use over the scene's data directory and clock: the back end,
/// the analytics services (one JSON-lines file each under "analytics/"), the social app events and the local
/// notifications. A test (or a bootstrap) may put its own in first. The player's analytics choice reaches
/// every analytics service through <see cref="Consent"/>.
/// </summary>
public sealed class SdkServices : Singleton<SdkServices>
{
    public const string ANALYTICS_FOLDER = "analytics";

    private BackendService? mBackend;
    private AttributionService? mAttribution;
    private SocialAppEvents? mSocialEvents;
    private GameAnalyticsService? mGameAnalytics;
    private AnalyticsFile? mRuntimeAnalytics;
    private ILocalNotifications? mNotifications;

    /// <summary>Whether analytics may be recorded: unknown until the settings record is read.</summary>
    public AnalyticsConsent Consent { get; } = new();

    /// <summary>The back end's behaviour; by default read from backend.json in the data directory.</summary>
    public BackendOptions? BackendOptions { get; set; }

    /// <summary>Size bound of each analytics file before it rotates.</summary>
    public long AnalyticsMaxBytes { get; set; } = AnalyticsFile.DefaultMaxBytes;

    private static Scene Scene => Engine.Scene.Current;

    public static string DataDirectory => Scene.Services.Device.DataDirectory;

    public static string AnalyticsDirectory => Path.Combine(DataDirectory, ANALYTICS_FOLDER);

    public BackendService Backend
    {
        get => mBackend ??= new BackendService(DataDirectory, BackendOptions ??= Sdk.Backend.BackendOptions.Load(DataDirectory, Logger), NewFile("firebase"), Logger);
        set => mBackend = value;
    }

    public AttributionService Attribution
    {
        get => mAttribution ??= new AttributionService(NewFile("appsflyer"), Logger);
        set => mAttribution = value;
    }

    public SocialAppEvents SocialEvents
    {
        get => mSocialEvents ??= new SocialAppEvents(NewFile("facebook"));
        set => mSocialEvents = value;
    }

    public GameAnalyticsService GameAnalytics
    {
        get => mGameAnalytics ??= new GameAnalyticsService(NewFile("gameanalytics"));
        set => mGameAnalytics = value;
    }

    /// <summary>The runtime's own analytics (events that go around the vendors).</summary>
    public AnalyticsFile RuntimeAnalytics
    {
        get => mRuntimeAnalytics ??= NewFile("runtime");
        set => mRuntimeAnalytics = value;
    }

    /// <summary>
    /// The desktop's local notifications: systemd user timers running notify-send where a user session exists,
    /// else a file in the data directory.
    /// </summary>
    public ILocalNotifications Notifications
    {
        get => mNotifications ??= PickNotifications();
        set => mNotifications = value;
    }

    /// <summary>An analytics file of this run for <paramref name="vendor"/>.</summary>
    public AnalyticsFile NewFile(string vendor)
    {
        var clock = Scene.Time.WallClock;
        return new AnalyticsFile(AnalyticsDirectory, vendor, Consent, () => clock.UtcNow, Logger, AnalyticsMaxBytes);
    }

    private static ILocalNotifications PickNotifications()
    {
        string dataDir = DataDirectory;
        var clock = Scene.Time.WallClock;
        var options = new SystemdNotifications.Options
        {
            Fallback = () => new FileNotifications(dataDir, () => clock.UtcNow, Logger),
            SearchPath = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin",
            UnitPrefix = SystemdNotifications.PrefixFor(dataDir),
            IconPath = Scene.Services.Resources.FullPath("Icon", ".png"),
        };
        var systemd = SystemdNotifications.TryCreate(options, out var reason, Logger);
        if (systemd is not null)
        {
            Log.Info("Reminders go to " + systemd.Kind + ".");
            return systemd;
        }
        var file = new FileNotifications(dataDir, () => clock.UtcNow, Logger);
        Log.Info("Reminders are kept in " + file.FilePath + " (" + reason + ").");
        return file;
    }

    /// <summary>The services' log lines go to the game's log.</summary>
    public static readonly SdkLogger Logger = static (level, message) =>
    {
        switch (level)
        {
            case SdkLogLevel.Error: Log.Error(message); break;
            case SdkLogLevel.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    };
}
