namespace Quenmarrow;

/// <summary>The second attribution service: present in the configuration, sends nothing.</summary>
public class AdjustTrackingVendor : TrackingVendor
{
    public override void Init() => AdjustTracking.Init();

    public override void OnEvent(TrackingEvent trackingEvent)
    {
    }
}

/// <summary>Start-up of the second attribution service: there is nothing to start.</summary>
public static class AdjustTracking
{
    public static void Init()
    {
    }
}
