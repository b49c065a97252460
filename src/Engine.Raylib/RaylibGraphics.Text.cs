/*
 * Lays out text in lines split at '\n', using glyph metrics scaled from the font's base size to
 * the wanted size. MeasureText and DrawText both call Decode first, which fills the shared
 * mCodepoints buffer, and then walk the returned count of entries. LineWidth reads that same
 * buffer, so it is valid only after Decode and before another text is decoded.
 */
using System.Globalization;
using System.Numerics;

namespace Quenmarrow.Engine.Raylib;

/// <summary>Text from the font atlas: measuring lines and drawing them glyph by glyph on the batch.</summary>
public sealed unsafe partial class RaylibGraphics
{
    // PERF: one reused buffer of codepoints for text, so drawing a label allocates nothing.
    private int[] mCodepoints = new int[256];

    // Characters drawn as the fallback box because the atlas lacks them, each named in the log once.
    private readonly HashSet<int> mMissingDrawn = new();

    /// <summary>How many different characters were drawn without a glyph of their own (as the fallback '?').</summary>
    public int MissingGlyphsDrawn => mMissingDrawn.Count;

    /// <summary>
    /// Writes the text's codepoints from the start of mCodepoints and returns how many there are;
    /// entries beyond that count are left over from earlier texts. A surrogate pair becomes one
    /// entry, so the text's length is always room enough.
    /// </summary>
    private int Decode(string text)
    {
        // Growing to at least double keeps slowly lengthening texts from allocating each time.
        if (mCodepoints.Length < text.Length) mCodepoints = new int[Math.Max(text.Length, mCodepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                mCodepoints[n++] = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            else mCodepoints[n++] = ch;
        }
        return n;
    }

    /// <summary>Width in pixels of codepoints [start, end) at <paramref name="scale"/>.</summary>
    private float LineWidth(int start, int end, float scale, float spacing)
    {
        float w = 0;
        int glyphs = 0;
        for (int i = start; i < end; i++)
        {
            int cp = mCodepoints[i];
            if (cp == '\r') continue;
            w += mFont.Advance(mFont.Lookup(cp, mFont.Fallback)) * scale;
            glyphs++;
        }
        // Spacing goes between glyphs only: three glyphs at spacing 2 add 4 pixels.
        return glyphs > 1 ? w + spacing * (glyphs - 1) : w;
    }

    /// <summary>
    /// Returns the widest line and the height of all lines. Empty text still has the height of one
    /// line, so a layout keeps its room.
    /// </summary>
    public Vector2 MeasureText(string text, float sizePx, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0) return new Vector2(0, MathF.Max(0, sizePx));
        int n = Decode(text);
        float scale = sizePx / mFont.BaseSize;
        float widest = 0;
        int lines = 1, start = 0;
        // Runs one step past the end so that the last line, which has no '\n' after it, is counted
        // too. A closing '\n' adds an empty line to the height.
        for (int i = 0; i <= n; i++)
        {
            if (i == n || mCodepoints[i] == '\n')
            {
                widest = MathF.Max(widest, LineWidth(start, i, scale, spacing));
                if (i < n) lines++;
                start = i + 1;
            }
        }
        // The first line takes sizePx and each further one a step of sizePx * LineSpacing, the
        // same step DrawText moves down by.
        return new Vector2(widest, sizePx + (lines - 1) * sizePx * LineSpacing);
    }

    /// <summary>
    /// The anchor is the top of the first line and, by align, the left, middle or right of each
    /// line separately. It is also the pivot of every glyph, so several lines turn as one block.
    /// </summary>
    public void DrawText(string text, Vector2 anchor, float sizePx, Color color, TextAlign align = TextAlign.Left, float rotationDegrees = 0f, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || sizePx < 1f) return;
        int n = Decode(text);
        float scale = sizePx / mFont.BaseSize;
        var (cos, sin) = ScreenRotation(rotationDegrees);
        float pad = mFont.Font.GlyphPadding;
        var font = mFont.Font;
        uint texId = font.Texture.Id;
        float tw = font.Texture.Width, th = font.Texture.Height;
        int start = 0;
        float y = anchor.Y;
        for (int i = 0; i <= n; i++)
        {
            if (i < n && mCodepoints[i] != '\n') continue;
            float x = anchor.X;
            if (align != TextAlign.Left)
            {
                float w = LineWidth(start, i, scale, spacing);
                x -= align == TextAlign.Center ? w / 2f : w;
            }
            for (int k = start; k < i; k++)
            {
                int cp = mCodepoints[k];
                if (cp == '\r') continue;
                // Asks for -1 rather than the fallback, so that a missing glyph can be told apart
                // and logged.
                int gi = mFont.Lookup(cp, -1);
                if (gi < 0)
                {
                    // Control characters are not reported, and Add returns true only the first
                    // time, so a label drawn each frame logs once.
                    if (cp >= ' ' && mMissingDrawn.Add(cp))
                        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Text drawn without a glyph: {char.ConvertFromUtf32(cp)} (U+{cp:X4}) in \"{text}\""));
                    gi = mFont.Fallback;
                }
                if (gi < 0) continue;
                ref var g = ref mFont.Glyph(gi);
                var rec = mFont.Rect(gi);
                if (cp != ' ' && cp != '\t' && rec.Width > 0)
                {
                    // The cut takes in the atlas padding on all sides, so the quad starts that
                    // much earlier to keep the glyph in place. A 10-texel glyph with padding 4 is
                    // cut 18 wide and begins 4 texels further left.
                    float dx = x + (g.OffsetX - pad) * scale;
                    float dy = y + (g.OffsetY - pad) * scale;
                    RectQuad(texId, tw, th, rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
                        dx, dy, (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale, color, cos, sin, anchor);
                }
                // Blanks move the pen too, though they send no quad.
                x += mFont.Advance(gi) * scale + spacing;
            }
            y += sizePx * LineSpacing;
            start = i + 1;
        }
    }
}
