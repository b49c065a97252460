using System.Numerics;

namespace Quenmarrow.Engine.Raylib;

/// <summary>The 9:16 picture fitted into a window of any shape, in whole pixels, centred, with bars around it.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, AspectWidth, AspectHeight);
        int h = windowHeight;
        int w = (int)MathF.Round(h * AspectWidth / (float)AspectHeight);
        if (w > windowWidth)
        {
            w = windowWidth;
            h = (int)MathF.Round(w * AspectHeight / (float)AspectWidth);
            if (h > windowHeight) h = windowHeight;
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>A window point in picture pixels (may lie outside the picture).</summary>
    public Vector2 ToPicture(Vector2 window) => new(window.X - X, window.Y - Y);

    public bool Contains(Vector2 window) =>
        window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
