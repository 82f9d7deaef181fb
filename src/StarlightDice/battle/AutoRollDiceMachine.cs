using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>
/// Rolls the hero's dice by itself, <see cref="rollDelay"/> seconds after each slot turn switches it on: each die
/// shows a face drawn from the game's random source, or, with a <see cref="script"/>, the scripted action ids of
/// that turn (cycled). It stands where the player's dice machine goes and speaks the same events, and like it
/// rolls no dice while a popup is open.
/// </summary>
public sealed class AutoRollDiceMachine : FaceRolledDiceMachine
{
    public float rollDelay = 0.6f;

    /// <summary>Action ids per turn, one per die; none rolls the hero's dice instead.</summary>
    public List<int[]>? script;

    private readonly Dictionary<(int slot, int id), GameAction> _scripted = [];
    private double _activeSince;

    protected override void OnSlotAvailable() => _activeSince = Time.GameTime;

    protected override void Update()
    {
        if (!isSlotActive || Time.GameTime - _activeSince < rollDelay)
        {
            return;
        }

        var manager = GameManager.Instance;

        // Like the player's dice these wait while a popup is open, and give the player the whole delay again after it.
        if (manager.popups is { IsPopupOpen: true })
        {
            _activeSince = Time.GameTime;
            return;
        }

        // A won or lost stage rolls no more.
        if (manager.IsGameOver || manager.IsGameClear)
        {
            return;
        }

        Roll();
        EndRoll();
    }

    private void Roll()
    {
        if (script is { Count: > 0 })
        {
            var ids = script[rollCount % script.Count];
            if (result.Length != ids.Length)
            {
                result = new GameAction?[ids.Length];
            }

            for (var i = 0; i < ids.Length; i++)
            {
                if (!_scripted.TryGetValue((i, ids[i]), out var action))
                {
                    action = (GameAction)GameDataManager.GetGameAction(new ActionData(ids[i], 1));
                    _scripted[(i, ids[i])] = action;
                }

                result[i] = action;
            }

            return;
        }

        if (faces.Length == 0)
        {
            LoadHeroDice();
        }

        for (var i = 0; i < faces.Length; i++)
        {
            result[i] = faces[i][GameRandom.Range(0, faces[i].Length)];
        }
    }
}
