using System.Globalization;
using System.Runtime.CompilerServices;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The texts the ads show (their badge, countdowns, the close question, the promotions), per language, from "Localization/AdTexts".</summary>
[Serializable]
public sealed class AdTexts
{
    public const string ResourcePath = "Localization/AdTexts";

    public Dictionary<string, Dictionary<string, string>> Texts = new(StringComparer.Ordinal);

    private static readonly ConditionalWeakTable<Resources, AdTexts> sLoaded = new();

    public static AdTexts Of(Resources resources) => sLoaded.GetValue(resources, static r => r.Load<AdTexts>(ResourcePath) ?? new AdTexts());

    /// <summary>The text <paramref name="key"/> in the current language, English when the language lacks it.</summary>
    public static string Get(string key)
    {
        if (!Scene.HasCurrent) return key;
        var table = Of(Scene.Current.Services.Resources).Texts;
        string language = LocalizationManager.instance.IsInited ? LocalizationManager.instance.CurrentLanguage : "EN";
        if (table.TryGetValue(language, out var texts) && texts.TryGetValue(key, out var text)) return text;
        if (table.TryGetValue("EN", out var en) && en.TryGetValue(key, out var english)) return english;
        return key;
    }

    public static string Format(string key, object arg) => string.Format(CultureInfo.InvariantCulture, Get(key), arg);

    /// <summary>Every character of every language's ad texts.</summary>
    public static IEnumerable<string> AllTexts(Resources resources)
    {
        foreach (var language in Of(resources).Texts.Values)
            foreach (var text in language.Values) yield return text;
    }
}
