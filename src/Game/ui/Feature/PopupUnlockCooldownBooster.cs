using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The special skill is unlocked as soon as this opens; Claim closes.</summary>
public sealed class PopupUnlockCooldownBooster : PopupBase
{
    public Button? ClaimButton;

    public override void Init(object[]? initParams)
    {
        CooldownBoosterManager.instance.Unlock();
        if (ClaimButton is not null)
        {
            ClaimButton.OnClick.RemoveAllListeners();
            Bind(ClaimButton, () => { PopupSound.Upgrade(); Pop(false, true); });
        }
    }
}
