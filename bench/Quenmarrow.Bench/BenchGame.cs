using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>The whole game headless for a benchmark, played as a player past the guided tutorials.</summary>
internal static class BenchGame
{
    /// <summary>A started game in a fresh data directory under <paramref name="folder"/> of the temporary folder.</summary>
    public static HeadlessHost Start(string folder)
    {
        Log.Console = false;
        string dir = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = new HeadlessHost(EngineServices.CreateHeadless(dir, "bench", "en-US", new ManualWallClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc))));
        GameBootstrap.Build(host.Scene, isShowLog: false);
        host.Step();
        // A player past the guided tutorials (they would hold the knives back).
        TutorialManager.instance.CompleteAll();
        return host;
    }

    /// <summary>The player closes whatever opens (a new food in the collection, a daily reward), as play goes on under none.</summary>
    public static void CloseFrontPopup()
    {
        var popups = PopupManager.instance;
        if (popups.HavePopup() && !popups.IsAnyPopupClosing) popups.PopTop();
    }
}
