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
}
