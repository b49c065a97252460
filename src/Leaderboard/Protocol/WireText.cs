using System.Globalization;
using System.Text;

namespace Quenmarrow.Leaderboard.Protocol;

/// <summary>
/// The board's wire text, written once: the server and the game's client both compile this file. A request is a
/// GET of "/leaderboard?" followed by <see cref="QueryPrefix"/> and the standard Base64 of the UTF-8 query text
/// (key=value pairs joined by "&amp;", values percent-encoded); a range answer is four fields split by
/// <see cref="FieldSeparator"/>, the entries split by <see cref="EntrySeparator"/> and an entry's id, name and score
/// by <see cref="ValueSeparator"/>.
/// </summary>
internal static class WireText
{
    public const string Path = "/leaderboard";
    public const string QueryPrefix = "!&;";
    public const string FieldSeparator = "~^";
    public const string EntrySeparator = "@$";
    public const string ValueSeparator = "!&";

    /// <summary>The characters the separators are made of; an id holding one is refused, a name loses them.</summary>
    public const string DelimiterChars = "~^@$!&";

    /// <summary>The response header that names why a request was refused (e.g. <see cref="TokenMismatch"/>).</summary>
    public const string ErrorHeader = "X-Leaderboard-Error";

    /// <summary>The refusal of an update for an id that another install's token holds.</summary>
    public const string TokenMismatch = "TokenMismatch";

    public const string UpdateRequest = "update";
    public const string RangeRequest = "getrangerank";

    /// <summary>The only board type the game asks for: all time.</summary>
    public const int AllTimeType = 3;

    public const string KeyRequest = "request";
    public const string KeyPackage = "package_game_name";
    public const string KeyUserId = "user_id";
    public const string KeyScore = "user_score";
    public const string KeyType = "type";
    public const string KeyName = "user_name";
    public const string KeyOverwrite = "score_overwrite";
    public const string KeyParams = "user_params";

    /// <summary>The install's secret; it goes last, so a server that does not know it can ignore it.</summary>
    public const string KeyToken = "token";

    /// <summary>The query text of a score update, in the order the server expects.</summary>
    public static string UpdateQuery(string package, string userId, long score, int type, string userName, string? token) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{KeyRequest}={UpdateRequest}&{KeyPackage}={package}&{KeyUserId}={Uri.EscapeDataString(userId)}&{KeyScore}={score}&{KeyType}={type}&{KeyName}={Uri.EscapeDataString(userName)}&{KeyOverwrite}=1&{KeyParams}=1")
        + (string.IsNullOrEmpty(token) ? "" : "&" + KeyToken + "=" + Uri.EscapeDataString(token));

    /// <summary>The query text of a range query; an empty id asks for "1".</summary>
    public static string RangeQuery(string package, string userId, int type) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{KeyRequest}={RangeRequest}&{KeyPackage}={package}&{KeyUserId}={Uri.EscapeDataString(string.IsNullOrEmpty(userId) ? "1" : userId)}&{KeyType}={type}");

    /// <summary>What follows "?" in the request: the prefix and the Base64 of the query text.</summary>
    public static string Encode(string queryText) => QueryPrefix + Convert.ToBase64String(Encoding.UTF8.GetBytes(queryText));

    /// <summary>Whether <paramref name="value"/> holds a separator character or a control character.</summary>
    public static bool HasDelimiter(string value)
    {
        foreach (char c in value)
            if (char.IsControl(c) || DelimiterChars.Contains(c, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Reads the first three fields of a range answer and splits the entries of the fourth.</summary>
    public static bool TryParseRange(string data, out int rank, out long score, out int count, out string[] entries)
    {
        rank = 0;
        score = 0;
        count = 0;
        entries = [];
        if (string.IsNullOrEmpty(data)) return false;
        var fields = data.Split(FieldSeparator);
        if (fields.Length < 3
            || !int.TryParse(fields[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out rank)
            || !long.TryParse(fields[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score)
            || !int.TryParse(fields[2].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out count))
            return false;
        entries = fields.Length > 3 && fields[3].Length > 0 ? fields[3].Split(EntrySeparator) : [];
        return true;
    }

    /// <summary>Reads one entry of a range answer: id, name and score.</summary>
    public static bool TryParseEntry(string text, out string id, out string name, out long score)
    {
        var parts = text.Split(ValueSeparator);
        id = parts.Length > 0 ? parts[0] : "";
        name = parts.Length > 1 ? parts[1] : "";
        score = 0;
        return parts.Length >= 3 && id.Length > 0
            && long.TryParse(parts[2].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out score);
    }
}
