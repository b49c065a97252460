/*
 * Maps a creative number to the picture path, title and body that the full-screen ad, the banner
 * and the native cards show. The number alone picks the subject, while the texts are looked up on
 * each call, so calling again after a language change gives the same subject in the new language.
 */
namespace Quenmarrow;

/// <summary>What the stand-in ads advertise: a knife, a booster or the time boss, in the player's language.</summary>
public sealed partial class AdOverlay
{
    /// <summary>
    /// Each entry serves as both localization key and sprite file name.
    /// </summary>
    private static readonly string[] sKnives = ["HIT", "NINJA", "SAMURAI", "GOLDEN", "FIRE", "MOON", "KING", "TORCH", "SNAKE", "HAMMER"];
    private static readonly string[] sBoosters = ["Rocket", "Shuriken", "Saw", "BigKnife", "Fork", "Scissor"];
    /// <summary>
    /// Runs parallel to sBoosters: one index reads both, so order and length must match.
    /// </summary>
    private static readonly eLocalizationID[] sBoosterNames = [eLocalizationID.ROCKET, eLocalizationID.SHURIKEN, eLocalizationID.SAW, eLocalizationID.BIG_KNIFE, eLocalizationID.FORK, eLocalizationID.SCISSOR];

    private readonly record struct Promotion(string Picture, string Title, string Body);

    private static Promotion PromotionOf(int creative)
    {
        int c = Math.Abs(creative);
        // The remainder picks the kind and the quotient the item: 7 gives kind 1 and index 2, the
        // Saw.
        switch (c % 3)
        {
            case 0:
            {
                string knife = sKnives[c / 3 % sKnives.Length];
                string name = LocalizationManager.TryGetKey(knife, out var id) ? LocalizationManager.instance.GetString(id) ?? knife : knife;
                return new Promotion("Sprites/Knives/" + knife, AdTexts.Format("PromoKnife", name), AdTexts.Get("PromoBody"));
            }
            case 1:
            {
                int b = c / 3 % sBoosters.Length;
                string name = LocalizationManager.instance.GetString(sBoosterNames[b]) ?? sBoosters[b];
                return new Promotion("Sprites/Boosters/" + sBoosters[b], AdTexts.Format("PromoBooster", name), AdTexts.Get("PromoBody"));
            }
            default:
                return new Promotion("Sprites/Enemies/ENEMIES_25", LocalizationManager.instance.GetString(eLocalizationID.TIME_BOSS) ?? "Time Boss", AdTexts.Get("PromoTimeBoss"));
        }
    }
}
