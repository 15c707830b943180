using System.Numerics;

namespace Tessera.Game.Items;

/// <summary>
/// A block-break effect: shards in the block's colour burst outwards, fall and fade, and its
/// particle systems (if any) start with them. When a shard finishes the effect hides itself, which
/// also clears its particles; the first finish runs the play callback once.
/// </summary>
public class GemBreakable : Behaviour
{
    /// <summary>Colours of the six block colours (red, orange, yellow, green, blue, purple).</summary>
    public static readonly Color[] BlockColors = UiKit.BlockColors;

    public readonly List<SpriteRenderer> shards = new();
    /// <summary>Particle systems started by every play; a <see cref="ParticleColorSelector"/> on one takes the colour index.</summary>
    public readonly List<ParticleSystem> particles = new();
    /// <summary>Seconds a shard flies.</summary>
    public float lifetime = 0.45f;
    /// <summary>Initial shard speed, world units per second.</summary>
    public float speed = 3.5f;
    public float gravity = -12f;
    private Vector3[] _velocity = [];
    private float _age;
    private bool _playing;
    private Action? _callback;

    public bool IsPlaying => _playing;

    /// <summary>Colours every shard by a colour index (wrapped into the table).</summary>
    public virtual void SetIndex(int index)
    {
        var c = BlockColors[((index % BlockColors.Length) + BlockColors.Length) % BlockColors.Length];
        foreach (var s in shards) s.Color = c;
        SetParticleIndex(index);
    }

    /// <summary>Gives the colour index to the colour selector of every particle system.</summary>
    protected void SetParticleIndex(int index)
    {
        foreach (var p in particles) p.GetComponent<ParticleColorSelector>()?.SetIndex(index);
    }

    /// <summary>Every shard back to its start; particles left from a play vanish.</summary>
    public void Reset()
    {
        _age = 0;
        _playing = false;
        foreach (var p in particles) p.Stop(clear: true);
        foreach (var s in shards)
        {
            s.Transform.LocalPosition = Vector3.Zero;
            s.Transform.LocalScale = Vector3.One;
            s.Color = s.Color with { A = 1f };
        }
    }

    /// <summary>Plays the burst; <paramref name="callback"/> runs once, when the first shard finishes.</summary>
    public void DoPlay(Action? callback)
    {
        Reset();
        _callback = callback;
        _velocity = new Vector3[shards.Count];
        var rng = GameRandom.Cosmetic;
        for (var i = 0; i < shards.Count; i++)
        {
            var angle = (float)(i * Math.PI * 2 / Math.Max(1, shards.Count) + rng.NextDouble() * 0.6);
            var v = speed * (0.6f + (float)rng.NextDouble() * 0.6f);
            _velocity[i] = new Vector3(MathF.Cos(angle) * v, MathF.Sin(angle) * v + 2f, 0);
            shards[i].Transform.LocalRotationZ = (float)(rng.NextDouble() * 360);
        }
        _playing = true;
        GameObject.SetActive(true);
        foreach (var p in particles) p.Play();
    }

    protected override void Update()
    {
        if (!_playing) return;
        var dt = Time.DeltaTime;
        _age += dt;
        var fade = Math.Clamp(1f - _age / lifetime, 0f, 1f);
        for (var i = 0; i < shards.Count && i < _velocity.Length; i++)
        {
            _velocity[i].Y += gravity * dt;
            var t = shards[i].Transform;
            t.LocalPosition += _velocity[i] * dt;
            t.LocalRotationZ += 360f * dt;
            shards[i].Color = shards[i].Color with { A = fade };
        }
        if (_age < lifetime) return;
        _playing = false;
        GameObject.SetActive(false);
        var cb = _callback;
        _callback = null;
        cb?.Invoke();
    }
}
