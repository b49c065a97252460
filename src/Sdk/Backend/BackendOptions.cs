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

    /// <summary>The options in <paramref name="dataDirectory"/>, or the defaults when the file is missing or broken (logged).</summary>
    public static BackendOptions Load(string dataDirectory, SdkLogger? log = null)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (!File.Exists(path)) return new BackendOptions();
            return JsonSerializer.Deserialize<BackendOptions>(File.ReadAllText(path), sJson) ?? new BackendOptions();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            (log ?? SdkLoggers.Silent)(SdkLogLevel.Warning, $"Back-end settings {path} could not be read ({e.Message}); using the defaults.");
            return new BackendOptions();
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
