using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight lines from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point (Catmull-Rom).</summary>
    CatmullRom,
}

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

internal struct SequenceItem
{
    public TweenCore? Tween;
    public Action? Callback;
    public float Start;
    public float Last;
    public bool Fired;
}

/// <summary>
/// The state of one tween or sequence. Pooled by its <see cref="TweenRunner"/>: game code only ever holds a
/// <see cref="Tween"/> handle, whose version tells a recycled core from the one it was given.
/// </summary>
internal sealed class TweenCore
{
    internal int Version;
    internal TweenRunner Runner = null!;
    internal TweenKind Kind;
    private object? mTarget;
    internal byte Axes;
    internal Vector4 From, To, Change;
    internal bool HasExplicitFrom, IsFrom, Relative;
    internal float Duration, Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal Func<float, float>? CustomEase;
    internal float Overshoot = Easing.DefaultOvershoot, Period;
    internal bool RealTime, Paused;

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

    // Paths: the waypoints (start point included once the tween starts) and the arc-length table.
    internal Vector3[] Points = new Vector3[8];
    internal int PointCount;
    internal PathType PathType;
    internal int Resolution = 10;
    private float[] mLengths = new float[32];
    private int mLengthCount;
    internal float LookAhead = -1f;
    internal bool LookUpAxis = true;

    // Shakes and punches.
    internal int Vibrato = 10;
    internal float Randomness = 90f;
    internal bool FadeOut = true;
    internal float Elasticity = 1f;
    private float[] mShakeAngles = new float[16];
    private int mShakeCount;

    internal readonly List<SequenceItem> Items = new();
    private float mSeqPrev;

    /// <summary>What the tween plays on; the runner counts the cores of each target so a stop on an idle one costs nothing.</summary>
    internal object? Target
    {
        get => mTarget;
        set
        {
            if (ReferenceEquals(mTarget, value)) return;
            if (mTarget is not null) Runner.Untrack(mTarget);
            mTarget = value;
            if (value is not null) Runner.Track(value);
        }
    }

    internal bool Finished => Completed || Killed;
    internal bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Delay plus every loop; infinite loops count once.</summary>
    internal float Span => Delay + Duration * Math.Max(1, Loops);

    internal void Reset()
    {
        Version++;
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

    internal bool TargetAlive() => Target switch
    {
        null => true,
        Transform t => !t.GameObject.IsDestroyed,
        EngineObject o => !o.IsDestroyed,
        _ => true,
    };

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
        if (Elapsed < Delay) return;
        GotoTime(Elapsed - Delay);
    }

    /// <summary>Moves a sequence child to <paramref name="local"/> seconds after its start in the sequence (its delay included).</summary>
    private void GotoChild(float local)
    {
        if (Killed) return;
        if (!TargetAlive()) { Killed = true; return; }
        if (local < Delay)
        {
            if (Started) GotoTime(0);
            return;
        }
        GotoTime(local - Delay);
    }

    /// <summary>Puts the tween at <paramref name="t"/> seconds after its delay, across its loops.</summary>
    internal void GotoTime(float t)
    {
        if (!Started) Startup();
        if (Killed) return;
        int loop;
        float frac;
        bool done = false;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Math.Max(1, Loops) - 1;
            frac = 1f;
            done = true;
        }
        else
        {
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

        if (IsSequence) SequenceLoops(loop);
        else if (loop < CompletedLoops) CompletedLoops = loop;
        while (CompletedLoops < loop)
        {
            CompletedLoops++;
            Invoke(OnStepComplete);
        }

        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backwards) frac = 1f - frac;
        float e = EaseValue(frac);
        if (IsSequence) SequenceGoto(e * Duration);
        else Apply(e, LoopType == LoopType.Incremental ? loop : 0);
        if (Killed) return;
        Invoke(OnUpdate);

        if (done && !Completed)
        {
            Completed = true;
            CompletedLoops = Math.Max(1, Loops);
            Invoke(OnStepComplete);
            Invoke(OnComplete);
        }
        else if (!done && Completed)
        {
            Completed = false;
        }
    }

    private float EaseValue(float frac)
    {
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
            if (Loops < 0) Loops = CompletedLoops + 1;
            GotoTime(Duration * Math.Max(1, Loops));
        }
        Killed = true;
    }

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

    // ---- start values ----

    private void Startup()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Sequence:
            case TweenKind.None:
                break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                BuildPath();
                break;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeAnchor:
            case TweenKind.ShakeScale:
            case TweenKind.ShakeRotation:
            case TweenKind.ShakeCamera:
                From = Read();
                BuildShake();
                break;
            case TweenKind.PunchPosition:
            case TweenKind.PunchAnchor:
            case TweenKind.PunchScale:
            case TweenKind.PunchRotation:
                From = Read();
                break;
            default:
            {
                var current = Read();
                if (IsFrom)
                {
                    var given = Relative ? current + To : To;
                    From = given;
                    To = current;
                }
                else
                {
                    if (!HasExplicitFrom) From = current;
                    if (Relative) To = From + To;
                }
                Change = To - From;
                break;
            }
        }
        Invoke(OnStart);
    }

    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Float: return new Vector4(GetFloat?.Invoke() ?? From.X, 0, 0, 0);
            case TweenKind.Vector2: return GetVec2 is null ? From : new Vector4(GetVec2(), 0, 0);
            case TweenKind.Vector3: return GetVec3 is null ? From : new Vector4(GetVec3(), 0);
            case TweenKind.Color: return GetColor is null ? From : ToVector(GetColor());
            case TweenKind.Position:
            case TweenKind.Path:
                return new Vector4(((Transform)Target!).Position, 0);
            case TweenKind.LocalPosition:
            case TweenKind.LocalPath:
            case TweenKind.ShakePosition:
            case TweenKind.PunchPosition:
                return new Vector4(((Transform)Target!).LocalPosition, 0);
            case TweenKind.AnchoredPosition:
            case TweenKind.ShakeAnchor:
            case TweenKind.PunchAnchor:
                return new Vector4(((RectTransform)Target!).AnchoredPosition, 0, 0);
            case TweenKind.SizeDelta: return new Vector4(((RectTransform)Target!).SizeDelta, 0, 0);
            case TweenKind.Scale:
            case TweenKind.ShakeScale:
            case TweenKind.PunchScale:
                return new Vector4(((Transform)Target!).LocalScale, 0);
            case TweenKind.Rotation: return new Vector4(((Transform)Target!).Rotation, 0, 0, 0);
            case TweenKind.LocalRotation:
            case TweenKind.ShakeRotation:
            case TweenKind.PunchRotation:
                return new Vector4(((Transform)Target!).LocalRotation, 0, 0, 0);
            case TweenKind.ShakeCamera: return Vector4.Zero;
            case TweenKind.Alpha:
                return new Vector4(Target switch
                {
                    Graphic g => g.Color.Af,
                    CanvasGroup cg => cg.Alpha,
                    SpriteRenderer sr => sr.Color.Af,
                    TextRenderer tr => tr.Color.Af,
                    _ => 0f,
                }, 0, 0, 0);
            case TweenKind.Colour:
                return ToVector(Target switch
                {
                    Graphic g => g.Color,
                    SpriteRenderer sr => sr.Color,
                    TextRenderer tr => tr.Color,
                    _ => Color.White,
                });
            case TweenKind.FillAmount: return new Vector4(((Image)Target!).FillAmount, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    internal static Vector4 ToVector(Color c) => new(c.Rf, c.Gf, c.Bf, c.Af);
    internal static Color ToColor(Vector4 v) => Color.FromFloats(v.X, v.Y, v.Z, v.W);

    // ---- applying values ----

    private static Vector3 Masked(Vector3 current, Vector4 v, byte axes)
    {
        if (axes == 0) return new Vector3(v.X, v.Y, v.Z);
        if ((axes & 1) != 0) current.X = v.X;
        if ((axes & 2) != 0) current.Y = v.Y;
        if ((axes & 4) != 0) current.Z = v.Z;
        return current;
    }

    private void Apply(float e, int loopOffset)
    {
        var v = From + Change * (e + loopOffset);
        switch (Kind)
        {
            case TweenKind.None:
                break;
            case TweenKind.Float: SetFloat?.Invoke(v.X); break;
            case TweenKind.Vector2: SetVec2?.Invoke(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: SetVec3?.Invoke(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: SetColor?.Invoke(ToColor(v)); break;
            case TweenKind.Position:
            {
                var t = (Transform)Target!;
                t.Position = Masked(t.Position, v, Axes);
                break;
            }
            case TweenKind.LocalPosition:
            {
                var t = (Transform)Target!;
                t.LocalPosition = Masked(t.LocalPosition, v, Axes);
                break;
            }
            case TweenKind.AnchoredPosition:
            {
                var r = (RectTransform)Target!;
                var p = Masked(new Vector3(r.AnchoredPosition, 0), v, Axes);
                r.AnchoredPosition = new Vector2(p.X, p.Y);
                break;
            }
            case TweenKind.SizeDelta:
            {
                var r = (RectTransform)Target!;
                var p = Masked(new Vector3(r.SizeDelta, 0), v, Axes);
                r.SizeDelta = new Vector2(p.X, p.Y);
                break;
            }
            case TweenKind.Scale:
            {
                var t = (Transform)Target!;
                t.LocalScale = Masked(t.LocalScale, v, Axes);
                break;
            }
            case TweenKind.Rotation: ((Transform)Target!).Rotation = v.X; break;
            case TweenKind.LocalRotation: ((Transform)Target!).LocalRotation = v.X; break;
            case TweenKind.Alpha:
                switch (Target)
                {
                    case Graphic g: g.Color = g.Color.WithAlpha(v.X); break;
                    case CanvasGroup cg: cg.Alpha = v.X; break;
                    case SpriteRenderer sr: sr.Color = sr.Color.WithAlpha(v.X); break;
                    case TextRenderer tr: tr.Color = tr.Color.WithAlpha(v.X); break;
                }
                break;
            case TweenKind.Colour:
                switch (Target)
                {
                    case Graphic g: g.Color = ToColor(v); break;
                    case SpriteRenderer sr: sr.Color = ToColor(v); break;
                    case TextRenderer tr: tr.Color = ToColor(v); break;
                }
                break;
            case TweenKind.FillAmount: ((Image)Target!).FillAmount = v.X; break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                ApplyPath(e);
                break;
            default:
                ApplyShakeOrPunch(e);
                break;
        }
    }

    // ---- paths ----

    internal void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        EnsurePoints(waypoints.Length + 1);
        // Slot 0 is filled with the start position when the tween starts.
        waypoints.CopyTo(Points.AsSpan(1));
        PointCount = waypoints.Length + 1;
    }

    private void EnsurePoints(int n)
    {
        if (Points.Length < n) Points = new Vector3[Math.Max(n, Points.Length * 2)];
    }

    private void BuildPath()
    {
        var t = (Transform)Target!;
        var start = Kind == TweenKind.Path ? t.Position : t.LocalPosition;
        Points[0] = start;
        // A path that already begins at the current position does not repeat it.
        if (PointCount > 1 && Vector3.DistanceSquared(Points[1], start) < 1e-10f)
        {
            Array.Copy(Points, 1, Points, 0, PointCount - 1);
            PointCount--;
        }
        int segments = Math.Max(0, PointCount - 1);
        int res = PathType == PathType.CatmullRom ? Math.Max(1, Resolution) : 1;
        int samples = segments * res + 1;
        if (mLengths.Length < samples) mLengths = new float[Math.Max(samples, mLengths.Length * 2)];
        mLengthCount = samples;
        mLengths[0] = 0;
        var prev = Points[0];
        for (int j = 1; j < samples; j++)
        {
            var p = PathPoint((j - 1) / res, (float)((j - 1) % res + 1) / res);
            mLengths[j] = mLengths[j - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    private Vector3 PathPoint(int segment, float u)
    {
        int n = PointCount;
        var p1 = Points[segment];
        var p2 = Points[Math.Min(segment + 1, n - 1)];
        if (PathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        var p0 = Points[Math.Max(segment - 1, 0)];
        var p3 = Points[Math.Min(segment + 2, n - 1)];
        return CatmullRom.Point(p0, p1, p2, p3, u);
    }

    /// <summary>The point at fraction <paramref name="e"/> of the path's length (constant speed along the path).</summary>
    private Vector3 PathAt(float e)
    {
        if (PointCount < 2) return Points[0];
        if (e >= 1f) return Points[PointCount - 1];
        if (e <= 0f) return Points[0];
        float total = mLengths[mLengthCount - 1];
        if (total <= 1e-9f) return Points[PointCount - 1];
        float d = e * total;
        int lo = 0, hi = mLengthCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (mLengths[mid] <= d) lo = mid; else hi = mid;
        }
        float seg = mLengths[hi] - mLengths[lo];
        float f = seg > 1e-9f ? (d - mLengths[lo]) / seg : 0f;
        int res = PathType == PathType.CatmullRom ? Math.Max(1, Resolution) : 1;
        int segment = lo / res;
        float u = (lo % res + f) / res;
        return PathPoint(segment, u);
    }

    private void ApplyPath(float e)
    {
        var t = (Transform)Target!;
        var p = PathAt(e);
        if (Kind == TweenKind.Path) t.Position = p;
        else t.LocalPosition = p;
        if (LookAhead < 0f || PointCount < 2) return;
        Vector3 dir = e + LookAhead <= 1f ? PathAt(e + LookAhead) - p : p - PathAt(MathF.Max(0f, e - LookAhead));
        if (dir.X * dir.X + dir.Y * dir.Y < 1e-12f) return;
        float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - (LookUpAxis ? 90f : 0f);
        if (Kind == TweenKind.Path) t.Rotation = angle;
        else t.LocalRotation = angle;
    }

    // ---- shakes and punches ----

    private void BuildShake()
    {
        int n = Math.Max(2, (int)MathF.Round(Vibrato * Duration));
        if (mShakeAngles.Length < n) mShakeAngles = new float[Math.Max(n, mShakeAngles.Length * 2)];
        mShakeCount = n;
        // The scene's seeded source, so a run with a given seed shakes the same way every time.
        var rng = Scene.HasCurrent ? Scene.Current.Services.Random : Random.Shared;
        float a = (float)rng.NextDouble() * 360f;
        for (int k = 0; k < n; k++)
        {
            mShakeAngles[k] = a;
            a += 180f + ((float)rng.NextDouble() * 2f - 1f) * Randomness;
        }
    }

    private Vector3 ShakeOffset(float e)
    {
        // The shake visits n random points with a shrinking reach, starting and ending at rest.
        int n = mShakeCount;
        float s = Math.Clamp(e, 0f, 1f) * (n + 1);
        int i = Math.Min((int)s, n);
        float f = s - i;
        var a = i == 0 ? Vector3.Zero : ShakePoint(i - 1);
        var b = i >= n ? Vector3.Zero : ShakePoint(i);
        return Vector3.Lerp(a, b, f);
    }

    private Vector3 ShakePoint(int k)
    {
        float rad = mShakeAngles[k] * MathF.PI / 180f;
        float fade = FadeOut ? (float)(mShakeCount - k) / mShakeCount : 1f;
        return new Vector3(MathF.Cos(rad) * To.X, MathF.Sin(rad) * To.Y, MathF.Cos(rad) * To.Z) * fade;
    }

    private Vector3 PunchOffset(float e)
    {
        if (e <= 0f || e >= 1f) return Vector3.Zero;
        // A damped swing: out towards the punch, back past the start by the elasticity, fading to rest.
        float w = MathF.Sin(e * MathF.PI * Math.Max(1, Vibrato));
        if (w < 0f) w *= Elasticity;
        return new Vector3(To.X, To.Y, To.Z) * (w * (1f - e));
    }

    private void ApplyShakeOrPunch(float e)
    {
        bool shake = Kind is TweenKind.ShakePosition or TweenKind.ShakeAnchor or TweenKind.ShakeScale or TweenKind.ShakeRotation or TweenKind.ShakeCamera;
        var o = shake ? ShakeOffset(e) : PunchOffset(e);
        var b = new Vector3(From.X, From.Y, From.Z);
        switch (Kind)
        {
            case TweenKind.ShakePosition:
            case TweenKind.PunchPosition:
                ((Transform)Target!).LocalPosition = b + o;
                break;
            case TweenKind.ShakeAnchor:
            case TweenKind.PunchAnchor:
                ((RectTransform)Target!).AnchoredPosition = new Vector2(b.X + o.X, b.Y + o.Y);
                break;
            case TweenKind.ShakeScale:
            case TweenKind.PunchScale:
                ((Transform)Target!).LocalScale = b + o;
                break;
            case TweenKind.ShakeRotation:
            case TweenKind.PunchRotation:
                ((Transform)Target!).LocalRotation = b.X + o.Z;
                break;
            case TweenKind.ShakeCamera:
                ((Camera)Target!).ShakeOffset = new Vector2(o.X, o.Y);
                break;
        }
    }

    // ---- sequences ----

    internal void AddItem(TweenCore? tween, Action? callback, float start)
    {
        if (tween is not null)
        {
            tween.Parent = this;
            Duration = MathF.Max(Duration, start + tween.Span);
        }
        else
        {
            Duration = MathF.Max(Duration, start);
        }
        Items.Add(new SequenceItem { Tween = tween, Callback = callback, Start = start, Last = -1f });
    }

    internal void ShiftItems(float by)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            it.Start += by;
            Items[i] = it;
        }
        Duration += by;
    }

    internal float LastStart => Items.Count == 0 ? 0f : Items[^1].Start;

    private void SequenceLoops(int loop)
    {
        if (loop < CompletedLoops) { CompletedLoops = loop; return; }
        // Finishes each loop that was passed; restart loops then rewind every child to its start.
        while (CompletedLoops < loop)
        {
            bool back = LoopType == LoopType.Yoyo && (CompletedLoops & 1) == 1;
            SequenceGoto(back ? 0f : Duration);
            if (LoopType != LoopType.Yoyo) SequenceGoto(0f);
            CompletedLoops++;
            Invoke(OnStepComplete);
        }
    }

    private void SequenceGoto(float p)
    {
        float prev = mSeqPrev;
        if (p >= prev)
        {
            for (int i = 0; i < Items.Count && !Killed; i++)
            {
                var it = Items[i];
                if (it.Tween is null)
                {
                    if (!it.Fired && it.Start <= p)
                    {
                        it.Fired = true;
                        Items[i] = it;
                        Invoke(it.Callback);
                    }
                    continue;
                }
                if (p < it.Start && it.Last < 0f) continue;
                float local = Math.Clamp(p - it.Start, 0f, it.Tween.Span);
                if (local == it.Last) continue;
                it.Last = local;
                Items[i] = it;
                it.Tween.GotoChild(local);
            }
        }
        else
        {
            for (int i = Items.Count - 1; i >= 0 && !Killed; i--)
            {
                var it = Items[i];
                if (it.Tween is null)
                {
                    if (it.Fired && (it.Start > p || p <= 0f))
                    {
                        it.Fired = false;
                        Items[i] = it;
                    }
                    continue;
                }
                if (it.Last < 0f) continue;
                float local = Math.Clamp(p - it.Start, 0f, it.Tween.Span);
                if (local == it.Last) continue;
                it.Last = local;
                Items[i] = it;
                it.Tween.GotoChild(local);
            }
        }
        mSeqPrev = p;
    }
}
