/*
 * Tests the game's own leaderboard dialog over a local service that can list scores but has no
 * screen of its own. Open installs the LocalBoards fake, asks GameCenterManager to show the
 * leaderboards and returns the dialog that came up; Shown reads what a row displays. The tests
 * cover the row contents, closing by keyboard, the handover to a platform screen and the layout in
 * both orientations.
 */
using Game;
using Game.Leaderboard;
using Manager;
using Tessera.Game.Tests.Shell;
using Tessera.Runtime.Input;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Tessera.Game.Tests.Leaderboards;

[Collection("World")]
public sealed class LeaderboardDialogTests : ShellTest
{
    /// <summary>A platform without a leaderboard screen: it only lists what it holds.</summary>
    private sealed class LocalBoards : ILeaderboardService, ILeaderboardScores
    {
        public readonly Dictionary<string, List<long>> Scores = new();
        /// <summary>
        /// Names the one board whose listing fails; null leaves them all working.
        /// </summary>
        public string? Broken;
        public int ShowCount;
        public bool IsAuthenticated { get; private set; }
        public void Activate() { }
        /// <summary>
        /// Signing in succeeds within the call, so Open needs no wait for an answer.
        /// </summary>
        public void Authenticate(Action<bool> callback) { IsAuthenticated = true; callback(true); }
        public void ShowLeaderboards() => ShowCount++;
        public void ReportScore(long score, string leaderboardId, Action<bool>? callback) => callback?.Invoke(true);

        public IReadOnlyList<LeaderboardEntry> Best(string leaderboardId, int count)
        {
            // Simulates a storage failure, whose message the test later looks for in the log.
            if (leaderboardId == Broken) throw new InvalidOperationException("disk gone");
            return Scores.TryGetValue(leaderboardId, out var s)
                ? s.OrderDescending().Take(count).Select(v => new LeaderboardEntry("ana", v, DateTime.UnixEpoch)).ToList()
                : [];
        }
    }

    private readonly LocalBoards _boards = new();

    /// <summary>
    /// Service first, then the screen manager, then the show call: the manager consults the
    /// installed service, and the dialog needs a UI to open on.
    /// </summary>
    private LeaderboardDialog Open()
    {
        PlatformServices.Leaderboards = _boards;
        BareScreenManager();
        new GameObject("GameCenter").AddComponent<GameCenterManager>().ShowLeaderboard();
        Host.RunSeconds(0.3f);
        return Assert.IsType<LeaderboardDialog>(UI.TopDialog);
    }

    /// <summary>
    /// An active but empty text gives "", while an inactive or missing one gives "(hidden)"; the
    /// assertions rely on that difference.
    /// </summary>
    private static string Shown(LeaderboardDialog d, int row, string part) =>
        d.Transform.Find($"Panel/Row{row}/{part}")!.GameObject.GetComponent<Text>() is { } t && t.IsActiveAndEnabled ? t.Value : "(hidden)";

    [Fact]
    public void The_screen_lists_every_board_with_its_best_score_and_the_two_after_it()
    {
        // The best score, 12480, is deliberately not first, so the expected texts come out right
        // only if the scores are sorted. The 300 ranks fourth and is not shown.
        _boards.Scores["tessera.best.classic"] = [300, 12480, 9310, 4020];
        _boards.Scores["tessera.best.time"] = [640];
        _boards.Broken = "tessera.best.bomb";
        var d = Open();
        Assert.Equal(0, _boards.ShowCount);                        // the game's own screen, not the platform's
        // Sorting by key fixes the expected row order to that of the GameType values.
        Assert.Equal(GameCenterManager.LeaderboardIds.OrderBy(p => p.Key).Select(p => p.Key.DisplayName()), d.Rows.Select(r => r.Label));
        var classic = d.Rows.ToList().FindIndex(r => r.Label == "Classic");
        Assert.Equal("12,480", Shown(d, classic, "Score"));
        Assert.Equal("2nd 9,310 · 3rd 4,020", Shown(d, classic, "Runners"));
        var time = d.Rows.ToList().FindIndex(r => r.Label == "Time");
        Assert.Equal(("640", ""), (Shown(d, time, "Score"), Shown(d, time, "Runners")));
        var bomb = d.Rows.ToList().FindIndex(r => r.Label == "Bomb");
        // The failing board must not stop the dialog: its row falls back to the text for an empty
        // board.
        Assert.Equal(("(hidden)", "no score yet"), (Shown(d, bomb, "Score"), Shown(d, bomb, "Empty")));
        Assert.Contains(Tessera.Runtime.Core.Log.Lines, l => l.Text.Contains("disk gone"));
    }

    [Fact]
    public void Tab_reaches_close_Enter_presses_it_and_Esc_closes_too()
    {
        var d = Open();
        // Close must be the only stop for Tab, since the single Tab below has to land on it.
        Assert.Equal(new[] { "Close" }, EventSystem.Current!.ReachableButtons().Select(b => b.GameObject.Name));
        Host.PressKey(Key.Tab);
        Host.PressKey(Key.Enter);
        Assert.True(d.IsHiding);
        // Hiding takes time, so the dialog is gone from the stack only after this wait.
        Host.RunSeconds(0.3f);
        Assert.Null(UI.TopDialog);

        GameCenterManager.Instance!.ShowLeaderboard();
        var again = Assert.IsType<LeaderboardDialog>(UI.TopDialog);
        // True means that the dialog used up the key, so it does not go on to the screen behind.
        Assert.True(UI.HandleBackKey());
        Assert.True(again.IsHiding);
    }

    [Fact]
    public void A_platform_with_its_own_screen_still_gets_asked_for_it()
    {
        BareScreenManager();
        // Uses the service already installed instead of Open, whose fake would bring up the game's
        // own dialog.
        var service = (InMemoryLeaderboardService)PlatformServices.Leaderboards;
        new GameObject("GameCenter").AddComponent<GameCenterManager>().ShowLeaderboard();
        Assert.Equal(1, service.ShowCount);
        Assert.Null(UI.TopDialog);
    }

    public static TheoryData<int, int> Screens => new() { { 1080, 1920 }, { 1920, 1080 } };

    /// <summary>In both arrangements the rows lie inside the panel, apart from each other and from the button.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Rows_and_button_fit_the_panel_without_overlapping(int w, int h)
    {
        // Must come before Open, so that the dialog is built for this window size.
        UIScreen.Set(w, h);
        var d = Open();
        Host.RunSeconds(0.3f);
        var panel = d.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The button is appended after the rows, so the checks below treat it like one more row.
        var rects = Enumerable.Range(0, d.Rows.Count).Select(i => d.Transform.Find($"Panel/Row{i}")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect())
            .Append(d.Transform.Find("Panel/Close")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        Assert.True(panel.Y >= 0 && panel.Y + panel.Height <= h && panel.X >= 0 && panel.X + panel.Width <= w);
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            // Edges may coincide with the panel's; only a rectangle that reaches beyond them
            // fails.
            Assert.True(r.X >= panel.X && r.Y >= panel.Y && r.X + r.Width <= panel.X + panel.Width && r.Y + r.Height <= panel.Y + panel.Height, $"{i} outside");
            for (var j = i + 1; j < rects.Count; j++)
            {
                var o = rects[j];
                // Two rectangles overlap only if they do so on both axes; shared edges do not
                // count, because the comparisons are strict.
                var overlap = r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height;
                Assert.False(overlap, $"{w}x{h}: {i} overlaps {j}");
            }
        }
        // Every text at least 12 px to the em in the smallest window of the orientation (0.375 window px per design px).
        var elements = new List<UIElement>();
        UIElements.Collect(UI.GetComponent<Canvas>()!, elements);
        // The effective size is font size times vertical scale times 0.375: size 40 at scale 0.8
        // gives exactly 12 px and just passes.
        Assert.All(elements.Where(e => e.Text is { Value.Length: > 0 }),
            e => Assert.True(e.Text!.FontSize * e.Scale.Y * 0.375f >= 12f, $"'{e.Text.Value}': {e.Text.FontSize * e.Scale.Y * 0.375f:F1} px"));
    }
}
