using System.Numerics;

namespace Tessera.Game.Tests.Shell;

using Sound = Sound;

/// <summary>
/// The end of a game through the whole application: the start-up scene, the real play screen with
/// the shell's top bar and level UI controller, the continue dialog and the end-of-game screen.
/// </summary>
[Collection("World")]
public sealed class EndGameTests : ShellTest
{
    private readonly List<(EventID Id, object? Param)> _events = new();
    private readonly List<Sound> _sounds = new();
    private readonly Action<Sound, int> _soundListener;
    private readonly List<ContinueDialog> _offers = new();

    public EndGameTests()
    {
        _soundListener = (s, _) => _sounds.Add(s);
        GameSounds.Played += _soundListener;
        // Ads that never fill: every preload placement then shows up as a failed load in analytics.
        ((ScriptedAdmobSdk)PlatformServices.Admob).AutoFill = false;
        ((ScriptedVireoSdk)PlatformServices.Vireo).AutoFill = false;
    }

    public override void Dispose()
    {
        GameSounds.Played -= _soundListener;
        base.Dispose();
    }

    private static DataManager Data => DataManager.Instance;

    /// <summary>Every cell whose row + column is a multiple of 3: room for small pieces only.</summary>
    private static IEnumerable<int> EveryThirdCell() =>
        Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Where(c => (r + c) % 3 == 0).Select(c => r * 100 + c));

    private static IEnumerable<int> EveryCell() => Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Select(c => r * 100 + c));

    /// <summary>A 3 × 3 square in every slot: it fits nowhere on <see cref="EveryThirdCell"/>.</summary>
    private const string BigSquares = "24/-1;24/-1;24/-1;";
    private const string SingleBlocks = "0/-1;0/-1;0/-1;";

    /// <summary>
    /// Stores a saved game (a non-empty board, so it is resumed) and its statistics, boots the
    /// application and runs until the play screen is set up and shown. Revives already taken in this
    /// game are set on the running game's log (a resumed game always starts with none).
    /// </summary>
    private GameController Boot(GameType type, string board, string tray, int score = 0, int reviveCount = 0, float? remainTime = null)
    {
        Data.SetTutorialOn(false);
        Data.GameType = type;
        PlayHost.SaveGameText(type, board, tray);
        var stat = new GameStat(DataKey.current_stat, type) { score = score };
        if (remainTime is { } t) stat.RemainTime = t;
        stat.Save();
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 600);
        GameController.GameLog.GetCurrentStat().ReviveCount = reviveCount;
        var d = EventDispatcher.Instance;
        foreach (var id in new[] { EventID.LevelEnded, EventID.Revive })
        {
            var captured = id;
            d.AddListener(id, p => _events.Add((captured, p)));
        }
        Host.RunUntil(() => !UI.IsChangingScene, 120);
        return Current<GameController>();
    }

    /// <summary>Runs until the continue dialog is the top dialog and returns it.</summary>
    private ContinueDialog WaitForOffer()
    {
        Host.RunUntil(() => UI.TopDialog is ContinueDialog { IsHiding: false } d && !_offers.Contains(d), 600);
        var offer = (ContinueDialog)UI.TopDialog!;
        _offers.Add(offer);
        return offer;
    }

    private GameOverScene WaitForEndScreen()
    {
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameOverScene>() != null && !UI.IsChangingScene, 60 * 10);
        return Current<GameOverScene>();
    }

    /// <summary>Placements that started an ad load (every load fails, so each is reported).</summary>
    private static List<string> Preloaded() =>
        Analytics.Events.Where(e => e.Name == "ads_load_time").Select(e => Param(e.Parameters, "placement")).ToList();

    private static string Param(AnalyticsParameter[] ps, string name) => ps.FirstOrDefault(p => p.Name == name).Value?.ToString() ?? "";

    private static List<AnalyticsParameter[]> Played(string status) =>
        Analytics.Events.Where(e => e.Name == "play" && Param(e.Parameters, "status") == status).Select(e => e.Parameters).ToList();

    private int Count(EventID id) => _events.Count(e => e.Id == id);

    [Theory]
    [InlineData("esc", 1080, 1920)]
    [InlineData("no thanks", 1080, 1920)]
    [InlineData("esc", 1920, 1080)]
    [InlineData("no thanks", 1920, 1080)]
    public void The_offer_leaves_board_and_tray_in_view_and_esc_or_no_thanks_decline_it_from_its_first_frame(string how, int width, int height)
    {
        UIScreen.Set(width, height);
        var c = Boot(GameType.Default, PlayHost.Board(EveryThirdCell()), BigSquares, score: 40);
        var offer = WaitForOffer();
        Host.RunFrame();
        Assert.True(offer.ButtonNo!.ActiveInHierarchy);
        // No dimming over the board: the offer's own light shade is all that lies between.
        Assert.False(UI.alphaObject!.ActiveSelf);
        var card = offer.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var cam = Camera.Main!;
        var points = c.BlockMap.Values.Select(v => v.Transform.Position).Concat(c.blockGroups.Select(g => g.GetOriginPosition()));
        foreach (var world in points)
            Assert.False(card.Contains(cam.WorldToScreenPoint(world)), $"the offer covers {world}");

        if (how == "esc") Assert.True(UI.HandleBackKey());
        else Tap(offer.GameObject, "Panel/No");
        Host.RunUntil(() => !offer.GameObject.IsAlive, 60);
        Assert.Single(Played("Ended"));
        Assert.Equal(0, Count(EventID.Revive));
        WaitForEndScreen();
    }

    [Fact]
    public void No_more_moves_opens_the_offer_and_declining_plays_the_dead_board_then_shows_the_score()
    {
        Boot(GameType.Default, PlayHost.Board(EveryThirdCell()), BigSquares, score: 1234);
        var offer = WaitForOffer();
        Assert.Equal(LevelEndType.NoMoreMove, ((LevelEndData)_events.Single(e => e.Id == EventID.LevelEnded).Param!).EndType);
        Assert.Equal("Out of moves!", offer._reasonText!.Value);
        Assert.Contains("game_oom_can_continue", Preloaded());
        Assert.DoesNotContain("game_oom", Preloaded());
        Assert.Equal(1, Data.GetIntIndex(DataKey.prepare_to_end, 0));
        Assert.Empty(Played("Ended"));

        Host.RunSeconds(1.1f);
        Tap(offer.GameObject, "Panel/No");
        Host.RunUntil(() => _sounds.Contains(Sound.GameCannotPlay), 200);
        // The board dies on the play screen before the end screen replaces it.
        Assert.NotNull(UI.GetCurrentScene()!.GetComponentInChildren<GameController>());
        Assert.Contains(Analytics.Events, e => e.Name == "ads" && Param(e.Parameters, "placement") == "continue_result_no");
        var ended = Assert.Single(Played("Ended"));
        Assert.Equal(1234L, ended.Single(p => p.Name == "score").IntValue);

        var screen = WaitForEndScreen();
        Assert.Equal(1234, screen.score);
        Assert.Equal(1234, Data.GetIntIndex(DataKey.highscore, 0));
        Assert.True(screen.IsNewBest);
        Assert.Equal(1, Data.GetIntIndex(DataKey.total_game_play_by_mode, 0));
        Assert.Equal("", Data.GetStringIndex(DataKey.board_data, 0));
        Assert.Equal(0, Data.GetIntIndex(DataKey.prepare_to_end, 0));
        Host.RunUntil(() => screen.CountDone, 60 * 4);
        Assert.Equal("1,234", screen.scoreText!._text!.Value);
        Assert.Equal(0, Count(EventID.Revive));
    }

    [Fact]
    public void Accepting_the_offer_revives_the_game_counts_the_revive_and_play_goes_on()
    {
        var controller = Boot(GameType.Default, PlayHost.Board(EveryThirdCell()), BigSquares, score: 80);
        var offer = WaitForOffer();
        // The rewarded ad was watched to its end.
        offer.OnButtonPlayOnTouched(true);
        Host.RunUntil(() => Count(EventID.Revive) == 1, 120);
        Assert.Equal(LevelEndType.NoMoreMove, _events.Last(e => e.Id == EventID.Revive).Param);
        Host.RunUntil(() => !controller.IsWaitingForSpawn && controller.blockGroups.All(g => g.HasPiece), 300);
        Assert.Equal(1, GameController.GameLog.GetCurrentStat().ReviveCount);
        Assert.Equal(0, Data.GetIntIndex(DataKey.prepare_to_end, 0));
        Assert.Single(Played("Revive"));
        var revive = Analytics.Events.Single(e => e.Name == "revive");
        Assert.Equal("NoMoreMove", Param(revive.Parameters, "type"));
        Assert.Equal("Default", Param(revive.Parameters, "game_type"));
        // The revived game is playable (single blocks fit), so it stays on the play screen.
        Host.RunSeconds(1f);
        Assert.False(controller.IsGameEnded);
        Assert.Null(UI.TopDialog);
        Assert.Same(controller, Current<GameController>());
        Assert.Empty(Played("Ended"));
    }

    [Fact]
    public void After_two_accepted_revives_the_third_end_goes_straight_to_the_end_screen()
    {
        // A full board: no piece, not even a revive's single block, fits anywhere.
        Boot(GameType.Default, PlayHost.Board(EveryCell()), SingleBlocks, score: 50);
        for (var i = 0; i < 2; i++)
        {
            var offer = WaitForOffer();
            offer.OnButtonPlayOnTouched(true);
            Host.RunUntil(() => Count(EventID.Revive) == i + 1, 120);
        }
        Host.RunUntil(() => Count(EventID.LevelEnded) == 3, 300);
        Assert.Equal(2, GameController.GameLog.GetCurrentStat().ReviveCount);
        var screen = WaitForEndScreen();
        Assert.Equal(2, _offers.Count);
        Assert.Contains("game_oom", Preloaded());
        Assert.Equal(50, screen.score);
        Assert.Single(Played("Ended"));
    }

    public static TheoryData<GameType, int, string, bool> EndsFromOutside => new()
    {
        // Type, revives already taken, the ad placement preloaded, whether an offer follows.
        { GameType.Bomb, 0, "game_bomb_explode_can_continue", true },
        { GameType.Bomb, 1, "game_bomb_explode", false },
        { GameType.Time, 0, "game_oot_can_continue", true },
        { GameType.Time, 1, "game_oot", false },
    };

    [Theory]
    [MemberData(nameof(EndsFromOutside))]
    public void A_bomb_or_a_time_out_ends_with_its_own_reason_and_one_continue_in_those_modes(GameType type, int revives, string reason, bool offered)
    {
        // The timed game's clock has a fraction of a second left; it runs from the first pick-up.
        var controller = Boot(type, PlayHost.Board([0]), SingleBlocks, score: 30, reviveCount: revives, remainTime: 0.3f);
        if (type == GameType.Bomb) EventDispatcher.Instance.EmitEvent(EventID.BombExplode, new Vector3(0, 1, 0));
        else
        {
            var timer = Current<GameTimer>();
            Assert.True(timer.GameObject.ActiveInHierarchy);
            Host.TouchDownWorld(controller.blockGroups[0].GetOriginPosition());
            Host.RunUntil(() => Count(EventID.LevelEnded) == 1, 120);
            Host.TouchUp();
        }
        var end = (LevelEndData)_events.Single(e => e.Id == EventID.LevelEnded).Param!;
        Assert.Equal(type == GameType.Bomb ? LevelEndType.BombExplode : LevelEndType.Timeout, end.EndType);
        if (offered)
        {
            if (type == GameType.Bomb)
            {
                // The explosion stays in view before the offer covers the board.
                Host.RunSeconds(LevelUIController.EXPLOSION_VIEW_SECONDS - 0.2f);
                Assert.Null(UI.TopDialog);
                Assert.Equal(1, Data.GetIntIndex(DataKey.prepare_to_end, (int)type));
            }
            var offer = WaitForOffer();
            Assert.Contains(reason, Preloaded());
            Assert.Equal(type == GameType.Bomb ? "The dynamite went off!" : "Time's up!", offer._reasonText!.Value);
            return;
        }
        var screen = WaitForEndScreen();
        Assert.Empty(_offers);
        Assert.Contains(reason, Preloaded());
        Assert.Equal(30, screen.score);
        Assert.Equal("icon_mode_" + type.ToString().ToLowerInvariant(), screen.IconPlaceholder!.Children.Single().GameObject.Name);
    }

    [Fact]
    public void The_pause_button_pauses_during_play_but_not_while_the_ended_board_dies()
    {
        var controller = Boot(GameType.Default, PlayHost.Board(EveryThirdCell()), SingleBlocks, reviveCount: 2);
        Host.RunSeconds(0.5f);
        var screen = UI.GetCurrentScene()!;
        Assert.NotNull(screen.GetComponent<GameScene>());
        Tap(screen, "UiRoot/TopUi/Pause");
        var pause = Assert.IsType<PauseDialog>(UI.TopDialog);
        Host.RunSeconds(0.3f);
        pause.OnButtonResumeTouched();
        Host.RunUntil(() => !pause.GameObject.IsAlive, 60);

        // No revive is left: the explosion goes straight to the dead board, and pause stays shut.
        EventDispatcher.Instance.EmitEvent(EventID.BombExplode, new Vector3(0, 1, 0));
        Assert.True(controller.IsGameEnded);
        Host.RunFrame();
        Tap(screen, "UiRoot/TopUi/Pause");
        Assert.Null(UI.TopDialog);
        WaitForEndScreen();
    }

    /// <summary>Drags a slot's piece so that its first block lands on <paramref name="cell"/>, as a finger would.</summary>
    private void Drop(GameController c, int slot, int cell)
    {
        var g = c.blockGroups[slot];
        var local = g.GetBlocks()[0].Transform.LocalPosition * g.activeScale;
        var finger = c.CellToWorld(cell / 100, cell % 100) - g.dragOffset - local;
        var from = g.GetOriginPosition();
        Host.TouchDownWorld(from);
        for (var i = 1; i <= 6; i++) Host.TouchMoveWorld(Vector3.Lerp(from, finger, i / 6f));
        // The drawn piece follows one move report behind: one more small move puts it on the cell.
        var last = finger + new Vector3(0.01f, 0, 0);
        Host.TouchMoveWorld(last);
        Host.TouchUpWorld(last);
        Host.FlushTouches();
    }

    [Fact]
    public void A_cleared_clock_flies_to_the_top_bar_clock_and_adds_its_time()
    {
        // Row 0 lacks its first cell; the cell next to the gap carries a clock.
        var row = Enumerable.Range(1, 7).Select(c => c == 1 ? "1/2/1/5/0/0;" : $"{c}/2/1/-1/-1/0;");
        var controller = Boot(GameType.Time, string.Concat(row), SingleBlocks);
        var timer = Current<GameTimer>();
        Assert.True(timer.GameObject.ActiveInHierarchy);
        Assert.NotNull(timer.GetComponentInParent<TopUiEndlessMode>());
        Assert.True(timer.GetComponent<LootItemTarget>()!.IsRegistered);
        Host.RunUntil(() => controller.TouchEnabled && controller.blockGroups[0].HasPiece, 120);
        Drop(controller, 0, 0);
        Host.RunUntil(() => timer.Running, 60);
        var before = timer.RemainTime;
        // The flight takes up to about 2.6 s (a 1 s wait, 1.2 s ± 0.4 s in the air).
        Host.RunSeconds(3f);
        Assert.InRange(timer.RemainTime, before + PlayConfig.TimePerClock - 3.1f, before + PlayConfig.TimePerClock - 2.9f);
    }
}
