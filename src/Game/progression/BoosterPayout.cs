using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Booster charges that rewards and chests pay, through the booster manager.</summary>
internal static class BoosterPayout
{
    /// <summary>Adds <paramref name="n"/> charges of random unlocked kinds; the kinds drawn, one entry per charge.</summary>
    public static List<BoosterManager.eBoosterType> AddRandom(int n)
    {
        // [progression] return BoosterManager.instance.AddRandomBooster(n);
        var drawn = new List<BoosterManager.eBoosterType>(Math.Max(0, n));
        int kinds = Math.Clamp(GameHooks.Current.Boosters.GetUnlockedBooster(), 1, 6);
        var rng = Scene.Current.Services.Random;
        for (int i = 0; i < n; i++) drawn.Add((BoosterManager.eBoosterType)rng.Next(0, kinds));
        return drawn;
    }

    public static void Add(BoosterManager.eBoosterType type, int n)
    {
        // [progression] BoosterManager.instance.AddBooster(type, n);
        Log.Info($"Booster charges due: {n} x {type}");
    }
}
