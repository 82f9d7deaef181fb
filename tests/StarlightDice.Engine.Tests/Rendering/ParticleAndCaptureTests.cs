/*
 * Drives particle bursts, screen captures and the screen-size rules through a headless host and
 * checks what ends up in its draw list. xUnit builds a new instance per test, so each gets its own
 * host, with a camera ten units in front of the plane where the nodes are placed. A test sets up
 * nodes, moves time on with Step or RunFor, then reads the draw list, which reflects a change only
 * after a step. Dispose shuts the host down again.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Tests.Rendering;

public sealed class ParticleAndCaptureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ParticleAndCaptureTests()
        => new Node("Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();

    public void Dispose() => _host.Dispose();

    private static ParticleBurst Burst()
    {
        var burst = new Node("Burst").AddComponent<ParticleBurst>();
        burst.Picture = new Picture("star", "star.png", 64, 64, new RectI(0, 0, 64, 64));
        burst.Count = 8;
        burst.Lifetime = 0.5f;
        burst.MinSpeed = 1;
        burst.MaxSpeed = 2;
        burst.Gravity = 10;
        burst.StartSize = 0.5f;
        burst.EndSize = 0;
        burst.StartColor = Color.White;
        burst.EndColor = new Color(1, 0, 0, 0);
        return burst;
    }

    [Fact]
    public void A_burst_flies_falls_fades_and_dies_and_repeats_under_the_same_seed()
    {
        // Seeding before the burst is created and played fixes its random draws; the same seed
        // further down has to reproduce these positions.
        VisualRandom.Seed(7);
        var burst = Burst();
        burst.Play();
        Assert.True(burst.IsAlive);
        _host.Step();
        Assert.Equal(8, _host.DrawList.CountPicture("star"));
        var first = _host.DrawList[0];
        Assert.True(first.P2.X - first.P0.X < 64f); // shrinking from 0.5 units = 64 px
        Assert.True(first.Color.A < 1f);

        _host.RunFor(0.2f);
        // ToList takes the positions now. A lazy query would read the burst later, after its
        // particles have died.
        var positions = Enumerable.Range(0, burst.AliveCount).Select(burst.ParticlePosition).ToList();
        // Total time is now 1/60 + 0.2 + 0.4 s, about 0.62 s, past the 0.5 s lifetime.
        _host.RunFor(0.4f);
        Assert.False(burst.IsAlive);
        Assert.Equal(0, _host.DrawList.Count);

        VisualRandom.Seed(7);
        var again = Burst();
        again.Play();
        // The extra 1/60 s stands for the single Step of the first run, so both bursts are
        // compared at the same age.
        _host.RunFor(0.2f + (1 / 60f));
        Assert.Equal(positions, Enumerable.Range(0, again.AliveCount).Select(again.ParticlePosition));

        // Gravity pulled every particle below its straight-line path: with speeds of at most 2 over 0.2 s and
        // a fall of 10 * t² / 2, nothing rose above 0.4 - 0.2.
        Assert.All(positions, p => Assert.True(p.Y <= 0.4f - 0.19f));
    }

    [Fact]
    public void Stop_clears_a_burst_and_its_sorting_order_places_it_among_sprites()
    {
        var sprite = new Node("Sprite").AddComponent<SpriteRenderer>();
        sprite.Picture = new Picture("panel", "panel.png", 100, 100, new RectI(0, 0, 100, 100));
        sprite.SortingOrder = 3;
        var burst = Burst();
        burst.SortingOrder = 4;
        burst.Play();
        _host.Step();
        Assert.Equal(0, _host.DrawList.FindPicture("panel"));

        // With order 2 the burst falls below the sprite's 3, so its eight particles take indices 0
        // to 7 and the panel moves to 8.
        burst.SortingOrder = 2;
        _host.Step();
        Assert.Equal(8, _host.DrawList.FindPicture("panel"));

        burst.Stop();
        Assert.False(burst.IsAlive);
        _host.Step();
        Assert.Equal(1, _host.DrawList.Count);
    }

    [Fact]
    public void A_capture_asked_during_a_frame_completes_after_it_with_the_screen_size()
    {
        Screen.SetSize(450, 800);
        Picture? captured = null;
        // The request only registers the callback; the picture arrives during the next step.
        ScreenCapture.Capture(p => captured = p);
        Assert.Null(captured);
        _host.Step();
        Assert.NotNull(captured);
        Assert.Equal((450, 800), (captured.Width, captured.Height));

        var released = new List<Picture>();
        ScreenCapture.ReleaseHandler = released.Add;
        captured.BackendHandle = new object();
        ScreenCapture.Release(captured);
        Assert.Null(captured.BackendHandle);
        Assert.Equal([captured], released);
    }

    [Fact]
    public void The_screen_keeps_at_least_one_pixel_and_its_safe_area_defaults_to_the_whole_screen()
    {
        // The defaults must hold even if the capture test, which resizes the same static Screen,
        // ran earlier.
        Assert.Equal((720, 1280), (Screen.Width, Screen.Height));
        Screen.SetSize(0, 0);
        Assert.Equal((1, 1), (Screen.Width, Screen.Height));
        Screen.SetSize(1080, 2400);
        Assert.Equal(new Rect(0, 0, 1080, 2400), Screen.SafeArea);
        Screen.SetSafeArea(new Rect(0, 0, 1080, 2320));
        Assert.Equal(2320, Screen.SafeArea.YMax);

        // A 1 x 1 screen still draws.
        Screen.SetSize(1, 1);
        Burst().Play();
        _host.Step();
        Assert.True(_host.DrawList.Count > 0);
    }
}
