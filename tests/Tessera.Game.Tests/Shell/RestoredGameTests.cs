namespace Tessera.Game.Tests.Shell;

/// <summary>A game left unfinished and opened again, through the whole application.</summary>
[Collection("World")]
public sealed class RestoredGameTests : ShellTest
{
    private static DataManager Data => DataManager.Instance;

    private GameController PlayScreen(Func<GameController, bool>? also = null)
    {
        Host.RunUntil(() => !UI.IsChangingScene && UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true } c
            && c.TouchEnabled && !c.IsWaitingForSpawn && (also == null || also(c)), 900);
        return Current<GameController>();
    }

    [Fact]
    public void A_restored_game_that_has_passed_the_stored_best_shows_its_score_as_the_best()
    {
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Default;
        GameApp.Boot(Host.World);
        var first = PlayScreen();
        // The classic board starts empty: the first piece drops where the keyboard puts it.
        Assert.True(first.KeyboardPick(0));
        Assert.True(first.KeyboardDrop());
        Host.RunSeconds(1f);
        var score = GameController.Score;
        Assert.True(score > 0);
        // Nothing has ended, so nothing is stored as a best yet.
        Assert.Equal(0, Data.GetIntIndex(DataKey.highscore, (int)GameType.Default, 0));

        UI.DoShowScene(Scene.MenuScene);
        Host.RunUntil(() => !UI.IsChangingScene && UI.GetCurrentScene()?.GetComponent<MenuScene>() != null, 300);
        UI.DoShowScene(Scene.GameScene);
        PlayScreen(c => c != first);
        Host.RunSeconds(1f);

        Assert.Equal(score, GameController.Score);
        var top = UI.GetCurrentScene()!.GetComponentInChildren<TopUiEndlessMode>()!;
        Assert.Equal(score, top.ShownBest);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), top.HighscoreText!._text!.Value);
    }
}
