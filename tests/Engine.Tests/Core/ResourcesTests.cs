/*
 * Loads data from a small folder tree written anew for each test and checks caching and refused
 * paths. NewRoot puts one good file, one cut-off file and one file just outside the root in place,
 * and each test then asks a Resources over that root.
 */
using Quenmarrow.Tests;
namespace Quenmarrow.Engine.Tests.Core;

public sealed class ResourcesTests
{
    public sealed class Tuning
    {
        public int Count;
        public float Ratio;
        public List<string> Names = new();
    }

    private static Resources NewRoot(out string root)
    {
        // What the reads log stays off the terminal for the rest of the test.
        _ = Log.Use(new Logger { Console = false });
        root = Path.Combine(TestFolders.New("resources"), "data");
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        // The comma before the closing brace is deliberate: the reader has to accept it.
        File.WriteAllText(Path.Combine(root, "Config", "Tuning.json"), "{ \"Count\": 3, \"Ratio\": 0.5, \"Names\": [\"a\", \"b\"], }");
        File.WriteAllText(Path.Combine(root, "Config", "Broken.json"), "{ \"Count\": ");
        // This file is valid and lies one level above the root, so a null for ../secret comes from
        // the path being refused, not from a missing or broken file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "secret.json"), "{ \"Count\": 99 }");
        return new Resources(root);
    }

    [Fact]
    public void A_data_asset_loads_by_path_with_public_fields_and_is_cached()
    {
        var res = NewRoot(out _);
        var t = res.Load<Tuning>("Config/Tuning")!;
        Assert.Equal(3, t.Count);
        Assert.Equal(0.5f, t.Ratio);
        Assert.Equal(["a", "b"], t.Names);
        Assert.Same(t, res.Load<Tuning>("Config/Tuning"));
        // Unload drops the cached object, so the next load builds a new one from the file.
        res.Unload("Config/Tuning");
        Assert.NotSame(t, res.Load<Tuning>("Config/Tuning"));
    }

    [Theory]
    [InlineData("Config/Missing")]
    [InlineData("Config/Broken")]
    [InlineData("../secret")]
    [InlineData("Config/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Missing_broken_or_outside_paths_give_null(string path)
    {
        var res = NewRoot(out _);
        Assert.Null(res.Load<Tuning>(path));
        Assert.Null(res.LoadSprite(path));
        Assert.Null(res.LoadClip(path));
    }
}
