/*
 * Checks how start-up picks the data folder, reads settings, installs the storage services and
 * copes with damaged input. Most tests write a file into a temporary folder, call a loader or
 * PersistenceInstaller.Install with a made-up environment, then read the result back through
 * PlatformServices or the returned object. Captured log lines are part of the result: damaged
 * input should give one warning, and a missing file none. Services installed by a test hold files
 * in that folder, so they are closed before another install and before the folder is deleted.
 */
using System.Text.Json;

namespace Tessera.Desktop.Tests.Persistence;

/// <summary>
/// The tests replace static services, the log capture and the clock. Classes in one xUnit
/// collection do not run in parallel with each other, which keeps them from seeing each other's
/// replacements.
/// </summary>
[Collection("World")]
public sealed class DesktopPersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory starts with its own
    /// empty folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-desk-").FullName;

    /// <summary>
    /// Several tests assert a single warning or no line at all, so lines left by an earlier test
    /// must be gone before the body runs.
    /// </summary>
    public DesktopPersistenceTests()
    {
        Log.Capture = true;
        Log.ClearCaptured();
    }

    /// <summary>
    /// The SQLite pools are cleared before the delete because pooled connections can keep the
    /// database file open. A folder that still cannot be deleted is left behind rather than failing
    /// a test that has passed.
    /// </summary>
    public void Dispose()
    {
        Log.Capture = false;
        PlatformServices.ResetToDefaults();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A name that is not listed yields the default tuple, whose second item is null, so it reads
    /// as an unset variable. The real environment is not consulted, which keeps the results
    /// independent of the machine.
    /// </summary>
    private static Func<string, string?> Env(params (string, string)[] vars) =>
        name => vars.FirstOrDefault(v => v.Item1 == name).Item2;

    /// <summary>
    /// The option is used exactly as given, while the XDG and HOME paths get the game's own folder
    /// appended: "/xdg" becomes "/xdg/tessera". A relative XDG path is passed over as if unset, so
    /// "relative" with "/home/u" gives "/home/u/.local/share/tessera".
    /// </summary>
    [Theory]
    [InlineData("/opt/d", null, "/home/u", "/opt/d")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/tessera")]
    [InlineData(null, "relative", "/home/u", "/home/u/.local/share/tessera")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/tessera")]
    public void Data_folder_follows_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        var env = Env(("XDG_DATA_HOME", xdg!), ("HOME", home));
        Assert.Equal(expected, DataFolder.Resolve(new DesktopOptions { DataDir = option }, env));
    }

    [Theory]
    [InlineData("/")]
    [InlineData("")]
    public void No_home_is_a_clear_error_never_the_root_or_working_folder(string home)
    {
        // An empty HOME falls back to the account's profile folder; only test "/" when that is also missing.
        if (home == "" && !string.IsNullOrEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))) home = "/";
        // The message has to name the option that gets the player out of this, since no folder can
        // be worked out without it.
        var e = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.Resolve(new DesktopOptions(), Env(("HOME", home))));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_starts_the_game_on_defaults_in_memory_and_says_so()
    {
        // A file where a folder must go: creating the folder under it fails on every system (root included).
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        var data = Path.Combine(file, "data");
        PersistenceInstaller.Install(new DesktopOptions { DataDir = data }, Env(("HOME", _dir), ("XDG_CONFIG_HOME", Path.Combine(_dir, "cfg"))));

        // Install returned without throwing, so the failure is visible only through the health
        // object and the log.
        var health = PlatformServices.SaveHealth;
        Assert.Equal(SaveState.NotKept, health.State);
        Assert.Equal(SaveProblem.NotWritable, health.Problem);
        Assert.Contains("not-a-folder", health.Location);
        Assert.False(PersistenceInstaller.DataFolderWritable);
        // The game plays: values set and read back from memory, saving quietly keeps nothing.
        var prefs = PlatformServices.Preferences;
        Assert.Equal(0, prefs.GetInt("best"));
        prefs.SetInt("best", 40);
        prefs.Save();
        Assert.Equal(40, prefs.GetInt("best"));
        PlatformServices.Analytics.Send("game_enter", new[] { AnalyticsParameter.Of("time", 0) });
        // With nowhere to write, a changed value does not count as unsaved, even though 40 was set
        // a moment ago.
        Assert.False(health.HasUnsavedChanges);
        // The blocking file is still empty, so neither the preferences nor the analytics event
        // were written into it.
        Assert.Equal(new byte[0], File.ReadAllBytes(file));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("will not be kept") && l.Text.Contains("not-a-folder"));
    }

    [Fact]
    public void Settings_file_and_environment_give_the_key_material_which_is_never_logged()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"),
            "{\"checksum_private_key\":\"file-secret-private\",\"checksum_keys\":[\"a\",\"b\",\"c\",\"d\",\"e\"],\"config_url\":\"http://127.0.0.1:1/c\"}");
        // The variable's comma-separated list replaces the file's a to e as a whole. The private
        // key and the address have no variable here, so they still come from the file.
        var s = PersistenceSettings.Load(_dir, Env(("TESSERA_CHECKSUM_KEYS", "v,w,x,y,z")));
        Assert.Equal("file-secret-private", s.ChecksumPrivateKey);
        Assert.Equal(new[] { "v", "w", "x", "y", "z" }, s.ChecksumKeys);
        Assert.Equal("http://127.0.0.1:1/c", s.ConfigUrl);
        // The text form is checked because writing the settings object into a log message would
        // print it.
        Assert.DoesNotContain("file-secret-private", s.ToString());

        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"checksum_private_key\":\"half-written-secret");
        var bad = PersistenceSettings.Load(_dir, Env());
        Assert.Null(bad.ChecksumPrivateKey);
        // Exactly one warning also shows that the good load above logged none. Its text must not
        // quote the input, because the piece that failed to parse is the secret itself.
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain("half-written-secret", line.Text);
    }

    /// <summary>
    /// The rows cover three kinds of damage: a file cut short, a member name given twice (also in a
    /// nested object), and half a surrogate pair. The last kind gets through JsonDocument.Parse and
    /// throws only when the string is read, so guarding the parse alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("{\"checksum_private_key\":\"half-written-secret")]
    [InlineData("{\"checksum_private_key\":\"first-secret\",\"checksum_private_key\":\"second-secret\"}")]
    [InlineData("{\"config_url\":\"http://127.0.0.1:1/c\",\"checksum_keys\":[{\"k\":\"a-secret\",\"k\":\"b-secret\"}]}")]
    [InlineData("{\"config_url\":\"http://127.0.0.1:1/\\ud800\"}")]                  // a lone surrogate escape
    [InlineData("{\"checksum_keys\":[\"a-secret\",\"\\udc00\"]}")]
    [InlineData("{\"\\ud800x\":1,\"checksum_private_key\":\"some-secret\"}")]         // also in a member name
    public void A_settings_file_that_does_not_parse_gives_the_built_in_values_with_one_warning_naming_no_secret(string json)
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), json);
        var s = PersistenceSettings.Load(_dir, Env());
        // The comparison is with the whole default object, so a valid member beside the damaged
        // one is dropped too: the config_url in the third row must not survive.
        Assert.Equal(new PersistenceSettings(), s);
        // The other services reading the same file at start-up add no second line.
        DeviceSettings.Load(_dir, Env());
        AdSimulationSettings.Resolve(new DesktopOptions(), _dir, Env());
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        // The rows that carry key values have the word "secret" in them, so this one check serves
        // them all.
        Assert.DoesNotContain("secret", line.Text);
    }

    [Fact]
    public void Install_puts_every_service_in_the_data_folder()
    {
        var data = Path.Combine(_dir, "data");
        PersistenceInstaller.Install(new DesktopOptions { DataDir = data }, Env(("HOME", _dir), ("XDG_CONFIG_HOME", Path.Combine(_dir, "cfg"))));
        EncryptedPlayerPrefs.SetInt("16", 321);
        PlatformServices.Analytics.Send("game_enter", new[] { AnalyticsParameter.Of("time", 0) });
        // ConfigManager holds its own reference to the service, and it has to be the installed
        // instance or the game would read its values from another one.
        Assert.Same(PlatformServices.RemoteConfig, ConfigManager.Service);
        Assert.IsType<HttpRemoteConfigService>(PlatformServices.RemoteConfig);
        // No legacy folder is configured, so the reader gives an empty map instead of failing.
        Assert.Empty(PlatformServices.LegacyPrefs.ReadAll());
        ((IDisposable)PlatformServices.Preferences).Dispose();
        ((IDisposable)PlatformServices.Analytics).Dispose();
        // The files are looked for only after both services are disposed, so the result does not
        // hang on when they write.
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
        Assert.True(File.Exists(Path.Combine(data, "analytics.jsonl")));
    }

    [Fact]
    public void Command_line_address_and_legacy_folder_win_over_the_settings_file()
    {
        // The settings file is looked up in a "tessera" folder under XDG_CONFIG_HOME, which the
        // environment below points at "cfg".
        var cfg = Path.Combine(_dir, "cfg", "tessera");
        Directory.CreateDirectory(cfg);
        var fromSettings = Path.Combine(_dir, "old-settings");
        var fromOption = Path.Combine(_dir, "old-option");
        // The coin count tells which folder was read: 111 for the one named in the settings file,
        // 222 for the one given as an option.
        foreach (var (dir, coins) in new[] { (fromSettings, 111), (fromOption, 222) })
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, XmlLegacyPrefsReader.FileName),
                $"<?xml version='1.0' encoding='utf-8' standalone='yes' ?><map><int name=\"coins\" value=\"{coins}\" /></map>");
        }
        File.WriteAllText(Path.Combine(cfg, "settings.json"),
            JsonSerializer.Serialize(new { config_url = "http://127.0.0.1:9/from-settings", legacy_prefs_dir = fromSettings }));
        var env = Env(("HOME", _dir), ("XDG_CONFIG_HOME", Path.Combine(_dir, "cfg")));

        // First without options, to prove that the settings file is really in use; otherwise the
        // second half could pass with a file that was never read.
        PersistenceInstaller.Install(new DesktopOptions { DataDir = Path.Combine(_dir, "a") }, env);
        Assert.Equal("/from-settings", ((HttpRemoteConfigService)PlatformServices.RemoteConfig).Address!.AbsolutePath);
        Assert.Equal(111, PlatformServices.LegacyPrefs.ReadAll()["coins"]);
        // The next install replaces the static references, after which these services could no
        // longer be reached to close them.
        CloseInstalled();

        // The environment and the settings file are unchanged, so the differing results can only
        // come from the two options.
        PersistenceInstaller.Install(new DesktopOptions
        {
            DataDir = Path.Combine(_dir, "b"), ConfigUrl = "http://127.0.0.1:9/from-option", LegacyPrefsDir = fromOption,
        }, env);
        Assert.Equal("/from-option", ((HttpRemoteConfigService)PlatformServices.RemoteConfig).Address!.AbsolutePath);
        Assert.Equal(222, PlatformServices.LegacyPrefs.ReadAll()["coins"]);
        CloseInstalled();
    }

    /// <summary>
    /// The fetched values kept from an earlier launch, damaged by hand or by a crash: the start-up goes on
    /// with the defaults and says so once, and the next good fetch replaces the file.
    /// </summary>
    [Theory]
    [InlineData("{\"max_move_combo\":5")]
    [InlineData("[5]")]
    [InlineData("{\"max_move_combo\":5,\"max_move_combo\":6}")]
    [InlineData("{\"ads_config\":{\"min_time\":1,\"min_time\":2}}")]
    [InlineData("{\"channel_id\":\"\\ud800\"}")]
    [InlineData("{\"ads_config\":{\"\\udfff\":1}}")]
    public void A_damaged_kept_configuration_starts_with_the_defaults_and_one_log_line(string kept)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The damaged file must be in place before Install, as it would be when a new launch finds
        // it.
        File.WriteAllText(Path.Combine(data, PersistenceInstaller.ActiveConfigFile), kept);
        PersistenceInstaller.Install(new DesktopOptions { DataDir = data }, Env(("HOME", _dir), ("XDG_CONFIG_HOME", Path.Combine(_dir, "cfg"))));
        try
        {
            // The defaults differ from the numbers in the file, so a 5 or 6 taken from a damaged
            // file would show up below. Values are read back as text, hence 3L is expected as "3".
            PlatformServices.RemoteConfig.SetDefaults(new Dictionary<string, object> { ["max_move_combo"] = 3L, ["ads_config"] = "{}" });
            Assert.Equal("3", PlatformServices.RemoteConfig.GetValue("max_move_combo"));
            Assert.Equal("{}", PlatformServices.RemoteConfig.GetValue("ads_config"));
            // Counting only warnings that name this file leaves out anything else start-up may
            // log.
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(PersistenceInstaller.ActiveConfigFile));
        }
        finally { CloseInstalled(); }
    }

    /// <summary>
    /// For tests that ran Install with a usable folder. The casts throw if an installed service is
    /// not disposable.
    /// </summary>
    private static void CloseInstalled()
    {
        ((IDisposable)PlatformServices.Preferences).Dispose();
        ((IDisposable)PlatformServices.Analytics).Dispose();
        ((IDisposable)PlatformServices.RemoteConfig).Dispose();
    }

    [Fact]
    public void Analytics_lines_are_json_objects_and_the_file_rotates_at_its_limit()
    {
        // A fixed clock lets the time stamp be compared to the millisecond. The clock is static,
        // so the finally block puts the system clock back even when an assertion fails.
        Clock.Current = new ManualClock { UtcNow = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc) };
        try
        {
            var path = Path.Combine(_dir, "analytics.jsonl");
            using (var sink = new JsonLinesAnalyticsSink(path, maxBytes: 2048))
            {
                sink.Send("play", new[] { AnalyticsParameter.Of("score", 1500), AnalyticsParameter.Of("name", "a\"b\nc") });
                // The line is read while the sink is still open, so an event must reach the file
                // as it is sent. The quote and the line break in the name must be escaped, or the
                // event would spread over two lines.
                var first = JsonDocument.Parse(File.ReadAllLines(path)[0]).RootElement;
                Assert.Equal("2026-03-04T05:06:07.890Z", first.GetProperty("time").GetString());
                Assert.Equal("play", first.GetProperty("event").GetString());
                Assert.Equal(1500, first.GetProperty("params").GetProperty("score").GetInt64());
                Assert.Equal("a\"b\nc", first.GetProperty("params").GetProperty("name").GetString());
                // Each of these lines takes roughly 85 bytes, so a hundred come to about 8,500,
                // some four times the limit of 2,048, and rotation has to happen.
                for (var i = 0; i < 100; i++) sink.Send("dialog", new[] { AnalyticsParameter.Of("name", "PauseDialog") });
                Assert.True(File.Exists(sink.RotatedPath));
            }
            Assert.True(new FileInfo(path).Length <= 2048);
            // Parsing both files line by line shows that rotation falls between events and does
            // not cut one in two.
            Assert.All(File.ReadAllLines(path).Concat(File.ReadAllLines(Path.Combine(_dir, "analytics.1.jsonl"))),
                l => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(l).RootElement.ValueKind));
        }
        finally { Clock.Current = new SystemClock(); }
    }

    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the XML declaration is the
    /// very first text, as XML requires.
    /// </summary>
    private const string GoodXml = """
        <?xml version='1.0' encoding='utf-8' standalone='yes' ?>
        <map>
            <boolean name="4239130d56329de42d58d3e138526b0e" value="false" />
            <int name="dc1beb52dd540801b3d292e80b9bdd7f" value="500" />
            <string name="40344682fb294c8fa836798b2fb029020f">3000</string>
            <long name="big" value="9000000000" />
            <float name="f" value="1.5" />
            <string name="text">YES</string>
            <set name="ignored"><string>x</string></set>
        </map>
        """;

    [Fact]
    public void Legacy_xml_is_read_into_typed_values()
    {
        File.WriteAllText(Path.Combine(_dir, XmlLegacyPrefsReader.FileName), GoodXml);
        var map = new XmlLegacyPrefsReader(_dir).ReadAll();
        // The map holds boxed values, so these checks cover the type as well as the value: an int
        // stays an int, 9000000000 needs a long, and a float comes back as a double. The set
        // element has no counterpart and is left out.
        Assert.Equal(false, map["4239130d56329de42d58d3e138526b0e"]);
        Assert.Equal(500, map["dc1beb52dd540801b3d292e80b9bdd7f"]);
        Assert.Equal("3000", map["40344682fb294c8fa836798b2fb029020f"]);
        Assert.Equal(9000000000L, map["big"]);
        Assert.Equal(1.5, map["f"]);
        Assert.Equal("YES", map["text"]);
        Assert.False(map.ContainsKey("ignored"));
    }

    /// <summary>
    /// Here the file is refused as a whole, unlike one with a single bad entry. A document type
    /// declaration is enough for that, so its entities are not expanded, and so is a root other
    /// than map, even though the int inside the list is well formed.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE map [<!ENTITY xxe SYSTEM \"file:///etc/passwd\">]><map><string name=\"a\">&xxe;</string></map>")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE map [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;\">]><map><string name=\"a\">&b;</string></map>")]
    [InlineData("<list><int name=\"a\" value=\"1\" /></list>")]
    public void Malformed_or_hostile_xml_reads_as_the_empty_map_with_one_warning(string xml)
    {
        File.WriteAllText(Path.Combine(_dir, XmlLegacyPrefsReader.FileName), xml);
        Assert.Empty(new XmlLegacyPrefsReader(_dir).ReadAll());
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// A file that is not well-formed keeps every entry that can still be read: one unknown entity or
    /// one broken element costs only its own entry, and one warning names what was skipped. A name
    /// given twice keeps the larger number.
    /// </summary>
    [Theory]
    [InlineData("<map><string name=\"n\">&nbsp;</string><int name=\"a\" value=\"1\" /><float name=\"best\" value=\"3000.5\" /></map>", "\"n\"")]
    [InlineData("<map><int name=\"a\" value=\"1\" /><string name=\"b\">unclosed<float name=\"best\" value=\"3000.5\" /></map>", "")]
    [InlineData("<map><int name=\"a\" value=\"1\" /><int name=\"c\" value=\"lots\" /><float name=\"best\" value=\"3000.5\" /></map>", "\"c\"")]
    public void An_entry_that_cannot_be_read_is_skipped_and_the_others_are_kept(string xml, string named)
    {
        File.WriteAllText(Path.Combine(_dir, XmlLegacyPrefsReader.FileName), "<?xml version='1.0' encoding='utf-8'?>" + xml);
        var map = new XmlLegacyPrefsReader(_dir).ReadAll();
        Assert.Equal(1, map["a"]);
        // This entry comes after the damage in each row, so reading has to carry on past the bad
        // spot and not merely keep what came before it.
        Assert.Equal(3000.5, map["best"]);
        if (named.Length == 0) return;     // a broken element that swallows no other entry is simply not there
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(named, line.Text);
        Assert.Contains("skipped", line.Text);
    }

    /// <summary>
    /// Both orders are covered: 4000 comes before the smaller number, while 9000000000 comes after
    /// it. The text "10" takes part as well, so an entry's element type does not decide which one
    /// stays. The boolean pair, true then false, ends as false.
    /// </summary>
    [Fact]
    public void A_name_given_twice_keeps_the_larger_number()
    {
        File.WriteAllText(Path.Combine(_dir, XmlLegacyPrefsReader.FileName), """
            <map>
                <int name="best" value="4000" /><int name="best" value="1200" />
                <string name="low">10</string><long name="low" value="9000000000" />
                <boolean name="ads" value="true" /><boolean name="ads" value="false" />
            </map>
            """);
        var map = new XmlLegacyPrefsReader(_dir).ReadAll();
        Assert.Equal(4000, map["best"]);
        Assert.Equal(9000000000L, map["low"]);
        Assert.Equal(false, map["ads"]);
    }

    /// <summary>
    /// Having no old data is an ordinary start, so unlike a damaged file it must not leave even one
    /// log line.
    /// </summary>
    [Fact]
    public void No_folder_or_no_file_is_the_empty_map_quietly()
    {
        Assert.Empty(new XmlLegacyPrefsReader(null).ReadAll());
        Assert.Empty(new XmlLegacyPrefsReader(Path.Combine(_dir, "missing")).ReadAll());
        Assert.Empty(Log.Lines);
    }
}
