using System.Buffers;
using System.Reflection;
using System.Text;
using System.Globalization;
using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Keeps all player progress in two scrambled files in the data directory, the mandatory and the optional one,
/// each with one backup ("_" + name). Every feature registers its record owner under a fixed key; a save asks
/// every owner for its record, a load hands every owner its record text (or "").
/// </summary>
/// <remarks>
/// A file is a JSON object {"_keys":[...],"_values":[...]} whose values are the records' own JSON as strings,
/// in UTF-8, every byte XORed with the device identifier's bytes used cyclically.
/// Writes go to a temporary file first, are flushed to disk and then renamed over the main file (the old main
/// file becoming the backup), so a crash at any moment leaves a whole file behind. A file that does not decode
/// counts as missing: the backup is tried, then defaults; the unreadable file is moved aside under a new name
/// so that later saves never rotate it away. Nothing here throws into the pause or quit path: failures are logged.
/// </remarks>
public partial class SaveGameManager : Singleton<SaveGameManager>
{
    public const string MANDATORY_SAVE_NAME = "mwovjtpamcjaytifnhyqlbprths";
    public const string OPTIONAL_SAVE_NAME = "nalgowuthvnapqyewngoapwvz";

    /// <summary>Suffix of a file that did not decode and was moved aside.</summary>
    public const string DAMAGED_SUFFIX = DataFile.KeptAsideSuffix;

    private const string TEMP_SUFFIX = ".tmp";

    /// <summary>A save file is a few kilobytes; anything larger than this is not one of ours and is not read.</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;

    // Records stand as plain escaped strings ("{\"Value\":3}"); the file is never embedded in a page.
    private static readonly JsonWriterOptions sWriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly SaveGameDictionary mMandatory = new();
    private readonly SaveGameDictionary mOptional = new();
    private readonly string? mDataDirectory;
    private readonly string? mDeviceId;

    // The scene whose owners are registered. Owners belong to one run: when a new scene runs (tests run many in
    // one process) the registrations of the old one are dropped instead of being saved into the new one's files.
    private Scene? mRegistrationScene;

    /// <summary>The store of the running scene's device (data directory and identifier are read at every use).</summary>
    public SaveGameManager()
    {
    }

    /// <summary>A store over a fixed directory and identifier (tools and benchmarks).</summary>
    internal SaveGameManager(string dataDirectory, string deviceId)
    {
        mDataDirectory = dataDirectory;
        mDeviceId = deviceId;
    }

    private string DataDirectory => mDataDirectory ?? Scene.Current.Services.Device.DataDirectory;

    // Why the last save of each file failed (null once it succeeds again).
    private string? mMandatoryProblem, mOptionalProblem;

    /// <summary>
    /// Null while progress is being saved; else why the last save failed, with the directory (the files of the
    /// last good save stay as they were). The game shows it to the player.
    /// </summary>
    public string? SaveProblem => mMandatoryProblem ?? mOptionalProblem;

    /// <summary>Raised when <see cref="SaveProblem"/> changes (a save failed, or succeeded again after failing).</summary>
    public event Action? EventSaveProblemChanged;

    /// <summary>Number of owners registered for the mandatory and the optional file.</summary>
    public int MandatoryCount
    {
        get
        {
            ForgetOwnersOfOlderScene();
            return mMandatory.Count;
        }
    }

    public int OptionalCount
    {
        get
        {
            ForgetOwnersOfOlderScene();
            return mOptional.Count;
        }
    }

    public void RegisterMandatoryData(string name, ISaveData data)
    {
        ForgetOwnersOfOlderScene();
        mMandatory[name] = data;
    }

    public void RegisterOptionalData(string name, ISaveData data)
    {
        ForgetOwnersOfOlderScene();
        mOptional[name] = data;
    }

    private void ForgetOwnersOfOlderScene()
    {
        if (mDataDirectory is not null || !Scene.HasCurrent) return;
        var scene = Scene.Current;
        if (ReferenceEquals(scene, mRegistrationScene)) return;
        mRegistrationScene = scene;
        mMandatory.Clear();
        mOptional.Clear();
    }

    /// <summary>Writes the selected files now, on this thread; a file with no registered owner is left as it is.</summary>
    public void Save(bool mandatory, bool optional)
    {
        ForgetOwnersOfOlderScene();
        ApplyWriterOutcomes();
        if (mandatory) SaveFile(MANDATORY_SAVE_NAME, mMandatory);
        if (optional) SaveFile(OPTIONAL_SAVE_NAME, mOptional);
    }

    /// <summary>Reads the selected files and calls every registered owner's <see cref="ISaveData.SetData"/> once.</summary>
    public void Load(bool mandatory, bool optional)
    {
        ForgetOwnersOfOlderScene();
        if (mandatory) LoadFile(MANDATORY_SAVE_NAME, mMandatory);
        if (optional) LoadFile(OPTIONAL_SAVE_NAME, mOptional);
    }

    /// <summary>Deletes both files and their backups and forgets every registration.</summary>
    public void DeleteAll()
    {
        // Nothing the writer still holds may bring the files back.
        lock (mQueueLock) mPendingWrites.Clear();
        lock (mWriteLock)
        {
            long seq = Interlocked.Increment(ref mSeq);
            mWrittenSeq[MANDATORY_SAVE_NAME] = seq;
            mWrittenSeq[OPTIONAL_SAVE_NAME] = seq;
            DeleteSave(MANDATORY_SAVE_NAME);
            DeleteSave(OPTIONAL_SAVE_NAME);
        }
        mLastEncoded.Clear();
        mMandatory.Clear();
        mOptional.Clear();
    }

    /// <summary>Deletes a file and its backup; false when one could not be deleted.</summary>
    public bool DeleteSave(string fileName)
    {
        bool ok = true;
        foreach (var path in new[] { MainPath(fileName), BackupPath(fileName), MainPath(fileName) + TEMP_SUFFIX })
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not delete {path}: {e.Message}");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>
    /// Scrambles <paramref name="data"/> in place and writes it as the whole file: temporary file, flush, then
    /// rename over the main file, whose previous version becomes the backup when <paramref name="hasBackup"/>
    /// and it is a good file (one that reads and decodes; anything else is kept aside and the backup stays).
    /// False (and logged) when the file could not be written; the previous files are then untouched.
    /// </summary>
    public bool SaveToFile(string fileName, byte[] data, bool hasBackup)
    {
        SimpleEncrypt(ref data);
        string? problem;
        lock (mWriteLock)
        {
            // Newer than anything the writer still holds.
            mWrittenSeq[fileName] = Interlocked.Increment(ref mSeq);
            problem = WriteScrambled(fileName, data, hasBackup, DataDirectory, OwnersOf(fileName));
        }
        SetProblem(fileName, problem);
        return problem is null;
    }

    // The size and time of each main file as this store last wrote it: such a file needs no check before it becomes the backup.
    private readonly Dictionary<string, (long Length, DateTime Written)> mWrittenStamp = new(2);

    /// <summary>The write itself (caller holds the write lock); null when it worked, else why not.</summary>
    private string? WriteScrambled(string fileName, byte[] scrambled, bool hasBackup, string directory, SaveGameDictionary? owners)
    {
        string path = Path.Combine(directory, fileName);
        string tmp = path + TEMP_SUFFIX;
        try
        {
            Directory.CreateDirectory(directory);
            // Whatever a crash (or anyone) left under the temporary name goes first: opening a pipe there would
            // wait forever for a reader.
            if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget is not null) File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(scrambled, 0, scrambled.Length);
                fs.Flush(true);
            }
            // Whatever stands in the main file's place and is not a good file stays aside, out of the rotation:
            // it must never become the backup (or replace it).
            if (!IsOurLastWrite(path) && Examine(path, owners, out _) is FileState.Damaged or FileState.InTheWay && !MoveAside(path))
                throw new IOException($"{Path.GetFileName(path)} is in the way and cannot be moved aside");
            if (hasBackup && File.Exists(path))
            {
                string backup = Path.Combine(directory, "_" + fileName);
                if (Directory.Exists(backup) && !MoveAside(backup)) throw new IOException($"{Path.GetFileName(backup)} is a directory in the way");
                File.Move(path, backup, true);
            }
            File.Move(tmp, path, true);
            var info = new FileInfo(path);
            mWrittenStamp[path] = (info.Length, info.LastWriteTimeUtc);
            DataFile.FailureIsNew(path, null);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once while it keeps failing (a full disk fails every save); again after a save that worked.
            if (DataFile.FailureIsNew(path, e.Message)) Log.Error($"Save file {fileName} could not be written: {e.Message}");
            TryDelete(tmp);
            mWrittenStamp.Remove(path);
            return $"{directory}: {e.Message}";
        }
    }

    private bool IsOurLastWrite(string path)
    {
        if (!mWrittenStamp.TryGetValue(path, out var stamp)) return false;
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && info.Length == stamp.Length && info.LastWriteTimeUtc == stamp.Written;
    }

    /// <summary>The owner registered under <paramref name="key"/> in the file <paramref name="fileName"/>, or null.</summary>
    internal ISaveData? RegisteredOwner(string fileName, string key) =>
        OwnersOf(fileName) is { } owners && owners.TryGetValue(key, out var owner) ? owner : null;

    private SaveGameDictionary? OwnersOf(string fileName) =>
        fileName == MANDATORY_SAVE_NAME ? mMandatory : fileName == OPTIONAL_SAVE_NAME ? mOptional : null;

    private void SetProblem(string fileName, string? problem)
    {
        string? before = SaveProblem;
        if (fileName == OPTIONAL_SAVE_NAME) mOptionalProblem = problem;
        else mMandatoryProblem = problem;
        if (!string.Equals(before, SaveProblem, StringComparison.Ordinal)) EventSaveProblemChanged?.Invoke();
    }

    /// <summary>Reads and unscrambles the main file, else its backup; false when neither exists or can be read.</summary>
    public bool LoadFromFile(string fileName, out byte[] data, bool hasBackup)
    {
        if (TryReadScrambled(MainPath(fileName), out data)) return true;
        return TryReadScrambled(BackupPath(fileName), out data);
    }

    // ---- records' JSON (for the owners) ----

    /// <summary>A record as its JSON text: one member per public field, in the invariant culture.</summary>
    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Resources.JsonOptions);

    /// <summary>
    /// A record decoded from its text; null (and a warning) when the text is empty or does not decode. Members
    /// missing from the text keep the constructor's values; list and array fields left unset come back empty.
    /// </summary>
    public static T? FromJson<T>(string data) where T : class
    {
        if (string.IsNullOrEmpty(data)) return null;
        try
        {
            var record = JsonSerializer.Deserialize<T>(data, Resources.JsonOptions);
            if (record is not null) FillUnsetLists(record);
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"A stored {typeof(T).Name} does not decode ({e.Message}); it starts from defaults.");
            return null;
        }
    }

    private static void FillUnsetLists(object record)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || f.GetValue(record) is not null) continue;
            var t = f.FieldType;
            if (t.IsArray) f.SetValue(record, Array.CreateInstance(t.GetElementType()!, 0));
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) f.SetValue(record, Activator.CreateInstance(t));
        }
    }

    // ---- files ----

    private string MainPath(string fileName) => Path.Combine(DataDirectory, fileName);

    private string BackupPath(string fileName) => Path.Combine(DataDirectory, "_" + fileName);

    private void SaveFile(string fileName, SaveGameDictionary owners)
    {
        if (!TryEncode(fileName, owners, out var bytes)) return;
        mLastEncoded[fileName] = (byte[])bytes.Clone();
        SaveToFile(fileName, bytes, true);
    }

    private bool TryEncode(string fileName, SaveGameDictionary owners, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        if (owners.Count == 0) return false;
        try
        {
            bytes = Encode(owners);
            return true;
        }
        catch (Exception e)
        {
            // A record that cannot be encoded must not cost the others their progress: keep the old file.
            Log.Error($"Save file {fileName} was not written: a record could not be encoded ({e.Message}).");
            SetProblem(fileName, "a record could not be encoded: " + e.Message);
            return false;
        }
    }

    /// <summary>The plain (unscrambled) bytes of one file for these owners, keys in registration order.</summary>
    internal static byte[] Encode(SaveGameDictionary owners)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, sWriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("_keys");
            foreach (var kv in owners) w.WriteStringValue(kv.Key);
            w.WriteEndArray();
            w.WriteStartArray("_values");
            foreach (var kv in owners)
            {
                var record = kv.Value?.GetData();
                if (record is null) w.WriteNullValue();
                else w.WriteStringValue(JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), Resources.JsonOptions));
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Decodes a file's plain bytes; false when they are not a whole file of ours (torn, damaged, other device).</summary>
    internal static bool TryDecode(byte[] plain, out LoadGameDictionary result)
    {
        result = new LoadGameDictionary();
        try
        {
            string text = Encoding.UTF8.GetString(plain);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || HasRepeatedMember(root)) return false;
            if (!root.TryGetProperty("_keys", out var keys) || keys.ValueKind != JsonValueKind.Array) return false;
            if (!root.TryGetProperty("_values", out var values) || values.ValueKind != JsonValueKind.Array) return false;
            // We always write one value per key; a file with fewer (or more) is not one we wrote whole.
            if (values.GetArrayLength() != keys.GetArrayLength()) return false;
            var keyArr = new string[keys.GetArrayLength()];
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.String || !seen.Add(k.GetString()!)) return false;
                keyArr[i++] = k.GetString()!;
            }
            var valueArr = new string?[values.GetArrayLength()];
            i = 0;
            foreach (var v in values.EnumerateArray())
            {
                if (v.ValueKind == JsonValueKind.Null) { valueArr[i++] = null; continue; }
                if (v.ValueKind != JsonValueKind.String) return false;
                string record = v.GetString()!;
                if (!IsJsonObject(record)) return false;
                valueArr[i++] = record;
            }
            result._keys = keyArr;
            result._values = valueArr;
            result.OnAfterDeserialize();
            return true;
        }
        catch (JsonException)
        {
            result = new LoadGameDictionary();
            return false;
        }
    }

    /// <summary>An object that names one member twice (a reader would take one of the two, silently).</summary>
    internal static bool HasRepeatedMember(JsonElement obj)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
            if (!names.Add(p.Name)) return true;
        return false;
    }

    /// <summary>
    /// Why <paramref name="data"/> is not a sound <typeparamref name="T"/> record, or null when it is: it must be
    /// an object that names no member twice, holds every member in <paramref name="required"/> (the members every
    /// version of the record has), no member the record does not have when <paramref name="onlyKnownMembers"/>,
    /// and decodes into the record; then <paramref name="inRange"/> judges the values.
    /// </summary>
    public static string? CheckRecord<T>(string? data, ReadOnlySpan<string> required, bool onlyKnownMembers, Func<T, string?>? inRange = null) where T : class
    {
        if (data is null) return "no record";
        try
        {
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not an object";
            if (HasRepeatedMember(root)) return "a member named twice";
            foreach (var name in required)
                if (!root.TryGetProperty(name, out _)) return $"no {name}";
            if (onlyKnownMembers)
            {
                foreach (var p in root.EnumerateObject())
                    if (typeof(T).GetField(p.Name, BindingFlags.Instance | BindingFlags.Public) is null) return $"a member {p.Name} that the record does not have";
            }
            var record = JsonSerializer.Deserialize<T>(data, Resources.JsonOptions);
            if (record is null) return "no record";
            return inRange?.Invoke(record);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return "does not decode: " + e.Message;
        }
    }

    /// <summary>The check of an owner whose record may be absent (older files) but, when there, must decode into its type.</summary>
    public static string? CheckDecodes<T>(string? data) where T : class =>
        data is null ? null : CheckRecord<T>(data, [], onlyKnownMembers: false);

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void LoadFile(string fileName, SaveGameDictionary owners)
    {
        var stored = ReadGood(MainPath(fileName), owners) ?? ReadGood(BackupPath(fileName), owners) ?? new LoadGameDictionary();
        // Snapshot: an owner may register further owners from its SetData.
        var entries = new List<KeyValuePair<string, ISaveData?>>(owners.Count);
        foreach (var kv in owners) entries.Add(kv);
        foreach (var (key, owner) in entries)
        {
            if (owner is null) continue;
            string value = stored.TryGetValue(key, out var text) && text is not null ? text : "";
            GiveData(key, owner, value);
        }
    }

    private static void GiveData(string key, ISaveData owner, string value)
    {
        try
        {
            owner.SetData(value);
        }
        catch (Exception e)
        {
            Log.Error($"Record '{key}' could not be restored ({e.Message}); it starts from defaults.");
            if (value.Length == 0) return;
            try
            {
                owner.SetData("");
            }
            catch (Exception e2)
            {
                Log.Error($"Record '{key}' could not start from defaults: {e2.Message}");
            }
        }
    }

    private enum FileState
    {
        Missing,
        Good,
        Damaged,
        InTheWay,
    }

    /// <summary>The file's entries when it is good; null when it is missing or not good (then it is moved aside).</summary>
    private LoadGameDictionary? ReadGood(string path, SaveGameDictionary owners)
    {
        var state = Examine(path, owners, out var dict);
        if (state == FileState.Good) return dict;
        if (state != FileState.Missing) MoveAside(path);
        return null;
    }

    /// <summary>
    /// What stands at <paramref name="path"/>: nothing, a good file (a regular file of at most
    /// <see cref="MAX_FILE_BYTES"/> that reads, decodes, and holds a record every registered owner accepts),
    /// something in the way (a directory), or a damaged file. Logs why a file is not good.
    /// </summary>
    private FileState Examine(string path, SaveGameDictionary? owners, out LoadGameDictionary dict)
    {
        dict = new LoadGameDictionary();
        string name = Path.GetFileName(path);
        if (Directory.Exists(path))
        {
            Log.Warning($"Save file {name} is a directory.");
            return FileState.InTheWay;
        }
        if (!TryReadScrambled(path, out var plain, out string? problem))
        {
            if (problem is null) return FileState.Missing;
            Log.Warning($"Save file {name} is not used: {problem}.");
            return FileState.Damaged;
        }
        if (!TryDecode(plain, out dict))
        {
            Log.Warning($"Save file {name} does not decode (damaged, or written on another device).");
            return FileState.Damaged;
        }
        if (owners is null) return FileState.Good;
        foreach (var kv in owners)
        {
            if (kv.Value is null) continue;
            dict.TryGetValue(kv.Key, out var text);
            string? damage;
            try
            {
                damage = kv.Value.CheckData(text);
            }
            catch (Exception e)
            {
                damage = e.Message;
            }
            if (damage is null) continue;
            Log.Warning($"Save file {name} holds a damaged '{kv.Key}' record: {Printable(damage)}.");
            return FileState.Damaged;
        }
        return FileState.Good;
    }

    /// <summary>
    /// Reads and unscrambles a regular file of at most <see cref="MAX_FILE_BYTES"/>. False with no problem when
    /// nothing is there; false with the problem when something is there that is not such a file or cannot be read.
    /// A pipe or a device reports no length and is never opened, so reading never blocks on one.
    /// </summary>
    private bool TryReadScrambled(string path, out byte[] data, out string? problem)
    {
        data = DataFile.ReadBytes(path, out var outcome, out string why, MAX_FILE_BYTES);
        problem = outcome == DataFile.Outcome.Unusable ? why : null;
        if (outcome != DataFile.Outcome.Read) return false;
        SimpleEncrypt(ref data);
        return true;
    }

    private bool TryReadScrambled(string path, out byte[] data) => TryReadScrambled(path, out data, out _);

    /// <summary>
    /// Keeps a file (or whatever stands in its place) under a free name ending in <see cref="DAMAGED_SUFFIX"/>,
    /// out of the rotation; false when it could not be moved.
    /// </summary>
    private static bool MoveAside(string path)
    {
        string? target = DataFile.KeepAside(path, out string? error);
        if (target is null)
        {
            Log.Error($"Could not move {path} aside: {error}");
            return false;
        }
        Log.Warning($"Kept it as {Path.GetFileName(target)}.");
        return true;
    }

    /// <summary>A reason fit for one log line: control characters escaped, at most 200 characters.</summary>
    private static string Printable(string text) => DataFile.Printable(text, 200);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {path}: {e.Message}");
        }
    }

    /// <summary>The XOR step, in place: byte i with key byte i modulo the key's length.</summary>
    private void SimpleEncrypt(ref byte[] data)
    {
        var key = KeyBytes();
        for (int i = 0; i < data.Length; i++) data[i] ^= key[i % key.Length];
    }

    private byte[] KeyBytes()
    {
        string id = mDeviceId ?? Scene.Current.Services.Device.DeviceId;
        if (string.IsNullOrEmpty(id))
        {
            // An empty key would divide by zero; the machine's own stable identifier stands in.
            Log.Warning("The device identifier is empty; the save files use this machine's default identifier.");
            id = Device.DefaultDeviceId();
        }
        return Encoding.UTF8.GetBytes(id);
    }
}
