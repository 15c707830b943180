/*
 * Reads the fragment, balance and remote configuration files through ContentFiles and checks them
 * against the geometry and the cross-references between them. The fragment tests check how blocks
 * are numbered and turned, then place the templates on a real engine. The balance tests count the
 * fragment groups to size the weight lists, and the spawn test follows mode indices and fallbacks
 * without running a game. The fragment and spawn tests gather their failures in a list and assert
 * at the end, so one run shows all of them; the balance tests stop at the first broken rule.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using static Tessera.Game.Tests.Board.Boards;

namespace Tessera.Game.Tests.Content;

/// <summary>Checks the piece, balance and spawn content against the rules the code relies on; failures name file and entry.</summary>
public class BoardContentTests
{
    /// <summary>
    /// The flag picks the cycle length, the turn formula and the engine, so it must match the grid
    /// layout of the file it stands beside.
    /// </summary>
    public static TheoryData<string, bool> FragmentFiles => new() { { "Data/Fragments/square", false }, { "Data/Fragments/hexa", true } };

    /// <summary>
    /// Indexed as group, rotation, row, column; the order of groups matters, because the balance
    /// lists hold one weight per group.
    /// </summary>
    private static int[][][][] Groups(string file) => JsonSerializer.Deserialize<int[][][][]>(ContentFiles.Read(file))!;

    /// <summary>
    /// Maps the last digit of a filled cell to its position; values below 1 are empty. A cell of 10
    /// becomes block 0 and 21 becomes block 1. Two cells with the same last digit would overwrite
    /// each other here, which is why the digits are checked from the raw values.
    /// </summary>
    private static Dictionary<int, (int R, int C)> Blocks(int[][] grid)
    {
        var b = new Dictionary<int, (int, int)>();
        for (var r = 0; r < grid.Length; r++)
            for (var c = 0; c < grid[r].Length; c++)
                if (grid[r][c] >= 1) b[grid[r][c] % 10] = (r, c);
        return b;
    }

    /// <summary>One clockwise turn on screen: square (dr,dc) → (dc,−dr); hex in doubled columns (dr,dc) → ((dr+dc)/2,(dc−3dr)/2).</summary>
    private static (int, int) Turn((int R, int C) d, bool hexa) => hexa ? ((d.R + d.C) / 2, (d.C - 3 * d.R) / 2) : (d.C, -d.R);

    [Theory]
    [MemberData(nameof(FragmentFiles))]
    public void Fragments_follow_the_shape_rules(string file, bool hexa)
    {
        var failures = new List<string>();
        var groups = Groups(file);
        // A full turn is six steps of 60 degrees on hexagons and four of 90 on squares.
        var cycle = hexa ? 6 : 4;
        for (var g = 0; g < groups.Length; g++)
        {
            var rots = groups[g];
            if (rots.Length != cycle) failures.Add($"{file}: group {g} has {rots.Length} rotations, expected {cycle}");
            for (var r = 0; r < rots.Length; r++)
            {
                var where = $"{file}: group {g} rotation {r}";
                var grid = rots[r];
                if (grid.Select(row => row.Length).Distinct().Count() != 1) failures.Add($"{where}: rows of unequal length");
                var values = grid.SelectMany(x => x).Where(v => v >= 1).ToArray();
                // Last digits identify blocks, so a piece can have at most ten. Values 10, 11 and
                // 12 give 0, 1, 2 and pass; 10, 11 and 21 give 0, 1, 1 and fail.
                var digits = values.Select(v => v % 10).Order().ToArray();
                if (values.Length > 10 || !digits.SequenceEqual(Enumerable.Range(0, values.Length)))
                    failures.Add($"{where}: block digits {string.Join(",", digits)} are not 0…n−1 once each");
                var blocks = Blocks(grid);
                // In doubled columns a cell exists only where row + column is even. Two such cells
                // differ by an offset with an even sum, so the halving in Turn is exact.
                if (hexa && blocks.Values.Any(b => (b.R + b.C) % 2 != 0)) failures.Add($"{where}: a block has odd row + column");
                // The modulo compares the last rotation with the first, so the turns must close
                // into a full circle.
                var next = Blocks(rots[(r + 1) % rots.Length]);
                if (!blocks.ContainsKey(0) || next.Count != blocks.Count) continue;
                foreach (var (k, b) in blocks)
                {
                    // Offsets are taken from block 0, so where the piece sits inside its grid does
                    // not matter. On squares (0,1), one to the right, turns to (1,0), one down; on
                    // hexagons (0,2) turns to (1,1).
                    var turned = Turn((b.R - blocks[0].R, b.C - blocks[0].C), hexa);
                    if (!next.TryGetValue(k, out var n) || (n.R - next[0].R, n.C - next[0].C) != turned)
                    {
                        failures.Add($"{where}: the next rotation is not this one turned clockwise (block {k})");
                        // One wrong block is enough to report this rotation; further ones would
                        // repeat the same message.
                        break;
                    }
                }
            }
        }
        // Each rotation of group 0 must have exactly one filled cell. The length test comes first
        // so that an empty file is reported instead of failing on the index.
        if (groups.Length == 0 || groups[0].Any(rot => rot.SelectMany(x => x).Count(v => v >= 1) != 1))
            failures.Add($"{file}: group 0 is not the single block");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(FragmentFiles))]
    public void Every_template_fits_an_empty_board_with_both_anchorings(string file, bool hexa)
    {
        var templates = FragmentsReader.Parse(ContentFiles.Read(file), file)!;
        BaseGameEngine e = hexa ? Hexa(Hex61()) : Square(Filled(8, 8));
        var failures = new List<string>();
        foreach (var t in templates)
        {
            // Two routes are tried because they take different input: this one gets the block ids
            // alone, the next asks for the empty blocks under the whole template at each valid
            // cell until one gives a result.
            if (!e.IsSolvable(t.BlockIdArray)) failures.Add($"{file}: template {t.Index} fits nowhere by its first block");
            if (!e.ValidCells.Any(c => e.GetAllEmptyBlockByTemplate(t, c).Count > 0))
                failures.Add($"{file}: template {t.Index} fits nowhere by its grid origin");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public static TheoryData<string, string> BalanceFiles => new()
    {
        { "Data/Balance/square_endless", "Data/Fragments/square" },
        { "Data/Balance/square_level", "Data/Fragments/square" },
        { "Data/Balance/hexa_endless", "Data/Fragments/hexa" },
    };

    [Theory]
    [MemberData(nameof(BalanceFiles))]
    public void Balance_has_one_positive_weight_per_group(string file, string fragments)
    {
        var weights = JsonSerializer.Deserialize<int[]>(ContentFiles.Read(file))!;
        // Weights have no names, so equal length is what ties the list to the groups; adding a
        // group to a fragment file means adding a weight to each list paired with it.
        Assert.True(weights.Length == Groups(fragments).Length, $"{file}: {weights.Length} weights for {Groups(fragments).Length} groups of {fragments}");
        Assert.True(weights.All(w => w > 0), $"{file}: a group has weight 0 or less");
    }

    [Fact]
    public void Remote_balance_entries_parse_and_match_their_board()
    {
        const string file = "Config/remote_config_shared";
        var items = JsonSerializer.Deserialize<GameManager.BalanceConfigItem[]>(ContentFiles.RemoteText("balance_config"), GameJson.Options)!;
        for (var i = 0; i < items.Length; i++)
        {
            // Must come before the lines that read the first type, which would fail on a null or
            // empty list without naming the entry.
            Assert.True(items[i].Types is { Length: > 0 }, $"{file}: balance_config entry {i} lists no game type");
            var groups = Groups(items[i].Types![0].IsHexaMode() ? "Data/Fragments/hexa" : "Data/Fragments/square").Length;
            Assert.True(items[i].Balance?.Length == groups, $"{file}: balance_config entry {i} has {items[i].Balance?.Length} weights for {groups} groups");
            // One weight list can match the groups of one fragment file only, so the shape taken
            // from the first type has to hold for the rest.
            Assert.True(items[i].Types!.All(t => t.IsHexaMode() == items[i].Types![0].IsHexaMode()), $"{file}: balance_config entry {i} mixes board shapes");
        }
        Assert.NotNull(JsonSerializer.Deserialize<Dictionary<string, int>>(ContentFiles.RemoteText("max_continue_count")));
        var scenario = JsonNode.Parse(ContentFiles.RemoteText("balance_scenario"))!.AsObject();
        Assert.True(scenario["scenarios"] is JsonArray && scenario.ContainsKey("default"), $"{file}: balance_scenario needs scenarios and a default");
        foreach (var entry in scenario["scenarios"]!.AsArray().Concat(JsonNode.Parse(ContentFiles.RemoteText("in_game_balance"))!.AsArray()))
            Assert.True(entry is JsonObject o && o.ContainsKey("condition") && o.ContainsKey("balance"), $"{file}: scenario entry {entry} lacks condition or balance");
    }

    /// <summary>
    /// A range is open, meaning without limits, when its first two numbers are negative: [-1,-1] is
    /// open, [0,-1] is not, and null or a shorter array is not.
    /// </summary>
    private static bool Open(int[]? range) => range is { Length: >= 2 } && range[0] < 0 && range[1] < 0;

    [Fact]
    public void Every_spawn_entry_always_reaches_a_weight_mode_with_a_no_fit_fallback()
    {
        const string file = "Config/remote_config_shared";
        var configs = SpawnConfig.ParseList(ContentFiles.RemoteText("spawn_config"));
        Assert.NotNull(configs);
        var failures = new List<string>();
        foreach (var type in Enum.GetValues<GameType>())
            if (!configs!.Any(c => c.Types?.Contains(type) == true)) failures.Add($"{file}: spawn_config has no entry for {type}");
        for (var n = 0; n < configs!.Length; n++)
        {
            var where = $"{file}: spawn_config entry {n}";
            var modes = configs[n].Modes ?? [];
            // A negative index passes here and means no fallback; only an index past the end is
            // reported.
            for (var i = 0; i < modes.Length; i++)
                if (modes[i].FallbackIndex >= modes.Length) failures.Add($"{where}: mode {i} falls back to a missing mode");
            // Nothing about the game's state or the loop count may hold the mode back, and the
            // larger step bound must be at least 1, so a step of [0,1] passes and [0,0] does not.
            bool AlwaysQualifies(SpawnModeConfig m) => Open(m.RequireGameScore) && Open(m.RequireFillCount) && m.Loop <= 0 && m.RandomStep is { Length: >= 2 } s && Math.Max(s[0], s[1]) >= 1;
            // Takes the first suitable mode, or -1. The rate of at least 100 and the shape size of
            // at most 1 are what let it act whenever it is reached.
            var weight = Array.FindIndex(modes, m => m.Type == SpawnModeType.Weight && m.Rate >= 100 && m.RequireShapeSize <= 1 && AlwaysQualifies(m));
            if (weight < 0)
            {
                failures.Add($"{where}: no weight mode that always qualifies and always acts");
                continue;
            }
            var fb = modes[weight].FallbackIndex;
            // The negative test stands first because the rest index modes with the value.
            if (fb < 0 || modes[fb].Type != SpawnModeType.WeightNoFill || !Open(modes[fb].RequireGameScore) || !Open(modes[fb].RequireFillCount) || modes[fb].RequireShapeSize > 1)
                failures.Add($"{where}: mode {weight} has no open weight-without-fit fallback");
            // A step starts at the current mode; a mode whose steps can never come out positive is never current.
            bool CanBeCurrent(SpawnModeConfig m) => m.RandomStep is { Length: >= 2 } s && Math.Max(s[0], s[1]) >= 1;
            // With FirstOnly a step can start at mode 0 alone; otherwise it may start at any mode
            // able to become current.
            var starts = configs[n].RunType == RunType.FirstOnly ? [0] : Enumerable.Range(0, modes.Length).Where(i => CanBeCurrent(modes[i]));
            // From its start a step looks forward to the end of the list. With four modes and the
            // weight mode at 2, starts 0 to 2 pass directly, while a start at 3 passes only if
            // mode 3 falls back to 2.
            foreach (var i in starts)
                if (!Enumerable.Range(i, modes.Length - i).Any(j => j == weight || modes[j].FallbackIndex == weight))
                    failures.Add($"{where}: a step starting at mode {i} never reaches mode {weight}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
