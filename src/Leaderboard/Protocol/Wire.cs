using System.Globalization;
using System.Text;

namespace Quenmarrow.Leaderboard.Protocol;

/// <summary>One entry of a board as the wire carries it.</summary>
public readonly record struct BoardEntry(string UserId, string Name, long Score);

/// <summary>The answer to a range query: the player's rank (1 = best) and stored score, and the entries around
/// the player in rank order (the player's own entry among them).</summary>
public sealed record RangeAnswer(long Rank, long Score, IReadOnlyList<BoardEntry> Entries)
{
    public static readonly RangeAnswer Empty = new(0, 0, []);
}

/// <summary>The text format of the board: four fields split by "~^", entries split by "@$", an entry's fields by "!&amp;".</summary>
public static class Wire
{
    public const string FieldSeparator = WireText.FieldSeparator;
    public const string EntrySeparator = WireText.EntrySeparator;
    public const string ValueSeparator = WireText.ValueSeparator;

    /// <summary>What every request carries in front of its Base64 text.</summary>
    public const string QueryPrefix = WireText.QueryPrefix;

    /// <summary>Characters that make up the separators; they never appear inside a stored id or name.</summary>
    public static ReadOnlySpan<char> DelimiterChars => WireText.DelimiterChars;

    /// <summary>The body sent for anything that is not a good range query: a board with nobody on it, which every
    /// client reads as "no data".</summary>
    public static string EmptyBody => Format(RangeAnswer.Empty);

    public static string Format(RangeAnswer answer)
    {
        var sb = new StringBuilder(64 + answer.Entries.Count * 32);
        sb.Append(answer.Rank.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
          .Append(answer.Score.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator)
          .Append(answer.Entries.Count.ToString(CultureInfo.InvariantCulture)).Append(FieldSeparator);
        for (int i = 0; i < answer.Entries.Count; i++)
        {
            var e = answer.Entries[i];
            if (i > 0) sb.Append(EntrySeparator);
            sb.Append(Clean(e.UserId)).Append(ValueSeparator)
              .Append(Clean(e.Name)).Append(ValueSeparator)
              .Append(e.Score.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Drops the separator characters, control characters and the bidirectional controls, so a value can
    /// never split a field nor turn the text around it backwards on a player's screen.</summary>
    public static string Clean(string value)
    {
        int keep = 0;
        foreach (char c in value)
            if (IsKept(c)) keep++;
        if (keep == value.Length) return value;
        var sb = new StringBuilder(keep);
        foreach (char c in value)
            if (IsKept(c)) sb.Append(c);
        return sb.ToString();
    }

    static bool IsKept(char c) => !char.IsControl(c) && !IsBidiControl(c) && DelimiterChars.IndexOf(c) < 0;

    /// <summary>The marks and embeddings that reorder text: U+061C, U+200E, U+200F, U+202A to U+202E, U+2066 to U+2069.</summary>
    public static bool IsBidiControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
