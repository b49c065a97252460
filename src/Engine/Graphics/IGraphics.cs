using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>
/// What the engine asks of a drawing back end. Coordinates are picture pixels with y down;
/// a model matrix maps the item's local units into that space.
/// </summary>
public interface IGraphics
{
    /// <summary>A sprite quad: local units are the sprite's world units around its pivot, y up.</summary>
    void DrawSprite(Sprite sprite, in Matrix3x2 toScreen, Color tint, bool flipX = false, bool flipY = false);

    /// <summary>
    /// A sprite stretched over a rectangle in screen pixels (UI), with optional 9-slice borders (drawn at the
    /// canvas scale: picture height / 1920, times 100 / the sprite's pixels per unit). The rotation turns the
    /// rectangle about its centre, counter-clockwise as seen, like a transform's rotation.
    /// </summary>
    void DrawSpriteRect(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f);

    /// <summary>
    /// Textured (or plain when texture is null) triangles; indices three per triangle. Texture coordinates
    /// are 0..1 of the whole texture, v down the image (v = 0 is its top row), as Slicer.SpriteUv maps them.
    /// </summary>
    void DrawMesh(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, in Matrix3x2 toScreen, Color tint);

    void FillRect(RectF screenRect, Color color);
    void FillRoundedRect(RectF screenRect, float radiusPx, Color color);
    void StrokeRoundedRect(RectF screenRect, float radiusPx, float thicknessPx, Color color);
    void FillCircle(Vector2 center, float radiusPx, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thicknessPx, Color color);

    /// <summary>
    /// Text in the game font, <paramref name="sizePx"/> pixels tall a line, with its top-left (for Left), top-centre
    /// or top-right at <paramref name="anchor"/>; "\n" starts a new line aligned the same way. The rotation turns
    /// it about the anchor, counter-clockwise as seen.
    /// </summary>
    void DrawText(string text, Vector2 anchor, float sizePx, Color color, TextAlign align = TextAlign.Left, float rotationDegrees = 0f, float spacing = 0f);

    Vector2 MeasureText(string text, float sizePx, float spacing = 0f);

    void SetBlend(BlendMode mode);

    /// <summary>Restricts drawing to a screen rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF screenRect);
    void PopClip();

    /// <summary>
    /// As <see cref="DrawSpriteRect"/>, desaturated (locked or finished items in the interface). A host with a
    /// grayscale shader overrides this; the default draws the picture dimmed under a grey tint.
    /// </summary>
    void DrawSpriteRectGrey(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f)
    {
        byte l = (byte)((tint.R * 77 + tint.G * 150 + tint.B * 29) >> 8);
        byte d = (byte)(l * 3 / 5);
        DrawSpriteRect(sprite, screenRect, new Color(d, d, d, tint.A), rotationDegrees);
    }
}
