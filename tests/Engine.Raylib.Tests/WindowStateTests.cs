/*
 * Saves a window state to a JSON file, reads it back and fits a kept place to a screen. Load
 * answers null for content it cannot use, while FitTo corrects a usable state that no longer suits
 * the screen.
 */
using Quenmarrow.Engine.Raylib;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Raylib.Tests;

/// <summary>The window's size, place and full-screen state kept between runs.</summary>
public sealed class WindowStateTests
{
    [Fact]
    public void The_state_comes_back_as_it_was_kept()
    {
        string file = Path.Combine(TestFolders.New("window-state"), "window.json");
        var kept = new WindowState { X = 40, Y = 60, Width = 720, Height = 1000, FullScreen = true };
        kept.Save(file);
        Assert.Equal(kept, WindowState.Load(file));
    }

    /// <summary>
    /// The last two rows are well-formed objects, so there the null comes from the size alone: 10
    /// by 10 is too small and 99999 too wide.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":10,\"Height\":10}")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":99999,\"Height\":500}")]
    public void A_damaged_or_absurd_state_opens_the_window_at_its_first_size(string text)
    {
        string file = Path.Combine(TestFolders.New("window-state"), "window.json");
        File.WriteAllText(file, text);
        Assert.Null(WindowState.Load(file));
        Assert.Null(WindowState.Load(Path.Combine(Path.GetDirectoryName(file)!, "none.json")));
    }

    // kept x, y, width, height on a 1920x1080 screen -> the place it opens at
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(5000, 3000, 540, 960, 1820, 1040, 540, 960)]
    [InlineData(-400, -20, 540, 960, 0, 0, 540, 960)]
    [InlineData(0, 0, 3000, 2000, 0, 0, 1920, 1080)]
    public void A_kept_place_off_the_screen_is_brought_back_onto_it(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // An x of 5000 becomes 1820 and a y of 3000 becomes 1040, which leaves 100 pixels of width
        // and 40 of height in view. A size larger than the screen is cut to it.
        var fit = new WindowState { X = x, Y = y, Width = w, Height = h }.FitTo(1920, 1080);
        Assert.Equal((ex, ey, ew, eh), (fit.X, fit.Y, fit.Width, fit.Height));
    }
}
