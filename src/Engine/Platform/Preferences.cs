/*
 * Reads a JSON file into a dictionary once, at construction, and answers every lookup from memory.
 * Text that does not parse strictly goes through a looser pattern search instead. Values are held
 * as strings, so the typed getters parse and the typed setters format, both in the invariant
 * culture. Changes only raise a dirty flag; they reach the disk when Save is called, and are lost
 * if it is not.
 */
using System.Globalization;
using System.Text.Json;

namespace Quenmarrow.Engine;

/// <summary>Key/value preferences kept in one JSON file, written atomically on <see cref="Save"/>.</summary>
public sealed class Preferences
{
    private readonly Dictionary<string, string> mValues = new(StringComparer.Ordinal);
    private readonly string mPath;
    private bool mDirty;

    public Preferences(string path)
    {
        mPath = path;
        string? text = DataFile.ReadOrSetAside(path, out string? problem);
        if (problem is not null)
        {
            Log.Warning(problem + "; the preferences start empty.");
            return;
        }
        if (text is null || Parse(text, mValues)) return;
        // A damaged file (cut short, edited by hand) is kept aside; what can still be read of it is kept, above
        // all the board's player id, so that the player's entry on the board is not orphaned.
        int salvaged = Salvage(text, mValues);
        // SetAside below moves the file away, so salvaged entries exist only in memory until the
        // next Save; the flag makes that Save write them. With nothing salvaged there is nothing
        // to write.
        mDirty = salvaged > 0;
        Log.Warning(DataFile.SetAside(path, "not a JSON object of texts") + string.Create(CultureInfo.InvariantCulture, $"; {salvaged} entries read from it are kept."));
    }

    private static bool Parse(string text, Dictionary<string, string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Numbers and booleans keep their raw text, so 1.50 is held as "1.50". Nulls,
                // arrays and objects are skipped, and the next Save that writes drops them from
                // the file.
                string? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                    _ => null,
                };
                if (value is not null) into[p.Name] = value;
            }
            return true;
        }
        catch (JsonException)
        {
            into.Clear();
            return false;
        }
    }

    // "key":"value" pairs of a damaged file, each a whole JSON string.
    private static readonly System.Text.RegularExpressions.Regex sPair = new(@"""((?:[^""\\]|\\.)*)""\s*:\s*""((?:[^""\\]|\\.)*)""", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Cut-off text such as {"a":"1","b":"2 yields only a, since b's value has no closing quote.
    /// Unquoted numbers never match. A repeated key keeps its last value but counts each time.
    /// </summary>
    private static int Salvage(string text, Dictionary<string, string> into)
    {
        int n = 0;
        foreach (System.Text.RegularExpressions.Match m in sPair.Matches(text))
        {
            try
            {
                // Putting the quotes back lets the JSON reader decode the escapes; a pair with an
                // invalid escape throws and is skipped alone.
                string? key = JsonSerializer.Deserialize<string>("\"" + m.Groups[1].Value + "\"");
                string? value = JsonSerializer.Deserialize<string>("\"" + m.Groups[2].Value + "\"");
                if (key is null || value is null) continue;
                into[key] = value;
                n++;
            }
            catch (JsonException)
            {
            }
        }
        return n;
    }

    public bool HasKey(string key) => mValues.ContainsKey(key);

    /// <summary>
    /// Stored text that is not a whole number in int range, such as "1.5", gives def, just as a
    /// missing key does.
    /// </summary>
    public int GetInt(string key, int def = 0) =>
        mValues.TryGetValue(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;

    public float GetFloat(string key, float def = 0) =>
        mValues.TryGetValue(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : def;

    public string GetString(string key, string def = "") => mValues.TryGetValue(key, out var s) ? s : def;

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Set(key, value);

    /// <summary>
    /// The |= still runs Remove when the flag is already set, and a missing key leaves an earlier
    /// unsaved change marked.
    /// </summary>
    public void DeleteKey(string key) => mDirty |= mValues.Remove(key);

    public void DeleteAll()
    {
        mValues.Clear();
        mDirty = true;
    }

    private void Set(string key, string value)
    {
        // Setting an equal value leaves the flag alone, so Save does not rewrite an unchanged
        // file.
        if (mValues.TryGetValue(key, out var old) && old == value) return;
        mValues[key] = value;
        mDirty = true;
    }

    public void Save()
    {
        if (!mDirty) return;
        string? problem = DataFile.TryWrite(mPath, JsonSerializer.Serialize(mValues));
        // FailureIsNew must also see the null of a success: that clears its record, so a later
        // failure is logged again.
        if (problem is null) mDirty = false;
        // A failing disk is said once, not at every save; the values stay in memory and are written next time.
        if (DataFile.FailureIsNew(mPath, problem)) Log.Error($"Preferences could not be written to {mPath}: {problem}");
    }
}
