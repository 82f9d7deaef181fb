/*
 * Plays up to four turns of chapter 1 at each listed speed, in a fresh fixture with the same seed,
 * and boils each run down to a text and a frame count. The texts must be equal, while the last
 * speed must need fewer frames than the first.
 */
using StarlightDice.Engine;
using StarlightDice.Player;

namespace StarlightDice.Tests.Battle;

/// <summary>The animation speed only changes how long things take on screen: the same seed plays the same battle.</summary>
public sealed class AnimationSpeedTests
{
    [Fact]
    public void The_same_seed_rolls_the_same_dice_and_ends_the_same_turns_at_every_animation_speed()
    {
        var runs = GameOptions.AnimationSpeeds.Select(Play).ToList();
        Assert.All(runs, r => Assert.Equal(runs[0].Story, r.Story));

        // The faster run needed fewer frames for the same turns.
        Assert.True(runs[^1].Frames < runs[0].Frames, $"{runs[0].Frames} frames at 1×, {runs[^1].Frames} at 2×");
    }

    private static (string Story, int Frames) Play(float speed)
    {
        using var f = new BattleFixture();
        GameRandom.Seed(11);
        GameOptions.AnimationSpeed = speed;
        f.Start(1);
        var frames = 0;
        var story = new List<string>();
        for (var turn = 0; turn < 4 && !f.Manager.Ended; turn++)
        {
            // Only frames spent in turns are counted; the start of the battle is left out.
            var start = Time.FrameCount;
            f.RunTurns(1);
            frames += Time.FrameCount - start;
            story.Add($"rolls {f.Dice.rollCount}; hero {f.Hero.hp} hp at {f.Hero.currentPos}; enemies " +
                string.Join(",", f.Manager.enemies.Select(e => $"{e.hp}@{e.currentPos}")));
        }

        // The extra draw exposes a run that used more or fewer random numbers, even if its battle
        // happened to look the same.
        story.Add("outcomes " + string.Join(",", f.Manager.Outcomes) + "; next random " + GameRandom.Range(0, 1_000_000));
        Assert.Equal(speed, Time.TimeScale);
        return (string.Join(Environment.NewLine, story), frames);
    }
}
