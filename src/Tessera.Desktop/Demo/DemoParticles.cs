/*
 * Simulates and draws small sprite particles. Burst takes sprites from a stack of hidden ones,
 * creating new ones only when the stack is empty, gives each a random motion and adds it to the
 * live list. Update then moves, shrinks and fades the live particles every frame, and hides a
 * sprite and returns it to the stack when its particle's life ends. A sprite is therefore either
 * live or free, not both.
 */
using System.Numerics;
using Tessera.Runtime.Core;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;

namespace Tessera.Desktop.Demo;

/// <summary>Short-lived sprite particles for the demo screen: bursts of shards and sparks that fly, fall and fade.</summary>
public sealed class DemoParticles : Behaviour
{
    private sealed class Particle
    {
        public required SpriteRenderer Sprite;
        public Vector2 Velocity;
        public float Spin, Age, Life, StartSize;
        public Color Color;
    }

    private readonly List<Particle> _live = new();
    private readonly Stack<SpriteRenderer> _free = new();
    // Cosmetic jitter has its own generator so effects never disturb the game's random sequence.
    private readonly Random _rng = new(7);

    /// <summary>Gravity in world units per second squared.</summary>
    public float Gravity { get; set; } = -16f;

    /// <summary>Throws <paramref name="count"/> particles from a point in one colour.</summary>
    public void Burst(Vector2 at, Color color, int count, float speed = 6f)
    {
        for (var i = 0; i < count; i++)
        {
            // Popped sprites were deactivated when they expired, hence the SetActive below; their
            // look and placement are overwritten too.
            var sr = _free.Count > 0 ? _free.Pop() : new GameObject("Particle", Transform).AddComponent<SpriteRenderer>();
            sr.GameObject.SetActive(true);
            var shard = _rng.NextDouble() < 0.6;
            sr.Sprite = shard ? "fx_shard" : "fx_dot";
            sr.SortingOrder = 50;
            var angle = (float)(_rng.NextDouble() * MathF.Tau);
            // Gives 0.35 to 1.15 times speed: at the default 6, 2.1 to 6.9 units per second,
            // before the upward 3 added below.
            var v = speed * (0.35f + (float)_rng.NextDouble() * 0.8f);
            var size = shard ? 0.28f + (float)_rng.NextDouble() * 0.22f : 0.18f + (float)_rng.NextDouble() * 0.16f;
            var tint = shard ? color : Color.Lerp(color, Color.White, 0.6f);
            var p = new Particle
            {
                Sprite = sr,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v + new Vector2(0, 3f),
                Spin = ((float)_rng.NextDouble() - 0.5f) * 720f,
                Life = 0.55f + (float)_rng.NextDouble() * 0.45f,
                StartSize = size,
                Color = tint,
            };
            sr.Transform.Position = new Vector3(at, 0);
            sr.Transform.LocalRotationZ = (float)(_rng.NextDouble() * 360);
            sr.Size = new Vector2(size);
            sr.Color = tint;
            _live.Add(p);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // Runs backwards so that RemoveAt shifts only entries already visited; a forward loop
        // would skip the one after each removal.
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Sprite.GameObject.SetActive(false);
                _free.Push(p.Sprite);
                _live.RemoveAt(i);
                continue;
            }
            p.Velocity += new Vector2(0, Gravity * dt);
            // Exponential drag keeps about 30% of the velocity per second (e^-1.2), whatever the
            // frame rate.
            p.Velocity *= MathF.Exp(-1.2f * dt);
            var t = p.Sprite.Transform;
            t.Position += new Vector3(p.Velocity * dt, 0);
            t.LocalRotationZ += p.Spin * dt;
            var k = p.Age / p.Life;
            // Size and alpha derive from the starting values, so they do not compound: halfway, k
            // = 0.5 gives 70% size and 0.75 alpha.
            p.Sprite.Size = new Vector2(p.StartSize * (1 - 0.6f * k));
            p.Sprite.Color = p.Color.WithAlpha(1 - k * k);
        }
    }

    /// <summary>Particles currently flying.</summary>
    public int LiveCount => _live.Count;
}
