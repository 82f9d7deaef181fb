using StarlightDice.Battle;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Content;

/// <summary>
/// Keeps the busy battle busy: every unit enters its next state (move, attack, hurt, idle) every
/// <see cref="stateSeconds"/>, every die starts a roll every <see cref="rollSeconds"/>, and the skies' stardust falls at
/// <see cref="stardustRate"/> a second. With the setting "showcase.drawDump" = a file it writes frame
/// <see cref="DumpFrame"/>'s drawing there (and the screen material's shader beside it, ".fs"), for the plain program
/// that draws the same frame.
/// </summary>
public sealed class BusyBattleDriver : Component
{
    public const int DumpFrame = 300;

    private static readonly string[] States = ["move", "attack", "hurt", "idle"];

    public float stateSeconds = 0.25f;
    public float rollSeconds = 0.7f;
    public int stardustRate = 50;

    private readonly List<GameUnit> _units = [];
    private readonly List<SlotReel_Dice> _dice = [];
    private float _stateClock;
    private float _rollClock;
    private int _state;
    private int _frames;
    private string? _dumpPath;

    protected override void Update()
    {
        _frames++;
        if (_units.Count == 0)
        {
            Gather();
            return;
        }

        _stateClock += Time.DeltaTime;
        if (_stateClock >= stateSeconds)
        {
            _stateClock -= stateSeconds;
            _state = (_state + 1) % States.Length;
            foreach (var unit in _units)
            {
                unit.anim?.Play(States[_state], 0, 0f);
            }
        }

        _rollClock += Time.DeltaTime;
        if (_rollClock >= rollSeconds)
        {
            _rollClock -= rollSeconds;
            foreach (var die in _dice)
            {
                die.SetRandomResult();
                die.StartRollAnimation();
            }
        }

        if (_frames == DumpFrame && _dumpPath is { Length: > 0 } path)
        {
            Dump(path);
        }
    }

    // The battle lays its units out in its first frames.
    private void Gather()
    {
        SceneManager.FindAll(_units);
        if (_units.Count == 0)
        {
            return;
        }

        SceneManager.FindAll(_dice);
        // Read once now: a settings look-up allocates, and the measured frames must not.
        _dumpPath = Settings.Get("showcase.drawDump", "");
        foreach (var burst in SceneManager.FindAll<ParticleBurst>())
        {
            if (burst.Node.Name == "Stardust")
            {
                burst.Rate = stardustRate;
            }
        }

        Log.Info($"Busy battle: {_units.Count} units, {_dice.Count} dice, stardust {stardustRate} a second.");
    }

    private static void Dump(string path)
    {
        try
        {
            using var lines = new StreamWriter(path);
            using var shader = new StreamWriter(path + ".fs");
            DrawListDump.Write(RenderSystem.DrawList, lines, shader);
            Log.Info($"Busy battle: frame {DumpFrame}'s {RenderSystem.DrawList.Count} draw commands written to {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Busy battle: the drawing could not be written to {path}: {ex.Message}");
        }
    }
}
