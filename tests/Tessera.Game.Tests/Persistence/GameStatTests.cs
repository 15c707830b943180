/*
 * Covers GameStat, the record of one run, and GameLogger, which gathers score, items and lines
 * into such a record and decides when it is written. A record is stored as JSON text under an
 * indexed key, the index being the number of the game type: 0 for Default, 2 for Time, 3 for Bomb.
 * The logger holds changes until the frame is over, but writes at once when the app is paused or
 * quits, and in Level mode it stores nothing. Tests count writes through Store.SaveCount.
 */
namespace Tessera.Game.Tests.Persistence;

[Collection("World")]
public sealed class GameStatTests : WorldTest
{
    private static InMemoryPreferenceStore Store => (InMemoryPreferenceStore)PlatformServices.Preferences;

    private static void ConfigTime(float seconds) =>
        ((InMemoryRemoteConfigService)PlatformServices.RemoteConfig).Set("default_game_time", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void First_load_of_the_time_mode_stores_the_configured_time()
    {
        ConfigTime(60);
        var stat = new GameStat(DataKey.current_stat, GameType.Time);
        stat.Load();
        Assert.Equal(60f, stat.RemainTime);
        var stored = DataManager.Instance.GetStringIndex(DataKey.current_stat, 2, "");
        // Parses the stored text itself, which shows that Load saved the configured time and did
        // not just return it.
        Assert.Equal(60f, GameStat.Parse(stored, DataKey.current_stat, GameType.Time)!.RemainTime);
    }

    [Fact]
    public void Resumed_record_restores_values_but_not_the_continues()
    {
        var old = new GameStat(DataKey.current_stat, GameType.Default) { score = 1200, lineCount = 3, ReviveCount = 1, gameTime = 95.123456f };
        old.ItemsCollected.Add(new Item(ItemType.Diamonds, 2, 4));
        old.Save();
        var stat = new GameStat(DataKey.current_stat, GameType.Default);
        stat.Load();
        // ReviveCount was saved as 1 and reads 0, since continues start afresh when a record is
        // resumed.
        Assert.Equal((1200, 3, 0), (stat.score, stat.lineCount, stat.ReviveCount));
        Assert.Equal(95.123456f, stat.gameTime); // floats round-trip exactly
        var item = Assert.Single(stat.ItemsCollected);
        Assert.Equal((ItemType.Diamonds, 2, 4), (item.Type, item.SubType, item.Amount));
    }

    /// <summary>
    /// Besides broken JSON, an array and a repeated name, two cases hold half of a surrogate pair,
    /// in a name and in a value. Such an escape looks well formed but has no valid text behind it.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"score\":5,\"score\":7}")]
    [InlineData("{\"score\":5,\"\\ud800\":7}")]
    [InlineData("{\"score\":5,\"ItemsCollected\":[{\"Type\":\"\\udc00\"}]}")]
    public void Stored_text_that_does_not_parse_reads_as_absent_with_one_log_line(string text)
    {
        ConfigTime(42);
        DataManager.Instance.SetStringIndex(DataKey.current_stat, 0, text);
        var stat = new GameStat(DataKey.current_stat, GameType.Default);
        stat.Load();
        // The configured 42 shows that the record was started as on a first load.
        Assert.Equal(42f, stat.RemainTime);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("do not parse"));
    }

    [Fact]
    public void Reset_keeps_continues_and_clears_the_rest()
    {
        ConfigTime(90);
        var stat = new GameStat(DataKey.current_stat, GameType.Default) { score = 5, ReviveCount = 2, gameTime = 3 };
        stat.ItemsCollected.Add(new Item(ItemType.Block, 0, 1));
        stat.Reset();
        // Unlike loading, Reset leaves the 2 continues alone. The remaining time is taken from the
        // setting again.
        Assert.Equal((0, 2, 0f, 90f), (stat.score, stat.ReviveCount, stat.gameTime, stat.RemainTime));
        Assert.Empty(stat.ItemsCollected);
    }

    private GameLogger MakeLogger() => new GameObject("GameLogger").AddComponent<GameLogger>();

    [Fact]
    public void Level_mode_writes_nothing_but_keeps_tallies_in_memory()
    {
        var logger = MakeLogger();
        logger.SetLevel(GameType.Level);
        logger.Load();
        logger.Score = 250;
        // AddItem returns the running tally for the type and subtype, not the amount added.
        Assert.Equal(1, logger.AddItem(ItemType.Diamonds, 0, 1));
        Assert.Equal(2, logger.AddItem(ItemType.Diamonds, 0, 1));
        // Gives a pending write the frames it would need, so that the check for stored keys below
        // means something.
        Frames(3);
        logger.BackupLastStat();
        logger.ResetData();
        Assert.DoesNotContain(Store.Values.Keys, k => k.StartsWith("8.") || k.StartsWith("9."));
        Assert.True(logger.GetCurrentStat().gameTime == 0);
        // The backup was taken before the reset, so the last record keeps the 250 that the current
        // one has lost.
        Assert.Equal(250, logger.GetLastStat().score);
    }

    [Fact]
    public void Tallies_and_the_score_tally_follow_the_score()
    {
        var logger = MakeLogger();
        logger.Score = 250;
        // Setting the score also sets a tally of type Score, so code that reads tallies needs no
        // special case for it.
        Assert.Equal(250, logger.GetItemAmount(ItemType.Score, 0));
        logger.AddItem(ItemType.Diamonds, 0, 1);
        logger.AddItem(ItemType.Diamonds, 0, 1);
        // Equal type and subtype are merged into one entry with amount 2.
        Assert.Single(logger.GetCurrentStat().ItemsCollected, i => i.Type == ItemType.Diamonds && i.Amount == 2);
        logger.AddLineCount(3, 1, 1, 0);
        Assert.Equal((3, 1, 1, 0), (logger.GetCurrentStat().lineCount, logger.GetCurrentStat().comboCount, logger.GetCurrentStat().combo3Count, logger.GetCurrentStat().combo4Count));
    }

    [Fact]
    public void Many_changes_in_a_frame_give_one_write_after_it_and_a_quiet_frame_writes_nothing()
    {
        var logger = MakeLogger();
        logger.SetLevel(GameType.Default);
        // Lets a write caused by SetLevel happen before the count is taken.
        Frames(1);
        var before = Store.SaveCount;
        logger.Score = 10;
        logger.AddItem(ItemType.Block, 1, 1);
        logger.AddLineCount(1, 0, 0, 0);
        Assert.Equal(before, Store.SaveCount); // nothing written during the frame
        Frames(1);
        Assert.Equal(before + 1, Store.SaveCount);
        // With nothing changed, five more frames must leave the count where it was.
        Frames(5);
        Assert.Equal(before + 1, Store.SaveCount);
        Assert.Contains("\"score\":10", DataManager.Instance.GetStringIndex(DataKey.current_stat, 0, ""));
    }

    [Fact]
    public void Going_to_the_background_and_quitting_write_the_record()
    {
        var logger = MakeLogger();
        logger.SetLevel(GameType.Bomb);
        Frames(1);
        var before = Store.SaveCount;
        World.SetApplicationPaused(true);
        // No frame is run in between, so the pause itself made the write. Quitting then writes
        // again although nothing has changed since.
        Assert.Equal(before + 1, Store.SaveCount);
        World.Quit();
        Assert.Equal(before + 2, Store.SaveCount);
        Assert.NotEqual("", DataManager.Instance.GetStringIndex(DataKey.current_stat, 3, ""));
    }

    [Fact]
    public void Reset_data_announces_before_the_record_is_cleared()
    {
        var logger = MakeLogger();
        logger.Score = 77;
        // A value the score never has here, so a listener that was not called would show as -1.
        var seen = -1;
        EventDispatcher.Instance.AddListener(EventID.ResetGameData, _ => seen = logger.Score);
        logger.ResetData();
        // Listeners can still read the final score during the event; clearing first would give
        // them 0.
        Assert.Equal(77, seen);
        Assert.Equal(0, logger.Score);
    }
}
