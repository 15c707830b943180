/*
 * Runs the season manager against a clock that tests move by hand, so weeks pass at once. `Start`
 * adds the manager to the world and runs one frame; a test then advances the clock and runs a
 * little over a second, so that the manager's periodic check can act. `Restart` builds a new host
 * on the old clock while stored data stays, which shows what survives a relaunch. Two tests at the
 * end need no manager: they check the map's colour lookup and the countdown text.
 */
using System.Globalization;
using Game;
using Manager;
using Tessera.Runtime.Hosting;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;

namespace Tessera.Game.Tests.Levels;

/// <summary>Seasons on a manual clock: end times, the move to the next season, skipped maps, the level path.</summary>
[Collection("World")]
public sealed class LevelSeasonManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because `Restart` replaces it; `Dispose` then ends whichever host is current.
    /// </summary>
    private HeadlessHost _host;
    /// <summary>
    /// Resource texts that replace the real ones by path; a null value makes the resource missing.
    /// </summary>
    private readonly Dictionary<string, string?> _replaced = new(StringComparer.Ordinal);
    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    public LevelSeasonManagerTests()
    {
        // Static services and the service locator outlive a test, so they are reset before the
        // host is created on top of them.
        PlatformServices.ResetToDefaults();
        ServiceLocatorLazy.Instance.Clear();
        global::Utils.EncryptedPlayerPrefs.ResetKeyMaterial();
        Tessera.Runtime.Core.Log.Capture = true;
        _host = new HeadlessHost(seed: 1);
        ResourceText.Loader = p => _replaced.TryGetValue(p, out var text) ? text : Tessera.Runtime.Resources.Resources.LoadText(p);
    }

    public void Dispose()
    {
        _host.Dispose();
        ResourceText.Reset();
        Tessera.Runtime.Core.Log.Capture = false;
        PlatformServices.ResetToDefaults();
    }

    private static DataManager Data => DataManager.Instance;

    /// <summary>
    /// The manager is returned after its first frame, so callers may read `ActiveEvent` at once.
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
        // The clock is taken from the old host before that host is disposed. Platform services are
        // not reset here, and that keeps the stored season and its end.
        var clock = _host.Clock;
        _host.Dispose();
        _host = new HeadlessHost(seed: 1, clock: clock);
        return Start();
    }

    /// <summary>
    /// The end is stored as UTC ticks in decimal text. The empty default makes the parse throw, so
    /// a missing end fails the test.
    /// </summary>
    private static long StoredEnd(int season) =>
        long.Parse(Data.GetStringIndex(DataKey.season_end_time, season, ""), CultureInfo.InvariantCulture);

    [Fact]
    public void A_first_launch_fixes_the_end_a_week_ahead_in_UTC_and_a_restart_keeps_it()
    {
        var start = _host.Clock.UtcNow;
        var m = Start();
        Assert.Equal(0, m.ActiveEvent!.Index);
        Assert.Equal(0, Data.GetInt(DataKey.last_season_idx, -1));
        var end = m.ActiveEvent.EndTime;
        Assert.Equal(DateTimeKind.Utc, end.Kind);
        // The start time is read before the manager exists, so the end may lie slightly more than
        // a week later; a second of slack covers that.
        Assert.InRange(end - start, Week, Week + TimeSpan.FromSeconds(1));
        Assert.Equal(end.Ticks, StoredEnd(0));
        Assert.Equal("Data/Levels/season_1/level_1", m.LevelPath);

        // Three days into the week, an end counted anew from the restart would be three days late,
        // and the equality below would fail.
        _host.Clock.Advance(TimeSpan.FromDays(3));
        var again = Restart();
        Assert.Equal(0, again.ActiveEvent!.Index);
        Assert.Equal(end, again.ActiveEvent.EndTime);
    }

    [Fact]
    public void Winning_the_last_level_moves_to_the_next_season_within_a_second()
    {
        var m = Start();
        // One past the last level, 20, is how a finished season is stored: it has no level path
        // and counts as completed.
        m.CurrentLevel = 21;
        Assert.Null(m.LevelPath);
        Assert.True(m.IsSeasonCompleted);
        _host.RunSeconds(1.1f);
        Assert.Equal(1, m.ActiveEvent!.Index);
        Assert.Equal(1, m.CurrentLevel);
        Assert.Equal("Data/Levels/season_2/level_1", m.LevelPath);
        // The default "x" tells two cases apart: an empty result means an empty text is stored,
        // while a missing entry would read "x".
        Assert.Equal("", Data.GetStringIndex(DataKey.season_end_time, 0, "x"));
        // The new season's end is counted from the switch, and its own check runs.
        Assert.InRange(m.ActiveEvent.EndTime - _host.Clock.UtcNow, Week - TimeSpan.FromSeconds(2), Week);
        _host.Clock.Advance(Week);
        _host.RunSeconds(1.1f);
        Assert.Null(m.ActiveEvent);
    }

    /// <summary>
    /// Each season gets its own week, counted from the moment it becomes active, so two separate
    /// advances are needed to use up both.
    /// </summary>
    [Fact]
    public void After_both_seasons_expire_no_season_is_active_and_the_level_reads_minus_one()
    {
        var m = Start();
        _host.Clock.Advance(Week + TimeSpan.FromMinutes(1));
        _host.RunSeconds(1.1f);
        Assert.Equal(1, m.ActiveEvent!.Index);
        _host.Clock.Advance(Week + TimeSpan.FromMinutes(1));
        _host.RunSeconds(1.1f);
        Assert.Null(m.ActiveEvent);
        Assert.Equal(-1, m.CurrentLevel);
        Assert.Null(m.LevelPath);
        // The index of the last season is 1, and 2 is stored to say that both are over. That is
        // why a restart finds no season either.
        Assert.Equal(2, Data.GetInt(DataKey.last_season_idx, 0));
        // Setting a level without a season stores nothing.
        m.CurrentLevel = 5;
        Assert.Equal(1, Data.GetIntIndex(DataKey.current_level, 1, 1));
        Assert.Null(Restart().ActiveEvent);
    }

    /// <summary>
    /// Map texts that fail for different reasons: no text, a parse error, a missing section, a map
    /// with fewer cells than its levels need (one against two), and a column count of zero.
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
        // This path is the map of season 0 alone, so season 1 can still load and becomes the
        // active one.
        _replaced["Data/Map/level_map"] = text;
        Tessera.Runtime.Core.Log.ClearCaptured();
        var m = Start();
        // The condition takes `what` as its message, so a failure names the broken map.
        Assert.True(m.ActiveEvent?.Index == 1, what);
        Assert.Equal(1, Data.GetInt(DataKey.last_season_idx, 0));
        var line = Assert.Single(Tessera.Runtime.Core.Log.Lines, l => l.Level != Tessera.Runtime.Core.LogLevel.Info);
        Assert.Contains("Data/Map/level_map\" is skipped", line.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three texts fail in different ways: one has no digits, one exceeds the range of a long
    /// (about 9.2e18), and -5 parses but lies below the smallest date in ticks.
    /// </summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("99999999999999999999")]
    [InlineData("-5")]
    public void A_stored_end_that_is_no_date_expires_the_season_at_its_first_check(string stored)
    {
        Data.SetInt(DataKey.last_season_idx, 0);
        Data.SetStringIndex(DataKey.season_end_time, 0, stored);
        var m = Start();
        // The season is still active after the first frame; it gives way when the check runs.
        Assert.Equal(0, m.ActiveEvent!.Index);
        _host.RunSeconds(1.1f);
        Assert.Equal(1, m.ActiveEvent!.Index);
    }

    /// <summary>
    /// `CompleteLevel` reports whether it advanced. Level 1 of season 0 is current, so the first
    /// call gives true and moves to 2; the same call again no longer matches and gives false.
    /// </summary>
    [Fact]
    public void A_win_advances_only_the_level_that_was_current_in_its_own_season()
    {
        var m = Start();
        Assert.True(LevelSeasonManager.CompleteLevel(0, 1));
        Assert.False(LevelSeasonManager.CompleteLevel(0, 1));
        Assert.Equal(2, m.CurrentLevel);
        // A level of season 0 won after the switch to season 1 does not move season 1.
        Assert.True(LevelSeasonManager.CompleteLevel(0, 2));
        Assert.Equal(1, Data.GetIntIndex(DataKey.current_level, 1, 1));
    }

    /// <summary>
    /// The code is a key, not a colour: "FFD54F" is valid hex but absent from the table, so it is
    /// transparent. A table value may lack the "#", while one that is not hex also ends up
    /// transparent.
    /// </summary>
    [Theory]
    [InlineData("current", "#FFD54F")]
    [InlineData("3", "#38A3A5")]
    [InlineData("FFD54F", null)]
    [InlineData("bare", "#0A0B0C")]
    [InlineData("bad", null)]
    public void Map_colours_come_from_the_colour_table_and_unknown_codes_are_transparent(string code, string? expected)
    {
        var config = new CellConfig { ColorDict = new() { ["current"] = "#FFD54F", ["3"] = "#38A3A5", ["bare"] = "0A0B0C", ["bad"] = "#zzzzzz" } };
        var want = expected == null ? Tessera.Runtime.Rendering.Color.Clear : Tessera.Runtime.Rendering.Color.FromHex(expected)!.Value;
        Assert.Equal(want, config.GetColorByNameCode(code));
    }

    /// <summary>
    /// The end holds no seconds, so up to 59 of them are lost: 7 minutes may read as 6m and some
    /// seconds. The asserts therefore match a prefix or a pattern, not an exact text.
    /// </summary>
    [Fact]
    public void The_countdown_of_a_dated_season_reads_days_hours_minutes_and_seconds()
    {
        var now = _host.Clock.Now;
        OneTimeSchedule EndingIn(TimeSpan span)
        {
            var e = now + span;
            return new OneTimeSchedule { End = new GameDateTimeEditor { Year = e.Year, Month = e.Month, Day = e.Day, Hour = e.Hour, Minute = e.Minute } };
        }
        Assert.Equal("", EndingIn(TimeSpan.FromMinutes(-5)).GetCountdown());
        Assert.StartsWith("2d3h", EndingIn(new TimeSpan(2, 3, 30, 0)).GetCountdown());
        Assert.StartsWith("4h", EndingIn(new TimeSpan(4, 20, 0)).GetCountdown());
        Assert.Matches(@"^\d+m\d\ds$", EndingIn(TimeSpan.FromMinutes(7)).GetCountdown());
        // Month 13 makes no valid date, and the conversion answers 0 instead of throwing.
        Assert.Equal(0, new GameDateTimeEditor { Month = 13, Day = 1, Year = 2026 }.GetUnixMilliseconds());
    }
}
