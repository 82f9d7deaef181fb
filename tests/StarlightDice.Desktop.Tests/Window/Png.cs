/*
 * Turns the bytes of a PNG file into RGBA pixels that tests can look up, count and average. Read
 * loads a file and hands it to Decode, which walks the chunks, inflates the joined image data,
 * undoes the row filters and adds alpha where the file has none. The constructor is private and
 * Decode passes it four bytes per pixel, top row first, which is the layout the indexer computes
 * with and both box methods read through.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what screenshots are), as RGBA pixels.</summary>
public sealed class Png
{
    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The array checks only the final index, so callers keep x within 0 to Width - 1: x
            // equal to Width would land on the next row's first pixel.
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>Pixels of the box from (x0, y0) to (x1, y1) (top-left origin, clipped to the picture) that pass a test.</summary>
    /// <summary>Mean of R + G + B (0 … 765) over every <paramref name="step"/>-th pixel of the box [x0, x1) × [y0, y1).</summary>
    public double MeanBrightness(int x0, int y0, int x1, int y1, int step = 1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y += step)
        {
            for (var x = x0; x < x1; x += step)
            {
                var p = this[x, y];
                sum += p.R + p.G + p.B;
                n++;
            }
        }

        // The box is not clipped here, so it must lie inside the picture. An empty box leaves n at
        // 0, and 0.0 / 0 gives NaN, not an exception.
        return sum / n;
    }

    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        // Clamping sits in the loop bounds, so a box wholly outside the picture tests no pixel and
        // gives 0.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(this[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    public static Png Read(string path) => Decode(File.ReadAllBytes(path));

    public static Png Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var depth = data[8];
                    colourType = data[9];
                    // The unfiltering below depends on this: one byte per channel, three or four
                    // channels, and rows stored once from top to bottom.
                    if (depth != 8 || colourType is not (2 or 6) || data[12] != 0)
                    {
                        throw new InvalidDataException($"Only 8-bit RGB/RGBA non-interlaced PNGs are read (depth {depth}, colour type {colourType}).");
                    }

                    break;
                case "IDAT":
                    // Image data may be split over several IDAT chunks that form one zlib stream,
                    // so they are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    // Moving pos to the end makes the loop condition fail, since continue skips
                    // the advance below.
                    pos = file.Length;
                    continue;
            }

            // The 12 bytes are length, type and checksum, which is skipped unchecked. A 13-byte
            // IHDR at 8 puts the next chunk at 33.
            pos += 12 + length;
        }

        var channels = colourType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row has one extra leading byte, its filter type. ReadExactly throws if the stream
        // holds less than this.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var current = pixels.AsSpan(y * stride, stride);
            var previous = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // Here a is the same channel one pixel left, b the one above and c the one above
                // left, with 0 beyond the edge. They are already decoded values, so rows and bytes
                // must be processed in order.
                int a = i >= channels ? current[i - channels] : 0;
                int b = y > 0 ? previous[i] : 0;
                int c = i >= channels && y > 0 ? previous[i - channels] : 0;
                // The cast wraps modulo 256, as the filters require: line byte 250 with filter 1
                // and a = 10 gives 260, stored as 4.
                current[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                });
            }
        }

        if (channels == 4)
        {
            return new Png(width, height, pixels);
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = 255;
        }

        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
