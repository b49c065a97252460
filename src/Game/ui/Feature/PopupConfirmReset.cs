using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>A question: Yes acts once, No and the close X close.</summary>
public abstract class PopupYesNo : PopupBase
{
    public Button? YesButton;
    public Button? NoButton;
    public Button? CloseButton;

    public override void Init(object[]? initParams)
    {
        if (YesButton is not null) { YesButton.OnClick.RemoveAllListeners(); Bind(YesButton, OnYes); }
        if (NoButton is not null) { NoButton.OnClick.RemoveAllListeners(); Bind(NoButton, () => Pop(false, true)); }
        if (CloseButton is not null) { CloseButton.OnClick.RemoveAllListeners(); Bind(CloseButton, () => Pop(false, true)); }
    }

    protected abstract void OnYes();
}

/// <summary>Asks before the reset: yes deletes every save file and its backups and starts a fresh game at once; no closes.</summary>
public sealed class PopupConfirmReset : PopupYesNo
{
    protected override void OnYes()
    {
        if (!TryAct()) return;
        GameReset.Run(Scene);
    }
}

/// <summary>
/// Starts the game over in the running scene: the save files and their backups go, nothing of the old run is
/// saved again, every object of the scene is destroyed, and on the next frame the game is built anew, as at a
/// first launch.
/// </summary>
public static class GameReset
{
    /// <param name="keep">A root that lives on through the reset (a scenario that looks at the game after it), or null.</param>
    public static void Run(Scene scene, GameObject? keep = null)
    {
        Log.Info("Reset: deleting the saved game and starting fresh.");
        if (GameManager.IsInstanceValid(scene)) GameManager.Of(scene).ForgetProgress();
        // Until the game is built again the scene has no managers by design: one asked for meanwhile is made quietly.
        SceneManagers.Unseal(scene);
        SaveGameManager.Of(scene).DeleteAll();
        scene.Time.ClearScaleRequests();
        var roots = new List<GameObject>(scene.Roots);
        foreach (var root in roots)
            if (!ReferenceEquals(root, keep)) scene.Destroy(root);
        new GameObject(scene, "[Restart]").AddComponent<Restarter>();
    }

    private sealed class Restarter : Component
    {
        private int mFrames;

        protected override void Update()
        {
            // The old objects are gone at the end of the frame that asked for the reset.
            if (++mFrames < 2) return;
            Destroy(GameObject);
            GameHooks.Of(Scene).Rebuild(Scene);
        }
    }
}
