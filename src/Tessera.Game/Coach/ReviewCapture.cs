namespace Tessera.Game.Coach;

/// <summary>The drops of one endless game as the play screen made them, for its review.</summary>
/// <param name="Partial">The game was resumed: its drops before the resume are not here.</param>
public sealed record ReviewGame(GameType Type, SimulationContent Content, int Seed, bool Partial)
{
    public List<ReviewDrop> Drops { get; } = new();
}

/// <summary>
/// Keeps the position before every drop of the endless game being played (and, once it ended, of the
/// last one), so the end screen can review it without a replay. A practice game's undone drops are
/// forgotten when the player drops again from an earlier turn.
/// </summary>
public static class ReviewCapture
{
    private static GameController? _for;

    /// <summary>The game being played, or the last one; null before any drop.</summary>
    public static ReviewGame? Last { get; private set; }

    /// <summary>Starts listening to the play screen (once, however often it is called).</summary>
    public static void Install()
    {
        GameController.NewGameStarting -= OnNewGame;
        GameController.NewGameStarting += OnNewGame;
        GameController.PieceDropped -= OnDropped;
        GameController.PieceDropped += OnDropped;
    }

    private static void OnNewGame(GameController c)
    {
        _for = c;
        Last = Begin(c, partial: false);
    }

    private static ReviewGame? Begin(GameController c, bool partial)
    {
        if (c.Level is not { } level || level.Type == GameType.Level || c.IsTutorialRunning || c.Templates == null) return null;
        var content = new SimulationContent(level.Type, level.GetBoardData(), c.Templates.TemplateList, c.GetSpawnConfig(), PlayConfig.MaxMoveCombo);
        return new ReviewGame(level.Type, content, GameReview.SEED, partial);
    }

    private static void OnDropped(GameController c, int slot, TemplateData? piece, int[] cells)
    {
        if (cells.Length == 0 || c.IsTutorialRunning) return;
        if (!ReferenceEquals(_for, c) || Last == null)
        {
            _for = c;
            Last = Begin(c, partial: true);
        }
        if (Last == null) return;
        // A practice game dropping again after an undo: the drops after the turn shown were taken back.
        if (c.IsPractice && c.Practice.History.Index >= 0 && c.Practice.History.Index < Last.Drops.Count)
            Last.Drops.RemoveRange(c.Practice.History.Index, Last.Drops.Count - c.Practice.History.Index);
        try { Last.Drops.Add(ReviewPositions.Capture(c, Last.Drops.Count + 1, slot, piece, cells, Last.Content)); }
        catch (ReplayException) { Last = null; }
    }

    /// <summary>
    /// Stores a practice game of <paramref name="type"/> at a reviewed position (its board, tray and
    /// score; an empty undo history), so the play screen opens it next: "Try from here".
    /// </summary>
    public static void StorePracticeAt(GameType type, ReviewDrop position)
    {
        var data = DataManager.Instance;
        var board = new System.Text.StringBuilder();
        foreach (var cid in position.Board) board.Append(System.Globalization.CultureInfo.InvariantCulture, $"{cid}/{2 + cid % 3}/1/-1/-1/0;");
        var tray = new System.Text.StringBuilder();
        for (var s = 0; s < 3; s++)
        {
            var i = Array.IndexOf(position.Slots, s);
            tray.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(i >= 0 ? position.Tray[i].Index : -1)}/-1;");
        }
        var t = (int)type;
        data.SetIntIndex(DataKey.prepare_to_end, t, 0);
        data.SetStringIndex(DataKey.board_data, t, board.ToString());
        data.SetStringIndex(DataKey.group_data, t, tray.ToString());
        data.SetStringIndex(DataKey.practice_data, t, new PracticeHistory().ToJson());
        var log = GameController.GameLog;
        log.SetLevel(type);
        log.ResetData();
        log.Score = (int)Math.Min(int.MaxValue, position.Score);
        log.Save(true);
        data.GameType = type;
    }
}
