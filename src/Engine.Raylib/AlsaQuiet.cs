using System.Runtime.InteropServices;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library from printing its own diagnostics to the terminal (a machine without a
/// sound card gets dozens of lines of them); whether sound works is told once in our log instead.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool sInstalled;

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The real handler is variadic; the extra arguments are never read, which the calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format)
    {
    }

    public static void Install()
    {
        if (sInstalled || !OperatingSystem.IsLinux()) return;
        sInstalled = true;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA at all: nothing to quieten.
        }
    }
}
