namespace Tessera.Game.Tests.Tips;

/// <summary>The first-time tips through the whole application: when they open, how they close, what the saved data keeps.</summary>
[Collection("World")]
public sealed class TipTests : ShellTest
{
    private static DataManager Data => DataManager.Instance;

    /// <summary>Boots into a game of <paramref name="type"/> past the tutorial, with every tip unseen.</summary>
    private void BootInto(GameType type)
    {
        TipMemory.Reset();
        Data.SetTutorialOn(false);
        Data.GameType = type;
        GameApp.Boot(Host.World);
    }

    private TipDialog WaitForTip()
    {
        Host.RunUntil(() => !UI.IsChangingScene && UI.TopDialog is TipDialog { IsHiding: false }, 60 * 20);
        return (TipDialog)UI.TopDialog!;
    }

    // Seen once the card has gone (after its exit).
    private void WaitClosed(TipDialog tip) => Host.RunUntil(() => tip.IsDestroyed, 60);

    private static string StoredSeen() =>
        EncryptedPlayerPrefs.GetString(BaseData.GetKey(DataKey.tips_seen), "");

    private void TapOn(Behaviour element)
    {
        Host.Tap(element.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Host.FlushTouches();
        Host.RunFrames(2);
    }

    public static TheoryData<string> Closings => new() { "esc", "enter", "space", "got it", "click outside" };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_tip_closes_by_key_and_by_click_once_read_and_is_stored_as_seen(string how)
    {
        BootInto(GameType.Rotate);
        var tip = WaitForTip();
        Assert.Equal(TipBook.ROTATE, tip.Tip!.Id);
        // The hand points at a tray piece, the card keeps clear of it.
        Assert.True(tip._hand!.GameObject.ActiveSelf);

        // A press in the same moment the tip opens (meant for the game) does not skip it unread.
        Host.PressKey(Key.Enter);
        Host.RunFrames(1);
        Assert.Same(tip, UI.TopDialog);

        Host.RunSeconds(TipDialog.READ_GUARD);
        switch (how)
        {
            case "esc": UI.HandleBackKey(); break;
            case "enter": Host.PressKey(Key.Enter); break;
            case "space": Host.PressKey(Key.Space); break;
            case "got it": TapOn(tip.OkButton!); break;
            case "click outside":
                var card = tip._panel!.GetScreenRect();
                Host.Tap(new System.Numerics.Vector2(card.Center.X, card.Y + card.Height + 40));
                Host.FlushTouches();
                break;
        }
        Host.RunFrames(2);
        WaitClosed(tip);
        Assert.Contains(TipBook.ROTATE, StoredSeen().Split(','));
        var c = Current<GameController>();
        Assert.True(c.TouchEnabled);
    }

    [Fact]
    public void A_tip_shows_once_stays_away_on_the_next_game_and_shows_again_after_show_tips_again()
    {
        BootInto(GameType.Rotate);
        var tip = WaitForTip();
        Host.RunSeconds(TipDialog.READ_GUARD);
        UI.HandleBackKey();
        WaitClosed(tip);

        // The next play screen (the saved data says seen): no tip.
        UI.DoShowScene(Scene.GameScene);
        Host.RunUntil(() => !UI.IsChangingScene && UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 600);
        Host.RunSeconds(3f);
        Assert.Null(UI.TopDialog);

        // Settings: SHOW TIPS AGAIN.
        var settings = UI.DoShowDialog<SettingsDialog>(Dialog.SettingsDialog)!;
        Host.RunSeconds(0.5f);
        var button = settings.Transform.Find("Panel/Tips/ShowTips")!.GameObject.GetComponent<Button>()!;
        TapOn(button);
        Assert.Equal(SettingsDialog.TIPS_RESET_TEXT, button.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("", StoredSeen());
        settings.OnClose();

        var again = WaitForTip();
        Assert.NotSame(tip, again);
        Assert.Equal(TipBook.ROTATE, again.Tip!.Id);
    }

    [Fact]
    public void A_timed_game_waits_while_its_tip_shows_and_no_piece_can_be_picked()
    {
        BootInto(GameType.Time);
        var tip = WaitForTip();
        Assert.Equal(TipBook.TIMED, tip.Tip!.Id);
        var c = Current<GameController>();
        var timer = Current<GameTimer>();
        var before = timer.RemainTime;

        // The keys and the board belong to the tip: no piece rises, no clock runs.
        Host.PressKey(Key.Digit1);
        Host.RunFrames(2);
        Host.TouchDownWorld(c.GetGroupPosition(0));
        Host.TouchUpWorld(c.GetGroupPosition(0));
        Host.FlushTouches();
        Host.RunSeconds(1f);
        Assert.False(c.KeyboardHolding);
        Assert.False(c.IsGameStarted);
        Assert.False(timer.Running);
        Assert.Equal(before, timer.RemainTime);
    }

    [Fact]
    public void The_continue_tip_opens_over_the_first_continue_offer_whose_countdown_waits_for_it()
    {
        // Every tip seen but this one; a classic game saved with no room for its three big squares.
        TipMemory.MarkAllSeen();
        Data.SetString(DataKey.tips_seen, string.Join(",", TipBook.All.Where(t => t.Id != TipBook.CONTINUE).Select(t => t.Id)));
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Default;
        var everyThird = Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Where(c => (r + c) % 3 == 0).Select(c => r * 100 + c));
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board(everyThird), "24/-1;24/-1;24/-1;");
        GameApp.Boot(Host.World);

        var tip = WaitForTip();
        Assert.Equal(TipBook.CONTINUE, tip.Tip!.Id);
        var offer = UI.Dialogs.OfType<ContinueDialog>().Single();
        // The hand shows PLAY ON; the offer's countdown holds while the tip is read.
        Assert.True(tip._hand!.GameObject.ActiveSelf);
        var left = offer.GetTime();
        Host.RunSeconds(1f);
        Assert.Equal(left, offer.GetTime());

        UI.HandleBackKey();
        WaitClosed(tip);
        Assert.Same(offer, UI.TopDialog);
        Host.RunSeconds(0.5f);
        Assert.True(offer.GetTime() < left);
        Assert.Contains(TipBook.CONTINUE, StoredSeen().Split(','));
    }

    [Fact]
    public void A_booster_tip_waits_for_the_first_move_and_points_at_its_button()
    {
        TipMemory.MarkAllSeen();
        Data.SetString(DataKey.tips_seen, string.Join(",", TipBook.All.Where(t => t.Id != TipBook.BOOSTER_BOMB).Select(t => t.Id)));
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Default;
        GameApp.Boot(Host.World);
        Host.RunUntil(() => !UI.IsChangingScene && UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true, TouchEnabled: true }, 60 * 20);
        var c = Current<GameController>();
        Host.RunSeconds(2f);
        Assert.Null(UI.TopDialog);

        // The first move, by the keyboard: pick the first piece and drop it where the cursor starts.
        Host.PressKey(Key.Digit1);
        Host.RunFrames(2);
        Host.PressKey(Key.Enter);
        var tip = WaitForTip();
        Assert.True(c.IsGameStarted);
        Assert.Equal(TipBook.BOOSTER_BOMB, tip.Tip!.Id);
        var button = c.boosterController!._bombButton!.GetComponent<RectTransform>()!.GetScreenRect();
        var finger = tip._hand!.GetScreenRect();
        // The finger tip (a quarter in from the hand's left, at its top) is on the button.
        var tipPoint = new System.Numerics.Vector2(finger.X + finger.Width * 0.25f, finger.Y + finger.Height);
        Assert.True(button.Contains(tipPoint + new System.Numerics.Vector2(0, 20)), $"finger {tipPoint}, button {button}");
    }

    [Fact]
    public void No_tip_opens_while_the_tutorial_is_still_to_be_played()
    {
        TipMemory.Reset();
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponentInChildren<GameController>() is { IsTutorialRunning: true }, 60 * 20);
        Host.RunSeconds(3f);
        Assert.IsNotType<TipDialog>(UI.TopDialog);
        Assert.Equal("", StoredSeen());
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("rotate,hex", new[] { "hex", "rotate" })]
    // A damaged value keeps the ids it still spells; junk is not an id.
    [InlineData(" hex ,,R0TATE,wa\u0000lls,walls", new[] { "hex", "walls" })]
    public void The_seen_list_reads_a_damaged_value_as_the_ids_it_still_spells(string stored, string[] expected)
    {
        GameApp.Boot(Host.World);
        Data.SetString(DataKey.tips_seen, stored);
        Assert.Equal(expected, TipMemory.Seen().OrderBy(s => s, StringComparer.Ordinal).ToArray());
    }
}
