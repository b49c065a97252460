using System.Diagnostics;
using System.Globalization;

namespace Quenmarrow.Tests;

/// <summary>
/// Folders for tests. Every folder of a test process lies under one root named after the process: the root is
/// removed when the process ends, and the next run removes the root of a run that was killed before it could.
/// </summary>
internal static class TestFolders
{
    private static readonly string sParent = Path.Combine(Path.GetTempPath(), "quenmarrow-tests");
    private static readonly string sRoot = MakeRoot();

    /// <summary>A new empty folder; <paramref name="tag"/> names it for a look after a failure.</summary>
    public static string New(string tag = "")
    {
        var name = Guid.NewGuid().ToString("N");
        var dir = Path.Combine(sRoot, tag.Length == 0 ? name : tag + "-" + name[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Removes a folder now; one that cannot go yet goes with the root.</summary>
    public static void Delete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string MakeRoot()
    {
        Directory.CreateDirectory(sParent);
        foreach (var old in Directory.GetDirectories(sParent))
            if (!IsInUse(old)) Delete(old);
        var root = Path.Combine(sParent, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(root);
        return root;
    }

    /// <summary>The root of a test process that still runs, or a folder of another kind made within the hour.</summary>
    private static bool IsInUse(string dir)
    {
        var name = Path.GetFileName(dir);
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            return Directory.GetLastWriteTimeUtc(dir) > DateTime.UtcNow.AddHours(-1);
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
