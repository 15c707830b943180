using System.Numerics;

namespace Tessera.Runtime.UI;

/// <summary>Phase of the pointer (the first touch) as the UI sees it.</summary>
public enum PointerPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// Routes the first touch to the UI: finds the topmost element under a point and turns a touch that
/// begins and ends on an interactable button into a click. It also keeps the keyboard focus (Tab
/// and Shift+Tab walk the buttons that can be pressed in reading order, the arrows step between
/// them, Enter or Space presses the focused one; a gamepad's d-pad and A do the same) and, with a mouse, the button under the pointer. One per world (<see cref="Current"/>);
/// it is a frame system, so touches fed before a frame are handled in that frame's system step,
/// after the behaviours' Update.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly Queue<(PointerPhase Phase, Vector2 Position)> _pending = new();
    private readonly List<UIElement> _scratch = new();
    private readonly List<Canvas> _canvases = new();
    private Button? _pressed;
    private Button? _focused;
    private Button? _hovered;

    /// <summary>The button holding the keyboard focus, or null.</summary>
    public Button? Focused => _focused;

    /// <summary>The interactable button under the mouse, or null (also while a press is held).</summary>
    public Button? Hovered => _hovered;

    /// <summary>The current world's event system (created on first use), or null without a world.</summary>
    public static EventSystem? Current => World.Current?.GetService<EventSystem>();

    /// <summary>The last pointer position fed, in screen pixels (origin bottom-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True between a Began and its Ended or Canceled.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Whether the current (or last) touch began over a UI element that takes touches.</summary>
    public bool PointerStartedOverUI { get; private set; }

    /// <summary>The button currently held down, if any.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>True when a UI element that takes touches lies under the screen point (pixels).</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => Current?.Raycast(screenPoint) != null;

    /// <summary>Queues a pointer event (screen pixels); handled in the next system step.</summary>
    public void Feed(PointerPhase phase, Vector2 screenPosition) => _pending.Enqueue((phase, screenPosition));

    /// <summary>The topmost element under the point that takes touches, or null.</summary>
    public UIElement? Raycast(Vector2 screenPoint)
    {
        var canvases = _canvases;
        Canvas.CollectActive(canvases);
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            _scratch.Clear();
            UIElements.Collect(canvases[c], _scratch);
            for (var i = _scratch.Count - 1; i >= 0; i--)
            {
                var e = _scratch[i];
                if (e.IsRaycastTarget && e.Rect.Contains(screenPoint)) return e;
            }
        }
        return null;
    }

    /// <summary>The button a touch at this point would press (the hit element's nearest enclosing button).</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        return hit?.Graphic.GameObject.GetComponentInParent<Button>();
    }

    /// <inheritdoc />
    public void Step()
    {
        while (_pending.Count > 0)
        {
            var (phase, pos) = _pending.Dequeue();
            Process(phase, pos);
        }
        if (_pressed != null && !_pressed.Alive()) _pressed = null;
        // A focused button that went away, was covered by a dialog or stopped taking presses loses the focus.
        if (_focused != null && !IsReachable(_focused)) SetFocus(null);
        HandleKeys();
        HandlePad();
        UpdateHover();
    }

    /// <summary>Gives the keyboard focus to <paramref name="button"/> (null clears it).</summary>
    public void SetFocus(Button? button)
    {
        if (_focused == button) return;
        if (_focused != null) _focused.IsFocused = false;
        _focused = button;
        if (button != null) button.IsFocused = true;
    }

    /// <summary>
    /// Moves the focus to the next (or, with <paramref name="back"/>, the previous) reachable button.
    /// Past the last one it wraps, or with <paramref name="wrap"/> false clears the focus and returns null.
    /// </summary>
    public Button? MoveFocus(bool back, bool wrap = true)
    {
        var buttons = ReachableButtons();
        if (buttons.Count == 0) { SetFocus(null); return null; }
        var at = _focused == null ? -1 : buttons.IndexOf(_focused);
        int next;
        if (at < 0) next = back ? buttons.Count - 1 : 0;
        else
        {
            next = at + (back ? -1 : 1);
            if (next < 0 || next >= buttons.Count)
            {
                if (!wrap) { SetFocus(null); return null; }
                next = (next + buttons.Count) % buttons.Count;
            }
        }
        SetFocus(buttons[next]);
        return buttons[next];
    }

    /// <summary>
    /// The buttons a press could reach now, in reading order (rows from the top, then left to right):
    /// interactable, active, and the topmost element at their centre (so a dialog hides the screen's).
    /// </summary>
    public List<Button> ReachableButtons()
    {
        var found = new List<Button>();
        Canvas.CollectActive(_canvases);
        foreach (var canvas in _canvases.ToArray())
            foreach (var b in canvas.GetComponentsInChildren<Button>())
                if (b.Focusable && !found.Contains(b) && IsReachable(b)) found.Add(b);
        return found
            .Select(b => (Button: b, Rect: b.GetComponent<RectTransform>()!.GetScreenRect()))
            .OrderBy(x => MathF.Round(-x.Rect.Center.Y / 24f))
            .ThenBy(x => x.Rect.Center.X)
            .Select(x => x.Button)
            .ToList();
    }

    private bool IsReachable(Button b)
    {
        if (!b.Alive() || !b.IsInteractable()) return false;
        var rt = b.GetComponent<RectTransform>();
        if (rt == null) return false;
        var r = rt.GetScreenRect();
        if (r.Width <= 0 || r.Height <= 0) return false;
        return ButtonAt(r.Center) == b;
    }

    private void HandleKeys()
    {
        if (!Keyboard.AnyPressed) return;
        if (Keyboard.Consume(Key.Tab)) MoveFocus(Keyboard.Shift);
        if (_focused == null) return;
        if (Keyboard.Consume(Key.Up) | Keyboard.Consume(Key.Left)) MoveFocus(back: true);
        else if (Keyboard.Consume(Key.Down) | Keyboard.Consume(Key.Right)) MoveFocus(back: false);
        if (Keyboard.Consume(Key.Enter) | Keyboard.Consume(Key.Space)) _focused?.Click();
    }

    // The d-pad walks the focus as the arrows do (and brings the ring up when none shows); A presses.
    private void HandlePad()
    {
        if (!Gamepad.AnyPressed) return;
        var pad = Gamepad.Consume;
        if (pad(PadButton.Up) | pad(PadButton.Left)) MoveFocus(back: true);
        else if (pad(PadButton.Down) | pad(PadButton.Right)) MoveFocus(back: false);
        if (!pad(PadButton.A)) return;
        if (_focused != null) _focused.Click();
        else MoveFocus(back: false);
    }

    private void UpdateHover()
    {
        Button? hover = null;
        if (Input.Input.PointerPresent && !PointerDown)
        {
            var b = ButtonAt(Input.Input.PointerPosition);
            if (b != null && b.IsInteractable()) hover = b;
        }
        if (_hovered == hover) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = hover;
        if (hover != null) hover.IsHovered = true;
    }

    private void Process(PointerPhase phase, Vector2 pos)
    {
        PointerPosition = pos;
        switch (phase)
        {
            case PointerPhase.Began:
                Release();
                // The pointer takes over from the keyboard: the focus ring goes.
                SetFocus(null);
                PointerDown = true;
                var hit = Raycast(pos);
                PointerStartedOverUI = hit != null;
                var button = hit?.Graphic.GameObject.GetComponentInParent<Button>();
                if (button != null && button.IsInteractable())
                {
                    _pressed = button;
                    button.IsPressed = true;
                }
                break;
            case PointerPhase.Moved:
            case PointerPhase.Stationary:
                if (_pressed != null) _pressed.IsPressed = ButtonAt(pos) == _pressed;
                break;
            case PointerPhase.Ended:
                PointerDown = false;
                var target = _pressed;
                Release();
                if (target != null && target.Alive() && ButtonAt(pos) == target) target.Click();
                break;
            case PointerPhase.Canceled:
                PointerDown = false;
                Release();
                break;
        }
    }

    private void Release()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
    }
}
