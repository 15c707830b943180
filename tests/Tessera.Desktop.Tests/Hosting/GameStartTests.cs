/*
 * Drives start-up as the window does: each test builds a headless host, passes options to
 * GameStart.Install, invokes the first-screen hook by hand, then runs frames until the wanted
 * screen is ready. What opened is read from static objects such as GameController.Current, so the
 * host must exist first and the hooks are cleared afterwards.
 */
namespace Tessera.Desktop.Tests.Hosting;

/// <summary>The window's first screen, run in a headless world: the command line's game type is the game that opens.</summary>
[Collection("World")]
public sealed class GameStartTests : IDisposable
{
    public GameStartTests()
    {
        PlatformServices.ResetToDefaults();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        Log.Capture = true;
    }

    /// <summary>
    /// The hooks and services are static and would outlive this test, so a later one could start
    /// with this one's first screen.
    /// </summary>
    public void Dispose()
    {
        LoadingScene.FirstScene = null;
        RaylibHost.FirstScreen = null;
        RaylibHost.EscapePressed = null;
        Log.Capture = false;
        Log.ClearCaptured();
        PlatformServices.ResetToDefaults();
    }

    [Theory]
    [InlineData("Time_Hexa", GameType.Time_Hexa)]
    [InlineData("classic", GameType.Default)]
    [InlineData(null, GameType.Bomb)]   // no option: the player's last choice stays
    public void The_game_type_given_on_the_command_line_is_the_game_the_play_screen_opens(string? option, GameType opened)
    {
        using var host = new HeadlessHost(seed: 7);
        // The player's last choice from an earlier run.
        DataManager.Instance.GameType = GameType.Bomb;
        GameStart.Install(new DesktopOptions { GameType = option });
        RaylibHost.FirstScreen!();
        // The option takes effect before a single frame runs; the check after loading shows that
        // the play screen kept it.
        Assert.Equal(opened, DataManager.Instance.GameType);
        // The loading screen's one-second bar, the fade, then the play screen's set-up.
        host.RunUntil(() => GameController.Current is { SetupDone: true }, 60 * 20);
        Assert.Equal(opened, GameController.Current!.Level!.Type);
    }

    [Fact]
    public void Level_plays_the_current_level_of_the_active_season()
    {
        using var host = new HeadlessHost(seed: 7);
        GameStart.Install(new DesktopOptions { GameType = "Level" });
        RaylibHost.FirstScreen!();
        host.RunUntil(() => GameController.Current is { SetupDone: true }, 60 * 20);
        // The season index counts from 0 but the resource folders count from 1, so index 0 is
        // compared with season_1/level_1.
        var season = LevelSeasonManager.Instance!.ActiveEvent!.Index;
        Assert.Equal(Level.Parse(ResourceText.Load($"Data/Levels/season_{season + 1}/level_1"), "level 1")!.Name, GameController.Current!.Level!.Name);
        Assert.Equal((season, 1), (GameController.Current.SeasonIndex, GameController.Current.LevelNumber));
    }

    [Fact]
    public void The_map_screen_opens_after_loading_when_asked()
    {
        using var host = new HeadlessHost(seed: 7);
        GameStart.Install(new DesktopOptions { Screen = "map" });
        RaylibHost.FirstScreen!();
        // Waiting for the scene change to end as well keeps the check below from running halfway
        // through a transition.
        host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponent<LevelScene>() != null && !UIManager.Instance.IsChangingScene, 60 * 20);
        Assert.Null(GameController.Current);
    }
}
