using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// An evolution: the knife's rate before and after (a row of knives each), and its damage per hit at the top
/// level before the evolution against the first level after it. [knife index].
/// </summary>
public sealed class PopupKnifeEvolution : PopupBase
{
    public Image[] KnifeImage = [];
    public LocalizationText? DescriptionText;
    public Label? DamageOld;
    public Label? DamageNew;
    public Label? RateOld;
    public Label? RateNew;
    public Button? OkButton;

    /// <summary>Damage per hit and knives per second of knife <paramref name="k"/> before and after its latest evolution.</summary>
    public static (BigInteger OldDamage, BigInteger NewDamage, int OldRate, int NewRate) Compare(int k)
    {
        var gm = GameManager.instance;
        int reset = gm.GetKnifeReset(k);
        int before = Math.Max(0, reset - 1);
        // The same damage the knife row shows, Knife Power included.
        var oldDamage = gm.GetKnifeDamage(k, GameManager.KNIFE_RESET_LEVEL, before);
        var newDamage = gm.GetKnifeDamage(k, Math.Max(1, gm.GetKnifeLevel(k)), reset);
        return (oldDamage, newDamage, GameManager.KnifePerSecondAt(before, gm.KnifeSpeedMultiplier()), gm.GetKnifePerSecond(k));
    }

    public override void Init(object[]? p)
    {
        int k = p is { Length: > 0 } && p[0] is int i ? i : 0;
        var (oldDamage, newDamage, oldRate, newRate) = Compare(k);
        var config = GameManager.instance.GetKnifeConfig(k);
        var sprite = config is null ? null : MenuArt.Sprite(config.KnifeUISprite.Length > 0 ? config.KnifeUISprite : config.KnifeSprite);
        int half = KnifeImage.Length / 2;
        for (int b = 0; b < KnifeImage.Length; b++)
        {
            var img = KnifeImage[b];
            img.Sprite = sprite;
            img.PreserveAspect = true;
            bool shown = b < half ? b < oldRate : b - half < newRate;
            img.GameObject.SetActive(shown);
        }
        DescriptionText?.SetStringID(eLocalizationID.KNIFE_SPAWN_RATE, [newRate]);
        if (DamageOld is not null) DamageOld.Text = oldDamage.ToDisplayString(true) + "/HIT";
        if (DamageNew is not null) DamageNew.Text = newDamage.ToDisplayString(true) + "/HIT";
        if (RateOld is not null) RateOld.Text = oldRate.ToString(CultureInfo.InvariantCulture) + "/s";
        if (RateNew is not null) RateNew.Text = newRate.ToString(CultureInfo.InvariantCulture) + "/s";
        if (OkButton is not null)
        {
            OkButton.OnClick.RemoveAllListeners();
            Bind(OkButton, () => { PopupSound.ButtonWithHaptic(this); Pop(false, true); });
        }
    }
}
