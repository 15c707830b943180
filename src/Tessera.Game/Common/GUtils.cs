namespace Tessera.Game.Common;

/// <summary>Small shared helpers. Random draws all come from the game's one generator.</summary>
public static partial class GUtils
{
    /// <summary>
    /// Weighted pick among positions <paramref name="fromIndex"/> … <paramref name="toIndex"/> (those
    /// outside the list are skipped). Only positive weights take part, so an item of weight 0 or less
    /// is never chosen; null when nothing in range has a positive weight.
    /// </summary>
    public static T? GetRandomItemByWeight<T>(IReadOnlyList<T> weightList, int fromIndex, int toIndex) where T : class, IWeightable
    {
        if (toIndex < fromIndex) return null;
        var lo = Math.Max(0, fromIndex);
        var hi = Math.Min(weightList.Count - 1, toIndex);
        var total = 0;
        for (var i = lo; i <= hi; i++)
            if (weightList[i].Weight > 0) total += weightList[i].Weight;
        if (total <= 0) return null;
        var r = GameRandom.Range(0, total);
        for (var i = lo; i <= hi; i++)
        {
            var w = weightList[i].Weight;
            if (w <= 0) continue;
            if (r < w) return weightList[i];
            r -= w;
        }
        return null;
    }

    /// <summary>Uniform in-place shuffle (every order equally likely); returns the same array.</summary>
    public static int[] RandomShuffle(int[] arr)
    {
        for (var i = 0; i < arr.Length; i++)
        {
            var j = GameRandom.Range(i, arr.Length);
            (arr[i], arr[j]) = (arr[j], arr[i]);
        }
        return arr;
    }

    /// <summary>Uniform in-place shuffle of a list; returns the same list.</summary>
    public static IList<T> RandomShuffle<T>(IList<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
