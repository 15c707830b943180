namespace Tessera.Runtime.UI;

/// <summary>The listeners of a button's click; a failing listener is logged and the others still run.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) { if (!_listeners.Contains(listener)) _listeners.Add(listener); }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"Button click listener failed: {e}"); }
        }
    }
}

/// <summary>
/// A clickable element. A touch that begins on it and ends on it clicks it, provided it is
/// interactable (its own flag and every enclosing <see cref="CanvasGroup"/>'s). While pressed it
/// shrinks slightly and darkens its image, easing back when released.
/// </summary>
public class Button : Behaviour
{
    /// <summary>Raised on a completed click.</summary>
    public ButtonClickedEvent OnClick { get; } = new();

    /// <summary>False: it ignores touches and draws in <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Scale while held down (1 = no change).</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Multiplied with the image's colour while held down.</summary>
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f);

    /// <summary>Multiplied with the image's colour while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>True while a touch that began on it is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while the mouse rests over it (set by the event system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while it holds the keyboard focus (set by the event system).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>False: the keyboard focus passes it by (a control that only makes sense under the pointer).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Scale while hovered or focused: it rises slightly toward the player.</summary>
    public float HoverScale { get; set; } = 1.05f;

    /// <summary>The current press scale the layout applies (eases toward its target each frame).</summary>
    public float VisualScale { get; private set; } = 1f;

    /// <summary>Interactable here and in every enclosing canvas group, and active.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(GameObject);

    /// <summary>The tint the renderer multiplies into this object's image.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : Color.White;

    protected internal override void Update()
    {
        var target = IsPressed ? PressedScale : IsHovered || IsFocused ? HoverScale : 1f;
        // Exponential ease, about 60 ms to settle; unscaled so a paused game's dialogs still respond.
        var k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 30f);
        VisualScale += (target - VisualScale) * k;
        if (MathF.Abs(VisualScale - target) < 0.001f) VisualScale = target;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        VisualScale = 1f;
    }

    /// <summary>Clicks it now if interactable (tools and tests); returns whether it clicked.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }
}
