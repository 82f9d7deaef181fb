/*
 * Checks how many particles an emitter keeps alive over time, and how it stops, caps, empties and
 * draws them. The Emitter helper builds one with a given burst count, rate, lifetime and emission
 * duration. Some tests call Simulate directly for exact time steps without a frame, while the
 * others run whole frames through the headless host, which is what fills the draw list. Alive
 * counts are checked against rate × lifetime, with a range where rounding can shift a birth or
 * death by a step.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ParticleEmitterTests()
        => new Node("Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();

    public void Dispose() => _host.Dispose();

    private static ParticleBurst Emitter(int count, float rate, float lifetime, float duration = 1f, bool loop = false)
    {
        var e = new Node("Emitter").AddComponent<ParticleBurst>();
        e.Picture = new Picture("spark", "spark.png", 16, 16, new RectI(0, 0, 16, 16));
        e.Count = count;
        e.Rate = rate;
        e.Lifetime = lifetime;
        e.Duration = duration;
        e.Loop = loop;
        e.StartSize = 0.2f;
        return e;
    }

    // burst, rate, lifetime, emission seconds, loop, seconds run (steps of 1/8 s) → alive
    [Theory]
    [InlineData(0, 40f, 1f, 5f, false, 3f, 40)] // steady state: rate × lifetime
    [InlineData(0, 40f, 0.5f, 5f, false, 3f, 20)]
    [InlineData(0, 10f, 1f, 5f, false, 0.5f, 5)] // filling up
    [InlineData(6, 0f, 1f, 1f, false, 0.5f, 6)] // a burst alone
    [InlineData(6, 0f, 1f, 1f, false, 1f, 0)] // dies at the end of its life
    [InlineData(0, 40f, 1f, 1f, false, 3f, 0)] // the emission ended after a second, the last ones died a second later
    [InlineData(4, 0f, 0.75f, 0.5f, true, 3f, 8)] // a loop bursts every half second; 0.75 s lives overlap two bursts
    public void Emitters_keep_rate_times_lifetime_alive_and_end_when_their_emission_and_lives_are_over(
        int burst, float rate, float lifetime, float duration, bool loop, float seconds, int alive)
    {
        var e = Emitter(burst, rate, lifetime, duration, loop);
        e.Play();
        // The small margin keeps rounding from adding a step: 0.5 s gives exactly four, starting
        // at 0, 0.125, 0.25 and 0.375.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.125f)
        {
            e.Simulate(0.125f);
        }

        // In the looping case, bursts start at 0, 0.5, 1 s and so on. At 3 s those from 2.5 s and
        // 3 s are alive, four each; the one from 2 s has outlived its 0.75 s.
        Assert.Equal(alive, e.AliveCount);
        for (var i = 0; i < e.AliveCount; i++)
        {
            Assert.InRange(e.ParticleAge(i), 0f, lifetime);
        }
    }

    [Fact]
    public void A_rate_that_does_not_divide_the_frame_carries_its_remainder_over()
    {
        // A rate of 25 gives about 0.42 particles per 1/60 s frame, so dropping the fraction each
        // frame would emit nothing. The 10 s lifetime keeps deaths out of the count.
        var e = Emitter(0, 25f, 10f, 10f);
        e.Play();
        for (var i = 0; i < 60; i++)
        {
            e.Simulate(1 / 60f);
        }

        // 25 a second over one second: 24 or 25 depending on rounding of the last step, never 0 per frame lost.
        Assert.InRange(e.AliveCount, 24, 25);
    }

    [Fact]
    public void A_loop_runs_until_stopped_then_its_particles_fly_out_their_lives()
    {
        // The 0.25 s duration is far shorter than the 2 s run, so only looping keeps it emitting.
        // The steady count is 30 × 0.5 = 15.
        var e = Emitter(0, 30f, 0.5f, 0.25f, loop: true);
        e.Play();
        _host.RunFor(2f);
        Assert.True(e.IsEmitting);
        Assert.InRange(e.AliveCount, 13, 16);

        // Only births stop here. After 0.3 s the survivors are those younger than 0.2 s at the
        // stop, about 30 × 0.2 = 6; after 0.6 s none can be left.
        e.StopEmitting();
        _host.RunFor(0.3f);
        Assert.InRange(e.AliveCount, 1, 10);
        _host.RunFor(0.3f);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void The_cap_holds_and_hiding_an_emitter_empties_it_for_its_next_use()
    {
        var e = Emitter(50, 500f, 2f, 5f);
        // Uncapped, 50 + 500 × 0.5 = 300 particles would be alive, since none reaches its 2 s
        // lifetime during the run.
        e.MaxParticles = 64;
        e.Play();
        _host.RunFor(0.5f);
        Assert.Equal(64, e.AliveCount);

        // Unlike StopEmitting, deactivating the node drops the living particles at once.
        e.Node.SetActive(false);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsEmitting);
        e.PlayOnEnable = true;
        e.Node.SetActive(true);
        // Enabling plays the initial burst immediately, before any frame; the rate has had no time
        // to add to the 50.
        Assert.Equal(50, e.AliveCount);
    }

    [Fact]
    public void An_emitter_draws_its_particles_as_one_run_of_one_picture_and_one_blend_from_birth_size_to_death_size()
    {
        var glow = Emitter(10, 0f, 1f);
        glow.Blend = DrawBlend.Additive;
        glow.StartSize = 0.4f;
        glow.EndSize = 0f;
        glow.StartColor = Color.White;
        glow.EndColor = Color.White.WithAlpha(0);
        glow.FadeIn = 0.5f;
        glow.MinSpeed = glow.MaxSpeed = 0;
        var plain = new Node("Plain").AddComponent<SpriteRenderer>();
        plain.Picture = new Picture("hero", "hero.png", 16, 16, new RectI(0, 0, 16, 16));
        // Order -1 draws the sprite before the emitter, which leaves the ten particles as one
        // unbroken run from index 1.
        plain.SortingOrder = -1;
        glow.Play();
        _host.Step();
        // The step before this one took 1/60 s, so this brings the age to exactly 0.25 s.
        _host.Step(0.25f - (1 / 60f));

        var items = _host.DrawList.Items.ToArray();
        Assert.Equal("hero", items[0].Picture!.Name);
        Assert.Equal(DrawBlend.Alpha, items[0].Blend);
        var run = items[1..];
        Assert.Equal(10, run.Length);
        Assert.All(run, c => Assert.Equal(("spark", DrawBlend.Additive), (c.Picture!.Name, c.Blend)));

        // A quarter of its life: 0.3 units across (128 px per unit here), half faded in, a quarter faded out.
        var ppu = 1280f / 10f;
        Assert.Equal(0.3f * ppu, run[0].P2.X - run[0].P0.X, 2);
        Assert.Equal(0.75f * 0.5f, run[0].Color.A, 3);
    }
}
