namespace Quenmarrow.Sdk.Backend;

/// <summary>
/// The mobile back end on this machine: a dependency check that answers from a worker thread after a delay
/// (or fails, by <see cref="BackendOptions"/>), its analytics (a JSON-lines file), push messaging (a token
/// and topic subscriptions, kept in <c>backend/</c> of the data directory) and remote configuration (read
/// from a local JSON file). One per run.
/// </summary>
public sealed class BackendService
{
    private readonly BackendOptions mOptions;

    public BackendService(string dataDirectory, BackendOptions options, Analytics.AnalyticsFile analyticsFile, SdkLogger? log = null)
    {
        mOptions = options;
        var logger = log ?? SdkLoggers.Silent;
        Analytics = new BackendAnalytics(analyticsFile);
        Messaging = new BackendMessaging(Path.Combine(dataDirectory, "backend"), options.tokenDelayMs, logger);
        RemoteConfig = new BackendRemoteConfig(Path.Combine(dataDirectory, options.remoteConfigFile), options.fetchDelayMs, logger);
    }

    public BackendAnalytics Analytics { get; }
    public BackendMessaging Messaging { get; }
    public BackendRemoteConfig RemoteConfig { get; }

    /// <summary>Checks (and would fix) what the back end needs; the task completes on a worker thread, never inside this call.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var options = mOptions;
        return Task.Run(async () =>
        {
            await Task.Delay(Math.Max(1, options.readyDelayMs)).ConfigureAwait(false);
            return options.fail ? options.failStatus : DependencyStatus.Available;
        });
    }
}
