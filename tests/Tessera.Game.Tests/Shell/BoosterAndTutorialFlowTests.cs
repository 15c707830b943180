/*
 * Starts the whole application with GameApp.Boot and plays it through touches, keys and button
 * taps: the tutorial, the bomb and switch boosters, the coin notice with its rewarded ad, a level
 * win and the clock of a time game. A test that needs a certain start sets the tutorial flag, game
 * type, coins, saved board or level text before Boot, which reads them. PlayScreen is the gate
 * between steps: it waits until the current controller accepts input and returns that one, since a
 * scene change brings a new controller.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Shell;

/// <summary>Whole-application flows of the boosters and the tutorial, from the start-up scene on.</summary>
[Collection("World")]
public sealed class BoosterAndTutorialFlowTests : ShellTest
{
    private static DataManager Data => DataManager.Instance;

    /// <summary>
    /// Waits until no scene change is running, the controller is set up, touches are on and no
    /// pieces are due, then returns it. The optional condition narrows the wait: x =&gt; x != c
    /// holds out for a new controller, because the old one may still meet all the other conditions.
    /// </summary>
    private GameController PlayScreen(Func<GameController, bool>? also = null)
    {
        Host.RunUntil(() => !UI.IsChangingScene && UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true } c
            && c.TouchEnabled && !c.IsWaitingForSpawn && (also == null || also(c)), 900);
        return Current<GameController>();
    }

    /// <summary>
    /// Taps the middle of the element's screen rectangle, so the click takes the same touch path as
    /// a player's, and gives it two frames to take effect.
    /// </summary>
    private void TapUi(Behaviour element)
    {
        Host.Tap(element.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Host.RunFrames(2);
    }

    private void Drag(Vector3 from, Vector3 to)
    {
        Host.TouchDownWorld(from);
        // The way is cut into eighths so that the game sees a drag and not a jump; the step with i
        // = 8 already lands on the target.
        for (var i = 1; i <= 8; i++) Host.TouchMoveWorld(Vector3.Lerp(from, to, i / 8f));
        Host.TouchMoveWorld(to);
        Host.TouchUpWorld(to);
        Host.FlushTouches();
    }

    [Fact]
    public void A_first_start_plays_the_whole_tutorial_into_a_normal_game_and_the_next_start_has_none()
    {
        GameApp.Boot(Host.World);
        var c = PlayScreen(x => x.IsTutorialRunning);
        var tutorial = c.tutorial!;
        // The tutorial object is kept through all steps, while the controller is fetched again
        // each round, once a slot holds a piece.
        for (var step = 0; step < tutorial.Steps.Count; step++)
        {
            c = PlayScreen(x => x.IsTutorialRunning && x.blockGroups.Any(g => g.HasPiece));
            Assert.Equal(step, tutorial.currentStep);
            var slot = tutorial.GetGroupIndex();
            // The drop point comes from the game's own hand hint, so the test follows the
            // tutorial's steps without fixed cells of its own.
            Drag(c.GetGroupPosition(slot), c.GetTutorialHandTarget(slot, tutorial.GetPointerCell()));
            // Gives the step time to finish, since the next round expects currentStep to have
            // moved on by one.
            Host.RunSeconds(1.4f);
        }
        var normal = PlayScreen(x => x != c);
        Assert.False(normal.IsTutorialRunning);
        Assert.Contains("Let's start!", normal.effector!.ShownTexts);
        Assert.False(Data.IsTutorialOn());
        Assert.Equal(BoostController.BarState.Rest, normal.boosterController!.BarMode);
        Assert.All(normal.blockGroups, g => Assert.True(g.HasPiece));
        // Points made in the tutorial must not carry over, neither into the first normal game nor
        // into the stored high score.
        Assert.Equal(0, GameController.Score);
        Assert.Equal(0, Data.GetIntIndex(DataKey.highscore, 0));
        Assert.Equal(1, EventCount("tutorial_done"));

        // The next start of the play screen is a normal game, without the start text.
        UI.DoShowScene(Scene.GameScene);
        var again = PlayScreen(x => x != normal);
        Assert.False(again.IsTutorialRunning);
        Assert.DoesNotContain("Let's start!", again.effector!.ShownTexts);
        // Still 1: a later start must not report the tutorial as done a second time.
        Assert.Equal(1, EventCount("tutorial_done"));
    }

    [Fact]
    public void The_first_tutorial_step_can_be_played_with_the_keyboard()
    {
        GameApp.Boot(Host.World);
        var c = PlayScreen(x => x.IsTutorialRunning && x.blockGroups.Any(g => g.HasPiece));
        var tutorial = c.tutorial!;
        var slot = tutorial.GetGroupIndex();
        // Slot 0 gives Digit1 and slot 2 gives Digit3, which relies on the digit keys following
        // one another in Key.
        Host.PressKey(Key.Digit1 + slot);
        Host.RunFrames(2);
        Assert.True(c.KeyboardHolding, $"slot {slot}");
        // The piece is first held where it fits nearest the centre: the gap the step asks to fill.
        Host.PressKey(Key.Enter);
        Host.RunSeconds(1.4f);
        Assert.Equal(1, tutorial.currentStep);
    }

    [Fact]
    public void Short_of_coins_the_notice_offers_an_ad_whose_coins_buy_the_bomb_that_clears_a_diamond_and_then_a_switch()
    {
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Default;
        // Too little for the bomb at 50. Each ad pays 40, so the balance runs 10, 50, 0 after the
        // bomb, 40 after the second ad and 10 after the switch at 30.
        Data.GameCoin = 10;
        // A diamond on 303 and a plain block beside it; one plain block far away.
        PlayHost.SaveGameText(GameType.Default, "303/2/1/4/0/0;304/3/1/-1/-1/0;707/1/1/-1/-1/0;", "0/-1;0/-1;0/-1;");
        GameApp.Boot(Host.World);
        var c = PlayScreen();
        var bar = c.boosterController!;
        // Watch needs an ad at hand, so one must be ready before the notice is opened.
        Host.RunUntil(() => AdsManager.Instance?.HasRewardedVideo() == true, 600);

        TapUi(bar._bombButton!);
        Host.RunUntil(() => UI.TopDialog is NotEnoughCoinsDialog { IsHiding: false }, 120);
        var notice = (NotEnoughCoinsDialog)UI.TopDialog!;
        // A refused purchase must leave the bar at rest and the balance as it was.
        Assert.Equal(BoostController.BarState.Rest, bar.BarMode);
        Assert.Equal(10, Data.GameCoin);
        Assert.Equal(NotEnoughCoinsDialog.TITLE, notice.GameObject.Transform.Find("Panel/TitleBand/Title")!.GameObject.GetComponent<Text>()!.Value);
        Tap(notice.GameObject, "Panel/Watch");
        // The coins can arrive while the notice is still closing, so a second wait lets every
        // dialog go before the bar is tapped again.
        Host.RunUntil(() => Data.GameCoin == 50 && !UI.Dialogs.Any(d => d is NotEnoughCoinsDialog { IsHiding: false }), 900);
        Host.RunUntil(() => !UI.Dialogs.Any(), 120);
        Assert.Equal(1, EventCountWhere("ads", "status", "success"));

        // 50 coins: the bomb is bought and dropped on the diamond.
        TapUi(bar._bombButton!);
        Assert.Equal(BoostController.BarState.BombOut, bar.BarMode);
        Drag(c.bomb!.originalPos, c.CellToWorld(3, 3));
        c = PlayScreen();
        Assert.Equal(0, Data.GameCoin);
        // The diamond on 303 is hit and its neighbour 304 goes with it, while 707 must stay: the
        // blast is local.
        Assert.False(c.Engine.IsFilled(303));
        Assert.False(c.Engine.IsFilled(304));
        Assert.True(c.Engine.IsFilled(707));
        Assert.Equal(1, GameController.GameLog.GetItem(ItemType.Diamonds, 0)?.Amount);
        Assert.Equal(1, EventCountWhere("sink", "name", "booster_bomb_price"));

        // No coins left: the notice again, declined, then another ad pays for a switch.
        TapUi(bar._switchButton!);
        Host.RunUntil(() => UI.TopDialog is NotEnoughCoinsDialog { IsHiding: false }, 120);
        Tap(UI.TopDialog!.GameObject, "Panel/Close");
        Host.RunUntil(() => !UI.Dialogs.Any(), 120);
        // Closing the notice pays nothing, so the next tap on the switch has to bring it up again.
        Assert.Equal(0, Data.GameCoin);
        TapUi(bar._switchButton!);
        Host.RunUntil(() => UI.TopDialog is NotEnoughCoinsDialog { IsHiding: false }, 120);
        Host.RunUntil(() => AdsManager.Instance?.HasRewardedVideo() == true, 600);
        Tap(UI.TopDialog!.GameObject, "Panel/Watch");
        Host.RunUntil(() => Data.GameCoin == 40 && !UI.Dialogs.Any(), 900);
        TapUi(bar._switchButton!);
        c = PlayScreen();
        Assert.Equal(10, Data.GameCoin);
        Assert.Equal(0, c.blockGroups[0].GetTemplateDataIndex());
        Assert.Equal(0, c.blockGroups[2].GetTemplateDataIndex());
        Assert.Equal(1, EventCountWhere("sink", "name", "booster_switch_price"));
    }

    [Fact]
    public void In_a_level_a_bombed_diamond_flies_to_its_target_and_wins_the_level()
    {
        // Level 1 of the first season: a sapphire on (3, 3) beside two plain blocks; one sapphire wins.
        var board = Enumerable.Range(0, 8).Select(r => Enumerable.Range(0, 8).Select(c => r == 3 && c == 3 ? 24 : r == 3 && c is 2 or 4 ? 2 : 1).ToArray()).ToArray();
        // The board is 8 by 8 with 24 at row 3, column 3, a 2 on either side and 1 elsewhere. The
        // target's SubType 0 and Amount 1 come back below in the collected items.
        var level = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["Name"] = "Bomb Level", ["Type"] = 1, ["Data"] = board, ["Targets"] = new object[] { new { Type = 4, SubType = 0, Amount = 1 } },
            ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_level",
        });
        // Replaces this one path and passes all others on to Resources. It must be in place before
        // Boot, and Dispose resets it because the loader is static.
        ResourceText.Loader = p => p == "Data/Levels/season_1/level_1" ? level : Resources.LoadText(p);
        var ends = new List<LevelEndData>();
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Level;
        Data.GameCoin = 100;
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true } && !UI.IsChangingScene, 60 * 20);
        // Added before the bomb is dropped, so the end of the level cannot be missed.
        EventDispatcher.Instance.AddListener(EventID.LevelEnded, p => { if (p is LevelEndData d) ends.Add(d); });
        var c = Current<GameController>();
        var panel = Current<StartGameTargetPanel>();
        // The target panel can hold touches by itself, so the controller's own flags are not
        // enough to know that the bomb can be tapped.
        Host.RunUntil(() => !panel.HoldsTouch && c.TouchEnabled && !c.IsWaitingForSpawn, 60 * 10);

        TapUi(c.boosterController!._bombButton!);
        Drag(c.bomb!.originalPos, c.CellToWorld(3, 3));
        Host.RunUntil(() => ends.Count == 1, 600);
        Assert.Equal(LevelEndType.Completed, ends[0].EndType);
        Assert.Contains(ends[0].CollectedItems, i => i is { Type: ItemType.Diamonds, SubType: 0, Amount: 1 });
        // 100 coins less 50 for the bomb, plus whatever the win paid.
        Assert.Equal(50 + ends[0].Coins, Data.GameCoin);
    }

    public override void Dispose()
    {
        ResourceText.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Counts the events of this name that carry the parameter with this value. Values are compared
    /// as text, so a number matches its printed form, and a null value matches none of the strings
    /// passed here.
    /// </summary>
    private static int EventCountWhere(string name, string param, string value) =>
        Analytics.Events.Count(e => e.Name == name && e.Parameters.Any(p => p.Name == param && Equals(p.Value?.ToString(), value)));

    [Fact]
    public void The_clock_of_a_time_game_stands_still_while_the_coin_notice_and_its_ad_are_open()
    {
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Time;
        Data.GameCoin = 0;
        PlayHost.SaveGameText(GameType.Time, PlayHost.Board([0, 1]), "0/-1;0/-1;0/-1;");
        GameApp.Boot(Host.World);
        var c = PlayScreen();
        var timer = Current<GameTimer>();
        // The first pick-up starts the clock.
        var slot = c.blockGroups[0].GetOriginPosition();
        // Pressing and releasing on the piece's own slot picks it up and puts it back, which
        // starts the clock without placing anything.
        Host.TouchDownWorld(slot);
        Host.RunFrames(2);
        Host.TouchUpWorld(slot);
        Host.FlushTouches();
        c = PlayScreen();
        Assert.True(timer.Running);
        Host.RunUntil(() => AdsManager.Instance?.HasRewardedVideo() == true, 600);

        TapUi(c.boosterController!._switchButton!);
        Host.RunUntil(() => UI.TopDialog is NotEnoughCoinsDialog { IsHiding: false }, 120);
        // Read only once the notice is open, because the clock runs until then. The comparisons
        // are exact since a halted clock must not change at all.
        var left = timer.RemainTime;
        Host.RunSeconds(2f);
        Assert.Equal(left, timer.RemainTime);
        // The ad runs its whole length: the clock still waits, and runs again once the notice has closed.
        Tap(UI.TopDialog!.GameObject, "Panel/Watch");
        Host.RunUntil(() => Data.GameCoin > 0 && !UI.Dialogs.Any(), 900);
        // RunUntil stops as soon as the last dialog is gone, so no time has been taken off yet;
        // the second that follows shows the clock moving again.
        Assert.Equal(left, timer.RemainTime);
        Assert.True(timer.Running);
        Host.RunSeconds(1f);
        Assert.True(timer.RemainTime < left);
    }
}
