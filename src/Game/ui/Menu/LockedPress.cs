using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A grey button that is locked until a stage answers a press by saying at which stage it opens: its own click list
/// stays silent while it cannot be used, so a pointer trigger beside it hears the press.
/// </summary>
public static class LockedPress
{
    public static void Wire(Button? button, Func<bool> isLocked, eLocalizationID message, Func<int> stage)
    {
        if (button is null) return;
        var trigger = button.GameObject.GetComponent<PointerTrigger>() ?? button.GameObject.AddComponent<PointerTrigger>();
        trigger.OnClick.AddListener(_ =>
        {
            var scene = button.Scene;
            if (button.IsInteractable() || !isLocked() || !PopupManager.IsInstanceValid(scene) || PopupManager.Of(scene).HavePopup()) return;
            SoundManager.Of(scene).PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);
            PopupManager.Of(scene).Push(nameof(PopupNotice), [message, stage()]);
        });
    }
}
