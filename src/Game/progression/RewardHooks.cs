using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>What the reward popups, quests and the time boss need of the booster store.</summary>
public interface IBoosterRewards
{
    /// <summary>How many booster kinds are unlocked (0 below the first unlock).</summary>
    int GetUnlockedBooster();

    /// <summary><paramref name="count"/> kinds drawn from the unlocked ones, nothing added.</summary>
    List<BoosterManager.eBoosterType> GetRandomBooster(int count);

    /// <summary>Adds <paramref name="count"/> random charges and answers the kinds added, in order.</summary>
    List<BoosterManager.eBoosterType> AddRandomBooster(int count);

    void AddBooster(BoosterManager.eBoosterType type, int count);

    int GetBoosterLevel(BoosterManager.eBoosterType type);
}

/// <summary>What a reward popup needs of the ads: is a rewarded video there, and show it.</summary>
public interface IRewardedVideo
{
    bool IsAvailable();

    /// <summary>Shows the video; <paramref name="onCompleted"/> runs on a later frame, true when it was watched to the end.</summary>
    void Show(Action<bool> onCompleted);
}

/// <summary>
/// The scene's link from rewards to the booster store and the rewarded video. Each has a plain default until
/// its real manager sets itself here at start-up: boosters unlock by the level table and grants are logged;
/// no video is ever available, so every offer takes its "no video" path.
/// </summary>
public sealed class RewardHooks : SingletonMono<RewardHooks>
{
    public IBoosterRewards Boosters { get; set; } = new LevelTableBoosters();

    public IRewardedVideo Video { get; set; } = new NoRewardedVideo();

    /// <summary>Whether a tutorial (by id) is complete; every one is until the tutorials set their answer.</summary>
    public Func<int, bool> TutorialComplete { get; set; } = _ => true;

    public bool IsTutorialComplete(int id) => TutorialComplete(id);

    /// <summary>A booster was used (quests and achievements count it).</summary>
    public event Action? EventOnUseBooster;

    public void RaiseBoosterUsed() => EventOnUseBooster?.Invoke();

    /// <summary>The booster unlock levels, in kind order.</summary>
    public static readonly int[] sBoosterUnlockLv = [2, 10, 30, 50, 100, 150];

    /// <summary>Unlocked kinds by level, with the scene's random source for picks; grants go nowhere (logged).</summary>
    public sealed class LevelTableBoosters : IBoosterRewards
    {
        public int GetUnlockedBooster()
        {
            int level = GameManager.instance.CurrentLevel(), n = 0;
            while (n < sBoosterUnlockLv.Length && sBoosterUnlockLv[n] <= level) n++;
            return n;
        }

        public List<BoosterManager.eBoosterType> GetRandomBooster(int count)
        {
            var list = new List<BoosterManager.eBoosterType>(Math.Max(0, count));
            int unlocked = GetUnlockedBooster();
            var rng = Scene.Current.Services.Random;
            for (int i = 0; i < count; i++) list.Add((BoosterManager.eBoosterType)(unlocked > 0 ? rng.Next(unlocked) : 0));
            return list;
        }

        public List<BoosterManager.eBoosterType> AddRandomBooster(int count)
        {
            var list = GetRandomBooster(count);
            foreach (var b in list) AddBooster(b, 1);
            return list;
        }

        public void AddBooster(BoosterManager.eBoosterType type, int count) =>
            Log.Warning("No booster store in this game yet: " + count + " " + type + " not kept.");

        public int GetBoosterLevel(BoosterManager.eBoosterType type) => 0;
    }

    public sealed class NoRewardedVideo : IRewardedVideo
    {
        public bool IsAvailable() => false;

        public void Show(Action<bool> onCompleted) => onCompleted(false);
    }
}
