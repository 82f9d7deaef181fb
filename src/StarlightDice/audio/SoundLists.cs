using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Player;
using StarlightDice.Shell;

namespace StarlightDice.Audio;

[Engine.Storage.JsonRecordObject]
public sealed class Dictionary_E_BGM_AudioClip : SerializableDictionary<E_BGM, AudioClip>;

[Engine.Storage.JsonRecordObject]
public sealed class Dictionary_E_SFX_AudioClip : SerializableDictionary<E_SFX, AudioClip>;

/// <summary>The music clip of every <see cref="E_BGM"/> value.</summary>
public sealed class BGMList : SingletonAsset<BGMList>
{
    public const string ResourcePath = "Sounds/BGMList";

    public Dictionary_E_BGM_AudioClip dicBGMList = new();

    public AudioClip? GetBGM(E_BGM type) => dicBGMList.GetValueOrDefault(type);

    /// <summary>The built-in list: Sounds/BGM/&lt;value&gt; for every value but Null, registered and marked loaded.</summary>
    public static BGMList LoadBuiltIn()
    {
        var list = new BGMList();
        foreach (var value in Enum.GetValues<E_BGM>().Where(v => v != E_BGM.Null))
        {
            if (SoundFiles.LoadClip($"Sounds/BGM/{value}") is { } clip)
            {
                list.dicBGMList[value] = clip;
            }
        }

        Resources.Register(ResourcePath, list);
        Resources.MarkLoaded(list);
        return list;
    }

    /// <summary>The loaded list, or the built-in one loaded now.</summary>
    public static BGMList Current => Instance ?? LoadBuiltIn();
}

/// <summary>The effect clip of every <see cref="E_SFX"/> value.</summary>
public sealed class SFXList : SingletonAsset<SFXList>
{
    public const string ResourcePath = "Sounds/SFXList";

    public Dictionary_E_SFX_AudioClip dicSFXList = new();

    public AudioClip? GetSFX(E_SFX type) => dicSFXList.GetValueOrDefault(type);

    public static SFXList LoadBuiltIn()
    {
        var list = new SFXList();
        foreach (var value in Enum.GetValues<E_SFX>().Where(v => v != E_SFX.Null))
        {
            if (SoundFiles.LoadClip($"Sounds/SFX/{value}") is { } clip)
            {
                list.dicSFXList[value] = clip;
            }
        }

        Resources.Register(ResourcePath, list);
        Resources.MarkLoaded(list);
        return list;
    }

    public static SFXList Current => Instance ?? LoadBuiltIn();
}

/// <summary>Clips from the WAV files under Resources.</summary>
public static class SoundFiles
{
    /// <summary>A clip for the sound at a resource path, or none (logged once) when there is no readable file.</summary>
    public static AudioClip? LoadClip(string path)
    {
        var file = Resources.FindFile(path);
        if (file is null)
        {
            Log.WarningOnce("sound:" + path, $"No sound file at resource path '{path}'.");
            return null;
        }

        try
        {
            var seconds = SoundClips.WavSeconds(file);
            if (seconds <= 0)
            {
                throw new InvalidDataException("no PCM data in a RIFF WAVE file");
            }

            return new AudioClip(Path.GetFileNameWithoutExtension(file), file, seconds);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.WarningOnce("sound:" + path, $"The sound file {file} is unreadable: {ex.Message}");
            return null;
        }
    }
}
