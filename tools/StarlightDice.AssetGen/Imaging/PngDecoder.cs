/*
 * Turns PNG bytes into a size and plain RGBA rows by joining the image chunks, inflating them as
 * one stream and undoing each row filter with PngEncoder.Predict, the predictor used for encoding.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace StarlightDice.AssetGen.Imaging;

/// <summary>Reads back the 8-bit RGBA PNGs that <see cref="PngEncoder"/> writes (all five row filters).</summary>
public static class PngDecoder
{
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || png[0] != 137 || png[1] != 80)
            throw new InvalidDataException("not a PNG");

        int width = 0, height = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk has 12 bytes besides its data: length, type and a trailing checksum, which is
        // stepped over.
        while (pos + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(pos + 4, 4));
            var data = png.Slice(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6)
                    throw new InvalidDataException("only 8-bit RGBA is read");
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several chunks that form one zlib stream, so they
                // are joined before inflating.
                idat.Write(data);
            }

            pos += 12 + length;
        }

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.CopyTo(inflated);

        // GetBuffer avoids a copy but may be longer than the data, so rows are located by stride,
        // not by its length.
        var raw = inflated.GetBuffer();
        var stride = width * 4;
        var rgba = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rgba.AsSpan(y * stride, stride);
            var prev = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            // Must run left to right, as Predict reads bytes of this row already restored. The
            // cast wraps: 200 + 100 becomes 44.
            for (var i = 0; i < stride; i++)
                row[i] = (byte)(src[i] + PngEncoder.Predict(filter, row, prev, i));
        }

        return (width, height, rgba);
    }
}
