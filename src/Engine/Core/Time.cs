namespace Quenmarrow.Engine;

/// <summary>Gives the seconds since the last frame; the host owns it.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds elapsed since the previous call.</summary>
    float NextDelta();
}

/// <summary>The wall clock in UTC.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>The machine's wall clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that can be moved on (a test or a scenario lets days pass).</summary>
public interface IMovableWallClock : IWallClock
{
    void Advance(TimeSpan by);
}

/// <summary>A wall clock a test can set and move.</summary>
public sealed class ManualWallClock(DateTime start) : IMovableWallClock
{
    public DateTime UtcNow { get; set; } = start;
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>Another clock moved on by a fixed offset (the desktop's clock, when a scenario lets days pass).</summary>
public sealed class OffsetWallClock(IWallClock inner) : IMovableWallClock
{
    private long mOffsetTicks;

    public DateTime UtcNow => inner.UtcNow + TimeSpan.FromTicks(Interlocked.Read(ref mOffsetTicks));
    public void Advance(TimeSpan by) => Interlocked.Add(ref mOffsetTicks, by.Ticks);
}

/// <summary>Fixed step clock: every read advances the same amount.</summary>
public sealed class FixedFrameClock(float step) : IFrameClock
{
    public float Step { get; set; } = step;
    public float NextDelta() => Step;
}

/// <summary>Frame timing state of one scene.</summary>
public sealed class TimeState
{
    private readonly Dictionary<object, float> mScaleRequests = new();
    private float mBaseScale = 1f;

    /// <summary>Largest step a single frame may take (a stall does not teleport everything).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float RealtimeSinceStartup { get; private set; }

    /// <summary>Scaled seconds since start (the static <see cref="Engine.Time.GameTime"/>).</summary>
    public float GameTime => Time;

    /// <summary>Real seconds since start (the static <see cref="Engine.Time.Realtime"/>).</summary>
    public float Realtime => RealtimeSinceStartup;
    public float FixedTime { get; internal set; }
    public int FrameCount { get; private set; }
    public IWallClock WallClock { get; set; } = new SystemWallClock();
    public DateTime UtcNow => WallClock.UtcNow;

    /// <summary>
    /// Base time scale. Temporary slow-downs and pauses should use <see cref="RequestScale"/>
    /// so that two of them cannot leave the game frozen.
    /// </summary>
    public float TimeScale
    {
        get => EffectiveScale();
        set => mBaseScale = MathF.Max(0, value);
    }

    /// <summary>Adds or replaces a scale request for an owner; the effective scale is the base times the smallest request.</summary>
    public void RequestScale(object owner, float scale) => mScaleRequests[owner] = MathF.Max(0, scale);

    public void ReleaseScale(object owner) => mScaleRequests.Remove(owner);

    public bool HasScaleRequest(object owner) => mScaleRequests.ContainsKey(owner);

    public void ClearScaleRequests() => mScaleRequests.Clear();

    private float EffectiveScale()
    {
        float s = mBaseScale;
        if (mScaleRequests.Count == 0) return s;
        float min = float.MaxValue;
        foreach (var v in mScaleRequests.Values) if (v < min) min = v;
        return s * min;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        RealtimeSinceStartup += realDelta;
        float d = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = d;
        UnscaledTime += d;
        DeltaTime = d * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the current scene's time.</summary>
public static class Time
{
    private static TimeState S => Scene.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => S.Time;
    public static float UnscaledTime => S.UnscaledTime;
    public static float Realtime => S.RealtimeSinceStartup;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static int FrameCount => S.FrameCount;
    public static DateTime UtcNow => S.UtcNow;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    public static void RequestScale(object owner, float scale) => S.RequestScale(owner, scale);
    public static void ReleaseScale(object owner) => S.ReleaseScale(owner);
}
