/*
 * Presses each of the two locked menu buttons in a world of its own and checks that the notice on
 * top carries the right message and stage number.
 */
namespace Quenmarrow.Game.Tests;

/// <summary>A grey button locked until a stage answers a press by naming that stage.</summary>
public sealed class LockedPressTests
{
    public enum eLocked { BoosterTab, TimeBoss }

    [Theory]
    [InlineData(eLocked.BoosterTab)]
    [InlineData(eLocked.TimeBoss)]
    public void A_locked_button_says_at_which_stage_it_opens(eLocked which)
    {
        using var w = new GameWorld();
        w.Step(5);
        var button = which == eLocked.BoosterTab ? w.Menu.BoosterTabButton! : w.Menu.TimeBossButton!;
        Assert.False(button.Interactable);

        w.Click(button);
        w.Step(2);
        var notice = Assert.IsType<PopupNotice>(w.Popups.TopPopup);
        // The limits count stages from 0 and the notice counts from 1, so a stored limit of 4 must
        // be read out as 5.
        var (key, stage) = which == eLocked.BoosterTab
            ? (eLocalizationID.BOOSTER_CHEST_LOCKED, BoosterManager.GetUnlockLV(BoosterManager.eBoosterType.Rocket) + 1)
            : (eLocalizationID.TIME_BOSS_LOCKED, TimeBossManager.sLimitLevel + 1);
        Assert.Equal(key, notice.MessageText!.StringID);
        Assert.Contains(stage.ToString(System.Globalization.CultureInfo.InvariantCulture), notice.MessageText.TextComponent!.Text);
    }
}
