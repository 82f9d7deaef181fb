using System.Buffers.Binary;
using System.Text;

namespace StarlightDice.AssetGen.Imaging;

/// <summary>The two icon containers the desktops want, both holding PNG pictures as they are.</summary>
public static class IconFiles
{
    /// <summary>
    /// A Windows .ico: a directory of 16-byte entries, then each picture. PNG entries are read by every Windows since
    /// Vista; sizes above 255 are written as 0, which means 256.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        if (pictures.Any(p => p.Size is < 1 or > 256))
            throw new ArgumentException("An .ico holds pictures of 1 to 256 pixels.", nameof(pictures));

        const int header = 6, entry = 16;
        using var stream = new MemoryStream();
        Span<byte> b = stackalloc byte[entry];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)pictures.Count);
        stream.Write(b[..header]);
        var offset = header + entry * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            b.Clear();
            b[0] = (byte)(size == 256 ? 0 : size);
            b[1] = b[0];
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(b[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(b[12..], (uint)offset);
            stream.Write(b);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures)
            stream.Write(png);
        return stream.ToArray();
    }

    /// <summary>The .icns element types that hold a PNG of each size (1024 is the 512-point picture at 2×).</summary>
    public static readonly IReadOnlyDictionary<int, string> IcnsTypes = new Dictionary<int, string>
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <summary>A macOS .icns: "icns" and the whole length, then per picture its type, its length and the PNG (big-endian lengths).</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var stream = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        var total = 8 + pictures.Sum(p => 8 + p.Png.Length);
        Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)total);
        stream.Write(head);
        foreach (var (size, png) in pictures)
        {
            if (!IcnsTypes.TryGetValue(size, out var type))
                throw new ArgumentException($"An .icns has no PNG element for {size} pixels.", nameof(pictures));
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            stream.Write(head);
            stream.Write(png);
        }
        return stream.ToArray();
    }
}
