using StarlightDice.Audio;
using StarlightDice.Battle;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Services.Review;

/// <summary>
/// Our own small ask for a rating, where the platform has no in-app review: Rate, Later or Never. Closed any other
/// way (the back key, a tap beside it) it counts as Later.
/// </summary>
public sealed class PopupReviewAsk : Popup
{
    public Button? buttonRate;
    public Button? buttonLater;
    public Button? buttonNever;

    /// <summary>What the player answered; runs once per opening.</summary>
    public Action<ReviewAnswer>? answered;

    private bool _answered;

    public PopupReviewAsk()
    {
        openSound = E_SFX.popup_open;
        closeSound = E_SFX.popup_close;

        // It comes over the chapter-clear popup, which stays in sight under it.
        canOverlapPopup = true;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonRate?.OnClick.AddListener(() => Answer(ReviewAnswer.Rate));
        buttonLater?.OnClick.AddListener(() => Answer(ReviewAnswer.Later));
        buttonNever?.OnClick.AddListener(() => Answer(ReviewAnswer.Never));
    }

    public override void OnPopupOpen() => _answered = false;

    // Where the buttons ended up, for the window tests.
    protected override void OnOpenAnimationEnd()
    {
        ScreenPoints.Log("Review ask open: rate button", buttonRate);
        ScreenPoints.Log("Review ask open: later button", buttonLater);
        ScreenPoints.Log("Review ask open: never button", buttonNever);
    }

    public override void OnPopupClose()
    {
        base.OnPopupClose();
        Answer(ReviewAnswer.Later);
    }

    public void Answer(ReviewAnswer answer)
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        if (PopupManager.HasLiveInstance && ReferenceEquals(PopupManager.Instance.GetCurrentPopup(), this))
        {
            base.OnPopupClose();
        }

        answered?.Invoke(answer);
    }
}
