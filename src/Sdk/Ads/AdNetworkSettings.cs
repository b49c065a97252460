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

    /// <summary>Longest a full-screen ad may run, in seconds; a longer one in the file is cut to it.</summary>
    public const float MaxAdSeconds = 300f;

    /// <summary>Longest a load may take before it answers, in milliseconds.</summary>
    public const int MaxLatencyMs = 60_000;

    internal AdFillSettings Clamped() => Clamped(null, "");

    /// <summary>A copy with every value in its range; each value changed is named in <paramref name="notes"/>.</summary>
    internal AdFillSettings Clamped(List<string>? notes, string block)
    {
        var c = (AdFillSettings)MemberwiseClone();
        c.FillRate = Fit(c.FillRate, 0, 1, nameof(FillRate));
        c.ShowFailRate = Fit(c.ShowFailRate, 0, 1, nameof(ShowFailRate));
        c.LateRewardRate = Fit(c.LateRewardRate, 0, 1, nameof(LateRewardRate));
        c.LoadLatencyMinMs = (int)Fit(c.LoadLatencyMinMs, 0, MaxLatencyMs, nameof(LoadLatencyMinMs));
        c.LoadLatencyMaxMs = (int)Fit(c.LoadLatencyMaxMs, c.LoadLatencyMinMs, MaxLatencyMs, nameof(LoadLatencyMaxMs));
        c.RevenuePerImpressionUsd = Fit(c.RevenuePerImpressionUsd, 0, 100, nameof(RevenuePerImpressionUsd));
        c.InterstitialSeconds = (float)Fit(c.InterstitialSeconds, 0.5, MaxAdSeconds, nameof(InterstitialSeconds));
        c.RewardedSeconds = (float)Fit(c.RewardedSeconds, 0.5, MaxAdSeconds, nameof(RewardedSeconds));
        c.RewardedInterstitialSeconds = (float)Fit(c.RewardedInterstitialSeconds, 0.5, MaxAdSeconds, nameof(RewardedInterstitialSeconds));
        c.AppOpenSeconds = (float)Fit(c.AppOpenSeconds, 0.5, MaxAdSeconds, nameof(AppOpenSeconds));
        c.BannerHeightDp = (float)Fit(c.BannerHeightDp, 20, 120, nameof(BannerHeightDp));
        return c;

        double Fit(double value, double min, double max, string name)
        {
            double fitted = double.IsNaN(value) ? min : Math.Clamp(value, min, max);
            if (notes is not null && fitted != value)
                notes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{block}{char.ToLowerInvariant(name[0])}{name[1..]} {value:G6} taken as {fitted:G6}"));
            return fitted;
        }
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

    /// <summary>
    /// Reads the file in <paramref name="dataDirectory"/>; <paramref name="problem"/> tells why the defaults were
    /// used or which values were out of range. A missing file (or one that could not be used, kept aside) is
    /// written with the defaults, whole or not at all.
    /// </summary>
    public static AdNetworkSettings Load(string dataDirectory, out string? problem)
    {
        string path = Path.Combine(dataDirectory, FileName);
        var settings = DataFile.ReadParsed(path, text => JsonSerializer.Deserialize<AdNetworkSettings>(text, sJson), out problem);
        if (settings is null)
        {
            settings = new AdNetworkSettings();
            string? written = DataFile.TryWrite(path, settings.ToJson());
            if (written is not null) problem = (problem is null ? "" : problem + "; ") + $"{FileName} with the defaults could not be written ({written})";
            if (problem is not null) problem += "; the ad networks use their defaults.";
            return settings;
        }
        var notes = new List<string>();
        settings.Default = (settings.Default ?? new AdFillSettings()).Clamped(notes, "");
        if (settings.Networks is not null)
            foreach (var key in settings.Networks.Keys.ToList())
                if (settings.Networks[key] is { } block) settings.Networks[key] = block.Clamped(notes, DataFile.Printable(key, 40) + ".");
        if (notes.Count > 0) problem = $"{path}: out of range, {string.Join(", ", notes)}.";
        return settings;
    }

    public string ToJson() => JsonSerializer.Serialize(this, sJson);
}
