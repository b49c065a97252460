namespace Quenmarrow;

/// <summary>The social network's app events: sent only while its service is started, never queued.</summary>
public class FBTrackingVendor : TrackingVendor
{
    public override void Init()
    {
    }

    public override void OnEvent(TrackingEvent e)
    {
        var sdk = SdkServices.instance.SocialEvents;
        if (!sdk.IsInitialized) return;
        if (e.value is { } value)
        {
            sdk.LogAppEvent(e.Name, value);
        }
        else
        {
            sdk.LogAppEvent(e.Name, null, e.contents.Count > 0 ? e.contents : null);
        }
    }

    public override void OnApplicationQuit()
    {
        var sdk = SdkServices.instance.SocialEvents;
        if (sdk.IsInitialized) sdk.LogAppEvent("End Game");
    }
}
