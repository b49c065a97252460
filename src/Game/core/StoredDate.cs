using System.Globalization;

namespace Quenmarrow;

/// <summary>
/// Moments kept as text in the save records. New text is ISO 8601 in UTC ("o"), the same on every machine and
/// language. Reading is lenient: ISO text, bare UTC ticks, or text an older build wrote in the invariant or the
/// machine's culture; anything unreadable counts as <c>now</c>, so a damaged date neither crashes nor pays.
/// </summary>
public static class StoredDate
{
    public static string Write(DateTime utc) => utc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The stored moment in UTC; <paramref name="now"/> when the text is empty or cannot be read.</summary>
    public static DateTime Read(string? text, DateTime now)
    {
        if (string.IsNullOrWhiteSpace(text)) return now;
        text = text.Trim();
        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var iso))
            return iso.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(iso, DateTimeKind.Utc) : iso.ToUniversalTime();
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks))
            return ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : now;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, utc, out var inv)) return inv;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, utc, out var local)) return local;
        return now;
    }

    /// <summary>Whole seconds from <paramref name="from"/> to <paramref name="now"/>, never negative (a clock set back counts as no time).</summary>
    public static long ElapsedSeconds(DateTime from, DateTime now)
    {
        double s = (now - from).TotalSeconds;
        return s <= 0 ? 0 : (long)s;
    }
}
