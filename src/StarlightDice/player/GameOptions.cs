using System.Globalization;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Player;

/// <summary>
/// What a desktop player sets in the option popups beside the sound switches: music and effect volume, animation
/// speed, screen shake, muting while the window is in the background and the UI scale; also the language and the
/// window mode, which the executable reads from the settings file before the window opens. Kept in the preferences store (the
/// data folder's prefs.json, beside the player record) and written out by <see cref="Save"/>. A stored text that does
/// not read, or is out of range, counts as the default.
/// </summary>
public static class GameOptions
{
    public const string MusicVolumeKey = "Options.musicVolume";
    public const string EffectVolumeKey = "Options.effectVolume";
    public const string AnimationSpeedKey = "Options.animationSpeed";
    public const string ScreenShakeKey = "Options.screenShake";
    public const string MuteInBackgroundKey = "Options.muteInBackground";
    public const string RollOddsKey = "Options.rollOdds";
    public const string UiScaleKey = "Options.uiScale";

    /// <summary>The settings-file key of the chosen language (a <c>--lang</c> option still wins at start-up).</summary>
    public const string LanguageSetting = "language";

    /// <summary>The settings-file key of the window mode: borderless over the monitor when true.</summary>
    public const string BorderlessSetting = "window.borderless";

    /// <summary>The languages on offer, in the order the option shows them.</summary>
    public static readonly SystemLanguage[] Languages = [SystemLanguage.Korean, SystemLanguage.English, SystemLanguage.Japanese];

    /// <summary>How much larger the popups are drawn, in the order a press steps through them.</summary>
    public static readonly float[] UiScales = [1f, 1.15f, 1.25f];

    /// <summary>The animation speeds on offer, in the order a press steps through them.</summary>
    public static readonly float[] AnimationSpeeds = [1f, 1.5f, 2f, 3f];

    /// <summary>Music volume, 0 to 1, multiplying what the game plays the music at.</summary>
    public static float MusicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set
        {
            WriteFloat(MusicVolumeKey, Math.Clamp(value, 0f, 1f));
            ApplyVolumes();
        }
    }

    /// <summary>Effect volume, 0 to 1.</summary>
    public static float EffectVolume
    {
        get => ReadVolume(EffectVolumeKey);
        set
        {
            WriteFloat(EffectVolumeKey, Math.Clamp(value, 0f, 1f));
            ApplyVolumes();
        }
    }

    /// <summary>
    /// How fast animations play (one of <see cref="AnimationSpeeds"/>), through the engine's time scale: only how long
    /// things take on screen changes, never a rule or a roll.
    /// </summary>
    public static float AnimationSpeed
    {
        get
        {
            var text = Preferences.GetString(AnimationSpeedKey, "");
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) && Array.IndexOf(AnimationSpeeds, speed) >= 0 ? speed : 1f;
        }

        set
        {
            var speed = Array.IndexOf(AnimationSpeeds, value) >= 0 ? value : 1f;
            WriteFloat(AnimationSpeedKey, speed);
            ApplyTimeScale();
        }
    }

    /// <summary>The battle's roll odds panel (off until the player turns it on).</summary>
    public static bool RollOdds
    {
        get => Preferences.GetString(RollOddsKey, "") == "true";
        set => Preferences.SetString(RollOddsKey, value ? "true" : "false");
    }

    public static bool ScreenShake
    {
        get => ReadBool(ScreenShakeKey);
        set => Preferences.SetString(ScreenShakeKey, value ? "true" : "false");
    }

    /// <summary>Silence while the window does not have the focus (on unless the player turns it off).</summary>
    public static bool MuteInBackground
    {
        get => ReadBool(MuteInBackgroundKey);
        set
        {
            Preferences.SetString(MuteInBackgroundKey, value ? "true" : "false");
            ApplyVolumes();
        }
    }

    /// <summary>
    /// Shows every text in <paramref name="language"/> from now on: the texts on screen are re-rendered at once and
    /// the choice is saved in the settings file for the next start.
    /// </summary>
    public static void ChooseLanguage(SystemLanguage language)
    {
        SystemInfo.OverrideLanguage(language);
        SaveSetting(LanguageSetting, LanguageCode(language));
        Data.LanguageBinding.RefreshAll();
        GameInfo.ApplyWindowTitle();
        Log.Info($"Language: {LanguageCode(language)}.");
    }

    /// <summary>"ko", "en", "ja" (any other reads as English, as the texts do).</summary>
    public static string LanguageCode(SystemLanguage language) => language switch
    {
        SystemLanguage.Korean => "ko",
        SystemLanguage.Japanese => "ja",
        _ => "en",
    };

    /// <summary>Borderless over the monitor, or in a window: switched at once and saved in the settings file.</summary>
    public static bool Borderless
    {
        get => WindowModes.Borderless;
        set
        {
            WindowModes.Borderless = value;
            SaveSetting(BorderlessSetting, value ? "true" : "false");
        }
    }

    /// <summary>How much larger than designed the popups are drawn (one of <see cref="UiScales"/>), for large monitors.</summary>
    public static float UiScale
    {
        get
        {
            var text = Preferences.GetString(UiScaleKey, "");
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && Array.IndexOf(UiScales, scale) >= 0 ? scale : 1f;
        }

        set
        {
            WriteFloat(UiScaleKey, Array.IndexOf(UiScales, value) >= 0 ? value : 1f);
            ApplyUiScale();
        }
    }

    /// <summary>The UI scale after the current one (after the last, the first).</summary>
    public static float NextUiScale()
    {
        var i = Array.IndexOf(UiScales, UiScale);
        UiScale = UiScales[(i + 1) % UiScales.Length];
        return UiScale;
    }

    /// <summary>"100%", "115%", "125%".</summary>
    public static string UiScaleText(float scale) => (scale * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Gives the UI manager the chosen scale (its canvases follow at once).</summary>
    public static void ApplyUiScale()
    {
        if (UI.UIManager.HasLiveInstance)
        {
            UI.UIManager.Instance.SetUiScale(UiScale);
        }
    }

    /// <summary>The speed after the current one (after the last, the first).</summary>
    public static float NextAnimationSpeed()
    {
        var i = Array.IndexOf(AnimationSpeeds, AnimationSpeed);
        AnimationSpeed = AnimationSpeeds[(i + 1) % AnimationSpeeds.Length];
        return AnimationSpeed;
    }

    /// <summary>"1×", "1.5×", "2×", "3×".</summary>
    public static string SpeedText(float speed) => speed.ToString("0.#", CultureInfo.InvariantCulture) + "×";

    /// <summary>Sets the engine's time scale to the chosen speed (a battle does when it starts).</summary>
    public static void ApplyTimeScale() => Time.TimeScale = AnimationSpeed;

    /// <summary>Writes the store out now (a failure is logged and told once); false when it could not.</summary>
    public static bool Save() => SaveGuard.Flush();

    private static void ApplyVolumes()
    {
        if (Audio.SoundManager.HasLiveInstance)
        {
            Audio.SoundManager.Instance.ApplyVolumes();
        }
    }

    // A second copy of the game saves nothing, its settings file included.
    private static void SaveSetting(string key, string value)
    {
        if (!Preferences.IsReadOnly)
        {
            Settings.SaveUserValue(key, value);
        }
    }

    private static float ReadVolume(string key)
    {
        var text = Preferences.GetString(key, "");
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0f and <= 1f ? v : 1f;
    }

    private static bool ReadBool(string key) => Preferences.GetString(key, "") != "false";

    private static void WriteFloat(string key, float value) => Preferences.SetString(key, value.ToString("0.###", CultureInfo.InvariantCulture));
}
