namespace Quenmarrow;

/// <summary>The reward kinds shared by the daily reward and the daily quests.</summary>
public partial class DailyRewardManager
{
    /// <summary>What a reward pays; the daily quests pay only the first three.</summary>
    public enum DailyRewardType
    {
        Booster = 0,
        Gold = 1,
        Diamond = 2,
        BoosterChest = 3,
        Booster_1 = 4,
        Booster_2 = 5,
        Booster_3 = 6,
        Booster_4 = 7,
        Booster_5 = 8,
        Booster_6 = 9,
        Cooldown_Booster = 10,
    }
}
