/*
 * Covers what makes KnifeManager throw and where the knives go: the automatic timers, taps and a
 * held finger, the aiming geometry, and the booster and storm volleys. A test places an enemy and
 * unlocks kinds first, because the spawner aims at the enemy and picks from the unlocked kinds. It
 * then steps frames or calls the spawner directly, and reads the outcome from the world's Thrown
 * list, the manager's events and the tap counters. The aiming helpers of KnifeController are also
 * called on their own, with results worked out by geometry.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The knife spawner: timers, taps and the held finger, aiming, and the volleys.</summary>
public sealed class KnifeManagerTests
{
    [Fact]
    public void A_locked_kind_never_fires_though_it_has_a_timer()
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        w.Unlock(2);
        w.Host.Step(180);
        // There is a timer for each kind, locked ones included, so the length of the timer list
        // says nothing about what may fire. With two kinds unlocked, only indices 0 and 1 may
        // appear.
        Assert.Equal(w.GM.GetTotalNumKnife(), w.KM.ThrowTimers.Count);
        Assert.NotEmpty(w.Thrown);
        Assert.All(w.Thrown, k => Assert.InRange(k.KnifeIndex, 0, 1));
    }

    [Fact]
    public void Six_knives_a_second_at_sixty_frames_fire_every_tenth_or_eleventh_frame()
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        w.Unlock(1, evolutions: 5);
        Assert.Equal(6, w.GM.GetKnifePerSecond(0));
        var frames = new List<int>();
        w.KM.EventKnifeThrown += _ => frames.Add(Time.FrameCount);
        w.Host.Step(240);
        // 240 frames at 10 or 11 frames a throw give at least 21 throws. This floor also keeps the
        // loop below from passing on an empty list.
        Assert.True(frames.Count >= 20, $"only {frames.Count} throws");
        // 60 / 6 is ten frames, and rounding in the summed frame times can push a throw to the
        // eleventh. Starting at 2 leaves out the first interval, from the first throw to the
        // second.
        for (int i = 2; i < frames.Count; i++) Assert.Contains(frames[i] - frames[i - 1], new[] { 10, 11 });
    }

    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.07f, 2)]
    public void Taps_closer_than_a_fifteenth_of_a_second_throw_once(float gap, int expected)
    {
        // The frame time is set to the gap itself, so the single Step between the two taps moves
        // time by exactly that much. The limit is 1/15, about 0.067 seconds, which lies between
        // the two cases.
        using var w = new GameWorld(frameTime: gap);
        w.PlaceEnemy();
        w.Unlock(1);
        var at = w.ScreenOf(w.Centre + new Vector2(0, 3.5f));
        int before = w.KM.TapThrowCount;
        w.KM.OnTouch(at, false);
        w.Host.Step();
        w.KM.OnTouch(at, false);
        Assert.Equal(expected, w.KM.TapThrowCount - before);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(9, 6)] // a level stored above the top throws as many as the top
    public void Multi_throw_throws_one_knife_per_level_with_every_tap_side_by_side(int level, int knives)
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        w.Unlock(3);
        w.GM.SaveData.StatLevel[(int)eStat.SpawnNum] = level;
        // The stat's value is worked out from the stored level, so this has to follow the write
        // above.
        FormularManager.UpdateStatValue(eStat.SpawnNum);
        w.KM.GenerateKnifeAndThrowByTap(w.ScreenOf(w.Centre + new Vector2(0, 3.5f)));
        Assert.Equal(knives, w.Thrown.Count);
        // One volley: the same way, from different points, the kinds taken in turn.
        Assert.All(w.Thrown, k => Assert.Equal(w.Thrown[0].Direction.X, k.Direction.X, 4));
        Assert.Equal(knives, w.Thrown.Select(k => k.Transform.Position).Distinct().Count());
        // Three kinds are unlocked and taken in turn, so six knives still show three kinds, while
        // a single knife shows one.
        Assert.Equal(Math.Min(knives, 3), w.Thrown.Select(k => k.KnifeIndex).Distinct().Count());
    }

    [Fact]
    public void A_held_finger_throws_three_a_second_and_drives_the_power_to_three()
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        w.Unlock(1);
        var at = w.ScreenOf(w.Centre + new Vector2(0, 3.5f));
        var powers = new List<float>();
        w.KM.EventTapPowerChanged += powers.Add;
        w.KM.OnTouch(at, false);
        w.KM.OnPointerDown(at);
        // Counted after the first touch, so only the throws made by holding are measured.
        int taps = w.KM.TapThrowCount;
        // +0.2 a frame less the decay of 3 a second: 1.2, then 0.15 a frame, so 3 is reached on the 12th frame.
        w.Host.Step(12);
        Assert.Equal(3f, w.KM.GetTapPower(), 3);
        w.Host.Step(168);
        Assert.Equal(3f, w.KM.GetTapPower(), 3);
        // 12 + 168 frames are three seconds, which at three a second gives nine throws, or eight
        // if the last falls just outside.
        Assert.InRange(w.KM.TapThrowCount - taps, 8, 9);
        w.KM.OnPointerUp();
        w.Host.Step(60);
        // Falling from 3 to 1 at 3 a second takes 40 frames, so 60 are enough. The exact
        // comparison holds because the power stops at 1 instead of running below it.
        Assert.Equal(1f, w.KM.GetTapPower());
        Assert.Equal(1f, powers[^1]);
    }

    [Fact]
    public void Only_taps_raise_the_tap_event()
    {
        using var w = new GameWorld();
        w.PlaceEnemy();
        int taps = 0;
        w.KM.EventOnTap += () => taps++;
        var at = w.ScreenOf(w.Centre + new Vector2(0, 3.5f));
        w.KM.OnTouch(at, false);
        w.KM.OnTouch(at, true);
        Assert.Equal(1, taps);
        // Both touches add 0.2 to the resting power of 1, so the one that raises no tap event
        // still counts towards the power.
        Assert.Equal(1.4f, w.KM.GetTapPower(), 4);
    }

    [Fact]
    public void A_touch_exactly_on_the_centre_throws_across_the_right_vector_and_returns()
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        w.Unlock(1);
        w.KM.GenerateKnifeAndThrowByTap(w.ScreenOf(w.Centre));
        var knife = Assert.Single(w.Thrown);
        // d falls back to the right vector; the throw runs along (d.y, -d.x), down the screen, from the left edge.
        Assert.Equal(0f, knife.Direction.X, 3);
        Assert.Equal(-1f, knife.Direction.Y, 3);
        var p = knife.Transform.Position;
        // The left edge is 1.5 from the centre, so the line of flight runs just inside it and
        // still cuts the enemy.
        Assert.InRange(p.X - w.Centre.X, -1.5f, -1.3f);
        Assert.True(p.Y > w.Centre.Y + 5f);
    }

    [Fact]
    public void The_start_search_is_bounded_and_ignores_a_zero_direction()
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        var start = new Vector3(w.Centre, 0);
        // Steps along a zero vector would not move the point out of the enemy, so the start must
        // come back unchanged.
        KnifeController.FindStartPos(ref start, Vector3.Zero, Vector3.UnitY);
        Assert.Equal(new Vector3(w.Centre, 0), start);
        // An enemy that covers every line the search could try still ends the search.
        w.PlaceEnemy(radius: 100f);
        start = new Vector3(w.Centre, 0);
        KnifeController.FindStartPos(ref start, Vector3.UnitX, Vector3.UnitY);
        // The point moves along the first vector and gives up near 30 units, still inside the
        // enemy. The limit, not a free line, ends this search.
        Assert.InRange(start.X - w.Centre.X, 29.9f, 30f);
    }

    /// <summary>
    /// 2.75 gives 0.075, midway between the values at 1 and 4. The first tutorial makes each value
    /// half as large again, so 0.1 becomes 0.15 and 0.05 becomes 0.075, which aims further in from
    /// the edge.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, 0.1f)]
    [InlineData(2.75f, false, 0.075f)]
    [InlineData(4.0f, false, 0.05f)]
    [InlineData(4.0f, true, 0.075f)]
    [InlineData(1.0f, true, 0.15f)]
    public void A_tap_outside_aims_closer_to_the_edge_the_further_it_is(float distance, bool firstTutorial, float t)
    {
        Assert.Equal(t, KnifeManager.TapAim(distance, firstTutorial), 5);
    }

    [Fact]
    public void A_tap_at_distance_four_throws_between_the_edges_at_a_twentieth()
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        w.Unlock(1);
        var T = w.Centre + new Vector2(4f, 0);
        Assert.True(KnifeController.FindDirection(new Vector3(T, 0), out var min, out var max));
        // 0.05 is what TapAim gives at distance 4 outside the tutorial. A blend of two directions
        // is shorter than one unit, so it is normalised before being compared with the knife's
        // direction.
        var expected = Vector2.Normalize(Vector2.Lerp(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y), 0.05f));
        w.KM.GenerateKnifeAndThrowByTap(w.ScreenOf(T));
        var knife = Assert.Single(w.Thrown);
        Assert.Equal(expected.X, knife.Direction.X, 3);
        Assert.Equal(expected.Y, knife.Direction.Y, 3);
        var start = knife.Transform.Position;
        // The knife starts three units behind the tapped point along its flight, so it passes
        // through the place the player touched.
        Assert.Equal(T.X - expected.X * 3f, start.X, 2);
    }

    [Fact]
    public void The_edges_seen_from_the_ring_are_the_last_whole_degrees_that_meet_the_enemy()
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        var start = new Vector3(w.Centre + new Vector2(0, 5f), 0);
        Assert.True(KnifeController.FindDirection(start, out var min, out var max));
        // Half the enemy's angular width from 5 units is asin(1.5 / 5) = 17.46 degrees: 17 whole degrees either side.
        float Angle(Vector3 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        // -90 degrees points straight down at the enemy, so the edges lie at -107 and -73. An 18th
        // degree would already miss, as it is more than 17.46.
        Assert.Equal(-90f - 17f, Angle(min), 1);
        Assert.Equal(-90f + 17f, Angle(max), 1);
    }

    [Fact]
    public void An_automatic_knife_that_finds_no_direction_is_gone_at_once()
    {
        using var w = new GameWorld();
        // An enemy this large leaves the automatic throw without a usable direction, which is the
        // case under test.
        w.PlaceEnemy(radius: 9f);
        w.Unlock(1);
        w.KM.GenerateKnifeAndThrow(0);
        Assert.Empty(w.Thrown);
        w.Host.Step();
        Assert.Equal(0, w.LiveKnives());
    }

    /// <summary>
    /// Volley size and damage split by kind and level: the rings L + 4, the others L + 3, one pair of scissors;
    /// each projectile carries the level's damage over its shares (scissors: 2L + 2 shares for L + 3 knives).
    /// </summary>
    [Theory]
    [InlineData(BoosterManager.eBoosterType.Rocket, 0, 4, 4, 4)]
    [InlineData(BoosterManager.eBoosterType.Rocket, 1, 5, 5, 5)]
    [InlineData(BoosterManager.eBoosterType.Shuriken, 3, 7, 7, 7)]
    [InlineData(BoosterManager.eBoosterType.Shuriken, 10, 14, 14, 14)]
    [InlineData(BoosterManager.eBoosterType.Saw, 2, 5, 5, 5)]
    [InlineData(BoosterManager.eBoosterType.Fork, 0, 3, 3, 3)]
    [InlineData(BoosterManager.eBoosterType.BigKnife, 1, 4, 4, 4)]
    [InlineData(BoosterManager.eBoosterType.Scissor, 0, 1, 3, 2)]
    [InlineData(BoosterManager.eBoosterType.Scissor, 7, 1, 10, 16)]
    [InlineData(BoosterManager.eBoosterType.Saw, -3, 0, 0, 1)]
    public void A_booster_volley_throws_its_count_and_splits_its_damage(BoosterManager.eBoosterType type, int level, int count, int numKnife, int shares)
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        // The volley's level comes from this hook, so it must be in place before PlayBooster is
        // called.
        BoosterHooks.Of(w.Scene).Boosters = new TestBoosters(level);
        var damage = BoosterManager.sDamageLv(level);
        w.KM.PlayBooster(type);
        // For the saw at level -3 the count is -3 + 3 = 0, and this line alone tests that case,
        // because Assert.All passes on an empty list.
        Assert.Equal(count, w.Thrown.Count);
        Assert.All(w.Thrown, k =>
        {
            Assert.Equal(type, k.BoosterKind);
            Assert.Equal(numKnife, k.NumKnife);
            // Scissors at level 7 report 10 knives but split the damage into 2 × 7 + 2 = 16
            // shares, so the divisor cannot be taken from NumKnife.
            Assert.Equal((damage / new BigInteger(shares)).ToString(), k.Power.ToString());
            Assert.False(k.IsCrited);
        });
    }

    [Fact]
    public void The_storm_throws_fifty_trailed_knives_of_unlocked_kinds()
    {
        using var w = new GameWorld();
        w.PlaceEnemy(radius: 1.5f);
        w.Unlock(3);
        w.KM.PlayCooldownBooster();
        // No frame has been stepped, so all fifty knives are thrown within the call itself and not
        // spread over time.
        Assert.Equal(50, w.Thrown.Count);
        Assert.All(w.Thrown, k =>
        {
            Assert.InRange(k.KnifeIndex, 0, 2);
            Assert.NotNull(k.Transform.Find(KnifeController.TRAIL_NAME));
        });
    }
}
