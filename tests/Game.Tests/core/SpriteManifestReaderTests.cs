/*
 * Holds SpriteManifest.Read against JsonSerializer with the same options: what one accepts the
 * other must accept with equal results, and what one refuses the other must refuse with a
 * JsonException. The comparison runs over the game's own manifest and over two tables of small
 * JSON texts, each with a label that is shown when a case fails. Byte order marks, broken UTF-8
 * and null values are checked against fixed expectations instead, and the last test covers Load,
 * which turns a missing or broken file into an empty manifest.
 */
using System.Text;
using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

// The manifest has a reader of its own for the start-up's sake; it must give what JSON's general reader gives with
// the data files' options, field for field.
public class SpriteManifestReaderTests
{
    /// <summary>
    /// Turning both manifests into text compares every serialized field, nested arrays included,
    /// without needing equality on the types. A null manifest becomes "null", so that case compares
    /// as well.
    /// </summary>
    private static string Dump(SpriteManifest? m) => JsonSerializer.Serialize(m, Resources.JsonOptions);

    private static SpriteManifest? General(string json) => JsonSerializer.Deserialize<SpriteManifest>(json, Resources.JsonOptions);

    [Fact]
    public void The_game_s_manifest_reads_as_the_general_reader_reads_it()
    {
        var file = new Resources(Resources.DefaultDataRoot()).FullPath(SpriteManifest.ResourcePath, ".json")!;
        var expected = General(File.ReadAllText(file))!;
        var read = SpriteManifest.Read(File.ReadAllBytes(file))!;

        // The count goes first because a wrong number is far easier to read than two long texts
        // that differ.
        Assert.Equal(expected.Sprites.Count, read.Sprites.Count);
        Assert.Equal(Dump(expected), Dump(read));
        // a few entries that use the rarer fields, checked by hand so a field both readers skip would still show
        var shield = read.Find(expected.Sprites.First(e => e.Colliders.Length > 0).Path)!;
        Assert.NotEmpty(shield.Colliders[0]);
        var boss = read.Find(expected.Sprites.First(e => e.IsBoss && e.DamagedPath != "").Path)!;
        Assert.True(boss.IsBoss);
        Assert.StartsWith("#", boss.FXColor);
        Assert.Contains(read.Sprites, e => e.ArcDegrees > 0 && e.ArcRadius > 0);
        Assert.Contains(read.Sprites, e => e.OrbitRadius > 0);
        Assert.Contains(read.Sprites, e => e.Border.Length == 4 && e.AtlasRect.Length == 4);
    }

    public static TheoryData<string, string> Accepted() => new()
    {
        { "defaults", """{"Sprites":[{"Path":"A"}]}""" },
        { "every field", """
            {"PixelsPerUnit":64,"Sprites":[{"Path":"Sprites/X","Kind":"Food","Width":10,"Height":20,"PixelsPerUnit":100.5,
            "Pivot":[0.25,0.75],"Name":"n","DisplayName":"Ünï","IsBoss":true,"FXColor":"#FF0000",
            "Outline":[[0,1],[-1.5e-2,2]],"Colliders":[[[0,0],[1,0],[0,1]],[]],"DamagedPath":"D","Atlas":"Sprites/Atlases/UI",
            "AtlasRect":[1,2,3,4],"Border":[5,6,7,8],"ArcRadius":1.25,"ArcDegrees":90,"OrbitRadius":2}]}
            """ },
        { "comments and trailing commas", """
            // the list
            {"Sprites":[ /* one */ {"Path":"A","Pivot":[0,1,],},],}
            """ },
        { "numbers written as strings", """{"PixelsPerUnit":"32","Sprites":[{"Width":"7","Pivot":["0.5","NaN"],"ArcRadius":"-Infinity","Border":["1","2","3","4"]}]}""" },
        { "unknown properties, nested ones too", """{"Version":3,"Extra":{"a":[1,{"b":null}]},"Sprites":[{"Path":"A","Future":[[1]],"Kind":"UI"}]}""" },
        { "a repeated property keeps the last", """{"Sprites":[{"Path":"A","Path":"B","Width":1,"Width":2}]}""" },
        { "escaped strings", """{"Sprites":[{"Path":"Sprites\/A","Name":"a\"b\u00e9","Width":"\u0031\u0032"}]}""" },
        { "case matters in names", """{"sprites":[{"Path":"A"}],"Sprites":[{"path":"B","Width":3}]}""" },
        { "empty lists", """{"Sprites":[]}""" },
        { "an empty object", "{}" },
        { "only null", "null" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_what_the_general_reader_reads(string what, string json)
    {
        Assert.True(Dump(General(json)) == Dump(SpriteManifest.Read(Encoding.UTF8.GetBytes(json))), what);
    }

    [Fact]
    public void A_byte_order_mark_is_passed_over()
    {
        // Built as bytes and checked against a known path, because General takes text that is
        // already decoded.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. """{"Sprites":[{"Path":"A"}]}"""u8];
        Assert.Equal("A", SpriteManifest.Read(bytes)!.Sprites[0].Path);
    }

    /// <summary>
    /// Each row breaks one rule. For example, 3000000000 is a valid JSON number but lies above the
    /// largest int, 2147483647.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "a fraction for a whole number", """{"Sprites":[{"Width":1.5}]}""" },
        { "a whole number out of range", """{"Sprites":[{"Width":3000000000}]}""" },
        { "a word that is not a number", """{"Sprites":[{"Pivot":["half",0]}]}""" },
        { "a string for true or false", """{"Sprites":[{"IsBoss":"true"}]}""" },
        { "a number for a string", """{"Sprites":[{"Path":5}]}""" },
        { "an object for a list", """{"Sprites":{"Path":"A"}}""" },
        { "a number for a point", """{"Sprites":[{"Outline":[1,2]}]}""" },
        { "null in a list of numbers", """{"Sprites":[{"Border":[1,null,3,4]}]}""" },
        { "a list at the top", """[{"Path":"A"}]""" },
        { "cut short", """{"Sprites":[{"Path":"A" """ },
        { "more after the end", """{"Sprites":[]} {}""" },
        { "nothing", "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_what_the_general_reader_refuses(string what, string json)
    {
        // Confirms first that the row really is one the general reader refuses, so the table can't
        // drift away from the options.
        Assert.Throws<JsonException>(() => General(json));
        // The exception is recorded rather than asserted directly so that the message can carry
        // the label and say what happened: another exception's name, or "read" if nothing was
        // thrown.
        var e = Record.Exception(() => SpriteManifest.Read(Encoding.UTF8.GetBytes(json)));
        Assert.True(e is JsonException, $"{what}: {e?.GetType().Name ?? "read"}");
    }

    [Fact]
    public void Bytes_that_are_not_text_are_refused_as_json()
    {
        // 0xFF and 0xFE never occur in UTF-8. They sit inside the Path string, where the JSON
        // around them is well formed, so only a check of the text itself can refuse them.
        byte[] bytes = [.. """{"Sprites":[{"Path":"A"""u8, 0xFF, 0xFE, .. "\"}]}"u8];
        Assert.Throws<JsonException>(() => SpriteManifest.Read(bytes));
    }

    // Where the general reader would put a null into a field the game reads without a check, this one keeps the
    // field's default.
    [Fact]
    public void A_null_value_leaves_the_default()
    {
        // Nulls at several depths: a null field keeps its default, a null point in Outline becomes
        // an empty array, and a null entry in Sprites is dropped, which leaves the single entry
        // asserted next.
        var m = SpriteManifest.Read("""{"Sprites":[{"Path":null,"Pivot":null,"Outline":[null],"AtlasRect":null},null]}"""u8)!;
        var e = Assert.Single(m.Sprites);
        Assert.Equal("", e.Path);
        Assert.Equal([0.5f, 0.5f], e.Pivot);
        Assert.Equal([Array.Empty<float>()], e.Outline);
        Assert.Empty(e.AtlasRect);
        Assert.Empty(SpriteManifest.Read("""{"Sprites":null}"""u8)!.Sprites);
    }

    [Fact]
    public void A_missing_or_broken_manifest_loads_empty()
    {
        string root = Directory.CreateTempSubdirectory("manifest").FullName;
        try
        {
            // Each state of the file gets a new Resources, because Load hands back the same
            // manifest for the same Resources, as the Same check below shows.
            Assert.Empty(SpriteManifest.Load(new Resources(root)).Sprites);
            Directory.CreateDirectory(Path.Combine(root, "Sprites"));
            File.WriteAllText(Path.Combine(root, "Sprites", "manifest.json"), """{"Sprites":[{"Path":"A",}""");
            Assert.Empty(SpriteManifest.Load(new Resources(root)).Sprites);
            File.WriteAllText(Path.Combine(root, "Sprites", "manifest.json"), """{"Sprites":[{"Path":"A"}]}""");
            var resources = new Resources(root);
            Assert.Same(SpriteManifest.Load(resources), SpriteManifest.Load(resources));
            Assert.NotNull(SpriteManifest.Load(resources).Find("A"));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary directory stays behind.
            Directory.Delete(root, true);
        }
    }
}
