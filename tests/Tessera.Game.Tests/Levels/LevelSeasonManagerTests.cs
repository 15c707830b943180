/*
 * Runs the level season manager in a headless world on a clock that the tests push forward, and
 * compares it with a calendar read from the same season config. The constructor resets the global
 * services before it creates the host and routes text loading through a dictionary, so that a test
 * can replace a map. Saved values and replaced texts must be in place before Start, which adds the
 * manager and runs a frame. From then on a season ends by advancing the clock to its EndTime and
 * running a little over a second of frames.
 */
using System.Globalization;

namespace Tessera.Game.Tests.Levels;

/// <summary>Seasons on a manual clock: end times, the move to the next season, skipped maps, the level path.</summary>
[Collection("World")]
public sealed class LevelSeasonManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart puts a second host in its place; Dispose then ends whichever
    /// one is current.
    /// </summary>
    private HeadlessHost _host;
    /// <summary>
    /// Replacement texts by resource path. A path stored with null loads as a missing text, while a
    /// path that is not in here loads the shipped one.
    /// </summary>
    private readonly Dictionary<string, string?> _replaced = new(StringComparer.Ordinal);
    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    public LevelSeasonManagerTests()
    {
        PlatformServices.ResetToDefaults();
        ServiceLocatorLazy.Instance.Clear();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        Log.Capture = true;
        _host = new HeadlessHost(seed: 1);
        // TryGetValue rather than a null check, so that a stored null stays a missing text and
        // does not fall through to the shipped file.
        ResourceText.Loader = p => _replaced.TryGetValue(p, out var text) ? text : Resources.LoadText(p);
    }

    public void Dispose()
    {
        _host.Dispose();
        ResourceText.Reset();
        Log.Capture = false;
        PlatformServices.ResetToDefaults();
    }

    private static DataManager Data => DataManager.Instance;

    /// <summary>
    /// The frame lets the manager start up before a test reads its active season.
    /// </summary>
    private LevelSeasonManager Start()
    {
        var m = new GameObject("Seasons").AddComponent<LevelSeasonManager>();
        _host.RunFrame();
        return m;
    }

    /// <summary>A new application on the same store and clock (the old world is gone).</summary>
    private LevelSeasonManager Restart()
    {
        // The clock has to be taken before the host is disposed and replaced; the new host goes on
        // from the same moment, so only the world is new.
        var clock = _host.Clock;
        _host.Dispose();
        _host = new HeadlessHost(seed: 1, clock: clock);
        return Start();
    }

    /// <summary>
    /// The end is saved per season as UTC ticks in decimal. A season without a stored end yields ""
    /// and makes the parse throw, which fails the test.
    /// </summary>
    private static long StoredEnd(int season) =>
        long.Parse(Data.GetStringIndex(DataKey.season_end_time, season, ""), CultureInfo.InvariantCulture);

    /// <summary>
    /// Built from the config rather than from the manager, so that the expected seasons do not come
    /// from the code under test.
    /// </summary>
    private static SeasonCalendar ShippedCalendar() =>
        SeasonCalendar.Of(GameJson.TryRead<SeasonLevelContainer>(ResourceText.Load(PredefineLevel.SeasonLevelConfig), "season_level")!.relativeTimeSeasons)!;

    [Fact]
    public void The_calendar_gives_every_week_of_the_next_ten_years_a_season_the_same_in_every_time_zone()
    {
        var calendar = ShippedCalendar();
        Assert.Equal(Week, calendar.Length);
        var from = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var seen = new HashSet<int>();
        // 3653 days are the ten years from 2027 to 2036 with their three leap days.
        for (var day = 0; day < 3653; day++)
        {
            // The hour moves on with the day, so the samples fall at differing times and not just
            // at midnight.
            var t = from.AddDays(day).AddHours(day % 24);
            var slot = calendar.Slot(t);
            // InRange includes both bounds, but a slot's end already belongs to the next slot;
            // taking off one tick makes the upper bound exclusive.
            Assert.InRange(t, calendar.SlotStart(slot), calendar.SlotEnd(slot) - TimeSpan.FromTicks(1));
            var season = calendar.SeasonAt(t);
            Assert.InRange(season, 0, calendar.SeasonCount - 1);
            seen.Add(season);
            // The same instant written in another zone's local time is the same slot.
            Assert.Equal(season, calendar.SeasonAt(SeasonCalendar.ParseInstant(new DateTimeOffset(t).ToOffset(TimeSpan.FromHours(-9.5)).ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture))!.Value));
        }
        // No season of the config is left out over the ten years.
        Assert.Equal(calendar.SeasonCount, seen.Count);
        // Slots start on Mondays at 00:00 UTC and each season follows the one before it, round and round.
        var monday = calendar.SlotStart(calendar.Slot(new DateTime(2027, 1, 6, 15, 0, 0, DateTimeKind.Utc)));
        // 6 January 2027 is a Wednesday, so its slot must reach back to Monday the 4th.
        Assert.Equal(new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Utc), monday);
        // Two full rounds and one week more, so the step from the last season back to the first is
        // met twice.
        var weeks = calendar.Schedule(monday, 2 * calendar.SeasonCount + 1).ToList();
        for (var i = 1; i < weeks.Count; i++) Assert.Equal((weeks[i - 1].Season + 1) % calendar.SeasonCount, weeks[i].Season);
        // Before the calendar's start too.
        Assert.Equal(calendar.SeasonCount - 1, calendar.SeasonAt(SeasonCalendar.Epoch.AddSeconds(-1)));
    }

    [Theory]
    [InlineData("2027-01-04", "2027-01-04T00:00:00")]
    [InlineData("2027-01-04T09:30:00Z", "2027-01-04T09:30:00")]
    [InlineData("2027-01-04T09:30:00+02:00", "2027-01-04T07:30:00")]
    [InlineData("2027-01-04T09:30", "2027-01-04T09:30:00")]
    [InlineData("next monday", null)]
    [InlineData("2027-13-01", null)]
    [InlineData("", null)]
    public void An_ISO_instant_reads_as_UTC(string text, string? utc)
    {
        // Text without an offset is taken as UTC and an offset is converted, so 09:30+02:00
        // becomes 07:30. Text that is no date gives null instead of an exception.
        var t = SeasonCalendar.ParseInstant(text);
        Assert.Equal(utc, t?.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture));
        if (t != null) Assert.Equal(DateTimeKind.Utc, t.Value.Kind);
    }

    [Fact]
    public void A_first_launch_plays_the_weeks_season_until_the_week_ends_and_a_restart_keeps_it()
    {
        var calendar = ShippedCalendar();
        var now = _host.Clock.UtcNow;
        var m = Start();
        // The slot comes from the time read before Start, and the manager must arrive at the same
        // week by itself.
        var slot = calendar.Slot(now);
        Assert.Equal(calendar.SeasonOf(slot), m.ActiveEvent!.Index);
        Assert.Equal(m.ActiveEvent.Index, Data.GetInt(DataKey.last_season_idx, -1));
        var end = m.ActiveEvent.EndTime;
        Assert.Equal(DateTimeKind.Utc, end.Kind);
        Assert.Equal(calendar.SlotEnd(slot), end);
        Assert.Equal(end.Ticks, StoredEnd(m.ActiveEvent.Index));
        // The index counts from 0 but the folders and levels from 1: index 0 plays
        // season_1/level_1.
        Assert.Equal($"Data/Levels/season_{m.ActiveEvent.Index + 1}/level_1", m.LevelPath);

        // Half of the time left stays inside the same week on whatever weekday the clock began.
        _host.Clock.Advance((end - now) / 2);
        var again = Restart();
        Assert.Equal(m.ActiveEvent.Index, again.ActiveEvent!.Index);
        Assert.Equal(end, again.ActiveEvent.EndTime);
    }

    [Fact]
    public void A_won_season_stays_complete_until_its_week_ends_then_the_next_season_starts_at_level_1()
    {
        var m = Start();
        var first = m.ActiveEvent!;
        // One past the last level is how a completed season is stored; there is no such level,
        // hence the null path.
        m.CurrentLevel = first.MaxLevel + 1;
        Assert.Null(m.LevelPath);
        Assert.True(m.IsSeasonCompleted);
        // Just over a second, time enough for the manager to look at the clock; being complete
        // must not be a reason to switch.
        _host.RunSeconds(1.1f);
        Assert.Same(first, m.ActiveEvent);
        // The distance is measured from the clock's present time, so the jump ends on EndTime, the
        // first instant of the next week.
        _host.Clock.Advance(first.EndTime - _host.Clock.UtcNow);
        _host.RunSeconds(1.1f);
        var count = ShippedCalendar().SeasonCount;
        Assert.Equal((first.Index + 1) % count, m.ActiveEvent!.Index);
        Assert.Equal(1, m.CurrentLevel);
        // The new end follows from the old one by a whole week, without drifting by the time the
        // switch took.
        Assert.Equal(first.EndTime + Week, m.ActiveEvent.EndTime);
    }

    [Fact]
    public void A_season_that_comes_round_again_starts_fresh_and_the_coins_stay()
    {
        var count = ShippedCalendar().SeasonCount;
        var m = Start();
        var index = m.ActiveEvent!.Index;
        // Progress that must be gone when this season returns after a full round.
        m.CurrentLevel = 7;
        Data.GameCoin = 345;
        // Every other season has its week; the seasons never run out.
        for (var k = 1; k < count; k++)
        {
            _host.Clock.Advance(m.ActiveEvent!.EndTime - _host.Clock.UtcNow);
            _host.RunSeconds(1.1f);
            Assert.Equal((index + k) % count, m.ActiveEvent!.Index);
            Assert.Equal(1, m.CurrentLevel);
            // Leaves progress behind in each season on the way, so the level 1 found after the
            // next switch cannot be a value merely carried along from an untouched one.
            m.CurrentLevel = 3;
        }
        // The loop made count - 1 switches; this last one closes the round and returns to the
        // first index.
        _host.Clock.Advance(m.ActiveEvent!.EndTime - _host.Clock.UtcNow);
        _host.RunSeconds(1.1f);
        Assert.Equal(index, m.ActiveEvent!.Index);
        Assert.Equal(1, m.CurrentLevel);
        Assert.Equal(345, Data.GameCoin);
        // A week skipped while the game was closed lands on that week's season.
        _host.Clock.Advance(m.ActiveEvent.EndTime - _host.Clock.UtcNow + Week + TimeSpan.FromDays(2));
        // The jump goes to the season's end, over one more week and two days into the next, so
        // index + 2 is due. No frame runs in between, so the restarted manager must find the week
        // from the clock alone.
        Assert.Equal((index + 2) % count, Restart().ActiveEvent!.Index);
    }

    [Fact]
    public void Progress_of_an_earlier_version_in_the_weeks_season_is_kept()
    {
        // Before the calendar a season's end was counted from the first meeting: a still-running one keeps its levels.
        var index = ShippedCalendar().SeasonAt(_host.Clock.UtcNow);
        // Both values are saved before Start, as an earlier run would have left them. The end lies
        // three days ahead, so the season counts as still running even if its week ends on another
        // day.
        Data.SetIntIndex(DataKey.current_level, index, 6);
        Data.SetStringIndex(DataKey.season_end_time, index, (_host.Clock.UtcNow + TimeSpan.FromDays(3)).Ticks.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(6, Start().CurrentLevel);
    }

    /// <summary>
    /// The first value only names the case in a failure message, the second is the map's text, null
    /// for a missing file. The last two cases are readable JSON whose sizes do not fit: a MapLevel
    /// wider than its Map, and a column count of zero.
    /// </summary>
    public static TheoryData<string, string?> BrokenMaps => new()
    {
        { "missing", null },
        { "not JSON", "{ Map: " },
        { "no Config", """{"Map":[[1]],"MapLevel":[[1]],"LevelRoot":"Data/Levels/season_1","MaxLevel":1}""" },
        { "no MapLevel", """{"Map":[[1]],"Config":{"FixColumn":1},"LevelRoot":"Data/Levels/season_1","MaxLevel":1}""" },
        { "Map smaller than MapLevel", """{"Map":[[1]],"Config":{"FixColumn":2},"MapLevel":[[1,2]],"LevelRoot":"Data/Levels/season_1","MaxLevel":2}""" },
        { "FixColumn 0", """{"Map":[[1]],"Config":{"FixColumn":0},"MapLevel":[[1]],"LevelRoot":"Data/Levels/season_1","MaxLevel":1}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_season_whose_map_cannot_be_drawn_is_skipped_with_one_log_line(string what, string? text)
    {
        var calendar = ShippedCalendar();
        var index = calendar.SeasonAt(_host.Clock.UtcNow);
        // Looks up the map of this very week's season, so that the manager meets the broken one
        // first and has to pass on to the next.
        var path = GameJson.TryRead<SeasonLevelContainer>(ResourceText.Load(PredefineLevel.SeasonLevelConfig), "season_level")!.relativeTimeSeasons!.levels![index];
        _replaced[path] = text;
        // Drops what the set-up logged, since the lines are counted below.
        Log.ClearCaptured();
        var m = Start();
        // The null-conditional access makes a missing season fail with the case's name rather than
        // with a null reference exception.
        Assert.True(m.ActiveEvent?.Index == (index + 1) % calendar.SeasonCount, what);
        // Info lines are left out of the count; a repeated warning for the same map would fail
        // here.
        var line = Assert.Single(Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Contains(path + "\" is skipped", line.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("99999999999999999999")]
    [InlineData("-5")]
    public void A_stored_end_that_is_no_date_keeps_the_progress_and_is_replaced_by_the_weeks_end(string stored)
    {
        // The three texts fail in different ways: one is no number, one with twenty digits exceeds
        // a long, and -5 is a number but below the smallest DateTime ticks.
        var index = ShippedCalendar().SeasonAt(_host.Clock.UtcNow);
        Data.SetStringIndex(DataKey.season_end_time, index, stored);
        Data.SetIntIndex(DataKey.current_level, index, 4);
        var m = Start();
        Assert.Equal(index, m.ActiveEvent!.Index);
        Assert.Equal(4, m.CurrentLevel);
        // The unreadable text must also be overwritten in the store, or the next start would meet
        // it again.
        Assert.Equal(m.ActiveEvent.EndTime.Ticks, StoredEnd(index));
    }

    [Fact]
    public void A_win_advances_only_the_level_that_was_current_in_its_own_season()
    {
        var m = Start();
        var index = m.ActiveEvent!.Index;
        // CompleteLevel answers true only if the level was the season's current one. The first
        // call moves 1 to 2, so repeating it for level 1 is refused and a win reported twice
        // counts once.
        Assert.True(LevelSeasonManager.CompleteLevel(index, 1));
        Assert.False(LevelSeasonManager.CompleteLevel(index, 1));
        Assert.Equal(2, m.CurrentLevel);
        m.MoveToNextSeason();
        Assert.NotEqual(index, m.ActiveEvent!.Index);
        // A level of the old season won after the switch does not move the new one.
        Assert.True(LevelSeasonManager.CompleteLevel(index, 2));
        // The old season still stood at level 2, so that win was accepted, but progress is kept by
        // season index and the new season stays at 1.
        Assert.Equal(1, m.CurrentLevel);
    }

    [Theory]
    [InlineData("current", "#FFD54F")]
    [InlineData("3", "#38A3A5")]
    [InlineData("FFD54F", null)]
    [InlineData("bare", "#0A0B0C")]
    [InlineData("bad", null)]
    public void Map_colours_come_from_the_colour_table_and_unknown_codes_are_transparent(string code, string? expected)
    {
        // Codes are looked up as keys: "FFD54F" is a colour's value and no key, so it finds
        // nothing. A value may lack its #, while one with letters outside the hex digits counts as
        // unknown.
        var config = new CellConfig { ColorDict = new() { ["current"] = "#FFD54F", ["3"] = "#38A3A5", ["bare"] = "0A0B0C", ["bad"] = "#zzzzzz" } };
        var want = expected == null ? Color.Clear : Color.FromHex(expected)!.Value;
        Assert.Equal(want, config.GetColorByNameCode(code));
    }

    [Fact]
    public void The_countdown_of_a_dated_season_reads_days_hours_minutes_and_seconds()
    {
        var now = _host.Clock.Now;
        // The editor type holds no seconds, so the end falls up to a minute earlier than asked.
        // The spans leave room for that: 2 days 3 hours 30 minutes still begins with 2d3h.
        OneTimeSchedule EndingIn(TimeSpan span)
        {
            var e = now + span;
            return new OneTimeSchedule { End = new GameDateTimeEditor { Year = e.Year, Month = e.Month, Day = e.Day, Hour = e.Hour, Minute = e.Minute } };
        }
        Assert.Equal("", EndingIn(TimeSpan.FromMinutes(-5)).GetCountdown());
        Assert.StartsWith("2d3h", EndingIn(new TimeSpan(2, 3, 30, 0)).GetCountdown());
        Assert.StartsWith("4h", EndingIn(new TimeSpan(4, 20, 0)).GetCountdown());
        // The lost seconds make the exact minute depend on the clock, so only the pattern is
        // checked, with the seconds padded to two digits.
        Assert.Matches(@"^\d+m\d\ds$", EndingIn(TimeSpan.FromMinutes(7)).GetCountdown());
        // Month 13 is no date and gives 0 instead of an exception.
        Assert.Equal(0, new GameDateTimeEditor { Month = 13, Day = 1, Year = 2026 }.GetUnixMilliseconds());
    }
}
