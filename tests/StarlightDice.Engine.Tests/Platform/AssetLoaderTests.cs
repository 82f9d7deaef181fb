/*
 * Checks how Resources.Load finds pictures, atlases, sounds and fonts below a root folder and what
 * it reads from their headers and from assets.json. The constructor points the static root at a
 * temporary folder, and tests fill it through Put with tiny files built by Png, Wav or by hand.
 * These files hold correct headers but no real content. Failed loads are seen as null, and in some
 * cases also as a warning collected by the headless host. The last test switches the root to the
 * assets in the repository.
 */
using System.Buffers.Binary;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Tests.Support;

namespace StarlightDice.Engine.Tests.Platform;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _root = new();

    public AssetLoaderTests() => Resources.RootDirectory = _root.Path;

    public void Dispose()
    {
        _host.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Creates missing folders on the way and returns the full path, so a test can compare it with
    /// the path the loaded asset reports.
    /// </summary>
    private string Put(string relative, byte[] bytes)
    {
        var file = Path.Combine(_root.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>
    /// Just the start of a PNG: 8 bytes of signature, then the IHDR chunk with 4 bytes of length, 4
    /// of type, 13 of data and 4 of checksum, 33 in all. The checksum and the other IHDR fields
    /// stay zero and no image data follows, so a load succeeds only as long as the size is taken
    /// from the header without decoding.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // Width and height are the first two IHDR fields, right after the 16 bytes above, and PNG
        // stores them big-endian.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private static byte[] Wav(int sampleRate, int channels, int bitsPerSample, int frames)
    {
        // Bytes per frame over all channels: stereo at 16 bits gives 2 * 16 / 8 = 4.
        var blockAlign = channels * bitsPerSample / 8;
        var data = frames * blockAlign;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size counts everything after itself: 4 for "WAVE", 24 for the fmt chunk and 8
        // for the data header make 36, then 12 for the LIST chunk, then the samples.
        w.Write(36 + 12 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // Format 1 is uncompressed PCM.
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bitsPerSample);
        w.Write("LIST"u8); // a chunk to skip before the data
        w.Write(4);
        w.Write("INFO"u8);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        w.Flush();
        return stream.ToArray();
    }

    [Theory]
    [InlineData("Pictures/UI/dim")]
    [InlineData("UI/dim")]
    [InlineData("Pictures/UI/dim.png")]
    public void A_png_loads_as_a_picture_sized_from_its_header(string path)
    {
        // All three spellings lead to this one file: the "Pictures" folder and the extension may
        // both be left out.
        var file = Put("Pictures/UI/dim.png", Png(300, 150));
        var picture = Resources.Load<Picture>(path);
        Assert.NotNull(picture);
        Assert.Equal("dim", picture.Name);
        Assert.Equal(file, picture.TexturePath);
        Assert.Equal((300, 150), (picture.Width, picture.Height));
        // A picture loaded on its own covers its whole texture, unlike the atlas pictures further
        // down.
        Assert.Equal(new RectI(0, 0, 300, 150), picture.Region);
    }

    [Fact]
    public void Aliases_of_the_asset_index_name_pictures_and_bad_or_missing_files_answer_none()
    {
        Put("Pictures/ActionIcon/Heal.png", Png(96, 96));
        File.WriteAllText(Path.Combine(_root.Path, "assets.json"),
            """{"assets":[{"path":"Pictures/ActionIcon/Heal","file":"Pictures/ActionIcon/Heal.png","kind":"picture","alias":"ActionIcon/Heal"}]}""");
        // The file exists, but its content is no PNG; the load has to answer null, as for a
        // missing file, and not throw.
        Put("Pictures/broken.png", "not a png at all, really"u8.ToArray());

        Assert.Equal("Heal", Resources.Load<Picture>("ActionIcon/Heal")?.Name);
        Assert.Null(Resources.Load<Picture>("broken"));
        Assert.Null(Resources.Load<Picture>("nowhere"));
        Assert.Contains(_host.Warnings, w => w.Message.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void The_asset_index_gives_stretchable_pictures_their_border()
    {
        Put("Pictures/UI/panel.png", Png(64, 64));
        Put("Pictures/UI/frame.png", Png(64, 64));
        Put("Pictures/UI/icon.png", Png(64, 64));
        // A border is either one number for all four sides or a list of four, kept in its order as
        // X, Y, Z and W. An entry without one gives a picture that has no border.
        File.WriteAllText(Path.Combine(_root.Path, "assets.json"), """
            {"assets":[
              {"path":"Pictures/UI/panel","file":"Pictures/UI/panel.png","kind":"picture","border":24},
              {"path":"Pictures/UI/frame","file":"Pictures/UI/frame.png","kind":"picture","border":[1,2,3,4]},
              {"path":"Pictures/UI/icon","file":"Pictures/UI/icon.png","kind":"picture"}]}
            """);

        Assert.Equal(new System.Numerics.Vector4(24), Resources.Load<Picture>("UI/panel")!.Border);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), Resources.Load<Picture>("UI/frame")!.Border);
        Assert.False(Resources.Load<Picture>("UI/icon")!.HasBorder);
    }

    [Fact]
    public void An_atlas_names_regions_of_its_texture_and_leaves_out_regions_outside_it()
    {
        // The JSON below names no texture; the atlas is paired with the PNG of the same base name
        // in the same folder.
        Put("Pictures/Atlas/icons.png", Png(256, 128));
        // A region may be written as an object or as an [x, y, w, h] list. Shield spans x 96 to
        // 192 and fits the 256 px width, while Huge would span 200 to 296 and is dropped.
        File.WriteAllText(Path.Combine(_root.Path, "Pictures/Atlas/icons.json"),
            """{"pixelsPerUnit": 96, "pictures": {"Heal": {"x": 0, "y": 0, "w": 96, "h": 96}, "Shield": [96, 0, 96, 96], "Huge": [200, 0, 96, 96]}}""");

        var atlas = Resources.Load<PictureAtlas>("Atlas/icons");
        Assert.NotNull(atlas);
        // Heal and Shield count; Huge is gone but leaves a warning with its name, so one bad
        // region does not spoil the rest of the atlas.
        Assert.Equal(2, atlas.Count);
        var shield = atlas.Get("Shield")!;
        Assert.Equal(new RectI(96, 0, 96, 96), shield.Region);
        Assert.Equal((256, 128), (shield.TextureWidth, shield.TextureHeight));
        Assert.Equal(96f, shield.PixelsPerUnit);
        Assert.EndsWith("icons.png", shield.TexturePath, StringComparison.Ordinal);
        Assert.Null(atlas.Get("Huge"));
        Assert.Null(atlas.Get("Nothing"));
        Assert.Contains(_host.Warnings, w => w.Message.Contains("Huge", StringComparison.Ordinal));

        // The texture itself still loads as a whole picture.
        Assert.Equal(256, Resources.Load<Picture>("Atlas/icons")?.Width);
    }

    /// <summary>
    /// The length is frames divided by sample rate, such as 11025 / 22050 = 0.5 s. The stereo and
    /// 8-bit rows catch a wrong frame size: taking the stereo data as mono would double its length
    /// to 1 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 44100, 1.0f)]
    [InlineData(22050, 2, 16, 11025, 0.5f)]
    [InlineData(48000, 1, 8, 12000, 0.25f)]
    public void A_wav_clip_knows_its_length_from_its_header(int rate, int channels, int bits, int frames, float seconds)
    {
        Put("Sounds/SFX/heal.wav", Wav(rate, channels, bits, frames));
        var clip = Resources.Load<AudioClip>("Sounds/SFX/heal");
        Assert.NotNull(clip);
        Assert.Equal("heal", clip.Name);
        Assert.Equal(seconds, clip.Length, 4);
        // The "Sounds" folder may be left out, just like "Pictures", and both spellings reach the
        // same file.
        Assert.Equal(clip.FilePath, Resources.Load<AudioClip>("SFX/heal")?.FilePath);
    }

    [Fact]
    public void An_ogg_clip_reads_its_length_from_the_last_page_and_fonts_load_by_path()
    {
        // Two Ogg pages in an otherwise empty buffer: one at 0 with the start of the Vorbis
        // identification packet, and one at 120 that only carries a position.
        var ogg = new byte[200];
        "OggS"u8.CopyTo(ogg);
        ogg[26] = 1; // one segment
        // The segment table holds one length, the 30 bytes of the identification packet, which
        // therefore starts at byte 28 with its type, 1.
        ogg[27] = 30;
        ogg[28] = 1;
        "vorbis"u8.CopyTo(ogg.AsSpan(29));
        // The sample rate sits 12 bytes into the packet, after type, "vorbis", version and channel
        // count: 1 + 6 + 4 + 1.
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(28 + 12), 22050);
        "OggS"u8.CopyTo(ogg.AsSpan(120));
        // A page keeps its granule position, here the count of samples so far, at offset 6, so 120
        // + 6 = 126. Divided by the rate of 22050 it gives the 3 seconds.
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(126), 22050 * 3);
        Put("Sounds/BGM/theme.ogg", ogg);
        Assert.Equal(3f, Resources.Load<AudioClip>("Sounds/BGM/theme")!.Length, 3);

        // Four bytes are enough for this load, so it cannot depend on reading the font's tables.
        Put("Fonts/Quicksand-Bold.ttf", [0, 1, 0, 0]);
        var font = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        Assert.NotNull(font);
        Assert.EndsWith("Quicksand-Bold.ttf", font.FilePath, StringComparison.Ordinal);
        Assert.Null(Resources.Load<FontAsset>("Fonts/Missing"));
    }

    [Fact]
    public void The_shipped_assets_load_through_their_index()
    {
        var shipped = Path.Combine(FindRepo(), "src", "StarlightDice", "Resources");
        // Replaces the temporary root set by the constructor, so the real index and files are
        // read.
        Resources.RootDirectory = shipped;
        var heal = Resources.Load<Picture>("ActionIcon/Heal");
        // A missing picture gives a pair of nulls here and fails the comparison; likewise a
        // missing clip below fails, because null > 0 is false.
        Assert.Equal((96, 96), (heal?.Width, heal?.Height));
        Assert.True(Resources.Load<AudioClip>("Sounds/SFX/sfx_button")?.Length > 0);
        Assert.NotNull(Resources.Load<FontAsset>("Fonts/NanumGothicBold"));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the one holding the solution file, and throws
    /// if it passes the file system's root without finding it.
    /// </summary>
    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "StarlightDice.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
