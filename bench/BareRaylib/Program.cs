/*
 * Opens a raylib window, draws one fixed scene for a given number of frames at up to 60 a second,
 * and reports the time to the first frame, the bytes allocated per frame and the peak memory on
 * standard error. Loading runs once, between opening the window and the loop, through the local
 * functions Picture and Load. Given a dump to replay, it passes control to BusyFrame.Run and ends
 * without reaching any of this.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The same window, pictures and texts as the showcase's first frame, with nothing else: no engine, no scene, no
// settings or save. Prints what the game prints, so the comparison script reads both the same way. With "busy", the
// busy battle frame instead (BusyFrame.cs).
var resources = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "Resources");
// The first argument is the resource folder and the second the frame count; a value that is not a
// whole number throws.
var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
// All four arguments are needed: with "busy" but no dump path the fixed scene runs instead.
if (args.Length > 3 && args[2] == "busy")
{
    // BareRaylib RESOURCES FRAMES busy DUMP: the busy battle frame the game wrote, uncapped (bench/busy).
    BusyFrame.Run(resources, frames, args[3]);
    // BusyFrame opens and closes a window of its own, so the rest must not run after it.
    return;
}

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
RL.InitWindow(450, 800, "별빛주사위");
RL.SetTargetFPS(60);

// Call only after InitWindow, since loading a texture needs the graphics context. The name may
// hold a subfolder and has no extension: "UI/panel" becomes Pictures/UI/panel.png.
Texture2D Picture(string name)
{
    var texture = RL.LoadTexture(Path.Combine(resources, "Pictures", name + ".png"));
    RL.SetTextureFilter(texture, TextureFilter.Bilinear);
    return texture;
}

var sky = Picture("Backgrounds/night_sky");
var panel = Picture("UI/panel");
var button = Picture("UI/button_primary");
var hero = Picture("Units/hero_warrior");
var face = Picture("Dice/face_blank");
var star = Picture("Particles/star");

const string Title = "별빛주사위";
string[] korean = ["주사위를 굴려 별빛을 모으세요!", "눌러 보세요", "1번째 별", "2번째 별", "3번째 별", "4번째 별", "희미하게"];
string[] latin = ["Starlight Dice · showcase", "Tap me", "clicked 0", "face 0", "Star 1", "Star 2", "Star 3", "Star 4", "fading"];

// Bakes only the distinct codepoints of the given texts. A new string drawn with one of these
// fonts must therefore be in the list passed here, or its characters have no glyph in the atlas.
Font Load(string file, int size, IEnumerable<string> texts)
{
    var codepoints = texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Distinct().ToArray();
    var data = File.ReadAllBytes(Path.Combine(resources, "Fonts", file));
    return RL.LoadFontFromMemory(Path.GetExtension(file), data, size, codepoints, codepoints.Length);
}

// The title is baked at 64 because it is drawn at 45; the other texts are drawn at 19 or less from
// 32.
var titleFont = Load("NanumGothicBold.ttf", 64, [Title]);
var koreanFont = Load("NanumGothicBold.ttf", 32, korean);
var latinFont = Load("Quicksand-Bold.ttf", 32, latin);

var allocatedAtWarmUp = 0L;
// Counts from 1, so inside the body frame is the number of frames done once EndDrawing returns.
for (var frame = 1; frame <= frames && !RL.WindowShouldClose(); frame++)
{
    // Later calls paint over earlier ones, so the order below is the layering: sky first, then
    // panels, then what lies on them.
    RL.BeginDrawing();
    RL.ClearBackground(new Color(27, 31, 59, 255));
    RL.DrawTexturePro(sky, new Rectangle(0, 0, sky.Width, sky.Height), new Rectangle(0, 0, 450, 800), Vector2.Zero, 0, Color.White);
    // A nine-patch: the 24-pixel corners keep their size and only the parts between them stretch
    // to 400 × 125, so the border is not distorted.
    RL.DrawTextureNPatch(panel, new NPatchInfo { Source = new Rectangle(0, 0, panel.Width, panel.Height), Left = 24, Top = 24, Right = 24, Bottom = 24 },
        new Rectangle(25, 25, 400, 125), Vector2.Zero, 0, Color.White);
    RL.DrawTextEx(titleFont, Title, new Vector2(135, 35), 45, 0, Color.White);
    RL.DrawTextEx(latinFont, latin[0], new Vector2(120, 95), 19, 0, Color.Gold);
    RL.DrawTextEx(koreanFont, korean[0], new Vector2(115, 120), 17, 0, Color.White);
    RL.DrawTexturePro(hero, new Rectangle(0, 0, hero.Width, hero.Height), new Rectangle(30, 160, 60, 60), Vector2.Zero, 0, Color.White);
    RL.DrawTextureNPatch(button, new NPatchInfo { Source = new Rectangle(0, 0, button.Width, button.Height), Left = 32, Top = 32, Right = 32, Bottom = 32 },
        new Rectangle(100, 295, 250, 62), Vector2.Zero, 0, Color.White);
    RL.DrawTextEx(koreanFont, korean[1], new Vector2(140, 305), 19, 0, Color.DarkBrown);
    RL.DrawTextEx(latinFont, latin[2], new Vector2(195, 333), 15, 0, Color.DarkBrown);
    RL.DrawTexturePro(face, new Rectangle(0, 0, face.Width, face.Height), new Rectangle(90, 410, 95, 95), Vector2.Zero, 0, Color.White);
    RL.DrawTextEx(latinFont, latin[3], new Vector2(118, 532), 13, 0, Color.White);
    // Alpha 90 of 255 draws the same panel at about 35% opacity.
    RL.DrawTextureNPatch(panel, new NPatchInfo { Source = new Rectangle(0, 0, panel.Width, panel.Height), Left = 24, Top = 24, Right = 24, Bottom = 24 },
        new Rectangle(295, 395, 135, 140), Vector2.Zero, 0, new Color(255, 255, 255, 90));
    RL.DrawTexturePro(star, new Rectangle(0, 0, star.Width, star.Height), new Rectangle(340, 420, 45, 45), Vector2.Zero, 0, Color.White);
    RL.DrawTextEx(koreanFont, korean[6], new Vector2(333, 487), 15, 0, Color.White);
    // Four rows 35 pixels apart and 30 high, at y 595, 630, 665 and 700, which leaves gaps of 5.
    // Row i takes korean[2 + i] and latin[4 + i], so both arrays must keep their order.
    for (var i = 0; i < 4; i++)
    {
        RL.DrawRectangle(43, 595 + (i * 35), 363, 30, i % 2 == 0 ? new Color(92, 103, 205, 255) : new Color(40, 44, 90, 255));
        RL.DrawTextEx(koreanFont, korean[2 + i], new Vector2(63, 600 + (i * 35)), 15, 0, Color.White);
        RL.DrawTextEx(latinFont, latin[4 + i], new Vector2(130, 600 + (i * 35)), 15, 0, Color.White);
    }

    RL.EndDrawing();
    if (frame == 1)
    {
        // Read after EndDrawing has presented the frame, and counted from the start of the
        // process, so runtime start-up and loading are included. Both times are in UTC, so the
        // time zone does not matter.
        var ms = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.Error.WriteLine($"First frame shown {ms:F0} ms after the process started.");
    }

    if (frame == 120)
    {
        // Baseline for the average below: the allocations of loading and of the first 120 frames
        // are left out.
        allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
    }
}

var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (double)Math.Max(1, frames - 120);
// This file exists only on Linux; First throws if the line is missing.
var peak = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
Console.Error.WriteLine($"Frames: {frames}; {perFrame:F1} bytes allocated per frame after 120; peak memory {long.Parse(peak[6..].Trim().Replace(" kB", ""), System.Globalization.CultureInfo.InvariantCulture) / 1024.0:F1} MiB.");
RL.CloseWindow();
