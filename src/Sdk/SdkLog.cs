namespace Quenmarrow.Sdk;

public enum SdkLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where a service writes its log lines; the game routes them to its own log.</summary>
public delegate void SdkLogger(SdkLogLevel level, string message);

internal static class SdkLoggers
{
    public static readonly SdkLogger Silent = static (_, _) => { };
}
