using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>Whether the play screen plays the tutorial instead of a game (its one owner is <see cref="TutorialPlay"/>).</summary>
public interface ITutorialState
{
    bool IsRunning { get; }
}

/// <summary>
/// The tutorial's side of the game: whether it runs (the one owner of that flag), its step boards,
/// the wait after a drop, a turn as a step, and the end that reopens the screen as a normal game.
/// </summary>
public sealed class TutorialPlay : ITutorialState
{
    /// <summary>Milliseconds between a tutorial drop and the next step.</summary>
    public const int TUTORIAL_STEP_DELAY_MS = 1000;
    /// <summary>Tint of the board picture while the tutorial runs.</summary>
    public static readonly Color TutorialBoardTint = new(0.6f, 0.6f, 0.6f, 1f);

    private readonly PlayContext _ctx;
    private readonly Func<TurnFlow> _turn;
    private TutorialController? _script;

    /// <param name="turn">The turn flow that builds the trays the steps name (made after this part).</param>
    public TutorialPlay(PlayContext ctx, Func<TurnFlow> turn)
    {
        _ctx = ctx;
        _turn = turn;
        ctx.Subscriptions.On(ctx.Signals.PieceTurned, _ => { if (IsRunning) OnTurn(); });
        // A drop hides the hand until the next step shows it.
        ctx.Subscriptions.On(ctx.Signals.PiecePlaced, (_, _) => { if (IsRunning) _script?.HideHand(); });
    }

    /// <summary>True while this screen plays the tutorial instead of a game.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The tutorial's slot list for the current step's tray.</summary>
    public List<(int, int)> StepTray() => _script!.GetGroupSpawnIndexs();

    /// <summary>
    /// Start-up: the done action is set first (a script without steps ends at once), then the tutorial
    /// decides whether it runs. Returns whether it does.
    /// </summary>
    public bool Setup(TutorialController? script, GameController screen)
    {
        _script = script;
        IsRunning = false;
        if (script == null) return false;
        script.OnTutorialFinished(OnFinished);
        script.Setup(screen);
        return IsRunning = script.IsTutorialOn;
    }

    /// <summary>
    /// Replaces the board for a tutorial step: every view empty with no overlay, the board picture
    /// tinted, the model cleared and loaded without rebuilding its lines; then the step's blocks (values
    /// 2–7, colour value − 2, only on cells the model has empty) and the overlays on the cells the step
    /// does not let the player use.
    /// </summary>
    public void SetBoardData(int[,] boardData)
    {
        var board = _ctx.Board;
        var engine = board.Engine;
        _ctx.Scene.Highlight?.Clear();
        foreach (var view in board.Views.Values)
        {
            view.AttachObject?.DisableItem();
            view.SetState(BlockState.Empty);
            SetOverlay(view, false);
        }
        if (_ctx.Scene.BoardPicture?.GetComponent<SpriteRenderer>() is { } picture) picture.Color = TutorialBoardTint;
        // A step board smaller than the level's is padded with 0: the model keeps the level's size, so
        // points still map to the cells they are drawn on.
        int rows = boardData.GetLength(0), cols = boardData.GetLength(1);
        var grid = new int[Math.Max(rows, _ctx.Level?.RowCount ?? 0), Math.Max(cols, _ctx.Level?.ColumnCount ?? 0)];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++) grid[r, c] = boardData[r, c];
        engine.Clear();
        engine.SetData(grid, false);
        foreach (var (cid, view) in board.Views)
        {
            int r = cid / 100, c = cid % 100;
            var value = r < rows && c < cols ? boardData[r, c] : 0;
            if (value is >= 2 and <= 7 && engine.IsEmpty(cid)) board.AddBlock(value % 10 - 2, cid, null);
            else if (!engine.IsEmpty(cid) && !engine.IsFilled(cid)) SetOverlay(view, _script?.IsTutorialOn ?? false);
        }
    }

    /// <summary>
    /// Where the hand of a drag step ends for the pointer in use. A script's pointer is the finger's
    /// point, with the piece held the slot's drag offset above it; a mouse holds the piece closer
    /// (its own lift), so the hand goes where the mouse must go for the piece to land on the same cells.
    /// </summary>
    public Vector3 HandTarget(int slot, Vector3 pointer)
    {
        var slots = _ctx.Slots;
        if (slot < 0 || slot >= slots.Length || pointer == TutorialStep.NoPointer) return pointer;
        return pointer + slots[slot].dragOffset - slots[slot].LiftOffset;
    }

    private static void SetOverlay(BlockObject view, bool on)
    {
        if (view.overlayLook != null) view.overlayLook.Enabled = on;
    }

    /// <summary>The tutorial's after-drop action: wait, advance, then build the new step's tray.</summary>
    public void AfterDrop() => AfterDropAsync().Forget("tutorial step");

    private async Task AfterDropAsync()
    {
        // No second drop or turn may advance again before the next step's tray is there.
        _ctx.SetTouch(false);
        await GameTask.Delay(TUTORIAL_STEP_DELAY_MS);
        // A skip during the wait has ended the tutorial (and is closing the screen): nothing more to do.
        if (!_ctx.Scene.Owner.Alive() || _script == null || !_script.IsTutorialOn) return;
        _script.DoNextStep();
        if (!_script.IsTutorialOn) return;
        await BuildTray(_script.GetGroupSpawnIndexs());
        if (_script.IsTutorialOn) _ctx.SetTouch(true);
    }

    /// <summary>A tap turned a piece during the tutorial: the next step at once (its tray when it names one).</summary>
    private void OnTurn()
    {
        var script = _script;
        if (script == null || !script.IsTutorialOn) return;
        script.DoNextStep();
        if (!script.IsTutorialOn || script.CurrentStep.Groups == null)
        {
            ArmRotation();
            return;
        }
        _ctx.SetTouch(false);
        BuildAndEnable().Forget("tutorial tray");

        async Task BuildAndEnable()
        {
            await BuildTray(script.GetGroupSpawnIndexs());
            if (script.IsTutorialOn) _ctx.SetTouch(true);
        }
    }

    private async Task BuildTray(List<(int, int)> slots)
    {
        var turn = _turn();
        // Every slot's views go back to the pool first, so none is left behind under the new pieces.
        for (var i = 0; i < _ctx.Slots.Length; i++) turn.ResetBlockGroupToPool(i);
        await turn.LoadSavedBlockGroup(slots);
        ArmRotation();
    }

    /// <summary>Steps that teach a turn arm rotation even where the game type has none.</summary>
    public void ArmRotation()
    {
        var turnStep = _script != null && _script.IsTutorialOn && _script.GetActionType() is TutActionType.TouchGroup or TutActionType.RotateButton;
        _ctx.IsRotating = _ctx.CanRotate || turnStep;
    }

    /// <summary>
    /// The tutorial's done action: touch off, the start text asked for, the tutorial's statistics
    /// kept as the last ones and the current ones reset, the stored board and tray emptied, the combo
    /// cleared, and the play screen opened again as a normal game. A tutorial that ends while the
    /// screen is still starting (a script without steps) needs no new screen: the start-up goes on
    /// as a normal game and shows the start text.
    /// </summary>
    private void OnFinished()
    {
        if (!_ctx.SetupDone)
        {
            IsRunning = false;
            _ctx.Data.SetBool(DataKey.show_let_start, true);
            return;
        }
        _ctx.SetTouch(false);
        var data = _ctx.Data;
        data.SetBool(DataKey.show_let_start, true);
        var log = _ctx.Log;
        log.BackupLastStat();
        log.ResetData();
        var type = (int)(_ctx.Level?.Type ?? GameType.Default);
        data.SetStringIndex(DataKey.board_data, type, "");
        data.SetStringIndex(DataKey.group_data, type, "");
        _ctx.Combo.Clear();
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }
}
