using System.Numerics;

namespace Tessera.Game.Animation;

/// <summary>
/// A sprite that is launched in a random direction and then steers towards <see cref="target"/>,
/// stepped by the <see cref="Updater"/> on the same object; calls back on arrival. Later stars of a
/// group (higher <see cref="index"/>) fly slower so they arrive one after another. Its own start
/// hooks up the updater; <see cref="BaseUiAnimation.playOnLoad"/> has no effect.
/// </summary>
public class StarCollectAnim : BaseUiAnimation
{
    /// <summary>Squared distance (world units²) at which the star counts as arrived.</summary>
    public const float ARRIVE_DISTANCE_SQR = 0.1f;
    /// <summary>Seconds after which a star still circling its target is put there (steering can orbit).</summary>
    public const float MAX_FLIGHT_SECONDS = 5f;

    /// <summary>Launch angle range in degrees from straight up.</summary>
    public Vector2 spawnRotationRange = new(-90f, 0f);
    public float mass = 15f;
    /// <summary>Launch speed, world units per second.</summary>
    public float startForce = 5f;
    /// <summary>Configured top speed, world units per second, before the per-index slow-down.</summary>
    public float maxVelocity = 5f;
    public float maxForce = 15f;
    public Transform? target;
    /// <summary>Spin in degrees per second.</summary>
    public float rotationSpeed = 180f;
    public int index;
    public Vector3 velocity;
    public Vector3 position;
    public float rotation;
    public Action? doneCallback;

    private Updater? _updater;
    private float _flightMaxVelocity;
    private float _flightTime;

    public void SetIndex(int i) => index = i;

    /// <summary>The top speed of the current flight.</summary>
    public float FlightMaxVelocity => _flightMaxVelocity;

    protected override void Start() => HookUpdater();

    private Updater HookUpdater()
    {
        if (_updater == null)
        {
            _updater = GetComponent<Updater>() ?? AddComponent<Updater>();
            _updater.OnUpdate(Step);
        }
        return _updater;
    }

    public override void DoPlay(Action? callback = null)
    {
        // Worked out from the configured value on every play, so replaying a pooled star does not keep
        // slowing it; a floor keeps the speed positive so every star arrives.
        var slowed = maxVelocity - Math.Min(20f * index, 45f);
        _flightMaxVelocity = Math.Max(slowed, Math.Max(0.2f * maxVelocity, 0.5f));
        var angle = GameRandom.Cosmetic.NextSingle() * (spawnRotationRange.Y - spawnRotationRange.X) + spawnRotationRange.X;
        var rad = angle * MathF.PI / 180f;
        velocity = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0f) * startForce;
        position = Transform.Position;
        rotation = 0f;
        _flightTime = 0f;
        doneCallback = callback;
        HookUpdater().StartUpdate();
    }

    private void Step(float delta)
    {
        var goal = target != null && target.GameObject.IsAlive ? target.Position : position;
        var toTarget = goal - position;
        var desired = toTarget.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(toTarget) * _flightMaxVelocity;
        var steer = ClampLength(desired - velocity, maxForce);
        velocity = ClampLength(velocity + steer / (mass == 0 ? 1f : mass), _flightMaxVelocity);
        position += velocity * delta;
        _flightTime += delta;
        if (Vector3.DistanceSquared(position, goal) < ARRIVE_DISTANCE_SQR || _flightTime >= MAX_FLIGHT_SECONDS)
        {
            if (_flightTime >= MAX_FLIGHT_SECONDS) position = goal;
            _updater!.StopUpdate();
            var cb = doneCallback;
            doneCallback = null;
            Transform.Position = position;
            cb?.Invoke();
            return;
        }
        Transform.Position = position;
        rotation += rotationSpeed * delta;
        Transform.LocalRotationZ = rotation;
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0 ? v * (max / len) : v;
    }
}
