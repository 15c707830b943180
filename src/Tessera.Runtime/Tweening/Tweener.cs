namespace Tessera.Runtime.Tweening;

/// <summary>
/// Tweens a value of type <typeparamref name="T"/> through a getter and a setter. The start value is
/// read when the first pass begins (after the delay), unless <see cref="SetFrom"/> fixed it.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;
    private bool _hasFrom;
    private bool _relative;

    internal Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = to;
        Duration = Math.Max(0f, float.IsFinite(duration) ? duration : 0f);
    }

    /// <summary>The value the tween heads for (after <see cref="SetRelative"/> resolves, the absolute end).</summary>
    public T EndValue { get; private set; }

    /// <summary>The start value, once known.</summary>
    public T StartValue => _from;

    /// <summary>Starts from <paramref name="from"/> instead of the value read at the start; applies it at once.</summary>
    public Tweener<T> SetFrom(T from)
    {
        _from = from;
        _hasFrom = true;
        _setter(from);
        return this;
    }

    /// <summary>Treats the end value as a change added to the start value (float, vector and colour tweens).</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Points the tween at a new end value; the start stays where it was.</summary>
    public Tweener<T> ChangeEndValue(T to)
    {
        EndValue = to;
        return this;
    }

    protected override void ApplyPass(long loop, float raw)
    {
        if (!_hasFrom)
        {
            _from = _getter();
            _hasFrom = true;
            if (_relative && RelativeAdd != null) EndValue = RelativeAdd(_from, EndValue);
        }
        var p = Easing.Evaluate(Ease, IsBackward(loop) ? 1f - raw : raw, Overshoot);
        if (LoopType == LoopType.Incremental) { _setter(_lerp(_from, EndValue, p + loop)); return; }
        // The ends are written exactly, not through the blend's rounding.
        _setter(p >= 1f ? EndValue : p <= 0f ? _from : _lerp(_from, EndValue, p));
    }

    /// <summary>Adds a change to a start value for <see cref="SetRelative"/>; set by the factories.</summary>
    internal Func<T, T, T>? RelativeAdd { get; set; }
}
