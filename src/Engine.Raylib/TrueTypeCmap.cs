/*
 * Turns a font file into the set of codepoints it has glyphs for, by walking the big-endian 'cmap'
 * table directly. ReadCodepoints loads the bytes and hands them to Parse, which finds the table,
 * picks one subtable and expands its ranges. Codepoints that resolve to glyph 0, the missing
 * glyph, are left out. Null means the coverage is unknown, which callers must keep apart from an
 * empty set.
 */
using System.Buffers.Binary;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Reads which codepoints a TrueType/OpenType font maps to glyphs (its 'cmap' table, formats 4 and 12),
/// so the game can tell which characters of its string tables the font cannot draw.
/// </summary>
public static class TrueTypeCmap
{
    /// <summary>The mapped codepoints, or null when the file is missing or not a font we can read.</summary>
    public static HashSet<int>? ReadCodepoints(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Parse does no bounds checks of its own: a truncated file or wild offset throws from the
        // span or array access, and that becomes null here.
        try
        {
            return Parse(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static ushort U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
    private static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));

    private static HashSet<int>? Parse(byte[] d)
    {
        int tables = U16(d, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header; the offset at byte 8 counts
            // from the file start.
            int rec = 12 + i * 16;
            if (d[rec] == 'c' && d[rec + 1] == 'm' && d[rec + 2] == 'a' && d[rec + 3] == 'p')
            {
                cmap = (int)U32(d, rec + 8);
                break;
            }
        }
        if (cmap < 0) return null;

        // Prefer the full-range subtable (format 12), else the BMP one (format 4).
        int best12 = -1, best4 = -1;
        int subtables = U16(d, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int offset = cmap + (int)U32(d, rec + 4);
            // Only Unicode encodings pass, since other subtables are keyed by different character
            // codes.
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            int format = U16(d, offset);
            if (format == 12 && best12 < 0) best12 = offset;
            else if (format == 4 && best4 < 0) best4 = offset;
        }

        var set = new HashSet<int>();
        if (best12 >= 0)
        {
            uint groups = U32(d, best12 + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = best12 + 16 + (int)g * 12;
                uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
                // The 0x10FFFF cap also ends the loop when end is the largest uint, where c would
                // wrap round.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
            }
            return set;
        }
        if (best4 < 0) return null;

        int segX2 = U16(d, best4 + 6);
        // segX2 is twice the segment count, so it is each array's length in bytes; the extra 2
        // skips a padding word. With segX2 = 8 the arrays start at 14, 24, 32 and 40.
        int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = (short)U16(d, deltas + s * 2);
            int roAt = rangeOffsets + s * 2;
            int ro = U16(d, roAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: 0xF020 + 0x0FE3 gives glyph 3.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position, not from the subtable:
                    // ro = 8 and the fourth character read at roAt + 14.
                    int at = roAt + ro + (c - start) * 2;
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }
}
