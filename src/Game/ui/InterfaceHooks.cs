using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The interface's side of the scene's hooks: the managers below it open popups and show the fight on the menu through these.</summary>
public static class InterfaceHooks
{
    public static void Install(Scene scene)
    {
        var hooks = GameHooks.Of(scene);
        hooks.PopupOpener = PopupOpener.Instance;
        hooks.Menu = MenuView.Instance;
    }
}
