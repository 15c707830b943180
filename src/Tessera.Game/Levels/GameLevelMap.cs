namespace Tessera.Game.Levels;

/// <summary>
/// One season's map file: the grid of cells (a colour code and a level number per cell), its layout
/// and colours, the folder of the season's level files and their number. <see cref="Index"/> and
/// <see cref="EndTime"/> are set when the season loads.
/// </summary>
public sealed class GameLevelMap
{
    /// <summary>Colour code of each grid cell (the colour a won level takes), rows first.</summary>
    public int[][]? Map;
    public CellConfig? Config;
    /// <summary>Level number shown by each cell (0: a decoration cell), same shape as <see cref="Map"/>.</summary>
    public int[][]? MapLevel;
    /// <summary>Resource folder of the season's level files.</summary>
    public string? LevelRoot;
    /// <summary>Number of levels of the season.</summary>
    public int MaxLevel;
    /// <summary>The season's name on its map (optional).</summary>
    public string? Name;

    /// <summary>The season's name, or "Season N" (N = <paramref name="index"/> + 1) when the map has none.</summary>
    public string SeasonName(int index) =>
        string.IsNullOrWhiteSpace(Name) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Season {0}", index + 1) : Name.Trim();
    /// <summary>The season's index in the season list (set when loaded).</summary>
    public int Index;
    /// <summary>The season's end, UTC (set when loaded).</summary>
    public DateTime EndTime;

    /// <summary>
    /// Why the map cannot be drawn or played, or null when it can: a missing <see cref="Config"/> or
    /// <see cref="MapLevel"/>, a <see cref="Map"/> smaller than <see cref="MapLevel"/> in any row,
    /// a <c>FixColumn</c> of 0 or less, no level root or no levels.
    /// </summary>
    public string? Validate()
    {
        if (Config == null) return "it has no Config";
        if (Config.FixColumn <= 0) return $"its FixColumn is {Config.FixColumn}";
        if (MapLevel == null || MapLevel.Length == 0) return "it has no MapLevel";
        if (Map == null || Map.Length < MapLevel.Length) return "its Map has fewer rows than its MapLevel";
        for (var r = 0; r < MapLevel.Length; r++)
        {
            if (MapLevel[r] == null) return $"MapLevel row {r} is missing";
            if (Map[r] == null || Map[r].Length < MapLevel[r].Length) return $"Map row {r} is shorter than MapLevel row {r}";
        }
        if (string.IsNullOrWhiteSpace(LevelRoot)) return "it has no LevelRoot";
        if (MaxLevel <= 0) return $"its MaxLevel is {MaxLevel}";
        return null;
    }
}

/// <summary>The map grid's layout and colours.</summary>
public sealed class CellConfig
{
    /// <summary>Width and height of one cell, canvas pixels.</summary>
    public int[]? CellSize;
    /// <summary>Number of columns of the map grid.</summary>
    public int FixColumn;
    /// <summary>Name code ("current", "locked", "1" …) to an HTML colour, with or without "#".</summary>
    public Dictionary<string, string>? ColorDict;

    /// <summary>The colour of a name code; transparent black when the code is absent or its text is not a colour.</summary>
    public Color GetColorByNameCode(string nameCode)
    {
        if (ColorDict == null || !ColorDict.TryGetValue(nameCode, out var text) || string.IsNullOrWhiteSpace(text)) return Color.Clear;
        var html = text.StartsWith('#') ? text : "#" + text;
        return Color.FromHex(html) ?? Color.Clear;
    }
}
