using System.Numerics;

namespace Tessera.Game.Tests.Tutorial;

[Collection("World")]
public sealed class TutorialTests : IDisposable
{
    private PlayHost? _play;

    public TutorialTests() => PlayHost.Fresh();

    public void Dispose()
    {
        Input.IsMousePointer = false;
        _play?.Dispose();
        PlayHost.Fresh();
    }

    private static InMemoryAnalyticsSink Analytics => (InMemoryAnalyticsSink)PlatformServices.Analytics;

    private PlayHost OpenTutorial(GameType type = GameType.Default)
    {
        _play = new PlayHost(tutorial: true);
        Assert.True(new GameObject("Analytics").AddComponent<AnalyticsManager>().Initialize().Result);
        return _play.Open(type);
    }

    private TutorialController Tut => _play!.Controller.tutorial!;

    /// <summary>The cells a step leaves empty for the player: the cells its lesson piece must land on.</summary>
    private static HashSet<int> LessonCells(TutorialStep step)
    {
        var grid = step.BoardGrid()!;
        var cells = new HashSet<int>();
        for (var r = 0; r < grid.GetLength(0); r++)
            for (var c = 0; c < grid.GetLength(1); c++)
                if (grid[r, c] == 1) cells.Add(r * 100 + c);
        return cells;
    }

    /// <summary>
    /// Does what the hand shows: picks up its slot, moves to the step's pointer and lets go there.
    /// Returns the cells the piece would land on at the moment of release.
    /// </summary>
    private int[] FollowHand()
    {
        var p = _play!;
        var slot = Tut.GetGroupIndex();
        var from = p.Controller.GetGroupPosition(slot);
        var to = p.Controller.GetTutorialHandTarget(slot, Tut.GetPointerCell());
        p.Host.TouchDownWorld(from);
        for (var i = 1; i <= 8; i++) p.Host.TouchMoveWorld(Vector3.Lerp(from, to, i / 8f));
        // The drawn piece follows one move report behind the finger.
        p.Host.TouchMoveWorld(to);
        p.Host.FlushTouches();
        var landing = p.Controller.GetEmptyBlocksNearSelectedIndex(slot, GameController.FIND_NEAREST_RADIUS);
        p.Host.TouchUpWorld(to);
        p.Host.FlushTouches();
        return landing;
    }

    private void WaitForStepTray() => _play!.WaitForPlay();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Following_the_hand_at_every_step_lands_the_piece_on_the_lesson_cells_and_clears_them(bool mouse)
    {
        // A mouse holds a lifted piece closer than a finger does: the hand must follow.
        Input.IsMousePointer = mouse;
        var p = OpenTutorial();
        Assert.True(p.Controller.IsTutorialRunning);
        Assert.NotEmpty(Tut.Steps);
        for (var step = 0; step < Tut.Steps.Count; step++)
        {
            WaitForStepTray();
            Assert.Equal(step, Tut.currentStep);
            var s = Tut.CurrentStep;
            Assert.Equal(TutActionType.Drag, s.Action);
            Assert.True(p.Slot(s.GroupIndex).HasPiece, $"step {step + 1}: slot {s.GroupIndex} is empty");
            // The hand loops from the slot to the pointer.
            p.Host.RunSeconds(TutorialController.HAND_DELAY + 0.05f);
            var hand = Tut.hand!;
            Assert.True(hand.IsShown);
            Assert.Equal(p.Controller.GetGroupPosition(s.GroupIndex), hand.From);
            if (!mouse) Assert.Equal(s.Pointer, hand.To);

            var expected = LessonCells(s);
            var landing = FollowHand();
            Assert.True(expected.SetEquals(landing), $"step {step + 1}: lands on {string.Join(",", landing)}, lesson cells {string.Join(",", expected)}");
            Assert.False(hand.IsShown);
            p.Host.RunSeconds(0.3f);
            // The lesson's lines are full and cleared: no block is left on them.
            Assert.All(expected, cid => Assert.False(p.Controller.Engine.IsFilled(cid)));
            p.Host.RunSeconds(1f);
        }
        Assert.False(Tut.IsTutorialOn);
        Assert.False(PlayHost.Data.IsTutorialOn());
        Assert.True(PlayHost.Data.GetBool(DataKey.show_let_start));
        Assert.Equal(1, Analytics.Events.Count(e => e.Name == "tutorial_done"));
        for (var n = 1; n <= Tut.Steps.Count; n++) Assert.Equal(1, Analytics.Events.Count(e => e.Name == $"do_tutorial_step_{n}"));
    }

    [Fact]
    public void A_cleared_tutorial_line_advances_after_one_second_with_the_next_board_and_tray()
    {
        var p = OpenTutorial();
        WaitForStepTray();
        FollowHand();
        // The clear takes 0.2 s, then the step waits one second.
        p.Host.RunSeconds(1.1f);
        Assert.Equal(0, Tut.currentStep);
        Assert.False(p.Controller.TouchEnabled);
        p.Host.RunSeconds(0.2f);
        Assert.Equal(1, Tut.currentStep);
        WaitForStepTray();
        // Step 2 (column 5 down to row 4) and its vertical bar in the middle slot.
        Assert.True(p.Controller.Engine.IsFilled(5));
        Assert.True(p.Controller.Engine.IsFilled(405));
        Assert.True(p.Controller.Engine.IsEmpty(505));
        Assert.Equal(9, p.Slot(1).GetTemplateDataIndex());
        Assert.False(p.Slot(0).HasPiece);
        Assert.False(p.Slot(2).HasPiece);
        // Every view is back in the pool or on the tray: none was left behind by the step change.
        var onTray = p.Controller.blockGroups.Sum(g => g.GetBlocks().Count);
        Assert.Equal(GameController.BLOCK_POOL_SIZE, p.Controller.blockObjectPool.Count + onTray);
    }

    [Fact]
    public void Step_boards_tint_the_board_veil_the_unused_cells_and_put_only_values_2_to_7_in_as_blocks()
    {
        var p = OpenTutorial();
        WaitForStepTray();
        var picture = p.Controller.boardSprite!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(GameController.TutorialBoardTint, picture.Color);
        // Row 0: blocks 2 and 7, a non-block 8, a wall value, an empty cell, a non-number; row 1 is short.
        p.Controller.SetTutorialBoardData(new[,]
        {
            { 2, 7, 8, 999, 1, 0, 0, 0 },
            { 3, 0, 0, 0, 0, 0, 0, 0 },
        });
        var e = p.Controller.Engine;
        Assert.True(e.IsFilled(0));
        Assert.Equal(0, p.Controller.GetBlock(0)!.GetIndex());
        Assert.True(e.IsFilled(1));
        Assert.Equal(5, p.Controller.GetBlock(1)!.GetIndex());
        Assert.True(e.IsEmpty(2));
        Assert.False(e.IsFilled(3));
        Assert.True(e.IsEmpty(4));
        Assert.True(e.IsFilled(100));
        Assert.Equal(1, p.Controller.GetBlock(100)!.GetIndex());
        Assert.Equal(3, e.GetFilledCount());
        p.AssertViewsMatchModel();
        bool Veiled(int cid) => p.Controller.GetBlock(cid)!.overlayLook!.Enabled;
        Assert.False(Veiled(0));
        Assert.False(Veiled(2));
        Assert.False(Veiled(4));
        Assert.True(Veiled(3));
        Assert.True(Veiled(5));
        Assert.True(Veiled(101));
        // Cells past the step board's rows are not playable either.
        Assert.True(Veiled(700));
        Assert.False(e.IsEmpty(700));
    }

    [Fact]
    public void The_first_step_veils_every_cell_but_the_lesson_row()
    {
        var p = OpenTutorial();
        WaitForStepTray();
        foreach (var (cid, view) in p.Controller.BlockMap)
            Assert.True(view.overlayLook!.Enabled == (cid / 100 != 4), $"cell {cid}: veil {(view.overlayLook.Enabled ? "on" : "off")}");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void Skipping_at_any_step_ends_the_tutorial_once_as_finishing_does(int step, bool duringTheWait)
    {
        var p = OpenTutorial();
        for (var i = 0; i < step; i++)
        {
            WaitForStepTray();
            FollowHand();
            p.Host.RunSeconds(1.2f);
        }
        WaitForStepTray();
        if (duringTheWait)
        {
            FollowHand();
            p.Host.RunSeconds(0.5f);
        }
        var skip = Tut.skipButton!;
        Assert.True(skip.GameObject.ActiveSelf);
        p.Host.Tap(skip.GetComponent<RectTransform>()!.GetScreenRect().Center);
        p.Host.FlushTouches();
        p.Host.RunSeconds(1.5f);
        Assert.False(Tut.IsTutorialOn);
        Assert.False(skip.GameObject.ActiveSelf);
        Assert.False(PlayHost.Data.IsTutorialOn());
        Assert.True(PlayHost.Data.GetBool(DataKey.show_let_start));
        Assert.Equal("", PlayHost.Data.GetStringIndex(DataKey.board_data, 0, "x"));
        Assert.Equal("", PlayHost.Data.GetStringIndex(DataKey.group_data, 0, "x"));
        Assert.Equal(1, Analytics.Events.Count(e => e.Name == "tutorial_done"));
        // One reset when the tutorial started, one when it ended.
        Assert.Equal(2, p.Count(EventID.ResetGameData));
        // The advance that was waiting did nothing on the closing screen.
        Assert.Equal(step, Tut.currentStep);
        Assert.False(p.Controller.TouchEnabled);
    }

    [Fact]
    public void A_second_drop_during_the_wait_is_ignored_and_the_tutorial_advances_once()
    {
        // A script whose first step offers two pieces, either of which clears a line.
        ResourceText.Loader = path => path == TutorialController.CONFIG_PATH
            ? """[{"board":["1,2,2,2,2,2,2,2","1,2,2,2,2,2,2,2"],"groups":[[0,0],[0,0],[-1,0]],"action":"drag","group_index":0,"pointer":{"x":0,"y":0}},{"board":["1,1,1,1,1,1,1,1"],"groups":[[0,0],[-1,0],[-1,0]]},{"groups":[[0,0]]}]"""
            : Resources.LoadText(path);
        var p = OpenTutorial();
        WaitForStepTray();
        p.DragTo(0, p.FingerFor(0, 0));
        p.DragTo(1, p.FingerFor(1, 100));
        p.Host.RunSeconds(1.3f);
        Assert.Equal(1, Tut.currentStep);
        Assert.False(p.Controller.Engine.IsFilled(100));
        Assert.Equal(2, Analytics.Events.Count(e => e.Name.StartsWith("do_tutorial_step_", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"not\":\"an array\"}")]
    [InlineData("broken")]
    [InlineData("[{\"action\":\"\\ud800\"}]")]          // an escape that makes no valid text
    public void A_script_without_steps_ends_the_tutorial_at_start_up(string script)
    {
        ResourceText.Loader = path => path == TutorialController.CONFIG_PATH ? script : Resources.LoadText(path);
        var p = OpenTutorial();
        // The screen goes on as a normal game with the start text.
        Assert.False(p.Controller.IsTutorialRunning);
        Assert.False(PlayHost.Data.IsTutorialOn());
        Assert.Contains("Let's start!", p.Controller.effector!.ShownTexts);
        Assert.All(p.Controller.blockGroups, g => Assert.True(g.HasPiece));
        Assert.True(p.Controller.boosterController!._switchButton!.GameObject.ActiveSelf);
        Assert.Equal(1, Analytics.Events.Count(e => e.Name == "tutorial_done"));
    }

    [Theory]
    [InlineData(GameType.Time)]
    [InlineData(GameType.Classic_Hexa)]
    [InlineData(GameType.Bomb)]
    [InlineData(GameType.Level)]
    public void The_tutorial_runs_only_in_the_classic_game(GameType type)
    {
        var p = OpenTutorial(type);
        Assert.False(p.Controller.IsTutorialRunning);
        Assert.False(Tut.skipButton!.GameObject.ActiveSelf);
        Assert.True(PlayHost.Data.IsTutorialOn());
        Assert.True(p.Controller.boosterController!._switchButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void During_the_tutorial_no_booster_or_coin_is_shown_and_nothing_is_stored_as_a_game()
    {
        var p = OpenTutorial();
        WaitForStepTray();
        var bar = p.Controller.boosterController!;
        Assert.Equal(BoostController.BarState.Hidden, bar.BarMode);
        Assert.False(bar._bombButton!.GameObject.ActiveSelf);
        Assert.False(bar._switchButton!.GameObject.ActiveSelf);
        Assert.False(bar._coins!.ActiveSelf);
        Assert.False(p.Controller.CanUseBooster);
        PlayHost.Data.SetIntIndex(DataKey.highscore, 0, 5);
        FollowHand();
        p.Host.RunSeconds(0.5f);
        Assert.True(GameController.Score > 5);
        Assert.Equal("", PlayHost.Data.GetStringIndex(DataKey.board_data, 0, ""));
        // The pause dialog's replay closes no game: the tutorial's score never becomes the best.
        Assert.False(PlayScreenHooks.EndGame());
        Assert.Equal(5, PlayHost.Data.GetIntIndex(DataKey.highscore, 0, 0));
        Assert.Equal(0, p.Count(EventID.LevelEnded));
    }

    [Theory]
    [InlineData("group_touch")]
    [InlineData("rotate_button")]
    public void A_turn_step_arms_rotation_and_a_tap_on_the_piece_advances_at_once(string action)
    {
        // The classic game has no rotation of its own; a turn step must still be possible.
        ResourceText.Loader = path => path == TutorialController.CONFIG_PATH
            ? "[{\"board\":[\"1,1,1,1,1,1,1,1\"],\"groups\":[[-1,0],[8,0],[-1,0]],\"action\":\"" + action + "\",\"group_index\":1},"
              + "{\"groups\":[[-1,0],[9,0],[-1,0]],\"action\":\"drag\",\"group_index\":1,\"pointer\":{\"x\":0,\"y\":0}}]"
            : Resources.LoadText(path);
        var p = OpenTutorial();
        WaitForStepTray();
        p.Host.RunSeconds(0.3f);
        Assert.Equal(p.Controller.GetGroupPosition(1), Tut.hand!.From);
        Assert.Equal(Tut.hand.From, Tut.hand.To);
        p.Host.TapWorld(p.Controller.GetGroupPosition(1));
        p.Host.RunFrames(2);
        Assert.Equal(1, Tut.currentStep);
        WaitForStepTray();
        Assert.Equal(9, p.Slot(1).GetTemplateDataIndex());
    }
}
