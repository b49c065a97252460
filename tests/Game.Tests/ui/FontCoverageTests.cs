/*
 * Checks that the game font can draw the characters used by the text tables. The test collects the
 * codepoints from the game's data root, reads Game.ttf under the same root and lists the codes
 * that the font's character map lacks. CharacterMap parses the raw TrueType bytes itself: it finds
 * the cmap table, picks one Unicode subtable and expands it into a set of codes with a non-zero
 * glyph.
 */
using System.Buffers.Binary;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class FontCoverageTests
{
    [Fact]
    public void The_game_font_has_a_glyph_for_every_character_of_every_table()
    {
        var resources = new Resources(Resources.DefaultDataRoot());
        // These samples keep the test honest: if a script's table were not collected, its
        // characters would not be looked up and the check below would still pass.
        int[] codepoints = GameTexts.CollectCodepoints(resources);
        // Latin, Cyrillic, Hangul, kana and Han all come from the tables.
        Assert.Contains((int)'ж', codepoints);
        Assert.Contains((int)'한', codepoints);
        Assert.Contains((int)'鑽', codepoints);

        var mapped = CharacterMap(File.ReadAllBytes(Path.Combine(resources.DataRoot, "Fonts", "Game.ttf")));
        var missing = new List<string>();
        foreach (int cp in codepoints)
        {
            if (cp == '\n' || cp == ' ') continue;
            if (!mapped.Contains(cp)) missing.Add($"U+{cp:X4}");
        }
        Assert.Empty(missing);
    }

    /// <summary>The character codes a TrueType font maps to glyphs (its Unicode cmap, format 4 or 12).</summary>
    private static HashSet<int> CharacterMap(byte[] font)
    {
        ReadOnlySpan<byte> f = font;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Directory entries of 16 bytes follow a 12-byte header, so the third one starts at
            // 44; the table's offset sits 8 bytes into its entry.
            var entry = f.Slice(12 + 16 * i, 16);
            if (entry[0] == 'c' && entry[1] == 'm' && entry[2] == 'a' && entry[3] == 'p') cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
        }
        Assert.True(cmap >= 0, "the font has no character map");
        int best = -1, bestFormat = 0;
        int count = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        for (int i = 0; i < count; i++)
        {
            var rec = f[(cmap + 4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(f[offset..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Format 12 wins in whatever order the records come, because it reaches codes above
            // U+FFFF and format 4 does not.
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12))) { best = offset; bestFormat = format; }
        }
        Assert.True(best >= 0, "the font has no Unicode character map");
        var set = new HashSet<int>();
        var t = f[best..];
        if (bestFormat == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            for (int g = 0; g < groups; g++)
            {
                var grp = t[(16 + 12 * g)..];
                uint start = BinaryPrimitives.ReadUInt32BigEndian(grp), end = BinaryPrimitives.ReadUInt32BigEndian(grp[4..]), glyph = BinaryPrimitives.ReadUInt32BigEndian(grp[8..]);
                // Codes in a group map to consecutive glyphs: with start 65 and glyph 36, code 67
                // gets glyph 38. Glyph 0 means "missing".
                for (uint c = start; c <= end; c++) if (glyph + (c - start) != 0) set.Add((int)c);
            }
            return set;
        }
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        // Four parallel arrays of 2-byte values, with 2 padding bytes after the end codes. Three
        // segments put them at 14, 22, 28 and 34.
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + 2 * s)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(t[(ranges + 2 * s)..]);
            // 0xFFFF only closes the segment list and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the array, not from the
                    // start of the subtable.
                    int at = ranges + 2 * s + range + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }
}
