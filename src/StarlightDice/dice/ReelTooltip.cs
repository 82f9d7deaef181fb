using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Dice;

/// <summary>
/// Names the six faces of the die under the mouse (the die itself or its info strip) once the pointer rests
/// on it for <see cref="delay"/> seconds; hidden while a die is held, a button is down or a popup is open.
/// </summary>
public sealed class ReelTooltip : Component
{
    public SlotMachine? machine;
    public RectTransform? panel;

    /// <summary>The dice's own band (their tray): the tooltip stands on its floor, beside the die, and so never over the board.</summary>
    public RectTransform? band;
    public Image[] icons = [];
    public TextWidget[] names = [];

    /// <summary>Real-time seconds the pointer rests on a die before its tooltip shows.</summary>
    public float delay = 0.35f;

    /// <summary>Canvas units between the top of what is hovered and the tooltip.</summary>
    public float gap = 16f;

    private SlotReel? _hovered;
    private double _hoverSince;
    private SlotReel? _shown;

    /// <summary>The die whose faces the tooltip shows, or none while it is hidden.</summary>
    public SlotReel? Shown => _shown;

    protected override void Start() => Hide();

    protected override void LateUpdate()
    {
        var target = FindTarget(out var above);
        if (!ReferenceEquals(target, _hovered))
        {
            _hovered = target;
            _hoverSince = Time.RealTime;
            Hide();
        }

        if (target is null || Time.RealTime - _hoverSince < delay)
        {
            return;
        }

        if (!ReferenceEquals(_shown, target))
        {
            Show(target);
        }

        Place(above);
    }

    private SlotReel? FindTarget(out Vector3 above)
    {
        above = default;
        if (machine is null || panel is null || machine.selectedReel is not null || Input.PointerHeld
            || (PopupManager.HasLiveInstance && PopupManager.Instance.GetCurrentPopupType() != E_Popup.Null))
        {
            return null;
        }

        var pointer = Input.PointerPosition;
        var target = machine.GetReelAt(pointer);
        if (target is null)
        {
            var world = machine.gameUICamera?.ScreenToWorldPoint(new Vector3(pointer, 0)) ?? new Vector3(pointer, 0);
            foreach (var info in machine.infoUI)
            {
                var rect = RectTransform.Of(info.Node).GetWorldRect();
                if (world.X >= rect.XMin && world.X <= rect.XMax && world.Y >= rect.YMin && world.Y <= rect.YMax)
                {
                    target = info.shownReel;
                }
            }
        }

        // Beside the die either way, so the tooltip never hides the die it names.
        if (target is not null)
        {
            above = target.Node.Position;
        }

        return target;
    }

    private void Show(SlotReel reel)
    {
        _shown = reel;
        for (var i = 0; i < icons.Length && i < names.Length; i++)
        {
            var action = reel.GetAction(i);
            var picture = action?.GetActionSprite();
            icons[i].Picture = picture;
            icons[i].Enabled = picture is not null;
            names[i].Text = action is null ? "" : ActionName(action);
        }

        panel!.Node.SetActive(true);
    }

    private void Hide()
    {
        _shown = null;
        panel?.Node.SetActive(false);
    }

    // Beside what is hovered, toward the middle of the screen (the panel's pivot is its bottom centre), standing
    // on the dice band's floor; kept inside the screen sideways.
    private void Place(Vector3 at)
    {
        var node = panel!.Node;
        var scale = MathF.Abs(node.LossyScale.Y);
        var size = panel.Size * scale;
        var centre = machine!.gameUICamera?.Node.Position.X ?? 0f;
        var side = at.X <= centre + (1f * scale) ? 1f : -1f;
        var position = at + new Vector3(side * ((size.X * 0.5f) + (gap * scale) + (DieHalfWidth * scale)), 0, 0);
        position.Y = band is { IsDestroyed: false } b ? b.GetWorldRect().YMin + (gap * scale * 0.5f) : at.Y - (size.Y * 0.5f);
        if (machine.gameUICamera is { } camera)
        {
            var halfWidth = camera.OrthographicSize * camera.Aspect;
            var margin = (size.X * 0.5f) + (8f * scale);
            position.X = Math.Clamp(position.X, centre - halfWidth + margin, centre + halfWidth - margin);
        }

        node.Position = new Vector3(position.X, position.Y, node.Position.Z);
    }

    /// <summary>Half a die's width in canvas units, with its tilt.</summary>
    private const float DieHalfWidth = 62f;

    /// <summary>The localized name of an action ("Action_" and its action name), or its table name when the texts lack it.</summary>
    public static string ActionName(GameAction action)
    {
        var name = GameDataManager.GetSpecAction(action.actionID).action_name ?? "";
        return DiceTexts.Get("Action_" + name, name.Replace('_', ' '));
    }
}
