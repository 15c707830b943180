using System.Text.Json.Nodes;

namespace Tessera.Game.Daily;

/// <summary>What a finished challenge game left: its day, board, score, code and the board it ended on.</summary>
/// <param name="Cells">The filled cells at the end with their colours (cell id, colour 0 … 5).</param>
/// <param name="Ranked">True when it was the day's own game (played on its date, the first of the day on that board).</param>
public sealed record ChallengeResult(ChallengeGame Game, long Score, IReadOnlyList<(int Cell, int Colour)> Cells, bool IsHexa, bool Ranked, int Streak, string Code)
{
    public IReadOnlyList<(int Cell, float X, float Y)> BoardCells { get; init; } = [];
}

/// <summary>
/// Plays a challenge game (the day's game, a past day's for practice, or a share code's) on the
/// play screen without touching the player's own saved game of that board: the saved game is put
/// aside when the challenge starts and put back once the challenge's game is over or left, also
/// after a crash (on the next start). At the end the day's result is kept and the result card opens.
/// </summary>
public sealed class DailyPlay : Behaviour
{
    private static DailyPlay? _instance;
    private int _idleFrames;
    private bool _closing;

    private static DateTime UtcNow() => Clock.Current.UtcNow;

    /// <summary>The last finished challenge game, for its result card.</summary>
    public static ChallengeResult? LastResult { get; private set; }

    /// <summary>Today in UTC.</summary>
    public static DateOnly Today => DailyChallenge.Today(UtcNow());

    /// <summary>The daily game of a day on a board.</summary>
    public static ChallengeGame DayGame(DateOnly day, GameType board) => new(board, DailyChallenge.Seed(day, board), day);

    /// <summary>The share code of a challenge game (a day's code is its seed's code).</summary>
    public static string CodeOf(ChallengeGame game) => ShareCode.For(game.Type, game.Seed, Replay.CurrentGameVersion).ToString();

    /// <summary>Starts a challenge game: the board's saved game is put aside and the play screen opens on a new game.</summary>
    public static void Start(ChallengeGame game)
    {
        Ensure();
        var data = DataManager.Instance;
        Stash(game.Type);
        ChallengeRules.Begin(game);
        data.GameType = game.Type;
        // The challenge is a game of its own, not the tutorial's scripted boards: a player who goes
        // straight to it has chosen to skip the lessons.
        data.SetTutorialOn(false);
        LastResult = null;
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }

    /// <summary>Puts back a saved game left aside by a challenge the application did not finish (call at start-up).</summary>
    public static void Recover()
    {
        Ensure();
        if (ChallengeRules.Current == null) Unstash();
    }

    private static void Ensure()
    {
        if (_instance != null && _instance.Alive()) return;
        _instance = new GameObject("DailyPlay").AddComponent<DailyPlay>();
    }

    protected override void OnEnable() => GameController.GameClosing += OnClosing;
    protected override void OnDisable() => GameController.GameClosing -= OnClosing;

    private void OnClosing(GameController controller)
    {
        if (ChallengeRules.Current is not { } game || controller.Level?.Type != game.Type || _closing) return;
        _closing = true;
        var engine = controller.Engine;
        var cells = engine.ValidCells.Where(engine.IsFilled).OrderBy(c => c)
            .Select(c => (c, controller.GetBlock(c)?.GetIndex() ?? 0)).ToList();
        var score = GameController.Score;
        var record = DailyRecord.Load();
        var ranked = game.Day is { } day && record.Add(day, game.Type, score, Today);
        if (ranked) record.Save();
        var board = controller.BlockMap.Select(p => (p.Key, p.Value.Transform.Position.X, p.Value.Transform.Position.Y)).OrderBy(c => c.Key).ToList();
        LastResult = new ChallengeResult(game, score, cells, controller.IsHexa, ranked, record.Streak(Today), CodeOf(game)) { BoardCells = board };
        _cardShown = false;
        // The game's data is closed after this call: the player's own game comes back once it is.
        GUtils.DoFuncEndOfFrame(this, EndChallenge);
    }

    private void EndChallenge()
    {
        _closing = false;
        ChallengeRules.End();
        Unstash();
    }

    private bool _cardShown = true;

    /// <summary>Opens the result card over the end screen once it is shown.</summary>
    private void ShowCardWhenEnded()
    {
        if (_cardShown || LastResult == null || UIManager.Instance is not { } ui || ui.IsChangingScene) return;
        if (ui.GetCurrentScene()?.GetComponent<GameOverScene>() == null) return;
        _cardShown = true;
        ui.DoShowDialog<DailyResultDialog>(DailyResultDialog.NAME)?.Show(LastResult);
    }

    protected override void Update()
    {
        ShowCardWhenEnded();
        // A challenge left mid-game (home from the pause dialog): that game is dropped and the
        // player's own comes back once no play screen is shown.
        if (ChallengeRules.Current == null || _closing) { _idleFrames = 0; return; }
        var changing = UIManager.Instance?.IsChangingScene ?? false;
        _idleFrames = GameController.Current == null && !changing ? _idleFrames + 1 : 0;
        if (_idleFrames < 3) return;
        _idleFrames = 0;
        var type = ChallengeRules.Current.Type;
        ChallengeRules.End();
        ClearSaved(type);
        Unstash();
    }

    // The saved game of a board: its texts by type, and the endless combo (shared by the types).
    private static readonly DataKey[] TypeTexts = [DataKey.board_data, DataKey.group_data, DataKey.current_stat, DataKey.replay_so_far];

    private static void Stash(GameType type)
    {
        var data = DataManager.Instance;
        // A stash already there belongs to a challenge that never finished: it is the player's game, keep it.
        if (data.GetString(DataKey.daily_stash, "").Length > 0) { ClearSaved(type); return; }
        var o = new JsonObject { ["type"] = (int)type, ["prepare"] = data.GetIntIndex(DataKey.prepare_to_end, (int)type), ["combo"] = data.GetString(DataKey.combo_data_endless, "") };
        foreach (var key in TypeTexts) o[key.ToString()] = data.GetStringIndex(key, (int)type, "");
        data.SetString(DataKey.daily_stash, o.ToJsonString());
        ClearSaved(type);
    }

    private static void ClearSaved(GameType type)
    {
        var data = DataManager.Instance;
        foreach (var key in TypeTexts) data.SetStringIndex(key, (int)type, "");
        data.SetIntIndex(DataKey.prepare_to_end, (int)type, 0);
        data.SetString(DataKey.combo_data_endless, "");
    }

    private static void Unstash()
    {
        var data = DataManager.Instance;
        var text = data.GetString(DataKey.daily_stash, "");
        if (text.Length == 0) return;
        data.SetString(DataKey.daily_stash, "");
        try
        {
            if (JsonText.Parse(text) is not JsonObject o || o["type"] is not JsonValue tv || !tv.TryGetValue<int>(out var type)) throw new FormatException("no game type");
            foreach (var key in TypeTexts) data.SetStringIndex(key, type, o[key.ToString()] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "");
            data.SetIntIndex(DataKey.prepare_to_end, type, o["prepare"] is JsonValue p && p.TryGetValue<int>(out var pi) ? pi : 0);
            data.SetString(DataKey.combo_data_endless, o["combo"] is JsonValue c && c.TryGetValue<string>(out var cs) ? cs : "");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            LogUtils.LogWarning($"the saved game put aside for a daily game is damaged ({e.Message}); it is dropped");
        }
    }
}
