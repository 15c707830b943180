using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>The game-end test and its outcome, for the parts whose moves may end or resume a game.</summary>
public interface IGameEndCheck
{
    /// <summary>True once this game announced its end (until a revive).</summary>
    bool IsGameEnded { get; }
    /// <summary>Ends the game when a level's targets are met or no offered piece fits.</summary>
    void CheckGameEndedAndFinish();
    /// <summary>A revive: the game goes on.</summary>
    void Resume();
}

/// <summary>
/// What can still save a level that no offered piece fits: the boosters, when the player can pay for
/// one. <see cref="TryOffer"/> opens the offer and says whether it did; the offer reports once how
/// it closed (true: the player gave up, false: a booster was taken, and its move runs the game-end
/// test again).
/// </summary>
public interface IStuckOffer
{
    bool TryOffer(Action<bool> closed);
}

/// <summary>
/// The end of a game: the game-end test (targets met, no piece fits), an explosion or a time-out,
/// the end's announcement with its tallies, closing a game's stored data, and the dead board.
/// </summary>
public sealed class GameEnd : IGameEndCheck
{
    private readonly PlayContext _ctx;
    private readonly LevelRules _rules;
    private readonly ITutorialState _tutorial;
    private readonly Func<bool> _waitingForSpawn;

    /// <param name="waitingForSpawn">True while a refill or revive waits for its pieces (the tray is empty on purpose).</param>
    public GameEnd(PlayContext ctx, LevelRules rules, ITutorialState tutorial, Func<bool> waitingForSpawn)
    {
        _ctx = ctx;
        _rules = rules;
        _tutorial = tutorial;
        _waitingForSpawn = waitingForSpawn;
    }

    /// <summary>
    /// Set when this game announced its end; a revive clears it. Decides whether an explosion or a
    /// time-out still ends the game (the touch switch is off during every refill and clear).
    /// </summary>
    public bool IsGameEnded { get; private set; }

    /// <summary>A revive: the game goes on.</summary>
    public void Resume() => IsGameEnded = false;

    /// <summary>The booster offer of a level that no piece fits (none: such a level ends at once).</summary>
    public IStuckOffer? StuckOffer { get; set; }

    /// <summary>True while the booster offer of a stuck level is open.</summary>
    public bool IsOfferOpen { get; private set; }

    /// <summary>Listens for the dispatcher's explosions and time-outs (start-up calls it once).</summary>
    public void Listen(Subscriptions subscriptions)
    {
        subscriptions.On(EventID.BombExplode, OnDynamiteExploded);
        subscriptions.On(EventID.TimeUp, OnTimeIsUp);
    }

    /// <summary>Ends the game when a level's targets are met, its move limit is used up, or no offered piece fits.</summary>
    public void CheckGameEndedAndFinish()
    {
        if (_tutorial.IsRunning || _ctx.Level == null || IsGameEnded) return;
        if (_rules.CheckTargetsToEnd())
        {
            _ctx.SetTouch(false);
            // The next level and the coins are settled before anyone hears of the win, so the
            // dialog can show them and a program closed during it loses neither.
            var coins = _ctx.IsEndlessMode ? 0 : _rules.RewardLevelWin();
            AnnounceEnd(LevelEndType.Completed, coins);
            CloseGameData(_ctx.Score);
            return;
        }
        if (_rules.MovesLeft == 0)
        {
            _ctx.SetTouch(false);
            AnnounceEnd(LevelEndType.OutOfMoves);
            return;
        }
        // The tray is empty on purpose while a refill or revive waits for its pieces.
        if (_waitingForSpawn()) return;
        // A slot never set up counts as playable, so the test during start-up ends nothing.
        if (_ctx.Slots.Any(g => g.state == GroupState.None || (g.HasPiece && g.Solvable))) return;
        // A level has no continue: coins are what can save it, so the boosters are offered first.
        if (!_ctx.IsEndlessMode && StuckOffer != null)
        {
            if (IsOfferOpen) return;
            if (StuckOffer.TryOffer(OnOfferClosed))
            {
                IsOfferOpen = true;
                return;
            }
        }
        AnnounceEnd(LevelEndType.NoMoreMove);
    }

    private void OnOfferClosed(bool gaveUp)
    {
        if (!IsOfferOpen) return;
        IsOfferOpen = false;
        if (gaveUp && !IsGameEnded) AnnounceEnd(LevelEndType.NoMoreMove);
    }

    // Every end carries the level's tallies (copies: the game log is reset when the game closes).
    private void AnnounceEnd(LevelEndType type, int coins = 0)
    {
        IsGameEnded = true;
        var collected = _rules.GetLevelCollectedItems().Select(i => new Item(i.Type, i.SubType, i.Amount));
        _ctx.Emit(EventID.LevelEnded, new LevelEndData(type, _ctx.Score, _ctx.Log.GetCurrentStat().gameTime,
            _ctx.Combo.TotalComboCount, collected)
        {
            Coins = coins,
            LevelNumber = _rules.LevelNumber,
        });
    }

    /// <summary>A dynamite reached 0: the explosion shows; the first one of a running game ends it.</summary>
    public void OnDynamiteExploded(object? param)
    {
        if (param is Vector3 position) _ctx.Scene.Effects?.ShowDynamiteExplodeAtPosition(position);
        GameSounds.Play(Sound.BoosterBombExplode);
        if (IsGameEnded || _ctx.Level == null || _tutorial.IsRunning) return;
        _ctx.SetTouch(false);
        AnnounceEnd(LevelEndType.BombExplode);
    }

    /// <summary>The clock ran out: ends a time game once.</summary>
    public void OnTimeIsUp(object? param)
    {
        if (_ctx.Level == null || !_ctx.Level.HasClock || IsGameEnded || _tutorial.IsRunning) return;
        AnnounceEnd(LevelEndType.Timeout);
    }

    /// <summary>Best score, totals, statistics, saved texts and combo of the level's type are closed.</summary>
    public void CloseGameData(int score)
    {
        var level = _ctx.Level;
        if (level == null) return;
        var data = _ctx.Data;
        var log = _ctx.Log;
        var type = (int)level.Type;
        if (level.IsEndlessMode()) _ctx.Signals.GameClosing.Dispatch();
        // A practice game may have been undone: it is counted apart and enters no best, record or leaderboard.
        var ranked = level.IsEndlessMode() && !_ctx.IsPractice;
        if (_ctx.IsPractice) data.SetIntIndex(DataKey.practice_games, type, data.GetIntIndex(DataKey.practice_games, type, 0) + 1);
        data.SetStringIndex(DataKey.practice_data, type, "");
        // The one report of this game's score: closing its data happens once per game.
        if (ranked) GameCenterManager.Instance?.ReportGameScore(score, level.Type);
        if (ranked && data.GetIntIndex(DataKey.highscore, type, 0) < score)
        {
            data.SetIntIndex(DataKey.highscore, type, score);
            log.Score = score;
        }
        data.IncreaseFLoat(DataKey.total_game_time, log.GetCurrentStat().gameTime);
        if (ranked) PlayRecord.AddGame(level.Type, score, log.GetCurrentStat().lineCount);
        log.BackupLastStat();
        log.ResetData();
        data.SetStringIndex(DataKey.board_data, type, "");
        data.SetStringIndex(DataKey.group_data, type, "");
        _ctx.Combo.Clear();
        data.IncreaseInt(DataKey.total_game_play, 1);
    }

    /// <summary>Every filled cell turns dead after its own random delay; <paramref name="callback"/> 1 s after the last.</summary>
    public void ShowAllBlockDead(Action? callback)
    {
        var filled = _ctx.Board.Views.Values.Where(v => v.GetState() == BlockState.Filled).ToList();
        if (filled.Count == 0)
        {
            callback?.Invoke();
            return;
        }
        var rng = GameRandom.Cosmetic;
        var min = float.MaxValue;
        var max = 0f;
        foreach (var v in filled)
        {
            var delay = rng.Next(5, 15) * 0.1f;
            min = Math.Min(min, delay);
            max = Math.Max(max, delay);
            v.DoDeadAnim(1f, delay);
        }
        After(min, () => GameSounds.Play(Sound.GameCannotPlay)).Forget("dead board sound");
        After(max + 1f, () => callback?.Invoke()).Forget("dead board");
    }

    private static async Task After(float seconds, Action action)
    {
        await GameTask.Delay((int)(seconds * 1000));
        action();
    }
}
