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

    private static string Pick(string korean, string english, string japanese) => SystemInfo.Language switch
    {
        SystemLanguage.Korean => korean,
        SystemLanguage.Japanese => japanese,
        _ => english,
    };
}
