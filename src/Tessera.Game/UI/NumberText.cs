using System.Globalization;

namespace Tessera.Game.UI;

/// <summary>
/// A number label that can count to a value: over a set time, or at <see cref="Speed"/> units per
/// second. Shown grouped ("{0:N0}") or as the plain integer part ("{0}").
/// </summary>
public sealed class NumberText : Behaviour
{
    /// <summary>Counting speed, units per second.</summary>
    public float Speed = 50f;
    public bool UseFormatNumber;
    public Text? text;
    private float _value;
    private Routine? _count;

    /// <summary>The value shown.</summary>
    public float Value => _value;

    /// <summary>True while a count runs.</summary>
    public bool IsCounting => _count is { IsRunning: true };

    protected override void Awake() => text = GetComponent<Text>();

    public void SetValue(float value)
    {
        _value = value;
        if (text == null) return;
        text.Value = UseFormatNumber
            ? string.Format(CultureInfo.InvariantCulture, "{0:N0}", value)
            : string.Format(CultureInfo.InvariantCulture, "{0}", (long)Math.Truncate(value));
    }

    /// <summary>Counts from the shown value to <paramref name="toValue"/> over <paramref name="duration"/> seconds, then calls <paramref name="callback"/>.</summary>
    public void DoAnimDuration(float toValue, float duration, Action? callback)
    {
        StopCount();
        var from = _value;
        _count = UiAnim.Run(this, duration, t => SetValue(from + (toValue - from) * t), () =>
        {
            SetValue(toValue);
            _count = null;
            callback?.Invoke();
        }, unscaled: false);
    }

    /// <summary>Counts at <see cref="Speed"/>; a speed of 0 or less shows the value at once (no division by zero).</summary>
    public void DoAnim(float toValue, Action? callback) =>
        DoAnimDuration(toValue, CountTime(Math.Abs(toValue - _value), Speed), callback);

    /// <summary>Seconds to count <paramref name="distance"/> units at <paramref name="speed"/>; 0 for a speed that is 0, negative or not a number.</summary>
    public static float CountTime(float distance, float speed) =>
        speed > 0f && float.IsFinite(speed) && float.IsFinite(distance) ? distance / speed : 0f;

    private void StopCount()
    {
        _count?.Stop();
        _count = null;
    }
}
