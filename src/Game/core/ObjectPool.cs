using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Recycles short-lived effects (tap bursts, damage texts). One pool per template name, on its own scene object
/// named after the template + " Pool"; free instances are inactive children of that object, reused last in,
/// first out. Templates are objects built from a registered <see cref="Prefab"/>, so they can be instantiated.
/// </summary>
public class ObjectPool : Component
{
    // Pools are keyed by name within one scene, which keeps them; a new scene (a new run) starts with no pools.
    private sealed class PoolsByName : Dictionary<string, ObjectPool>
    {
        public PoolsByName() : base(StringComparer.Ordinal)
        {
        }
    }

    public PooledObject? template;
    public readonly List<PooledObject> availableObjects = new();

    /// <summary>The pool for <paramref name="template"/> in the template's scene, created on first request (two templates with one name share a pool).</summary>
    public static ObjectPool GetPool(PooledObject template)
    {
        var scene = template.GameObject.Scene;
        var pools = scene.State.Get<PoolsByName>();
        string name = template.GameObject.Name + " Pool";
        if (!pools.TryGetValue(name, out var pool) || !pool.Alive())
        {
            // One scene per run: the pool object already lives for the whole run.
            var go = new GameObject(scene, name);
            pool = go.AddComponent<ObjectPool>();
            pool.template = template;
            pools[name] = pool;
        }
        return pool;
    }

    /// <summary>Makes sure the pool holds at least <paramref name="cacheNum"/> free instances; instances out in use do not count.</summary>
    public static void CachePool(PooledObject template, int cacheNum)
    {
        var pool = GetPool(template);
        while (pool.availableObjects.Count < cacheNum)
        {
            var obj = pool.CreateInstance();
            if (obj is null) return;
            pool.AddObject(obj);
        }
    }

    /// <summary>An active instance: the last one returned, or a new one when none is free.</summary>
    public PooledObject? GetObject()
    {
        // Instances destroyed while they waited on the list are dropped.
        for (int n = availableObjects.Count; n > 0; n = availableObjects.Count)
        {
            var obj = availableObjects[n - 1];
            availableObjects.RemoveAt(n - 1);
            if (!obj.Alive()) continue;
            obj.GameObject.SetActive(true);
            return obj;
        }
        return CreateInstance();
    }

    /// <summary>Deactivates <paramref name="obj"/> and puts it on the free list.</summary>
    public void AddObject(PooledObject obj)
    {
        obj.GameObject.SetActive(false);
        // A second return of the same instance would hand it out twice later.
        if (!availableObjects.Contains(obj)) availableObjects.Add(obj);
    }

    private PooledObject? CreateInstance()
    {
        if (template is null) return null;
        if (template.GameObject.SourcePrefab is null)
        {
            Log.Error($"Pool template '{template.GameObject.Name}' was not built from a template and cannot be copied.");
            return null;
        }
        var go = Instantiate(template.GameObject, Transform);
        var obj = go.GetComponent<PooledObject>();
        if (obj is null)
        {
            Log.Error($"Template '{template.GameObject.Name}' builds no pooled object.");
            go.Destroy();
            return null;
        }
        obj.Pool = this;
        return obj;
    }
}

/// <summary>Base of every effect that goes back to a pool when it is done.</summary>
public class PooledObject : Component
{
    /// <summary>The pool that made this instance; null for one made outside a pool.</summary>
    public ObjectPool? Pool { get; set; }

    /// <summary>Back to the pool, or destroyed when the pool has gone.</summary>
    public void ReturnToPool()
    {
        if (Pool.Alive())
        {
            Pool.AddObject(this);
            return;
        }
        Log.Info("I die!");
        GameObject.Destroy();
    }
}
