using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Small helpers the feature popups share: the button sounds and the light haptic.</summary>
internal static class PopupSound
{
    public static void Button() => SoundManager.instance.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);

    public static void Upgrade()
    {
        SoundManager.instance.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
        HapticManager.Instance?.DoHaptic(HapticTypes.LightImpact);
    }

    public static void ButtonWithHaptic()
    {
        Button();
        HapticManager.Instance?.DoHaptic(HapticTypes.LightImpact);
    }
}
