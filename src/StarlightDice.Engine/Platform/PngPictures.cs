using System.Buffers.Binary;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Platform;

/// <summary>Pictures of PNG files: only the header is read here (the size); the backend decodes the pixels.</summary>
public static class PngPictures
{
    /// <summary>A picture of a whole PNG file, sized from its header; none when the file is not a PNG.</summary>
    public static Picture? Load(string resourcePath, string file, System.Numerics.Vector4 border = default)
    {
        if (!TryReadPngSize(file, out var width, out var height))
        {
            Log.WarningOnce("picture:" + file, $"'{file}' (resource path '{resourcePath}') is not a PNG picture.");
            return null;
        }

        return new Picture(Path.GetFileNameWithoutExtension(file), file, width, height, new RectI(0, 0, width, height))
        {
            ResourcePath = resourcePath,
            Border = border,
        };
    }

    /// <summary>Width and height from a PNG's signature and IHDR chunk.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24)
            {
                return false;
            }
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        width = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        return width > 0 && height > 0;
    }
}
