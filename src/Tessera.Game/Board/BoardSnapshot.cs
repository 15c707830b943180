/*
 * Holds a board as two parallel arrays, where position i of one belongs to position i of the
 * other; enumeration walks them directly, while lookups by id use an index built on first need.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tessera.Game.Board;

/// <summary>A read-only copy of every (cell id, state) pair of a board, in the board's order.</summary>
public sealed class BoardSnapshot : IReadOnlyDictionary<int, CellState>
{
    internal readonly int[] Ids;
    internal readonly CellState[] States;
    private Dictionary<int, int>? _index;

    internal BoardSnapshot(int[] ids, CellState[] states)
    {
        // Both arrays are kept by reference, so they must match in length and stay unchanged
        // afterwards.
        Ids = ids;
        States = states;
    }

    public int Count => Ids.Length;

    private Dictionary<int, int> Index
    {
        get
        {
            if (_index != null) return _index;
            _index = new Dictionary<int, int>(Ids.Length);
            // A repeated id keeps its last position: ids 5, 7, 5 map 5 to 2.
            for (var i = 0; i < Ids.Length; i++) _index[Ids[i]] = i;
            return _index;
        }
    }

    /// <summary>
    /// An absent id throws KeyNotFoundException.
    /// </summary>
    public CellState this[int key] => States[Index[key]];
    public IEnumerable<int> Keys => Ids;
    public IEnumerable<CellState> Values => States;
    public bool ContainsKey(int key) => Index.ContainsKey(key);

    public bool TryGetValue(int key, [MaybeNullWhen(false)] out CellState value)
    {
        if (Index.TryGetValue(key, out var i))
        {
            value = States[i];
            return true;
        }
        // The default is Invalid (0), so only the return value tells an absent id from an invalid
        // cell.
        value = default;
        return false;
    }

    public IEnumerator<KeyValuePair<int, CellState>> GetEnumerator()
    {
        for (var i = 0; i < Ids.Length; i++) yield return new KeyValuePair<int, CellState>(Ids[i], States[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
