/*
 * Plays one seeded battle under different speeds and held keys and compares the runs. Play builds
 * a fresh fixture, runs up to four turns and returns a text story of the state after each turn,
 * along with the frames it took. The tests demand equal stories, and fewer frames from the faster
 * run.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Player;

namespace StarlightDice.Tests.Battle;

/// <summary>
/// The animation speed and the enemies' fast-forward only change how long things take on screen: the same seed
/// plays the same battle.
/// </summary>
public sealed class AnimationSpeedTests
{
    public enum Hold
    {
        Nothing,
        Space,
        RightTrigger,
    }

    [Fact]
    public void The_same_seed_rolls_the_same_dice_and_ends_the_same_turns_at_every_animation_speed()
    {
        // The first speed is the baseline and the last the fast run, so the order of
        // AnimationSpeeds matters to the frame check below.
        var runs = GameOptions.AnimationSpeeds.Select(s => Play(s, Hold.Nothing)).ToList();
        Assert.All(runs, r => Assert.Equal(runs[0].Story, r.Story));

        // The faster run needed fewer frames for the same turns.
        Assert.True(runs[^1].Frames < runs[0].Frames, $"{runs[0].Frames} frames at 1×, {runs[^1].Frames} at {GameOptions.AnimationSpeeds[^1]}×");
    }

    [Theory]
    [InlineData(1f, Hold.Space)]
    [InlineData(1f, Hold.RightTrigger)]
    [InlineData(3f, Hold.Space)]
    public void Holding_fast_forward_through_the_enemies_turns_plays_the_same_battle_in_fewer_frames(float speed, Hold hold)
    {
        var normal = Play(speed, Hold.Nothing);
        var fast = Play(speed, hold);
        Assert.Equal(normal.Story, fast.Story);
        Assert.True(fast.Frames < normal.Frames, $"{normal.Frames} frames without, {fast.Frames} held");
    }

    private static (string Story, int Frames) Play(float speed, Hold hold)
    {
        using var f = new BattleFixture();
        // Seeded after the fixture is built and before the battle starts, so nothing drawn while
        // building can shift the battle's numbers.
        GameRandom.Seed(11);
        GameOptions.AnimationSpeed = speed;
        var fastForward = new Node("Fast Forward").AddComponent<FastForward>();
        if (hold == Hold.Space)
        {
            InputFeed.KeyPress(Key.Space);
        }
        else if (hold == Hold.RightTrigger)
        {
            InputFeed.GamepadPress(GamepadButton.RightTrigger);
        }

        // No dice script is passed, which leaves the machine's script null.
        f.Start(1);
        var frames = 0;
        var fastFrames = 0;
        var story = new List<string>();
        for (var turn = 0; turn < 4 && !f.Manager.Ended; turn++)
        {
            var start = Time.FrameCount;
            // A turn is over when one more roll has been made and the loop is back at the slot
            // turn.
            var target = f.Dice.rollCount + 1;
            f.Host.RunUntil(() =>
            {
                // The wait condition doubles as a probe, counting the checks at which fast-forward
                // was on.
                fastFrames += fastForward.IsFast ? 1 : 0;
                // && binds tighter than ||, so a battle that has ended stops the wait in whatever
                // phase it was.
                return f.Dice.rollCount >= target && f.Manager.CurrentPhase is GameState_SlotTurn || f.Manager.Ended;
            }, 30);
            frames += Time.FrameCount - start;
            story.Add($"rolls {f.Dice.rollCount}; hero {f.Hero.hp} hp at {f.Hero.currentPos}; enemies " +
                string.Join(",", f.Manager.enemies.Select(e => $"{e.hp}@{e.currentPos}")));
        }

        // The extra draw shows whether the runs used up the same amount of randomness, even where
        // their visible states agree.
        story.Add("outcomes " + string.Join(",", f.Manager.Outcomes) + "; next random " + GameRandom.Range(0, 1_000_000));

        // Outside the enemies' turn the player's speed holds, held key or not.
        Assert.Equal(speed, Time.TimeScale);
        // Keeps the comparison honest: a held key must have sped up at least one check, and
        // without one none may be fast.
        Assert.Equal(hold != Hold.Nothing, fastFrames > 0);
        return (string.Join(Environment.NewLine, story), frames);
    }
}
