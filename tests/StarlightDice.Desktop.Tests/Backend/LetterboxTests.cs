/*
 * Checks the arithmetic that places a 9:16 game area in a window of another shape and converts
 * points and rectangles between the two. Window coordinates start at the top left and screen
 * coordinates at the bottom left, so each conversion flips y as well as shifting by the bars.
 */
using System.Numerics;
using StarlightDice.Engine.Raylib;

namespace StarlightDice.Desktop.Tests.Backend;

public class LetterboxTests
{
    /// <summary>
    /// For 700 × 800 the width is 800 × 9 / 16 = 450, leaving 125 on each side. For 1280 × 1400 the
    /// width 787.5 becomes 788.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 0, 0, 450, 800)]
    [InlineData(700, 800, 125, 0, 450, 800)] // wide: bars left and right
    [InlineData(450, 1000, 0, 100, 450, 800)] // tall: bars above and below
    [InlineData(1280, 1400, 246, 0, 788, 1400)]
    [InlineData(1, 1, 0, 0, 1, 1)] // a 1 × 1 window still has a screen
    [InlineData(0, 0, 0, 0, 1, 1)] // minimised windows report zero
    public void Fits_the_largest_centred_9_by_16_area(int w, int h, int x, int y, int width, int height)
        => Assert.Equal(new Letterbox(x, y, width, height), Letterbox.Fit(w, h));

    [Fact]
    public void Window_points_map_to_screen_points_from_the_bottom_left_and_back()
    {
        var box = Letterbox.Fit(700, 800); // game area at x 125, 450 × 800
        Assert.Equal(new Vector2(0, 800), box.WindowToScreen(new Vector2(125, 0)));
        Assert.Equal(new Vector2(450, 0), box.WindowToScreen(new Vector2(575, 800)));
        // A point in the left bar is not clamped: its x comes out negative.
        Assert.Equal(new Vector2(-125, 400), box.WindowToScreen(new Vector2(0, 400)));
        var p = new Vector2(123.5f, 456.25f);
        Assert.Equal(p, box.ScreenToWindow(box.WindowToScreen(p)));
    }

    [Fact]
    public void Screen_rectangles_become_window_rectangles_from_the_top_left()
    {
        // The top edge is 100 + 800 - 50 - 100 = 750.
        var box = Letterbox.Fit(450, 1000); // game area at y 100
        // A clip 100 high sitting 50 above the bottom of the game area.
        Assert.Equal((10, 750, 200, 100), box.ScreenRectToWindow(new Vector4(10, 50, 200, 100)));
    }

    [Theory]
    [InlineData(700, 800, 125, 0, 450, 800)]
    [InlineData(450, 1000, 0, 100, 450, 800)]
    [InlineData(450, 800, 0, 0, 450, 800)]
    public void Filling_the_window_makes_the_9_16_area_the_safe_area_from_the_bottom_left(int w, int h, float x, float y, float sw, float sh)
    {
        // Here the screen is the whole window, so the bars become the margins around the safe
        // area.
        var whole = Letterbox.Whole(w, h);
        Assert.Equal(new Letterbox(0, 0, w, h), whole);
        Assert.Equal(new StarlightDice.Engine.Rendering.Rect(x, y, sw, sh), whole.ToScreenRect(Letterbox.Fit(w, h)));
        Assert.Equal(new Vector2(0, h), whole.WindowToScreen(Vector2.Zero));
    }
}
