using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A button on the play field that fires one booster; the menu finds it by its booster kind when a dropped
/// booster flies to it, and the booster manager gives it its kind and refreshes it.
/// </summary>
/// <summary>BoosterManager: booster levels and unlocks.</summary>
public interface IBoosterLevels
{
    int GetBoosterLevel(BoosterManager.eBoosterType type);

    /// <summary>The number of unlocked booster kinds.</summary>
    int GetUnlockedBooster();
}

public interface IBoosterButton
{
    BoosterManager.eBoosterType BoosterType { get; }

    /// <summary>The button's own rectangle.</summary>
    RectTransform RectTransform { get; }

    /// <summary>Takes its kind: picture, key and counts.</summary>
    void Init(BoosterManager.eBoosterType type);

    /// <summary>Shows the kind's charges or cooldown and whether it can fire.</summary>
    void UpdateUI();
}

/// <summary>
/// The booster store's links in the running scene, which keeps them. The booster manager finds its buttons through
/// <see cref="Collect"/>: the menu's row, put in by the composition root ([ui]); none until then. The throwers, the
/// level pickups and the rewards read the booster levels through <see cref="Boosters"/>: the booster manager puts
/// itself in when it wakes; before that every kind is at level 0 and the unlock table gives the count at the
/// player's level. A test puts in what it needs.
/// </summary>
public sealed class BoosterHooks
{
    /// <summary>Adds the buttons of the menu's row, in their order (the menu is made when there is none yet).</summary>
    public Action<List<IBoosterButton>> Collect { get; set; } = static _ => { };

    public IBoosterLevels Boosters { get; set; } = PlainBoosters.Instance;

    /// <summary>The links of the running scene.</summary>
    public static BoosterHooks Current => Of(Scene.Current);

    public static BoosterHooks Of(Scene scene) => scene.State.Get<BoosterHooks>();

    /// <summary>The levels before the booster manager is in.</summary>
    private sealed class PlainBoosters : IBoosterLevels
    {
        public static readonly PlainBoosters Instance = new();

        public int GetBoosterLevel(BoosterManager.eBoosterType type) => 0;

        public int GetUnlockedBooster() => BoosterManager.UnlockedAt(GameHooks.Current.Level.CurrentLevel());
    }
}
