using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The player record "game_data": its checks and migration, the currencies, the level, the bonus claims, the x2 boosts and the level reward on its way.</summary>
public partial class GameManager : ISaveRecord<GameManager.SaveGameData>
{
    /// <summary>The player record, stored under "game_data"; members in stored order.</summary>
    public class SaveGameData
    {
        /// <summary>Level per stat (eStat order); read through GetStatLevel, which never answers below 1.</summary>
        public int[] StatLevel = new int[STAT_COUNT];
        /// <summary>Oranges.</summary>
        public BigInteger SoftCurrency;
        /// <summary>Diamonds, never below 0.</summary>
        public int HardCurrency;
        /// <summary>Zero-based; the player sees GameLevel + 1.</summary>
        public int GameLevel;
        public bool ShowedRating;
        public bool RemovedAds;
        public bool PurchaseVIP;
        /// <summary>Level of each unlocked knife, by knife index.</summary>
        public List<int> KnivesLevel = new();
        /// <summary>Evolution count of each knife.</summary>
        public List<int> KnivesReset = new();
        /// <summary>UTC ticks of the last claim of each bonus offer, by eBonusType.</summary>
        public List<long> BonusClaim = new();
        /// <summary>Chosen language code; null until the localization picks one.</summary>
        public string? Language;
        /// <summary>A beaten level's reward not yet paid by its pickup or popup (0 when none).</summary>
        public BigInteger PendingLevelReward;
    }

    private SaveGameData mSaveData = new();

    // ---- the record ----

    string ISaveRecord<SaveGameData>.SaveKey => SAVE_KEY;

    SaveGameData ISaveRecord<SaveGameData>.Record { get => mSaveData; set => mSaveData = value; }

    // A new player (or a record that does not decode) has six zero stat levels, no oranges, empty knife lists.
    void ISaveRecord<SaveGameData>.OnRecordLoaded(SaveGameData record)
    {
        if (record.StatLevel.Length < STAT_COUNT)
        {
            var grown = new int[STAT_COUNT];
            record.StatLevel.CopyTo(grown, 0);
            record.StatLevel = grown;
        }
        if (record.KnivesLevel.Count == 0) record.KnivesLevel.Add(1);
        else if (record.KnivesReset.Count == 0) record.KnivesReset.Add(0);
    }

    /// <summary>Far above any level a player reaches, far below where level arithmetic would overflow.</summary>
    public const int MAX_STORED_LEVEL = 10_000_000;

    /// <summary>Far above any evolution count a player reaches.</summary>
    public const int MAX_STORED_RESETS = 10_000;

    /// <summary>Far above any diamonds a player collects.</summary>
    public const int MAX_STORED_DIAMONDS = 1_000_000_000;

    /// <summary>The power of ten of the most oranges a record may hold.</summary>
    public const int MAX_STORED_ORANGE_POWER = 100_000_000;

    // The members every version of the player record has; later ones (knife evolutions, claims, language) may be absent.
    private static readonly string[] sRequiredMembers = { "GameLevel", "SoftCurrency", "HardCurrency", "StatLevel", "KnivesLevel" };

    string? ISaveData.CheckData(string? data) => CheckSaveData(data, GetTotalNumKnife());

    /// <summary>
    /// Why a stored player record is damaged, or null when it is sound: it must decode, hold the members every
    /// version has and no member it does not have, and every value must be one the game can have made (levels
    /// and counts from their minimum up to a bound no player reaches, finite amounts that are not negative, no
    /// list longer than the game has entries for, a language of the ten).
    /// </summary>
    internal static string? CheckSaveData(string? data, int knifeKinds)
    {
        string? damage = SaveGameManager.CheckRecord<SaveGameData>(data, sRequiredMembers, onlyKnownMembers: true, r => CheckRanges(r, knifeKinds));
        if (damage is not null || data is null) return damage;
        // The oranges are an object of their own: both parts, nothing else.
        using var doc = System.Text.Json.JsonDocument.Parse(data);
        var soft = doc.RootElement.GetProperty("SoftCurrency");
        if (soft.ValueKind != System.Text.Json.JsonValueKind.Object || SaveGameManager.HasRepeatedMember(soft)) return "SoftCurrency is not a number";
        int parts = 0;
        foreach (var p in soft.EnumerateObject())
        {
            if (p.Name is not ("e" or "m")) return $"SoftCurrency has a member {p.Name}";
            parts++;
        }
        return parts == 2 ? null : "SoftCurrency lacks a part";
    }

    private static string? CheckRanges(SaveGameData r, int knifeKinds)
    {
        if (r.GameLevel < 0 || r.GameLevel > MAX_STORED_LEVEL) return Invariant($"GameLevel {r.GameLevel}");
        var soft = r.SoftCurrency;
        if (!float.IsFinite(soft.m) || soft.m < 0 || soft.e < -64 || soft.e > MAX_STORED_ORANGE_POWER) return Invariant($"SoftCurrency {soft.m}e{soft.e}");
        if (r.HardCurrency < 0 || r.HardCurrency > MAX_STORED_DIAMONDS) return Invariant($"HardCurrency {r.HardCurrency}");
        if (r.StatLevel is null || r.StatLevel.Length > STAT_COUNT) return "StatLevel is not six levels";
        foreach (int level in r.StatLevel)
            if (level < 0 || level > MAX_STORED_LEVEL) return Invariant($"a stat level {level}");
        if (r.KnivesLevel is null || r.KnivesReset is null || r.BonusClaim is null) return "a list is null";
        // Before evolutions existed a knife's level ran on past 25; such a level still folds into evolutions.
        int maxKnifeLevel = KNIFE_RESET_LEVEL * (MAX_STORED_RESETS + 1) - 1;
        int kinds = knifeKinds > 0 ? knifeKinds : int.MaxValue;
        if (r.KnivesLevel.Count > kinds || r.KnivesReset.Count > kinds) return Invariant($"more knives than the roster's {knifeKinds}");
        for (int i = 0; i < r.KnivesLevel.Count; i++)
        {
            int level = r.KnivesLevel[i];
            // Level 0 with two or more evolutions is what an earlier build made of a level stored as a multiple of 25.
            bool earlierFold = level == 0 && i < r.KnivesReset.Count && r.KnivesReset[i] >= 2;
            if ((level < 1 && !earlierFold) || level > maxKnifeLevel) return Invariant($"a knife level {level}");
        }
        foreach (int reset in r.KnivesReset)
            if (reset < 0 || reset > MAX_STORED_RESETS) return Invariant($"a knife evolution count {reset}");
        if (r.BonusClaim.Count > (int)eBonusType.NUM) return "more bonus claims than offers";
        foreach (long ticks in r.BonusClaim)
            if (ticks < 0 || ticks > DateTime.MaxValue.Ticks) return Invariant($"a bonus claim at {ticks}");
        if (!string.IsNullOrEmpty(r.Language) && !LocalizationManager.sLanguages.Contains(r.Language)) return "a language that is none of the ten";
        return null;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs once after every load: folds knife levels stored before evolution existed and pads the bonus claims.
    /// Each evolution spans levels 1 to 25, so an old level L is level (L - 1) mod 25 + 1 after (L - 1) div 25
    /// evolutions: 60 is level 10 after two, 50 is level 25 after one (never level 0, which no knife can have).
    /// A level 0 that an earlier build folded that way is mended the same: 0 after e evolutions is 25 after e - 1.
    /// </summary>
    public void SaveGameUpdate()
    {
        var levels = mSaveData.KnivesLevel;
        var resets = mSaveData.KnivesReset;
        for (int i = 0; i < levels.Count; i++)
        {
            if (resets.Count == i) resets.Add(0);
            if (levels[i] > KNIFE_RESET_LEVEL)
            {
                resets[i] = (levels[i] - 1) / KNIFE_RESET_LEVEL;
                levels[i] = (levels[i] - 1) % KNIFE_RESET_LEVEL + 1;
            }
            else if (levels[i] == 0 && resets[i] > 0)
            {
                resets[i] -= 1;
                levels[i] = KNIFE_RESET_LEVEL;
            }
        }
        mSaveData.BonusClaim ??= new List<long>();
        long dayAgo = (Scene.Time.UtcNow - TimeSpan.FromDays(1)).Ticks;
        while (mSaveData.BonusClaim.Count < (int)eBonusType.NUM) mSaveData.BonusClaim.Add(dayAgo);
    }

    // ---- currencies ----

    public BigInteger GetSoftCurrency() => mSaveData.SoftCurrency;

    /// <summary>Every gain is at least 1 orange.</summary>
    public void AddSoftCurrency(BigInteger _number)
    {
        mSaveData.SoftCurrency += BigInteger.Max(BigInteger.One, BigInteger.RoundToInt(_number));
        EventSoftCurrencyChanged?.Invoke();
    }

    public int GetHardCurrency() => mSaveData.HardCurrency;

    public void AddHardCurrency(int _number)
    {
        mSaveData.HardCurrency += _number;
        EventOnHardCurrencyChanged?.Invoke();
    }

    public void UseHardCurrency(int _number)
    {
        mSaveData.HardCurrency -= _number;
        if (mSaveData.HardCurrency < 0) mSaveData.HardCurrency = 0;
        EventOnHardCurrencyChanged?.Invoke();
    }

    /// <summary>Raises <see cref="EventOnStatChanged"/>; the stat upgrades of the knife roster call it.</summary>
    internal void RaiseStatChanged() => EventOnStatChanged?.Invoke();

    // ---- level ----

    public int CurrentLevel() => mSaveData.GameLevel;

    // ---- bonus offers ----

    /// <summary>UTC ticks of the last claim of <paramref name="bonusType"/> (0 for a type without a claim).</summary>
    public long GetBonusClaim(eBonusType bonusType)
    {
        int i = (int)bonusType;
        var claims = mSaveData.BonusClaim;
        return i >= 0 && i < claims.Count ? claims[i] : 0;
    }

    /// <summary>The player took the offer: its claim time is now, saved at once.</summary>
    public void UpdateBonusClaim(eBonusType bonusType)
    {
        int i = (int)bonusType;
        var claims = mSaveData.BonusClaim;
        if (i < 0 || i >= (int)eBonusType.NUM) return;
        while (claims.Count <= i) claims.Add((Scene.Time.UtcNow - TimeSpan.FromDays(1)).Ticks);
        claims[i] = Scene.Time.UtcNow.Ticks;
        Saves.SaveInBackground(true, true);
        UpdateBonusState(bonusType);
    }

    /// <summary>Refreshes the countdown button of <paramref name="bonusType"/>, or every one for <see cref="eBonusType.NUM"/>.</summary>
    public void UpdateBonusState(eBonusType bonusType)
    {
        var menu = GameHooks.Of(Scene).Menu;
        if (menu.IsShown) menu.UpdateBonusButtons(bonusType);
    }

    // ---- boosts ----

    public void EnableX2Damage(float totalTime)
    {
        IsUsingX2Damage = totalTime;
        EventSoftCurrencyChanged?.Invoke();
    }

    public void EnableX2Speed(float totalTime)
    {
        IsUsingX2Speed = totalTime;
        EventSoftCurrencyChanged?.Invoke();
    }

    public void DisableX2Damage()
    {
        IsUsingX2Damage = BOOST_OFF;
        EventSoftCurrencyChanged?.Invoke();
    }

    public void DisableX2Speed()
    {
        IsUsingX2Speed = BOOST_OFF;
        EventSoftCurrencyChanged?.Invoke();
    }

    public float KnifeDamageMultiplier() => IsUsingX2Damage > 0 ? 4.0f : 1.0f;

    public float KnifeSpeedMultiplier() => IsUsingX2Speed > 0 ? 2.0f : 1.0f;

    protected override void Update()
    {
        // Whatever changed is saved within a few seconds, off the main thread.
        if (mLoaded) Saves.UpdateAutoSave(Scene.Time.RealtimeSinceStartup);
        float dt = Scene.Time.DeltaTime;
        if (IsUsingX2Speed > 0) IsUsingX2Speed -= dt;
        if (IsUsingX2Damage > 0) IsUsingX2Damage -= dt;
    }

    // ---- the level reward on its way ----

    /// <summary>The beaten level's reward, stored with the new level until its pickup (or popup) pays it.</summary>
    public void SetPendingLevelReward(BigInteger reward) => mSaveData.PendingLevelReward = reward;

    public void ClearPendingLevelReward() => mSaveData.PendingLevelReward = BigInteger.Zero;

    /// <summary>A reward still on its way when the game was left is paid at the next start.</summary>
    private void PayPendingLevelReward()
    {
        var pending = mSaveData.PendingLevelReward;
        if (pending <= BigInteger.Zero) return;
        mSaveData.PendingLevelReward = BigInteger.Zero;
        Log.Info("The last level's reward had not been paid when the game was left; it is paid now.");
        AddSoftCurrency(pending);
        Saves.Save(true, true);
    }
}
