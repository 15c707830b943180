using System.Numerics;
using Manager;
using Popup;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Scheduling;

namespace Game;

// The tutorial's side of the game: start-up, step boards, the after-drop wait and the end.
public sealed partial class GameController
{
    /// <summary>Milliseconds between a tutorial drop and the next step.</summary>
    public const int TUTORIAL_STEP_DELAY_MS = 1000;
    /// <summary>Tint of the board picture while the tutorial runs.</summary>
    public static readonly Color TutorialBoardTint = new(0.6f, 0.6f, 0.6f, 1f);

    public TutorialController? tutorial;

    /// <summary>
    /// Start-up: the done action is set first (a script without steps ends at once), then the tutorial
    /// decides whether it runs. Returns whether it does.
    /// </summary>
    private bool SetupTutorial()
    {
        if (tutorial == null) return false;
        tutorial.OnTutorialFinished(OnTutorialFinishedAction);
        tutorial.Setup(this);
        return tutorial.IsTutorialOn;
    }

    /// <summary>
    /// Replaces the board for a tutorial step: every view empty with no overlay, the board picture
    /// tinted, the model cleared and loaded without rebuilding its lines; then the step's blocks (values
    /// 2–7, colour value − 2, only on cells the model has empty) and the overlays on the cells the step
    /// does not let the player use.
    /// </summary>
    public void SetTutorialBoardData(int[,] boardData)
    {
        highlight?.Clear();
        foreach (var view in _blockMap.Values)
        {
            view.AttachObject?.DisableItem();
            view.SetState(BlockState.Empty);
            SetOverlay(view, false);
        }
        if (boardSprite?.GetComponent<SpriteRenderer>() is { } picture) picture.Color = TutorialBoardTint;
        // A step board smaller than the level's is padded with 0: the model keeps the level's size, so
        // points still map to the cells they are drawn on.
        int rows = boardData.GetLength(0), cols = boardData.GetLength(1);
        var grid = new int[Math.Max(rows, _level?.RowCount ?? 0), Math.Max(cols, _level?.ColumnCount ?? 0)];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++) grid[r, c] = boardData[r, c];
        _engine.Clear();
        _engine.SetData(grid, false);
        foreach (var (cid, view) in _blockMap)
        {
            int r = cid / 100, c = cid % 100;
            var value = r < rows && c < cols ? boardData[r, c] : 0;
            if (value is >= 2 and <= 7 && _engine.IsEmpty(cid)) AddBlockToBoard(value % 10 - 2, cid, null);
            else if (!_engine.IsEmpty(cid) && !_engine.IsFilled(cid)) SetOverlay(view, tutorial?.IsTutorialOn ?? false);
        }
    }

    /// <summary>
    /// Where the hand of a drag step ends for the pointer in use. A script's pointer is the finger's
    /// point, with the piece held the slot's drag offset above it; a mouse holds the piece closer
    /// (its own lift), so the hand goes where the mouse must go for the piece to land on the same cells.
    /// </summary>
    public Vector3 GetTutorialHandTarget(int slot, Vector3 pointer)
    {
        if (slot < 0 || slot >= blockGroups.Length || pointer == TutorialStep.NoPointer) return pointer;
        var g = blockGroups[slot];
        return pointer + g.dragOffset - g.LiftOffset;
    }

    private static void SetOverlay(BlockObject view, bool on)
    {
        if (view.overlayLook != null) view.overlayLook.Enabled = on;
    }

    /// <summary>The tutorial's after-drop action: wait, advance, then build the new step's tray.</summary>
    private void OnClearFullLineTutorial() => TutorialAfterDrop().Forget("tutorial step");

    private async Task TutorialAfterDrop()
    {
        // No second drop or turn may advance again before the next step's tray is there.
        SetTouch(false);
        await GameTask.Delay(TUTORIAL_STEP_DELAY_MS);
        // A skip during the wait has ended the tutorial (and is closing the screen): nothing more to do.
        if (!this.Alive() || tutorial == null || !tutorial.IsTutorialOn) return;
        tutorial.DoNextStep();
        if (!tutorial.IsTutorialOn) return;
        await BuildTutorialTray(tutorial.GetGroupSpawnIndexs());
        if (tutorial.IsTutorialOn) SetTouch(true);
    }

    /// <summary>A tap turned a piece during the tutorial: the next step at once (its tray when it names one).</summary>
    private void OnTutorialTurn()
    {
        if (tutorial == null || !tutorial.IsTutorialOn) return;
        tutorial.DoNextStep();
        if (!tutorial.IsTutorialOn || tutorial.CurrentStep.Groups == null)
        {
            ArmTutorialRotation();
            return;
        }
        SetTouch(false);
        BuildAndEnable().Forget("tutorial tray");

        async Task BuildAndEnable()
        {
            await BuildTutorialTray(tutorial.GetGroupSpawnIndexs());
            if (tutorial.IsTutorialOn) SetTouch(true);
        }
    }

    /// <summary>A drop during the tutorial hides the hand until the next step shows it.</summary>
    private void OnTutorialDrop()
    {
        if (_isTutorial) tutorial?.HideHand();
    }

    private async Task BuildTutorialTray(List<(int, int)> slots)
    {
        // Every slot's views go back to the pool first, so none is left behind under the new pieces.
        for (var i = 0; i < blockGroups.Length; i++) ResetBlockGroupToPool(i);
        await LoadSavedBlockGroup(slots);
        ArmTutorialRotation();
    }

    /// <summary>Steps that teach a turn arm rotation even where the game type has none.</summary>
    private void ArmTutorialRotation()
    {
        var turnStep = tutorial != null && tutorial.IsTutorialOn && tutorial.GetActionType() is TutActionType.TouchGroup or TutActionType.RotateButton;
        _isRotating = CanRotate || turnStep;
    }

    /// <summary>
    /// The tutorial's done action: touch off, the start text asked for, the tutorial's statistics
    /// kept as the last ones and the current ones reset, the stored board and tray emptied, the combo
    /// cleared, and the play screen opened again as a normal game. A tutorial that ends while the
    /// screen is still starting (a script without steps) needs no new screen: the start-up goes on
    /// as a normal game and shows the start text.
    /// </summary>
    private void OnTutorialFinishedAction()
    {
        if (!_setupDone)
        {
            _isTutorial = false;
            DataManager.Instance.SetBool(DataKey.show_let_start, true);
            return;
        }
        SetTouch(false);
        var data = DataManager.Instance;
        data.SetBool(DataKey.show_let_start, true);
        GameLog.BackupLastStat();
        GameLog.ResetData();
        var type = (int)(_level?.Type ?? GameType.Default);
        data.SetStringIndex(DataKey.board_data, type, "");
        data.SetStringIndex(DataKey.group_data, type, "");
        comboSystem.Clear();
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }
}
