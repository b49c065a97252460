
namespace Quenmarrow.Engine;

/// <summary>
/// Plays every tween of one scene, once a frame after the updates and routines (a post-update of the scene).
/// Finished tweens go back to a pool, so a steady stream of effects allocates nothing once warm.
/// </summary>
public sealed class TweenRunner
{
    private readonly Scene mScene;
    private readonly List<TweenCore> mActive = new(128);
    private readonly Stack<TweenCore> mPool = new(64);

    // PERF: the cores (playing, waiting or inside a sequence, until recycled) that name each target, a UI
    // rectangle counted as its transform. A stop or a question about one target looks only at the sequences and
    // tweens holding those cores instead of walking the whole playing list (every knife that lands asks, every
    // orange gained restarts the counter's pop).
    private readonly Dictionary<object, List<TweenCore>> mTargetCores = new(64, ReferenceEqualityComparer.Instance);
    private readonly Stack<List<TweenCore>> mFreeCoreLists = new();
    private readonly List<TweenCore> mKillRoots = new(8);
    private bool mKilling;
    private long mLastStamp;

    private TweenRunner(Scene scene)
    {
        mScene = scene;
        scene.AddPostUpdate(Update);
    }

    /// <summary>The runner of a scene, made on first use.</summary>
    public static TweenRunner Of(Scene scene) => scene.State.GetOrAdd(scene, static s => new TweenRunner(s));

    /// <summary>Tweens and sequences playing or waiting for their delay (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < mActive.Count; i++)
                if (mActive[i].Parent is null && !mActive[i].Finished && !mActive[i].Recycled) n++;
            return n;
        }
    }

    /// <summary>Cores kept for reuse (benchmarks read it).</summary>
    public int PooledCount => mPool.Count;

    /// <summary>No core is both playing and pooled, and none is pooled twice (the tests check it).</summary>
    internal bool PoolIsSound()
    {
        var pooled = new HashSet<TweenCore>(ReferenceEqualityComparer.Instance);
        foreach (var c in mPool)
            if (!pooled.Add(c)) return false;
        foreach (var c in mActive)
            if (pooled.Contains(c)) return false;
        return true;
    }

    private static object TargetKey(object target) => target is UI.RectTransform rt ? rt.Transform : target;

    internal void Track(TweenCore core, object target)
    {
        var key = TargetKey(target);
        if (!mTargetCores.TryGetValue(key, out var cores))
        {
            cores = mFreeCoreLists.Count > 0 ? mFreeCoreLists.Pop() : new List<TweenCore>(4);
            mTargetCores.Add(key, cores);
        }
        cores.Add(core);
    }

    internal void Untrack(TweenCore core, object target)
    {
        var key = TargetKey(target);
        if (!mTargetCores.TryGetValue(key, out var cores)) return;
        int at = cores.IndexOf(core);
        if (at < 0) return;
        // The order within a target's list does not matter: stops go by the cores' creation order.
        cores[at] = cores[^1];
        cores.RemoveAt(cores.Count - 1);
        if (cores.Count > 0) return;
        mTargetCores.Remove(key);
        mFreeCoreLists.Push(cores);
    }

    /// <summary>Targets named by some core (the tests check the count follows the cores).</summary>
    internal int TrackedTargetCount => mTargetCores.Count;

    internal TweenCore Create(TweenKind kind, object? target, float duration)
    {
        var c = mPool.Count > 0 ? mPool.Pop() : new TweenCore();
        c.Pooled = false;
        c.Reset();
        c.Runner = this;
        c.Stamp = ++mLastStamp;
        c.Kind = kind;
        c.Target = target is UI.RectTransform rt && kind is not (TweenKind.AnchoredPosition or TweenKind.SizeDelta or TweenKind.ShakeAnchor or TweenKind.PunchAnchor) ? rt.Transform : target;
        c.Duration = MathF.Max(0f, duration);
        if (kind == TweenKind.Sequence) c.Ease = Ease.Linear;
        mActive.Add(c);
        c.Listed = true;
        return c;
    }

    internal void Recycle(TweenCore c)
    {
        c.Reset();
        // A core still in the playing list (a child of a sequence killed in the frame it was built) goes to the
        // pool only as it leaves the list: pooled while listed, it would be handed out twice.
        if (c.Listed) c.Recycled = true;
        else if (!c.Pooled)
        {
            c.Pooled = true;
            mPool.Push(c);
        }
    }

    private void Update()
    {
        float dt = mScene.Time.DeltaTime;
        float udt = mScene.Time.UnscaledDeltaTime;
        int count = mActive.Count;
        for (int i = 0; i < count; i++)
        {
            var c = mActive[i];
            if (c.Parent is not null || c.Finished || c.Recycled) continue;
            c.Advance(c.RealTime ? udt : dt);
        }
        Compact();
    }

    private void Compact()
    {
        // PERF: in-place compaction keeps creation order (a later tween on the same value wins) without allocating.
        int w = 0;
        for (int i = 0; i < mActive.Count; i++)
        {
            var c = mActive[i];
            if (c.Recycled)
            {
                c.Listed = c.Recycled = false;
                Recycle(c);
                continue;
            }
            if (c.Parent is not null)
            {
                c.Listed = false;
                continue;
            }
            if (c.Finished)
            {
                c.Invoke(c.OnKill);
                c.Listed = false;
                Recycle(c);
                continue;
            }
            mActive[w++] = c;
        }
        mActive.RemoveRange(w, mActive.Count - w);
    }

    /// <summary>Stops every tween on <paramref name="target"/> (and every sequence holding one); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is UI.RectTransform rt) target = rt.Transform;
        if (!mTargetCores.TryGetValue(target, out var cores)) return 0;
        // The outermost tween or sequence of each core on the target, in the order they play. A stop that
        // completes runs callbacks, which may stop tweens again: only the outermost call uses the shared list.
        var roots = mKilling ? new List<TweenCore>(cores.Count) : mKillRoots;
        roots.Clear();
        for (int i = 0; i < cores.Count; i++)
        {
            var r = cores[i];
            while (r.Parent is not null) r = r.Parent;
            if (r.Finished || r.Recycled) continue;
            int at = roots.Count;
            while (at > 0 && roots[at - 1].Stamp > r.Stamp) at--;
            if (at > 0 && ReferenceEquals(roots[at - 1], r)) continue;
            roots.Insert(at, r);
        }
        int listedBefore = mActive.Count;
        bool outer = !mKilling;
        mKilling = true;
        int n = 0;
        try
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var c = roots[i];
                if (c.Parent is not null || c.Finished || !c.HasTarget(target)) continue;
                c.Kill(complete);
                n++;
            }
            // Tweens that the callbacks of those stops started come after every one there was, as they were made.
            for (int i = listedBefore; i < mActive.Count; i++)
            {
                var c = mActive[i];
                if (c.Parent is not null || c.Finished || !c.HasTarget(target)) continue;
                c.Kill(complete);
                n++;
            }
        }
        finally
        {
            if (outer) mKilling = false;
            roots.Clear();
        }
        return n;
    }

    /// <summary>Stops every tween of the scene.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < mActive.Count; i++)
        {
            var c = mActive[i];
            if (c.Parent is not null || c.Finished || c.Recycled) continue;
            c.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True while a tween (or a sequence holding one) on <paramref name="target"/> plays.</summary>
    public bool IsTweening(object target)
    {
        if (target is UI.RectTransform rt) target = rt.Transform;
        if (!mTargetCores.TryGetValue(target, out var cores)) return false;
        for (int i = 0; i < cores.Count; i++)
        {
            var c = cores[i];
            while (c.Parent is not null) c = c.Parent;
            if (!c.Finished && !c.Recycled && c.HasTarget(target)) return true;
        }
        return false;
    }
}
