using System.Collections;
using System.Globalization;
using System.Reflection;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A named look at the game: a short list of steps (start at a level, open a popup, select a tab, give oranges,
/// move the clock, click a widget, wait) run on a freshly started game. The desktop runs one with
/// <c>--scenario NAME</c>, and a test runs the same steps headless.
/// </summary>
public sealed class Scenario(string name, string description, params ScenarioStep[] steps)
{
    public string Name { get; } = name;
    public string Description { get; } = description;
    public IReadOnlyList<ScenarioStep> Steps { get; } = steps;

    /// <summary>The guided tutorials run as at a first start; otherwise they are marked done before the steps.</summary>
    public bool ShowsTutorials { get; init; }

    /// <summary>Every scenario of every <see cref="IScenarioSet"/> in the game, by name.</summary>
    public static IReadOnlyList<Scenario> All()
    {
        var all = new List<Scenario>();
        foreach (var type in typeof(Scenario).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IScenarioSet).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is not { } ctor) continue;
            all.AddRange(((IScenarioSet)ctor.Invoke(null)).Scenarios);
        }
        all.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return all;
    }

    /// <summary>The scenario named <paramref name="name"/>, or null.</summary>
    public static Scenario? Find(string name)
    {
        foreach (var s in All())
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>Starts this scenario in <paramref name="scene"/> (built by the bootstrap); it begins once the game has started.</summary>
    public ScenarioRunner Start(Scene scene) =>
        new GameObject(scene, "Scenario " + Name).AddComponent<ScenarioRunner>(r => r.Scenario = this);
}

/// <summary>A group of scenarios; every class that implements it (with a parameterless constructor) is listed.</summary>
public interface IScenarioSet
{
    IEnumerable<Scenario> Scenarios { get; }
}

/// <summary>One step of a scenario: a routine run on the scenario's runner, then the next step.</summary>
public abstract class ScenarioStep
{
    public abstract string Describe();

    public abstract IEnumerator Run(Scene scene);

    /// <summary>Jumps to <paramref name="displayedLevel"/> (1 and up) and waits until its enemy may be hit.</summary>
    public static ScenarioStep StartAtLevel(int displayedLevel) => new Do("start at level " + displayedLevel.ToString(CultureInfo.InvariantCulture), _ => StartAt(displayedLevel));

    /// <summary>Opens the popup named <paramref name="name"/> and waits until it stands.</summary>
    public static ScenarioStep OpenPopup(string name) => new Do("open " + name, scene => Open(scene, name));

    /// <summary>Scrolls the menu strip to <paramref name="tab"/> and waits until it stopped.</summary>
    public static ScenarioStep SelectTab(MainMenu.eTab tab) => new Do("select the " + tab + " tab", _ => Select(tab));

    public static ScenarioStep GiveOranges(BigInteger oranges) => new Do("give " + oranges.ToDisplayString(false) + " oranges", _ =>
    {
        GameManager.instance.SaveData.SoftCurrency = oranges;
        return Nothing();
    });

    /// <summary>Moves the wall clock on by <paramref name="by"/> (offline earnings and daily rewards see the time pass).</summary>
    public static ScenarioStep AdvanceClock(TimeSpan by) => new Do("move the clock on by " + by.ToString("c", CultureInfo.InvariantCulture), scene =>
    {
        if (scene.Services.WallClock is IMovableWallClock clock) clock.Advance(by);
        else Log.Warning("Scenario: this run's wall clock cannot be moved.");
        return Nothing();
    });

    /// <summary>Clicks the button at <paramref name="path"/> (object names from a root, joined by '/').</summary>
    public static ScenarioStep Click(string path) => new Do("click " + path, scene => ClickAt(scene, path));

    public static ScenarioStep Wait(float seconds) => new Do("wait " + seconds.ToString(CultureInfo.InvariantCulture) + " s", _ => WaitFor(seconds));

    private sealed class Do(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private static IEnumerator WaitFor(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    private static IEnumerator StartAt(int displayedLevel)
    {
        var lm = LevelManager.instance;
        lm.DebugJumpToLevel(Math.Max(1, displayedLevel) - 1);
        yield return new WaitUntil(lm.CheckReadyEnemy);
    }

    private static IEnumerator Open(Scene scene, string name)
    {
        if (scene.Services.Resources.LoadPrefab(PopupManager.PathOf(name)) is null)
        {
            Log.Warning("Scenario: no popup template " + name);
            yield break;
        }
        PopupManager.instance.Push(name, null);
        // the opening animation
        yield return new WaitForSecondsRealtime(0.5f);
    }

    private static IEnumerator Select(MainMenu.eTab tab)
    {
        var menu = MainMenu.instance;
        menu.SelectTab(tab, true, -1);
        yield return null;
        yield return new WaitUntil(() => menu.IsDetectScrollChanged);
    }

    private static IEnumerator ClickAt(Scene scene, string path)
    {
        var button = Resolve(scene, path)?.GetComponent<Button>();
        if (button is null || !button.IsActiveAndEnabled || !button.IsInteractable())
        {
            Log.Warning("Scenario: no button to click at " + path);
            yield break;
        }
        button.OnClick.Invoke();
        yield return null;
    }

    /// <summary>The object at <paramref name="path"/>: a root by name, then children by name.</summary>
    public static GameObject? Resolve(Scene scene, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var t = scene.Find(parts[0])?.Transform;
        for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
        return t?.GameObject;
    }
}

/// <summary>Runs a scenario's steps one after another once the game has started; <see cref="IsDone"/> after the last.</summary>
public sealed class ScenarioRunner : Component
{
    public Scenario? Scenario;

    public bool IsDone { get; private set; }

    protected override void Start() => StartCoroutine(CRRun());

    private IEnumerator CRRun()
    {
        if (Scenario is null) yield break;
        // The game manager has started, the first enemy stands and the menu's first tab scroll (a frame after its
        // start) has ended.
        yield return new WaitUntil(static () => LevelManager.IsInstanceValid() && LevelManager.instance.CurrentEnemy.Alive()
            && (!MainMenu.IsInstanceValid() || MainMenu.instance.IsInited));
        yield return null;
        yield return null;
        yield return new WaitUntil(static () => !MainMenu.IsInstanceValid() || MainMenu.instance.IsDetectScrollChanged);
        if (!Scenario.ShowsTutorials) TutorialManager.instance.CompleteAll();
        for (int i = 0; i < Scenario.Steps.Count; i++)
        {
            var step = Scenario.Steps[i];
            Log.Info($"Scenario {Scenario.Name}: {step.Describe()}");
            yield return step.Run(Scene);
        }
        IsDone = true;
        Log.Info($"Scenario {Scenario.Name} done: {Summary()}");
    }

    /// <summary>What a person looking at the screen would note: the level, the enemy, the tab in view, the top popup.</summary>
    public static string Summary()
    {
        var lm = LevelManager.instance;
        var enemy = lm.CurrentEnemy;
        string popup = PopupManager.IsInstanceValid() ? PopupManager.instance.TopPopup?.PopupName ?? "none" : "none";
        string tab = MainMenu.IsInstanceValid() ? MainMenu.instance.TabInView().ToString() : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"level {GameManager.instance.CurrentLevel() + 1}, enemy {(enemy.Alive() ? enemy.GetType().Name : "none")}, shields {lm.mShieds.Count}, tab {tab}, popup {popup}");
    }
}

/// <summary>The screens of the game as it is: the first boss, a shielded food, each tab, each popup that opens on its own.</summary>
internal sealed class GameScenarios : IScenarioSet
{
    public IEnumerable<Scenario> Scenarios =>
    [
        new("first-boss", "level 5: the first boss with its hit-point bar, hit by the knives",
            ScenarioStep.StartAtLevel(5), ScenarioStep.Wait(1f)),
        new("shielded", "level 7: a food behind two wooden shields with the shield bar",
            ScenarioStep.StartAtLevel(7), ScenarioStep.Wait(1f)),
        new("tab-knife", "the knife page of the menu", ScenarioStep.SelectTab(MainMenu.eTab.Knife)),
        new("tab-upgrade", "the upgrade page with oranges to spend",
            ScenarioStep.GiveOranges(new BigInteger(5f, 4)), ScenarioStep.SelectTab(MainMenu.eTab.Upgrade)),
        new("tab-booster", "the booster page of the menu", ScenarioStep.SelectTab(MainMenu.eTab.Booster)),
        new("tab-shop", "the shop page of the menu", ScenarioStep.SelectTab(MainMenu.eTab.Shop)),
        Popup(nameof(PopupExitGame), "the leave-the-game popup"),
        Popup(nameof(PopupLanguage), "the language popup"),
        Popup(nameof(PopupUnlockTimeBoss), "the time boss unlock"),
        Popup(nameof(PopupConfirmLeaveTimeBoss), "the question before leaving a time-boss fight"),
    ];

    /// <summary>"popup-confirm-reset" for PopupConfirmReset: opens the popup and nothing else.</summary>
    private static Scenario Popup(string template, string description)
    {
        var name = new System.Text.StringBuilder("popup");
        for (int i = "Popup".Length; i < template.Length; i++)
        {
            if (char.IsUpper(template[i])) name.Append('-');
            name.Append(char.ToLowerInvariant(template[i]));
        }
        return new Scenario(name.ToString(), description, ScenarioStep.OpenPopup(template));
    }
}
