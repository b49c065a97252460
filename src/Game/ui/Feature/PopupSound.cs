using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Small helpers the feature popups share: the button sounds and the light haptic, in the popup's own scene.</summary>
internal static class PopupSound
{
    public static void Button(Component from) => SoundManager.Of(from.Scene).PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);

    public static void Upgrade(Component from)
    {
        SoundManager.Of(from.Scene).PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
        HapticManager.Of(from.Scene)?.DoHaptic(HapticTypes.LightImpact);
    }

    public static void ButtonWithHaptic(Component from)
    {
        Button(from);
        HapticManager.Of(from.Scene)?.DoHaptic(HapticTypes.LightImpact);
    }
}
