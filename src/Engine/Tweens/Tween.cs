using System.Collections;

namespace Quenmarrow.Engine;

/// <summary>
/// A handle on a running tween, returned by every <c>DO...</c> call and by <see cref="Tweens"/>. Settings chain:
/// <c>t.DOMove(p, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(done)</c>.
/// The default handle, and a handle whose tween has finished, is inert: every call on it does nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? mCore;
    private readonly int mVersion;

    internal Tween(TweenCore core)
    {
        mCore = core;
        mVersion = core.Version;
    }

    internal TweenCore? Core => mCore is not null && mCore.Version == mVersion ? mCore : null;

    /// <summary>Playing, paused or waiting for its delay; false once complete or killed.</summary>
    public bool IsActive => Core is { Finished: false };

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Core is { Finished: false, Paused: false };

    /// <summary>Seconds of one loop (for a sequence, its whole length).</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Seconds played since it was created, its delay included.</summary>
    public float Elapsed => Core?.Elapsed ?? 0f;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Core?.CompletedLoops ?? 0;

    /// <summary>The easing curve (default <see cref="Tweens.DefaultEase"/>).</summary>
    public Tween SetEase(Ease ease) { if (Core is { } c) { c.Ease = ease; c.Curve = null; c.CustomEase = null; } return this; }

    /// <summary>An easing curve with its overshoot (back curves) or period (elastic curves, in fractions of the tween).</summary>
    public Tween SetEase(Ease ease, float overshootOrPeriod)
    {
        if (Core is { } c)
        {
            SetEase(ease);
            if (ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic) c.Period = overshootOrPeriod;
            else c.Overshoot = overshootOrPeriod;
        }
        return this;
    }

    /// <summary>Eases along a keyframed curve from 0 to 1 (a designer's curve from data).</summary>
    public Tween SetEase(AnimationCurve curve) { if (Core is { } c) { c.Curve = curve; c.CustomEase = null; } return this; }

    /// <summary>Eases with any function of the time fraction.</summary>
    public Tween SetEase(Func<float, float> ease) { if (Core is { } c) { c.CustomEase = ease; c.Curve = null; } return this; }

    /// <summary>Waits this many seconds before starting (once, not before every loop). The start value is read after the wait.</summary>
    public Tween SetDelay(float seconds) { if (Core is { } c) { c.Delay = MathF.Max(0f, seconds); ParentChanged(c); } return this; }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever). A yoyo counts each direction as one loop.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { if (Core is { } c) { c.Loops = loops < 0 ? -1 : Math.Max(1, loops); c.LoopType = type; ParentChanged(c); } return this; }

    /// <summary>True: plays on real time, so it runs while the game is slowed or paused. False (default): game time.</summary>
    public Tween SetUpdate(bool realTime) { if (Core is { } c) c.RealTime = realTime; return this; }

    /// <summary>The end value is an offset from the start value (turn by +360 rather than to 360).</summary>
    public Tween SetRelative(bool relative = true) { if (Core is { } c) c.Relative = relative; return this; }

    /// <summary>Plays from the given value to the current one (instead of from the current value to the given one).</summary>
    public Tween From() { if (Core is { } c) c.IsFrom = true; return this; }

    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> finds this tween by; a destroyed scene object as target stops it.</summary>
    public Tween SetTarget(object? target) { if (Core is { } c) c.Target = target; return this; }

    /// <summary>A path tween turns its object to face along the path, looking <paramref name="lookAhead"/> (0..1 of the path) ahead; the object's up axis leads, or its right axis.</summary>
    public Tween SetLookAhead(float lookAhead, bool upAxisLeads = true) { if (Core is { } c) { c.LookAhead = Math.Clamp(lookAhead, 0.0001f, 1f); c.LookUpAxis = upAxisLeads; } return this; }

    public Tween OnStart(Action action) { if (Core is { } c) c.OnStart += action; return this; }

    /// <summary>Called every frame the tween moves.</summary>
    public Tween OnUpdate(Action action) { if (Core is { } c) c.OnUpdate += action; return this; }

    /// <summary>Called at the end of each loop.</summary>
    public Tween OnStepComplete(Action action) { if (Core is { } c) c.OnStepComplete += action; return this; }

    /// <summary>Called once when the last loop ends (never for infinite loops unless completed by hand).</summary>
    public Tween OnComplete(Action action) { if (Core is { } c) c.OnComplete += action; return this; }

    /// <summary>Called when the tween is removed, finished or killed.</summary>
    public Tween OnKill(Action action) { if (Core is { } c) c.OnKill += action; return this; }

    public Tween Pause() { if (Core is { } c) c.Paused = true; return this; }

    public Tween Play() { if (Core is { } c) c.Paused = false; return this; }

    /// <summary>Stops the tween where it is, or at its end value (firing <see cref="OnComplete"/>) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false) => Core?.Kill(complete);

    /// <summary>Jumps to the end value and finishes.</summary>
    public void Complete() => Core?.Kill(true);

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c></summary>
    public IEnumerator WaitForCompletion()
    {
        var self = this;
        while (self.IsActive) yield return null;
    }

    private static void ParentChanged(TweenCore c)
    {
        // A setting changed after the tween joined a sequence still widens the sequence.
        if (c.Parent is { } p) p.Duration = MathF.Max(p.Duration, c.Span);
    }

    public bool Equals(Tween other) => ReferenceEquals(mCore, other.mCore) && mVersion == other.mVersion;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(mCore, mVersion);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>
/// A timeline of tweens and callbacks played as one tween: <c>Tweens.Sequence().Append(a).Join(b).AppendCallback(c)</c>.
/// Children read their start values when the sequence reaches them. Killing the sequence kills its children.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween mTween;

    internal Sequence(TweenCore core) => mTween = new Tween(core);

    public static implicit operator Tween(Sequence s) => s.mTween;

    /// <summary>The sequence as a plain tween handle (for fields typed <see cref="Tween"/>).</summary>
    public Tween AsTween() => mTween;

    public bool IsActive => mTween.IsActive;
    public float Duration => mTween.Duration;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(tween, null, mTween.Core?.Duration ?? 0f);

    /// <summary>Adds a tween that starts with the last one added.</summary>
    public Sequence Join(Tween tween) => Add(tween, null, mTween.Core?.LastStart ?? 0f);

    /// <summary>Adds a tween at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(tween, null, MathF.Max(0f, atSeconds));

    /// <summary>Adds a tween at the start, moving everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (mTween.Core is { } s && tween.Core is { } t && t.Parent is null && t != s)
        {
            s.ShiftItems(t.Span);
            s.AddItem(t, null, 0f);
        }
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (mTween.Core is { } s) s.Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        mTween.Core?.ShiftItems(MathF.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => Add(default, callback, mTween.Core?.Duration ?? 0f);

    public Sequence InsertCallback(float atSeconds, Action callback) => Add(default, callback, MathF.Max(0f, atSeconds));

    private Sequence Add(Tween tween, Action? callback, float at)
    {
        if (mTween.Core is not { } s) return this;
        if (callback is not null)
        {
            s.AddItem(null, callback, at);
            return this;
        }
        // A tween can belong to one sequence only, and a sequence cannot hold itself.
        if (tween.Core is { } t && t.Parent is null && t != s && !t.Finished) s.AddItem(t, null, at);
        return this;
    }

    public Sequence SetEase(Ease ease) { mTween.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { mTween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { mTween.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool realTime) { mTween.SetUpdate(realTime); return this; }
    public Sequence SetTarget(object? target) { mTween.SetTarget(target); return this; }
    public Sequence OnStart(Action action) { mTween.OnStart(action); return this; }
    public Sequence OnUpdate(Action action) { mTween.OnUpdate(action); return this; }
    public Sequence OnStepComplete(Action action) { mTween.OnStepComplete(action); return this; }
    public Sequence OnComplete(Action action) { mTween.OnComplete(action); return this; }
    public Sequence OnKill(Action action) { mTween.OnKill(action); return this; }
    public Sequence Pause() { mTween.Pause(); return this; }
    public Sequence Play() { mTween.Play(); return this; }
    public void Kill(bool complete = false) => mTween.Kill(complete);
    public void Complete() => mTween.Complete();
    public IEnumerator WaitForCompletion() => mTween.WaitForCompletion();

    public bool Equals(Sequence other) => mTween.Equals(other.mTween);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => mTween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
