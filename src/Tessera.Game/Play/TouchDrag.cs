using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>Something that may take a touch before the tray does (the bomb booster): true when it took it.</summary>
public interface ITouchTaker
{
    bool TouchBegan(Vector3 point);
    bool TouchMoved(Vector3 point);
    bool TouchEnded(Vector3 point);
}

/// <summary>
/// Drag and drop by touch (or mouse): pick-up of a tray piece, the drag with its landing preview, the
/// release that drops it or sends it home, and a tap that turns it where taps turn pieces.
/// </summary>
public sealed class TouchDrag
{
    private readonly PlayContext _ctx;
    private readonly PieceDrop _drop;
    private readonly TurnFlow _turn;
    private readonly ITouchTaker _first;
    private readonly float _moveThreshold = 0.1f;
    private bool _moved;
    private Vector3 _startPos;

    /// <param name="first">Offered each touch before the tray.</param>
    public TouchDrag(PlayContext ctx, PieceDrop drop, TurnFlow turn, ITouchTaker first)
    {
        _ctx = ctx;
        _drop = drop;
        _turn = turn;
        _first = first;
    }

    public void OnTouchBegan(Vector3 point)
    {
        _startPos = point;
        if (_first.TouchBegan(point)) return;
        if (_ctx.Selected >= 0) return;
        var slots = _ctx.Slots;
        for (var i = 0; i < slots.Length; i++)
        {
            var g = slots[i];
            if (g.IsInactive() && g.IsEnabled() && g.HasPiece && g.ContainsPosition(point))
            {
                _ctx.Selected = i;
                break;
            }
        }
        if (_ctx.Selected < 0) return;
        GameSounds.Play(Sound.SelectBlockGroup);
        _ctx.MarkStarted();
        if (_ctx.IsRotating) return;
        var held = slots[_ctx.Selected];
        held.SetPivotPosition(point);
        held.DoActive(true);
    }

    public void OnTouchMoved(Vector3 point)
    {
        if (_first.TouchMoved(point)) return;
        if (_ctx.Selected < 0) return;
        var held = _ctx.Slots[_ctx.Selected];
        // Once the finger has moved, the touch stays a drag: coming back to the start point and
        // letting go sends the piece home instead of turning it.
        if (!_moved) _moved = Vector3.Distance(_startPos, point) >= _moveThreshold;
        if (_moved)
        {
            // The drawn piece follows one move report behind the finger.
            held.DoActive(false);
            held.SetPivotPosition(point);
            held.ShowHideRotate(false);
        }
        _drop.ShowPreview(_ctx.Selected);
    }

    public void OnTouchEnded(Vector3 point)
    {
        if (_first.TouchEnded(point)) return;
        var slot = _ctx.Selected;
        if (slot < 0) return;
        if (_ctx.IsRotating && !_moved)
        {
            _ctx.Slots[slot].Rotate();
            _turn.SetGroupRotateShowHide(true, -1);
            _ctx.Signals.PieceTurned.Dispatch(slot);
        }
        else
        {
            _drop.UpdateBlockPosition();
        }
        _moved = false;
        _ctx.Selected = -1;
    }
}
