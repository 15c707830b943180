/*
 * Turns the summary of a simulation run into the report the user reads, either as aligned text or
 * as a one-line JSON object. Both writers read the same summary, so a new figure has to be added
 * to each by hand. The optional lab extras hold the per-game records, and their shares and means
 * are worked out from those records again on each call. When the extras are null, both formats
 * leave out the lab entries entirely. Shares stay fractions from 0 to 1 until the text writer
 * scales them to percent.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessera.Desktop.Simulation;

/// <summary>What the lab adds to a run's report: the bot, the configuration, the spawn modes' use, the no-fit trays.</summary>
public sealed record LabExtras(string Player, string Config, SpawnModeConfig[] Modes, IReadOnlyList<GameRecord> Games)
{
    /// <summary>(name, share of spawn steps) for the engine's own pick, then every mode in order.</summary>
    public IReadOnlyList<(string Name, double Share)> ModeShares()
    {
        // Slot 0 counts the engine's own pick and slot i + 1 counts Modes[i], hence one slot more
        // than there are modes.
        var steps = new long[Modes.Length + 1];
        // The shorter length wins, so a game whose counts don't match the mode list can't cause an
        // index error; surplus counts enter neither the shares nor the total.
        foreach (var g in Games)
            for (var i = 0; i < Math.Min(steps.Length, g.ModeSteps.Length); i++) steps[i] += g.ModeSteps[i];
        // At least 1, so a run without spawn steps gives shares of 0 instead of NaN, which the
        // JSON writer rejects. With one mode and steps of 30 and 10, the shares are 0.75 and 0.25.
        var total = Math.Max(1, steps.Sum());
        var list = new List<(string, double)> { ("engine's pick", (double)steps[0] / total) };
        for (var i = 0; i < Modes.Length; i++)
            list.Add(($"{(string.IsNullOrWhiteSpace(Modes[i].Name) ? $"mode {i}" : Modes[i].Name!.Trim())} ({Modes[i].Type})", (double)steps[i + 1] / total));
        return list;
    }

    /// <summary>Share of all trays offered that held a piece fitting nowhere.</summary>
    public double NoFitShare => (double)Games.Sum(g => g.NoFitRefills) / Math.Max(1, Games.Sum(g => g.Refills));

    /// <summary>
    /// Counts a game once however many such trays it had, unlike NoFitShare: if one of 4 games had
    /// 3 of the run's 100 trays, this is 0.25 and NoFitShare 0.03.
    /// </summary>
    public double GamesWithNoFit => (double)Games.Count(g => g.NoFitRefills > 0) / Math.Max(1, Games.Count);

    /// <summary>
    /// Average throws on an empty list, so a run without games yields 0.
    /// </summary>
    public double MeanLongestCombo => Games.Count == 0 ? 0 : Games.Average(g => g.LongestCombo);
}

/// <summary>The result of a <c>simulate</c> run, as plain text or as one JSON object with the same figures.</summary>
public sealed record SimulationReport(GameType Type, int Seed, int MaxTurns, SimulationSummary Summary, TimeSpan WallTime, LabExtras? Lab = null)
{
    /// <summary>
    /// Keeps the decimal point the same whatever the machine's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public string ToText()
    {
        var s = Summary;
        var sb = new StringBuilder();
        // Pads the label to 16 columns so the values line up, and ends lines with \n on every
        // platform.
        void Line(string label, string value) => sb.Append(Inv, $"{label,-16}{value}\n");
        Line("games", s.Games.ToString(Inv));
        Line("game type", Type.ToString());
        Line("seed", Seed.ToString(Inv));
        Line("max turns", string.Create(Inv, $"{MaxTurns} tray refills ({s.GamesAtTurnLimit} of {s.Games} games stopped there)"));
        Line("score", string.Create(Inv, $"mean {s.MeanScore:0.0}  median {s.MedianScore:0.#}  p10 {s.P10Score:0.#}  p90 {s.P90Score:0.#}  max {s.MaxScore}"));
        Line("pieces placed", string.Create(Inv, $"{s.MeanPiecesPlaced:0.0} per game (mean)"));
        Line("lines cleared", string.Create(Inv, $"{s.MeanLinesCleared:0.0} per game (mean)"));
        Line("tray refills", string.Create(Inv, $"{s.MeanRefills:0.0} per game (mean)"));
        Line("engine's pick", string.Create(Inv, $"{s.FallbackSteps} of {s.SpawnSteps} spawn steps ({s.FallbackShare * 100:0.00} %) fell back to the spawn engine's own pick by weight"));
        if (Lab is { } lab)
        {
            Line("longest combo", string.Create(Inv, $"{lab.MeanLongestCombo:0.0} per game (mean)"));
            Line("no-fit trays", string.Create(Inv, $"{lab.NoFitShare * 100:0.00} % of trays offered a piece that fits nowhere ({lab.GamesWithNoFit * 100:0.0} % of games had one)"));
            Line("spawn modes", string.Join("  ", lab.ModeShares().Select(m => string.Create(Inv, $"{m.Name} {m.Share * 100:0.0} %"))));
            Line("player", lab.Player);
            Line("config", lab.Config);
        }
        Line("wall time", string.Create(Inv, $"{WallTime.TotalSeconds:0.00} s"));
        return sb.ToString();
    }

    public string ToJson()
    {
        var s = Summary;
        using var stream = new MemoryStream();
        // The writer buffers, so this block must close and flush it before the stream is read
        // below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("games", s.Games);
            w.WriteString("gameType", Type.ToString());
            w.WriteNumber("seed", Seed);
            w.WriteNumber("maxTurns", MaxTurns);
            w.WriteNumber("gamesAtTurnLimit", s.GamesAtTurnLimit);
            w.WriteStartObject("score");
            w.WriteNumber("mean", s.MeanScore);
            w.WriteNumber("median", s.MedianScore);
            w.WriteNumber("p10", s.P10Score);
            w.WriteNumber("p90", s.P90Score);
            w.WriteNumber("max", s.MaxScore);
            w.WriteEndObject();
            w.WriteNumber("meanPiecesPlaced", s.MeanPiecesPlaced);
            w.WriteNumber("meanLinesCleared", s.MeanLinesCleared);
            w.WriteNumber("meanRefills", s.MeanRefills);
            w.WriteNumber("spawnSteps", s.SpawnSteps);
            w.WriteNumber("fallbackSteps", s.FallbackSteps);
            w.WriteNumber("fallbackShare", s.FallbackShare);
            if (Lab is { } lab)
            {
                w.WriteString("player", lab.Player);
                w.WriteString("config", lab.Config);
                w.WriteNumber("meanLongestCombo", lab.MeanLongestCombo);
                w.WriteNumber("noFitShare", lab.NoFitShare);
                w.WriteNumber("gamesWithNoFit", lab.GamesWithNoFit);
                w.WriteStartArray("modes");
                foreach (var (name, share) in lab.ModeShares())
                {
                    w.WriteStartObject();
                    w.WriteString("name", name);
                    w.WriteNumber("share", share);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            // Rounded to milliseconds, while the text report shows hundredths of a second.
            w.WriteNumber("wallTimeSeconds", Math.Round(WallTime.TotalSeconds, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
