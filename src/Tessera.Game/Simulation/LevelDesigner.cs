using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessera.Game.Simulation;

/// <summary>
/// A level's recipe: the board, what starts on it, the targets, the props and the limits. Every
/// knob that the designer may turn is a pair [easy, hard]; one difficulty t in 0 … 1 takes each
/// knob from its easy end (t = 0) to its hard end (t = 1). A single number is a fixed knob.
/// </summary>
public sealed class LevelRecipe
{
    public string? Name;
    /// <summary>"square" (default) or "hex".</summary>
    public string Board = Level.BOARD_SQUARE;
    /// <summary>Square boards: rows and columns (default 8 × 8).</summary>
    public int Rows = 8, Columns = 8;
    /// <summary>Positions taken off the board (count).</summary>
    public double[]? Holes;
    /// <summary>Walls (count; square boards only: on the hexagonal board a wall is no line member).</summary>
    public double[]? Walls;
    /// <summary>Share of the playable cells that start filled with plain blocks (0 … 0.6).</summary>
    public double[]? Fill;
    /// <summary>Diamonds that start on the board, on filled blocks (square boards; kinds: the diamond targets', in turn).</summary>
    public double[]? Diamonds;
    /// <summary>Dynamites that start on the board (square boards), each in a row of blocks with a gap.</summary>
    public double[]? Dynamites;
    /// <summary>Open cells left in a dynamite's row (default 2).</summary>
    public double[]? DynamiteGap;
    public List<RecipeItem>? Targets;
    public List<RecipeItem>? Props;
    public int LimitPropPerGenerate = -1;
    /// <summary>The level's move limit: pieces it allows, [easy, hard] (more to fewer); missing: none.</summary>
    public double[]? MoveLimit;
    /// <summary>The level's clock, seconds, [easy, hard]; missing: none (a move limit wins over it).</summary>
    public double[]? TimeLimit;
    public bool CanRotate;
    public bool Hard;
    /// <summary>Seed of the board's layout (which cells are holes, walls, blocks and their colours).</summary>
    public int Seed = 1;
    public string? Fragments;
    public string? Balance;
    /// <summary>In a file of several recipes: where this one's level goes, and its own bands in percent [low, high].</summary>
    public string? Out;
    public double[]? Greedy, Lookahead;

    /// <summary>Reads a recipe text; throws <see cref="JsonException"/> when it is not one.</summary>
    public static LevelRecipe Parse(string text) =>
        JsonSerializer.Deserialize(text, LevelRecipeJsonContext.Default.LevelRecipe) ?? throw new JsonException("the recipe is empty");

    /// <summary>Reads a file holding one recipe or a list of them; throws <see cref="JsonException"/> when it is neither.</summary>
    public static List<LevelRecipe> ParseAll(string text) =>
        text.TrimStart().StartsWith('[')
            ? JsonSerializer.Deserialize(text, LevelRecipeJsonContext.Default.ListLevelRecipe) ?? []
            : [Parse(text)];

    /// <summary>Reads a knob written as a number or as [easy, hard].</summary>
    internal sealed class KnobConverter : JsonConverter<double[]>
    {
        public override double[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number) return [reader.GetDouble()];
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a knob is a number or [easy, hard]");
            var list = new List<double>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("a knob is a number or [easy, hard]");
                list.Add(reader.GetDouble());
            }
            if (list.Count is < 1 or > 2) throw new JsonException("a knob is a number or [easy, hard]");
            return list.ToArray();
        }

        public override void Write(Utf8JsonWriter writer, double[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var v in value) writer.WriteNumberValue(v);
            writer.WriteEndArray();
        }
    }

    /// <summary>The knob's value at difficulty <paramref name="t"/>: easy at 0, hard at 1; 0 when it is not given.</summary>
    public static double At(double[]? knob, double t) => knob switch
    {
        null or { Length: 0 } => 0,
        { Length: 1 } => knob[0],
        _ => knob[0] + (knob[1] - knob[0]) * Math.Clamp(t, 0, 1),
    };

    public bool IsHex => string.Equals(Board?.Trim(), Level.BOARD_HEX, StringComparison.OrdinalIgnoreCase);
}

/// <summary>Recipes read without reflection (the native build has none): fields, any case, comments and trailing commas.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.AllowReadingFromString, Converters = [typeof(LevelRecipe.KnobConverter)])]
[JsonSerializable(typeof(LevelRecipe))]
[JsonSerializable(typeof(List<LevelRecipe>))]
internal sealed partial class LevelRecipeJsonContext : JsonSerializerContext;

/// <summary>A target or a prop of a recipe: its item, and its amount (targets) or weight (props) as a knob.</summary>
public sealed class RecipeItem
{
    public ItemType Type;
    public int SubType;
    public double[]? Amount;
    public double[]? Weight;
}

/// <summary>What one designed draft measured.</summary>
public sealed record DesignTrial(double Difficulty, double GreedyWinRate, double? LookaheadWinRate);

/// <summary>The designer's answer: the level at the chosen difficulty, what it measured, and whether both bands were met.</summary>
public sealed record DesignResult(Level Level, DesignTrial Chosen, IReadOnlyList<DesignTrial> Trials, bool InBands);

/// <summary>
/// Drafts levels from a recipe and searches its difficulty until the bots' win rates land in the
/// bands asked for: a bisection on the greedy bot's win rate (which falls as the knobs go hard),
/// then the lookahead bot checks the draft, and when good play wins too seldom a second bisection
/// finds the hardest easier draft that it wins often enough. The board's layout comes from the recipe's seed alone, and each knob
/// only adds to it as it goes hard (more holes and walls; larger amounts), so the win rate
/// falls steadily with the difficulty.
/// </summary>
public static class LevelDesigner
{
    /// <summary>Bisection steps on the greedy bot's win rate.</summary>
    public const int GREEDY_STEPS = 7;

    /// <summary>Bisection steps towards easy when the lookahead bot wins too seldom.</summary>
    public const int LOOKAHEAD_STEPS = 5;

    /// <summary>A draft of the recipe at difficulty <paramref name="t"/> (0 easy … 1 hard).</summary>
    public static Level Draft(LevelRecipe recipe, double t)
    {
        var hex = recipe.IsHex;
        var board = hex ? HexBoard() : SquareBoard(Math.Clamp(recipe.Rows, 3, 12), Math.Clamp(recipe.Columns, 3, 12));
        var rows = board.Length;
        var cols = board[0].Length;
        // One order of the cells from the seed: holes take the first ones, walls the next, then blocks.
        var cells = new List<(int R, int C)>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                if (board[r][c] > 0) cells.Add((r, c));
        var random = new Random(recipe.Seed);
        var order = cells.OrderBy(_ => random.Next()).ToList();
        var colours = order.Select(_ => random.Next(GameManager.BLOCK_COLOR_COUNT)).ToList();
        var next = 0;
        var holes = Count(recipe.Holes, t, order.Count / 4);
        for (var i = 0; i < holes && next < order.Count; i++, next++) board[order[next].R][order[next].C] = 0;
        // Walls come from the other end of the order, so that more holes never turn a wall into a hole.
        var walls = hex ? 0 : Count(recipe.Walls, t, order.Count / 5);
        for (var i = 0; i < walls && order.Count - 1 - i >= next; i++) board[order[^(i + 1)].R][order[^(i + 1)].C] = 1000;
        var playable = order.Count - next - walls;
        var fill = (int)Math.Round(Math.Clamp(LevelRecipe.At(recipe.Fill, t), 0, 0.6) * playable);
        var diamonds = hex ? 0 : Count(recipe.Diamonds, t, playable);
        var dynamites = hex ? 0 : Count(recipe.Dynamites, t, playable);
        var kinds = (recipe.Targets ?? []).Where(x => x.Type == ItemType.Diamonds).Select(x => x.SubType).DefaultIfEmpty(0).ToList();
        var engine = hex ? (BaseGameEngine)new HexaGameEngine() : new SquareGameEngine();
        engine.SetData(ToArray(board), true);
        // Puts a block on the board unless it would complete a line at the start.
        bool Put(int r, int c, int value)
        {
            var cid = BoardCell.GetCellId(r, c);
            if (!engine.IsEmpty(cid)) return false;
            engine.AddBlock(cid);
            if (engine.GetAllFullLines().Any())
            {
                engine.RemoveBlock(cid);
                return false;
            }
            board[r][c] = value;
            return true;
        }
        // A dynamite sits in a row of blocks with a short gap at its far end, so that it can be
        // cleared before it goes off; rows with a wall (never complete) are passed over.
        var dynamiteRows = new HashSet<int>();
        for (var k = next; k < order.Count && dynamiteRows.Count < dynamites; k++)
        {
            var (r, c) = order[k];
            if (dynamiteRows.Contains(r) || !engine.IsEmpty(BoardCell.GetCellId(r, c))) continue;
            var row = Enumerable.Range(0, cols).Where(x => board[r][x] > 0).ToList();
            if (row.Any(x => LevelMechanics.IsWall(board[r][x]))) continue;
            var gap = Math.Clamp((int)Math.Round(LevelRecipe.At(recipe.DynamiteGap ?? [2], t)), 1, Math.Max(1, row.Count - 1));
            var open = c < cols / 2 ? row.TakeLast(gap).ToHashSet() : row.Take(gap).ToHashSet();
            if (open.Contains(c)) continue;
            dynamiteRows.Add(r);
            Put(r, c, (2 + colours[k]) * 100 + 30);
            for (var i = 0; i < row.Count; i++)
            {
                var x = row[i];
                if (x == c || open.Contains(x)) continue;
                Put(r, x, 2 + colours[(k + i + 1) % colours.Count]);
            }
        }
        var placed = 0;
        var items = 0;
        for (var k = next; k < order.Count && placed < fill + diamonds; k++)
        {
            var (r, c) = order[k];
            // Hexagonal lines take only plain colour-0 blocks (value 2) as members.
            var colour = hex ? 0 : colours[k];
            var value = 2 + colour;
            if (!hex && items < diamonds) value = value * 100 + 40 + kinds[items % kinds.Count];
            if (!Put(r, c, value)) continue;
            if (!hex && items < diamonds) items++;
            placed++;
        }
        var level = new Level
        {
            Name = recipe.Name ?? "Designed level",
            Type = GameType.Level,
            Board = hex ? Level.BOARD_HEX : null,
            Fragments = recipe.Fragments ?? (hex ? "Data/Fragments/hexa" : "Data/Fragments/square"),
            Balance = recipe.Balance ?? (hex ? "Data/Balance/hexa_endless" : "Data/Balance/square_level"),
            Data = board,
            Targets = (recipe.Targets ?? []).Select(x => new Item(x.Type, x.SubType, Math.Max(1, (int)Math.Round(LevelRecipe.At(x.Amount, t))))).ToList(),
            Props = recipe.Props is { Count: > 0 } props
                ? props.Select(x => new PropItem { Type = x.Type, SubType = x.SubType, Amount = 1, Weight = Math.Max(1, (int)Math.Round(LevelRecipe.At(x.Weight, t))) }).ToList()
                : null,
            LimitPropPerGenerate = recipe.LimitPropPerGenerate,
            CanRotate = recipe.CanRotate,
            Hard = recipe.Hard,
            MoveLimit = recipe.MoveLimit == null ? 0 : Math.Max(1, (int)Math.Round(LevelRecipe.At(recipe.MoveLimit, t))),
            // Whole seconds, so a file says what the clock shows.
            TimeLimit = recipe.TimeLimit == null ? 0 : Math.Max(1, (float)Math.Round(LevelRecipe.At(recipe.TimeLimit, t))),
        };
        return level;
    }

    private static int Count(double[]? knob, double t, int most) => Math.Clamp((int)Math.Round(LevelRecipe.At(knob, t)), 0, Math.Max(0, most));

    /// <summary>The square board in its two empty looks (1 and 101 in a checkerboard).</summary>
    public static int[][] SquareBoard(int rows, int cols) =>
        Enumerable.Range(0, rows).Select(r => Enumerable.Range(0, cols).Select(c => (r + c) % 2 == 0 ? 1 : 101).ToArray()).ToArray();

    /// <summary>The hexagonal board of 61 cells: 9 rows of 17 doubled columns.</summary>
    public static int[][] HexBoard() =>
        Enumerable.Range(0, 9).Select(r => Enumerable.Range(0, 17).Select(c =>
            (r + c) % 2 == 0 && Math.Abs(c - 8) <= 8 - Math.Abs(r - 4) ? 1 : 0).ToArray()).ToArray();

    private static int[,] ToArray(int[][] rows)
    {
        var a = new int[rows.Length, rows[0].Length];
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++) a[r, c] = rows[r][c];
        return a;
    }

    /// <summary>
    /// Searches the recipe's difficulty for a draft whose greedy win rate lies in
    /// <paramref name="greedy"/> and whose lookahead win rate lies in <paramref name="lookahead"/>
    /// (rates 0 … 1), measuring each draft with <paramref name="measure"/> (the bot's name and the
    /// level; it returns the win rate). Without a draft in both bands it gives the one nearest to
    /// them that good play still wins (the lookahead band first).
    /// </summary>
    public static DesignResult Design(LevelRecipe recipe, (double Low, double High) greedy, (double Low, double High) lookahead,
        Func<string, Level, double> measure, Action<DesignTrial>? tried = null)
    {
        var trials = new List<DesignTrial>();
        DesignTrial Try(double t, bool withLookahead)
        {
            var level = Draft(recipe, t);
            var g = measure("greedy", level);
            double? l = withLookahead ? measure("lookahead", level) : null;
            var trial = new DesignTrial(t, g, l);
            trials.Add(trial);
            tried?.Invoke(trial);
            return trial;
        }
        static double Miss(double rate, (double Low, double High) band) => rate < band.Low ? band.Low - rate : rate > band.High ? rate - band.High : 0;

        // Bisection on the greedy win rate: it falls as t rises.
        double lo = 0, hi = 1;
        var best = Try(0, false);
        if (best.GreedyWinRate > greedy.High)
        {
            var top = Try(1, false);
            if (Miss(top.GreedyWinRate, greedy) < Miss(best.GreedyWinRate, greedy)) best = top;
            if (top.GreedyWinRate <= greedy.High)
            {
                for (var i = 0; i < GREEDY_STEPS && Miss(best.GreedyWinRate, greedy) > 0; i++)
                {
                    var mid = (lo + hi) / 2;
                    var trial = Try(mid, false);
                    if (Miss(trial.GreedyWinRate, greedy) < Miss(best.GreedyWinRate, greedy)
                        || (Miss(trial.GreedyWinRate, greedy) == 0 && Miss(best.GreedyWinRate, greedy) == 0)) best = trial;
                    if (trial.GreedyWinRate > greedy.High) lo = mid; else hi = mid;
                }
            }
        }
        // Good play must win: check with the lookahead bot, and while it wins too seldom bisect for
        // the hardest draft below this one that it still wins often enough.
        var chosen = Try(best.Difficulty, true);
        if (chosen.LookaheadWinRate < lookahead.Low && chosen.Difficulty > 0)
        {
            var easy = Try(0, true);
            if (easy.LookaheadWinRate >= lookahead.Low)
            {
                double ok = 0, bad = chosen.Difficulty;
                chosen = easy;
                for (var i = 0; i < LOOKAHEAD_STEPS; i++)
                {
                    var mid = (ok + bad) / 2;
                    var trial = Try(mid, true);
                    if (trial.LookaheadWinRate >= lookahead.Low)
                    {
                        ok = mid;
                        if (Miss(trial.GreedyWinRate, greedy) == 0) break;
                    }
                    else bad = mid;
                }
                // Of the drafts good play wins often enough, the one nearest the greedy band (the harder on a tie).
                chosen = trials.Where(x => x.LookaheadWinRate >= lookahead.Low)
                    .OrderBy(x => Miss(x.GreedyWinRate, greedy)).ThenByDescending(x => x.Difficulty).First();
            }
            else if (easy.LookaheadWinRate > chosen.LookaheadWinRate) chosen = easy;
        }
        var inBands = Miss(chosen.GreedyWinRate, greedy) == 0 && Miss(chosen.LookaheadWinRate!.Value, lookahead) == 0;
        return new DesignResult(Draft(recipe, chosen.Difficulty), chosen, trials, inBands);
    }

    /// <summary>The level as a level file's text: one board row a line, the other fields on lines of their own.</summary>
    public static string ToJson(Level level)
    {
        // Written by hand, not by reflection, so the native build can write it too.
        static string J(string? v) => v == null ? "null" : System.Text.Json.Nodes.JsonValue.Create(v).ToJsonString();
        static string Items(IEnumerable<Dictionary<string, int>> items) =>
            "[" + string.Join(",", items.Select(d => "{" + string.Join(",", d.Select(kv => J(kv.Key) + ":" + kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "}")) + "]";
        var lines = new List<string>
        {
            $"  \"Name\": {J(level.Name)}",
            $"  \"Type\": {(int)level.Type}",
        };
        if (level.Board != null) lines.Add($"  \"Board\": {J(level.Board)}");
        if (level.Hard) lines.Add("  \"Hard\": true");
        lines.Add($"  \"Fragments\": {J(level.Fragments)}");
        lines.Add($"  \"Balance\": {J(level.Balance)}");
        lines.Add("  \"Data\": [\n" + string.Join(",\n", level.Data!.Select(r => "    [" + string.Join(",", r) + "]")) + "\n  ]");
        lines.Add($"  \"Targets\": {Items(level.Targets!.Select(t => new Dictionary<string, int> { ["Type"] = (int)t.Type, ["SubType"] = t.SubType, ["Amount"] = t.Amount }))}");
        if (level.Props is { Count: > 0 })
            lines.Add($"  \"Props\": {Items(level.Props.Select(p => new Dictionary<string, int> { ["Type"] = (int)p.Type, ["SubType"] = p.SubType, ["Amount"] = p.Amount, ["Weight"] = p.Weight }))}");
        lines.Add($"  \"LimitPropPerGenerate\": {level.LimitPropPerGenerate}");
        lines.Add($"  \"CanRotate\": {(level.CanRotate ? "true" : "false")}");
        if (level.MoveLimit > 0) lines.Add($"  \"MoveLimit\": {level.MoveLimit}");
        if (level.TimeLimit > 0) lines.Add($"  \"TimeLimit\": {level.TimeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return "{\n" + string.Join(",\n", lines) + "\n}\n";
    }
}
