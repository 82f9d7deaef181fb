using System.Globalization;
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Fx;

/// <summary>
/// What every enemy carries on the battle HUD at all times: a tag at its feet with its hit points and shields, and
/// the damage of the attack its sign forecasts, written beside the sign. Seen over the battle (battle camera), drawn
/// on the HUD canvas (UI camera), so the numbers keep the HUD's type size whatever the cell size.
/// </summary>
public sealed class UnitTags : Component
{
    /// <summary>How far under a unit's centre its tag stands, in battle world units (the cell's lower edge).</summary>
    public const float FootDepth = 0.3f;

    public Camera? battleCamera;
    public Camera? uiCamera;

    /// <summary>Makes one tag under the given parent (content builds the look).</summary>
    public Func<Node, UnitTag>? makeTag;

    /// <summary>Makes one focus stop over a unit's cell (keys and the pad reach the units through these).</summary>
    public Func<Node, UnitFocus>? makeFocus;

    private readonly List<UnitTag> _tags = [];
    private readonly List<UnitFocus> _stops = [];

    /// <summary>The focus stops: the hero's first, then the enemies' in the battle's order.</summary>
    public IReadOnlyList<UnitFocus> Stops => _stops;

    /// <summary>The tags in use, in the battle's enemy order (tests read them).</summary>
    public IReadOnlyList<UnitTag> Tags => _tags;

    /// <summary>The tag shown for <paramref name="unit"/>, or none.</summary>
    public UnitTag? TagOf(GameUnit unit)
    {
        foreach (var tag in _tags)
        {
            if (ReferenceEquals(tag.unit, unit) && tag.Node.ActiveSelf)
            {
                return tag;
            }
        }

        return null;
    }

    protected override void LateUpdate()
    {
        var enemies = GameManager.HasLiveInstance ? GameManager.Instance.enemies : null;
        var count = enemies?.Count ?? 0;
        while (_tags.Count < count && makeTag is not null)
        {
            _tags.Add(makeTag(Node));
        }

        PlaceStops(enemies, count);
        for (var i = 0; i < _tags.Count; i++)
        {
            var tag = _tags[i];
            var enemy = i < count ? enemies![i] : null;
            var show = enemy is { hp: > 0 } && enemy.Node.ActiveInHierarchy && battleCamera is { IsDestroyed: false } && uiCamera is { IsDestroyed: false };
            if (tag.Node.ActiveSelf != show)
            {
                tag.Node.SetActive(show);
            }

            if (!show)
            {
                tag.unit = null;
                continue;
            }

            tag.unit = enemy;
            tag.Refresh(enemy!);
            tag.Node.Position = ToUi(enemy!.Node.Position - new Vector3(0, FootDepth, 0)) with { Z = Node.Position.Z };
            if (tag.damageGroup is { } damage)
            {
                var sign = EnemyIntent.Of(enemy);
                var attack = sign?.shownAction is GameAction_Normal_Attack;
                damage.SetActive(attack);
                if (attack && sign is not null)
                {
                    damage.Position = ToUi(sign.Node.Position + DamageOffset) with { Z = Node.Position.Z };
                }
            }
        }
    }

    private void PlaceStops(List<Enemy>? enemies, int count)
    {
        while (_stops.Count < count + 1 && makeFocus is not null)
        {
            _stops.Add(makeFocus(Node));
        }

        var cameras = battleCamera is { IsDestroyed: false } && uiCamera is { IsDestroyed: false };
        for (var i = 0; i < _stops.Count; i++)
        {
            var stop = _stops[i];
            GameUnit? unit = i == 0 ? (GameManager.HasLiveInstance ? GameManager.Instance.hero : null) : i - 1 < count ? enemies![i - 1] : null;
            var show = cameras && unit is { hp: > 0 } && unit.Node.ActiveInHierarchy;
            if (stop.Node.ActiveSelf != show)
            {
                stop.Node.SetActive(show);
            }

            stop.unit = show ? unit : null;
            if (show)
            {
                stop.Node.Position = ToUi(unit!.Node.Position) with { Z = Node.Position.Z };
            }
        }
    }

    // Beside the sign's bubble, low on its right, in battle world units.
    private static readonly Vector3 DamageOffset = new(0.2f, -0.1f, 0);

    private Vector3 ToUi(Vector3 battleWorld)
    {
        var viewport = battleCamera!.WorldToViewportPoint(battleWorld) with { Z = 0 };
        return uiCamera!.ViewportToWorldPoint(viewport);
    }

    /// <summary>Small numbers as text, made once.</summary>
    public static string Number(int value) => value is >= 0 and < 100 ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
}

/// <summary>One unit's tag: hit points, shields, and the damage of a forecast attack.</summary>
public sealed class UnitTag : Component
{
    public GameUnit? unit;
    public TextWidget? hpText;
    public Node? shieldGroup;
    public TextWidget? shieldText;

    /// <summary>The damage label, placed beside the enemy's sign (whose icon is the sword).</summary>
    public TextWidget? damage;

    /// <summary>The damage label with its pill, shown and hidden.</summary>
    public Node? damageGroup;

    private int _hp = int.MinValue;
    private int _max = int.MinValue;
    private int _shield = int.MinValue;
    private int _atk = int.MinValue;

    public void Refresh(GameUnit shown)
    {
        var max = shown.GetMaxHP();
        if (hpText is not null && (shown.hp != _hp || max != _max))
        {
            (_hp, _max) = (shown.hp, max);
            hpText.Text = UnitTags.Number(shown.hp);
        }

        if (shown.shield != _shield)
        {
            _shield = shown.shield;
            shieldGroup?.SetActive(_shield > 0);
            if (shieldText is not null)
            {
                shieldText.Text = UnitTags.Number(_shield);
            }
        }

        var atk = shown.GetAtk();
        if (damage is not null && atk != _atk)
        {
            _atk = atk;
            damage.Text = UnitTags.Number(atk);
        }
    }
}
