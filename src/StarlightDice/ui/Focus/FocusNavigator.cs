using System.Globalization;
using System.Numerics;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.UI.Focus;

/// <summary>
/// The one focus of keys and the gamepad over every screen. The arrows, the D-pad and the left stick move it by
/// place, Tab and Shift+Tab cycle it in reading order, Enter, Space or A confirm it (press the button, toggle the
/// die), Left/Right move a focused slider. While a popup is open the focus stays inside it; closing it brings the
/// focus back to where it was in the scene; a new scene or popup starts on its <see cref="Focusable.isDefault"/>
/// widget, else the first in reading order. The ring shows from the first key or pad press and hides when the mouse
/// is used; the press that shows it only shows it. The back key (Escape, B) keeps its own path in the shell.
/// </summary>
public sealed class FocusNavigator : ComponentSingleton<FocusNavigator>
{
    private static InputDevice _lastDevice;

    static FocusNavigator() => StaticReset.Register(static () => _lastDevice = InputDevice.Mouse);

    // The keyboard's keys that say "the keyboard is in use" (the mouse's buttons read as keys too, and do not).
    private static readonly Key[] KeyboardKeys =
    [
        Key.Escape, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.PageUp, Key.PageDown, Key.Tab,
        Key.Shift, Key.O, Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6,
        Key.Digit7, Key.Digit8, Key.Digit9,
    ];

    /// <summary>What the player used last: the mouse, the keyboard or the gamepad (hints name its keys).</summary>
    public static InputDevice LastDevice => _lastDevice;

    /// <summary>How far the mouse must travel (pixels) to count as used and hide the ring.</summary>
    public const float MouseTravel = 6f;

    /// <summary>How much a key or pad press moves a focused slider.</summary>
    public const float SliderStep = 0.1f;

    private readonly List<FocusTarget> _targets = [];
    private Popup? _scope;
    private bool _scopeKnown;
    private Node? _sceneFocus;
    private int _shownFrame = -1;
    private Vector2 _pointerAtShow;

    /// <summary>The widget in focus, if any.</summary>
    public Node? Current { get; private set; }

    /// <summary>Whether the ring is shown (keys or the pad in use).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>Where the ring is drawn; set once it is built.</summary>
    public FocusRing? ring;

    /// <summary>
    /// The arrow keys belong to the focus this frame (the ring was up before it began): lists and carousels that
    /// step on Left/Right leave them alone then.
    /// </summary>
    public static bool SteersArrows => HasLiveInstance && _instance!.RingVisible && _instance._shownFrame < Time.FrameCount && _instance.Current is not null;

    /// <summary>Enter and Space confirm the focus (the ring is up on something): shortcuts on those keys stand aside.</summary>
    public static bool ClaimsConfirm => HasLiveInstance && _instance!.RingVisible && _instance.Current is not null;

    /// <summary>Moves the focus to <paramref name="node"/> when it may take it now; false otherwise.</summary>
    public bool Focus(Node node)
    {
        if (!FocusScope.TryPlace(node, CurrentScope(), out _))
        {
            return false;
        }

        SetCurrent(node);
        return true;
    }

    protected override void Update()
    {
        NoteDevice();
        if (IsMouseUsed())
        {
            RingVisible = false;
        }

        var scope = CurrentScope();
        if (!_scopeKnown || !ReferenceEquals(scope, _scope))
        {
            EnterScope(scope);
        }
        else if (Current is { } c && !FocusScope.TryPlace(c, scope, out _))
        {
            Current = null;
        }

        HandleInput(scope);

        // A popup that opened (or a widget that went away) while the ring was up: it lands on the default, once the
        // popup has grown to its size.
        if (RingVisible && Current is null && scope is not { Node.LocalScale.X: < 0.99f or > 1.01f })
        {
            FocusScope.Collect(scope, _targets);
            if (_targets.Count > 0)
            {
                SetCurrent(_targets[DefaultIndex()].Node);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (ring is null)
        {
            return;
        }

        if (RingVisible && Current is { } node && FocusScope.TryPlace(node, _scope, out var target))
        {
            ring.Show(target.ScreenRect);
        }
        else
        {
            ring.Hide();
        }
    }

    private static Popup? CurrentScope() => FocusScope.TopPopup();

    private void EnterScope(Popup? scope)
    {
        // Leaving the scene for a popup keeps the scene's focus to come back to.
        if (_scopeKnown && _scope is null && Current is not null)
        {
            _sceneFocus = Current;
        }

        _scope = scope;
        _scopeKnown = true;
        Current = null;
        if (scope is null && _sceneFocus is { } back && FocusScope.TryPlace(back, null, out _))
        {
            SetCurrent(back);
        }
    }

    private void HandleInput(Popup? scope)
    {
        var step = Input.NavigationStep;
        var tab = Input.GetKeyDown(Key.Tab);
        var padConfirm = ConfirmKey.PadDown;
        var keyConfirm = ConfirmKey.KeyDown;

        // In a popup, Enter and Space press its default at once; in a scene they are shortcuts until the ring is up.
        if (step == NavigationDirection.None && !tab && !padConfirm && !(keyConfirm && (RingVisible || scope is not null)))
        {
            return;
        }

        // A press another layer acted on already this frame (the dialog's line, the battle's roll) is not ours too.
        if ((padConfirm || keyConfirm) && step == NavigationDirection.None && !tab && ConfirmKey.IsTaken)
        {
            return;
        }

        if (Input.Locked || SceneControlManager.IsSwitchingNow)
        {
            return;
        }

        FocusScope.Collect(scope, _targets);
        if (_targets.Count == 0)
        {
            Current = null;
            return;
        }

        var at = IndexOf(Current);
        if (at < 0)
        {
            at = DefaultIndex();
            SetCurrent(_targets[at].Node);
        }

        // The first press only brings the ring up, on the focus it would act on; in a popup a confirm also presses it.
        if (!RingVisible)
        {
            RingVisible = true;
            _shownFrame = Time.FrameCount;
            _pointerAtShow = Input.PointerPosition;
            if (scope is null || !(padConfirm || keyConfirm))
            {
                return;
            }
        }

        if (padConfirm || keyConfirm)
        {
            if (ConfirmKey.TryTake(true))
            {
                Confirm(_targets[at]);
            }

            return;
        }

        // Shift (or a held shoulder) with Left/Right moves what is in focus instead of the focus: a die to another slot.
        if (step is NavigationDirection.Left or NavigationDirection.Right && IsShiftHeld()
            && _targets[at].Focusable is { onShift: { } shift })
        {
            shift(step == NavigationDirection.Right ? 1 : -1);
            return;
        }

        if (tab)
        {
            var next = FocusSpatial.Cycle(_targets, at, Input.GetShiftedKeyDown(Key.Tab));
            SetCurrent(_targets[next].Node);
            return;
        }

        if (_targets[at].Slider is { } slider && step is NavigationDirection.Left or NavigationDirection.Right)
        {
            slider.Nudge(step == NavigationDirection.Right ? SliderStep : -SliderStep);
            return;
        }

        var moved = FocusSpatial.Move(_targets, at, step);
        if (moved >= 0)
        {
            SetCurrent(_targets[moved].Node);
        }
    }

    /// <summary>Shift on the keyboard, or either shoulder of the pad, held.</summary>
    public static bool IsShiftHeld() =>
        Input.GetKey(Key.Shift) || Gamepad.GetButton(GamepadButton.LeftShoulder) || Gamepad.GetButton(GamepadButton.RightShoulder);

    private static void Confirm(FocusTarget target)
    {
        if (target.Focusable is { onConfirm: { } confirm })
        {
            confirm();
        }
        else
        {
            target.Button?.Press();
        }
    }

    private void SetCurrent(Node node)
    {
        if (!ReferenceEquals(Current, node) && FocusScope.TryPlace(node, _scope, out var t))
        {
            // The window tests follow the focus by this line.
            var r = t.ScreenRect;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Focus: {node.Name} at screen {r.Center.X:F0},{r.Center.Y:F0} size {r.Width:F0}x{r.Height:F0}."));
        }

        Current = node;
        if (_scope is null)
        {
            _sceneFocus = node;
        }
    }

    private int IndexOf(Node? node)
    {
        for (var i = 0; node is not null && i < _targets.Count; i++)
        {
            if (ReferenceEquals(_targets[i].Node, node))
            {
                return i;
            }
        }

        return -1;
    }

    private int DefaultIndex()
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Focusable is { isDefault: true })
            {
                return i;
            }
        }

        return FocusSpatial.ReadingOrder(_targets)[0];
    }

    private Vector2 _lastPointer;

    private void NoteDevice()
    {
        if (Gamepad.AnyButtonDown || Gamepad.LeftStick != Vector2.Zero)
        {
            _lastDevice = InputDevice.Gamepad;
        }
        else
        {
            foreach (var key in KeyboardKeys)
            {
                if (Input.GetKeyDown(key))
                {
                    _lastDevice = InputDevice.Keyboard;
                    break;
                }
            }
        }

        if (Input.Unlocked.PointerDown || Input.WheelDelta != 0 || Vector2.Distance(Input.PointerPosition, _lastPointer) > MouseTravel)
        {
            _lastDevice = InputDevice.Mouse;
            _lastPointer = Input.PointerPosition;
        }
    }

    private bool IsMouseUsed()
    {
        if (!RingVisible)
        {
            return false;
        }

        if (Input.Unlocked.PointerDown || Input.WheelDelta != 0)
        {
            return true;
        }

        return Vector2.Distance(Input.PointerPosition, _pointerAtShow) > MouseTravel;
    }
}

/// <summary>The kinds of input a player may be using.</summary>
public enum InputDevice
{
    Mouse,
    Keyboard,
    Gamepad,
}
