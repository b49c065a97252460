using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Asks whether to leave the game; yes asks the host to quit (the normal quit path saves), no closes.</summary>
public sealed class PopupExitGame : PopupBase
{
    public Button? YesButton;
    public Button? NoButton;
    public Button? CloseButton;

    public override void Init(object[]? initParams)
    {
        if (YesButton is not null) { YesButton.OnClick.RemoveAllListeners(); Bind(YesButton, OnYes); }
        if (NoButton is not null) { NoButton.OnClick.RemoveAllListeners(); Bind(NoButton, OnNo); }
        if (CloseButton is not null) { CloseButton.OnClick.RemoveAllListeners(); Bind(CloseButton, OnNo); }
    }

    private void OnYes()
    {
        if (!TryAct()) return;
        Scene.QuitRequested = true;
        Pop(false, false);
    }

    private void OnNo() => Pop(false, true);
}
