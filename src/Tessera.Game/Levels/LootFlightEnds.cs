using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>Where a flying loot icon starts and lands, in its own anchored-position terms.</summary>
public static class LootFlightEnds
{
    /// <summary>
    /// The icon's start (where it is now) and its landing (the centre of <paramref name="target"/>)
    /// as anchored positions of <paramref name="own"/>; false when the icon has no parent rectangle
    /// or either point cannot be placed in it.
    /// </summary>
    public static bool TryGet(RectTransform own, RectTransform target, out Vector2 start, out Vector2 end)
    {
        start = end = default;
        var parent = own.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent == null) return false;
        var from = parent.ScreenPointToLocal(own.GetScreenRect().Center);
        var to = parent.ScreenPointToLocal(target.GetScreenRect().Center);
        if (from == null || to == null) return false;
        // The icon's anchored position is measured from its anchor, the local points from the parent's pivot.
        var anchorOffset = own.AnchoredPosition - from.Value;
        start = from.Value + anchorOffset;
        end = to.Value + anchorOffset;
        return true;
    }
}
