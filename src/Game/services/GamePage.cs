using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The game's web page, where "Rate us" sends the player on the desktop. Its address is <c>GamePageUrl</c> in the
/// settings file of the data directory (<c>{ "GamePageUrl": "https://..." }</c>), else <see cref="sDefaultAddress"/>;
/// only http and https addresses are used, and they go to the browser without a shell.
/// </summary>
public static class GamePage
{
    public const string sDefaultAddress = "https://quenmarrow.com/";
    public const string sSettingName = "GamePageUrl";

    /// <summary>The settings file of the data directory (the one that also names the leaderboard's server).</summary>
    public const string sSettingsFileName = "settings.json";

    /// <summary>The configured address when it is a web address; the default otherwise (a bad entry is logged).</summary>
    public static string Address(string dataDirectory)
    {
        string? configured = ReadSetting(dataDirectory);
        if (configured is null) return sDefaultAddress;
        if (Device.IsWebAddress(configured)) return configured;
        Log.Warning($"The game page address '{configured}' in {sSettingsFileName} is not an http or https address; using {sDefaultAddress}.");
        return sDefaultAddress;
    }

    /// <summary>Opens the game's page in the browser; the task ends true when a browser took it.</summary>
    public static Task<bool> Open()
    {
        var device = Scene.Current.Services.Device;
        return device.OpenUrl(Address(device.DataDirectory));
    }

    private static string? ReadSetting(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, sSettingsFileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(sSettingName, out var url) && url.ValueKind == JsonValueKind.String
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
