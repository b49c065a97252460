namespace Quenmarrow.Leaderboard;

/// <summary>The server's settings, bound from the "Leaderboard" section (appsettings.json, environment
/// variables such as <c>Leaderboard__MaxScore</c>, or the command line).</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>Games this server keeps boards for; any other package name is refused.</summary>
    public string[] Packages { get; set; } = ["quenmarrow"];

    /// <summary>The SQLite file used when no Redis connection string ("ConnectionStrings:Redis") is configured;
    /// empty means $XDG_DATA_HOME/quenmarrow-leaderboard/leaderboard.db, else under ~/.local/share.</summary>
    public string SqlitePath { get; set; } = "";

    public string ResolveSqlitePath()
    {
        if (!string.IsNullOrWhiteSpace(SqlitePath)) return Path.GetFullPath(SqlitePath);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "quenmarrow-leaderboard", "leaderboard.db");
    }

    /// <summary>Prefix of every Redis key, so several boards can share one Redis database.</summary>
    public string RedisPrefix { get; set; } = "lb";

    /// <summary>Scores above this are refused as implausible.</summary>
    public long MaxScore { get; set; } = 1_000_000;

    /// <summary>Longest user id accepted; longer ids are refused rather than cut, so two ids never merge.</summary>
    public int MaxUserIdLength { get; set; } = 64;

    /// <summary>Display names are cut to this many characters.</summary>
    public int MaxNameLength { get; set; } = 24;

    /// <summary>Longest raw query text read; anything longer is answered as malformed without decoding it.</summary>
    public int MaxQueryLength { get; set; } = 2048;

    /// <summary>How many entries above and below the player a range query returns.</summary>
    public int RangeRadius { get; set; } = 3;

    /// <summary>When true, an update must carry an install token; when false, updates without one are accepted for
    /// ids that no token has claimed yet.</summary>
    public bool RequireToken { get; set; } = true;

    /// <summary>How long a starting server waits for Redis to answer before it gives up (and exits non-zero).</summary>
    public int StartWaitSeconds { get; set; } = 10;

    /// <summary>When false (the default), /metrics answers only clients on this host (the scraper), not players
    /// who come through the proxy.</summary>
    public bool MetricsFromAnyAddress { get; set; }

    /// <summary>Requests a second from one client address; 0 turns the limit off.</summary>
    public int PermitsPerSecond { get; set; } = 20;
}
