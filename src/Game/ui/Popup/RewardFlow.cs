using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Small shared rules of the reward popups: booster pictures and the lucky diamonds.</summary>
public static class RewardFlow
{
    public static Sprite? UIBoosterIcon(BoosterManager.eBoosterType type)
    {
        var res = Scene.Current.Services.Resources;
        return SpriteManifest.Load(res).LoadSprite(res, BoosterManager.IconPath(type));
    }

    /// <summary>
    /// The lucky diamonds of a reward popup for the beaten level <paramref name="level"/> (zero-based): half the
    /// time 2 or 3, lowered to 1 off the boss levels with a chance of <paramref name="smallChance"/> in 100; else 0.
    /// </summary>
    public static int RollLuckyDiamonds(Random r, int level, int smallChance)
    {
        if (r.Next(0, 100) >= 50) return 0;
        int n = r.Next(2, 4);
        if ((level + 1) % 5 != 0 && r.Next(0, 100) < smallChance) n = 1;
        return n;
    }
}
