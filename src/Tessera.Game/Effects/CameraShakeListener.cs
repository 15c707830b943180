using System.Numerics;

namespace Tessera.Game.Effects;

/// <summary>Shakes the camera it sits on when <c>Shake</c> is emitted, and vibrates the device unless vibration is off.</summary>
public sealed class CameraShakeListener : Behaviour
{
    /// <summary>World units.</summary>
    public float amplitude = 0.18f;
    /// <summary>Seconds.</summary>
    public float duration = 0.3f;

    public int ShakeCount { get; private set; }

    private bool _shaking;
    private Vector3 _home;

    protected override void OnEnable() => EventDispatcher.Instance.AddListener(EventID.Shake, OnShake);

    protected override void OnDisable()
    {
        if (_shaking) Transform.LocalPosition = _home;
        _shaking = false;
        if (EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(EventID.Shake, OnShake);
    }

    private void OnShake(object? _)
    {
        ShakeCount++;
        if (Motion.Reduced)
        {
            // Reduced motion: the pad or phone may still buzz, the view stays still.
            SoundManager.Vibrate();
            return;
        }
        // A shake during a shake restarts from the resting position, never from a displaced one.
        if (!_shaking) _home = Transform.LocalPosition;
        var home = _home;
        _shaking = true;
        StopAllCoroutines();
        var rng = GameRandom.Cosmetic;
        StartCoroutine(ViewAnim.Run(duration, p =>
        {
            var a = amplitude * (1f - p);
            Transform.LocalPosition = p >= 1f ? home : home + new Vector3((float)(rng.NextDouble() * 2 - 1) * a, (float)(rng.NextDouble() * 2 - 1) * a, 0);
        }, ViewAnim.Linear, 0f, () => _shaking = false));
        SoundManager.Vibrate();
    }
}
