namespace Quenmarrow.Desktop;

/// <summary>
/// An exclusive lock on the data directory for the whole run, so that two instances never write the same save
/// files. The lock is the operating system's lock on one file in the directory; it goes with the process,
/// however that ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FILE_NAME = "quenmarrow.lock";

    private readonly FileStream mStream;

    private DataDirectoryLock(FileStream stream) => mStream = stream;

    /// <summary>
    /// Takes the lock. Null with <paramref name="heldElsewhere"/> when another process holds it; null without
    /// when the directory cannot hold a lock file at all (a read-only directory: then nobody can save there,
    /// and the game says so once it runs).
    /// </summary>
    public static DataDirectoryLock? TryTake(string dataDirectory, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path = Path.Combine(dataDirectory, FILE_NAME);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // FileShare.None: on Linux an exclusive, non-blocking lock on the file that a second open fails to get.
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException) when (File.Exists(path))
        {
            heldElsewhere = true;
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why the existing <paramref name="dataDirectory"/> cannot be read (its entries cannot be listed), or null
    /// when it can, or when it is not there yet (it is made).
    /// </summary>
    public static string? UnreadableProblem(string dataDirectory)
    {
        if (!Directory.Exists(dataDirectory)) return null;
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(dataDirectory).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return e.Message;
        }
    }

    public void Dispose() => mStream.Dispose();
}
