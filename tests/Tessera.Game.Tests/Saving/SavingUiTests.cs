/*
 * Checks how the shell tells the player about failing saves. Each test writes a state, a problem
 * and an unsaved flag into one in-memory health object, which the constructor puts into
 * PlatformServices, and then reads the result from the banner, the quit dialog or the end screen.
 * Those three follow the health frame by frame, so the tests run at least one frame between a
 * change and the check on it. ApplicationQuit.Quit decides within the call, so its outcome is
 * checked straight after it.
 */
namespace Tessera.Game.Tests.Saving;

/// <summary>The save banner, the quit question and the end screen's mark, driven by a store's health set by hand.</summary>
[Collection("World")]
public sealed class SavingUiTests : ShellTest
{
    private readonly InMemorySaveHealth _health = new() { Location = "/home/player/.local/share/tessera/prefs.db" };

    /// <summary>
    /// Runs after the base constructor, so it replaces any health object set up there. xUnit builds
    /// a new instance for each test, so SaveNowCount and the state start afresh.
    /// </summary>
    public SavingUiTests() => PlatformServices.SaveHealth = _health;

    /// <summary>
    /// The defaults give the one combination that makes quitting ask: a failing store with changes
    /// still waiting. No frame runs between the three writes, so the interface meets them together.
    /// </summary>
    private void Fail(SaveProblem problem, SaveState state = SaveState.Failing, bool unsaved = true)
    {
        _health.State = state;
        _health.Problem = problem;
        _health.HasUnsavedChanges = unsaved;
    }

    /// <summary>
    /// Resets all three values at once; a flag left set would still claim that changes are waiting.
    /// </summary>
    private void Heal()
    {
        _health.State = SaveState.Saving;
        _health.Problem = SaveProblem.None;
        _health.HasUnsavedChanges = false;
    }

    [Fact]
    public void The_banner_stays_while_saving_fails_folds_after_its_first_seconds_and_goes_once_saving_works()
    {
        var banner = SaveBanner.Create();
        Host.RunFrames(3);
        Assert.False(banner.IsShown);

        Fail(SaveProblem.DiskFull);
        Host.RunFrames(1);
        Assert.True(banner.IsShown);
        Assert.False(banner.IsFolded);
        Assert.Equal("The disk is full", banner.Title);
        Assert.Equal("Saved data: " + _health.Location, banner.PathLine);
        // It never takes a touch: the game goes on beneath it.
        Assert.All(banner.GetComponentsInChildren<Image>(true), i => Assert.False(i.RaycastTarget));

        // The extra half second keeps the check clear of the exact frame on which the banner
        // folds.
        Host.RunSeconds(SaveBanner.FullSeconds + 0.5f);
        Assert.True(banner.IsShown);
        Assert.True(banner.IsFolded);
        Host.RunSeconds(60);
        Assert.True(banner.IsShown);                  // as long as saving fails

        // Another cause opens it in full again.
        Fail(SaveProblem.Busy);
        Host.RunFrames(1);
        Assert.False(banner.IsFolded);
        Assert.Equal("Another program is holding the saved data", banner.Title);

        // Recovery does not hide the banner at once: it turns into a short good-news message and
        // leaves only after RecoveredSeconds.
        Heal();
        Host.RunFrames(1);
        Assert.True(banner.IsRecovered);
        Assert.Equal("Progress is being saved again", banner.Title);
        Host.RunSeconds(SaveBanner.RecoveredSeconds + 0.5f);
        Assert.False(banner.IsShown);
    }

    /// <summary>
    /// The unsaved flag is false in these rows, so the banner has to appear because of the state
    /// alone. The health is set before the banner is created, which makes the first frame count.
    /// </summary>
    [Theory]
    [InlineData(SaveProblem.InUse, "Tessera is already running with this saved data", "play in the other one")]
    [InlineData(SaveProblem.NotWritable, "The saved data cannot be written", "nothing will be kept")]
    [InlineData(SaveProblem.DiskFull, "The disk is full", "nothing will be kept")]
    public void A_run_that_keeps_nothing_says_why_from_its_first_frame(SaveProblem problem, string title, string line)
    {
        Fail(problem, SaveState.NotKept, unsaved: false);
        var banner = SaveBanner.Create();
        Host.RunFrames(1);
        Assert.True(banner.IsShown);
        Assert.Equal(title, banner.Title);
        Assert.Contains(line, banner.Line);
    }

    [Fact]
    public void A_long_path_keeps_its_end()
    {
        var path = "/home/someone-with-a-long-name/.local/share/some/deeply/nested/folders/tessera/prefs.db";
        // The limit includes the ellipsis. The front of the path is dropped because the folder and
        // file name at its end are what the player needs to find the data; a path within the limit
        // comes back unchanged.
        var shown = SaveBanner.ShortenPath(path, SaveBanner.PATH_CHARS);
        Assert.True(shown.Length <= SaveBanner.PATH_CHARS);
        Assert.StartsWith("…/", shown);
        Assert.EndsWith("/tessera/prefs.db", shown);
        Assert.Equal("/short/prefs.db", SaveBanner.ShortenPath("/short/prefs.db", SaveBanner.PATH_CHARS));
    }

    [Theory]
    [InlineData(SaveState.Saving, SaveProblem.None, false, false)]
    [InlineData(SaveState.Failing, SaveProblem.DiskFull, false, false)]   // failing, but nothing waits to be written
    [InlineData(SaveState.NotKept, SaveProblem.InUse, false, false)]      // told from the start: nothing is kept
    [InlineData(SaveState.Failing, SaveProblem.DiskFull, true, true)]
    public void Quitting_asks_first_only_when_changes_could_not_be_saved(SaveState state, SaveProblem problem, bool unsaved, bool asks)
    {
        var ui = BareScreenManager();
        Fail(problem, state, unsaved);
        // Quit returns true in every row, even when it has only opened the question, so callers
        // cannot take true to mean that the game is closing.
        Assert.True(ApplicationQuit.Quit());
        Assert.Equal(!asks, Host.World.QuitRequested);
        Assert.Equal(asks, ui.TopDialog is UnsavedQuitDialog);
    }

    [Fact]
    public void The_quit_question_keeps_playing_on_the_back_key_and_quits_on_quit_anyway()
    {
        var ui = BareScreenManager();
        Fail(SaveProblem.DiskFull);
        ApplicationQuit.Quit();
        var ask = Assert.IsType<UnsavedQuitDialog>(ui.TopDialog);
        // Joins the dialog's labels so that the phrase may stand in any of them. Aggregate without
        // a seed throws on an empty list, so a dialog with no text fails here too.
        Assert.Contains("could not be saved", ask.GetComponentsInChildren<Text>().Select(t => t.Value).Aggregate((a, b) => a + b));
        Assert.StartsWith("The disk is full\n", ask.Reason);
        Assert.Equal(1, _health.SaveNowCount);       // one more attempt before asking
        // A second quit (the close button again) while asking opens no second question.
        ApplicationQuit.Quit();
        Assert.Single(ui.Dialogs);

        Assert.True(ui.HandleBackKey());
        // Gives the dialog time to close before TopDialog is read.
        Host.RunSeconds(0.3f);
        Assert.Null(ui.TopDialog);
        Assert.False(Host.World.QuitRequested);

        ApplicationQuit.Quit();
        Host.RunSeconds(0.3f);
        Tap(ui.TopDialog!.GameObject, "Panel/Quit");
        Assert.True(Host.World.QuitRequested);
    }

    [Fact]
    public void Once_the_disk_is_freed_quitting_asks_nothing()
    {
        var ui = BareScreenManager();
        Fail(SaveProblem.DiskFull);
        ApplicationQuit.Quit();
        Assert.IsType<UnsavedQuitDialog>(ui.TopDialog);
        ui.HandleBackKey();
        Host.RunSeconds(0.3f);
        // The first question was answered with the back key. The next quit has to look at the
        // health again instead of remembering that it once asked.
        Heal();
        ApplicationQuit.Quit();
        Assert.True(Host.World.QuitRequested);
    }

    [Fact]
    public void Saving_that_works_again_while_the_question_is_open_makes_it_a_plain_quit_and_a_second_close_quits()
    {
        var ui = BareScreenManager();
        Fail(SaveProblem.DiskFull);
        ApplicationQuit.Quit();
        var ask = Assert.IsType<UnsavedQuitDialog>(ui.TopDialog);
        Host.RunSeconds(0.3f);
        Assert.Equal(UnsavedQuitDialog.QUESTION, ask.Question);

        // The open dialog follows the health and changes its wording, but does not quit by itself.
        // With nothing left to lose, a second close quits, whereas during a failure it leaves the
        // single question standing.
        Heal();
        Host.RunFrames(1);
        Assert.Equal(UnsavedQuitDialog.SAVED_NOW, ask.Question);
        Assert.False(Host.World.QuitRequested);
        ApplicationQuit.Quit();                      // the close button again
        Assert.True(Host.World.QuitRequested);
    }

    [Fact]
    public void The_end_screen_marks_a_new_best_while_it_is_not_stored()
    {
        BareScreenManager();
        Fail(SaveProblem.DiskFull);
        GameOverScene? screen = null;
        UI.DoShowScene(Scene.GameEndSceneEndless, () => screen = Current<GameOverScene>(), null,
            new LevelEndData(LevelEndType.NoMoreMove, 25, 10f, 0) { Level = new Level { Type = GameType.Default, Name = "endless_default" } });
        // The callback can run before the screen has started, so both conditions are awaited.
        Host.RunUntil(() => screen != null && screen.State == BehaviourState.Started, 200);
        Host.RunFrames(2);
        // No best has been stored by this test, so 25 points count as a new one.
        Assert.True(screen!.IsNewBest);
        Assert.Equal("BEST NOT SAVED YET", screen.NotStoredMark);

        Heal();
        Host.RunFrames(1);
        Assert.Null(screen.NotStoredMark);

        Fail(SaveProblem.InUse, SaveState.NotKept, unsaved: false);
        Host.RunFrames(1);
        Assert.Equal("BEST NOT KEPT", screen.NotStoredMark);
        // Without a new best there is nothing to mark, even while saving fails.
        Assert.Null(GameOverScene.NotStoredText(newBest: false, SaveState.Failing));
    }
}
