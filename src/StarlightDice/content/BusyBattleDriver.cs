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
/// that draws the same frame; after frame <see cref="SteadyTo"/> it logs what the main thread allocated over the steady
/// frames before it.
/// </summary>
public sealed class BusyBattleDriver : Component
{
    public const int DumpFrame = 300;

    /// <summary>The steady frames whose main-thread allocations it logs: start-up's late work (adverts loading) is over by then.</summary>
    public const int SteadyFrom = 600;
    public const int SteadyTo = 1200;

    private const int GatherEvery = 10;
    private const int GatherUntil = 100;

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
    private long _allocatedAtSteady;

    protected override void Update()
    {
        _frames++;
        // The battle lays its units out over its first frames (some appear later): look again until the warm-up ends.
        if (_frames % GatherEvery == 0 && _frames <= GatherUntil)
        {
            Gather(log: _frames == GatherUntil);
        }

        if (_units.Count == 0)
        {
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

        // Between these two updates lie whole frames: update, draw, the backend's rendering and presenting.
        if (_frames == SteadyFrom)
        {
            _allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (_frames == SteadyTo)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtSteady;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Busy battle: frames {SteadyFrom}-{SteadyTo}: {bytes} bytes allocated on the main thread, {bytes / (double)(SteadyTo - SteadyFrom):F1} per frame."));
        }
    }

    private void Gather(bool log)
    {
        SceneManager.FindAll(_units);
        SceneManager.FindAll(_dice);
        foreach (var burst in SceneManager.FindAll<ParticleBurst>())
        {
            if (burst.Node.Name == "Stardust")
            {
                burst.Rate = stardustRate;
            }
        }

        // Read now: a settings look-up allocates, and the measured frames must not.
        _dumpPath = Settings.Get("showcase.drawDump", "");
        if (log)
        {
            Log.Info($"Busy battle: {_units.Count} units, {_dice.Count} dice, stardust {stardustRate} a second.");
        }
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
