using Tessera.Runtime.Core;
using Tessera.Runtime.Scene;

namespace Game;

/// <summary>
/// Turns its actor about z every frame at <see cref="rotationSpeed"/> degrees per second once played.
/// With <see cref="_syncWithGameTime"/> the angle follows the game clock, so every such object shows
/// the same angle (spinners that stay in step).
/// </summary>
public class SelfRotateAnim : BaseUiAnimation
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = -360f;
    /// <summary>The turned object; this component's own when not set.</summary>
    public Transform? actor;
    public bool _syncWithGameTime;

    private float _rememberedZ;
    private float _currentRotation;
    private bool _playing;

    private Transform Actor => actor ?? Transform;

    // The screen's load time is the world's start here: game time since then.
    private float SyncedAngle => (float)(Time.TotalTime * rotationSpeed);

    protected override void Start()
    {
        _rememberedZ = _syncWithGameTime ? SyncedAngle : Actor.LocalRotationZ;
        _currentRotation = _rememberedZ;
        base.Start();
    }

    public override void DoPlay(Action? callback = null) => _playing = true;

    protected override void Update()
    {
        if (!_playing) return;
        if (_syncWithGameTime) Actor.LocalRotationZ = SyncedAngle;
        else
        {
            _currentRotation += Time.DeltaTime * rotationSpeed;
            Actor.LocalRotationZ = _currentRotation;
        }
    }

    public override void Reset()
    {
        if (_syncWithGameTime) _rememberedZ = SyncedAngle;
        Actor.LocalRotationZ = _rememberedZ;
        _currentRotation = _rememberedZ;
    }
}
