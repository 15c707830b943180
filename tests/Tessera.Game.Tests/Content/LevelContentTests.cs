/*
 * Walks the level data from the season list to the season maps and on to the level files they
 * name, parsing with the game's own readers. SeasonList and Maps feed the tests of the maps and
 * files, and Levels adds season and level numbers for the test of mechanics and difficulty. Faults
 * in maps and levels are gathered with their path or number and asserted together at the end.
 * Lines that are full at the start are found by the real board engine, so the check follows the
 * game's own line rules.
 */
namespace Tessera.Game.Tests.Content;

/// <summary>The level mode's data: the season list, every season map and every level file it names.</summary>
public sealed class LevelContentTests
{
    /// <summary>
    /// The assertion turns an unreadable list into a clear failure here instead of a null reference
    /// in the callers.
    /// </summary>
    private static SeasonLevelContainer SeasonList()
    {
        var list = GameJson.TryRead<SeasonLevelContainer>(ContentFiles.Read("Data/Map/season_level"), "season_level");
        Assert.NotNull(list);
        return list!;
    }

    /// <summary>
    /// Evaluated lazily, so each enumeration reads and parses the files again. The map can be null
    /// despite the annotation when a file is malformed; the map test checks for that first.
    /// </summary>
    private static IEnumerable<(string Path, GameLevelMap Map)> Maps() =>
        SeasonList().relativeTimeSeasons!.levels!.Select(p => (p, GameJson.TryRead<GameLevelMap>(ContentFiles.Read(p), p)!));

    [Fact]
    public void The_season_list_has_at_least_eight_week_long_seasons_of_their_own_names_and_colours_and_200_levels()
    {
        var seasons = SeasonList().relativeTimeSeasons;
        // One week is 604800 seconds. The comparison also fails on a missing season block, before
        // Maps goes through it.
        Assert.Equal(7 * 24 * 3600, seasons?.timeSecond);
        // Kept as a list because the maps are gone through several times below.
        var maps = Maps().ToList();
        Assert.True(maps.Count >= 8, $"{maps.Count} seasons");
        Assert.True(maps.Sum(m => m.Map.MaxLevel) >= 200, $"{maps.Sum(m => m.Map.MaxLevel)} levels");
        Assert.All(maps, m => Assert.False(string.IsNullOrWhiteSpace(m.Map.Name), m.Path));
        Assert.Equal(maps.Count, maps.Select(m => m.Map.Name).Distinct().Count());
        // Joins the colours in key order, so the order of entries in the file has no effect and
        // two seasons count as different once a single value differs.
        Assert.Equal(maps.Count, maps.Select(m => string.Join(",", m.Map.Config!.ColorDict!.OrderBy(kv => kv.Key).Select(kv => kv.Value))).Distinct().Count());
    }

    [Fact]
    public void Every_season_map_is_drawable_and_names_each_level_once()
    {
        var failures = new List<string>();
        foreach (var (path, map) in Maps())
        {
            if (map == null) { failures.Add($"{path}: does not parse"); continue; }
            // Validate returns null for a sound map and otherwise the text of the fault.
            if (map.Validate() is { } fault) failures.Add($"{path}: {fault}");
            // Both grids are read with the same row and column below, so row counts and each row's
            // length have to agree.
            if (map.Map!.Length != map.MapLevel!.Length || map.Map.Where((row, r) => row.Length != map.MapLevel[r].Length).Any())
                failures.Add($"{path}: Map and MapLevel differ in shape");
            // Cells of 0 or less carry no level. Comparing the sorted rest with 1 … MaxLevel
            // catches gaps, repeats and extras at once: with MaxLevel 3, the cells 1, 2, 2 fail.
            var numbers = map.MapLevel!.SelectMany(r => r).Where(v => v > 0).OrderBy(v => v).ToArray();
            if (!numbers.SequenceEqual(Enumerable.Range(1, map.MaxLevel))) failures.Add($"{path}: MapLevel does not show 1 … {map.MaxLevel} once each");
            // Colour codes matter only at cells that carry a level, so the other values in Map are
            // not looked up.
            var codes = map.Map!.SelectMany((row, r) => row.Where((_, c) => map.MapLevel[r][c] > 0)).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The two named codes are added because no map cell needs to hold them. A colour with
            // alpha 0 counts as a missing entry.
            foreach (var code in codes.Append("current").Append("locked").Distinct())
                if (map.Config!.GetColorByNameCode(code).A <= 0) failures.Add($"{path}: colour code \"{code}\" is not in ColorDict");
            if (map.MaxLevel is < 25 or > 30) failures.Add($"{path}: MaxLevel {map.MaxLevel}, 25 … 30 expected");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_level_file_parses_with_targets_and_only_props_its_targets_name_or_its_clocks()
    {
        var failures = new List<string>();
        foreach (var (_, map) in Maps())
        {
            for (var n = 1; n <= map.MaxLevel; n++)
            {
                var path = $"{map.LevelRoot}/level_{n}";
                var file = Path.Combine(ContentFiles.Root, path + ".json");
                // Checked before reading, so a missing file becomes one entry in the list and the
                // remaining levels are still examined.
                if (!File.Exists(file)) { failures.Add($"{path}: missing"); continue; }
                var level = Level.Parse(File.ReadAllText(file), path);
                if (level == null) { failures.Add($"{path}: does not parse"); continue; }
                if (level.Type != GameType.Level) failures.Add($"{path}: Type {level.Type}, Level expected");
                if (string.IsNullOrWhiteSpace(level.Name)) failures.Add($"{path}: no Name");
                // The checks below need the targets, so a level without them is reported once and
                // left.
                if (level.Targets is not { Count: > 0 } targets) { failures.Add($"{path}: no Targets"); continue; }
                if (targets.Any(t => t.Amount <= 0)) failures.Add($"{path}: a target asks for nothing");
                // A Score target has to be the level's single target; item targets may be combined
                // with each other.
                if (targets.Any(t => t.Type == ItemType.Score) && targets.Count > 1) failures.Add($"{path}: a Score target beside item targets");
                // A prop is drawn only while its target is open; clocks, only in a level with a clock.
                foreach (var p in level.Props ?? [])
                    if (!targets.Any(t => t.Equals(p)) && !(p.Type == ItemType.Clock && level.HasClock)) failures.Add($"{path}: prop {p.GetItemTypeAndSubType()} is no target");
                // A line already complete before the first move is a fault in the level; the
                // message gives their number.
                if (FullLinesAtStart(level) is > 0 and var full) failures.Add($"{path}: {full} line(s) full at the start");
                // On the hexagonal board only 1 and 2 are line members: any other value would be a cell of no line.
                if (level.IsHexaBoard && level.Data!.SelectMany(r => r).Any(v => v is not (0 or 1 or 2))) failures.Add($"{path}: a hexagonal cell other than 0, 1 or 2");
                if (level.Data!.SelectMany(r => r).Any(v => v == 999)) failures.Add($"{path}: 999 (a wall read as a block)");
            }
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// The season number is the map's position in the list plus one. Nothing is collected here: a
    /// missing file throws and ends the test that asked for it.
    /// </summary>
    private static IEnumerable<(int Season, int Number, Level Level)> Levels() =>
        Maps().SelectMany((m, s) => Enumerable.Range(1, m.Map.MaxLevel).Select(n =>
        {
            var path = $"{m.Map.LevelRoot}/level_{n}";
            return (s + 1, n, Level.Parse(ContentFiles.Read(path), path)!);
        }));

    // The lines the board engine finds full once the pre-filled blocks are on it.
    private static int FullLinesAtStart(Level level)
    {
        BaseGameEngine engine = level.IsHexaBoard ? new HexaGameEngine() : new SquareGameEngine();
        // The board is laid out before any block is added, since the blocks go onto its cells.
        engine.SetData(level.GetBoardData(), true);
        for (var r = 0; r < level.RowCount; r++)
            for (var c = 0; c < level.ColumnCount; c++)
                if (LevelUtils.TryReadPrefilled(level.GetValue(r, c), out _, out _)) engine.AddBlock(BoardCell.GetCellId(r, c));
        return engine.GetAllFullLines().Count();
    }

    [Fact]
    public void Every_mechanic_is_used_and_each_season_brings_its_mechanics_in_before_a_hard_level_asks_for_them()
    {
        var used = new HashSet<string>();
        var failures = new List<string>();
        foreach (var season in Levels().GroupBy(l => l.Season))
        {
            // Starts empty for each season, so a mechanic has to be introduced again even if an
            // earlier season had it; the set named used spans all seasons.
            var met = new HashSet<string>();
            var hard = 0;
            // Level order matters because the set of met mechanics grows as the season is played.
            foreach (var (_, n, level) in season.OrderBy(l => l.Number))
            {
                var mechanics = LevelMechanics.Of(level);
                used.UnionWith(mechanics);
                if (level.Hard)
                {
                    hard++;
                    // Runs before this level's mechanics join the set, so a hard level cannot
                    // introduce its own: if level 5 is hard and levels 1 to 4 lack one of its
                    // mechanics, it fails.
                    foreach (var m in mechanics.Where(m => !met.Contains(m))) failures.Add($"season {season.Key} level {n}: hard, and the first with {m}");
                }
                met.UnionWith(mechanics);
            }
            if (hard < 3) failures.Add($"season {season.Key}: {hard} hard levels");
            foreach (var n in new[] { 1, 2, 3 })
                if (season.Single(l => l.Number == n).Level.Hard) failures.Add($"season {season.Key}: opener {n} is hard");
        }
        Assert.Empty(failures);
        // Equality works both ways: a listed mechanic that no level uses fails, and so does one
        // found in a level but absent from the list.
        Assert.Equal(LevelMechanics.All.OrderBy(m => m), used.OrderBy(m => m));
    }
}
