using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order matters: OnDraw takes the column as value % 3 and the row as value / 3, so
    /// MiddleRight (5) gives column 2, row 1.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text in the interface. Sizes are canvas units. Lines break at "\n"; with <see cref="Wrap"/> they also break
/// at spaces, and between any two Chinese, Japanese or Korean characters, to fit the width. With
/// <see cref="ShrinkToFit"/> the size steps down (to <see cref="MinFontSize"/>) until the text fits the rectangle.
/// Chunky readable numbers: give it an outline and a drop shadow. Labels are not pointer targets unless asked.
/// </summary>
public sealed class Label : Graphic
{
    private string mText = "";
    /// <summary>
    /// Parallel to mWidths: entry i of both describes the same line, and both are cleared and
    /// filled together.
    /// </summary>
    private readonly List<string> mLines = new(4);
    private readonly List<float> mWidths = new(4);
    private bool mDirty = true;
    /// <summary>
    /// Zero until the first layout, which ResolvedFontSize takes as a sign to report the set size
    /// instead.
    /// </summary>
    private float mResolvedSize;
    private Vector2 mLaidSize;
    private IGraphics? mLaidWith;

    private float mFontSize = 40f;
    private bool mWrap;
    private bool mShrink;
    private float mMinSize = 12f;
    private float mLineSpacing = 1.15f;
    private float mSpacing;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => mText;
        set
        {
            value ??= "";
            // Assigning equal text keeps the layout, so a caller may set it every frame without a
            // new measurement.
            if (string.Equals(value, mText, StringComparison.Ordinal)) return;
            mText = value;
            mDirty = true;
        }
    }

    public float FontSize { get => mFontSize; set { if (value != mFontSize) { mFontSize = MathF.Max(1f, value); mDirty = true; } } }
    /// <summary>
    /// Read afresh at each draw and without influence on line breaks, so it needs no dirty flag;
    /// the same holds for the outline and shadow properties.
    /// </summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get => mWrap; set { if (value != mWrap) { mWrap = value; mDirty = true; } } }
    public bool ShrinkToFit { get => mShrink; set { if (value != mShrink) { mShrink = value; mDirty = true; } } }
    public float MinFontSize { get => mMinSize; set { if (value != mMinSize) { mMinSize = MathF.Max(1f, value); mDirty = true; } } }

    /// <summary>Distance between line tops as a multiple of the size.</summary>
    public float LineSpacing { get => mLineSpacing; set { if (value != mLineSpacing) { mLineSpacing = MathF.Max(0.5f, value); mDirty = true; } } }

    /// <summary>Extra space between characters, canvas units.</summary>
    public float CharacterSpacing { get => mSpacing; set { if (value != mSpacing) { mSpacing = value; mDirty = true; } } }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>The size the text was last drawn at, after shrinking to fit.</summary>
    public float ResolvedFontSize => mResolvedSize > 0 ? mResolvedSize : mFontSize;

    /// <summary>Lines of the last layout.</summary>
    public int LineCount => mLines.Count;

    /// <summary>Width and height the text needs at its full size without wrapping (canvas units).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            // Before the first layout there is no back end to measure with, so the fallback's
            // widths are used and the result can differ after the label has been drawn.
            var g = mLaidWith ?? sFallback;
            float w = 0;
            int lines = 1;
            int start = 0;
            for (int i = 0; i <= mText.Length; i++)
            {
                // The end of the text counts as a line end too, so "A\n" has two lines and empty
                // text has one.
                if (i == mText.Length || mText[i] == '\n')
                {
                    w = MathF.Max(w, TextMetrics.Width(g, mText.AsSpan(start, i - start), mFontSize, mSpacing));
                    if (i < mText.Length) lines++;
                    start = i + 1;
                }
            }
            // Only the last line counts at full size, the others by their advance: three lines at
            // size 40 and spacing 1.15 need 2 * 46 + 40 = 132.
            return new Vector2(w, (lines - 1) * mFontSize * mLineSpacing + mFontSize);
        }
    }

    private static readonly IGraphics sFallback = new NullGraphics();

    private void EnsureLayout(IGraphics g, Vector2 size)
    {
        // The size is compared with that of the last real layout, not of the last draw, so a slow
        // resize adds up and triggers a layout once it reaches half a unit.
        if (!mDirty && mLaidWith == g && MathF.Abs(size.X - mLaidSize.X) < 0.5f && MathF.Abs(size.Y - mLaidSize.Y) < 0.5f) return;
        mDirty = false;
        mLaidWith = g;
        mLaidSize = size;
        float s = mFontSize;
        while (true)
        {
            BuildLines(g, s, mWrap ? MathF.Max(1f, size.X) : float.PositiveInfinity);
            // The smallest size is accepted even if the text still overflows. A minimum above the
            // font size does not enlarge the text.
            if (!mShrink || s <= mMinSize) break;
            float maxW = 0;
            for (int i = 0; i < mWidths.Count; i++) maxW = MathF.Max(maxW, mWidths[i]);
            float h = (mLines.Count - 1) * s * mLineSpacing + s;
            if (h <= size.Y + 0.5f && maxW <= size.X + 0.5f) break;
            // Rounding down makes each pass strictly smaller until the minimum ends the loop: 40,
            // 36, 33, 30 and so on.
            s = MathF.Max(mMinSize, MathF.Floor(s * 0.92f));
        }
        mResolvedSize = s;
    }

    private void BuildLines(IGraphics g, float size, float maxWidth)
    {
        mLines.Clear();
        mWidths.Clear();
        var text = mText;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // Index text.Length closes the last paragraph. Two breaks in a row yield an empty
            // line, which keeps its height.
            if (i < text.Length && text[i] != '\n') continue;
            WrapParagraph(g, text, start, i, size, maxWidth);
            start = i + 1;
        }
    }

    private void WrapParagraph(IGraphics g, string text, int from, int to, float size, float maxWidth)
    {
        if (float.IsPositiveInfinity(maxWidth) || to - from == 0)
        {
            AddLine(g, text, from, to, size);
            return;
        }
        int lineStart = from;
        // breakAt is where the current line would end (exclusive) and nextStart where the
        // following one begins; they differ only at a space, which belongs to neither.
        int breakAt = -1;
        int nextStart = -1;
        float width = 0;
        for (int i = from; i < to; i++)
        {
            char c = text[i];
            if (c == ' ')
            {
                breakAt = i;
                nextStart = i + 1;
            }
            else if (i > lineStart && (TextMetrics.IsWide(c) || TextMetrics.IsWide(text[i - 1])) && !TextMetrics.IsClosingPunctuation(c))
            {
                // Allows a break before c. Closing punctuation is excluded by the condition, so it
                // stays with the character it follows.
                breakAt = i;
                nextStart = i;
            }
            width += TextMetrics.CharWidth(g, c, size) + (i > lineStart ? mSpacing : 0);
            // The first character stays on its line even when it is too wide, so every line takes
            // at least one character and the loop advances.
            if (width <= maxWidth || i == lineStart) continue;
            if (breakAt > lineStart)
            {
                AddLine(g, text, lineStart, breakAt, size);
                lineStart = nextStart;
            }
            else
            {
                // One word longer than the line: cut it where it overflows.
                AddLine(g, text, lineStart, i, size);
                lineStart = i;
            }
            breakAt = -1;
            while (lineStart < to && text[lineStart] == ' ') lineStart++;
            // Goes back so that the loop's i++ lands on lineStart, and characters after the break
            // are measured again for the new line. With characters 20 wide and a limit of 100,
            // "aaa bbb" overflows at index 5, emits "aaa" and resumes at index 4.
            i = lineStart - 1;
            width = 0;
        }
        // Nothing remains when skipped spaces reached the paragraph's end, so trailing spaces do
        // not produce an extra empty line.
        if (lineStart < to || mLines.Count == 0) AddLine(g, text, lineStart, to, size);
    }

    private void AddLine(IGraphics g, string text, int from, int to, float size)
    {
        while (to > from && text[to - 1] == ' ') to--;
        // Trailing spaces are already cut, so they do not shift centred or right-aligned text.
        // Text that forms a single line is reused without a copy.
        var line = from == 0 && to == text.Length ? text : text.Substring(from, Math.Max(0, to - from));
        mLines.Add(line);
        mWidths.Add(TextMetrics.Width(g, line, size, mSpacing));
    }

    protected override void OnDraw(UiDrawContext ctx, Color color, float alpha)
    {
        if (mText.Length == 0 || color.A == 0) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        var g = ctx.Graphics;
        // Must come before mResolvedSize, mLines and mWidths are read, as it may replace all
        // three.
        EnsureLayout(g, rect.Size);
        float size = mResolvedSize;
        float advance = size * mLineSpacing;
        float block = (mLines.Count - 1) * advance + size;

        int a = (int)Alignment;
        int col = a % 3, row = a / 3;
        // Local space is y up: the block's top edge.
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2f + block / 2f,
            _ => rect.Y + block,
        };
        var m = rt.ToScreen;
        float scale = UiDrawContext.VerticalScale(m);
        float px = size * scale;
        if (px < 1f) return;
        float rot = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        if (MathF.Abs(rot) < 0.01f) rot = 0f;
        float spacingPx = mSpacing * scale;

        var outline = Grey ? UiDrawContext.ToGrey(OutlineColor) : OutlineColor;
        // The text colour's alpha already contains the group alpha, so outline and shadow fade
        // with the text and the alpha parameter is not applied again.
        outline = outline with { A = (byte)(outline.A * color.A / 255) };
        var shadow = Grey ? UiDrawContext.ToGrey(ShadowColor) : ShadowColor;
        shadow = shadow with { A = (byte)(shadow.A * color.A / 255) };
        float ow = OutlineWidth * scale;
        // Flips y because screen y grows downwards: an offset of -4 at scale 2 becomes 8 pixels
        // down. It is added after the transform, so the shadow falls in the same screen direction
        // however the label is turned.
        var so = new Vector2(ShadowOffset.X * scale, -ShadowOffset.Y * scale);

        for (int i = 0; i < mLines.Count; i++)
        {
            var line = mLines[i];
            if (line.Length == 0) continue;
            float w = mWidths[i];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2f,
                _ => rect.XMax - w,
            };
            // Alignment is settled in local space and then transformed, so lines turn together
            // with the rectangle and the back end only draws from the left.
            var anchor = Vector2.Transform(new Vector2(x, top - i * advance), m);
            if (shadow.A > 0) g.DrawText(line, anchor + so, px, shadow, TextAlign.Left, rot, spacingPx);
            if (outline.A > 0 && ow > 0.25f)
            {
                float d = MathF.Max(0.5f, ow);
                // The diagonal copies move by d / √2 on each axis, which keeps them at distance d
                // like the straight ones. All eight go before the text so that it ends up on top.
                float e = d * 0.7071f;
                g.DrawText(line, anchor + new Vector2(-d, 0), px, outline, TextAlign.Left, rot, spacingPx);
                g.DrawText(line, anchor + new Vector2(d, 0), px, outline, TextAlign.Left, rot, spacingPx);
                g.DrawText(line, anchor + new Vector2(0, -d), px, outline, TextAlign.Left, rot, spacingPx);
                g.DrawText(line, anchor + new Vector2(0, d), px, outline, TextAlign.Left, rot, spacingPx);
                g.DrawText(line, anchor + new Vector2(-e, -e), px, outline, TextAlign.Left, rot, spacingPx);
                g.DrawText(line, anchor + new Vector2(e, -e), px, outline, TextAlign.Left, rot, spacingPx);
                g.DrawText(line, anchor + new Vector2(-e, e), px, outline, TextAlign.Left, rot, spacingPx);
                g.DrawText(line, anchor + new Vector2(e, e), px, outline, TextAlign.Left, rot, spacingPx);
            }
            g.DrawText(line, anchor, px, color, TextAlign.Left, rot, spacingPx);
        }
    }
}

/// <summary>Text measuring for layout: widths in canvas units, from the back end's measure at a reference size.</summary>
internal static class TextMetrics
{
    private const float Reference = 64f;

    // Each back end's widths live as long as the back end does (a scene's graphics, or the shared fallback).
    private static readonly ConditionalWeakTable<IGraphics, ConcurrentDictionary<char, float>> sCharWidths = new();

    public static float CharWidth(IGraphics g, char c, float size)
    {
        var widths = sCharWidths.GetValue(g, static _ => new ConcurrentDictionary<char, float>());
        if (!widths.TryGetValue(c, out float w))
        {
            w = g.MeasureText(c.ToString(), Reference).X / Reference;
            widths[c] = w;
        }
        return w * size;
    }

    public static float Width(IGraphics g, ReadOnlySpan<char> s, float size, float spacing)
    {
        // Also keeps the gap count below from becoming -1.
        if (s.Length == 0) return 0;
        // Measures the whole run at a reference size (kerning and the back end's own spacing included) and scales.
        float w = g.MeasureText(s.ToString(), Reference).X / Reference * size;
        // Spacing lies between characters only, as in WrapParagraph: three characters with spacing
        // 2 add 4.
        return w + spacing * (s.Length - 1);
    }

    /// <summary>Chinese, Japanese and Korean characters, which may break anywhere.</summary>
    public static bool IsWide(char c) =>
        (c >= '\u2E80' && c <= '\u9FFF') || (c >= '\uAC00' && c <= '\uD7AF') || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFFEF');

    /// <summary>Punctuation that must not start a line.</summary>
    public static bool IsClosingPunctuation(char c) => c is '、' or '。' or '，' or '！' or '？' or '」' or '』' or '）' or '：' or '；' or 'ー' or '.' or ',' or '!' or '?' or ')';
}
