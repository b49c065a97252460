using System.Globalization;
using System.Text.Json;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Where the window was and how large when the game last closed, and whether it filled the screen, kept in a
/// small file of the data directory. A missing or damaged file, or a place off every screen, gives the defaults.
/// </summary>
public sealed record WindowState
{
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public bool FullScreen { get; init; }

    /// <summary>Smallest window the game allows (a quarter of its 9:16 picture's first size would be unreadable).</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>Reads the kept state; null when there is none or it cannot be used (a damaged file is kept aside, and said).</summary>
    public static WindowState? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var s = DataFile.ReadParsed(path, text => JsonSerializer.Deserialize<WindowState>(text), out string? problem, 4096);
        if (s is not null && s is not { Width: >= MinWidth and <= 16384, Height: >= MinHeight and <= 16384 })
            problem = string.Create(CultureInfo.InvariantCulture, $"{path}: a window of {s.Width}x{s.Height} ignored");
        if (problem is null) return s;
        Log.Warning($"The window's size and place: {problem}; it opens at its first size.");
        return null;
    }

    public void Save(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        string? problem = DataFile.TryWrite(path, JsonSerializer.Serialize(this));
        if (problem is not null) Log.Warning($"The window's size and place could not be kept in {path}: {problem}");
    }

    /// <summary>The state clamped so the window fits a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/> and its title bar stays on it.</summary>
    public WindowState FitTo(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return this;
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, screenWidth));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, screenHeight));
        int x = Math.Clamp(X, 0, Math.Max(0, screenWidth - Math.Min(w, 100)));
        int y = Math.Clamp(Y, 0, Math.Max(0, screenHeight - 40));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} at {X},{Y}{(FullScreen ? ", full screen" : "")}");
}
