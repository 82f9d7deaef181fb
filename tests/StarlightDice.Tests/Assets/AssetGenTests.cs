/*
 * Checks the game's generated pictures and sounds as they lie in the source tree, along with the
 * index that lists them. Some tests rebuild the assets and compare them, or feed the comparison
 * small made-up files in a TempFolder to pin its tolerance. The others read assets.json through
 * Index, match its names and sizes with the files, and hand each file to CheckPng or CheckWav,
 * which parse the bytes directly.
 */
using System.Buffers.Binary;
using System.Text.Json;
using StarlightDice.AssetGen;
using StarlightDice.AssetGen.Audio;
using StarlightDice.AssetGen.Imaging;

namespace StarlightDice.Tests.Assets;

public class AssetGenTests
{
    /// <summary>
    /// Climbs from the test's output folder to the one holding the solution file, so the source
    /// assets are checked and not copies beside the test binaries. If the climb passes the root
    /// without finding it, the assertion fails.
    /// </summary>
    private static string ResourcesFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "StarlightDice.sln")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "StarlightDice", "Resources");
    }

    private static List<JsonElement> Index() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourcesFolder(), "assets.json")))
            .RootElement.GetProperty("assets").EnumerateArray().ToList();

    [Fact]
    public void Committed_assets_are_what_the_generator_builds()
    {
        // By content: another machine's libm or zlib may change a last bit or the compressed bytes, not the picture.
        var problems = Generator.Compare(ResourcesFolder(), Generator.BuildAll(), exact: false);
        Assert.True(problems.Count == 0, "run the asset generator: " + string.Join(", ", problems));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(40, false)]
    public void Pictures_compare_by_pixels_within_a_hair(int change, bool same)
    {
        using var dir = new TempFolder();
        var pixels = Enumerable.Range(0, 2 * 2 * 4).Select(i => (byte)(100 + i)).ToArray();
        // Encoded before the change below, so fresh keeps 105 at index 5 while the file on disk
        // gets 106, 107 or 145.
        var fresh = new GeneratedFile("Pictures/t.png", "picture", PngEncoder.Encode(2, 2, pixels));
        pixels[5] = (byte)(pixels[5] + change);
        dir.Write("Pictures/t.png", PngEncoder.Encode(2, 2, pixels));

        Assert.Equal(same, Generator.Compare(dir.Path, [fresh], exact: false).Count == 0);
        // An exact comparison must report even a change of 1.
        Assert.NotEmpty(Generator.Compare(dir.Path, [fresh], exact: true));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(300, false)]
    public void Sounds_compare_by_samples_within_a_hair(int steps, bool same)
    {
        using var dir = new TempFolder();
        var samples = Enumerable.Range(0, 64).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray();
        var fresh = new GeneratedFile("Sounds/t.wav", "sound", WavEncoder.Encode(samples, 44100));
        // One step is one unit of a 16-bit sample, so 300 steps shift this sample by about 0.009.
        samples[10] += steps / 32767f;
        dir.Write("Sounds/t.wav", WavEncoder.Encode(samples, 44100));

        Assert.Equal(same, Generator.Compare(dir.Path, [fresh], exact: false).Count == 0);
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("sd-assets-").FullName;

        public void Write(string file, byte[] bytes)
        {
            // The Path property hides System.IO.Path in this class, hence the full name.
            var full = System.IO.Path.Combine(Path, file);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    [Theory]
    [InlineData("Sounds/SFX", new[]
    {
        "sfx_button", "attack_bat_hero", "popup_close", "popup_open", "roll_dice", "player_die", "chapter_success",
        "revive", "slime_die", "heal", "player_hit", "stage_clear", "text_type",
    })]
    [InlineData("Sounds/BGM", new[] { "bgm_sample", "bgm_lobby_1", "bgm_game_1" })]
    public void Every_sound_name_has_a_file_and_nothing_else_is_there(string folder, string[] names)
    {
        // The slash after the folder keeps out names that merely begin like it. Sorting both sides
        // makes order irrelevant, while a duplicate, missing or extra entry still fails.
        var listed = Index().Select(e => e.GetProperty("path").GetString()!)
            .Where(p => p.StartsWith(folder + "/", StringComparison.Ordinal))
            .Select(p => p[(folder.Length + 1)..]);
        Assert.Equal(names.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Index_entries_match_their_files()
    {
        var root = ResourcesFolder();
        foreach (var e in Index())
        {
            var file = e.GetProperty("file").GetString()!;
            var bytes = File.ReadAllBytes(Path.Combine(root, file));
            Assert.Equal(e.GetProperty("size").GetInt32(), bytes.Length);
            // The path is the file name without its extension: Sounds/SFX/heal.wav is listed as
            // Sounds/SFX/heal.
            Assert.Equal(e.GetProperty("path").GetString(), file[..file.LastIndexOf('.')]);
            if (e.GetProperty("kind").GetString() == "picture")
                CheckPng(bytes, e.GetProperty("width").GetInt32(), e.GetProperty("height").GetInt32(), file);
            else
                CheckWav(bytes, e.GetProperty("sampleRate").GetInt32(), e.GetProperty("loop").GetBoolean(), file);
        }
    }

    private static void CheckPng(byte[] png, int width, int height, string file)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), file);
        int pos = 8;
        var types = new List<string>();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence 12 + length
        // per step: the 13-byte IHDR at 8 puts the next chunk at 33. A length that runs past the
        // end makes the slice throw, which fails the test.
        while (pos < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // The CRC covers the type and the data but not the length.
            var typeAndData = png.AsSpan(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            Assert.True(Crc32.Update(0, typeAndData) == crc, $"{file}: bad CRC");
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (type == "IHDR")
            {
                Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(typeAndData[4..]));
                Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(typeAndData[8..]));
            }
            types.Add(type);
            pos += 12 + length;
        }
        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);
    }

    private static void CheckWav(byte[] wav, int rate, bool loop, string file)
    {
        var s = wav.AsSpan();
        Assert.True(s[..4].SequenceEqual("RIFF"u8) && s[8..12].SequenceEqual("WAVE"u8), file);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..])); // mono
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        // The offsets assume a plain 44-byte header with the data size at 40; the next check then
        // rules out anything after the samples.
        int n = BinaryPrimitives.ReadInt32LittleEndian(s[40..]) / 2;
        Assert.Equal(wav.Length, 44 + n * 2);

        int peak = 0, maxStep = 0, prev = 0;
        for (int i = 0; i < n; i++)
        {
            int v = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]);
            peak = Math.Max(peak, Math.Abs(v));
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(v - prev));
            prev = v;
        }
        Assert.True(peak < 32767, $"{file} clips");
        // An empty sound has a peak of 0 and fails here, before the first sample is read.
        Assert.True(peak > 3000, $"{file} is nearly silent");
        int first = BinaryPrimitives.ReadInt16LittleEndian(s[44..]);
        // prev now holds the last sample. A loop may jump from it to the first by no more than the
        // largest step inside the sound; a one-shot must start and end within 63 units of zero.
        if (loop)
            Assert.True(Math.Abs(prev - first) <= maxStep, $"{file}: the loop point jumps ({prev} -> {first})");
        else
            Assert.True(Math.Abs(first) < 64 && Math.Abs(prev) < 64, $"{file} starts or ends with a click");
    }
}
