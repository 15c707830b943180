using System.Text.Json;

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
        ResourceText.Loader = p => _levels.TryGetValue(p, out var t) ? t : Resources.LoadText(p);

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

    /// <summary>Row 0: seven red blocks and a gap at (0, 7); the target is 15 red blocks.</summary>
    private static string RedRowLevel() => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["Name"] = "Reds", ["Type"] = 1,
        ["Data"] = Enumerable.Range(0, 8).Select(r => Enumerable.Range(0, 8).Select(c => r == 0 && c < 7 ? 2 : 1).ToArray()).ToArray(),
        ["Targets"] = new object[] { new { Type = 2, SubType = 0, Amount = 15 } },
        ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_level",
    });

    /// <summary>Every cell filled, a wall on the diagonal so no line is full: nothing fits, the level is lost at once.</summary>
    private static string DeadBoardLevel() => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["Name"] = "Dead", ["Type"] = 1,
        ["Data"] = Enumerable.Range(0, 8).Select(r => Enumerable.Range(0, 8).Select(c => r == c ? 1000 : 3).ToArray()).ToArray(),
        ["Targets"] = new object[] { new { Type = 4, SubType = 0, Amount = 3 } },
        ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_level",
    });

    /// <summary>Drops tray slot 0's single block on a cell, as a finger drags it.</summary>
    private void DropSingle(GameController c, int row, int col)
    {
        var g = c.blockGroups[0];
        var finger = c.CellToWorld(row, col) - g.dragOffset - g.GetBlocks()[0].Transform.LocalPosition * g.activeScale;
        var from = g.GetOriginPosition();
        Host.TouchDownWorld(from);
        for (var i = 1; i <= 6; i++) Host.TouchMoveWorld(System.Numerics.Vector3.Lerp(from, finger, i / 6f));
        Host.TouchMoveWorld(finger + new System.Numerics.Vector3(0.01f, 0, 0));
        Host.TouchUpWorld(finger + new System.Numerics.Vector3(0.01f, 0, 0));
        Host.FlushTouches();
    }

    private void SingleBlocks(GameController c, int colour = -1)
    {
        for (var i = 0; i < 3; i++) c.ResetBlockGroupToPool(i);
        var task = c.LoadSavedBlockGroup([(0, colour), (0, colour), (0, colour)]);
        Host.RunUntil(() => task.IsCompleted && c.blockGroups.All(g => g.state is GroupState.Idle or GroupState.Inactive), 300);
    }

    private void Boot(string? level = null)
    {
        _levels["Data/Levels/season_1/level_1"] = level ?? OneDropLevel();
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

    [Theory]
    [InlineData(3, 0, true)]    // a teal piece completes the red row: it counts as teal, and the rule is shown
    [InlineData(0, 8, false)]   // a red piece completes it: eight reds, nothing to explain
    public void A_colour_target_says_its_rule_at_the_clear_that_does_not_count_for_it(int pieceColour, int reds, bool hint)
    {
        Boot(RedRowLevel());
        var c = WaitForLevelPlay();
        // The start panel states the rule before the first drop.
        var panel = UI.GetCurrentScene()!.GetComponentInChildren<StartGameTargetPanel>(true)!;
        Assert.Equal(StartGameTargetPanel.COLOUR_RULE_TEXT, panel.RuleText!.Value);
        SingleBlocks(c, pieceColour);
        DropSingle(c, 0, 7);
        Host.RunSeconds(1.5f);

        Assert.True(Enumerable.Range(0, 8).All(col => !c.Engine.IsFilled(col)), "the row did not clear");
        Assert.Equal(reds, GameController.GameLog.GetItemAmount(ItemType.Block, 0));
        var shown = c.effector!.ShownTexts.Contains(LineClearing.COLOUR_RULE_HINT);
        Assert.Equal(hint, shown);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void No_full_screen_ad_follows_a_won_level_while_a_lost_one_may_have_one(bool win, int interstitials)
    {
        // Pacing that would allow an ad after any game: one network, one second apart, no free games.
        ((InMemoryRemoteConfigService)PlatformServices.RemoteConfig).Set("ads_config",
            """{"ads":[{"network":"admob","app_id":"a","banner_id":"b","inter_id":"i","rewarded_id":"r"}],"bannerOrder":["admob"],"interstitialOrder":["admob"],"rewardedOrder":["admob"],"min_time":1}""");
        Boot(win ? OneDropLevel() : DeadBoardLevel());
        // With coins for a booster a dead board is offered one first; without, the level is lost at once.
        if (!win) Data.GameCoin = 0;
        if (win)
        {
            var c = WaitForLevelPlay();
            Host.RunSeconds(1.5f);
            SingleBlocks(c);
            DropSingle(c, 0, 7);
        }
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameEndScene>() != null && !UI.IsChangingScene, 60 * 20);
        Assert.Equal(win, Current<GameEndScene>().Won);
        var shown = Analytics.Events.Count(e => e.Name == "ads"
            && e.Parameters.Any(p => p.Name == "status" && p.Value?.ToString() == "success")
            && e.Parameters.Any(p => p.Name == "type" && p.Value?.ToString() == "Interstitial"));
        Assert.Equal(interstitials, shown);
    }
}
