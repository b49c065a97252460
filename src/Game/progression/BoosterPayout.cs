namespace Quenmarrow;

/// <summary>Booster charges that rewards and chests pay, through the booster manager.</summary>
internal static class BoosterPayout
{
    /// <summary>Adds <paramref name="n"/> charges of random unlocked kinds; the kinds drawn, one entry per charge.</summary>
    public static List<BoosterManager.eBoosterType> AddRandom(int n) => BoosterManager.instance.AddRandomBooster(n);

    public static void Add(BoosterManager.eBoosterType type, int n) => BoosterManager.instance.AddBooster(type, n);
}
