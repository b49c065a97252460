using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine.Tests.UI;

public class LabelTests
{
    // The null back end measures 0.55 of the size per character: at size 40 a character is 22 units wide.
    [Theory]
    [InlineData("aaaa bbbb cccc", 200f, 2)]         // breaks at the space that overflows
    [InlineData("aaaa\nbbbb", 1000f, 2)]            // explicit line breaks
    [InlineData("日本語のテキストです", 100f, 3)]     // wide characters break anywhere: four to a line
    [InlineData("abcdefghijklmnop", 100f, 4)]        // one word longer than the line is cut
    [InlineData("", 100f, 0)]
    public void Wrapping_breaks_lines_to_fit_the_width(string text, float width, int lines)
    {
        var f = new UiFixture();
        var l = Ui.CreateLabel("l", f.Canvas, text, 40f);
        l.Wrap = true;
        l.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 1000));
        f.Step();
        Assert.Equal(lines, l.LineCount);
    }

    [Fact]
    public void Shrink_to_fit_steps_the_size_down_until_the_text_fits_but_not_below_the_minimum()
    {
        var f = new UiFixture();
        var l = Ui.CreateLabel("l", f.Canvas, "abcdefghij", 40f);
        l.ShrinkToFit = true;
        l.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 50));
        f.Step();
        Assert.InRange(l.ResolvedFontSize, 12f, 20f);

        l.MinFontSize = 30f;
        l.Text = "abcdefghijk";
        f.Step();
        Assert.Equal(30f, l.ResolvedFontSize);
    }
}
