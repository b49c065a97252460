using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>What the reward popups, quests and the time boss need of the booster store beyond its levels.</summary>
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

/// <summary>
/// The scene's link from rewards to the booster store, with a plain default until the booster manager puts
/// itself here at start-up: unlocks and levels come from the scene's booster hook, picks from the scene's
/// random source, and grants are logged. The rewarded video is the scene's <see cref="GameHooks.RewardedVideo"/>.
/// </summary>
public sealed class RewardHooks : SingletonMono<RewardHooks>
{
    public IBoosterRewards Boosters { get; set; } = new HookedBoosters();

    /// <summary>Whether a tutorial (by id) is complete; every one is until the tutorials set their answer.</summary>
    public Func<int, bool> TutorialComplete { get; set; } = _ => true;

    public bool IsTutorialComplete(int id) => TutorialComplete(id);

    /// <summary>A booster was used (quests and achievements count it).</summary>
    public event Action? EventOnUseBooster;

    public void RaiseBoosterUsed() => EventOnUseBooster?.Invoke();

    /// <summary>Unlocks and levels from the scene's booster hook; grants go nowhere (logged).</summary>
    public sealed class HookedBoosters : IBoosterRewards
    {
        public int GetUnlockedBooster() => BoosterHooks.Current.Boosters.GetUnlockedBooster();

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

        public int GetBoosterLevel(BoosterManager.eBoosterType type) => BoosterHooks.Current.Boosters.GetBoosterLevel(type);
    }
}
