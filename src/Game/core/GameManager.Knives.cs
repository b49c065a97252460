using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The knife roster and the stat levels: unlocking kinds in roster order, buying levels 1 to 25, evolving at 25
/// (back to level 1 with one more evolution, a faster throw and more power), and buying stat levels. All of it
/// works on the "game_data" record; the balance formulas price and power everything.
/// </summary>
public partial class GameManager : IFormularProgress
{
    /// <summary>Knives per second by evolution count (0 or less, 1, 2, 3, 4, 5 or more), before the speed boost.</summary>
    private static readonly int[] sKnifePerSecondByReset = { 1, 2, 3, 4, 5, 6 };

    /// <summary>Popup opened after an evolution, with the knife index as its parameter.</summary>
    public const string POPUP_KNIFE_EVOLUTION = "PopupKnifeEvolution";

    /// <summary>The knife kinds in roster order, loaded at creation.</summary>
    public KnivesConfig KnivesConfig = new();

    partial void LoadKnivesConfig()
    {
        var config = Scene.Services.Resources.Load<KnivesConfig>(KnivesConfig.ResourcePath);
        if (config is null || config.Configs is null || config.Configs.Count == 0)
        {
            Log.Error("The knife roster \"" + KnivesConfig.ResourcePath + "\" is missing or empty; no knife can be bought.");
            KnivesConfig = new KnivesConfig();
            return;
        }
        KnivesConfig = config;
    }

    // ---- knives ----

    /// <summary>The number of kinds in the roster.</summary>
    public int GetTotalNumKnife() => KnivesConfig.Configs?.Count ?? 0;

    /// <summary>The number of unlocked kinds.</summary>
    public int GetNumUnlockedKnife() => mSaveData.KnivesLevel.Count;

    /// <summary>The roster entry of a kind, or null outside the roster.</summary>
    public KnifeConfig? GetKnifeConfig(int index) =>
        (uint)index < (uint)GetTotalNumKnife() ? KnivesConfig.Configs[index] : null;

    /// <summary>Stored level of a kind; 0 for a locked kind.</summary>
    public int GetKnifeLevel(int index)
    {
        var levels = mSaveData.KnivesLevel;
        return (uint)index < (uint)levels.Count ? levels[index] : 0;
    }

    /// <summary>Evolution count of a kind; 0 for a locked kind.</summary>
    public int GetKnifeReset(int index)
    {
        var resets = mSaveData.KnivesReset;
        return (uint)index < (uint)resets.Count ? resets[index] : 0;
    }

    public bool IsKnifeUnlocked(int index) => GetKnifeLevel(index) > 0;

    /// <summary>At level 25 the only way on is evolution.</summary>
    public bool CanEvolveKnife(int index) => GetKnifeLevel(index) >= KNIFE_RESET_LEVEL;

    /// <summary>Price of the kind's next level, or of its unlock for the first locked kind.</summary>
    public BigInteger GetKnifeUpgradePrice(int index) => FormularManager.GetKnifeUpdatePrice(index);

    /// <summary>The knife's power now, with the Knife Power stat and the damage boost.</summary>
    public BigInteger GetKnifeDamage(int index) => FormularManager.GetKnifePower(index) * FormularManager.GetKnifePowerFactor() * KnifeDamageMultiplier();

    /// <summary>The power the knife would have at <paramref name="level"/> with its evolutions, with the Knife Power stat and the damage boost.</summary>
    public BigInteger GetKnifeDamage(int index, int level) =>
        FormularManager.GetKnifePower(index, level) * FormularManager.GetKnifePowerFactor() * KnifeDamageMultiplier();

    /// <summary>The damage the knife would deal at <paramref name="level"/> after <paramref name="reset"/> evolutions, with the same factors as the knife row.</summary>
    public BigInteger GetKnifeDamage(int index, int level, int reset) =>
        FormularManager.GetKnifePower(index, level, reset) * FormularManager.GetKnifePowerFactor() * KnifeDamageMultiplier();

    /// <summary>Knives per second at an evolution count, with a speed multiplier.</summary>
    public static int KnifePerSecondAt(int reset, float speedMultiplier) =>
        (int)(sKnifePerSecondByReset[Math.Clamp(reset, 0, sKnifePerSecondByReset.Length - 1)] * speedMultiplier);

    /// <summary>Knives thrown per second by this kind: 1 to 6 by evolution count, doubled by the speed boost.</summary>
    public int GetKnifePerSecond(int index) => KnifePerSecondAt(GetKnifeReset(index), KnifeSpeedMultiplier());

    /// <summary>Seconds between two automatic throws of this kind, sped up by the Throw Speed stat.</summary>
    public float GetKnifeReloadTime(int index) => 1f / (GetKnifePerSecond(index) * FormularManager.GetSpawnRateFactor());

    /// <summary>True at levels 9, 19, 29, 39 and 49 (the unlock popup's "+1 knife/s" line).</summary>
    public bool CheckHasNewKnifeNextLevel(int index)
    {
        int level = GetKnifeLevel(index);
        return level is 9 or 19 or 29 or 39 or 49;
    }

    /// <summary>
    /// Buys a level (or the unlock of the next kind) with oranges, grants one after a video (<paramref name="isAds"/>),
    /// or evolves a kind at level 25 (<paramref name="isAds"/> and <paramref name="isReset"/>: back to level 1, one
    /// more evolution, nothing paid). Refused with no change: an index that is negative, more than one past the
    /// unlocked kinds or past the roster's end; a purchase the oranges do not cover; any upgrade of a kind at level
    /// 25 other than its evolution (it would fold back to level 1 and lose 24 levels).
    /// </summary>
    public bool UpgradeKnife(int index, bool isAds, bool isReset)
    {
        var levels = mSaveData.KnivesLevel;
        var resets = mSaveData.KnivesReset;
        if (index < 0 || index > levels.Count) return false;
        if (index >= GetTotalNumKnife()) return false;
        bool evolve = isAds && isReset;
        if (!evolve && GetKnifeLevel(index) >= KNIFE_RESET_LEVEL) return false;

        var price = GetKnifeUpgradePrice(index);
        if (!isAds && price > mSaveData.SoftCurrency) return false;

        if (index == levels.Count) levels.Add(0);
        while (resets.Count <= index) resets.Add(0);

        levels[index] += 1;
        if (levels[index] > KNIFE_RESET_LEVEL) levels[index] %= KNIFE_RESET_LEVEL;
        if (evolve) resets[index] += 1;

        FormularManager.UpdateKnifeValue(index);
        if (!isAds) UseSoftCurrency(price);

        if (isReset && resets[index] > 0)
        {
            GameHooks.Of(Scene).PopupOpener.Push(POPUP_KNIFE_EVOLUTION, [index]);
        }
        return true;
    }

    // ---- stats ----

    /// <summary>The stat's level, at least 1 (a stored 0 or less is repaired to 1).</summary>
    public int GetStatLevel(eStat stat)
    {
        var levels = mSaveData.StatLevel;
        int i = (int)stat;
        if ((uint)i >= (uint)levels.Length) return 1;
        if (levels[i] <= 0) levels[i] = 1;
        return levels[i];
    }

    /// <summary>Buys the stat's next level with oranges; false (no change) when they do not cover its price.</summary>
    public bool UpgradeStatLevel(eStat stat)
    {
        int i = (int)stat;
        if ((uint)i >= (uint)eStat.NUM || i >= mSaveData.StatLevel.Length) return false;
        var price = FormularManager.GetUpgradeRequire(stat);
        if (mSaveData.SoftCurrency < price) return false;
        UseSoftCurrency(price);
        mSaveData.StatLevel[i] = GetStatLevel(stat) + 1;
        FormularManager.UpdateStatValue(stat);
        FormularManager.UpdateStatUpgradePrice(stat);
        RaiseStatChanged();
        return true;
    }

    /// <summary>The stat rows ask this before upgrading; no stat upgrade ever needs the video popup.</summary>
    public bool UpgradeStatLevelCheckShowAdsPopup(eStat stat) => false;
}
