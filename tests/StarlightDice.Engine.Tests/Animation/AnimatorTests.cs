/*
 * Checks the animator's state machine by stepping a headless host by hand, so that every expected
 * time follows from the steps taken. The constructor builds one controller, whose states,
 * parameters and transitions most of the tests share, and puts an Animator using it on a node.
 * Tests then set parameters or play states, step the host so that transitions and events are
 * evaluated, and read back the state, its time or the event log. xUnit makes a new instance per
 * test, so the host, log and animator start fresh each time.
 */
using System.Collections;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first Node
    /// is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];
    private readonly Animator _anim;

    public AnimatorTests()
    {
        // No initial state is named here; the tests expect idle, the first one added. Transitions
        // name states and parameters by string, so renaming one means changing the tests as well.
        var c = new AnimatorController("unit");
        c.AddState("idle", 1f, loop: true);
        c.AddState("move", 0.4f);
        c.AddState("attack", 0.5f).AddEvent(0.25f, a => _log.Add($"hit@{a.StateTime:0.00}"));
        c.AddState("roll", 0.6f);
        c.AddState("hurt", 0.3f);
        // Random defaults to 1 rather than 0 so that the rebind test can tell a restored default
        // from a zeroed value.
        c.AddFloat("Random", 1f).AddInt("Level").AddBool("Dead").AddTrigger("RollDice");
        c.AddTransition("idle", "roll").OnTrigger("RollDice");
        // An exit time of 1 is one full pass of the state, so roll goes back to idle after 0.6 s
        // without any parameter.
        c.AddTransition("roll", "idle").WithExitTime(1f);
        c.AddTransition("attack", "idle").WithExitTime(1f);
        c.AddTransition("idle", "move").When("Level", AnimatorConditionMode.Greater, 2);
        // This holds from any state, including hurt itself, for as long as Dead stays true.
        c.AddAnyStateTransition("hurt").When("Dead", AnimatorConditionMode.If);
        _anim = new Node("unit").AddComponent<Animator>();
        _anim.Controller = c;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void It_starts_in_the_initial_state_and_plays_states_by_name()
    {
        Assert.Equal("idle", _anim.CurrentStateName);
        Assert.Equal(1f, _anim.GetCurrentStateLength(0));

        _anim.Play("move");
        Assert.Equal("move", _anim.CurrentStateName);
        Assert.Equal(0.4f, _anim.GetCurrentStateLength(0));
        _host.Step(0.1f);
        // 0.1 s into a 0.4 s state is 0.25 of its length.
        Assert.Equal(0.25f, _anim.NormalizedTime, 4);

        _anim.Play("move"); // already playing: goes on
        Assert.Equal(0.1, _anim.StateTime, 4);
        _anim.Play("move", 0, 0f); // restarts from its beginning
        Assert.Equal(0.0, _anim.StateTime);
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_used_up()
    {
        _anim.SetTrigger("RollDice");
        Assert.True(_anim.IsTriggerSet("RollDice"));
        // Setting the trigger only marks it; the transition is taken when the host steps.
        _host.Step();
        Assert.Equal("roll", _anim.CurrentStateName);
        Assert.Equal(0.6f, _anim.GetCurrentStateLength());
        Assert.False(_anim.IsTriggerSet("RollDice"));

        // 0.7 s outlasts the 0.6 s roll. Had the trigger stayed set, idle would start another
        // roll.
        _host.RunFor(0.7f, 0.05f); // the roll ends by its exit time
        Assert.Equal("idle", _anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_set_where_no_transition_takes_it_waits_until_one_does_or_it_is_reset()
    {
        _anim.Play("move");
        _anim.SetTrigger("RollDice");
        _host.Step();
        Assert.Equal("move", _anim.CurrentStateName);
        Assert.True(_anim.IsTriggerSet("RollDice"));
        // The trigger is still pending here, so without the reset the next step in idle would take
        // it and start a roll.
        _anim.ResetTrigger("RollDice");
        _anim.Play("idle");
        _host.Step();
        Assert.Equal("idle", _anim.CurrentStateName);
    }

    /// <summary>
    /// The transition asks for Level greater than 2, strictly: 2 stays in idle and 3 is the first
    /// value that moves.
    /// </summary>
    [Theory]
    [InlineData(2, "idle")]
    [InlineData(3, "move")]
    public void Parameter_conditions_decide_transitions(int level, string expected)
    {
        _anim.SetInteger("Level", level);
        _host.Step();
        Assert.Equal(expected, _anim.CurrentStateName);
        Assert.Equal(level, _anim.GetInteger("Level"));
    }

    [Fact]
    public void A_transition_from_any_state_does_not_restart_its_own_target()
    {
        _anim.SetBool("Dead", true);
        _host.Step(0.1f);
        Assert.Equal("hurt", _anim.CurrentStateName);
        _host.Step(0.1f);
        // The first step enters hurt and the second advances it by 0.1 s. Restarting on each frame
        // while Dead is true would leave the time at 0.
        Assert.Equal(0.1, _anim.StateTime, 4);
    }

    [Fact]
    public void Timed_events_fire_once_per_pass_and_again_on_each_loop()
    {
        _anim.Play("attack");
        _host.RunFor(0.45f, 0.05f);
        Assert.Equal(["hit@0.25"], _log);
        // The attack ends at 0.5 s and falls back to idle, so the further second brings no second
        // hit.
        _host.RunFor(1f, 0.05f);
        Assert.Single(_log);

        var loopCount = 0;
        var c = new AnimatorController("fx");
        // An event at time 0 has to fire as a pass begins, including the very first one.
        c.AddState("spin", 0.5f, loop: true).AddEvent(0f, _ => loopCount++);
        var fx = new Node("fx").AddComponent<Animator>();
        fx.Controller = c;
        _host.Step(0.05f); // the pass that begins now
        Assert.Equal(1, loopCount);
        // The total is now 1.05 s, which passes the 0.5 s loop points at 0.5 and 1.0, giving 1 + 2
        // = 3.
        _host.RunFor(1.0f, 0.05f); // two more passes begin
        Assert.Equal(3, loopCount);
    }

    [Fact]
    public void Rebind_returns_to_the_initial_state_and_default_parameters()
    {
        _anim.SetFloat("Random", 0f);
        _anim.SetBool("Dead", true);
        _anim.SetTrigger("RollDice");
        _anim.Play("attack");
        _anim.Rebind();
        Assert.Equal("idle", _anim.CurrentStateName);
        Assert.Equal(1f, _anim.GetFloat("Random"));
        Assert.False(_anim.GetBool("Dead"));
        Assert.False(_anim.IsTriggerSet("RollDice"));
        Assert.Equal(0.0, _anim.StateTime);
    }

    [Fact]
    public void A_trigger_fired_from_a_routine_is_taken_before_that_frame_ends()
    {
        // A roll waits for its animation: fire the trigger, wait for the end of the frame, then read the length.
        var seen = new List<(string?, float)>();
        var runner = new Node("runner").AddComponent<Tests.Hosting.Probe>();
        IEnumerator Roll()
        {
            yield return new WaitForSeconds(0.1f);
            _anim.SetTrigger("RollDice");
            // The end-of-frame wait resumes only after the animator has handled this frame's
            // trigger, so the length read is roll's 0.6 s and not idle's 1 s.
            yield return WaitForEndOfFrame.Instance;
            seen.Add((_anim.CurrentStateName, _anim.GetCurrentStateLength(0)));
        }

        runner.StartRoutine(Roll());
        _host.RunFor(0.3f);
        Assert.Equal([("roll", 0.6f)], seen);
    }

    [Fact]
    public void Hiding_the_node_resets_the_machine_and_a_trigger_set_on_showing_again_counts()
    {
        _anim.Play("attack");
        _anim.Node.SetActive(false);
        _anim.Node.SetActive(true);
        // No step lies between hiding and this check, so the reset comes from switching the node
        // off and on, not from a frame update.
        Assert.Equal("idle", _anim.CurrentStateName);
        _anim.SetTrigger("RollDice");
        _host.Step();
        Assert.Equal("roll", _anim.CurrentStateName);
    }

    [Fact]
    public void With_keep_state_a_hidden_machine_comes_back_where_it_was_until_rebound_and_a_clone_starts_fresh()
    {
        _anim.KeepStateOnDisable = true;
        _anim.Play("attack");
        // 1 differs from the default 0, so a kept value can be told from a reset one, as the
        // clone's 0 shows below.
        _anim.SetInteger("Level", 1);
        _host.Step(0.1f);
        _anim.Node.SetActive(false);
        _host.Step(0.1f);
        _anim.Node.SetActive(true);
        Assert.Equal("attack", _anim.CurrentStateName);
        // Only the step taken while visible counts; the one taken while hidden adds nothing to the
        // time.
        Assert.Equal(0.1, _anim.StateTime, 4);
        Assert.Equal(1, _anim.GetInteger("Level"));

        // A clone of it, mid-attack, starts in the initial state (and keeps the flag).
        var clone = Node.Instantiate(_anim.Node).GetComponent<Animator>()!;
        Assert.Equal("idle", clone.CurrentStateName);
        Assert.Equal(0, clone.GetInteger("Level"));
        Assert.True(clone.KeepStateOnDisable);
        Assert.Equal("attack", _anim.CurrentStateName);

        // A pool handing it out again rewinds it, hidden children included.
        var child = new Node("child", _anim.Node).AddComponent<Animator>();
        child.Controller = _anim.Controller;
        child.Play("move");
        child.Node.SetActive(false);
        _anim.Node.SetActive(false);
        // With KeepStateOnDisable set, hiding alone leaves the parent in attack, so its return to
        // idle comes from this call.
        Animator.RebindAll(_anim.Node);
        Assert.Equal("idle", _anim.CurrentStateName);
        Assert.Equal("idle", child.CurrentStateName);
    }

    [Fact]
    public void Game_time_animators_hold_under_a_zero_time_scale_and_real_time_ones_run()
    {
        var overlay = new Node("overlay").AddComponent<Animator>();
        overlay.Controller = _anim.Controller;
        overlay.UpdateOnRealTime = true;
        Time.TimeScale = 0f;
        // The step is 0.25 s of real time but 0 s of game time, so only the overlay moves on.
        _host.Step(0.25f);
        Assert.Equal(0.0, _anim.StateTime);
        Assert.Equal(0.25, overlay.StateTime, 4);
    }

    [Fact]
    public void A_state_drives_a_property_by_its_normalized_time()
    {
        var frames = new List<int>();
        var c = new AnimatorController("sprite");
        // The callback receives the normalized time, which wraps at 1. Steps of 0.1 s in a 0.4 s
        // state give 0.25, 0.5, 0.75, 0, 0.25, 0.5, and times 4 that is frames 1, 2, 3, 0, 1, 2.
        // The list starts at 1 because the first call follows the first step.
        c.AddState("walk", 0.4f, loop: true).OnPlay((_, t) => frames.Add((int)(t * 4)));
        var a = new Node("walker").AddComponent<Animator>();
        a.Controller = c;
        _host.RunFor(0.6f, 0.1f);
        Assert.Equal([1, 2, 3, 0, 1, 2], frames);
    }

    /// <summary>
    /// Unknown names are reported through the host's warnings, with the name in quotes, instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void Unknown_states_and_parameters_are_warned_about_and_change_nothing()
    {
        _anim.Play("fly");
        _anim.SetFloat("Speed", 2f);
        Assert.Equal("idle", _anim.CurrentStateName);
        Assert.Contains(_host.Warnings, w => w.Message.Contains("'fly'", StringComparison.Ordinal));
        Assert.Contains(_host.Warnings, w => w.Message.Contains("'Speed'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clone_has_its_own_parameters_and_state()
    {
        _anim.SetInteger("Level", 1);
        var copy = Node.Instantiate(_anim.Node).GetComponent<Animator>()!;
        // Both share one controller, but only the copy's 5 passes the greater-than-2 condition;
        // the source's 1 does not.
        copy.SetInteger("Level", 5);
        _host.Step();
        Assert.Equal("idle", _anim.CurrentStateName);
        Assert.Equal("move", copy.CurrentStateName);
    }
}
