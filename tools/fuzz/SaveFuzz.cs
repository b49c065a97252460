/*
 * Fuzzes save recovery by handing the game a damaged main save beside a good backup and comparing
 * the level it plays with the level it ought to keep. Run works through the cases in parallel; for
 * each one it writes the backup, lets Damage spoil the main file, and has PlayTwice start the game
 * twice on that directory. Damage also reports the level of whatever still passes the game's own
 * checks, and Run falls back to the backup's level when nothing does. Cases share only the
 * tallies, which are updated under one lock, and the exit code is 0 only if all of them kept their
 * progress.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow.Fuzz;

/// <summary>
/// Damaged save files run through the whole game: a level-9 main file, damaged at random (bytes, cuts, members,
/// values, the outer object, or something else in its place), beside a good level-7 backup; the game starts,
/// plays, quits, starts again. Progress is lost when it plays below the backup although the damaged record was
/// not a sound one, below the damaged record's own level when that was sound, or not the same level twice.
/// </summary>
internal static class SaveFuzz
{
    /// <summary>
    /// Serves both as the device passed to the game and as the key in Xor, so the files written
    /// here and the game reading them depend on the same string.
    /// </summary>
    private const string Device = "fuzz-device";
    private const string Mandatory = SaveGameManager.MANDATORY_SAVE_NAME;

    /// <summary>
    /// Raw JSON tokens spliced in as they stand, so string values carry their own quotes. Some sit
    /// just outside a range: 2147483648 is one more than an int holds.
    /// </summary>
    private static readonly string[] sOddValues =
    {
        "-1", "0", "2147483648", "-2147483648", "1e300", "\"NaN\"", "\"nine\"", "null", "{}", "[]", "99999999999", "\"Infinity\"", "true", "-5",
        "[2147483647]", "\"" + new string('x', 5000) + "\"",
    };

    public static int Run(long count, int seed)
    {
        // The game's lines stay off the terminal.
        using var quiet = Log.Use(new Logger { Console = false });
        // Per kind of damage: slot 0 counts files, slot 1 counts outcomes other than "kept", hung
        // and thrown runs included.
        var kinds = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        long lost = 0, hung = 0, thrown = 0;
        int shown = 0;
        var gate = new object();
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            // Seeded from the run's seed and the case index, so a case gets the same damage
            // whichever thread takes it: seed 1, index 5 gives 1000008.
            var rng = new Random(seed * 1_000_003 + (int)i);
            string dir = Path.Combine(Path.GetTempPath(), "quenmarrow-savefuzz-" + seed.ToString(CultureInfo.InvariantCulture) + "-" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            string kind;
            string outcome;
            try
            {
                File.WriteAllBytes(Path.Combine(dir, "_" + Mandatory), Xor(Encoding.UTF8.GetBytes(Outer(Record(7)))));
                kind = Damage(rng, Path.Combine(dir, Mandatory), out int? soundLevel);
                var play = Task.Run(() => PlayTwice(dir));
                // A read that never returns is counted as hung instead of stalling the loop. If
                // the game throws, Wait rethrows it wrapped, so the catch below reports an
                // AggregateException.
                if (!play.Wait(TimeSpan.FromSeconds(60)))
                {
                    outcome = "hung";
                }
                else
                {
                    var (first, second) = play.Result;
                    // A null level means the damaged record was unusable, so the backup's 7 is
                    // expected. If the damage left a sound record that now says 8, both plays must
                    // show 8.
                    int expected = soundLevel ?? 7;
                    outcome = first == expected && second == expected ? "kept" : $"lost (played {first} then {second}, expected {expected})";
                }
            }
            catch (Exception e)
            {
                // Damage may have thrown before naming a kind, so every exception is filed under
                // "?", even one from the game after the kind was known.
                kind = "?";
                outcome = "threw " + e.GetType().Name + ": " + e.Message;
            }
            lock (gate)
            {
                if (!kinds.TryGetValue(kind, out var c)) kinds[kind] = c = new int[2];
                c[0]++;
                if (outcome != "kept")
                {
                    c[1]++;
                    if (outcome == "hung") hung++;
                    else if (outcome.StartsWith("threw", StringComparison.Ordinal)) thrown++;
                    else lost++;
                    // Prints the first ten failures only; the lock keeps both the counter and the
                    // output in step.
                    if (shown++ < 10) Console.WriteLine($"{kind}: {outcome}");
                }
            }
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        });
        foreach (var (kind, c) in kinds) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind,-28} files {c[0],6}  progress lost {c[1],4}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"damaged files {count}: progress lost {lost}, hung {hung}, threw {thrown}"));
        return lost + hung + thrown == 0 ? 0 : 1;
    }

    /// <summary>Starts the game on the directory, plays a little, quits; twice. The levels played.</summary>
    private static (int First, int Second) PlayTwice(string dir)
    {
        int First() => PlayOnce(dir);
        int a = First();
        // The second start reads what the first one left on disk, so a level that was recovered
        // but not saved properly shows up here.
        int b = First();
        return (a, b);
    }

    private static int PlayOnce(string dir)
    {
        var clock = new ManualWallClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var services = new EngineServices(new Engine.Device(dir, Device, "en-US"), new Resources(Resources.DefaultDataRoot()),
            new Preferences(Path.Combine(dir, "prefs.json")), new SilentAudio(), clock, 7);
        using var host = new HeadlessHost(services, 1f / 60f);
        SdkServices.instance.Notifications = new Quenmarrow.Sdk.Notifications.FileNotifications(dir, () => clock.UtcNow);
        GameBootstrap.Build(host.Scene);
        host.Step(20);
        // Read before quitting, while the scene is still up.
        int level = GameManager.instance.CurrentLevel();
        host.Scene.Quit();
        return level;
    }

    /// <summary>Damages the main file; <paramref name="soundLevel"/> is the level of the record when what is left is still a sound one.</summary>
    private static string Damage(Random rng, string path, out int? soundLevel)
    {
        // Stays null in the branches that cannot leave a usable record, which makes the caller
        // expect the backup's level.
        soundLevel = null;
        string record = Record(9);
        switch (rng.Next(6))
        {
            case 0:
            {
                var bytes = Xor(Encoding.UTF8.GetBytes(Outer(record)));
                int flips = rng.Next(1, 4);
                // One to three flips. XOR carries a flipped bit straight through to the plain
                // text, so '9' can become '8'; two flips of the same bit cancel out and leave the
                // file intact.
                for (int k = 0; k < flips; k++) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                File.WriteAllBytes(path, bytes);
                soundLevel = SoundLevel(Encoding.UTF8.GetString(Xor(bytes)));
                return "flipped bits";
            }
            case 1:
            {
                var bytes = Xor(Encoding.UTF8.GetBytes(Outer(record)));
                // The length drawn is below the full one, so at least the closing brace is lost;
                // zero bytes is possible too.
                File.WriteAllBytes(path, bytes[..rng.Next(bytes.Length)]);
                return "cut short";
            }
            case 2:
            {
                // A member's value replaced by an odd one.
                var members = Members(record);
                var (name, _) = members[rng.Next(members.Count)];
                string damaged = Replace(record, name, sOddValues[rng.Next(sOddValues.Length)]);
                Write(path, Outer(damaged));
                // Some odd values may still be acceptable for the member they land on, so the
                // game's checks decide instead of assuming the record is ruined.
                soundLevel = SoundLevel(Outer(damaged));
                return "odd value";
            }
            case 3:
            {
                // A member renamed by one character, dropped, or named twice.
                var members = Members(record);
                var (name, value) = members[rng.Next(members.Count)];
                // The rename matches the name with its quotes and colon, so only the key changes.
                // The last arm strips the closing brace and appends the member again, giving two
                // members of the same name.
                string damaged = rng.Next(3) switch
                {
                    0 => Replace(record, name, value).Replace("\"" + name + "\":", "\"" + Flip(rng, name) + "\":", StringComparison.Ordinal),
                    1 => Drop(record, name),
                    _ => record[..^1] + ",\"" + name + "\":" + value + "}",
                };
                Write(path, Outer(damaged));
                soundLevel = SoundLevel(Outer(damaged));
                return "member damaged";
            }
            case 4:
            {
                string q = JsonSerializer.Serialize(record);
                // In turn: more keys than values, the key list given twice, the same key twice
                // with a level 1 record second, and no game record at all.
                string outer = rng.Next(4) switch
                {
                    0 => "{\"_keys\":[\"game_data\",\"setting\"],\"_values\":[" + q + "]}",
                    1 => "{\"_keys\":[\"game_data\"],\"_values\":[" + q + "],\"_keys\":[\"x\"]}",
                    2 => "{\"_keys\":[\"game_data\",\"game_data\"],\"_values\":[" + q + "," + JsonSerializer.Serialize(Record(1)) + "]}",
                    _ => "{\"_keys\":[\"setting\"],\"_values\":[\"{}\"]}",
                };
                Write(path, outer);
                return "outer object damaged";
            }
            default:
            {
                File.Delete(path);
                switch (rng.Next(5))
                {
                    case 0:
                        // Opening a pipe that has no writer blocks the reader, which is what the
                        // time limit in Run would catch.
                        using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                        return "a pipe";
                    case 1:
                        File.CreateSymbolicLink(path, "/dev/zero");
                        return "a link to /dev/zero";
                    case 2:
                        Directory.CreateDirectory(Path.Combine(path, "inside"));
                        return "a directory";
                    case 3:
                        // Between 1 and 1000 bytes over the game's size limit.
                        File.WriteAllBytes(path, new byte[SaveGameManager.MAX_FILE_BYTES + 1 + rng.Next(1000)]);
                        return "a huge file";
                    default:
                        File.WriteAllBytes(path, []);
                        return "an empty file";
                }
            }
        }
    }

    /// <summary>The player record's level when the file still decodes to a sound one, else null.</summary>
    private static int? SoundLevel(string outer)
    {
        var plain = Encoding.UTF8.GetBytes(outer);
        if (!SaveGameManager.TryDecode(plain, out var dict) || !dict.TryGetValue(GameManager.SAVE_KEY, out var text) || text is null) return null;
        // CheckSaveData returns null for a sound record. The line after relies on that, since
        // GetProperty and GetInt32 throw on a missing or non-integer level.
        if (GameManager.CheckSaveData(text, 40) is not null) return null;
        return JsonDocument.Parse(text).RootElement.GetProperty("GameLevel").GetInt32();
    }

    /// <summary>
    /// Only the level varies, so the level played tells which record the game used.
    /// </summary>
    private static string Record(int level) =>
        "{\"StatLevel\":[3,1,1,1,1,1],\"SoftCurrency\":{\"e\":4,\"m\":1.5},\"HardCurrency\":12,\"GameLevel\":" + level.ToString(CultureInfo.InvariantCulture)
        + ",\"ShowedRating\":false,\"RemovedAds\":false,\"PurchaseVIP\":false,\"KnivesLevel\":[7,2],\"KnivesReset\":[1,0],\"BonusClaim\":[],\"Language\":\"EN\"}";

    /// <summary>
    /// The record is serialized a second time because the outer object holds it as a string, not as
    /// a nested object.
    /// </summary>
    private static string Outer(string record) => "{\"_keys\":[\"game_data\"],\"_values\":[" + JsonSerializer.Serialize(record) + "]}";

    private static List<(string Name, string Value)> Members(string record)
    {
        using var doc = JsonDocument.Parse(record);
        // The list is built before the document is disposed, as its elements cannot be read
        // afterwards.
        return doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).ToList();
    }

    private static string Replace(string record, string name, string value)
    {
        var members = Members(record);
        return "{" + string.Join(",", members.Select(m => "\"" + m.Name + "\":" + (m.Name == name ? value : m.Value))) + "}";
    }

    private static string Drop(string record, string name) =>
        "{" + string.Join(",", Members(record).Where(m => m.Name != name).Select(m => "\"" + m.Name + "\":" + m.Value)) + "}";

    private static string Flip(Random rng, string name)
    {
        var c = name.ToCharArray();
        int at = rng.Next(c.Length);
        // Flips one of the low five bits, so a letter never merely changes case. 'L' can become
        // 'M', or a backslash, which breaks the JSON escape as well as the name.
        c[at] = (char)(c[at] ^ (1 << rng.Next(5)));
        return new string(c);
    }

    private static void Write(string path, string plain) => File.WriteAllBytes(path, Xor(Encoding.UTF8.GetBytes(plain)));

    /// <summary>
    /// Its own inverse, so the same call encodes and decodes. It works on a copy because callers
    /// may still need their input; the key repeats, so byte 11 uses key byte 0 again.
    /// </summary>
    private static byte[] Xor(byte[] bytes)
    {
        var key = Encoding.UTF8.GetBytes(Device);
        var copy = (byte[])bytes.Clone();
        for (int i = 0; i < copy.Length; i++) copy[i] ^= key[i % key.Length];
        return copy;
    }
}
