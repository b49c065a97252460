/*
 * Checks when tutorials start, wait, advance and end, using clicks on the overlay's hole and
 * frames stepped in a GameWorld. A tutorial is either found by the level check in LevelTutorials
 * or put into the configuration by a test and triggered by its id; TutorialManager queues it,
 * shows the overlay and records it as done. Worlds made without tutorials: true start with the
 * tutorials already completed, so a test removes the id it wants to see. Open popups and popups
 * still on their way hold a level tutorial back.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

public sealed class TutorialTests
{
    /// <summary>
    /// Looked up at each use, because several tests build more than one world and a stored manager
    /// could belong to the earlier one.
    /// </summary>
    private static TutorialManager TM => TutorialManager.instance;

    /// <summary>A one-step tutorial under <paramref name="id"/> in the loaded configuration.</summary>
    private static void Put(int id, TutorialSubStep step)
    {
        // The list is indexed by id, so it is first padded with empty entries: for id 9 it grows
        // until it holds at least ten. Call this before triggering the id.
        var infos = TM.Configs.ConfigInfos;
        while (infos.Count <= id) infos.Add(new TutorialInfo());
        infos[id] = new TutorialInfo { id = id, steps = [step] };
    }

    [Fact]
    public void A_first_start_shows_tutorial_one_whose_taps_throw_knives_and_it_ends_after_three()
    {
        using var w = new GameWorld(tutorials: true);
        Assert.True(w.StepUntil(() => TM.OnTutorial, 200));
        Assert.Equal(1, CombatGate.GetRunningTutorial());
        // The lesson shows the food alone: the side buttons wait for its end.
        Assert.False(w.Menu.CollectionButton!.GameObject.ActiveInHierarchy);
        Assert.False(w.Menu.BonusButtonRowRight!.GameObject.ActiveInHierarchy);
        var overlay = TM.Overlay!;
        Assert.True(overlay.HoleShown);
        Assert.True(overlay.Fairy.GameObject.ActiveSelf);
        // Clicks are aimed from this rectangle. The centre is a tap that counts; the miss lies 20
        // to the left of the hole, or 20 to the right when the left side would fall below zero.
        var hole = overlay.HoleScreenRect;
        int thrown = w.Thrown.Count;

        // A click outside the hole does not count.
        w.Click(new Vector2(hole.X - 20f < 0 ? hole.XMax + 20f : hole.X - 20f, hole.Y + hole.Height / 2f));
        w.Step(2);
        Assert.Equal(0, TM.TapCount);
        for (int i = 0; i < 3; i++)
        {
            w.Click(hole.Center);
            w.Step(2);
        }
        // A lower bound, since knives are also thrown automatically and may add to the three from
        // the taps.
        Assert.True(w.Thrown.Count >= thrown + 3);
        Assert.True(w.StepUntil(() => !TM.OnTutorial, 60));
        Assert.True(TM.IsCompleteTutorial(1));
        Assert.Equal(0, CombatGate.GetRunningTutorial());
        Assert.True(w.Menu.CollectionButton.GameObject.ActiveInHierarchy);
        Assert.True(w.Menu.BonusButtonRow!.GameObject.ActiveInHierarchy);
        Assert.True(w.Menu.BonusButtonRowRight.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_start_past_the_first_level_without_the_tap_lesson_counts_it_done_and_shows_the_side_buttons()
    {
        string dir = GameWorld.NewDirectory();
        using (var first = new GameWorld(dataDir: dir, tutorials: true))
        {
            // Level 5 is saved without the tap lesson having been done, which is the state the
            // second world has to sort out on loading.
            first.GM.SaveData.GameLevel = 5;
            SaveGameManager.instance.Save(true, true);
        }
        using var w = new GameWorld(dataDir: dir, tutorials: true);
        w.Step(5);
        Assert.True(TM.IsCompleteTutorial(LevelTutorials.TAP));
        Assert.True(w.Menu.AchievementButton!.GameObject.ActiveInHierarchy);
        Assert.True(w.Menu.BonusButtonRowRight!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    // the trigger it waits for, grey instead of hidden, the event that comes, shown after it
    [InlineData(TutorialManager.ETutorialEventTrigger.StartTutorial, false, TutorialManager.ETutorialEventTrigger.StartTutorial, true)]
    [InlineData(TutorialManager.ETutorialEventTrigger.StartTutorial, false, TutorialManager.ETutorialEventTrigger.CompleteTutorial, false)]
    [InlineData(TutorialManager.ETutorialEventTrigger.CompleteTutorial, true, TutorialManager.ETutorialEventTrigger.CompleteTutorial, true)]
    public void A_listener_keeps_its_element_off_until_its_tutorial_event(TutorialManager.ETutorialEventTrigger trigger, bool grey, TutorialManager.ETutorialEventTrigger comes, bool shown)
    {
        using var w = new GameWorld();
        const int id = 7;
        Put(id, new TutorialSubStep { area = [0.4f, 0.4f, 0.6f, 0.6f], needed_tap = 1 });
        var image = Ui.CreateImage("Element", w.Menu.Transform, Color.White);
        var button = image.GameObject.AddComponent<Button>();
        image.GameObject.AddComponent<TutorialListener>(l =>
        {
            l.TutorialID = id;
            l.Trigger = trigger;
            l.GrayScaleWhenDisable = grey;
        });
        w.Step();
        // On means active, in colour and clickable together, so a hidden element and a greyed one
        // both count as off.
        bool IsOn() => image.GameObject.ActiveSelf && !image.Grey && button.Interactable;
        Assert.False(IsOn());
        // Tells the two kinds of off apart: a greyed element stays active, a hidden one does not.
        Assert.Equal(grey, image.GameObject.ActiveSelf);

        // Another tutorial's events change nothing; its own event of the kind that comes decides.
        TM.MarkDone(id + 1);
        // Completion can be marked directly, but a start passes through the queue and needs frames
        // until the tutorial is running.
        if (comes == TutorialManager.ETutorialEventTrigger.CompleteTutorial) TM.MarkDone(id);
        else
        {
            TM.TriggerTutorial(id, null, null, null);
            Assert.True(w.StepUntil(() => TM.IsOnTutorial(id), 120));
        }
        // In the second case the listener waits for the start and only a completion comes, so the
        // element must stay off.
        Assert.Equal(shown, IsOn());
    }

    [Fact]
    public void The_first_start_scenario_shows_tutorial_one_and_the_others_skip_the_tutorials()
    {
        using (var w = new GameWorld(tutorials: true))
        {
            var runner = Scenario.Find("first-start")!.Start(w.Scene);
            Assert.True(w.StepUntil(() => runner.IsDone, 600));
            Assert.True(TM.OnTutorial);
            Assert.Equal(1, TM.CurrentID);
        }
        // This world also has tutorials switched on, so their absence is the scenario's doing: it
        // marks tutorial one as done.
        using (var w = new GameWorld(tutorials: true))
        {
            var runner = Scenario.Find("popup-setting")!.Start(w.Scene);
            Assert.True(w.StepUntil(() => runner.IsDone, 600));
            Assert.False(TM.OnTutorial);
            Assert.True(TM.IsCompleteTutorial(1));
        }
    }

    /// <summary>A game at <paramref name="gameLevel"/> with every tutorial done but <paramref name="id"/>, whose level check runs.</summary>
    private static GameWorld Before(int id, int gameLevel, Action? setUp = null)
    {
        var w = new GameWorld();
        w.GM.SaveData.GameLevel = gameLevel;
        // The default world has the tutorials completed; taking one id out leaves the level check
        // a single candidate. The set-up runs before the coroutine starts, so the check sees its
        // values from its first frame.
        TM.Save!.CompleteTutorialIDs.Remove(id);
        setUp?.Invoke();
        w.GM.StartCoroutine(LevelTutorials.CRCheck(gameLevel));
        return w;
    }

    /// <summary>
    /// With no rocket the player is given one and holds 1; with two the count stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void The_rocket_tutorial_gives_a_rocket_only_to_a_player_without_one(int held, int after)
    {
        using var w = Before(LevelTutorials.BOOSTER, 2, () => BoosterManager.instance.Data.Remain[(int)BoosterManager.eBoosterType.Rocket] = held);
        Assert.True(w.StepUntil(() => TM.OnTutorial, 300));
        Assert.Equal(LevelTutorials.BOOSTER, TM.CurrentID);
        Assert.Equal(after, BoosterManager.instance.GetRemainBooster(BoosterManager.eBoosterType.Rocket));
    }

    [Fact]
    public void A_popup_on_its_way_opens_before_the_rocket_tutorial()
    {
        using var w = new GameWorld();
        w.GM.SaveData.GameLevel = 2;
        TM.Save!.CompleteTutorialIDs.Remove(LevelTutorials.BOOSTER);
        // When the level check begins this popup is not open yet, merely due in 0.6 seconds. The
        // tutorial must notice the pending push, or the popup would land on top of the lesson.
        w.Popups.DelayPush(0.6f, nameof(PopupNotice), [eLocalizationID.ACHIEVEMENTS_SOON], true);
        w.GM.StartCoroutine(LevelTutorials.CRCheck(2));
        Assert.True(w.StepUntil(() => w.Popups.HavePopup(), 120));
        Assert.False(TM.OnTutorial);
        w.Step(60);
        Assert.False(TM.OnTutorial);

        w.Popups.PopTop();
        Assert.True(w.StepUntil(() => TM.OnTutorial, 300));
        Assert.Equal(LevelTutorials.BOOSTER, TM.CurrentID);
    }

    [Fact]
    public void The_skill_tutorial_waits_for_its_unlock_popup_to_close()
    {
        using var w = Before(LevelTutorials.COOLDOWN, 14);
        // Reaching level 14 is not enough by itself: nothing starts until the unlock popup has
        // been shown.
        w.Step(30);
        Assert.False(TM.OnTutorial);

        w.Popups.Push(nameof(PopupUnlockCooldownBooster), null);
        w.Step(60);
        // The skill is already unlocked here while the popup is still open, so it is the closing
        // that releases the tutorial.
        Assert.True(CooldownBoosterManager.instance.IsUnlocked());
        Assert.False(TM.OnTutorial);

        w.Popups.PopTop();
        Assert.True(w.StepUntil(() => TM.OnTutorial, 300));
        Assert.Equal(LevelTutorials.COOLDOWN, TM.CurrentID);
    }

    /// <summary>
    /// The limit is 2 seconds. Two of three taps within half a second leave the step running, and
    /// the third ends it. With no tap, 2.5 seconds pass the limit and end it whether or not
    /// overtime continues.
    /// </summary>
    public static TheoryData<int, float, bool, int, bool> Steps => new()
    {
        // needed taps, seconds waited, continue on overtime, taps given, still running afterwards
        { 3, 0.5f, false, 2, true },
        { 3, 0.5f, false, 3, false },
        { 1, 2.5f, false, 0, false },
        { 1, 2.5f, true, 0, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_goes_on_after_its_taps_or_at_its_time_limit(int needed, float wait, bool overtime, int taps, bool running)
    {
        using var w = new GameWorld();
        Put(9, new TutorialSubStep { button = "SettingButton", needed_tap = needed, duration = 2f, continue_on_overtime = overtime });
        TM.TriggerTutorial(9);
        TM.TriggerTutorial(9); // queued once
        Assert.Equal(1, TM.QueuedCount);
        // The hole must be shown as well, because the clicks are aimed at its rectangle.
        Assert.True(w.StepUntil(() => TM.OnTutorial && TM.Overlay!.HoleShown, 60));
        var hole = TM.Overlay!.HoleScreenRect;
        for (int i = 0; i < taps; i++)
        {
            w.Click(hole.Center);
            w.Step(2);
        }
        // Sixty steps make a second: 0.5 becomes 30 frames and 2.5 becomes 150, against a limit of
        // 120.
        w.Step((int)(wait * 60));
        Assert.Equal(running, TM.OnTutorial);
        if (running) return;
        Assert.True(TM.IsCompleteTutorial(9));
        // The tapped (or timed-out and continued) step presses the button for the player: the settings open.
        bool pressed = taps >= needed || overtime;
        w.Step(20);
        // A step that timed out without overtime is completed but presses nothing, so the settings
        // must stay closed in that case.
        Assert.Equal(pressed, w.Popups.TopPopup is PopupSetting);
    }

    [Fact]
    public void A_missing_target_is_logged_and_the_tutorial_counts_as_done()
    {
        using var w = new GameWorld();
        Put(6, new TutorialSubStep { button = "NoSuchButton" });
        TM.TriggerTutorial(6);
        // The tutorial is marked as done despite the missing button, so it neither blocks the
        // queue nor comes back.
        Assert.True(w.StepUntil(() => TM.IsCompleteTutorial(6), 60));
        Assert.True(w.Logged(LogLevel.Error, "TutorialButton NoSuchButton not found, Tutorial ID: 6 Step 0"));
        Assert.False(TM.OnTutorial);
    }
}
