using System.Collections;

namespace Tessera.Game.Board;

/// <summary>
/// A set of non-negative cell ids with O(1) add, remove and lookup through a position table indexed
/// by id. Ids are kept in insertion order until one is removed (the last id then takes its place).
/// </summary>
public sealed class CellIdSet : IReadOnlySet<int>
{
    private int[] _items = new int[64];
    private int[] _pos = new int[128]; // id -> position + 1; 0 = absent
    private int _count;

    public int Count => _count;

    /// <summary>Changes with every change of the contents (caches built from the set check it).</summary>
    public int Version { get; private set; }

    /// <summary>The id at a position, 0 … <see cref="Count"/> − 1.</summary>
    public int this[int index] => _items[index];

    public bool Contains(int cid) => cid >= 0 && cid < _pos.Length && _pos[cid] != 0;

    /// <summary>Adds the id; false when it was there already (negative ids are refused).</summary>
    public bool Add(int cid)
    {
        if (cid < 0) return false;
        if (cid >= _pos.Length) Array.Resize(ref _pos, Math.Max(cid + 1, _pos.Length * 2));
        if (_pos[cid] != 0) return false;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = cid;
        _pos[cid] = _count;
        Version++;
        return true;
    }

    public bool Remove(int cid)
    {
        if (!Contains(cid)) return false;
        var at = _pos[cid] - 1;
        var last = _items[--_count];
        _items[at] = last;
        _pos[last] = at + 1;
        _pos[cid] = 0;
        Version++;
        return true;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++) _pos[_items[i]] = 0;
        _count = 0;
        Version++;
    }

    /// <summary>A copy of the ids in their current order.</summary>
    public int[] ToArray()
    {
        var a = new int[_count];
        Array.Copy(_items, a, _count);
        return a;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<int> IEnumerable<int>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool IsProperSubsetOf(IEnumerable<int> other) => new HashSet<int>(this).IsProperSubsetOf(other);
    public bool IsProperSupersetOf(IEnumerable<int> other) => new HashSet<int>(this).IsProperSupersetOf(other);
    public bool IsSubsetOf(IEnumerable<int> other) => new HashSet<int>(this).IsSubsetOf(other);
    public bool IsSupersetOf(IEnumerable<int> other) => other.All(Contains);
    public bool Overlaps(IEnumerable<int> other) => other.Any(Contains);
    public bool SetEquals(IEnumerable<int> other) => new HashSet<int>(this).SetEquals(other);

    /// <summary>Allocation-free enumerator over the ids.</summary>
    public struct Enumerator : IEnumerator<int>
    {
        private readonly CellIdSet _set;
        private int _i;

        internal Enumerator(CellIdSet set)
        {
            _set = set;
            _i = -1;
        }

        public readonly int Current => _set._items[_i];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++_i < _set._count;
        public void Reset() => _i = -1;
        public readonly void Dispose() { }
    }
}
