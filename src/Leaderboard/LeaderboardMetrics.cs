using Prometheus;

namespace Quenmarrow.Leaderboard;

/// <summary>The server's metrics, in a registry of its own (so two servers in one process count apart), served as
/// Prometheus text at /metrics.</summary>
public sealed class LeaderboardMetrics
{
    public LeaderboardMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        // Process CPU, memory, threads and collections of this process.
        DotNetStats.Register(Registry);
        var factory = Metrics.WithCustomRegistry(Registry);
        Requests = factory.CreateCounter("leaderboard_requests_total", "Requests answered, by kind and HTTP status.", "kind", "status");
        Duration = factory.CreateHistogram("leaderboard_request_duration_seconds", "Time from a request's arrival to its answer, by kind.",
            new HistogramConfiguration
            {
                LabelNames = ["kind"],
                // 0.25 ms to about 4 s.
                Buckets = Histogram.ExponentialBuckets(0.00025, 2, 15),
            });
        CommitBatch = factory.CreateHistogram("leaderboard_sqlite_commit_batch_size", "Updates committed together in one SQLite transaction.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(1, 2, 10) });
    }

    public CollectorRegistry Registry { get; }

    public Counter Requests { get; }

    public Histogram Duration { get; }

    public Histogram CommitBatch { get; }

    public void Observe(string kind, int status, double seconds)
    {
        Requests.WithLabels(kind, StatusText(status)).Inc();
        Duration.WithLabels(kind).Observe(seconds);
    }

    static string StatusText(int status) => status switch
    {
        200 => "200",
        400 => "400",
        403 => "403",
        404 => "404",
        429 => "429",
        503 => "503",
        _ => status.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
