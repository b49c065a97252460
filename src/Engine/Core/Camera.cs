using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>Orthographic camera: world units with y up, mapped onto the picture in pixels with y down.</summary>
public sealed class Camera
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 8f;
    public Vector2 Position { get; set; }

    /// <summary>Added to the position when drawing (camera shake); not part of the logical position.</summary>
    public Vector2 ShakeOffset { get; set; }

    public Color Background { get; set; } = new(30, 30, 40);

    /// <summary>The level's background picture, which a window wider or taller than the picture shows beside it.</summary>
    public Sprite? Backdrop { get; set; }

    private Vector2 Screen => Scene.Current.ScreenSize;

    public float PixelsPerUnit => Screen.Y / (2f * OrthographicSize);

    public float HalfWidth => OrthographicSize * Screen.X / Screen.Y;

    /// <summary>World to picture pixels, including the shake offset.</summary>
    public Matrix3x2 WorldToScreen
    {
        get
        {
            var s = Screen;
            float ppu = s.Y / (2f * OrthographicSize);
            var c = Position + ShakeOffset;
            return new Matrix3x2(ppu, 0, 0, -ppu, s.X / 2f - c.X * ppu, s.Y / 2f + c.Y * ppu);
        }
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, WorldToScreen);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var s = Screen;
        float ppu = s.Y / (2f * OrthographicSize);
        return new Vector2((screen.X - s.X / 2f) / ppu + Position.X, (s.Y / 2f - screen.Y) / ppu + Position.Y);
    }
}
