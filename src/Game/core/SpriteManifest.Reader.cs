/*
 * Turns the manifest's JSON bytes into a SpriteManifest in one forward pass. Read calls
 * ReadManifest, which reads the top-level properties and hands each list item to ReadEntry; Finish
 * then checks that nothing follows. The reader is a struct holding the position, so it travels by
 * ref: a copy would advance while the caller stayed behind. Helpers that start with Next expect
 * the reader on a property name and move to its value, while IntValue, FloatValue, FloatsHere and
 * PointsHere take the token it is already on. Each value helper stops on the last token of its
 * value, which NextProperty and NextItem rely on.
 */
using System.Buffers.Text;
using System.Text.Json;

namespace Quenmarrow;

// PERF: the manifest is read before the first frame, and JSON's reflection-based reader spends most of its time
// building itself (converters, emitted accessors, their compiling). This reader walks the file once with
// Utf8JsonReader, whose code is compiled ahead of time, and accepts what Resources.JsonOptions accepts: comments,
// trailing commas, numbers written as strings ("128", "NaN"), unknown properties skipped, the last of a repeated
// property kept. A null where a string or an array is expected leaves the field's default, and a null entry in the
// list is left out, so a hand-edited file cannot put a null where the game reads a value.
public sealed partial class SpriteManifest
{
    /// <summary>
    /// Skipped comments never appear as tokens, so the loops need no case for them.
    /// </summary>
    private static readonly JsonReaderOptions sReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The manifest in a file's UTF-8 bytes, or null for a file that holds only null.</summary>
    /// <exception cref="JsonException">The bytes are not JSON, or a value does not fit its field.</exception>
    public static SpriteManifest? Read(ReadOnlySpan<byte> utf8)
    {
        try
        {
            return ReadManifest(utf8);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // text that is not UTF-8, a number too large for its field
            throw new JsonException(e.Message, e);
        }
    }

    private static SpriteManifest? ReadManifest(ReadOnlySpan<byte> utf8)
    {
        // Utf8JsonReader rejects a byte order mark, so it is cut off first. Positions in Fault
        // messages then count from after it, three less than in the file.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, sReaderOptions);
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return Finish(ref reader, null);
        Expect(ref reader, JsonTokenType.StartObject);
        var manifest = new SpriteManifest();
        while (NextProperty(ref reader))
        {
            // The name is compared before any move, because ReadInt steps on to the value. The
            // comparison is case-sensitive and makes no string.
            if (reader.ValueTextEquals("PixelsPerUnit"u8)) manifest.PixelsPerUnit = ReadInt(ref reader);
            else if (reader.ValueTextEquals("Sprites"u8))
            {
                Next(ref reader);
                // Null keeps the list already there: the empty default, or that of an earlier
                // "Sprites" property.
                if (reader.TokenType == JsonTokenType.Null) continue;
                Expect(ref reader, JsonTokenType.StartArray);
                // A fresh list each time makes a repeated "Sprites" replace the earlier one
                // instead of adding to it.
                var list = new List<SpriteManifestEntry>();
                // ReadEntry stops on the entry's closing brace, so the next NextItem lands on the
                // following item or the array's end.
                while (NextItem(ref reader))
                    if (reader.TokenType != JsonTokenType.Null) list.Add(ReadEntry(ref reader));
                manifest.Sprites = list;
            }
            else Skip(ref reader);
        }
        return Finish(ref reader, manifest);
    }

    private static SpriteManifestEntry ReadEntry(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        var e = new SpriteManifestEntry();
        while (NextProperty(ref reader))
        {
            // The ?? operator keeps the present value on null: "Path": "a" followed by "Path":
            // null leaves "a". The int, float and bool fields have no such case, and null there
            // throws.
            if (reader.ValueTextEquals("Path"u8)) e.Path = ReadString(ref reader) ?? e.Path;
            else if (reader.ValueTextEquals("Kind"u8)) e.Kind = ReadString(ref reader) ?? e.Kind;
            else if (reader.ValueTextEquals("Width"u8)) e.Width = ReadInt(ref reader);
            else if (reader.ValueTextEquals("Height"u8)) e.Height = ReadInt(ref reader);
            else if (reader.ValueTextEquals("PixelsPerUnit"u8)) e.PixelsPerUnit = ReadFloat(ref reader);
            else if (reader.ValueTextEquals("Pivot"u8)) e.Pivot = ReadFloats(ref reader) ?? e.Pivot;
            else if (reader.ValueTextEquals("Name"u8)) e.Name = ReadString(ref reader) ?? e.Name;
            else if (reader.ValueTextEquals("DisplayName"u8)) e.DisplayName = ReadString(ref reader) ?? e.DisplayName;
            else if (reader.ValueTextEquals("IsBoss"u8)) e.IsBoss = ReadBool(ref reader);
            else if (reader.ValueTextEquals("FXColor"u8)) e.FXColor = ReadString(ref reader) ?? e.FXColor;
            else if (reader.ValueTextEquals("Outline"u8)) e.Outline = ReadPoints(ref reader) ?? e.Outline;
            else if (reader.ValueTextEquals("Colliders"u8)) e.Colliders = ReadOutlines(ref reader) ?? e.Colliders;
            else if (reader.ValueTextEquals("DamagedPath"u8)) e.DamagedPath = ReadString(ref reader) ?? e.DamagedPath;
            else if (reader.ValueTextEquals("Atlas"u8)) e.Atlas = ReadString(ref reader) ?? e.Atlas;
            else if (reader.ValueTextEquals("AtlasRect"u8)) e.AtlasRect = ReadInts(ref reader) ?? e.AtlasRect;
            else if (reader.ValueTextEquals("Border"u8)) e.Border = ReadInts(ref reader) ?? e.Border;
            else if (reader.ValueTextEquals("ArcRadius"u8)) e.ArcRadius = ReadFloat(ref reader);
            else if (reader.ValueTextEquals("ArcDegrees"u8)) e.ArcDegrees = ReadFloat(ref reader);
            else if (reader.ValueTextEquals("OrbitRadius"u8)) e.OrbitRadius = ReadFloat(ref reader);
            else Skip(ref reader);
        }
        return e;
    }

    private static SpriteManifest? Finish(ref Utf8JsonReader reader, SpriteManifest? manifest)
    {
        // One more Read makes the reader look past the root value, so text after it is an error
        // and not silently ignored.
        if (reader.Read()) throw Fault(ref reader, "the end of the file");
        return manifest;
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("The manifest ends early.");
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        // The message knows two cases, StartObject and otherwise an array; another token type
        // would need its own wording.
        if (reader.TokenType != type) throw Fault(ref reader, type == JsonTokenType.StartObject ? "an object" : "an array");
    }

    /// <summary>Moves to the next property name of the object the reader is in; false at its end.</summary>
    private static bool NextProperty(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        // Once the previous value is fully consumed, only a name or the closing brace can follow
        // inside an object.
        return reader.TokenType == JsonTokenType.PropertyName;
    }

    /// <summary>Moves to the next item of the array the reader is in; false at its end.</summary>
    private static bool NextItem(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        // On true the item is already current, so a helper that begins with Next would step past
        // it.
        return reader.TokenType != JsonTokenType.EndArray;
    }

    private static void Skip(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        // For an object or array this runs to the matching end; a simple value is left as it is.
        // An unknown property holding {"a": [1, 2]} ends on the outer brace.
        reader.Skip();
    }

    private static string? ReadString(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Null => null,
            _ => throw Fault(ref reader, "a string"),
        };
    }

    private static bool ReadBool(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Fault(ref reader, "true or false"),
        };
    }

    private static int ReadInt(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return IntValue(ref reader);
    }

    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return FloatValue(ref reader);
    }

    private static int IntValue(ref Utf8JsonReader reader)
    {
        // TryGetInt32 throws on a token that is not a number, so the type is tested first. 1.5 or
        // 3000000000 gives false and ends in the Fault below.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n)) return n;
        // Utf8Parser succeeds on a leading number, so the length check is needed: "12px" gives 12
        // with 2 of 4 bytes used and is refused.
        if (reader.TokenType == JsonTokenType.String
            && Utf8Parser.TryParse(Unescaped(ref reader), out int s, out int used) && used == Unescaped(ref reader).Length) return s;
        throw Fault(ref reader, "a whole number");
    }

    private static float FloatValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f)) return f;
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = Unescaped(ref reader);
            if (text.SequenceEqual("NaN"u8)) return float.NaN;
            if (text.SequenceEqual("Infinity"u8)) return float.PositiveInfinity;
            if (text.SequenceEqual("-Infinity"u8)) return float.NegativeInfinity;
            // The finite check leaves the three exact spellings above as the only text that yields
            // a non-finite value.
            if (Utf8Parser.TryParse(text, out float s, out int used) && used == text.Length && float.IsFinite(s)) return s;
        }
        throw Fault(ref reader, "a number");
    }

    private static ReadOnlySpan<byte> Unescaped(ref Utf8JsonReader reader) =>
        reader.ValueIsEscaped ? System.Text.Encoding.UTF8.GetBytes(reader.GetString()!) : reader.ValueSpan;

    /// <summary>
    /// The length is not checked here; users of AtlasRect and Border test for 4 themselves. A null
    /// element throws.
    /// </summary>
    private static int[]? ReadInts(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartArray);
        var values = new List<int>();
        while (NextItem(ref reader)) values.Add(IntValue(ref reader));
        return values.ToArray();
    }

    private static float[]? ReadFloats(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return FloatsHere(ref reader);
    }

    /// <summary>
    /// Separate from ReadFloats so that PointsHere can call it on an array item that is already
    /// current.
    /// </summary>
    private static float[]? FloatsHere(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartArray);
        // Two is the starting capacity, enough for an x, y pair, and not a limit.
        var values = new List<float>(2);
        while (NextItem(ref reader)) values.Add(FloatValue(ref reader));
        return values.ToArray();
    }

    private static float[][]? ReadPoints(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return PointsHere(ref reader);
    }

    private static float[][]? PointsHere(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartArray);
        // A null point becomes an empty array, so later points keep their index; OutlinePoints
        // turns it into a zero vector.
        var points = new List<float[]>();
        while (NextItem(ref reader)) points.Add(FloatsHere(ref reader) ?? []);
        return points.ToArray();
    }

    private static float[][][]? ReadOutlines(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartArray);
        // A null outline likewise stays in place as one without points.
        var outlines = new List<float[][]>();
        while (NextItem(ref reader)) outlines.Add(PointsHere(ref reader) ?? []);
        return outlines.ToArray();
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it serve as a switch arm and shows
    /// the compiler that the path ends.
    /// </summary>
    private static JsonException Fault(ref Utf8JsonReader reader, string expected) =>
        new($"Expected {expected} at byte {reader.TokenStartIndex}, found {reader.TokenType}.");
}
