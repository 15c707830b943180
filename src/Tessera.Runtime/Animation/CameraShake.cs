using System.Numerics;

namespace Tessera.Runtime.Animation;

/// <summary>
/// Shakes its object (the camera) by offsetting the local position and takes the offset back when
/// the shake ends or the behaviour is disabled. The offset is added on top of whatever else moves the
/// camera, so nothing else's movement is lost. Jitter comes from the cosmetic generator.
/// </summary>
public sealed class CameraShake : Behaviour
{
    private Vector3 _offset;
    private Vector3 _target;
    private float _duration, _elapsed, _strength, _vibrato, _sinceChange;

    /// <summary>Runs on real time (shakes while the game is paused).</summary>
    public bool Unscaled { get; set; }

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => _elapsed < _duration;

    /// <summary>
    /// Shakes for <paramref name="duration"/> seconds by up to <paramref name="strength"/> world units,
    /// fading out, changing direction <paramref name="vibrato"/> times per second. A new shake replaces
    /// a running one.
    /// </summary>
    public void Shake(float duration, float strength, float vibrato = 10f)
    {
        if (!float.IsFinite(duration) || duration <= 0f || !float.IsFinite(strength) || Motion.Reduced) return;
        _duration = duration;
        _elapsed = 0f;
        _strength = Math.Abs(strength);
        _vibrato = float.IsFinite(vibrato) && vibrato > 0 ? vibrato : 10f;
        _sinceChange = float.MaxValue;
    }

    protected internal override void LateUpdate()
    {
        if (!IsShaking) return;
        var dt = Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _elapsed += dt;
        if (_elapsed >= _duration)
        {
            Restore();
            return;
        }
        _sinceChange += dt;
        if (_sinceChange >= 1f / _vibrato)
        {
            _sinceChange = 0f;
            var angle = (float)(GameRandom.Cosmetic.NextDouble() * Math.PI * 2);
            var fade = 1f - _elapsed / _duration;
            _target = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * _strength * fade;
        }
        var rest = Transform.LocalPosition - _offset;
        _offset = _target;
        Transform.LocalPosition = rest + _offset;
    }

    /// <summary>Ends a running shake and puts the object back.</summary>
    public void StopShake()
    {
        _duration = 0f;
        Restore();
    }

    private void Restore()
    {
        Transform.LocalPosition -= _offset;
        _offset = Vector3.Zero;
        _elapsed = _duration;
    }

    protected override void OnDisable() => StopShake();
}
