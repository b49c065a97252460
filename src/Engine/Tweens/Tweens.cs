using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>
/// Entry points of the tween facility that are not tied to one object: value tweens with a setter, sequences,
/// delayed calls, and stopping tweens by target. Every tween plays on the current scene's <see cref="TweenRunner"/>.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of a tween that sets none (a gentle ease-out). Sequences default to linear.</summary>
    public static Ease DefaultEase => Ease.OutQuad;

    public static TweenRunner Runner => TweenRunner.Of(Scene.Current);

    /// <summary>Tweens and sequences playing in the current scene.</summary>
    public static int ActiveCount => Runner.ActiveCount;

    /// <summary>Tweens a value read from <paramref name="getter"/> (when the tween starts) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var c = Runner.Create(TweenKind.Float, null, duration);
        c.GetFloat = getter;
        c.SetFloat = setter;
        c.To = new Vector4(end, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>Tweens a value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="setter"/>.</summary>
    public static Tween To(Action<float> setter, float from, float to, float duration)
    {
        var c = Runner.Create(TweenKind.Float, null, duration);
        c.SetFloat = setter;
        c.From = new Vector4(from, 0, 0, 0);
        c.HasExplicitFrom = true;
        c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var c = Runner.Create(TweenKind.Vector2, null, duration);
        c.GetVec2 = getter;
        c.SetVec2 = setter;
        c.To = new Vector4(end, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var c = Runner.Create(TweenKind.Vector3, null, duration);
        c.GetVec3 = getter;
        c.SetVec3 = setter;
        c.To = new Vector4(end, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var c = Runner.Create(TweenKind.Color, null, duration);
        c.GetColor = getter;
        c.SetColor = setter;
        c.To = TweenCore.ToVector(end);
        return new Tween(c);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => new(Runner.Create(TweenKind.Sequence, null, 0f));

    /// <summary>A sequence playing in <paramref name="scene"/> (a component starts one in its own).</summary>
    public static Sequence Sequence(Scene scene) => new(TweenRunner.Of(scene).Create(TweenKind.Sequence, null, 0f));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time (or real time).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var c = Runner.Create(TweenKind.None, null, 0f);
        c.Delay = MathF.Max(0f, delay);
        c.RealTime = realTime;
        c.OnComplete = callback;
        return new Tween(c);
    }

    /// <summary>Stops every tween on <paramref name="target"/>, and every sequence that holds one; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
