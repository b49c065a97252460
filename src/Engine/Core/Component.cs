using System.Collections;

namespace Quenmarrow.Engine;

/// <summary>Behaviour attached to a scene object. Override the hooks you need.</summary>
public abstract class Component : EngineObject
{
    private bool mEnabled = true;
    private bool mEnabledState;
    internal bool mStarted;
    internal bool mAwoken;

    /// <summary>The order in which the component joined its scene (the order its hooks run in).</summary>
    internal long mSequence;

    /// <summary>The per-frame hooks the component's type overrides.</summary>
    internal ComponentHooks.Kind mHooks;
    internal List<Routine>? mRoutines;

    private GameObject mGameObject = null!;
    private Scene mScene = null!;

    public GameObject GameObject
    {
        get => mGameObject;
        internal set
        {
            mGameObject = value;
            mScene = value.Scene;
        }
    }
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            // On an inactive object only the wish is stored; GameObject reads it when the object
            // becomes active. GameObject must already be set here.
            if (!GameObject.ActiveInHierarchy || IsDestroyed) return;
            if (value) InvokeEnable();
            else InvokeDisable();
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => mEnabledState && !IsDestroyed;

    /// <summary>The scene of its object (kept here: an update that reads only the time need not touch the object).</summary>
    public Scene Scene => mScene;

    /// <summary>
    /// The frame's time in this component's own scene: the same values as the static <see cref="Engine.Time"/>,
    /// read without looking up the current scene.
    /// </summary>
    protected TimeState Time => mScene.Time;

    /// <summary>
    /// PERF: the late update has nothing to do until <see cref="WakeLateUpdate"/> (or until the component is next
    /// enabled): the scene stops calling it. Woken, it runs where it would have, in the same frame if its turn has
    /// not come yet.
    /// </summary>
    protected void SleepLateUpdate() => Scene.SleepLateUpdate(this);

    /// <summary>Calls the late update again from its place in the order (see <see cref="SleepLateUpdate"/>).</summary>
    protected void WakeLateUpdate() => Scene.WakeLateUpdate(this);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Attaching calls this even on an inactive or disabled component, so Awake can run long before
    /// OnEnable.
    /// </summary>
    internal void InvokeAwake()
    {
        if (mAwoken) return;
        mAwoken = true;
        Scene.Safe(this, static c => c.Awake());
    }

    internal void InvokeEnable()
    {
        if (mEnabledState) return;
        mEnabledState = true;
        Scene.OnActive(this);
        if (GameObject.Transform.InUi) Scene.UiVersion++;
        if (!mStarted) Scene.QueueStart(this);
        Scene.Safe(this, static c => c.OnEnable());
    }

    internal void InvokeDisable()
    {
        if (!mEnabledState) return;
        mEnabledState = false;
        Scene.OnInactive(this);
        if (GameObject.Transform.InUi) Scene.UiVersion++;
        StopAllCoroutines();
        Scene.Safe(this, static c => c.OnDisable());
    }

    internal void InvokeStart()
    {
        if (mStarted) return;
        mStarted = true;
        Scene.Safe(this, static c => c.Start());
    }

    internal void InvokeDestroy()
    {
        if (IsDestroyed) return;
        StopAllCoroutines();
        Scene.Safe(this, static c => c.OnDestroy());
        IsDestroyed = true;
        if (mEnabledState) Scene.OnInactive(this);
        Scene.OnComponentDestroyed();
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = new Routine(this, routine) { StartedFrame = Scene.Time.FrameCount };
        if (!mEnabledState)
        {
            Log.Warning($"Routine started on inactive {GetType().Name} '{Name}' was not run.");
            // The caller gets a stopped routine, not null.
            r.Stop();
            return r;
        }
        (mRoutines ??= new List<Routine>(2)).Add(r);
        // Both lists hold the routine before its first step, so StopAllCoroutines called from
        // within that step reaches it.
        Scene.Routines.Add(r);
        // A routine runs up to its first yield at once, like the runtime this game was designed on.
        r.Step(Scene.Time);
        return r;
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (mRoutines is null) return;
        for (int i = 0; i < mRoutines.Count; i++) mRoutines[i].Stop();
        mRoutines.Clear();
    }

    internal void ForgetRoutine(Routine r) => mRoutines?.Remove(r);

    /// <summary>Creates a new scene object from a template; see <see cref="Prefab"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Prefab.InstantiateFrom(original, parent);

    /// <summary>
    /// Null and a component that was never attached match no case and are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case GameObject go: go.Destroy(); break;
            case Component c when c.GameObject is not null: c.Scene.DestroyComponent(c); break;
        }
    }

    public static void Destroy(GameObject? obj, float delay) => obj?.Destroy(delay);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
