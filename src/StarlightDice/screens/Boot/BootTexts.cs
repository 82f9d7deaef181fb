using StarlightDice.Engine.Platform;

namespace StarlightDice.Screens.Boot;

/// <summary>
/// The boot's progress texts in the player's language. They show before the tables' texts are loaded, so they
/// live here; the English ones are also the names the log gives the boot's steps.
/// </summary>
public static class BootTexts
{
    private static readonly Dictionary<string, (string Korean, string Japanese)> Others = new(StringComparer.Ordinal)
    {
        [SceneFirstLoad.InitSdkText] = ("SDK 준비 중", "SDK を準備中"),
        [SceneFirstLoad.CheckingVersionText] = ("버전 확인 중", "バージョン確認中"),
        [SceneFirstLoad.DownloadingText] = ("데이터 받는 중", "データをダウンロード中"),
    };

    /// <summary>The text shown for a step named in English; a name it does not know shows as it is.</summary>
    public static string Shown(string step) => Others.TryGetValue(step, out var texts)
        ? SystemInfo.Language switch
        {
            SystemLanguage.Korean => texts.Korean,
            SystemLanguage.Japanese => texts.Japanese,
            _ => step,
        }
        : step;
}
