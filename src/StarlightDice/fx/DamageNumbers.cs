using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Fx;

/// <summary>
/// The number that pops over a unit when it is hit or healed: the hp it lost (pink on the hero, gold on an enemy),
/// 0 in shield blue when a shield took the hit, +n in green for a heal. Seen over the battle (battle camera),
/// drawn on the HUD canvas (UI camera): it pops, rises and fades, then goes back to the pool.
/// </summary>
public sealed class DamageNumbers : Component
{
    public const string TemplatePath = "HUD/DamageNumber";

    public static readonly Color HeroHitColor = Color.FromHex("#FF6B8B");
    public static readonly Color EnemyHitColor = Color.FromHex("#FFD66B");
    public static readonly Color BlockedColor = Color.FromHex("#6BD3FF");
    public static readonly Color HealColor = Color.FromHex("#7CF2A0");

    /// <summary>How far above a unit's feet the number starts, in battle world units.</summary>
    public const float HeadHeight = 0.45f;

    private const float StackSeconds = 0.4f;
    private const float StackStep = 0.45f;

    public Node? numberTemplate;
    public Camera? battleCamera;
    public Camera? uiCamera;
    public float seconds = 0.8f;

    /// <summary>How far it rises, in the UI camera's world units.</summary>
    public float rise = 0.6f;

    /// <summary>Numbers shown and handed back (tests read these).</summary>
    public int shown;
    public int returned;

    private Vector3 _lastStart;
    private double _lastTime = double.NegativeInfinity;

    /// <summary>A hit taken by <paramref name="unit"/>: the hp it lost, or 0 when a shield took it.</summary>
    public static void Hit(GameUnit unit, int damage, bool blocked)
    {
        var colour = blocked ? BlockedColor : unit is Hero ? HeroHitColor : EnemyHitColor;
        Find()?.Show(unit.Node.Position, blocked || damage <= 0 ? "0" : "-" + damage, colour);
    }

    /// <summary>Hp a heal gave back; nothing when the unit was already full.</summary>
    public static void Healed(GameUnit unit, int amount)
    {
        if (amount > 0)
        {
            Find()?.Show(unit.Node.Position, "+" + amount, HealColor);
        }
    }

    private static DamageNumbers? Find() =>
        SceneManager.FindFirst<DamageNumbers>() is { IsActiveAndEnabled: true } numbers ? numbers : null;

    /// <summary>Shows <paramref name="text"/> over a battle world point; none without cameras or template.</summary>
    public Node? Show(Vector3 battleWorld, string text, Color colour)
    {
        if (battleCamera is not { IsDestroyed: false } battle || uiCamera is not { IsDestroyed: false } ui || numberTemplate is null)
        {
            return null;
        }

        var number = ObjectGenerator.Instance.GenerateObject(numberTemplate, Node);
        if (number is null)
        {
            return null;
        }

        var group = number.GetComponent<CanvasGroup>();
        Tweens.Kill(number);
        if (group is not null)
        {
            Tweens.Kill(group);
            group.Alpha = 1f;
        }

        foreach (var label in number.GetComponentsInChildren<TextWidget>())
        {
            label.Text = text;
            // The shadow keeps its own dark colour; the face takes the kind's.
            if (label.Node.Name == "Value")
            {
                label.Color = colour;
            }
        }

        var viewport = battle.WorldToViewportPoint(battleWorld + new Vector3(0, HeadHeight, 0)) with { Z = 0 };
        var start = ui.ViewportToWorldPoint(viewport) with { Z = Node.Position.Z };

        // Two hits on one unit in the same moment (two slimes at once) stack instead of printing over each other.
        if (Time.GameTime - _lastTime < StackSeconds && Vector3.Distance(start, _lastStart) < StackStep)
        {
            start = _lastStart + new Vector3(0, StackStep, 0);
        }

        _lastStart = start;
        _lastTime = Time.GameTime;
        number.Position = start;
        number.LocalScale = new Vector3(1.4f);
        number.DoScale(1f, 0.2f).SetEase(Ease.OutBack);
        number.DoMove(start + new Vector3(0, rise, 0), seconds).SetEase(Ease.OutCubic).OnComplete(() => Return(number));
        group?.DoFade(0f, seconds * 0.4f).SetDelay(seconds * 0.6f);
        shown++;
        Log.Info($"Number '{text}' over the battle at viewport {viewport.X:0.00},{viewport.Y:0.00}");
        return number;
    }

    private void Return(Node number)
    {
        // A battle that ended under it has parked it already.
        if (number.IsDestroyed || !number.ActiveSelf || !ReferenceEquals(number.Parent, Node))
        {
            return;
        }

        returned++;
        ObjectGenerator.Instance.UnActiveObject(number);
    }
}
