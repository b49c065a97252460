/*
 * Drives the booster rules through a running GameWorld: firing, charges, cooldowns, unlocks,
 * upgrades, stored records, slow motion and the overlay. At builds the world, sets the level by
 * hand and places an enemy; a test then adjusts the manager's Data arrays, calls the manager and
 * checks its state, its events and Time.TimeScale. The manager is a static instance, so the tests
 * build their world first and dispose it at the end; the weight rolls alone need no world. Slot 0
 * of the Data arrays belongs to Rocket and slot 1 to Shuriken.
 */
using Quenmarrow.Engine;
using Xunit;
using Kind = Quenmarrow.BoosterManager.eBoosterType;

namespace Quenmarrow.Game.Tests;

public sealed class BoosterManagerTests
{
    /// <summary>
    /// Looks the instance up on each use and does not keep it, which the restart test relies on
    /// when it builds a second world.
    /// </summary>
    private static BoosterManager Bm => BoosterManager.instance;

    /// <summary>A game at <paramref name="gameLevel"/> with a round enemy ready to be hit.</summary>
    private static GameWorld At(int gameLevel, string? dataDir = null)
    {
        var w = new GameWorld(dataDir: dataDir);
        // Written straight into the save data, so the level is reached without going through
        // LevelUp.
        w.GM.SaveData.GameLevel = gameLevel;
        w.PlaceEnemy(radius: 1.5f);
        return w;
    }

    /// <summary>
    /// Each row breaks one condition and leaves the others good: Rocket opens at level 2, so level
    /// 1 is locked, while level 2 with one charge, no cooldown and a ready enemy would fire.
    /// </summary>
    public static TheoryData<string, int, int, float, bool> Refusals => new()
    {
        // case, game level, charges, cooldown, enemy ready
        { "locked", 1, 1, 0f, true },
        { "no charge", 2, 0, 0f, true },
        { "cooling down", 2, 1, 0.5f, true },
        { "no enemy to hit", 2, 1, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_booster_that_cannot_fire_is_refused_and_nothing_changes(string why, int level, int charges, float cooldown, bool ready)
    {
        using var w = At(level);
        Bm.Data.Remain[0] = charges;
        Bm.Data.Cooldown[0] = cooldown;
        w.LM.IsReady = ready;
        int used = 0;
        // Counts announcements, so a refusal that still raised the event would show up.
        Bm.EventOnUseBooster += _ => used++;

        Assert.False(Bm.PlayBooster(Kind.Rocket), why);
        Assert.Equal(charges, Bm.GetRemainBooster(Kind.Rocket));
        Assert.Equal(cooldown, Bm.GetCooldown(Kind.Rocket));
        Assert.Equal(0, used);
        Assert.Empty(w.Thrown);
        // A scale of 1 shows that the refused booster asked for no slow motion.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Firing_launches_the_volley_then_takes_a_charge_starts_the_cooldown_and_announces_it()
    {
        using var w = At(2);
        var seen = new List<string>();
        w.KM.EventKnifeThrown += _ => seen.Add("thrown");
        // The handler reads the charge count while the event runs, so "with 0 left" proves the
        // charge was taken before the announcement. The shared list also fixes the order of the
        // four throws against it.
        Bm.EventOnUseBooster += k => seen.Add("used " + k + " with " + Bm.GetRemainBooster(k) + " left");

        Assert.True(Bm.PlayBooster(Kind.Rocket));
        Assert.Equal(["thrown", "thrown", "thrown", "thrown", "used Rocket with 0 left"], seen);
        Assert.Equal(3f, Bm.GetCooldown(Kind.Rocket));
        Assert.False(Bm.IsReadyBooster(Kind.Rocket));

        // The button waits for both a charge and the cooldown.
        Bm.AddBooster(Kind.Rocket, 2);
        Assert.False(Bm.IsReadyBooster(Kind.Rocket));
        // The cooldown of 3 runs down as the world steps; the charges added above cannot make the
        // booster ready before it reaches zero.
        w.StepUntil(() => Bm.GetCooldown(Kind.Rocket) <= 0, 1000);
        Assert.True(Bm.IsReadyBooster(Kind.Rocket));
    }

    [Fact]
    public void A_booster_fired_as_the_enemy_is_beaten_keeps_its_charge()
    {
        using var w = At(2);
        // The enemy is still there and ready, but its centre has just been cut away.
        var enemy = w.LM.CurrentEnemy!;
        var ring = enemy.GetComponent<PolygonCollider>()!;
        // The remaining piece spans x 1.2 to 1.5 and y -0.2 to 0.2, so the point (0, 0) lies
        // outside it.
        ring.SetPoints([new(1.2f, -0.2f), new(1.5f, -0.2f), new(1.5f, 0.2f), new(1.2f, 0.2f)]);

        Assert.False(Bm.PlayBooster(Kind.Rocket));
        Assert.Equal(1, Bm.GetRemainBooster(Kind.Rocket));
        Assert.Empty(w.Thrown);
    }

    [Fact]
    public void A_volley_with_no_projectile_to_throw_keeps_its_charge()
    {
        using var w = At(2);
        // The array keeps its full length but holds nulls, so a lookup by kind finds an empty slot
        // and does not run out of range.
        w.KM.BoosterKnifeTemplates = new KnifeController?[BoosterManager.NUM];
        Assert.False(Bm.PlayBooster(Kind.Rocket));
        Assert.Equal(1, Bm.GetRemainBooster(Kind.Rocket));
        Assert.Equal(0f, Bm.GetCooldown(Kind.Rocket));
    }

    /// <summary>
    /// The shares add up along the roll: with two kinds open, 0 to 31 is kind 0 (32 wide) and 32 to
    /// 53 is kind 1 (22 wide). A roll of 54 belongs to a kind still locked, so an unlocked one is
    /// drawn at random. With six open, 60 is the last roll of kind 2 and 61 the first of kind 3.
    /// </summary>
    [Theory]
    // roll, kinds unlocked, kind picked (-1: one of the unlocked kinds at random)
    [InlineData(0, 2, 0)]
    [InlineData(31, 2, 0)]
    [InlineData(32, 2, 1)]
    [InlineData(53, 2, 1)]
    [InlineData(54, 2, -1)]
    [InlineData(99, 2, -1)]
    [InlineData(60, 6, 2)]
    [InlineData(61, 6, 3)]
    [InlineData(83, 6, 5)]
    [InlineData(99, 6, 5)]
    public void A_roll_picks_by_the_weights_among_the_unlocked_kinds(int roll, int unlocked, int kind)
    {
        // The fixed seed makes the random fallback repeat from run to run; those rows check just
        // the range.
        var picked = (int)BoosterManager.PickByWeight(roll, unlocked, new Random(1));
        if (kind >= 0) Assert.Equal(kind, picked);
        else Assert.InRange(picked, 0, unlocked - 1);
    }

    [Fact]
    public void Random_picks_follow_the_weights_and_grant_only_when_asked()
    {
        // Level 150 opens all six kinds, so no roll falls on a locked one and the counts can be
        // held against the plain weights.
        using var w = At(150);
        var counts = new int[BoosterManager.NUM];
        foreach (var k in Bm.GetRandomBooster(20000)) counts[(int)k]++;
        ReadOnlySpan<int> weights = BoosterManager.sBoosterRandomBooster;
        // Dividing 20000 draws by 200 gives a percentage. A weight of 32 expects about 6400 draws
        // and accepts 6100 to 6700.
        for (int i = 0; i < counts.Length; i++) Assert.InRange(counts[i] / 200.0, weights[i] - 1.5, weights[i] + 1.5);
        Assert.All(Bm.Data.Remain, r => Assert.Equal(1, r));

        var granted = Bm.AddRandomBooster(5);
        int total = 0;
        foreach (var r in Bm.Data.Remain) total += r;
        Assert.Equal(5, granted.Count);
        // Six kinds start with one charge each, and the five granted make 11.
        Assert.Equal(6 + 5, total);

        // Nothing is unlocked at level 1, so there is no kind to pick and the list comes back
        // empty.
        w.GM.SaveData.GameLevel = 1;
        Assert.Empty(Bm.GetRandomBooster(3));
        Assert.Empty(Bm.AddRandomBooster(0));
    }

    [Fact]
    public void Each_unlock_level_announces_its_kind_once()
    {
        using var w = At(0);
        var unlocked = new List<int>();
        Bm.EventOnBoosterUnlock += () => unlocked.Add(w.GM.CurrentLevel());
        // Walks the levels one by one and past the last unlock at 150, so a repeated announcement
        // would add an extra entry to the list.
        for (int level = 1; level <= 151; level++)
        {
            w.GM.SaveData.GameLevel = level;
            Bm.CheckUnlock();
        }
        Assert.Equal([2, 10, 30, 50, 100, 150], unlocked);
        Assert.Equal(6, Bm.GetUnlockedBooster());
        Assert.True(Bm.IsUnlockedBooster(Kind.Fork));
    }

    [Fact]
    public void Reaching_the_saw_level_through_play_opens_its_popup_once_the_screen_is_free()
    {
        using var w = At(29);
        // The template has to be registered before the level changes, so that the unlock opens the
        // recording popup.
        PopupManager.RegisterTemplate(w.Scene, BoosterManager.POPUP_UNLOCK_BOOSTER, parent =>
        {
            var go = new GameObject(w.Scene, BoosterManager.POPUP_UNLOCK_BOOSTER, parent);
            go.AddComponent<RecordingPopup>();
            return go;
        });
        // Goes from 29 to 30, the third unlock level; the steps that follow give the popup time to
        // open.
        w.GM.LevelUp();
        w.Host.Step(90);
        var popup = PopupManager.instance.TopPopup as RecordingPopup;
        Assert.NotNull(popup);
        Assert.Equal(Kind.Saw, popup.Kind);
    }

    /// <summary>
    /// Keeps the kind handed over as the first init parameter. Kind stays None when no kind is
    /// passed, so a popup opened without one fails the test.
    /// </summary>
    private sealed class RecordingPopup : PopupBase
    {
        public Kind Kind = Kind.None;

        public override void Init(object[]? initParams)
        {
            base.Init(initParams);
            if (initParams is [Kind k, ..]) Kind = k;
        }
    }

    [Fact]
    public void Upgrades_cost_their_price_raise_the_damage_and_stop_at_the_top_level()
    {
        using var w = At(2);
        // The first try fails for lack of money. The amount then added is exactly the first price,
        // which is why the balance ends at zero.
        Assert.False(Bm.UpgradeBooster(Kind.Rocket));
        w.GM.AddSoftCurrency(new BigInteger(1f, 5));
        Assert.True(Bm.UpgradeBooster(Kind.Rocket));
        Assert.Equal(BigInteger.Zero, w.GM.GetSoftCurrency());
        Assert.Equal(new BigInteger(1f, 5).ToString(), Bm.GetBoosterDamage(Kind.Rocket).ToString());
        Assert.Equal(new BigInteger(1f, 9).ToString(), Bm.GetUpgradePrice(Kind.Rocket).ToString());

        // At the top level the refusal must come before payment, so even a huge balance stays
        // whole.
        Bm.Data.Level[0] = BoosterManager.sMaxLevel;
        var rich = new BigInteger(1f, 300);
        w.GM.AddSoftCurrency(rich);
        Assert.False(Bm.UpgradeBooster(Kind.Rocket));
        Assert.Equal(rich.ToString(), w.GM.GetSoftCurrency().ToString());
    }

    /// <summary>
    /// A missing array takes its defaults, level 0 and one charge, but a short one is filled with
    /// zeros: four stored charges give "5,0,2,1,0,0". Levels are held to 0 through 10, so 99 reads
    /// as 10 and -4 as 0, and negative charges read as 0. A seventh entry is kept.
    /// </summary>
    [Theory]
    [InlineData("", "0,0,0,0,0,0", "1,1,1,1,1,1")]
    [InlineData("{\"Level\":[3,2],\"Remain\":[5,0,2,1]}", "3,2,0,0,0,0", "5,0,2,1,0,0")]
    [InlineData("{\"Cooldown\":[1.5],\"Level\":[99,-4,1,1,1,1,7],\"Remain\":[-3,1,1,1,1,1]}", "10,0,1,1,1,1,7", "0,1,1,1,1,1")]
    [InlineData("{}", "0,0,0,0,0,0", "1,1,1,1,1,1")]
    public void A_stored_record_is_padded_to_six_kinds_and_read_within_range(string stored, string levels, string charges)
    {
        using var w = At(2);
        ((ISaveData)Bm).SetData(stored);
        Assert.Equal(levels, string.Join(",", Bm.Data.Level));
        Assert.Equal(charges, string.Join(",", Bm.Data.Remain));
        Assert.True(Bm.Data.Cooldown.Length >= BoosterManager.NUM);
        for (int i = 0; i < BoosterManager.NUM; i++)
        {
            // The results are dropped; the calls show that no kind runs past the end of a stored
            // array.
            _ = Bm.GetRemainBooster((Kind)i);
            _ = Bm.GetCooldown((Kind)i);
        }
    }

    [Fact]
    public void The_record_comes_back_after_a_restart()
    {
        string dir = GameWorld.NewDirectory();
        // The first world is disposed at the end of this block, before the second one opens the
        // same directory.
        using (At(10, dir))
        {
            Bm.AddBooster(Kind.Shuriken, 4);
            Bm.Data.Level[1] = 3;
            Bm.Data.Cooldown[1] = 2.5f;
            SaveGameManager.instance.Save(true, true);
        }
        using var again = new GameWorld(dataDir: dir);
        Assert.Equal(5, Bm.GetRemainBooster(Kind.Shuriken));
        Assert.Equal(3, Bm.GetBoosterLevel(Kind.Shuriken));
        // Starting the game may use up a little of the cooldown, so a range is checked; a value
        // above 2 shows it was neither cleared nor restarted from zero.
        Assert.True(Bm.GetCooldown(Kind.Shuriken) is > 2f and <= 2.5f);
    }

    [Fact]
    public void Slow_motion_lasts_until_the_last_of_overlapping_volleys_is_done()
    {
        using var w = At(10);
        Bm.AddBooster(Kind.Shuriken, 1);
        Assert.True(Bm.PlayBooster(Kind.Rocket));
        w.Host.Step(5);
        Assert.True(Bm.PlayBooster(Kind.Shuriken));
        // Four projectiles from each volley; the five steps between the shots leave the first four
        // still flying.
        Assert.Equal(8, Bm.PlayingBoosters);
        Assert.Equal(BoosterManager.sSlowMotionScale, Time.TimeScale);

        bool sawPartial = false;
        // The condition doubles as a check on each step. sawPartial makes sure the wait passed
        // through a count between 1 and 7, where slow motion must still hold.
        w.StepUntil(() =>
        {
            if (Bm.PlayingBoosters is > 0 and < 8) sawPartial = true;
            if (Bm.PlayingBoosters > 0) Assert.Equal(BoosterManager.sSlowMotionScale, Time.TimeScale);
            return Bm.PlayingBoosters == 0;
        }, 2000);
        Assert.True(sawPartial);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_booster_ending_leaves_the_death_slow_motion_in_place_whichever_ends_first(bool deathFirst)
    {
        using var w = At(2);
        // The two requests are made in either order, and the result must not depend on which came
        // first.
        if (deathFirst) LevelManager.RequestDeathSlowMotion();
        Bm.OnBoosterStart();
        Bm.OnBoosterStart();
        if (!deathFirst) LevelManager.RequestDeathSlowMotion();
        // The slower of the two holds while both are asked for.
        Assert.Equal(LevelManager.DEATH_TIME_SCALE, Time.TimeScale, 4);
        // Requests are kept per owner, so the manager's own can be looked up while the death
        // request sets the scale.
        Assert.True(w.Scene.Time.HasScaleRequest(Bm));

        Bm.OnBoosterDone();
        Bm.OnBoosterDone();
        // One done too many (a projectile removed twice) does not go below nothing.
        Bm.OnBoosterDone();
        Assert.Equal(0, Bm.PlayingBoosters);
        Assert.False(w.Scene.Time.HasScaleRequest(Bm));
        // With the booster request gone, the death request alone holds the scale; releasing it
        // brings back 1.
        Assert.Equal(LevelManager.DEATH_TIME_SCALE, Time.TimeScale, 4);
        LevelManager.ReleaseDeathSlowMotion();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_overlay_dims_while_a_booster_flies_and_clears_after()
    {
        using var w = At(2);
        Assert.True(Bm.PlayBooster(Kind.Rocket));
        w.Host.Step(12);
        Assert.InRange(Bm.FadeFX!.Color.A, 120, 130);
        w.StepUntil(() => Bm.PlayingBoosters == 0, 2000);
        // The overlay needs further steps to fade out after the last projectile is gone.
        w.Host.Step(90);
        Assert.Equal(0, Bm.FadeFX.Color.A);
    }
}
