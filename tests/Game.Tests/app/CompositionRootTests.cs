using System.Text.RegularExpressions;

namespace Quenmarrow.Game.Tests;

/// <summary>The composition root names every manager of the game: a new one is placed in its map and its order.</summary>
public sealed partial class CompositionRootTests
{
    [GeneratedRegex(@"\bclass\s+(\w+)\s*:\s*(?:SingletonMono|SingletonMonoV2|SingletonUI|Singleton|ManualSingletonMono|Singleton_Template|SingletonScriptObjectV2)<")]
    private static partial Regex Manager();

    [Fact]
    public void Every_manager_is_in_the_composition_roots_map()
    {
        string root = FolderOrderTests.GameSource();
        string map = File.ReadAllText(Path.Combine(root, "app", "GameBootstrap.cs"));
        var managers = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => Manager().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct().Order(StringComparer.Ordinal).ToList();

        Assert.Contains("GameManager", managers);
        var missing = managers.Where(m => !Regex.IsMatch(map, $@"\b{m}\b")).ToList();
        Assert.True(missing.Count == 0, "Not in GameBootstrap's map: " + string.Join(", ", missing));
    }
}
