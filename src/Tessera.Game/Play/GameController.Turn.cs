using Component;
using Manager;
using Tessera.Runtime.Core;
using Tessera.Runtime.Scheduling;
using Utils;

namespace Game;

// The turn: refill, building pieces, prop choice, solvable test, after-drop step.
public sealed partial class GameController
{
    // A refill or revive is waiting for the piece supply: the tray is empty on purpose, so the
    // game-end test must not read it as "no piece fits".
    private int _spawnWaits;

    /// <summary>True while a refill or a revive waits for the piece supply.</summary>
    public bool IsWaitingForSpawn => _spawnWaits > 0;

    /// <summary>True when every tray slot is empty.</summary>
    public bool CanSpawn() => blockGroups.All(g => !g.HasPiece);

    /// <summary>Refills the tray when it is empty, then runs the solvable and game-end tests.</summary>
    public async Task GenerateBlocks()
    {
        if (!CanSpawn())
        {
            SetGroupRotateShowHide(CanRotate, -1);
            UpdateSolvableGroup();
            CheckGameEndedAndFinish();
            return;
        }
        SetTouch(false);
        try
        {
            var list = await RequestSpawn();
            var propsGiven = 0;
            for (var i = 0; i < blockGroups.Length; i++)
            {
                var template = i < list.Count ? list[i] : null;
                if (template == null) continue;
                var blocks = BuildPiece(i, template);
                // One prop draw per piece, while the refill's limit allows it.
                if (_level!.LimitPropPerGenerate < 0 || propsGiven < _level.LimitPropPerGenerate)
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
            SetTouch(!_isGameEnded);
        }
        SetGroupRotateShowHide(CanRotate, -1);
        UpdateSolvableGroup();
        CheckGameEndedAndFinish();
    }

    private async Task<List<TemplateData>> RequestSpawn()
    {
        _spawnWaits++;
        try
        {
            if (_spawnEngine == null) return [];
            return await _spawnEngine.Spawn(_templates!.TemplateList, Score) ?? [];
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
        var group = blockGroups[slot];
        ResetBlockGroupToPool(slot);
        if (colour < 0 || colour >= GameManager.BLOCK_COLOR_COUNT) colour = _templates!.GetRandomBlockIndex();
        var count = template.BlockIdArray.Length;
        var views = blockObjectPool.Take(count).ToList();
        blockObjectPool.RemoveRange(0, views.Count);
        group.Setup(template, views, colour);
        if (_gameScale < 1)
            foreach (var v in views) v.Transform.LocalScale = new System.Numerics.Vector3(_gameScale, _gameScale, 1);
        group.SetRotation(0);
        group.SetPivotPosition(group.GetOritinPosition());
        group.DoInactive(false);
        group.PlayAppearAnim();
        return views;
    }

    /// <summary>Gives a slot's views back to the pool (hidden, without items) and empties the slot.</summary>
    public void ResetBlockGroupToPool(int slot)
    {
        if (slot < 0 || slot >= blockGroups.Length) return;
        var group = blockGroups[slot];
        foreach (var b in group.GetBlocks())
        {
            b.AddAttachItem(null);
            b.Transform.SetParent(Transform, false);
            b.Transform.LocalRotationZ = 0;
            b.GameObject.SetActive(false);
            if (!blockObjectPool.Contains(b)) blockObjectPool.Add(b);
        }
        group.DoIdle();
    }

    /// <summary>The prop choice: at most one item, drawn by weight, on one random block of the list.</summary>
    public bool RandomAddProp(List<BlockObject> addedList)
    {
        foreach (var b in addedList) b.AddAttachItem(null);
        var props = GetCurrentPropList();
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

    /// <summary>The props new pieces may carry: all of them in endless games, those of open targets in levels.</summary>
    public List<PropItem> GetCurrentPropList()
    {
        var props = _level?.Props?.Where(p => p != null).ToList() ?? [];
        if (_level == null || LevelUtils.IsLevelEndless(_level)) return props;
        var result = new List<PropItem>();
        foreach (var target in _level.Targets!)
        {
            if (target == null) continue;
            var tally = GameLog.GetItem(target.Type, target.SubType);
            if (tally != null && tally.Amount >= target.Amount) continue;
            result.AddRange(props.Where(p => p.Type == target.Type && p.SubType == target.SubType));
        }
        return result;
    }

    /// <summary>Marks each slot with a piece as playable or dimmed (following the rotations in rotate modes).</summary>
    public void UpdateSolvableGroup()
    {
        foreach (var g in blockGroups)
        {
            if (!g.HasPiece || g.templateData == null) continue;
            var fits = _engine.IsSolvable(g.GetBlockIdArray());
            if (!fits && CanRotate && _templates != null)
            {
                var own = g.templateData;
                var next = _templates.GetTemplate(own.NextIndex);
                for (var guard = 0; next != null && next != own && guard < 12; guard++)
                {
                    if (_engine.IsSolvable(next.BlockIdArray)) { fits = true; break; }
                    next = _templates.GetTemplate(next.NextIndex);
                }
            }
            g.SetEnabled(fits);
            g.Solvable = fits;
        }
    }

    /// <summary>Shows the rotate marks of one slot, or of all three for an index outside the tray.</summary>
    public void SetGroupRotateShowHide(bool show, int slot)
    {
        for (var i = 0; i < blockGroups.Length; i++)
        {
            if (slot >= 0 && slot < blockGroups.Length && i != slot) continue;
            blockGroups[i].ShowHideRotate(show);
            if (show) blockGroups[i].SetEnabled(true);
        }
    }

    /// <summary>The normal after-drop action: ask for a refill.</summary>
    private void OnClearFullLine() => GenerateBlocks().Forget("refill");

    /// <summary>Runs after every successful drop, once its clearing is done.</summary>
    private void OnAfterDrop()
    {
        _onClearFullLineCallback?.Invoke();
        _isRotating = CanRotate;
        SetGroupRotateShowHide(CanRotate, -1);
        Emit(EventID.OnEndStep);
        if (CanSpawn()) Emit(EventID.OnEndTurn);
        // Store again once the step has run: the release's save came before the dynamites counted.
        SaveGame();
    }
}
