namespace Quenmarrow.Sdk.Analytics;

/// <summary>
/// The player's answer to "may we record analytics": unknown until the game has read its settings, then
/// granted or refused. While unknown, the analytics files hold a few lines back; a refusal drops them.
/// Shared by every analytics service of one run; any thread.
/// </summary>
public sealed class AnalyticsConsent
{
    private int mState; // 0 unknown, 1 granted, 2 refused

    /// <summary>Raised (on the caller's thread) whenever the answer changes.</summary>
    public event Action? Changed;

    /// <summary>Null while unknown.</summary>
    public bool? Granted => Volatile.Read(ref mState) switch
    {
        1 => true,
        2 => false,
        _ => null,
    };

    public void Set(bool granted)
    {
        int next = granted ? 1 : 2;
        if (Interlocked.Exchange(ref mState, next) == next) return;
        Changed?.Invoke();
    }
}
