using Quenmarrow.Engine;
using static Quenmarrow.BoosterManager;

namespace Quenmarrow.Game.Tests;

/// <summary>A rewarded video whose answer the test gives later, as the real one answers on a later frame.</summary>
internal sealed class FakeVideo : IRewardedVideo
{
    public bool Available = true;
    public int Shown;
    private Action<bool>? mPending;

    public bool ShowRewardAds(Action<bool> onCompleted)
    {
        if (!Available) return false;
        Shown++;
        mPending = onCompleted;
        return true;
    }

    public bool IsPlaying => mPending is not null;

    public void Finish(bool watched)
    {
        var cb = mPending ?? throw new InvalidOperationException("no video is playing");
        mPending = null;
        cb(watched);
    }
}

/// <summary>A booster store that counts what it is given; random picks go round the unlocked kinds.</summary>
internal sealed class FakeBoosters : IBoosterRewards, IBoosterLevels
{
    public int Unlocked = 2;
    public readonly int[] Charges = new int[6];
    public readonly int[] Levels = new int[6];
    private int mNext;

    public int Total => Charges.Sum();

    public int GetUnlockedBooster() => Unlocked;

    public List<eBoosterType> GetRandomBooster(int count)
    {
        var list = new List<eBoosterType>();
        for (int i = 0; i < count; i++) list.Add((eBoosterType)(mNext++ % Math.Max(1, Unlocked)));
        return list;
    }

    public List<eBoosterType> AddRandomBooster(int count)
    {
        var list = GetRandomBooster(count);
        foreach (var b in list) Charges[(int)b]++;
        return list;
    }

    public void AddBooster(eBoosterType type, int count) => Charges[(int)type] += count;

    public int GetBoosterLevel(eBoosterType type) => Levels[(int)type];
}

/// <summary>
/// The whole game headless over a data directory that survives restarts, a wall clock the test moves, a fake
/// video and a fake booster store installed before start-up.
/// </summary>
internal sealed class RewardWorld
{
    public static readonly DateTime sStart = new(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc);

    public RewardWorld(int level = 0, string? dir = null, DateTime? start = null, Action<GameManager.SaveGameData>? seed = null, int unlockedBoosters = 2)
    {
        Boosters.Unlocked = unlockedBoosters;
        Dir = dir ?? GameWorld.NewDirectory();
        if (level > 0 || seed is not null)
        {
            // The level (and anything else) is in the stored record before the game starts.
            var store = new SaveGameManager(Dir, "reward-device");
            var gm = new GameManager.SaveGameData { GameLevel = level };
            gm.KnivesLevel.Add(1);
            seed?.Invoke(gm);
            store.RegisterMandatoryData(GameManager.SAVE_KEY, new Raw(gm));
            store.Save(true, false);
        }
        World = new GameWorld(deviceId: "reward-device", start: start ?? sStart, seed: 11, dataDir: Dir, frames: 0);
        World.Hooks.RewardedVideo = Video;
        BoosterHooks.Of(World.Scene).Boosters = Boosters;
        RewardHooks.instance.Boosters = Boosters;
        World.Step();
    }

    private sealed class Raw(object record) : ISaveData
    {
        public object GetData() => record;
        public void SetData(string data) { }
        public void RegisterSaveData() { }
    }

    public GameWorld World { get; }
    public ManualWallClock Clock => World.Clock;
    public HeadlessHost Host => World.Host;
    public string Dir { get; }
    public FakeVideo Video { get; } = new();
    public FakeBoosters Boosters { get; } = new();
    public GameManager GM => GameManager.instance;
    public PopupManager PM => PopupManager.instance;

    /// <summary>Quits through the normal path (the game saves) and starts again on the same data, the clock moved by <paramref name="away"/>.</summary>
    public RewardWorld Restart(TimeSpan away)
    {
        Host.Scene.Quit();
        World.Dispose();
        return new RewardWorld(dir: Dir, start: Clock.UtcNow + away, unlockedBoosters: Boosters.Unlocked);
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>Steps until <paramref name="condition"/>, closing whatever popups the game opens meanwhile (a new food, a notice).</summary>
    public bool StepClosingPopups(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (PM.TopPopup is { IsClosing: false } top) top.Pop(false, false);
            Host.Step();
        }
        return condition();
    }

    public T Open<T>(params object?[] args) where T : PopupBase
    {
        var p = PM.Push(typeof(T).Name, args!);
        return Assert.IsType<T>(p);
    }

    public void BackKey() => World.Back();
}
