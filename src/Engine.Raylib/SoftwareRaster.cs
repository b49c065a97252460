using System.Runtime.InteropServices;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// PERF: Mesa's software renderer fills a frame's pixels on one thread a core. The game's frames are small (a
/// 540x960 picture, a few dozen draws), and past six threads the extra ones mostly wait for each other: on the
/// booster scene 15 threads cost 1.5-2.5 ms of CPU a frame more than 6, for the same frame rate on an idle machine
/// and on a loaded one. Set before the window opens; a value the player set is kept, and a GPU driver ignores it.
/// </summary>
internal static partial class SoftwareRaster
{
    public const int MostThreads = 6;
    private const string Variable = "LP_NUM_THREADS";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    /// <summary>The thread count to set, or null to leave the renderer's own choice (or the player's).</summary>
    internal static int? Threads(string? alreadySet, int cores) =>
        !string.IsNullOrEmpty(alreadySet) || cores <= MostThreads ? null : MostThreads;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            string? set = Marshal.PtrToStringUTF8(GetEnv(Variable));
            if (Threads(set, Environment.ProcessorCount) is int n) SetEnv(Variable, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the renderer keeps its own count.
        }
    }
}
