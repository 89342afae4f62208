using System.Numerics;

namespace Tallygrid.Engine.UI;

/// <summary>One particle of a <see cref="ParticleBurst"/>, in the burst object's own space (canvas units, origin at its pivot, y down).</summary>
public readonly record struct Particle(Vector2 Position, Vector2 Velocity, float Age, float Lifetime, Color Color, float Size)
{
    /// <summary>Share of the particle's life gone, 0 to 1.</summary>
    public float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A one-shot burst: <see cref="Play"/> throws <see cref="Count"/> particles from the object's pivot
/// (within <see cref="SpawnRadius"/>) at random speeds and directions; each falls with
/// <see cref="Gravity"/>, changes from the start to the end colour and size over its lifetime and
/// then goes. <see cref="IsPlaying"/> is true from <see cref="Play"/> until the last particle is
/// gone. Simulated in the per-frame tick on scaled time (it freezes while the game's time is
/// stopped). The renderer draws <see cref="Particles"/> as discs (or <see cref="Sprite"/>) of
/// their size, transformed by the object's transform.
/// </summary>
public sealed class ParticleBurst : SceneComponent
{
    private readonly List<Particle> _particles = new();
    private Random? _random;

    public int Count { get; set; } = 24;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Each particle's lifetime is shortened by up to this share at random (0 to 1).</summary>
    public float LifetimeVariance { get; set; } = 0.25f;

    /// <summary>Start speed range, canvas units per second.</summary>
    public float MinSpeed { get; set; } = 300f;

    public float MaxSpeed { get; set; } = 700f;

    /// <summary>Middle direction of the throw, degrees clockwise from the +x axis (-90 is straight up on screen).</summary>
    public float Direction { get; set; } = -90f;

    /// <summary>Width of the cone of directions around <see cref="Direction"/>, degrees (360: every way).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Acceleration, canvas units per second squared (y down, so positive y falls).</summary>
    public Vector2 Gravity { get; set; } = new(0f, 1200f);

    /// <summary>Particles start at random points of a disc of this radius around the pivot.</summary>
    public float SpawnRadius { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Diameter at birth and at death, canvas units.</summary>
    public float StartSize { get; set; } = 18f;

    public float EndSize { get; set; } = 6f;

    /// <summary>Drawn in place of a disc when set.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>
    /// Seed of the burst's own random source (made at the first play), so that particles never draw
    /// from the game's random source and a run looks the same every time.
    /// </summary>
    public int Seed { get; set; }

    /// <summary>Play whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The living particles (a view of an internal list, valid until the next tick or play).</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    public bool IsPlaying { get; private set; }

    /// <summary>Fired once when the last particle of a play is gone (not when stopped).</summary>
    public WiredCallback OnFinished { get; } = new();

    /// <summary>Starts a new burst, replacing any particles still alive.</summary>
    public void Play()
    {
        _particles.Clear();
        var random = _random ??= new Random(Seed);
        for (var i = 0; i < Math.Max(0, Count); i++)
        {
            var angle = (Direction + (Unit(random) - 0.5f) * Spread) * MathF.PI / 180f;
            var speed = MinSpeed + (MaxSpeed - MinSpeed) * Unit(random);
            var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            var position = Vector2.Zero;
            if (SpawnRadius > 0f)
            {
                var a = Unit(random) * MathF.Tau;
                var r = SpawnRadius * MathF.Sqrt(Unit(random));
                position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }

            var life = MathF.Max(0.01f, Lifetime * (1f - Math.Clamp(LifetimeVariance, 0f, 1f) * Unit(random)));
            _particles.Add(new Particle(position, velocity, 0f, life, StartColor, StartSize));
        }

        IsPlaying = _particles.Count > 0;
        RequestRedraw();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop()
    {
        if (_particles.Count > 0)
        {
            RequestRedraw();
        }

        _particles.Clear();
        IsPlaying = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void Update() => Simulate(Runtime.Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (what the tick does).</summary>
    public void Simulate(float dt)
    {
        if (!IsPlaying || dt <= 0f)
        {
            return;
        }

        // Every living particle moves (the last ones' removal changes the picture too).
        RequestRedraw();

        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            var age = p.Age + dt;
            if (age >= p.Lifetime)
            {
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }

            var t = age / p.Lifetime;
            var position = p.Position + p.Velocity * dt + 0.5f * Gravity * dt * dt;
            _particles[i] = new Particle(position, p.Velocity + Gravity * dt, age, p.Lifetime,
                Color.Lerp(StartColor, EndColor, t), StartSize + (EndSize - StartSize) * t);
        }

        if (_particles.Count == 0)
        {
            IsPlaying = false;
            OnFinished.Invoke();
        }
    }

    private static float Unit(Random random) => random.NextSingle();
}
