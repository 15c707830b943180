/*
 * Reads the level mode's JSON through the game's readers and follows the names from file to file:
 * the season list names the maps, and each map gives the folder and count of its level files.
 * SeasonList and Maps read from disk on each use, so the tests share no state. One test pins the
 * season list to exact values; the other two walk the maps and gather failures, so one run shows
 * them together. The level test counts on maps that parse, which the map test checks.
 */
using Game;

namespace Tessera.Game.Tests.Content;

/// <summary>The level mode's data: the season list, every season map and every level file it names.</summary>
public sealed class LevelContentTests
{
    private static SeasonLevelContainer SeasonList()
    {
        // A list that cannot be read ends the test here, so callers get a value that is not null.
        var list = GameJson.TryRead<SeasonLevelContainer>(ContentFiles.Read("Data/Map/season_level"), "season_level");
        Assert.NotNull(list);
        return list!;
    }

    /// <summary>
    /// The sequence is lazy: a map is read when the loop reaches it. The map can be null despite
    /// its declared type, as the operator at the end only silences the compiler.
    /// </summary>
    private static IEnumerable<(string Path, GameLevelMap Map)> Maps() =>
        SeasonList().relativeTimeSeasons!.levels!.Select(p => (p, GameJson.TryRead<GameLevelMap>(ContentFiles.Read(p), p)!));

    [Fact]
    public void The_season_list_has_two_week_long_seasons()
    {
        var seasons = SeasonList().relativeTimeSeasons;
        // The value is in seconds: 7 × 24 × 3600 = 604,800. Missing seasons compare as null and
        // fail here, before the next line uses them.
        Assert.Equal(7 * 24 * 3600, seasons?.timeSecond);
        Assert.Equal(["Data/Map/level_map", "Data/Map/level_map_2"], seasons!.levels!);
    }

    [Fact]
    public void Every_season_map_is_drawable_and_names_each_level_once()
    {
        var failures = new List<string>();
        foreach (var (path, map) in Maps())
        {
            if (map == null) { failures.Add($"{path}: does not parse"); continue; }
            // Validate returns a description of the fault, or null when it finds none.
            if (map.Validate() is { } fault) failures.Add($"{path}: {fault}");
            // Row counts are compared first, so the second half runs only when each row of Map has
            // a partner in MapLevel.
            if (map.Map!.Length != map.MapLevel!.Length || map.Map.Where((row, r) => row.Length != map.MapLevel[r].Length).Any())
                failures.Add($"{path}: Map and MapLevel differ in shape");
            // Values of 0 or less are cells without a level. Sorting lets one comparison catch
            // gaps, repeats and numbers past the end: 1, 2, 2, 4 fails against 1, 2, 3, 4 at the
            // third place.
            var numbers = map.MapLevel!.SelectMany(r => r).Where(v => v > 0).OrderBy(v => v).ToArray();
            if (!numbers.SequenceEqual(Enumerable.Range(1, map.MaxLevel))) failures.Add($"{path}: MapLevel does not show 1 … {map.MaxLevel} once each");
            // Only cells that carry a level need a colour. The invariant culture keeps a number's
            // text the same on every machine, so it matches the dictionary's keys.
            var codes = map.Map!.SelectMany((row, r) => row.Where((_, c) => map.MapLevel[r][c] > 0)).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The names "current" and "locked" are required of each map beside its numeric codes.
            // A colour with alpha 0 counts as missing, so a fully transparent entry would be
            // reported too.
            foreach (var code in codes.Append("current").Append("locked").Distinct())
                if (map.Config!.GetColorByNameCode(code).A <= 0) failures.Add($"{path}: colour code \"{code}\" is not in ColorDict");
            if (map.MaxLevel != 20) failures.Add($"{path}: MaxLevel {map.MaxLevel}, 20 expected");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_level_file_parses_with_targets_and_only_props_its_targets_name()
    {
        var failures = new List<string>();
        foreach (var (_, map) in Maps())
        {
            // Level files are numbered from 1, so a MaxLevel of 20 asks for level_1 to level_20.
            for (var n = 1; n <= map.MaxLevel; n++)
            {
                var path = $"{map.LevelRoot}/level_{n}";
                var file = Path.Combine(ContentFiles.Root, path + ".json");
                if (!File.Exists(file)) { failures.Add($"{path}: missing"); continue; }
                var level = Level.Parse(File.ReadAllText(file), path);
                if (level == null) { failures.Add($"{path}: does not parse"); continue; }
                if (level.Type != GameType.Level) failures.Add($"{path}: Type {level.Type}, Level expected");
                if (string.IsNullOrWhiteSpace(level.Name)) failures.Add($"{path}: no Name");
                // Null and an empty list both fail this pattern, and the checks below need the
                // targets, so the level is left here.
                if (level.Targets is not { Count: > 0 } targets) { failures.Add($"{path}: no Targets"); continue; }
                if (targets.Any(t => t.Amount <= 0)) failures.Add($"{path}: a target asks for nothing");
                if (targets.Any(t => t.Type == ItemType.Score) && targets.Count > 1) failures.Add($"{path}: a Score target beside item targets");
                // Props may be absent. Each one present must match a target by the target's own
                // Equals.
                foreach (var p in level.Props ?? [])
                    if (!targets.Any(t => t.Equals(p))) failures.Add($"{path}: prop {p.GetItemTypeAndSubType()} is no target");
                // One cell that is not prefilled is enough for a row to pass. The column loop
                // below applies the same rule with the indexes swapped.
                for (var r = 0; r < level.RowCount; r++)
                    if (Enumerable.Range(0, level.ColumnCount).All(c => LevelUtils.TryReadPrefilled(level.GetValue(r, c), out _, out _)))
                        failures.Add($"{path}: row {r} is full at the start");
                for (var c = 0; c < level.ColumnCount; c++)
                    if (Enumerable.Range(0, level.RowCount).All(r => LevelUtils.TryReadPrefilled(level.GetValue(r, c), out _, out _)))
                        failures.Add($"{path}: column {c} is full at the start");
            }
        }
        Assert.Empty(failures);
    }
}
