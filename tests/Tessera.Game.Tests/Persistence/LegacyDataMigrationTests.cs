/*
 * Plants values in the in-memory legacy preference store, runs
 * LegacyDataMigration.CheckMigrateUserData and reads the outcome back from DataManager. The
 * carry-over tests fill the store through Old before the call, since a second run no longer reads
 * it. GetInt is also tested directly with a one-entry dictionary, and a throwing reader stands in
 * for a file that cannot be read.
 */
namespace Tessera.Game.Tests.Persistence;

[Collection("World")]
public sealed class LegacyDataMigrationTests : WorldTest
{
    private static Dictionary<string, object> Old => ((InMemoryLegacyPrefsReader)PlatformServices.LegacyPrefs).Values;

    [Theory]
    [InlineData(500, 500)]
    [InlineData(150, 200)]
    [InlineData(0, 200)]
    public void Coins_are_carried_over_only_when_more_than_now(int oldCoins, int expected)
    {
        Old[LegacyDataMigration.COIN_KEY] = oldCoins;
        LegacyDataMigration.CheckMigrateUserData();
        Assert.Equal(expected, DataManager.Instance.GameCoin);
    }

    public static TheoryData<object, bool> AdsValues => new()
    {
        { "YES", true }, { "0", false }, { false, false }, { "true", true }, { 0, false }, { 3, true }, { "", true }, { 1.0, true },
    };

    [Theory]
    [MemberData(nameof(AdsValues))]
    public void Old_ads_value_reads_as_a_bool(object value, bool expected)
    {
        Old[LegacyDataMigration.ADS_KEY] = value;
        LegacyDataMigration.CheckMigrateUserData();
        // The fallback is the opposite of the expected value, so a migration that stored nothing
        // would fail instead of passing by default.
        Assert.Equal(expected, DataManager.Instance.GetBool(DataKey.ads_enabled, !expected));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("12a", -1)]
    [InlineData(9000000000L, int.MaxValue)]          // beyond the int range: the largest int, never 0
    [InlineData(-9000000000L, int.MinValue)]
    [InlineData(3000.5, 3000)]                       // a float best: its whole part
    [InlineData(-2.75, -2)]
    [InlineData(double.NaN, -1)]
    [InlineData(7L, 7)]
    [InlineData(true, -1)]
    public void Old_value_reads_as_an_int_or_the_default(object value, int expected) =>
        Assert.Equal(expected, LegacyDataMigration.GetInt(new Dictionary<string, object> { ["k"] = value }, "k", -1));

    [Fact]
    public void High_scores_rise_only_and_a_second_start_reads_nothing()
    {
        // Sets up both directions: bomb already holds 5000, so the old 4000 must lose, while
        // classic has no score yet and takes the old 3000, which is stored as text.
        DataManager.Instance.SetIntIndex(DataKey.highscore, (int)GameType.Bomb, 5000);
        Old["40344682fb294c8fa836798b2fb029020f"] = "3000"; // classic
        Old["40344682fb294c8fa836798b2fb029021f"] = 4000;   // bomb, lower than now
        LegacyDataMigration.CheckMigrateUserData();
        Assert.Equal(3000, DataManager.Instance.GetIntIndex(DataKey.highscore, 0, 0));
        Assert.Equal(5000, DataManager.Instance.GetIntIndex(DataKey.highscore, (int)GameType.Bomb, 0));

        // 9999 is well above the current 200 coins and would be carried over if read, so an
        // unchanged 200 shows that the second run skipped the store.
        Old[LegacyDataMigration.COIN_KEY] = 9999;
        LegacyDataMigration.CheckMigrateUserData();
        Assert.Equal(200, DataManager.Instance.GameCoin);
    }

    private sealed class FailingReader : ILegacyPrefsReader
    {
        public int Reads;
        /// <summary>
        /// Counts before throwing, so a failed attempt still shows up in Reads.
        /// </summary>
        public IReadOnlyDictionary<string, object> ReadAll() { Reads++; throw new IOException("unreadable"); }
    }

    [Fact]
    public void An_unreadable_old_file_still_sets_the_flag_and_the_ads_default()
    {
        var reader = new FailingReader();
        PlatformServices.LegacyPrefs = reader;
        LegacyDataMigration.CheckMigrateUserData();
        // The second call must not retry: Reads stays at 1 because the flag is set even though the
        // first read threw.
        LegacyDataMigration.CheckMigrateUserData();
        Assert.Equal(1, reader.Reads);
        Assert.True(DataManager.Instance.GetBool(DataKey.migrate_flag, false));
        Assert.True(DataManager.Instance.GetBool(DataKey.ads_enabled, false));
    }
}
