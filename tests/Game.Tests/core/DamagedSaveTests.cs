/*
 * Builds save files by hand, starts a GameWorld on their folder and checks which of them the
 * player ends up with. A player record is JSON text; Outer puts it as a string into a text of
 * "_keys" and "_values", and WriteFiles scrambles that with the device name and stores it as the
 * main file and, under a leading "_", as the backup. RecordIn goes the same way back. Where both
 * files exist, the main one says level 9 and the backup level 7, so the level in play tells which
 * was loaded.
 */
using System.Text;
using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>
/// A player at level 9 whose last save came out damaged, with a good level-7 backup beside it: the game must
/// start from the backup, keep the damaged file aside, and never let a save rotate the backup away.
/// </summary>
public sealed class DamagedSaveTests
{
    /// <summary>
    /// The same text goes to GameWorld as its device and to Xor as the key. If the two differed,
    /// the game could not read the files written here.
    /// </summary>
    private const string Device = "damage-device";
    private const string Mandatory = SaveGameManager.MANDATORY_SAVE_NAME;

    /// <summary>A sound player record at <paramref name="level"/>, with one member replaced or added by <paramref name="change"/>.</summary>
    private static string Record(int level, string? change = null)
    {
        // Two knives, at levels 7 and 2, tell this record from that of a new player, who has one.
        // AssertBackupWins counts them for that reason.
        string json = "{\"StatLevel\":[3,1,1,1,1,1],\"SoftCurrency\":{\"e\":4,\"m\":1.5},\"HardCurrency\":12,\"GameLevel\":" + level
            + ",\"ShowedRating\":false,\"RemovedAds\":false,\"PurchaseVIP\":false,\"KnivesLevel\":[7,2],\"KnivesReset\":[1,0],\"BonusClaim\":[],\"Language\":\"EN\"}";
        if (change is null) return json;
        // "Name":value replaces that member (or is added); a text without a colon replaces the whole record.
        if (!change.Contains(':', StringComparison.Ordinal)) return change;
        // The name keeps its quotes, so the search below cannot match the tail of a longer name.
        string name = change[..change.IndexOf(':', StringComparison.Ordinal)];
        int at = json.IndexOf(name + ":", StringComparison.Ordinal);
        // A name the record lacks is added before the closing brace. "KnivesResft" goes this way:
        // the record keeps its sound KnivesReset and gains a member of an unknown name.
        if (at < 0) return json[..^1] + "," + change + "}";
        // Starts just past the colon and walks to the end of the old value. The depth counts open
        // brackets, so the comma inside [7,2] does not end the value, while the one after the
        // bracket does. Quotes are not tracked, which works because the record's one text value is
        // the plain word EN.
        int end = at + name.Length + 1, depth = 0;
        for (; end < json.Length; end++)
        {
            char c = json[end];
            if (c is '[' or '{') depth++;
            else if (c is ']' or '}')
            {
                // The closing brace of the record itself, met when the member is the last one, as
                // Language is.
                if (depth == 0) break;
                depth--;
            }
            else if (c == ',' && depth == 0) break;
        }
        // The change goes in as it stands, which is how "GameLevel":9,"GameLevel":9 ends up as a
        // member named twice.
        return json[..at] + change + json[end..];
    }

    /// <summary>
    /// A row is a label for the failure message and a change for Record. Many rows are well-formed
    /// JSON with an impossible value, such as 2147483648, one above int.MaxValue, so a parser that
    /// only checks syntax would let them through.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "a word for a level", "\"GameLevel\":\"nine\"" },
        { "a float too large for an int", "\"GameLevel\":1e300" },
        { "one past the largest int", "\"GameLevel\":2147483648" },
        { "not a number", "\"GameLevel\":\"NaN\"" },
        { "a negative level", "\"GameLevel\":-1" },
        { "the smallest int", "\"GameLevel\":-2147483648" },
        { "a null record", "null" },
        { "an empty record", "{}" },
        { "a flipped byte in a name", "{\"StatLevel\":[3,1,1,1,1,1],\"SoftCurrency\":{\"e\":4,\"m\":1.5},\"HardCurrency\":12,\"GameLevem\":9,\"KnivesLevel\":[7,2]}" },
        { "a flipped byte in a later name", "\"KnivesResft\":[1,0]" },
        { "a locked knife level", "\"KnivesLevel\":[0]" },
        { "a negative knife level", "\"KnivesLevel\":[-5,2]" },
        { "a knife level of the largest int", "\"KnivesLevel\":[2147483647]" },
        { "more knives than the roster", "\"KnivesLevel\":[" + string.Join(",", Enumerable.Repeat(1, 40)) + "]" },
        { "a negative evolution count", "\"KnivesReset\":[-1,0]" },
        { "negative oranges", "\"SoftCurrency\":{\"e\":4,\"m\":-1.5}" },
        { "oranges that are not a number", "\"SoftCurrency\":{\"e\":4,\"m\":\"NaN\"}" },
        { "endless oranges", "\"SoftCurrency\":{\"e\":4,\"m\":\"Infinity\"}" },
        { "oranges without a part", "\"SoftCurrency\":{\"e\":4}" },
        { "negative diamonds", "\"HardCurrency\":-3" },
        { "seven stats", "\"StatLevel\":[1,1,1,1,1,1,1]" },
        { "a negative stat", "\"StatLevel\":[1,-4,1,1,1,1]" },
        { "seven bonus claims", "\"BonusClaim\":[1,2,3,4,5,6,7]" },
        { "a language of none of the ten", "\"Language\":\"xx\"" },
        { "a huge language text", "\"Language\":\"" + new string('E', 100_000) + "\"" },
        { "a member named twice", "\"GameLevel\":9,\"GameLevel\":9" },
        { "a list that is null", "\"KnivesLevel\":null" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_player_record_starts_from_the_backup_and_costs_nothing(string what, string change)
    {
        string dir = GameWorld.NewDirectory();
        WriteFiles(dir, Outer(Record(9, change)), Outer(Record(7)));
        AssertBackupWins(dir, what);
    }

    /// <summary>
    /// The damage sits in the text around the records, so these rows are whole outer texts and go
    /// to WriteFiles without Outer. In "one key twice" the records say level 9 and level 1, so
    /// picking either of them shows up as something other than 7.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "fewer values than keys", "{\"_keys\":[\"game_data\",\"setting\"],\"_values\":[" + Quote(Record(9)) + "]}" },
        { "the keys named twice", "{\"_keys\":[\"game_data\"],\"_values\":[" + Quote(Record(9)) + "],\"_keys\":[\"setting\"]}" },
        { "one key twice", "{\"_keys\":[\"game_data\",\"game_data\"],\"_values\":[" + Quote(Record(9)) + "," + Quote(Record(1)) + "]}" },
        { "no player record", "{\"_keys\":[\"setting\"],\"_values\":[\"{}\"]}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_starts_from_the_backup_and_costs_nothing(string what, string outer)
    {
        string dir = GameWorld.NewDirectory();
        WriteFiles(dir, outer, Outer(Record(7)));
        AssertBackupWins(dir, what);
    }

    /// <summary>Start, quit, start again: level 7 both times, the backup still level 7, the damaged file aside.</summary>
    private static void AssertBackupWins(string dir, string what)
    {
        // Read before the first start, because the main file is replaced during the runs. The copy
        // kept aside must match these bytes exactly, still scrambled.
        byte[] damaged = File.ReadAllBytes(Path.Combine(dir, Mandatory));
        // The second run loads what the first one left behind when it quit, so a save that had
        // pushed the damaged file over the backup would show here.
        for (int run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, before the next world opens the same folder.
            using var world = new GameWorld(Device, dataDir: dir);
            Assert.True(7 == world.GM.CurrentLevel(), $"{what}: run {run} plays level {world.GM.CurrentLevel()}");
            Assert.Equal(2, world.GM.SaveData.KnivesLevel.Count);
            world.Step(5);
            world.Scene.Quit();
        }
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(dir, Mandatory + SaveGameManager.DAMAGED_SUFFIX)));
        // Both files are decoded again, since the level in play would look right even if only one
        // of them held level 7.
        Assert.Contains("\"GameLevel\":7", RecordIn(Path.Combine(dir, "_" + Mandatory)), StringComparison.Ordinal);
        Assert.Contains("\"GameLevel\":7", RecordIn(Path.Combine(dir, Mandatory)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_of_an_older_version_without_its_later_members_still_loads()
    {
        string dir = GameWorld.NewDirectory();
        // No backup is written, so level 4 can only come from this record. Its knife level still
        // counts evolutions of 25 levels each: 60 - 2 * 25 leaves level 10 with 2 evolutions.
        WriteFiles(dir, Outer("{\"StatLevel\":[2],\"SoftCurrency\":{\"e\":1,\"m\":2.5},\"HardCurrency\":3,\"GameLevel\":4,\"KnivesLevel\":[60]}"), null);
        using var world = new GameWorld(Device, dataDir: dir);
        Assert.Equal(4, world.GM.CurrentLevel());
        Assert.Equal(new[] { 10 }, world.GM.SaveData.KnivesLevel);
        Assert.Equal(new[] { 2 }, world.GM.SaveData.KnivesReset);
        Assert.False(File.Exists(Path.Combine(dir, Mandatory + SaveGameManager.DAMAGED_SUFFIX)));
    }

    /// <summary>
    /// A knife level runs from 1 to 25, and a higher stored one is split: 75 gives 25 with 2
    /// evolutions, 26 gives 1 with 1. A stored level 0 with 2 evolutions is read as 25 with 1.
    /// DamagedRecords has a level 0 too, but beside 1 evolution, and there the record is refused.
    /// </summary>
    public static TheoryData<string, string, string, string> OldRecords => new()
    {
        // what, the stored record, knife levels and evolutions after the load
        { "levels counting evolutions, no evolution list", "{\"StatLevel\":[2],\"SoftCurrency\":{\"e\":1,\"m\":2.5},\"HardCurrency\":3,\"GameLevel\":4,\"KnivesLevel\":[50,20]}", "25,20", "1,0" },
        { "levels past several evolutions", "{\"StatLevel\":[2,1],\"SoftCurrency\":{\"e\":1,\"m\":2.5},\"HardCurrency\":3,\"GameLevel\":4,\"KnivesLevel\":[60,75,26],\"KnivesReset\":[0]}", "10,25,1", "2,2,1" },
        { "an earlier build's fold to level 0", Record(4, "\"KnivesLevel\":[0,20]").Replace("\"KnivesReset\":[1,0]", "\"KnivesReset\":[2,0]", StringComparison.Ordinal), "25,20", "1,0" },
        { "no bonus claims, language or pending reward", "{\"StatLevel\":[1,1,1,1,1,1],\"SoftCurrency\":{\"e\":0,\"m\":0},\"HardCurrency\":0,\"GameLevel\":4,\"KnivesLevel\":[3],\"KnivesReset\":[0]}", "3", "0" },
        { "today's record", Record(4), "7,2", "1,0" },
    };

    [Theory]
    [MemberData(nameof(OldRecords))]
    public void A_record_any_version_wrote_loads_and_keeps_its_progress_over_restarts(string what, string record, string levels, string resets)
    {
        string dir = GameWorld.NewDirectory();
        WriteFiles(dir, Outer(record), null);
        // The split values are saved and loaded again in the later runs and must come back
        // unchanged, not split a second time.
        for (int run = 0; run < 3; run++)
        {
            using var world = new GameWorld(Device, dataDir: dir);
            // The stored records say level 4 and each run wins one level, so the runs expect 4, 5
            // and 6.
            Assert.True(4 + run == world.GM.CurrentLevel(), $"{what}: run {run} plays level {world.GM.CurrentLevel()}");
            Assert.Equal(levels, string.Join(",", world.GM.SaveData.KnivesLevel));
            Assert.Equal(resets, string.Join(",", world.GM.SaveData.KnivesReset));
            // Played: a level won (saved in the background), then the window closed.
            world.GM.LevelUp();
            world.Step(5);
            // The level-up is written in the background; waiting makes sure it is on disk before
            // the game quits and the next run reads the folder.
            world.WaitForSaves();
            world.Scene.Quit();
        }
        // The wildcards on both sides also catch a damaged backup, which starts with "_", and a
        // name with more text after the suffix.
        Assert.Empty(Directory.GetFiles(dir, "*" + SaveGameManager.DAMAGED_SUFFIX + "*"));
    }

    [Fact]
    public void Both_files_damaged_start_a_new_player_and_keep_both_aside()
    {
        string dir = GameWorld.NewDirectory();
        // The two kinds of damage differ on purpose: "-1" and "[0]" occur in no sound record, so
        // they show below which file was put under which name.
        WriteFiles(dir, Outer(Record(9, "\"GameLevel\":-1")), Outer(Record(7, "\"KnivesLevel\":[0]")));
        // The block ends the world before its files are read.
        using (var world = new GameWorld(Device, dataDir: dir))
        {
            Assert.Equal(0, world.GM.CurrentLevel());
            world.Scene.Quit();
        }
        Assert.Contains("-1", RecordIn(Path.Combine(dir, Mandatory + SaveGameManager.DAMAGED_SUFFIX)), StringComparison.Ordinal);
        Assert.Contains("[0]", RecordIn(Path.Combine(dir, "_" + Mandatory + SaveGameManager.DAMAGED_SUFFIX)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_fails_is_shown_to_the_player_with_the_folder()
    {
        string dir = GameWorld.NewDirectory();
        // A directory (with something in it) where the save writes its temporary file: no save goes through.
        Directory.CreateDirectory(Path.Combine(dir, Mandatory + ".tmp", "inside"));
        using var world = new GameWorld(Device, dataDir: dir);
        // Starting the game already saves once, so the failure is known before a level is played.
        Assert.NotNull(SaveGameManager.instance.SaveProblem);
        Assert.True(world.StepUntil(() => world.Popups.TopPopup is PopupNotice, 300), "no notice");
        var text = ((PopupNotice)world.Popups.TopPopup!).MessageText!;
        Assert.Equal(eLocalizationID.SAVE_FAILED, text.StringID);
        Assert.Contains(dir, text.TextComponent!.Text, StringComparison.Ordinal);

        // Told once: more failing saves bring no second notice.
        world.Popups.PopTop();
        // The blocking directory is still there, so this save fails as well.
        world.GM.LevelUp();
        world.Step(120);
        Assert.False(world.Popups.TopPopup is PopupNotice);
    }

    /// <summary>
    /// Turns the record into a JSON string literal with its inner quotes escaped, since the file
    /// stores records as text inside JSON.
    /// </summary>
    private static string Quote(string record) => JsonSerializer.Serialize(record);

    /// <summary>
    /// The text null becomes a bare JSON null instead of the string "null", so that row tests a
    /// missing value and not an odd text.
    /// </summary>
    private static string Outer(string record) =>
        "{\"_keys\":[\"game_data\"],\"_values\":[" + (record == "null" ? "null" : Quote(record)) + "]}";

    private static void WriteFiles(string dir, string main, string? backup)
    {
        File.WriteAllBytes(Path.Combine(dir, Mandatory), Scramble(main));
        if (backup is not null) File.WriteAllBytes(Path.Combine(dir, "_" + Mandatory), Scramble(backup));
    }

    private static byte[] Scramble(string text) => Xor(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// XOR undoes itself, so this one method both scrambles and restores. The key repeats: it has
    /// 13 bytes, so byte 13 meets key byte 0 again. The array is changed in place and handed back.
    /// </summary>
    private static byte[] Xor(byte[] bytes)
    {
        var key = Encoding.UTF8.GetBytes(Device);
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= key[i % key.Length];
        return bytes;
    }

    /// <summary>The player record stored in a file, as plain JSON.</summary>
    private static string RecordIn(string path)
    {
        // Takes the first value whatever its key, which is the player record as long as that is
        // registered first. GetString removes the escapes, so callers can look for plain
        // "GameLevel":7.
        string outer = Encoding.UTF8.GetString(Xor(File.ReadAllBytes(path)));
        using var doc = JsonDocument.Parse(outer);
        return doc.RootElement.GetProperty("_values")[0].GetString() ?? "null";
    }
}
