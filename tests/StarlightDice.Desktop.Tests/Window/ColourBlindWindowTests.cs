using System.Globalization;
using System.Text.RegularExpressions;
using static StarlightDice.Desktop.Tests.Window.ColourVision;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The battle seen with each kind of colour blindness: a threatened cell and an enemy's intent must stand out from
/// a plain cell by something other than their hue (the hatching's stripes, the bubble's light and its dark icon),
/// measured as luminance in the simulated screenshot.
/// </summary>
public sealed class ColourBlindWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("colour-blind-shots");

    private const int Width = 450;
    private const int Height = 800;

    private static readonly (byte R, byte G, byte B) IdleCell = (0x4B, 0x47, 0x85);

    private sealed record Cell(int X0, int Y0, int X1, int Y1, bool Warning);

    [WindowFact]
    public void Warning_cells_and_intent_bubbles_stand_out_from_plain_cells_by_luminance_in_every_simulation()
    {
        var dir = ShowcaseProcess.NewDataDir();
        using var game = GameProcess.Start(dir, null, "--scene", "game", "--chapter", "1", "--seed", "3", "--no-audio", "--lang", "en",
            "--size", $"{Width}x{Height}", "--set", "tutorial.firstGame=false");
        var ready = game.WaitForLine("Game scene ready", 30);
        var m = Regex.Match(ready, @"hero at screen (\d+),(\d+), cell (\d+) px");
        Assert.True(m.Success, ready);
        var hero = (X: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Y: Height - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        var size = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        var window = game.FindWindow();
        game.WaitForLine("Slot turn 1", 20);
        Thread.Sleep(1200);
        Directory.CreateDirectory(ShotFolder);
        var shot = WindowShot.Grab(window, Path.Combine(ShotFolder, "battle.png"));

        var cells = FindCells(shot, hero, size);
        Assert.True(cells.Count(c => c.Warning) >= 1 && cells.Count(c => !c.Warning) >= 5,
            $"expected warning and plain cells around the hero: {cells.Count(c => c.Warning)} warning, {cells.Count(c => !c.Warning)} plain");
        // Chapter 1's first stage: two slimes, each with its intent over it.
        var bubbles = FindBubbles(shot, hero, size);
        Assert.True(bubbles.Count >= 2, $"{bubbles.Count} intent bubbles found");

        foreach (var kind in Enum.GetValues<Kind>())
        {
            var seen = Simulate(shot, kind);
            var plainTexture = cells.Where(c => !c.Warning).Max(c => Spread(seen, c));
            var plainLight = cells.Where(c => !c.Warning).Average(c => Mean(seen, c));
            foreach (var warning in cells.Where(c => c.Warning))
            {
                // The stripes: light and dark inside the cell, where a plain cell is even.
                var spread = Spread(seen, warning);
                Assert.True(spread > 0.02f && spread > plainTexture * 3f,
                    $"{kind}: a warning cell at {warning.X0},{warning.Y0} is no more striped than a plain one ({spread:F3} against {plainTexture:F3})");
            }

            foreach (var (box, pixels) in bubbles)
            {
                // The bubble is light against the board and its icon is dark against the bubble.
                var bubble = pixels.Average(p => Luminance(seen[p.X, p.Y]));
                Assert.True(Contrast(bubble, plainLight) >= 3f, $"{kind}: an intent bubble hardly lighter than the cells ({Contrast(bubble, plainLight):F2}:1)");
                var icon = 0;
                for (var y = box.Y0; y <= box.Y1; y++)
                {
                    for (var x = box.X0; x <= box.X1; x++)
                    {
                        if (Contrast(Luminance(seen[x, y]), bubble) >= 2.5f)
                        {
                            icon++;
                        }
                    }
                }

                Assert.True(icon >= 25, $"{kind}: the intent icon in the bubble at {box.X0},{box.Y0} does not stand out ({icon} pixels)");
            }
        }

        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Cells on the grid around the hero whose middle shows the idle cell's colour (plain) or a red tint over it
    /// (threatened); cells under units or off the board are neither and left out. The hero's own cell is left out.
    /// </summary>
    private static List<Cell> FindCells(Png shot, (int X, int Y) hero, int size)
    {
        var cells = new List<Cell>();
        for (var j = -7; j <= 7; j++)
        {
            for (var i = -5; i <= 5; i++)
            {
                if (i == 0 && j == 0)
                {
                    continue;
                }

                var (cx, cy) = (hero.X + (i * size), hero.Y + (j * size));
                var half = (int)(size * 0.3f);
                var cell = new Cell(cx - half, cy - half, cx + half, cy + half, false);
                if (cell.X0 < 0 || cell.Y0 < 0 || cell.X1 >= Width || cell.Y1 >= Height)
                {
                    continue;
                }

                // Whole cells only: nearly every pixel of the middle plain, or nearly every one red-tinted.
                if (Share(shot, cell, p => Math.Abs(p.R - IdleCell.R) + Math.Abs(p.G - IdleCell.G) + Math.Abs(p.B - IdleCell.B) < 30) > 0.95)
                {
                    cells.Add(cell);
                }
                else if (Share(shot, cell, p => p.R > p.B + 10 && p.R > p.G + 30 && p.R > 120) > 0.95)
                {
                    cells.Add(cell with { Warning = true });
                }
            }
        }

        return cells;
    }

    /// <summary>Clusters of pale pixels over the board: the intent bubbles (the hatching is pink, the moon yellow, the clouds dim).</summary>
    private static List<((int X0, int Y0, int X1, int Y1) Box, List<(int X, int Y)> Pixels)> FindBubbles(Png shot, (int X, int Y) hero, int size)
    {
        var (x0, x1) = (Math.Max(0, hero.X - (6 * size)), Math.Min(Width - 1, hero.X + (6 * size)));
        var (y0, y1) = (Math.Max(0, hero.Y - (8 * size)), Math.Min(Height / 2, hero.Y + (8 * size)));
        bool White(int x, int y) => shot[x, y] is { R: > 170, G: > 170, B: > 190 };
        var seen = new bool[Width, Height];
        var found = new List<((int, int, int, int), List<(int, int)>)>();
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // The hero's silver helmet is pale too.
                if (seen[x, y] || !White(x, y) || (Math.Abs(x - hero.X) < size / 2 && Math.Abs(y - hero.Y) < size / 2))
                {
                    continue;
                }

                var pixels = new List<(int X, int Y)>();
                var todo = new Stack<(int X, int Y)>();
                todo.Push((x, y));
                seen[x, y] = true;
                while (todo.Count > 0)
                {
                    var p = todo.Pop();
                    pixels.Add(p);
                    foreach (var (nx, ny) in new[] { (p.X + 1, p.Y), (p.X - 1, p.Y), (p.X, p.Y + 1), (p.X, p.Y - 1) })
                    {
                        if (nx >= x0 && nx <= x1 && ny >= y0 && ny <= y1 && !seen[nx, ny] && White(nx, ny)
                            && !(Math.Abs(nx - hero.X) < size / 2 && Math.Abs(ny - hero.Y) < size / 2))
                        {
                            seen[nx, ny] = true;
                            todo.Push((nx, ny));
                        }
                    }
                }

                // A bubble is about a third of a cell across; a star or a sparkle is far smaller.
                if (pixels.Count >= size * size / 20)
                {
                    found.Add(((pixels.Min(p => p.X), pixels.Min(p => p.Y), pixels.Max(p => p.X), pixels.Max(p => p.Y)), pixels));
                }
            }
        }

        return found;
    }

    private static double Share(Png shot, Cell c, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        for (var y = c.Y0; y <= c.Y1; y++)
        {
            for (var x = c.X0; x <= c.X1; x++)
            {
                n += test(shot[x, y]) ? 1 : 0;
            }
        }

        return n / (double)((c.X1 - c.X0 + 1) * (c.Y1 - c.Y0 + 1));
    }

    private static float Mean((float R, float G, float B)[,] seen, Cell c) => Values(seen, c).Average();

    /// <summary>Standard deviation of luminance inside the cell: how patterned it is.</summary>
    private static float Spread((float R, float G, float B)[,] seen, Cell c)
    {
        var values = Values(seen, c).ToArray();
        var mean = values.Average();
        return MathF.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }

    private static IEnumerable<float> Values((float R, float G, float B)[,] seen, Cell c)
    {
        for (var y = c.Y0; y <= c.Y1; y++)
        {
            for (var x = c.X0; x <= c.X1; x++)
            {
                yield return Luminance(seen[x, y]);
            }
        }
    }
}
