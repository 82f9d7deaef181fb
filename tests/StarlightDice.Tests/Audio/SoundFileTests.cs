/*
 * Checks that each music and effect value of the game has a loadable, audible sound file, and that
 * failed loads give null and a warning. EverySound turns the enum values into resource paths that
 * feed the theory, and Rms measures loudness from the file's bytes. The headless host collects the
 * warnings that the last test counts.
 */
using StarlightDice.Audio;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Tests.Audio;

public sealed class SoundFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> EverySound()
    {
        var data = new TheoryData<string>();
        // The enum name is the file name, so a value added without a matching file fails the
        // theory.
        foreach (var value in Enum.GetValues<E_BGM>().Where(v => v != E_BGM.Null))
        {
            data.Add($"Sounds/BGM/{value}");
        }

        foreach (var value in Enum.GetValues<E_SFX>().Where(v => v != E_SFX.Null))
        {
            data.Add($"Sounds/SFX/{value}");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EverySound))]
    public void Every_music_and_effect_value_has_its_own_audible_sound_file(string path)
    {
        var clip = SoundFiles.LoadClip(path);
        Assert.NotNull(clip);
        Assert.Equal(Path.GetFileName(path), clip.Name);
        Assert.InRange(clip.Length, 0.02f, 60f);
        Assert.True(Rms(clip.FilePath) > 0.01, $"{path} is (nearly) silent");
    }

    [Fact]
    public void The_built_in_lists_hold_every_value_but_Null()
    {
        Assert.Equal(Enum.GetValues<E_BGM>().Length - 1, BGMList.Current.dicBGMList.Count);
        Assert.Equal(Enum.GetValues<E_SFX>().Length - 1, SFXList.Current.dicSFXList.Count);
        Assert.Null(SFXList.Current.GetSFX(E_SFX.Null));
        Assert.Same(SFXList.Current, SFXList.Instance);
    }

    [Fact]
    public void A_missing_or_broken_sound_file_gives_no_clip_and_a_warning()
    {
        Assert.Null(SoundFiles.LoadClip("Sounds/SFX/no_such_sound"));
        var dir = Directory.CreateTempSubdirectory("sd-wav-");
        try
        {
            // The RIFF and WAVE tags are in place but no valid chunk follows, so the loader has to
            // look past the tags to reject it.
            File.WriteAllText(Path.Combine(dir.FullName, "bad.wav"), "RIFF????WAVEjunk");
            StarlightDice.Engine.Resources.RootDirectory = dir.FullName;
            Assert.Null(SoundFiles.LoadClip("bad"));
            Assert.Equal(2, _host.Warnings.Count(w => w.Message.Contains("sound", StringComparison.OrdinalIgnoreCase)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>RMS of a 16-bit PCM WAV, 0 … 1.</summary>
    private static double Rms(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // Skips the tag and the 4-byte size after it; samples are then read to the end of the
        // file, so the data chunk must be the last one.
        var data = IndexOf(bytes, "data"u8) + 8;
        double sum = 0;
        var count = 0;
        for (var i = data; i + 1 < bytes.Length; i += 2)
        {
            var s = BitConverter.ToInt16(bytes, i) / 32768.0;
            sum += s * s;
            count++;
        }

        // With no samples this is 0 / 0, NaN, which fails the caller's > 0.01 check.
        return Math.Sqrt(sum / count);
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> tag) => bytes.AsSpan().IndexOf(tag);
}
