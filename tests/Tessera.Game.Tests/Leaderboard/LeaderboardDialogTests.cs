/*
 * Drives the game's own leaderboard dialog from the manager's ShowLeaderboard call to the texts
 * drawn in its rows. Open installs the LocalBoards fake, shows the dialog and lets it run for 0.3
 * seconds; Shown then reads a row's texts by path. With OnlineBoards.Service set, the rows come
 * from the Server fake instead, whose answers arrive asynchronously, so those tests run more
 * frames before reading. The online service and its Configure hook are static, so the tests that
 * set them clear them in a finally block.
 */
namespace Tessera.Game.Tests.Leaderboard;

[Collection("World")]
public sealed class LeaderboardDialogTests : ShellTest
{
    /// <summary>A platform without a leaderboard screen: it only lists what it holds.</summary>
    private sealed class LocalBoards : ILeaderboardService, ILeaderboardScores
    {
        public readonly Dictionary<string, List<long>> Scores = new();
        /// <summary>
        /// Null by default, which matches no board id, so nothing fails until a test names a board
        /// here.
        /// </summary>
        public string? Broken;
        public int ShowCount;
        public bool IsAuthenticated { get; private set; }
        public void Activate() { }
        /// <summary>
        /// The flag is set before the callback runs, and the callback runs within the call, so a
        /// show that waits for sign-in can go on at once.
        /// </summary>
        public void Authenticate(Action<bool> callback) { IsAuthenticated = true; callback(true); }
        public void ShowLeaderboards() => ShowCount++;
        public void ReportScore(long score, string leaderboardId, Action<bool>? callback) => callback?.Invoke(true);

        public IReadOnlyList<LeaderboardEntry> Best(string leaderboardId, int count)
        {
            // Throws before the lookup, so a broken board fails whether or not it holds scores.
            if (leaderboardId == Broken) throw new InvalidOperationException("disk gone");
            return Scores.TryGetValue(leaderboardId, out var s)
                ? s.OrderDescending().Take(count).Select(v => new LeaderboardEntry("ana", v, DateTime.UnixEpoch)).ToList()
                : [];
        }
    }

    private readonly LocalBoards _boards = new();

    private LeaderboardDialog Open()
    {
        // The fake has to be installed before ShowLeaderboard, which signs in and picks the screen
        // through the current service.
        PlatformServices.Leaderboards = _boards;
        BareScreenManager();
        new GameObject("GameCenter").AddComponent<GameCenterManager>().ShowLeaderboard();
        Host.RunSeconds(0.3f);
        return Assert.IsType<LeaderboardDialog>(UI.TopDialog);
    }

    /// <summary>
    /// Gives "(hidden)" for a text that is missing or inactive, which keeps it distinct from an
    /// active text that is empty. A wrong row or part name throws instead, as Find then has nothing
    /// to return.
    /// </summary>
    private static string Shown(LeaderboardDialog d, int row, string part) =>
        d.Transform.Find($"Panel/Row{row}/{part}")!.GameObject.GetComponent<Text>() is { } t && t.IsActiveAndEnabled ? t.Value : "(hidden)";

    [Fact]
    public void The_screen_lists_every_board_with_its_best_score_and_the_two_after_it()
    {
        // Stored out of order on purpose: sorted they are 12480, 9310, 4020, 300, so the first is
        // the score, the next two are the runners and 300 appears nowhere in the row.
        _boards.Scores["tessera.best.classic"] = [300, 12480, 9310, 4020];
        _boards.Scores["tessera.best.time"] = [640];
        _boards.Broken = "tessera.best.bomb";
        var d = Open();
        Assert.Equal(0, _boards.ShowCount);                        // the game's own screen, not the platform's
        // The rows follow the order of the GameType values, not the order of the dictionary.
        Assert.Equal(GameCenterManager.LeaderboardIds.OrderBy(p => p.Key).Select(p => p.Key.DisplayName()), d.Rows.Select(r => r.Label));
        var classic = d.Rows.ToList().FindIndex(r => r.Label == "Classic");
        Assert.Equal("12,480", Shown(d, classic, "Score"));
        Assert.Equal("2nd 9,310 · 3rd 4,020", Shown(d, classic, "Runners"));
        var time = d.Rows.ToList().FindIndex(r => r.Label == "Time");
        // With a single score the runners text stays active but empty, hence "" and not
        // "(hidden)".
        Assert.Equal(("640", ""), (Shown(d, time, "Score"), Shown(d, time, "Runners")));
        var bomb = d.Rows.ToList().FindIndex(r => r.Label == "Bomb");
        // A board that throws looks like an empty one to the player; the cause goes only to the
        // log, and the other rows are still filled.
        Assert.Equal(("(hidden)", "no score yet"), (Shown(d, bomb, "Score"), Shown(d, bomb, "Empty")));
        Assert.Contains(Log.Lines, l => l.Text.Contains("disk gone"));
    }

    [Fact]
    public void Tab_reaches_close_Enter_presses_it_and_Esc_closes_too()
    {
        var d = Open();
        // Close is the one button that can be reached, so a single Tab is enough to focus it.
        Assert.Equal(new[] { "Close" }, EventSystem.Current!.ReachableButtons().Select(b => b.GameObject.Name));
        Host.PressKey(Key.Tab);
        Host.PressKey(Key.Enter);
        Assert.True(d.IsHiding);
        // Enter only starts the hiding; the dialog leaves the stack once time has run.
        Host.RunSeconds(0.3f);
        Assert.Null(UI.TopDialog);

        GameCenterManager.Instance!.ShowLeaderboard();
        // No frame has run since the call, so the dialog must be on top as soon as ShowLeaderboard
        // returns.
        var again = Assert.IsType<LeaderboardDialog>(UI.TopDialog);
        Assert.True(UI.HandleBackKey());
        Assert.True(again.IsHiding);
    }

    [Fact]
    public void A_platform_with_its_own_screen_still_gets_asked_for_it()
    {
        // Open is not used here because it would install LocalBoards; the in-memory service
        // already in place has to stay.
        BareScreenManager();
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
        // The size is set before the dialog is built, so it is laid out for this orientation from
        // the start.
        UIScreen.Set(w, h);
        var d = Open();
        Host.RunSeconds(0.3f);
        var panel = d.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // Rows come first and Close last, so an index equal to the row count in a failure message
        // means the button.
        var rects = Enumerable.Range(0, d.Rows.Count).Select(i => d.Transform.Find($"Panel/Row{i}")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect())
            .Append(d.Transform.Find("Panel/Close")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        Assert.True(panel.Y >= 0 && panel.Y + panel.Height <= h && panel.X >= 0 && panel.X + panel.Width <= w);
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            Assert.True(r.X >= panel.X && r.Y >= panel.Y && r.X + r.Width <= panel.X + panel.Width && r.Y + r.Height <= panel.Y + panel.Height, $"{i} outside");
            // Starting at i + 1 tests each pair once and never a rectangle against itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var o = rects[j];
                // The comparisons are strict, so rectangles that only touch pass: spans 0 to 10
                // and 10 to 20 do not overlap.
                var overlap = r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height;
                Assert.False(overlap, $"{w}x{h}: {i} overlaps {j}");
            }
        }
        // Every text at least 12 px to the em in the smallest window of the orientation (0.375 window px per design px).
        var elements = new List<UIElement>();
        UIElements.Collect(UI.GetComponent<Canvas>()!, elements);
        // At scale 1 a font size of 32 gives exactly 12 px and passes, while 31 gives 11.6 and
        // fails. Empty texts are left out.
        Assert.All(elements.Where(e => e.Text is { Value.Length: > 0 }),
            e => Assert.True(e.Text!.FontSize * e.Scale.Y * 0.375f >= 12f, $"'{e.Text.Value}': {e.Text.FontSize * e.Scale.Y * 0.375f:F1} px"));
    }

    /// <summary>A leaderboard server holding some boards; one board it cannot serve.</summary>
    private sealed class Server : IOnlineBoards
    {
        public readonly Dictionary<string, List<OnlineEntry>> Boards = new();
        public readonly List<(string Board, DateOnly? Day)> Asked = new();
        public string? Broken;
        public string LastStatus { get; set; } = "";

        public async Task<IReadOnlyList<OnlineEntry>> BoardAsync(string board, DateOnly? day, int top, CancellationToken token = default)
        {
            // Recorded before the first await, so a request is listed even when its board then
            // fails.
            Asked.Add((board, day));
            // Makes the caller receive an unfinished task, so the dialog has to cope with answers
            // that come later.
            await Task.Yield();
            if (board == Broken) throw new HttpRequestException("connection refused");
            // Entries keep their stored order and the day is not used to filter, so a test must
            // list them by rank.
            return Boards.TryGetValue(board, out var e) ? e.Take(top).ToList() : [];
        }
    }

    [Fact]
    public void With_a_server_the_screen_lists_its_daily_boards_of_today_and_its_all_time_boards_and_the_last_games_fate()
    {
        var server = new Server { Broken = "Time", LastStatus = "Score rejected (the playback does not follow the replay)" };
        server.Boards["Daily_Classic"] = [new(1, "Dee", 900, "2027-01-04"), new(2, "Bob", 640, "2027-01-04")];
        server.Boards["Default"] = [new(1, "Ann", 12480, "2027-01-02")];
        OnlineBoards.Service = server;
        try
        {
            // Sets the day that the daily boards are asked for, so it must come before Open.
            Host.Clock.UtcNow = new DateTime(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc);
            var d = Open();
            Host.RunFrames(30);
            Assert.Equal(LeaderboardDialog.OnlineRows().Select(r => r.Label), d.Rows.Select(r => r.Label));
            Assert.Contains(("Daily_Classic", (DateOnly?)new DateOnly(2027, 1, 4)), server.Asked);
            // An all-time board is asked for without a day.
            Assert.Contains(("Default", null), server.Asked);
            Assert.Equal("900", Shown(d, 0, "Score"));
            // Score holds only the leader's 900, so this text starts with the leader's name and
            // goes on with the second place.
            Assert.Equal("Dee  ·  2. Bob 640", Shown(d, 0, "Runners"));
            Assert.Equal("no score yet", Shown(d, 1, "Empty"));
            var classic = LeaderboardDialog.OnlineRows().ToList().FindIndex(r => r.Board == "Default");
            Assert.Equal("12,480", Shown(d, classic, "Score"));
            var time = LeaderboardDialog.OnlineRows().ToList().FindIndex(r => r.Board == "Time");
            // Unlike a failing local board, a failing server board says so in its row, which tells
            // it apart from an empty one.
            Assert.Equal("server not reached", Shown(d, time, "Empty"));
            Assert.Equal(server.LastStatus, d.Transform.Find("Panel/Status")!.GameObject.GetComponent<Text>()!.Value);
            Assert.Equal(0, _boards.ShowCount);
        }
        finally { OnlineBoards.Service = null; }
    }

    [Fact]
    public void The_server_address_typed_on_the_screen_is_kept_put_in_use_and_a_wrong_one_is_refused_plainly()
    {
        var server = new Server();
        server.Boards["Daily_Classic"] = [new(1, "Dee", 900, "2027-01-04")];
        var configured = new List<string>();
        // Stands in for the hook that puts an address to use: it notes the address and installs
        // the server, so the boards can load afterwards. Having a hook is also what makes the
        // address field appear.
        OnlineBoards.Configure = url => { configured.Add(url); OnlineBoards.Service = server; return "Finished games now go to " + url; };
        try
        {
            var d = Open();
            Assert.True(d.ServerField!.IsActiveAndEnabled);
            var status = d.Transform.Find("Panel/Status")!.GameObject.GetComponent<Text>()!;

            d.ServerField.Value = "ftp://example.org";
            d.OnServerSet();
            // A refused address never reaches the hook; the player only sees the hint in the
            // status text.
            Assert.Empty(configured);
            Assert.Equal("Type an address such as http://127.0.0.1:5080", status.Value);

            d.ServerField.Value = " http://127.0.0.1:5080 ";
            d.OnServerSet();
            Host.RunFrames(30);
            // The blanks around the typed text are gone and a closing slash is added; the same
            // form is passed to the hook and saved.
            Assert.Equal(["http://127.0.0.1:5080/"], configured);
            Assert.Equal("http://127.0.0.1:5080/", DataManager.Instance.GetString(DataKey.leaderboard_url, ""));
            Assert.Equal("900", Shown(d, 0, "Score"));
        }
        finally
        {
            OnlineBoards.Configure = null;
            OnlineBoards.Service = null;
        }
    }

    [Fact]
    public void Where_no_address_can_be_set_the_screen_shows_no_address_field()
    {
        // Configure is left null here, and that alone hides the field; the dialog itself opens as
        // usual.
        var d = Open();
        Assert.False(d.ServerField!.IsActiveAndEnabled);
    }
}
