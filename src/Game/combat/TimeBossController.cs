using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The time boss: a boss with the strength of the level sixteen past its fixed level, and a countdown.</summary>
public sealed class TimeBossController : CoconutController
{
    /// <summary>Seconds of a fight (twice this after a rewarded video).</summary>
    public const float sTimeBossMaxTime = 60f;

    private float mTimer;

    public float RemainTime() => mTimer;

    public override void Init(LevelConfig config)
    {
        base.Init(config);
        var tb = TimeBoss;
        mTimer = tb.FightTime;
        tb.UpdateTimeBar(mTimer);
    }

    protected override void Update()
    {
        base.Update();
        if (mTimer <= 0f || GetComponent<FruitPiece>() is not null) return;
        var tb = TimeBoss;
        if (!tb.OnTimeBoss) return;
        // The clock holds while the player cannot throw: a question or an ad over the fight costs no fight time.
        if (CombatGate.IsPopupOpen(Scene)) return;
        mTimer -= Scene.Time.DeltaTime;
        if (mTimer <= 0f)
        {
            mTimer = 0f;
            tb.OnTimeOut();
        }
        tb.UpdateTimeBar(mTimer);
    }
}
