using System.Text;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The files themselves: written whole through a temporary file, read back, examined, moved aside when damaged, scrambled with the device's key.</summary>
public partial class SaveGameManager
{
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

    /// <summary>Reads and unscrambles the main file, else its backup; false when neither exists or can be read.</summary>
    public bool LoadFromFile(string fileName, out byte[] data, bool hasBackup)
    {
        if (TryReadScrambled(MainPath(fileName), out data)) return true;
        return TryReadScrambled(BackupPath(fileName), out data);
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
