/*
 * Tests gamepad and keyboard input from the raw feed to the state that game code reads. Events go
 * in through InputFeed, or as text lines through GamepadFeedFile, and take effect when the host
 * steps a frame. The tests then read Gamepad and the input state for presses, holds, the back key,
 * navigation steps and shifted keys. Dead zone scaling and the parsing of single feed lines are
 * checked by direct calls, without a frame.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using InputState = StarlightDice.Engine.Input.Input;

namespace StarlightDice.Engine.Tests.Input;

public sealed class GamepadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A fresh folder for each test, so the feed file is sure to be missing at the first poll.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pad-feed-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Two_taps_between_frames_are_two_presses_in_two_frames()
    {
        InputFeed.GamepadPress(GamepadButton.A);
        InputFeed.GamepadRelease(GamepadButton.A);
        InputFeed.GamepadPress(GamepadButton.A);
        InputFeed.GamepadRelease(GamepadButton.A);
        // A frame takes one press and one release of a button; the second tap waits for the next
        // frame instead of merging with the first. The third Step shows that nothing is left over.
        _host.Step();
        Assert.True(Gamepad.GetButtonDown(GamepadButton.A) && Gamepad.GetButtonUp(GamepadButton.A));
        _host.Step();
        Assert.True(Gamepad.GetButtonDown(GamepadButton.A));
        _host.Step();
        Assert.False(Gamepad.GetButtonDown(GamepadButton.A) || Gamepad.GetButton(GamepadButton.A) || Gamepad.GetButtonUp(GamepadButton.A));
    }

    [Fact]
    public void A_held_button_is_down_once_held_throughout_and_up_once()
    {
        InputFeed.GamepadPress(GamepadButton.X);
        _host.Step();
        Assert.True(Gamepad.GetButtonDown(GamepadButton.X) && Gamepad.GetButton(GamepadButton.X));
        InputFeed.GamepadPress(GamepadButton.X); // a second report of the same hold is no new press
        _host.Step();
        Assert.False(Gamepad.GetButtonDown(GamepadButton.X));
        Assert.True(Gamepad.GetButton(GamepadButton.X));
        InputFeed.GamepadRelease(GamepadButton.X);
        _host.Step();
        Assert.True(Gamepad.GetButtonUp(GamepadButton.X));
        Assert.False(Gamepad.GetButton(GamepadButton.X));
    }

    [Fact]
    public void B_is_the_back_key()
    {
        // No Step follows PressButton, yet the press already reads as down. The Step below is the
        // next frame, which clears it.
        _host.PressButton(GamepadButton.B);
        Assert.True(InputState.BackKeyDown);
        _host.Step();
        Assert.False(InputState.BackKeyDown);
    }

    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f)] // resting off centre
    [InlineData(0.15f, 0.15f, 0f, 0f)] // diagonal inside the zone: radial, not per axis
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.625f, 0f, 0.5f, 0f)] // halfway between the zone's edge and full
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void The_stick_reads_zero_inside_the_dead_zone_and_rescaled_outside(float x, float y, float ex, float ey)
    {
        // The cases fit a dead zone of radius 0.25 with the rest stretched to 0..1: (0.625 - 0.25)
        // / 0.75 = 0.5. The diagonal case has length 0.212 and so falls inside. NaN must come out
        // as zero, not spread into the result.
        var read = Gamepad.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(ex, read.X, 3);
        Assert.Equal(ey, read.Y, 3);
    }

    [Fact]
    public void Holding_the_dpad_steps_once_then_repeats_after_the_delay()
    {
        InputFeed.GamepadPress(GamepadButton.DPadRight);
        var steps = new List<int>();
        for (var frame = 0; frame < 60; frame++)
        {
            _host.Step(0.01f);
            if (InputState.NavigationStep == NavigationDirection.Right)
            {
                steps.Add(frame);
            }
        }

        // 0.6 s of 10 ms frames: the press, then 0.4 s later, then every 0.12 s.
        Assert.Equal(3, steps.Count);
        Assert.Equal(0, steps[0]);
        // Expected near frames 0, 40 and 52. The next repeat would fall near frame 64, after the
        // loop has ended, hence three steps. The ranges leave a frame either way for rounding in
        // the summed frame times.
        Assert.InRange(steps[1], 39, 41);
        Assert.InRange(steps[2] - steps[1], 11, 13);

        InputFeed.GamepadRelease(GamepadButton.DPadRight);
        // Each of these frames is longer than both the 0.4 s delay and the 0.12 s interval, so a
        // direction still counted as held would step again.
        _host.Step(0.5f);
        _host.Step(0.5f);
        Assert.Equal(NavigationDirection.None, InputState.NavigationStep);
    }

    [Fact]
    public void The_stick_steps_when_it_leans_past_the_threshold_not_while_it_rests()
    {
        // A length of about 0.32 is outside the dead zone but short of the lean that counts as a
        // step, so the two limits differ.
        InputFeed.GamepadStick(new Vector2(0.3f, 0.1f));
        _host.Step();
        Assert.Equal(NavigationDirection.None, InputState.NavigationStep);
        InputFeed.GamepadStick(new Vector2(0.2f, -0.95f));
        _host.Step();
        Assert.Equal(NavigationDirection.Down, InputState.NavigationStep);
        // The stick still leans down here. Without a new crossing, and before the repeat delay is
        // over, there is no further step.
        _host.Step();
        Assert.Equal(NavigationDirection.None, InputState.NavigationStep);
        // Back to centre, so that the lean to the left is a fresh crossing.
        InputFeed.GamepadStick(Vector2.Zero);
        _host.Step();
        InputFeed.GamepadStick(new Vector2(-1f, 0f));
        _host.Step();
        Assert.Equal(NavigationDirection.Left, InputState.NavigationStep);
    }

    [Fact]
    public void Arrow_keys_step_like_the_dpad_and_the_newest_direction_wins()
    {
        InputFeed.KeyPress(Key.Up);
        _host.Step();
        Assert.Equal(NavigationDirection.Up, InputState.NavigationStep);
        // Up is still held at this point, so the new direction has to take over from it.
        InputFeed.GamepadPress(GamepadButton.DPadLeft);
        _host.Step();
        Assert.Equal(NavigationDirection.Left, InputState.NavigationStep);
        InputFeed.KeyRelease(Key.Up);
        InputFeed.GamepadRelease(GamepadButton.DPadLeft);
        _host.Step();
        Assert.Equal(NavigationDirection.None, InputState.NavigationStep);
    }

    [Fact]
    public void The_feed_file_is_followed_as_it_grows_and_bad_lines_are_skipped()
    {
        var path = Path.Combine(_folder, "pad.txt");
        using var feed = new GamepadFeedFile(path);
        feed.Poll(); // not there yet: waits for it
        File.WriteAllText(path, "tap A\nstick 1 0\n");
        feed.Poll();
        _host.Step();
        Assert.True(Gamepad.GetButtonDown(GamepadButton.A));
        Assert.Equal(new Vector2(1, 0), Gamepad.LeftStick);

        // Button names match in any letter case, and the two unreadable lines must not keep the
        // lines around them from being read. The text ends in the middle of a name to imitate a
        // writer caught halfway.
        File.AppendAllText(path, "press leftshoulder\nwave B\ntap 3\nrelease Left");
        feed.Poll();
        _host.Step();
        Assert.True(Gamepad.GetButtonDown(GamepadButton.LeftShoulder));

        // The last line had no newline yet: it is read once it is complete.
        File.AppendAllText(path, "Shoulder\n");
        feed.Poll();
        _host.Step();
        Assert.True(Gamepad.GetButtonUp(GamepadButton.LeftShoulder));
    }

    [Fact]
    public void Shift_counts_as_it_was_when_the_key_went_down_even_if_let_go_before_the_frame()
    {
        // Shift+Tab with Shift down a frame early and everything let go before the next one.
        InputFeed.KeyPress(Key.Shift);
        _host.Step();
        InputFeed.KeyPress(Key.Tab);
        // By the time the frame is processed both keys are up, so the shifted state can only come
        // from what was noted at Tab's press. GetKey reports the end of the frame and is false for
        // Shift.
        InputFeed.KeyRelease(Key.Tab);
        InputFeed.KeyRelease(Key.Shift);
        _host.Step();
        Assert.True(InputState.GetKeyDown(Key.Tab) && InputState.GetShiftedKeyDown(Key.Tab));
        Assert.False(InputState.GetKey(Key.Shift));

        // The counter-case: a plain Tab must not inherit the shifted mark of the one before.
        InputFeed.KeyPress(Key.Tab);
        InputFeed.KeyRelease(Key.Tab);
        _host.Step();
        Assert.True(InputState.GetKeyDown(Key.Tab));
        Assert.False(InputState.GetShiftedKeyDown(Key.Tab));
    }

    /// <summary>
    /// The result says whether a line was understood, so a comment also gives true. NaN would parse
    /// as a float but is refused as a stick position.
    /// </summary>
    [Theory]
    [InlineData("tap A", true)]
    [InlineData("TAP dpadup", true)]
    [InlineData("stick -0.5 0.25", true)]
    [InlineData("# a comment", true)]
    [InlineData("wave B", false)]
    [InlineData("tap 3", false)] // a number is no button name, though the enum would take it
    [InlineData("stick 1", false)]
    [InlineData("stick NaN 0", false)]
    public void Feed_lines_read_or_are_refused(string line, bool reads) => Assert.Equal(reads, GamepadFeedFile.Apply(line));
}
