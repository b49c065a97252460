using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine;

/// <summary>
/// Picks the branch in Startup, Read and Apply, and with it the type Target is cast to. A new
/// member needs a case in each: Apply sends whatever it does not list to ApplyShakeOrPunch.
/// </summary>
internal enum TweenKind : byte
{
    None,
    Float, Vector2, Vector3, Color,
    Position, LocalPosition, AnchoredPosition, SizeDelta, Scale, Rotation, LocalRotation,
    Alpha, Colour, FillAmount,
    Path, LocalPath,
    ShakePosition, ShakeAnchor, ShakeScale, ShakeRotation, ShakeCamera,
    PunchPosition, PunchAnchor, PunchScale, PunchRotation,
    Sequence,
}

/// <summary>
/// The state of one tween or sequence. Pooled by its <see cref="TweenRunner"/>: game code only ever holds a
/// <see cref="Tween"/> handle, whose version tells a recycled core from the one it was given.
/// </summary>
internal sealed partial class TweenCore
{
    internal int Version;

    /// <summary>When the runner made it for its present use: the playing list is in this order.</summary>
    internal long Stamp;
    internal TweenRunner Runner = null!;
    internal TweenKind Kind;
    private object? mTarget;

    // What the target lives and dies with (its object, or itself), found once when it is set.
    private EngineObject? mTargetLife;
    /// <summary>
    /// Bit mask read by Masked: 1 is X, 2 is Y, 4 is Z, and 0 writes them all.
    /// </summary>
    internal byte Axes;
    /// <summary>
    /// Shared by the value kinds: scalars sit in X, vectors in X to Z, colours in X to W as red,
    /// green, blue, alpha. For shakes and punches From is the rest value and To the strength per
    /// axis.
    /// </summary>
    internal Vector4 From, To, Change;
    internal bool HasExplicitFrom, IsFrom, Relative;
    internal float Duration, Delay;
    /// <summary>
    /// Negative loops without end; 0 is treated as 1.
    /// </summary>
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal Func<float, float>? CustomEase;
    internal float Overshoot = Easing.DefaultOvershoot, Period;
    internal bool RealTime, Paused;

    /// <summary>
    /// Moved only by Advance and includes the delay. Sequence children are placed by their parent
    /// and do not use it.
    /// </summary>
    internal float Elapsed;
    internal bool Started, Completed, Killed;
    internal int CompletedLoops;
    internal TweenCore? Parent;

    // The runner's bookkeeping, kept across Reset: in its playing list, in its pool, reset while still listed.
    internal bool Listed, Pooled, Recycled;

    internal Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;
    internal Action<float>? SetFloat;
    internal Func<float>? GetFloat;
    internal Action<Vector2>? SetVec2;
    internal Func<Vector2>? GetVec2;
    internal Action<Vector3>? SetVec3;
    internal Func<Vector3>? GetVec3;
    internal Action<Color>? SetColor;
    internal Func<Color>? GetColor;


    /// <summary>What the tween plays on; the runner counts the cores of each target so a stop on an idle one costs nothing.</summary>
    internal object? Target
    {
        get => mTarget;
        set
        {
            if (ReferenceEquals(mTarget, value)) return;
            if (mTarget is not null) Runner.Untrack(this, mTarget);
            mTarget = value;
            mTargetLife = value switch
            {
                Transform t => t.GameObject,
                EngineObject o => o,
                _ => null,
            };
            if (value is not null) Runner.Track(this, value);
        }
    }

    /// <summary>
    /// Completed can be cleared again when a sequence rewinds this tween, while Killed lasts until
    /// Reset.
    /// </summary>
    internal bool Finished => Completed || Killed;
    internal bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Delay plus every loop; infinite loops count once.</summary>
    internal float Span => Delay + Duration * Math.Max(1, Loops);

    /// <summary>
    /// Restores the defaults before reuse. A new per-tween field must be reset here too, or its
    /// value leaks into the next tween that gets this core.
    /// </summary>
    internal void Reset()
    {
        // Makes handles that hold the old version stop matching this core.
        Version++;
        // Children go back to the runner before the list is cleared, since the list is what leads
        // to them.
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Tween is { } child) Runner.Recycle(child);
        Items.Clear();
        Kind = TweenKind.None;
        Target = null;
        Axes = 0;
        From = To = Change = default;
        HasExplicitFrom = IsFrom = Relative = false;
        Duration = Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tweens.DefaultEase;
        Curve = null;
        CustomEase = null;
        Overshoot = Easing.DefaultOvershoot;
        Period = 0;
        RealTime = Paused = false;
        Elapsed = 0;
        Started = Completed = Killed = false;
        CompletedLoops = 0;
        Parent = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        SetFloat = null; GetFloat = null; SetVec2 = null; GetVec2 = null;
        SetVec3 = null; GetVec3 = null; SetColor = null; GetColor = null;
        PointCount = 0;
        PathType = PathType.Linear;
        Resolution = 10;
        mLengthCount = 0;
        LookAhead = -1f;
        LookUpAxis = true;
        Vibrato = 10;
        Randomness = 90f;
        FadeOut = true;
        Elasticity = 1f;
        mShakeCount = 0;
        mSeqPrev = 0;
    }

    internal bool TargetAlive() => mTargetLife is null || !mTargetLife.IsDestroyed;

    /// <summary>
    /// A RectTransform target also matches by its underlying Transform, and a sequence matches when
    /// a child that is not killed does, at any depth.
    /// </summary>
    internal bool HasTarget(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        if (Target is RectTransform r && ReferenceEquals(r.Transform, target)) return true;
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Tween is { } child && !child.Killed && child.HasTarget(target)) return true;
        return false;
    }

    /// <summary>One frame for a tween that is not inside a sequence.</summary>
    internal void Advance(float dt)
    {
        if (Finished || Paused) return;
        if (!TargetAlive()) { Killed = true; return; }
        Elapsed += dt;
        // Returning before GotoTime puts off Startup, so the start value is the one the target has
        // when the delay ends, not when the tween was made.
        if (Elapsed < Delay) return;
        GotoTime(Elapsed - Delay);
    }

    /// <summary>Moves a sequence child to <paramref name="local"/> seconds after its start in the sequence (its delay included).</summary>
    private void GotoChild(float local)
    {
        // Only Killed stops a child. Completed must not, because the parent may move it back and
        // play it again.
        if (Killed) return;
        if (!TargetAlive()) { Killed = true; return; }
        if (local < Delay)
        {
            // The playhead is back inside the delay, so a child that had begun returns to its
            // start value; one that has not begun stays untouched.
            if (Started) GotoTime(0);
            return;
        }
        GotoTime(local - Delay);
    }

    /// <summary>Puts the tween at <paramref name="t"/> seconds after its delay, across its loops.</summary>
    internal void GotoTime(float t)
    {
        if (!Started) Startup();
        // OnStart may have killed the tween, in which case nothing more is applied.
        if (Killed) return;
        int loop;
        float frac;
        bool done = false;
        if (Duration <= 0f)
        {
            // With no length there is nothing to divide by, so the tween lands on the end of its
            // last loop at once, even when it loops without end.
            loop = Loops < 0 ? 0 : Math.Max(1, Loops) - 1;
            frac = 1f;
            done = true;
        }
        else
        {
            // With Duration 2 and Loops 3, t = 5 gives loop 2, local 1 and fraction 0.5. At t = 6
            // the loop would be 3, so it is held at loop 2 with fraction 1 and the tween is done.
            loop = (int)(t / Duration);
            float local = t - loop * Duration;
            if (Loops >= 0 && loop >= Math.Max(1, Loops))
            {
                loop = Math.Max(1, Loops) - 1;
                local = Duration;
                done = true;
            }
            frac = local / Duration;
        }

        // A sequence must play out each passed loop on its children, and SequenceLoops brings
        // CompletedLoops up to date itself, so the loop below has nothing left to do for it.
        if (IsSequence) SequenceLoops(loop);
        else if (loop < CompletedLoops) CompletedLoops = loop;
        // A long frame can pass several loops, and each still gets its callback. The last loop is
        // reported in the done branch, so three loops played through give three calls.
        while (CompletedLoops < loop)
        {
            CompletedLoops++;
            Invoke(OnStepComplete);
        }

        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        // Flipping before easing makes the way back retrace the same curve: fraction 0.25 of an
        // odd loop is eased as 0.75.
        if (backwards) frac = 1f - frac;
        float e = EaseValue(frac);
        if (IsSequence) SequenceGoto(e * Duration);
        else Apply(e, LoopType == LoopType.Incremental ? loop : 0);
        if (Killed) return;
        Invoke(OnUpdate);

        // Without the Completed test, a child placed at its end again would raise OnComplete a
        // second time.
        if (done && !Completed)
        {
            Completed = true;
            CompletedLoops = Math.Max(1, Loops);
            Invoke(OnStepComplete);
            Invoke(OnComplete);
        }
        else if (!done && Completed)
        {
            // The tween was moved back from its end, so it can complete, and raise OnComplete,
            // again.
            Completed = false;
        }
    }

    private float EaseValue(float frac)
    {
        // A custom function wins over a curve, and a curve over the named ease. The result may
        // leave 0 to 1, which value tweens pass on as overshoot.
        if (CustomEase is not null) return CustomEase(frac);
        if (Curve is not null) return Curve.Evaluate(frac);
        return Easing.Evaluate(Ease, frac, Overshoot, Period);
    }

    /// <summary>Jumps to the end (when asked) and stops; a finished tween is left alone.</summary>
    internal void Kill(bool complete)
    {
        if (Finished) return;
        if (complete)
        {
            if (!Started) Startup();
            // An endless tween ends with the loop it is in: after 3 completed loops, Loops becomes
            // 4 and the jump goes to the end of the fourth.
            if (Loops < 0) Loops = CompletedLoops + 1;
            // GotoTime counts from after the delay, so completing early skips any delay that is
            // left.
            GotoTime(Duration * Math.Max(1, Loops));
        }
        Killed = true;
    }

    /// <summary>
    /// Logs an exception from a callback and carries on, so the tween's own state still moves
    /// forward. Getters, setters and the custom ease are called directly, without this guard.
    /// </summary>
    internal void Invoke(Action? a)
    {
        if (a is null) return;
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback failed: {e}");
        }
    }
}
