/*
 * Throws single booster weapons at a fruit, a boss or a shield and checks the cut, the damage and
 * the clean-up. Playing builds a world in which nothing else is thrown, ThrowDown launches one
 * weapon from above, and the tests step the world until a flag on the weapon turns. A weapon sends
 * its done signal before it goes inactive, so tests of the clean-up wait for the second. Two
 * things are shared by the whole game and must be back at rest by then: the count of playing
 * boosters and the time scale.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Kind = Quenmarrow.BoosterManager.eBoosterType;

namespace Quenmarrow.Game.Tests;

/// <summary>What each booster weapon does when it meets the fruit, a shield or a boss.</summary>
public sealed class BoosterWeaponTests
{
    private static GameWorld Playing(int gameLevel = 155)
    {
        var w = new GameWorld();
        w.GM.SaveData.GameLevel = gameLevel;
        // With KnifeManager off, no automatic knife cuts the fruit and spoils the areas measured.
        // SpawnBooster still works, since the tests call it directly.
        w.KM.Enabled = false;
        w.PlaceEnemy(radius: 1.5f);
        return w;
    }

    /// <summary>One projectile of <paramref name="kind"/> thrown straight down at the enemy from 5 above its centre.</summary>
    private static BoosterKnifeController ThrowDown(GameWorld w, Kind kind, float fromHeight = 5f, float side = 0f)
    {
        // From 5 above the centre of a fruit of radius 1.5, the weapon has about 3.5 to fly before
        // it touches. A side offset makes it pass beside the centre.
        var at = new Vector3(w.Centre + new Vector2(side, fromHeight), 0);
        var k = (BoosterKnifeController)w.KM.SpawnBooster(kind, at)!;
        k.Throw(-Vector3.UnitY, 20f, 3f, 0.1f, Ease.Linear);
        return k;
    }

    /// <summary>
    /// The sign of the area depends on which way round the outline runs, so only its size is used.
    /// </summary>
    private static float Area(Sliceable s)
    {
        var outline = s.GetWorldOutline();
        return MathF.Abs(PolygonMath.SignedArea(outline));
    }

    [Theory]
    [InlineData(Kind.Shuriken)]
    [InlineData(Kind.Saw)]
    [InlineData(Kind.Fork)]
    [InlineData(Kind.Rocket)]
    public void A_cut_along_a_weapons_outline_keeps_the_fruits_area(Kind kind)
    {
        using var w = Playing();
        var enemy = w.LM.CurrentEnemy!.GetComponent<Sliceable>()!;
        float before = Area(enemy);
        // The weapon half into the fruit's upper edge.
        var weapon = w.KM.SpawnBooster(kind, new Vector3(w.Centre + new Vector2(0.2f, 1.4f), 0))!;
        // The turn has to come before WorldPoints is read, because those points already include
        // the rotation.
        weapon.Transform.Rotation = 180f;
        var ring = weapon.GetComponent<PolygonCollider>()!.WorldPoints;
        // The collider lists each corner once, while the cut wants a closed path: n corners become
        // n + 1 points, the last equal to the first.
        var closed = new Vector2[ring.Length + 1];
        ring.CopyTo(closed);
        closed[^1] = ring[0];

        var result = Slicing.SliceAlongOutline(enemy, closed);
        Assert.NotNull(result);
        Assert.True(result.Pieces.Count >= 2);
        // No area may be lost or counted twice: the pieces together must match the fruit to within
        // a thousandth of its area.
        float after = 0;
        foreach (var p in result.Pieces) after += p.WorldArea;
        Assert.Equal(before, after, before * 1e-3f);
    }

    [Theory]
    [InlineData(Kind.Shuriken)]
    [InlineData(Kind.Saw)]
    public void A_grinding_weapon_grinds_a_hole_whose_cut_pieces_vanish_then_falls_away(Kind kind)
    {
        using var w = Playing();
        float before = Area(w.LM.CurrentEnemy!.GetComponent<Sliceable>()!);
        var k = ThrowDown(w, kind);
        Assert.True(w.StepUntil(() => k.HasSentDone, 600));
        // The enemy is asked for again after the cut, so the area is that of whatever is the enemy
        // by now.
        var enemy = w.LM.CurrentEnemy!;
        // More than one percent must be gone, which rules out mere rounding in the outline.
        Assert.True(Area(enemy.GetComponent<Sliceable>()!) < before * 0.99f);
        // The ground-out bits are removed at once: nothing falls.
        var falling = new List<FruitPiece>();
        w.Scene.FindObjectsOfType(falling);
        Assert.Empty(falling);
        // The done signal comes while the weapon is still falling away. Only once it is inactive
        // must the booster count be 0 and time run at full speed.
        Assert.True(w.StepUntil(() => !k.IsActiveAndEnabled, 600));
        Assert.Equal(0, BoosterManager.instance.PlayingBoosters);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_fork_carries_the_piece_between_its_tines_away()
    {
        using var w = Playing();
        var fork = (ForkController)ThrowDown(w, Kind.Fork);
        Assert.True(w.StepUntil(() => fork.HasSentDone, 600));
        Assert.True(fork.Carried.Alive());
        // As a child of the fork, the piece moves with it without any code of its own.
        Assert.Same(fork.Transform, fork.Carried!.Transform.Parent);
        Assert.Equal(Layers.Default, fork.Carried.Layer);
        // Kept in a local, so the piece can still be checked whatever the fork does with its
        // reference when it leaves.
        var carried = fork.Carried;
        Assert.True(w.StepUntil(() => !fork.IsActiveAndEnabled, 900));
        // One more step, so that a removal put off to the end of a step has taken place.
        w.Step();
        Assert.False(carried.Alive());
    }

    [Fact]
    public void A_pair_of_scissors_flies_three_legs_at_level_0_each_with_half_the_damage()
    {
        using var w = Playing();
        // Down the fruit's side, trimming it as the volley aims (a cut through the centre would end the level).
        var s = (ScissorController)ThrowDown(w, Kind.Scissor, side: 1.1f);
        // The first leg is already under way after Throw, so 2 remaining make 3 in all.
        Assert.Equal(2, s.ThrowRemain);
        // Compared as text, so the two amounts must agree as they are printed.
        Assert.Equal((BoosterManager.sDamageLv(0) / new BigInteger(2)).ToString(), s.Power.ToString());
        // Flights is sampled at each step and the highest value kept, so the result does not
        // depend on what the counter holds after the scissors go inactive.
        int most = 0;
        Assert.True(w.StepUntil(() =>
        {
            most = Math.Max(most, s.Flights);
            return !s.IsActiveAndEnabled;
        }, 60 * 20));
        Assert.Equal(3, most);
        Assert.Equal(0, BoosterManager.instance.PlayingBoosters);
    }

    [Fact]
    public void Scissors_go_with_the_enemy_and_the_slow_motion_ends()
    {
        using var w = Playing();
        var s = ThrowDown(w, Kind.Scissor);
        w.Step(5);
        Assert.Equal(BoosterManager.sSlowMotionScale, Time.TimeScale);
        // The jump takes the enemy away in mid-cut, so the weapon never finishes normally; the
        // booster count and the time scale must be restored all the same.
        w.LM.DebugJumpToLevel(20);
        w.Step();
        Assert.False(s.IsActiveAndEnabled);
        Assert.Equal(0, BoosterManager.instance.PlayingBoosters);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Scissors_on_a_boss_bite_with_the_whole_booster_damage()
    {
        using var w = new GameWorld();
        w.GM.SaveData.GameLevel = 155;
        w.KM.Enabled = false;
        ((CoconutController)w.PlaceEnemy(radius: 1.5f, boss: true)).SetMaxHP(new BigInteger(1f, 9));
        // Playing is not used here because it places a plain fruit, while this test needs a boss
        // with enough HP to outlast the bite.
        var s = ThrowDown(w, Kind.Scissor);
        Assert.True(w.StepUntil(() => s.HasSentDone, 600));
        // On a fruit the scissors carry half of this damage; on a boss there is no halving.
        Assert.Equal(BoosterManager.sDamageLv(0).ToString(), s.Power.ToString());
        // The scissors hang on the boss, so they move with it.
        Assert.Same(w.LM.CurrentEnemy!.Transform, s.Transform.Parent);
    }

    public static TheoryData<Kind, bool> ShieldCases => new()
    {
        // kind, knocked back by a wooden shield
        { Kind.Shuriken, false },
        { Kind.Saw, false },
        { Kind.Scissor, false },
        { Kind.Fork, true },
        { Kind.BigKnife, true },
    };

    [Theory]
    [MemberData(nameof(ShieldCases))]
    public void A_wooden_shield_turns_back_the_fork_and_the_big_knife_but_not_the_grinders(Kind kind, bool knocked)
    {
        using var w = Playing();
        var go = new GameObject(w.Scene, "WoodShied");
        go.Layer = GameLayers.Shied;
        go.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.3f);
        var shied = go.AddComponent<WoodShied>();
        shied.IsFullSizeShied = false;
        // Equal start and end angles hold the shield still at 90 degrees, straight above the
        // centre. At 2.3 it lies between the weapon's start at 5 and the fruit's edge at 1.5, and
        // its HP is far too high for one hit to break it.
        shied.Init(new ShiedConfig { StartAngle = 90, EndAngle = 90, Distance = 2.3f, Duration = 100f }, new BigInteger(1e30));
        var k = ThrowDown(w, kind);
        // The hit is recorded for each kind, including those that then fly on.
        Assert.True(w.StepUntil(() => k.IsHitShied, 300));
        w.Step(30);
        Assert.Equal(knocked, k.IsKnockedAway);
        if (!knocked) Assert.True(k.Transform.Position.Y < w.Centre.Y + 2.3f, "it flew on past the shield");
    }

    [Fact]
    public void A_rocket_swings_round_the_enemy_and_explodes_on_it()
    {
        using var w = Playing();
        var at = new Vector3(w.Centre + new Vector2(4.3f, 0), 0);
        var rocket = (ThreeKnifeController)w.KM.SpawnBooster(Kind.Rocket, at)!;
        rocket.Throw(-Vector3.UnitX, 20f, 3f, 0.1f, Ease.Linear);
        Assert.True(rocket.IsOnPath);
        // The path ends at the enemy's centre, past turning points 2.5 to 3.2 away from it.
        var path = rocket.PathPoints;
        Assert.Equal(w.Centre, path[^1]);
        // The hundredth added at both ends allows for rounding. Points 1 to 5 are the turns; point
        // 0 is left unchecked.
        for (int i = 1; i <= 5; i++) Assert.InRange(Vector2.Distance(path[i], w.Centre), 2.49f, 3.21f);
        float before = Area(w.LM.CurrentEnemy!.GetComponent<Sliceable>()!);
        Assert.True(w.StepUntil(() => rocket.HasExploded, 60 * 6));
        Assert.True(Area(w.LM.CurrentEnemy!.GetComponent<Sliceable>()!) < before);
        Assert.False(rocket.IsActiveAndEnabled);
        Assert.Equal(0, BoosterManager.instance.PlayingBoosters);
    }

    [Fact]
    public void Boosters_fly_through_special_shields_and_pay_no_oranges()
    {
        using var w = Playing();
        var shield = new GameObject(w.Scene, "SpecialShield");
        shield.Layer = GameLayers.SpecialShield;
        // The shield spans 2.05 to 2.35 above the centre, right in the knife's way, so reaching
        // the enemy proves that the knife went through it.
        shield.Transform.Position = new Vector3(w.Centre + new Vector2(0, 2.2f), 0);
        shield.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.3f);
        shield.AddComponent<SpecialShield>();
        // Read before the throw, so that any pay for the shield or the fruit would show up as a
        // difference.
        var oranges = w.GM.GetSoftCurrency();
        var k = ThrowDown(w, Kind.BigKnife);
        Assert.True(w.StepUntil(() => k.IsHitEnemy, 300));
        Assert.False(k.IsKnockedAway);
        Assert.Equal(oranges, w.GM.GetSoftCurrency());
    }
}
