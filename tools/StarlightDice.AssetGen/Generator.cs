/*
 * Renders the game's pictures and sounds into byte arrays, then writes them to a Resources folder
 * or checks that folder against them. BuildAll produces the list, ending with a JSON index of the
 * other entries, and callers pass that list to WriteAll, Compare or Describe. BuildIcons is a
 * separate route that returns package icons and adds no index. ContactSheet also stands apart: it
 * renders the same pictures again into one large canvas. No mutable state is kept between calls,
 * so the list of GeneratedFile records carries everything from one stage to the next.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using StarlightDice.AssetGen.Audio;
using StarlightDice.AssetGen.Imaging;
using StarlightDice.AssetGen.Pictures;

namespace StarlightDice.AssetGen;

/// <summary>Builds every generated asset in memory; the same build always gives the same bytes.</summary>
public static class Generator
{
    /// <summary>
    /// Lies directly under Resources, outside the owned folders, so the stale-file sweep never
    /// reaches it.
    /// </summary>
    public const string IndexFile = "assets.json";

    /// <summary>Folders under Resources that belong to the generator; anything else there stays untouched.</summary>
    public static readonly string[] OwnedFolders = ["Sounds", "Pictures"];

    /// <summary>
    /// The order here decides the cell order on the contact sheet; BuildAll sorts by file name, so
    /// its output does not depend on it.
    /// </summary>
    public static IReadOnlyList<Picture> Pictures() =>
        [.. Units.All(), .. Icons.All(), .. SoundIcons.All(), .. Scenes.All(), .. Portraits.All(), .. Cutscenes.All(), .. Ui.All(), .. Particles.All(),
         .. UnitFrames.All(), .. BattlePictures.All(), .. BattleBackgrounds.All(), .. AppIcon.All()];

    public static IReadOnlyList<GeneratedFile> BuildAll()
    {
        var jobs = new List<Func<GeneratedFile>>();
        foreach (var p in Pictures())
        {
            var picture = p;
            jobs.Add(() => new GeneratedFile($"Pictures/{picture.File}.png", "picture", picture.Render().ToPng())
            {
                Alias = picture.Alias,
                Border = picture.Border,
                Width = picture.Width,
                Height = picture.Height,
            });
        }

        // Each job writes only its own slot, so the parallel loop needs no lock and thread timing
        // cannot change the order of results.
        var results = new GeneratedFile[jobs.Count];
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i]());

        var all = new List<GeneratedFile>(results);
        // Among the effects only text_type is marked as a loop, while the music below is always
        // marked so.
        foreach (var (name, samples) in SoundEffects.All())
            all.Add(Sound($"Sounds/SFX/{name}.wav", samples, SoundEffects.Rate, loop: name == "text_type"));
        foreach (var (name, samples) in Music.All())
            all.Add(Sound($"Sounds/BGM/{name}.wav", samples, Music.Rate, loop: true));

        // Ordinal comparison keeps the order, and so the index bytes, independent of the machine's
        // culture.
        all.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        // Index runs before Add takes effect, so the index has no entry for itself. It must stay
        // after the sort, because it lists files in the order it receives them.
        all.Add(new GeneratedFile(IndexFile, "index", Index(all)));
        return all;
    }

    /// <summary>
    /// The packages' icons, named <paramref name="name"/>: the freedesktop theme folders (hicolor/NxN/apps/NAME.png up
    /// to 512), the Windows .ico and the macOS .icns.
    /// </summary>
    public static IReadOnlyList<GeneratedFile> BuildIcons(string name)
    {
        var sizes = AppIcon.PackageSizes;
        var pngs = new byte[sizes.Length][];
        Parallel.For(0, sizes.Length, i => pngs[i] = AppIcon.Render(sizes[i]).ToPng());
        // Each size is rendered once and looked up here for all three formats, so a size such as
        // 256 is shared between them.
        var bySize = sizes.Zip(pngs).ToDictionary(p => p.First, p => p.Second);
        var files = sizes.Where(s => s <= 512)
            .Select(s => new GeneratedFile($"hicolor/{s}x{s}/apps/{name}.png", "picture", bySize[s]) { Width = s, Height = s })
            .ToList();
        // An .ico directory entry cannot describe an image larger than 256 pixels, so bigger sizes
        // are left out.
        files.Add(new GeneratedFile($"{name}.ico", "icon", IconFiles.Ico([.. sizes.Where(s => s <= 256).Select(s => (s, bySize[s]))])));
        // Only sizes that have an entry in IcnsTypes can be stored, so the others are skipped.
        files.Add(new GeneratedFile($"{name}.icns", "icon", IconFiles.Icns([.. sizes.Where(IconFiles.IcnsTypes.ContainsKey).Select(s => (s, bySize[s]))])));
        return files;
    }

    /// <summary>
    /// Seconds counts one sample per frame, which suits mono data: 11025 samples at 22050 give 0.5.
    /// </summary>
    private static GeneratedFile Sound(string file, float[] samples, int rate, bool loop) =>
        new(file, "sound", WavEncoder.Encode(samples, rate))
        {
            SampleRate = rate,
            Seconds = samples.Length / (float)rate,
            Loop = loop,
        };

    private static byte[] Index(IReadOnlyList<GeneratedFile> files)
    {
        using var stream = new MemoryStream();
        // The fixed newline gives the same bytes on every platform. The inner using must end
        // before the stream is read, since disposing the writer flushes its buffered text.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("generator", "tools/StarlightDice.AssetGen");
            json.WriteStartArray("assets");
            foreach (var f in files)
            {
                json.WriteStartObject();
                json.WriteString("path", f.ResourcePath);
                json.WriteString("file", f.File);
                json.WriteString("kind", f.Kind);
                json.WriteNumber("size", f.Bytes.Length);
                // Anything that is not a picture gets the sound fields, so a new kind passed in
                // here would need its own branch.
                if (f.Kind == "picture")
                {
                    json.WriteNumber("width", f.Width);
                    json.WriteNumber("height", f.Height);
                    if (f.Alias is not null) json.WriteString("alias", f.Alias);
                    if (f.Border > 0) json.WriteNumber("border", f.Border);
                }
                else
                {
                    json.WriteNumber("sampleRate", f.SampleRate);
                    json.WriteNumber("seconds", Math.Round(f.Seconds, 3));
                    json.WriteBoolean("loop", f.Loop);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Writes everything under <paramref name="resources"/> and removes stale files from the generator's own folders.</summary>
    public static void WriteAll(string resources, IReadOnlyList<GeneratedFile> files)
    {
        // Pass the complete build: any file in the owned folders that is not in this list is
        // deleted. Names are compared as full paths, with case significant.
        var expected = new HashSet<string>(files.Select(f => Full(resources, f.File)), StringComparer.Ordinal);
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(resources, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var existing in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                if (!expected.Contains(Path.GetFullPath(existing)))
                    File.Delete(existing);
        }
        foreach (var f in files)
        {
            var path = Full(resources, f.File);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Files that already hold the right bytes are not rewritten, so their timestamps stay
            // as they were.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes)) continue;
            File.WriteAllBytes(path, f.Bytes);
        }
    }

    /// <summary>Differences between a Resources folder and a fresh build: missing, changed and unexpected files.</summary>
    /// <summary>
    /// What differs between a Resources folder and a fresh build. <paramref name="exact"/> compares bytes; otherwise
    /// pictures are compared by their pixels and sounds by their samples within a hair, and the index without the
    /// byte sizes, so that another machine's maths library or zlib build does not count as a change of content.
    /// </summary>
    public static IReadOnlyList<string> Compare(string resources, IReadOnlyList<GeneratedFile> files, bool exact = true)
    {
        // An empty result means the folder matches; the list collects all differences instead of
        // stopping at the first.
        var problems = new List<string>();
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var path = Full(resources, f.File);
            expected.Add(path);
            if (!File.Exists(path)) problems.Add($"missing: {f.File}");
            else if (!Same(File.ReadAllBytes(path), f, exact)) problems.Add($"differs: {f.File}");
        }
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(resources, folder);
            if (!Directory.Exists(dir)) continue;
            // Sorted because the file system promises no order, which keeps the report stable
            // between runs.
            foreach (var existing in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                if (!expected.Contains(Path.GetFullPath(existing)))
                    problems.Add($"not generated: {Path.GetRelativePath(resources, existing).Replace('\\', '/')}");
        }
        return problems;
    }

    // A last-bit difference in sin or exp moves a pixel or a 16-bit sample by one step at most; content changes move far more.
    private const int PixelTolerance = 2;
    /// <summary>
    /// The limit is inclusive: 1000 against 1004 passes, 1000 against 1005 does not.
    /// </summary>
    private const int SampleTolerance = 4;

    private static bool Same(byte[] committed, GeneratedFile fresh, bool exact)
    {
        // In exact mode this returns the byte comparison as it is. Otherwise it is only a shortcut
        // for identical files, and the slower decoding below runs when bytes differ.
        if (exact || committed.AsSpan().SequenceEqual(fresh.Bytes))
            return committed.AsSpan().SequenceEqual(fresh.Bytes);

        // A committed file too damaged to decode raises one of the exceptions caught below and is
        // reported as different, so the comparison carries on.
        try
        {
            return fresh.Kind switch
            {
                "picture" => SamePixels(committed, fresh.Bytes),
                "sound" => SameSamples(committed, fresh.Bytes),
                _ when fresh.File.EndsWith(".json", StringComparison.Ordinal) => SameIndex(committed, fresh.Bytes),
                _ => false,
            };
        }
        catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException or IndexOutOfRangeException or ArgumentException)
        {
            return false;
        }
    }

    private static bool SamePixels(byte[] a, byte[] b)
    {
        var (wa, ha, pa) = PngDecoder.Decode(a);
        var (wb, hb, pb) = PngDecoder.Decode(b);
        // Shape is checked before values, since a 4×2 and a 2×4 picture hold equally many pixels.
        if (wa != wb || ha != hb)
            return false;
        for (var i = 0; i < pa.Length; i++)
            if (Math.Abs(pa[i] - pb[i]) > PixelTolerance)
                return false;
        return true;
    }

    private static bool SameSamples(byte[] a, byte[] b)
    {
        // Length of the plain WAV header. It has to match byte for byte, so a changed sample rate
        // is never tolerated; only the samples after it get leeway.
        const int header = 44;
        if (a.Length != b.Length || a.Length < header || !a.AsSpan(0, header).SequenceEqual(b.AsSpan(0, header)))
            return false;
        for (var i = header; i + 1 < a.Length; i += 2)
        {
            var sa = BinaryPrimitives.ReadInt16LittleEndian(a.AsSpan(i));
            var sb = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(i));
            // The subtraction is done in int, so even 32767 against -32768 gives 65535 without
            // overflowing.
            if (Math.Abs(sa - sb) > SampleTolerance)
                return false;
        }

        return true;
    }

    /// <summary>The index without the byte sizes, which follow the compressor rather than the content.</summary>
    private static bool SameIndex(byte[] a, byte[] b)
    {
        static string WithoutSizes(byte[] json)
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(json)!;
            foreach (var entry in node["assets"]!.AsArray())
                entry!.AsObject().Remove("size");
            return node.ToJsonString();
        }

        // Both sides are serialised again, so indentation and line endings do not matter, but the
        // order of entries and properties still does.
        return WithoutSizes(a) == WithoutSizes(b);
    }

    /// <summary>All pictures side by side on a checkered dark ground, for looking at them.</summary>
    public static Canvas ContactSheet(int columns = 6, int cell = 300)
    {
        var pictures = Pictures();
        // Rounds up so a partly filled last row gets its space: 13 pictures in 6 columns give 18 /
        // 6 = 3 rows.
        int rows = (pictures.Count + columns - 1) / columns;
        var sheet = new Canvas(columns * cell, rows * cell);
        sheet.Clear((x, y) => ((int)(x / 16) + (int)(y / 16)) % 2 == 0 ? Rgba.Hex("#24223F") : Rgba.Hex("#2C2A4C"));
        var rendered = new Canvas[pictures.Count];
        // Rendering is parallel with one slot per picture; drawing onto the shared sheet follows
        // in a single thread. The 12 pixels leave a margin of at least 6 on each side.
        Parallel.For(0, pictures.Count, i => rendered[i] = ScaleToFit(pictures[i].Render(), cell - 12));
        for (int i = 0; i < rendered.Length; i++)
        {
            var r = rendered[i];
            int ox = (i % columns) * cell + (cell - r.Width) / 2, oy = (i / columns) * cell + (cell - r.Height) / 2;
            sheet.Draw(r, ox, oy);
        }
        return sheet;
    }

    private static Canvas ScaleToFit(Canvas c, int max)
    {
        if (c.Width <= max && c.Height <= max) return c;
        // Downsample takes whole steps only, so the factor is rounded up to be sure of fitting:
        // 512 into 288 is 1.78, so step 2 gives 256.
        int step = (int)Math.Ceiling(Math.Max(c.Width, c.Height) / (double)max);
        return c.Downsample(step);
    }

    /// <summary>
    /// Normalises separators, so names built with forward slashes match the paths that directory
    /// listings return.
    /// </summary>
    private static string Full(string resources, string file) => Path.GetFullPath(Path.Combine(resources, file));

    public static string Describe(IReadOnlyList<GeneratedFile> files)
    {
        var sb = new StringBuilder();
        // Sizes are widened to long because Sum over int throws when the total overflows.
        foreach (var group in files.GroupBy(f => f.Kind))
            sb.AppendLine($"{group.Key}: {group.Count()} files, {group.Sum(f => (long)f.Bytes.Length) / 1024.0:F0} KiB");
        return sb.ToString();
    }
}
