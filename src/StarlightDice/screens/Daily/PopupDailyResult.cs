using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Screens.Daily;

/// <summary>
/// The end of a daily challenge: the day, stages cleared, turns and hp left, where its replay was saved, and the
/// one-line result put on the clipboard to share. Left through its lobby button, or played again (unscored).
/// </summary>
public sealed class PopupDailyResult : Popup
{
    /// <summary>Starlight for a run cleared to its end, dim for one that fell short.</summary>
    public Image? imageStar;

    public TextWidget? textTitle;
    public TextWidget? textScore;
    public TextWidget? textStages;
    public TextWidget? textTurns;
    public TextWidget? textHp;
    public TextWidget? textReplay;
    public TextWidget? textShare;
    public TextWidget? textCopied;
    public Button? buttonLobby;
    public Button? buttonRetry;

    public static readonly Engine.Rendering.Color StarLit = Engine.Rendering.Color.FromHex("#FFD66B");
    public static readonly Engine.Rendering.Color StarDim = Engine.Rendering.Color.FromHex("#B9B4E0").WithAlpha(0.45f);

    private bool _replayShown;

    /// <summary>The line put on the clipboard; empty until the popup showed.</summary>
    public string ShareLine { get; private set; } = "";

    public PopupDailyResult()
    {
        canBackButtonClose = false;
        useBackBlockClose = false;
    }

    protected override void Start()
    {
        base.Start();
        buttonRetry?.OnClick.AddListener(OnClickRetry);
    }

    protected override void OnOpenAnimationEnd() => ScreenPoints.Log("Daily result popup open: lobby button", buttonLobby);

    public override void OnPopupShow()
    {
        SetUILayer();
        if (InGameDataStorage.daily is not { } run || !GameManager.HasLiveInstance)
        {
            return;
        }

        var manager = GameManager.Instance;
        var cleared = manager.stageClearCount;
        var turns = BattleTally.Active?.Turns ?? 0;
        var hp = Math.Max(0, manager.hero?.hp ?? 0);
        ShareLine = DailyChallenge.ShareLine(run, cleared, turns, hp);
        if (imageStar is not null)
        {
            imageStar.Color = cleared >= run.MapIds.Count ? StarLit : StarDim;
        }

        Set(textTitle, DailyTexts.Format("오늘의 도전 {0}", "Daily {0}", "デイリー {0}", run.Key));
        Set(textScore, InGameDataStorage.dailyScored
            ? DailyTexts.Pick("오늘의 기록", "Today's scored run", "今日の記録")
            : DailyTexts.Pick("연습 (기록 안 됨)", "Practice (not scored)", "練習（記録なし）"));
        Set(textStages, DailyTexts.Format("스테이지 {0}/{1}", "Stages {0}/{1}", "ステージ {0}/{1}", cleared, run.MapIds.Count));
        Set(textTurns, DailyTexts.Format("{0}턴", "{0} turns", "{0}ターン", turns));
        Set(textHp, DailyTexts.Format("남은 체력 {0}", "{0} hp left", "残り体力 {0}", hp));
        Set(textShare, ShareLine);
        var copied = Clipboard.SetText(ShareLine);
        Set(textCopied, copied
            ? DailyTexts.Pick("결과를 클립보드에 복사했어요", "Result copied to the clipboard", "結果をクリップボードにコピーしました")
            : DailyTexts.Pick("클립보드에 복사하지 못했어요", "Could not copy to the clipboard", "クリップボードにコピーできませんでした"));
        Log.Info($"Daily result: {ShareLine}{(copied ? " (copied)" : "")}.");
        _replayShown = false;
        ShowReplay();
    }

    // The replay is written at the end of the frame the battle ended in, which may come after this popup opened.
    protected override void Update()
    {
        base.Update();
        if (!_replayShown)
        {
            ShowReplay();
        }
    }

    private void ShowReplay()
    {
        if (BattleRecorder.Active?.WrittenTo is { } path)
        {
            _replayShown = true;
            Set(textReplay, DailyTexts.Format("리플레이 저장: {0}", "Replay saved: {0}", "リプレイ保存: {0}", Path.GetFileName(path)));
        }
    }

    public void OnClickRetry()
    {
        if (InGameDataStorage.daily is { } run)
        {
            ButtonDaily.Play(run, scored: false);
        }
    }

    private static void Set(TextWidget? text, string value)
    {
        if (text is not null)
        {
            Data.LocalizingStringManager.Instance.SetTextString(text, value);
        }
    }
}
