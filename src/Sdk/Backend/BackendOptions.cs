using System.Text.Json;

namespace Quenmarrow.Sdk.Backend;

/// <summary>
/// How the back end behaves on this machine, read from <c>backend.json</c> in the data directory (every field
/// optional): how long its start takes, whether it fails and with which status, how long a remote-config fetch
/// and the push token take, and the file that plays the remote configuration.
/// </summary>
public sealed class BackendOptions
{
    public const string FileName = "backend.json";

    /// <summary>Milliseconds from the dependency check to its answer (on a worker thread).</summary>
    public int readyDelayMs { get; set; } = 300;

    /// <summary>When true the dependency check answers <see cref="failStatus"/>.</summary>
    public bool fail { get; set; }

    public DependencyStatus failStatus { get; set; } = DependencyStatus.UnavailableOther;

    public int fetchDelayMs { get; set; } = 200;

    public int tokenDelayMs { get; set; } = 150;

    /// <summary>The remote values, a JSON object of key to value, relative to the data directory.</summary>
    public string remoteConfigFile { get; set; } = "remote_config.json";

    private static readonly JsonSerializerOptions sJson = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    /// <summary>Longest any of the delays may be, in milliseconds.</summary>
    public const int MaxDelayMs = 60_000;

    /// <summary>
    /// The options in <paramref name="dataDirectory"/>, or the defaults when the file is missing or cannot be used
    /// (kept aside and logged); delays out of range are brought into it, and said.
    /// </summary>
    public static BackendOptions Load(string dataDirectory, SdkLogger? log = null)
    {
        var say = log ?? SdkLoggers.Silent;
        string path = Path.Combine(dataDirectory, FileName);
        var o = DataFile.ReadParsed(path, text => JsonSerializer.Deserialize<BackendOptions>(text, sJson), out string? problem);
        if (o is null)
        {
            if (problem is not null) say(SdkLogLevel.Warning, $"Back-end settings: {problem}; using the defaults.");
            return new BackendOptions();
        }
        var notes = new List<string>();
        o.readyDelayMs = Fit(o.readyDelayMs, nameof(readyDelayMs));
        o.fetchDelayMs = Fit(o.fetchDelayMs, nameof(fetchDelayMs));
        o.tokenDelayMs = Fit(o.tokenDelayMs, nameof(tokenDelayMs));
        // The remote values live in the data directory: a plain file name, nothing that climbs out of it.
        if (string.IsNullOrWhiteSpace(o.remoteConfigFile) || Path.IsPathRooted(o.remoteConfigFile) || o.remoteConfigFile.Contains("..", StringComparison.Ordinal))
        {
            notes.Add($"remoteConfigFile \"{DataFile.Printable(o.remoteConfigFile, 80)}\" taken as remote_config.json");
            o.remoteConfigFile = "remote_config.json";
        }
        if (notes.Count > 0) say(SdkLogLevel.Warning, $"Back-end settings {path}: {string.Join(", ", notes)}.");
        return o;

        int Fit(int value, string name)
        {
            int fitted = Math.Clamp(value, 0, MaxDelayMs);
            if (fitted != value) notes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {value} taken as {fitted}"));
            return fitted;
        }
    }
}

/// <summary>Outcome of the back end's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
