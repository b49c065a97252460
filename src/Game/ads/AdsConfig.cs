using System.Numerics;
using System.Text.Json.Serialization;

namespace Quenmarrow;

[JsonConverter(typeof(JsonStringEnumConverter<AdsNetworkID>))]
public enum AdsNetworkID : byte
{
    APPLOVIN = 0,
    UNITY = 1,
    IRONSRC = 2,
    ADMOB = 3,
}

[JsonConverter(typeof(JsonStringEnumConverter<NativeAdsType>))]
public enum NativeAdsType : byte
{
    SMALL = 0,
    MEDIUM = 1,
}

/// <summary>The settings of the whole ads framework, authored as "GameAssets/ThirdPartyConfig".</summary>
[Serializable]
public sealed class AdsConfig
{
    /// <summary>Seconds before a displayer retries after a failed load.</summary>
    public float adsReloadInterval = 3f;
    public List<AdsNetworkConfig> networks = new();
    public AdsPlatformConfig ios = new();
    public AdsPlatformConfig android = new();
    public AdsPlatformConfig huawei = new();

    /// <summary>The platform record this build reads.</summary>
    [JsonIgnore]
    public AdsPlatformConfig AdsPlatform => android;

    public AdsNetworkConfig? FindAdsNetwork(AdsNetworkID adsNetwork)
    {
        foreach (var n in networks)
            if (n is not null && n.id == adsNetwork) return n;
        return null;
    }
}

[Serializable]
public sealed class AdsNetworkConfig
{
    public AdsNetworkID id = AdsNetworkID.APPLOVIN;
    public bool enabled;
    public bool enableSDKKey = true;
    public PlatformConfig ios = new();
    public PlatformConfig android = new();
}

[Serializable]
public sealed class PlatformConfig
{
    /// <summary>The application key the network's SDK starts with. Never logged.</summary>
    public string sdkKey = "";
}

[Serializable]
public sealed class AdsPlatformConfig
{
    /// <summary>The formats in use, in the order their controllers are created.</summary>
    public List<AdsFormatConfig> formats = new();
    public List<NetworkUsage> usages = new();

    public AdsFormatConfig? FindAdsFormat(AdsType type)
    {
        foreach (var f in formats)
            if (f is not null && f.type == type) return f;
        return null;
    }
}

[Serializable]
public sealed class AdsFormatConfig
{
    public AdsType type;
    public List<DisplayConfig> displays = new();
}

/// <summary>One way to fill one format through one network.</summary>
[Serializable]
public sealed class DisplayConfig
{
    public AdsNetworkID networkId = AdsNetworkID.APPLOVIN;
    /// <summary>Preference: the lowest order with an ad ready is used first.</summary>
    public int order = 1;
    public string placement = "";
    public string placement2nd = "";

    public override string ToString() => networkId + "|" + order.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

[Serializable]
public sealed class FormatUsage
{
    [JsonConverter(typeof(JsonStringEnumConverter<ORDER>))]
    public enum ORDER : byte
    {
        __ = 0,
        MAIN = 1,
        BACKUP = 2,
    }

    public AdsType type;
    public ORDER order;
}

/// <summary>Which role each format plays for one network; authored data that nothing at run time reads.</summary>
[Serializable]
public sealed class NetworkUsage
{
    public AdsNetworkID id;
    public List<FormatUsage> formats = new();
    private Dictionary<AdsType, FormatUsage>? _dict;

    [JsonIgnore]
    public Dictionary<AdsType, FormatUsage> Formats
    {
        get
        {
            if (_dict is null || _dict.Count == 0)
            {
                _dict = new Dictionary<AdsType, FormatUsage>();
                foreach (var f in formats)
                    if (f is not null) _dict[f.type] = f;
            }
            return _dict;
        }
    }
}

/// <summary>
/// A rectangle in screen pixels from the top-left corner, made from a rectangle whose origin is the bottom-left
/// corner: top = screen height − y, kept within the screen.
/// </summary>
public readonly struct AdsRect
{
    public readonly float top;
    public readonly float left;
    public readonly float width;
    public readonly float height;

    public AdsRect(float top, float left, float width, float height)
    {
        this.top = top;
        this.left = left;
        this.width = width;
        this.height = height;
    }

    /// <param name="rect">x, y (bottom-left origin), width, height in screen pixels.</param>
    public static AdsRect FromScreenRect(Vector4 rect, float screenHeight) =>
        new(Math.Clamp(screenHeight - rect.Y, 0f, Math.Max(0f, screenHeight)), rect.X, rect.Z, rect.W);
}

/// <summary>The master switch of the ads framework; a build without ads sets it to false before start.</summary>
public sealed class GlobalSetting : Singleton<GlobalSetting>
{
    public bool adsEnabled = true;
}
