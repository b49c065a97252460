using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The menu's look beyond the rules' colours: the current tab raised, reached stages outlined.</summary>
public static class MenuLook
{
    public static void OnTabTinted(Button button, bool current)
    {
    }

    public static void OnStageBadge(Label label, bool reached)
    {
    }
}
