using System.Globalization;

namespace Tessera.Game.Simulation;

/// <summary>How a simulated level game ended.</summary>
public enum LevelSimEnd
{
    /// <summary>Every target reached: the level is won.</summary>
    Completed,
    /// <summary>No offered piece fitted the board.</summary>
    NoMoreMove,
    /// <summary>A dynamite counted down to 0.</summary>
    BombExplode,
    /// <summary>The refill limit was reached with the level still open (counted as not won).</summary>
    TurnLimit,
    /// <summary>The level's move limit was used up with its targets still open.</summary>
    OutOfMoves,
    /// <summary>The level's clock ran out: its move budget (see <see cref="LevelSimulator.SECONDS_PER_MOVE"/>) was used up.</summary>
    OutOfTime,
}

/// <summary>One simulated level game.</summary>
/// <param name="MovesUsed">Pieces placed until the end.</param>
/// <param name="TargetsLeft">What each target still asked for at the end, in target order (all 0 on a win).</param>
public sealed record LevelGameResult(LevelSimEnd End, int MovesUsed, int Refills, long Score, IReadOnlyList<Item> TargetsLeft)
{
    public bool Won => End == LevelSimEnd.Completed;
}

/// <summary>A level as a headless game needs it: the record, and the board, pieces and spawn settings it plays with.</summary>
public sealed class LevelSimContent
{
    public LevelSimContent(string path, Level level, SimulationContent content)
    {
        Path = path;
        Level = level;
        Content = content;
    }

    /// <summary>The level's resource path, e.g. "Data/Levels/season_1/level_7".</summary>
    public string Path { get; }
    public Level Level { get; }
    public SimulationContent Content { get; }

    /// <summary>
    /// Reads a level-mode level as the play screen does: its record, its templates and balance, the
    /// "spawn_config" entry of the level type and "max_move_combo". Needs a current world.
    /// </summary>
    /// <exception cref="InvalidOperationException">The level or its templates cannot be read, or it has no targets.</exception>
    public static LevelSimContent Load(string path)
    {
        var level = Level.Parse(ResourceText.Load(path), path)
            ?? throw new InvalidOperationException($"The level \"{path}\" is missing or has no board.");
        return Of(path, level);
    }

    /// <summary>As <see cref="Load"/>, for a level record at hand (a draft of the level designer); <paramref name="path"/> names it in messages.</summary>
    /// <exception cref="InvalidOperationException">Its templates cannot be read, or it has no targets.</exception>
    public static LevelSimContent Of(string path, Level level)
    {
        if (level.Targets is not { Count: > 0 }) throw new InvalidOperationException($"The level \"{path}\" has no targets.");
        var manager = GameManager.Instance ?? new GameObject("GameManager").AddComponent<GameManager>();
        manager.Initialize(level);
        if (!manager.Initialized || manager.TemplateList.Length == 0)
            throw new InvalidOperationException($"The templates \"{level.Fragments}\" of {path} are missing or empty.");
        var spawn = SpawnConfig.ForGameType(PlayConfig.Text("spawn_config"), level.Type);
        // The board engine, piece supply and views follow the board's shape; the spawn settings stay the level type's, as in play.
        var boardType = level.IsHexaBoard && !level.Type.IsHexaMode() ? GameType.Classic_Hexa : level.Type;
        return new LevelSimContent(path, level, new SimulationContent(boardType, level.GetBoardData(), manager.TemplateList, spawn, PlayConfig.MaxMoveCombo));
    }
}

/// <summary>
/// Plays level games headless with the <see cref="GreedyPlayer"/>, with the play screen's level
/// rules on top of the board and scoring: every new piece has a colour and may carry one of the
/// props of the targets still open (the refill's limit applies); a clear counts its blocks in the
/// colour of the piece that cleared them and the items they carried; a dynamite on the board counts
/// down with every drop and ends the game at 0; the level is won when every target is reached.
/// The player places pieces for lines, not for targets: the figures are a floor for a real player.
/// A move limit ends the game when its moves are used up. The bots have no clock: a level's clock
/// is played as a move budget of its seconds at <see cref="SECONDS_PER_MOVE"/> a piece, and each
/// clock cleared from the board adds its seconds to the budget the same way.
/// </summary>
public static class LevelSimulator
{
    /// <summary>
    /// Seconds a player takes for a piece, to turn a level's clock into a move budget: a casual
    /// player's pace (look at the tray, pick, drag, drop) in the window; both bots get the same budget.
    /// </summary>
    public const double SECONDS_PER_MOVE = 3.5;

    /// <summary>The moves a level allows: its move limit, or its clock's seconds at <see cref="SECONDS_PER_MOVE"/>; null for no limit.</summary>
    public static double? MoveBudget(Level level) =>
        level.Moves > 0 ? level.Moves : level.Type == GameType.Level && level.HasClock ? level.TimeLimit / SECONDS_PER_MOVE : null;

    /// <summary>Refills after which a level game is stopped (never reached by the shipped levels).</summary>
    public const int DEFAULT_MAX_REFILLS = 500;

    /// <summary>Plays one game of the level with the random generator seeded with <paramref name="seed"/> on this thread.</summary>
    public static LevelGameResult PlayLevel(LevelSimContent content, int seed, GreedyPlayer? player = null, int maxRefills = DEFAULT_MAX_REFILLS)
    {
        var greedy = player ?? new GreedyPlayer();
        using (GameRandom.UseOnThisThread(seed)) return PlayLevel(content, (engine, tray) => greedy.Plan(engine, tray), maxRefills);
    }

    /// <summary>Plans a tray's drops on the board: the drops in order, empty when no piece fits.</summary>
    public delegate List<GreedyPlayer.Move> TrayPlanner(BaseGameEngine engine, IReadOnlyList<TemplateData> tray);

    /// <summary>A new planner of the bot named <paramref name="name"/> ("greedy" or "lookahead") for the level's pieces, or null for another name.</summary>
    public static TrayPlanner? Planner(string name, LevelSimContent content)
    {
        switch (name.Trim().ToLowerInvariant())
        {
            case "greedy":
                var greedy = new GreedyPlayer();
                return (engine, tray) => greedy.Plan(engine, tray);
            case "lookahead":
                var lookahead = new LookaheadPlayer();
                var templates = content.Content.Templates;
                return (engine, tray) => lookahead.Plan(engine, tray, templates);
            default:
                return null;
        }
    }

    /// <summary>Plays one game of the level with <paramref name="planner"/>, the random generator seeded with <paramref name="seed"/> on this thread.</summary>
    public static LevelGameResult PlayLevel(LevelSimContent content, int seed, TrayPlanner planner, int maxRefills = DEFAULT_MAX_REFILLS)
    {
        using (GameRandom.UseOnThisThread(seed)) return PlayLevel(content, planner, maxRefills);
    }

    /// <summary>Plays <paramref name="games"/> games; game i is seeded with <see cref="Simulator.GameSeed"/>(seed, i).</summary>
    public static List<LevelGameResult> Run(LevelSimContent content, int games, int seed, int maxRefills = DEFAULT_MAX_REFILLS)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(games);
        var player = new GreedyPlayer();
        var results = new List<LevelGameResult>(games);
        for (var i = 0; i < games; i++) results.Add(PlayLevel(content, Simulator.GameSeed(seed, i), player, maxRefills));
        return results;
    }

    private static LevelGameResult PlayLevel(LevelSimContent content, TrayPlanner planner, int maxRefills)
    {
        var level = content.Level;
        var game = new HeadlessGame(content.Content);
        var state = new LevelState(level);
        state.PutPrefilled(content.Content.Board, game.Engine);
        var colours = new ColourBag();
        var pieceColour = new Dictionary<TemplateData, int>(ReferenceEqualityComparer.Instance);
        var pieceItem = new Dictionary<TemplateData, (int Block, Item Item)>(ReferenceEqualityComparer.Instance);
        LevelSimEnd? end = null;
        TemplateData? dropping = null;
        int[]? droppingCells = null;
        game.Dropping += (piece, cells) => { dropping = piece; droppingCells = cells; };
        var budget = MoveBudget(level);
        var clockMoves = PlayConfig.TimePerClock / SECONDS_PER_MOVE;
        game.Dropped += result =>
        {
            var piece = dropping!;
            var colour = pieceColour.GetValueOrDefault(piece);
            if (pieceItem.TryGetValue(piece, out var carried)) state.Items[droppingCells![carried.Block]] = carried.Item;
            foreach (var cid in result.ClearedCells)
                if (state.Clear(cid, colour) == ItemType.Clock && budget != null && level.Moves <= 0) budget += clockMoves;
            state.Score = game.Score;
            if (state.CountDownDynamites()) end = LevelSimEnd.BombExplode;
            else if (state.AllReached()) end = LevelSimEnd.Completed;
            else if (budget is { } b && game.PiecesPlaced >= b) end = level.Moves > 0 ? LevelSimEnd.OutOfMoves : LevelSimEnd.OutOfTime;
        };
        while (end == null)
        {
            if (game.Refills >= maxRefills) { end = LevelSimEnd.TurnLimit; break; }
            var tray = game.Refill();
            var given = 0;
            foreach (var piece in tray)
            {
                pieceColour[piece] = colours.Next();
                pieceItem.Remove(piece);
                if (level.LimitPropPerGenerate >= 0 && given >= level.LimitPropPerGenerate) continue;
                if (state.DrawProp() is { } prop)
                {
                    pieceItem[piece] = (GameRandom.Range(0, piece.BlockIdArray.Length), new Item(prop.Type, prop.SubType, prop.Amount));
                    given++;
                }
            }
            while (end == null && game.Tray.Count > 0 && game.AnyTrayPieceFits())
            {
                var plan = planner(game.Engine, game.Tray);
                if (plan.Count == 0) break;
                foreach (var move in plan)
                {
                    game.Drop(move.Piece, move.Anchor);
                    if (end != null) break;
                }
            }
            if (end == null && game.Tray.Count > 0) end = LevelSimEnd.NoMoreMove;
        }
        return new LevelGameResult(end.Value, game.PiecesPlaced, game.Refills, game.Score, state.Left());
    }

    /// <summary>The game's piece colours: a shuffled bag of the six, drawn in turn.</summary>
    private sealed class ColourBag
    {
        private readonly int[] _bag = Enumerable.Range(0, GameManager.BLOCK_COLOR_COUNT).ToArray();
        private int _next = GameManager.BLOCK_COLOR_COUNT;

        public int Next()
        {
            if (_next >= _bag.Length)
            {
                for (var i = _bag.Length - 1; i > 0; i--)
                {
                    var j = GameRandom.Range(0, i + 1);
                    (_bag[i], _bag[j]) = (_bag[j], _bag[i]);
                }
                _next = 0;
            }
            return _bag[_next++];
        }
    }

    /// <summary>The level's tallies, the items on the board and the dynamites' counts.</summary>
    private sealed class LevelState(Level level)
    {
        private readonly Dictionary<(ItemType, int), int> _tally = new();
        public readonly Dictionary<int, Item> Items = new();
        private readonly Dictionary<int, int> _dynamites = new();
        public long Score;

        public void PutPrefilled(int[,] board, BaseGameEngine engine)
        {
            for (var r = 0; r < board.GetLength(0); r++)
                for (var c = 0; c < board.GetLength(1); c++)
                    if (LevelUtils.TryReadPrefilled(board[r, c], out _, out var item) && item != null && engine.IsFilled(BoardCell.GetCellId(r, c)))
                        Place(BoardCell.GetCellId(r, c), item);
        }

        private void Place(int cid, Item item)
        {
            Items[cid] = item;
            if (item.Type == ItemType.Bomb) _dynamites[cid] = DYNAMITE_START;
        }

        // A dynamite counts from this once it lies on the board, one down after every drop (that one included).
        private const int DYNAMITE_START = DynamiteAttachItem.START_COUNT;

        /// <summary>Counts a cleared block and what it carried; returns the type of the item it carried (None for none).</summary>
        public ItemType Clear(int cid, int pieceColour)
        {
            Add(ItemType.Block, pieceColour);
            _dynamites.Remove(cid);
            if (!Items.Remove(cid, out var item)) return ItemType.None;
            Add(item.Type, item.SubType);
            return item.Type;
        }

        private void Add(ItemType type, int sub) => _tally[(type, sub)] = _tally.GetValueOrDefault((type, sub)) + 1;

        /// <summary>One drop's countdown; true when a dynamite reached 0.</summary>
        public bool CountDownDynamites()
        {
            // A dynamite a piece carried starts counting once it lies on the board.
            foreach (var (cid, item) in Items)
                if (item.Type == ItemType.Bomb && !_dynamites.ContainsKey(cid)) _dynamites[cid] = DYNAMITE_START;
            var exploded = false;
            foreach (var cid in _dynamites.Keys.ToList())
            {
                _dynamites[cid]--;
                if (_dynamites[cid] <= 0) exploded = true;
            }
            return exploded;
        }

        private long Reached(Item target) => target.Type == ItemType.Score ? Score : _tally.GetValueOrDefault((target.Type, target.SubType));

        public bool AllReached() => level.Targets!.All(t => t == null || Reached(t) >= t.Amount);

        /// <summary>One prop draw among the props of the targets still open, as the play screen draws them.</summary>
        public PropItem? DrawProp()
        {
            var props = new List<PropItem>();
            foreach (var t in level.Targets!)
            {
                if (t == null || Reached(t) >= t.Amount) continue;
                props.AddRange((level.Props ?? []).Where(p => p != null && p.Type == t.Type && p.SubType == t.SubType));
            }
            // A level with a clock draws its clocks too, as the play screen does.
            if (level.HasClock) props.AddRange((level.Props ?? []).Where(p => p != null && p.Type == ItemType.Clock));
            if (props.Count == 0) return null;
            var r = GameRandom.Range(0, props.Count * 100);
            foreach (var p in props)
            {
                if (r < p.Weight) return p;
                r -= p.Weight;
            }
            return null;
        }

        public IReadOnlyList<Item> Left() =>
            level.Targets!.Where(t => t != null).Select(t => new Item(t.Type, t.SubType, (int)Math.Max(0, t.Amount - Reached(t)))).ToList();
    }
}

/// <summary>The figures of a run of one level, for the balance report.</summary>
public sealed record LevelSimSummary(string Level, string Name, int Games, int Wins, double MeanMoves, double MeanMovesOnWin,
    IReadOnlyDictionary<LevelSimEnd, int> Ends, IReadOnlyList<(string Target, int Amount, double MeanLeftOnLoss)> TargetsLeft)
{
    public double WinRate => Games == 0 ? 0 : (double)Wins / Games;

    public static LevelSimSummary Of(LevelSimContent content, IReadOnlyList<LevelGameResult> games)
    {
        if (games.Count == 0) throw new ArgumentException("A summary needs at least one game.", nameof(games));
        var wins = games.Where(g => g.Won).ToList();
        var losses = games.Where(g => !g.Won).ToList();
        var targets = content.Level.Targets!.Where(t => t != null).ToList();
        var left = targets.Select((t, i) => (t.GetItemTypeAndSubType(), t.Amount,
            losses.Count == 0 ? 0.0 : losses.Average(g => (double)g.TargetsLeft[i].Amount))).ToList();
        var ends = Enum.GetValues<LevelSimEnd>().ToDictionary(e => e, e => games.Count(g => g.End == e));
        return new LevelSimSummary(content.Path, content.Level.Name ?? "", games.Count, wins.Count,
            games.Average(g => (double)g.MovesUsed), wins.Count == 0 ? 0 : wins.Average(g => (double)g.MovesUsed), ends, left);
    }

    /// <summary>A few lines for a terminal.</summary>
    public string ToText()
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(c, "level {0} \"{1}\": {2} games", Level, Name, Games),
            string.Format(c, "  win rate      {0:P1} ({1} won)", WinRate, Wins),
            string.Format(c, "  moves used    mean {0:F1}, on a win {1:F1}", MeanMoves, MeanMovesOnWin),
            "  ends          " + string.Join(", ", Ends.Where(e => e.Value > 0).Select(e => string.Format(c, "{0} {1}", e.Key, e.Value))),
        };
        foreach (var (target, amount, meanLeft) in TargetsLeft)
            lines.Add(string.Format(c, "  target {0} × {1}: {2:F1} left on a loss (mean)", target, amount, meanLeft));
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }
}
