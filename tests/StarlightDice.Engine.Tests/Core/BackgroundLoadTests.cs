/*
 * Drives SceneManager's background loading one frame at a time through a HeadlessHost. The
 * constructor registers "Old", a plain scene with one probe, and "Stepped", whose builder makes
 * five parts and yields after each. Tests start a load, step the host and compare three records:
 * the operation's state, the _built list of finished steps and the static Probe.Journal of hooks.
 * Most of them hold activation back to look at the time when the new scene is built but the old
 * one is still on show.
 */
using System.Collections;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Tests.Hosting;

namespace StarlightDice.Engine.Tests.Core;

public sealed class BackgroundLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _built = [];

    public BackgroundLoadTests()
    {
        Probe.Journal.Clear();
        // With no budget a frame runs a single build step, and the frame counts in the tests rest
        // on that. The setting is static, so it is set again here for each test, also after the
        // one that raises it.
        SceneManager.BuildBudgetMilliseconds = 0;
        SceneManager.RegisterBuilder("Old", _ => new Node("old-root").AddComponent<Probe>().Label = "old");
        SceneManager.RegisterSteppedBuilder("Stepped", Build);
    }

    public void Dispose() => _host.Dispose();

    // Five steps, each a root with a probe, reporting how far it is.
    private IEnumerator Build(Scene scene)
    {
        for (var i = 0; i < 5; i++)
        {
            new Node($"part{i}").AddComponent<Probe>().Label = $"part{i}";
            _built.Add($"part{i}");
            yield return (i + 1) / 5f;
        }
    }

    [Fact]
    public void A_stepped_builder_builds_one_step_a_frame_asleep_behind_the_old_scene_and_wakes_whole_on_activation()
    {
        SceneManager.LoadScene("Old");
        _host.Step();
        Scene? builtEvent = null;
        SceneManager.SceneBuilt += s => builtEvent = s;
        var op = SceneManager.LoadSceneAsync("Stepped");
        // Activation must be held back before the first step, or the swap would follow as soon as
        // the build is complete.
        op.AllowSceneActivation = false;
        Probe.Journal.Clear();

        var progress = new List<float>();
        // Six frames for five steps: the extra frame shows that a finished build just waits, with
        // no further step and no swap.
        for (var frame = 1; frame <= 6; frame++)
        {
            _host.Step();
            progress.Add(op.Progress);
            Assert.Equal(Math.Min(frame, 5), _built.Count);

            // Asleep: no hook of the new scene ran, nothing of it is found, the old scene goes on.
            Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("part", StringComparison.Ordinal));
            Assert.Null(SceneManager.FindNode("part0"));
            Assert.Contains("old.Update", Probe.Journal);
            // Emptying the journal each frame means the old scene has to write a new Update entry
            // every time to pass the check above.
            Probe.Journal.Clear();
        }

        // The builder's share fills only the first 0.9 of the progress: one step of five gives 0.2
        // × 0.9 = 0.18. The rest is reached on activation, so the sixth frame still reads 0.9.
        Assert.Equal([0.18f, 0.36f, 0.54f, 0.72f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 2)));
        Assert.True(op.IsBuilt);
        Assert.False(op.IsDone);
        Assert.Equal("Stepped", builtEvent?.Name);
        Assert.Equal("Old", SceneManager.ActiveSceneName);

        // The journal was emptied after the sixth frame, so after this one step it holds only the
        // swap and the frame that follows it. The comparison below stops at the first entry ending
        // in Update, which includes FixedUpdate.
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Stepped", SceneManager.ActiveSceneName);

        // The old scene went, then every part woke (all creation hooks before the first start) and started.
        Assert.Equal(
            ["old.OnDisable", "old.OnDestroy",
             "part0.Awake", "part0.OnEnable", "part1.Awake", "part1.OnEnable", "part2.Awake", "part2.OnEnable",
             "part3.Awake", "part3.OnEnable", "part4.Awake", "part4.OnEnable",
             "part0.Start", "part1.Start", "part2.Start", "part3.Start", "part4.Start"],
            Probe.Journal.TakeWhile(e => !e.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Activation_has_a_frame_of_its_own_even_when_the_whole_build_fits_one_frame()
    {
        // One second is ample for all five steps in the first frame. The swap must still wait for
        // the second frame, hence FramesLoading of 2.
        SceneManager.BuildBudgetMilliseconds = 1000;
        SceneManager.LoadScene("Old");
        var op = SceneManager.LoadSceneAsync("Stepped");
        _host.Step();
        Assert.Equal(5, _built.Count);
        Assert.True(op.IsBuilt);
        Assert.Equal("Old", SceneManager.ActiveSceneName);
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(2, op.FramesLoading);
    }

    [Fact]
    public void Objects_made_outside_the_builder_while_it_loads_belong_to_the_scene_on_show()
    {
        SceneManager.LoadScene("Old");
        var op = SceneManager.LoadSceneAsync("Stepped");
        op.AllowSceneActivation = false;
        // One step leaves the build part way through, so the cover node is made while a half-built
        // scene exists. It must join "Old", be active at once, and go down with "Old" at the swap.
        _host.Step();
        var cover = new Node("cover");
        Assert.Equal("Old", cover.Scene!.Name);
        Assert.True(cover.ActiveInHierarchy);
        _host.Step();
        op.AllowSceneActivation = true;
        _host.RunUntil(() => op.IsDone);
        Assert.True(cover.IsDestroyed);
        Assert.NotNull(SceneManager.FindNode("part4"));
    }

    [Fact]
    public void A_builder_that_throws_half_way_is_logged_and_what_it_built_comes_up()
    {
        SceneManager.RegisterSteppedBuilder("Broken", Broken);
        var op = SceneManager.LoadSceneAsync("Broken");
        _host.RunUntil(() => op.IsDone);
        // The exception comes on the second advance of the iterator, after "before" was made. The
        // load must still complete with that node in place, not hang or drop the scene.
        Assert.True(_host.ExpectError("Building scene 'Broken' failed: half way"));
        Assert.NotNull(SceneManager.FindNode("before"));
        Assert.Equal("Broken", SceneManager.ActiveSceneName);

        static IEnumerator Broken(Scene scene)
        {
            _ = new Node("before");
            yield return null;
            throw new InvalidOperationException("half way");
        }
    }

    [Fact]
    public void Loaded_at_once_a_stepped_builder_runs_every_step_after_the_old_scene_is_gone()
    {
        SceneManager.LoadScene("Old");
        SceneManager.RegisterSteppedBuilder("Looking", Looking);
        // The variable starts as a real node on purpose. It can only be null afterwards if the
        // builder got past its yield and the search for old-root found nothing.
        Node? seen = new("marker");
        SceneManager.LoadScene("Looking");
        Assert.Null(seen);
        Assert.NotNull(SceneManager.FindNode("looked"));

        IEnumerator Looking(Scene scene)
        {
            yield return null;
            seen = SceneManager.FindNode("old-root");
            _ = new Node("looked");
        }
    }
}
