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

    /// <summary>The configured address when it is a web address; the default otherwise (a bad entry is logged).</summary>
    public static string Address(string dataDirectory)
    {
        string? configured = ReadSetting(dataDirectory);
        if (configured is null) return sDefaultAddress;
        if (Device.IsWebAddress(configured)) return configured;
        Log.Warning($"The game page address '{configured}' in {LeaderboardSettings.sFileName} is not an http or https address; using {sDefaultAddress}.");
        return sDefaultAddress;
    }

    /// <summary>
    /// Opens the game's page in the browser; when no browser took it, the player is told so with the address, on
    /// the main thread of the scene that asked.
    /// </summary>
    public static void Open()
    {
        var scene = Scene.Current;
        var device = scene.Services.Device;
        string address = Address(device.DataDirectory);
        var opening = device.OpenUrl(address);
        // An address refused at once (or no browser at all) answers on this frame; a browser starting answers later.
        if (opening.IsCompleted) Answer(opening);
        else opening.ContinueWith(t => Ads.EnqueueFor(scene, () => Answer(t)), TaskScheduler.Default);

        void Answer(Task<bool> t)
        {
            if (t.IsCompletedSuccessfully && t.Result) return;
            if (PopupManager.IsInstanceValid()) PopupManager.instance.Push(nameof(PopupNotice), [eLocalizationID.GAME_PAGE_NOT_OPENED, address]);
        }
    }

    private static string? ReadSetting(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, LeaderboardSettings.sFileName);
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
