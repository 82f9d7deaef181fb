/*
 * Builds a PictureAtlas from a JSON file, with every picture a region of one shared PNG. Load
 * finds the texture, reads its size from the PNG header, then checks each region that ReadRegion
 * returns against that size. A region that does not fit is dropped alone, while a missing texture
 * or unreadable JSON makes the whole load return null with a warning.
 */
using System.Text.Json;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Platform;

/// <summary>Picture atlases: a JSON file of named regions next to its texture.</summary>
public static class PictureAtlases
{
    /// <summary>
    /// An atlas from JSON: <c>{"texture": "file.png", "pixelsPerUnit": 100, "pictures": {"name": {"x":0,"y":0,"w":96,"h":96}}}</c>,
    /// where a region may also be written <c>[x, y, w, h]</c> (top-left origin, texture pixels) and the texture
    /// defaults to the PNG of the same name.
    /// </summary>
    public static PictureAtlas? Load(string resourcePath, string jsonFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(jsonFile));
            var root = doc.RootElement;
            var dir = Path.GetDirectoryName(jsonFile) ?? ".";
            var textureFile = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String
                ? Path.Combine(dir, t.GetString()!)
                : Path.ChangeExtension(jsonFile, ".png");
            if (!PngPictures.TryReadPngSize(textureFile, out var tw, out var th))
            {
                Log.WarningOnce("atlas:" + jsonFile, $"Atlas '{resourcePath}': texture '{textureFile}' is missing or not a PNG.");
                return null;
            }

            var ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : 100f;
            // Without a "pictures" object the root itself is the map of regions. Its "texture" and
            // "pixelsPerUnit" entries are then passed over below, being neither object nor array.
            var entries = root.TryGetProperty("pictures", out var pictures) ? pictures : root;
            var list = new List<Picture>();
            foreach (var entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
                {
                    continue;
                }

                var region = ReadRegion(entry.Value);
                // Touching the edge is allowed: in a 256-pixel-wide texture x 192 with width 64
                // ends at 256 and stays, while x 200 ends at 264 and is left out. The size test
                // also catches the empty region that ReadRegion gives for a short array.
                if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0
                    || region.X + region.Width > tw || region.Y + region.Height > th)
                {
                    Log.Warning($"Atlas '{resourcePath}': picture '{entry.Name}' {region} lies outside its {tw}x{th} texture; left out.");
                    continue;
                }

                list.Add(new Picture(entry.Name, textureFile, tw, th, region) { PixelsPerUnit = ppu, ResourcePath = resourcePath + "/" + entry.Name });
            }

            return new PictureAtlas(resourcePath, list);
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException)
        {
            // A coordinate of the wrong kind, such as "12" in quotes or 1.5, throws from GetInt32
            // and lands here, so it costs the whole atlas and not just its own region.
            Log.WarningOnce("atlas:" + jsonFile, $"Atlas '{resourcePath}' could not be read: {ex.Message}");
            return null;
        }
    }

    private static RectI ReadRegion(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var v = new int[4];
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // Elements past the fourth are ignored; fewer than four leave i below 4 and yield
                // the default, zero-sized region.
                if (i < 4)
                {
                    v[i++] = item.GetInt32();
                }
            }

            return i == 4 ? new RectI(v[0], v[1], v[2], v[3]) : default;
        }

        // The first name wins when both are present, and an absent one counts as 0. Leaving out x
        // and y thus means the top-left corner, while leaving out a width or height makes Load
        // reject the region.
        static int Get(JsonElement o, string a, string b)
            => o.TryGetProperty(a, out var x) || o.TryGetProperty(b, out x) ? x.GetInt32() : 0;

        return new RectI(Get(e, "x", "X"), Get(e, "y", "Y"), Get(e, "w", "width"), Get(e, "h", "height"));
    }
}
