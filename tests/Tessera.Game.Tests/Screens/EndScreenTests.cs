/*
 * Follows the end screen through its stages and the top bar through its events. OpenEndScreen
 * shows the screen with a LevelEndData record and waits until it has started; the score then
 * counts up, and CountDone marks the moment from which buttons, badge and closing sounds can be
 * checked. The top bar is built alone by TopBar and fed through SetLevel and the EventDispatcher,
 * with host time run wherever a number or the meter moves gradually. Stored bests and the game
 * type are written before the screen opens or the level is set.
 */
namespace Tessera.Game.Tests.Screens;

using Sound = Sound;

/// <summary>The endless end screen and the endless top bar, each from its real template.</summary>
[Collection("World")]
public sealed class EndScreenTests : ShellTest
{
    private readonly List<Sound> _sounds = new();
    /// <summary>
    /// Kept in a field because removing a handler needs an equal delegate; a second lambda with the
    /// same body would not match.
    /// </summary>
    private readonly Action<Sound, int> _soundListener;

    public EndScreenTests()
    {
        _soundListener = (s, _) => _sounds.Add(s);
        GameSounds.Played += _soundListener;
    }

    /// <summary>
    /// The event is static, so a handler left behind would keep this instance alive and go on
    /// recording sounds from later tests. It is removed before the base class tears the world down.
    /// </summary>
    public override void Dispose()
    {
        GameSounds.Played -= _soundListener;
        base.Dispose();
    }

    private static DataManager Data => DataManager.Instance;
    /// <summary>
    /// The cast throws if any other kind of config service is installed.
    /// </summary>
    private static InMemoryRemoteConfigService Remote => (InMemoryRemoteConfigService)PlatformServices.RemoteConfig;

    /// <summary>
    /// The level name follows the type in lower case, so Time_Hexa gives "endless_time_hexa".
    /// PreviousBest stays unset unless a test fills it in.
    /// </summary>
    private static LevelEndData End(int score, GameType type = GameType.Default) =>
        new(LevelEndType.NoMoreMove, score, 42f, 0) { Level = new Level { Type = type, Name = "endless_" + type.ToString().ToLowerInvariant() } };

    /// <summary>Opens the end screen with a record; <paramref name="onLoad"/> runs on the new screen before it starts.</summary>
    private GameOverScene OpenEndScreen(LevelEndData data, Action<GameOverScene>? onLoad = null)
    {
        BareScreenManager();
        // Stays null until the show callback runs, which is why the wait below tests for null
        // first.
        GameOverScene? screen = null;
        UI.DoShowScene(Scene.GameEndSceneEndless, () =>
        {
            screen = Current<GameOverScene>();
            // The hook comes early enough to change values that the count will use, such as the
            // label's speed.
            onLoad?.Invoke(screen);
        }, null, data);
        Host.RunUntil(() => screen != null && screen.State == BehaviourState.Started, 200);
        return screen!;
    }

    /// <summary>
    /// At 1000 points a second, 1000 points take 1 second; 10000 would take 10 and are held to 2.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000f, 1f)]
    [InlineData(10000, 1000f, 2f)]
    public void The_score_counts_up_at_the_label_speed_for_at_most_two_seconds(int score, float speed, float seconds)
    {
        var screen = OpenEndScreen(End(score), s => s.scoreText!.Speed = speed);
        // The tweener appears when the count begins, so time is measured from there and not from
        // the opening of the screen.
        Host.RunUntil(() => screen.scoreText!.Tweener != null, 120);
        var start = Host.Frames;
        Host.RunUntil(() => screen.CountDone, 400);
        // Start and end are each noticed only on a frame boundary, hence two frames of tolerance
        // either way.
        Assert.InRange((Host.Frames - start) * Host.FrameStep, seconds - 2 * Host.FrameStep, seconds + 2 * Host.FrameStep);
        Assert.Equal(score, (int)screen.scoreText!.Value);
    }

    /// <summary>
    /// A speed of 0 or NaN falls back to the 2 second cap, as for 250 points, while a score of 0
    /// needs no time at any speed.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000f, 1f)]
    [InlineData(10000, 1000f, 2f)]
    [InlineData(250, 0f, 2f)]
    [InlineData(250, float.NaN, 2f)]
    [InlineData(0, 0f, 0f)]
    public void The_count_time_is_capped_and_a_speed_of_zero_never_divides(int score, float speed, float seconds) =>
        Assert.Equal(seconds, GameOverScene.CountTime(score, speed), 4);

    /// <summary>
    /// When previousBest is given it replaces the stored best in the comparison: with 700 stored
    /// and 650 before, a score of 700 is a new best. With 700 before, the same score is only a tie.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, false)]      // a first game ending on 0
    [InlineData(0, 0, null, false)]
    [InlineData(700, 700, null, false)]     // a tie with the best
    [InlineData(701, 700, null, true)]
    [InlineData(699, 700, null, false)]
    [InlineData(50, null, null, true)]      // a first game with points
    [InlineData(700, 700, 650, true)]       // the store already holds this game's best: the best before it decides
    [InlineData(700, 700, 700, false)]
    [InlineData(0, 0, 0, false)]
    public void Only_a_score_above_the_previous_best_and_above_0_is_a_new_best(int score, int? best, int? previousBest, bool newBest)
    {
        // A null best leaves the key unwritten, and the label then has to read 0.
        if (best is { } b) Data.SetIntIndex(DataKey.highscore, (int)GameType.Time, b);
        // Raised by hand so that the later check for 0 proves that opening the screen clears it.
        Data.SetIntIndex(DataKey.prepare_to_end, (int)GameType.Time, 1);
        var end = End(score, GameType.Time);
        end.PreviousBest = previousBest;
        var screen = OpenEndScreen(end);
        // The verdict and its ribbon are settled before the count ends, and just one of the two
        // ribbons is active.
        Assert.Equal(newBest, screen.IsNewBest);
        Assert.Equal(newBest, screen._newBestRibbon!.ActiveSelf);
        Assert.Equal(!newBest, screen._wellDoneRibbon!.ActiveSelf);
        // The label shows the stored best and not the score just made: a score of 701 against 700
        // still reads 700 here.
        Assert.Equal((best ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), screen.bestScoreText!.Value);
        Assert.Equal(0, Data.GetIntIndex(DataKey.prepare_to_end, (int)GameType.Time));
        Assert.Equal("icon_mode_time", screen.IconPlaceholder!.Children.Single().GameObject.Name);
        // Replay, home and the badge wait for the end of the count.
        Assert.False(screen.replayButton!.GameObject.ActiveSelf || screen.HomeButton!.ActiveSelf || screen.newIconObject!.ActiveSelf);

        Host.RunUntil(() => screen.CountDone, 400);
        Assert.True(screen.replayButton.GameObject.ActiveSelf && screen.HomeButton.ActiveSelf);
        Assert.Equal(newBest, screen.newIconObject.ActiveSelf);
        Assert.Contains(Sound.GameOverCountingDone, _sounds);
        Assert.Contains(newBest ? Sound.GameOverHighscore : Sound.GameOver, _sounds);
        // The two closing sounds exclude each other, so the wrong one must be absent as well.
        Assert.DoesNotContain(newBest ? Sound.GameOver : Sound.GameOverHighscore, _sounds);
    }

    [Fact]
    public void The_replay_button_hops_in_place_after_a_two_second_wait_and_comes_back_to_rest()
    {
        var screen = OpenEndScreen(End(10));
        Host.RunUntil(() => screen.CountDone, 400);
        var rt = screen.replayButton!.GetComponent<RectTransform>()!;
        var rest = rt.AnchoredPosition;
        // Stops just short of the 2 second wait, when the button must not have moved yet.
        Host.RunSeconds(1.9f);
        Assert.Equal(rest, rt.AnchoredPosition);
        var highest = 0f;
        // These frames have to span the rest of the wait and one whole hop, as the button must be
        // back at rest after the loop.
        for (var i = 0; i < 40; i++)
        {
            Host.RunFrame();
            highest = Math.Max(highest, rt.AnchoredPosition.Y - rest.Y);
            Assert.Equal(rest.X, rt.AnchoredPosition.X);
        }
        // The height is sampled once a frame and can miss the exact peak of 20, so anything from
        // 18 passes; the 0.01 allows for rounding.
        Assert.InRange(highest, 18f, 20.01f);
        Assert.Equal(rest.Y, rt.AnchoredPosition.Y, 3);
        // The tween is still alive after landing because the hop repeats.
        Assert.True(screen.ReplayHop!.IsActive);
    }

    [Fact]
    public void Turning_the_window_while_the_replay_button_hops_moves_it_to_its_place_in_the_new_layout()
    {
        var screen = OpenEndScreen(End(10));
        Host.RunUntil(() => screen.CountDone, 400);
        var rt = screen.replayButton!.GetComponent<RectTransform>()!;
        var portraitRest = rt.AnchoredPosition;
        Host.RunSeconds(2.1f); // mid-hop
        // The turn comes while the hop is moving the button. A hop that kept its portrait starting
        // point would pull the button back there and away from its landscape place.
        UIScreen.Set(1920, 1080);
        Host.RunSeconds(3f);   // through further hops, ending at rest
        var landscapeRest = rt.GetComponent<OrientedRect>()!.Landscape.Position;
        // If both layouts put the button in the same place, the checks below would prove nothing.
        Assert.NotEqual(portraitRest, landscapeRest);
        // Further hops may be under way, so any height within one hop is accepted, while X has to
        // match exactly.
        Assert.InRange(rt.AnchoredPosition.Y - landscapeRest.Y, 0f, 20.01f);
        Assert.Equal(landscapeRest.X, rt.AnchoredPosition.X);
    }

    /// <summary>
    /// The expected 3 is the stored number of GameType.Bomb, and -1 means that no type is
    /// remembered. An empty setting behaves like "1".
    /// </summary>
    [Theory]
    [InlineData("2", 3)]
    [InlineData("1", -1)]
    [InlineData("", -1)]
    public void Unless_show_last_game_is_2_the_stored_type_is_cleared_and_replay_writes_it_back(string showLastGame, int storedWhileShown)
    {
        Remote.Set("show_last_game", showLastGame);
        Data.GameType = GameType.Bomb;
        RegisterStandInPlayScreen();
        var screen = OpenEndScreen(End(5, GameType.Bomb));
        // The fallback of 0 tells a written -1 from a key that is missing.
        Assert.Equal(storedWhileShown, Data.GetInt(DataKey.game_type, 0));
        // The screen keeps the played type for itself, which lets the replay button restore it
        // after the stored one has been cleared.
        Assert.Equal(GameType.Bomb, screen.LastGameType);
        Host.RunUntil(() => screen.CountDone, 400);
        Tap(screen.GameObject, "Safe/Replay");
        Assert.Equal(GameType.Bomb, Data.GameType);
        // Waits for the change to finish, so that the test does not end in the middle of it.
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameScene>() != null && !UI.IsChangingScene, 200);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_and_the_back_key_open_the_menu(bool backKey)
    {
        var screen = OpenEndScreen(End(5));
        // The home button is hidden until the count is done, so neither way out is tried before
        // that.
        Host.RunUntil(() => screen.CountDone, 400);
        if (backKey) Assert.True(UI.HandleBackKey());
        else Tap(screen.GameObject, "Safe/Home");
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<MenuScene>() != null && !UI.IsChangingScene, 200);
    }

    /// <summary>
    /// Refuses every address and counts the requests, which lets the test reach the path for a
    /// failed opening.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public int Asked;
        public bool Open(string url) { Asked++; return false; }
    }

    [Fact]
    public void Rate_opens_the_store_page_and_when_nothing_can_the_player_is_told_and_gets_the_address()
    {
        var screen = OpenEndScreen(End(5));
        Host.RunUntil(() => screen.CountDone, 400);
        Tap(screen.GameObject, "Safe/Rate");
        // The address opened here serves below as the expected clipboard text.
        var opened = Assert.Single(((InMemoryUrlOpener)PlatformServices.UrlOpener).Opened);
        Assert.StartsWith("https://", opened);
        Assert.DoesNotContain(UI.Dialogs, d => d is NoticeDialog);

        var none = new NoBrowser();
        // Swapped while the screen is open; the request count below shows that the screen asks for
        // the current opener at each tap.
        PlatformServices.UrlOpener = none;
        Tap(screen.GameObject, "Safe/Rate");
        Host.RunFrames(2);
        Assert.Equal(1, none.Asked);
        Assert.Equal(opened, PlatformServices.Clipboard.GetText());
        Assert.Contains(UI.Dialogs, d => d is NoticeDialog n && n.Message.Contains("could not be opened"));
    }

    /// <summary>
    /// A new GameType without an icon template fails here, as the loop runs over the whole enum,
    /// Level included. Names follow the type in lower case, such as "icon_mode_time_hexa".
    /// </summary>
    [Fact]
    public void Every_game_type_has_an_icon_template()
    {
        ShellTemplates.Register();
        foreach (var type in Enum.GetValues<GameType>())
        {
            var icon = Templates.Instantiate(ModeIconTemplates.PathOf(type));
            Assert.NotNull(icon);
            Assert.Equal("icon_mode_" + type.ToString().ToLowerInvariant(), icon!.Name);
        }
    }

    // ---- the endless top bar ----

    private (TopUi Bar, TopUiEndlessMode Endless) TopBar()
    {
        // The bar gets a canvas of its own and needs no screen manager. One frame runs before it
        // is handed out, so that its components can start before a test sends them anything.
        var ui = new GameObject("UiRoot");
        ui.AddComponent<Canvas>();
        var bar = TopUi.Build(ui, () => { });
        Host.RunFrame();
        return (bar, bar.EndlessUi!);
    }

    public static TheoryData<GameType> AllTypes => new(Enum.GetValues<GameType>());

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void The_clock_shows_only_in_the_time_modes(GameType type)
    {
        var (bar, endless) = TopBar();
        bar.SetLevel(new Level { Type = type });
        // ActiveInHierarchy also counts a clock that is hidden through its parent.
        Assert.Equal(type is GameType.Time or GameType.Time_Hexa, endless.GameTimer!.GameObject.ActiveInHierarchy);
        Assert.True(endless.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_bar_follows_the_score_and_the_best_it_is_told()
    {
        // Stored before SetLevel, after which the bar must already show it, with a thousands
        // separator.
        Data.SetIntIndex(DataKey.highscore, (int)GameType.Bomb, 1500);
        var (bar, endless) = TopBar();
        bar.SetLevel(new Level { Type = GameType.Bomb });
        Assert.Equal("1,500", endless.HighscoreText!._text!.Value);
        // The score goes into the game log as well as the event, so the two agree whichever one a
        // listener reads.
        GameController.GameLog.Score = 120;
        EventDispatcher.Instance.EmitEvent(EventID.ScoreUpdated, 120);
        EventDispatcher.Instance.EmitEvent(EventID.HighscoreUpdated, 2400);
        Host.RunSeconds(1f);
        Assert.Equal("120", endless._scoreText!._text!.Value);
        Assert.Equal("2,400", endless.HighscoreText._text.Value);
    }

    /// <summary>
    /// No HighscoreUpdated event is sent here: the bar has to raise the best from the score alone.
    /// 80 leaves the 100 standing, and 130 replaces it.
    /// </summary>
    [Fact]
    public void The_best_follows_a_score_that_passes_it_while_the_game_runs()
    {
        Data.SetIntIndex(DataKey.highscore, (int)GameType.Default, 100);
        var (bar, endless) = TopBar();
        bar.SetLevel(new Level { Type = GameType.Default });
        GameController.GameLog.Score = 80;
        EventDispatcher.Instance.EmitEvent(EventID.ScoreUpdated, 80);
        Host.RunSeconds(1f);
        Assert.Equal("100", endless.HighscoreText!._text!.Value);
        GameController.GameLog.Score = 130;
        EventDispatcher.Instance.EmitEvent(EventID.ScoreUpdated, 130);
        Host.RunSeconds(1f);
        Assert.Equal("130", endless.HighscoreText._text.Value);
        Assert.Equal(130, endless.ShownBest);
    }

    /// <summary>
    /// Listeners run inside EmitEvent, so triggers and badges can be checked on the next line; only
    /// the fill of a live chain needs time to move.
    /// </summary>
    private static void Combo(EventID id, ComboState state, int count, int remain) =>
        EventDispatcher.Instance.EmitEvent(id, new ComboUiData(state, count, remain));

    [Fact]
    public void The_combo_meter_follows_a_chain_from_its_first_clear_to_its_end()
    {
        var (_, m) = TopBar();
        // Ordered from the smallest chain to the largest, so each expected array shows which one
        // explosion is active.
        var explodes = new[] { m.ComboExplode!, m.ComboExplode5!, m.ComboExplode10! };

        Combo(EventID.ComboStateChanged, ComboState.Challenge, 1, 3);
        Assert.Equal("Challenge", m.Animator!.CurrentState);
        // Long enough for the fill to reach its target.
        Host.RunSeconds(0.6f);
        Assert.Equal(1f, m.Fill, 3);

        Combo(EventID.ComboStateChanged, ComboState.Activated, 2, 3);
        Assert.Equal("Combo2", m.Animator.CurrentState);
        Assert.True(m.Combo2Object!.ActiveSelf);
        Assert.Equal("x2", m.ComboCountText!.Value);
        Assert.True(m.ComboGlow!.IsEmitting);

        // A miss with 2 moves left settles at 0.6 in a running chain, whereas a restored chain
        // with 2 left shows 0.668.
        Combo(EventID.ComboStateChanged, ComboState.Missed, 2, 2);
        Host.RunSeconds(0.6f);
        Assert.Equal(0.6f, m.Fill, 3);

        // A chain of 6 uses the middle explosion and 12 the last one. The effect of the earlier
        // tier has to be switched off each time.
        Combo(EventID.ComboStateChanged, ComboState.Activated, 6, 3);
        Assert.Equal("ComboX", m.Animator.CurrentState);
        Assert.Equal(new[] { false, true, false }, explodes.Select(e => e.GameObject.ActiveSelf));
        Assert.True(m.ComboExplode5!.IsPlaying);
        Assert.True(m.ComboIdle5!.ActiveSelf);
        Host.RunSeconds(0.6f);
        Assert.Equal(1f, m.Fill, 3);

        Combo(EventID.ComboStateChanged, ComboState.Activated, 12, 3);
        Assert.Equal(new[] { false, false, true }, explodes.Select(e => e.GameObject.ActiveSelf));

        // The count is still 12 here, so the badge and the idle effect have to go because of the
        // state and not the number.
        Combo(EventID.ComboStateChanged, ComboState.Deactivated, 12, 0);
        Assert.Equal("MissAll", m.Animator.CurrentState);
        Assert.False(m.ComboGlow.IsEmitting);
        Assert.False(m.Combo2Object.ActiveSelf || m.ComboIdle5.ActiveSelf);
        Host.RunSeconds(0.6f);
        Assert.Equal(0f, m.Fill, 3);
    }

    [Fact]
    public void A_failed_challenge_and_a_quiet_drop_empty_the_meter_again()
    {
        var (_, m) = TopBar();
        Combo(EventID.ComboStateChanged, ComboState.Challenge, 1, 3);
        Host.RunSeconds(0.6f);
        Combo(EventID.ComboStateChanged, ComboState.Challenge_Failed, 1, 0);
        Assert.Equal("Challenge_Failed", m.Animator!.CurrentState);
        Host.RunSeconds(0.6f);
        Assert.Equal(0f, m.Fill, 3);
        // The effects are switched on by hand to give the None event something to stop.
        m.ComboExplode!.GameObject.SetActive(true);
        m.ComboExplode.Play();
        m.ComboGlow!.StartEmission();
        Combo(EventID.ComboStateChanged, ComboState.None, 0, 0);
        Assert.False(m.ComboExplode.IsPlaying || m.ComboGlow.IsEmitting);
    }

    /// <summary>
    /// No frame runs between the event and the checks, so the fill must be set without animation.
    /// Each move left is worth 0.334: 2 give 0.668, 1 gives 0.334, and 9 are capped at 1.
    /// </summary>
    [Theory]
    [InlineData(ComboState.Activated, 3, 2, "ComboX", true, 0.668f)]
    [InlineData(ComboState.Missed, 2, 1, "Combo2", true, 0.334f)]
    [InlineData(ComboState.Missed, 5, 9, "ComboX", true, 1f)]
    public void A_restored_chain_sets_its_meter_at_once(ComboState state, int count, int remain, string trigger, bool badge, float fill)
    {
        var (_, m) = TopBar();
        Combo(EventID.ComboStateLoaded, state, count, remain);
        Assert.Equal(trigger, m.Animator!.CurrentState);
        Assert.Equal(badge, m.Combo2Object!.ActiveSelf);
        Assert.Equal(count > 4, m.ComboIdle5!.ActiveSelf);
        Assert.Equal(fill, m.Fill, 3);
    }

    /// <summary>
    /// The count of 4 and the 2 moves left would fill a meter in an accepted state, so the state
    /// alone must be what blocks it. A null CurrentState means that no trigger was sent.
    /// </summary>
    [Theory]
    [InlineData(ComboState.None)]
    [InlineData(ComboState.Deactivated)]
    [InlineData(ComboState.Challenge_Failed)]
    public void A_restored_chain_in_any_other_state_changes_nothing(ComboState state)
    {
        var (_, m) = TopBar();
        Combo(EventID.ComboStateLoaded, state, 4, 2);
        Assert.Null(m.Animator!.CurrentState);
        Assert.Equal(0f, m.Fill);
        Assert.False(m.Combo2Object!.ActiveSelf);
    }
}
