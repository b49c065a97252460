using System.Runtime.CompilerServices;

namespace Quenmarrow.Engine;

/// <summary>A node of the scene: a name, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> mComponents = new(4);
    private bool mActiveSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(Scene.Current, name, parent)
    {
    }

    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        scene.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public Transform Transform { get; }

    /// <summary>Free-form label, used by colliders' owners to tell kinds apart.</summary>
    public string Tag { get; set; } = "Untagged";

    private int mLayer;

    /// <summary>Physics layer index (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => mLayer;
        set
        {
            if (mLayer == value) return;
            mLayer = value;
            for (int i = 0; i < mComponents.Count; i++)
                if (mComponents[i] is Collider2D c) Scene.Colliders.Move(c);
        }
    }

    /// <summary>The template this object was built from, so it can be instantiated again.</summary>
    public Prefab? SourcePrefab { get; internal set; }

    public bool ActiveSelf => mActiveSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.mActiveSelf) return false;
            return true;
        }
    }

    internal List<Component> ComponentList => mComponents;

    /// <summary>PERF: the object's UI rectangle, kept by the rectangle itself so layout and hit tests never search for it.</summary>
    internal UI.RectTransform? RectPart;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// Adds a component whose scene values are set by <paramref name="setup"/> before its Awake runs, the way
    /// values set on a placed object are already there when it wakes.
    /// </summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T { GameObject = this };
        setup(c);
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.GameObject = this;
        mComponents.Add(c);
        mAskedType = null;
        Scene.Register(c);
        c.InvokeAwake();
        if (ActiveInHierarchy && c.Enabled) c.InvokeEnable();
    }

    // PERF: the last kind asked for and the answer (null for none). Components are only ever added to the end,
    // so the answer holds until a component is added or the one found is destroyed.
    private Type? mAskedType;
    private Component? mAnswer;

    public T? GetComponent<T>() where T : class
    {
        var type = typeof(T);
        if (ReferenceEquals(type, mAskedType) && (mAnswer is null || !mAnswer.IsDestroyed))
            return Unsafe.As<T>(mAnswer);
        Component? found = null;
        foreach (var c in mComponents)
        {
            if (c is T && !c.IsDestroyed)
            {
                found = c;
                break;
            }
        }
        mAskedType = type;
        mAnswer = found;
        return Unsafe.As<T>(found);
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (mActiveSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        Transform.UiChanged();
        mActiveSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool now)
    {
        if (!mActiveSelf && now) return;
        // Snapshot by index: handlers may add components.
        for (int i = 0; i < mComponents.Count; i++)
        {
            var c = mComponents[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (now) c.InvokeEnable();
            else c.InvokeDisable();
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.mActiveSelf) child.PropagateActive(now);
        }
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    public void Destroy(float delay) => Scene.Destroy(this, delay);

    internal void DestroyImmediateInternal()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        Transform.UiChanged();
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).GameObject.DestroyImmediateInternal();
        for (int i = 0; i < mComponents.Count; i++)
        {
            var c = mComponents[i];
            if (c.IsDestroyed) continue;
            if (wasActive && c.Enabled) c.InvokeDisable();
            c.InvokeDestroy();
        }
        IsDestroyed = true;
        if (Transform.Parent is null) Scene.RemoveRoot(this);
        else Transform.Parent.Children.Remove(Transform);
    }

    public override string ToString() => Name;
}
