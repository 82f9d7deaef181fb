using System.Collections;
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Screens.Dialog;

/// <summary>
/// The story dialog: the lines of one dialog group, each in the message box of its position over a tinted
/// background and an optional cutscene. A touch completes the typing, the next one advances; the skip button ends
/// the whole dialog. Space and Enter advance like a touch; Escape skips, asking first when <see cref="askBeforeSkip"/>
/// (the back key never closes it without its end action, nor does a tap beside it).
/// </summary>
public sealed class PopupCharacterDialog : Popup
{
    public const string CutscenePath = "Cutscene/";

    /// <summary>The question Escape asks on a first prologue.</summary>
    public const string AskSkipKey = "Popup_Ask_Skip_Prologue";

    /// <summary>The background when the line's colour does not parse.</summary>
    public static readonly Color DefaultBackground = new(0, 0, 0, 0.7f);

    public const float BackgroundSeconds = 0.2f;

    public int dialogIndex;
    public MessageBox? currentMessageBox;
    public List<SpecDialog> dialogs = [];
    public Action? dialogEndAction;
    public Image? imageBackground;
    public Button? buttonTouchAniwhere;
    public Button? buttonSkip;
    public MessageBox[] messageBoxes = [];
    public CanvasGroup? canvasGroup;
    public Node? cutsceneParents;

    /// <summary>Escape asks before skipping (a chapter's prologue seen for the first time).</summary>
    public bool askBeforeSkip;

    private int _group;

    // Set once the dialog has ended, so a second touch or skip in the same breath cannot run the end action twice.
    private bool _finished = true;

    /// <summary>Whether a dialog is running: started and not yet ended.</summary>
    public bool IsRunning => !_finished;

    public PopupCharacterDialog()
    {
        // The dialog tints its own background line by line, says each line with a sound, and ends only through its
        // own end: the back key and the back block must not close it without the end action.
        colorBackBlock = Color.Clear;
        canBackButtonClose = false;
        useBackBlockClose = false;
        closeSound = E_SFX.popup_close;
    }

    // A, Enter and Space advance the lines and B skips; no focus to move between the box and the skip button.
    public override bool TakesFocus => false;

    protected override void Start()
    {
        buttonSkip?.OnClick.AddListener(SkipDialog);
        buttonTouchAniwhere?.OnClick.AddListener(ShowNextDialog);
    }

    protected override void Update()
    {
        // Keys reach the dialog only while it is the top popup (not under its own question).
        if (_finished || !PopupManager.HasLiveInstance || PopupManager.Instance.GetCurrentPopup() != this)
        {
            return;
        }

        // Taken, so the press that answered a question over the dialog this frame does not also advance it.
        if (ConfirmKey.TryTake(ConfirmKey.KeyDown || ConfirmKey.PadDown))
        {
            ShowNextDialog();
        }
        else if (BackKey.TryTake())
        {
            // Both after this frame's updates: the same key press can then neither close the question nor, with the
            // dialog gone before the scene's root looks, reach the scene (the lobby would ask whether to quit).
            StartRoutine(askBeforeSkip ? AskSkipAfterThisFrame() : SkipAfterThisFrame());
        }
    }

    private IEnumerator SkipAfterThisFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!_finished && PopupManager.Instance.GetCurrentPopup() == this)
        {
            SkipDialog();
        }
    }

    private IEnumerator AskSkipAfterThisFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (_finished || PopupManager.Instance.GetCurrentPopup() != this)
        {
            yield break;
        }

        // The line stops typing (and its sound) while the question is up.
        currentMessageBox?.SkipDialog();
        if (PopupManager.Instance.Open(E_Popup.PopupAsk, null) is PopupAsk ask)
        {
            ask.SetAskSetting(AskSkipKey, true, true, SkipDialog, null);
        }
    }

    /// <summary>Starts the dialog of a group from its first line; an unknown group closes the popup at once without the end action.</summary>
    public void InitDialog(int dialogGroup, Action? endAction)
    {
        dialogEndAction = endAction;
        dialogIndex = 0;
        _group = dialogGroup;
        var lines = GameDataManager.GetDialog(dialogGroup);
        if (lines is null || lines.Count == 0)
        {
            dialogs = [];
            _finished = true;
            RequestClose();
            return;
        }

        dialogs = lines;
        _finished = false;
        ShowMessage();
    }

    /// <summary>Shows line <see cref="dialogIndex"/>, or ends the dialog when there is none.</summary>
    public void ShowMessage()
    {
        if (dialogIndex < 0 || dialogIndex >= dialogs.Count)
        {
            EndDialog();
            return;
        }

        var line = dialogs[dialogIndex];
        currentMessageBox = GetMessageBoxByPos(line.pos);
        Log.Info($"Dialog {_group}: line {dialogIndex + 1}/{dialogs.Count}, box {line.pos}.");
        foreach (var box in messageBoxes)
        {
            if (box != currentMessageBox)
            {
                box.StopTyping();
                box.Node.SetActive(false);
            }
        }

        currentMessageBox?.Node.SetActive(true);
        currentMessageBox?.StartDialog(line);

        if (imageBackground is not null)
        {
            var tint = Color.TryParseHtml(line.background_color, out var parsed) ? parsed : DefaultBackground;
            Tweens.Kill(imageBackground);
            imageBackground.DoColor(tint, BackgroundSeconds).SetUpdate(true);
        }

        ShowCutscene(line.cutscene_resource_name);
        SoundManager.Instance.PlaySFX(E_SFX.popup_open);
    }

    /// <summary>The touch anywhere: completes the typing, or goes on to the next line.</summary>
    public void ShowNextDialog()
    {
        if (_finished || currentMessageBox is null)
        {
            return;
        }

        if (!currentMessageBox.isDialogEnd)
        {
            currentMessageBox.SkipDialog();
            return;
        }

        dialogIndex++;
        ShowMessage();
    }

    /// <summary>The skip button: ends the whole dialog and runs the end action.</summary>
    public void SkipDialog()
    {
        if (_finished)
        {
            return;
        }

        EndDialog();
    }

    /// <summary><c>messageBoxes[pos]</c>, or the first box when the position is out of range.</summary>
    public MessageBox? GetMessageBoxByPos(int pos) =>
        pos >= 0 && pos < messageBoxes.Length ? messageBoxes[pos] : messageBoxes.Length > 0 ? messageBoxes[0] : null;

    /// <summary>Opening: from a little smaller and transparent back to full size and opacity over 0.2 s.</summary>
    protected override Sequence OpenAnimation()
    {
        var node = Node;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1;
        }

        node.LocalScale = Vector3.One;
        var sequence = Tweens.Sequence().SetUpdate(true).SetTarget(node);
        sequence.Join(node.DoScale(1f, 0.2f).From(new Vector3(0.95f)));
        if (canvasGroup is not null)
        {
            sequence.Join(canvasGroup.DoFade(1f, 0.2f).From(0f));
        }

        return sequence;
    }

    /// <summary>Closing: shrinking a little while fading out over 0.2 s, the whole eased in-back.</summary>
    protected override Sequence CloseAnimation()
    {
        var node = Node;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1;
        }

        node.LocalScale = Vector3.One;
        var sequence = Tweens.Sequence().SetUpdate(true).SetEase(Ease.InBack).SetTarget(node);
        sequence.Join(node.DoScale(0.95f, 0.2f).SetEase(Ease.Linear));
        if (canvasGroup is not null)
        {
            sequence.Join(canvasGroup.DoFade(0f, 0.2f).SetEase(Ease.Linear));
        }

        return sequence;
    }

    private void EndDialog()
    {
        _finished = true;
        // The line being typed stops with the dialog: its sound must not outlive the popup.
        currentMessageBox?.StopTyping();
        RequestClose();
        var action = dialogEndAction;
        dialogEndAction = null;
        action?.Invoke();
    }

    private void RequestClose() => OnPopupClose();

    private void ShowCutscene(string? name)
    {
        if (cutsceneParents is null)
        {
            return;
        }

        var pool = ObjectGenerator.Instance;
        var shown = cutsceneParents.Children.ToArray();
        foreach (var child in shown)
        {
            pool.UnActiveObject(child);
        }

        if (!string.IsNullOrEmpty(name) && Resources.Load<Node>(CutscenePath + name) is { } template)
        {
            pool.GenerateObject(template, cutsceneParents);
        }
    }
}
