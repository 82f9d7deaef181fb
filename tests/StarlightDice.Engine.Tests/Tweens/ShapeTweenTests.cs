/*
 * Checks the tweens that follow a shape rather than a straight change of value: paths through
 * points, position shakes and text typed letter by letter, with sprite fades in a second class.
 * The tests start a tween on a node, sprite or setter, step a headless host by hand, and compare
 * what was written with the expected position, text or colour. A new host is made for each test
 * and disposed after it, so no tween outlives the test that started it.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Tweening;

public sealed class ShapeTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    // Frames here are long on purpose (to land on exact times); game time would otherwise cap them at a third of a second.
    public ShapeTweenTests() => Time.MaximumDeltaTime = 5f;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_path_passes_through_every_point_and_ends_on_the_last()
    {
        var node = new Node("fx") { Position = new Vector3(0, 0, 5) };
        Vector3[] points = [new(0, 0, 5), new(2, 3, 5), new(5, -1, 5), new(8, 2, 5)];
        var path = node.DoPath(points, 1f, resolution: 10).SetEase(Ease.Linear);
        var trail = new List<Vector3>();
        // The points lie about 12.8 apart in total, so 400 samples are roughly 0.03 from one
        // another. That is finer than the 0.05 tolerance below, so a miss means the curve is off
        // and not the sampling.
        for (var i = 0; i < 400; i++)
        {
            _host.Step(1f / 400f);
            trail.Add(node.Position);
        }

        Assert.Equal(points[^1], node.Position);
        Assert.Equal(4 - 1, path.Points.Count - 1); // the first point equals the start and adds no segment
        foreach (var p in points)
        {
            var nearest = trail.Min(t => Vector3.Distance(t, p));
            Assert.True(nearest < 0.05f, $"the path missed {p} by {nearest}");
        }

        // All points share Z = 5, so the curve between them must not leave that plane.
        Assert.All(trail, t => Assert.Equal(5f, t.Z, 4));
    }

    [Fact]
    public void A_path_moves_at_a_constant_speed()
    {
        var node = new Node("fx");
        // The two segments are 1 and 9 long. With equal time for each segment the node would stand
        // at x = 1 after half the time; at constant speed it is near 5.
        node.DoPath([new Vector3(1, 0, 0), new Vector3(10, 0, 0)], 1f, resolution: 20).SetEase(Ease.Linear);
        _host.Step(0.5f);
        Assert.InRange(node.Position.X, 4.85f, 5.15f); // half the length at half the time, though the segments differ ninefold
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 10, 90f)]
    [InlineData(1f, 2f, 30, 45f)]
    public void A_shake_stays_within_its_strength_and_ends_exactly_where_it_started(float duration, float strength, int vibrato, float randomness)
    {
        // A fixed seed makes the shake, and so any failure, repeatable.
        VisualRandom.Seed(7);
        var start = new Vector3(1.5f, -2f, -10f);
        var camera = new Node("camera") { Position = start };
        var shake = camera.DoShakePosition(duration, strength, vibrato, randomness);
        var moved = false;
        // The shake needs about 37 frames, and the limit of 100 keeps a shake that never ends from
        // hanging the test.
        for (var i = 0; i < 100 && shake.IsActive; i++)
        {
            _host.Step(duration / 37f);
            var offset = camera.Position - start;
            // Remembers whether any frame moved the camera, since a shake that did nothing would
            // pass the other checks.
            moved |= offset.Length() > 1e-4f;
            // The small factor allows for rounding in the length.
            Assert.True(offset.Length() <= strength * 1.0001f);
            Assert.Equal(start.Z, camera.Position.Z);
        }

        Assert.True(moved);
        Assert.Equal(start, camera.Position);
    }

    [Fact]
    public void A_killed_shake_can_be_completed_back_to_its_start()
    {
        var camera = new Node("camera");
        var shake = camera.DoShakePosition(1f, 1f);
        _host.Step(0.3f);
        // Completing a shake jumps to its end, which is the position it started from and not a
        // shaken one.
        shake.Kill(complete: true);
        Assert.Equal(Vector3.Zero, camera.Position);
    }

    /// <summary>
    /// Letters shown are progress times the letter count, rounded down, and known tags do not
    /// count. Bold ab followed by cd has 4 letters, so 0.75 shows 3. A tag still open at the cut
    /// gets its closing tag, and a tag whose first letter is not yet due is left out.
    /// </summary>
    [Theory]
    [InlineData("안녕하세요", 0.4f, "안녕")]
    [InlineData("<color=#ff0000>Hello</color> world", 0.3f, "<color=#ff0000>Hel</color>")] // 10 letters
    [InlineData("<b>ab</b>cd", 0.5f, "<b>ab</b>")]
    [InlineData("<b>ab</b>cd", 0.75f, "<b>ab</b>c")]
    [InlineData("a<size=40>b<color=#00ff00>cd</color></size>", 0.5f, "a<size=40>b</size>")]
    [InlineData("a<size=40>b<color=#00ff00>cd</color></size>", 0.75f, "a<size=40>b<color=#00ff00>c</color></size>")]
    [InlineData("3 < 4 > 2", 0.34f, "3 <")] // not a tag: plain letters
    [InlineData("<wave>ab", 0.5f, "<wav")] // an unknown tag is text
    [InlineData("x<b>", 0.99f, "")] // one letter, not yet
    public void Typing_reveals_letters_at_a_constant_rate_and_never_cuts_a_tag(string text, float progress, string expected)
    {
        // The starting text differs from all expected ones, so the case that expects an empty
        // string shows that the setter was really called with it.
        var shown = "unset";
        var typing = Tweens.ToText(s => shown = s, text, 1f).SetUpdate(realTime: true);
        _host.Step(progress);
        Assert.Equal(expected, shown);
        // This step passes the end, where the source text must appear exactly as given, with no
        // closing tags added.
        _host.Step(1f);
        Assert.Equal(text, shown);
        Assert.True(typing.IsComplete);
    }

    [Fact]
    public void Typing_counts_letters_not_tags_and_writes_only_when_a_letter_appears()
    {
        var writes = 0;
        var typing = Tweens.ToText(_ => writes++, "<color=#123456>abcd</color>", 0.4f);
        Assert.Equal(4, typing.LetterCount);
        // The 40 frames span the 0.4 s at about ten frames a letter, so writing on every frame
        // would give 40 writes.
        for (var i = 0; i < 40; i++)
        {
            _host.Step(0.01f);
        }

        Assert.Equal(4, writes); // a, ab, abc and the whole text; no write for unchanged frames
    }

    [Fact]
    public void Typing_on_real_time_goes_on_while_the_game_is_paused()
    {
        var shown = "";
        Time.TimeScale = 0f;
        Tweens.ToText(s => shown = s, "abcd", 0.2f).SetUpdate(true);
        // Half of the 0.2 s shows 2 of the 4 letters, so typing runs linearly without being given
        // an ease.
        _host.Step(0.1f);
        Assert.Equal("ab", shown);
    }
}

public sealed class SpriteTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_sprite_fades_to_its_end_alpha_and_is_the_target_of_its_tweens()
    {
        var sprite = new Node("s").AddComponent<Engine.Rendering.SpriteRenderer>();
        sprite.Color = new Engine.Rendering.Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.DoFade(0f, 0.3f);
        _host.RunFor(0.35f);
        Assert.Equal(new Engine.Rendering.Color(0.2f, 0.4f, 0.6f, 0f), sprite.Color);

        sprite.DoColor(Engine.Rendering.Color.White, 1f);
        // The count of 1 shows that DoColor made the sprite its own target, and that the finished
        // fade is no longer counted.
        Assert.Equal(1, Tweens.Kill(sprite));
        Component.Destroy(sprite);
        // This fade starts after the sprite was destroyed, so its alpha must stay at the 0 left by
        // the first fade.
        sprite.DoFade(1f, 0.1f);
        _host.RunFor(0.2f); // a destroyed sprite's tween stops silently
        Assert.Equal(0f, sprite.Color.A);
    }
}
