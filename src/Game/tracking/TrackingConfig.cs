namespace Quenmarrow;

/// <summary>A configured entry with an id and a name.</summary>
public class BaseData
{
    public int id;
    public string name = "";

    public BaseData()
    {
    }

    public BaseData(string name)
    {
        this.name = name ?? "";
    }
}

/// <summary>The tracking settings of the services' configuration asset.</summary>
public class TrackingConfig
{
    /// <summary>Application id handed to the attribution service at start.</summary>
    public string iosAppId = "";

    /// <summary>Developer key of the attribution service: configuration, never logged or recorded.</summary>
    public string appFlyerKey = "";

    /// <summary>Keys of the second attribution service; read by nothing.</summary>
    public string adjustKey = "";
    public string adjustKeyHuawei = "";

    /// <summary>The vendors to create, in order.</summary>
    public List<VendorConfig> vendors = new();

    /// <summary>Events routed to chosen vendors only.</summary>
    public List<EventConfig> customEvents = new();
}

/// <summary>One vendor to create: its class name, whether it runs, and whether it receives the events nobody routes.</summary>
public class VendorConfig : BaseData
{
    public string className = "";
    public bool enabled = true;
    public bool asDefault = true;

    public VendorConfig()
    {
    }

    public VendorConfig(string name) : base(name)
    {
    }
}

/// <summary>An event sent only to the listed vendors (by their entries' ids).</summary>
public class EventConfig
{
    public string name = "";
    public List<int> vendorIds = new();

    /// <summary>An editing hint; nothing reads it.</summary>
    public bool deletable;
}

/// <summary>The local reminders' settings of the services' configuration asset.</summary>
public class PushNotificationConfig
{
    /// <summary>Hour of the morning reminder; the evening one is 12 hours later.</summary>
    public int hourToPush = 8;

    /// <summary>Repetitions of the periodic series (two reminders each).</summary>
    public int days = 7;

    /// <summary>Step of the periodic series, in milliseconds.</summary>
    public int interval = 43200000;

    /// <summary>Reminder texts (English); one is drawn at random for each reminder.</summary>
    public List<string> contents = new();

    /// <summary>The reminder texts in the other languages, by language code; a language without a list uses <see cref="contents"/>.</summary>
    public Dictionary<string, List<string>> localizedContents = new(StringComparer.Ordinal);

    /// <summary>Highest reminder id that may be scheduled; ids run from 1.</summary>
    public int maxPush = 14;

    /// <summary>Smallest gap between two game-requested reminders, in minutes.</summary>
    public int ingameDelay = 14400;

    /// <summary>The texts for <paramref name="language"/>: its own list when it has one, else <see cref="contents"/>.</summary>
    public List<string> ContentsFor(string? language)
    {
        if (!string.IsNullOrEmpty(language) && localizedContents is not null && localizedContents.TryGetValue(language, out var list) && list is { Count: > 0 }) return list;
        return contents ?? new List<string>();
    }
}
