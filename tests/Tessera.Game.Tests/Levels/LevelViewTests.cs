/*
 * Builds the level mode's views on a bare canvas and drives them with events and frames, without a
 * game being played. Canvas comes first: it sets up the loot-target manager and camera that the
 * flights use and starts recording the touch events, so that a panel's first one is not lost.
 * Arrive then stands for an item landing, and the tests read the texts, pictures and animator
 * states that follow. The map tests go through the level screen instead and need a season manager
 * running before it opens.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Levels;

/// <summary>The level mode's views on their own: target counting, the score target, the start panel's touch, the map's colours.</summary>
[Collection("World")]
public sealed class LevelViewTests : ShellTest
{
    /// <summary>
    /// The touch switches in the order they were sent: false when a panel takes the touch, true
    /// when it gives it back.
    /// </summary>
    private readonly List<bool> _touch = new();
    /// <summary>
    /// Kept so that the flight test can switch the camera off; null until Canvas has run.
    /// </summary>
    private Camera? _camera;

    private static Level LevelOf(params Item[] targets) => new() { Name = "t", Type = GameType.Level, Data = [[1]], Targets = targets.ToList() };

    /// <summary>A canvas with a camera, the loot-target manager and a game log: what the views need.</summary>
    private Transform Canvas()
    {
        new GameObject("Managers").AddComponent<LootVomitTargetManager>();
        new GameObject("Log").AddComponent<GameLogger>();
        _camera = new GameObject("Main Camera").AddComponent<Camera>();
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        // Added before a view exists, so the list holds the view's events from the first one on. A
        // payload that is not a bool is ignored.
        EventDispatcher.Instance.AddListener(EventID.SetTouchEnable, p => { if (p is bool b) _touch.Add(b); });
        Host.RunFrame();
        return root.Transform;
    }

    /// <summary>
    /// The third value is the running total collected so far, not the number that has just arrived.
    /// </summary>
    private static void Arrive(ItemType type, int sub, int tally) =>
        EventDispatcher.Instance.EmitEvent(EventID.ItemCollectChanged, new Item(type, sub, tally));

    [Fact]
    public void Two_diamond_kinds_count_down_on_arrival_to_zero_and_stay_there()
    {
        var bar = LevelTargetUi.BuildTopBar(Canvas());
        bar.GameObject.SetActive(true);
        bar.SetLevel(LevelOf(new Item(ItemType.Diamonds, 0, 10), new Item(ItemType.Diamonds, 1, 5)), null);
        var (first, second) = (bar.TargetItems[0], bar.TargetItems[1]);
        Assert.Equal(("10", "5"), (first.AmountText!.Value, second.AmountText!.Value));
        var states = new List<string>();
        // Records the states as they end, so the last entry tells which animation the latest
        // arrival played.
        first.Animator!.StateEnded += s => states.Add(s);
        // Twelve arrivals for a target of ten: the tenth reaches 0 and plays the done state, and
        // the two after it must neither go below 0 nor fall back to the plain state.
        for (var k = 1; k <= 12; k++)
        {
            Arrive(ItemType.Diamonds, 0, k);
            Host.RunSeconds(0.5f);
            Assert.Equal(Math.Max(0, 10 - k).ToString(), first.AmountText.Value);
            Assert.Equal(k < 10 ? "Collected" : "CollectedDone", states[^1]);
        }
        // The arrivals carried sub type 0, so the other diamond kind must not have moved.
        Assert.Equal("5", second.AmountText.Value);
        // An arrival without a tally counts one; a late arrival carrying a smaller tally counts nothing twice.
        Arrive(ItemType.Diamonds, 1, 0);
        Arrive(ItemType.Diamonds, 1, 3);
        Arrive(ItemType.Diamonds, 1, 2);
        // Of 5, the arrival without a tally takes one, tally 3 raises the total to 3, and the late
        // tally 2 is below that and ignored: 5 - 3 leaves 2.
        Assert.Equal("2", second.AmountText.Value);
        Assert.Equal("item_4000", first.GetComponent<LootItemTarget>()!.TargetId);
        // Flights find their goal by this id, so the manager must hand back the very rectangle of
        // the first target.
        Assert.Same(first.GetComponent<RectTransform>(), LootVomitTargetManager.Instance!.GetLootTarget("item_4000"));
    }

    [Fact]
    public void A_score_level_shows_the_score_view_clamped_at_its_target_and_its_inner_view_counts_no_drops()
    {
        var bar = LevelTargetUi.BuildTopBar(Canvas());
        bar.GameObject.SetActive(true);
        bar.SetLevel(LevelOf(new Item(ItemType.Score, 0, 1000)), null);
        Assert.True(bar.IsTargetScore);
        // A score target is shown by its own view, so the list of counting targets stays empty.
        Assert.Empty(bar.TargetItems);
        var score = bar.TargetScore!;
        Assert.True(score.GameObject.ActiveInHierarchy);
        Assert.False(bar.TargetTransform!.GameObject.ActiveInHierarchy);
        Host.RunFrame();
        Arrive(ItemType.Score, 0, 1500);
        // Leaves time for the shown number and the bar to reach their end; 1500 of 1000 must stop
        // at the target.
        Host.RunSeconds(3f);
        Assert.Equal("1,000", score.NowScoreText!._text!.Value);
        Assert.Equal(1f, score.ProgressBar!.percent, 3);
        // The inner view only names the target, whatever arrives.
        Arrive(ItemType.Score, 0, 1);
        // A view that counted down would show 999 after this tally.
        Assert.Equal("1,000", score.TargetObject!.AmountText!.Value);

        // A starting score above the target is clamped at once, with no frame run in between.
        score.SetItem(new Item(ItemType.Score, 0, 1000), 1500);
        Assert.Equal("1,000", score.NowScoreText._text.Value);
        Assert.Equal(1f, score.ProgressBar.percent, 3);
    }

    [Theory]
    [InlineData("targets land", true, 1.8f + 0.5f, 1.8f + 3f)]
    [InlineData("nothing registered", false, 0f, 1.8f + 0.05f)]
    [InlineData("a flight that never lands", true, 1.8f + 3f, 1.8f + 3.1f)]
    public void The_start_panel_gives_the_touch_back_when_the_last_flight_ends_at_once_or_after_its_limit(string what, bool withBar, float notBefore, float by)
    {
        // The bounds are seconds since the panel's level was set. Flights that land give the touch
        // back between 2.3 and 4.8, a panel without targets by 1.85, and flights that never land
        // between 4.8 and 4.9, when the three seconds after the first 1.8 are over.
        var canvas = Canvas();
        GameController.Current?.GameObject.SetActive(false);
        LevelTargetUi? bar = null;
        if (withBar)
        {
            bar = LevelTargetUi.BuildTopBar(canvas);
            bar.GameObject.SetActive(true);
        }
        var level = LevelOf(new Item(ItemType.Diamonds, 0, 4), new Item(ItemType.Diamonds, 1, 2));
        // The bar gets its level before the panel does, because its targets are where the panel's
        // pictures fly to; without a bar there is nowhere to fly.
        bar?.SetLevel(level, null);
        var panel = StartGameTargetPanel.Build(canvas);
        panel.SetLevel(level);
        Host.RunFrame();
        // One frame is enough for the panel to take the touch, and it does so just once.
        Assert.Equal([false], _touch);
        if (what == "a flight that never lands")
        {
            // Runs just past the 1.8 seconds, so that the flights have begun when their pictures
            // are switched off.
            Host.RunSeconds(1.85f);
            // A flying copy that is switched off mid-flight never reports its landing.
            foreach (var v in panel.Items) v.GameObject.SetActive(false);
        }
        var start = Host.Frames;
        Host.RunUntil(() => _touch.Count == 2, 60 * 10);
        // Adds the one frame run before the count started, the counted frames at 60 a second, and
        // the 1.85 seconds of the case that ran ahead.
        var seconds = 1f / 60f + (Host.Frames - start) / 60f + (what == "a flight that never lands" ? 1.85f : 0f);
        Assert.True(_touch[1]);
        Assert.InRange(seconds, notBefore, by);
        // One more second would reveal a second release, for instance if a landing and the time
        // limit both gave the touch back.
        Host.RunSeconds(1f);
        Assert.Equal(2, _touch.Count);
        Assert.False(panel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_start_panel_of_an_endless_game_is_hidden_and_takes_no_touch()
    {
        var panel = StartGameTargetPanel.Build(Canvas());
        panel.SetLevel(new Level { Type = GameType.Default, Data = [[1]] });
        Host.RunSeconds(3f);
        // No event at all: a panel that took the touch and returned it straight away would fail
        // too.
        Assert.Empty(_touch);
        Assert.False(panel.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(26)]
    public void The_map_colours_won_levels_by_their_code_the_current_one_under_the_arrow_and_the_rest_locked(int current)
    {
        BareScreenManager();
        // The manager must be up and its level set before the screen opens, since the map draws
        // the active season. 26 is one past the last of 25 levels, a completed season.
        var seasons = new GameObject("Seasons").AddComponent<LevelSeasonManager>();
        Host.RunFrame();
        seasons.CurrentLevel = current;
        // The screen opens within the second before a completed season moves on.
        var config = seasons.ActiveEvent!.Config!;
        var map = Show(Scene.LevelScene).GetComponent<LevelScene>()!;
        foreach (var (level, code, cell) in map.Cells)
        {
            // Won levels take codes 1 to 4 in blocks of five and then begin again: level 5 gives 4
            // / 5 % 4 + 1 = 1, level 6 gives 2, level 20 gives 4 and level 21 gives 1.
            var want = level == current ? "current" : level < current ? ((level - 1) / 5 % 4 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "locked";
            Assert.Equal(want, code);
            // A locked level's tile is the map's locked colour, dimmed.
            var colour = config.GetColorByNameCode(want);
            Assert.Equal(want == "locked" ? LevelScene.LockedTint(colour) : colour, cell.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color);
            // A hard level stands in a frame of its own: the cell's picture shows, and the tile sits inside it.
            var hard = LevelScene.HardLevels(seasons.ActiveEvent).Contains(level);
            Assert.Equal(hard, cell.GetComponent<Image>()!.Enabled);
            // The tile is smaller than its cell by one frame width on either side, hence twice the
            // width; a normal level's tile fills the cell.
            Assert.Equal(hard ? -2 * LevelScene.HARD_FRAME_WIDTH : 0f, cell.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.SizeDelta.X);
        }
        // Makes sure the loop above met hard levels, or its frame checks would have proved
        // nothing.
        Assert.True(LevelScene.HardLevels(seasons.ActiveEvent).Count >= 3);
        if (current == 4)
        {
            Assert.Equal("Level 4", map._levelText!.Value);
            Assert.True(map.EnterLevelButton!.GameObject.ActiveInHierarchy);
            Assert.True(map.SelectArrow!.ActiveInHierarchy);
            var arrow = map.SelectArrow.GetComponent<RectTransform>()!.GetScreenRect().Center;
            var cell = map.CurrentCell!.GetComponent<RectTransform>()!.GetScreenRect().Center;
            // Only the horizontal centres must agree, within one unit, as the arrow may stand
            // above or below its cell.
            Assert.InRange(arrow.X - cell.X, -1f, 1f);
        }
        else
        {
            // Every level won, before the season moves on: no "Level 26", no enter button.
            Assert.Equal("", map._levelText!.Value);
            Assert.False(map.EnterLevelButton!.GameObject.ActiveInHierarchy);
            Assert.True(map.CompletedText!.GameObject.ActiveInHierarchy);
            Assert.Null(map.CurrentCell);
        }
    }

    [Fact]
    public void Without_an_active_season_the_map_says_the_next_season_is_coming()
    {
        BareScreenManager();
        // The calendar always has a season; only a season list that cannot be read leaves none.
        ResourceText.Loader = p => p == PredefineLevel.SeasonLevelConfig ? null : Resources.LoadText(p);
        // The loader that hides the season config has to be in place before the manager starts,
        // and is reset once the map is shown because it is shared by all code that loads texts.
        new GameObject("Seasons").AddComponent<LevelSeasonManager>();
        Host.RunFrame();
        var map = Show(Scene.LevelScene).GetComponent<LevelScene>()!;
        ResourceText.Reset();
        Assert.Equal(Tr.Get(LevelScene.COMING_SOON_TEXT), map.CompletedText!.Value);
        Assert.False(map.EnterLevelButton!.GameObject.ActiveInHierarchy);
        Assert.False(map.SelectArrow!.ActiveInHierarchy);
        Assert.Empty(map.Cells);
        Assert.Equal("", map._levelText!.Value);
    }

    [Fact]
    public void Blocks_cleared_without_flying_still_count_when_the_bar_takes_the_final_tallies()
    {
        var bar = LevelTargetUi.BuildTopBar(Canvas());
        bar.GameObject.SetActive(true);
        bar.SetLevel(LevelOf(new Item(ItemType.Block, 2, 5)), null);
        // Two block flights landed; three more blocks of the clear carried items and never flew.
        Arrive(ItemType.Block, 2, 1);
        Arrive(ItemType.Block, 2, 2);
        // The tallies reached 2 of 5, so 3 are still open on the bar.
        Assert.Equal("3", bar.TargetItems[0].AmountText!.Value);
        // SyncTo takes totals collected, not amounts left: 5 collected of 5 brings the count to 0
        // and shows the check mark, although no further arrival came.
        bar.SyncTo([new Item(ItemType.Block, 2, 5)]);
        Assert.Equal("0", bar.TargetItems[0].AmountText!.Value);
        Assert.True(bar.TargetItems[0].CheckMark!.ActiveInHierarchy);
    }

    [Fact]
    public void A_fixed_path_flight_passes_its_middle_point_lands_on_its_target_and_without_a_camera_ends_at_once()
    {
        var canvas = Canvas();
        var icon = UiKit.Picture("Icon", canvas, null, new Vector2(0.5f, 0.5f), new Vector2(50, 50), new Vector2(-300, -500));
        var target = UiKit.Rect("Target", canvas, new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(200, 600));
        var item = icon.GameObject.AddComponent<LootVomitItem>();
        item.Icon = icon;
        item.Offset = new Vector2(0, 400);
        item.TweenTime = 1f;
        var landed = 0;
        item.FlyTo(target, _ => landed++);
        // The offset counts from the start point, so halfway through the picture is at (-300,
        // -500) + (0, 400) = (-300, -100).
        Assert.Equal(new Vector2(-300, -100), item.PointAt(0.5f));
        // A little longer than the tween's one second; the callback must have come once and not
        // again on later frames.
        Host.RunSeconds(1.2f);
        Assert.Equal(1, landed);
        // Icon and target share parent and anchor, so their anchored positions can be compared
        // directly.
        Assert.Equal(new Vector2(200, 600), icon.GetComponent<RectTransform>()!.AnchoredPosition);

        _camera!.GameObject.SetActive(false);
        item.FlyTo(target, _ => landed++);
        // No frame has run since FlyTo, so without a camera the callback must come within the call
        // itself; otherwise whatever waits for the landing would hang.
        Assert.Equal(2, landed);
    }
}
