using System.Collections;
using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// Clearing and score: the full lines after a drop, the bomb booster's cells, the tallies of what is
/// emptied, the loot flights to the level's target icons, the score and combo, and the new-best confetti.
/// </summary>
public sealed class LineClearing
{
    private readonly PlayContext _ctx;
    private readonly GameController? _screen;
    private readonly ITutorialState _tutorial;
    private readonly IGameEndCheck _end;

    /// <param name="screen">The screen the combo texts are placed on (none: no combo texts).</param>
    public LineClearing(PlayContext ctx, GameController? screen, ITutorialState tutorial, IGameEndCheck end)
    {
        _ctx = ctx;
        _screen = screen;
        _tutorial = tutorial;
        _end = end;
    }

    /// <summary>
    /// Where the level shows a target icon for an item key ("item_{hash}"): the world point of the
    /// icon, or null when the level shows none. The top bar's loot targets answer it.
    /// </summary>
    public static Func<string, Vector3?>? LootTargetLookup { get; set; }

    private static Vector3? FindLootTarget(Item item)
    {
        try { return LootTargetLookup?.Invoke(item.ToString()); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"loot target lookup failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Clears the full lines after a drop, scores, plays the effects, then runs <paramref name="callback"/>.</summary>
    public IEnumerator ClearFullLineCoroutine(int blockCount, int blockIndex, Action? callback)
    {
        _ctx.SetTouch(false);
        var combo = _ctx.Combo;
        var lines = _ctx.Board.Engine.GetAllFullLines().ToList();
        if (lines.Count == 0)
        {
            combo.CheckIfHaveCombo(false);
            _ctx.SetTouch(true);
            GameController.DoAddScore(blockCount);
            _ctx.Emit(EventID.ScoreUpdated, _ctx.Score);
            callback?.Invoke();
            yield break;
        }
        combo.CheckIfHaveCombo(true);
        var cleared = new List<int>();
        foreach (var line in lines)
        {
            var cells = line.FilledBlocks.ToList();
            if (HidesAColourTarget(cells, blockIndex)) ShowColourRule();
            cleared.AddRange(cells);
            DoExplodeBlocks(cells, blockIndex, null);
            GameSounds.Play(Sound.Break);
        }
        var count = combo.GetCurrentCombo();
        var level = _ctx.Level;
        if (level != null && level.IsEndlessMode()) PlayRecord.NoteCombo(level.Type, count);
        if (count > 3 && _ctx.Data.GetBool(DataKey.camera_shake, true)) _ctx.Emit(EventID.Shake);
        if (count > 9) GameSounds.Play(Sound.ComboStart);
        else GameSounds.Play(Sound.BreakLine, Math.Max(0, count - 1));
        yield return new WaitForSeconds(0.1f);
        var score = count * lines.Count * 10;
        GameController.DoAddScore(score);
        void Announce() => _ctx.Emit(EventID.ScoreUpdated, _ctx.Score);
        var effects = _ctx.Scene.Effects;
        if (effects != null && _screen != null) effects.ShowComboTextForBlocks(cleared, Announce, score, count, _screen, count > 1).Forget("combo texts");
        else Announce();
        _ctx.Log.AddLineCount(lines.Count, lines.Count >= 2 ? 1 : 0, lines.Count >= 3 ? 1 : 0, lines.Count >= 4 ? 1 : 0);
        yield return new WaitForSeconds(0.1f);
        _ctx.SetTouch(true);
        callback?.Invoke();
    }

    /// <summary>What a colour target's player is told when a line of its colour's blocks counted in another colour.</summary>
    public const string COLOUR_RULE_HINT = "A line counts in its last piece's colour";

    private bool _colourRuleShown;

    /// <summary>
    /// Whether a line about to clear in <paramref name="blockIndex"/> holds blocks of another colour
    /// that an open colour target wants: they count in the line's colour, so that target does not move.
    /// </summary>
    private bool HidesAColourTarget(IReadOnlyList<int> cells, int blockIndex)
    {
        var level = _ctx.Level;
        if (level?.Targets == null || _ctx.IsEndlessMode || _tutorial.IsRunning) return false;
        var open = level.Targets.Where(t => t != null && t.Type == ItemType.Block && t.SubType != blockIndex
            && _ctx.Log.GetItemAmount(ItemType.Block, t.SubType) < t.Amount).Select(t => t.SubType).ToHashSet();
        if (open.Count == 0) return false;
        return cells.Any(cid => _ctx.Board.GetBlock(cid) is { } view && open.Contains(view.GetIndex()));
    }

    // At the clear that surprised the player, the rule once per game, over the board.
    private void ShowColourRule()
    {
        if (_colourRuleShown || _ctx.Scene.Effects is not { } effects) return;
        _colourRuleShown = true;
        var (left, bottom, width, height) = _ctx.Board.Rect;
        effects.ShowHintText(new Vector3(left + width / 2, bottom + height + 0.35f, 0), COLOUR_RULE_HINT);
    }

    /// <summary>Empties the cells of a line clear: tallies, loot flights, then the break animation.</summary>
    public void DoExplodeBlocks(IReadOnlyList<int> cells, int blockIndex, Action? callback)
    {
        var (views, viewCells) = Empty(cells, blockIndex, always: false);
        var effects = _ctx.Scene.Effects;
        effects?.DoBreakAnimForLine(views, viewCells, blockIndex, callback, false, _ctx.IsHexa);
        if (effects == null) callback?.Invoke();
    }

    /// <summary>
    /// Empties cells for the bomb booster: every block counts in its own colour, carried items are counted
    /// and flown like a line clear's, a dynamite on a bombed block is switched off, and all blocks
    /// break at once.
    /// </summary>
    public void DoExplodeBlocks(IReadOnlyList<int> cells)
    {
        GameSounds.Play(Sound.BoosterBombExplode);
        var (views, viewCells) = Empty(cells, null, always: true);
        _ctx.Scene.Effects?.DoBreakAnimForLine(views, viewCells, 1, null, true, _ctx.IsHexa);
    }

    // Counts and empties the cells in the model and their views (a line's view only when its cell is
    // filled). A line counts every block in the colour that completed it; without one (the bomb) each
    // block counts in its own.
    private (List<BlockObject> Views, List<int> Cells) Empty(IReadOnlyList<int> cells, int? blockIndex, bool always)
    {
        var board = _ctx.Board;
        var views = new List<BlockObject>();
        var viewCells = new List<int>();
        foreach (var cid in cells)
        {
            var view = board.GetBlock(cid);
            if (view != null)
            {
                if (blockIndex is int colour) view.SetIndex(colour);
                CountAndFlyLoot(view, blockIndex ?? view.GetIndex());
                if (always || board.Engine.IsFilled(cid)) EmptyForBreak(view);
                views.Add(view);
                viewCells.Add(cid);
            }
            board.Engine.RemoveBlock(cid);
        }
        return (views, viewCells);
    }

    /// <summary>
    /// Counts an emptied block (as a block of <paramref name="blockIndex"/>) and its carried item in
    /// the game log, and flies the item, or the block itself when it carries none, to its target icon
    /// when the level shows one.
    /// </summary>
    private void CountAndFlyLoot(BlockObject view, int blockIndex)
    {
        var log = _ctx.Log;
        var blockAmount = log.AddItem(ItemType.Block, blockIndex, 1);
        var item = view.AttachedItem;
        if (item != null)
        {
            var amount = log.AddItem(item.Type, item.SubType, 1);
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
    /// Confetti over the board, with the high-score sound, when this addition carries an endless
    /// game's score past the stored best, and only when that best is above 0 (a first game has
    /// nothing to beat). The best is stored only when a game closes, so within one game the score
    /// crosses it at most once; a restored game that was already past it never crosses it again.
    /// </summary>
    public void CelebrateNewBest(int before, int after)
    {
        var level = _ctx.Level;
        if (level == null || !_ctx.IsEndlessMode || _tutorial.IsRunning || _ctx.IsPractice) return;
        var best = _ctx.Data.GetIntIndex(DataKey.highscore, (int)level.Type, 0);
        if (best <= 0 || before > best || after <= best) return;
        GameSounds.Play(Sound.Highscore);
        _ctx.Scene.Effects?.ShowConfettiNewRecord(_ctx.Scene.BoardPicture?.Transform.Position ?? _ctx.Board.Origin);
    }

    /// <summary>Flies an item from a block to its target icon; its arrival is announced and re-tests the game end.</summary>
    public void ShowLootVomitItem(BlockObject block, Vector3? target, Item item, int amount)
    {
        GameSounds.Play(Sound.LevelCollectItem);
        _ctx.Signals.LootLaunched.Dispatch();
        void Arrived()
        {
            _ctx.Signals.LootLanded.Dispatch();
            _ctx.Emit(EventID.ItemCollectChanged, new Item(item.Type, item.SubType, amount));
            GameSounds.Play(Sound.LevelCollectItemDone);
            _end.CheckGameEndedAndFinish();
        }
        var effects = _ctx.Scene.Effects;
        if (effects == null) { Arrived(); return; }
        effects.ShowLootItem(block, item, target, Arrived);
    }
}
