namespace Tessera.Game.Common;

public static partial class GUtils
{
    /// <summary>
    /// The simple shuffle: each position swaps with any position (not only the later ones), in place.
    /// Its orders are not all equally likely; the spawn code uses <see cref="RandomShuffle(int[])"/> where that matters.
    /// </summary>
    public static IList<T> Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var j = GameRandom.Range(0, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>The simple shuffle of an array, in place; returns the same array.</summary>
    public static T[] Shuffle<T>(T[] array)
    {
        Shuffle((IList<T>)array);
        return array;
    }
}
