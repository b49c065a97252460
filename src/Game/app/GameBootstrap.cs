using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Builds the game's one scene: every manager object and its tuning, then play starts.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// Populates <paramref name="scene"/> with the game. Hosts call this once after creating the scene; the game
    /// manager wakes here and starts everything else at the first frame.
    /// </summary>
    /// <param name="scene">The scene to fill.</param>
    /// <param name="isShowLog">The game manager's log switch (on unless the host asks for silence).</param>
    /// <param name="leaderboardAddress">The leaderboard server's base address from the command line, if given.</param>
    public static void Build(Scene scene, bool isShowLog = true, string? leaderboardAddress = null)
    {
        // What is built here, and what the caller does next, runs in this scene.
        scene.MakeCurrent();
        GameLayers.Name(scene);
        scene.Camera.OrthographicSize = 8f;
        scene.Camera.Background = new Color(255, 214, 140);

        // The dispatcher exists before any service callback can arrive from another thread; its Update drains the queue.
        _ = MainThreadDispatcherV2.Ins;

        CombatScene.Build(scene);
        var textFX = KnifeScene.Build(scene);
        BoosterTemplates.BuildManager(scene);
        PopupTemplates.Build(scene);
        new GameObject(scene, "FBManager").AddComponent<FBManager>();

        new GameObject(scene, "GameManager").AddComponent<GameManager>(gm =>
        {
            gm.isShowLog = isShowLog;
            gm.TextFXTemplate = textFX;
        });

        // The interface layer: the canvas and the main menu (the game manager initialises the menu last).
        var menu = MenuScene.Build(scene);
        if (leaderboardAddress is not null && menu.leaderboardManager?.GetComponent<LeaderboardManager>() is { } board)
            board.ConfiguredAddress = leaderboardAddress;
    }
}
