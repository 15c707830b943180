using System.Globalization;
using nietras.SeparatedValues;

namespace Tessera.Desktop.Simulation;

/// <summary>
/// One CSV row per game, written with Sep (a small, fast RFC 4180 writer that formats numbers
/// with the invariant culture), so a spreadsheet or a notebook reads it as it stands.
/// </summary>
public static class LabCsv
{
    /// <summary>The fixed columns, in order; a share column per spawn mode follows.</summary>
    public static readonly string[] Columns =
        ["game", "seed", "game_type", "player", "score", "pieces", "lines", "longest_combo", "refills", "turns", "end", "no_fit_refills", "share_engine_pick"];

    /// <summary>The share column of mode <paramref name="index"/>: its place and, when it has one, its name.</summary>
    public static string ModeColumn(int index, SpawnModeConfig mode) =>
        string.IsNullOrWhiteSpace(mode.Name) ? $"share_mode_{index}" : $"share_mode_{index}_{mode.Name.Trim()}";

    /// <summary>The rows as CSV text, games in run order.</summary>
    public static string ToText(IReadOnlyList<GameRecord> games, SpawnModeConfig[] modes, string player)
    {
        using var writer = Options().ToText();
        Write(writer, games, modes, player);
        return writer.ToString();
    }

    /// <summary>Writes the rows to a file (replaced when it exists).</summary>
    public static void ToFile(string path, IReadOnlyList<GameRecord> games, SpawnModeConfig[] modes, string player)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var writer = Options().ToFile(path);
        Write(writer, games, modes, player);
    }

    private static SepWriterOptions Options() => Sep.New(',').Writer(o => o with { Escape = true, CultureInfo = CultureInfo.InvariantCulture });

    private static void Write(SepWriter writer, IReadOnlyList<GameRecord> games, SpawnModeConfig[] modes, string player)
    {
        var modeColumns = modes.Select((m, i) => ModeColumn(i, m)).ToArray();
        foreach (var g in games)
        {
            using var row = writer.NewRow();
            row["game"].Format(g.Index);
            row["seed"].Format(g.Seed);
            row["game_type"].Set(g.Type.ToString());
            row["player"].Set(player);
            row["score"].Format(g.Score);
            row["pieces"].Format(g.Pieces);
            row["lines"].Format(g.Lines);
            row["longest_combo"].Format(g.LongestCombo);
            row["refills"].Format(g.Refills);
            row["turns"].Format(g.Turns);
            row["end"].Set(g.End == SimulatedEnd.NoMoreMove ? "no_move" : "refill_limit");
            row["no_fit_refills"].Format(g.NoFitRefills);
            row["share_engine_pick"].Set(Share(g.ModeShare(-1)));
            for (var m = 0; m < modeColumns.Length; m++) row[modeColumns[m]].Set(Share(g.ModeShare(m)));
        }
    }

    private static string Share(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
