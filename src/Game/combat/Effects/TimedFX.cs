using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// An effect that plays its particle systems whenever it is switched on (on its next update, so whoever took it
/// has placed it first), and after <see cref="Lifetime"/> seconds of game time clears them and goes back to its
/// pool, or is destroyed when it came from no pool.
/// </summary>
public class TimedFX : PooledObject
{
    /// <summary>Seconds from being switched on to going back.</summary>
    public float Lifetime = 1f;

    /// <summary>Its particle systems, found once.</summary>
    protected readonly List<ParticleSystem> mSystems = new(4);
    private bool mFound;
    private float mTimer;
    private bool mRunning;
    private bool mPlayPending;

    protected void FindSystems()
    {
        if (mFound) return;
        mFound = true;
        GameObject.GetComponentsInChildren(mSystems, true);
    }

    protected override void OnEnable()
    {
        FindSystems();
        Restart(Lifetime);
    }

    /// <summary>Stops any earlier wait, plays every visible system from the start and waits <paramref name="seconds"/>.</summary>
    public void Restart(float seconds)
    {
        FindSystems();
        for (int i = 0; i < mSystems.Count; i++) mSystems[i].Clear();
        mTimer = seconds;
        mRunning = true;
        mPlayPending = true;
        WakeLateUpdate();
    }

    protected override void LateUpdate()
    {
        // PERF: the late update only starts the systems; hundreds of effects wait for their time between plays.
        SleepLateUpdate();
        if (!mPlayPending) return;
        mPlayPending = false;
        for (int i = 0; i < mSystems.Count; i++)
        {
            var s = mSystems[i];
            s.Clear();
            if (s.Visible) s.Play();
        }
    }

    protected override void Update()
    {
        if (!mRunning || mPlayPending) return;
        mTimer -= Scene.Time.DeltaTime;
        if (mTimer > 0) return;
        mRunning = false;
        for (int i = 0; i < mSystems.Count; i++) mSystems[i].Clear();
        ReturnToPool();
    }
}
