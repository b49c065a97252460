using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

/// <summary>
/// The whole game, headless, built by the bootstrap over a fresh data directory: step it, click widgets, move the
/// wall clock and reach every manager. Everything a run changes lives in its own scene, so worlds of parallel tests
/// never meet and nothing needs resetting. With <c>build: false</c> it is the bare scene with the game's
/// services, for tests that build only the piece they look at.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly List<(LogLevel Level, string Text)> mLines = new();
    private readonly Action<LogLevel, string> mListener;
    private readonly bool mOwnsDataDir;

    /// <param name="deviceId">The device identifier (the save files are scrambled with it).</param>
    /// <param name="culture">The system language.</param>
    /// <param name="start">The wall clock at start (default <see cref="Start"/>).</param>
    /// <param name="seed">Seed of every random source.</param>
    /// <param name="frameTime">Seconds of one frame.</param>
    /// <param name="dataDir">The data directory (default: a new empty one).</param>
    /// <param name="dataRoot">The resources' root (default: the game's data).</param>
    /// <param name="build">Build the game with the bootstrap; false leaves the scene empty.</param>
    /// <param name="frames">Frames stepped after the build (the first one starts every manager).</param>
    /// <param name="audio">The sound output (default: silent).</param>
    /// <param name="tutorials">Leave the guided tutorials to run (by default every one is done at start).</param>
    public GameWorld(string deviceId = "test-device", string culture = "en-US", DateTime? start = null, int seed = 12345,
        float frameTime = 1f / 60f, string? dataDir = null, string? dataRoot = null, bool build = true, int frames = 1,
        IAudioDevice? audio = null, bool tutorials = false)
    {
        mOwnsDataDir = dataDir is null;
        DataDir = dataDir ?? NewDirectory();
        Clock = new ManualWallClock(start ?? Start);
        // The world's own log, off the terminal: worlds side by side never hear each other's lines. What the
        // services say while they are made goes there too, before anyone listens.
        var log = new Logger { Console = false };
        using (Log.Use(log))
        {
            Services = new EngineServices(new Device(DataDir, deviceId, culture), new Resources(dataRoot ?? Resources.DefaultDataRoot()),
                new Preferences(Path.Combine(DataDir, "prefs.json")), audio ?? new SilentAudio(), Clock, seed, log);
        }
        Host = new HeadlessHost(Services, frameTime);
        var scene = Host.Scene;
        mListener = (level, text) =>
        {
            lock (mLines) mLines.Add((level, text));
        };
        log.Written += mListener;
        // Reminders go to a file in the data directory, never to the desktop of the machine running the tests.
        SdkServices.instance.Notifications = new Quenmarrow.Sdk.Notifications.FileNotifications(DataDir, () => Clock.UtcNow);
        // Managers made one by one reach the higher ones (popups, menu, tutorials, foods) as in the built game.
        GameBootstrap.InstallHooks(scene);
        if (!build) return;
        GameBootstrap.Build(scene);
        KM.EventKnifeThrown += k => Thrown.Add(k);
        Step(1);
        // The guided tutorials take the screen at a first start; a test asks for them when it looks at them.
        if (!tutorials) TutorialManager.instance.CompleteAll();
        Step(Math.Max(0, frames - 1));
    }

    public string DataDir { get; }
    public ManualWallClock Clock { get; }
    public EngineServices Services { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;

    public GameManager GM => GameManager.instance;
    public LevelManager LM => LevelManager.instance;
    public KnifeManager KM => KnifeManager.instance;
    public MainMenu Menu => MainMenu.instance;
    public PopupManager Popups => PopupManager.instance;
    public SoundManager Sound => SoundManager.instance;
    public GameHooks Hooks => GameHooks.Of(Scene);

    /// <summary>Every knife the spawner threw, in order.</summary>
    public List<KnifeController> Thrown { get; } = new();

    /// <summary>
    /// The game started on a May morning and stepped until the first enemy may be hit. Every food is already in
    /// the collection, so a kill announces nothing and the next enemy comes at once.
    /// </summary>
    public static GameWorld Fighting(string deviceId = "combat-device", int seed = 7)
    {
        var w = new GameWorld(deviceId, start: new DateTime(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc), seed: seed);
        w.CollectAllFoods();
        Assert.True(w.StepUntilReady());
        return w;
    }

    /// <summary>Marks every food as collected.</summary>
    public void CollectAllFoods() => Array.Fill(CollectionManager.instance.GetFood1UnlockData(), true);

    /// <summary>A new empty folder, removed when the test process ends.</summary>
    public static string NewDirectory() => Quenmarrow.Tests.TestFolders.New();

    // ---- time ---------------------------------------------------------------------------------------------

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; true when it did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>Moves the wall clock (offline earnings, daily rewards and reminders see days pass).</summary>
    public void AdvanceClock(TimeSpan by) => Clock.Advance(by);

    // ---- input --------------------------------------------------------------------------------------------

    /// <summary>A press of one frame on the centre of <paramref name="widget"/>'s rectangle, released the next.</summary>
    public void Click(Component widget) => Click(widget.GameObject);

    public void Click(GameObject widget)
    {
        var rect = widget.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{widget.Name}' is not a widget.", nameof(widget));
        Host.Click(rect.ScreenRect.Center);
    }

    /// <summary>A press of one frame at a screen point of the 540x960 picture.</summary>
    public void Click(Vector2 screen) => Host.Click(screen);

    /// <summary>A press at <paramref name="from"/> moved by <paramref name="by"/> screen pixels over ten frames, then released; half a second to settle.</summary>
    public void Drag(Vector2 from, Vector2 by)
    {
        Host.SetPointer(from, true);
        Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            Host.SetPointer(from + by * (i / 10f), true);
            Host.Step();
        }
        Host.SetPointer(from + by, false);
        Host.Step(30);
    }

    /// <summary>The back key, pressed for one frame.</summary>
    public void Back()
    {
        Host.SetPointer(Vector2.Zero, false, back: true);
        Host.Step();
        Host.SetPointer(Vector2.Zero, false);
    }

    public Vector2 ScreenOf(Vector2 world) => Scene.Camera.WorldToScreenPoint(world);

    // ---- the game -----------------------------------------------------------------------------------------

    /// <summary>Steps until the current enemy may be hit (at most <paramref name="maxFrames"/>); true when it did.</summary>
    public bool StepUntilReady(int maxFrames = 600) => StepUntil(LM.CheckReadyEnemy, maxFrames);

    /// <summary>Goes to a level (zero-based) and waits until its enemy may be hit.</summary>
    public void JumpTo(int gameLevel)
    {
        LM.DebugJumpToLevel(gameLevel);
        Assert.True(StepUntilReady());
    }

    public void Give(BigInteger oranges) => GM.SaveData.SoftCurrency = oranges;

    /// <summary>Knife <paramref name="index"/> at <paramref name="level"/> with <paramref name="reset"/> evolutions, every knife before it owned.</summary>
    public void SetKnife(int index, int level, int reset = 0)
    {
        var levels = GM.SaveData.KnivesLevel;
        var resets = GM.SaveData.KnivesReset;
        while (levels.Count <= index) levels.Add(1);
        while (resets.Count <= index) resets.Add(0);
        levels[index] = level;
        resets[index] = reset;
        FormularManager.Init();
    }

    /// <summary>Unlocks exactly the first <paramref name="count"/> kinds at level 1 with <paramref name="evolutions"/> evolutions.</summary>
    public void Unlock(int count, int evolutions = 0)
    {
        var data = GM.SaveData;
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
        for (int i = 0; i < count; i++)
        {
            data.KnivesLevel.Add(1);
            data.KnivesReset.Add(evolutions);
            FormularManager.UpdateKnifeValue(i);
        }
    }

    /// <summary>Sets a stat's cached value directly (critical chance and damage).</summary>
    public void SetStatValue(eStat stat, double value) => FormularManager.Caches.StatValue[(int)stat] = value;

    public Vector2 Centre
    {
        get
        {
            var p = LM.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Replaces the level's enemy by a round one of <paramref name="radius"/> at the centre and makes it ready.</summary>
    public EnemyController PlaceEnemy(float radius = 1.5f, bool boss = false)
    {
        if (LM.CurrentEnemy.Alive()) LM.CurrentEnemy.GameObject.Destroy();
        // A template, so that the pieces of a cut are enemies again.
        string path = "Test/RoundEnemy_" + radius.ToString(System.Globalization.CultureInfo.InvariantCulture) + (boss ? "_boss" : "");
        Scene.Services.Resources.RegisterPrefab(path, parent => BuildEnemy(Scene, parent, radius, boss));
        var go = Scene.Services.Resources.Instantiate(path)!;
        go.Transform.Position = new Vector3(Centre, 0);
        var e = go.GetComponent<EnemyController>()!;
        LM.UseEnemy(e);
        return e;
    }

    private static GameObject BuildEnemy(Scene scene, Transform? parent, float radius, bool boss)
    {
        var go = new GameObject(scene, "Enemy", parent);
        go.Layer = GameLayers.Enemy;
        var points = new Vector2[32];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        go.AddComponent<PolygonCollider>().SetPoints(points);
        if (!boss) go.AddComponent<Sliceable>().SetOutline(points, new Vector2[points.Length]);
        if (boss) go.AddComponent<CoconutController>();
        else go.AddComponent<EnemyController>();
        return go;
    }

    /// <summary>A knife object whose power, count and direction the test sets, to hand to the level manager and the boss.</summary>
    public TestKnife NewKnife(BigInteger power, int numKnife = 1, float minDmg = 0f, Vector2? direction = null)
    {
        var k = new GameObject(Scene, "Knife").AddComponent<TestKnife>();
        k.Set(power, numKnife, minDmg, direction ?? -Vector2.UnitY);
        return k;
    }

    /// <summary>Knives of the spawner flying, hanging or tumbling right now.</summary>
    public int LiveKnives()
    {
        var all = new List<KnifeController>();
        Scene.FindObjectsOfType(all);
        int n = 0;
        foreach (var k in all)
            if (k.GameObject.Transform.Parent?.GameObject.Name != "Templates" && !k.GameObject.IsDestroyPending) n++;
        return n;
    }

    /// <summary>Steps until the menu strip's tab scroll has finished.</summary>
    public void SettleTabs()
    {
        for (int i = 0; i < 60 && !Menu.IsDetectScrollChanged; i++) Host.Step();
        Host.Step();
    }

    // ---- the log ------------------------------------------------------------------------------------------

    public bool Logged(LogLevel level, string text) => CountLogged(level, text) > 0;

    /// <summary>How many of this world's lines at <paramref name="level"/> contain <paramref name="text"/>.</summary>
    public int CountLogged(LogLevel level, string text)
    {
        int n = 0;
        lock (mLines)
        {
            foreach (var l in mLines)
                if (l.Level == level && l.Text.Contains(text, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    /// <summary>An error line that is exactly <paramref name="text"/>.</summary>
    public bool LoggedError(string text)
    {
        lock (mLines)
        {
            foreach (var l in mLines)
                if (l.Level == LogLevel.Error && l.Text == text) return true;
        }
        return false;
    }

    /// <summary>Waits until the saves handed to the background writer are on disk.</summary>
    public void WaitForSaves()
    {
        Scene.MakeCurrent();
        Assert.True(SaveGameManager.instance.WaitForWrites(TimeSpan.FromSeconds(10)), "the save writer is still busy");
    }

    /// <summary>Lets the saves land, stops listening to the log and removes the data directory this world made (one handed to it stays to its owner).</summary>
    public void Dispose()
    {
        if (Scene.HasCurrent) SaveGameManager.instance.WaitForWrites(TimeSpan.FromSeconds(10));
        Services.Log.Written -= mListener;
        if (mOwnsDataDir) Quenmarrow.Tests.TestFolders.Delete(DataDir);
    }
}

/// <summary>A knife whose power, count and direction a test sets.</summary>
internal sealed class TestKnife : KnifeController
{
    public void Set(BigInteger power, int numKnife, float minDmg, Vector2 direction)
    {
        mPower = power;
        mNumKnife = numKnife;
        MinDMG = minDmg;
        mDirection = direction;
    }
}

/// <summary>A rewarded video a test controls: counts the requests and answers each as <see cref="Watched"/> says (null: never answers).</summary>
internal sealed class TestRewardedVideo : IRewardedVideo
{
    public int Requests;
    public bool? Watched;

    public bool ShowRewardAds(Action<bool> onCompleted)
    {
        Requests++;
        if (Watched is { } w) onCompleted(w);
        return true;
    }
}

/// <summary>A time-boss state a test sets.</summary>
internal sealed class TestTimeBoss(bool mode, bool lost = false) : ITimeBossState
{
    public bool IsTimeBossMode() => mode;
    public bool IsTimeBossLost() => mode && lost;
}

/// <summary>Booster levels a test sets: every kind at <paramref name="level"/>, <paramref name="unlocked"/> kinds unlocked.</summary>
internal sealed class TestBoosters(int level, int unlocked = 0) : IBoosterLevels
{
    public int GetBoosterLevel(BoosterManager.eBoosterType type) => level;
    public int GetUnlockedBooster() => unlocked;
}
