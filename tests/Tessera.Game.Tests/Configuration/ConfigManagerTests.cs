/*
 * Tests the configuration start-up and its typed readers: merging two default files, racing the
 * fetch against a time limit, and turning stored text into ints, floats and objects. A dictionary
 * behind the static LoadText hook supplies the file contents, and ControlledRemoteConfig ends its
 * fetch on command. Start-up tests load defaults, initialize and tick the world; reader tests put
 * text straight into an in-memory service and read it without initializing. The last tests swap in
 * a loader for the real resource files and compare the shipped defaults with a table of expected
 * JSON.
 */
using System.Text.Json.Nodes;

namespace Tessera.Game.Tests.Configuration;

/// <summary>A service whose fetch finishes when the test says so.</summary>
internal sealed class ControlledRemoteConfig : IRemoteConfigService
{
    /// <summary>
    /// Holds both the defaults and the activated values, so reads behave as with the in-memory
    /// service while the outcome of the fetch stays in the test's hands.
    /// </summary>
    public readonly InMemoryRemoteConfigService Inner = new();
    /// <summary>
    /// Completing the source does not run the awaiting code inline, so the effect of SetResult or
    /// SetException is to be looked for after some ticks.
    /// </summary>
    public TaskCompletionSource<bool> Fetch { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int FetchCalls;
    public Dictionary<string, string> ToActivate { get; } = new();

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => Inner.SetDefaults(defaults);

    public async Task<bool> FetchAndActivateAsync(CancellationToken cancel = default)
    {
        // Counted before the await, so a fetch that is still unanswered is included.
        FetchCalls++;
        var ok = await Fetch.Task;
        // Runs when the await resumes, so entries added up to the moment the fetch is completed
        // are activated too. A false answer changes nothing.
        if (ok) foreach (var (k, v) in ToActivate) Inner.Set(k, v);
        return ok;
    }

    public string GetValue(string key) => Inner.GetValue(key);
}

[Collection("World")]
public sealed class ConfigManagerTests : WorldTest
{
    /// <summary>
    /// Initializers run before the constructor body, so this keeps the loader that was in place
    /// before the test's own replaces it.
    /// </summary>
    private readonly Func<string, string?> _savedLoader = ConfigManager.LoadText;
    private readonly Dictionary<string, string?> _files = new();

    /// <summary>
    /// An unlisted path yields null just like one listed with null; both act as a file that does
    /// not exist.
    /// </summary>
    public ConfigManagerTests() => ConfigManager.LoadText = p => _files.TryGetValue(p, out var t) ? t : null;

    public override void Dispose()
    {
        // LoadText is static and outlives the instance. Without this line the next test class
        // would load from a dictionary that belongs to a finished test.
        ConfigManager.LoadText = _savedLoader;
        base.Dispose();
    }

    private ConfigManager Make() => new GameObject("ConfigManager").AddComponent<ConfigManager>();

    /// <summary>
    /// Allows 400 ticks of 0.1 s, 40 s of game time, so even a start-up that runs into its 10 s
    /// limit completes.
    /// </summary>
    private bool RunInit(ConfigManager cm) => Complete(cm.Initialize(), 400);

    [Fact]
    public void Later_file_wins_and_objects_read_as_compact_json()
    {
        // Mixes the awkward cases: a number too large for a double, a key that the second file
        // repeats, an object with spaces inside, a fraction and a boolean.
        _files["Config/remote_config_shared"] = "{\"huge\":1e400,\"a\":1,\"both\":\"shared\",\"obj\":{ \"a\" : 1 },\"f\":2.5,\"flag\":true}";
        _files["Config/remote_config"] = "{\"both\":\"later\",\"text\":\"7\",\"word\":\"seven\"}";
        var cm = Make();
        cm.LoadDefaultConfig();
        // The defaults were loaded before this service was set, so they must be held back until
        // Initialize hands them over. PendingDefaults is empty afterwards.
        PlatformServices.RemoteConfig = new InMemoryRemoteConfigService();
        Assert.True(RunInit(cm));

        Assert.Equal("later", cm.GetString("both"));
        // The file has spaces inside the object, so this text shows that it was written out again
        // compactly and not copied as it stood.
        Assert.Equal("{\"a\":1}", cm.GetString("obj"));
        Assert.Equal(1, cm.GetObject("obj")["a"]!.GetValue<int>());
        Assert.Equal(7, cm.GetInt("text"));
        Assert.Equal(2.5f, cm.GetFloat("f"));
        Assert.Equal("true", cm.GetString("flag"));
        // Text that is not a number reads as 0 in both numeric getters, and a missing key below
        // gives an empty object, so callers get a value and no exception.
        Assert.Equal(0, cm.GetInt("word"));
        Assert.Equal(0f, cm.GetFloat("word"));
        Assert.Empty(cm.GetObject("missing"));
        // 1e400 lies beyond the double range of about 1.8e308. It must neither spoil the loading
        // of its file nor surface as infinity: both getters give 0.
        Assert.Equal(0, cm.GetInt("huge"));
        Assert.Equal(0f, cm.GetFloat("huge"));
        Assert.Empty(cm.PendingDefaults);
    }

    /// <summary>
    /// The null case is a missing file. The others are an array, broken syntax, and a repeated key
    /// at the top level or in a nested object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[1,2]")]
    [InlineData("{broken")]
    [InlineData("{\"k\":2,\"k\":3}")]             // a key given twice: which one was meant is unknown
    [InlineData("{\"obj\":{\"a\":1,\"a\":2}}")]  // also inside a nested object
    public void Missing_or_non_object_file_contributes_nothing_with_one_warning(string? shared)
    {
        _files["Config/remote_config_shared"] = shared;
        _files["Config/remote_config"] = "{\"k\":1}";
        var cm = Make();
        cm.LoadDefaultConfig();
        // Just the key of the good file is left. In the nested case "obj" is absent altogether, so
        // one repeated key discards its whole file and not merely the entry around it.
        Assert.Equal(new[] { "k" }, cm.PendingDefaults.Keys);
        // Exactly one warning may name the bad file, however deep in it the problem sits.
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("remote_config_shared"));
    }

    /// <summary>
    /// The int column truncates toward zero, so -7.9 gives -7 and not -8. A value outside the int
    /// range gives 0 and is neither clamped nor wrapped: 2147483647 is kept while 2147483648
    /// becomes 0. The float column has its own limit of about 3.4e38, so 1e19 is read but 1e39
    /// gives 0 instead of infinity.
    /// </summary>
    [Theory]
    [InlineData("7", 7, 7f)]
    [InlineData(" -12 ", -12, -12f)]
    [InlineData("7.9", 7, 7.9f)]                       // the whole part
    [InlineData("-7.9", -7, -7.9f)]
    [InlineData("2147483647", int.MaxValue, 2147483647f)]
    [InlineData("-2147483648", int.MinValue, -2147483648f)]
    [InlineData("2147483648", 0, 2147483648f)]         // no int holds it: not a number for GetInt
    [InlineData("-2147483649", 0, -2147483649f)]
    [InlineData("3000000000", 0, 3e9f)]
    [InlineData("9223372036854775807", 0, 9.223372e18f)]
    [InlineData("3e9", 0, 3e9f)]
    [InlineData("1e19", 0, 1e19f)]                     // beyond the 64-bit range too
    [InlineData("1e39", 0, 0f)]                        // no float holds it either
    [InlineData("NaN", 0, 0f)]
    [InlineData("seven", 0, 0f)]
    [InlineData("", 0, 0f)]
    public void Get_int_and_get_float_read_the_number_or_zero(string text, int asInt, float asFloat)
    {
        // The text goes directly into the service and Initialize is not called, so the getters
        // must read through to whichever service is current.
        var remote = new InMemoryRemoteConfigService();
        remote.Set("k", text);
        PlatformServices.RemoteConfig = remote;
        var cm = Make();
        Assert.Equal(asInt, cm.GetInt("k"));
        // The comparison is exact, but both sides are rounded to float first: 9223372036854775807
        // and 9.223372e18f both become 2 to the power of 63.
        Assert.Equal(asFloat, cm.GetFloat("k"));
    }

    /// <summary>
    /// The configuration and the play settings read an int by one rule: a number no int holds is 0
    /// for both, said once in the log however often it is read; only an empty or non-number text
    /// gives the play setting its own fallback.
    /// </summary>
    [Theory]
    [InlineData("3000000000", 0, true)]
    [InlineData("-1e12", 0, true)]
    [InlineData("7.9", 7, false)]
    [InlineData("12", 12, false)]
    [InlineData("seven", 99, false)]
    [InlineData("", 99, false)]
    public void The_configuration_and_the_play_settings_read_an_int_alike(string text, int asPlaySetting, bool logged)
    {
        // The key carries the text of its case, so the log count at the end picks out the lines
        // about this case and none depends on a key used by another.
        var key = "int_rule_" + text;
        var remote = new InMemoryRemoteConfigService();
        remote.Set(key, text);
        PlatformServices.RemoteConfig = remote;
        var cm = Make();
        // Reads three times so that a warning logged on each read would show up as 3 instead of 1.
        // The 99 is the fallback: "seven" returns it, while 3000000000 is a number and returns 0.
        for (var i = 0; i < 3; i++) Assert.Equal(asPlaySetting, PlayConfig.Int(key, 99));
        // Skipped where the fallback was used, because GetInt takes none: for "seven" it gives 0
        // and the play setting gives 99.
        if (asPlaySetting != 99) Assert.Equal(asPlaySetting, cm.GetInt(key));
        // For an out-of-range number this comes after four reads, three through PlayConfig and one
        // through the manager, so the two share a single warning per key.
        Assert.Equal(logged ? 1 : 0, Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(key)));
    }

    /// <summary>
    /// Besides empty and broken text, the cases cover valid JSON of another kind, an array and a
    /// string, and objects that repeat a key at the top or one level down.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{broken")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"a\":{\"b\":1,\"b\":2}}")]
    public void Get_object_of_text_that_is_not_a_well_formed_object_is_empty(string text)
    {
        var remote = new InMemoryRemoteConfigService();
        remote.Set("k", text);
        PlatformServices.RemoteConfig = remote;
        // The result is an empty object and not null or an exception, so callers can look up keys
        // in it without a check.
        Assert.Empty(Make().GetObject("k"));
    }

    [Fact]
    public void Without_an_answer_start_up_completes_at_the_limit_and_a_late_fetch_still_activates()
    {
        _files["Config/remote_config"] = "{\"default_game_time\":90.0}";
        var svc = new ControlledRemoteConfig();
        PlatformServices.RemoteConfig = svc;
        var cm = Make();
        cm.LoadDefaultConfig();
        var t = cm.Initialize();
        // The second call returns the same task instead of starting over; the fetch count of 1
        // further down depends on it.
        Assert.Same(t, cm.Initialize());

        Frames(98, 0.1f); // 9.8 s
        Assert.False(t.IsCompleted);
        Assert.False(cm.IsFetched());
        // Brings the total to 102 ticks, or 10.2 s, just past the 10 s limit. The margin on both
        // sides keeps rounding in the summed 0.1 s steps from deciding the test.
        Frames(4, 0.1f);
        Assert.True(t.IsCompleted);
        // The task is already complete, so this ticks no frames and just reads the result: running
        // into the limit still counts as success.
        Assert.True(Complete(t));
        Assert.True(cm.IsFetched());
        // The fetch has not answered yet, so this value can only be the file default handed to the
        // service.
        Assert.Equal(90f, cm.GetFloat("default_game_time"));
        Assert.Equal(1, svc.FetchCalls);

        // Filled in before the fetch completes, because the service copies these entries as soon
        // as its await resumes.
        svc.ToActivate["default_game_time"] = "45";
        svc.Fetch.SetResult(true);
        // Gives the resumed fetch time to activate its values. Start-up ended long before, so the
        // change from 90 to 45 shows that the limit does not cancel the fetch.
        Frames(2);
        Assert.Equal(45f, cm.GetFloat("default_game_time"));
    }

    [Fact]
    public void A_fetch_that_answers_first_ends_the_start_up()
    {
        var svc = new ControlledRemoteConfig();
        PlatformServices.RemoteConfig = svc;
        var cm = Make();
        var t = cm.Initialize();
        Frames(3);
        // The answer is false on purpose: start-up waits for the fetch to end, not for it to
        // succeed.
        svc.Fetch.SetResult(false);
        // Five ticks of 1/60 s are about 0.08 s, so completing within them cannot be the work of
        // the time limit.
        Assert.True(Complete(t, maxFrames: 5, dt: 1f / 60f)); // a few frames, far below the 10 s limit
        Assert.True(cm.IsFetched());
    }

    [Fact]
    public void A_fetch_that_throws_leaves_the_defaults_and_logs_once()
    {
        _files["Config/remote_config"] = "{\"x\":\"d\"}";
        var svc = new ControlledRemoteConfig();
        PlatformServices.RemoteConfig = svc;
        var cm = Make();
        cm.LoadDefaultConfig();
        var t = cm.Initialize();
        Frames(1);
        // The fetch fails one frame into the start-up, while its answer is still awaited.
        svc.Fetch.SetException(new InvalidOperationException("offline"));
        Frames(2);
        // A faulted task would rethrow here, so a true result means that start-up caught the
        // exception and carried on with the defaults.
        Assert.True(Complete(t));
        Assert.Equal("d", cm.GetString("x"));
        // One log line may carry the message; a second report of the same failure would break
        // this.
        Assert.Single(Log.Lines, l => l.Text.Contains("offline"));
    }

    [Fact]
    public void Failed_services_check_is_logged_and_configuration_still_proceeds()
    {
        // The hook is static and WorldTest leaves it alone, so the finally block restores it even
        // if an assertion throws.
        var saved = ServicesInitializer.DependencyCheck;
        // The returned text is the reason for the failure: it turns the result of the services
        // start-up to false and appears in the error line.
        ServicesInitializer.DependencyCheck = () => Task.FromResult<string?>("missing");
        try
        {
            var si = new GameObject("ServicesInitializer").AddComponent<ServicesInitializer>();
            PlatformServices.RemoteConfig = new InMemoryRemoteConfigService();
            // Configuration start-up succeeds although the services object in the same world has a
            // failing check.
            Assert.True(RunInit(Make()));
            Assert.False(Complete(si.Initialize()));
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("missing"));
        }
        finally { ServicesInitializer.DependencyCheck = saved; }
    }

    /// <summary>Every key the game reads is in the shipped defaults and its JSON parses.</summary>
    [Fact]
    public void Shipped_defaults_hold_every_key_and_each_json_value_parses()
    {
        // Reads the real resource files. ReadAllText throws when one is absent, so a missing file
        // fails the test instead of passing as a null.
        ConfigManager.LoadText = p => File.ReadAllText(ResourceFile(p));
        var cm = Make();
        cm.LoadDefaultConfig();
        var defaults = cm.PendingDefaults;
        string[] jsonKeys =
        {
            "random_game_board_endless", "booster_bomb_price", "booster_switch_price", "feedback", "notifications",
            "ads_config", "preload_ad_triggers", "show_ad_triggers", "wait_for_ad_timeout",
        };
        // Objects and arrays are held as JSON text, so the cast to string is part of what is
        // tested: a key with a plain number would fail here.
        foreach (var k in jsonKeys) Assert.NotNull(JsonNode.Parse((string)defaults[k]));
        // The stored type matters: both sides are compared as objects, so 3 has to be held as a
        // long.
        Assert.Equal(3L, defaults["max_move_combo"]);
        // Converted first, so the check does not depend on whether 90.0 is held as a long or a
        // double.
        Assert.Equal(90.0, Convert.ToDouble(defaults["default_game_time"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1L, defaults["show_on_waiting_interstitial"]); // the later file overrides the shared 0
        Assert.Equal("reminders", defaults["channel_id"]);
        Assert.Equal(2, JsonNode.Parse((string)defaults["wait_for_ad_timeout"])!["Interstitial"]!.GetValue<int>());
        // Loading warns about a file it cannot use, so this also guards against a syntax error or
        // a repeated key in the shipped files.
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>The value every configuration key ships with (compact JSON).</summary>
    public static TheoryData<string, string> DocumentedDefaults => new()
    {
        { "ads_config", """{"ads":[{"network":"admob","app_id":"sim-admob-app","banner_id":"sim-admob-banner","inter_id":"sim-admob-inter","rewarded_id":"sim-admob-rewarded"},{"network":"vireo","app_id":"sim-vireo-app","banner_id":"sim-vireo-banner","inter_id":"sim-vireo-inter","rewarded_id":"sim-vireo-rewarded"}],"bannerOrder":["admob","vireo"],"interstitialOrder":["admob","vireo"],"rewardedOrder":["vireo","admob"],"min_time":180,"free_games_per_day":3,"time_check_banner":10,"max_ad_retry":3,"delay_failed_preload":5}""" },
        { "balance_config", """[{"Types":[3],"Balance":[6,8,8,5,2,8,1,8,4,4,4,2,2,2,1]},{"Types":[7],"Balance":[5,7,8,4,8,7,6,1,3,3,3,3,1,1]}]""" },
        { "balance_scenario", """{"scenarios":[{"condition":{"and":[{"key":"total_game_play","type":"<","value":5},{"key":"score","type":">=","value":0}]},"balance":"newcomer"}],"default":"standard"}""" },
        { "booster_bomb_price", "[50,100,200]" },
        { "booster_switch_price", "[30,60,120]" },
        { "channel_id", "\"reminders\"" },
        { "default_game_time", "90.0" },
        { "feedback", """{"email":"feedback@example.com","subject":"Tessera feedback"}""" },
        { "in_game_balance", """[{"condition":{"or":[{"key":"game_time","type":">","value":300},{"key":"spawn_count","type":"%","value":10}]},"balance":"relief"}]""" },
        { "max_continue_count", """{"Default":1,"value":0}""" },
        { "max_move_combo", "3" },
        { "notifications", """{"daily":{"title":"Your blocks are waiting","text":"Three fresh pieces are ready. Can you beat your best?","time":86400},"comeback":{"title":"Time for a quick puzzle","text":"Clear a few lines and relax for a minute.","time":259200}}""" },
        { "preload_ad_triggers", """[{"AdType":"Interstitial","Networks":["admob","vireo"],"Triggers":["game_open","pause_open","pause_close","menu_open","menu_close","game_end_open","game_end_close","game_win","game_oom","game_bomb_explode","game_oot","admob_populated","vireo_ad_populated","admob_inter_ad_close","vireo_inter_ad_close","vireo_reward_ad_close","inter_retry_fail_1","inter_retry_fail_2","inter_retry_fail_3"]},{"AdType":"RewardedAd","Networks":["admob","vireo"],"Triggers":["game_open","continue_open","game_oom_can_continue","game_bomb_explode_can_continue","game_oot_can_continue","admob_populated","vireo_ad_populated","admob_reward_ad_close","vireo_inter_ad_close","vireo_reward_ad_close","reward_retry_fail_1","reward_retry_fail_2","reward_retry_fail_3"]},{"AdType":"Banner","Networks":["admob"],"Triggers":["game_open"]}]""" },
        { "random_game_board_endless", """[{"Types":[0,2,3,4],"FromGame":2,"RandomRange":[3,7]},{"Types":[5,6,7,8],"FromGame":2,"RandomRange":[2,5]}]""" },
        { "show_ad_triggers", """[{"AdType":"Interstitial","Triggers":["pre_show_game_end","continue_result_no","menu_mode_select"]}]""" },
        { "show_last_game", "2" },
        { "show_on_waiting_interstitial", "1" },
        { "spawn_config", """[{"Types":[0,4,5,8],"RunType":0,"ScoreConfig":{"ScoreMultiplier":2,"LineMultiplier":8,"RectMultiplier":1,"EmptyAroundMultiplier":-1,"RequireShapeScore":-1000},"Modes":[{"Name":"opening_gap","Type":1,"Rate":60,"RequireGameScore":[-1,300],"RandomStep":[3,6],"Loop":1,"FallbackIndex":4},{"Name":"snug","Type":2,"Rate":70,"RequireFillCount":[12,-1],"RandomStep":[3,9],"ClearLineRate":100,"FallbackIndex":4},{"Name":"best_by_weight","Type":3,"Rate":60,"RequireGameScore":[500,-1],"RandomStep":[3,6],"ClearLineRate":50,"FallbackIndex":4},{"Name":"late_challenge","Type":4,"Rate":15,"RequireGameScore":[3000,-1],"RequireShapeSize":4,"RandomStep":[1,3],"FallbackIndex":4},{"Name":"fit_weight","Type":0,"Rate":100,"RandomStep":[6,12],"FallbackIndex":5},{"Name":"safety","Type":4,"Rate":0,"RandomStep":[0,0]}]},{"Types":[2,6],"RunType":1,"Modes":[{"Name":"time_gap","Type":1,"Rate":50,"RandomStep":[5,10],"FallbackIndex":1},{"Name":"fit_weight","Type":0,"Rate":100,"RandomStep":[5,10],"FallbackIndex":2},{"Name":"safety","Type":4,"Rate":0,"RandomStep":[0,0]}]},{"Types":[3,7],"RunType":0,"ScoreConfig":{"LineMultiplier":20},"Modes":[{"Name":"line_hunter","Type":2,"Rate":80,"RandomStep":[4,8],"ClearLineRate":100,"FallbackIndex":1},{"Name":"fit_weight","Type":0,"Rate":100,"RandomStep":[4,8],"FallbackIndex":2},{"Name":"safety","Type":4,"Rate":0,"RandomStep":[0,0]}]},{"Types":[1],"RunType":0,"Modes":[{"Name":"level_gap","Type":1,"Rate":40,"RandomStep":[2,4],"FallbackIndex":1},{"Name":"fit_weight","Type":0,"Rate":100,"RandomStep":[3,6],"FallbackIndex":2},{"Name":"safety","Type":4,"Rate":0,"RandomStep":[0,0]}]}]""" },
        { "time_per_clock", "10.0" },
        { "wait_for_ad_timeout", """{"Interstitial":2,"RewardedAd":3}""" },
    };

    /// <summary>
    /// Each row of the table runs as its own case, so one changed default fails by itself under its
    /// key name.
    /// </summary>
    [Theory]
    [MemberData(nameof(DocumentedDefaults))]
    public void Shipped_defaults_carry_the_documented_value(string key, string json)
    {
        ConfigManager.LoadText = p => File.ReadAllText(ResourceFile(p));
        var cm = Make();
        cm.LoadDefaultConfig();
        // Looks in the merged result of both files, so a key may be in either one; the message
        // names the key that is absent.
        Assert.True(cm.PendingDefaults.TryGetValue(key, out var value), $"\"{key}\" is missing from the defaults files");
        // The table holds JSON, so a plain string carries its own quotes there, as with
        // "reminders", and parses to a string node.
        var expected = JsonNode.Parse(json)!;
        // The kind of the stored value picks the comparison: text for strings, objects and arrays,
        // and long or double for numbers.
        switch (value)
        {
            // The expected node has to be consulted as well, because a plain string and an object
            // are both stored as text. The word reminders without quotes is not JSON, so parsing
            // it would throw.
            case string text when expected is JsonObject or JsonArray:
                // Compares structure and not text: spacing and the order of properties do not
                // matter, but the order of array elements does.
                Assert.True(JsonNode.DeepEquals(expected, JsonNode.Parse(text)), $"\"{key}\" differs: {text}");
                break;
            case string text:
                Assert.Equal(expected.GetValue<string>(), text);
                break;
            case long or double:
                // Both sides are widened to double, so a stored long 3 equals the expected 3 and
                // 90.0 matches in either stored form.
                Assert.Equal(expected.GetValue<double>(), Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // Reached by a stored boolean or null, for instance; failing here keeps a new kind of
            // value from passing without a comparison.
            default:
                Assert.Fail($"\"{key}\" has an unexpected kind of value: {value}");
                break;
        }
    }

    /// <summary>
    /// Prefers the copy in the build output. Without one, it climbs from the binaries to the folder
    /// with the solution file and uses the source copy, so the tests do not depend on the working
    /// directory.
    /// </summary>
    internal static string ResourceFile(string path)
    {
        var built = Path.Combine(AppContext.BaseDirectory, "Resources", path + ".json");
        if (File.Exists(built)) return built;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Tessera.Game", "Resources", path + ".json");
    }
}
