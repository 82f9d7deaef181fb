using System.Numerics;

namespace StarlightDice.Engine.Rendering;

/// <summary>
/// A particle emitter. <see cref="Play"/> releases a burst of <see cref="Count"/> particles at once and then,
/// for <see cref="Duration"/> seconds, <see cref="Rate"/> more per second; a <see cref="Loop"/>ing emitter starts
/// that cycle again every <see cref="Duration"/> seconds until <see cref="StopEmitting"/>. Each particle leaves
/// the node's position (or a point of the circle of <see cref="Radius"/>) in a random direction inside the spread
/// at a random speed, falls under gravity, and changes size and colour over its life. Particles live in world
/// space (a moving emitter leaves a trail), are drawn together as one run of quads of one picture and one blend
/// (one batch for the backend), and their buffer is kept, so a running emitter allocates nothing. Directions and
/// speeds come from <see cref="VisualRandom"/>, so a seeded run repeats exactly. Hiding it removes its particles,
/// so a pooled effect comes back empty.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] _particles = [];
    private int _alive;
    private bool _emitting;
    private float _cycleTime;
    private float _carry;

    public Picture? Picture { get; set; }

    /// <summary>Particles released at once when a cycle starts.</summary>
    public int Count { get; set; } = 12;

    /// <summary>Particles per second while emitting (0: the burst only).</summary>
    public float Rate { get; set; }

    /// <summary>Seconds a cycle emits at <see cref="Rate"/>.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle (burst and rate) every <see cref="Duration"/> seconds until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Most particles alive at once; more are not born.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Downward acceleration in world units per second squared (negative rises).</summary>
    public float Gravity { get; set; }

    /// <summary>Centre of the spread in degrees (0 = right, 90 = up) and its full width (360 = every way).</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    /// <summary>Particles are born on a circle of this radius (world units) around the node, in their direction.</summary>
    public float Radius { get; set; }

    /// <summary>Particles are also born anywhere in a rectangle of this size (world units) centred on the node.</summary>
    public Vector2 Area { get; set; }

    /// <summary>Edge length in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Part of the life (0–1) over which a particle fades in from nothing, so a spark does not pop up.</summary>
    public float FadeIn { get; set; }

    /// <summary>Alpha blending, or additive light.</summary>
    public DrawBlend Blend { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>Runs on real time, so a paused game still shows it (popups).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>True while it emits or any particle lives.</summary>
    public new bool IsAlive => _emitting || _alive > 0;

    /// <summary>True from <see cref="Play"/> until its emission ends (never, for a loop, until stopped).</summary>
    public bool IsEmitting => _emitting;

    public int AliveCount => _alive;

    public override bool IsVisible => _alive > 0;

    /// <summary>Starts a new cycle: a burst of <see cref="Count"/> at once, then the rate (particles still flying stay).</summary>
    public void Play()
    {
        _cycleTime = 0;
        _carry = 0;
        _emitting = Rate > 0 || Loop;
        ReserveFor(ExpectedAlive());
        Emit(Count);
    }

    /// <summary>The most particles a cycle keeps alive at once: bursts whose lives overlap, and the rate's share.</summary>
    private int ExpectedAlive()
    {
        var life = Math.Max(0f, Lifetime);
        var bursts = Loop ? (int)MathF.Ceiling(life / Math.Max(1e-4f, Duration)) + 1 : 1;
        var streamed = (int)MathF.Ceiling(Math.Max(0f, Rate) * (Loop ? life : Math.Min(life, Math.Max(0f, Duration)))) + 2;
        return (Math.Max(0, Count) * bursts) + streamed;
    }

    // Sized when it starts playing, so a running emitter does not grow its buffer frame by frame.
    private void ReserveFor(int n)
    {
        n = Math.Min(n, Math.Max(1, MaxParticles));
        if (_particles.Length < n)
        {
            Array.Resize(ref _particles, n);
        }
    }

    /// <summary>Ends the emission; the particles alive fly on to the end of their lives.</summary>
    public void StopEmitting() => _emitting = false;

    /// <summary>Removes every particle at once and ends the emission.</summary>
    public void Stop()
    {
        _alive = 0;
        _emitting = false;
    }

    /// <summary>Releases <paramref name="n"/> particles now (as many as <see cref="MaxParticles"/> allows).</summary>
    public void Emit(int n)
    {
        var origin = Node.Position;
        var scale = MathF.Abs(Node.LossyScale.X);
        for (var i = 0; i < n && Reserve(); i++)
        {
            var angle = (Direction + VisualRandom.Range(-Spread / 2f, Spread / 2f)) * (MathF.PI / 180f);
            var speed = VisualRandom.Range(MinSpeed, MaxSpeed);
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            var spot = Area == Vector2.Zero
                ? Vector3.Zero
                : new Vector3(VisualRandom.Range(-0.5f, 0.5f) * Area.X, VisualRandom.Range(-0.5f, 0.5f) * Area.Y, 0) * scale;
            _particles[_alive++] = new Particle
            {
                Position = origin + spot + (dir * (Radius * scale)),
                Velocity = dir * speed,
                Age = 0,
            };
        }
    }

    // Room for one more: the buffer doubles up to the cap, so only the first cycles allocate.
    private bool Reserve()
    {
        if (_alive < _particles.Length)
        {
            return true;
        }

        var cap = Math.Max(1, MaxParticles);
        if (_particles.Length >= cap)
        {
            return false;
        }

        Array.Resize(ref _particles, Math.Min(cap, Math.Max(16, _particles.Length * 2)));
        return true;
    }

    /// <summary>Position of a live particle (tests and effects that follow one).</summary>
    public Vector3 ParticlePosition(int index) => _particles[index].Position;

    /// <summary>Age in seconds of a live particle.</summary>
    public float ParticleAge(int index) => _particles[index].Age;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }

    protected override void Update()
    {
        if (_alive == 0 && !_emitting)
        {
            return;
        }

        Simulate(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>
    /// Advances by a time step: particles age (those at the end of their life die), fly and fall; then the
    /// emission releases what its rate owes for the step, newborns at age 0.
    /// </summary>
    public void Simulate(float dt)
    {
        var life = Math.Max(1e-4f, Lifetime);
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!_emitting)
        {
            return;
        }

        var duration = Math.Max(1e-4f, Duration);
        var step = dt;
        while (step > 0)
        {
            // Emit up to the end of the cycle, then start the next one (a loop) or end.
            var part = Math.Min(step, duration - _cycleTime);
            _carry += Rate * part;
            var n = (int)_carry;
            _carry -= n;
            Emit(n);
            _cycleTime += part;
            step -= part;
            if (_cycleTime < duration)
            {
                break;
            }

            if (!Loop)
            {
                _emitting = false;
                break;
            }

            _cycleTime = 0;
            Emit(Count);
        }
    }

    protected internal override void Draw(DrawList list, Camera camera, in CameraView view)
    {
        var life = Math.Max(1e-4f, Lifetime);
        var scale = MathF.Abs(Node.LossyScale.X);
        var fadeIn = Math.Clamp(FadeIn, 0f, 1f);
        for (var i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = Math.Clamp(p.Age / life, 0f, 1f);
            var half = (StartSize + ((EndSize - StartSize) * t)) * scale * view.PixelsPerUnit / 2f;
            var colour = Color.Lerp(StartColor, EndColor, t);
            if (fadeIn > 0 && t < fadeIn)
            {
                colour = colour.WithAlpha(colour.A * (t / fadeIn));
            }

            if (half <= 0 || colour.A <= 0)
            {
                continue;
            }

            var c = view.ToScreen(p.Position);
            ref var cmd = ref list.Add();
            cmd.Kind = DrawKind.Quad;
            cmd.Picture = Picture;
            cmd.Color = colour;
            cmd.Blend = Blend;
            RenderSystem.SetRect(ref cmd, new Rect(c.X - half, c.Y - half, half * 2, half * 2));
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _particles = [];
        _alive = 0;
        _emitting = false;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
    }
}
