namespace Quenmarrow;

/// <summary>Turns the game's tracking events into calls on one outside analytics service.</summary>
public abstract class TrackingVendor
{
    /// <summary>Set by the tracking manager from the vendor's configuration entry.</summary>
    public int id;

    public abstract void Init();

    public abstract void OnEvent(TrackingEvent trackingEvent);

    public virtual void OnApplicationQuit()
    {
    }

    public virtual void OnUserLogin(string authId)
    {
    }

    /// <summary>The vendor classes by their registered names ("tolva.tracking." + class name).</summary>
    private static readonly Dictionary<string, Func<TrackingVendor>> sRegistered = new(StringComparer.Ordinal)
    {
        ["tolva.tracking.FirebaseTrackingVendor"] = static () => new FirebaseTrackingVendor(),
        ["tolva.tracking.AppFlyerTrackingVendor"] = static () => new AppFlyerTrackingVendor(),
        ["tolva.tracking.FBTrackingVendor"] = static () => new FBTrackingVendor(),
        ["tolva.tracking.GATrackingVendor"] = static () => new GATrackingVendor(),
        ["tolva.tracking.AdjustTrackingVendor"] = static () => new AdjustTrackingVendor(),
    };

    public const string CLASS_PREFIX = "tolva.tracking.";

    /// <summary>A new vendor of the class registered under <paramref name="fullName"/>, or null when there is none.</summary>
    public static TrackingVendor? Create(string fullName) => sRegistered.TryGetValue(fullName, out var make) ? make() : null;
}
