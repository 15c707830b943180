using System.Numerics;
using Tessera.Runtime.Animation;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;

namespace Tessera.Desktop.Demo;

/// <summary>
/// The demo's effects: two particle systems (coloured shards and light sparks) that emit wherever
/// a burst is asked for. Particles live in world space, so one system serves every burst.
/// </summary>
public sealed class DemoParticles : Behaviour
{
    private ParticleSystem _shards = null!, _sparks = null!;

    protected override void Awake()
    {
        _shards = Make("Shards", "fx_shard", 0.28f, 0.5f);
        _sparks = Make("Sparks", "fx_dot", 0.16f, 0.34f);
    }

    private ParticleSystem Make(string name, string sprite, float sizeMin, float sizeMax)
    {
        var ps = new GameObject(name, Transform).AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.SortingOrder = 50;
        ps.LifetimeMin = 0.55f;
        ps.LifetimeMax = 1.0f;
        ps.StartSizeMin = sizeMin;
        ps.StartSizeMax = sizeMax;
        ps.EndSizeFactor = 0.4f;
        ps.StartRotationMax = 180f;
        ps.AngularVelocityMax = 360f;
        ps.Gravity = new Vector2(0, -16f);
        ps.Damping = 0.3f;
        ps.Direction = 90f;
        ps.Spread = 360f;
        ps.EmitRadius = 0.25f;
        ps.MaxParticles = 1500;
        ps.ColorOverLifetime = new[] { Color.White, Color.White, Color.White.WithAlpha(0f) };
        return ps;
    }

    /// <summary>Throws <paramref name="count"/> particles from a point in one colour, most of them shards.</summary>
    public void Burst(Vector2 at, Color color, int count, float speed = 6f)
    {
        var sparks = Math.Max(1, count / 3);
        Emit(_shards, at, color, count - sparks, speed);
        Emit(_sparks, at, Color.Lerp(color, Color.White, 0.6f), sparks, speed * 1.2f);
    }

    private static void Emit(ParticleSystem ps, Vector2 at, Color color, int count, float speed)
    {
        ps.Transform.Position = new Vector3(at, 0);
        ps.StartColor = color;
        ps.StartSpeedMin = speed * 0.35f;
        ps.StartSpeedMax = speed * 1.15f;
        ps.Emit(count);
    }

    /// <summary>Particles currently flying.</summary>
    public int LiveCount => _shards.Particles.Count + _sparks.Particles.Count;
}
