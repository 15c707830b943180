/*
 * Checks how AdSimulationSettings.Resolve picks the latency range and fill rate from the command
 * line, the environment, settings.json and the built-in values, and what it logs about bad input.
 * The private Resolve helper writes or removes the file in a folder of the test's own and passes
 * the environment as a function, so the real one is not read through it. Log capture is static, so
 * the constructor starts it empty and Dispose ends it.
 */
namespace Tessera.Desktop.Tests.Settings;

[Collection("World")]
public sealed class AdSimulationSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-adsim-").FullName;

    public AdSimulationSettingsTests()
    {
        Log.Capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        Log.Capture = false;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A name that is not in the list finds the default tuple, whose Value is null, just as an
    /// unset environment variable reads.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    private AdSimulationSettings Resolve(string? settingsJson, DesktopOptions? options = null, params (string, string)[] env)
    {
        var file = Path.Combine(_dir, "settings.json");
        // Null stands for no settings file at all, which differs from an empty one. Deleting a
        // file that does not exist is not an error.
        if (settingsJson != null) File.WriteAllText(file, settingsJson);
        else File.Delete(file);
        return AdSimulationSettings.Resolve(options ?? new DesktopOptions(), _dir, Env(env));
    }

    public static TheoryData<string?, (string, string)[], DesktopOptions, AdSimulationSettings> Sources => new()
    {
        // nothing set: every request fills after 0.5-1.5 s
        { null, [], new DesktopOptions(), new(0.5, 1.5, 1) },
        // the settings file
        { "{\"ad_latency\":\"2-4\",\"ad_fill\":0.25}", [], new DesktopOptions(), new(2, 4, 0.25) },
        // the environment over the file
        { "{\"ad_latency\":\"2-4\",\"ad_fill\":0.25}", [("TESSERA_AD_LATENCY", "0-0.1"), ("TESSERA_AD_FILL", "0")], new DesktopOptions(), new(0, 0.1, 0) },
        // the command line over both
        { "{\"ad_latency\":\"2-4\",\"ad_fill\":0.25}", [("TESSERA_AD_FILL", "0")], new DesktopOptions { AdLatency = (0.1, 0.2), AdFillRate = 0.5 }, new(0.1, 0.2, 0.5) },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Command_line_beats_environment_beats_settings_file(string? json, (string, string)[] env, DesktopOptions options, AdSimulationSettings expected)
    {
        Assert.Equal(expected, Resolve(json, options, env));
        // Valid values must not cause a warning, even where a stronger source overrides them.
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>Arguments, and the result over a settings file giving 2-4 s and an environment giving a fill of 0.25.</summary>
    public static TheoryData<string[], AdSimulationSettings> CommandLines => new()
    {
        { [], new(2, 4, 0.25) },
        { ["--ad-fill", "0.75", "--ad-latency", "1-3"], new(1, 3, 0.75) },
        // the built-in values, given: they still win over the file and the environment
        { ["--ad-fill", "1"], new(2, 4, 1) },
        { ["--ad-latency", "0.5-1.5"], new(0.5, 1.5, 0.25) },
        { ["--ad-latency", "0.5-1.5", "--ad-fill", "1"], new(0.5, 1.5, 1) },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void A_value_given_on_the_command_line_wins_even_when_it_is_the_built_in_one(string[] args, AdSimulationSettings expected)
    {
        // The real parser is used because the options must remember whether a value was given.
        // "--ad-fill 1" equals the built-in rate, yet it has to beat the 0.25 from the
        // environment.
        var cli = new DesktopCommandLine();
        var parsed = cli.Parse(args);
        Assert.Empty(parsed.Errors);
        Assert.Equal(expected, Resolve("{\"ad_latency\":\"2-4\"}", cli.ToOptions(parsed), ("TESSERA_AD_FILL", "0.25")));
    }

    /// <summary>
    /// A bad value falls back alone to its built-in one. The last row is valid JSON with text where
    /// a number belongs, and its missing latency adds no second warning.
    /// </summary>
    [Theory]
    [InlineData("{\"ad_latency\":\"3-1\",\"ad_fill\":0.5}", 0.5, 1.5, 0.5)]      // reversed range ignored, the rest read
    [InlineData("{\"ad_latency\":\"1-2\",\"ad_fill\":7}", 1, 2, 1)]             // rate above 1 ignored
    [InlineData("{\"ad_fill\":\"half\"}", 0.5, 1.5, 1)]
    public void A_malformed_value_is_ignored_with_one_warning(string json, double min, double max, double fill)
    {
        Assert.Equal(new AdSimulationSettings(min, max, fill), Resolve(json));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Here the file fails as a whole, so even the 0.2 that could be read from it is dropped.
    /// </summary>
    [Theory]
    [InlineData("{\"ad_fill\": 0.2")]
    [InlineData("{\"ad_fill\":0.2,\"ad_fill\":0.3}")]      // which of the two was meant is unknown
    public void An_unreadable_settings_file_keeps_the_built_in_behaviour_with_one_warning(string json)
    {
        Assert.Equal(AdSimulationSettings.Default, Resolve(json));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("settings.json"));
    }
}
