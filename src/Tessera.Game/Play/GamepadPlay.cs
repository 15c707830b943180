namespace Tessera.Game.Play;

/// <summary>
/// The play screen's gamepad: the bumpers (or X) walk the tray's pieces and pick one up, the d-pad or
/// the left stick moves the held piece cell by cell (repeating while held), A drops it, B puts it
/// back, Y turns it in a rotate game, the left trigger takes out the bomb and the right one pays for
/// the switch. With nothing held and no focus ring showing, A picks up the first piece. The piece is
/// held as the keyboard holds it (the same cursor, preview and drop). While a dialog is open the pad
/// belongs to the dialog (the event system's focus and <see cref="GamepadBack"/>).
/// </summary>
[ExecutionOrder(91)]
public sealed class GamepadPlay : Behaviour
{
    public GameController? controller;

    protected override void Update()
    {
        var c = controller;
        if (c == null || c.blockGroups.Length == 0) return;
        if (!c.IsBombShown) _aim = -1;
        // A bomb the pad took out is aimed at once; one taken out by the mouse only once the pad is used.
        if (!Gamepad.AnyPressed && !(c.IsBombShown && _padBomb && _aim < 0)) return;
        var ui = UIManager.Instance;
        if (ui != null && (ui.TopDialog != null || ui.IsChangingScene)) return;
        if (!c.TouchEnabled) return;

        if (c.IsBombShown)
        {
            AimBomb(c);
            return;
        }
        _padBomb = false;
        if (Gamepad.Consume(PadButton.LeftTrigger)) _padBomb = PressBooster(c, bomb: true);
        if (Gamepad.Consume(PadButton.RightTrigger)) PressBooster(c, bomb: false);
        if (Gamepad.Consume(PadButton.RightBumper) | Gamepad.Consume(PadButton.X)) Cycle(c, forward: true);
        else if (Gamepad.Consume(PadButton.LeftBumper)) Cycle(c, forward: false);

        if (!c.KeyboardHolding)
        {
            // With no button in focus, A starts play with the first piece that can be picked up.
            if (EventSystem.Current?.Focused == null && Gamepad.WasPressed(PadButton.A) && PickFrom(c, 0, forward: true))
                Gamepad.Consume(PadButton.A);
            return;
        }
        if (Gamepad.Consume(PadButton.Left)) c.KeyboardMove(-1, 0);
        if (Gamepad.Consume(PadButton.Right)) c.KeyboardMove(1, 0);
        if (Gamepad.Consume(PadButton.Up)) c.KeyboardMove(0, 1);
        if (Gamepad.Consume(PadButton.Down)) c.KeyboardMove(0, -1);
        if (Gamepad.Consume(PadButton.Y)) c.KeyboardRotate();
        if (Gamepad.Consume(PadButton.A)) c.KeyboardDrop();
        else if (Gamepad.Consume(PadButton.B)) c.KeyboardPutBack();
    }

    private int _aim = -1;
    private bool _padBomb;

    /// <summary>The cell the bomb taken out with the pad is aimed at, or −1.</summary>
    public int BombAim => _aim;

    // The bomb out: the d-pad aims it cell by cell (its blast area shows), A sets it off there,
    // B or the trigger again puts it away unused.
    private void AimBomb(GameController c)
    {
        var bomb = c.bomb;
        if (bomb == null || c.IsBombExploding) return;
        var cells = c.BlockMap;
        if (_aim < 0 || !cells.ContainsKey(_aim))
        {
            var (left, bottom, width, height) = c.boardRect;
            var centre = new System.Numerics.Vector3(left + width / 2f, bottom + height / 2f, 0);
            _aim = cells.OrderBy(kv => System.Numerics.Vector3.DistanceSquared(kv.Value.Transform.Position with { Z = 0 }, centre)).First().Key;
            Hold(c, bomb);
        }
        int dr = 0, dc = 0;
        if (Gamepad.Consume(PadButton.Left)) dc = -1;
        if (Gamepad.Consume(PadButton.Right)) dc = 1;
        if (Gamepad.Consume(PadButton.Up)) dr = -1;
        if (Gamepad.Consume(PadButton.Down)) dr = 1;
        if ((dr != 0 || dc != 0) && cells.ContainsKey(_aim + dr * 100 + dc))
        {
            _aim += dr * 100 + dc;
            Hold(c, bomb);
        }
        if (Gamepad.Consume(PadButton.A))
        {
            Hold(c, bomb);
            c.OnTouchEnded(cells[_aim].Transform.Position with { Z = 0 });
            _aim = -1;
            _padBomb = false;
        }
        else if (Gamepad.Consume(PadButton.B) | Gamepad.Consume(PadButton.LeftTrigger))
        {
            // Let go away from the board (a miss), then put away as the cancel button does.
            if (bomb.IsSelect) c.OnTouchEnded(bomb.originalPos with { Z = 0 });
            c.boosterController?.TryCancelBomb();
            _aim = -1;
            _padBomb = false;
        }
    }

    // Picks the bomb up (as a press on it does) and holds it over the aimed cell.
    private void Hold(GameController c, BoostBomb bomb)
    {
        if (!bomb.IsSelect) c.OnTouchBegan(bomb.Transform.Position with { Z = 0 });
        c.OnTouchMoved(c.BlockMap[_aim].Transform.Position with { Z = 0 });
    }

    // The next (or previous) piece that can be picked up after the one held, round the tray.
    private static void Cycle(GameController c, bool forward)
    {
        var n = c.blockGroups.Length;
        var start = c.KeyboardHolding ? c.selectedIndex : forward ? -1 : n;
        for (var step = 1; step <= n; step++)
        {
            var i = ((start + (forward ? step : -step)) % n + n) % n;
            if (i == c.selectedIndex && c.KeyboardHolding) return;
            if (c.KeyboardPick(i)) { EventSystem.Current?.SetFocus(null); return; }
        }
    }

    private static bool PickFrom(GameController c, int start, bool forward)
    {
        for (var i = start; i >= 0 && i < c.blockGroups.Length; i += forward ? 1 : -1)
            if (c.KeyboardPick(i)) { EventSystem.Current?.SetFocus(null); return true; }
        return false;
    }

    // A trigger presses the booster's own button, so its price, its count and its rules all apply.
    private static bool PressBooster(GameController c, bool bomb)
    {
        var bar = c.boosterController;
        var button = bomb ? bar?._bombButton : bar?._switchButton;
        var press = button?._button;
        if (press == null || !press.Alive() || !press.IsInteractable() || !press.GameObject.ActiveInHierarchy) return false;
        c.KeyboardPutBack();
        return press.Click();
    }
}

/// <summary>
/// The gamepad's B and Start everywhere: B is the back key (after putting back a piece the pad holds),
/// Start pauses a game in play and otherwise acts as the back key (it resumes from the pause dialog).
/// A pad unplugged during a game pauses it. Runs after the play screen's own pad handling.
/// </summary>
[ExecutionOrder(95)]
public sealed class GamepadBack : Behaviour
{
    protected override void Update()
    {
        if (Gamepad.DisconnectedThisFrame) Pause();
        if (!Gamepad.AnyPressed) return;
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (Gamepad.Consume(PadButton.Start))
        {
            if (!Pause()) ui.HandleBackKey();
            return;
        }
        if (!Gamepad.Consume(PadButton.B)) return;
        if (ui.TopDialog == null && GameController.Current?.KeyboardPutBack() == true) return;
        ui.HandleBackKey();
    }

    /// <summary>Opens the pause dialog over a game in play; false when there is none to pause.</summary>
    private static bool Pause()
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.TopDialog != null || ui.IsChangingScene) return false;
        var scene = ui.currentScene?.GetComponentInChildren<GameScene>();
        var game = GameController.Current;
        if (scene == null || game == null || game.IsGameEnded) return false;
        game.KeyboardPutBack();
        scene.OnButtonPauseTouched();
        return ui.TopDialog != null;
    }
}
