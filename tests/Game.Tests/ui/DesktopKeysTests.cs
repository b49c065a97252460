/*
 * Presses keys in a running game and checks what happens to the menu tabs and the front popup. The
 * test class gets a fresh GameWorld for each case and disposes it afterwards, so no tab or popup
 * carries over. Press sends one key and then steps the game once, so the assertions read the state
 * after the game has had a frame to react.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The desktop's keys: Q, W, E, R for the tabs, Enter for the front popup's main answer.</summary>
public sealed class DesktopKeysTests : IDisposable
{
    private readonly GameWorld mW = new(frames: 3);

    public void Dispose() => mW.Dispose();

    private void Press(Key key)
    {
        mW.Host.PressKey(key);
        mW.Step();
    }

    [Theory]
    [InlineData(Key.W, MainMenu.eTab.Upgrade)]
    [InlineData(Key.R, MainMenu.eTab.Shop)]
    [InlineData(Key.Q, MainMenu.eTab.Knife)]
    public void A_tab_key_opens_its_tab(Key key, MainMenu.eTab tab)
    {
        // The menu starts on the knife page, so without first moving to the shop the Q case would
        // pass even if the key did nothing.
        if (tab == MainMenu.eTab.Knife) Press(Key.R);
        Press(key);
        Assert.Equal(tab, mW.Menu.CurrentTab);
    }

    [Fact]
    public void A_tab_key_does_nothing_under_a_popup()
    {
        var before = mW.Menu.CurrentTab;
        mW.Back();
        Assert.NotNull(mW.Popups.TopPopup);
        // The key must belong to a tab other than the current one, or a key that still worked
        // would go unnoticed.
        Press(before == MainMenu.eTab.Shop ? Key.W : Key.R);
        Assert.Equal(before, mW.Menu.CurrentTab);
    }

    [Fact]
    public void Enter_gives_the_quit_question_its_safe_answer_and_the_game_goes_on()
    {
        mW.Back();
        var exit = Assert.IsType<PopupExitGame>(mW.Popups.TopPopup);
        Press(Key.Enter);
        Assert.True(exit.IsClosing);
        Assert.False(mW.Scene.QuitRequested);
    }

    [Fact]
    public void Enter_with_nothing_open_does_nothing()
    {
        Press(Key.Enter);
        Assert.False(mW.Popups.HavePopup());
        Assert.False(mW.Scene.QuitRequested);
    }
}
