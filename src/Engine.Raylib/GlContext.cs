using System.Runtime.InteropServices;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// The window's GL context handed from the thread that opened the window to the thread that draws (GLX, through
/// the system's libGL, which GLFW loads too). raylib keeps no per-thread state of its own, and GLFW needs the
/// context current on a thread only to make it current or to set the swap interval, which the game never does
/// after the window is open.
/// </summary>
internal static partial class GlContext
{
    private const string LibGl = "libGL.so.1";

    /// <summary>A context with the drawable and display it was current with.</summary>
    public readonly record struct Handle(nint Display, nint Drawable, nint Context);

    [LibraryImport(LibGl)]
    private static partial nint glXGetCurrentContext();

    [LibraryImport(LibGl)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(LibGl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(LibGl)]
    private static partial int glXMakeCurrent(nint display, nint drawable, nint context);

    /// <summary>
    /// True when the context can change threads here: Linux with the GLX library that GLFW's X11 windows use. Asked
    /// before the window opens, since a window opened on a worker whose context cannot move is of no use.
    /// </summary>
    public static bool CanMove()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad(LibGl, out var lib)) return false;
        return NativeLibrary.TryGetExport(lib, "glXMakeCurrent", out _) && NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out _);
    }

    /// <summary>Takes the context away from the calling thread; false (it stays current here) when there is none.</summary>
    public static bool Release(out Handle handle)
    {
        handle = new Handle(glXGetCurrentDisplay(), glXGetCurrentDrawable(), glXGetCurrentContext());
        if (handle.Display == 0 || handle.Context == 0) return false;
        return glXMakeCurrent(handle.Display, 0, 0) != 0;
    }

    /// <summary>Makes the context current on the calling thread.</summary>
    public static bool Take(Handle handle) => glXMakeCurrent(handle.Display, handle.Drawable, handle.Context) != 0;

    /// <summary>Leaves the calling thread without a context (before the window closes on it, so GLFW destroys an unbound one).</summary>
    public static void Drop(Handle handle) => glXMakeCurrent(handle.Display, 0, 0);
}
