/*
 * Opens real battles headlessly and compares rectangles on the screen: the board's cells against
 * the roll odds panel, then against the tooltip of each die in turn. For each language the theory
 * loads the stage through Load, gathers the cells with Cells and turns UI rects into pixels with
 * ScreenRect, so that Overlap compares values in one coordinate space. One host is kept in _host
 * at a time; Load disposes the previous one, so the machine, camera and widgets must be fetched
 * again after each Load.
 */
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Tests.Content;
using StarlightDice.UI;

namespace StarlightDice.Tests.Dice;

/// <summary>What the dice band shows (the roll odds, a die's faces) stays off the board's cells, on every board size of the tables.</summary>
public sealed class DiceBandPlacementTests : IDisposable
{
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    private SlotMachine Load(int chapter, int stage, string language)
    {
        _host?.Dispose();
        _host = new HeadlessHost();
        // Set before the battle opens, so that what it localizes while opening already reads this
        // language.
        LocalizingStringManager.SystemLanguage = () => language;
        var dice = SlotTurnBattle.Open(_host, chapter, stage, rollOdds: true);
        _host.RunFor(0.5f, 0.1f);
        return dice;
    }

    // The first stage of each board size the chapters use.
    [Theory]
    [InlineData(1, 1, 5, 5)]
    [InlineData(2, 1, 5, 7)]
    [InlineData(2, 2, 6, 6)]
    [InlineData(3, 1, 7, 5)]
    [InlineData(3, 3, 7, 7)]
    [InlineData(4, 1, 6, 7)]
    public void The_roll_odds_and_a_dies_tooltip_never_cover_a_cell(int chapter, int stage, int width, int height)
    {
        foreach (var language in new[] { "ko", "en", "ja" })
        {
            var dice = Load(chapter, stage, language);
            var map = GameBoard.Instance.currentMapData!;
            Assert.Equal((width, height), (map.width, map.height));
            var cells = Cells();
            // The count guards the checks below: with an empty or short cell list, "no cell
            // overlaps" would pass without proving anything.
            Assert.Equal(width * height, cells.Count);

            var odds = SceneManager.FindFirst<RollOddsPanel>()!;
            Assert.True(odds.IsShown, "the odds panel did not show in the slot turn");
            var panel = ScreenRect(RectTransform.Of(odds.panel!));
            Assert.DoesNotContain(cells, c => Overlap(c, panel));
            // Its texts are on the type scale and fit their boxes in every language.
            Assert.All(odds.chipTexts, t => Assert.True(t.FontSize >= 24, $"chip text at {t.FontSize}"));
            foreach (var text in odds.panel!.GetComponentsInChildren<TextWidget>().Where(t => t.Node.ActiveInHierarchy && t.Text.Length > 0))
            {
                Assert.True(text.PreferredSize.X <= text.RectTransform.Size.X + 1, $"{language}: '{text.Text}' overflows its box");
            }

            var tooltip = SceneManager.FindFirst<ReelTooltip>()!;
            foreach (var reel in dice.reels)
            {
                var camera = dice.gameUICamera!;
                // The tooltip comes up only after the pointer has rested on a die for a while, so
                // 0.6 s run before it is read. The Same check then makes sure it belongs to this
                // die and not to the one visited before.
                _host!.PointerMove(To2(camera.WorldToScreenPoint(reel.Node.Position)));
                _host.RunFor(0.6f, 0.05f);
                Assert.Same(reel, tooltip.Shown);
                var shown = ScreenRect(tooltip.panel!);
                Assert.DoesNotContain(cells, c => Overlap(c, shown));
                Assert.False(Overlap(shown, DieRect(reel, camera)), $"the tooltip {shown} covers the die it names {DieRect(reel, camera)}");
            }
        }
    }

    private static List<RectF> Cells()
    {
        var camera = SceneManager.FindAll<Camera>().First(c => c.Node.Tag == "MainCamera");
        return SceneManager.FindAll<GameBackgroundCell>().Where(c => c.Node.ActiveInHierarchy && c.sprite is not null).Select(c =>
        {
            // Half the sprite's world size on either side of the node's position gives the
            // lower-left and upper-right corners, which are projected one by one.
            var half = c.sprite!.WorldSize / 2;
            var a = camera.WorldToScreenPoint(c.Node.Position - new Vector3(half, 0));
            var b = camera.WorldToScreenPoint(c.Node.Position + new Vector3(half, 0));
            return RectF.FromMinMax(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        }).ToList();
    }

    private static RectF ScreenRect(RectTransform rt)
    {
        var canvas = rt.Node.GetComponentInParent<Canvas>()!;
        var world = rt.GetWorldRect();
        var a = canvas.WorldToScreen(new Vector3(world.XMin, world.YMin, 0));
        var b = canvas.WorldToScreen(new Vector3(world.XMax, world.YMax, 0));
        return RectF.FromMinMax(a, b);
    }

    /// <summary>
    /// The half side is 0.6 of DieSize, slightly more than a flat face's 0.5, and is scaled by the
    /// camera's height over 1280. At 1280 pixels high it is used as it stands; at 640 it is halved.
    /// </summary>
    private static RectF DieRect(SlotReel reel, Camera camera)
    {
        var centre = To2(camera.WorldToScreenPoint(reel.Node.Position));
        // The cube's face and its tilted sides, in screen pixels.
        var half = DiceMachineTemplate.DieSize * 0.6f * camera.PixelHeight / 1280f;
        return RectF.FromMinMax(centre - new Vector2(half), centre + new Vector2(half));
    }

    private static Vector2 To2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The rectangles overlap only if they do so on both axes by more than half a pixel. If a ends
    /// at x = 100 and b begins at 99.6, then 99.6 &lt; 99.5 fails and they count as merely
    /// touching, so rounding at a shared edge does not fail a test.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
