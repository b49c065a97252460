using BenchmarkDotNet.Attributes;

namespace Quenmarrow.Bench;

/// <summary>
/// One save of a full record set: the player record and twelve more records shaped like the game's other owners
/// (booster levels, settings, tutorial steps, ad counters, daily reward, achievements, quests, collection, time
/// boss, cooldown boosters, offline earnings, promotions), into both files with their backups.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private sealed class Owner(object record) : ISaveData
    {
        public object GetData() => record;
        public void SetData(string data) { }
        public void RegisterSaveData() { }
    }

    public sealed class LevelsRecord
    {
        public List<int> Levels = new();
        public List<long> Times = new();
        public string LastDate = "2026-05-02 08:00:00";
        public int Count;
        public bool Flag;
    }

    public sealed class ProgressRecord
    {
        public List<int> Ids = new();
        public List<int> Progress = new();
        public List<bool> Claimed = new();
        public BigInteger Best;
    }

    private string mDir = "";
    private SaveGameManager mStore = null!;
    private readonly SaveGameDictionary mOwners = new();

    [GlobalSetup]
    public void Setup()
    {
        mDir = Path.Combine(Path.GetTempPath(), "quenmarrow-bench-save");
        Directory.CreateDirectory(mDir);
        mStore = new SaveGameManager(mDir, "bench-device-0123456789abcdef");

        var player = new GameManager.SaveGameData { SoftCurrency = new BigInteger(4.56f, 21), HardCurrency = 1234, GameLevel = 321, Language = "EN" };
        player.StatLevel = new[] { 40, 12, 30, 25, 3, 18 };
        for (int i = 0; i < 40; i++) { player.KnivesLevel.Add(1 + i % 25); player.KnivesReset.Add(i / 7); }
        for (int i = 0; i < 6; i++) player.BonusClaim.Add(639_000_000_000_000_000L + i);
        Register("game_data", player, true);

        string[] mandatory = { "booster", "setting", "tutorial_save", "adsdata", "dailyreward", "achievement", "dailyquest", "collection", "timeboss", "cooldown_booster" };
        foreach (var key in mandatory) Register(key, MakeRecord(key.Length), true);
        Register("offlinegold", MakeRecord(3), false);
        Register("promotiontrigger", MakeRecord(8), false);
        mStore.Save(true, true);
    }

    private void Register(string key, object record, bool mandatory)
    {
        var owner = new Owner(record);
        if (mandatory)
        {
            mStore.RegisterMandatoryData(key, owner);
            mOwners[key] = owner;
        }
        else mStore.RegisterOptionalData(key, owner);
    }

    private static object MakeRecord(int seed)
    {
        if (seed % 2 == 0)
        {
            var r = new LevelsRecord { Count = seed, Flag = true };
            for (int i = 0; i < 30; i++) { r.Levels.Add(i * seed); r.Times.Add(639_000_000_000_000_000L + i * seed); }
            return r;
        }
        var p = new ProgressRecord { Best = new BigInteger(1.5f, seed) };
        for (int i = 0; i < 60; i++) { p.Ids.Add(i); p.Progress.Add(i * seed); p.Claimed.Add(i % 3 == 0); }
        return p;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(mDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The mandatory file's plain bytes, in memory.</summary>
    [Benchmark]
    public int EncodeMandatory() => SaveGameManager.Encode(mOwners).Length;

    /// <summary>Both files written, flushed to disk and rotated, as at every level-up.</summary>
    [Benchmark]
    public void SaveBothFiles() => mStore.Save(true, true);

    /// <summary>Both files read, unscrambled and decoded.</summary>
    [Benchmark]
    public void LoadBothFiles() => mStore.Load(true, true);
}
