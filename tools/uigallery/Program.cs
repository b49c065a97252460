/*
 * Runs the widget gallery in a Raylib window, with the start page, popup, frame count and
 * screenshot path taken from the command line. The order matters: services feed the host, the host
 * must open before the gallery is built into its scene, and the delayed actions are queued before
 * Run takes over. Exit code 1 means no display or a failed open.
 */
using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Raylib;
using Quenmarrow.Engine.UI;

// Opens the widget gallery in the window for a look:
//   xvfb-run -a dotnet run --project tools/uigallery -- [--frames N] [--page P] [--popup] [--screenshot FILE]
// The game's data folder (font, a knife picture) is found above the working directory.

int frames = -1;
int page = 0;
bool popup = false;
string? shot = null;
if (args.Contains("--popup")) popup = true;
// Stops one short of the end so that args[++i] has a value to read; a trailing "--page" is
// therefore ignored. The popup flag takes no value, so it is looked up separately above.
for (int i = 0; i < args.Length - 1; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--page": page = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--screenshot": shot = Path.GetFullPath(args[++i]); break;
    }
}
if (!RaylibHost.HasDisplay())
{
    Console.Error.WriteLine("No display: run it under xvfb-run.");
    return 1;
}

string data = FindData() ?? Resources.DefaultDataRoot();
string dir = Path.Combine(Path.GetTempPath(), "quenmarrow-uigallery");
var services = new EngineServices(new Device(dir), new Resources(data), new Preferences(Path.Combine(dir, "prefs.json")), new SilentAudio(), new SystemWallClock(), 1);
using var host = new RaylibHost(services, new RaylibHostOptions
{
    Title = "Quenmarrow interface gallery",
    FontPath = Path.Combine(data, "Fonts", "Game.ttf"),
    LocalizationDirectory = Path.Combine(data, "Localization"),
    ScreenshotPath = shot,
});
if (!host.Open()) return 1;
var sample = services.Resources.LoadSprite("Sprites/Knives/CLASSIC");
var canvas = UiGallery.Build(host.Scene, sample);
if (page > 0)
{
    // Without a ScrollRect in the canvas, the delayed call does nothing.
    var pager = canvas.GameObject.GetComponentInChildren<ScrollRect>();
    Tweens.DelayedCall(0.2f, () => pager?.ScrollToPage(page, 0.3f), realTime: true);
}
if (popup) Tweens.DelayedCall(0.3f, () => UiGallery.OpenPopup(canvas), realTime: true);
host.Run(frames);
return 0;

static string? FindData()
{
    // Climbs towards the root and the nearest match wins: from /repo/tools it tries
    // /repo/tools/src/Game/data, then /repo/src/Game/data. Null makes the caller use the default
    // data root.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        var p = Path.Combine(d.FullName, "src", "Game", "data");
        if (Directory.Exists(p)) return p;
    }
    return null;
}
