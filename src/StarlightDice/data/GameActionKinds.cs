using StarlightDice.Battle;

namespace StarlightDice.Data;

/// <summary>What the catalogue needs of an action object: it makes one and hands it its record.</summary>
public interface IGameAction
{
    void SetData(ActionData data);
}

/// <summary>
/// The action kinds, by the action table's <c>action_name</c> (the kind's class is "GameAction_" + name).
/// Fixed at build time and matched exactly. "Move", the shared base of the four moves, exists but cannot be made.
/// </summary>
public static class GameActionKinds
{
    private static readonly Dictionary<string, Func<IGameAction>?> Makers = new(StringComparer.Ordinal)
    {
        ["Heal"] = static () => new GameAction_Heal(),
        ["Move_Up"] = static () => new GameAction_Move_Up(),
        ["Move_Down"] = static () => new GameAction_Move_Down(),
        ["Move_Left"] = static () => new GameAction_Move_Left(),
        ["Move_Right"] = static () => new GameAction_Move_Right(),
        ["Normal_Attack"] = static () => new GameAction_Normal_Attack(),
        ["Nothing"] = static () => new GameAction_Nothing(),
        ["Shield"] = static () => new GameAction_Shield(),
        ["Move"] = null,
    };

    public static IReadOnlyCollection<string> Names => Makers.Keys;

    public static bool Exists(string? actionName) => actionName is not null && Makers.ContainsKey(actionName);

    /// <summary>The maker of the kind, or none when the name is not a kind or the kind cannot be made.</summary>
    public static Func<IGameAction>? GetMaker(string? actionName) =>
        actionName is not null ? Makers.GetValueOrDefault(actionName) : null;
}
