using System.Numerics;
using Component;
using Manager;
using Tessera.Runtime.Core;
using Tessera.Runtime.Scheduling;
using Utils;

namespace Game;

// Game end: the game-end test, explosion and time-out, revive, closing a game's data, dead board.
public sealed partial class GameController
{
    // Set when this game announced its end; a revive clears it. Decides whether an explosion or a
    // time-out still ends the game (the touch switch is off during every refill and clear).
    private bool _isGameEnded;

    public bool IsGameEnded => _isGameEnded;

    /// <summary>Ends the game when a level's targets are met or no offered piece fits.</summary>
    public void CheckGameEndedAndFinish()
    {
        if (_isTutorial || _level == null || _isGameEnded) return;
        if (CheckTargetsToEnd())
        {
            SetTouch(false);
            // The next level and the coins are settled before anyone hears of the win, so the
            // dialog can show them and a program closed during it loses neither.
            var coins = IsEndlessMode ? 0 : RewardLevelWin();
            AnnounceEnd(LevelEndType.Completed, coins);
            ClearDataAndShowEnd(Score);
            return;
        }
        // The tray is empty on purpose while a refill or revive waits for its pieces.
        if (IsWaitingForSpawn) return;
        // A slot never set up counts as playable, so the test during start-up ends nothing.
        if (blockGroups.Any(g => g.state == GroupState.None || (g.HasPiece && g.Solvable))) return;
        AnnounceEnd(LevelEndType.NoMoreMove);
    }

    // Every end carries the level's tallies (copies: the game log is reset when the game closes).
    private void AnnounceEnd(LevelEndType type, int coins = 0)
    {
        _isGameEnded = true;
        var collected = GetLevelCollectedItems().Select(i => new Item(i.Type, i.SubType, i.Amount));
        Emit(EventID.LevelEnded, new LevelEndData(type, Score, GameLog.GetCurrentStat().gameTime, comboSystem.TotalComboCount, collected)
        {
            Coins = coins,
            LevelNumber = _levelNumber,
        });
    }

    /// <summary>True when the level has targets and the game log has reached every one.</summary>
    public bool CheckTargetsToEnd()
    {
        var targets = _level?.Targets;
        if (targets == null || targets.Count == 0) return false;
        foreach (var t in targets)
        {
            if (t == null) continue;
            var tally = GameLog.GetItem(t.Type, t.SubType);
            if (tally == null || tally.Amount < t.Amount) return false;
        }
        return true;
    }

    /// <summary>In a level game the tally of each target that has one, in target order; empty in endless games.</summary>
    public List<Item> GetLevelCollectedItems()
    {
        var list = new List<Item>();
        if (_level == null || IsEndlessMode || _level.Targets == null) return list;
        foreach (var t in _level.Targets)
        {
            var tally = t == null ? null : GameLog.GetItem(t.Type, t.SubType);
            if (tally != null) list.Add(tally);
        }
        return list;
    }

    /// <summary>A dynamite reached 0: the explosion shows; the first one of a running game ends it.</summary>
    public void OnDynamiteExploded(object? param)
    {
        if (param is Vector3 position) effector?.ShowDynamiteExplodeAtPosition(position);
        GameSounds.Play(Sound.BoosterBombExplode);
        if (_isGameEnded || _level == null || _isTutorial) return;
        SetTouch(false);
        AnnounceEnd(LevelEndType.BombExplode);
    }

    /// <summary>The clock ran out: ends a time game once.</summary>
    public void OnTimeIsUp(object? param)
    {
        if (_level == null || !_level.Type.IsTimeMode() || _isGameEnded || _isTutorial) return;
        AnnounceEnd(LevelEndType.Timeout);
    }

    public void OnReviveGame(object? param) => ReplaceTray().Forget("revive");

    /// <summary>Continues with a new tray (template 0, one from the piece supply, template 0); the board stays.</summary>
    private async Task ReplaceTray()
    {
        if (_level == null || _templates == null) return;
        GameSounds.Play(Sound.BoosterSwitch);
        _isGameEnded = false;
        for (var i = 0; i < blockGroups.Length; i++) ResetBlockGroupToPool(i);
        try
        {
            var list = await RequestSpawn();
            int chosen;
            if (list.Count > 0) chosen = list[GameRandom.Range(0, list.Count)].Index;
            else
            {
                var n = _templates.GetTemplateCount();
                chosen = n > 1 ? GameRandom.Range(1, n) : 0;
            }
            await LoadSavedBlockGroup([(0, -1), (chosen, -1), (0, -1)]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogError($"Revive failed: {e}");
        }
        finally
        {
            // A revive always gives the player the touch back (an explosion had switched it off).
            SetTouch(true);
        }
        DataManager.Instance.SetIntIndex(DataKey.prepare_to_end, (int)_level.Type, 0);
        SaveGame();
    }

    /// <summary>Closes the running game's stored data with the current score.</summary>
    public void ClearDataAndShowEnd() => ClearDataAndShowEnd(Score);

    /// <summary>Closes the game's stored data; the win flag changes nothing.</summary>
    public void ClearDataAndShowEnd(int score, bool isWin) => ClearDataAndShowEnd(score);

    public void ClearDataAndShowEnd(int score) => CloseGameData(score);

    /// <summary>Best score, totals, statistics, saved texts and combo of the level's type are closed.</summary>
    private void CloseGameData(int score)
    {
        if (_level == null) return;
        var data = DataManager.Instance;
        var type = (int)_level.Type;
        // The one report of this game's score: closing its data happens once per game.
        if (_level.IsEndlessMode()) GameCenterManager.Instance?.ReportGameScore(score, _level.Type);
        if (_level.IsEndlessMode() && data.GetIntIndex(DataKey.highscore, type, 0) < score)
        {
            data.SetIntIndex(DataKey.highscore, type, score);
            GameLog.Score = score;
        }
        data.IncreaseFLoat(DataKey.total_game_time, GameLog.GetCurrentStat().gameTime);
        if (_level.IsEndlessMode()) PlayRecord.AddGame(_level.Type, score, GameLog.GetCurrentStat().lineCount);
        GameLog.BackupLastStat();
        GameLog.ResetData();
        data.SetStringIndex(DataKey.board_data, type, "");
        data.SetStringIndex(DataKey.group_data, type, "");
        comboSystem.Clear();
        data.IncreaseInt(DataKey.total_game_play, 1);
    }

    /// <summary>Every filled cell turns dead after its own random delay; <paramref name="callback"/> 1 s after the last.</summary>
    public void ShowAllBlockDead(Action? callback)
    {
        var filled = _blockMap.Values.Where(v => v.GetState() == BlockState.Filled).ToList();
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
