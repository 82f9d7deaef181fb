using StarlightDice.Engine;

namespace StarlightDice.UI.Focus;

/// <summary>
/// Makes a widget reachable by keys and the gamepad where the focus system would not find it on its own (buttons and
/// sliders it finds), or marks the one a screen starts on. Confirm runs <see cref="onConfirm"/>, else presses the
/// button on the same node.
/// </summary>
public sealed class Focusable : Component
{
    /// <summary>The focus a screen or popup starts on.</summary>
    public bool isDefault;

    /// <summary>What confirm does here; none: the node's button is pressed.</summary>
    public Action? onConfirm;

    /// <summary>Whether it can take the focus now (besides being shown); none: always.</summary>
    public Func<bool>? isAvailable;

    /// <summary>What Shift+Left/Right (on the pad: a shoulder held with the D-pad Left/Right) does here: −1 left, +1 right; none: the focus moves.</summary>
    public Action<int>? onShift;

    /// <summary>Tab goes through the groups in turn (lowest first), each in reading order.</summary>
    public int tabGroup;
}
