using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The game's settings file in the data directory (settings.json); the board reads its server from it:
/// <c>{ "LeaderboardUrl": "http://127.0.0.1:5080" }</c>.</summary>
public static class LeaderboardSettings
{
    public const string sFileName = "settings.json";

    /// <summary>The configured leaderboard address, or null when the file or the entry is missing or unreadable.</summary>
    public static string? ReadAddress(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, sFileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("LeaderboardUrl", out var url) && url.ValueKind == JsonValueKind.String
                ? url.GetString()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("The settings file could not be read: " + e.Message);
            return null;
        }
    }
}
