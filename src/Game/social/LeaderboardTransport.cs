using Quenmarrow.Leaderboard.Protocol;

namespace Quenmarrow;

/// <summary>What a leaderboard request came back with: a body with its HTTP status and the server's reason for a
/// refusal (the X-Leaderboard-Error header, e.g. "TokenMismatch"), or a network error.</summary>
public readonly record struct LeaderboardReply(bool IsNetworkError, string Body, string Error, int Status = 200, string Refusal = "")
{
    public static LeaderboardReply Ok(string body) => new(false, body, "");
    public static LeaderboardReply Answered(int status, string body, string refusal) => new(false, body, "", status, refusal);
    public static LeaderboardReply Failed(string error) => new(true, "", error, 0);

    /// <summary>The server refused an update because another install's token holds the player's id.</summary>
    public bool IsHeldElsewhere => !IsNetworkError && Refusal == WireText.TokenMismatch;

    /// <summary>The server answered that it cannot serve the board now (its store is down, or a proxy in front of
    /// it failed): the answer holds no board.</summary>
    public bool IsServerFailure => !IsNetworkError && Status >= 500;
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
            // An error status with a body is read like any answer; the status and the refusal's reason go with it.
            string refusal = response.Headers.TryGetValues(WireText.ErrorHeader, out var reasons) ? reasons.FirstOrDefault() ?? "" : "";
            return LeaderboardReply.Answered((int)response.StatusCode, await response.Content.ReadAsStringAsync().ConfigureAwait(false), refusal);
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
        if (b.EndsWith(WireText.Path, StringComparison.Ordinal)) b = b[..^WireText.Path.Length];
        b = b.TrimEnd('/');
        if (!Uri.TryCreate(b, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        return b + WireText.Path + "?";
    }

    public static string Update(string serverUrl, string package, string userId, long score, int type, string userName, string token) =>
        serverUrl + WireText.Encode(WireText.UpdateQuery(package, userId, score, type, userName, token));

    public static string RangeRank(string serverUrl, string package, string userId, int type) =>
        serverUrl + WireText.Encode(WireText.RangeQuery(package, userId, type));
}
