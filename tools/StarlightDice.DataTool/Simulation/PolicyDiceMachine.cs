using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// The hero's dice as the player's machine rolls them, without the reels: before each roll the policy locks one
/// die (or none); the locked die keeps its face, every other die takes a face from the game's random source in slot
/// order. It rolls in the first frame of each slot turn.
/// </summary>
public sealed class PolicyDiceMachine : FaceRolledDiceMachine
{
    private int[] _shown = [];

    public HeroPolicy policy;

    /// <summary>The policy's own choices; the dice themselves roll from the game's random source.</summary>
    public Random choices = new(0);

    /// <summary>Locks to play instead of the policy's, one per roll (−1: none); past its end no die is locked.</summary>
    public IReadOnlyList<int>? lockScript;

    /// <summary>The lock of every roll so far, the player's input a replay keeps.</summary>
    public readonly List<int> lockLog = [];

    // Reloading shows face 0 on every die, as the player's machine does.
    protected override void OnDiceLoaded()
    {
        _shown = new int[faces.Length];
        for (var i = 0; i < faces.Length; i++)
        {
            result[i] = faces[i][0];
        }
    }

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (!isSlotActive || manager.IsGameOver || manager.IsGameClear)
        {
            return;
        }

        if (faces.Length == 0)
        {
            LoadHeroDice();
        }

        var locked = lockScript is { } script
            ? (rollCount < script.Count ? script[rollCount] : -1)
            : HeroPolicies.ChooseLock(policy, result, choices);
        lockLog.Add(locked);
        for (var i = 0; i < faces.Length; i++)
        {
            if (i != locked)
            {
                _shown[i] = GameRandom.Range(0, faces[i].Length);
            }

            result[i] = faces[i][_shown[i]];
        }

        EndRoll();
    }
}
