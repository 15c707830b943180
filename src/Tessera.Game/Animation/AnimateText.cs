using System.Globalization;

namespace Tessera.Game.Animation;

/// <summary>A number label that counts to a new value at <see cref="Speed"/> units per second or over a set time.</summary>
public class AnimateText : Behaviour
{
    /// <summary>Units per second for <see cref="DoAnim"/>.</summary>
    public float _speed = 50f;
    /// <summary>Shows grouped thousands ("1,000") instead of the bare integer.</summary>
    public bool _useFormatNumber;
    public float CurrentValue;
    public Tween? Tweener;
    public Text? _text;

    public float Speed { get => _speed; set => _speed = value; }
    public float Value { get => CurrentValue; set => CurrentValue = value; }

    protected override void Awake() => _text = GetComponent<Text>();

    /// <summary>Shows <paramref name="value"/> at once.</summary>
    public void SetValue(float value)
    {
        CurrentValue = value;
        _text ??= GetComponent<Text>();
        if (_text == null) return;
        _text.Value = _useFormatNumber
            ? string.Format(CultureInfo.InvariantCulture, "{0:N0}", value)
            : string.Format(CultureInfo.InvariantCulture, "{0}", (long)value);
    }

    public float GetValue() => CurrentValue;

    /// <summary>Counts to <paramref name="toValue"/> over <paramref name="duration"/> seconds, then calls back. A running count is dropped.</summary>
    public void DoAnimDuration(float toValue, float duration, Action? callback)
    {
        Tweener?.Kill();
        Tweener = Tweens.To(() => CurrentValue, SetValue, toValue, duration, this).OnComplete(() =>
        {
            Tweener = null;
            callback?.Invoke();
        });
    }

    /// <summary>Counts to <paramref name="toValue"/> at <see cref="Speed"/>; with no usable speed it jumps there.</summary>
    public void DoAnim(float toValue, Action? callback)
    {
        var distance = MathF.Abs(toValue - CurrentValue);
        var duration = _speed > 0f && float.IsFinite(_speed) ? distance / _speed : 0f;
        DoAnimDuration(toValue, float.IsFinite(duration) ? duration : 0f, callback);
    }
}
