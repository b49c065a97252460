namespace Quenmarrow.Sdk;

/// <summary>Stand-ins for the outside services (ads, analytics, back end, notifications, social login) live here.</summary>
public static class SdkInfo
{
    public const string Name = "Quenmarrow stand-in services";
}
