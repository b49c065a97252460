using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>
/// The one loaded scene and its frame loop. Hosts create it, wire the platform services and call
/// <see cref="Frame"/> once per frame (then <see cref="Render"/> when they draw).
/// </summary>
public sealed class Scene
{
    // The scene each flow of control runs: a test's scene stays its own while other tests run theirs on other
    // threads, and work started from a scene's thread sees that scene. Set by whoever runs the scene (the host at
    // every frame, the game's composition root while it builds); making a scene never changes it.
    private static readonly AsyncLocal<Scene?> sCurrent = new();

    private readonly List<GameObject> mRoots = new();
    private readonly List<Component> mComponents = new(256);
    // PERF: the active and enabled components that override each per-frame hook, in the order they joined the
    // scene; the frame calls only these.
    private readonly HookList mFixedUpdaters = new(64);
    private readonly HookList mUpdaters = new(256);
    private readonly HookList mLateUpdaters = new(64);
    private long mNextSequence;
    // PERF: destroyed components stay in the lists of every component and of renderers (which skip them) until
    // enough have gathered for one compaction to be worth it.
    private int mDestroyedSinceCompaction;
    private readonly List<Renderer> mRenderers = new(256);
    private readonly List<Component> mPendingStart = new(64);
    private readonly List<Component> mStartBatch = new(64);
    private readonly List<GameObject> mDestroyQueue = new(64);
    private readonly List<Component> mComponentDestroyQueue = new(8);
    private readonly List<(GameObject Target, float At)> mDelayedDestroys = new(16);
    private readonly List<Action> mPreUpdate = new();
    private readonly List<Action> mPostUpdate = new();
    private readonly List<Action> mEndOfFrame = new();
    private float mFixedAccumulator;

    /// <summary>
    /// PERF: bumped by every change that can move or re-order the interface (a UI transform, rectangle, active flag,
    /// hierarchy or pointer-target setting); a canvas whose tree saw no change since its last layout skips the pass.
    /// </summary>
    internal int UiVersion;

    /// <summary>PERF: counts every move, turn or scale of a UI transform (layout's own writes too), for views that stay at rest while nothing moves.</summary>
    internal int UiMoves;

    /// <summary>PERF: bumped by every change that can change which canvas groups lie above an object or what they allow (parenting, a group's settings, a group coming or going).</summary>
    internal int GroupVersion;

    /// <summary>UI rectangles whose transform alone moved, turned or scaled since the last layout: only their subtrees are laid out again.</summary>
    internal readonly List<Transform> UiMoved = new(16);

    /// <summary>True while a layout pass runs: the positions it writes are results, not changes.</summary>
    internal bool InLayout;
    private bool mPaused;
    private bool mQuitting;

    public Scene(EngineServices? services = null)
    {
        Services = services ?? EngineServices.CreateHeadless(Path.Combine(Path.GetTempPath(), "quenmarrow-scene"));
        Time.WallClock = Services.WallClock;
    }

    /// <summary>The scene being run. Game code reaches time, input and services through it.</summary>
    public static Scene Current => CurrentOrNull ?? throw new InvalidOperationException("No scene is running.");

    public static bool HasCurrent => CurrentOrNull is not null;

    /// <summary>The scene being run, or null.</summary>
    public static Scene? CurrentOrNull => sCurrent.Value;

    /// <summary>Makes this the scene of the calling flow (hosts do it before each frame; tests that run two scenes switch with it).</summary>
    public void MakeCurrent() => sCurrent.Value = this;

    /// <summary>The run's log switch: while off, what this scene's code logs is not written.</summary>
    public bool LogEnabled { get; set; } = true;

    /// <summary>The run's state: managers, caches, events and collaborators (see <see cref="SceneState"/>).</summary>
    public SceneState State { get; } = new();

    // PERF: the enabled colliders and sliceables of this scene, for the queries and cuts.
    internal LayeredColliders Colliders { get; } = new();
    internal SlotRegistry<Sliceable> Sliceables { get; } = new();
    internal Renderer[] RenderBuffer = new Renderer[256];

    public EngineServices Services { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>The names of this scene's physics layers.</summary>
    public LayerNames LayerNames { get; } = new();
    public Camera Camera { get; } = new();
    public List<Routine> Routines { get; } = new(64);

    /// <summary>Size of the drawn picture in pixels (the letterboxed 9:16 area).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>
    /// False while no host draws this scene's renderers (a headless run without a graphics sink): effects that only
    /// show (particle motion) may then skip their work. Set by the host before each frame.
    /// </summary>
    public bool Drawn { get; set; } = true;

    public bool IsQuitting => mQuitting;
    public bool IsPaused => mPaused;

    /// <summary>Set by anyone who wants the host to close the game (it then saves and quits).</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Called once a frame before the fixed steps and the components' updates (the UI reads the pointer here).</summary>
    public void AddPreUpdate(Action a) => mPreUpdate.Add(a);

    /// <summary>Called once a frame after the updates and routines, before late update.</summary>
    public void AddPostUpdate(Action a) => mPostUpdate.Add(a);

    /// <summary>Called once a frame at its very end, after destroys took effect.</summary>
    public void AddEndOfFrame(Action a) => mEndOfFrame.Add(a);

    internal int IndexOfRoot(GameObject go) => mRoots.IndexOf(go);
    internal void AddRoot(GameObject go) => mRoots.Add(go);
    internal void RemoveRoot(GameObject go) => mRoots.Remove(go);
    public IReadOnlyList<GameObject> Roots => mRoots;

    internal void Register(Component c)
    {
        mComponents.Add(c);
        c.mSequence = ++mNextSequence;
        c.mHooks = ComponentHooks.Of(c.GetType());
        if (c is Renderer r) mRenderers.Add(r);
    }

    /// <summary>The component became active and enabled: its hooks run from now on.</summary>
    internal void OnActive(Component c)
    {
        if (mQuitting) return;
        var hooks = c.mHooks;
        if ((hooks & ComponentHooks.Kind.FixedUpdate) != 0) mFixedUpdaters.Add(c);
        if ((hooks & ComponentHooks.Kind.Update) != 0) mUpdaters.Add(c);
        if ((hooks & ComponentHooks.Kind.LateUpdate) != 0) mLateUpdaters.Add(c);
    }

    /// <summary>The component is no longer active and enabled (or was destroyed): its hooks stop.</summary>
    internal void OnInactive(Component c)
    {
        var hooks = c.mHooks;
        if ((hooks & ComponentHooks.Kind.FixedUpdate) != 0) mFixedUpdaters.Remove(c);
        if ((hooks & ComponentHooks.Kind.Update) != 0) mUpdaters.Remove(c);
        if ((hooks & ComponentHooks.Kind.LateUpdate) != 0) mLateUpdaters.Remove(c);
    }

    /// <summary>
    /// PERF: an active component with nothing to do for a while (an idle particle system) leaves the update list;
    /// <see cref="WakeUpdate"/> puts it back in its place once it has work. Its next update comes where it would have.
    /// </summary>
    internal void SleepUpdate(Component c) => mUpdaters.Remove(c);

    internal void WakeUpdate(Component c)
    {
        if (mQuitting || !c.IsActiveAndEnabled || (c.mHooks & ComponentHooks.Kind.Update) == 0 || mUpdaters.Contains(c)) return;
        mUpdaters.Add(c);
    }

    /// <summary>The same for the late update: <see cref="Component.SleepLateUpdate"/>.</summary>
    internal void SleepLateUpdate(Component c) => mLateUpdaters.Remove(c);

    internal void WakeLateUpdate(Component c)
    {
        if (mQuitting || !c.IsActiveAndEnabled || (c.mHooks & ComponentHooks.Kind.LateUpdate) == 0 || mLateUpdaters.Contains(c)) return;
        mLateUpdaters.Add(c);
    }

    internal void OnComponentDestroyed() => mDestroyedSinceCompaction++;

    /// <summary>A component became active and enabled before its first start: it starts at the next start pass.</summary>
    internal void QueueStart(Component c) => mPendingStart.Add(c);

    /// <summary>Logs what a hook threw, so one faulty component cannot stop the frame.</summary>
    private static void Report(Component c, Exception e) => Log.Error($"{c.GetType().Name} on '{c.GameObject?.Name}' failed: {e}");

    /// <summary>Runs a hook and logs what it throws, so one faulty component cannot stop the frame.</summary>
    internal static void Safe(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.GameObject?.Name}' failed: {e}");
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var of = OfType<T>();
        for (int i = 0; i < of.Count; i++)
        {
            var c = of[i];
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return (T)(object)c;
        }
        return null;
    }

    public int CountObjectsOfType<T>() where T : class
    {
        var of = OfType<T>();
        int n = 0;
        for (int i = 0; i < of.Count; i++)
            if (!of[i].IsDestroyed) n++;
        return n;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var of = OfType<T>();
        for (int i = 0; i < of.Count; i++)
        {
            var c = of[i];
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) results.Add((T)(object)c);
        }
    }

    // PERF: for each type searched for, the scene's components of that type in the order they joined. A search
    // looks only at the components that joined since the last one (the list of all components only grows between
    // compactions, which start every index again), instead of testing every component of the scene.
    private sealed class TypeIndex
    {
        public readonly List<Component> Items = new();
        public int Scanned;
        public int Epoch;
    }

    private readonly Dictionary<Type, TypeIndex> mTypeIndex = new();
    // Bumped whenever the list of all components shrinks or reorders (a compaction, the teardown).
    private int mComponentsEpoch;

    private List<Component> OfType<T>() where T : class
    {
        if (!mTypeIndex.TryGetValue(typeof(T), out var ix)) mTypeIndex[typeof(T)] = ix = new TypeIndex();
        if (ix.Epoch != mComponentsEpoch)
        {
            ix.Items.Clear();
            ix.Scanned = 0;
            ix.Epoch = mComponentsEpoch;
        }
        var all = mComponents;
        for (int i = ix.Scanned; i < all.Count; i++)
            if (all[i] is T) ix.Items.Add(all[i]);
        ix.Scanned = all.Count;
        return ix.Items;
    }

    public GameObject? Find(string name)
    {
        foreach (var c in mRoots)
            if (c.Name == name && c.ActiveInHierarchy) return c;
        return null;
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroyPending) return;
        go.IsDestroyPending = true;
        mDestroyQueue.Add(go);
    }

    public void Destroy(GameObject go, float delay)
    {
        if (delay <= 0) { Destroy(go); return; }
        mDelayedDestroys.Add((go, Time.Time + delay));
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyPending) return;
        c.IsDestroyPending = true;
        mComponentDestroyQueue.Add(c);
    }

    /// <summary>Advances one frame of <paramref name="realDelta"/> seconds: fixed steps, starts, updates, routines, late updates, destroys.</summary>
    public void Frame(float realDelta)
    {
        if (!ReferenceEquals(CurrentOrNull, this)) sCurrent.Value = this;
        Time.Advance(realDelta);
        Input.BeginFrame();

        RunStarts();

        // The UI takes the pointer first, so fixed steps and updates alike see its capture.
        RunCallbacks(mPreUpdate);

        // Fixed steps at 50 Hz on scaled time; bounded so a long frame cannot spiral.
        mFixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (mFixedAccumulator >= Time.FixedDeltaTime && steps < 8)
        {
            mFixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            steps++;
            for (int i = 0; i < mFixedUpdaters.Count;)
            {
                var c = mFixedUpdaters[i];
                int version = mFixedUpdaters.Version;
                mFixedUpdaters.Prefetch(i + 4);
                if (c.mStarted)
                {
                    try { c.FixedUpdate(); }
                    catch (Exception e) { Report(c, e); }
                }
                // A hook that enabled or disabled others: go on from the next one after this in joining order.
                i = mFixedUpdaters.Version == version ? i + 1 : mFixedUpdaters.IndexAfter(c.mSequence);
            }
        }
        if (steps == 8) mFixedAccumulator = 0;

        for (int i = 0; i < mUpdaters.Count;)
        {
            var c = mUpdaters[i];
            int version = mUpdaters.Version;
            mUpdaters.Prefetch(i + 4);
            if (c.mStarted)
            {
                try { c.Update(); }
                catch (Exception e) { Report(c, e); }
            }
            i = mUpdaters.Version == version ? i + 1 : mUpdaters.IndexAfter(c.mSequence);
        }

        StepRoutines();

        RunCallbacks(mPostUpdate);

        RunStarts();
        for (int i = 0; i < mLateUpdaters.Count;)
        {
            var c = mLateUpdaters[i];
            int version = mLateUpdaters.Version;
            mLateUpdaters.Prefetch(i + 4);
            if (c.mStarted)
            {
                try { c.LateUpdate(); }
                catch (Exception e) { Report(c, e); }
            }
            i = mLateUpdaters.Version == version ? i + 1 : mLateUpdaters.IndexAfter(c.mSequence);
        }

        ProcessDestroys();
        RunCallbacks(mEndOfFrame);
        Input.EndFrame();
    }

    /// <summary>Runs the frame's callbacks; one that throws is logged and the frame goes on.</summary>
    private static void RunCallbacks(List<Action> callbacks)
    {
        for (int i = 0; i < callbacks.Count; i++)
        {
            try
            {
                callbacks[i]();
            }
            catch (Exception e)
            {
                Log.Error($"Frame callback {callbacks[i].Method.DeclaringType?.Name}.{callbacks[i].Method.Name} failed: {e}");
            }
        }
    }

    private void RunStarts()
    {
        // Starts run in creation order; a start may create more objects, which start in the same pass.
        while (mPendingStart.Count > 0)
        {
            mStartBatch.Clear();
            for (int i = 0; i < mPendingStart.Count; i++)
            {
                var c = mPendingStart[i];
                if (c.IsDestroyed || c.mStarted) continue;
                if (c.IsActiveAndEnabled) mStartBatch.Add(c);
            }
            // PERF: a component that went inactive again is queued anew when it is next enabled, so the pending
            // list holds only this frame's newcomers instead of every hidden component of the interface.
            mPendingStart.Clear();
            if (mStartBatch.Count == 0) break;
            for (int i = 0; i < mStartBatch.Count; i++) mStartBatch[i].InvokeStart();
        }
    }

    private void StepRoutines()
    {
        int count = Routines.Count;
        for (int i = 0; i < count && i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r.IsDone) continue;
            if (r.Owner is { } o && !o.IsActiveAndEnabled) { r.Stop(); continue; }
            // A routine started during this frame ran up to its first yield already; "wait a frame" means the next one.
            if (r.StartedFrame == Time.FrameCount) continue;
            r.Step(Time);
        }
        Routines.RemoveAll(static r => r.IsDone);
    }

    private void ProcessDestroys()
    {
        if (mDelayedDestroys.Count > 0)
        {
            for (int i = mDelayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = mDelayedDestroys[i];
                if (target.IsDestroyed) { mDelayedDestroys.RemoveAt(i); continue; }
                if (Time.Time >= at) { Destroy(target); mDelayedDestroys.RemoveAt(i); }
            }
        }
        bool any = mDestroyQueue.Count > 0 || mComponentDestroyQueue.Count > 0;
        for (int i = 0; i < mComponentDestroyQueue.Count; i++)
        {
            var c = mComponentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            if (c.GameObject.ActiveInHierarchy && c.Enabled) c.InvokeDisable();
            c.InvokeDestroy();
            c.GameObject.ComponentList.Remove(c);
        }
        mComponentDestroyQueue.Clear();
        for (int i = 0; i < mDestroyQueue.Count; i++) mDestroyQueue[i].DestroyImmediateInternal();
        mDestroyQueue.Clear();
        if (any && mDestroyedSinceCompaction > Math.Max(64, mComponents.Count / 4))
        {
            mDestroyedSinceCompaction = 0;
            mComponents.RemoveAll(static c => c.IsDestroyed);
            mComponentsEpoch++;
            mRenderers.RemoveAll(static c => c.IsDestroyed);
        }
    }

    /// <summary>The app lost or regained the foreground (minimised window).</summary>
    public void SetPaused(bool paused)
    {
        if (mPaused == paused) return;
        mPaused = paused;
        for (int i = 0; i < mComponents.Count; i++)
        {
            var c = mComponents[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled) Safe(c, paused ? static x => x.OnApplicationPause(true) : static x => x.OnApplicationPause(false));
        }
    }

    /// <summary>The normal quit path: every component hears it, then the scene is torn down.</summary>
    public void Quit()
    {
        if (mQuitting) return;
        mQuitting = true;
        for (int i = 0; i < mComponents.Count; i++)
        {
            var c = mComponents[i];
            if (!c.IsDestroyed) Safe(c, static x => x.OnApplicationQuit());
        }
        for (int i = mRoots.Count - 1; i >= 0; i--)
            if (i < mRoots.Count) mRoots[i].DestroyImmediateInternal();
        mComponents.Clear();
        mComponentsEpoch++;
        mFixedUpdaters.Clear();
        mUpdaters.Clear();
        mLateUpdaters.Clear();
        mRenderers.Clear();
        Services.Preferences.Save();
        Services.Audio.Dispose();
    }

    /// <summary>Draws every visible renderer in order: world space through the camera, then screen space.</summary>
    public void Render(IGraphics g) => RenderPass.Draw(this, g, mRenderers);
}

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal static class ComponentHooks
{
    [Flags]
    public enum Kind
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    // Facts about types, the same for every scene: shared by all of them and never changed once known.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Kind> sKinds = new();

    public static Kind Of(Type type) => sKinds.GetOrAdd(type, static t =>
    {
        var k = Kind.None;
        if (Overrides(t, "FixedUpdate")) k |= Kind.FixedUpdate;
        if (Overrides(t, "Update")) k |= Kind.Update;
        if (Overrides(t, "LateUpdate")) k |= Kind.LateUpdate;
        return k;
    });

    private static bool Overrides(Type t, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        return t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}
