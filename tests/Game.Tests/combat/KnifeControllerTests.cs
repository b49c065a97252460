/*
 * Follows single projectiles from the throw to their removal: the pay and critical roll at the
 * throw, the shields, turret and enemy met on the way, and the end of the flight. Later tests
 * cover the falling pieces, damage numbers and tap bursts that go with the hits. Each test builds
 * its own GameWorld, places an enemy where one is needed, throws, and then steps the host frame by
 * frame, since movement and collisions advance only with those steps. Pooled objects are expected
 * to end up inactive, while objects built by hand are expected to be destroyed.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The knife projectile: pay, critical roll, what it meets, and how it always leaves the scene.</summary>
public sealed class KnifeControllerTests
{
    /// <summary>
    /// Counts the calls to SliceEnemy and still runs the base cut, so the flight goes on as it
    /// would for an ordinary knife.
    /// </summary>
    private sealed class CountingKnife : KnifeController
    {
        public int Cuts;

        public override bool SliceEnemy()
        {
            Cuts++;
            return base.SliceEnemy();
        }
    }

    /// <summary>
    /// Spawns a knife of kind 0, or the given booster, the given height above the enemy's centre
    /// and throws it straight down. With the default height of 5 it starts clear of the enemies of
    /// radius 1.5 and of the shields set 2.2 or 2.3 above the centre.
    /// </summary>
    private static KnifeController ThrowDown(GameWorld w, float fromHeight = 5f, BoosterManager.eBoosterType? booster = null)
    {
        var at = new Vector3(w.Centre + new Vector2(0, fromHeight), 0);
        var knife = booster is { } b ? w.KM.SpawnBooster(b, at)! : w.KM.SpawnKnife(0, at)!;
        knife.Throw(-Vector3.UnitY, 20f, 4f, 0f, Ease.Linear);
        return knife;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throw_pays_a_32nd_of_its_power_except_in_the_time_boss_mode(bool timeBoss)
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        w.Hooks.TimeBoss = new TestTimeBoss(timeBoss);
        // The balance is read on both sides of the throw with no frame between, so the difference
        // is what the throw itself paid, before any hit.
        var before = w.GM.GetSoftCurrency();
        var knife = ThrowDown(w);
        var paid = w.GM.GetSoftCurrency() - before;
        // Power is read after the throw, so a critical hit raises the expected pay too. The 32nd
        // is rounded, and a weak knife still pays 1.
        var expected = timeBoss ? BigInteger.Zero : BigInteger.Max(BigInteger.One, BigInteger.RoundToInt(knife.Power / 32));
        Assert.Equal(expected, paid);
    }

    /// <summary>
    /// Chances of 0 and 1 take the luck out of the roll, so all twenty throws must agree. A
    /// critical hit multiplies the plain damage by the stat set to 3.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void The_critical_chance_decides_every_throw(double chance, bool crit)
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        w.SetStatValue(eStat.CritChange, chance);
        w.SetStatValue(eStat.CritDamage, 3.0);
        var plain = w.GM.GetKnifeDamage(0);
        for (int i = 0; i < 20; i++)
        {
            var knife = ThrowDown(w);
            Assert.Equal(crit, knife.IsCrited);
            Assert.Equal(crit ? plain * 3.0 : plain, knife.Power);
        }
    }

    [Fact]
    public void A_special_shield_knocks_a_plain_knife_away_and_lets_a_booster_through()
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        var shield = new GameObject(w.Scene, "SpecialShield");
        shield.Layer = GameLayers.SpecialShield;
        shield.Transform.Position = new Vector3(w.Centre + new Vector2(0, 2.2f), 0);
        // The box is 0.3 high around 2.2, so it spans 2.05 to 2.35 above the centre: below the
        // throw at 5 and above the fruit's top at 1.5. Both projectiles have to meet it before the
        // enemy.
        shield.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.3f);
        shield.AddComponent<SpecialShield>();

        var knife = ThrowDown(w);
        var booster = ThrowDown(w, booster: BoosterManager.eBoosterType.Saw);
        // The booster flies in the slow motion it starts.
        w.Host.Step(50);
        Assert.True(knife.IsKnockedAway);
        Assert.True(knife.IsMoveDone);
        Assert.False(booster.IsKnockedAway);
        Assert.True(booster.IsHitEnemy);
        // Past the shield (at 2.2 above the centre), grinding at the fruit's edge.
        Assert.True(booster.Transform.Position.Y < w.Centre.Y + 2.2f);
    }

    [Theory]
    [InlineData(1000f, true)]
    [InlineData(-1f, false)]
    public void A_wooden_shield_knocks_the_knife_back_unless_it_is_spent(float hp, bool knocked)
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        // With the knife manager's component disabled, the knife thrown below is meant to be the
        // only one in play, so the damage texts counted at the end come from it alone.
        w.KM.Enabled = false;
        var go = new GameObject(w.Scene, "WoodShied");
        go.Layer = GameLayers.Shied;
        go.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.3f);
        var shied = go.AddComponent<WoodShied>();
        shied.IsFullSizeShied = false;
        // Equal start and end angles of 90 degrees hold the shield straight above the centre, in
        // the knife's path. The last argument is its hit points: -1 makes it spent from the start.
        shied.Init(new ShiedConfig { StartAngle = 90, EndAngle = 90, Distance = 2.3f, Duration = 100f }, new BigInteger(hp));
        var knife = ThrowDown(w);
        w.Host.Step(25);
        // The flag is set in both cases, so it tells only that the knife met a shield, not that it
        // was stopped.
        Assert.True(knife.IsHitShied);
        Assert.Equal(knocked, knife.IsKnockedAway);
        // Knocked back it counts as done with the enemy; through a spent shield it reached the enemy.
        Assert.True(knife.IsHitEnemy);
        if (!knocked) Assert.True(knife.Transform.Position.Y < w.Centre.Y + 1.5f);
        // The damage text shows only for a hit the shield took.
        var shown = new List<TextFX>();
        w.Scene.FindObjectsOfType(shown);
        Assert.Equal(knocked ? 1 : 0, shown.Count);
        if (knocked) Assert.Equal(TextFX.DamageText(knife.Power), shown[0].Text!.Text);
    }

    [Fact]
    public void A_turret_knocks_a_knife_in_range_away_only_once_it_has_reloaded()
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        w.KM.Enabled = false;
        var turret = new GameObject(w.Scene, "CounterAttack").AddComponent<CounterAttack>();
        turret.Init(0.5f, 3f, CombatScene.BULLET_TEMPLATE);
        var first = ThrowDown(w);
        w.Host.Step();
        // Thrown one frame after the first, while the turret is still reloading from knocking that
        // one away, so this knife gets through to the enemy.
        var second = ThrowDown(w);
        w.Host.Step(20);
        Assert.True(first.IsKnockedAway);
        // A knock also clears Direction, so the knife no longer has a flight direction of its own.
        Assert.Equal(Vector2.Zero, first.Direction);
        Assert.False(second.IsKnockedAway);
        Assert.True(second.IsHitEnemy);
    }

    [Fact]
    public void A_knife_cuts_the_enemy_once_and_flies_on_to_the_end_of_its_path()
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        // Built by hand instead of spawned by the manager, so that the counting subclass can be
        // used. For the same reason its end is checked with IsDestroyed and not with
        // ActiveInHierarchy.
        var go = new GameObject(w.Scene, "Knife");
        go.Transform.Position = new Vector3(w.Centre + new Vector2(0.6f, 5f), 0);
        var knife = go.AddComponent<CountingKnife>();
        knife.Throw(-Vector3.UnitY, 20f, 4f, 0f, Ease.Linear);
        var seen = new List<float>();
        for (int i = 0; i < 130 && !go.IsDestroyed; i++)
        {
            w.Host.Step();
            // The height is recorded only while the object exists, so the last entry is where the
            // knife was just before its removal.
            if (!go.IsDestroyed) seen.Add(go.Transform.Position.Y);
        }
        // At 0.6 off centre the line runs through the circle of radius 1.5 for 2 × √(2.25 − 0.36),
        // about 2.75 units. That whole overlap must still count as one cut.
        Assert.Equal(1, knife.Cuts);
        Assert.True(go.IsDestroyed);
        // It started 5 above the centre, so ending more than 13 below means over 18 units of
        // travel, well past the enemy.
        Assert.True(seen[^1] < w.Centre.Y - 13f, $"stopped at {seen[^1]}");
    }

    [Fact]
    public void A_throw_without_a_direction_is_removed_at_once()
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        var knife = w.KM.SpawnKnife(0, new Vector3(w.Centre + new Vector2(0, 5f), 0))!;
        knife.Throw(Vector3.Zero, 20f, 4f, 0f, Ease.Linear);
        // No frame is stepped before this check: Throw itself takes the knife out of play when the
        // direction is zero.
        Assert.False(knife.GameObject.ActiveInHierarchy);
        Assert.Equal(0, w.LiveKnives());
    }

    [Fact]
    public void A_knife_stopped_in_mid_air_is_removed_by_its_safety_lifetime()
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        var knife = ThrowDown(w, fromHeight: 7f);
        // Marking the move as done stops the flight, so the knife can no longer be removed by
        // reaching the end of its path.
        knife.IsMoveDone = true;
        // The lifetime in seconds is turned into frames at 60 a second, with five to spare.
        w.Host.Step((int)(KnifeController.sSafetyLifetime * 60f) + 5);
        Assert.False(knife.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_knocked_knife_tumbles_ten_units_away_and_is_gone_within_a_second_and_a_half()
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        var knife = ThrowDown(w, fromHeight: 6f);
        var parent = new GameObject(w.Scene, "Holder");
        // The knife is given a parent so that the next check can show KnockAway detaching it. A
        // knife left attached would be carried along with its holder.
        knife.Transform.SetParent(parent.Transform, true);
        var from = knife.Transform.Position;
        knife.KnockAway(Vector2.UnitY, 1f);
        Assert.Null(knife.Transform.Parent);
        // 80 frames are 1.33 seconds, so the knife is still active and close to the full ten
        // units. The 20 frames after that bring it to 1.67 seconds, past the second and a half.
        w.Host.Step(80);
        Assert.True(knife.GameObject.ActiveInHierarchy);
        Assert.InRange(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(knife.Transform.Position.X, knife.Transform.Position.Y)), 9f, 10.01f);
        w.Host.Step(20);
        Assert.False(knife.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_falling_object_rises_drifts_right_spins_down_and_is_removed_below_the_screen()
    {
        using var w = new GameWorld();
        var go = new GameObject(w.Scene, "Piece");
        go.Layer = GameLayers.Enemy;
        var fall = go.AddComponent<FallFX>();
        fall.Init(new Vector3(3, 0, 0));
        // Init moves the piece off the enemy layer, so a layer check no longer takes it for an
        // enemy.
        Assert.Equal(Layers.Default, go.Layer);
        w.Host.Step(10);
        Assert.True(go.Transform.Position.Y > 0);
        Assert.True(go.Transform.Position.X > 0);
        // Both motions fade: after ten frames the sideways speed is below the 3 given to Init, and
        // the spin is below 360.
        Assert.True(fall.Velocity.X < 3f);
        Assert.True(fall.AngularVelocity < 360f);
        // The loop is capped at 600 frames, so a piece that is not removed fails the test instead
        // of hanging it.
        for (int i = 0; i < 600 && !go.IsDestroyed; i++) w.Host.Step();
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData(255, 255, 255, 5f)]
    [InlineData(255, 0, 0, 1f)]
    public void A_damage_text_rises_and_goes_back_to_its_pool(byte r, byte g, byte b, float seconds)
    {
        using var w = new GameWorld();
        var pool = w.GM.TextFXPool!;
        w.GM.GenerateTextFX("-12", new Vector3(1, 2, -1), new Color(r, g, b), 54);
        var fx = Assert.IsType<TextFX>(w.Scene.FindObjectOfType<TextFX>());
        Assert.Equal("-12", fx.Text!.Text);
        // The colour passed in decides the time on screen in these cases: 5 seconds for white, 1
        // for red.
        Assert.Equal(seconds, fx.Duration);
        // Stops three frames short of the end, at 297 or 57 frames. The text is still shown and
        // has risen from 2 to just over 3.1, whichever duration it has. Five more frames pass the
        // end.
        w.Host.Step((int)(seconds * 60f) - 3);
        Assert.True(fx.GameObject.ActiveInHierarchy);
        Assert.InRange(fx.Transform.Position.Y, 3.1f, 3.2f);
        w.Host.Step(5);
        Assert.False(fx.GameObject.ActiveInHierarchy);
        Assert.Contains(fx, pool.availableObjects);
    }

    /// <summary>
    /// Six frames are 0.1 seconds, so 10 and 20 join into one label of 30. After 24 frames, 0.4
    /// seconds, the window has closed. Another target or a critical hit gets its own label even
    /// inside the window, which leaves the first at 10.
    /// </summary>
    [Theory]
    // frames between a hit of 10 and one of 20, the second on another target, the second critical; labels, the first's text
    [InlineData(6, false, false, 1, "-30")]
    [InlineData(24, false, false, 2, "-10")]
    [InlineData(6, true, false, 2, "-10")]
    [InlineData(6, false, true, 2, "-10")]
    public void Hits_on_one_target_within_a_short_window_add_up_in_one_number(int frames, bool otherTarget, bool crit, int labels, string first)
    {
        using var w = new GameWorld();
        object a = new(), b = new();
        w.GM.GenerateDamageTextFX(a, 10, new Vector3(0, 1, -1), false, Color.Red, 54);
        var fx = Assert.IsType<TextFX>(w.Scene.FindObjectOfType<TextFX>());
        w.Host.Step(frames);
        w.GM.GenerateDamageTextFX(otherTarget ? b : a, 20, new Vector3(0.3f, 1, -1), crit, Color.Red, 54);

        var shown = new List<TextFX>();
        w.Scene.FindObjectsOfType(shown);
        Assert.Equal(labels, shown.Count);
        Assert.Equal(first, fx.Text!.Text);
    }

    [Fact]
    public void A_number_given_back_to_its_pool_takes_no_more_hits()
    {
        using var w = new GameWorld();
        object target = new();
        w.GM.GenerateDamageTextFX(target, 10, new Vector3(0, 1, -1), false, Color.Red, 54);
        var fx = Assert.IsType<TextFX>(w.Scene.FindObjectOfType<TextFX>());
        // The pool hands the same text to an unrelated number inside the window.
        fx.Init("-7", Vector3.Zero, Color.White, 54);
        // The target is the same and no frame has passed, so only the new Init can have cut the
        // link between target and text. Without that cut, this hit would overwrite the unrelated
        // number.
        w.GM.GenerateDamageTextFX(target, 20, new Vector3(0, 1, -1), false, Color.Red, 54);
        Assert.Equal("-7", fx.Text!.Text);
    }

    [Theory]
    [InlineData(-6f)]
    [InlineData(6f)]
    public void A_number_by_the_screen_edge_moves_in_clear_of_the_side_columns(float x)
    {
        using var w = new GameWorld();
        w.Host.Step();
        var fx = w.GM.GenerateTextFX("-1.42K", new Vector3(x, 0, -1), Color.Red, 67)!;
        // The text is measured from its middle, so half its width on each side gives the edges,
        // and it is these that must clear the columns, not just the centre.
        float half = TextFX.WidthOf("-1.42K", 67) / 2f;
        var cam = w.Scene.Camera;
        float left = cam.WorldToScreenPoint(new Vector2(fx.Transform.Position.X - half, 0)).X;
        float right = cam.WorldToScreenPoint(new Vector2(fx.Transform.Position.X + half, 0)).X;
        Assert.True(left >= w.Menu.BonusButtonRow!.ScreenRect.XMax, $"the number starts at {left}, under the left column");
        Assert.True(right <= w.Menu.BonusButtonRowRight!.ScreenRect.X, $"the number ends at {right}, under the right column");
    }

    [Fact]
    public void A_tap_burst_comes_from_the_pool_of_thirty_and_returns_after_a_second()
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        var pool = ObjectPool.GetPool(w.KM.TapFXTemplate!);
        Assert.Equal(KnifeManager.sTapFXPoolSize, pool.availableObjects.Count);
        w.KM.OnTouch(w.ScreenOf(w.Centre + new Vector2(0, 3.5f)), false);
        Assert.Equal(KnifeManager.sTapFXPoolSize - 1, pool.availableObjects.Count);
        // 62 frames are just over one second, enough for the burst to finish and go back to the
        // pool it was taken from.
        w.Host.Step(62);
        Assert.Equal(KnifeManager.sTapFXPoolSize, pool.availableObjects.Count);
    }
}
