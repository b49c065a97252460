namespace Quenmarrow;

/// <summary>
/// The services' configuration asset "GameAssets/ThirdPartyConfig": tracking, local reminders and the ads
/// settings (the ads part lives beside the ads code). Every nested record exists with its defaults.
/// </summary>
public partial class ThirdPartyConfig : SingletonScriptObjectV2<ThirdPartyConfig>
{
    public TrackingConfig trackingConfig = new();

    public PushNotificationConfig pushNotiConfig = new();

    /// <summary>Whether the ads configuration has an AppLovin network switched on (a missing entry counts as off).</summary>
    public bool IsAppLovinEnabled()
    {
        bool enabled = false;
        FindAppLovinEnabled(ref enabled);
        return enabled;
    }

    /// <summary>Answered by the ads configuration once it is part of the asset.</summary>
    partial void FindAppLovinEnabled(ref bool enabled);
}
