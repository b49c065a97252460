using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The game's settings file in the data directory (settings.json); the board reads its server from it:
/// <c>{ "LeaderboardUrl": "http://127.0.0.1:5080" }</c>.</summary>
public static class LeaderboardSettings
{
    public const string sFileName = "settings.json";

    /// <summary>
    /// The configured leaderboard address, or null when the file or the entry is missing or cannot be used. A file
    /// that cannot be read is kept aside; an entry that is not an http(s) address is ignored; either is logged.
    /// </summary>
    public static string? ReadAddress(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, sFileName);
        string? text = DataFile.ReadOrSetAside(path, out string? problem);
        if (problem is not null) Log.Warning("Settings: " + problem + "; the defaults are used.");
        if (text is null) return null;
        JsonElement url;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Settings: " + DataFile.SetAside(path, "not a JSON object") + "; the defaults are used.");
                return null;
            }
            if (!doc.RootElement.TryGetProperty("LeaderboardUrl", out url)) return null;
            url = url.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning("Settings: " + DataFile.SetAside(path, DataFile.Printable(e.Message, 160)) + "; the defaults are used.");
            return null;
        }
        if (url.ValueKind != JsonValueKind.String)
        {
            Log.Warning($"Settings {path}: LeaderboardUrl is {url.ValueKind.ToString().ToLowerInvariant()}, not a text; ignored.");
            return null;
        }
        string address = url.GetString() ?? "";
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (LeaderboardRequests.ServerUrl(address) is null)
        {
            Log.Warning($"Settings {path}: LeaderboardUrl \"{DataFile.Printable(address, 120)}\" is not an http:// or https:// address; ignored.");
            return null;
        }
        return address;
    }
}
