using System.Numerics;

namespace Tessera.Runtime.Animation;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position (world units).</summary>
    public Vector3 Position;
    /// <summary>World units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Drawn edge length in world units (already scaled over the lifetime).</summary>
    public float Size;
    /// <summary>Size when emitted.</summary>
    public float StartSize;
    /// <summary>Tint (start colour × colour over lifetime).</summary>
    public Color Color;
    /// <summary>Z rotation in degrees.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
    /// <summary>Seconds lived.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after <see cref="ParticleSystem.Play"/>.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits particles at its object's world position: bursts, a steady rate, lifetime, start speed and
/// size ranges, gravity, colour over lifetime. Particles live in world space as data
/// (<see cref="Particles"/>) that the host draws with <see cref="Sprite"/>. Jitter comes from the
/// cosmetic generator, so effects never change the game's random draws.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly List<Particle> _particles = new();
    private float _time, _emitCarry;
    private int _nextBurst;

    /// <summary>Sprite id every particle is drawn with.</summary>
    public string? Sprite { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Seconds the system emits for after <see cref="Play"/> (then stops, unless <see cref="Looping"/>).</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Starts again after <see cref="Duration"/> (bursts repeat).</summary>
    public bool Looping { get; set; }
    /// <summary>Plays when the behaviour starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Particles per second emitted steadily while playing.</summary>
    public float EmissionRate { get; set; }
    /// <summary>Bursts within each emission period, by time.</summary>
    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 500;

    /// <summary>Seconds each particle lives: a random value in <see cref="LifetimeMin"/> … <see cref="LifetimeMax"/>.</summary>
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    /// <summary>Start speed range in world units per second.</summary>
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 1f;
    /// <summary>Start size range in world units.</summary>
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;
    /// <summary>Size at the end of life as a factor of the start size (1: constant).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Start rotation range in degrees and spin in degrees per second.</summary>
    public float StartRotationMax { get; set; }
    public float AngularVelocityMax { get; set; }

    /// <summary>Centre direction of emission in degrees (90: up) and the full spread around it (360: every way).</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    /// <summary>Radius of the disc particles start in (world units).</summary>
    public float EmitRadius { get; set; }

    /// <summary>Acceleration in world units per second² (negative y falls).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);
    /// <summary>Fraction of speed kept per second (1: no drag).</summary>
    public float Damping { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colours spread evenly over a particle's life, multiplied with its start colour; null keeps it.</summary>
    public Color[]? ColorOverLifetime { get; set; }

    /// <summary>Uses real time (effects shown while the game is paused).</summary>
    public bool Unscaled { get; set; }

    /// <summary>True between <see cref="Play"/> and the end of emission or <see cref="Stop"/>.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive => IsEmitting || _particles.Count > 0;

    /// <summary>The live particles (read-only; the host draws them).</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts emitting from the beginning of the emission period.</summary>
    public void Play()
    {
        IsEmitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        FireBursts();
    }

    /// <summary>Stops emitting; live particles play out, or vanish with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _particles.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        // Reduced motion: no bursts or streams at all.
        if (Motion.Reduced) return;
        var origin = Transform.Position;
        var rng = GameRandom.Cosmetic;
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var angle = (Direction + ((float)rng.NextDouble() - 0.5f) * Spread) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            var speed = Lerp(StartSpeedMin, StartSpeedMax, rng);
            var size = Lerp(StartSizeMin, StartSizeMax, rng);
            var offset = EmitRadius > 0 ? dir * EmitRadius * (float)Math.Sqrt(rng.NextDouble()) : Vector3.Zero;
            _particles.Add(new Particle
            {
                Position = origin + offset,
                Velocity = dir * speed,
                Size = size,
                StartSize = size,
                Color = ColorAt(0f),
                Rotation = ((float)rng.NextDouble() * 2f - 1f) * StartRotationMax,
                AngularVelocity = ((float)rng.NextDouble() * 2f - 1f) * AngularVelocityMax,
                Lifetime = Math.Max(1e-3f, Lerp(LifetimeMin, LifetimeMax, rng)),
            });
        }
    }

    protected override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void Update() => Simulate(Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        StepParticles(dt);
        if (!IsEmitting) return;
        _time += dt;
        if (EmissionRate > 0)
        {
            _emitCarry += EmissionRate * Math.Min(dt, Math.Max(0f, Duration - (_time - dt)));
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
        }
        FireBursts();
        if (_time >= Duration)
        {
            if (Looping && Duration > 0)
            {
                _time -= Duration;
                _nextBurst = 0;
                FireBursts();
            }
            else IsEmitting = false;
        }
    }

    private void FireBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time + 1e-6f)
            Emit(Math.Max(0, Bursts[_nextBurst++].Count));
    }

    private void StepParticles(float dt)
    {
        var g = new Vector3(Gravity, 0f);
        var keep = Damping >= 1f ? 1f : MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        var write = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * life);
            p.Color = ColorAt(life);
            _particles[write++] = p;
        }
        _particles.RemoveRange(write, _particles.Count - write);
    }

    private Color ColorAt(float life)
    {
        var keys = ColorOverLifetime;
        if (keys == null || keys.Length == 0) return StartColor;
        if (keys.Length == 1) return StartColor * keys[0];
        var x = Math.Clamp(life, 0f, 1f) * (keys.Length - 1);
        var i = Math.Min((int)x, keys.Length - 2);
        return StartColor * Color.LerpUnclamped(keys[i], keys[i + 1], x - i);
    }

    private static float Lerp(float a, float b, Random rng) => b <= a ? a : a + (b - a) * (float)rng.NextDouble();

    protected override void OnDisable() => Stop(clear: true);
}
