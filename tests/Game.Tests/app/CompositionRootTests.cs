/*
 * Checks that GameBootstrap covers the game's managers and that each scene keeps its own. One test
 * compares class declarations in the source with the text of the bootstrap, another builds a scene
 * and looks up the managers by reflection, before play and after a reset. The last runs two games
 * side by side to see that money goes to the right one.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The composition root names and makes every manager of the game, each into the scene it builds.</summary>
public sealed partial class CompositionRootTests
{
    /// <summary>
    /// Group 1 is the name of a class whose first listed base is one of these generic types: "class
    /// Foo : SingletonMono&lt;" gives Foo. A class that inherits through another class is not
    /// matched.
    /// </summary>
    [GeneratedRegex(@"\bclass\s+(\w+)\s*:\s*(?:SingletonMono|SingletonMonoV2|SingletonUI|Singleton|ManualSingletonMono|Singleton_Template|SingletonScriptObjectV2)<")]
    private static partial Regex Manager();

    // Managers the root does not make: no part of the game asks for them, or (the data asset) they are loaded, not made.
    private static readonly HashSet<Type> sNotMade = [typeof(AdsLoadListener), typeof(Quenmarrow.tolva.FBManager), typeof(ThirdPartyConfig)];

    [Fact]
    public void Every_manager_is_in_the_composition_roots_map()
    {
        string root = FolderOrderTests.GameSource();
        string map = File.ReadAllText(Path.Combine(root, "app", "GameBootstrap.cs"));
        var managers = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => Manager().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct().Order(StringComparer.Ordinal).ToList();

        // Without this a wrong folder or a broken pattern would find no managers, and the test
        // would pass on an empty list.
        Assert.Contains("GameManager", managers);
        // Matches whole words, so a longer name that merely contains the manager's name does not
        // count.
        var missing = managers.Where(m => !Regex.IsMatch(map, $@"\b{m}\b")).ToList();
        Assert.True(missing.Count == 0, "Not in GameBootstrap's map: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_root_makes_every_manager_into_its_scene_before_play_and_again_after_a_reset()
    {
        // The world is left unbuilt so that the test itself runs the root.
        using var w = new GameWorld(build: false);
        GameBootstrap.Build(w.Scene);
        AssertEveryManagerIn(w.Scene);

        w.Step(120);
        GameReset.Run(w.Scene);
        w.Step(3);
        AssertEveryManagerIn(w.Scene);
        w.Step(60);
        Assert.False(w.Logged(LogLevel.Warning, "[Managers]"), "a manager was made after the root built the scene");
    }

    [Fact]
    public void A_knife_of_one_game_pays_its_own_game_while_another_game_runs()
    {
        using var a = GameWorld.Fighting("scene-a");
        using var b = GameWorld.Fighting("scene-b");
        Assert.True(b.StepUntil(() => b.Thrown.Count > 0, 600));
        var knife = b.Thrown[0];
        var gameA = GameManager.Of(a.Scene);
        var gameB = GameManager.Of(b.Scene);
        Assert.NotSame(gameA, gameB);

        // Game A is made current while the knife belongs to B. The pay must follow the knife's own
        // scene, so A's balance stays put and B's grows.
        a.Scene.MakeCurrent();
        var (paidA, paidB) = (gameA.GetSoftCurrency(), gameB.GetSoftCurrency());
        knife.AddOrangeWhenThrow();

        Assert.Equal(paidA, gameA.GetSoftCurrency());
        Assert.True(gameB.GetSoftCurrency() > paidB);
        Assert.Same(gameA, GameManager.instance);
    }

    /// <summary>The game's manager types, by their base.</summary>
    private static IEnumerable<Type> ManagerTypes() => typeof(GameManager).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && IsManager(t) && !sNotMade.Contains(t));

    private static readonly Type[] sBases =
    [
        typeof(SingletonMono<>), typeof(SingletonMonoV2<>), typeof(Singleton_Template<>), typeof(Singleton<>),
        typeof(ManualSingletonMono<>), typeof(SingletonScriptObjectV2<>),
    ];

    /// <summary>
    /// Walks up the whole base chain, so indirect managers count too. A base such as
    /// SingletonMono&lt;GameManager&gt; is reduced to its open form before it is compared with the
    /// list.
    /// </summary>
    private static bool IsManager(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType)
            if (b.IsGenericType && sBases.Contains(b.GetGenericTypeDefinition())) return true;
        return false;
    }

    private static void AssertEveryManagerIn(Scene scene)
    {
        // The type argument is known only at run time, so the generic Find is closed and called by
        // reflection.
        var find = typeof(SceneState).GetMethod(nameof(SceneState.Find))!;
        var absent = new List<string>();
        foreach (var type in ManagerTypes())
        {
            bool isComponent = typeof(Component).IsAssignableFrom(type);
            // A component is held in a SingletonSlot of its type, whose Instance field is read;
            // any other manager is stored under its own type. A missing slot gives null.
            var kept = isComponent
                ? find.MakeGenericMethod(typeof(SingletonSlot<>).MakeGenericType(type)).Invoke(scene.State, null) is { } slot
                    ? slot.GetType().GetField(nameof(SingletonSlot<object>.Instance))!.GetValue(slot)
                    : null
                : find.MakeGenericMethod(type).Invoke(scene.State, null);
            // A component must be alive and belong to this very scene. For other managers it is
            // enough that the scene's state holds one.
            bool here = kept switch
            {
                Component c => !c.IsDestroyed && ReferenceEquals(c.Scene, scene),
                null => false,
                _ => true,
            };
            // Names are collected first, so that one failure lists every absent manager.
            if (!here) absent.Add(type.Name);
        }
        Assert.True(absent.Count == 0, "Not made by the root: " + string.Join(", ", absent));
        Assert.True(SceneManagers.IsSealed(scene));
    }
}
