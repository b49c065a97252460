/*
 * Keeps settings as strings in memory, loaded once by the constructor and written back as one JSON
 * object. Setters and deletes only change the dictionary and raise a dirty flag, so nothing
 * reaches the disk until Save is called. Save hands the whole text to AtomicFile, which fills a
 * temporary file and then moves it over the target.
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
        try
        {
            if (File.Exists(path))
            {
                var d = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
                if (d is not null) foreach (var kv in d) mValues[kv.Key] = kv.Value;
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences at {path} could not be read ({e.Message}); starting empty.");
        }
    }

    public bool HasKey(string key) => mValues.ContainsKey(key);

    /// <summary>
    /// A stored string that does not parse gives def, just like a missing key: after SetFloat(key,
    /// 1.5f) the text is "1.5", so GetInt returns def.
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
    /// The |= keeps an earlier unsaved change pending when this key is absent.
    /// </summary>
    public void DeleteKey(string key) => mDirty |= mValues.Remove(key);

    public void DeleteAll()
    {
        mValues.Clear();
        mDirty = true;
    }

    private void Set(string key, string value)
    {
        // Storing an equal value leaves the flag alone, so a later Save can skip the write.
        if (mValues.TryGetValue(key, out var old) && old == value) return;
        mValues[key] = value;
        mDirty = true;
    }

    public void Save()
    {
        if (!mDirty) return;
        try
        {
            AtomicFile.WriteAllText(mPath, JsonSerializer.Serialize(mValues));
            // Cleared only after the write succeeds; a caught failure leaves it set and the next
            // Save tries again.
            mDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {mPath}: {e.Message}");
        }
    }
}

/// <summary>Writes files so that a crash at any moment leaves the old or the new file whole.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string contents)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Sits beside the target, so the final move is a rename within one directory.
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(contents);
            w.Flush();
            // The writer's flush above only hands its text to the stream; passing true also pushes
            // the system's buffers to disk, before the move replaces the old file.
            fs.Flush(true);
        }
        File.Move(tmp, path, true);
    }
}
