using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Game.Play;

/// <summary>
/// The play screen's keys: 1, 2, 3 pick a tray piece, the arrows move it over the board, R turns it
/// in a rotate game, Enter or Space drops it, Esc (through the back key) puts it back. Tab walks the
/// pieces and then the screen's buttons, and back to the first piece. While a dialog is open the keys
/// belong to the dialog (the event system's focus) and a held piece goes back to the tray.
/// Runs before the touch input, so a press that begins while the keyboard holds a piece finds it home.
/// </summary>
[ExecutionOrder(90)]
public sealed class KeyboardPlay : Behaviour
{
    public GameController? controller;
    private static readonly Key[] SlotKeys = [Key.Digit1, Key.Digit2, Key.Digit3];

    protected override void Update()
    {
        var c = controller;
        if (c == null || c.blockGroups.Length == 0) return;
        var ui = UIManager.Instance;
        if (ui != null && (ui.TopDialog != null || ui.IsChangingScene))
        {
            c.KeyboardPutBack();
            return;
        }
        if (TouchInput.FirstTouch is { Phase: TouchPhase.Began }) c.KeyboardPutBack();
        if (!c.TouchEnabled) return;

        for (var i = 0; i < SlotKeys.Length && i < c.blockGroups.Length; i++)
            if (Keyboard.Consume(SlotKeys[i]) && c.KeyboardPick(i)) EventSystem.Current?.SetFocus(null);
        if (Keyboard.WasPressed(Key.Tab)) Tab(c);
        if (!c.KeyboardHolding) return;

        if (Keyboard.Consume(Key.Left)) c.KeyboardMove(-1, 0);
        if (Keyboard.Consume(Key.Right)) c.KeyboardMove(1, 0);
        if (Keyboard.Consume(Key.Up)) c.KeyboardMove(0, 1);
        if (Keyboard.Consume(Key.Down)) c.KeyboardMove(0, -1);
        if (Keyboard.Consume(Key.R)) c.KeyboardRotate();
        if (Keyboard.Consume(Key.Enter) | Keyboard.Consume(Key.Space)) c.KeyboardDrop();
    }

    // One ring: the pickable pieces in tray order, then the screen's buttons, then the first piece again.
    private static void Tab(GameController c)
    {
        Keyboard.Consume(Key.Tab);
        var back = Keyboard.Shift;
        var events = EventSystem.Current;
        if (events?.Focused != null)
        {
            if (events.MoveFocus(back, wrap: false) == null) PickFrom(c, back ? c.blockGroups.Length - 1 : 0, back);
            return;
        }
        var from = c.KeyboardHolding ? c.selectedIndex + (back ? -1 : 1) : back ? c.blockGroups.Length - 1 : 0;
        if (PickFrom(c, from, back)) return;
        // Past the last piece: the buttons (none: round to the first piece again).
        c.KeyboardPutBack();
        if (events?.MoveFocus(back, wrap: false) == null) PickFrom(c, back ? c.blockGroups.Length - 1 : 0, back);
    }

    private static bool PickFrom(GameController c, int start, bool back)
    {
        for (var i = start; i >= 0 && i < c.blockGroups.Length; i += back ? -1 : 1)
            if (c.KeyboardPick(i)) return true;
        return false;
    }
}

/// <summary>
/// With a mouse, a tray piece that can be picked up rises a little under the pointer, and the host
/// shows the pointing hand over it.
/// </summary>
public sealed class TrayHover : Behaviour
{
    public GameController? controller;
    public float hoverScale = 1.1f;
    private BlockGroupObject? _raised;

    protected override void Update()
    {
        BlockGroupObject? over = null;
        var c = controller;
        var cam = Camera.Main;
        // Nothing rises under a dialog or an ad: the pointer is over them, not over the tray.
        var covered = UIManager.Instance?.TopDialog != null;
        if (c != null && cam != null && !covered && TouchInput.PointerPresent && !TouchInput.IsDown && c.TouchEnabled && c.selectedIndex < 0)
        {
            var p = cam.ScreenToWorldPoint(TouchInput.PointerPosition);
            foreach (var g in c.blockGroups)
                if (g.HasPiece && g.ContainsPosition(p)) { over = g; break; }
        }
        PointerCursor.OverPickable = over != null;
        if (over == _raised) return;
        Lower();
        if (over != null)
        {
            var s = over.inactiveScale * hoverScale;
            over.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            _raised = over;
        }
    }

    private void Lower()
    {
        // Only a piece still resting gets its tray size back; a lifted one has its own scale.
        if (_raised != null && _raised.Alive() && _raised.IsInactive())
            _raised.Transform.LocalScale = new System.Numerics.Vector3(_raised.inactiveScale, _raised.inactiveScale, 1f);
        _raised = null;
    }

    protected override void OnDisable()
    {
        Lower();
        PointerCursor.OverPickable = false;
    }
}
