/*
 * Checks how a level picks its layout and enemy, how a cut or a vanished enemy ends it, and how
 * the time-boss mode, an open popup and the background change behave around that. The selection
 * tests call static LevelManager methods with a seeded Random and need no world. The others build
 * a GameWorld, cut the enemy with Slicing.SliceAll, hand the pieces to OnSliceFinish and step the
 * host until the outcome shows. Level numbers count from zero, so game level 0 uses LevelConfig/1.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

/// <summary>Which configuration and enemy a level gets, and how a level ends.</summary>
public sealed class LevelFlowTests
{
    private static readonly Resources sRes = new(Resources.DefaultDataRoot());

    /// <summary>
    /// The kind of level follows from gameLevel + 1. 49 gives 50 and reaches SuperBoss; 19, 39 and
    /// 59 give multiples of 20 and reach HardBoss; 24 gives 25, a multiple of 5 alone, and draws
    /// from Boss. A trailing slash marks a pool with a drawn number, so just the start of the path
    /// is compared.
    /// </summary>
    [Theory]
    [InlineData(0, "LevelConfig/1")]          // hand-made levels come first
    [InlineData(4, "LevelConfig/5")]          // a boss level with its own hand-made asset
    [InlineData(19, "LevelConfig/HardBoss/1")]
    [InlineData(39, "LevelConfig/HardBoss/1")]
    [InlineData(49, "LevelConfig/SuperBoss/1")] // the multiple-of-50 test comes before 5 and 20
    [InlineData(99, "LevelConfig/SuperBoss/1")]
    [InlineData(24, "LevelConfig/Boss/")]
    [InlineData(20, "LevelConfig/Normal/")]
    [InlineData(59, "LevelConfig/HardBoss/1")]
    [InlineData(60, "LevelConfig/Normal/")]
    public void Configuration_by_level(int gameLevel, string expected)
    {
        var path = LevelManager.ChooseLevelConfigPath(gameLevel, "dev", sRes.Exists, new Random(3));
        if (expected.EndsWith('/')) Assert.StartsWith(expected, path);
        else Assert.Equal(expected, path);
        // The path must also lead to an asset that loads, not merely have the right form.
        Assert.NotNull(sRes.Load<LevelConfig>(path));
    }

    [Fact]
    public void Without_hand_made_assets_the_first_level_is_a_normal_layout_that_stays_the_same_on_a_device()
    {
        // Reports each asset as missing, which rules out the hand-made levels and leaves the
        // choice to the pools.
        static bool none(string p, string e) => false;
        var first = LevelManager.ChooseLevelConfigPath(0, "phone-a", none, new Random(1));
        Assert.StartsWith("LevelConfig/Normal/", first);
        // a new run (another shared random sequence) picks the same layout on the same device and level
        Assert.Equal(first, LevelManager.ChooseLevelConfigPath(0, "phone-a", none, new Random(99)));
        Assert.StartsWith("LevelConfig/Boss/", LevelManager.ChooseLevelConfigPath(4, "phone-a", none, new Random(1)));

        // 1 to 40 inclusive: over many devices both ends are drawn
        var seen = new HashSet<string>();
        // Two thousand devices over 40 layouts average 50 draws for each layout. Device name and
        // level fix the draw, so the set comes out the same in every run.
        for (int d = 0; d < 2000; d++) seen.Add(LevelManager.ChooseLevelConfigPath(0, "device-" + d, none, new Random(1)));
        Assert.Contains("LevelConfig/Normal/1", seen);
        Assert.Contains("LevelConfig/Normal/40", seen);
        Assert.Equal(40, seen.Count);
    }

    /// <summary>
    /// The seed is the hash plus the level, so one device gets a different seed for each
    /// neighbouring level.
    /// </summary>
    [Fact]
    public void The_device_seed_is_a_fixed_hash_not_the_process_string_hash()
    {
        // FNV-1a of "abc" is 0x1A47E90B: the same in every process
        Assert.Equal(unchecked((int)0x1A47E90Bu) + 5, LevelManager.NormalLevelSeed("abc", 5));
    }

    /// <summary>
    /// The expected number is how many entries from the front of the matching list can be drawn. At
    /// level 50 the normal pool has 9, so indexes 0 to 8 are allowed.
    /// </summary>
    [Theory]
    [InlineData(0, false, 8)]
    [InlineData(4, true, 5)]
    [InlineData(39, false, 8)]
    [InlineData(44, true, 5)]
    [InlineData(50, false, 9)]
    [InlineData(60, false, 10)]
    [InlineData(64, true, 9)]
    [InlineData(60, true, 9)]
    [InlineData(400, false, 21)]
    [InlineData(400, true, 20)]
    public void Enemy_pools_grow_with_the_level(int gameLevel, bool boss, int expected)
    {
        Assert.Equal(expected, LevelManager.EnemyPoolSize(gameLevel, boss));
        var config = new LevelConfig();
        var list = boss ? LevelManager.sBossTemplatePath : LevelManager.sEnemyTemplatePath;
        var rnd = new Random(11);
        var drawn = new HashSet<string>();
        // ChooseEnemyPath takes no boss flag, so the level itself must be of the right kind: a
        // remainder of 4 after division by 5 means a boss. Boss row 60 therefore draws at 64, and
        // normal row 39 draws at 40; the pool size has to be the same at both levels.
        int level = boss ? gameLevel - gameLevel % 5 + 4 : (gameLevel % 5 == 4 ? gameLevel + 1 : gameLevel);
        // With 500 draws even the pool of 21 is practically sure to appear in full, so the number
        // of distinct paths equals the pool size.
        for (int i = 0; i < 500; i++) drawn.Add(LevelManager.ChooseEnemyPath(config, level, rnd));
        Assert.Equal(expected, drawn.Count);
        foreach (var p in drawn) Assert.True(list.IndexOf(p) is >= 0 and var ix && ix < expected, p);
    }

    [Fact]
    public void A_configuration_that_names_its_enemy_gets_that_enemy()
    {
        var config = new LevelConfig { EnemyTemplatePath = "Enemy/Pizza" };
        Assert.Equal("Enemy/Pizza", LevelManager.ChooseEnemyPath(config, 0, new Random(1)));
    }

    [Fact]
    public void The_game_starts_with_an_early_food_that_becomes_ready()
    {
        using var run = GameWorld.Fighting();
        var lm = run.LM;
        Assert.Equal("LevelConfig/1", lm.CurrentConfigPath);
        Assert.True(lm.CheckReadyEnemy());
        // The limit of 8 is the normal pool size at level 0, as in the table of
        // Enemy_pools_grow_with_the_level.
        Assert.True(LevelManager.sEnemyTemplatePath.IndexOf(lm.CurrentEnemyPath) is >= 0 and < 8);
        Assert.IsNotType<CoconutController>(lm.CurrentEnemy);
        Assert.Equal(GameLayers.Enemy, lm.CurrentEnemy!.GameObject.Layer);
        Assert.NotNull(lm.CurrentEnemySprite);
        Assert.Equal(new Vector3(1, 1, 1), lm.CurrentEnemy.Transform.LocalScale);
    }

    /// <summary>Cuts the enemy along a horizontal line <paramref name="offset"/> above its centre.</summary>
    private static void CutAt(GameWorld run, float offset)
    {
        var c = run.LM.CurrentEnemy!.Transform.Position;
        var results = new List<SliceResult>();
        // The line reaches 10 units to each side of the centre, and the mask keeps objects of
        // other layers out of the results.
        Slicing.SliceAll(new Vector2(c.X - 10f, c.Y + offset), new Vector2(c.X + 10f, c.Y + offset), results, Layers.MaskOf(GameLayers.Enemy));
        Assert.NotEmpty(results);
        // The pieces are passed on by hand, because the verdict on a cut is reached from this
        // list.
        run.LM.OnSliceFinish(results, run.NewKnife(1));
    }

    /// <summary>
    /// The winning distance ends between 0.09 and 0.11 above the centre; the row with -0.09 shows
    /// that a near cut below the centre wins as well.
    /// </summary>
    [Theory]
    [InlineData(0.09f, true)]
    [InlineData(-0.09f, true)]
    [InlineData(0.11f, false)]
    [InlineData(0.5f, false)]
    public void A_cut_near_the_centre_ends_the_level(float offset, bool wins)
    {
        using var run = GameWorld.Fighting();
        var before = run.LM.CurrentEnemy;
        CutAt(run, offset);
        // CurrentEnemy changes within the call, win or not. After a miss the level goes on with
        // this new object, which carries the name Enemy.
        Assert.NotSame(before, run.LM.CurrentEnemy);
        Assert.Equal("Enemy", run.LM.CurrentEnemy!.Name);
        // Two frames later a win has raised the level and cleared the enemy, while a miss leaves
        // the level at 0 and an enemy ready for the next cut.
        run.Host.Step(2);
        Assert.Equal(wins ? 1 : 0, run.GM.CurrentLevel());
        if (!wins)
        {
            Assert.True(run.LM.CheckReadyEnemy());
            return;
        }
        Assert.Null(run.LM.CurrentEnemy);
        Assert.Equal(LevelManager.DEATH_TIME_SCALE, Time.TimeScale, 3);
        // the sequence between levels runs on real time and brings the next food
        Assert.True(run.StepUntilReady(60 * 8));
        // Being ready includes the end of the slow motion, so the time scale must be back at 1 by
        // now.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("LevelConfig/2", run.LM.CurrentConfigPath);
    }

    [Fact]
    public void A_cut_that_leaves_no_piece_over_the_centre_still_ends_the_level()
    {
        using var run = GameWorld.Fighting();
        var enemy = run.LM.CurrentEnemy!;
        var c = enemy.Transform.Position;
        // a cut whose only piece lies off the centre (the slicer dropped the centre's piece as a sliver)
        var results = new List<SliceResult>();
        Slicing.SliceAll(new Vector2(c.X - 10f, c.Y + 0.8f), new Vector2(c.X + 10f, c.Y + 0.8f), results, Layers.MaskOf(GameLayers.Enemy));
        var off = results[0];
        var upper = off.Pieces.Find(p => !p.Contains(new Vector2(c.X, c.Y)))!;
        var lower = off.Pieces.Find(p => p.Contains(new Vector2(c.X, c.Y)))!;
        // Destroying the object does not shorten the list, so the piece is also removed by hand.
        // OnSliceFinish then finds nothing over the centre to go on with.
        lower.GameObject.Destroy();
        off.Pieces.Remove(lower);
        Assert.DoesNotContain(off.Pieces, p => p.Contains(new Vector2(c.X, c.Y)));

        run.LM.OnSliceFinish(results, run.NewKnife(1));
        // The level closes within the call, although the cut was much too far from the centre to
        // win by distance.
        Assert.False(run.LM.IsReady);
        run.Host.Step(2);
        Assert.Equal(1, run.GM.CurrentLevel());
        Assert.True(run.StepUntilReady(60 * 8));
        Assert.NotNull(upper);
    }

    [Fact]
    public void An_enemy_that_vanishes_without_a_win_does_not_hang_the_level()
    {
        using var run = GameWorld.Fighting();
        // Neither a cut nor OnSliceFinish happens here; the manager has to notice the missing
        // object by itself and count the level as done.
        run.LM.CurrentEnemy!.GameObject.Destroy();
        run.Host.Step(2);
        Assert.Equal(1, run.GM.CurrentLevel());
        Assert.True(run.StepUntilReady(60 * 8));
    }

    [Fact]
    public void A_boss_level_announces_the_boss_before_it_appears()
    {
        using var run = GameWorld.Fighting();
        // Level 3 comes right before boss level 4, so winning it with a centre cut runs the
        // sequence that holds the announcement.
        run.JumpTo(3);
        CutAt(run, 0f);
        run.Host.Step(2);
        Assert.Equal(4, run.GM.CurrentLevel());
        Assert.True(run.StepUntil(() => run.Scene.Find("FightBossFX") is not null, 60 * 8));
        // The effect is on screen and there is still no enemy, which proves the order:
        // announcement first, boss second.
        Assert.Null(run.LM.CurrentEnemy);
        Assert.True(run.StepUntilReady(60 * 6));
        Assert.IsType<CoconutController>(run.LM.CurrentEnemy);
        Assert.True(LevelManager.sBossTemplatePath.IndexOf(run.LM.CurrentEnemyPath) is >= 0 and < 5);
    }

    [Fact]
    public void The_reward_pickup_waits_grey_then_flies_to_the_counter_and_pays_the_finished_level()
    {
        using var run = GameWorld.Fighting();
        KnifeManager.instance.Enabled = false; // no throws paying oranges in between
        run.JumpTo(1);
        Assert.Null(run.LM.CurrentReward); // no booster unlocked yet: no pickup
        run.JumpTo(2);
        var reward = run.LM.CurrentReward;
        Assert.NotNull(reward);
        run.Host.Step(40);
        Assert.Equal(0.5f, reward!.Transform.LocalScale.X, 3);
        var start = reward.Transform.Position;
        // The pickup waits at most 1 unit from the manager; the extra 0.0001 absorbs float
        // rounding.
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(run.LM.Transform.Position.X, run.LM.Transform.Position.Y)) <= 1.0001f);

        var picture = reward.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal(RenderSpace.World, picture.Space); // waiting beside the enemy, it is part of the world

        // Read before the cut, so that the comparison at the end covers the whole payment.
        var before = run.GM.GetSoftCurrency();
        CutAt(run, 0f);
        run.Host.Step(2);
        Assert.Equal(3, run.GM.CurrentLevel());
        // Read after the level-up, when it gives the amount for the level just finished.
        var paid = FormularManager.GetLastReward();
        Assert.True(paid > BigInteger.Zero);
        // 2 s of slow motion, 1 s taking colour, then a 1 s flight
        run.Host.Step(60 * 3 + 20);
        // This is 20 frames into a flight of 60: the pickup still exists and must be nearer to the
        // counter than at its start.
        Assert.True(reward.Alive());
        var target = MainMenu.instance.SoftCurrencyIconPosition;
        float d0 = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(target.X, target.Y));
        float d1 = Vector2.Distance(new Vector2(reward.Transform.Position.X, reward.Transform.Position.Y), new Vector2(target.X, target.Y));
        Assert.True(d1 < d0);
        // Flying, it is drawn over the menu's canvas (the stage strip, the counter) and under the popups.
        var menuCanvas = MainMenu.instance.GameObject.GetComponentInParent<Quenmarrow.Engine.UI.Canvas>()!;
        Assert.Equal(RenderSpace.Screen, picture.Space);
        // Both ends are shifted by one because the order must lie strictly between the two
        // canvases; an equal order would not settle which is drawn on top.
        Assert.InRange(picture.SortingOrder, menuCanvas.SortOrder + 1, PopupManager.sCanvasSortOrder - 1);
        // The pickup vanishes on arrival, and by then the balance must have grown by exactly the
        // finished level's reward.
        Assert.True(run.StepUntil(() => !reward.Alive(), 60 * 2));
        Assert.Equal(before + paid, run.GM.GetSoftCurrency());
        Assert.True(run.StepUntilReady(60 * 6));
        Assert.NotNull(run.LM.CurrentReward); // the next level has its own pickup
    }
}

/// <summary>The switches of the time-boss mode, a popup holding the next enemy back, and the background at level-up.</summary>
public sealed class LevelSwitchTests
{
    [Fact]
    public void Entering_the_time_boss_removes_the_enemy_at_once_and_leaving_brings_the_level_back()
    {
        using var run = GameWorld.Fighting();
        KnifeManager.instance.Enabled = false;
        // Level 2 has a pickup, unlike level 1, so the switch has both an enemy and a pickup to
        // remove.
        run.JumpTo(2);
        var enemy = run.LM.CurrentEnemy!;
        var reward = run.LM.CurrentReward!;
        int destroyed = 0;
        void onDestroyed() => destroyed++;
        run.LM.EventEnemyDestroyed += onDestroyed;
        try
        {
            run.LM.OnEnteredTimeBoss();
            Assert.Equal(1, destroyed);
            // Destruction may be pending or already carried out at this point, so either state
            // counts as removed.
            Assert.True(enemy.GameObject.IsDestroyPending || !enemy.Alive());
            Assert.True(reward.IsDestroyPending || !reward.Alive());
            Assert.StartsWith("LevelConfig/TimeBoss/", run.LM.CurrentConfigPath);
            Assert.NotNull(run.LM.CurrentEnemy); // the layout's boss (its template comes with the time-boss mode)
            Assert.Null(run.LM.CurrentReward); // no pickup in the mode
            Assert.True(run.StepUntilReady());

            run.LM.OnLeavedTimeBoss();
            // The second event belongs to the mode's own boss. The layout of the level is back at
            // once, but its enemy arrives only after the sequence.
            Assert.Equal(2, destroyed);
            Assert.Null(run.LM.CurrentEnemy);
            Assert.Equal("LevelConfig/3", run.LM.CurrentConfigPath);
            Assert.True(run.StepUntilReady(60 * 6)); // through the sequence between levels
            Assert.IsNotType<CoconutController>(run.LM.CurrentEnemy);
            // Leaving the mode is no win, so the level is still 2.
            Assert.Equal(2, run.GM.CurrentLevel());
        }
        finally
        {
            run.LM.EventEnemyDestroyed -= onDestroyed;
        }
    }

    [Fact]
    public void With_a_popup_open_the_next_enemy_waits_until_it_closes()
    {
        using var run = GameWorld.Fighting();
        KnifeManager.instance.Enabled = false;
        // Push looks a popup up by its registered name, so the template has to be in place first.
        PopupManager.RegisterTemplate(run.Scene, "WaitPopup", p => PopupStyle.Create<TestPopup>(p, "WaitPopup", new Vector2(800, 600), null).Root);
        var centre = run.LM.CurrentEnemy!.Transform.Position;
        var results = new List<SliceResult>();
        Slicing.SliceAll(new Vector2(centre.X - 10f, centre.Y), new Vector2(centre.X + 10f, centre.Y), results, Layers.MaskOf(GameLayers.Enemy));
        run.LM.OnSliceFinish(results, run.NewKnife(1));
        run.Host.Step(2);
        Assert.Equal(1, run.GM.CurrentLevel());
        Assert.True(PopupManager.instance.IsLocked); // no popup opens during the sequence
        // Push returns the popup even while the lock is on, and the open popup is what holds the
        // next enemy back.
        var popup = PopupManager.instance.Push("WaitPopup", null)!;
        // Ten seconds is longer than the 8 other tests allow for the whole sequence, so a missing
        // enemy is being held back and is not just late.
        run.Host.Step(60 * 10);
        Assert.Null(run.LM.CurrentEnemy);
        Assert.False(PopupManager.instance.IsLocked);
        popup.Pop(false, false);
        Assert.True(run.StepUntilReady(60 * 4));
    }

    [Fact]
    public void A_new_background_cross_fades_in_at_level_up()
    {
        using var run = GameWorld.Fighting();
        var bg = BackgroudManager.instance;
        Assert.Equal(6, bg.Sprites.Length);
        var fade = bg.Transform.Find("FadeBG")!.GameObject.GetComponent<SpriteRenderer>()!;
        // ChangeBG may draw the current picture again, so the test tries up to 20 times for a
        // different one and fails if none comes.
        for (int i = 0; i < 20; i++)
        {
            var before = bg.CurrentSprite;
            bg.ChangeBG();
            if (ReferenceEquals(before, bg.CurrentSprite)) continue; // the same picture drawn again: nothing moves
            // The fade layer shows the old picture at full alpha over the new one and is fully
            // transparent within 20 frames.
            Assert.Same(before, fade.Sprite);
            Assert.Equal(255, fade.Color.A);
            run.Host.Step(20);
            Assert.Equal(0, fade.Color.A);
            return;
        }
        Assert.Fail("never another picture");
    }
}
