/*
 * Replays one recorded frame as fast as the machine allows and measures its cost. Run turns each
 * tab-separated line of the dump into a Command, loading textures as they first appear and
 * collecting the characters each font needs. It then loads fonts, shader and render target, and
 * issues the same commands in file order every frame. The window must be open before any of these
 * loads, because they need its graphics context. Timings and allocation counts gathered in the
 * loop end up in one line on standard error.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

/// <summary>
/// The busy battle frame drawn plainly: the pictures, fills and texts of a frame the game wrote
/// (<c>--showcase busy --set showcase.drawDump=FILE</c>), with the same textures and fonts, the battle camera's part drawn
/// off-screen and put on the screen through the same shader, every frame, uncapped. Prints a line like the game's.
/// </summary>
internal static class BusyFrame
{
    private enum Kind { Quad, Fill, Text, OffScreen, Screen, Material }

    /// <summary>
    /// One flat shape serves all kinds, and fields a kind doesn't use keep their defaults, so Text
    /// is null except on text commands. As a struct in an array, it can be walked by reference
    /// without allocating.
    /// </summary>
    private struct Command
    {
        public Kind Kind;
        public int Texture;
        public Rectangle Source;
        public Rectangle Dest;
        public Color Color;
        public bool Additive;
        public int Font;
        public float Size;
        public string Text;
    }

    public static void Run(string resources, int frames, string dumpFile)
    {
        var lines = File.ReadAllLines(dumpFile);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(450, 800, "별빛주사위");
        RL.SetTargetFPS(0);
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        // The game draws in 450 × 800 screen pixels too (the window's size), so the dump's pixels are the window's.
        var textures = new List<Texture2D>();
        var texturePaths = new Dictionary<string, int>();
        var fontKeys = new Dictionary<(string File, int Size), int>();
        var fontTexts = new List<(string File, int Size, HashSet<int> Codepoints)>();
        var commands = new List<Command>();
        foreach (var line in lines)
        {
            // The first field is the tag that picks the kind; a line with an unknown tag adds no
            // command.
            var f = line.Split('\t');
            switch (f[0])
            {
                case "O": commands.Add(new Command { Kind = Kind.OffScreen }); break;
                case "S": commands.Add(new Command { Kind = Kind.Screen }); break;
                case "M": commands.Add(new Command { Kind = Kind.Material }); break;
                case "R":
                    commands.Add(new Command { Kind = Kind.Fill, Dest = Rect(f, 1), Color = Rgba(f, 5) });
                    break;
                case "Q":
                    // Each picture is loaded once. Its index is the list's count before the add,
                    // so the first gets 0, and later quads with the same path reuse it.
                    if (!texturePaths.TryGetValue(f[1], out var t))
                    {
                        var texture = RL.LoadTexture(Path.Combine(resources, f[1]));
                        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                        t = texturePaths[f[1]] = textures.Count;
                        textures.Add(texture);
                    }

                    // Fields: 1 path, 2-5 source, 6-9 destination, 10-13 colour, 14 the additive
                    // flag.
                    commands.Add(new Command { Kind = Kind.Quad, Texture = t, Source = Rect(f, 2), Dest = Rect(f, 6), Color = Rgba(f, 10), Additive = f[14] == "1" });
                    break;
                case "T":
                    var file = f[1].Length > 0 ? f[1] : "Fonts/Quicksand-Bold.ttf";
                    var size = Num(f, 2);
                    // Fonts are rasterised at only two sizes and scaled when drawn: a text of size
                    // 40 uses the 32 version, one of 41 the 64 version.
                    var key = (file, size <= 40 ? 32 : 64);
                    if (!fontKeys.TryGetValue(key, out var font))
                    {
                        font = fontKeys[key] = fontTexts.Count;
                        fontTexts.Add((key.file, key.Item2, []));
                    }

                    var text = f[9];
                    // Runes, not chars, so that a surrogate pair counts as one code point, which
                    // is what the font loader expects.
                    foreach (var rune in text.EnumerateRunes())
                    {
                        fontTexts[font].Codepoints.Add(rune.Value);
                    }

                    commands.Add(new Command { Kind = Kind.Text, Font = font, Size = size, Dest = new Rectangle(Num(f, 3), Num(f, 4), 0, 0), Color = Rgba(f, 5), Text = text });
                    break;
            }
        }

        // Fonts wait until the whole dump is read, since only then is each character set complete.
        // ToArray loads them at once and keeps the order, so the Font indices stored in the
        // commands match.
        var fonts = fontTexts.Select(ft =>
        {
            var codepoints = ft.Codepoints.ToArray();
            var data = File.ReadAllBytes(Path.Combine(resources, ft.File));
            return RL.LoadFontFromMemory(Path.GetExtension(ft.File), data, ft.Size, codepoints, codepoints.Length);
        }).ToArray();
        // Null keeps raylib's default vertex shader; the fragment shader is read from beside the
        // dump, under its name plus ".fs".
        var shader = RL.LoadShader(null, dumpFile + ".fs");
        var texel = RL.GetShaderLocation(shader, "texelSize");
        var offScreen = RL.LoadRenderTexture(width, height);
        var all = commands.ToArray();

        var work = new double[frames];
        var period = new double[frames];
        var allocatedAtWarmUp = 0L;
        var steadyFrom = 0L;
        var steady = 0L;
        var last = Stopwatch.GetTimestamp();
        for (var frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
        {
            var start = Stopwatch.GetTimestamp();
            // Measured from start to start, so it includes the previous frame's EndDrawing. The
            // first value has no frame before it, which is why the median skips it.
            period[frame] = Stopwatch.GetElapsedTime(last, start).TotalMilliseconds;
            last = start;
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            var additive = false;
            foreach (ref readonly var c in all.AsSpan())
            {
                // The mode changes only when a quad's flag differs from the current one, so a run
                // of additive quads needs a single begin and end.
                if (c.Kind == Kind.Quad && c.Additive != additive)
                {
                    if (additive)
                    {
                        RL.EndBlendMode();
                    }
                    else
                    {
                        RL.BeginBlendMode(BlendMode.Additive);
                    }

                    additive = c.Additive;
                }

                switch (c.Kind)
                {
                    case Kind.Quad:
                        RL.DrawTexturePro(textures[c.Texture], c.Source, c.Dest, Vector2.Zero, 0, c.Color);
                        break;
                    case Kind.Fill:
                        RL.DrawRectangleRec(c.Dest, c.Color);
                        break;
                    case Kind.Text:
                        RL.DrawTextEx(fonts[c.Font], c.Text, new Vector2(c.Dest.X, c.Dest.Y), c.Size, 0, c.Color);
                        break;
                    case Kind.OffScreen:
                        RL.BeginTextureMode(offScreen);
                        RL.ClearBackground(Color.Blank);
                        break;
                    case Kind.Screen:
                        RL.EndTextureMode();
                        break;
                    case Kind.Material:
                        RL.BeginShaderMode(shader);
                        // The location is -1 when the shader has no such active uniform.
                        if (texel >= 0)
                        {
                            RL.SetShaderValue(shader, texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
                        }

                        // The negative height flips the picture, because OpenGL keeps render
                        // textures bottom row first.
                        RL.DrawTextureRec(offScreen.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
                        RL.EndShaderMode();
                        break;
                }
            }

            // Closes a mode left open by the last quads, since the next frame starts by assuming
            // normal blending.
            if (additive)
            {
                RL.EndBlendMode();
            }

            // The last batch goes to the GPU inside the work, as the game's does (it closes its last clip there);
            // EndDrawing then has nothing left to flush.
            Rlgl.DrawRenderBatchActive();
            work[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            RL.EndDrawing();
            // frame + 1 is the number of frames drawn so far. Between 1500 and 2100 lie the 600
            // frames the report divides by; a run shorter than 2100 leaves steady at 0.
            if (frame + 1 == 120)
            {
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame + 1 == 1500)
            {
                steadyFrom = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame + 1 == 2100)
            {
                steady = GC.GetAllocatedBytesForCurrentThread() - steadyFrom;
            }
        }

        // Max keeps the divisor at 1 or more for runs of 120 frames or fewer.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (double)Math.Max(1, frames - 120);
        // VmHWM is the process's peak resident memory, which Linux reports in kB: 204800 kB
        // becomes 200.0 MiB.
        var peak = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        var peakMiB = long.Parse(peak[6..].Trim().Replace(" kB", ""), CultureInfo.InvariantCulture) / 1024.0;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Busy frames 1500-2100: {steady} bytes allocated on the main thread, {steady / 600.0:F1} per frame. " +
            $"Frames: {frames}; median work {Median(work, 0):F2} ms, median frame {Median(period, 1):F2} ms; {perFrame:F1} bytes allocated per frame after 120; peak memory {peakMiB:F1} MiB; {all.Length} commands."));
        RL.CloseWindow();
    }

    /// <summary>
    /// Invariant culture makes "0.5" parse alike under every system locale.
    /// </summary>
    private static float Num(string[] f, int i) => float.Parse(f[i], CultureInfo.InvariantCulture);

    private static Rectangle Rect(string[] f, int i) => new(Num(f, i), Num(f, i + 1), Num(f, i + 2), Num(f, i + 3));

    /// <summary>
    /// Channels are parsed as floats and the cast drops any fraction, so 127.9 becomes 127.
    /// </summary>
    private static Color Rgba(string[] f, int i) => new((byte)Num(f, i), (byte)Num(f, i + 1), (byte)Num(f, i + 2), (byte)Num(f, i + 3));

    /// <summary>
    /// Sorts a copy, leaving the recorded values in order. With an even count it takes the upper
    /// middle value: 1, 2, 3, 4 gives 3.
    /// </summary>
    private static double Median(double[] values, int skip)
    {
        var sorted = values.Skip(skip).ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
