namespace Tessera.Game.Tests.Daily;

/// <summary>The daily record: one game a day per board counts, on its own day; the streak; a damaged record.</summary>
public sealed class DailyRecordTests
{
    private static readonly DateOnly Day = new(2027, 1, 4);

    [Fact]
    public void Only_the_first_game_of_a_day_on_its_own_day_counts_and_the_streak_runs_to_today()
    {
        var r = new DailyRecord();
        Assert.True(r.Add(Day.AddDays(-2), GameType.Default, 100, Day.AddDays(-2)));
        Assert.True(r.Add(Day.AddDays(-1), GameType.Classic_Hexa, 50, Day.AddDays(-1)));
        Assert.False(r.Add(Day.AddDays(-1), GameType.Classic_Hexa, 900, Day.AddDays(-1)));   // a second game of that day and board
        Assert.False(r.Add(Day.AddDays(-3), GameType.Default, 900, Day));                    // a past day played for practice
        Assert.Equal(50, r.ScoreOf(Day.AddDays(-1), GameType.Classic_Hexa));
        Assert.Null(r.ScoreOf(Day.AddDays(-3), GameType.Default));
        Assert.Equal(2, r.Streak(Day));                       // today not played yet: the streak still stands
        Assert.True(r.Add(Day, GameType.Default, 7, Day));
        Assert.Equal(3, r.Streak(Day));
        Assert.Equal(0, r.Streak(Day.AddDays(2)));            // a day missed breaks it

        var back = DailyRecord.Parse(r.ToJson());
        Assert.Equal(r.Results.OrderBy(x => x.Day).ThenBy(x => x.Board), back.Results.OrderBy(x => x.Day).ThenBy(x => x.Board));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"2027-01-04/square\":\"x\",\"garbage\":1,\"2027-01-04/round\":3,\"2027-01-03/hexa\":-5}")]
    public void A_damaged_record_reads_as_no_games_played(string text) => Assert.Empty(DailyRecord.Parse(text).Results);
}

/// <summary>The daily challenge through the whole application: its screen, its game and its end.</summary>
[Collection("World")]
public sealed class DailyWindowTests : ShellTest
{
    private static readonly DateTime Noon = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    public DailyWindowTests()
    {
        Host.Clock.UtcNow = Noon;
        LoadingScene.FirstScene = Scene.MenuScene;
    }

    public override void Dispose()
    {
        LoadingScene.FirstScene = null;
        ChallengeRules.End();
        base.Dispose();
    }

    private static DataManager Data => DataManager.Instance;

    private void Boot()
    {
        Data.SetTutorialOn(false);
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponent<MenuScene>() != null && !UI.IsChangingScene, 600);
    }

    private GameController WaitForGame()
    {
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true } c && WindowReplay.IsReady(c) && !UI.IsChangingScene, 600);
        return Current<GameController>();
    }

    /// <summary>Drops each piece on the first cell it fits until the game ends.</summary>
    private void PlayToTheEnd(GameController c)
    {
        for (var i = 0; i < 2000 && !c.IsGameEnded; i++)
        {
            Host.RunUntil(() => c.IsGameEnded || WindowReplay.IsReady(c), 600);
            if (c.IsGameEnded) break;
            var dropped = false;
            for (var slot = 0; slot < c.blockGroups.Length && !dropped; slot++)
                foreach (var cell in c.Engine.ValidCells.Order())
                    if (c.ReplayDrop(slot, cell)) { dropped = true; break; }
            if (!dropped) Host.RunFrames(60);
        }
    }

    [Fact]
    public void The_days_game_plays_its_own_pieces_without_boosters_or_continues_keeps_its_score_and_gives_back_the_players_game()
    {
        // The player's own classic game, saved mid-game.
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board([0, 1, 2]), "0/-1;0/-1;0/-1;");
        Boot();
        // Practice is switched on for new games: the day's game is played as it comes all the same.
        PracticeUndo.PracticeNext = true;
        var recorder = new GameObject("rec").AddComponent<ReplayRecorder>();
        UI.DoShowScene(DailyScene.NAME);
        Host.RunUntil(() => !UI.IsChangingScene && UI.GetCurrentScene()?.GetComponent<DailyScene>() != null, 200);
        Tap(UI.GetCurrentScene()!, "Safe/Square");
        var c = WaitForGame();
        Assert.False(c.IsPractice);

        // A new game from the day's seed, whatever the player's own count of games.
        var replay = recorder.Current!;
        Assert.Equal(DailyChallenge.Seed(new DateOnly(2027, 1, 4), GameType.Default), replay.Seed);
        Assert.True(replay.Challenge);
        Assert.Equal(ChallengeRules.GAMES_PLAYED, replay.GamesPlayed);
        Assert.False(c.CanUseBooster);

        PlayToTheEnd(c);
        // No continue is offered: the game goes to its end screen, and the result card opens over it.
        Host.RunUntil(() => UI.TopDialog is DailyResultDialog, 60 * 20);
        Assert.DoesNotContain(UI.Dialogs, d => d is ContinueDialog);
        var card = (DailyResultDialog)UI.TopDialog!;
        var score = replay.End!.Score;
        Assert.Equal(score, DailyRecord.Load().ScoreOf(new DateOnly(2027, 1, 4), GameType.Default));
        Assert.Contains(DailyPlay.CodeOf(DailyPlay.DayGame(new DateOnly(2027, 1, 4), GameType.Default)), card.ShareText);
        Assert.Contains("streak 1", card.ShareText);
        card.OnButtonCopy();
        Assert.Equal(card.ShareText, PlatformServices.Clipboard.GetText());
        card.OnButtonSave();
        Host.RunFrames(2);
        Assert.Equal("tessera-daily-2027-01-04", ((InMemoryShareService)PlatformServices.Share).Requests.Last().FileName);

        // The player's own game is back as it was.
        Host.RunFrames(3);
        Assert.Null(ChallengeRules.Current);
        Assert.Equal(PlayHost.Board([0, 1, 2]), Data.GetStringIndex(DataKey.board_data, (int)GameType.Default));
        Assert.Equal("0/-1;0/-1;0/-1;", Data.GetStringIndex(DataKey.group_data, (int)GameType.Default));

        // The replay is the day's game played by the challenge's rules, and plays back.
        var outcome = PlayBack(replay);
        Assert.True(outcome.Matches, $"{outcome.Failure}; recorded {outcome.Recorded}; reached {outcome.Reached}");
    }

    private static ReplayOutcome PlayBack(Replay replay)
    {
        var json = replay.ToJson();
        ReplayOutcome? outcome = null;
        var t = new Thread(() =>
        {
            PlatformServices.ResetToDefaults();
            using var host = new HeadlessHost(seed: 1);
            LabConfig.Shipped.Apply();
            outcome = WindowReplay.Check(Replay.Parse(json, "daily"), host);
        });
        t.Start();
        t.Join();
        return outcome!;
    }

    [Fact]
    public void A_past_day_plays_for_practice_and_a_code_from_another_version_is_refused_with_a_plain_message()
    {
        Boot();
        UI.DoShowScene(DailyScene.NAME);
        Host.RunUntil(() => !UI.IsChangingScene && UI.GetCurrentScene()?.GetComponent<DailyScene>() != null, 200);
        var screen = Current<DailyScene>();
        screen.Select(new DateOnly(2027, 1, 9));                  // a day to come: not chosen
        Assert.Equal(new DateOnly(2027, 1, 4), screen.Selected);

        var other = new ShareCode(GameType.Default, 1234, ShareCode.VersionOf("0.0.1-other")).ToString();
        screen.PlayCode(other);
        Assert.Contains("another version", screen.Message);
        Assert.NotNull(UI.GetCurrentScene()?.GetComponent<DailyScene>());
        screen.PlayCode("hello");
        Assert.Contains("is not a share code", screen.Message);

        screen.Select(new DateOnly(2027, 1, 2));
        Tap(UI.GetCurrentScene()!, "Safe/Hexa");
        var c = WaitForGame();
        Assert.Equal(new ChallengeGame(GameType.Classic_Hexa, DailyChallenge.Seed(new DateOnly(2027, 1, 2), GameType.Classic_Hexa), new DateOnly(2027, 1, 2)), ChallengeRules.Current);
        PlayToTheEnd(c);
        Host.RunUntil(() => UI.TopDialog is DailyResultDialog, 60 * 20);
        // Practice: nothing kept for that day, and the card says so.
        Assert.Empty(DailyRecord.Load().Results);
        Assert.Contains("practice", ((DailyResultDialog)UI.TopDialog!).ShareText);
    }

    [Fact]
    public void A_daily_game_left_mid_game_or_cut_short_by_a_crash_gives_back_the_players_own_game()
    {
        var board = PlayHost.Board([0, 1, 2]);
        PlayHost.SaveGameText(GameType.Default, board, "0/-1;0/-1;0/-1;");
        Boot();
        DailyPlay.Start(DailyPlay.DayGame(new DateOnly(2027, 1, 4), GameType.Default));
        var c = WaitForGame();
        Assert.True(ChallengeRules.Applies(GameType.Default));
        // Home from the game: the daily game is dropped, the player's own comes back.
        UI.DoShowScene(Scene.MenuScene);
        Host.RunUntil(() => ChallengeRules.Current == null, 300);
        Host.RunFrames(3);
        Assert.Equal(board, Data.GetStringIndex(DataKey.board_data, (int)GameType.Default));
        Assert.Equal("", Data.GetString(DataKey.daily_stash, ""));

        // A crash in the middle of a daily game: the next start puts the player's game back.
        DailyPlay.Start(DailyPlay.DayGame(new DateOnly(2027, 1, 4), GameType.Default));
        WaitForGame();
        Assert.NotEqual(board, Data.GetStringIndex(DataKey.board_data, (int)GameType.Default));
        ChallengeRules.End();          // what the next start knows of it: nothing
        DailyPlay.Recover();
        Assert.Equal(board, Data.GetStringIndex(DataKey.board_data, (int)GameType.Default));
        Assert.Equal("0/-1;0/-1;0/-1;", Data.GetStringIndex(DataKey.group_data, (int)GameType.Default));
    }
}
