using System.Buffers.Binary;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Desktop.Showcase;

/// <summary>Pictures and fonts of the showcase, by resource path; a missing file answers none.</summary>
internal static class ShowcaseAssets
{
    public static readonly FontAsset Latin = new("Quicksand-Bold", "Fonts/Quicksand-Bold.ttf");
    public static readonly FontAsset Korean = new("NanumGothicBold", "Fonts/NanumGothicBold.ttf");
    public static readonly FontAsset Japanese = new("Mplus1-Bold", "Fonts/Mplus1-Bold.otf");

    /// <summary>A whole PNG under Resources as a picture, sized from its header.</summary>
    public static Picture? Picture(string path)
    {
        var file = Resources.FindFile(path);
        if (file is null)
        {
            return null;
        }

        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
        {
            if (stream.Read(header) < 24)
            {
                return null;
            }
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return new Picture(path, file, width, height, new RectI(0, 0, width, height));
    }
}
