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

    /// <summary>Reads the kept state; null when there is none or it cannot be used.</summary>
    public static WindowState? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 4096) return null;
            var s = JsonSerializer.Deserialize<WindowState>(File.ReadAllText(path));
            return s is { Width: >= MinWidth and <= 16384, Height: >= MinHeight and <= 16384 } ? s : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The window's size and place could not be read ({e.Message}); it opens at its first size.");
            return null;
        }
    }

    public void Save(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's size and place could not be kept: {e.Message}");
        }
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
