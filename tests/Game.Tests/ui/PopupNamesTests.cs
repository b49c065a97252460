using System.Text.RegularExpressions;

namespace Quenmarrow.Game.Tests;

/// <summary>
/// The managers below the interface open popups by name through the scene's hooks, so the compiler no longer sees
/// the popup types: a misspelt or renamed popup would open nothing. Every such name has a template in the built game.
/// </summary>
public sealed partial class PopupNamesTests
{
    [GeneratedRegex("\"(Popup[A-Z]\\w*)\"")]
    private static partial Regex PopupName();

    [Fact]
    public void Every_popup_named_below_the_interface_has_a_template()
    {
        var root = FolderOrderTests.GameSource();
        var below = FolderOrderTests.Order.TakeWhile(f => f != "ui");
        var names = below
            .Where(f => Directory.Exists(Path.Combine(root, f)))
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(root, f), "*.cs", SearchOption.AllDirectories))
            .SelectMany(file => PopupName().Matches(File.ReadAllText(file)).Select(m => (file: Path.GetRelativePath(root, file), name: m.Groups[1].Value)))
            .ToList();
        Assert.NotEmpty(names);

        using var w = new GameWorld();
        var missing = names.Where(n => w.Scene.Services.Resources.LoadPrefab(PopupManager.PathOf(n.name)) is null).Select(n => n.file + ": " + n.name).ToList();
        Assert.True(missing.Count == 0, "No popup template for " + string.Join(", ", missing));
    }
}
