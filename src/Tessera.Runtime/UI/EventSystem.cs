using System.Numerics;
using Tessera.Runtime.Scene;

namespace Tessera.Runtime.UI;

/// <summary>Phase of the pointer (the first touch) as the UI sees it.</summary>
public enum PointerPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// Routes the first touch to the UI: finds the topmost element under a point and turns a touch that
/// begins and ends on an interactable button into a click. One per world (<see cref="Current"/>);
/// it is a frame system, so touches fed before a frame are handled in that frame's system step,
/// after the behaviours' Update.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly Queue<(PointerPhase Phase, Vector2 Position)> _pending = new();
    private readonly List<UIElement> _scratch = new();
    private readonly List<Canvas> _canvases = new();
    private Button? _pressed;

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
    }

    private void Process(PointerPhase phase, Vector2 pos)
    {
        PointerPosition = pos;
        switch (phase)
        {
            case PointerPhase.Began:
                Release();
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
