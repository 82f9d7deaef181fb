/*
 * Builds the packages' icon files once in memory and checks their raw bytes. The ico and icns
 * tests walk their container entry by entry and pass each embedded picture to PngSize, which also
 * fails on data that does not begin as a PNG. The theme-folder test measures loose PNG files the
 * same way, while the last test renders a fresh icon and looks at its decoded pixels.
 */
using System.Buffers.Binary;
using System.Text;
using StarlightDice.AssetGen;
using StarlightDice.AssetGen.Imaging;
using StarlightDice.AssetGen.Pictures;

namespace StarlightDice.Tests.Assets;

/// <summary>The packages' icon files read back the way Windows and macOS read them.</summary>
public class AppIconFilesTests
{
    /// <summary>
    /// Static because xunit makes a new instance of the class for each test; the icons are built
    /// once and only read.
    /// </summary>
    private static readonly IReadOnlyList<GeneratedFile> Icons = Generator.BuildIcons("starlight");

    /// <summary>
    /// Reads the size straight from the header: 8 signature bytes, then the first chunk's length
    /// and type (4 bytes each), so width sits at 16 and height at 20, both big-endian.
    /// </summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void Every_ico_entry_points_at_a_png_of_the_size_it_names()
    {
        var ico = Icons.Single(f => f.File == "starlight.ico").Bytes;
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        // The directory is a 6-byte header plus 16 bytes an entry, so with seven entries the first
        // picture must start at 6 + 112 = 118. From there on, end is where the next picture has to
        // begin.
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes that width as 0.
            var named = entry[0] == 0 ? 256 : entry[0];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // Holds the pictures back to back in entry order, with neither gap nor overlap.
            Assert.Equal(end, offset);
            Assert.Equal((named, named), PngSize(ico.AsSpan(offset, length)));
            end = offset + length;
            sizes.Add(named);
        }

        Assert.Equal(ico.Length, end);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_icns_holds_each_size_under_its_own_type_up_to_1024()
    {
        var icns = Icons.Single(f => f.File == "starlight.icns").Bytes;
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new Dictionary<string, int>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            // A chunk's length counts its own 8-byte header, so the picture is length - 8 bytes
            // long and the next chunk starts length bytes on.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            found[type] = PngSize(icns.AsSpan(at + 8, length - 8)).Width;
            at += length;
        }

        // IcnsTypes maps size to type; it is turned round here to match what was found, so a
        // missing or an extra type fails too.
        Assert.Equal(IconFiles.IcnsTypes.ToDictionary(p => p.Value, p => p.Key), found);
    }

    [Fact]
    public void The_menu_icons_stand_in_the_theme_folders_at_256_and_512()
    {
        foreach (var size in new[] { 256, 512 })
        {
            var file = Icons.Single(f => f.File == $"hicolor/{size}x{size}/apps/starlight.png");
            Assert.Equal((size, size), PngSize(file.Bytes));
        }
    }

    [Fact]
    public void The_icon_is_opaque_night_inside_and_clear_at_its_corners()
    {
        var (w, _, rgba) = PngDecoder.Decode(AppIcon.Render(64).ToPng());
        Assert.Equal(0, rgba[3]); // the rounded tile leaves the corner pixel clear
        // Four bytes a pixel, alpha last: row 32, column 32 of a 64-pixel icon starts at (32 * 64
        // + 32) * 4 = 8320.
        var middle = (32 * w + 32) * 4;
        Assert.Equal(255, rgba[middle + 3]);
        var sky = (8 * w + 32) * 4; // above the die
        Assert.True(rgba[sky + 2] > rgba[sky] && rgba[sky + 3] == 255, "the sky should be an opaque night blue");
    }
}
