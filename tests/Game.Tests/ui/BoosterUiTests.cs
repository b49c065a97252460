/*
 * Checks what the booster controls show and when they accept input, in a full game world. A test
 * sets the saved level, charges or upgrade level directly, then steps a frame or calls the update
 * method so that the controls take it up, and reads their text and Interactable state. Clicks and
 * keys go through the world, so they take the same path as a player's input. Levels in the save
 * count from zero while the labels count stages from one.
 */
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;
using Kind = Quenmarrow.BoosterManager.eBoosterType;

namespace Quenmarrow.Game.Tests;

/// <summary>The booster buttons on the play field, their keys, the skill's button, the booster tab and its rows.</summary>
public sealed class BoosterUiTests
{
    /// <summary>
    /// Looked up on each use, so it follows the current manager when a test builds a new world.
    /// </summary>
    private static BoosterManager Bm => BoosterManager.instance;

    private static BoosterButton ButtonOf(Kind kind)
    {
        foreach (var b in Bm.Buttons.Cast<BoosterButton>())
            if (b.BoosterType == kind) return b;
        throw new InvalidOperationException("no button for " + kind);
    }

    /// <summary>
    /// Builds a world at the given zero-based level with one enemy in it. The last step lets the
    /// controls take up the level, and the caller disposes the world.
    /// </summary>
    private static GameWorld At(int gameLevel)
    {
        var w = new GameWorld();
        w.GM.SaveData.GameLevel = gameLevel;
        w.KM.Enabled = false;
        w.PlaceEnemy(radius: 1.5f);
        w.Step();
        return w;
    }

    [Fact]
    public void A_button_shows_the_stage_that_unlocks_it_then_its_charges_then_its_cooldown()
    {
        using var w = At(1);
        var rocket = ButtonOf(Kind.Rocket);
        // The rocket unlocks at saved level 2, which is shown as stage 3; at level 1 the button is
        // still locked.
        Assert.Equal("Stage 3", rocket.CooldownText!.Text);
        Assert.False(rocket.Button!.Interactable);
        Assert.Equal("1", rocket.KeyText!.Text);
        Assert.Equal("Stage 151", ButtonOf(Kind.Fork).CooldownText!.Text);

        w.GM.SaveData.GameLevel = 2;
        w.Step();
        Assert.Equal("x1", rocket.CooldownText.Text);
        Assert.True(rocket.Button.Interactable);

        // A second charge is added so that one is left after the click; with none left the label
        // would read x0 and hide the cooldown.
        Bm.AddBooster(Kind.Rocket, 1);
        w.Click(rocket.Button);
        Assert.Equal(1, Bm.GetRemainBooster(Kind.Rocket));
        Assert.Equal("00:02", rocket.CooldownText.Text);
        Assert.False(rocket.Button.Interactable);
        // The sweep starts full and empties with the cooldown, so right after the click more than
        // half of it remains.
        Assert.True(rocket.CooldownSweep!.FillAmount is > 0.5f and <= 1f);

        // With no charge left the label reads x0 even while the cooldown runs.
        Bm.Data.Remain[0] = 0;
        // Slot 0 holds the rocket's charges; the label takes up the change when the frame is
        // stepped.
        w.Step();
        Assert.Equal("x0", rocket.CooldownText.Text);
    }

    public static TheoryData<string, int, bool, int> KeyCases => new()
    {
        // case, game level, a popup open, charges left afterwards
        { "fires", 2, false, 0 },
        { "locked", 1, false, 1 },
        { "under a popup", 2, true, 1 },
    };

    /// <summary>
    /// The rocket starts with a single charge, so 0 left means that the key fired it and 1 that the
    /// key was ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Key_1_fires_the_rocket_only_when_its_button_would_take_a_click(string why, int level, bool popup, int left)
    {
        using var w = At(level);
        if (popup) w.Popups.Push(nameof(PopupExitGame), null);
        w.Step(30);
        w.Host.PressKey(Key.Digit1);
        w.Step();
        // The case name is passed as the message, so a failure tells which row broke.
        Assert.True(left == Bm.GetRemainBooster(Kind.Rocket), why);
    }

    [Fact]
    public void The_skill_counts_down_from_twenty_reads_ready_and_space_throws_the_storm()
    {
        using var w = At(18);
        var cb = CooldownBoosterManager.instance;
        Assert.False(w.Menu.CooldownBoosterButton!.GameObject.ActiveSelf);
        cb.Unlock();
        Assert.True(w.Menu.CooldownBoosterButton.GameObject.ActiveSelf);
        Assert.Equal("00:19", cb.ButtonText);
        // While the countdown runs PlaySkill refuses and returns false.
        Assert.False(cb.PlaySkill());

        // The limit is 1500 frames, 25 s at 60 frames a second, which leaves room beyond the
        // countdown of twenty.
        Assert.True(w.StepUntil(() => cb.fTimer <= 0, 60 * 25));
        Assert.Equal("Ready", cb.ButtonText);
        w.Unlock(1);
        w.Host.PressKey(Key.Space);
        w.Step();
        Assert.Equal(50, w.Thrown.Count);
        // Throwing the storm starts the countdown over, so the button is blocked again at once.
        Assert.Equal("00:19", cb.ButtonText);
        Assert.False(w.Menu.CooldownBoosterButton.Interactable);
    }

    [Fact]
    public void The_skills_unlock_popup_unlocks_it_and_shows_its_button_for_good()
    {
        using var w = At(15);
        Assert.False(CooldownBoosterManager.instance.IsUnlocked());
        // Opening the popup is what unlocks the skill; no button in it is pressed.
        w.Popups.Push(nameof(PopupUnlockCooldownBooster), null);
        Assert.True(CooldownBoosterManager.instance.IsUnlocked());
        Assert.True(w.Menu.CooldownBoosterButton!.GameObject.ActiveSelf);
        SaveGameManager.instance.Save(true, true);

        // A second world on the same data directory loads the save, and the static instance read
        // below is then the one of this world.
        using var again = new GameWorld(dataDir: w.DataDir);
        Assert.True(CooldownBoosterManager.instance.IsUnlocked());
        Assert.True(again.Menu.CooldownBoosterButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_booster_tab_opens_with_the_first_booster_and_says_its_stage_before()
    {
        using var w = At(1);
        var tab = w.Menu.BoosterTabButton!;
        Assert.False(tab.Interactable);
        Assert.Equal("Stage 3", tab.GetComponentInChildren<Label>()!.Text);
        Assert.False(w.Menu.IsBoosterTabOpen);

        w.GM.SaveData.GameLevel = 2;
        // CheckUnlock applies the new level without a frame being stepped, and it also opens the
        // tab at this first unlock.
        Bm.CheckUnlock();
        Assert.True(tab.Interactable);
        Assert.True(w.Menu.IsBoosterTabOpen);
        Assert.Equal("Boosters", tab.GetComponentInChildren<Label>()!.Text);

        // A jump back below the first unlock shuts it again with the next food.
        w.LM.DebugJumpToLevel(0);
        Assert.True(w.StepUntil(() => !tab.Interactable, 600));
    }

    [Fact]
    public void A_booster_row_shows_locked_then_its_price_then_max_and_buys_a_level()
    {
        using var w = At(1);
        var rows = new List<BoosterContent>();
        w.Menu.GameObject.GetComponentsInChildren(rows, true);
        var rocket = rows.Find(r => r.Type == Kind.Rocket)!;
        Assert.Equal(6, rows.Count);
        Assert.Equal(BoosterContent.TEXT_LOCKED, rocket.PriceText!.Text);
        Assert.Equal("Lv 0", rocket.LevelText!.Text);
        Assert.Equal("x4 - Damage: 1K", rocket.DescriptionText!.Text);

        w.GM.SaveData.GameLevel = 2;
        // This is 1 x 10^5, or 100K, exactly the price of one upgrade, so the button must be off
        // again after the purchase.
        w.Give(new BigInteger(1f, 5));
        rocket.UpdateUI();
        Assert.Equal("Lv 1", rocket.LevelText.Text);
        Assert.Equal("100K", rocket.PriceText.Text);
        Assert.True(rocket.UpgradeButton!.Interactable);
        rocket.OnClickUpgrade();
        // The stored level counts from zero: an unlocked row showing Lv 1 had 0 stored, and this
        // purchase makes it 1.
        Assert.Equal(1, Bm.GetBoosterLevel(Kind.Rocket));
        Assert.Equal("x5 - Damage: 100K", rocket.DescriptionText.Text);
        Assert.False(rocket.UpgradeButton.Interactable);

        // Slot 0 is the rocket's. Writing the top level directly saves buying each step, and the
        // row then shows the maximum text in place of a price.
        Bm.Data.Level[0] = BoosterManager.sMaxLevel;
        rocket.UpdateUI();
        Assert.Equal(UpgradeContent.TEXT_MAX_LV, rocket.PriceText.Text);
        Assert.False(rocket.UpgradeButton.Interactable);
    }
}
