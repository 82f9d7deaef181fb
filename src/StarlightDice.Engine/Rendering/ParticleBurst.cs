using System.Numerics;

namespace StarlightDice.Engine.Rendering;

/// <summary>
/// A simple burst: <see cref="Count"/> particles leave the node's position at once, each in a random direction
/// inside the spread and at a random speed, fall under gravity, and grow or shrink and change colour over their
/// life. Directions and speeds come from <see cref="VisualRandom"/>, so a seeded run repeats exactly.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] _particles = [];
    private int _alive;
    private bool _playing;

    public Picture? Picture { get; set; }

    public int Count { get; set; } = 12;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Centre of the spread in degrees (0 = right, 90 = up) and its full width (360 = every way).</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    /// <summary>Edge length in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public bool PlayOnEnable { get; set; }

    /// <summary>Runs on real time, so a paused game still shows it (popups).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>True from <see cref="Play"/> until the last particle has died.</summary>
    public new bool IsAlive => _playing && _alive > 0;

    public int AliveCount => _alive;

    public override bool IsVisible => _alive > 0;

    /// <summary>Starts a new burst (a burst still flying is replaced).</summary>
    public void Play()
    {
        var n = Math.Max(0, Count);
        if (_particles.Length < n)
        {
            _particles = new Particle[n];
        }

        var origin = Node.Position;
        for (var i = 0; i < n; i++)
        {
            var angle = (Direction + VisualRandom.Range(-Spread / 2f, Spread / 2f)) * (MathF.PI / 180f);
            var speed = VisualRandom.Range(MinSpeed, MaxSpeed);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
                Age = 0,
            };
        }

        _alive = n;
        _playing = n > 0;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop()
    {
        _alive = 0;
        _playing = false;
    }

    /// <summary>Position of a live particle (tests and effects that follow one).</summary>
    public Vector3 ParticlePosition(int index) => _particles[index].Position;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (_alive == 0)
        {
            _playing = false;
            return;
        }

        Simulate(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Advances the burst by a time step.</summary>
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

        if (_alive == 0)
        {
            _playing = false;
        }
    }

    protected internal override void Draw(DrawList list, Camera camera, in CameraView view)
    {
        var life = Math.Max(1e-4f, Lifetime);
        var scale = MathF.Abs(Node.LossyScale.X);
        for (var i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = Math.Clamp(p.Age / life, 0f, 1f);
            var half = (StartSize + ((EndSize - StartSize) * t)) * scale * view.PixelsPerUnit / 2f;
            var colour = Color.Lerp(StartColor, EndColor, t);
            if (half <= 0 || colour.A <= 0)
            {
                continue;
            }

            var c = view.ToScreen(p.Position);
            ref var cmd = ref list.Add();
            cmd.Kind = DrawKind.Quad;
            cmd.Picture = Picture;
            cmd.Color = colour;
            RenderSystem.SetRect(ref cmd, new Rect(c.X - half, c.Y - half, half * 2, half * 2));
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _particles = [];
        _alive = 0;
        _playing = false;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
    }
}
