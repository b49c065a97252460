/*
 * Runs a whole game and checks that the shield bar, the boss bar and the stage strip agree with
 * the enemy on the field. JumpTo brings the game to a level, counted from 0, hits are dealt
 * directly to the boss or a shield, and a host step lets the menu write its texts before they are
 * read. Expected texts are formatted from the live health values, so the tests do not depend on
 * the balance numbers.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The shield and boss bars and the stage strip in a running game, as enemies come and take hits.</summary>
public sealed class MenuBarsTests
{
    private readonly GameWorld mRun = new("menu-bars");

    private MainMenu Menu => MainMenu.instance;

    [Fact]
    public void ABossShowsItsBarFullThenTheBarAndItsTextFollowTheHits()
    {
        // Level 4 is the fifth stage, the boss that closes the first block.
        mRun.JumpTo(4);
        var boss = Assert.IsType<CoconutController>(mRun.LM.CurrentEnemy);

        Assert.True(Menu.BossHP_BG!.ActiveSelf);
        Assert.Equal(1f, Menu.BossHP!.fProgress);
        Assert.Equal(boss.CurrentHP.ToDisplayString(true), Menu.BossHPText!.Text);
        Assert.True(Menu.StageText.All(t => t.Transform.Parent!.GameObject.GetComponent<Quenmarrow.Engine.UI.Image>()!.Color == MainMenu.sStageGreen));
        Assert.Equal(MainMenu.sStageGreen, Menu.BossImage!.Color);

        // A quarter of the full health leaves about 0.75; the range leaves room for rounding in
        // the health numbers.
        boss.OnKnifeHit(mRun.NewKnife(boss.MaxHP / 4));
        mRun.Host.Step();

        Assert.InRange(Menu.BossHP.fProgress, 0.70f, 0.80f);
        Assert.Equal(boss.CurrentHP.ToDisplayString(true), Menu.BossHPText.Text);
    }

    [Theory]
    [InlineData(3)] // the first shielded level, shown as 4
    [InlineData(9)] // the second boss, shown as 10
    public void After_a_restart_the_level_shows_its_bars_as_a_fresh_start_there(int gameLevel)
    {
        mRun.JumpTo(gameLevel);
        // Both states are kept in locals before the second world exists, because Menu reads a
        // static instance that will no longer stand for this run.
        bool shield = Menu.ShiedHP_BG!.ActiveSelf, boss = Menu.BossHP_BG!.ActiveSelf;
        // If neither bar were shown, the comparisons after the restart would pass without testing
        // anything.
        Assert.True(shield || boss, "the level shows no bar at all");
        mRun.Host.Step(30);
        mRun.Scene.Quit();

        // The second world gets the same name and data directory, so it starts from what the first
        // one saved on quitting.
        using var again = new GameWorld("menu-bars", dataDir: mRun.DataDir);
        again.Step(30);
        Assert.Equal(gameLevel, again.GM.CurrentLevel());
        Assert.Equal(shield, MainMenu.instance.ShiedHP_BG!.ActiveSelf);
        Assert.Equal(boss, MainMenu.instance.BossHP_BG!.ActiveSelf);
        if (boss) Assert.Equal(((CoconutController)again.LM.CurrentEnemy!).CurrentHP.ToDisplayString(true), MainMenu.instance.BossHPText!.Text);
        if (shield) Assert.Equal(again.LM.GetCurrentShiedHP().ToDisplayString(true), MainMenu.instance.ShiedHPText!.Text);
    }

    [Fact]
    public void ANormalEnemyHidesTheBossBarAndTheStripMovesToItsBlock()
    {
        mRun.JumpTo(7);
        Assert.False(Menu.BossHP_BG!.ActiveSelf);
        Assert.Equal("6,7,8,9", string.Join(",", Menu.StageText.Select(t => t.Text)));
        // Whether level 7 has shields is read from its configuration, so the test holds when the
        // level is changed.
        Assert.Equal(mRun.LM.CurrentLevelConfig!.Shieds.Length > 0, Menu.ShiedHP_BG!.ActiveSelf);
    }

    [Fact]
    public void AShieldedEnemyShowsTheShieldBarAndItDrainsWithTheShields()
    {
        // Looks for the first level that has shields both in its configuration and on the field.
        // Without one the loop ends at 40, and the next assertion reports it.
        int level = 1;
        for (; level < 40; level++)
        {
            mRun.JumpTo(level);
            if (mRun.LM.CurrentLevelConfig!.Shieds.Length > 0 && mRun.LM.mShieds.Count > 0) break;
        }
        Assert.True(level < 40, "no shielded level among the first forty");
        Assert.True(Menu.ShiedHP_BG!.ActiveSelf);
        Assert.Equal(1f, Menu.ShiedHP!.fProgress);
        Assert.Equal(mRun.LM.GetCurrentShiedHP().ToDisplayString(true), Menu.ShiedHPText!.Text);

        var shield = mRun.LM.mShieds[0];
        shield.OnKnifeHit(shield.MaxHP / 2, -System.Numerics.Vector2.UnitY, false, 1, 0f);
        mRun.Host.Step();

        // How far the bar falls depends on the number of shields in the level, so only a drop
        // below full is required.
        Assert.True(Menu.ShiedHP.fProgress < 1f);
        Assert.Equal(mRun.LM.GetCurrentShiedHP().ToDisplayString(true), Menu.ShiedHPText.Text);
    }

    [Fact]
    public void Many_hits_in_one_frame_write_the_boss_text_once_at_the_end_of_the_frame()
    {
        mRun.JumpTo(4);
        var boss = Assert.IsType<CoconutController>(mRun.LM.CurrentEnemy);
        string full = Menu.BossHPText!.Text;

        // Three hits of a tenth leave about 0.7. No frame passes between them, so the text must
        // still be the one for full health.
        for (int i = 0; i < 3; i++) boss.OnKnifeHit(mRun.NewKnife(boss.MaxHP / 10));
        Assert.Equal(full, Menu.BossHPText.Text);

        mRun.Host.Step();
        Assert.Equal(boss.CurrentHP.ToDisplayString(true), Menu.BossHPText.Text);
        Assert.InRange(Menu.BossHP!.fProgress, 0.65f, 0.75f);
    }

    [Fact]
    public void ABeatenBossTakesItsBarAwayUntilTheNextBossComes()
    {
        mRun.JumpTo(4);
        var boss = Assert.IsType<CoconutController>(mRun.LM.CurrentEnemy);
        Assert.True(Menu.BossHP_BG!.ActiveSelf);

        // Twice the full health beats the boss with a single hit.
        boss.OnKnifeHit(mRun.NewKnife(boss.MaxHP * 2));
        Assert.True(mRun.StepUntil(() => mRun.LM.CurrentEnemy is null, 10));

        Assert.False(Menu.BossHP_BG.ActiveSelf);
        Assert.False(Menu.ShiedHP_BG!.ActiveSelf);

        // Level 9 is the next boss. Its bar must come back full, not at the level where the beaten
        // boss left it.
        mRun.JumpTo(9);
        Assert.IsType<CoconutController>(mRun.LM.CurrentEnemy);
        Assert.True(Menu.BossHP_BG.ActiveSelf);
        Assert.Equal(1f, Menu.BossHP!.fProgress);
    }
}
