/*
 * Adds the level-mode tools to the simulate command: a calendar of weekly seasons, a measurement
 * of every season with both bots, and a designer that drafts levels from recipes. AddSeasonOptions
 * registers the options with validators, and InvokeSeasonTools later picks one tool, returning its
 * exit code or null when none applies. While a tool runs, the global clock may be replaced by one
 * set through --now, and it is put back afterwards. Both measuring tools apply the configuration
 * first and then play through SeasonLadder.PlayLevel, so their win rates come from the same
 * source. The records at the end are the shapes used for the tables and the JSON.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;

namespace Tessera.Desktop.Simulation;

/// <summary>
/// The level-mode tools of <c>simulate</c>: the season calendar (<c>--calendar</c>), every season
/// measured with both bots (<c>--season all</c>) and the level designer (<c>--design-level</c>).
/// </summary>
public sealed partial class SimulateCommand
{
    public Option<bool> Calendar { get; } = new("--calendar") { Description = "List the season of each calendar slot (one week each) from --from (default: now) for --weeks slots." };
    public Option<string?> From { get; } = new("--from") { HelpName = "DATE", Description = "With --calendar: the first week listed (ISO-8601 date, UTC)." };
    public Option<int> Weeks { get; } = new("--weeks") { HelpName = "N", Description = "With --calendar: how many weeks to list.", DefaultValueFactory = _ => 52 };
    public Option<string?> Now { get; } = new("--now") { HelpName = "ISO-8601", Description = "Start the game's clock at this instant (no offset: UTC); the season logic reads it." };
    public Option<string?> DesignLevel { get; } = new("--design-level")
    {
        HelpName = "RECIPE.json",
        Description = "Draft a level from a recipe (board, fill, targets, items, limits; knobs as [easy, hard]) and search its difficulty until the bots' win rates land in --greedy and --lookahead; writes the level to --out. A file holding an array designs each recipe in turn (each with its own Out, Greedy and Lookahead).",
    };
    public Option<string?> GreedyBand { get; } = new("--greedy") { HelpName = "LOW-HIGH", Description = "With --design-level: the greedy bot's win-rate band in percent, e.g. 40-60.", DefaultValueFactory = _ => "0-100" };
    public Option<string?> LookaheadBand { get; } = new("--lookahead") { HelpName = "LOW-HIGH", Description = "With --design-level: the lookahead bot's win-rate band in percent, e.g. 85-100.", DefaultValueFactory = _ => "80-100" };
    public Option<string?> Out { get; } = new("--out") { HelpName = "FILE", Description = "With --design-level: where the level file goes (default: printed)." };

    private void AddSeasonOptions()
    {
        foreach (var o in new Option[] { Calendar, From, Weeks, Now, DesignLevel, GreedyBand, LookaheadBand, Out }) Command.Options.Add(o);
        // The upper limit of 5200 weeks is roughly a century of rows.
        Weeks.Validators.Add(r => CheckCount(r, "--weeks", "a week count", 5200));
        // The validators look only at tokens that were typed, so an option left out passes here
        // and takes its default or null later.
        From.Validators.Add(r => { if (r.Tokens.Count > 0 && SeasonCalendar.ParseInstant(r.Tokens[0].Value) == null) r.AddError($"--from expects an ISO-8601 date, e.g. 2027-01-04, got '{r.Tokens[0].Value}'."); });
        Now.Validators.Add(r => { if (r.Tokens.Count > 0 && SeasonCalendar.ParseInstant(r.Tokens[0].Value) == null) r.AddError($"--now expects an ISO-8601 date or date-time, e.g. 2027-01-04T09:00:00Z, got '{r.Tokens[0].Value}'."); });
        GreedyBand.Validators.Add(r => { if (r.Tokens.Count > 0 && ParseBand(r.Tokens[0].Value) == null) r.AddError($"--greedy expects LOW-HIGH percent with 0 <= LOW <= HIGH <= 100, got '{r.Tokens[0].Value}'."); });
        LookaheadBand.Validators.Add(r => { if (r.Tokens.Count > 0 && ParseBand(r.Tokens[0].Value) == null) r.AddError($"--lookahead expects LOW-HIGH percent with 0 <= LOW <= HIGH <= 100, got '{r.Tokens[0].Value}'."); });
    }

    /// <summary>A band "LOW-HIGH" in percent as rates 0 … 1, or null when it is not one.</summary>
    public static (double Low, double High)? ParseBand(string? text)
    {
        // Splitting into at most two parts leaves further dashes in the second one. "40-60" gives
        // 40 and 60, while "-5-10" gives an empty first part that does not parse, so the result is
        // null. Null text counts as empty and is refused too, having one part only.
        var parts = (text ?? "").Split('-', 2, StringSplitOptions.TrimEntries);
        if (parts.Length != 2
            || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lo)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var hi)
            || lo < 0 || hi > 100 || lo > hi) return null;
        // Percent becomes a share here, so "40-60" returns 0.4 and 0.6, the scale on which the win
        // rates are measured.
        return (lo / 100, hi / 100);
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Null when none of the level-mode tools was asked for.
    private int? InvokeSeasonTools(ParseResult parse, SimulationSettings settings, LabOptions lab, TextWriter output, TextWriter error)
    {
        // The clock is global state, so the old one is kept and restored in the finally block,
        // whether a tool returns, fails or is not requested at all.
        var previous = Clock.Current;
        if (SeasonCalendar.ParseInstant(parse.GetValue(Now)) is { } now) Clock.Current = new ShiftedClock(now);
        try
        {
            // The tools are tried in a fixed order, calendar, designer, all seasons, and the first
            // one requested is the only one to run. Without --from the calendar starts at the
            // current clock, which --now may have moved.
            if (parse.GetValue(Calendar))
                return PrintCalendar(SeasonCalendar.ParseInstant(parse.GetValue(From)) ?? Clock.Current.UtcNow, parse.GetValue(Weeks), settings.Json, output, error);
            // The bands can be taken without a null check because the validators refuse typed text
            // that ParseBand cannot read, and the defaults are valid bands.
            if (parse.GetValue(DesignLevel) is { } recipe)
                return RunDesign(recipe, ParseBand(parse.GetValue(GreedyBand))!.Value, ParseBand(parse.GetValue(LookaheadBand))!.Value,
                    parse.GetValue(Out), settings, lab, output, error);
            // Only the word "all" is handled here; with any other season value the method returns
            // null and leaves it to the caller.
            if (parse.GetValue(Season) == "all") return RunAllSeasons(settings, lab, output, error);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or LabConfigException or IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            error.WriteLine($"simulate: {e.Message}");
            return 2;
        }
        finally
        {
            Clock.Current = previous;
        }
    }

    /// <summary>The season list's maps in order: each one's name (the map's Name, else "Season N") and level paths.</summary>
    /// <exception cref="InvalidOperationException">The season list or a map cannot be read.</exception>
    public static List<(string Name, List<string> Levels)> ReadSeasons()
    {
        var list = GameJson.TryRead<SeasonLevelContainer>(ResourceText.Load(PredefineLevel.SeasonLevelConfig), PredefineLevel.SeasonLevelConfig);
        // A missing list, a missing relative-time section and a missing array of levels all end in
        // this exception, which InvokeSeasonTools turns into a message and exit code 2.
        var maps = list?.relativeTimeSeasons?.levels ?? throw new InvalidOperationException($"The season list \"{PredefineLevel.SeasonLevelConfig}\" is missing or lists no season.");
        var seasons = new List<(string, List<string>)>();
        for (var i = 0; i < maps.Length; i++)
        {
            // A null entry is read as an empty path, so it still takes its place in the list and
            // later seasons keep their numbers.
            var map = GameJson.TryRead<GameLevelMap>(ResourceText.Load(maps[i] ?? ""), maps[i] ?? "");
            // SeasonName takes the zero-based index while LevelPaths takes the season number from
            // 1, hence i in one call and i + 1 in the other. A map that came back null gets the
            // fallback name.
            seasons.Add((map?.SeasonName(i) ?? $"Season {i + 1}", SeasonLadder.LevelPaths(i + 1)));
        }
        return seasons;
    }

    private static int PrintCalendar(DateTime from, int weeks, bool json, TextWriter output, TextWriter error)
    {
        // The host is created before the first resource is read and lives until the method
        // returns.
        using var host = new HeadlessHost();
        var list = GameJson.TryRead<SeasonLevelContainer>(ResourceText.Load(PredefineLevel.SeasonLevelConfig), PredefineLevel.SeasonLevelConfig);
        var calendar = SeasonCalendar.Of(list?.relativeTimeSeasons);
        // Checked before ReadSeasons, so a missing list is reported here as a plain message rather
        // than through an exception.
        if (calendar == null)
        {
            error.WriteLine($"simulate: the season list \"{PredefineLevel.SeasonLevelConfig}\" is missing or lists no season.");
            return 2;
        }
        // The names are in the order of the season list, so the index from SeasonAt can be used on
        // them directly.
        var names = ReadSeasons().Select(s => s.Name).ToList();
        var slotLength = calendar.Length;
        var rows = new List<(string From, int Index, string Name)>();
        // Weeks of seven days from the week holding 'from'; each takes the season of the slot it starts in.
        var start = calendar.SlotStart(calendar.Slot(from));
        for (var w = 0; w < weeks; w++)
        {
            // The step is always seven days, whatever the slot length. A season with 14-day slots
            // would therefore appear on two successive rows.
            var at = start.AddDays(7 * w);
            var index = calendar.SeasonAt(at);
            rows.Add((at.ToString("yyyy-MM-dd", Inv), index, names[index]));
        }
        // Both forms print the season number from 1, although the index in the rows counts from 0.
        if (json)
            output.WriteLine(JsonSerializer.Serialize(new CalendarJson(rows.Select(r => new CalendarWeek(r.From, r.Name, r.Index + 1)).ToList()), LabJsonContext.Default.CalendarJson));
        else
        {
            output.WriteLine(string.Create(Inv, $"seasons: {calendar.SeasonCount}, each {slotLength.TotalDays:0.##} days, in turn from {SeasonCalendar.Epoch:yyyy-MM-dd} (UTC)"));
            foreach (var r in rows) output.WriteLine(string.Create(Inv, $"{r.From}  {r.Index + 1,2}  {r.Name}"));
        }
        return 0;
    }

    private static int RunAllSeasons(SimulationSettings settings, LabOptions lab, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost();
        // Applied once for all seasons, before the first level is loaded, so every level is
        // measured under the same settings.
        lab.ReadConfig().Apply();
        // A large turn limit does not lengthen level games: the simulator's default remains the
        // ceiling, and only a smaller value takes effect.
        var maxRefills = Math.Min(settings.MaxTurns, LevelSimulator.DEFAULT_MAX_REFILLS);
        var seasons = ReadSeasons();
        var result = new List<SeasonMeasure>();
        for (var s = 0; s < seasons.Count; s++)
        {
            var (name, paths) = seasons[s];
            var levels = new List<LevelMeasure>();
            for (var n = 0; n < paths.Count; n++)
            {
                var content = LevelSimContent.Load(paths[n]);
                // Plays the loaded level with one bot. Both bots get the same content, seed,
                // number of games and refill limit, so the difference between their rates comes
                // from the play. The cast avoids integer division: 130 wins in 200 games give
                // 0.65, not 0.
                double Rate(string bot)
                {
                    var games = SeasonLadder.PlayLevel(content, settings.Games, settings.Seed, settings.Jobs, maxRefills, bot);
                    return (double)games.Count(g => g.Won) / games.Count;
                }
                var level = content.Level;
                // The level number is its position in the season, counted from 1. Null targets are
                // left out, and the greedy games are played before the lookahead games because
                // arguments are evaluated from left to right.
                var m = new LevelMeasure(n + 1, level.Name ?? "", LevelMechanics.BoardName(level), LevelMechanics.Of(level), level.Hard,
                    level.Targets!.Where(t => t != null).Select(t => new TargetMeasure(t.Type.ToString(), t.SubType, t.Amount)).ToList(),
                    Rate("greedy"), Rate("lookahead"));
                levels.Add(m);
                // Written after each level because the whole measurement can take long, and to the
                // error writer so that it stays out of the table or JSON.
                error.WriteLine(string.Create(Inv, $"simulate: {name} level {m.Level}: greedy {m.GreedyWinRate:P0}, lookahead {m.LookaheadWinRate:P0}"));
            }
            result.Add(new SeasonMeasure(s + 1, name, levels));
            // Here the report option names a directory, not a picture file as in a single season's
            // run. Each picture is saved as soon as its season is measured, so earlier ones remain
            // if a later season fails.
            if (lab.Report != null)
            {
                Directory.CreateDirectory(lab.Report);
                var file = Path.Combine(lab.Report, string.Create(Inv, $"season_{s + 1}.png"));
                SeasonCharts.Ladder(file, levels, string.Create(Inv, $"Season {s + 1} \"{name}\": win rate per level, {settings.Games} games a level (seed {settings.Seed})"));
            }
        }
        // The results are printed once all seasons are measured, because the JSON form is a single
        // document.
        if (settings.Json)
            output.WriteLine(JsonSerializer.Serialize(new SeasonsJson(settings.Seed, settings.Games, result), LabJsonContext.Default.SeasonsJson));
        else output.Write(SeasonCharts.Table(result));
        if (lab.Report != null)
        {
            // Saved in the same directory as the pictures, since its image links are relative.
            File.WriteAllText(Path.Combine(lab.Report, "ladders.md"), SeasonCharts.Markdown(result, settings.Games, settings.Seed));
            error.WriteLine($"simulate: ladder pictures and ladders.md written to {lab.Report}");
        }
        return 0;
    }

    private static int RunDesign(string recipePath, (double Low, double High) greedy, (double Low, double High) lookahead, string? outPath,
        SimulationSettings settings, LabOptions lab, TextWriter output, TextWriter error)
    {
        var text = File.ReadAllText(recipePath);
        // All recipes are parsed before the host starts, so a malformed file fails before any game
        // is played or level written.
        var recipes = LevelRecipe.ParseAll(text);
        using var host = new HeadlessHost();
        lab.ReadConfig().Apply();
        var maxRefills = Math.Min(settings.MaxTurns, LevelSimulator.DEFAULT_MAX_REFILLS);
        var missed = 0;
        var reports = new List<DesignReport>();
        foreach (var recipe in recipes)
        {
            // A recipe's own band wins when it has exactly two values, given in percent: 40 and 60
            // become 0.4 and 0.6. A missing band or one of another length falls back to the
            // command line's, which ParseBand has already scaled.
            var gBand = recipe.Greedy is { Length: 2 } g ? (g[0] / 100, g[1] / 100) : greedy;
            var lBand = recipe.Lookahead is { Length: 2 } l ? (l[0] / 100, l[1] / 100) : lookahead;
            // The designer calls this for each win rate it needs. It plays the candidate level
            // with the run's seed and number of games, so candidates are compared under equal
            // conditions and a repeated trial meets the same seed.
            double Measure(string bot, Level level)
            {
                var content = LevelSimContent.Of(recipe.Name ?? "draft", level);
                var games = SeasonLadder.PlayLevel(content, settings.Games, settings.Seed, settings.Jobs, maxRefills, bot);
                return (double)games.Count(x => x.Won) / games.Count;
            }
            // The callback reports each trial as the search goes. The lookahead rate may be null,
            // in which case that part of the line is left out.
            var result = LevelDesigner.Design(recipe, gBand, lBand, Measure,
                t => error.WriteLine(string.Create(Inv, $"simulate: {recipe.Name}: difficulty {t.Difficulty:0.000}: greedy {t.GreedyWinRate:P1}{(t.LookaheadWinRate is { } la ? $", lookahead {la:P1}" : "")}")));
            // A miss is counted but does not end the loop, so the remaining recipes are still
            // designed and the level found is still delivered.
            if (!result.InBands) missed++;
            // A level is marked hard only when it measured hard: a player must not meet a "hard" level that is not.
            if (result.Level.Hard && !result.InBands) result.Level.Hard = false;
            // The recipe's own path goes before --out, which lets one file of recipes write
            // several levels.
            var target = recipe.Out ?? outPath;
            // Serialised only after the hard mark has been settled above; done earlier, the file
            // would keep a mark that was just removed.
            var json = LevelDesigner.ToJson(result.Level);
            // With a target, missing directories are created and the file is overwritten. Without
            // one the level is printed, except under --json, where the output must stay a single
            // document.
            if (target != null)
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(target));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllText(target, json);
            }
            else if (!settings.Json) output.Write(json);
            var c = result.Chosen;
            // The report repeats the figures of the chosen trial, together with the number of
            // trials the search took.
            reports.Add(new DesignReport(recipe.Name, target, c.Difficulty, c.GreedyWinRate, c.LookaheadWinRate, result.InBands, result.Trials.Count));
            if (!settings.Json)
                output.WriteLine(string.Create(Inv, $"{recipe.Name}: difficulty {c.Difficulty:0.000}, greedy {c.GreedyWinRate:P1}, lookahead {c.LookaheadWinRate:P1}{(result.InBands ? "" : " (outside the bands)")}{(target != null ? " -> " + target : "")}"));
        }
        if (settings.Json) output.WriteLine(JsonSerializer.Serialize(new DesignJson(settings.Games, settings.Seed, reports), LabJsonContext.Default.DesignJson));
        // 3 means that at least one level ended outside its bands although the run itself worked,
        // which a script can tell from the 2 used for errors.
        return missed == 0 ? 0 : 3;
    }
}

/// <summary>One target of a measured level.</summary>
public sealed record TargetMeasure(string Type, int SubType, int Amount);

/// <summary>One level of a season measured with both bots.</summary>
public sealed record LevelMeasure(int Level, string Name, string Board, IReadOnlyList<string> Mechanics, bool Hard,
    IReadOnlyList<TargetMeasure> Targets, double GreedyWinRate, double LookaheadWinRate);

/// <summary>One season measured with both bots.</summary>
public sealed record SeasonMeasure(int Season, string Name, IReadOnlyList<LevelMeasure> Levels);

/// <summary>The calendar's weeks, as <c>--calendar --json</c> prints them.</summary>
public sealed record CalendarJson(IReadOnlyList<CalendarWeek> Weeks);

/// <summary>One week of the calendar: its Monday, its season's name and number (1 …).</summary>
public sealed record CalendarWeek(string From, string Season, int Index);

/// <summary>Every season measured, as <c>--season all --json</c> prints it.</summary>
public sealed record SeasonsJson(int Seed, int Games, IReadOnlyList<SeasonMeasure> Seasons);

/// <summary>The designer's runs, as <c>--design-level --json</c> prints them.</summary>
public sealed record DesignJson(int Games, int Seed, IReadOnlyList<DesignReport> Levels);

/// <summary>One designed level: where it went, the difficulty chosen and what both bots won there.</summary>
public sealed record DesignReport(string? Name, string? Out, double Difficulty, double GreedyWinRate, double? LookaheadWinRate, bool InBands, int Trials);

/// <summary>The lab's level-mode JSON, written without reflection (the native build has none), in camelCase.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase)]
[System.Text.Json.Serialization.JsonSerializable(typeof(CalendarJson))]
[System.Text.Json.Serialization.JsonSerializable(typeof(SeasonsJson))]
[System.Text.Json.Serialization.JsonSerializable(typeof(DesignJson))]
internal sealed partial class LabJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
