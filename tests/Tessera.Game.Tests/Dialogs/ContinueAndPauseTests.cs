/*
 * Drives the continue offer and the pause dialog through a headless host and checks what the
 * player would see and which answers come out. A test takes a bare screen manager, opens a dialog
 * on it, lets simulated time pass through Host, then taps a button, calls a handler or sends the
 * back key. Answers arrive through callbacks that fill lists or counters, so a missing or repeated
 * answer shows up as a wrong list. Platform services and play screen hooks are static: a
 * replacement goes in before the action that reads it, and the hook is cleared again in a finally
 * block.
 */
namespace Tessera.Game.Tests.Dialogs;

[Collection("World")]
public sealed class ContinueAndPauseTests : ShellTest
{
    /// <summary>
    /// The callback is attached before any frame runs, so even an answer given on the first frame
    /// lands in the list. Tests compare the whole list, which catches a second answer as well as a
    /// wrong one.
    /// </summary>
    private (ContinueDialog Dialog, List<bool> Results) OpenContinue(UIManager ui)
    {
        var results = new List<bool>();
        var d = ui.DoShowDialog<ContinueDialog>(Dialog.ContinueDialog)!;
        d.OnResult(results.Add);
        return (d, results);
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_and_closes_with_false_at_zero()
    {
        var ui = BareScreenManager();
        var (d, results) = OpenContinue(ui);
        var ticks = 0;
        // The animation is played once for each whole second passed, so counting its plays counts
        // the seconds the player sees go by.
        var tick = new CountingAnimation(() => ticks++);
        d.Director = tick;
        Host.RunFrames(2); // start, then the first counted frame
        // The text rounds down: one counted frame leaves slightly less than 5 seconds, which
        // already reads 4. That first step is therefore the first of the five ticks.
        Assert.Equal("4", d.TimerText!.Value);
        Host.RunUntil(() => !d.GameObject.IsAlive, 60 * 6);
        Assert.Equal(new[] { false }, results);
        // 5 → 4, 4 → 3, 3 → 2, 2 → 1, 1 → 0.
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void Pressing_play_on_stops_the_countdown_and_only_the_first_result_counts()
    {
        var ui = BareScreenManager();
        var (d, results) = OpenContinue(ui);
        Host.RunFrames(3);
        d.OnPlayOnPressed();
        // Read after the press, so this is the time at which the countdown must stay frozen while
        // the ad is awaited.
        var left = d.GetTime();
        Host.RunSeconds(8f); // longer than the countdown: the ad is still playing
        Assert.True(d.GameObject.IsAlive);
        Assert.Equal(left, d.GetTime());
        // Three endings arrive in a row: a reward, a refusal and a timeout. The dialog needs some
        // frames to disappear, so late calls can still reach it, and they must neither add an
        // answer nor replace the first.
        d.OnButtonPlayOnTouched(true);
        d.OnButtonPlayOnTouched(false);
        d.OnTimeout();
        Host.RunUntil(() => !d.GameObject.IsAlive, 60);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void An_ad_result_that_never_comes_tells_the_player_after_the_limit_and_keeps_the_offer()
    {
        var ui = BareScreenManager();
        var (d, results) = OpenContinue(ui);
        Host.RunFrames(3);
        d.OnPlayOnPressed();
        // Stops one second short of the limit: up to here the dialog has to wait in silence, and
        // the wait below then crosses the limit.
        Host.RunSeconds(ContinueDialog.AD_RESULT_LIMIT - 1f);
        Assert.Empty(results);
        Host.RunUntil(() => ui.TopDialog is NoticeDialog, 200);
        Assert.True(d.GameObject.IsAlive);
        // The wait is over although no ad result came. Without this the countdown would stay held
        // after the notice is closed.
        Assert.False(d.IsWaitingForAd);
        ((NoticeDialog)ui.TopDialog!).OnButtonCloseTouched();
        // The countdown resumes where it stopped, and runs out to false.
        Host.RunSeconds(1f);
        // The notice has to be closed first, as the countdown is held while it is open. An empty
        // list here shows that giving up on the ad was not itself counted as an answer.
        Assert.True(d.InTimer);
        Assert.Empty(results);
        Host.RunUntil(() => !d.GameObject.IsAlive, 60 * 5);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void An_ad_on_screen_past_the_limit_keeps_the_offer_and_its_reward_still_counts()
    {
        var ui = BareScreenManager();
        var (d, results) = OpenContinue(ui);
        var showing = false;
        // The lambda reads the local variable each time it is called, so changing showing below
        // changes what the dialog sees without assigning the delegate again.
        d.isAdShowing = () => showing;
        Host.RunFrames(3);
        d.OnPlayOnPressed();
        Host.RunSeconds(2f);        // the ad loads
        showing = true;             // and plays; the player takes their time to close it
        // The wait since the press is now the limit plus 7 seconds. Only the report that an ad is
        // on screen keeps the offer from being treated as one whose result never came.
        Host.RunSeconds(ContinueDialog.AD_RESULT_LIMIT + 5f);
        Assert.Empty(results);
        Assert.True(d.GameObject.IsAlive);
        // The ad leaves the screen before its reward is delivered, and the reward must still count
        // although the limit passed long ago.
        showing = false;
        d.OnButtonPlayOnTouched(true);
        Host.RunUntil(() => !d.GameObject.IsAlive, 200);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void Play_on_without_an_ad_ready_tells_the_player_keeps_the_offer_and_no_thanks_ends_it()
    {
        var ui = BareScreenManager();
        var (d, results) = OpenContinue(ui);
        Host.RunSeconds(0.4f);
        Tap(d.GameObject, "Panel/PlayOn");
        var notice = Assert.IsType<NoticeDialog>(ui.TopDialog);
        Assert.Equal("NOTICE", notice.Title);
        // The offer stays, its countdown held while the notice is read.
        var left = d.GetTime();
        // Six seconds is more than the whole five-second countdown, so the offer can only survive
        // this if its clock is really held.
        Host.RunSeconds(6f);
        Assert.True(d.GameObject.IsAlive);
        Assert.Equal(left, d.GetTime());
        Assert.Empty(results);
        notice.OnButtonCloseTouched();
        // The notice must be off the dialog stack before the countdown is expected to move again.
        Host.RunUntil(() => ui.TopDialog == d, 60);
        Host.RunSeconds(0.5f);
        Assert.True(d.InTimer);
        // InTimer alone would only say that the countdown is switched on; the smaller remaining
        // time proves that it advances.
        Assert.True(d.GetTime() < left);
        Assert.True(d.ButtonNo!.ActiveSelf);
        Tap(d.GameObject, "Panel/No");
        Host.RunUntil(() => !d.GameObject.IsAlive, 60);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void An_offer_whose_ad_fails_in_its_last_moment_resumes_with_time_to_choose()
    {
        var ui = BareScreenManager();
        var (d, results) = OpenContinue(ui);
        // About 0.2 seconds of the five are left when the player presses. Resuming with just that
        // would close the offer before anyone could react.
        Host.RunSeconds(4.8f);
        d.OnPlayOnPressed();
        d.OnAdUnavailable();
        // The remaining time is raised to the minimum, not merely resumed. It is compared before
        // another frame can take anything off it.
        Assert.Equal(ContinueDialog.MIN_TIME_AFTER_NO_AD, d.GetTime());
        // Stops 0.2 seconds before the raised time runs out: still no answer. The countdown
        // resumed by itself here, with no notice to close first.
        Host.RunSeconds(ContinueDialog.MIN_TIME_AFTER_NO_AD - 0.2f);
        Assert.Empty(results);
        Host.RunUntil(() => !d.GameObject.IsAlive, 60);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void The_ring_stays_finite_with_a_zero_length_countdown()
    {
        var ui = BareScreenManager();
        var (d, results) = OpenContinue(ui);
        // Set before the first frame, so the countdown starts with no length. A fill computed as
        // time left over total time would be 0/0, which float arithmetic turns into NaN instead of
        // throwing, hence the check for a finite value.
        d.DialogTime = 0f;
        Host.RunFrames(3);
        Assert.True(float.IsFinite(d._progressImage!.FillAmount));
        Host.RunUntil(() => !d.GameObject.IsAlive, 60);
        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Notes the names of the given events in the order they are raised. Call it before opening the
    /// dialog, since a listener hears only what is raised after it was added.
    /// </summary>
    private void Record(params EventID[] ids)
    {
        foreach (var id in ids) EventDispatcher.Instance.AddListener(id, _ => _events.Add(id.ToString()));
    }

    [Fact]
    public void The_pause_dialog_stops_the_clock_when_it_opens_and_resume_lets_it_run()
    {
        var ui = BareScreenManager();
        Record(EventID.PauseTime, EventID.UnpauseTime);
        var resumed = 0;
        var pause = ui.DoShowDialog<PauseDialog>(Dialog.PauseDialog)!;
        pause.OnResume(() => resumed++);
        Host.RunFrame();
        Assert.Equal(new[] { "PauseTime" }, _events);
        Host.RunSeconds(0.3f);
        Tap(pause.GameObject, "Panel/Resume");
        // Checked before the dialog is gone: the clock restarts and the resume callback runs on
        // the tap, without waiting for the closing to finish.
        Assert.Equal(new[] { "PauseTime", "UnpauseTime" }, _events);
        Assert.Equal(1, resumed);
        Host.RunUntil(() => !pause.GameObject.IsAlive, 60);
    }

    [Fact]
    public void The_sound_switch_turns_sound_and_music_together_and_shows_the_matching_objects()
    {
        var ui = BareScreenManager();
        var pause = ui.DoShowDialog<PauseDialog>(Dialog.PauseDialog)!;
        Host.RunFrame();
        Assert.True(pause.ActiveOnSoundOn[0].ActiveSelf);
        Assert.True(pause._vibrationOn[0].ActiveSelf && pause._cameraShakeOn[0].ActiveSelf);
        pause.SetSoundOnOff();
        var data = DataManager.Instance;
        // The fallback is the opposite of the expected value. With true as fallback, a false can
        // only come from a stored setting; the check after the second switch uses false for the
        // same reason.
        Assert.False(data.GetBool(DataKey.sound_enabled, true) || data.GetBool(DataKey.music_enabled, true));
        Assert.True(pause.ActiveOnSoundOff[0].ActiveSelf && !pause.ActiveOnSoundOn[0].ActiveSelf);
        pause.SetSoundOnOff();
        Assert.True(data.GetBool(DataKey.sound_enabled, false) && data.GetBool(DataKey.music_enabled, false));
    }

    [Fact]
    public void Replay_asks_first_no_keeps_the_game_and_yes_ends_it_and_opens_a_fresh_play_screen()
    {
        var ui = BareScreenManager();
        // Has to be registered before Yes is tapped, because that answer opens the play screen.
        RegisterStandInPlayScreen();
        var ended = 0;
        // Stands in for the running game: it counts how often the dialog ends it and reports
        // success.
        PlayScreenHooks.EndGameInProgress = () => { ended++; return true; };
        try
        {
            var pause = ui.DoShowDialog<PauseDialog>(Dialog.PauseDialog)!;
            Host.RunSeconds(0.3f);
            Tap(pause.GameObject, "Panel/Replay");
            var confirm = Assert.IsType<ConfirmDialog>(ui.TopDialog);
            Host.RunSeconds(0.3f);
            Tap(confirm.GameObject, "Panel/Close");
            Host.RunSeconds(0.5f);
            // Answering no must leave the game untouched and bring back the very same pause
            // dialog, ready for a second try.
            Assert.Equal(0, ended);
            Assert.Same(pause, ui.TopDialog);

            Tap(pause.GameObject, "Panel/Replay");
            confirm = Assert.IsType<ConfirmDialog>(ui.TopDialog);
            Host.RunSeconds(0.3f);
            Tap(confirm.GameObject, "Panel/Yes");
            // The second tap falls on a dialog that has already answered. The count of one below
            // shows that it does not end the game twice.
            Tap(confirm.GameObject, "Panel/Yes");
            Assert.Equal(1, ended);
            Host.RunUntil(() => ui.GetCurrentScene()?.GetComponent<GameScene>() != null && !ui.IsChangingScene, 200);
        }
        finally { PlayScreenHooks.EndGameInProgress = null; }
    }

    private sealed class NoMotor : IVibration
    {
        public void Vibrate() { }
        public bool IsAvailable => false;
    }

    [Fact]
    public void A_device_that_cannot_vibrate_gets_no_vibration_switch()
    {
        var ui = BareScreenManager();
        // Replaced before the dialog opens, because the dialog settles which switches it has when
        // it is set up.
        PlatformServices.Vibration = new NoMotor();
        var pause = ui.DoShowDialog<PauseDialog>(Dialog.PauseDialog)!;
        Host.RunFrame();
        Assert.Null(pause.Transform.Find("Panel/Vibration"));
        Assert.Empty(pause._vibrationOn);
        // The two switches left stand side by side, centred.
        var sound = pause.Transform.Find("Panel/Sound")!.GameObject.GetComponent<RectTransform>()!;
        var shake = pause.Transform.Find("Panel/CameraShake")!.GameObject.GetComponent<RectTransform>()!;
        // Two positions that add up to zero lie at equal distances on either side of the centre,
        // such as -80 and 80. The comparison is to three decimals.
        Assert.Equal(0f, sound.AnchoredPosition.X + shake.AnchoredPosition.X, 3);
        // With the vibration list empty, switching the sound must still work and show its own
        // objects.
        pause.SetSoundOnOff();
        Assert.True(pause.ActiveOnSoundOff[0].ActiveSelf);
    }

    /// <summary>
    /// Refuses each address, which forces the path where the player has to be told.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }

    [Fact]
    public void Privacy_opens_its_page_and_when_nothing_can_the_player_is_told_and_gets_the_address()
    {
        var ui = BareScreenManager();
        var pause = ui.DoShowDialog<PauseDialog>(Dialog.PauseDialog)!;
        Host.RunSeconds(0.3f);
        Tap(pause.GameObject, "Panel/Privacy");
        Assert.Equal(new[] { ExternalLinks.PrivacyAddress }, ((InMemoryUrlOpener)PlatformServices.UrlOpener).Opened);
        Assert.Same(pause, ui.TopDialog);

        // Swapped while the same pause dialog stays open, so the dialog must look up the opener at
        // the tap and not hold on to the one it started with.
        PlatformServices.UrlOpener = new NoBrowser();
        Tap(pause.GameObject, "Panel/Privacy");
        var notice = Assert.IsType<NoticeDialog>(ui.TopDialog);
        Assert.Equal("The privacy page could not be opened.\nIts address is on the clipboard.", notice.Message);
        Assert.Equal(ExternalLinks.PrivacyAddress, PlatformServices.Clipboard.GetText());
    }

    [Fact]
    public void Home_opens_the_menu_without_ending_the_game()
    {
        var ui = BareScreenManager();
        var ended = 0;
        PlayScreenHooks.EndGameInProgress = () => { ended++; return true; };
        try
        {
            var pause = ui.DoShowDialog<PauseDialog>(Dialog.PauseDialog)!;
            Host.RunSeconds(0.3f);
            Tap(pause.GameObject, "Panel/Home");
            Host.RunUntil(() => ui.GetCurrentScene()?.GetComponent<MenuScene>() != null && !ui.IsChangingScene, 200);
            // Home only leaves the play screen. A count above zero would mean the player's
            // unfinished game had been ended on the way to the menu.
            Assert.Equal(0, ended);
            Assert.False(pause.GameObject.IsAlive);
        }
        finally { PlayScreenHooks.EndGameInProgress = null; }
    }

    [Fact]
    public void The_back_key_opens_the_pause_dialog_on_the_play_screen_and_closes_it_again()
    {
        var ui = BareScreenManager();
        RegisterStandInPlayScreen();
        Show(Scene.GameScene);
        Assert.True(ui.HandleBackKey());
        Assert.IsType<PauseDialog>(ui.TopDialog);
        Host.RunFrame();
        Assert.True(ui.HandleBackKey());
        // No frame runs in between: the dialog leaves the stack during the key press itself,
        // whatever its object does afterwards.
        Assert.Null(ui.TopDialog);
    }

    [Fact]
    public void The_back_key_steps_back_one_dialog_at_a_time()
    {
        var ui = BareScreenManager();
        RegisterStandInPlayScreen();
        Show(Scene.GameScene);
        ui.HandleBackKey();
        var pause = Assert.IsType<PauseDialog>(ui.TopDialog);
        Host.RunSeconds(0.3f);
        Tap(pause.GameObject, "Panel/Replay");
        Assert.IsType<ConfirmDialog>(ui.TopDialog);
        // The confirmation goes first (answering no), then the pause dialog resumes the game.
        Assert.True(ui.HandleBackKey());
        Assert.Same(pause, ui.TopDialog);
        Assert.True(ui.HandleBackKey());
        Assert.Null(ui.TopDialog);
        // The second key press only closes the pause dialog; it must not go on to leave the play
        // screen beneath it.
        Assert.NotNull(ui.GetCurrentScene()?.GetComponent<GameScene>());
    }

    [Fact]
    public void The_back_key_on_the_menu_asks_whether_to_quit_and_yes_quits()
    {
        var ui = BareScreenManager();
        Show(Scene.MenuScene);
        Assert.True(ui.HandleBackKey());
        var ask = Assert.IsType<ConfirmDialog>(ui.TopDialog);
        Assert.Equal("QUIT?", ask.GetComponentInChildren<Text>()!.Value);
        Assert.True(ui.HandleBackKey()); // Esc again: no
        Assert.Null(ui.TopDialog);
        // Closing the question with the back key counts as no, so nothing may have asked the world
        // to quit yet.
        Assert.False(Host.World.QuitRequested);
        ui.HandleBackKey();
        Host.RunSeconds(0.3f);
        Tap(ui.TopDialog!.GameObject, "Panel/Yes");
        Assert.True(Host.World.QuitRequested);
    }

    [Fact]
    public void The_back_key_declines_a_continue_offer_from_its_first_frame_but_not_while_its_ad_is_on_its_way()
    {
        var ui = BareScreenManager();
        var (d, results) = OpenContinue(ui);
        d.OnPlayOnPressed();
        Host.RunFrame();
        // True means the key was handled, not that the dialog closed: while the ad is awaited the
        // press is swallowed and the offer stays.
        Assert.True(ui.HandleBackKey());
        Assert.True(d.GameObject.IsAlive);
        // Ends the wait for the ad, after which the same key declines the offer and gives the
        // single false.
        d.OnAdUnavailable();
        Assert.True(ui.HandleBackKey());
        Host.RunUntil(() => !d.GameObject.IsAlive, 60);
        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// Calls back at once instead of after an animation, so whoever plays it is never left waiting
    /// and only the number of plays matters.
    /// </summary>
    private sealed class CountingAnimation(Action onPlay) : IUiAnimation
    {
        public void DoPlay(Action? callback)
        {
            onPlay();
            callback?.Invoke();
        }
    }
}
