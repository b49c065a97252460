using System.Text;
using System.Text.Json;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// The codepoints the game font must hold: every character of every string table under
/// data/Localization, plus printable ASCII and the symbols the interface draws itself.
/// Pure managed code, so it is tested without a window.
/// </summary>
public static class FontCharset
{
    /// <summary>Symbols the interface uses outside the string tables (prices, timers, arrows, marks).</summary>
    private const string UiSymbols = "…–—‘’‚“”„•·×÷±%‰€£¥©®™°′″←↑→↓↺↻★☆✓✔✕✖♥♦♣♠∞≈≠≤≥№「」『』【】〈〉《》、。・ー～！？：；，（）％＋－＝／";

    /// <summary>The codepoints that are always loaded, whatever the tables say.</summary>
    public static IEnumerable<int> Basics()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;   // printable ASCII
        for (int c = 0xA0; c <= 0x17F; c++) yield return c;  // Latin-1 and Latin Extended-A (Œ, œ, accents)
        for (int c = 0x400; c <= 0x45F; c++) yield return c; // Cyrillic
        yield return 0x490;
        yield return 0x491;
        foreach (var rune in UiSymbols.EnumerateRunes()) yield return rune.Value;
    }

    /// <summary>
    /// Sorted unique codepoints: the basics plus every character of the string values of the JSON
    /// files in <paramref name="localizationDirectory"/>. A missing folder or a broken file costs
    /// nothing but its characters (a broken file gives its raw text instead).
    /// </summary>
    public static int[] Collect(string? localizationDirectory)
    {
        var set = new HashSet<int>(Basics());
        if (!string.IsNullOrEmpty(localizationDirectory) && Directory.Exists(localizationDirectory))
        {
            string[] files;
            try
            {
                files = Directory.GetFiles(localizationDirectory, "*.json", SearchOption.AllDirectories);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font: cannot list {localizationDirectory}: {e.Message}");
                files = [];
            }
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files) AddFile(set, file);
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        Array.Sort(result);
        return result;
    }

    private static void AddFile(HashSet<int> set, string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font: cannot read {file}: {e.Message}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            AddElement(set, doc.RootElement);
        }
        catch (JsonException)
        {
            Log.Warning($"Font: {file} is not valid JSON; taking its raw characters.");
            AddText(set, text);
        }
    }

    private static void AddElement(HashSet<int> set, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                AddText(set, e.GetString() ?? "");
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) AddElement(set, item);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) AddElement(set, p.Value);
                break;
        }
    }

    private static void AddText(HashSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune)) set.Add(rune.Value);
    }
}
