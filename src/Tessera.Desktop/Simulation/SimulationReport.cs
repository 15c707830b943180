using System.Globalization;
using System.Text;
using System.Text.Json;
using Game;
using Game.Simulation;

namespace Tessera.Desktop.Simulation;

/// <summary>The result of a <c>simulate</c> run, as plain text or as one JSON object with the same figures.</summary>
public sealed record SimulationReport(GameType Type, int Seed, int MaxTurns, SimulationSummary Summary, TimeSpan WallTime)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public string ToText()
    {
        var s = Summary;
        var sb = new StringBuilder();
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
        Line("wall time", string.Create(Inv, $"{WallTime.TotalSeconds:0.00} s"));
        return sb.ToString();
    }

    public string ToJson()
    {
        var s = Summary;
        using var stream = new MemoryStream();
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
            w.WriteNumber("wallTimeSeconds", Math.Round(WallTime.TotalSeconds, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
