using System.Runtime.InteropServices;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before raylib tries: when GLFW cannot open the display,
/// raylib carries on with no window and the process dies in native code. One connection, closed at once.
/// </summary>
internal static partial class DisplayProbe
{
    private const string LibX11 = "libX11.so.6";

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>
    /// False only when DISPLAY is set and its server does not answer. Anything that cannot be asked (not Linux, no
    /// DISPLAY, no libX11 to ask with) counts as reachable, and raylib decides as before.
    /// </summary>
    public static bool Reachable()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!NativeLibrary.TryLoad(LibX11, out _)) return true;
        nint display = XOpenDisplay(0);
        if (display == 0) return false;
        XCloseDisplay(display);
        return true;
    }
}
