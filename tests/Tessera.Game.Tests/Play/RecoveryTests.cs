/*
 * Opens a small diamond level on the play screen, breaks one thing on purpose and checks that play
 * goes on. The tests get their host from OpenDiamondLevel, which swaps in its own level text,
 * saves the board and tray and keeps the host in _play for Dispose. The first theory waits for the
 * fault to be logged and then looks at the touch and spawn flags. The two loot theories count
 * arrivals twice, straight after the call and again once the longest flight would be over, so both
 * a lost arrival and a doubled one show up.
 */
using System.Numerics;
using System.Text.Json;

namespace Tessera.Game.Tests.Play;

using Sound = Sound;

/// <summary>Faults and missing parts that must not leave the player stuck: the touch comes back, arrivals are not lost.</summary>
[Collection("World")]
public sealed class RecoveryTests : IDisposable
{
    private PlayHost? _play;

    public RecoveryTests() => PlayHost.Fresh();

    public void Dispose()
    {
        // Still null when a test fails before its level was opened. The host is closed before the
        // store is emptied, the same order as in PlayTests.
        _play?.Dispose();
        PlayHost.Fresh();
    }

    /// <summary>An 8 × 8 classic level whose every new piece carries a diamond.</summary>
    private PlayHost OpenDiamondLevel(string board, string tray, bool waitForTray = true)
    {
        var level = new Dictionary<string, object?>
        {
            ["Name"] = "test", ["Type"] = 0,
            ["Data"] = Enumerable.Range(0, 8).Select(_ => Enumerable.Repeat(1, 8).ToArray()).ToArray(),
            ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_endless",
            ["Props"] = new[] { new { Type = (int)ItemType.Diamonds, SubType = 0, Amount = 1, Weight = 150 } },
        };
        var text = JsonSerializer.Serialize(level);
        var previous = ResourceText.Loader;
        // Only this one path is answered with the test level; other paths go on to the loader that
        // was set before. That loader is held in a local, since reading ResourceText.Loader inside
        // the lambda would make it call itself.
        ResourceText.Loader = p => p == "Data/Levels/endless_default" ? text : previous(p);
        _play = new PlayHost();
        // The save has to be in the store before Open, because the game restores its board and
        // tray from there.
        PlayHost.SaveGameText(GameType.Default, board, tray);
        return _play.Open(GameType.Default, waitForTray);
    }

    // A damaged item picture table: showing the diamond a new piece receives throws.
    private static void BreakItemPictures() => ItemManager.Instance!.Items = [null!];

    /// <summary>
    /// Cell numbers are row * 100 + column: row 0 gives 0, 3 and 6, row 1 gives 102 and 105, row 2
    /// gives 201, 204 and 207. Free cells therefore come in runs of at most two along a row or a
    /// column, which leaves no room for the pieces of the third case.
    /// </summary>
    private static IEnumerable<int> EveryThirdCell() =>
        Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Where(c => (r + c) % 3 == 0).Select(c => r * 100 + c));

    /// <summary>
    /// Each case brings the game to the point just before its fault, then the shared end waits for
    /// the log line. The message is matched by its beginning only, so details of the exception may
    /// follow it.
    /// </summary>
    [Theory]
    [InlineData("refill after the third drop", "Refill failed")]
    [InlineData("refill asked by the tray restore", "Refill failed")]
    [InlineData("tray restore", "Tray restore failed")]
    public void A_fault_in_the_refill_or_the_tray_restore_is_logged_and_the_touch_comes_back(string where, string logged)
    {
        PlayHost p;
        switch (where)
        {
            case "refill after the third drop":
                // The saved tray holds three pieces, one entry per slot. Two are dropped while the
                // pictures are still intact, so the fault first strikes in the refill that the
                // third drop sets off.
                p = OpenDiamondLevel("", "0/-1;0/-1;0/-1;");
                p.Drop(0, 0);
                p.Drop(1, 2);
                BreakItemPictures();
                // The refill switches the touch off while it builds the pieces.
                p.DragTo(2, p.FingerFor(2, 4));
                break;
            case "refill asked by the tray restore":
                // No saved tray: the restore, 0.1 s after start-up, asks for a refill.
                p = OpenDiamondLevel("", "", waitForTray: false);
                // Opening without waiting for the tray leaves time to break the pictures before
                // the restore runs.
                BreakItemPictures();
                break;
            default:
                // The restored pieces fit nowhere and whoever follows the game's end fails.
                p = OpenDiamondLevel(PlayHost.Board(EveryThirdCell()), "24/-1;24/-1;24/-1;", waitForTray: false);
                // The pictures stay whole in this case; the exception comes out of a listener,
                // while the restore is reporting the end of the game.
                EventDispatcher.Instance.AddListener(EventID.LevelEnded, _ => throw new InvalidOperationException("end screen failed"));
                break;
        }
        p.ExpectError(logged);
        p.Host.RunUntil(() => Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith(logged, StringComparison.Ordinal)), 300);
        // Both flags matter: a refill that stopped halfway with the touch off, or with the
        // controller still waiting for pieces, would leave the player unable to move.
        Assert.True(p.Controller.TouchEnabled);
        Assert.False(p.Controller.IsWaitingForSpawn);
    }

    /// <summary>
    /// The first two rows take away something the flight needs, and the loot must then arrive
    /// within the call itself. The last row is the control: nothing has arrived before the flight
    /// time is over.
    /// </summary>
    [Theory]
    [InlineData("no view", true)]
    [InlineData("no target", true)]
    [InlineData("flies", false)]
    public void A_loot_flight_that_cannot_run_arrives_at_once(string missing, bool atOnce)
    {
        var p = OpenDiamondLevel("", "0/-1;0/-1;0/-1;");
        var block = p.Controller.GetBlock(303)!;
        if (missing == "no view")
        {
            block = p.Controller.blockObjectPool[^1];
            // The block is destroyed but its pool entry is still handed over, and the frame lets
            // the destruction take effect first.
            GameObject.Destroy(block.GameObject);
            p.Host.RunFrame();
        }
        Vector3? target = missing == "no target" ? null : new Vector3(0, 8, 0);
        var item = new Item(ItemType.Diamonds, 0);
        // Counts the recorded events afresh at each call. Only an amount of 4 matches, the amount
        // passed to ShowLootVomitItem, so an arrival with a wrong amount counts as none.
        int Arrivals() => p.Events.Count(e => e.Id == EventID.ItemCollectChanged && e.Param is Item { Type: ItemType.Diamonds, Amount: 4 });

        p.Controller.ShowLootVomitItem(block, target, item, 4);
        Assert.Equal(atOnce ? 1 : 0, Arrivals());
        Assert.Equal(atOnce, p.Sounds.Contains(Sound.LevelCollectItemDone));
        p.Host.RunSeconds(EffectController.LOOT_FLIGHT_TIME + 0.1f);
        // Exactly one in every row: the real flight has landed by now, and the loot that arrived
        // at once has not arrived a second time.
        Assert.Equal(1, Arrivals());
    }

    /// <summary>
    /// Builds a target and a flying icon by hand under the game's UI root, then removes one part
    /// before the flight is set off.
    /// </summary>
    [Theory]
    [InlineData("no camera", true)]
    [InlineData("no target", true)]
    [InlineData("target destroyed", true)]
    [InlineData("no icon", true)]
    [InlineData("flies", false)]
    public void A_loot_curve_that_cannot_fly_finishes_at_once_and_only_once(string missing, bool atOnce)
    {
        var p = OpenDiamondLevel("", "0/-1;0/-1;0/-1;");
        // Uses the manager the scene already has and makes one only when there is none.
        var targets = LootVomitTargetManager.Instance ?? new GameObject("LootTargets").AddComponent<LootVomitTargetManager>();
        var ui = p.Scene.Transform.Find(GameSceneTemplate.UI_ROOT)!;
        var panel = new GameObject("Panel", ui).AddComponent<RectTransform>();
        panel.Stretch();

        var targetRt = new GameObject("Target", panel.Transform).AddComponent<RectTransform>();
        targetRt.Place(new Vector2(0.5f, 1f), new Vector2(80, 80), new Vector2(0, -100));
        var target = targetRt.GameObject.AddComponent<LootItemTarget>();
        target.TargetId = LootItemTarget.IdOf(ItemType.Diamonds, 0);
        // Proves that the set-up is sound, so a row that finishes at once does so because of the
        // part taken away.
        Assert.True(target.IsRegistered);

        var iconRt = new GameObject("Loot", panel.Transform).AddComponent<RectTransform>();
        iconRt.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60), Vector2.Zero);
        var curve = iconRt.GameObject.AddComponent<LootVomitCurve>();
        curve.Icon = iconRt.GameObject.AddComponent<Image>();

        // Looked up while the target is intact. The destroyed row thus flies to a reference that
        // has gone stale, whereas the row without a target looks it up again and gets null.
        var flightTarget = targets.GetLootTarget(target.TargetId);
        switch (missing)
        {
            case "no camera": p.Scene.GetComponentInChildren<Camera>()!.GameObject.SetActive(false); break;
            case "no target":
                target.GameObject.SetActive(false);
                flightTarget = targets.GetLootTarget(target.TargetId);
                Assert.Null(flightTarget);
                break;
            case "target destroyed":
                GameObject.Destroy(target.GameObject);
                p.Host.RunFrame();
                break;
            case "no icon": curve.Icon = null; break;
        }

        var finished = 0;
        curve.Set(flightTarget, _ => finished++);
        Assert.Equal(atOnce ? 1 : 0, finished);
        // The longest flight: the wait, then the tween time plus its variation.
        p.Host.RunSeconds(curve.WaitTime + curve.TweenTime + curve.TimeVariation + 0.1f);
        // A curve that finished at once must not call back again when its time runs out.
        Assert.Equal(1, finished);
    }
}
