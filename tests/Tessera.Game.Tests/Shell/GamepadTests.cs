/*
 * Drives the application through pad presses on the test host and checks what the player would
 * then find: the held piece, the aimed bomb, the focused button, the coins or the top dialog.
 * Tests of play go through Boot, which stores a game, starts the application and returns its
 * controller once the board takes input; the dialog test opens the settings over a bare screen
 * manager instead. PadFocus steers dialogs by button name. The tests work on process-wide state
 * such as DataManager.Instance and PlatformServices, so they belong to the "World" collection,
 * whose tests do not run in parallel with each other.
 */
namespace Tessera.Game.Tests.Shell;

/// <summary>
/// The whole application played with a fake gamepad (the headless host's pad state): no mouse, no keys.
/// </summary>
[Collection("World")]
public sealed class GamepadTests : ShellTest
{
    private static DataManager Data => DataManager.Instance;

    /// <summary>
    /// Runs before each test, as xUnit builds a new instance per test. The casts need the scripted
    /// ad services to be in place already, which the base class constructor has had its chance to
    /// do by then.
    /// </summary>
    public GamepadTests()
    {
        ((ScriptedAdmobSdk)PlatformServices.Admob).AutoFill = false;
        ((ScriptedVireoSdk)PlatformServices.Vireo).AutoFill = false;
    }

    /// <summary>Every cell whose row + column is a multiple of 3: room for small pieces only.</summary>
    private static IEnumerable<int> EveryThirdCell() =>
        Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Where(c => (r + c) % 3 == 0).Select(c => r * 100 + c));

    private GameController Boot(GameType type, string board, string tray)
    {
        // Tutorial flag, mode and saved board are written before GameApp.Boot, because the
        // application picks them up while it starts.
        Data.SetTutorialOn(false);
        Data.GameType = type;
        PlayHost.SaveGameText(type, board, tray);
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 600);
        // The controller is fetched after the scene change has ended, then polled until touch is
        // enabled and the tray has spawned, so a test's first press meets a board that is ready
        // for it.
        Host.RunUntil(() => !UI.IsChangingScene, 120);
        var c = Current<GameController>();
        Host.RunUntil(() => c.TouchEnabled && !c.IsWaitingForSpawn, 300);
        return c;
    }

    /// <summary>Walks the focus ring with the d-pad until the named button has it.</summary>
    private void PadFocus(string name, PadButton step = PadButton.Down, string? row = null)
    {
        var events = EventSystem.Current!;
        // The focus is checked before each press: a button that already has it costs no press, and
        // one up to 19 presses away is found. The bound turns an unreachable button into a failure
        // that names where the focus stopped.
        for (var i = 0; i < 20; i++)
        {
            // Rows can hold buttons of the same name, so row also compares the parent's name, as
            // with "Switch" under "Fullscreen".
            if (events.Focused?.GameObject.Name == name && (row == null || events.Focused.Transform.Parent?.GameObject.Name == row)) return;
            Host.PressPad(step);
        }
        Assert.Fail($"the d-pad never brought the focus to {name} (at {events.Focused?.GameObject.Name ?? "none"})");
    }

    [Fact]
    public void A_game_is_played_from_the_first_drop_to_the_end_screen_with_the_gamepad_alone()
    {
        // One single block that fits and two 3 × 3 squares that fit nowhere: one drop ends the game.
        var c = Boot(GameType.Default, PlayHost.Board(EveryThirdCell()), "0/-1;24/-1;24/-1;");
        // The pattern fills 21 cells, two or three in each row and column. One more block
        // therefore cannot complete a line, and the count must rise by exactly one, to 22.
        var filled = c.Engine.GetFilledCount();

        // A picks up the first piece that can be picked (the squares cannot); the d-pad moves it a cell.
        Host.PressPad(PadButton.A);
        Assert.True(c.KeyboardHolding);
        Assert.Equal(0, c.selectedIndex);
        var start = c.KeyboardCursor;
        Host.PressPad(PadButton.Right);
        Host.PressPad(PadButton.Left);
        Assert.Equal(start, c.KeyboardCursor);
        // The bumpers walk round the tray.
        Host.PressPad(PadButton.RightBumper);
        Assert.Equal(1, c.selectedIndex);
        Host.PressPad(PadButton.LeftBumper);
        Assert.Equal(0, c.selectedIndex);
        // Walking to a square and back must not lose the aimed cell, since the drop below is
        // checked against start.
        Assert.Equal(start, c.KeyboardCursor);
        Host.PressPad(PadButton.A);
        Host.RunUntil(() => !c.KeyboardHolding && !c.Slot0HasPiece(), 120);
        Assert.Equal(filled + 1, c.Engine.GetFilledCount());
        Assert.True(c.Engine.IsFilled(start));

        // No move is left: the continue offer comes; the d-pad takes the ring to "No" and A presses it.
        Host.RunUntil(() => UI.TopDialog is ContinueDialog { IsHiding: false }, 600);
        Host.RunSeconds(1.1f);
        PadFocus("No");
        Host.PressPad(PadButton.A);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameOverScene>() != null && !UI.IsChangingScene, 60 * 10);
        Assert.Equal(1, Data.GetIntIndex(DataKey.total_game_play_by_mode, 0));
    }

    [Fact]
    public void Start_pauses_and_resumes_B_puts_a_held_piece_back_before_it_pauses_and_unplugging_the_pad_pauses()
    {
        var c = Boot(GameType.Default, "", "0/-1;0/-1;0/-1;");
        Host.PressPad(PadButton.RightBumper);
        Assert.True(c.KeyboardHolding);
        Host.PressPad(PadButton.B);
        Assert.False(c.KeyboardHolding);
        // The first B is used up by the held piece; with nothing held, the second one opens the
        // pause dialog.
        Assert.Null(UI.TopDialog);
        Host.PressPad(PadButton.B);
        Host.RunUntil(() => UI.TopDialog is PauseDialog, 60);
        Host.PressPad(PadButton.Start);
        Host.RunUntil(() => UI.TopDialog == null, 120);

        // Holding a piece, Start pauses at once and the piece is home.
        Host.PressPad(PadButton.RightBumper);
        Host.PressPad(PadButton.Start);
        Host.RunUntil(() => UI.TopDialog is PauseDialog, 60);
        Assert.False(c.KeyboardHolding);
        Host.PressPad(PadButton.B);
        Host.RunUntil(() => UI.TopDialog == null, 120);

        // The last dialog has closed by now, so a pause dialog that appears from here on comes
        // from the lost pad.
        Host.PadConnected = false;
        Host.RunFrames(2);
        Host.RunUntil(() => UI.TopDialog is PauseDialog, 60);
    }

    [Fact]
    public void The_left_trigger_takes_out_the_bomb_the_d_pad_aims_it_and_A_sets_it_off_B_puts_it_away()
    {
        // A filled 3 × 3 square around (2, 2); the board's centre cell is (3, 3) or (4, 4).
        var square = Enumerable.Range(1, 3).SelectMany(r => Enumerable.Range(1, 3).Select(col => r * 100 + col)).ToList();
        var c = Boot(GameType.Default, PlayHost.Board(square), "0/-1;0/-1;0/-1;");
        var play = Current<GamepadPlay>();
        // Read before the bomb is taken out, so that both putting it away and setting it off are
        // compared with the untouched balance.
        var coins = Data.GameCoin;
        Host.PressPad(PadButton.LeftTrigger);
        Assert.True(c.IsBombShown);
        Assert.True(play.BombAim >= 0);
        // Put away unused: nothing is charged, nothing goes.
        Host.PressPad(PadButton.B);
        Host.RunSeconds(0.3f);
        Assert.False(c.IsBombShown);
        Assert.Equal(coins, Data.GameCoin);
        Assert.Null(UI.TopDialog);

        Host.PressPad(PadButton.LeftTrigger);
        // Aims are row * 100 + column, so 202 is the middle of the square. Too large a column is
        // corrected first, then too large a row, then the small ones: from 404 the presses are
        // Left, Left, Up, Up, well within the eight allowed.
        for (var i = 0; i < 8 && play.BombAim != 202; i++)
            Host.PressPad(play.BombAim % 100 > 2 ? PadButton.Left : play.BombAim / 100 > 2 ? PadButton.Up : play.BombAim % 100 < 2 ? PadButton.Right : PadButton.Down);
        Assert.Equal(202, play.BombAim);
        Host.PressPad(PadButton.A);
        // The nine filled cells all lie within one cell of the aim, so an empty board shows that
        // the blast reached the whole square.
        Host.RunUntil(() => !c.IsBombExploding && c.Engine.GetFilledCount() == 0, 300);
        Assert.True(Data.GameCoin < coins);
    }

    [Fact]
    public void Y_turns_the_held_piece_in_a_rotate_game_and_the_right_trigger_pays_for_the_switch()
    {
        var c = Boot(GameType.Rotate, "", "");
        // Some pieces turn into themselves (NextIndex equals Index) and would show no change, so a
        // slot whose piece really changes is chosen. First throws if the tray has none.
        var slot = Enumerable.Range(0, 3).First(i => c.blockGroups[i].GetTemplateData()!.NextIndex != c.blockGroups[i].GetTemplateData()!.Index);
        var before = c.blockGroups[slot].GetTemplateData()!;
        // If the slot is selected already, no bumper is pressed; that is why holding is awaited
        // only after Y.
        for (var i = 0; i < 4 && c.selectedIndex != slot; i++) Host.PressPad(PadButton.RightBumper);
        Assert.Equal(slot, c.selectedIndex);
        Host.PressPad(PadButton.Y);
        Host.RunUntil(() => c.KeyboardHolding, 60);
        Assert.Equal(before.NextIndex, c.blockGroups[slot].GetTemplateData()!.Index);

        Host.PressPad(PadButton.B);
        // Balance and price are both taken before the press, so the wait can ask for the exact
        // charge. The last wait then needs a piece in all three slots again.
        var coins = Data.GameCoin;
        var price = c.boosterController!._switchButton!.Price;
        Host.PressPad(PadButton.RightTrigger);
        Host.RunUntil(() => Data.GameCoin == coins - price, 120);
        Host.RunUntil(() => c.TouchEnabled && !c.IsWaitingForSpawn && c.blockGroups.All(g => g.HasPiece), 300);
    }

    [Theory]
    [InlineData(GameType.Default, false)]
    [InlineData(GameType.Rotate, true)]
    public void The_row_of_controls_follows_the_device_used_last(GameType type, bool turns)
    {
        Boot(type, "", "0/-1;0/-1;0/-1;");
        var hints = Current<InputHints>();
        Assert.Empty(hints.Shown);
        Host.PressKey(Key.Digit1);
        Assert.Contains("ENTER DROP", hints.Shown);
        Assert.Equal(turns, hints.Shown.Contains("R TURN"));
        // One pad press is enough to swap the keyboard captions for the pad's, while the turn hint
        // stays tied to the rotate mode.
        Host.PressPad(PadButton.B);
        Assert.Contains("A DROP", hints.Shown);
        Assert.DoesNotContain("ENTER DROP", hints.Shown);
        Assert.Equal(turns, hints.Shown.Contains("Y TURN"));
        // The glyphs are drawn: a badge with the button's letter for each.
        Assert.Contains(hints.GetComponentsInChildren<Text>(), t => t.Value == "A");
        Host.Tap(new System.Numerics.Vector2(5, 1000));
        Assert.Empty(hints.Shown);
    }

    [Fact]
    public void In_a_dialog_the_d_pad_walks_the_focus_ring_in_reading_order_A_presses_and_B_closes()
    {
        BareScreenManager();
        var dialog = UI.DoShowDialog<SettingsDialog>(Dialog.SettingsDialog)!;
        Host.RunSeconds(0.5f);
        var events = EventSystem.Current!;
        Host.PressPad(PadButton.Down);
        // The first Down lands on the first button instead of stepping past it. Down and Right
        // then go forward, Up goes back.
        var ring = events.ReachableButtons();
        Assert.Same(ring[0], events.Focused);
        Host.PressPad(PadButton.Down);
        Assert.Same(ring[1], events.Focused);
        Host.PressPad(PadButton.Right);
        Assert.Same(ring[2], events.Focused);
        Host.PressPad(PadButton.Up);
        Assert.Same(ring[1], events.Focused);
        // A held direction repeats: half a second walks on more than one button.
        Host.HoldPad(PadButton.Down);
        Host.RunSeconds(0.5f);
        Host.HoldPad(PadButton.Down, false);
        Host.RunFrame();
        // The hold starts at index 1 and a single step would reach 2, so 3 or more proves a
        // repeat. The direction is released first, or it would go on moving the focus during the
        // walk below.
        Assert.True(ring.IndexOf(events.Focused!) >= 3, $"at {ring.IndexOf(events.Focused!)}");

        PadFocus("Switch", PadButton.Up, row: "Fullscreen");
        // Comparing with the earlier value lets the check work whichever way the setting stood.
        var before = GameSettings.Fullscreen;
        Host.PressPad(PadButton.A);
        Assert.NotEqual(before, GameSettings.Fullscreen);
        Host.PressPad(PadButton.B);
        Host.RunUntil(() => UI.TopDialog == null, 120);
    }
}

internal static class GamepadTestExtensions
{
    /// <summary>
    /// Reads the slot anew on each call, so it can be polled inside RunUntil while the drop is
    /// still under way.
    /// </summary>
    public static bool Slot0HasPiece(this GameController c) => c.blockGroups[0].HasPiece;
}
