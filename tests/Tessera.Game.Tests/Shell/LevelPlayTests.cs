using System.Text.Json;
using Game;
using Manager;
using Popup;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Tessera.Game.Tests.Shell;

/// <summary>
/// A level game through the whole application, as a player meets its start panel and its win, with a
/// test level put in place of the season's level 1.
/// </summary>
[Collection("World")]
public sealed class LevelPlayTests : ShellTest
{
    private readonly Dictionary<string, string?> _levels = new(StringComparer.Ordinal);

    public LevelPlayTests() =>
        ResourceText.Loader = p => _levels.TryGetValue(p, out var t) ? t : Tessera.Runtime.Resources.Resources.LoadText(p);

    public override void Dispose()
    {
        ResourceText.Reset();
        LoadingScene.FirstScene = null;
        base.Dispose();
    }

    private static DataManager Data => DataManager.Instance;

    /// <summary>An 8 × 8 level: row 0 holds a sapphire and six plain blocks with (0, 7) the one gap; one sapphire wins.</summary>
    private static string OneDropLevel() => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["Name"] = "Test Level", ["Type"] = 1,
        ["Data"] = Enumerable.Range(0, 8).Select(r => Enumerable.Range(0, 8).Select(c => r == 0 ? c == 0 ? 24 : c == 7 ? 1 : 2 : 1).ToArray()).ToArray(),
        ["Targets"] = new object[] { new { Type = 4, SubType = 0, Amount = 1 } },
        ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_level",
    });

    private void Boot()
    {
        _levels["Data/Levels/season_1/level_1"] = OneDropLevel();
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Level;
        Data.GameCoin = 1000;
        GameApp.Boot(Host.World);
    }

    [Fact]
    public void A_tap_on_the_start_panel_over_a_booster_only_starts_the_level()
    {
        Boot();
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponentInChildren<StartGameTargetPanel>() is { HoldsTouch: true } && !UI.IsChangingScene, 60 * 20);
        var panel = Current<StartGameTargetPanel>();
        var c = Current<GameController>();
        Host.RunUntil(() => c.SetupDone && !c.IsWaitingForSpawn, 120);
        var bar = c.boosterController!;
        var tray = c.blockGroups.Select(g => g.GetTemplateDataIndex()).ToArray();
        Assert.True(panel.HoldsTouch);

        // Both booster buttons lie under the panel: a tap on either reaches the panel, not the booster.
        foreach (var button in new[] { bar._switchButton!, bar._bombButton! })
            Assert.Same(panel.GameObject, EventSystem.Current!.ButtonAt(button.GetComponent<RectTransform>()!.GetScreenRect().Center)?.GameObject);
        Host.Tap(bar._switchButton!.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Host.FlushTouches();
        Host.RunFrames(12);
        // The panel is fading well before it would hide by itself.
        Assert.True(panel.GetComponent<CanvasGroup>()!.Alpha < 1f, "the tap did not start the level");
        Assert.Equal(1000, Data.GameCoin);
        Assert.Equal((0, 0), (bar._switchButton!.Count, bar._bombButton!.Count));
        Assert.Equal(BoostController.BarState.Rest, bar.BarMode);
        Assert.Equal(tray, c.blockGroups.Select(g => g.GetTemplateDataIndex()).ToArray());

        // Once the panel has gone the boosters are for sale again.
        Host.RunUntil(() => !panel.HoldsTouch && c.TouchEnabled, 60 * 5);
        Assert.True(c.CanUseBooster);
    }

    [Fact]
    public void Leaving_a_level_says_it_will_start_again_and_the_quit_question_never_claims_it_is_saved()
    {
        // Nothing of a level stored: the quit question speaks of the endless games only.
        Assert.Equal("Leave Tessera now?\nYour game is saved.", MenuScene.QuitMessage());
        Boot();
        var c = WaitForLevelPlay();
        Assert.True(c.KeyboardPick(0) && c.KeyboardDrop());
        Host.RunSeconds(1f);

        Current<GameScene>().OnButtonPauseTouched();
        Host.RunUntil(() => UI.TopDialog is PauseDialog, 60);
        var pause = (PauseDialog)UI.TopDialog!;
        Host.RunSeconds(0.3f);
        Tap(pause.GameObject, "Panel/Home");
        var ask = Assert.IsType<ConfirmDialog>(UI.TopDialog);
        Assert.Equal(PauseDialog.LEAVE_LEVEL_MESSAGE, ask.Message);
        // No: the level goes on under the pause dialog.
        Host.RunSeconds(0.3f);
        Tap(ask.GameObject, "Panel/Close");
        Host.RunUntil(() => UI.TopDialog == pause, 60);
        Assert.Same(c, Current<GameController>());
        Tap(pause.GameObject, "Panel/Home");
        Host.RunSeconds(0.3f);
        Tap(UI.TopDialog!.GameObject, "Panel/Yes");
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<MenuScene>() != null && !UI.IsChangingScene, 60 * 10);

        var quit = MenuScene.AskQuit()!;
        Assert.DoesNotContain("Your game is saved", quit.Message);
        Assert.Contains("level you left will start again", quit.Message.Replace("\n", " "));
    }
}
