using System.Collections;
using Component;
using Manager;
using Tessera.Runtime.Scheduling;

namespace Game;

// Clearing: full lines, tallies, loot, score and effects.
public sealed partial class GameController
{
    /// <summary>
    /// Where the level shows a target icon for an item key ("item_{hash}"): the world point of the
    /// icon, or null when the level shows none. The top bar's loot targets answer it.
    /// </summary>
    public static Func<string, System.Numerics.Vector3?>? LootTargetLookup { get; set; }

    private static System.Numerics.Vector3? FindLootTarget(Item item)
    {
        try { return LootTargetLookup?.Invoke(item.ToString()); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Utils.LogUtils.LogWarning($"loot target lookup failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Clears the full lines after a drop, scores, plays the effects, then runs <paramref name="callback"/>.</summary>
    public IEnumerator ClearFullLineCoroutine(int blockCount, int blockIndex, Action? callback)
    {
        SetTouch(false);
        var lines = _engine.GetAllFullLines().ToList();
        if (lines.Count == 0)
        {
            comboSystem.CheckIfHaveCombo(false);
            SetTouch(true);
            DoAddScore(blockCount);
            Emit(EventID.ScoreUpdated, Score);
            callback?.Invoke();
            yield break;
        }
        comboSystem.CheckIfHaveCombo(true);
        var cleared = new List<int>();
        foreach (var line in lines)
        {
            var cells = line.FilledBlocks.ToList();
            cleared.AddRange(cells);
            DoExplodeBlocks(cells, blockIndex, null);
            GameSounds.Play(Sound.Break);
        }
        var combo = comboSystem.GetCurrentCombo();
        if (_level != null && _level.IsEndlessMode()) PlayRecord.NoteCombo(_level.Type, combo);
        if (combo > 3 && DataManager.Instance.GetBool(DataKey.camera_shake, true)) Emit(EventID.Shake);
        if (combo > 9) GameSounds.Play(Sound.ComboStart);
        else GameSounds.Play(Sound.BreakLine, Math.Max(0, combo - 1));
        yield return new WaitForSeconds(0.1f);
        var score = combo * lines.Count * 10;
        DoAddScore(score);
        void Announce() => Emit(EventID.ScoreUpdated, Score);
        if (effector != null) effector.ShowComboTextForBlocks(cleared, Announce, score, combo, this, combo > 1).Forget("combo texts");
        else Announce();
        GameLog.AddLineCount(lines.Count, lines.Count >= 2 ? 1 : 0, lines.Count >= 3 ? 1 : 0, lines.Count >= 4 ? 1 : 0);
        yield return new WaitForSeconds(0.1f);
        SetTouch(true);
        callback?.Invoke();
    }

    /// <summary>Empties the cells of a line clear: tallies, loot flights, then the break animation.</summary>
    public void DoExplodeBlocks(IReadOnlyList<int> cells, int blockIndex, Action? callback)
    {
        var views = new List<BlockObject>();
        var viewCells = new List<int>();
        foreach (var cid in cells)
        {
            var view = GetBlock(cid);
            if (view != null)
            {
                view.SetIndex(blockIndex);
                CountAndFlyLoot(view, blockIndex);
                if (_engine.IsFilled(cid)) EmptyForBreak(view);
                views.Add(view);
                viewCells.Add(cid);
            }
            _engine.RemoveBlock(cid);
        }
        effector?.DoBreakAnimForLine(views, viewCells, blockIndex, callback, false, IsHexa);
        if (effector == null) callback?.Invoke();
    }

    /// <summary>
    /// Counts an emptied block (as a block of <paramref name="blockIndex"/>) and its carried item in
    /// the game log, and flies the item, or the block itself when it carries none, to its target icon
    /// when the level shows one.
    /// </summary>
    private void CountAndFlyLoot(BlockObject view, int blockIndex)
    {
        var blockAmount = GameLog.AddItem(ItemType.Block, blockIndex, 1);
        var item = view.AttachedItem;
        if (item != null)
        {
            var amount = GameLog.AddItem(item.Type, item.SubType, 1);
            var target = FindLootTarget(item);
            if (target != null) ShowLootVomitItem(view, target, item, amount);
        }
        else
        {
            var own = new Item(ItemType.Block, blockIndex);
            var target = FindLootTarget(own);
            if (target != null) ShowLootVomitItem(view, target, own, blockAmount);
        }
    }

    /// <summary>Drops a view's item and marks it empty without touching its look, which the break animation then plays out.</summary>
    private static void EmptyForBreak(BlockObject view)
    {
        view.SetState(BlockState.Filled);
        view.AttachObject?.DisableItem();
        view.SetState(BlockState.Empty, false);
    }

    /// <summary>
    /// Empties cells for the bomb booster: every block counts in its own colour, carried items are counted
    /// and flown like a line clear's, a dynamite on a bombed block is switched off, and all blocks
    /// break at once.
    /// </summary>
    public void DoExplodeBlocks(IReadOnlyList<int> cells)
    {
        GameSounds.Play(Sound.BoosterBombExplode);
        var views = new List<BlockObject>();
        var viewCells = new List<int>();
        foreach (var cid in cells)
        {
            var view = GetBlock(cid);
            if (view != null)
            {
                CountAndFlyLoot(view, view.GetIndex());
                EmptyForBreak(view);
                views.Add(view);
                viewCells.Add(cid);
            }
            _engine.RemoveBlock(cid);
        }
        effector?.DoBreakAnimForLine(views, viewCells, 1, null, true, IsHexa);
    }

    /// <summary>
    /// Adds to the running score and announces the new total as a Score item; the addition that
    /// takes an endless game past its best plays the new-best confetti.
    /// </summary>
    public static void DoAddScore(int score)
    {
        var log = GameLog;
        var before = log.Score;
        var total = unchecked(before + score);
        log.Score = total;
        EventDispatcher.Instance.EmitEvent(EventID.ItemCollectChanged, new Item(ItemType.Score, 0, total));
        Current?.CelebrateNewBest(before, total);
    }

    /// <summary>
    /// Confetti over the board, with the high-score sound, when this addition carries an endless
    /// game's score past the stored best, and only when that best is above 0 (a first game has
    /// nothing to beat). The best is stored only when a game closes, so within one game the score
    /// crosses it at most once; a restored game that was already past it never crosses it again.
    /// </summary>
    private void CelebrateNewBest(int before, int after)
    {
        if (_level == null || !IsEndlessMode || _isTutorial) return;
        var best = DataManager.Instance.GetIntIndex(DataKey.highscore, (int)_level.Type, 0);
        if (best <= 0 || before > best || after <= best) return;
        GameSounds.Play(Sound.Highscore);
        effector?.ShowConfettiNewRecord(boardSprite?.Transform.Position ?? boardOrigin);
    }

    /// <summary>Flies an item from a block to its target icon; its arrival is announced and re-tests the game end.</summary>
    public void ShowLootVomitItem(BlockObject block, System.Numerics.Vector3? target, Item item, int amount)
    {
        GameSounds.Play(Sound.LevelCollectItem);
        OnLootLaunched();
        void Arrived()
        {
            OnLootLanded();
            Emit(EventID.ItemCollectChanged, new Item(item.Type, item.SubType, amount));
            GameSounds.Play(Sound.LevelCollectItemDone);
            CheckGameEndedAndFinish();
        }
        if (effector == null) { Arrived(); return; }
        effector.ShowLootItem(block, item, target, Arrived);
    }
}
