using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// The turn: the block pool, the piece supply, refilling and restoring the tray, building pieces and
/// their props, the solvable marks, the rotate marks, the step after each drop, and a new tray for a
/// revive or the paid switch.
/// </summary>
public sealed class TurnFlow
{
    private readonly PlayContext _ctx;
    private readonly LevelRules _rules;
    private readonly IGameEndCheck _end;
    private readonly GameSaver _saver;
    private ISpawnEngine? _spawnEngine;
    // A refill or revive is waiting for the piece supply: the tray is empty on purpose, so the
    // game-end test must not read it as "no piece fits".
    private int _spawnWaits;

    public TurnFlow(PlayContext ctx, BlockPool pool, LevelRules rules, IGameEndCheck end, GameSaver saver)
    {
        _ctx = ctx;
        Pool = pool;
        _rules = rules;
        _end = end;
        _saver = saver;
        AfterClear = Refill;
    }

    /// <summary>The views the tray pieces are built from.</summary>
    public BlockPool Pool { get; }

    /// <summary>What a drop does once its lines are cleared: a refill, or the tutorial's next step.</summary>
    public Action AfterClear { get; set; }

    /// <summary>True while a refill or a revive waits for the piece supply.</summary>
    public bool IsWaitingForSpawn => _spawnWaits > 0;

    /// <summary>True when every tray slot is empty.</summary>
    public bool CanSpawn() => _ctx.Slots.All(g => !g.HasPiece);

    /// <summary>Listens for the dispatcher's revive (start-up calls it once).</summary>
    public void Listen(Subscriptions subscriptions) => subscriptions.On(EventID.Revive, _ => ReplaceTray().Forget("revive"));

    /// <summary>The piece supply for the level's board, from the level type's spawn settings.</summary>
    public void StartSupply()
    {
        var config = _rules.GetSpawnConfig();
        _spawnEngine = _ctx.IsHexa ? new HexSpawnEngine(config, _ctx.Board.Engine) : new SpawnEngine(config, _ctx.Board.Engine);
    }

    /// <summary>Lets the piece supply run its per-frame work.</summary>
    public void Update() => _spawnEngine?.Update();

    /// <summary>Refills the tray when it is empty, then runs the solvable and game-end tests.</summary>
    public async Task GenerateBlocks()
    {
        var slots = _ctx.Slots;
        if (!CanSpawn())
        {
            Settle();
            return;
        }
        _ctx.SetTouch(false);
        try
        {
            var list = await RequestSpawn();
            var propsGiven = 0;
            for (var i = 0; i < slots.Length; i++)
            {
                var template = i < list.Count ? list[i] : null;
                if (template == null) continue;
                var blocks = BuildPiece(i, template);
                // One prop draw per piece, while the refill's limit allows it.
                if (_ctx.Level!.LimitPropPerGenerate < 0 || propsGiven < _ctx.Level.LimitPropPerGenerate)
                    if (RandomAddProp(blocks)) propsGiven++;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogError($"Refill failed: {e}");
        }
        finally
        {
            // A dynamite that exploded while the pieces were coming keeps the touch off.
            _ctx.SetTouch(!_end.IsGameEnded);
        }
        Settle();
    }

    // The rotate marks, the solvable marks and the game-end test, after every change of the tray.
    private void Settle()
    {
        SetGroupRotateShowHide(_ctx.CanRotate, -1);
        UpdateSolvableGroup();
        _end.CheckGameEndedAndFinish();
        _ctx.Signals.TurnSettled.Dispatch();
    }

    private async Task<List<TemplateData>> RequestSpawn()
    {
        _spawnWaits++;
        try
        {
            if (_spawnEngine == null) return [];
            return await _spawnEngine.Spawn(_ctx.Templates!.TemplateList, _ctx.Score) ?? [];
        }
        finally
        {
            _spawnWaits--;
        }
    }

    /// <summary>Builds a piece from pool views in a slot; returns its blocks.</summary>
    /// <param name="colour">The piece's colour index; outside the block colours a random one is drawn.</param>
    private List<BlockObject> BuildPiece(int slot, TemplateData template, int colour = -1)
    {
        var group = _ctx.Slots[slot];
        ResetBlockGroupToPool(slot);
        if (colour < 0 || colour >= GameManager.BLOCK_COLOR_COUNT) colour = _ctx.Templates!.GetRandomBlockIndex();
        var count = template.BlockIdArray.Length;
        var views = Pool.Take(count);
        group.Setup(template, views, colour);
        var scale = _ctx.Board.GameScale;
        if (scale < 1)
            foreach (var v in views) v.Transform.LocalScale = new Vector3(scale, scale, 1);
        group.SetRotation(0);
        group.SetPivotPosition(group.GetOriginPosition());
        group.DoInactive(false);
        group.PlayAppearAnim();
        return views;
    }

    /// <summary>Gives a slot's views back to the pool (hidden, without items) and empties the slot.</summary>
    public void ResetBlockGroupToPool(int slot)
    {
        var slots = _ctx.Slots;
        if (slot < 0 || slot >= slots.Length) return;
        Pool.Return(slots[slot]);
    }

    /// <summary>The prop choice: at most one item, drawn by weight, on one random block of the list.</summary>
    public bool RandomAddProp(List<BlockObject> addedList)
    {
        foreach (var b in addedList) b.AddAttachItem(null);
        var props = _rules.GetCurrentPropList();
        if (props.Count == 0 || addedList.Count == 0) return false;
        var r = GameRandom.Range(0, props.Count * 100);
        PropItem? chosen = null;
        foreach (var p in props)
        {
            if (r >= p.Weight) { r -= p.Weight; continue; }
            chosen = p;
            break;
        }
        if (chosen == null) return false;
        addedList[GameRandom.Range(0, addedList.Count)].AddAttachItem(chosen);
        return true;
    }

    /// <summary>Marks each slot with a piece as playable or dimmed (following the rotations in rotate modes).</summary>
    public void UpdateSolvableGroup()
    {
        var engine = _ctx.Board.Engine;
        var templates = _ctx.Templates;
        foreach (var g in _ctx.Slots)
        {
            if (!g.HasPiece || g.templateData == null) continue;
            var fits = engine.IsSolvable(g.GetBlockIdArray());
            if (!fits && _ctx.CanRotate && templates != null)
            {
                var own = g.templateData;
                var next = templates.GetTemplate(own.NextIndex);
                for (var guard = 0; next != null && next != own && guard < 12; guard++)
                {
                    if (engine.IsSolvable(next.BlockIdArray)) { fits = true; break; }
                    next = templates.GetTemplate(next.NextIndex);
                }
            }
            g.SetEnabled(fits);
            g.Solvable = fits;
        }
    }

    /// <summary>Shows the rotate marks of one slot, or of all three for an index outside the tray.</summary>
    public void SetGroupRotateShowHide(bool show, int slot)
    {
        var slots = _ctx.Slots;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slot >= 0 && slot < slots.Length && i != slot) continue;
            slots[i].ShowHideRotate(show);
            if (show) slots[i].SetEnabled(true);
        }
    }

    /// <summary>The normal after-drop action: ask for a refill.</summary>
    private void Refill() => GenerateBlocks().Forget("refill");

    /// <summary>Runs after every successful drop, once its clearing is done.</summary>
    public void AfterDrop()
    {
        AfterClear.Invoke();
        _ctx.IsRotating = _ctx.CanRotate;
        SetGroupRotateShowHide(_ctx.CanRotate, -1);
        _ctx.Emit(EventID.OnEndStep);
        if (CanSpawn()) _ctx.Emit(EventID.OnEndTurn);
        // Store again once the step has run: the release's save came before the dynamites counted.
        _saver.SaveGame();
    }

    /// <summary>Builds the tray from saved pairs (template index, colour or −1 for a drawn one), or asks for a refill.</summary>
    public async Task LoadSavedBlockGroup(List<(int, int)>? slots)
    {
        try
        {
            if (slots == null || slots.Count == 0)
            {
                await GenerateBlocks();
                return;
            }
            var any = false;
            for (var i = 0; i < _ctx.Slots.Length; i++)
            {
                var template = i < slots.Count ? _ctx.Templates?.GetTemplate(slots[i].Item1) : null;
                if (template == null)
                {
                    ResetBlockGroupToPool(i);
                    continue;
                }
                BuildPiece(i, template, slots[i].Item2);
                any = true;
            }
            if (!any)
            {
                await GenerateBlocks();
                return;
            }
            Settle();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogError($"Tray restore failed: {e}");
            _ctx.SetTouch(true);
        }
    }

    /// <summary>Continues with a new tray (template 0, one from the piece supply, template 0); the board stays.</summary>
    public async Task ReplaceTray()
    {
        var level = _ctx.Level;
        var templates = _ctx.Templates;
        if (level == null || templates == null) return;
        GameSounds.Play(Sound.BoosterSwitch);
        _end.Resume();
        for (var i = 0; i < _ctx.Slots.Length; i++) ResetBlockGroupToPool(i);
        try
        {
            var list = await RequestSpawn();
            int chosen;
            if (list.Count > 0) chosen = list[GameRandom.Range(0, list.Count)].Index;
            else
            {
                var n = templates.GetTemplateCount();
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
            _ctx.SetTouch(true);
        }
        _ctx.Data.SetIntIndex(DataKey.prepare_to_end, (int)level.Type, 0);
        _saver.SaveGame();
    }
}
