using StarlightDice.Battle;

namespace StarlightDice.Data;

/// <summary>What the catalogue needs of an action object: it makes one and hands it its record.</summary>
public interface IGameAction
{
    void SetData(ActionData data);
}

/// <summary>
/// The action kinds, by the action table's <c>action_name</c> (the kind's class is "GameAction_" + name).
/// Fixed at build time and matched exactly. A kind without a maker exists but cannot be made: the shared
/// base of the moves, and any kind whose class the battle has not brought yet.
/// </summary>
public static class GameActionKinds
{
    private static readonly Dictionary<string, Func<IGameAction>?> Makers = new(StringComparer.Ordinal)
    {
        ["Heal"] = null,
        ["Move_Up"] = null,
        ["Move_Down"] = null,
        ["Move_Left"] = null,
        ["Move_Right"] = null,
        ["Normal_Attack"] = null,
        ["Nothing"] = null,
        ["Shield"] = null,
        ["Move"] = null,
    };

    public static IReadOnlyCollection<string> Names => Makers.Keys;

    public static bool Exists(string? actionName) => actionName is not null && Makers.ContainsKey(actionName);

    /// <summary>The maker of the kind, or none when the name is not a kind or the kind cannot be made.</summary>
    public static Func<IGameAction>? GetMaker(string? actionName) =>
        actionName is not null ? Makers.GetValueOrDefault(actionName) : null;
}
