namespace Tessera.Runtime.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one time line: <see cref="Append"/> puts a tween after everything
/// so far, <see cref="Join"/> runs it alongside the last appended one, <see cref="Insert(float, Tween)"/> at a time,
/// <see cref="AppendInterval"/> waits and <see cref="AppendCallback"/> calls back. A sequence loops
/// like any tween (restart and yoyo; incremental plays as restart). Tweens added here leave the
/// manager's own list; an endless tween inside a sequence is played once.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Touched, Done;
    }

    private readonly List<Item> _items = new();
    private double _lastAppendStart;
    private long _pass = -1;

    internal Sequence() { }

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendStart = Duration;
        return Insert(Duration, tween);
    }

    /// <summary>Runs <paramref name="tween"/> at the same time as the last appended tween.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendStart, tween);

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Insert((double)Math.Max(0f, atSeconds), tween);

    private Sequence Insert(double at, Tween tween)
    {
        if (tween == this || tween.Parent != null || !tween.IsActive)
        {
            Log.Warning("A tween that is already nested, finished or the sequence itself cannot be added to a sequence.");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("An endless tween inside a sequence is played once.");
            tween.Loops = 1;
        }
        tween.Parent = this;
        tween.Manager = Manager;
        _items.Add(new Item { Start = at, Tween = tween });
        Duration = (float)Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0) Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once everything added so far has played.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls <paramref name="callback"/> <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        var at = Math.Max(0f, atSeconds);
        _items.Add(new Item { Start = at, Callback = callback });
        Duration = Math.Max(Duration, at);
        return this;
    }

    protected override void ApplyPass(long loop, float raw)
    {
        if (loop != _pass)
        {
            // A new pass: finish what the last one left (a frame can jump over its end), then rewind.
            if (_pass >= 0) Play(_pass, 1f);
            foreach (var i in _items) i.Done = false;
            _pass = loop;
        }
        Play(loop, raw);
    }

    private void Play(long loop, float raw)
    {
        var backward = IsBackward(loop);
        var local = Easing.Evaluate(Ease, backward ? 1f - raw : raw, Overshoot) * (double)Duration;
        if (raw >= 1f) local = backward ? 0 : Duration;
        if (!backward)
        {
            for (var k = 0; k < _items.Count; k++) Step(_items[k], local, forward: true, atEnd: raw >= 1f);
        }
        else
        {
            // Going back, earlier items are applied last so they win on shared properties.
            for (var k = _items.Count - 1; k >= 0; k--) Step(_items[k], local, forward: false, atEnd: false);
        }
    }

    private void Step(Item item, double local, bool forward, bool atEnd)
    {
        if (item.Callback != null)
        {
            if (forward && !item.Done && local >= item.Start - 1e-9)
            {
                item.Done = true;
                Manager?.Defer(item.Callback, this);
            }
            return;
        }
        var t = item.Tween!;
        if (t.IsKilled) return;
        if (local < item.Start && !item.Touched) return;
        if (forward && item.Done) return;
        item.Touched = true;
        var elapsed = Math.Max(0, local - item.Start);
        // At the sequence's end every child ends, whatever the rounding of the summed durations.
        if (atEnd) elapsed = Math.Max(elapsed, t.FullDuration);
        var status = t.Goto(elapsed);
        if (status == TweenStatus.TargetGone)
        {
            Log.Warning($"Tween on destroyed {t.Describe()} killed.");
            t.MarkKilledQuietly();
            return;
        }
        if (status == TweenStatus.Completed && forward && !item.Done)
        {
            item.Done = true;
            t.RaiseComplete();
        }
    }

    /// <summary>The nested tweens, for kills by target.</summary>
    internal IEnumerable<Tween> Children
    {
        get
        {
            foreach (var i in _items)
                if (i.Tween != null) yield return i.Tween;
        }
    }
}
