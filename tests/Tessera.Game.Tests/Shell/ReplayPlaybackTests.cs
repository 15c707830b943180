namespace Tessera.Game.Tests.Shell;

/// <summary>A recorded game played back in the whole application, as the window's replay viewer plays it.</summary>
[Collection("World")]
public sealed class ReplayPlaybackTests : ShellTest
{
    [Fact]
    public void A_playback_ends_on_its_verdict_with_the_board_in_view_and_no_continue_offer()
    {
        var data = DataManager.Instance;
        data.SetTutorialOn(false);
        data.GameType = GameType.Time;
        // A one-second clock: the recorded game ran out of time after its one drop.
        ((InMemoryRemoteConfigService)PlatformServices.RemoteConfig).Set("default_game_time", "1");
        GameApp.Boot(Host.World);
        var driver = new GameObject("ReplayDriver").AddComponent<ReplayDriver>();
        ReplayOutcome? outcome = null;
        driver.Finished += o => outcome = o;
        driver.Play(new Replay
        {
            Source = Replay.WINDOW, Seed = 5, Type = GameType.Time,
            Drops = { new ReplayDrop(0, 303, 30) },
            End = new ReplayEnd(0, 1, 0, "Timeout", []),
        });
        Assert.True(ReplayDriver.IsPlayingBack);

        Host.RunUntil(() => driver.Done, 60 * 20);
        Assert.Equal("Timeout", outcome!.Reached.Reason);
        // Well past the moment an offer would open: none, and no end screen over the board.
        Host.RunSeconds(3f);
        Assert.DoesNotContain(UI.Dialogs, d => d is ContinueDialog);
        Assert.Null(UI.TopDialog);
        Assert.True(Current<GameController>().IsGameEnded);
        Assert.Null(UI.GetCurrentScene()!.GetComponentInChildren<GameOverScene>());

        GameObject.Destroy(driver.GameObject);
        Host.RunFrame();
        Assert.False(ReplayDriver.IsPlayingBack);
    }
}
