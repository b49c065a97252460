/*
 * Tests how ObjectPool finds a pool by its template's name, fills it ahead of use, hands objects
 * out and takes them back, and what happens once a pool or its scene has gone. Template makes the
 * inactive Spark that GetPool and CachePool expect. Pools belong to the current scene, so creating
 * another GameWorld changes where the next GetPool looks.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class Spark : PooledObject { }

public sealed class ObjectPoolTests : IDisposable
{
    private readonly GameWorld mWorld = new(build: false);
    private readonly Prefab mPrefab = new("Spark", parent => { var go = new GameObject("Spark", parent); go.AddComponent<Spark>(); return go; });

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Each call makes a separate object with the same name, which lets the tests show that the
    /// name, not the instance, selects the pool.
    /// </summary>
    private Spark Template()
    {
        var go = mPrefab.Instantiate();
        go.SetActive(false);
        return go.GetComponent<Spark>()!;
    }

    [Fact]
    public void Templates_with_one_name_share_one_pool()
    {
        var a = ObjectPool.GetPool(Template());
        var b = ObjectPool.GetPool(Template());
        Assert.Same(a, b);
        Assert.Equal("Spark Pool", a.GameObject.Name);
    }

    [Fact]
    public void CachePool_fills_up_to_the_count_of_free_instances_only()
    {
        var t = Template();
        ObjectPool.CachePool(t, 25);
        var pool = ObjectPool.GetPool(t);
        Assert.Equal(25, pool.availableObjects.Count);
        Assert.All(pool.availableObjects, o => Assert.False(o.GameObject.ActiveSelf));
        Assert.All(pool.availableObjects, o => Assert.Same(pool.Transform, o.Transform.Parent));

        // Asking for fewer than are free removes nothing.
        ObjectPool.CachePool(t, 20);
        Assert.Equal(25, pool.availableObjects.Count);

        var taken = pool.GetObject()!;
        // One object is out, leaving 24 free, so a single one is made. The taken object stays a
        // child of the pool, which gives 26 children.
        ObjectPool.CachePool(t, 25);
        Assert.Equal(25, pool.availableObjects.Count);
        Assert.Equal(26, pool.Transform.ChildCount);
        Assert.True(taken.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_pool_makes_a_fresh_instance_and_reuse_is_last_in_first_out()
    {
        var pool = ObjectPool.GetPool(Template());
        var fresh = pool.GetObject()!;
        Assert.True(fresh.GameObject.ActiveInHierarchy);
        Assert.Same(pool, fresh.Pool);
        Assert.Empty(pool.availableObjects);

        var other = pool.GetObject()!;
        fresh.ReturnToPool();
        other.ReturnToPool();
        other.ReturnToPool(); // returned twice: still one entry
        Assert.Equal(2, pool.availableObjects.Count);
        Assert.Same(other, pool.GetObject());
        Assert.Same(fresh, pool.GetObject());
        Assert.True(fresh.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_object_whose_pool_has_gone_is_destroyed()
    {
        var pool = ObjectPool.GetPool(Template());
        var obj = pool.GetObject()!;
        // Moved out from under the pool first, since destroying a parent takes its children with
        // it.
        obj.Transform.SetParent(null, false);
        pool.GameObject.Destroy();
        // Destruction takes effect with the frame, so the step must come before the return.
        mWorld.Host.Step();

        obj.ReturnToPool();
        mWorld.Host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.True(mWorld.Logged(LogLevel.Info, "I die!"));

        var again = ObjectPool.GetPool(Template());
        Assert.NotSame(pool, again);
    }

    [Fact]
    public void A_new_scene_starts_with_its_own_pools()
    {
        var old = ObjectPool.GetPool(Template());
        using var next = new GameWorld(build: false);
        var fresh = ObjectPool.GetPool(Template());
        Assert.NotSame(old, fresh);
        Assert.Same(next.Scene, fresh.Scene);
    }
}
