using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Unicode;

namespace Quenmarrow.Leaderboard.Protocol;

public enum RequestKind
{
    Update,
    GetRangeRank,
}

/// <summary>Why a request was refused; the name goes into the logs and the X-Leaderboard-Error header.</summary>
public enum RequestError
{
    None,
    TooLong,
    Malformed,
    UnknownRequest,
    UnknownPackage,
    UnknownBoardType,
    BadUserId,
    BadScore,
    BadToken,
    TokenRequired,
}

/// <summary>A checked request: every value is bounded, free of separators and safe to store.</summary>
public sealed record LeaderboardRequest(RequestKind Kind, string Package, string UserId, string Name, long Score, string? TokenHash)
{
    /// <summary>The only board type the game asks for: all time.</summary>
    public static readonly string AllTimeType = WireText.AllTimeType.ToString(CultureInfo.InvariantCulture);

    const int MinTokenLength = 16;
    const int MaxTokenLength = 128;

    static readonly char[] PairSeparator = ['&'];

    /// <summary>
    /// Reads the raw query text of a request ("?!&amp;;" followed by Base64). The text is never form-decoded:
    /// standard Base64 carries '+', which form decoding would turn into a space.
    /// </summary>
    public static RequestError TryParse(string? rawQuery, LeaderboardOptions options, out LeaderboardRequest? request)
    {
        request = null;
        string raw = rawQuery ?? "";
        if (raw.StartsWith('?')) raw = raw[1..];
        if (raw.Length > options.MaxQueryLength) return RequestError.TooLong;
        if (!raw.StartsWith(Wire.QueryPrefix, StringComparison.Ordinal)) return RequestError.Malformed;
        string base64 = raw[Wire.QueryPrefix.Length..];
        // A client may percent-escape the Base64 characters; unescaping leaves '+' alone.
        if (base64.Contains('%', StringComparison.Ordinal)) base64 = Uri.UnescapeDataString(base64);

        byte[] bytes = new byte[base64.Length];
        if (!Convert.TryFromBase64String(base64, bytes, out int length) || length == 0) return RequestError.Malformed;
        if (!Utf8.IsValid(bytes.AsSpan(0, length))) return RequestError.Malformed;
        string text = Encoding.UTF8.GetString(bytes, 0, length);

        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in text.Split(PairSeparator))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) return RequestError.Malformed;
            string key = pair[..eq];
            // Values are percent-encoded as in a URL query; '+' stays a plus.
            if (!pairs.TryAdd(key, Uri.UnescapeDataString(pair[(eq + 1)..]))) return RequestError.Malformed;
        }

        RequestKind kind;
        switch (pairs.GetValueOrDefault(WireText.KeyRequest))
        {
            case WireText.UpdateRequest: kind = RequestKind.Update; break;
            case WireText.RangeRequest: kind = RequestKind.GetRangeRank; break;
            default: return RequestError.UnknownRequest;
        }

        string package = pairs.GetValueOrDefault(WireText.KeyPackage) ?? "";
        if (Array.IndexOf(options.Packages, package) < 0) return RequestError.UnknownPackage;
        if (pairs.GetValueOrDefault(WireText.KeyType) != AllTimeType) return RequestError.UnknownBoardType;

        // An id holding a separator is refused, never cleaned: cleaning would merge "4~^4" with "44".
        string userId = pairs.GetValueOrDefault(WireText.KeyUserId) ?? "";
        if (userId.Length == 0 || userId.Length > options.MaxUserIdLength || WireText.HasDelimiter(userId)
            || userId.Trim().Length != userId.Length || HasBidiControl(userId)) return RequestError.BadUserId;

        if (kind == RequestKind.GetRangeRank)
        {
            request = new LeaderboardRequest(kind, package, userId, "", 0, null);
            return RequestError.None;
        }

        string scoreText = pairs.GetValueOrDefault(WireText.KeyScore) ?? "";
        if (scoreText.Length is 0 or > 18
            || !long.TryParse(scoreText, NumberStyles.None, CultureInfo.InvariantCulture, out long score)
            || score < 1 || score > options.MaxScore)
            return RequestError.BadScore;

        string name = Truncate(Wire.Clean(pairs.GetValueOrDefault(WireText.KeyName) ?? "").Trim(), options.MaxNameLength);

        string? tokenHash = null;
        if (pairs.TryGetValue(WireText.KeyToken, out var token))
        {
            if (!IsToken(token)) return RequestError.BadToken;
            tokenHash = Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(token)));
        }
        else if (options.RequireToken)
        {
            return RequestError.TokenRequired;
        }

        request = new LeaderboardRequest(kind, package, userId, name, score, tokenHash);
        return RequestError.None;
    }

    static bool HasBidiControl(string value)
    {
        foreach (char c in value)
            if (Wire.IsBidiControl(c)) return true;
        return false;
    }

    static bool IsToken(string token)
    {
        if (token.Length is < MinTokenLength or > MaxTokenLength) return false;
        foreach (char c in token)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    /// <summary>Cuts to at most <paramref name="max"/> characters without splitting a letter and its marks
    /// or a surrogate pair.</summary>
    static string Truncate(string value, int max)
    {
        if (value.Length <= max) return value;
        int end = 0;
        while (end < value.Length)
        {
            int next = StringInfo.GetNextTextElementLength(value, end);
            if (end + next > max) break;
            end += next;
        }
        return value[..end];
    }
}
