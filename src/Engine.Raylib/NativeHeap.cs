using System.Runtime.InteropServices;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Memory: the C heap under the window gives big blocks (decoded pictures, texture storage) back to the system when
/// they are freed. The C library's default raises its own threshold after the first big block is freed, and every
/// picture decoded after that stays in the heap once freed, so the process kept tens of megabytes it no longer used.
/// PERF: fixing that threshold also fixes the one for trimming the heap's free top at the default 128 KB, and the
/// software renderer allocates and frees a few megabytes of small blocks for every frame it bins: the heap shrank
/// and grew again every frame, and the frame paid the page faults of memory it had just given back (about a sixth
/// of the process's CPU on the booster scene). The free top is kept up to <see cref="KeepFreeTop"/>.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Blocks this size and larger are mapped on their own and unmapped when freed.</summary>
    public const int MapFrom = 1 << 20;

    /// <summary>Free memory at the top of the heap (or of a thread's heap) kept for the next frame rather than given back.</summary>
    public const int KeepFreeTop = 32 << 20;

    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;
    private static bool sSet;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    public static void Install()
    {
        if (sSet || !OperatingSystem.IsLinux()) return;
        sSet = true;
        try
        {
            if (MallOpt(M_MMAP_THRESHOLD, MapFrom) == 0) Log.Warning("The C heap kept its own threshold for big blocks.");
            if (MallOpt(M_TRIM_THRESHOLD, KeepFreeTop) == 0) Log.Warning("The C heap kept its own threshold for trimming.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its heap keeps its own ways.
        }
    }
}
