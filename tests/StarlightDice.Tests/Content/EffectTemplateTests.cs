/*
 * Checks that the effect templates can be loaded by path, drawn and reused from the object pool.
 * The paths are not listed by hand: they are collected from string literals in the game's sources,
 * so a newly named effect gets its own test case. The constructor registers the templates on a
 * headless host, and the tests then generate an effect, set its animator parameter, step the host
 * and count living particles in its bursts.
 */
using System.Text.RegularExpressions;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Fx;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Content;

public sealed class EffectTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public EffectTemplateTests() => EffectTemplates.Register();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Climbs from the folder the tests run in until it meets the solution file. The sources must
    /// therefore be on the machine that runs the tests; without a solution file above, dir ends as
    /// null and the last line throws.
    /// </summary>
    private static string Repository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "StarlightDice.sln")))
        {
            dir = dir.Parent;
        }

        return dir!.FullName;
    }

    /// <summary>Every "FX/…" path the game's code names, found in its sources.</summary>
    public static TheoryData<string> NamedEffects()
    {
        var data = new TheoryData<string>();
        foreach (var p in NamedEffectPaths())
        {
            data.Add(p);
        }

        return data;
    }

    private static SortedSet<string> NamedEffectPaths()
    {
        // The set drops paths named in several places, and ordinal order keeps the test cases in
        // the same order on every machine.
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository(), "src", "StarlightDice"), "*.cs", SearchOption.AllDirectories))
        {
            // Only a complete literal of letters and underscores after "FX/" matches. A path with
            // a digit, or one put together at run time, is not picked up. The group leaves the
            // quotes out.
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"(FX/[A-Za-z_]+)\""))
            {
                paths.Add(m.Groups[1].Value);
            }
        }

        return paths;
    }

    [Fact]
    public void The_battle_names_the_five_effects()
    {
        // The five are a lower limit: further names in the sources are fine. It also guards the
        // theory below, which would have too few cases if the search stopped finding paths.
        Assert.Superset(new HashSet<string>(["FX/FX_heal", "FX/FX_shield", "FX/FX_clear", "FX/FX_bless", "FX/FX_death"]), NamedEffectPaths());
    }

    [Theory]
    [MemberData(nameof(NamedEffects))]
    public void Every_named_effect_resolves_and_shows_something_when_played(string path)
    {
        new Node("Camera") { LocalPosition = new System.Numerics.Vector3(0, 0, -10) }.AddComponent<Camera>();
        var template = Resources.Load<Node>(path);
        Assert.NotNull(template);
        var fx = ObjectGenerator.Instance.GenerateObject(template, null)!;
        // Set before the first step, since an effect with this parameter waits until it has a
        // value. The call is conditional because an effect may come without an animator.
        fx.GetComponent<Animator>()?.SetFloat(EffectAnimations.RandomParameter, 1);
        _host.Step();
        _host.RunFor(0.3f);
        var parts = fx.GetComponent<EffectParts>()!;
        Assert.Contains(parts.bursts, b => b.AliveCount > 0);
        Assert.True(_host.DrawList.Items.ToArray().Count(c => c.Kind == DrawKind.Quad) > 5);
        _host.AssertNoUnexpectedErrors();
    }

    [Theory]
    [InlineData(1f, "appear", 0)]
    [InlineData(0f, "clear", 1)]
    public void The_clear_effect_plays_an_appearance_or_a_stage_clear_by_its_Random_parameter(float random, string state, int burst)
    {
        var template = Resources.Load<Node>(EffectTemplates.Clear)!;
        for (var round = 0; round < 2; round++)
        {
            // Taken from the pool a second time, it starts over and follows the new value.
            var fx = ObjectGenerator.Instance.GenerateObject(template, null)!;
            var anim = fx.GetComponent<Animator>()!;
            // The second round uses the opposite value. For the row (1, "appear", 0), round 0
            // expects "appear" with burst 0, and round 1 sets 0 and expects "clear" with burst 1.
            // A state left over from the first use would fail here.
            anim.SetFloat(EffectAnimations.RandomParameter, round == 0 ? random : 1 - random);
            _host.Step();
            _host.Step();
            var expected = round == 0 ? state : state == "appear" ? "clear" : "appear";
            Assert.Equal(expected, anim.CurrentStateName);
            var parts = fx.GetComponent<EffectParts>()!;
            var playing = round == 0 ? burst : 1 - burst;
            Assert.True(parts.bursts[playing].AliveCount > 0, $"burst {playing} of '{expected}' did not play");
            // Hands the effect back so that the next round's GenerateObject can take it from the
            // pool.
            ObjectGenerator.Instance.UnActiveObject(fx);
            _host.Step();
        }
    }

    [Fact]
    public void An_effect_left_without_its_parameter_shows_nothing()
    {
        // The parameter is deliberately not set, so the animator must still be in "wait" after 0.3
        // seconds with no particle alive in any burst.
        var fx = ObjectGenerator.Instance.GenerateObject(Resources.Load<Node>(EffectTemplates.Clear), null)!;
        _host.RunFor(0.3f);
        Assert.Equal("wait", fx.GetComponent<Animator>()!.CurrentStateName);
        Assert.All(fx.GetComponent<EffectParts>()!.bursts, b => Assert.Equal(0, b.AliveCount));
    }
}
