using System.Numerics;
using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Game.Play;

/// <summary>
/// Turns the first touch into world-point callbacks for the game controller, once per frame after
/// the other per-frame work. A touch that begins over an interface element belongs to the
/// interface for its whole life; a cancelled touch is reported as a release, so a lifted piece
/// always comes down. While a touch is held the pointer is reported every frame, also when it
/// stands still, so a dragged piece drawn one report behind catches up on the next frame. A press
/// made while the touch is switched off and still held when it comes back on begins then, at the
/// point where it was pressed; one released before that does nothing.
/// </summary>
[ExecutionOrder(100)]
public sealed class InputHandler : Behaviour
{
    /// <summary>The controller's switch; false drops every touch.</summary>
    public bool touchEnabled = true;
    /// <summary>When on, moves within <see cref="dragThreshold"/> of the start are not reported.</summary>
    public bool detectClickDrag;
    /// <summary>World units (kept squared after start).</summary>
    public float dragThreshold = 0.5f;
    public Vector3 startPosition;

    private float _dragThresholdSq;
    private Action<Vector3>? _began, _moved, _ended;
    private bool _touchOwnedByUi;
    private bool _touchActive;
    private bool _pressPending;
    private Vector3 _pendingPoint;

    protected override void Start() => _dragThresholdSq = dragThreshold * dragThreshold;

    public void OnTouchBegan(Action<Vector3> callback) => _began = callback;
    public void OnTouchMoved(Action<Vector3> callback) => _moved = callback;
    public void OnTouchEnded(Action<Vector3> callback) => _ended = callback;

    public void SetEnabled(bool on) => touchEnabled = on;
    public bool IsEnabled() => touchEnabled;
    public void SetDetectClickDrag(bool on) => detectClickDrag = on;

    protected override void Update()
    {
        if (TouchInput.FirstTouch is not { } touch) return;
        var camera = Camera.Main;
        if (camera == null) return;
        if (touch.Phase == TouchPhase.Began)
        {
            _touchOwnedByUi = EventSystem.IsPointerOverUI(touch.Position);
            _touchActive = false;
            _pressPending = false;
        }
        if (_touchOwnedByUi)
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touchOwnedByUi = false;
            return;
        }
        // A touch switched off mid-way still ends: a release must reach the controller so a piece
        // lifted before the switch comes home.
        var point = camera.ScreenToWorldPoint(touch.Position);
        if (!touchEnabled)
        {
            if (touch.Phase == TouchPhase.Began) { _pressPending = true; _pendingPoint = point; }
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) _pressPending = false;
            if (!(_touchActive && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)) return;
        }
        else if (_pressPending && touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            // The press was made while the board was busy and is still held: it begins now.
            _pressPending = false;
            _touchActive = true;
            _began?.Invoke(_pendingPoint);
            startPosition = _pendingPoint;
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) _pressPending = false;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _touchActive = true;
                _began?.Invoke(point);
                startPosition = point;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!_touchActive) break;
                if (detectClickDrag && Vector3.DistanceSquared(point, startPosition) <= _dragThresholdSq) break;
                _moved?.Invoke(point);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!_touchActive) break;
                _touchActive = false;
                _ended?.Invoke(point);
                break;
        }
    }
}
