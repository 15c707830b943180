/*
 * Pins down how DataManager and EncryptedPlayerPrefs lay values out in the preference store and
 * what they read when an entry is missing or altered. Most tests write through one layer and look
 * through another: DataManager on top, EncryptedPlayerPrefs below it, and the raw entries in Store
 * at the bottom. DataManager remembers plain values it has handled, so a test that changes the
 * store behind it needs a fresh instance or an indexed key.
 */
using System.Globalization;

namespace Tessera.Game.Tests.Persistence;

[Collection("World")]
public sealed class DataManagerTests : WorldTest
{
    private static InMemoryPreferenceStore Store => (InMemoryPreferenceStore)PlatformServices.Preferences;

    [Fact]
    public void First_launch_reads_the_documented_defaults()
    {
        var d = DataManager.Instance;
        Assert.Equal(200, d.GameCoin);
        Assert.True(d.IsTutorialOn());
        foreach (var k in new[] { DataKey.sound_enabled, DataKey.music_enabled, DataKey.notification_enabled, DataKey.vibration, DataKey.camera_shake })
            Assert.True(d.GetBool(k, true));
        Assert.Equal(GameType.Default, d.GameType);
        Assert.Equal("DataManager", d.GameObject.Name);
    }

    [Fact]
    public void Coins_are_stored_under_the_key_number_with_checksum_and_key_index()
    {
        DataManager.Instance.GameCoin = 500;
        // A value takes three entries: the number itself under "16", its checksum under "16ec" and
        // the index of the key used under "16uk".
        Assert.Equal(500, Store.Values["16"]);
        var ec = Assert.IsType<string>(Store.Values["16ec"]);
        Assert.Matches("^[0-9a-f]{32}$", ec);
        Assert.InRange(Assert.IsType<int>(Store.Values["16uk"]), 0, 5);
        Assert.Equal(500, EncryptedPlayerPrefs.GetInt("16", 200));
    }

    [Fact]
    public void Hand_edited_value_reads_as_the_default()
    {
        DataManager.Instance.GameCoin = 500;
        // Changes the number alone. The checksum still belongs to 500, so 9999 is rejected.
        Store.SetInt("16", 9999);
        // A new component is needed because the first one would answer 500 from its cache.
        Assert.Equal(200, new GameObject("fresh").AddComponent<DataManager>().GameCoin);
    }

    /// <summary>
    /// Floored, not truncated: -0.0005 is -0.5 thousandths and gives -1. The last case,
    /// 16777216000, is beyond the range of an int.
    /// </summary>
    [Theory]
    [InlineData(0.0004f, "0")]
    [InlineData(0.0015f, "1")]
    [InlineData(1.2345f, "1234")]
    [InlineData(-0.0005f, "-1")]
    [InlineData(20000.5f, "20000500")]
    [InlineData(16777216f, "16777216000")]
    public void Float_checksum_text_is_the_floored_thousandths_as_an_integer(float value, string text)
    {
        Assert.Equal(text, EncryptedPlayerPrefs.FloatText(value));
        EncryptedPlayerPrefs.SetFloat("f", value);
        // The thousandths serve the checksum only; the value itself comes back exact.
        Assert.Equal(value, EncryptedPlayerPrefs.GetFloat("f", -1f));
    }

    [Fact]
    public void Stored_texts_do_not_depend_on_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma. A checksum text that followed the culture would
            // differ once the culture changes, and the value would read as the default.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            EncryptedPlayerPrefs.SetFloat("t", 12345.678f);
            DataManager.Instance.SetIntIndex(DataKey.highscore, -3, 7);
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ar-SA");
            Assert.Equal(12345.678f, EncryptedPlayerPrefs.GetFloat("t", 0f));
            Assert.True(Store.HasKey("23.-3"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Indexed_read_uses_the_dotted_key_and_is_never_cached()
    {
        var d = DataManager.Instance;
        Assert.Equal("23.5", BaseData.GetKey(DataKey.highscore, 5));
        Assert.Equal("14.0", BaseData.GetKey(DataKey.current_level, 0));
        Assert.Equal(0, d.GetIntIndex(DataKey.highscore, 5, 0));
        // Written past DataManager between two reads of the same key. The second read sees 3000
        // although the first gave 0, so nothing was remembered.
        EncryptedPlayerPrefs.SetInt("23.5", 3000);
        Assert.Equal(3000, d.GetIntIndex(DataKey.highscore, 5, 0));
    }

    [Fact]
    public void Pay_takes_only_what_the_balance_covers_and_announces_the_new_balance()
    {
        var d = DataManager.Instance;
        var emitted = new List<object?>();
        EventDispatcher.Instance.AddListener(EventID.CoinChanged, emitted.Add);
        var signals = 0;
        ServiceLocator.Get<UpdateCoinData>().AddListener(() => signals++);

        // One coin more than the balance of 200 is refused and announces nothing, while paying
        // exactly 200 is allowed.
        Assert.False(d.Pay(201));
        Assert.Equal(200, d.GameCoin);
        Assert.Empty(emitted);

        Assert.True(d.Pay(200));
        Assert.Equal(0, d.GameCoin);
        // The event carries the new balance, not the amount paid.
        Assert.Equal(new object?[] { 0 }, emitted);
        Assert.Equal(1, signals);
    }

    [Fact]
    public void Dates_round_trip_to_the_tick_and_bad_text_reads_as_the_default()
    {
        var d = DataManager.Instance;
        Assert.Null(d.GetDate(DataKey.first_enter_date));
        // The extra 4567 ticks are less than a millisecond, so a text format that stops at
        // milliseconds would fail here.
        var when = new DateTime(2025, 12, 31, 23, 59, 58, 123).AddTicks(4567);
        d.SetDate(DataKey.first_enter_date, when);
        Assert.Equal(when.Ticks, d.GetDate(DataKey.first_enter_date)!.Value.Ticks);

        d.SetString(DataKey.season_end_time, "soon");
        var fallback = new DateTime(2020, 1, 1);
        Assert.Equal(fallback, d.GetDate(DataKey.season_end_time, fallback));
    }

    [Fact]
    public void Delete_key_removes_all_three_entries_but_the_cache_still_answers()
    {
        var d = DataManager.Instance;
        d.GameCoin = 350;
        EncryptedPlayerPrefs.DeleteKey("16");
        Assert.False(Store.HasKey("16") || Store.HasKey("16ec") || Store.HasKey("16uk"));
        Assert.Equal(350, d.GameCoin);
    }

    [Fact]
    public void Every_set_ends_with_a_flush()
    {
        var before = Store.SaveCount;
        DataManager.Instance.SetStringIndex(DataKey.board_data, 2, "x");
        DataManager.Instance.SetBool(DataKey.sound_enabled, false);
        // Two sets give exactly two flushes, for an indexed key and a plain one alike.
        Assert.Equal(before + 2, Store.SaveCount);
    }

    [Fact]
    public void Configured_key_material_is_used_and_the_built_in_one_cannot_read_it()
    {
        EncryptedPlayerPrefs.SetKeyMaterial("another-private-key!", new[] { "k1", "k2", "k3", "k4", "k5" });
        EncryptedPlayerPrefs.SetInt("x", 42);
        Assert.Equal(42, EncryptedPlayerPrefs.GetInt("x", -1));
        // The key material is static, so this also returns it to the built-in one for later tests.
        EncryptedPlayerPrefs.ResetKeyMaterial();
        Store.SetInt("xuk", 5); // the empty secret still differs by the private key
        Assert.Equal(-1, EncryptedPlayerPrefs.GetInt("x", -1));
    }
}
