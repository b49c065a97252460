using System.Runtime.CompilerServices;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The stat rows' own titles and descriptions for the stats that have no text key (knife power, throw speed,
/// multi throw), per language, with a description for the top level where one differs,, from "Localization/StatTexts".
/// </summary>
[Serializable]
public sealed class StatTexts
{
    public const string ResourcePath = "Localization/StatTexts";

    public List<StatText> Texts = new();

    private static readonly ConditionalWeakTable<Resources, StatTexts> sLoaded = new();

    /// <summary>The title and description of <paramref name="stat"/> in the current language (English when the language has none); nulls when neither exists.</summary>
    public static (string? Title, string? Description) For(eStat stat)
    {
        var t = Find(stat);
        return t is null ? (null, null) : (t.Title, t.Description);
    }

    /// <summary>The description of <paramref name="stat"/> at its top level (its plain description when it has none).</summary>
    public static string? MaxDescriptionFor(eStat stat)
    {
        var t = Find(stat);
        return t is null ? null : t.MaxDescription.Length > 0 ? t.MaxDescription : t.Description;
    }

    private static StatText? Find(eStat stat)
    {
        if (!Scene.HasCurrent) return null;
        var resources = Scene.Current.Services.Resources;
        var table = sLoaded.GetValue(resources, static r => r.Load<StatTexts>(ResourcePath) ?? new StatTexts());
        string language = LocalizationManager.instance.IsInited ? LocalizationManager.instance.CurrentLanguage : "EN";
        StatText? english = null;
        string name = stat.ToString();
        foreach (var t in table.Texts)
        {
            if (!string.Equals(t.Stat, name, StringComparison.Ordinal)) continue;
            if (string.Equals(t.Language, language, StringComparison.Ordinal)) return t;
            if (string.Equals(t.Language, "EN", StringComparison.Ordinal)) english = t;
        }
        return english;
    }
}

[Serializable]
public sealed class StatText
{
    public string Language = "";
    public string Stat = "";
    public string Title = "";
    public string Description = "";
    /// <summary>Shown once the stat can rise no further; empty when the plain description serves.</summary>
    public string MaxDescription = "";
}
