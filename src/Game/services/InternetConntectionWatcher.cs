using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A cached "the machine has a network" flag, checked at creation and again every five minutes after the
/// regular updates. The checks ask the system only; nothing is sent over the network.
/// </summary>
public class InternetConntectionWatcher : SingletonMono<InternetConntectionWatcher>
{
    public const float CHECK_INTERVAL_SECONDS = 300f;

    private bool m_HasInternet;
    private bool m_HasCheckNetworkDone;
    private DateTime m_dtLastTimeCheckWifi;

    public bool HasInternet => m_HasInternet;

    public bool HasCheckNetworkDone => m_HasCheckNetworkDone;

    public DateTime LastCheck => m_dtLastTimeCheckWifi;

    private bool Reachable => Scene.Services.Device.IsNetworkReachable;

    protected override void Awake() => Check(null);

    protected override void LateUpdate()
    {
        // A clock set back counts as due too: the flag is never older than five minutes of play.
        var since = Scene.Time.UtcNow - m_dtLastTimeCheckWifi;
        if (since.TotalSeconds > CHECK_INTERVAL_SECONDS || since < TimeSpan.Zero) Check(null);
    }

    public void CheckInternetImmediately(Action<bool>? cb) => Check(cb);

    public void CheckInternetImmediatelyNoPing(Action<bool>? cb)
    {
        m_dtLastTimeCheckWifi = Scene.Time.UtcNow;
        m_HasInternet = Reachable;
        m_HasCheckNetworkDone = true;
        cb?.Invoke(m_HasInternet);
    }

    private void Check(Action<bool>? cb)
    {
        m_dtLastTimeCheckWifi = Scene.Time.UtcNow;
        m_HasInternet = false;
        if (Reachable)
        {
            m_HasInternet = true;
            m_HasCheckNetworkDone = true;
        }
        cb?.Invoke(m_HasInternet);
    }
}
