/*
 * Flies one big knife of a volley; its first shield, cut or coconut hit reports it done to the
 * booster manager.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Heavy knives that cut straight through with a green splash.</summary>
public sealed class BigKnifeController : BoosterKnifeController
{
    public override void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        Sfx(SoundManager.SOUND_SFX.KNIFE_THROW_1);
        base.Throw(direction, length, speed, minDmg, Ease.Linear);
        // Not yet counted as started, so no slow motion waits on it.
        if (Direction == Vector2.Zero) return;
        // Level 0 splits 10^3 damage into 3 shares, level 10 splits 10^160 into 13.
        BeginEvenBooster(BoosterManager.eBoosterType.BigKnife, 3);
    }

    public override void OnHitedShied(WoodShied shied, Vector2 knifeDir) => BounceOffShield(SoundManager.SOUND_SFX.BIGKNIFE);

    public override bool SliceEnemy()
    {
        Sfx(SoundManager.SOUND_SFX.BIGKNIFE);
        Vibrate();
        // Later cuts by the same knife report nothing more.
        SendBoosterDone();
        return base.SliceEnemy();
    }

    public override void OnHitCoconut() => StuckInBoss(SoundManager.SOUND_SFX.BIGKNIFE);
}
