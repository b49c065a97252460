using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenmarrow.Sdk.Ads;

/// <summary>How one simulated ad network answers: fill, latency, failures, revenue and the length of its ads.</summary>
public sealed class AdFillSettings
{
    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Shortest and longest time a load takes before it answers, in milliseconds.</summary>
    public int LoadLatencyMinMs { get; set; } = 300;
    public int LoadLatencyMaxMs { get; set; } = 1200;

    /// <summary>Share of show requests of a loaded ad that fail to show, 0 to 1.</summary>
    public double ShowFailRate { get; set; }

    /// <summary>Made-up revenue of one impression, in US dollars.</summary>
    public double RevenuePerImpressionUsd { get; set; } = 0.004;

    /// <summary>Every format reports an ad ready and every load fills (the networks' test mode).</summary>
    public bool AlwaysAvailable { get; set; }

    /// <summary>Share of watched rewarded videos whose reward is reported only after the close, 0 to 1.</summary>
    public double LateRewardRate { get; set; }

    /// <summary>How long each full-screen ad runs, in seconds.</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    public float RewardedSeconds { get; set; } = 15f;
    public float RewardedInterstitialSeconds { get; set; } = 10f;
    public float AppOpenSeconds { get; set; } = 4f;

    /// <summary>Height of a banner in density-independent pixels.</summary>
    public float BannerHeightDp { get; set; } = 50f;

    internal AdFillSettings Clamped()
    {
        var c = (AdFillSettings)MemberwiseClone();
        c.FillRate = Math.Clamp(c.FillRate, 0, 1);
        c.ShowFailRate = Math.Clamp(c.ShowFailRate, 0, 1);
        c.LateRewardRate = Math.Clamp(c.LateRewardRate, 0, 1);
        c.LoadLatencyMinMs = Math.Max(0, c.LoadLatencyMinMs);
        c.LoadLatencyMaxMs = Math.Max(c.LoadLatencyMinMs, c.LoadLatencyMaxMs);
        c.RevenuePerImpressionUsd = Math.Max(0, c.RevenuePerImpressionUsd);
        c.InterstitialSeconds = Math.Max(0.5f, c.InterstitialSeconds);
        c.RewardedSeconds = Math.Max(0.5f, c.RewardedSeconds);
        c.RewardedInterstitialSeconds = Math.Max(0.5f, c.RewardedInterstitialSeconds);
        c.AppOpenSeconds = Math.Max(0.5f, c.AppOpenSeconds);
        c.BannerHeightDp = Math.Clamp(c.BannerHeightDp, 20f, 120f);
        return c;
    }
}

/// <summary>
/// The behaviour of the simulated ad networks, read from "ad-networks.json" in the data directory: one default
/// block and, optionally, a block per network ("ironsource", "applovin", "admob") that replaces it for that
/// network. A missing file is written with the defaults so it can be edited; a damaged one falls back to them.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "ad-networks.json";

    private static readonly JsonSerializerOptions sJson = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public AdFillSettings Default { get; set; } = new();

    public Dictionary<string, AdFillSettings>? Networks { get; set; }

    /// <summary>The settings of <paramref name="network"/>: its own block when it has one, else the default.</summary>
    public AdFillSettings For(string network)
    {
        if (Networks is not null)
        {
            foreach (var kv in Networks)
                if (string.Equals(kv.Key, network, StringComparison.OrdinalIgnoreCase) && kv.Value is not null) return kv.Value.Clamped();
        }
        return (Default ?? new AdFillSettings()).Clamped();
    }

    /// <summary>Reads the file in <paramref name="dataDirectory"/>; <paramref name="problem"/> tells why the defaults were used.</summary>
    public static AdNetworkSettings Load(string dataDirectory, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (!File.Exists(path))
            {
                var fresh = new AdNetworkSettings();
                File.WriteAllText(path, JsonSerializer.Serialize(fresh, sJson));
                return fresh;
            }
            return JsonSerializer.Deserialize<AdNetworkSettings>(File.ReadAllText(path), sJson) ?? new AdNetworkSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            problem = $"{FileName} could not be read ({e.GetType().Name}); the ad networks use their defaults.";
            return new AdNetworkSettings();
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, sJson);
}
