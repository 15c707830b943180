/*
 * Tests how ConfigManager merges two default files, hands them to a remote configuration service
 * and finishes start-up whether or not the fetch answers. File contents come from a dictionary
 * behind the static LoadText hook, and ControlledRemoteConfig lets a test choose when and how the
 * fetch ends. The usual order is to fill the files, load the defaults, initialize, tick frames and
 * then read values. Time passes only through World ticks, so the 10 s limit costs no real waiting.
 */
using System.Text.Json.Nodes;
using Manager;
using Tessera.Runtime.Core;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;

namespace Tessera.Game.Tests.Configuration;

/// <summary>A service whose fetch finishes when the test says so.</summary>
internal sealed class ControlledRemoteConfig : IRemoteConfigService
{
    public readonly InMemoryRemoteConfigService Inner = new();
    /// <summary>
    /// With this option SetResult returns before the awaiting code has run, so tests tick some
    /// frames after it before they look at the outcome.
    /// </summary>
    public TaskCompletionSource<bool> Fetch { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int FetchCalls;
    public Dictionary<string, string> ToActivate { get; } = new();

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => Inner.SetDefaults(defaults);

    public async Task<bool> FetchAndActivateAsync(CancellationToken cancel = default)
    {
        FetchCalls++;
        var ok = await Fetch.Task;
        // Values reach the inner service only after a true answer; a false one or an exception
        // leaves the defaults as they were.
        if (ok) foreach (var (k, v) in ToActivate) Inner.Set(k, v);
        return ok;
    }

    public string GetValue(string key) => Inner.GetValue(key);
}

[Collection("World")]
public sealed class ConfigManagerTests : WorldTest
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this captures the real loader
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<string, string?> _savedLoader = ConfigManager.LoadText;
    private readonly Dictionary<string, string?> _files = new();

    /// <summary>
    /// A path that is not in the dictionary and a path mapped to null both give null, which stands
    /// for a missing file.
    /// </summary>
    public ConfigManagerTests() => ConfigManager.LoadText = p => _files.TryGetValue(p, out var t) ? t : null;

    public override void Dispose()
    {
        // The hook is static and the base class does not restore it, so a later test would
        // otherwise read this instance's dictionary.
        ConfigManager.LoadText = _savedLoader;
        base.Dispose();
    }

    private ConfigManager Make() => new GameObject("ConfigManager").AddComponent<ConfigManager>();

    /// <summary>
    /// Up to 400 ticks of 0.1 s make 40 s of game time, well past the 10 s start-up limit.
    /// </summary>
    private bool RunInit(ConfigManager cm) => Complete(cm.Initialize(), 400);

    [Fact]
    public void LaterFileWinsAndObjectsReadAsCompactJson()
    {
        _files["Config/remote_config_shared"] = "{\"a\":1,\"both\":\"shared\",\"obj\":{ \"a\" : 1 },\"f\":2.5,\"flag\":true}";
        _files["Config/remote_config"] = "{\"both\":\"later\",\"text\":\"7\",\"word\":\"seven\"}";
        var cm = Make();
        cm.LoadDefaultConfig();
        // The service is set after the defaults are loaded, which works because they wait in
        // PendingDefaults until Initialize passes them on; the last assertion finds that store
        // empty.
        PlatformServices.RemoteConfig = new InMemoryRemoteConfigService();
        Assert.True(RunInit(cm));

        Assert.Equal("later", cm.GetString("both"));
        Assert.Equal("{\"a\":1}", cm.GetString("obj"));
        Assert.Equal(1, cm.GetObject("obj")["a"]!.GetValue<int>());
        // The file holds the string "7", so GetInt parses text as well as JSON numbers; "seven"
        // below gives 0 instead of throwing.
        Assert.Equal(7, cm.GetInt("text"));
        Assert.Equal(2.5f, cm.GetFloat("f"));
        Assert.Equal("true", cm.GetString("flag"));
        Assert.Equal(0, cm.GetInt("word"));
        Assert.Equal(0f, cm.GetFloat("word"));
        Assert.Empty(cm.GetObject("missing"));
        Assert.Empty(cm.PendingDefaults);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[1,2]")]
    [InlineData("{broken")]
    public void MissingOrNonObjectFileContributesNothingWithOneWarning(string? shared)
    {
        _files["Config/remote_config_shared"] = shared;
        _files["Config/remote_config"] = "{\"k\":1}";
        var cm = Make();
        cm.LoadDefaultConfig();
        // The sound second file still counts when the first is absent, an array or broken, so a
        // bad file does not stop the load.
        Assert.Equal(new[] { "k" }, cm.PendingDefaults.Keys);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("remote_config_shared"));
    }

    [Fact]
    public void WithoutAnAnswerStartUpCompletesAtTheLimitAndALateFetchStillActivates()
    {
        _files["Config/remote_config"] = "{\"default_game_time\":90.0}";
        var svc = new ControlledRemoteConfig();
        PlatformServices.RemoteConfig = svc;
        var cm = Make();
        cm.LoadDefaultConfig();
        var t = cm.Initialize();
        // A repeated call joins the start-up in progress, which is why the fetch count below stays
        // at 1.
        Assert.Same(t, cm.Initialize());

        // 98 ticks of 0.1 s stay just under the 10 s limit; the 4 ticks that follow bring the
        // total to 10.2 s and cross it.
        Frames(98, 0.1f); // 9.8 s
        Assert.False(t.IsCompleted);
        Assert.False(cm.IsFetched());
        Frames(4, 0.1f);
        Assert.True(t.IsCompleted);
        Assert.True(Complete(t));
        Assert.True(cm.IsFetched());
        Assert.Equal(90f, cm.GetFloat("default_game_time"));
        Assert.Equal(1, svc.FetchCalls);

        // The replacement must be in place before the fetch is completed, because the service
        // copies the dictionary once its await resumes.
        svc.ToActivate["default_game_time"] = "45";
        svc.Fetch.SetResult(true);
        Frames(2);
        Assert.Equal(45f, cm.GetFloat("default_game_time"));
    }

    [Fact]
    public void AFetchThatAnswersFirstEndsTheStartUp()
    {
        var svc = new ControlledRemoteConfig();
        PlatformServices.RemoteConfig = svc;
        var cm = Make();
        var t = cm.Initialize();
        Frames(3);
        // A false answer means that nothing was activated, yet start-up still ends with true.
        svc.Fetch.SetResult(false);
        Assert.True(Complete(t, maxFrames: 5, dt: 1f / 60f)); // a few frames, far below the 10 s limit
        Assert.True(cm.IsFetched());
    }

    [Fact]
    public void AFetchThatThrowsLeavesTheDefaultsAndLogsOnce()
    {
        _files["Config/remote_config"] = "{\"x\":\"d\"}";
        var svc = new ControlledRemoteConfig();
        PlatformServices.RemoteConfig = svc;
        var cm = Make();
        cm.LoadDefaultConfig();
        var t = cm.Initialize();
        Frames(1);
        svc.Fetch.SetException(new InvalidOperationException("offline"));
        Frames(2);
        // Complete rethrows the exception of a faulted task, so a true result shows that the
        // failed fetch was caught inside start-up.
        Assert.True(Complete(t));
        Assert.Equal("d", cm.GetString("x"));
        Assert.Single(Log.Lines, l => l.Text.Contains("offline"));
    }

    [Fact]
    public void FailedServicesCheckIsLoggedAndConfigurationStillProceeds()
    {
        // The check is a static hook, so it is saved here and put back in the finally block even
        // when an assertion fails.
        var saved = ServicesInitializer.DependencyCheck;
        ServicesInitializer.DependencyCheck = () => Task.FromResult<string?>("missing");
        try
        {
            var si = new GameObject("ServicesInitializer").AddComponent<ServicesInitializer>();
            PlatformServices.RemoteConfig = new InMemoryRemoteConfigService();
            Assert.True(RunInit(Make()));
            Assert.False(Complete(si.Initialize()));
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("missing"));
        }
        finally { ServicesInitializer.DependencyCheck = saved; }
    }

    /// <summary>Every key the game reads is in the shipped defaults and its JSON parses.</summary>
    [Fact]
    public void ShippedDefaultsHoldEveryKeyAndEachJsonValueParses()
    {
        ConfigManager.LoadText = p => File.ReadAllText(ResourceFile(p));
        var cm = Make();
        cm.LoadDefaultConfig();
        var defaults = cm.PendingDefaults;
        string[] jsonKeys =
        {
            "random_game_board_endless", "booster_bomb_price", "booster_switch_price", "feedback", "notifications",
            "ads_config", "preload_ad_triggers", "show_ad_triggers", "wait_for_ad_timeout",
        };
        // The cast holds because objects and arrays are kept as JSON text among the defaults.
        foreach (var k in jsonKeys) Assert.NotNull(JsonNode.Parse((string)defaults[k]));
        // Whole numbers are stored as long, and the comparison is between boxed values, so an int
        // 3 would not match.
        Assert.Equal(3L, defaults["max_move_combo"]);
        Assert.Equal(90.0, Convert.ToDouble(defaults["default_game_time"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1L, defaults["show_on_waiting_interstitial"]); // the later file overrides the shared 0
        Assert.Equal("reminders", defaults["channel_id"]);
        Assert.Equal(2, JsonNode.Parse((string)defaults["wait_for_ad_timeout"])!["Interstitial"]!.GetValue<int>());
        // A file that is missing or does not parse logs a warning, so a log without warnings shows
        // that both were read.
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Looks beside the test binaries first, then climbs from there to the folder that holds the
    /// solution file and takes the resource from the source tree.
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
