/*
 * Covers what stands against the player: bosses, wooden and special shields, the turret, and the
 * rule for when a food is beaten. The damage and HP formulas are static methods checked with plain
 * numbers. The other tests run in a world from GameWorld.Fighting, call hits directly on the
 * target and then step the host, since removals and movement show only after a step. Levels count
 * from 0, so JumpTo(4) reaches the fifth, which holds a boss. The HP events are static, so each
 * handler is taken off again in a finally block.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>Bosses, wooden and special shields, and the turret.</summary>
public sealed class EnemyTargetTests
{
    [Theory]
    [InlineData(5, 1000, true, 0f, 20)]     // a booster volley of 5 takes at least a tenth of the boss: 20 each
    [InlineData(150, 1000, true, 0f, 150)]  // above the floor the power stands
    [InlineData(1, 1000, false, 0.1f, 50)]  // a tap with a 10 % share takes max HP × 0.1 ÷ 2
    [InlineData(1, 1000, false, 0f, 1)]     // a plain knife takes its power
    [InlineData(80, 1000, false, 0.1f, 80)]
    public void Boss_minimum_damage(int power, int maxHP, bool booster, float minDmg, int expectedEach)
    {
        // Only the first row is a volley of 5. Its floor is 1000 ÷ 10 ÷ 5 = 20, above the power of
        // 5; the second row's floor is 1000 ÷ 10 ÷ 1 = 100, below its power of 150.
        int n = booster && power == 5 ? 5 : 1;
        var d = CoconutController.MinimumDamage(power, n, maxHP, booster, minDmg);
        Assert.Equal(expectedEach, d.ToFloat(), 3);
    }

    /// <summary>
    /// The food is beaten once one of the twenty points 0.1 around its centre lies outside it: a cut through the
    /// centre or beside it beats it, a cut that reaches exactly to the ring or a needle between two points does not.
    /// </summary>
    [Theory]
    [InlineData("whole", true)]
    [InlineData("edge on the ring", true)]
    [InlineData("edge inside the ring", false)]
    [InlineData("needle between two points", true)]
    [InlineData("cut through the centre", false)]
    public void The_centre_is_covered_while_every_point_around_it_is_in_the_food(string shape, bool covered)
    {
        // A centre away from the origin catches a check that forgets to move its ring there.
        var centre = new Vector2(3f, -2f);
        // Takes x and y in turn as offsets from the centre and makes one corner of each pair.
        Vector2[] P(params float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => centre + new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        // A slot from the right edge whose tip stops 0.05 from the centre, between the points at 0 and 18 degrees.
        float a = 9f * MathF.PI / 180f, tip = 0.05f;
        // Twenty points make one each 18 degrees. The edge at x = 0.1 touches the point at 0
        // degrees, which still counts as inside; at 0.09 that point is outside. The last shape
        // keeps only the lower half, so the upper points lie outside it.
        var polygon = shape switch
        {
            "whole" => P(-1, -1, 1, -1, 1, 1, -1, 1),
            "edge on the ring" => P(-1, -1, 0.1f, -1, 0.1f, 1, -1, 1),
            "edge inside the ring" => P(-1, -1, 0.09f, -1, 0.09f, 1, -1, 1),
            "needle between two points" => P(-1, -1, 1, -1, 1, MathF.Sin(a) * 1f - 0.001f, MathF.Cos(a) * tip, MathF.Sin(a) * tip, 1, MathF.Sin(a) * 1f + 0.001f, 1, 1, -1, 1),
            _ => P(-1, -1, 1, -1, 1, -0.01f, -1, 0.01f),
        };
        Assert.Equal(covered, EnemyController.IsCentreCovered(polygon, centre, EnemyController.WIN_RADIUS));
    }

    [Fact]
    public void A_boss_takes_knives_until_it_dies_and_the_level_goes_on()
    {
        using var run = GameWorld.Fighting();
        run.JumpTo(4);
        var boss = Assert.IsType<CoconutController>(run.LM.CurrentEnemy);
        Assert.False(boss.GetComponent<Sliceable>()!.Enabled); // knives do not cut a boss
        boss.SetMaxHP(1000);
        // Taken before the first hit, to compare with the picture shown after the damage.
        var texture = boss.GetComponent<MeshRenderer>()!.Texture;
        int hpEvents = 0;
        // A named function, because the same handler has to be removed from the static event
        // later; left on, it would go on counting in other tests.
        void onHp() => hpEvents++;
        CoconutController.EventCoconutHPChanged += onHp;
        try
        {
            // Four hits of 150 take 600 from 1000. The 400 left are below half, so the picture
            // must have changed, and each hit raises one event and leaves one knife stuck.
            for (int i = 0; i < 4; i++) boss.OnKnifeHit(run.NewKnife(150));
            Assert.Equal(400, boss.CurrentHP.ToFloat(), 3);
            Assert.Equal(4, hpEvents);
            Assert.Equal(4, boss.StuckKnifeCount);
            // below half its HP the boss shows its damaged picture
            Assert.NotSame(texture, boss.GetComponent<MeshRenderer>()!.Texture);
            Assert.Same(boss.DamagedSprite!.Texture, boss.GetComponent<MeshRenderer>()!.Texture);
            // Stuck knives are children of the boss, so their local position is their distance
            // from its centre. It may vary by 5 percent around the radius, with a thousandth more
            // for rounding.
            for (int i = 0; i < boss.Transform.ChildCount; i++)
            {
                var knife = boss.Transform.GetChild(i);
                float r = new Vector2(knife.LocalPosition.X, knife.LocalPosition.Y).Length();
                Assert.InRange(r, CoconutController.sCoconutRadius * 0.95f - 1e-3f, CoconutController.sCoconutRadius * 1.05f + 1e-3f);
            }
            // 400 falls to 250, then 100; the third hit would give -50, but the HP stops at 0.
            for (int i = 0; i < 3; i++) boss.OnKnifeHit(run.NewKnife(150));
            Assert.Equal(0, boss.CurrentHP.ToFloat());
        }
        finally
        {
            CoconutController.EventCoconutHPChanged -= onHp;
        }
        run.Host.Step(2);
        Assert.Equal(5, run.GM.CurrentLevel());
        Assert.False(boss.Alive());
        // The boss's booster pickup and the level-5 daily reward open popups that hold the next enemy back until they close.
        Assert.True(run.StepUntil(() => PopupManager.instance.TopPopup is PopupReward or PopupDailyReward, 60 * 8));
        // Several popups may come one after another. Each round closes the one on top, unless it
        // is already closing, and gives the game 10 steps; 100 rounds bound the wait.
        for (int i = 0; i < 100 && !run.LM.CheckReadyEnemy(); i++)
        {
            if (PopupManager.instance.TopPopup is { IsClosing: false }) run.Back();
            run.Step(10);
        }
        Assert.True(run.StepUntilReady(60 * 8));
        Assert.IsNotType<CoconutController>(run.LM.CurrentEnemy);
    }

    [Fact]
    public void A_boss_with_more_than_sixty_knives_shakes_two_off_per_update()
    {
        using var run = GameWorld.Fighting();
        run.JumpTo(4);
        var boss = Assert.IsType<CoconutController>(run.LM.CurrentEnemy);
        // 62 hits of power 1 hardly dent a million HP, so only the shaking can remove knives.
        boss.SetMaxHP(1_000_000);
        // plain knives of power 1: the boss stays far from death
        KnifeController plain() => new GameObject(run.Scene, "Knife").AddComponent<KnifeController>();
        for (int i = 0; i < 61; i++) boss.OnKnifeHit(plain());
        // The 61st knife found 60 stuck, which is not more than sixty, so the step below removes
        // none.
        Assert.Equal(61, boss.StuckKnifeCount);
        run.Host.Step();
        Assert.Equal(61, boss.StuckKnifeCount);
        boss.OnKnifeHit(plain()); // the check runs before the 62nd sticks
        Assert.Equal(62, boss.StuckKnifeCount);
        run.Host.Step();
        int afterOne = boss.StuckKnifeCount;
        // Two off leaves 60. The range also admits 58, which is two more gone.
        Assert.InRange(afterOne, 58, 60);
        run.Host.Step(90); // 1.2 s of shake
        // At 60 steps a second, 1.2 s are 72 steps, so after 90 the shaking is over and the boss
        // must hang exactly in its old place.
        Assert.True(boss.StuckKnifeCount < afterOne);
        Assert.Equal(run.LM.Transform.Position, boss.Transform.Position);
    }

    [Theory]
    [InlineData(660, 3, true, 200)]   // three shields with a turret: level HP ÷ 2.2 ÷ 1.5
    [InlineData(660, 3, false, 300)]
    [InlineData(500, 1, false, 500)]
    [InlineData(1000, 2, true, 416.667)]
    public void Wooden_shield_hit_points_share_the_level_hp(int levelHP, int shields, bool turret, double expected)
    {
        // The divisor grows by 0.6 with each further shield: 1, 1.6, 2.2. So 1000 ÷ 1.6 ÷ 1.5 =
        // 416.667 for two shields with a turret, and a single shield without one gets the full
        // level HP.
        Assert.Equal(expected, EnemyController.ShieldMaxHP(levelHP, shields, turret).ToFloat(), 2);
    }

    [Theory]
    [InlineData(eSpecialShiedSize.FourthCircle, 4, 1300, 1000)]
    [InlineData(eSpecialShiedSize.SixthCircle, 6, 1500, 1000)]
    [InlineData(eSpecialShiedSize.HalfCircle, 1, 1000, 800)]
    [InlineData(eSpecialShiedSize.Square, 1, 1000, 300)]
    [InlineData(eSpecialShiedSize.Square_1, 1, 1000, 400)]
    [InlineData(eSpecialShiedSize.Fan, 1, 1000, 700)]
    [InlineData(eSpecialShiedSize.Cover_1, 1, 1000, 300)]
    [InlineData(eSpecialShiedSize.Gear_1, 1, 1000, 500)]
    [InlineData(eSpecialShiedSize.ThreeCircle, 3, 1000, 700)]
    [InlineData((eSpecialShiedSize)40, 1, 1000, 1000)]
    public void Special_shields_lower_the_boss_hp(eSpecialShiedSize size, int num, int maxHP, double expected)
    {
        // The rows for quarter and sixth circles divide: 1300 ÷ 1.3 and 1500 ÷ 1.5 both give 1000.
        // The other known sizes here take a plain share, such as 0.8 for the half circle, and an
        // unknown size leaves the HP alone.
        Assert.Equal(expected, SpecialShield.ApplyHPFactor(maxHP, size, num).ToFloat(), 2);
    }

    [Fact]
    public void Every_special_shield_size_builds_its_copies_with_colliders_on_their_layer()
    {
        using var run = GameWorld.Fighting();
        run.JumpTo(4);
        var boss = Assert.IsType<CoconutController>(run.LM.CurrentEnemy);
        var res = run.Scene.Services.Resources;
        // Walks the enum by number from 0 to SixthCircle, so each value in between must have a
        // shape and a prefab that loads.
        for (int i = 0; i <= (int)eSpecialShiedSize.SixthCircle; i++)
        {
            var size = (eSpecialShiedSize)i;
            var shape = SpecialShield.Describe(size, 4);
            Assert.NotNull(shape.Path);
            var go = res.Instantiate(shape.Path!);
            Assert.NotNull(go);
            var graphic = go!.Transform.Find("Graphic")!.GameObject;
            Assert.Equal(GameLayers.SpecialShield, graphic.Layer);
            Assert.NotNull(graphic.GetComponent<PolygonCollider>());
            Assert.NotNull(graphic.GetComponent<SpriteRenderer>()!.Sprite);
            // Four copies are asked for each time, but only these three sizes use the number; the
            // rest are built once.
            Assert.Equal(size is eSpecialShiedSize.FourthCircle or eSpecialShiedSize.ThreeCircle or eSpecialShiedSize.SixthCircle ? 4 : 1, shape.Copies);
            go.Destroy();
        }
        // A value beyond the last size has no path, and Describe reports that with null instead of
        // throwing.
        Assert.Null(SpecialShield.Describe((eSpecialShiedSize)17, 2).Path);

        // The HP must be set first, because the shields lower whatever maximum they find: 1300 ÷
        // 1.3 = 1000. The current HP goes down with it, so the boss still starts full.
        boss.SetMaxHP(1300);
        boss.GenerateSpecialShield(new SpecialShiedConfig { Size = eSpecialShiedSize.FourthCircle, Num = 4, Duration = 3f });
        Assert.Equal(1000, boss.MaxHP.ToFloat(), 2);
        Assert.Equal(boss.MaxHP, boss.CurrentHP);
        Assert.Equal(4, boss.SpecialShields.Count);
        var angles = new List<float>();
        foreach (var s in boss.SpecialShields) angles.Add(s.Transform.Rotation);
        // Four copies share the full turn, 360 ÷ 4 = 90 degrees apart.
        Assert.Equal([0f, 90f, 180f, 270f], angles);
        // the shields go with the boss
        run.LM.DebugJumpToLevel(0);
        run.Host.Step();
        foreach (var s in boss.SpecialShields) Assert.False(s.Alive());
    }

    [Fact]
    public void A_wooden_shield_takes_hits_down_to_zero_and_refuses_them_once_spent()
    {
        using var run = GameWorld.Fighting();
        var go = run.Scene.Services.Resources.Instantiate(WoodShied.ResourcePathFor(eShiedSize.Fourth))!;
        var shied = go.GetComponent<WoodShied>()!;
        run.LM.AddShied(shied);
        shied.Init(new ShiedConfig { Size = eShiedSize.Fourth, StartAngle = 30, EndAngle = 120, Duration = 2, Distance = 2.45f }, 100);
        Assert.Equal(GameLayers.Shied, go.Transform.Find("Graphic")!.GameObject.Layer);
        // The level manager adds up the HP of the shields given to it, here just this one.
        Assert.Equal(100, run.LM.GetMaxShiedHP().ToFloat());

        int events = 0;
        void onHit() => events++;
        WoodShied.EventShiedHPChanged += onHit;
        try
        {
            // 100 - 60 = 40, then 40 - 40 = 0. The next hit, of 1, is still accepted and is the
            // one that spends the shield.
            Assert.True(shied.OnKnifeHit(60, Vector2.UnitY, false, 1, 0f));
            Assert.True(shied.OnKnifeHit(40, Vector2.UnitY, false, 1, 0f));
            Assert.Equal(0, shied.CurrentHP.ToFloat());
            Assert.True(shied.Alive()); // exactly 0 keeps the shield
            Assert.True(shied.OnKnifeHit(1, Vector2.UnitY, false, 1, 0f));
            Assert.True(shied.IsSpent);
            Assert.Equal(0, shied.CurrentHP.ToFloat()); // never shown below 0
            // A spent shield answers false and raises no event, which is why the count stays at 3
            // after four calls.
            Assert.False(shied.OnKnifeHit(50, Vector2.UnitY, true, 1, 0f));
            Assert.Equal(3, events);
        }
        finally
        {
            WoodShied.EventShiedHPChanged -= onHit;
        }
        // A spent shield stays until the next step, so it can still be asked about above.
        run.Host.Step();
        Assert.False(go.Alive());
    }

    [Fact]
    public void A_wooden_shield_raises_small_hits_to_its_minimum_share()
    {
        using var run = GameWorld.Fighting();
        var a = run.Scene.Services.Resources.Instantiate(WoodShied.ResourcePathFor(eShiedSize.Half))!.GetComponent<WoodShied>()!;
        var b = run.Scene.Services.Resources.Instantiate(WoodShied.ResourcePathFor(eShiedSize.Eighth))!.GetComponent<WoodShied>()!;
        run.LM.AddShied(a);
        run.LM.AddShied(b);
        // Both shields need their HP before the hit, since the minimum is a share of their total
        // and not of the shield that was struck.
        a.Init(new ShiedConfig(), 300);
        b.Init(new ShiedConfig(), 100);
        // minimum share 0.1 of the shields' total 400, over a volley of 2: 20 each
        a.OnKnifeHit(1, Vector2.UnitY, false, 2, 0.1f);
        // 400 × 0.1 ÷ 2 = 20, more than the power of 1. Only the struck shield pays: 300 - 20 =
        // 280, and the total drops to 380.
        Assert.Equal(280, a.CurrentHP.ToFloat(), 3);
        Assert.Equal(380, run.LM.GetCurrentShiedHP().ToFloat(), 3);
    }

    [Fact]
    public void A_wooden_shield_sweeps_from_its_start_to_its_end_angle_around_the_enemy()
    {
        using var run = GameWorld.Fighting();
        var shied = run.Scene.Services.Resources.Instantiate(WoodShied.ResourcePathFor(eShiedSize.Third))!.GetComponent<WoodShied>()!;
        shied.Init(new ShiedConfig { StartAngle = 0, EndAngle = 90, Duration = 1f, Distance = 2f }, 10);
        var centre = run.LM.Transform.Position;
        // Angle 0 points along +X, so the shield starts 2 to the right of the centre.
        Assert.Equal(centre + new Vector3(2, 0, 0), shied.Transform.Position);
        // The shield is turned with its angle plus a fixed 135 degrees, both here and halfway
        // through the sweep.
        Assert.Equal(135f, shied.Transform.Rotation, 3);
        run.Host.Step(30); // half a sweep on a linear curve
        // 30 steps are half of the one-second sweep, so about 45 of the 90 degrees; the range
        // allows for a step more or less.
        Assert.InRange(shied.CurrentAngle, 40f, 50f);
        float a = shied.CurrentAngle * MathF.PI / 180f;
        // The position is worked out from the angle actually reached, so this check stays exact
        // although the range above is loose.
        Assert.Equal(centre.X + 2 * MathF.Cos(a), shied.Transform.Position.X, 3);
        Assert.Equal(shied.CurrentAngle + 135f, shied.Transform.Rotation, 3);
    }

    [Theory]
    [InlineData(0, 1.3f, 1.3f)]
    [InlineData(19, 1.3f, 1.3f)]
    [InlineData(20, 1.3f, 0.25f)]
    [InlineData(40, 1.3f, 0.2f)]
    [InlineData(55, 1.3f, 0.15f)]
    [InlineData(70, 1.3f, 0.1f)]
    public void The_turret_reloads_faster_with_the_level(int gameLevel, float rate, float expected)
    {
        // Below level 20 the given rate stands, as the rows for 0 and 19 show. From 20 on the
        // level sets the time and the 1.3 is ignored.
        Assert.Equal(expected, EnemyController.CounterAttackReload(gameLevel, rate));
    }

    [Fact]
    public void The_turret_fires_once_per_reload_and_a_turret_without_bullet_never_does()
    {
        using var run = GameWorld.Fighting();
        // The automatic knives would meet the turret too.
        KnifeManager.instance.Enabled = false;
        var go = new GameObject(run.Scene, "CounterAttack");
        var turret = go.AddComponent<CounterAttack>();
        // Init makes this the level's current turret and leaves it loaded, so the first knife in
        // range is shot at without a wait.
        turret.Init(0.5f, 3f, CombatScene.BULLET_TEMPLATE);
        Assert.Same(turret, run.LM.CurrentCounterAttack);
        Assert.True(turret.IsReady());
        turret.KnifeOnRange(run.NewKnife(1));
        Assert.Equal(1, turret.ShotCount);
        Assert.False(turret.IsReady());
        // Still reloading: the second knife draws no shot and the count stays at 1.
        turret.KnifeOnRange(run.NewKnife(1));
        Assert.Equal(1, turret.ShotCount);
        Assert.NotNull(run.Scene.Find("CounterBullet")); // the shot is shown: a bullet, a muzzle flash and a tracer to the knife
        Assert.NotNull(run.Scene.Find("Muzzle"));
        var streak = run.Scene.Find("Streak")!.GetComponent<SpriteRenderer>()!;
        Assert.True(streak.Color.A > 200);
        // Half a second on, the bullet and its tracer must have removed themselves.
        run.Host.Step(30);
        Assert.Null(run.Scene.Find("CounterBullet"));
        Assert.Null(run.Scene.Find("Streak"));
        // 40 steps are about 0.67 s, safely past the reload of 0.5 s.
        run.Host.Step(10);
        Assert.True(turret.IsReady());

        var idle = new GameObject(run.Scene, "CounterAttack").AddComponent<CounterAttack>();
        // No template lies under this path, so the turret never becomes ready, even with no shot
        // fired.
        idle.Init(0.5f, 3f, "Bullet/Missing");
        Assert.False(idle.IsReady());
        // the turret goes with the enemy
        run.LM.DebugJumpToLevel(1);
        run.Host.Step();
        Assert.False(turret.Alive());
    }

    [Fact]
    public void A_beaten_food_bursts_into_pieces_that_fall_off_the_screen()
    {
        using var run = GameWorld.Fighting();
        // No automatic knife may hit the food, so the win comes only from the direct call below.
        KnifeManager.instance.Enabled = false;
        var enemy = run.LM.CurrentEnemy!;
        enemy.OnWin();
        Assert.False(run.LM.IsReady);
        Assert.NotNull(run.Scene.FindObjectOfType<BubbleFX>()); // the juice bubbles in the food's colour
        // The burst is shown in slow motion, and the scale must be set as soon as OnWin returns.
        Assert.Equal(LevelManager.DEATH_TIME_SCALE, Time.TimeScale, 3);
        var pieces = new List<FruitPiece>();
        run.Scene.FindObjectsOfType(pieces);
        Assert.True(pieces.Count >= 2);
        foreach (var p in pieces)
        {
            Assert.Equal(Layers.Default, p.GameObject.Layer);
            // The pieces start upwards at 7 while spinning, and only then fall.
            Assert.Equal(7f, p.Velocity.Y);
            Assert.Equal(360f, p.AngleVelocity);
        }
        run.Host.Step();
        foreach (var p in pieces)
        {
            // After one step the pieces have lost what made them an enemy, so no knife can cut
            // them or beat them a second time.
            Assert.Null(p.GetComponent<Sliceable>());
            Assert.Null(p.GetComponent<PolygonCollider>());
            Assert.Null(p.GetComponent<EnemyController>());
        }
        run.Host.Step(60 * 4);
        foreach (var p in pieces) Assert.False(p.Alive());
    }
}
