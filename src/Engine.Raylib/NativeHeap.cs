using System.Runtime.InteropServices;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Memory: the C heap under the window gives big blocks (decoded pictures, texture storage) back to the system when
/// they are freed. The C library's default raises its own threshold after the first big block is freed, and every
/// picture decoded after that stays in the heap once freed, so the process kept tens of megabytes it no longer used.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Blocks this size and larger are mapped on their own and unmapped when freed.</summary>
    public const int MapFrom = 1 << 20;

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
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its heap keeps its own ways.
        }
    }
}
