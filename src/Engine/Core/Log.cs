namespace Quenmarrow.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Developer detail, written only while the log's <see cref="Logger.DebugEnabled"/> is on.</summary>
    Debug,
}

/// <summary>
/// One run's log: lines at three levels to standard error (while <see cref="Console"/> is on), to a file once one is
/// opened, and to the listeners of <see cref="Written"/>. The services of a run own it (<see cref="EngineServices.Log"/>):
/// the desktop program makes one and opens its file, every test world has its own, so runs side by side in one process
/// never write into each other's log. The log must never take the game down: a terminal that went away or a full disk
/// is said once on standard error, and the line goes on to the listeners.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object mLock = new();
    // Unbuffered: a line is written whole or fails at once, and nothing is left to flush (and fail) on close.
    private FileStream? mFile;
    private string? mFilePath;
    private static readonly System.Text.UTF8Encoding sUtf8 = new(false);
    // The log of lines no run owns is one per process: it takes no file, switch or listener, so no run's state stays in it.
    private readonly bool mFixed;
    private bool mDebugEnabled;
    private bool mConsole = true;
    private Action<LogLevel, string>? mWritten;

    public Logger()
    {
    }

    private Logger(bool standardErrorOnly) => mFixed = standardErrorOnly;

    /// <summary>A log that writes to standard error and can be changed in no way (<see cref="Log.Unowned"/>).</summary>
    internal static Logger StandardErrorOnly() => new(standardErrorOnly: true);

    /// <summary>Also writes <see cref="LogLevel.Debug"/> lines (off by default).</summary>
    public bool DebugEnabled
    {
        get => mDebugEnabled;
        set
        {
            RefuseIfFixed();
            mDebugEnabled = value;
        }
    }

    /// <summary>Also echo to standard error (on by default; off in tests to keep their output readable).</summary>
    public bool Console
    {
        get => mConsole;
        set
        {
            RefuseIfFixed();
            mConsole = value;
        }
    }

    /// <summary>Hears every line written (tests capture lines with it).</summary>
    public event Action<LogLevel, string>? Written
    {
        add
        {
            RefuseIfFixed();
            lock (mLock) mWritten += value;
        }
        remove
        {
            lock (mLock) mWritten -= value;
        }
    }

    private void RefuseIfFixed()
    {
        if (mFixed) throw new InvalidOperationException("The log of lines no run owns writes to standard error only; give the run a log of its own.");
    }

    /// <summary>The file the lines go to, or null.</summary>
    public string? FilePath
    {
        get
        {
            lock (mLock) return mFilePath;
        }
    }

    public void OpenFile(string path)
    {
        RefuseIfFixed();
        lock (mLock)
        {
            try
            {
                DropFile();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // An empty entry may be a pipe, which would block the open; empty, it holds nothing to lose.
                var info = new FileInfo(path);
                if (info.Exists && info.Length == 0) File.Delete(path);
                mFile = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
                mFilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                mFile = null;
                SayOnConsole($"[W] The log cannot be written to {path} ({e.Message}); it goes to standard error only.");
            }
        }
    }

    public void CloseFile()
    {
        lock (mLock) DropFile();
    }

    public void Dispose() => CloseFile();

    private void DropFile()
    {
        try
        {
            mFile?.Dispose();
        }
        catch (IOException)
        {
        }
        mFile = null;
        mFilePath = null;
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

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Debug(string message)
    {
        if (DebugEnabled) Write(LogLevel.Debug, message);
    }

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Info => "I", LogLevel.Warning => "W", LogLevel.Debug => "D", _ => "E" };
        lock (mLock)
        {
            string line = $"[{tag}] {message}";
            if (Console) SayOnConsole(line);
            if (mFile is { } file)
            {
                try
                {
                    file.Write(sUtf8.GetBytes(line + "\n"));
                }
                catch (IOException e)
                {
                    // A full disk: said once, on standard error, and the file is left as far as it got.
                    string path = mFilePath ?? "";
                    DropFile();
                    SayOnConsole($"[W] The log file {path} could not be written ({e.Message}); the rest goes to standard error only.");
                }
            }
        }
        mWritten?.Invoke(level, message);
    }
}

/// <summary>
/// Where code writes its lines: to the log of the scene that runs on the calling flow (its services' log), else to
/// the log the flow was given with <see cref="Use"/> (a program's start-up, before its host exists), else to
/// <see cref="Unowned"/>. Each scene switches its own lines off with <see cref="Scene.LogEnabled"/>.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<Logger?> sFlow = new();

    /// <summary>The lines no run owns (a tool, a test of one piece, a thread of no run): standard error only, never a file.</summary>
    public static Logger Unowned { get; } = Logger.StandardErrorOnly();

    /// <summary>The log the calling flow was given with <see cref="Use"/>, or null.</summary>
    public static Logger? OfFlow => sFlow.Value;

    /// <summary>The log the calling flow writes to.</summary>
    public static Logger Current => Scene.CurrentOrNull?.Services.Log ?? sFlow.Value ?? Unowned;

    /// <summary>Whether <see cref="Debug"/> lines of the calling flow are written.</summary>
    public static bool DebugEnabled => Current.DebugEnabled;

    /// <summary>
    /// Makes <paramref name="log"/> the log of the calling flow (and of the work it starts) where no scene runs, until
    /// the returned scope ends; a running scene's own log still comes first.
    /// </summary>
    public static FlowScope Use(Logger log)
    {
        var before = sFlow.Value;
        sFlow.Value = log;
        return new FlowScope(before);
    }

    /// <summary>Gives the flow its previous log back.</summary>
    public readonly struct FlowScope(Logger? before) : IDisposable
    {
        public void Dispose() => sFlow.Value = before;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Debug(string message)
    {
        var log = Current;
        if (log.DebugEnabled) Write(LogLevel.Debug, message);
    }

    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        var scene = Scene.CurrentOrNull;
        if (scene is { LogEnabled: false }) return;
        (scene?.Services.Log ?? sFlow.Value ?? Unowned).Write(level, message);
    }
}
