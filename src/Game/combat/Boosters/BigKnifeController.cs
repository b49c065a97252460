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
        if (Direction == Vector2.Zero) return;
        int n = CombatGate.GetBoosterLevel(Scene, BoosterManager.eBoosterType.BigKnife) + 3;
        BeginBooster(n, n);
    }

    public override void OnHitedShied(WoodShied shied, Vector2 knifeDir)
    {
        Sfx(SoundManager.SOUND_SFX.BIGKNIFE);
        BounceBack();
        Vibrate();
        WoodChips();
        SendBoosterDone();
    }

    public override bool SliceEnemy()
    {
        Sfx(SoundManager.SOUND_SFX.BIGKNIFE);
        Vibrate();
        SendBoosterDone();
        return base.SliceEnemy();
    }

    public override void OnHitCoconut()
    {
        Sfx(SoundManager.SOUND_SFX.BIGKNIFE);
        Vibrate();
        SendBoosterDone();
        TrailFX?.Stop();
    }
}
