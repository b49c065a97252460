namespace Quenmarrow.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Developer detail, written only while <see cref="Log.DebugEnabled"/> is on.</summary>
    Debug,
}

/// <summary>Log output at three levels behind one switch, to the console and optionally a file.</summary>
public static class Log
{
    private static readonly object sLock = new();
    private static StreamWriter? sFile;

    /// <summary>The process-wide switch: when off, nothing is written. A scene has its own (<see cref="Scene.LogEnabled"/>).</summary>
    public static bool Enabled { get; set; } = true;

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
                sFile?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                sFile = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (IOException)
            {
                sFile = null;
            }
            catch (UnauthorizedAccessException)
            {
                sFile = null;
            }
        }
    }

    public static void CloseFile()
    {
        lock (sLock)
        {
            sFile?.Dispose();
            sFile = null;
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
        if (!Enabled || Scene.CurrentOrNull is { LogEnabled: false }) return;
        string tag = level switch { LogLevel.Info => "I", LogLevel.Warning => "W", LogLevel.Debug => "D", _ => "E" };
        lock (sLock)
        {
            string line = $"[{tag}] {message}";
            // The log must never take the game down: a terminal that went away, a full disk.
            try
            {
                if (Console) System.Console.Error.WriteLine(line);
            }
            catch (IOException)
            {
            }
            try
            {
                sFile?.WriteLine(line);
            }
            catch (IOException)
            {
            }
        }
        Written?.Invoke(level, message);
    }
}
