/*
 * Tests SaveGameManager on real files in a GameWorld's data directory: the layout and scrambling,
 * the rotation to one backup, recovery from damage, and failed writes. RecordingOwner stands in
 * for the game's managers and notes the texts that a load hands it. Most tests save with
 * SaveValue, disturb the files, then call ReloadInto with a new store and new owners, as a restart
 * would. Owners must be registered before Load or Save, because the store deals just with those it
 * knows. Decode reads a file without the store's help, so the format itself is checked.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public class SampleRecord
{
    public int Value;
    public float Ratio = 0.5f;
    public string Name = "fresh";
    /// <summary>
    /// Left null on purpose, so that a test can tell an omitted list that decoding returns as an
    /// empty one.
    /// </summary>
    public List<int>? Items;
}

/// <summary>A record owner that remembers every text it was handed.</summary>
public sealed class RecordingOwner(string key, bool mandatory = true) : ISaveData
{
    public SampleRecord Record = new();
    public readonly List<string> Received = new();

    public object GetData() => Record;

    public void SetData(string data)
    {
        Received.Add(data);
        // FromJson gives null for a text it cannot decode, and the owner then starts again from a
        // new record with its defaults.
        Record = SaveGameManager.FromJson<SampleRecord>(data) ?? new SampleRecord();
    }

    public void RegisterSaveData()
    {
        if (mandatory) SaveGameManager.instance.RegisterMandatoryData(key, this);
        else SaveGameManager.instance.RegisterOptionalData(key, this);
    }

    /// <summary>
    /// Registers with a given store instead of the current instance, so that one test can run
    /// several stores over the same directory.
    /// </summary>
    public void RegisterWith(SaveGameManager store)
    {
        if (mandatory) store.RegisterMandatoryData(key, this);
        else store.RegisterOptionalData(key, this);
    }
}

public sealed class SaveGameManagerTests : IDisposable
{
    private const string Mandatory = SaveGameManager.MANDATORY_SAVE_NAME;
    private const string Optional = SaveGameManager.OPTIONAL_SAVE_NAME;

    private readonly GameWorld mWorld = new("device-A", build: false);
    /// <summary>
    /// Created after mWorld, as fields are initialized in the order they are written. A store made
    /// without arguments takes its directory and identifier from the current world, so swapping the
    /// two would break it.
    /// </summary>
    private readonly SaveGameManager mStore = new();
    private readonly RecordingOwner mMain = new("game_data");
    private readonly RecordingOwner mSide = new("offlinegold", mandatory: false);

    public SaveGameManagerTests()
    {
        mMain.RegisterWith(mStore);
        mSide.RegisterWith(mStore);
    }

    public void Dispose() => mWorld.Dispose();

    private string PathOf(string name) => Path.Combine(mWorld.DataDir, name);

    /// <summary>
    /// The identifier's bytes repeat along the file, and a second XOR restores the plain text. A
    /// wrong identifier gives garbage here, not an error.
    /// </summary>
    private static string Decode(string path, string deviceId)
    {
        var bytes = File.ReadAllBytes(path);
        var key = Encoding.UTF8.GetBytes(deviceId);
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= key[i % key.Length];
        return Encoding.UTF8.GetString(bytes);
    }

    private static string[] KeysIn(string path, string deviceId)
    {
        using var doc = JsonDocument.Parse(Decode(path, deviceId));
        var list = new List<string>();
        foreach (var k in doc.RootElement.GetProperty("_keys").EnumerateArray()) list.Add(k.GetString()!);
        return list.ToArray();
    }

    /// <summary>
    /// The optional record gets ten times the value, so a result shows which file it came from:
    /// after SaveValue(2) the side owner must read 20.
    /// </summary>
    private void SaveValue(int value)
    {
        mMain.Record.Value = value;
        mSide.Record.Value = value * 10;
        mStore.Save(true, true);
    }

    private void ReloadInto(SaveGameManager store, out RecordingOwner main, out RecordingOwner side)
    {
        main = new RecordingOwner("game_data");
        side = new RecordingOwner("offlinegold", mandatory: false);
        main.RegisterWith(store);
        side.RegisterWith(store);
        store.Load(true, true);
    }

    [Fact]
    public void First_start_gives_every_owner_an_empty_text_and_the_first_save_makes_main_files_only()
    {
        mStore.Load(true, true);
        Assert.Equal(new[] { "" }, mMain.Received);
        Assert.Equal(new[] { "" }, mSide.Received);

        // There was no earlier main file to rotate, so no backup appears, and the temporary file
        // used for writing must be gone.
        mStore.Save(true, true);
        Assert.True(File.Exists(PathOf(Mandatory)));
        Assert.True(File.Exists(PathOf(Optional)));
        Assert.False(File.Exists(PathOf("_" + Mandatory)));
        Assert.False(File.Exists(PathOf("_" + Optional)));
        Assert.Empty(Directory.GetFiles(mWorld.DataDir, "*.tmp"));
    }

    [Fact]
    public void Each_save_rotates_the_previous_main_file_to_the_one_backup()
    {
        SaveValue(1);
        SaveValue(2);
        SaveValue(3);

        Assert.Contains("\\\"Value\\\":3", Decode(PathOf(Mandatory), "device-A"), StringComparison.Ordinal);
        Assert.Contains("\\\"Value\\\":2", Decode(PathOf("_" + Mandatory), "device-A"), StringComparison.Ordinal);
        var files = Directory.GetFiles(mWorld.DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { Mandatory, Optional, "_" + Mandatory, "_" + Optional }.Order(StringComparer.Ordinal), files);

        // With the mandatory main file gone its owner falls back to the backup's 2, while the
        // optional file is intact and still gives 30. The two files recover independently.
        File.Delete(PathOf(Mandatory));
        ReloadInto(new SaveGameManager(), out var main, out var side);
        Assert.Equal(2, main.Record.Value);
        Assert.Equal(30, side.Record.Value);
    }

    public static TheoryData<string> Damages => new() { "truncated", "garbage", "empty", "zeros", "other-json" };

    private static void Damage(string path, string kind)
    {
        var bytes = File.ReadAllBytes(path);
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // The fixed seed gives the same garbage on each run, so a failure can be repeated.
            case "garbage": new Random(7).NextBytes(bytes); File.WriteAllBytes(path, bytes); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "zeros": File.WriteAllBytes(path, new byte[bytes.Length]); break;
            case "other-json":
                // Scrambled with the right identifier, so it does decode to valid JSON, but to a
                // list and not to the object a save must be.
                var plain = Encoding.UTF8.GetBytes("[1,2,3]");
                var key = Encoding.UTF8.GetBytes("device-A");
                for (int i = 0; i < plain.Length; i++) plain[i] ^= key[i % key.Length];
                File.WriteAllBytes(path, plain);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_main_file_falls_back_to_the_backup_and_is_kept_aside(string damage)
    {
        SaveValue(1);
        SaveValue(2);
        Damage(PathOf(Mandatory), damage);
        // Taken before the load, which moves the file; the copy kept aside must match it byte for
        // byte.
        var damagedBytes = File.ReadAllBytes(PathOf(Mandatory));

        ReloadInto(new SaveGameManager(), out var main, out _);
        Assert.Equal(1, main.Record.Value);
        Assert.False(File.Exists(PathOf(Mandatory)));
        Assert.Equal(damagedBytes, File.ReadAllBytes(PathOf(Mandatory + SaveGameManager.DAMAGED_SUFFIX)));
        Assert.True(mWorld.Logged(LogLevel.Warning, damage == "empty" ? "empty" : "does not decode"));

        // The next saves never rotate the damaged file or the good backup away.
        mStore.Save(true, true);
        // The damaged file has been moved away, so the save found no main file to rotate and the
        // backup keeps its 1.
        Assert.Contains("\\\"Value\\\":1", Decode(PathOf("_" + Mandatory), "device-A"), StringComparison.Ordinal);
        Assert.Equal(damagedBytes, File.ReadAllBytes(PathOf(Mandatory + SaveGameManager.DAMAGED_SUFFIX)));
    }

    [Fact]
    public void Damaged_main_and_backup_start_from_defaults_and_both_are_kept()
    {
        SaveValue(1);
        SaveValue(2);
        Damage(PathOf(Mandatory), "truncated");
        Damage(PathOf("_" + Mandatory), "garbage");

        ReloadInto(new SaveGameManager(), out var main, out var side);
        Assert.Equal(new[] { "" }, main.Received);
        // Losing both copies of the mandatory file does not touch the optional one, which still
        // gives 20.
        Assert.Equal(20, side.Record.Value);
        Assert.True(File.Exists(PathOf(Mandatory + SaveGameManager.DAMAGED_SUFFIX)));
        Assert.True(File.Exists(PathOf("_" + Mandatory + SaveGameManager.DAMAGED_SUFFIX)));

        // A second damage later does not overwrite the first one kept aside.
        SaveValue(5);
        Damage(PathOf(Mandatory), "zeros");
        // A store without owners is enough here: the file is checked and moved aside whether or
        // not anyone is waiting for its records.
        new SaveGameManager().Load(true, false);
        Assert.True(File.Exists(PathOf(Mandatory + SaveGameManager.DAMAGED_SUFFIX + "-2")));
    }

    [Fact]
    public void A_file_scrambled_with_another_identifier_does_not_decode_here()
    {
        SaveValue(7);
        Assert.StartsWith("{\"_keys\":[\"game_data\"]", Decode(PathOf(Mandatory), "device-A"), StringComparison.Ordinal);

        // Same directory, other identifier: to this store the file looks damaged, and its owner
        // gets the empty text of a first start.
        var other = new SaveGameManager(mWorld.DataDir, "device-B");
        var main = new RecordingOwner("game_data");
        main.RegisterWith(other);
        other.Load(true, false);
        Assert.Equal(new[] { "" }, main.Received);
        // Nothing is lost: the foreign file is kept aside and still decodes with its own identifier.
        Assert.Contains("\\\"Value\\\":7", Decode(PathOf(Mandatory + SaveGameManager.DAMAGED_SUFFIX), "device-A"), StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_are_stored_in_registration_order_and_a_second_registration_replaces_the_owner_in_place()
    {
        var store = new SaveGameManager();
        string[] mandatory = { "game_data", "booster", "setting", "tutorial_save", "adsdata", "dailyreward", "achievement", "dailyquest", "collection", "timeboss", "cooldown_booster" };
        string[] optional = { "offlinegold", "promotiontrigger" };
        var owners = new List<RecordingOwner>();
        // The optional keys are mixed in among the mandatory ones, to show that each file keeps
        // the order of its own registrations.
        foreach (var k in new[] { "game_data", "booster", "offlinegold", "setting", "tutorial_save", "adsdata", "dailyreward", "achievement", "dailyquest", "collection", "timeboss", "cooldown_booster", "promotiontrigger" })
        {
            var o = new RecordingOwner(k, Array.IndexOf(optional, k) < 0);
            o.RegisterWith(store);
            owners.Add(o);
        }
        // Registered last under a key already taken, so it must take over the second place and not
        // go to the end.
        var second = new RecordingOwner("booster") { Record = { Value = 99 } };
        second.RegisterWith(store);

        store.Save(true, true);
        Assert.Equal(mandatory, KeysIn(PathOf(Mandatory), "device-A"));
        Assert.Equal(optional, KeysIn(PathOf(Optional), "device-A"));

        store.Load(true, true);
        Assert.Equal(99, second.Record.Value);
        // owners[1] is the first "booster" owner. Once replaced it is left out of the load, while
        // the others get one text each.
        Assert.Empty(owners[1].Received);
        Assert.All(owners.Where(o => o != owners[1]), o => Assert.Single(o.Received));
    }

    [Fact]
    public void DeleteAll_removes_files_and_backups_and_later_saves_write_nothing()
    {
        SaveValue(1);
        SaveValue(2);
        mStore.DeleteAll();
        Assert.Empty(Directory.GetFiles(mWorld.DataDir, "*" + Mandatory + "*"));
        Assert.Empty(Directory.GetFiles(mWorld.DataDir, "*" + Optional + "*"));
        // DeleteAll drops the registrations too. With no owners left, the saves below have nothing
        // to write, so a deleted save is not brought back by a later pause or quit.
        Assert.Equal(0, mStore.MandatoryCount + mStore.OptionalCount);

        mStore.Save(true, true);
        Assert.False(File.Exists(PathOf(Mandatory)));
        Assert.False(File.Exists(PathOf(Optional)));
    }

    [Fact]
    public void Owners_registered_in_an_older_scene_are_not_saved_into_a_new_ones_files()
    {
        var store = new SaveGameManager();
        // Registered while the first world is current; once the second world exists, the store
        // must forget this owner although the store itself lives on.
        new RecordingOwner("stale").RegisterWith(store);
        using var next = new GameWorld("device-A", build: false);
        var fresh = new RecordingOwner("game_data");
        fresh.RegisterWith(store);
        store.Save(true, true);

        Assert.Equal(new[] { "game_data" }, KeysIn(Path.Combine(next.DataDir, Mandatory), "device-A"));
        // No optional owner is registered in the new scene, and a save without owners creates no
        // file.
        Assert.False(File.Exists(Path.Combine(next.DataDir, Optional)));
    }

    /// <summary>What may stand where the main file belongs instead of a save file.</summary>
    public static TheoryData<string> InTheWay => new() { "pipe", "link to an endless device", "directory", "huge file", "link to nothing" };

    private static void PutInTheWay(string path, string what)
    {
        // The main file saved before must go first, since a pipe, link or directory cannot be
        // created under a name in use.
        File.Delete(path);
        switch (what)
        {
            case "pipe":
                // mkfifo is a Unix command, so this case needs a system that has it.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The entry inside matters: a directory that is not empty cannot be removed by a plain
            // delete, so it has to be moved.
            case "directory": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // One byte over the limit, the smallest size that must be refused.
            case "huge file": File.WriteAllBytes(path, new byte[SaveGameManager.MAX_FILE_BYTES + 1]); break;
            case "link to nothing": File.CreateSymbolicLink(path, path + ".gone"); break;
        }
    }

    [Theory]
    [MemberData(nameof(InTheWay))]
    public async Task Something_else_in_the_main_file_place_never_blocks_and_is_kept_aside(string what)
    {
        SaveValue(1);
        SaveValue(2);
        PutInTheWay(PathOf(Mandatory), what);

        // A pipe with no writer would block an open for ever: the load must come back at once.
        var store = new SaveGameManager();
        RecordingOwner main = null!;
        // Runs on another thread and races a delay of twenty seconds, so a blocked load fails the
        // test instead of hanging the whole run.
        var load = Task.Run(() => ReloadInto(store, out main, out _));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(1, main.Record.Value);
        // What was kept aside may be a file, a directory or a link. A link to nothing counts as
        // absent for both Exists calls, so its LinkTarget is checked as well.
        Assert.True(File.Exists(PathOf(Mandatory + SaveGameManager.DAMAGED_SUFFIX)) || Directory.Exists(PathOf(Mandatory + SaveGameManager.DAMAGED_SUFFIX))
            || new FileInfo(PathOf(Mandatory + SaveGameManager.DAMAGED_SUFFIX)).LinkTarget is not null);

        // Saving works again, and the good backup is never rotated away by what stood in the way.
        main.Record.Value = 3;
        store.Save(true, true);
        Assert.Null(store.SaveProblem);
        Assert.Contains("\\\"Value\\\":3", Decode(PathOf(Mandatory), "device-A"), StringComparison.Ordinal);
        // The obstacle was moved away by the load, so this save had nothing to rotate and the
        // backup still holds 1.
        Assert.Contains("\\\"Value\\\":1", Decode(PathOf("_" + Mandatory), "device-A"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_directory_in_the_backup_place_is_moved_aside_and_the_save_goes_on()
    {
        SaveValue(1);
        Directory.CreateDirectory(Path.Combine(PathOf("_" + Mandatory), "inside"));
        // This save has to rotate the main file into the place the directory holds, so the
        // directory must be moved aside first and the backup then gets 1.
        SaveValue(2);
        Assert.Null(mStore.SaveProblem);
        Assert.Contains("\\\"Value\\\":1", Decode(PathOf("_" + Mandatory), "device-A"), StringComparison.Ordinal);
        Assert.True(Directory.Exists(PathOf("_" + Mandatory + SaveGameManager.DAMAGED_SUFFIX)));
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_last_good_files_and_says_why_until_one_succeeds()
    {
        SaveValue(1);
        SaveValue(2);
        // Copies of all files by path, to show below that the failed saves changed neither the
        // main file nor the backup.
        var before = Directory.GetFiles(mWorld.DataDir).ToDictionary(f => f, File.ReadAllBytes);
        int heard = 0;
        mStore.EventSaveProblemChanged += () => heard++;
        // The temporary file's place is taken by a directory with something in it: no write can go through.
        Directory.CreateDirectory(Path.Combine(PathOf(Mandatory) + ".tmp", "inside"));

        SaveValue(3);
        SaveValue(4);
        Assert.NotNull(mStore.SaveProblem);
        Assert.Contains(mWorld.DataDir, mStore.SaveProblem!, StringComparison.Ordinal);
        // Two saves failed but the event came once: it is raised when the problem changes, not per
        // attempt. Its end counts as a change too, which makes 2 below.
        Assert.Equal(1, heard);
        Assert.Equal(before[PathOf(Mandatory)], File.ReadAllBytes(PathOf(Mandatory)));
        Assert.Equal(before[PathOf("_" + Mandatory)], File.ReadAllBytes(PathOf("_" + Mandatory)));

        Directory.Delete(PathOf(Mandatory) + ".tmp", recursive: true);
        SaveValue(5);
        Assert.Null(mStore.SaveProblem);
        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_write_failure_is_logged_and_not_thrown()
    {
        // The data directory's place is taken by a plain file: nothing can be created there.
        string blocked = Path.Combine(mWorld.DataDir, "blocked");
        // A path below a plain file cannot be created, so every write of this store fails.
        File.WriteAllText(blocked, "x");
        var store = new SaveGameManager(blocked, "device-A");
        new RecordingOwner("game_data").RegisterWith(store);

        // Save reports the failure through the log and returns normally, while SaveToFile returns
        // false; neither throws, so the game goes on.
        store.Save(true, true);
        Assert.False(store.SaveToFile(Mandatory, new byte[] { 1, 2, 3 }, true));
        Assert.True(mWorld.Logged(LogLevel.Error, "could not be written"));
    }

    [Fact]
    public void A_record_that_cannot_be_encoded_keeps_the_old_file()
    {
        SaveValue(3);
        var cyclic = new RecordingOwnerWithCycle();
        mStore.RegisterMandatoryData("cycle", cyclic);
        mStore.Save(true, false);
        Assert.Contains("\\\"Value\\\":3", Decode(PathOf(Mandatory), "device-A"), StringComparison.Ordinal);
        // One good save came before, so a rotation would have made a backup. Its absence shows
        // that encoding comes first and a failure there touches no file.
        Assert.False(File.Exists(PathOf("_" + Mandatory)));
        Assert.True(mWorld.Logged(LogLevel.Error, "could not be encoded"));
    }

    private sealed class Node
    {
        public Node? Next;
    }

    private sealed class RecordingOwnerWithCycle : ISaveData
    {
        public object GetData()
        {
            var n = new Node();
            // A node that points to itself has no end when written as JSON, so encoding this
            // record fails.
            n.Next = n;
            return n;
        }

        public void SetData(string data) { }
        public void RegisterSaveData() { }
    }

    [Fact]
    public void An_empty_device_identifier_is_refused_and_the_default_one_is_used()
    {
        var store = new SaveGameManager(mWorld.DataDir, "");
        var owner = new RecordingOwner("game_data") { Record = { Value = 5 } };
        owner.RegisterWith(store);
        store.Save(true, false);

        Assert.Contains("\\\"Value\\\":5", Decode(PathOf(Mandatory), Device.DefaultDeviceId()), StringComparison.Ordinal);
        // A second store given the same empty identifier must arrive at the same default, or the
        // file just written would not decode after a restart.
        ReloadInto(new SaveGameManager(mWorld.DataDir, ""), out var main, out _);
        Assert.Equal(5, main.Record.Value);
    }

    [Fact]
    public void Records_round_trip_in_the_invariant_culture_whatever_the_players_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.25 with a comma, so a number formatted by the current culture would
            // fail the check below or be read back as another value.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            mMain.Record.Ratio = 1.25f;
            mMain.Record.Items = new List<int> { 3, 4 };
            mStore.Save(true, true);
            Assert.Contains("\\\"Ratio\\\":1.25", Decode(PathOf(Mandatory), "device-A"), StringComparison.Ordinal);

            ReloadInto(new SaveGameManager(), out var main, out _);
            Assert.Equal(1.25f, main.Record.Ratio);
            Assert.Equal(new[] { 3, 4 }, main.Record.Items);
        }
        finally
        {
            // Put back even when an assertion fails, so that the German culture does not leak into
            // other tests on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Ratio is in neither text and keeps 0.5; Name keeps "fresh" unless given; a member the class
    /// does not have is skipped. Items is null in a new record but comes back as an empty list, so
    /// owners can go through it without a null check.
    /// </summary>
    [Theory]
    [InlineData("{\"Value\":4}", 4, "fresh", 0.5f)]
    [InlineData("{\"Value\":4,\"Name\":\"n\",\"Unknown\":1}", 4, "n", 0.5f)]
    public void Members_missing_from_a_record_keep_their_defaults_and_unset_lists_come_back_empty(string json, int value, string name, float ratio)
    {
        var r = SaveGameManager.FromJson<SampleRecord>(json);
        Assert.NotNull(r);
        Assert.Equal(value, r.Value);
        Assert.Equal(name, r.Name);
        Assert.Equal(ratio, r.Ratio);
        Assert.NotNull(r.Items);
        Assert.Empty(r.Items);
    }

    /// <summary>
    /// A wrong type, a list instead of an object and a text that breaks off all give null rather
    /// than an exception. The owner decides what follows, as RecordingOwner.SetData does by making
    /// a new record.
    /// </summary>
    [Theory]
    [InlineData("{\"Value\":\"many\"}")]
    [InlineData("[1,2]")]
    [InlineData("{")]
    public void A_record_text_that_does_not_decode_starts_from_defaults(string json) =>
        Assert.Null(SaveGameManager.FromJson<SampleRecord>(json));
}
