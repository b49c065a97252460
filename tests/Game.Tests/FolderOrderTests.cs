using System.Text.RegularExpressions;

namespace Quenmarrow.Game.Tests;

/// <summary>
/// The game's folders stand in one order (<see cref="Order"/>): a file may use the types of its own folder and of
/// the folders before it; a reach to a later folder goes through a small interface of an earlier one (the scene's
/// <c>GameHooks</c>). The reaches older than the rule are listed in FolderOrderReaches.txt beside this file: a new
/// reach fails here, and so does a listed one that is gone (take its line out).
/// </summary>
public sealed partial class FolderOrderTests
{
    /// <summary>From the bottom up: the basics, the threads, the fight, what grows around it, the outside services, the screens, the start-up.</summary>
    public static readonly string[] Order = ["core", "services", "tracking", "combat", "progression", "ads", "social", "ui", "app", "bot"];

    private static readonly HashSet<string> sNotTypes = ["return", "new", "is", "as", "case", "in", "out", "ref", "await", "throw", "else", "yield", "var", "const", "readonly", "static", "using", "goto", "when", "not", "and", "or"];

    [GeneratedRegex("""\"\"\"[\s\S]*?\"\"\"|@"(?:[^"]|"")*"|\$?"(?:[^"\\\n]|\\.)*"|'(?:[^'\\\n]|\\.)'|//[^\n]*|/\*[\s\S]*?\*/""")]
    private static partial Regex CommentsAndTexts();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+([A-Z]\w*)")]
    private static partial Regex Declaration();

    // A private nested type is seen only inside its own type.
    [GeneratedRegex(@"\bprivate\s+(?:(?:sealed|static|abstract|partial|readonly)\s+)*(?:class|struct|interface|enum|record)\s+([A-Z]\w*)")]
    private static partial Regex PrivateDeclaration();

    // A capitalised name not reached through a dot: a type, or a member declared or used in its own type.
    [GeneratedRegex(@"(?<![.\w])[A-Z]\w*\b")]
    private static partial Regex Name();

    // "Type Name {", "Type Name =>", "Type Name;" ...: Name is a member, a parameter or a local, not a use of a type.
    [GeneratedRegex(@"\b([A-Za-z_][\w<>\[\]?,]*)\s+([A-Z]\w*)\s*(?:\{|=>|;|=(?!=)|,|\))")]
    private static partial Regex MemberDeclaration();

    // An enum's body: its members are names of its own, not uses of types.
    [GeneratedRegex(@"\benum\s+\w+\s*(?::\s*\w+\s*)?\{([^}]*)\}")]
    private static partial Regex EnumBody();

    [GeneratedRegex(@"(?:^|,)\s*([A-Z]\w*)")]
    private static partial Regex EnumMember();

    internal static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quenmarrow.slnx"))) return Path.Combine(dir.FullName, "src", "Game");
        throw new InvalidOperationException("The repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Every file's folder and its code without comments and texts.</summary>
    private static List<(string File, string Folder, string Code)> Files(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Select(f => (f, f.Split('/')[0], CommentsAndTexts().Replace(File.ReadAllText(Path.Combine(root, f)), " ")))
            .ToList();

    /// <summary>"file -> Type" for every type of a later folder a file names.</summary>
    public static SortedSet<string> UpwardReaches(IReadOnlyList<(string File, string Folder, string Code)> files)
    {
        var rank = Order.Select((f, i) => (f, i)).ToDictionary(x => x.f, x => x.i);
        // A type's folder is the lowest one that declares it (a partial type may lie in several).
        var home = new Dictionary<string, int>();
        foreach (var (_, folder, code) in files)
        {
            var hidden = PrivateDeclaration().Matches(code).Select(m => m.Groups[1].Value).ToHashSet();
            foreach (Match m in Declaration().Matches(code))
                if (!hidden.Contains(m.Groups[1].Value))
                    home[m.Groups[1].Value] = Math.Min(home.GetValueOrDefault(m.Groups[1].Value, int.MaxValue), rank[folder]);
        }

        var reaches = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (file, folder, code) in files)
        {
            var own = Declaration().Matches(code).Select(m => m.Groups[1].Value).ToHashSet();
            var members = MemberDeclaration().Matches(code).Where(m => !sNotTypes.Contains(m.Groups[1].Value)).Select(m => m.Groups[2].Value).ToHashSet();
            foreach (Match body in EnumBody().Matches(code))
                foreach (Match member in EnumMember().Matches(body.Groups[1].Value))
                    members.Add(member.Groups[1].Value);
            foreach (Match m in Name().Matches(code))
            {
                string name = m.Value;
                if (own.Contains(name) || !home.TryGetValue(name, out int at) || at <= rank[folder]) continue;
                // A member named like a type is no use of it unless the name is also used as one (Name.x, Name(...), Name<...>).
                if (members.Contains(name) && !code.AsSpan(m.Index + name.Length).TrimStart().StartsWith(".")) continue;
                reaches.Add($"{file} -> {name}");
            }
        }
        return reaches;
    }

    [Fact]
    public void Every_folder_reaches_only_the_folders_before_it()
    {
        string root = GameSource();
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).Where(d => d is not ("bin" or "obj" or "data")).Order().ToArray();
        Assert.Equal(Order.Order().ToArray(), folders);

        var reaches = UpwardReaches(Files(root));
        string listFile = Path.Combine(root, "..", "..", "tests", "Game.Tests", "FolderOrderReaches.txt");
        var listed = File.ReadAllLines(listFile).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet(StringComparer.Ordinal);

        var added = reaches.Where(r => !listed.Contains(r)).ToList();
        var gone = listed.Where(r => !reaches.Contains(r)).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0, "A file reaches a later folder (go through an interface of an earlier one, such as the scene's GameHooks):\n" + string.Join("\n", added));
        Assert.True(gone.Count == 0, "These reaches are gone; take them out of FolderOrderReaches.txt:\n" + string.Join("\n", gone));
    }

    [Theory]
    [InlineData("combat", "class Thrower { bool Open() => PopupManager.instance.HavePopup(); }", "combat/x.cs -> PopupManager")]
    [InlineData("combat", "class Thrower { PopupManager Popups { get; } }", "combat/x.cs -> PopupManager")]
    [InlineData("combat", "class Thrower { int PopupManager; bool F(IPopupState state) => state.HavePopup(); }", "")]
    [InlineData("combat", "class Thrower { void F() { var s = \"PopupManager\"; } } // PopupManager", "")]
    [InlineData("ui", "class Menu { bool Open() => Thrower.Busy; }", "")]
    [InlineData("combat", "class Thrower { void F() => Step(); }", "")]
    [InlineData("combat", "enum eStat { PopupManager = 1, Other }", "")]
    [InlineData("combat", "enum Stat : byte { Other, PopupManager } class T { bool F() => PopupManager.instance.HavePopup(); }", "combat/x.cs -> PopupManager")]
    public void An_upward_reach_is_a_type_named_in_code(string folder, string code, string expected)
    {
        var files = new List<(string, string, string)>
        {
            ($"{folder}/x.cs", folder, CommentsAndTexts().Replace(code, " ")),
            ("ui/p.cs", "ui", "class PopupManager { }"),
            ("core/h.cs", "core", "interface IPopupState { }"),
            ("combat/t.cs", "combat", "class Thrower { }"),
            ("app/s.cs", "app", "class Scenarios { private sealed class Step { } }"),
        };
        Assert.Equal(expected, string.Join("\n", UpwardReaches(files)));
    }
}
