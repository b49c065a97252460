/*
 * Checks what each singleton base of the engine promises, through one small subclass per base:
 * finding a placed object, making one on first use, and what a destroyed object, a newer scene or
 * a quitting scene does to the answer. The static accessors answer for whichever scene is current,
 * so tests build a GameWorld or call MakeCurrent before they read them, and let the host step once
 * after a mid-run Destroy before looking again. Make, Of and Running map a kind's name to the
 * matching calls, so one theory body covers five bases.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>
/// Each subclass passes itself as the type argument, so it gets its own copy of any static state in
/// its base and one manager's instance can't show up as another's.
/// </summary>
public sealed class MonoManager : SingletonMono<MonoManager> { }
public sealed class UiManager : SingletonUI<UiManager> { }
public sealed class ManualManager : ManualSingletonMono<ManualManager> { }
public sealed class LockedManager : Singleton_Template<LockedManager> { }
public sealed class ServiceManager : SingletonMonoV2<ServiceManager> { }
public sealed class PlainManager : Singleton<PlainManager>
{
    /// <summary>
    /// Exposes the scene the base keeps, so a test can compare it with the scene passed to
    /// MakePlain.
    /// </summary>
    public Scene Home => OwnScene;
}

public sealed class AssetConfig : SingletonScriptObjectV2<AssetConfig>
{
    public int Level;
    public int InitCalls;

    /// <summary>
    /// Nothing in this class calls Init; the count reaches 1 only if the base finds the private
    /// method itself.
    /// </summary>
    private void Init() => InitCalls++;
}

public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly GameWorld mWorld = new(build: false);

    public void Dispose() => mWorld.Dispose();

    [Fact]
    public void Scene_singletons_find_an_existing_object_or_create_a_named_one()
    {
        // Has to come before the first read of instance, because that read creates the object and
        // would make the check true.
        Assert.False(MonoManager.IsInstanceValid());
        var created = MonoManager.instance;
        Assert.Equal("[@MonoManager]", created.GameObject.Name);
        Assert.Same(created, MonoManager.instance);
        Assert.True(MonoManager.IsInstanceValid());

        // The component is placed before the first read, so the accessor has something to find and
        // must not make a second one.
        var placed = new GameObject("UI").AddComponent<UiManager>();
        Assert.Same(placed, UiManager.instance);

        Assert.Equal("(Singleton) " + typeof(ServiceManager).FullName, ServiceManager.Ins!.GameObject.Name);
        Assert.Same(PlainManager.instance, PlainManager.instance);
    }

    [Fact]
    public void A_destroyed_manager_or_one_of_an_older_scene_counts_as_missing()
    {
        var first = MonoManager.instance;
        first.GameObject.Destroy();
        mWorld.Host.Step();
        Assert.False(MonoManager.IsInstanceValid());
        var second = MonoManager.instance;
        Assert.NotSame(first, second);

        var plain = PlainManager.instance;
        // Building a second world also makes its scene the current one. The managers of the first
        // world still exist, yet they no longer count as the running scene's.
        using var next = new GameWorld(build: false);
        Assert.NotSame(plain, PlainManager.instance);
        Assert.False(MonoManager.IsInstanceValid());
        Assert.Same(next.Scene, MonoManager.instance.Scene);
        Assert.NotNull(ServiceManager.Ins);
        Assert.NotNull(LockedManager.Instance);
    }

    [Fact]
    public void A_second_manual_singleton_does_not_replace_the_first()
    {
        var first = new GameObject("a").AddComponent<ManualManager>();
        var second = new GameObject("b").AddComponent<ManualManager>();
        Assert.Same(first, ManualManager.instance);

        // Removing the duplicate must leave the reference to the first alone. Once the first goes
        // too, the answer is null, since this base doesn't create an object on demand.
        second.GameObject.Destroy();
        mWorld.Host.Step();
        Assert.Same(first, ManualManager.instance);

        first.GameObject.Destroy();
        mWorld.Host.Step();
        Assert.Null(ManualManager.instance);
    }

    [Fact]
    public void The_locked_singleton_warns_and_answers_null_once_an_instance_was_destroyed_as_the_scene_quits()
    {
        var made = LockedManager.Instance!;
        Assert.Equal("(singleton) " + typeof(LockedManager).FullName, made.GameObject.Name);
        Assert.True(mWorld.Logged(LogLevel.Info, "is needed in the scene"));

        // Destroyed while the game goes on (a reset starting over): it is found or made again.
        var extra = new GameObject("extra").AddComponent<LockedManager>();
        extra.GameObject.Destroy();
        mWorld.Host.Step();
        Assert.Same(made, LockedManager.Instance);

        mWorld.Scene.Quit();
        // No host step is needed here: the refusal holds as soon as Quit returns.
        Assert.Null(LockedManager.Instance);
        Assert.True(mWorld.Logged(LogLevel.Warning, "already destroyed on application quit. Won't create again - returning null."));
    }

    [Fact]
    public void The_locked_singleton_logs_an_error_for_two_objects_and_uses_the_first()
    {
        // Both objects exist before the first read, so the lookup meets two candidates and has to
        // choose.
        var a = new GameObject("a").AddComponent<LockedManager>();
        new GameObject("b").AddComponent<LockedManager>();
        Assert.Same(a, LockedManager.Instance);
        Assert.True(mWorld.Logged(LogLevel.Error, "there should never be more than 1 singleton!"));
    }

    [Fact]
    public void The_service_singleton_is_made_again_after_a_destroy_mid_run_and_not_once_the_scene_quits()
    {
        var made = ServiceManager.Ins!;
        made.GameObject.Destroy();
        mWorld.Host.Step();
        var again = ServiceManager.Ins;
        Assert.NotNull(again);
        Assert.NotSame(made, again);

        mWorld.Scene.Quit();
        Assert.Null(ServiceManager.Ins);
        // A count of zero shows that asking after the quit left no new object behind, and that the
        // second manager is gone as well.
        Assert.Equal(0, mWorld.Scene.CountObjectsOfType<ServiceManager>());
    }

    [Fact]
    public void A_data_asset_singleton_loads_once_and_runs_its_private_init()
    {
        string root = GameWorld.NewDirectory();
        Directory.CreateDirectory(Path.Combine(root, "GameAssets"));
        // The file is named after the class and lies in GameAssets under the data root; Level 3
        // below can only come from it.
        File.WriteAllText(Path.Combine(root, "GameAssets", "AssetConfig.json"), "{\"Level\":3}");
        var services = new EngineServices(new Device(GameWorld.NewDirectory(), "d"), new Resources(root), new Preferences(Path.Combine(root, "p.json")), new SilentAudio(), new SystemWallClock(), 1);
        new Scene(services).MakeCurrent();

        var asset = AssetConfig.Ins!;
        Assert.Equal(3, asset.Level);
        Assert.Equal(1, asset.InitCalls);
        Assert.Same(asset, AssetConfig.Ins);

        // Another scene without the asset: nothing loads and nothing runs.
        using var bare = new GameWorld(build: false);
        // Null here means the asset loaded for the earlier scene isn't carried over to one with
        // other resources.
        Assert.Null(AssetConfig.Ins);
    }

    // Each base: make the scene's own one through the container, and ask a given scene for its one.
    private static readonly string[] sKinds = ["mono", "ui", "locked", "service", "plain"];

    public static TheoryData<string> Bases => new(sKinds);

    /// <summary>
    /// The last arm serves "plain", which needs no object name because MakePlain takes only the
    /// scene.
    /// </summary>
    private static object Make(string kind, Scene scene) => kind switch
    {
        "mono" => SceneManagers.Make<MonoManager>(scene, "m"),
        "ui" => SceneManagers.Make<UiManager>(scene, "u"),
        "locked" => SceneManagers.Make<LockedManager>(scene, "l"),
        "service" => SceneManagers.Make<ServiceManager>(scene, "s"),
        _ => SceneManagers.MakePlain<PlainManager>(scene),
    };

    private static object Of(string kind, Scene scene) => kind switch
    {
        "mono" => MonoManager.Of(scene),
        "ui" => UiManager.Of(scene),
        "locked" => LockedManager.Of(scene)!,
        "service" => ServiceManager.Of(scene)!,
        _ => PlainManager.Of(scene),
    };

    /// <summary>
    /// Reads the static accessors, whose answer depends on the current scene, while Of names its
    /// scene outright.
    /// </summary>
    private static object Running(string kind) => kind switch
    {
        "mono" => MonoManager.instance,
        "ui" => UiManager.instance,
        "locked" => LockedManager.Instance!,
        "service" => ServiceManager.Ins!,
        _ => PlainManager.instance,
    };

    [Theory]
    [MemberData(nameof(Bases))]
    public void A_scene_asked_by_name_hands_out_its_own_manager_whichever_scene_runs(string kind)
    {
        var a = mWorld.Scene;
        using var other = new GameWorld(build: false);
        var b = other.Scene;
        var inA = Make(kind, a);
        var inB = Make(kind, b);

        // The second world left b current, so a must be made current again to show that Of(b)
        // ignores the running scene while Running follows it.
        a.MakeCurrent();
        Assert.Same(inB, Of(kind, b));
        Assert.Same(inA, Running(kind));
        if (inB is PlainManager plain) Assert.Same(b, plain.Home);
        b.MakeCurrent();
        Assert.Same(inA, Of(kind, a));
        Assert.Same(inB, Running(kind));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_manager_made_on_first_use_is_quiet_in_a_scene_built_piece_by_piece_and_named_once_the_root_sealed_it(bool rootBuilt)
    {
        // Sealing comes before the first use, because the warning depends on the scene's state at
        // the moment a manager is made.
        if (rootBuilt) SceneManagers.Seal(mWorld.Scene);
        foreach (var kind in sKinds) Assert.NotNull(Running(kind));

        string[] named = ["MonoManager", "UiManager", "LockedManager", "ServiceManager", "PlainManager"];
        // Equal with rootBuilt tests both ways: true demands the warning for each manager, false
        // demands that it's absent.
        foreach (var name in named)
            Assert.Equal(rootBuilt, mWorld.Logged(LogLevel.Warning, $"[Managers] {name} was asked for but the composition root did not make one"));
    }
}
