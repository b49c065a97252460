using System.Globalization;
using System.Text;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Picks the language, loads its string table, answers look-ups by key and announces language changes.
/// Created on first use and kept for the whole run; the game manager calls <see cref="Init"/> once at start.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public static readonly string sLocalizationDataPath = "Localization/LocalizationData_{0}";

    /// <summary>The ten languages with a string table, in the order the language popup lists them.</summary>
    public static readonly IReadOnlyList<string> sLanguages = new[] { "EN", "FR", "DE", "ES", "pt_BR", "RU", "zh_CN", "zh_HK", "JA", "KR" };

    private LocalizationData? mData;

    // The loaded table with every backslash-n already turned into a line break, so look-ups allocate nothing.
    private string[]? mTexts;
    private string mCurrentLanguage = "";
    private bool mIsInited;

    // PERF: the listeners in a list. An event field copies its whole invocation list on every subscription and
    // removal, and every text of the interface listens (each popup's texts join when it opens and leave when it
    // goes). Joining appends, leaving takes the last match out, and a change calls the listeners as they stood
    // when it began, in the order they joined: what a delegate's invocation list does.
    private readonly List<Action> mLanguageListeners = new();

    /// <summary>Raised after every language change, also when the new language has no table.</summary>
    public event Action? EventOnLanguageChanged
    {
        add
        {
            if (value is null) return;
            foreach (var d in value.GetInvocationList()) mLanguageListeners.Add((Action)d);
        }
        remove
        {
            if (value is null) return;
            var parts = value.GetInvocationList();
            for (int at = mLanguageListeners.Count - parts.Length; at >= 0; at--)
            {
                bool match = true;
                for (int k = 0; k < parts.Length && match; k++) match = mLanguageListeners[at + k].Equals(parts[k]);
                if (!match) continue;
                mLanguageListeners.RemoveRange(at, parts.Length);
                return;
            }
        }
    }

    public string CurrentLanguage => mCurrentLanguage;

    public bool IsInited => mIsInited;

    /// <summary>True while a string table is loaded.</summary>
    public bool HasData => mTexts is not null;

    /// <summary>
    /// Chooses the start language, marks the manager initialised and switches to it: the stored language when
    /// there is one, else the device's system language.
    /// </summary>
    public void Init(string? defaultLanguage)
    {
        string language = string.IsNullOrEmpty(defaultLanguage) ? FromDevice() : defaultLanguage;
        mIsInited = true;
        ChangeLanguage(language);
    }

    // The device's language, or English with a line in the log when the game has no texts in it.
    private static string FromDevice()
    {
        var culture = DeviceCulture();
        string language = LanguageFromCulture(culture);
        string name = culture?.Name ?? "";
        if (language == "EN" && name.Length > 0 && !name.StartsWith("en", StringComparison.OrdinalIgnoreCase))
            Log.Info("The system language " + Printable(name) + " has no texts in the game: English is shown.");
        return language;
    }

    /// <summary>Switches language; choosing the current one again does nothing (no load, no event).</summary>
    public void ChangeLanguage(string? language)
    {
        language ??= "";
        if (string.Equals(language, mCurrentLanguage, StringComparison.Ordinal)) return;
        mCurrentLanguage = language;
        mData = IsSafeCode(language) && Scene.HasCurrent
            ? Scene.Current.Services.Resources.Load<LocalizationData>(string.Format(CultureInfo.InvariantCulture, sLocalizationDataPath, language))
            : null;
        mTexts = mData?.Data is { } data ? Prepare(data) : null;
        if (mTexts is null) Log.Error("Missing Data " + Printable(language));
        RaiseLanguageChanged();
    }

    /// <summary>
    /// The text of a key: null while no table is loaded; the key's member name when the table is shorter
    /// than the key list.
    /// </summary>
    public string? GetString(eLocalizationID id)
    {
        var texts = mTexts;
        if (texts is null) return null;
        int index = (int)id;
        return (uint)index < (uint)texts.Length ? texts[index] : id.ToString();
    }

    /// <summary>
    /// The text of a key used as a composite format string with <paramref name="paramaters"/>. Never throws:
    /// with no table it is empty, a placeholder without an argument shows nothing, and a text that is not a
    /// valid format string is shown as it stands.
    /// </summary>
    public string GetString(eLocalizationID id, object?[]? paramaters)
    {
        string? template = GetString(id);
        if (template is null) return "";
        if (paramaters is null || paramaters.Length == 0) return template;
        return Format(template, paramaters, id, mCurrentLanguage);
    }

    /// <summary>
    /// The key that data names (knife names, quest and achievement texts, tutorial steps): the member's exact,
    /// case-sensitive name. Any other name is an error in the data: it is logged and gives false.
    /// </summary>
    public static bool TryGetKey(string? name, out eLocalizationID id)
    {
        if (!string.IsNullOrEmpty(name) && Enum.IsDefined(typeof(eLocalizationID), name))
        {
            id = Enum.Parse<eLocalizationID>(name);
            return true;
        }
        Log.Error("Unknown text key '" + Printable(name ?? "") + "' in data.");
        id = default;
        return false;
    }

    /// <summary>
    /// Maps a system language to a language code: French, German, Japanese, Korean, Portuguese, Russian and
    /// Spanish to their tables; Simplified Chinese (zh-Hans, zh-CN, zh-SG) to "zh_CN"; Traditional Chinese
    /// (zh-Hant, zh-TW, zh-HK, zh-MO) to "zh_HK"; bare "zh" and every other language to "EN".
    /// </summary>
    public static string LanguageFromCulture(CultureInfo? culture)
    {
        string name = culture?.Name ?? "";
        string[] tags = name.Split('-', '_');
        switch (tags[0].ToUpperInvariant())
        {
            case "FR": return "FR";
            case "DE": return "DE";
            case "JA": return "JA";
            case "KO": return "KR";
            case "PT": return "pt_BR";
            case "RU": return "RU";
            case "ES": return "ES";
            case "ZH": return ChineseFromTags(tags);
            default: return "EN";
        }
    }

    // The script decides when it is given; otherwise the region.
    private static string ChineseFromTags(string[] tags)
    {
        for (int i = 1; i < tags.Length; i++)
        {
            switch (tags[i].ToUpperInvariant())
            {
                case "HANS":
                case "CHS":
                    return "zh_CN";
                case "HANT":
                case "CHT":
                    return "zh_HK";
            }
        }
        for (int i = 1; i < tags.Length; i++)
        {
            switch (tags[i].ToUpperInvariant())
            {
                case "CN":
                case "SG":
                    return "zh_CN";
                case "TW":
                case "HK":
                case "MO":
                    return "zh_HK";
            }
        }
        return "EN";
    }

    /// <summary>Every text of the ten string tables, as shown.</summary>
    public static IEnumerable<string> AllTexts(Resources resources)
    {
        foreach (var code in sLanguages)
        {
            var table = resources.Load<LocalizationData>(string.Format(CultureInfo.InvariantCulture, sLocalizationDataPath, code));
            if (table?.Data is null) continue;
            foreach (var text in Prepare(table.Data)) yield return text;
        }
    }

    private static CultureInfo DeviceCulture() => Scene.HasCurrent ? Scene.Current.Services.Device.Culture : CultureInfo.CurrentUICulture;

    private static string[] Prepare(List<string?> data)
    {
        var texts = new string[data.Count];
        for (int i = 0; i < texts.Length; i++) texts[i] = (data[i] ?? "").Replace("\\n", "\n", StringComparison.Ordinal);
        return texts;
    }

    private void RaiseLanguageChanged()
    {
        if (mLanguageListeners.Count == 0) return;
        var handlers = mLanguageListeners.ToArray();
        // One broken listener must not keep the others (or the save that follows a change) from running.
        foreach (var d in handlers)
        {
            try
            {
                d();
            }
            catch (Exception e)
            {
                Log.Error("Language change listener failed: " + e.Message);
            }
        }
    }

    private static string Format(string template, object?[] paramaters, eLocalizationID id, string language)
    {
        int needed = HighestPlaceholder(template) + 1;
        object?[] args = paramaters;
        if (needed > paramaters.Length)
        {
            Log.Warning($"Text {id} has {needed} placeholders but {paramaters.Length} arguments.");
            args = new object?[needed];
            Array.Copy(paramaters, args, paramaters.Length);
            for (int i = paramaters.Length; i < needed; i++) args[i] = "";
        }
        try
        {
            return string.Format(PluralForms.For(language), template, args);
        }
        catch (FormatException)
        {
            Log.Warning($"Text {id} is not a valid format string: {template}");
            return template;
        }
    }

    /// <summary>The highest argument index a composite format string refers to, or -1 for none.</summary>
    internal static int HighestPlaceholder(string template)
    {
        int highest = -1;
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if (c == '}' && i + 1 < template.Length && template[i + 1] == '}') { i++; continue; }
            if (c != '{') continue;
            if (i + 1 < template.Length && template[i + 1] == '{') { i++; continue; }
            int j = i + 1;
            while (j < template.Length && template[j] == ' ') j++;
            int value = 0, digits = 0;
            while (j < template.Length && template[j] >= '0' && template[j] <= '9' && digits < 6)
            {
                value = value * 10 + (template[j] - '0');
                j++;
                digits++;
            }
            if (digits > 0 && value > highest) highest = value;
        }
        return highest;
    }

    // A language code goes into a resource path: only letters, digits and underscores are looked up.
    private static bool IsSafeCode(string code)
    {
        if (code.Length == 0 || code.Length > 16) return false;
        foreach (char c in code)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        }
        return true;
    }

    private static string Printable(string code)
    {
        var sb = new StringBuilder(code.Length);
        foreach (char c in code) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
