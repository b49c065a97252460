namespace Quenmarrow.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Developer detail, written only while <see cref="Log.DebugEnabled"/> is on.</summary>
    Debug,
}

/// <summary>Log output at three levels, to the console and optionally a file; each scene switches its own lines (<see cref="Scene.LogEnabled"/>).</summary>
public static class Log
{
    private static readonly object sLock = new();
    // Unbuffered: a line is written whole or fails at once, and nothing is left to flush (and fail) on close.
    private static FileStream? sFile;
    private static string? sFilePath;
    private static readonly System.Text.UTF8Encoding sUtf8 = new(false);

    /// <summary>Also writes <see cref="Debug"/> lines (off by default).</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>Also echo to standard error (off in tests to keep their output readable).</summary>
    public static bool Console { get; set; } = true;

    /// <summary>Optional listener (tests capture lines with it).</summary>
    public static event Action<LogLevel, string>? Written;

    public static void OpenFile(string path)
    {
        lock (sLock)
        {
            try
            {
                DropFile();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // An empty entry may be a pipe, which would block the open; empty, it holds nothing to lose.
                var info = new FileInfo(path);
                if (info.Exists && info.Length == 0) File.Delete(path);
                sFile = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
                sFilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                sFile = null;
                SayOnConsole($"[W] The log cannot be written to {path} ({e.Message}); it goes to standard error only.");
            }
        }
    }

    public static void CloseFile()
    {
        lock (sLock) DropFile();
    }

    private static void DropFile()
    {
        try
        {
            sFile?.Dispose();
        }
        catch (IOException)
        {
        }
        sFile = null;
        sFilePath = null;
    }

    private static void SayOnConsole(string line)
    {
        try
        {
            System.Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Debug(string message)
    {
        if (DebugEnabled) Write(LogLevel.Debug, message);
    }

    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        if (Scene.CurrentOrNull is { LogEnabled: false }) return;
        string tag = level switch { LogLevel.Info => "I", LogLevel.Warning => "W", LogLevel.Debug => "D", _ => "E" };
        lock (sLock)
        {
            string line = $"[{tag}] {message}";
            // The log must never take the game down: a terminal that went away, a full disk.
            if (Console) SayOnConsole(line);
            if (sFile is { } file)
            {
                try
                {
                    file.Write(sUtf8.GetBytes(line + "\n"));
                }
                catch (IOException e)
                {
                    // A full disk: said once, on standard error, and the file is left as far as it got.
                    string path = sFilePath ?? "";
                    DropFile();
                    SayOnConsole($"[W] The log file {path} could not be written ({e.Message}); the rest goes to standard error only.");
                }
            }
        }
        Written?.Invoke(level, message);
    }
}
