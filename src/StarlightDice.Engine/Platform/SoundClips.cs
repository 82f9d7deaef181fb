using System.Buffers.Binary;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Platform;

/// <summary>Audio clips of WAV and OGG files, their length read from the WAV header or the last OGG page.</summary>
public static class SoundClips
{
    /// <summary>A clip whose length comes from the file's header (WAV) or its last page (OGG); 0 when unknown.</summary>
    public static AudioClip Load(string resourcePath, string file)
    {
        var seconds = 0f;
        try
        {
            seconds = Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase) ? WavSeconds(file) : OggSeconds(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.WarningOnce("clip:" + file, $"Could not read the length of '{file}': {ex.Message}");
        }

        return new AudioClip(Path.GetFileNameWithoutExtension(file), file, seconds);
    }

    /// <summary>Seconds of sound in a RIFF WAVE file: data bytes over bytes per second.</summary>
    public static float WavSeconds(string file)
    {
        using var stream = File.OpenRead(file);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || reader.ReadUInt32() != 0x46464952 /* RIFF */)
        {
            return 0;
        }

        reader.ReadUInt32();
        if (reader.ReadUInt32() != 0x45564157 /* WAVE */)
        {
            return 0;
        }

        uint byteRate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = reader.ReadUInt32();
            var size = reader.ReadUInt32();
            var next = stream.Position + size + (size & 1);
            if (id == 0x20746D66 /* fmt  */ && size >= 16)
            {
                reader.ReadUInt16();
                reader.ReadUInt16();
                reader.ReadUInt32();
                byteRate = reader.ReadUInt32();
            }
            else if (id == 0x61746164 /* data */)
            {
                var bytes = Math.Min(size, stream.Length - stream.Position);
                return byteRate > 0 ? (float)(bytes / (double)byteRate) : 0;
            }

            stream.Position = next;
        }

        return 0;
    }

    /// <summary>Seconds of an Ogg Vorbis file: the last page's granule position over the sample rate.</summary>
    public static float OggSeconds(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // First page: 27-byte header, segment table, then the identification packet "\x01vorbis".
        if (bytes.Length < 58 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            return 0;
        }

        var packet = 27 + bytes[26];
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || !bytes.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            return 0;
        }

        var rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(packet + 12, 4));
        for (var i = bytes.Length - 27; i >= 0; i--)
        {
            if (bytes[i] == (byte)'O' && bytes.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i + 6, 8));
                return rate > 0 && granule > 0 ? (float)(granule / (double)rate) : 0;
            }
        }

        return 0;
    }
}
