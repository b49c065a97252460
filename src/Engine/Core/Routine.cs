using System.Collections;

namespace Quenmarrow.Engine;

/// <summary>Yield this to wait seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield this to wait while the condition holds (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield this to wait for the end of the frame; the routine resumes in the next frame's routine pass, as after null.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to wait for a fixed step; the routine resumes in the next frame's routine pass, as after null.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>
/// A resumable routine stepped once a frame. Yield null (next frame), a wait object,
/// another enumerator (runs nested to completion) or another <see cref="Routine"/> (waits for it).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> mStack = new(2);
    private float mWaitUntilScaled = -1;
    private float mWaitUntilReal = -1;
    private Func<bool>? mUntil;
    private Func<bool>? mWhile;
    private Routine? mAwaited;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        mStack.Push(body);
    }

    public Component? Owner { get; }

    /// <summary>Frame in which the routine was started: its first resume is the next frame, never the same one.</summary>
    internal int StartedFrame { get; set; } = -1;
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        mStack.Clear();
        Owner?.ForgetRoutine(this);
    }

    /// <summary>
    /// Advances the routine if its current wait is over. Returns false when finished. A routine whose body or
    /// wait condition throws is logged and stopped; the frame goes on.
    /// </summary>
    internal bool Step(TimeState time)
    {
        try
        {
            return StepCore(time);
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {Owner?.GetType().Name ?? "scene"} failed: {e}");
            Stop();
            return false;
        }
    }

    private bool StepCore(TimeState time)
    {
        if (IsDone) return false;
        if (mWaitUntilScaled >= 0)
        {
            if (time.Time < mWaitUntilScaled) return true;
            mWaitUntilScaled = -1;
        }
        if (mWaitUntilReal >= 0)
        {
            if (time.RealtimeSinceStartup < mWaitUntilReal) return true;
            mWaitUntilReal = -1;
        }
        if (mUntil is not null)
        {
            if (!mUntil()) return true;
            mUntil = null;
        }
        if (mWhile is not null)
        {
            if (mWhile()) return true;
            mWhile = null;
        }
        if (mAwaited is not null)
        {
            if (!mAwaited.IsDone) return true;
            mAwaited = null;
        }

        while (mStack.Count > 0)
        {
            var top = mStack.Peek();
            bool moved = top.MoveNext();
            if (IsDone) return false;
            if (!moved)
            {
                mStack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    mWaitUntilScaled = time.Time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    mWaitUntilReal = time.RealtimeSinceStartup + w.Seconds;
                    return true;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    mUntil = w.Condition;
                    return true;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    mWhile = w.Condition;
                    return true;
                case IEnumerator nested:
                    mStack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    mAwaited = other;
                    return true;
                default:
                    return true;
            }
        }
        IsDone = true;
        Owner?.ForgetRoutine(this);
        return false;
    }
}
