/*
 * Compares two ways of reading the same JSON into the game's config types: the serializer's
 * reflection and the generated context GameDataJson. Both results are written back to text with
 * the same options, and the texts must match. The first theory takes real files through
 * Resources.Load, once without and once with Readers set. The second feeds both readers small
 * hand-written inputs, and the last test checks that both reject bad input.
 */
using System.Text;
using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

// The data files read through readers made at compile time must read exactly as JSON's reflection-based reader reads
// them with the data files' options: every file the game has, and the options' leniencies.
public class GameDataJsonTests
{
    /// <summary>
    /// Objects are compared by the text they serialise to, so the config types need no equality of
    /// their own. Reflection writes both sides, so a difference can only come from reading.
    /// </summary>
    private static string Dump(object? value, Type type) => JsonSerializer.Serialize(value, type, Resources.JsonOptions);

    public static TheoryData<string, Type> Files()
    {
        var root = Resources.DefaultDataRoot();
        var data = new TheoryData<string, Type>();
        foreach (var (type, path) in DataWarmUp.Files) data.Add(path, type);
        data.Add(DailyQuestManager.sConfig5Path, typeof(DailyQuestConfig));
        data.Add(LanguageNames.ResourcePath, typeof(LanguageNames));
        data.Add(AdTexts.ResourcePath, typeof(AdTexts));
        // These two folders are listed from disk, so a new level or language is tested without an
        // edit here. Ordinal order keeps the cases in the same order on each machine.
        foreach (var dir in new[] { "LevelConfig", "Localization" })
            foreach (var f in Directory.GetFiles(Path.Combine(root, dir), "*.json").Order(StringComparer.Ordinal))
            {
                // Load takes a path under the data root without its extension, such as
                // "LevelConfig/" plus the bare file name.
                string path = dir + "/" + Path.GetFileNameWithoutExtension(f);
                if (dir == "LevelConfig") data.Add(path, typeof(LevelConfig));
                else if (Path.GetFileName(f).StartsWith("LocalizationData_", StringComparison.Ordinal)) data.Add(path, typeof(LocalizationData));
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_data_file_reads_as_the_reflection_reader_reads_it(string path, Type type)
    {
        // The type is known only at run time, so the generic Load(string) is closed over it by
        // reflection.
        var load = typeof(Resources).GetMethod(nameof(Resources.Load), [typeof(string)])!.MakeGenericMethod(type);
        var root = Resources.DefaultDataRoot();
        object? general = load.Invoke(new Resources(root), [path]);
        // A second Resources keeps anything held from the first load from answering this one.
        object? generated = load.Invoke(new Resources(root) { Readers = GameDataJson.Default }, [path]);
        Assert.NotNull(generated);
        // GetTypeInfo gives null for a type the context does not cover.
        Assert.NotNull(GameDataJson.Default.GetTypeInfo(type));
        Assert.Equal(Dump(general, type), Dump(generated, type));
    }

    public static TheoryData<string, string> Lenient() => new()
    {
        { "comments and trailing commas", """
            // the roster
            {"Configs":[{"KnifeName":"A", /* price */ "BasePrice":{"e":3,"m":1.5},},],}
            """ },
        { "numbers written as strings", """{"Configs":[{"BaseDmg":{"e":"12","m":"2.5"},"PriceFactor":"NaN"},{"PriceFactor":"-Infinity"}]}""" },
        { "unknown and repeated properties, case kept", """{"Extra":[1,{"x":2}],"Configs":[{"KnifeName":"A","KnifeName":"B","knifeSprite":"c"}]}""" },
        { "a null list", """{"Configs":null}""" },
    };

    [Theory]
    [MemberData(nameof(Lenient))]
    public void The_generated_reader_takes_the_data_files_options(string what, string json)
    {
        var general = JsonSerializer.Deserialize<KnivesConfig>(json, Resources.JsonOptions);
        var generated = JsonSerializer.Deserialize(Encoding.UTF8.GetBytes(json), GameDataJson.Default.KnivesConfig);
        Assert.True(Dump(general, typeof(KnivesConfig)) == Dump(generated, typeof(KnivesConfig)), what);
    }

    [Fact]
    public void A_broken_file_is_refused_by_both()
    {
        // The options accept a number inside a string, as with "12" and "NaN" above, but "much" is
        // no number.
        const string json = """{"Configs":[{"PriceFactor":"much"}]}""";
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<KnivesConfig>(json, Resources.JsonOptions));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize(json, GameDataJson.Default.KnivesConfig));
    }
}
