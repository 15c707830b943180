using System.Numerics;
using System.Text.Json;

namespace Tessera.Game.Tests.Levels;

/// <summary>
/// The boosters inside a level game, through the whole application: a bomb or a switch meeting the
/// level's targets, its win dialog and its coins, as a player meets them.
/// </summary>
[Collection("World")]
public sealed class LevelBoosterFlowTests : ShellTest
{
    private readonly Dictionary<string, string?> _levels = new(StringComparer.Ordinal);
    private readonly List<LevelEndData> _ends = new();

    public LevelBoosterFlowTests() =>
        ResourceText.Loader = p => _levels.TryGetValue(p, out var t) ? t : Resources.LoadText(p);

    public override void Dispose()
    {
        ResourceText.Reset();
        LoadingScene.FirstScene = null;
        base.Dispose();
    }

    private static DataManager Data => DataManager.Instance;

    /// <summary>
    /// Builds the level JSON by calling cell(row, column) for an 8 by 8 board. In the codes used
    /// here 1 is an empty cell, 2 a plain block, and 24 plus the SubType a block carrying that
    /// diamond, so 26 matches a target of Type 4, SubType 2.
    /// </summary>
    private static string LevelText(Func<int, int, int> cell, object[] targets) => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["Name"] = "Test Level", ["Type"] = 1,
        ["Data"] = Enumerable.Range(0, 8).Select(r => Enumerable.Range(0, 8).Select(c => cell(r, c)).ToArray()).ToArray(),
        ["Targets"] = targets,
        ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_level",
    });

    /// <summary>An empty board but for one sapphire block; one sapphire wins.</summary>
    private static string OneSapphireLevel() =>
        LevelText((r, c) => r == 3 && c == 3 ? 24 : 1, [new { Type = 4, SubType = 0, Amount = 1 }]);

    /// <summary>
    /// Call it after the level text is set. Every LevelEnded payload is kept rather than just the
    /// last, so that Assert.Single can catch a level that ends twice.
    /// </summary>
    private void Boot()
    {
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Level;
        GameApp.Boot(Host.World);
        EventDispatcher.Instance.AddListener(EventID.LevelEnded, p => { if (p is LevelEndData d) _ends.Add(d); });
    }

    private void TapUi(Behaviour element)
    {
        // The tap goes to the centre of the element's rectangle on screen, so it takes the same
        // input path as a finger; the frames afterwards let the interface react.
        Host.Tap(element.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Host.FlushTouches();
        Host.RunFrames(2);
    }

    /// <summary>
    /// Buys a bomb by tapping its button, then drags it to a cell in five equal steps. A cell id is
    /// row * 100 + column, so 301 is row 3, column 1. It returns right after the release; the
    /// caller must wait for the blast.
    /// </summary>
    private void DragBombTo(GameController c, int cid)
    {
        var bar = c.boosterController!;
        TapUi(bar._bombButton!);
        Assert.Equal(BoostController.BarState.BombOut, bar.BarMode);
        var from = c.bomb!.originalPos;
        var to = c.CellToWorld(cid / 100, cid % 100);
        Host.TouchDownWorld(from);
        for (var i = 1; i <= 5; i++) Host.TouchMoveWorld(Vector3.Lerp(from, to, i / 5f));
        Host.TouchUpWorld(to);
        Host.FlushTouches();
    }

    /// <summary>
    /// Finds the cell id of the block that carries a diamond, of whatever SubType. Single throws
    /// when there is none or more than one, so it suits only boards with exactly one.
    /// </summary>
    private static int SapphireCell(GameController c) =>
        Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Select(col => r * 100 + col))
            .Single(cid => c.GetBlock(cid)?.AttachedItem is { Type: ItemType.Diamonds });

    [Fact]
    public void A_bomb_that_takes_the_last_target_wins_the_level_once_after_the_target_has_landed()
    {
        _levels["Data/Levels/season_1/level_1"] = OneSapphireLevel();
        Boot();
        var c = WaitForLevelPlay();
        // Coins and price are read before the drag, because buying the bomb takes the coins and
        // raises the price of the next one.
        var coins = Data.GameCoin;
        var price = c.boosterController!._bombButton!.Price;
        DragBombTo(c, SapphireCell(c));
        // The blast empties the cells and the sapphire takes off: the level is won there and then,
        // so nothing more can be bought, dropped or stored into a game that is over.
        Host.RunUntil(() => c.LootInFlight > 0, 60 * 3);
        var end = Assert.Single(_ends);
        Assert.True(c.IsGameEnded);
        Assert.False(c.TouchEnabled);
        Assert.False(c.CanUseBooster);
        Assert.Equal(LevelEndType.Completed, end.EndType);
        Assert.Contains(end.CollectedItems, i => i is { Type: ItemType.Diamonds, SubType: 0, Amount: 1 });
        // The dialog waits for the sapphire to land in the bar.
        Host.RunUntil(() => UI.TopDialog is LevelResultDialog, 60 * 6);
        Assert.Equal(0, c.LootInFlight);
        // One price paid and one reward received; a reward paid twice would break this sum.
        Assert.Equal(coins - price + end.Coins, Data.GameCoin);
        Assert.Equal(2, LevelSeasonManager.Instance!.CurrentLevel);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameEndScene>() != null && !UI.IsChangingScene, 60 * 15);
        // Checked again after the scene change, in case the dialog or the end scene announced the
        // win a second time.
        Assert.Single(_ends);
        Assert.True(Current<GameEndScene>().Won);
        // The won game is closed: the next level starts on its own board, not on this one.
        Assert.Equal("", Data.GetStringIndex(DataKey.board_data, (int)GameType.Level, ""));
    }

    [Fact]
    public void Esc_closes_the_coin_notice_and_after_a_win_skips_the_dialog_but_never_pauses_the_ended_game()
    {
        _levels["Data/Levels/season_1/level_1"] = OneSapphireLevel();
        Boot();
        var c = WaitForLevelPlay();
        var price = c.boosterController!._bombButton!.Price;
        // One coin short is the tightest case that must be refused; below, exactly the price must
        // be enough.
        Data.GameCoin = price - 1;

        // Too few coins: the notice, which Esc closes as its NO THANKS does, charging nothing.
        TapUi(c.boosterController._bombButton!);
        Host.RunUntil(() => UI.TopDialog is NotEnoughCoinsDialog { IsHiding: false }, 120);
        Assert.True(UI.HandleBackKey());
        Host.RunUntil(() => !UI.Dialogs.Any(), 120);
        Assert.Empty(UI.Dialogs);
        Assert.Equal(price - 1, Data.GameCoin);

        Data.GameCoin = price;
        DragBombTo(c, SapphireCell(c));
        Host.RunUntil(() => _ends.Count > 0, 60 * 3);
        // Won, the sapphire still flying: neither Esc nor the pause button pauses a game that is over.
        Assert.True(c.LootInFlight > 0);
        // The result is ignored, since the key may be handled or not; what matters is that no
        // pause dialog appears in the frames that follow.
        UI.HandleBackKey();
        Current<GameScene>().OnButtonPauseTouched();
        Host.RunFrames(2);
        Assert.DoesNotContain(UI.Dialogs, d => d is PauseDialog);

        // The win dialog: Esc goes on to the end screen at once, as CONTINUE does.
        Host.RunUntil(() => UI.TopDialog is LevelResultDialog { IsHiding: false }, 60 * 5);
        var dialog = (LevelResultDialog)UI.TopDialog!;
        Assert.True(UI.HandleBackKey());
        // Hiding has to begin within the key call itself, as no frame runs in between.
        Assert.True(dialog.IsHiding);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameEndScene>() != null && !UI.IsChangingScene, 60 * 15);
        Assert.True(Current<GameEndScene>().Won);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_level_target_bar_and_the_booster_bar_stand_apart_whole_on_screen_and_off_the_board(int width, int height)
    {
        // Three diamond kinds: the widest target bar the levels use.
        _levels["Data/Levels/season_1/level_1"] = LevelText((r, c) => r == 3 && c < 3 ? 24 + c : 1,
            [new { Type = 4, SubType = 0, Amount = 4 }, new { Type = 4, SubType = 1, Amount = 4 }, new { Type = 4, SubType = 2, Amount = 3 }]);
        UIScreen.Set(width, height);
        Boot();
        var c = WaitForLevelPlay();
        var bar = c.boosterController!;
        var targetBar = Current<LevelTargetUi>();
        Assert.Equal(3, targetBar.TargetItems.Count);

        static UIRect Of(Behaviour b) => b.GetComponent<RectTransform>()!.GetScreenRect();
        var boosters = new (string Name, UIRect UIRect)[]
        {
            ("coins", bar._coins!.GetComponent<RectTransform>()!.GetScreenRect()),
            ("bomb", Of(bar._bombButton!)), ("switch", Of(bar._switchButton!)),
        };
        var targets = targetBar.TargetItems.Select((t, i) => ($"target {i}", Of(t)))
            .Append(("target panel", targetBar.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect())).ToArray();
        var cam = Camera.Main!;
        var (left, bottom, w, h) = c.boardRect;
        var a = cam.WorldToScreenPoint(new Vector3(left, bottom, 0));
        var b = cam.WorldToScreenPoint(new Vector3(left + w, bottom + h, 0));
        var board = new UIRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

        static bool Overlap(UIRect p, UIRect q) => p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height;
        foreach (var (name, r) in boosters.Concat(targets))
        {
            Assert.True(r.Width > 0 && r.Height > 0, $"{name} has no size");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{name} {r} is cut by the {width}x{height} window");
            Assert.False(Overlap(r, board), $"{name} {r} covers the board {board}");
        }
        foreach (var (bn, br) in boosters)
            foreach (var (tn, tr) in targets)
                Assert.False(Overlap(br, tr), $"{bn} {br} overlaps {tn} {tr}");
    }

    [Fact]
    public void A_bomb_counts_each_block_it_clears_in_the_blocks_own_colour()
    {
        // Row 3 starts with a red (colour 3) and a blue (colour 4) block under the bomb's reach; the targets want both colours.
        _levels["Data/Levels/season_1/level_1"] = LevelText((r, c) => r == 3 && c == 1 ? 5 : r == 3 && c == 2 ? 6 : 1,
            [new { Type = 2, SubType = 3, Amount = 5 }, new { Type = 2, SubType = 4, Amount = 5 }]);
        Boot();
        var c = WaitForLevelPlay();
        DragBombTo(c, 301);
        Host.RunUntil(() => !c.Engine.IsFilled(301) && !c.Engine.IsFilled(302) && c.LootInFlight == 0 && c.TouchEnabled, 60 * 5);
        Assert.Equal(1, GameController.GameLog.GetItem(ItemType.Block, 3)?.Amount);
        Assert.Equal(1, GameController.GameLog.GetItem(ItemType.Block, 4)?.Amount);
        Assert.Null(GameController.GameLog.GetItem(ItemType.Block, 1));
        Assert.Equal(["4", "4"], Current<LevelTargetUi>().TargetItems.Select(t => t.AmountText!.Value));
    }

    [Fact]
    public void A_level_left_for_the_menu_and_played_again_starts_over_with_its_targets_and_keeps_the_coins_spent()
    {
        // Two sapphires on the board, both wanted.
        _levels["Data/Levels/season_1/level_1"] = LevelText((r, c) => r == 3 && c is 1 or 5 ? 24 : 1, [new { Type = 4, SubType = 0, Amount = 2 }]);
        Boot();
        var c = WaitForLevelPlay();
        var price = c.boosterController!._bombButton!.Price;
        var coins = Data.GameCoin;
        DragBombTo(c, 301);
        Host.RunUntil(() => GameController.GameLog.GetItem(ItemType.Diamonds, 0)?.Amount == 1 && c.LootInFlight == 0 && c.TouchEnabled, 60 * 5);
        Assert.Equal("1", Current<LevelTargetUi>().TargetItems.Single().AmountText!.Value);
        // The next bomb of this game costs more.
        Assert.True(c.boosterController._bombButton.Price > price, $"second bomb at {c.boosterController._bombButton.Price}");

        // Pause, home, the map, play: the same level, from its start.
        Current<GameScene>().OnButtonPauseTouched();
        Host.RunUntil(() => UI.TopDialog is PauseDialog, 60);
        ((PauseDialog)UI.TopDialog!).OnButtonHome();
        // Leaving a level asks first: it is not kept.
        ((ConfirmDialog)UI.TopDialog!).OnButtonYesTouched();
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<MenuScene>() != null && !UI.IsChangingScene, 60 * 10);
        Current<MenuScene>().OnButtonLevel();
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<LevelScene>() != null && !UI.IsChangingScene, 60 * 10);
        Current<LevelScene>().OnButtonPlay();
        c = WaitForLevelPlay();
        Assert.Equal((0, 1), (c.SeasonIndex, c.LevelNumber));
        Assert.Equal(coins - price, Data.GameCoin);
        Assert.Null(GameController.GameLog.GetItem(ItemType.Diamonds, 0));
        Assert.Equal("2", Current<LevelTargetUi>().TargetItems.Single().AmountText!.Value);
        Assert.True(c.Engine.IsFilled(301));
        Assert.Equal(price, c.boosterController!._bombButton!.Price);

        // One sapphire is not enough after the restart: the level is still on.
        DragBombTo(c, 301);
        Host.RunUntil(() => GameController.GameLog.GetItem(ItemType.Diamonds, 0)?.Amount == 1 && c.LootInFlight == 0, 60 * 5);
        Assert.Empty(_ends);
    }

    [Fact]
    public void A_map_left_open_when_its_season_ends_redraws_for_the_next_season_and_plays_its_level()
    {
        Data.SetIntIndex(DataKey.current_level, 0, 7);
        LoadingScene.FirstScene = Scene.LevelScene;
        Boot();
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<LevelScene>() != null && !UI.IsChangingScene, 60 * 20);
        var map = Current<LevelScene>();
        Assert.Equal("Level 7", map._levelText!.Value);
        Assert.Equal(7, map.Cells.Single(x => x.Code == "current").Level);

        static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var places = map.Cells.Select(x => Centre(x.Cell)).ToList();
        LevelSeasonManager.Instance!.MoveToNextSeason();
        Host.RunFrames(3);
        Assert.Equal(1, LevelSeasonManager.Instance.ActiveEvent!.Index);
        // What the map shows is what its PLAY button plays: the new season's first level.
        Assert.Equal("Level 1", map._levelText!.Value);
        var current = Assert.Single(map.Cells, x => x.Code == "current");
        Assert.Equal(1, current.Level);
        Assert.Equal(LevelSeasonManager.Instance.ActiveEvent.MaxLevel, map.Cells.Count(x => x.Level > 0 && x.Cell.ActiveInHierarchy));
        Assert.StartsWith("SEASON 2", map.SeasonText!.Value);
        Assert.Same(current.Cell, map.CurrentCell);
        // The new cells take the old ones' places in the grid.
        Assert.Equal(places, map.Cells.Select(x => Centre(x.Cell)));
        map.OnButtonPlay();
        var c = WaitForLevelPlay();
        Assert.Equal((1, 1), (c.SeasonIndex, c.LevelNumber));
    }

    [Fact]
    public void A_switch_bought_before_the_winning_drop_keeps_the_board_and_the_win_pays_once()
    {
        // Row 3: a sapphire and six plain blocks; (3, 7) is the one gap, and one sapphire wins.
        _levels["Data/Levels/season_1/level_1"] = LevelText((r, c) => r == 3 ? c == 0 ? 24 : c == 7 ? 1 : 2 : 1, [new { Type = 4, SubType = 0, Amount = 1 }]);
        Boot();
        var c = WaitForLevelPlay();
        var coins = Data.GameCoin;
        var price = c.boosterController!._switchButton!.Price;
        TapUi(c.boosterController._switchButton!);
        Host.RunUntil(() => c.TouchEnabled && !c.IsWaitingForSpawn && c.blockGroups.All(g => g.HasPiece && g.state is GroupState.Idle or GroupState.Inactive), 300);
        Assert.Equal(coins - price, Data.GameCoin);
        Assert.True(c.Engine.IsFilled(300));
        Assert.False(c.Engine.IsFilled(307));
        // The switch's tray starts and ends with a single block: the last move drops one in the gap.
        Assert.Equal(0, c.blockGroups[0].GetTemplateDataIndex());
        var g = c.blockGroups[0];
        var finger = c.CellToWorld(3, 7) - g.dragOffset - g.GetBlocks()[0].Transform.LocalPosition * g.activeScale;
        var from = g.GetOriginPosition();
        Host.TouchDownWorld(from);
        for (var i = 1; i <= 6; i++) Host.TouchMoveWorld(Vector3.Lerp(from, finger, i / 6f));
        Host.TouchMoveWorld(finger + new Vector3(0.01f, 0, 0));
        Host.TouchUpWorld(finger + new Vector3(0.01f, 0, 0));
        Host.FlushTouches();
        Host.RunUntil(() => _ends.Count > 0, 300);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameEndScene>() != null && !UI.IsChangingScene, 60 * 20);
        var end = Assert.Single(_ends);
        Assert.Equal(LevelEndType.Completed, end.EndType);
        Assert.Equal(coins - price + end.Coins, Data.GameCoin);
        Assert.True(end.Coins > 0);
        Assert.True(Current<GameEndScene>().Won);
    }
}
