namespace Tessera.Game.Tests.Shell;

[Collection("World")]
public sealed class StartUpTests : ShellTest
{
    private LoadingScene BootToLoading()
    {
        RegisterStandInPlayScreen();
        GameApp.Boot(Host.World);
        // Waiting for `Started`, not just for the component, gives the tests a fixed first frame
        // to count time and label steps from.
        Host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponent<LoadingScene>() is { State: BehaviourState.Started }, 120);
        return Current<LoadingScene>();
    }

    [Fact]
    public void Start_up_reaches_the_play_screen_after_the_one_second_bar()
    {
        var loading = BootToLoading();
        var startFrame = Host.Frames;
        Host.RunUntil(() => loading.NextSceneRequested, 200);
        var seconds = (Host.Frames - startFrame) * Host.FrameStep;
        // The bar takes one second; the request comes on the first frame after it, not before.
        Assert.InRange(seconds, 1f, 1f + 3 * Host.FrameStep);
        // The change has to finish too, since the next line expects the loading screen's object to
        // be gone.
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameScene>() != null && !UI.IsChangingScene, 120);
        Assert.False(loading.GameObject.IsAlive);
        Assert.Equal(1, EventCount("game_enter"));
    }

    [Fact]
    public void A_manager_that_never_finishes_holds_the_loading_screen_for_at_most_fifteen_seconds()
    {
        // The task of a `TaskCompletionSource` that nobody completes stays pending, so only the
        // time limit can end the wait.
        ServicesInitializer.DependencyCheck = () => new TaskCompletionSource<string?>().Task;
        var loading = BootToLoading();
        var startFrame = Host.Frames;
        Host.RunSeconds(10f);
        Assert.False(loading.NextSceneRequested);
        Host.RunUntil(() => loading.NextSceneRequested, 60 * 8);
        var seconds = (Host.Frames - startFrame) * Host.FrameStep;
        Assert.InRange(seconds, LoadingScene.MANAGER_WAIT_LIMIT, LoadingScene.MANAGER_WAIT_LIMIT + 3 * Host.FrameStep);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameScene>() != null, 120);
    }

    [Fact]
    public void The_loading_label_cycles_every_half_second_and_the_version_is_shown()
    {
        // Managers that take their time keep the loading screen up while the label is watched.
        ServicesInitializer.DependencyCheck = () => new TaskCompletionSource<string?>().Task;
        var loading = BootToLoading();
        var label = loading.LoadingText!;
        var seen = new List<string> { label.Value };
        // Four half-second steps give five samples: the fourth step wraps from three dots back to
        // none.
        for (var i = 0; i < 4; i++)
        {
            Host.RunSeconds(0.5f);
            seen.Add(label.Value);
        }
        Assert.Equal(new[] { "Loading", "Loading.", "Loading..", "Loading...", "Loading" }, seen);
        Assert.Equal("v1.0.0", loading.VersionText!.Value);
    }

    /// <summary>
    /// With the tutorial off, -1 and 42 become 0 while 3 is kept; with it on, even -1 stays as
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(false, -1, 0)]
    [InlineData(false, 42, 0)]
    [InlineData(false, 3, 3)]
    [InlineData(true, -1, -1)]
    public void A_finished_or_unknown_stored_game_type_opens_the_classic_game(bool tutorialOn, int stored, int expected)
    {
        var data = DataManager.Instance;
        data.SetTutorialOn(tutorialOn);
        data.SetInt(DataKey.game_type, stored);
        var loading = BootToLoading();
        Host.RunUntil(() => loading.NextSceneRequested, 200);
        Assert.Equal(expected, DataManager.Instance.GetInt(DataKey.game_type, 0));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void The_start_reports_the_days_since_the_first_start_and_keeps_that_date(int? daysAgo)
    {
        // Null stands for a first start: nothing is stored, start-up must write a date itself, and
        // the event reports 0 days. With 3, the stored date must survive unchanged and the event
        // reports 3.
        DateTime? stored = daysAgo is { } d ? Host.Clock.Now.AddDays(-d) : null;
        if (stored != null) DataManager.Instance.SetDate(DataKey.first_enter_date, stored.Value);
        var loading = BootToLoading();
        Host.RunUntil(() => loading.NextSceneRequested, 200);
        var first = DataManager.Instance.GetDate(DataKey.first_enter_date);
        Assert.NotNull(first);
        if (stored != null) Assert.Equal(stored, first);
        // `Single` also fails the test if the event was sent twice or not at all.
        var enter = Analytics.Events.Single(e => e.Name == "game_enter");
        Assert.Equal(daysAgo ?? 0, enter.Parameters.Single(p => p.Name == "time").IntValue);
    }
}
