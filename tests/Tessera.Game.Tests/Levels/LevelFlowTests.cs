/*
 * Boots the game, plays it through simulated touches and key presses, and checks what the level
 * mode stores, announces and shows. Test levels go into a dictionary that the resource loader asks
 * first, so they have to be there before Boot starts the game. After that a test waits for a scene
 * or for play, deals single blocks with SingleBlocks, drags them with DropSingle and waits for the
 * outcome. Listeners attached in Boot gather level ends and coin announcements in lists that the
 * assertions read. The loader, the sound event and the first scene are static, so Dispose has to
 * undo them or they would reach into the next test.
 */
using System.Numerics;
using System.Text.Json;

namespace Tessera.Game.Tests.Levels;

using Sound = Sound;

/// <summary>
/// The level mode through the whole application: the map, the current level with its start panel
/// and target bar, a win (flights, dialog, coins, end screen, next level) and a loss (end screen,
/// replay), with test levels put in place of the season's level 1.
/// </summary>
[Collection("World")]
public sealed class LevelFlowTests : ShellTest
{
    /// <summary>
    /// Level texts by resource path. A path mapped to null means something other than a path that
    /// is absent: the first makes the resource missing, the second leaves the game's own text in
    /// use.
    /// </summary>
    private readonly Dictionary<string, string?> _levels = new(StringComparer.Ordinal);
    /// <summary>
    /// Level ends in the order they were announced. The count shows whether a level ended once or
    /// twice, and the last entry belongs to the latest game when a test plays more than one.
    /// </summary>
    private readonly List<LevelEndData> _ends = new();
    private readonly List<Sound> _sounds = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed; writing
    /// the lambda again in Dispose would remove nothing.
    /// </summary>
    private readonly Action<Sound, int> _soundListener;

    public LevelFlowTests()
    {
        // TryGetValue decides by the key, not by the value, so an entry holding null is returned
        // as null and does not fall back to Resources. The missing-file test depends on this.
        ResourceText.Loader = p => _levels.TryGetValue(p, out var t) ? t : Resources.LoadText(p);
        _soundListener = (s, _) => _sounds.Add(s);
        GameSounds.Played += _soundListener;
    }

    public override void Dispose()
    {
        GameSounds.Played -= _soundListener;
        ResourceText.Reset();
        // The endless-game test calls GameApp.Boot without setting this field, so a scene name
        // left over from a menu or map test would change where it starts.
        LoadingScene.FirstScene = null;
        base.Dispose();
    }

    private static DataManager Data => DataManager.Instance;

    /// <summary>
    /// Builds a level's JSON from common defaults plus extras. An extra is written through the
    /// indexer, so ("MoveLimit", 2) adds a field, while an extra named "Name" would replace the
    /// default instead of throwing on the duplicate key.
    /// </summary>
    private static string LevelText(int[][] board, object[] targets, params (string Key, object Value)[] extra)
    {
        var fields = new Dictionary<string, object?>
        {
            ["Name"] = "Test Level", ["Type"] = 1, ["Data"] = board, ["Targets"] = targets,
            ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_level",
        };
        foreach (var (key, value) in extra) fields[key] = value;
        return JsonSerializer.Serialize(fields);
    }

    /// <summary>
    /// Makes 8 rows of 8 cells, asking the function with the row first and the column second. The
    /// rows are separate arrays because System.Text.Json does not serialize a two-dimensional
    /// array.
    /// </summary>
    private static int[][] Board(Func<int, int, int> cell) =>
        Enumerable.Range(0, 8).Select(r => Enumerable.Range(0, 8).Select(c => cell(r, c)).ToArray()).ToArray();

    /// <summary>Row 0 holds a sapphire block and six plain ones; (0, 7) is the one gap; one sapphire wins.</summary>
    private static string OneDropDiamondLevel() =>
        LevelText(Board((r, c) => r == 0 ? c == 0 ? 24 : c == 7 ? 1 : 2 : 1), [new { Type = 4, SubType = 0, Amount = 1 }]);

    /// <summary>Every cell filled, a wall on the diagonal so no line is full: nothing fits.</summary>
    private static string DeadBoardLevel() =>
        LevelText(Board((r, c) => r == c ? 1000 : 3), [new { Type = 4, SubType = 0, Amount = 3 }]);

    /// <summary>
    /// Sets tutorial, game type and first scene before GameApp.Boot, since the game reads its start
    /// from them. Tests that pass no scene go on to wait for level play; the others name the menu
    /// or the map. The listeners are attached after GameApp.Boot returns, so events raised inside
    /// that call are not collected.
    /// </summary>
    private void Boot(string? firstScene = null)
    {
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Level;
        LoadingScene.FirstScene = firstScene;
        GameApp.Boot(Host.World);
        EventDispatcherFollow();
    }

    /// <summary>
    /// Holds announced balances, not rewards: a win paying 50 on top of 200 adds 250 here. It lets
    /// a test tell when coins are announced from when they are stored.
    /// </summary>
    private readonly List<int> _coinsAnnounced = new();

    /// <summary>
    /// Payloads are matched by type, so an event that carries something else is passed over and
    /// does not throw inside the dispatcher.
    /// </summary>
    private void EventDispatcherFollow()
    {
        EventDispatcher.Instance.AddListener(EventID.LevelEnded, p => { if (p is LevelEndData d) _ends.Add(d); });
        EventDispatcher.Instance.AddListener(EventID.CoinChanged, p => { if (p is int b) _coinsAnnounced.Add(b); });
    }

    /// <summary>Three single blocks in the tray (template 0 is the single block).</summary>
    private void SingleBlocks(GameController c)
    {
        // The tray is emptied first, so that the pieces dealt at the start of the game give their
        // slots back before the single blocks are loaded.
        for (var i = 0; i < 3; i++) c.ResetBlockGroupToPool(i);
        var task = c.LoadSavedBlockGroup([(0, -1), (0, -1), (0, -1)]);
        // A finished load task is not enough: the groups must also have come to rest, because
        // DropSingle takes the touch start from a group's origin position and would otherwise grab
        // at a piece still on its way.
        Host.RunUntil(() => task.IsCompleted && c.blockGroups.All(g => g.state is GroupState.Idle or GroupState.Inactive), 300);
    }

    /// <summary>
    /// Drags the piece in a tray slot so that its block lands on a cell. The cell is coded as row *
    /// 100 + column: 7 is row 0, column 7, and 403 would be row 4, column 3.
    /// </summary>
    private void DropSingle(GameController c, int slot, int cell)
    {
        var g = c.blockGroups[slot];
        var target = c.CellToWorld(cell / 100, cell % 100);
        // The block's offset inside its group, at the scale the group has while it is dragged; the
        // unscaled offset would aim beside the cell.
        var local = g.GetBlocks()[0].Transform.LocalPosition * g.activeScale;
        // Solves for the finger: while dragged, the block sits at finger + dragOffset + local, so
        // both offsets are taken off the target to make the block, not the finger, reach the cell.
        var finger = target - g.dragOffset - local;
        var from = g.GetOriginPosition();
        Host.TouchDownWorld(from);
        // Moves in six equal steps, the last of them exactly on the finger position. Dividing by
        // 6f matters: with integers the fraction would stay 0 until the final step.
        for (var i = 1; i <= 6; i++) Host.TouchMoveWorld(Vector3.Lerp(from, finger, i / 6f));
        // This last move and the release use the same point, so the piece is dropped where the
        // drag left it.
        Host.TouchMoveWorld(finger + new Vector3(0.01f, 0, 0));
        Host.TouchUpWorld(finger + new Vector3(0.01f, 0, 0));
        Host.FlushTouches();
    }

    /// <summary>
    /// Waits until the current scene carries the component and the scene change is over, since a
    /// scene can be current while its transition still runs. With no current scene the comparison
    /// is false and the wait goes on.
    /// </summary>
    private T WaitForScreen<T>() where T : class
    {
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<T>() != null && !UI.IsChangingScene, 60 * 15);
        return Current<T>();
    }

    [Fact]
    public void The_win_dialog_of_a_score_level_counts_up_to_the_score_made_not_to_the_target()
    {
        Boot();
        WaitForLevelPlay();
        // The target of 150 and the score of 153 differ so that the final number shows which one
        // the dialog counted to; with equal values the test would pass either way.
        var level = new Level { Name = "Score", Type = GameType.Level, Targets = [new Item(ItemType.Score, 0, 150)] };
        var dialog = UI.DoShowDialog<LevelResultDialog>(Dialog.LevelResultDialog)!;
        dialog.SetLevel(level, new LevelEndData { EndType = LevelEndType.Completed, Score = 153, LevelNumber = 4 });
        // Runs past the end of the count, so the text is read after its last step.
        Host.RunSeconds(LevelResultDialog.SCORE_COUNT_TIME + 0.5f);
        Assert.Equal(153, dialog.ScoreAnimateText!.Value);
    }

    /// <summary>
    /// The variants share one win. The season switch checks that the result is booked to the season
    /// the level was loaded from, and the missing dialog checks that the flow still reaches the end
    /// screen.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("season switch mid-level")]
    [InlineData("no win dialog")]
    public void A_won_level_lands_its_loot_then_shows_the_win_pays_coins_and_makes_the_next_level_current(string variant)
    {
        _levels["Data/Levels/season_1/level_1"] = OneDropDiamondLevel();
        // Replaces the dialog's template with a bare object that has no LevelResultDialog
        // component, so the win dialog cannot be shown. It is registered before Boot, ahead of any
        // attempt to open the dialog.
        if (variant == "no win dialog") Templates.Register("Prefabs/Dialog/" + Dialog.LevelResultDialog, p => new GameObject("Broken", p));
        Boot();
        var c = WaitForLevelPlay();
        // Season indexes start at 0 while levels start at 1, so the file season_1/level_1 is (0,
        // 1) here.
        Assert.Equal((0, 1), (c.SeasonIndex, c.LevelNumber));
        var bar = Current<LevelTargetUi>();
        Assert.Equal("1", bar.TargetItems.Single().AmountText!.Value);
        // Has to come after the level has loaded and before the winning drop: the controller
        // already holds season 0 when the active season changes.
        if (variant == "season switch mid-level") LevelSeasonManager.Instance!.MoveToNextSeason();

        SingleBlocks(c);
        // Row 0 has its sapphire in column 0 and plain blocks in columns 1 to 6. Filling column 7
        // completes the row, which clears and yields the one sapphire the target asks for.
        DropSingle(c, 0, 7);
        Host.RunUntil(() => _ends.Count == 1, 300);
        var end = _ends.Single();
        Assert.Equal(LevelEndType.Completed, end.EndType);
        Assert.Equal(50, end.Coins);
        // 200 coins at the start plus the reward of 50. The balance is already stored when the end
        // is announced, before a dialog or end screen appears.
        Assert.Equal(250, Data.GameCoin);
        Assert.Contains(end.CollectedItems, i => i is { Type: ItemType.Diamonds, SubType: 0, Amount: 1 });
        // The season the level came from moves on, whatever season is active now.
        Assert.Equal(2, Data.GetIntIndex(DataKey.current_level, 0, 1));
        Assert.Equal(1, Data.GetIntIndex(DataKey.current_level, 1, 1));

        if (variant != "no win dialog")
        {
            // The sapphire is still flying: no dialog until it has landed on its view.
            Assert.True(c.LootInFlight > 0);
            Assert.Null(UI.TopDialog);
            Host.RunUntil(() => UI.TopDialog is LevelResultDialog, 60 * 5);
            Assert.Equal(0, c.LootInFlight);
            // The bar in play shows what is still missing, so it goes from 1 to 0. The end screen
            // further down shows the same target as collected out of needed, 1/1.
            Assert.Equal("0", bar.TargetItems.Single().AmountText!.Value);
            var dialog = (LevelResultDialog)UI.TopDialog!;
            Assert.Equal("+50", dialog.CoinRewardText!.Value);
            // The coins were stored at the win; the bars hear of them when the dialog counts them.
            Assert.Empty(_coinsAnnounced);
            Host.RunSeconds(1f);
            // One announcement with the full new balance; a second entry would mean that the bars
            // were told twice about one win.
            Assert.Equal([250], _coinsAnnounced);
            Assert.Contains(Sound.LevelWin, _sounds);
            // A second game-end test of the same game pays and advances nothing more.
            c.CheckGameEndedAndFinish();
            Assert.Single(_ends);
            // Long after its counts have ended the dialog still waits for the player, and its balance
            // and the booster bar's coins read the same.
            Host.RunSeconds(6f);
            Assert.Same(dialog, UI.TopDialog);
            Assert.False(dialog.IsHiding);
            var coinBar = UI.GetCurrentScene()!.GetComponentInChildren<CoinBar>()!;
            Assert.Equal(coinBar._text!.Value, dialog.CoinBalanceText!.Value);
            Assert.Equal(250, dialog.CoinBalanceText.Value);
            dialog.OnButtonContinue();
        }
        var screen = WaitForScreen<GameEndScene>();
        Assert.True(screen.Won);
        Assert.All(screen.WinObjects, o => Assert.True(o.ActiveInHierarchy));
        Assert.All(screen.LoseObjects, o => Assert.False(o.ActiveInHierarchy));
        Assert.Equal("1/1", screen.TargetUi!.TargetItems.Single().AmountText!.Value);
        Assert.Equal(250, Data.GameCoin);
        Assert.Null(UI.GetCurrentScene()!.GetComponentInChildren<GameOverScene>());

        // Esc on the end screen goes back to the map, as its map button does.
        Assert.True(UI.HandleBackKey());
        var map = WaitForScreen<LevelScene>();
        // The map shows the active season. After the switch that is the second one, where nothing
        // has been won and level 1 is current; without the switch the win has moved the first
        // season to level 2.
        if (variant == "season switch mid-level")
            Assert.Equal(1, map.Cells.Single(x => x.Code == "current").Level);
        else
        {
            Assert.Equal(2, map.Cells.Single(x => x.Code == "current").Level);
            Assert.Equal("Level 2", map._levelText!.Value);
        }
    }

    [Fact]
    public void A_hard_hexagonal_level_plays_on_the_hexagonal_board_and_its_start_panel_says_hard()
    {
        var hex = LevelDesigner.HexBoard();
        _levels["Data/Levels/season_1/level_1"] = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["Name"] = "Hex Test", ["Type"] = 1, ["Board"] = "hex", ["Hard"] = true, ["Data"] = hex,
            ["Targets"] = new[] { new { Type = 1, SubType = 0, Amount = 500 } },
            ["Fragments"] = "Data/Fragments/hexa", ["Balance"] = "Data/Balance/hexa_endless",
        });
        Boot();
        var c = WaitForLevelPlay();
        Assert.True(c.IsHexa);
        Assert.IsType<HexaGameEngine>(c.Engine);
        // An 8 by 8 board would have 64 entries, so the count also shows that the cells come from
        // the hexagonal layout.
        Assert.Equal(61, c.BlockMap.Count);
        var panel = UI.GetCurrentScene()!.GetComponentInChildren<StartGameTargetPanel>(true)!;
        Assert.True(panel.HardBadge!.ActiveSelf);
        Assert.Equal("", panel.RuleText!.Value); // a score level: no colour rule to state
        Assert.Equal(StartGameTargetPanel.HARD_TEXT, panel.HardText!.Value);
    }

    [Fact]
    public void Walls_look_like_walls_and_an_ordinary_level_has_no_hard_mark()
    {
        // The walls are row 2, columns 0 to 2, which are the cell ids 200, 201 and 202 under the
        // row * 100 + column code.
        _levels["Data/Levels/season_1/level_1"] = LevelText(Board((r, c) => r == 2 && c < 3 ? 1000 : 1), [new { Type = 1, SubType = 0, Amount = 500 }]);
        Boot();
        var c = WaitForLevelPlay();
        Host.RunFrames(2);
        // Comparing two truth values checks both directions: a wall without the wall colour fails,
        // and so does an ordinary cell that has it.
        foreach (var (cid, view) in c.BlockMap)
            Assert.Equal(cid is 200 or 201 or 202, view.emptyLook!.Color == LevelWalls.WallColor);
        var panel = UI.GetCurrentScene()!.GetComponentInChildren<StartGameTargetPanel>(true)!;
        Assert.False(panel.HardBadge!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_level_offers_no_continue_shows_the_lose_screen_and_replay_plays_it_again_unless_its_season_ended(bool seasonEnds)
    {
        _levels["Data/Levels/season_1/level_1"] = DeadBoardLevel();
        // Too few coins for any booster: nothing can save the level, which ends at once.
        Data.GameCoin = 20;
        Boot();
        // The season ends while the level is played: the lost level is no longer the season's.
        if (seasonEnds) EventDispatcher.Instance.AddListener(EventID.LevelEnded, _ => LevelSeasonManager.Instance!.MoveToNextSeason());
        // The test makes no move. The full board alone has to end the level, and the long limit
        // also covers loading.
        Host.RunUntil(() => _ends.Count == 1, 60 * 20);
        Assert.Equal(LevelEndType.NoMoreMove, _ends[0].EndType);
        var screen = WaitForScreen<GameEndScene>();
        Assert.Null(UI.TopDialog);
        Assert.False(screen.Won);
        Assert.All(screen.LoseObjects, o => Assert.True(o.ActiveInHierarchy));
        Assert.All(screen.WinObjects, o => Assert.False(o.ActiveInHierarchy));
        Assert.Equal("0/3", screen.TargetUi!.TargetItems.Single().AmountText!.Value);
        Assert.Equal(20, Data.GameCoin);
        // Holds in both cases for different reasons: a loss does not advance the season, and after
        // a switch the new season stands at its own first level.
        Assert.Equal(1, LevelSeasonManager.Instance!.CurrentLevel);
        Assert.Equal(seasonEnds ? "TO THE MAP" : "TRY AGAIN", screen.ReplayCaption!.Value);
        if (seasonEnds) Assert.Equal("This level's season has ended.", screen._reasonText!.Value);

        screen.OnReplayLevel();
        if (seasonEnds)
        {
            // The map of the new season, whose PLAY starts that season's level.
            var map = WaitForScreen<LevelScene>();
            Assert.StartsWith("SEASON 2", map.SeasonText!.Value);
            Assert.Equal(1, map.Cells.Single(x => x.Code == "current").Level);
            return;
        }
        // Waits for the controller's setup and nothing further, because the replayed board is as
        // dead as before and no move can follow.
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 60 * 10);
        Assert.Equal((0, 1, "Test Level"), (Current<GameController>().SeasonIndex, Current<GameController>().LevelNumber, Current<GameController>().Level!.Name));
    }

    [Theory]
    [InlineData("give up")]
    [InlineData("esc")]
    [InlineData("bomb")]
    [InlineData("bomb put back")]
    [InlineData("switch")]
    public void A_stuck_level_offers_the_boosters_the_coins_cover_before_it_is_lost(string choice)
    {
        _levels["Data/Levels/season_1/level_1"] = DeadBoardLevel();
        Boot();
        // Stops on either outcome, so if the level is lost without an offer the type check below
        // fails at once instead of after the full wait.
        Host.RunUntil(() => UI.TopDialog is BoosterOfferDialog || _ends.Count > 0, 60 * 20);
        var offer = Assert.IsType<BoosterOfferDialog>(UI.TopDialog);
        var c = Current<GameController>();
        var bar = c.boosterController!;
        // Nothing is lost yet, and the offer says why it is there.
        Assert.Empty(_ends);
        Assert.False(c.IsGameEnded);
        // The shown text is broken into lines, so the breaks are turned back into spaces before it
        // is compared with the message.
        Assert.Equal(BoosterOfferDialog.MESSAGE, offer._messageText!.Value.Replace("\n", " "));
        Assert.True(offer._switchButton!.GameObject.ActiveSelf);
        Assert.True(offer._bombButton!.GameObject.ActiveSelf);
        // Taken before the choice, so that the checks below compare against price differences and
        // do not depend on the starting balance.
        var coins = Data.GameCoin;
        Host.RunSeconds(0.5f);

        switch (choice)
        {
            case "give up":
            case "esc":
                // The back key and the give-up button must end alike: one NoMoreMove end and no
                // coins spent.
                if (choice == "esc") UI.HandleBackKey();
                else offer.OnGiveUp();
                Host.RunUntil(() => _ends.Count > 0, 120);
                Assert.Equal(LevelEndType.NoMoreMove, Assert.Single(_ends).EndType);
                Assert.Equal(coins, Data.GameCoin);
                return;
            case "bomb":
            case "bomb put back":
                offer.OnBomb();
                Host.RunFrames(2);
                Assert.Equal(BoostController.BarState.BombOut, bar.BarMode);
                if (choice == "bomb put back")
                {
                    bar.OnCancelBombClick();
                    // Put back unused: nothing charged, and the stuck level asks again.
                    Host.RunUntil(() => UI.TopDialog is BoosterOfferDialog { IsHiding: false }, 120);
                    Assert.Equal(coins, Data.GameCoin);
                    Assert.Empty(_ends);
                    return;
                }
                var price = bar._bombButton!.Price;
                // The offer's card fades out first.
                Host.RunUntil(() => offer.IsDestroyed, 60);
                var from = c.bomb!.originalPos;
                var to = c.CellToWorld(4, 3);
                Host.TouchDownWorld(from);
                for (var i = 1; i <= 5; i++) Host.TouchMoveWorld(Vector3.Lerp(from, to, i / 5f));
                Host.TouchUpWorld(to);
                Host.FlushTouches();
                Host.RunSeconds(2f);
                // The blast made room: play goes on, paid for.
                Assert.Equal(coins - price, Data.GameCoin);
                Assert.Empty(_ends);
                Assert.False(c.Engine.IsFilled(403));
                // The offer is up again exactly when the pieces still find no room.
                var fits = c.blockGroups.Any(g => g.HasPiece && g.Solvable);
                Assert.Equal(!fits, UI.TopDialog is BoosterOfferDialog);
                return;
            case "switch":
                var switchPrice = bar._switchButton!.Price;
                offer.OnSwitch();
                Host.RunSeconds(1.5f);
                // New pieces, paid for; the full board still takes none, so the offer comes again
                // while the coins cover a booster.
                Assert.Equal(coins - switchPrice, Data.GameCoin);
                Host.RunUntil(() => UI.TopDialog is BoosterOfferDialog { IsHiding: false } || _ends.Count > 0, 120);
                Assert.IsType<BoosterOfferDialog>(UI.TopDialog);
                Assert.Empty(_ends);
                return;
        }
    }

    [Fact]
    public void A_move_limit_counts_down_under_the_bar_and_ends_the_level_out_of_moves()
    {
        _levels["Data/Levels/season_1/level_1"] = LevelText(Board((_, _) => 1), [new { Type = 1, SubType = 0, Amount = 100000 }], ("MoveLimit", 2));
        Boot();
        var c = WaitForLevelPlay();
        var limit = Current<LevelLimitUi>();
        Host.RunFrames(2);
        Assert.True(limit._moves!.ActiveInHierarchy);
        Assert.False(limit._clock!.ActiveSelf);
        Assert.Equal("2", limit.MovesText!.Value);
        SingleBlocks(c);
        DropSingle(c, 0, 0);
        Host.RunSeconds(1f);
        Assert.Equal("1", limit.MovesText.Value);
        Assert.Empty(_ends);
        DropSingle(c, 1, 7);
        Host.RunUntil(() => _ends.Count > 0, 120);
        Assert.Equal(LevelEndType.OutOfMoves, Assert.Single(_ends).EndType);
        Host.RunFrames(2);
        Assert.Equal("0", limit.MovesText.Value);
        var screen = WaitForScreen<GameEndScene>();
        Assert.False(screen.Won);
        Assert.Equal(GameOverScene.ReasonOf(LevelEndType.OutOfMoves), screen._reasonText!.Value);
    }

    [Fact]
    public void A_levels_clock_starts_at_its_time_with_the_first_move_and_ends_the_level_out_of_time()
    {
        _levels["Data/Levels/season_1/level_1"] = LevelText(Board((_, _) => 1), [new { Type = 1, SubType = 0, Amount = 100000 }], ("TimeLimit", 3));
        Boot();
        var c = WaitForLevelPlay();
        var limit = Current<LevelLimitUi>();
        var timer = limit._clock!.GetComponent<GameTimer>()!;
        Assert.True(limit._clock.ActiveInHierarchy);
        Assert.False(limit._moves!.ActiveSelf);
        // Nothing counts before the first move.
        Host.RunSeconds(1f);
        Assert.Equal(3f, timer.RemainTime);
        SingleBlocks(c);
        DropSingle(c, 0, 0);
        Host.RunSeconds(1f);
        Assert.InRange(timer.RemainTime, 1.5f, 2.5f);
        Assert.Empty(_ends);
        Host.RunUntil(() => _ends.Count > 0, 60 * 4);
        Assert.Equal(LevelEndType.Timeout, Assert.Single(_ends).EndType);
    }

    [Fact]
    public void The_menu_button_opens_the_map_and_its_enter_button_plays_the_current_level()
    {
        Boot(Scene.MenuScene);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<MenuScene>() != null && !UI.IsChangingScene, 60 * 10);
        // Menu time is no game time.
        Host.RunSeconds(2f);
        Assert.Equal(0f, GameController.GameLog.GetCurrentStat().gameTime);
        // The countdown under LEVELS says what it counts down to.
        Assert.Matches(@"^Season ends in \d+d \d+h$", Current<MenuScene>().countDownText!.Value);
        // The LEVELS button names the level it leads to.
        Assert.Equal("LEVELS · 1", Current<MenuScene>().CurrentLevels.Single().Value);
        Current<MenuScene>().OnButtonLevel();
        var map = WaitForScreen<LevelScene>();
        Assert.Equal(1, map.Cells.Single(x => x.Code == "current").Level);
        map.OnButtonPlay();
        var c = WaitForLevelPlay();
        Assert.Equal(Level.Parse(ResourceText.Load("Data/Levels/season_1/level_1"), "level 1")!.Name, c.Level!.Name);
        Assert.Contains(Analytics.Events, e => e.Name == "play" && e.Parameters.Any(p => p.Name == "status" && (string?)p.Value == "Start"));
    }

    [Fact]
    public void A_missing_level_file_opens_the_safety_net_level_instead_of_a_blank_screen()
    {
        _levels["Data/Levels/season_1/level_1"] = null;
        Boot();
        var c = WaitForLevelPlay();
        Assert.Equal("endless_level", c.Level!.Name);
        Assert.Equal(-1, c.SeasonIndex);
    }

    [Theory]
    [InlineData(true, "Continue")]
    [InlineData(false, "Start")]
    public void An_endless_game_reports_play_Continue_when_it_resumes_a_saved_board_and_Start_otherwise(bool saved, string status)
    {
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Default;
        if (saved) PlayHost.SaveGameText(GameType.Default, PlayHost.Board([0, 1, 2]), "0/-1;0/-1;0/-1;");
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 60 * 20);
        var play = Assert.Single(Analytics.Events, e => e.Name == "play");
        Assert.Equal(status, (string?)play.Parameters.Single(p => p.Name == "status").Value);
        Assert.Equal("Default", (string?)play.Parameters.Single(p => p.Name == "game_type").Value);
    }

    [Fact]
    public void A_won_level_played_again_from_its_end_screen_moves_and_pays_nothing_more()
    {
        _levels["Data/Levels/season_1/level_1"] = OneDropDiamondLevel();
        Boot();
        var c = WaitForLevelPlay();
        SingleBlocks(c);
        DropSingle(c, 0, 7);
        var screen = WaitForScreen<GameEndScene>();
        Assert.True(screen.Won);
        Assert.Equal((2, 250), (LevelSeasonManager.Instance!.CurrentLevel, Data.GameCoin));

        screen.OnReplayWonLevel();
        c = WaitForLevelPlay();
        Assert.Equal((0, 1, "Test Level"), (c.SeasonIndex, c.LevelNumber, c.Level!.Name));
        SingleBlocks(c);
        DropSingle(c, 0, 7);
        var again = WaitForScreen<GameEndScene>();
        Assert.True(again.Won);
        Assert.Equal(0, _ends[^1].Coins);
        Assert.Equal((2, 250), (LevelSeasonManager.Instance!.CurrentLevel, Data.GameCoin));
        // The replay was taken once: the next game is the current level again.
        again.OnReplayLevel();
        Assert.Equal(2, WaitForLevelPlay().LevelNumber);
    }

    /// <summary>Presses a level's cell on the map as the player would: with the mouse, or walking the focus ring to it and pressing Enter.</summary>
    private void PressCell(LevelScene map, int level, bool keyboard)
    {
        var cell = map.Cells.Single(x => x.Level == level).Cell;
        if (!keyboard)
        {
            Host.Tap(cell.GetComponent<RectTransform>()!.GetScreenRect().Center);
            Host.RunFrames(2);
            return;
        }
        var button = cell.GetComponent<Button>();
        for (var k = 0; k < 40 && EventSystem.Current!.Focused != button; k++) Host.PressKey(Key.Tab);
        Assert.Same(button, EventSystem.Current!.Focused);
        Host.PressKey(Key.Enter);
        Host.RunFrames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_map_a_locked_level_says_which_level_to_win_and_a_won_one_plays_again_for_no_coins(bool keyboard)
    {
        _levels["Data/Levels/season_1/level_1"] = OneDropDiamondLevel();
        Boot(Scene.LevelScene);
        var map = WaitForScreen<LevelScene>();
        // Two levels won: the map redraws for the new current level.
        LevelSeasonManager.Instance!.CurrentLevel = 3;
        Host.RunUntil(() => map.Cells.Any(x => x.Code == "current" && x.Level == 3), 60);
        // The season line names what its countdown counts.
        Assert.Matches(@"^SEASON 1  ·  .+  ·  ENDS IN \d+d \d+h$", map.SeasonText!.Value);
        // Locked levels carry a lock and a dimmed tile; won ones a star.
        foreach (var (level, code, cell) in map.Cells.Where(x => x.Level > 0))
        {
            Assert.Equal(code == "locked", cell.Transform.Find("Lock")!.GameObject.ActiveSelf);
            Assert.Equal(level < 3, cell.Transform.Find("Star")!.GameObject.ActiveSelf);
        }

        PressCell(map, 4, keyboard);
        Assert.Equal("Win level 3 to unlock level 4", map.Notice);
        PressCell(map, 7, keyboard);
        Assert.Equal("Win levels 3 to 6 to unlock level 7", map.Notice);
        Host.RunSeconds(1f);
        Assert.Same(map, Current<LevelScene>());
        Assert.False(UI.IsChangingScene);
        Assert.Null(GameController.Current);
        // The notice goes by itself.
        Host.RunSeconds(LevelScene.NOTICE_SECONDS);
        Assert.Null(map.Notice);

        PressCell(map, 1, keyboard);
        var c = WaitForLevelPlay();
        Assert.Equal((0, 1, "Test Level"), (c.SeasonIndex, c.LevelNumber, c.Level!.Name));
        Assert.Equal(200, Data.GameCoin);
        SingleBlocks(c);
        DropSingle(c, 0, 7);
        var end = WaitForScreen<GameEndScene>();
        Assert.True(end.Won);
        // Won again: nothing paid, nothing moved.
        Assert.Equal(0, _ends[^1].Coins);
        Assert.Equal((3, 200), (LevelSeasonManager.Instance!.CurrentLevel, Data.GameCoin));
    }

    [Fact]
    public void Once_every_level_of_the_season_is_won_its_levels_still_play_again_from_the_map()
    {
        _levels["Data/Levels/season_1/level_1"] = OneDropDiamondLevel();
        Boot(Scene.LevelScene);
        var map = WaitForScreen<LevelScene>();
        LevelSeasonManager.Instance!.CurrentLevel = 26;
        Host.RunUntil(() => map.IsCompleted, 60);
        Assert.DoesNotContain(map.Cells, x => x.Code == "locked" && x.Level > 0);
        PressCell(map, 1, keyboard: false);
        var c = WaitForLevelPlay();
        Assert.Equal((1, "Test Level"), (c.LevelNumber, c.Level!.Name));
        Assert.Equal((26, 200), (LevelSeasonManager.Instance.CurrentLevel, Data.GameCoin));
    }
}
