using System.Diagnostics;

namespace Tessera.Desktop.Tests.Device;

[Collection("World")]
public sealed class DeviceServicesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessera-device-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock that was in
    /// place before the manual one.
    /// </summary>
    private readonly IWallClock _previousClock = Clock.Current;
    private readonly ManualClock _clock = new();

    public DeviceServicesTests()
    {
        Directory.CreateDirectory(_dir);
        Clock.Current = _clock;
    }

    [Theory]
    [InlineData("https://tessera.example/privacy", true)]
    [InlineData("http://tessera.example/store/io.tessera.blocks", true)]
    [InlineData("mailto:feedback@example.com?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("tessera.example; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("https://tessera.example/\nsecond", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_reach_the_opener_as_one_argument(string url, bool opens)
    {
        // The delegate only records the start information and reports success, so a false result
        // from Open must come from the opener's own check of the address.
        var started = new List<ProcessStartInfo>();
        var opener = new XdgUrlOpener(info => { started.Add(info); return true; });
        Assert.Equal(opens, opener.Open(url));
        if (!opens) { Assert.Empty(started); return; }
        var info = Assert.Single(started);
        // Without a shell, and with the address as one ArgumentList entry, characters such as ";"
        // or "&" are not interpreted. Arguments has to stay empty because a process start accepts
        // only one of the two forms.
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { url }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Scheduled_notifications_fire_when_due_and_count_as_delivered()
    {
        var sink = new FakeSink();
        // With the timer off, notifications fire only when the test calls FireDue, so the outcome
        // depends on the manual clock alone.
        using var service = new TimedNotificationService(sink, useTimer: false);
        var id = service.Send(new LocalNotification { Title = "T", Text = "X", FireTimeUtc = _clock.UtcNow.AddMinutes(10) }, "reminders");
        Assert.Equal(0, service.FireDue());
        Assert.Equal(NotificationStatus.Scheduled, service.GetStatus(id));

        // The update keeps the id and moves the due time from minute 10 to minute 20. At minute 15
        // the old time has passed and nothing may fire; at minute 21 the new text is shown.
        service.Update(id, new LocalNotification { Title = "T2", Text = "X2", FireTimeUtc = _clock.UtcNow.AddMinutes(20) }, "reminders");
        _clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(0, service.FireDue());
        _clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(1, service.FireDue());
        Assert.Equal(new[] { "T2" }, sink.Shown);
        Assert.Equal(NotificationStatus.Delivered, service.GetStatus(id));
        Assert.Equal(0, service.FireDue());                       // delivered once

        // Cancelling after delivery closes the shown notification by the id the sink gave it, 1
        // for the first, and drops the entry, so its status becomes Unknown.
        service.Cancel(id);
        Assert.Equal(new uint[] { 1 }, sink.Closed);
        Assert.Equal(NotificationStatus.Unknown, service.GetStatus(id));
    }

    [Fact]
    public void The_timer_fires_a_notification_without_any_frame()
    {
        // A real timer needs a clock that moves by itself; the manual one stands still until
        // advanced. Dispose restores the earlier clock.
        Clock.Current = new SystemClock();
        var sink = new FakeSink();
        using var service = new TimedNotificationService(sink);
        service.Send(new LocalNotification { Title = "Soon", FireTimeUtc = DateTime.UtcNow.AddMilliseconds(100) }, "reminders");
        // The sink sets this event from the thread that shows the notification. The wait is
        // bounded, so a timer that never fires fails the test instead of hanging it.
        Assert.True(sink.FirstShown.Wait(TimeSpan.FromSeconds(5)), "the timer never fired");
        Assert.Equal(new[] { "Soon" }, sink.Shown);
    }

    [Fact]
    public void Cancel_all_closes_what_was_shown_and_forgets_everything()
    {
        var sink = new FakeSink();
        using var service = new TimedNotificationService(sink, useTimer: false);
        // A is due at once and B only tomorrow, so CancelAll meets one shown and one waiting
        // notification. Only A has a desktop id to close.
        var a = service.Send(new LocalNotification { Title = "A", FireTimeUtc = _clock.UtcNow }, "c");
        var b = service.Send(new LocalNotification { Title = "B", FireTimeUtc = _clock.UtcNow.AddDays(1) }, "c");
        service.FireDue();
        service.CancelAll();
        Assert.Equal(new uint[] { 1 }, sink.Closed);
        Assert.Equal(NotificationStatus.Unknown, service.GetStatus(a));
        Assert.Equal(NotificationStatus.Unknown, service.GetStatus(b));
        // B would be due by now, so a count of 0 shows that it was really removed.
        _clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(0, service.FireDue());
    }

    [Fact]
    public void Without_a_session_bus_there_is_no_notification_sink()
    {
        // The variable belongs to the whole process, so its value is saved here and restored even
        // when an assertion fails.
        var saved = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        try
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
            Assert.Null(DbusNotificationSink.TryConnect());
            // An address is present this time but no socket exists behind it; the failed
            // connection must also give null, not an exception.
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", "unix:path=" + Path.Combine(_dir, "no-bus"));
            Assert.Null(DbusNotificationSink.TryConnect());
        }
        finally { Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", saved); }
    }

    [Fact]
    public void Scores_survive_reopening_and_come_back_best_first_per_leaderboard()
    {
        var path = Path.Combine(_dir, "leaderboards.db");
        // The block disposes the first service before the file is opened again, so the scores read
        // below must have been stored on disk.
        using (var lb = new SqliteLeaderboardService(path, "ana"))
        {
            var results = new List<bool>();
            lb.ReportScore(300, "tessera.best.classic", results.Add);
            lb.ReportScore(900, "tessera.best.classic", results.Add);
            lb.ReportScore(50, "tessera.best.time", results.Add);
            // The list is checked straight after the calls, so ReportScore has to run its callback
            // before it returns.
            Assert.Equal(new[] { true, true, true }, results);
        }
        using var again = new SqliteLeaderboardService(path, "ana");
        Assert.Equal(new long[] { 900, 300 }, again.Best("tessera.best.classic").Select(b => b.Score));
        Assert.Equal(new long[] { 50 }, again.Best("tessera.best.time").Select(b => b.Score));
        Assert.Empty(again.Best("tessera.best.bomb"));
    }

    [Fact]
    public void Any_leaderboard_identifier_maps_to_its_own_safe_table()
    {
        var path = Path.Combine(_dir, "leaderboards.db");
        using var lb = new SqliteLeaderboardService(path, "ana");
        // Pasted unchanged into SQL, the quote in this identifier would end the table name and
        // start another statement. The identifier used after it looks much alike once punctuation
        // turns into underscores, yet each must keep its own scores.
        const string hostile = "x\" (a); DROP TABLE \"lb_x";
        lb.ReportScore(10, hostile, null);
        lb.ReportScore(20, "x__a___drop_table__lb_x", null);
        Assert.Equal(new long[] { 10 }, lb.Best(hostile).Select(b => b.Score));
        Assert.Equal(new long[] { 20 }, lb.Best("x__a___drop_table__lb_x").Select(b => b.Score));
        // The table name is quoted, limited to lower-case letters, digits and underscores, and
        // ends in eight hex digits.
        Assert.Matches("^\"lb_[a-z0-9_]+_[0-9a-f]{8}\"$", SqliteLeaderboardService.TableName(hostile));
    }

    [Fact]
    public void Showing_the_leaderboards_lists_the_local_boards_in_the_games_leaderboard_screen()
    {
        using var lb = new SqliteLeaderboardService(Path.Combine(_dir, "leaderboards.db"), "ana");
        lb.ReportScore(1234, "tessera.best.classic", null);
        lb.ReportScore(77, "tessera.best.classic", null);
        var previous = PlatformServices.Leaderboards;
        PlatformServices.Leaderboards = lb;
        try
        {
            using var host = new HeadlessHost();
            ShellTemplates.Register();
            var ui = new GameObject("UI").AddComponent<UIManager>();
            var gc = new GameObject("GameCenter").AddComponent<GameCenterManager>();
            gc.ShowLeaderboard();
            var screen = Assert.IsType<LeaderboardDialog>(ui.TopDialog);
            Assert.Equal(0, lb.ShowRequests);                     // no platform screen: the game's own
            // Each known leaderboard gets a row, including those without scores, whose Best list
            // is then empty.
            Assert.Equal(GameCenterManager.LeaderboardIds.Count, screen.Rows.Count);
            var classic = screen.Rows.Single(r => r.Label == "Classic");
            Assert.Equal(new long[] { 1234, 77 }, classic.Best.Select(b => b.Score));
            Assert.All(screen.Rows.Where(r => r.Label != "Classic"), r => Assert.Empty(r.Best));
            Assert.True(ui.HandleBackKey());
            Assert.Null(ui.TopDialog);
        }
        finally { PlatformServices.Leaderboards = previous; }
    }

    /// <summary>
    /// Only the last part of the name is kept, so "../../etc/passwd" becomes "passwd" and cannot
    /// lead out of the folder. An empty name becomes "screenshot".
    /// </summary>
    [Theory]
    [InlineData("screenshot", "screenshot_20260101_120000.png")]
    [InlineData("../../etc/passwd", "passwd_20260101_120000.png")]
    [InlineData("", "screenshot_20260101_120000.png")]
    [InlineData("a b/c", "c_20260101_120000.png")]
    public void Screenshots_stay_in_their_folder_with_a_timestamp(string name, string expected)
    {
        // File names carry local time, so the clock is set to noon local time converted to UTC;
        // the expected name is then the same in any time zone.
        _clock.UtcNow = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).ToUniversalTime();
        var share = new ScreenshotShareService(_dir, new InMemoryClipboard());
        Assert.Equal(Path.Combine(_dir, expected), share.NextPath(name));
    }

    [Fact]
    public void A_saved_screenshot_never_overwrites_and_its_path_goes_to_the_clipboard()
    {
        // A fresh set of notices keeps one posted by an earlier test from being taken below.
        PlatformServices.Notices = new PlatformNotices();
        var clipboard = new InMemoryClipboard();
        var share = new ScreenshotShareService(_dir, clipboard);
        // NextPath only proposes a name. The clock stands still, so both calls see the same
        // timestamp, and it is the file written in between that forces a different second name.
        var first = share.NextPath("screenshot");
        File.WriteAllText(first, "png");
        var second = share.NextPath("screenshot");
        Assert.NotEqual(first, second);
        share.ShareScreenshot("screenshot", "", "");
        Assert.True(share.CaptureRequested);                      // the capture waits for the drawn frame
        // Sharing has only raised the request so far; announcing the path is the step that fills
        // the clipboard and posts the notice, so the test makes that call itself.
        share.Announce(second);
        Assert.Equal(second, clipboard.GetText());
        // The game's share notice is told where it went, once.
        Assert.True(PlatformServices.Notices.TryTake<CaptureSaved>(out var saved));
        Assert.Equal(new CaptureSaved(second, PathCopied: true), saved);
        Assert.False(PlatformServices.Notices.TryTake<CaptureSaved>(out _));
    }

    [Fact]
    public void Device_settings_come_from_the_settings_file_then_the_environment()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"),
            """{"store_address":"https://store.example/app/","package_id":"com.example.t","leaderboard_ids":{"Default":"lb.classic","Level":"lb.level","Nope":"x"}}""");
        // Settings are looked up through a delegate, so the test supplies a variable without
        // touching the real environment.
        var env = new Dictionary<string, string> { ["TESSERA_PRIVACY_ADDRESS"] = "https://example.org/privacy" };
        var s = DeviceSettings.Load(_dir, k => env.GetValueOrDefault(k));
        Assert.Equal("https://store.example/app/", s.StoreAddress);
        Assert.Equal("com.example.t", s.PackageId);
        Assert.Equal("https://example.org/privacy", s.PrivacyAddress);
        // One of the three identifiers remains: "Nope" names no game type, and "Level" is left out
        // although it is one.
        Assert.Equal(new[] { (GameType.Default, "lb.classic") }, s.LeaderboardIds.Select(p => (p.Key, p.Value)));

        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{broken");
        var fallback = DeviceSettings.Load(_dir, _ => null);
        Assert.Null(fallback.StoreAddress);
        Assert.Empty(fallback.LeaderboardIds);
    }

    /// <summary>
    /// A repeated key counts as a parse failure, even in the nested object, so neither of the two
    /// values wins and the whole file is ignored.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("""{"store_address":"https://a.example/","store_address":"https://b.example/"}""")]
    [InlineData("""{"leaderboard_ids":{"Default":"lb.a","Default":"lb.b"}}""")]
    public void A_settings_file_that_does_not_parse_leaves_the_built_in_device_values_with_one_warning(string json)
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), json);
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            var s = DeviceSettings.Load(_dir, _ => null);
            Assert.Null(s.StoreAddress);
            Assert.Empty(s.LeaderboardIds);
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("settings.json"));
        }
        finally { Log.Capture = false; }
    }

    [Fact]
    public void Reachability_agrees_with_the_machines_interfaces_on_the_first_ask()
    {
        // The expected value is worked out here independently: some interface other than loopback
        // or tunnel is up, and the system reports a network.
        var expected = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
            && n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback
            && n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Tunnel)
            && System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
        var reachability = new NetworkReachability();
        Assert.Equal(expected, reachability.IsInternetReachable);
        // Asked twice because the first answer must already be right and the second must not
        // differ from it.
        Assert.Equal(expected, reachability.IsInternetReachable);
    }

    public void Dispose()
    {
        Clock.Current = _previousClock;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class FakeSink : INotificationSink
    {
        /// <summary>
        /// Ids start at 1 and go up by one per notification, which is why the tests expect the
        /// first one shown to be closed as 1.
        /// </summary>
        private uint _next = 1;
        public List<string> Shown { get; } = new();
        public List<uint> Closed { get; } = new();
        /// <summary>Set when the first notification is shown (from whichever thread shows it).</summary>
        public ManualResetEventSlim FirstShown { get; } = new();
        /// <summary>
        /// The title is added before the event is set, so a test woken by the event finds it in the
        /// list.
        /// </summary>
        public uint Show(string title, string body, string? icon) { lock (Shown) Shown.Add(title); FirstShown.Set(); return _next++; }
        public void Close(uint desktopId) => Closed.Add(desktopId);
    }
}
