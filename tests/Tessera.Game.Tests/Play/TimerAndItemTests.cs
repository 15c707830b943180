/*
 * Checks the game clock, the dynamite, the item pictures and the fading of a block without playing
 * a game. Most tests send the events that play would send through the shared EventDispatcher, then
 * read the state of the component that listens. NewTimer and BoardBlock build the clock and the
 * filled board block they work on. Time passes only through Frames, where 60 frames make about one
 * second. The field _timeUps gathers the TimeUp events, whichever clock sent them.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Play;

[Collection("World")]
public sealed class TimerAndItemTests : WorldTest
{
    private int _timeUps;

    /// <summary>
    /// The base constructor has run by now, so the listener joins the dispatcher of this test's
    /// world. xUnit makes a new instance for each test, which starts the count at zero.
    /// </summary>
    public TimerAndItemTests() => EventDispatcher.Instance.AddListener(EventID.TimeUp, _ => _timeUps++);

    private GameTimer NewTimer(float remain)
    {
        var go = new GameObject("Timer");
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        var timer = go.AddComponent<GameTimer>();
        timer.TimerText = text;
        // The time goes into the current stat before GameSetupFinished is sent, since that is
        // where the clock gets its starting value. A later change to the stat would miss the
        // set-up.
        GameController.GameLog.GetCurrentStat().RemainTime = remain;
        EventDispatcher.Instance.EmitEvent(EventID.GameSetupFinished);
        Frames(1);
        return timer;
    }

    private static void Emit(EventID id, object? p = null) => EventDispatcher.Instance.EmitEvent(id, p);

    /// <summary>
    /// Thirty frames without LevelStarted must cost nothing. Sixty frames after it bring 60 down to
    /// about 59, and the range of 0.1 either way allows for a frame more or less. The stat has to
    /// follow the clock, as it is what a restored game starts from.
    /// </summary>
    [Fact]
    public void The_clock_waits_for_the_first_pick_up_and_shows_two_decimals()
    {
        var timer = NewTimer(60f);
        Frames(30);
        Assert.Equal(60f, timer.RemainTime);
        Assert.Equal("60.00", timer.TimerText!.Value);
        Emit(EventID.LevelStarted);
        Frames(60);
        Assert.InRange(timer.RemainTime, 58.9f, 59.1f);
        Assert.InRange(GameController.GameLog.GetCurrentStat().RemainTime, 58.9f, 59.1f);
    }

    [Fact]
    public void Time_below_zero_ends_once_and_a_negative_restored_time_also_ends_once()
    {
        // A hundredth of a second is less than one frame, so the first step already overshoots
        // zero. The clock must then read 0 and not a negative rest, and the four frames after it
        // must not send TimeUp again.
        var timer = NewTimer(0.01f);
        Emit(EventID.LevelStarted);
        Frames(5);
        Assert.Equal(1, _timeUps);
        Assert.Equal(0f, timer.RemainTime);
        Assert.Equal("0.00", timer.TimerText!.Value);
        Assert.False(timer.Running);
        Assert.True(timer.InDanger);
        Assert.Equal(timer.DangerColor, timer.TimerText.Color);

        // The count is shared by both clocks, so it is reset and the first clock is switched off;
        // what is counted next comes from the restored one.
        _timeUps = 0;
        timer.GameObject.SetActive(false);
        // No LevelStarted is sent here: a clock restored at -4 has to end by itself, or the game
        // would wait on a time that has already run out.
        var restored = NewTimer(-4f);
        Frames(3);
        Assert.Equal(1, _timeUps);
        Assert.False(restored.Running);
    }

    /// <summary>
    /// Three things can hold the clock: a game not yet started, the pause dialog and the
    /// application in the background. Lifting one of them must not start it while another still
    /// holds.
    /// </summary>
    [Fact]
    public void A_paused_clock_stays_paused_across_the_background_and_resumes_only_for_a_started_game()
    {
        var timer = NewTimer(30f);
        // The pause dialog before the first pick-up: resume must not start the clock.
        Emit(EventID.PauseTime);
        Emit(EventID.UnpauseTime);
        Assert.False(timer.Running);
        Emit(EventID.LevelStarted);
        Assert.True(timer.Running);
        Emit(EventID.PauseTime);
        // Returning from the background must not undo the pause that the dialog set before.
        World.SetApplicationPaused(true);
        World.SetApplicationPaused(false);
        Assert.False(timer.Running);
        Frames(30);
        Assert.Equal(30f, timer.RemainTime, 2);
        Emit(EventID.UnpauseTime);
        Assert.True(timer.Running);
        // Background while running, and back: it runs again with the time it had.
        World.SetApplicationPaused(true);
        Assert.False(timer.Running);
        World.SetApplicationPaused(false);
        Assert.True(timer.Running);
    }

    /// <summary>
    /// The score item changes nothing, and the two clock items together add 20 seconds, 4 + 20 =
    /// 24, which also brings back the normal colour. After LevelEnded a further clock item is
    /// ignored. A revive refills only when time was the reason: NoMoreMove leaves 24, Timeout gives
    /// 24 + 90 = 114.
    /// </summary>
    [Fact]
    public void Clocks_add_time_until_the_game_ends_and_a_time_out_revive_refills_it()
    {
        var timer = NewTimer(4f);
        Emit(EventID.ItemCollectChanged, new Item(ItemType.Score, 0, 100));
        Assert.Equal(4f, timer.RemainTime);
        Emit(EventID.ItemCollectChanged, new Item(ItemType.Clock, 0, 1));
        Emit(EventID.ItemCollectChanged, new Item(ItemType.Clock, 0, 2));
        Assert.Equal(24f, timer.RemainTime);
        Assert.Equal(timer.NormalColor, timer.TimerText!.Color);
        Emit(EventID.LevelEnded, new LevelEndData());
        Emit(EventID.ItemCollectChanged, new Item(ItemType.Clock, 0, 3));
        Assert.Equal(24f, timer.RemainTime);
        Emit(EventID.Revive, LevelEndType.NoMoreMove);
        Assert.Equal(24f, timer.RemainTime);
        Emit(EventID.Revive, LevelEndType.Timeout);
        Assert.Equal(24f + 90f, timer.RemainTime);
    }

    /// <summary>
    /// Makes a filled block that counts as lying on the board. SetOnBoard is what sets it apart
    /// from a tray block, and a dynamite counts down only with it.
    /// </summary>
    private static BlockObject BoardBlock(Item item)
    {
        var view = BlockViewTemplate.Build(null, false).GetComponent<BlockObject>()!;
        view.AttachObject!.SetOnBoard(true);
        view.SetState(BlockState.Filled);
        view.AddAttachItem(item);
        return view;
    }

    /// <summary>
    /// Each OnEndStep takes one off: seven bring 10 to 3 and raise the single alert, three more
    /// reach 0 and raise the explosion, which carries the position of the block.
    /// </summary>
    [Fact]
    public void A_dynamite_counts_from_ten_warns_once_at_three_explodes_at_zero_and_then_stops()
    {
        var alerts = 0;
        var explosions = new List<Vector3>();
        EventDispatcher.Instance.AddListener(EventID.BombAlert, _ => alerts++);
        EventDispatcher.Instance.AddListener(EventID.BombExplode, p => explosions.Add((Vector3)p!));
        var view = BoardBlock(new Item(ItemType.Bomb, 0));
        view.Transform.Position = new Vector3(2, 3, 0);
        var dyn = view.AttachObject!.DynamiteItem!;
        Assert.Equal("10", dyn._countText!.Text);
        for (var i = 0; i < 7; i++) Emit(EventID.OnEndStep);
        Assert.Equal("3", dyn._countText.Text);
        Assert.Equal(1, alerts);
        Assert.True(dyn.IsWarning);
        for (var i = 0; i < 3; i++) Emit(EventID.OnEndStep);
        Assert.Equal([new Vector3(2, 3, 0)], explosions);
        Assert.False(dyn.IsWarning);
        // An exploded dynamite no longer counts: a revived game is not ended by it again.
        for (var i = 0; i < 3; i++) Emit(EventID.OnEndStep);
        Assert.Single(explosions);
        Assert.Equal(1, alerts);
    }

    [Fact]
    public void A_dynamite_in_the_tray_or_disabled_never_counts_and_other_items_read_zero()
    {
        var tray = BlockViewTemplate.Build(null, false).GetComponent<BlockObject>()!;
        tray.AddAttachItem(new Item(ItemType.Bomb, 0));
        var cleared = BoardBlock(new Item(ItemType.Bomb, 0));
        cleared.AttachObject!.DisableItem();
        // Twelve steps are two more than a counting dynamite needs to explode, so a value still at
        // 10 shows that no step was counted.
        for (var i = 0; i < 12; i++) Emit(EventID.OnEndStep);
        Assert.Equal(10, tray.AttachObject!.DynamiteValue);
        Assert.Equal(10, cleared.AttachObject.DynamiteValue);
        var diamond = BoardBlock(new Item(ItemType.Diamonds, 1));
        Assert.Equal(0, diamond.AttachObject!.DynamiteValue);
        Assert.Equal(SpriteIds.ItemDiamond(1), diamond.AttachObject.DiamondItem!.Renderer!.Sprite);
        var score = BoardBlock(new Item(ItemType.Score, 0));
        // A score item is not attached at all, and the holder for attached items stays hidden.
        Assert.Null(score.AttachedItem);
        Assert.False(score.AttachObject!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The sub type is the index into an entry's pictures. Index 1 is beyond the first entry, which
    /// has only "a", so the search moves on and finds "c" in the second.
    /// </summary>
    [Fact]
    public void Item_sprites_come_from_the_first_entry_that_has_the_sub_type()
    {
        var manager = new GameObject("Items").AddComponent<ItemManager>();
        manager.Items =
        [
            new ItemSprite(ItemType.Diamonds, ["a"]),
            new ItemSprite(ItemType.Diamonds, ["b", "c"]),
        ];
        Assert.Equal("a", manager.GetSprite(new Item(ItemType.Diamonds, 0)));
        Assert.Equal("c", manager.GetSprite(new Item(ItemType.Diamonds, 1)));
        Assert.Null(manager.GetSprite(new Item(ItemType.Clock, 0)));
        var entry = manager.GetItemSprite(new Item(ItemType.Diamonds, 1), out var sprite);
        // Unlike GetSprite, this lookup stops at the first entry of the right type, even when it
        // has no picture for the sub type and the sprite comes back null.
        Assert.Same(manager.Items[0], entry);
        Assert.Null(sprite);
    }

    [Fact]
    public void A_delayed_fade_never_empties_a_view_that_was_filled_again()
    {
        var view = BoardBlock(new Item(ItemType.None, 0));
        // The block is filled again two frames later, before the 0.1 seconds are over. The 20
        // frames that follow run well past that moment, so a fade still pending would show as an
        // empty state, a disabled look or a lowered alpha.
        view.DoEmptyAnim(0.1f);
        Frames(2);
        view.SetIndex(3);
        view.SetState(BlockState.Filled);
        Frames(20);
        Assert.Equal(BlockState.Filled, view.GetState());
        Assert.True(view.filledLook!.Enabled);
        Assert.Equal(1f, view.filledLook.Color.A);
    }
}
