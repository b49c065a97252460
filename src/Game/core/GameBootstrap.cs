using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Builds the game's one scene: every manager object and its tuning, then play starts.</summary>
public static class GameBootstrap
{
    /// <summary>Populates <paramref name="scene"/> with the game. Hosts call this once after creating the scene.</summary>
    public static void Build(Scene scene)
    {
        scene.Camera.OrthographicSize = 8f;
        scene.Camera.Background = new Color(255, 214, 140);

        // The dispatcher exists before any SDK callback can arrive from another thread; its Update drains the queue.
        _ = MainThreadDispatcherV2.Ins;
    }
}
