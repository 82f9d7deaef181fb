using BenchmarkDotNet.Attributes;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Storage;
using StarlightDice.Fx;

namespace StarlightDice.Bench.Fx;

/// <summary>
/// The drawn battle (chapter 1's first map, slot turn) with 200 live particles (the sky's stardust at 50 a second,
/// 4 s lives) and the battle camera's screen material: the two-pass hurt pulse held on, or none. The window's
/// figures come from the same frame: <c>--scene game --set battle.stardust=50 --set battle.screenFx=hurt|off --frames 900</c>.
/// </summary>
[MemoryDiagnoser]
public class ScreenFxFrameBenchmarks
{
    private const int Frames = 600;

    private HeadlessHost _host = null!;
    private ParticleBurst _dust = null!;

    [Params(true, false)]
    public bool TwoPassMaterial { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(7);
        InGameDataStorage.SelectChapter(1);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        _dust = SceneManager.FindAll<ParticleBurst>().First(p => p.Node.Name == "Stardust" && p.Node.ActiveInHierarchy);
        _dust.Rate = 50;
        _dust.Play();
        var post = SceneManager.FindFirst<PostProcessingCamera>()!;
        post.GetComponent<HurtFlash>()!.Enabled = false;
        post.material = TwoPassMaterial ? ScreenMaterials.HurtPulse().SetFloat("pulse", 0.3f) : null;
        // Warm-up: the stardust fills up to 200, buffers and caches settle.
        _host.RunFor(6f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the waiting slot turn with the particles and (or without) the material.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int Frame()
    {
        for (var i = 0; i < Frames; i++)
        {
            _host.Step();
        }

        return _dust.AliveCount + _host.DrawList.Count;
    }
}
