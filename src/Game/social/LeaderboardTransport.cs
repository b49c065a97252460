using System.Globalization;
using System.Text;

namespace Quenmarrow;

/// <summary>What a leaderboard request came back with: a body (also with an HTTP error status), or a network error.</summary>
public readonly record struct LeaderboardReply(bool IsNetworkError, string Body, string Error)
{
    public static LeaderboardReply Ok(string body) => new(false, body, "");
    public static LeaderboardReply Failed(string error) => new(true, "", error);
}

/// <summary>Sends one GET to the leaderboard server. The task never faults: failures come back as network errors.</summary>
public interface ILeaderboardTransport
{
    Task<LeaderboardReply> GetAsync(string url);
}

/// <summary>The real transport: HTTP GET with a two-second time-out.</summary>
public sealed class HttpLeaderboardTransport : ILeaderboardTransport, IDisposable
{
    /// <summary>Bodies longer than this are not read (the board needs a few hundred bytes).</summary>
    private const int sMaxBody = 64 * 1024;

    private readonly HttpClient mClient = new() { Timeout = TimeSpan.FromSeconds(2), MaxResponseContentBufferSize = sMaxBody };

    public async Task<LeaderboardReply> GetAsync(string url)
    {
        try
        {
            using var response = await mClient.GetAsync(new Uri(url, UriKind.Absolute)).ConfigureAwait(false);
            // An error status with a body is read like any answer.
            return LeaderboardReply.Ok(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            return LeaderboardReply.Failed(e is TaskCanceledException ? "timed out" : e.Message);
        }
    }

    public void Dispose() => mClient.Dispose();
}

/// <summary>The texts of the two requests: "!&amp;;" and the Base64 of the query text after the server's address.</summary>
public static class LeaderboardRequests
{
    /// <summary>The address ending in "/leaderboard?" for a configured base ("http://host:port"), or null when
    /// nothing usable is configured (then the board shows made-up opponents).</summary>
    public static string? ServerUrl(string? baseAddress)
    {
        if (string.IsNullOrWhiteSpace(baseAddress)) return null;
        string b = baseAddress.Trim();
        if (b.EndsWith('?')) b = b[..^1];
        if (b.EndsWith("/leaderboard", StringComparison.Ordinal)) b = b[..^"/leaderboard".Length];
        b = b.TrimEnd('/');
        if (!Uri.TryCreate(b, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        return b + "/leaderboard?";
    }

    public static string Update(string serverUrl, string package, string userId, long score, int type, string userName, string token) =>
        serverUrl + Encode(string.Create(CultureInfo.InvariantCulture,
            $"request=update&package_game_name={package}&user_id={Uri.EscapeDataString(userId)}&user_score={score}&type={type}&user_name={Uri.EscapeDataString(userName)}&score_overwrite=1&user_params=1")
            // The install's token goes last, so a server that does not know it can ignore it.
            + (string.IsNullOrEmpty(token) ? "" : "&token=" + Uri.EscapeDataString(token)));

    public static string RangeRank(string serverUrl, string package, string userId, int type) =>
        serverUrl + Encode(string.Create(CultureInfo.InvariantCulture,
            $"request=getrangerank&package_game_name={package}&user_id={Uri.EscapeDataString(string.IsNullOrEmpty(userId) ? "1" : userId)}&type={type}"));

    private static string Encode(string query) => "!&;" + Convert.ToBase64String(Encoding.UTF8.GetBytes(query));
}
