using System.Globalization;
using System.Numerics;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Screens.Tutorial;

/// <summary>
/// A tutorial hint: frames one area of the screen (the checker), dims the rest and shows a line of text; a tap on
/// the area closes it and runs the step's action, when the step gave one. When the window changes size, the frame
/// is placed again on its target.
/// </summary>
public sealed class PopupHighlight : Popup
{
    public Camera? camera;
    public Action? onClickChecker;
    public TextWidget? textDesc;
    public Button? checker;
    public CanvasGroup? canvasGroup;

    /// <summary>The checker's focus for keys and the pad; a step may give it a Shift+Left/Right action.</summary>
    public UI.Focus.Focusable? checkerFocus;

    // Hints for the keyboard and the pad instead of the table's (which speaks of the mouse), when a step gives them.
    private Content.LocalText? _keyboardHint;
    private Content.LocalText? _padHint;
    private UI.Focus.InputDevice _hintDevice;

    /// <summary>The hint's box (around <see cref="textDesc"/>), placed on the far side of the frame from the nearer screen edge.</summary>
    public RectTransform? hintBox;

    // What the frame stands on, read again when the screen size changes.
    private Func<Vector3>? _viewportOf;
    private RectTransform? _targetUI;
    private Vector2 _size;
    private string _descKey = string.Empty;
    private (int w, int h) _screen;

    // Frames left to place the frame again after a size change (the layout under the target settles within one).
    private int _replace;

    protected override void Awake()
    {
        base.Awake();
        camera = PopupManager.HasLiveInstance ? PopupManager.Instance.GetPopupCamera() : null;
        canvasGroup ??= Node.GetComponent<CanvasGroup>();
        checker?.OnClick.AddListener(OnClickChecker);
    }

    /// <summary>Frames a viewport point (x, y 0 … 1 from the bottom-left) with an area of <paramref name="size"/> UI units.</summary>
    public void InitHighLight(Vector3 viewporPos, Vector2 size, string descKey, Action? clickAction)
    {
        _targetUI = null;
        _viewportOf = () => viewporPos;
        Place(viewporPos, size, descKey, clickAction);
    }

    /// <summary>As the viewport form, with the point read again whenever the screen changes size (a die's place).</summary>
    public void InitHighLight(Func<Vector3> viewportOf, Vector2 size, string descKey, Action? clickAction)
    {
        _targetUI = null;
        _viewportOf = viewportOf;
        Place(viewportOf(), size, descKey, clickAction);
    }

    /// <summary>Frames a UI rectangle (the start button) at its size.</summary>
    public void InitHighLight(RectTransform ui, string descKey, Action? clickAction)
    {
        _targetUI = ui;
        _viewportOf = null;
        var (viewport, size) = Measure(ui);
        Place(viewport, size, descKey, clickAction);
    }

    /// <summary>
    /// What Shift+Left/Right (a shoulder held with the D-pad) does on the frame, and the hint for the keyboard and
    /// the pad that names those keys; the table's hint stays for the mouse. Given after <c>InitHighLight</c>.
    /// </summary>
    public void SetKeyAction(Action<int> onShift, Content.LocalText keyboardHint, Content.LocalText padHint)
    {
        if (checkerFocus is not null)
        {
            checkerFocus.onShift = onShift;
        }

        _keyboardHint = keyboardHint;
        _padHint = padHint;
        ShowHintFor(UI.Focus.FocusNavigator.LastDevice);
    }

    private void ShowHintFor(UI.Focus.InputDevice device)
    {
        _hintDevice = device;
        if (textDesc is null || string.IsNullOrEmpty(_descKey))
        {
            return;
        }

        var keys = device switch
        {
            UI.Focus.InputDevice.Keyboard => _keyboardHint,
            UI.Focus.InputDevice.Gamepad => _padHint,
            _ => null,
        };
        if (keys is { } text)
        {
            LanguageBinding.Of(textDesc).BindTexts(text.Ko, text.En, text.Ja);
        }
        else
        {
            LocalizingStringManager.Instance.SetLangValue(textDesc, _descKey);
        }

        Log.Info($"Highlight hint for the {device}: '{textDesc.Text.ReplaceLineEndings(" / ")}'.");
    }

    private void Place(Vector3 viewporPos, Vector2 size, string descKey, Action? clickAction)
    {
        onClickChecker = clickAction;
        _size = size;
        if (descKey != _descKey)
        {
            // A new step's frame (the pool hands the same popup out again): no keys of the last one.
            _keyboardHint = _padHint = null;
            if (checkerFocus is not null)
            {
                checkerFocus.onShift = null;
            }
        }

        _descKey = descKey;
        _screen = (Screen.Width, Screen.Height);
        if (checker is null)
        {
            return;
        }

        checker.Interactable = clickAction is not null;
        var node = checker.Node;
        RectTransform.Of(node).SizeDelta = size;
        var z = node.Position.Z;
        if (camera is not null)
        {
            var world = camera.ViewportToWorldPoint(new Vector3(viewporPos.X, viewporPos.Y, z - camera.Node.Position.Z));
            node.Position = new Vector3(world.X, world.Y, z);
        }
        else
        {
            node.Position = new Vector3(viewporPos.X * Screen.Width, viewporPos.Y * Screen.Height, z);
        }

        if (textDesc is not null)
        {
            var shown = !string.IsNullOrEmpty(descKey);
            (hintBox?.Node ?? textDesc.Node).SetActive(shown);
            if (shown && _keyboardHint is null)
            {
                LocalizingStringManager.Instance.SetLangValue(textDesc, descKey);
            }
        }

        PlaceHint(viewporPos.Y);
        LogPlace(node.Position, size, descKey);
    }

    // The window tests find the frame by this line.
    private void LogPlace(Vector3 world, Vector2 size, string descKey)
    {
        var screen = camera is not null ? camera.WorldToScreenPoint(world) : world;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Highlight: frame at screen {screen.X:F0},{screen.Y:F0}, {size.X:F0} x {size.Y:F0}, hint '{descKey}', tap {(onClickChecker is null ? "none" : "set")}."));
    }

    // The hint goes above a frame in the lower half of the screen and below one in the upper half.
    private void PlaceHint(float viewportY)
    {
        if (hintBox is null)
        {
            return;
        }

        var above = viewportY < 0.5f;
        hintBox.AnchorMin = hintBox.AnchorMax = new Vector2(0.5f, above ? 1f : 0f);
        hintBox.Pivot = new Vector2(0.5f, above ? 0f : 1f);

        // Beside a frame near a side of the screen the hint moves in, so all of it stays on the screen.
        var shift = 0f;
        if (checker is not null && RectTransform.Of(Node) is { } root)
        {
            var frameX = root.Node.InverseTransformPoint(checker.Node.Position).X;
            var half = root.Size.X / 2f;
            var reach = (hintBox.SizeDelta.X / 2f) + Margin;
            shift = Math.Clamp(frameX, -half + reach, half - reach) - frameX;
        }

        hintBox.AnchoredPosition = new Vector2(shift, above ? 36 : -36);
    }

    private const float Margin = 16;

    private (Vector3 Viewport, Vector2 Size) Measure(RectTransform ui)
    {
        var uiCamera = GetUICamera(ui);
        var centre = ui.GetWorldRect().Center;
        var world = new Vector3(centre, ui.Node.Position.Z);
        var viewport = uiCamera is not null
            ? uiCamera.WorldToViewportPoint(world)
            : new Vector3(world.X / Screen.Width, world.Y / Screen.Height, 0);
        return (viewport, ui.Size);
    }

    /// <summary>Acts only as the top popup: a second tap while it fades out, or one while another popup covers it, does nothing.</summary>
    public void OnClickChecker()
    {
        if (!IsTopPopup)
        {
            return;
        }

        OnPopupClose();
        onClickChecker?.Invoke();
    }

    /// <summary>The render camera of the nearest canvas above <paramref name="ui"/> that has one; none for overlay UI.</summary>
    public static Camera? GetUICamera(RectTransform ui)
    {
        for (var node = ui.Node.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is { WorldCamera: { } found })
            {
                return found;
            }
        }

        return null;
    }

    protected override void LateUpdate()
    {
        // The hint follows the device the player turns to.
        if (_keyboardHint is not null && UI.Focus.FocusNavigator.LastDevice != _hintDevice)
        {
            ShowHintFor(UI.Focus.FocusNavigator.LastDevice);
        }

        if (_screen != (Screen.Width, Screen.Height))
        {
            _replace = 2;
        }

        if (_replace == 0)
        {
            return;
        }

        _replace--;
        var action = onClickChecker;
        if (_targetUI is not null && !_targetUI.IsDestroyed)
        {
            var (viewport, size) = Measure(_targetUI);
            Place(viewport, size, _descKey, action);
        }
        else if (_viewportOf is not null)
        {
            Place(_viewportOf(), _size, _descKey, action);
        }
    }

    protected override Sequence OpenAnimation()
    {
        Node.LocalScale = Vector3.One;
        if (canvasGroup is null)
        {
            return Tweens.Sequence();
        }

        canvasGroup.Alpha = 1f;
        canvasGroup.Alpha = 0f;
        return Tweens.Sequence().Append(canvasGroup.DoFade(1f, AnimationSeconds));
    }

    protected override Sequence CloseAnimation()
    {
        Node.LocalScale = Vector3.One;
        if (canvasGroup is null)
        {
            return Tweens.Sequence();
        }

        canvasGroup.Alpha = 1f;
        return Tweens.Sequence().Append(canvasGroup.DoFade(0f, AnimationSeconds));
    }
}
