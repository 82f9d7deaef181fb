/*
 * Checks the templates that battle units are built from: each path the data tables name must load
 * with its component, pictures and wiring, and the animation states must pose the unit and return
 * to idle as the battle expects. The constructor loads the tables before registering the
 * templates. The theory data reads the same file by itself, since it is static and gathered
 * without an instance. Later tests instantiate a template and let the host's clock drive its
 * animator, or call a state's pose function directly.
 */
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Hosting;
using StarlightDice.Fx;

namespace StarlightDice.Tests.Content;

public sealed class UnitTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public UnitTemplateTests()
    {
        SpecDataManager.LoadSpecData(null, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));
        UnitTemplates.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Every template path the tables name, with the component the battle looks for.</summary>
    public static TheoryData<string, Type> TablePaths()
    {
        var spec = SpecDataJson.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));
        var data = new TheoryData<string, Type>();
        foreach (var h in spec.specHero)
        {
            // The path is made with the same format string the data class offers, so a renamed
            // resource in the tables turns into a failing case here.
            data.Add(string.Format(HeroData.TemplatePath, h.resource_name), typeof(Hero));
        }

        foreach (var e in spec.specEnemy)
        {
            data.Add(string.Format(EnemyData.TemplatePath, e.resource_name), typeof(Enemy));
        }

        foreach (var o in spec.specObstacle)
        {
            data.Add(string.Format(ObstacleData.TemplatePath, o.resource_name), typeof(Obstacle));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TablePaths))]
    public void Every_unit_the_tables_name_has_a_template_with_its_part_and_all_its_frames(string path, Type part)
    {
        var template = Resources.Load<Node>(path);
        Assert.NotNull(template);
        var board = template!.GetComponent<GameBoardObject>();
        Assert.IsAssignableFrom(part, board);

        // Inactive children are included, because a template is looked at here without having been
        // put into a scene.
        var rig = template.GetComponentInChildren<UnitRig>(includeInactive: true);
        Assert.NotNull(rig);
        Assert.NotNull(rig!.body);
        // A unit has all six poses; the trap its three.
        var frames = board is Obstacle ? new[] { UnitFrame.Idle, UnitFrame.Attack, UnitFrame.Flash } : Enum.GetValues<UnitFrame>();
        foreach (var frame in frames)
        {
            // The frame's enum value is its index in the rig's array, so a new UnitFrame value
            // needs a picture in every unit that is not an obstacle.
            Assert.True(rig.frames[(int)frame] is not null, $"{path} has no {frame} picture");
        }

        if (board is GameUnit unit)
        {
            // The battle mirrors the animator's node; the rig sits on it.
            Assert.NotNull(unit.anim);
            // If the rig sat on another node, turning the unit would mirror a node without its
            // picture.
            Assert.Same(unit.anim!.Node, rig.Node);
            Assert.True(unit.isFilledObject);
        }
        else
        {
            // An obstacle must not count as filling its cell, unlike heroes and enemies.
            Assert.False(board!.isFilledObject);
        }

        if (board is Hero hero)
        {
            Assert.NotNull(hero.actionResult?.actionIcon);
        }
    }

    public static TheoryData<string> Controllers() => ["unit", "trap"];

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_state_machine_has_the_six_states_and_each_poses_the_unit_its_own_way(string which)
    {
        var controller = which == "unit" ? UnitAnimations.Unit : UnitAnimations.Trap;
        var node = new Node("Unit");
        var rig = node.AddComponent<UnitRig>();
        // The pose functions move this node and colour this renderer, so a bare sprite is all the
        // rig needs; no pictures are loaded.
        rig.body = new Node("Sprite", node).AddComponent<Engine.Rendering.SpriteRenderer>();
        var animator = node.AddComponent<Animator>();
        animator.Controller = controller;

        var signatures = new Dictionary<string, string>();
        foreach (var name in UnitAnimations.StateNames)
        {
            var state = controller.GetState(name);
            Assert.True(state is not null, $"no state '{name}'");
            Assert.True(state!.Length > 0, $"'{name}' has no length");
            Assert.NotNull(state.Drive);

            // What the state does to the body over its pass, sampled.
            var poses = new List<string>();
            // Drive takes the time as a share of the state's length, so the same six points serve
            // short and long states alike. Calling it directly needs no host steps.
            foreach (var t in new[] { 0.1f, 0.3f, 0.45f, 0.6f, 0.8f, 0.95f })
            {
                state.Drive!(animator, t);
                var n = rig.body.Node;
                // Frame, position, scale, rotation and alpha go into one text, rounded so that
                // tiny float differences do not make two equal motions look different.
                poses.Add($"{rig.shownFrame}:{n.LocalPosition.X:F3},{n.LocalPosition.Y:F3}:{n.LocalScale.X:F3},{n.LocalScale.Y:F3}:{n.LocalRotation.Z:F3}:{rig.body.Color.A:F2}");
            }

            var signature = string.Join("|", poses);
            // With no match, FirstOrDefault gives an empty pair whose Key is null; that is the
            // passing case.
            var twin = signatures.FirstOrDefault(s => s.Value == signature).Key;
            Assert.True(twin is null, $"'{name}' moves the unit exactly like '{twin}'");
            signatures[name] = signature;
        }

        Assert.Equal("idle", controller.InitialState!.Name);
        Assert.True(controller.GetState("idle")!.Loop);
    }

    [Fact]
    public void Short_states_go_back_to_idle_and_a_death_stays_down()
    {
        var template = Resources.Load<Node>(string.Format(HeroData.TemplatePath, "Hero_Warrior"))!;
        var hero = Node.Instantiate(template).GetComponent<Hero>()!;
        var anim = hero.anim!;
        var rig = anim.GetComponent<UnitRig>()!;
        _host.Step();
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.Equal(UnitFrame.Idle, rig.shownFrame);

        foreach (var (state, length, pose) in new[]
        {
            ("move", UnitAnimations.MoveLength, UnitFrame.Idle),
            ("attack", UnitAnimations.AttackLength, UnitFrame.Attack),
            ("hurt", UnitAnimations.HurtLength, UnitFrame.Hurt),
        })
        {
            // Starts the state from time 0. Halfway through it must still be playing and show its
            // pose; the other half plus 0.1 seconds then carries it past its end and back to idle.
            anim.Play(state, 0, 0f);
            _host.RunFor(length * 0.5f);
            Assert.Equal(state, anim.CurrentStateName);
            Assert.Equal(pose, rig.shownFrame);
            _host.RunFor((length * 0.5f) + 0.1f);
            Assert.Equal("idle", anim.CurrentStateName);
        }

        anim.Play("die");
        // A full second beyond its length shows that "die" holds its last pose instead of
        // returning to idle like the others.
        _host.RunFor(UnitAnimations.DieLength + 1f);
        Assert.Equal("die", anim.CurrentStateName);
        Assert.Equal(UnitFrame.Down, rig.shownFrame);
        // lying on its back, faded a little, still on the board
        Assert.True(rig.body!.Node.LocalRotation.Z > 0.5f);
        Assert.InRange(rig.body.Color.A, 0.5f, 0.9f);
    }

    [Fact]
    public void Turning_a_unit_mirrors_its_body_and_leaves_its_sign_readable()
    {
        var template = Resources.Load<Node>(string.Format(EnemyData.TemplatePath, "Enemy_Slime_Green"))!;
        var slime = Node.Instantiate(template).GetComponent<Enemy>()!;
        // Slimes start looking left, toward the hero.
        Assert.True(slime.anim!.Node.LocalScale.X < 0);
        slime.SetDirection(1);
        Assert.True(slime.anim.Node.LocalScale.X > 0);
        var sign = slime.Node.GetComponentInChildren<EnemyIntent>()!;
        // LossyScale includes the scales of all parents, so a positive X proves that the sign is
        // not mirrored by any of them.
        Assert.True(sign.Node.LossyScale.X > 0);
        // Turning flips the animator's node, so the sign has to hang outside that branch. This
        // states the cause, where the scale check above shows only the effect for one direction.
        Assert.False(sign.Node.IsChildOf(slime.anim.Node));
    }
}
