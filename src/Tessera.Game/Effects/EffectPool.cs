namespace Tessera.Game.Effects;

/// <summary>
/// Spare effect objects of one kind: <see cref="Get"/> hands out a hidden spare (building a batch
/// when none is left), <see cref="Return"/> hides it again. Returning an object twice is logged and ignored.
/// </summary>
public sealed class EffectPool<T> where T : Behaviour
{
    private readonly Func<T> _build;
    private readonly Stack<T> _spare = new();
    private readonly HashSet<T> _out = new();
    private readonly int _batch;

    public EffectPool(Func<T> build, int batch = 4)
    {
        _build = build;
        _batch = Math.Max(1, batch);
    }

    /// <summary>Objects made so far (spare and in use).</summary>
    public int Created { get; private set; }

    public int InUse => _out.Count;

    public T Get()
    {
        while (_spare.Count > 0)
        {
            var s = _spare.Pop();
            if (!s.Alive()) continue;
            _out.Add(s);
            return s;
        }
        for (var i = 0; i < _batch - 1; i++) Push(_build());
        var made = _build();
        Created++;
        _out.Add(made);
        return made;
    }

    private void Push(T t)
    {
        Created++;
        t.GameObject.SetActive(false);
        _spare.Push(t);
    }

    public void Return(T item)
    {
        if (!_out.Remove(item))
        {
            Log.Warning($"{typeof(T).Name} returned to its pool twice (or never taken); ignored.");
            return;
        }
        if (!item.Alive()) return;
        item.GameObject.SetActive(false);
        _spare.Push(item);
    }
}
