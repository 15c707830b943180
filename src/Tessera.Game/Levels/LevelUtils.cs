namespace Tessera.Game.Levels;

/// <summary>Questions about a level's targets.</summary>
public static class LevelUtils
{
    /// <summary>False for no level; true when the level has no target list or an empty one.</summary>
    public static bool IsLevelEndless(Level? level) => level != null && (level.Targets == null || level.Targets.Count == 0);

    /// <summary>True when one of the level's targets is the score.</summary>
    public static bool IsTargetScore(Level? level) => level?.Targets?.Any(t => t != null && t.Type == ItemType.Score) == true;

    /// <summary>
    /// Reads a board value the way the play screen does: a pre-filled block has a first decimal digit
    /// d of 2 or more (colour d − 2), then the item type and sub type digits. Walls (1000–1999) and
    /// the second empty look (101) start with 1 and are never pre-filled; a value above 998 is a
    /// wall for the board model, so it is never read as a block either (999 would otherwise be a
    /// "colour 7" block sitting on a wall).
    /// </summary>
    public static bool TryReadPrefilled(int value, out int colour, out Item? item)
    {
        colour = -1;
        item = null;
        if (value <= 1 || value > 998) return false;
        var digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var d = digits[0] - '0';
        if (d < 2) return false;
        colour = d - 2;
        if (colour >= GameManager.BLOCK_COLOR_COUNT) { colour = -1; return false; }
        var type = digits.Length > 1 ? digits[1] - '0' : 0;
        var sub = digits.Length > 2 ? digits[2] - '0' : 0;
        if (type != 0) item = new Item((ItemType)type, sub);
        return true;
    }
}
