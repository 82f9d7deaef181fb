using StarlightDice.Engine.Platform;

namespace StarlightDice.Services;

/// <summary>The few texts the services show by themselves, in the system's language.</summary>
public static class ServiceTexts
{
    public static string NoAdvert => Pick(
        "지금은 볼 수 있는 광고가 없어요.\n잠시 후 다시 시도해 주세요.",
        "No advert is available right now.\nPlease try again in a moment.",
        "今は見られる広告がありません。\nしばらくしてからもう一度お試しください。");

    /// <summary>The page the browser did not open, on lines of its own so it can be copied; a sentence to a line (Hangul wraps anywhere).</summary>
    public static string OpenPageFailed(string url) => Pick(
        "브라우저를 열 수 없어요.\n아래 주소로 들어가 주세요.\n",
        "The browser could not be opened.\nPlease visit this address:\n",
        "ブラウザを開けませんでした。\n次のアドレスを開いてください。\n") + url;

    // The simulated adverts' own texts (their "TEST AD" badge stays as it is in every language).
    public static string AdBanner => Pick("시험 배너 · 별빛주사위", "Test banner · Starlight Dice", "テストバナー · 星明かりダイス");

    public static string AdRewardedKind => Pick("보상형 동영상", "Rewarded video", "リワード動画");

    public static string AdInterstitialKind => Pick("전면 광고", "Interstitial", "インタースティシャル広告");

    public static string AdTitle => Pick("별빛주사위 시험 광고", "Starlight Dice test advert", "星明かりダイス テスト広告");

    public static string AdSubtitle => Pick("우리가 만든 시험용 광고예요", "A simulated advert of our own", "自作のテスト用広告です");

    public static string AdRewardIn(int seconds) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        Pick("보상까지 {0}초", "Reward in {0} s", "報酬まであと{0}秒"), seconds);

    public static string AdRewardEarned => Pick("보상을 받았어요! 닫아 주세요", "Reward earned: close the advert", "報酬を獲得しました！閉じてください");

    public static string AdCloseIn(int seconds) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        Pick("{0}초 뒤에 닫을 수 있어요", "Close in {0} s", "あと{0}秒で閉じられます"), seconds);

    public static string AdMayClose => Pick("이제 닫을 수 있어요", "You may close the advert", "広告を閉じられます");

    private static string Pick(string korean, string english, string japanese) => SystemInfo.Language switch
    {
        SystemLanguage.Korean => korean,
        SystemLanguage.Japanese => japanese,
        _ => english,
    };
}
