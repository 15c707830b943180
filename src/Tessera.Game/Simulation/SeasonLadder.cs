namespace Tessera.Game.Simulation;

/// <summary>One level of a season's ladder: its games and how many were won.</summary>
public sealed record LadderStep(int Number, LevelSimSummary Summary)
{
    /// <summary>The win rate with its 95 % interval (Wilson).</summary>
    public (double Rate, double Low, double High) WinRate => LabStats.Proportion(Summary.Wins, Summary.Games);
}

/// <summary>Every level of one season, played headless with a bot: the season's ladder of win rates.</summary>
public static class SeasonLadder
{
    /// <summary>The level files of season <paramref name="season"/> (1 first), in level order, as the level map lists them.</summary>
    /// <exception cref="InvalidOperationException">The season list or the season's map is missing or unreadable, or has no such season.</exception>
    public static List<string> LevelPaths(int season)
    {
        var list = GameJson.TryRead<SeasonLevelContainer>(ResourceText.Load(PredefineLevel.SeasonLevelConfig), PredefineLevel.SeasonLevelConfig);
        var maps = list?.relativeTimeSeasons?.levels ?? [];
        if (season < 1 || season > maps.Length)
            throw new InvalidOperationException($"season {season}: the season list \"{PredefineLevel.SeasonLevelConfig}\" has {maps.Length} season{(maps.Length == 1 ? "" : "s")}.");
        var path = maps[season - 1] ?? "";
        var map = GameJson.TryRead<GameLevelMap>(ResourceText.Load(path), path);
        if (map == null || string.IsNullOrWhiteSpace(map.LevelRoot) || map.MaxLevel <= 0)
            throw new InvalidOperationException($"season {season}: its map \"{path}\" is missing or names no levels.");
        return Enumerable.Range(1, map.MaxLevel).Select(n => $"{map.LevelRoot!.TrimEnd('/')}/level_{n}").ToList();
    }

    /// <summary>
    /// Plays <paramref name="games"/> games of every level (game i of each level from
    /// <see cref="Simulator.GameSeed"/>(seed, i), on <paramref name="jobs"/> threads). Stops between
    /// levels when <paramref name="cancel"/> is set and returns the levels finished.
    /// </summary>
    /// <param name="progress">Called with the number of games finished over the whole season.</param>
    /// <exception cref="InvalidOperationException">A level file cannot be read.</exception>
    public static List<LadderStep> Play(IReadOnlyList<string> paths, int games, int seed, int jobs, int maxRefills,
        Action<int>? progress = null, CancellationToken cancel = default, string player = "greedy")
    {
        var steps = new List<LadderStep>();
        for (var n = 0; n < paths.Count && !cancel.IsCancellationRequested; n++)
        {
            var content = LevelSimContent.Load(paths[n]);
            var before = n * games;
            var results = PlayLevel(content, games, seed, jobs, maxRefills, player, done => progress?.Invoke(before + done), cancel);
            if (results.Count < games) break;
            steps.Add(new LadderStep(n + 1, LevelSimSummary.Of(content, results)));
        }
        return steps;
    }

    /// <summary>Plays <paramref name="games"/> games of one level with the bot named <paramref name="player"/> (game i from <see cref="Simulator.GameSeed"/>(seed, i)).</summary>
    /// <exception cref="ArgumentException">The bot name is not one of greedy, lookahead.</exception>
    public static List<LevelGameResult> PlayLevel(LevelSimContent content, int games, int seed, int jobs, int maxRefills, string player,
        Action<int>? progress = null, CancellationToken cancel = default)
    {
        if (LevelSimulator.Planner(player, content) == null) throw new ArgumentException($"No level bot is named \"{player}\".", nameof(player));
        return Simulator.RunEach<LevelGameResult>(games, seed, jobs, () =>
        {
            var planner = LevelSimulator.Planner(player, content)!;
            return (_, gameSeed) => LevelSimulator.PlayLevel(content, gameSeed, planner, maxRefills);
        }, progress, cancel);
    }
}
