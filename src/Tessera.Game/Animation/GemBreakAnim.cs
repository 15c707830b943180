using System.Numerics;

namespace Tessera.Game.Animation;

/// <summary>
/// A piece of a broken gem: flung in a random direction, falling, spinning and fading out; calls
/// back when the fade ends. Jitter comes from the cosmetic generator so effects never change the
/// game's draws. Its own start remembers the rest state; <see cref="BaseUiAnimation.playOnLoad"/> has no effect.
/// </summary>
public class GemBreakAnim : BaseUiAnimation
{
    /// <summary>The engine's downward pull (world units per second²) that <see cref="gravityScale"/> scales.</summary>
    public const float WorldGravityY = -9.81f;

    public SpriteRenderer? sprite;
    /// <summary>Degrees from straight up.</summary>
    public float minForceAngle = -135f;
    public float maxForceAngle = 135f;
    /// <summary>Start speed range, world units per second.</summary>
    public float minForce = 1f;
    public float maxForce = 2f;
    /// <summary>Fraction of horizontal speed kept each frame.</summary>
    public float forceXDrag = 0.99f;
    /// <summary>Seconds until fully faded.</summary>
    public float lifeTime = 2f;
    public float gravityScale = 1f;
    /// <summary>Seconds before the fade begins.</summary>
    public float delayToFade = 0.5f;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 10f;
    public Vector2 scaleRange = new(0.5f, 1f);

    public float currentGravity = -9.1f;
    public Vector3 velocity;
    public Vector3 position;
    public float rotation;
    public bool updating;

    private Vector3 _initPosition;
    private float _initRotation;
    private Color _initColor = Color.White;
    private Tween? _fade;

    private SpriteRenderer? Sprite => sprite ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        _initPosition = Transform.LocalPosition;
        _initRotation = Transform.LocalRotationZ;
        _initColor = Sprite?.Color ?? Color.White;
        currentGravity = WorldGravityY * gravityScale;
    }

    public override void DoPlay(Action? callback = null)
    {
        var rng = GameRandom.Cosmetic;
        updating = true;
        var angle = Lerp(minForceAngle, maxForceAngle, rng) * MathF.PI / 180f;
        // Up (0, 1) turned counter-clockwise by the angle.
        var direction = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        velocity = direction * Lerp(minForce, maxForce, rng);
        position = Transform.LocalPosition;
        Transform.LocalScale = new Vector3(Lerp(scaleRange.X, scaleRange.Y, rng));
        rotation = Transform.LocalRotationZ;
        _fade?.Kill();
        var s = Sprite;
        if (s == null)
        {
            _fade = Tweens.DelayedCall(Math.Max(0f, lifeTime), () => Finish(callback), this);
            return;
        }
        _fade = s.TweenFade(0f, Math.Max(0f, lifeTime - delayToFade)).SetDelay(delayToFade).OnComplete(() =>
        {
            Tweens.KillAll(s);
            Finish(callback);
        });
    }

    private void Finish(Action? callback)
    {
        updating = false;
        callback?.Invoke();
    }

    protected override void Update()
    {
        if (!updating) return;
        var dt = Time.DeltaTime;
        velocity.X *= forceXDrag;
        velocity.Y += dt * currentGravity;
        position += velocity * dt;
        Transform.LocalPosition = position;
        if (velocity.X < 0) rotation += dt * rotationSpeed;
        else rotation -= dt * rotationSpeed;
        Transform.LocalRotationZ = rotation;
    }

    public override void Reset()
    {
        Transform.LocalPosition = _initPosition;
        Transform.LocalRotationZ = _initRotation;
        if (Sprite != null) Sprite.Color = _initColor;
    }

    private static float Lerp(float a, float b, Random rng) => a + (b - a) * (float)rng.NextDouble();
}
