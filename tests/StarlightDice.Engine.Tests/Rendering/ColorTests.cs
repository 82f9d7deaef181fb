/*
 * Checks the HTML colour parser on accepted and refused texts, and holds the rich-text tag parser
 * to the same result for the accepted ones.
 */
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.Rendering;

public sealed class ColorTests
{
    /// <summary>
    /// Two hex digits are divided by 255, so 80 gives 128/255 = 0.50196; a single digit is doubled
    /// first, so 8 becomes 88 and gives 136/255 = 0.53333.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("#ff800080", 1f, 0.50196f, 0f, 0.50196f)]
    [InlineData("#F80", 1f, 0.53333f, 0f, 1f)]
    [InlineData("#F808", 1f, 0.53333f, 0f, 0.53333f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    [InlineData("White", 1f, 1f, 1f, 1f)]
    public void Html_colours_parse_in_every_form(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
        Assert.True(RichText.TryParseColor(text, out var fromTag));
        Assert.Equal(c, fromTag);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#+12345")]
    [InlineData("000000")]
    [InlineData("notacolour")]
    public void Anything_else_is_refused_without_throwing(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var c));
        // A refused text must leave the default colour behind, not a half-read one.
        Assert.Equal(default, c);
    }
}
