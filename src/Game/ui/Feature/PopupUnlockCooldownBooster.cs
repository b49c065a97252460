using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The special skill is unlocked as soon as this opens; Claim closes.</summary>
public sealed class PopupUnlockCooldownBooster : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private CooldownBoosterManager? mSkill;
    private CooldownBoosterManager Skill => mSkill.Alive() ? mSkill : mSkill = CooldownBoosterManager.Of(Scene);

    public Button? ClaimButton;

    public override void Init(object[]? initParams)
    {
        Skill.Unlock();
        if (ClaimButton is not null)
        {
            ClaimButton.OnClick.RemoveAllListeners();
            Bind(ClaimButton, () => { PopupSound.Upgrade(this); Pop(false, true); });
        }
    }
}
