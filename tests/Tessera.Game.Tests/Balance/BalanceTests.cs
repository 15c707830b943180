/*
 * Checks how block templates get their weights, how remote configuration overrides those weights
 * and limits continues, and how conditions on game and user statistics select a balance. The
 * constructor builds a world with a game manager, three template groups and in-memory sources for
 * remote values and user statistics; Dispose puts the static sources back. Tests set remote texts
 * first and then call the method that reads them. Conditions are evaluated by two classes with
 * different rules: BalanceSelector works on game statistics as well, while UserStatConditionParser
 * combines exactly two elements.
 */
using System.Text.Json.Nodes;

namespace Tessera.Game.Tests.Balance;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// these tests replace static services.
/// </summary>
[Collection("World")]
public sealed class BalanceTests : IDisposable
{
    /// <summary>
    /// The groups hold one, two and one templates, so Weights has four entries: index 0 is the
    /// first group, 1 and 2 the second, 3 the third.
    /// </summary>
    private const string ThreeGroups = "[[[[10]]],[[[10,1]],[[10],[1]]],[[[10,1,2]]]]";
    private readonly World _world = new();
    private readonly InMemoryRemoteConfigService _remote = new();
    private readonly GameManager _gm;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty remote
    /// configuration. The service is assigned before ConfigManager is added, so the component never
    /// runs without it.
    /// </summary>
    public BalanceTests()
    {
        PlatformServices.ResetToDefaults();
        ConfigManager.Service = _remote;
        new GameObject("cfg").AddComponent<ConfigManager>();
        _gm = new GameObject("gm").AddComponent<GameManager>();
        _gm.InitializeTemplates(ThreeGroups);
        UserStatSource.Current = new InMemoryUserStatSource();
    }

    /// <summary>
    /// The services are static and outlive the test, so they are replaced before the world goes
    /// away; otherwise later tests would read this test's values.
    /// </summary>
    public void Dispose()
    {
        ConfigManager.Service = new InMemoryRemoteConfigService();
        UserStatSource.Current = new PersistedUserStatSource();
        _world.Dispose();
    }

    /// <summary>
    /// Read again from the templates on each access, so it shows the weights after the latest
    /// configuration call.
    /// </summary>
    private int[] Weights => _gm.TemplateList.Select(t => t.Weight).ToArray();

    [Fact]
    public void Weights_by_group_with_groups_past_the_end_at_one()
    {
        // The first group gets 5, both templates of the second get 0, and the third has no entry
        // and falls back to 1.
        _gm.SetTemplateAppearConfig("[5, 0]");
        Assert.Equal(new[] { 5, 0, 0, 1 }, Weights);
        // Text that does not parse resets every weight to 1 instead of leaving the 5 and 0 from
        // the previous call.
        _gm.SetTemplateAppearConfig("not an array");
        Assert.Equal(new[] { 1, 1, 1, 1 }, Weights);
    }

    [Theory]
    [InlineData(GameType.Time_Hexa, new[] { 1, 1, 1, 0 })]
    [InlineData(GameType.Default, new[] { 5, 0, 0, 1 })]
    public void Remote_balance_overrides_the_listed_game_types(GameType type, int[] expected)
    {
        // Types may mix numbers and names. Time_Hexa is matched by name, and its balance [1,1,0]
        // covers all three groups, which spreads to 1, 1, 1, 0 over the templates.
        _remote.Set("balance_config", "[{\"Types\":[5,\"Time_Hexa\"],\"Balance\":[1,1,0]}]");
        _gm.SetTemplateAppearConfig("[5, 0]");
        // Must follow SetTemplateAppearConfig: it replaces the weights for a listed type and
        // leaves them alone for any other.
        _gm.SetOverrideLevelBalance(type);
        Assert.Equal(expected, Weights);
    }

    /// <summary>
    /// The type's own name is looked up first, then "value", then 1 is used. A stored 0 is a real
    /// limit and does not fall through to 1; empty or broken text gives 1.
    /// </summary>
    [Theory]
    [InlineData("{\"Default\":2,\"value\":0}", GameType.Default, 2)]
    [InlineData("{\"Default\":2,\"value\":0}", GameType.Time, 0)]
    [InlineData("{\"Default\":2}", GameType.Time, 1)]
    [InlineData("", GameType.Default, 1)]
    [InlineData("{broken", GameType.Default, 1)]
    public void Continue_limit_by_game_type(string value, GameType type, int expected)
    {
        _remote.Set("max_continue_count", value);
        Assert.Equal(expected, _gm.GetMaxContinueCount(type));
    }

    [Fact]
    public void Initialize_reads_fragments_and_balance_resources_then_the_override()
    {
        _remote.Set("balance_config", "[{\"Types\":[3],\"Balance\":[9]}]");
        _gm.Initialize("Data/Fragments/square", "Data/Balance/square_endless", GameType.Default);
        Assert.True(_gm.Initialized);
        Assert.Equal(60, _gm.GetTemplateCount());
        // Default is not listed in the override, so the first template keeps the weight 4 from the
        // balance resource.
        Assert.Equal(4, _gm.GetTemplate(0)!.Weight);
        _gm.Initialize("Data/Fragments/square", "Data/Balance/square_endless", GameType.Bomb);
        // For Bomb the override's single entry gives the first group 9. Template 4 belongs to a
        // group past the end of that list and gets 1.
        Assert.Equal(new[] { 9, 1 }, new[] { _gm.GetTemplate(0)!.Weight, _gm.GetTemplate(4)!.Weight });
        // A level record names the same three things; the override above lists Bomb only, so these are the resource's weights.
        _gm.Initialize(new Level { Fragments = "Data/Fragments/hexa", Balance = "Data/Balance/hexa_endless", Type = GameType.Bomb_Hexa });
        Assert.Equal((84, 4, 1), (_gm.GetTemplateCount(), _gm.GetTemplate(0)!.Weight, _gm.GetTemplate(83)!.Weight));
        // A missing fragment resource must also drop the templates of the previous load, so the
        // count is 0 and not 84.
        _gm.Initialize("Data/Fragments/missing", "Data/Balance/square_endless", GameType.Default);
        Assert.False(_gm.Initialized);
        Assert.Equal(0, _gm.GetTemplateCount());
    }

    /// <summary>
    /// All values default to zero, so a test names only the statistic its condition reads.
    /// </summary>
    public sealed record Stat(float GameTime = 0, int Score = 0, int SpawnCount = 0, int StarCount = 0, int RotateUsed = 0, int RotateAdsUsed = 0) : IBalanceGameStat;

    /// <summary>
    /// Spaces around an operator are ignored, and unknown keys or operators fail. "%" passes on
    /// multiples, 0 included, and a divisor of 0 fails without throwing. An empty "and" passes, an
    /// empty "or" fails, and an "and" that is not a list fails. Where both are present "and"
    /// decides: the "or" with 0 &gt; -5 would pass, yet the result is false.
    /// </summary>
    public static TheoryData<string, Stat, bool> Conditions => new()
    {
        { "{\"key\":\"score\",\"type\":\" >= \",\"value\":100}", new Stat(Score: 100), true },
        { "{\"key\":\"score\",\"type\":\">=\",\"value\":100}", new Stat(Score: 99), false },
        { "{\"key\":\"unknown\",\"type\":\"<\",\"value\":5}", new Stat(), false },
        { "{\"key\":\"score\",\"type\":\"~\",\"value\":5}", new Stat(), false },
        { "{\"key\":\"score\",\"type\":\"\",\"value\":0}", new Stat(), false },
        { "{\"key\":\"spawn_count\",\"type\":\"%\",\"value\":3}", new Stat(SpawnCount: 0), true },
        { "{\"key\":\"spawn_count\",\"type\":\"%\",\"value\":3}", new Stat(SpawnCount: 3), true },
        { "{\"key\":\"spawn_count\",\"type\":\"%\",\"value\":3}", new Stat(SpawnCount: 6), true },
        { "{\"key\":\"spawn_count\",\"type\":\"%\",\"value\":3}", new Stat(SpawnCount: 4), false },
        { "{\"key\":\"spawn_count\",\"type\":\"%\",\"value\":0}", new Stat(SpawnCount: 4), false },
        { "{\"key\":\"game_time\",\"type\":\"==\",\"value\":1.5}", new Stat(GameTime: 1.5f), true },
        { "{\"key\":\"game_time\",\"type\":\"!=\",\"value\":1.5}", new Stat(GameTime: 1.5f), false },
        { "{\"key\":\"highscore\",\"type\":\"==\",\"value\":0}", new Stat(Score: 50), true },
        { "{\"and\":[]}", new Stat(), true },
        { "{\"or\":[]}", new Stat(), false },
        { "{\"and\":{\"key\":\"score\"}}", new Stat(), false },
        { "{\"and\":[{\"key\":\"score\",\"type\":\">\",\"value\":1}],\"or\":[{\"key\":\"score\",\"type\":\">\",\"value\":-5}]}", new Stat(), false },
        { "{\"or\":[{\"key\":\"score\",\"type\":\">\",\"value\":1},{\"key\":\"score\",\"type\":\">\",\"value\":2},{\"key\":\"score\",\"type\":\">\",\"value\":3}]}", new Stat(Score: 3), true },
        { "[1]", new Stat(), false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Selector_conditions(string condition, Stat stat, bool passes)
    {
        var selector = new GameObject("sel").AddComponent<BalanceSelector>();
        // Supplies the game statistics that IsPassCondition reads, so it has to come first.
        selector.SyncData(stat);
        Assert.Equal(passes, selector.IsPassCondition(JsonNode.Parse(condition)));
    }

    [Fact]
    public void Shipped_scenarios_pick_newcomer_then_standard_and_relief_every_tenth_spawn()
    {
        _remote.Set("balance_scenario", ContentFiles.RemoteText("balance_scenario"));
        _remote.Set("in_game_balance", ContentFiles.RemoteText("in_game_balance"));
        var selector = new GameObject("sel").AddComponent<BalanceSelector>();
        // Reads both remote texts, which therefore have to be set before this call.
        selector.Initialize();
        var stats = (InMemoryUserStatSource)UserStatSource.Current;
        // The newcomer scenario ends between 4 and 5 games played, so these two values test both
        // sides of its limit.
        stats.TotalGamePlay = 4;
        Assert.Equal("newcomer", selector.GetNextBalanceItem(new Stat())!.GetValue<string>());
        stats.TotalGamePlay = 5;
        Assert.Equal("standard", selector.GetNextBalanceItem(new Stat())!.GetValue<string>());
        // 20 is a multiple of ten and gives relief; 21 is not, and null then means that no balance
        // is set for this spawn.
        Assert.Equal("relief", selector.GetPreGameBalance(new Stat(SpawnCount: 20))!.GetValue<string>());
        Assert.Null(selector.GetPreGameBalance(new Stat(SpawnCount: 21, GameTime: 10)));

        // Read once per instance: a later remote change is not picked up.
        _remote.Set("balance_scenario", "{\"default\":\"other\"}");
        selector.Initialize();
        Assert.Equal("standard", selector.GetNextBalanceItem(new Stat())!.GetValue<string>());
        // A selector that was never initialized has no scenario and returns null.
        Assert.Null(new GameObject("sel2").AddComponent<BalanceSelector>().GetNextBalanceItem(new Stat()));
    }

    /// <summary>
    /// A duplicate key counts as unparsable at the top level and inside a condition. JsonNode
    /// reports it only when the object's properties are read, so the last row must give null even
    /// though its default "d" is well formed.
    /// </summary>
    [Theory]
    [InlineData("{\"default\":\"d\"}", "d", 0)]
    [InlineData("{broken", null, 1)]
    [InlineData("{\"default\":\"a\",\"default\":\"b\"}", null, 1)]
    [InlineData("{\"scenarios\":[{\"condition\":{\"key\":\"score\",\"key\":\"spawn_count\",\"type\":\">=\",\"value\":0},\"balance\":\"x\"}],\"default\":\"d\"}", null, 1)]
    public void A_scenario_text_that_does_not_parse_selects_no_balance_with_one_log_line(string scenario, string? expected, int logged)
    {
        Log.Capture = true;
        // Drops lines captured by earlier tests, which would otherwise add to the count below.
        Log.ClearCaptured();
        try
        {
            var selector = new GameObject("sel").AddComponent<BalanceSelector>();
            selector.SetBalanceScenario(scenario);
            Assert.Equal(expected, selector.GetNextBalanceItem(new Stat())?.GetValue<string>());
            // Counted after GetNextBalanceItem has run, so using the rejected scenario must not
            // log a second line.
            Assert.Equal(logged, Log.Lines.Count(l => l.Text.Contains("balance_scenario")));
        }
        finally { Log.Capture = false; }
    }

    [Fact]
    public void Condition_parser_combines_only_the_first_two_elements()
    {
        var stats = (InMemoryUserStatSource)UserStatSource.Current;
        stats.TotalGamePlay = 3;
        stats.TotalGameTime = 120;
        // These constants are inserted into interpolated strings below, where doubled braces stand
        // for literal JSON braces.
        const string play3 = "{\"key\":\"total_game_play\",\"type\":\"==\",\"value\":3}";
        const string never = "{\"key\":\"total_game_play\",\"type\":\">\",\"value\":100}";
        var parser = new UserStatConditionParser("condition", "value");
        // The third element is false but is not looked at, so the "and" of the first two passes.
        Assert.True(parser.IsPassed(JsonNode.Parse($"{{\"condition\":{{\"and\":[{play3},{play3},{never}]}},\"value\":7}}")));
        Assert.Equal(7, parser.GetValue()!.GetValue<int>());
        // The third element is true but is not looked at, so the "or" fails. The failure also
        // clears the 7 left by the previous call.
        Assert.False(parser.IsPassed(JsonNode.Parse($"{{\"condition\":{{\"or\":[{never},{never},{play3}]}},\"value\":8}}")));
        Assert.Null(parser.GetValue());
        // A list with a single element fails even though that element is true.
        Assert.False(parser.IsPassed(JsonNode.Parse($"{{\"condition\":{{\"and\":[{play3}]}},\"value\":1}}")));
        // The condition holds, but an entry without a value does not pass.
        Assert.False(parser.IsPassed(JsonNode.Parse($"{{\"condition\":{play3}}}")));
        // "score" is a game statistic that this parser does not know, so the comparison fails and
        // is not made against 0.
        Assert.False(parser.IsPassed(JsonNode.Parse("{\"condition\":{\"key\":\"score\",\"type\":\"<\",\"value\":5},\"value\":1}")));

        // The first entry fails and the second holds at its limit, 120 >= 120, so the list yields
        // "b".
        var list = JsonNode.Parse($"[{{\"condition\":{never},\"value\":\"a\"}},{{\"condition\":{{\"key\":\"total_game_time\",\"type\":\">=\",\"value\":120}},\"value\":\"b\"}}]");
        Assert.Equal("b", new ListUserStatCondition().GetPassedCondition(list)!.GetValue<string>());
        Assert.Null(new ListUserStatCondition().GetPassedCondition(JsonNode.Parse("{}")));
    }

    [Fact]
    public void Persisted_statistics_come_from_the_preference_store()
    {
        // Replaces the in-memory source from the constructor, so that both readers below go
        // through the preference store.
        UserStatSource.Current = new PersistedUserStatSource();
        DataManager.Instance.SetInt(DataKey.total_game_play, 7);
        DataManager.Instance.SetFloat(DataKey.total_game_time, 42.5f);
        var selector = new GameObject("sel").AddComponent<BalanceSelector>();
        Assert.Equal(7f, selector.GetValueFromKey("total_game_play"));
        Assert.Equal(42.5f, new UserStatConditionParser("condition", "value").GetValueFromKey("total_game_time"));
    }

    /// <summary>
    /// The flags are hexa, time and bomb, in that order. They are independent, so Time_Hexa has two
    /// of them and Rotate has none.
    /// </summary>
    [Theory]
    [InlineData(GameType.Default, false, false, false)]
    [InlineData(GameType.Rotate, false, false, false)]
    [InlineData(GameType.Classic_Hexa, true, false, false)]
    [InlineData(GameType.Time, false, true, false)]
    [InlineData(GameType.Time_Hexa, true, true, false)]
    [InlineData(GameType.Bomb, false, false, true)]
    [InlineData(GameType.Bomb_Hexa, true, false, true)]
    [InlineData(GameType.Rotate_Hexa, true, false, false)]
    public void Game_type_classes(GameType type, bool hexa, bool time, bool bomb)
    {
        Assert.Equal((hexa, time, bomb), (type.IsHexaMode(), type.IsTimeMode(), type.IsBombMode()));
    }
}
