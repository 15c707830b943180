namespace Tessera.Game.Animation;

/// <summary>
/// Turns its actor about z every frame at <see cref="rotationSpeed"/> degrees per second once played.
/// With <see cref="SyncWithGameTime"/> the angle follows the game clock, so every such object shows
/// the same angle (spinners that stay in step).
/// </summary>
public class SelfRotateAnim : BaseUiAnimation
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = -360f;
    /// <summary>The turned object; this component's own when not set.</summary>
    public Transform? actor;
    public bool SyncWithGameTime;

    private float _rememberedZ;
    private float _currentRotation;
    private bool _playing;

    private Transform Actor => actor ?? Transform;

    // The screen's load time is the world's start here: game time since then.
    private float SyncedAngle => (float)(Time.TotalTime * rotationSpeed);

    protected override void Start()
    {
        _rememberedZ = SyncWithGameTime ? SyncedAngle : Actor.LocalRotationZ;
        _currentRotation = _rememberedZ;
        base.Start();
    }

    public override void DoPlay(Action? callback = null) => _playing = true;

    protected override void Update()
    {
        if (!_playing) return;
        if (SyncWithGameTime) Actor.LocalRotationZ = SyncedAngle;
        else
        {
            _currentRotation += Time.DeltaTime * rotationSpeed;
            Actor.LocalRotationZ = _currentRotation;
        }
    }

    public override void Reset()
    {
        if (SyncWithGameTime) _rememberedZ = SyncedAngle;
        Actor.LocalRotationZ = _rememberedZ;
        _currentRotation = _rememberedZ;
    }
}
