using System.Globalization;

namespace StarlightDice.Battle;

public enum ReplayInputKind
{
    /// <summary>Slot <c>A</c> is the locked one (any other lock is off).</summary>
    Lock,

    /// <summary>No die is locked.</summary>
    Unlock,

    /// <summary>The dice in slots <c>A</c> and <c>B</c> trade places.</summary>
    Swap,

    /// <summary>Start pressed: the unlocked dice roll.</summary>
    Roll,

    /// <summary>The revive taken in the game-over popup.</summary>
    Revive,

    /// <summary>In the dice upgrade, face <c>B</c> of the hero's die <c>A</c> became action <c>C</c> at level <c>D</c>.</summary>
    Upgrade,

    /// <summary>The player left the battle after its <c>A</c>-th turn point (<see cref="TurnPoints"/>).</summary>
    Leave,
}

/// <summary>One of the player's inputs, written as a short text: "lock 1", "unlock", "swap 0 2", "roll", "revive", "upgrade 1 3 6 1", "leave 40".</summary>
public readonly record struct ReplayInput(ReplayInputKind Kind, int A = 0, int B = 0, int C = 0, int D = 0)
{
    public static readonly ReplayInput Roll = new(ReplayInputKind.Roll);

    public override string ToString() => Kind switch
    {
        ReplayInputKind.Lock => string.Create(CultureInfo.InvariantCulture, $"lock {A}"),
        ReplayInputKind.Unlock => "unlock",
        ReplayInputKind.Swap => string.Create(CultureInfo.InvariantCulture, $"swap {A} {B}"),
        ReplayInputKind.Roll => "roll",
        ReplayInputKind.Revive => "revive",
        ReplayInputKind.Upgrade => string.Create(CultureInfo.InvariantCulture, $"upgrade {A} {B} {C} {D}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"leave {A}"),
    };

    public static bool TryParse(string? text, out ReplayInput input)
    {
        input = default;
        var words = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            return false;
        }

        var numbers = new int[words.Length - 1];
        for (var i = 1; i < words.Length; i++)
        {
            if (!int.TryParse(words[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i - 1]))
            {
                return false;
            }
        }

        (ReplayInputKind kind, int count)? shape = words[0] switch
        {
            "lock" => (ReplayInputKind.Lock, 1),
            "unlock" => (ReplayInputKind.Unlock, 0),
            "swap" => (ReplayInputKind.Swap, 2),
            "roll" => (ReplayInputKind.Roll, 0),
            "revive" => (ReplayInputKind.Revive, 0),
            "upgrade" => (ReplayInputKind.Upgrade, 4),
            "leave" => (ReplayInputKind.Leave, 1),
            _ => null,
        };
        if (shape is not { } s || numbers.Length != s.count)
        {
            return false;
        }

        input = new ReplayInput(s.kind, At(numbers, 0), At(numbers, 1), At(numbers, 2), At(numbers, 3));
        return true;
    }

    private static int At(int[] numbers, int i) => i < numbers.Length ? numbers[i] : 0;
}
