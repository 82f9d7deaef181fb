/*
 * Encodes raw RGBA bytes as a PNG in memory. Encode writes the signature and then three chunks
 * through WriteChunk: the header, the filtered and compressed pixels, and the end mark. FilterRows
 * tries every filter on every row, using Predict, which the decoder calls too; a change to Predict
 * therefore affects both directions.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace StarlightDice.AssetGen.Imaging;

/// <summary>Writes 8-bit RGBA PNGs. Row filters are chosen by the usual minimum-sum heuristic, so output is a pure function of the pixels.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        // The last three bytes select deflate, the standard filter set and no interlacing.
        ihdr[10] = 0;
        ihdr[11] = 0;
        ihdr[12] = 0;
        WriteChunk(output, "IHDR", ihdr);

        WriteChunk(output, "IDAT", Compress(FilterRows(width, height, rgba)));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static byte[] FilterRows(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        // Each row is one byte longer than its pixels because its filter type is stored in front.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var prev = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // The difference wraps to a byte, 10 - 250 becoming 16, and the decoder's
                    // addition wraps back.
                    byte v = (byte)(row[i] - Predict(type, row, prev, i));
                    candidate[i] = v;
                    // Scores the byte as a signed distance from zero, so 250 counts as 6. Small
                    // totals tend to compress better.
                    score += v < 128 ? v : 256 - v;
                }
                // The strict comparison lets the lowest filter type win a tie. The row is copied
                // because candidate is overwritten by the next type.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }
            int o = y * (stride + 1);
            filtered[o] = bestType;
            best.CopyTo(filtered, o + 1);
        }
        return filtered;
    }

    /// <summary>The value a row filter predicts for byte <paramref name="i"/> of a row (left, up, up-left neighbours); shared with the decoder.</summary>
    internal static int Predict(byte type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, int i)
    {
        // Four bytes back is the same channel of the pixel to the left; neighbours outside the
        // picture count as 0.
        int a = i >= 4 ? row[i - 4] : 0;
        int b = prev.IsEmpty ? 0 : prev[i];
        int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
        return type switch
        {
            0 => 0,
            1 => a,
            2 => b,
            3 => (a + b) >> 1,
            4 => Paeth(a, b, c),
            _ => throw new InvalidDataException($"unknown row filter {type}"),
        };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The stream must be disposed before the buffer is read, since that writes the final
        // compressed data.
        using (var z = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(data);
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> header = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        for (int i = 0; i < 4; i++)
            header[4 + i] = (byte)type[i];
        output.Write(header);
        output.Write(data);
        // The checksum runs over the type and the data but leaves out the length.
        uint crc = Crc32.Update(Crc32.Update(0, header[4..]), data);
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        output.Write(crcBytes);
    }
}
