using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using StarlightDice.Engine.Hosting;
using StarlightDice.Shell;

namespace StarlightDice.Bench.Shell;

/// <summary>
/// A scene switch through the scene controller with each look, headless on the manual clock (so the time is work,
/// none of it the looks' own length), from the request to the new root's load-complete call: cover, popups and
/// pool cleared, background load of a 200-image scene, reveal. The longest frame of the last switch is printed.
/// </summary>
[MemoryDiagnoser]
public class ShellSwitchBenchmarks
{
    private HeadlessHost _host = null!;
    private bool _toGame;
    private double _longest;
    private int _frames;

    [Params(LoadingType.None, LoadingType.Fade_Default, LoadingType.Dissolve, LoadingType.Bat)]
    public LoadingType Look { get; set; }

    [GlobalSetup]
    public void Setup() => _host = ShellBench.Start();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Look}: longest frame of a switch {_longest:F2} ms over {_frames} frames.");
        _host.Dispose();
    }

    [Benchmark]
    public void SceneSwitch()
    {
        _toGame = !_toGame;
        var manager = SceneControlManager.Instance;
        manager.LoadSceneAsync(_toGame ? E_SCENE.Game : E_SCENE.Lobby, Look, 0, 0);
        var longest = 0.0;
        var frames = 0;
        while (manager.IsSwitching)
        {
            var start = Stopwatch.GetTimestamp();
            _host.Step(ShellBench.Frame);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
        }

        _longest = longest;
        _frames = frames;
    }
}
