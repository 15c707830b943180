/*
 * Renders season measurements that were made elsewhere; no game is played here. Ladder draws one
 * season as a PNG, Table lays out all seasons for a terminal, and Markdown writes the same figures
 * as a document that links to the pictures. Win rates arrive as shares from 0 to 1 and are
 * multiplied by 100 on output. The Markdown links only work when the pictures are saved beside it
 * under the names it expects.
 */
using System.Globalization;
using System.Text;
using ScottPlot;
using Color = ScottPlot.Color;

namespace Tessera.Desktop.Simulation;

/// <summary>A season's ladder with both bots: a picture, a terminal table and a Markdown table.</summary>
public static class SeasonCharts
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly Color Greedy = Color.FromHex("#1E88E5");
    private static readonly Color Lookahead = Color.FromHex("#43A047");
    private static readonly Color Hard = Color.FromHex("#E53935");

    /// <summary>
    /// Two bars a level (greedy, lookahead) in level order; hard levels' labels are marked and their
    /// greedy bar is red; lines at 35 %, 65 %, 80 % and 90 % show the bands a season is made to.
    /// </summary>
    public static void Ladder(string path, IReadOnlyList<LevelMeasure> levels, string headline)
    {
        var plot = new Plot();
        var font = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "OpenSans-Regular.ttf");
        // Without the bundled font file the plot keeps its default font, so a missing asset does
        // not stop the picture.
        if (File.Exists(font))
        {
            Fonts.AddFontFile("Open Sans", font);
            plot.Font.Set("Open Sans");
        }
        var ticks = new List<Tick>();
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            // Level i sits at x = i + 1, with its bars 0.2 to either side. At a width of 0.38 the
            // first level's bars span 0.61 to 0.99 and 1.01 to 1.39, which leaves a thin gap
            // between them.
            var g = plot.Add.Bar(i + 1 - 0.2, l.GreedyWinRate * 100);
            g.Bars[0].Size = 0.38;
            g.Color = (l.Hard ? Hard : Greedy).WithAlpha(0.9);
            var a = plot.Add.Bar(i + 1 + 0.2, l.LookaheadWinRate * 100);
            a.Bars[0].Size = 0.38;
            a.Color = Lookahead.WithAlpha(0.9);
            ticks.Add(new Tick(i + 1, string.Create(Inv, $"{l.Level}{(l.Hard ? " HARD" : "")} {l.Name}")));
        }
        foreach (var y in new[] { 35.0, 65.0, 80.0, 90.0 })
        {
            var line = plot.Add.HorizontalLine(y);
            line.Color = Colors.Black.WithAlpha(0.35);
            line.LinePattern = LinePattern.Dashed;
            line.LineWidth = 1;
        }
        // The entries are added by hand because colour depends on bot and difficulty, not on a
        // plotted series. All three appear even when the season has no hard level.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "greedy bot", FillColor = Greedy });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "greedy bot, hard level", FillColor = Hard });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "lookahead bot", FillColor = Lookahead });
        // Beside the bars, which reach the top and the bottom.
        plot.ShowLegend(Edge.Right);
        // Fixed ticks put one label under each pair of bars, where an automatic axis would print
        // numbers. The rotation and the minimum height below make room for long level names.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = 40;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 12;
        plot.Axes.Bottom.MinimumSize = 150;
        // The sides leave a margin around the outer bars, and the top at 104 keeps a 100 % bar
        // clear of the frame.
        plot.Axes.SetLimits(0.3, levels.Count + 0.7, 0, 104);
        plot.Title(headline, 16);
        plot.YLabel("win rate, % (dashed: 35, 65, 80, 90 %)", 13);
        plot.Grid.MajorLineColor = Colors.Black.WithAlpha(0.08);
        // The full path is taken first because a bare file name has no directory part of its own.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The width grows by 60 pixels a level and never drops below 1000: 10 levels give 1020,
        // while 9 would give 960 and are raised to 1000.
        plot.SavePng(path, Math.Max(1000, 60 * levels.Count + 420), 720);
    }

    /// <summary>Every season's levels as terminal lines.</summary>
    public static string Table(IReadOnlyList<SeasonMeasure> seasons)
    {
        var sb = new StringBuilder();
        foreach (var s in seasons)
        {
            sb.Append(Inv, $"season {s.Season} \"{s.Name}\": {s.Levels.Count} levels\n");
            sb.Append(Inv, $"{"level",-6}{"name",-22}{"board",-7}{"greedy",8}{"lookahead",11}  mechanics\n");
            foreach (var l in s.Levels)
            {
                // Names over 20 characters are cut to 19 plus an ellipsis, which leaves two blanks
                // in the 22-wide column.
                var name = l.Name.Length > 20 ? l.Name[..19] + "…" : l.Name;
                // The numbers are one narrower than their headings, 7 against 8 and 10 against 11,
                // because the percent sign fills the last place.
                sb.Append(Inv, $"{l.Level,-6}{name,-22}{l.Board,-7}{l.GreedyWinRate * 100,7:0.0}%{l.LookaheadWinRate * 100,10:0.0}%  {(l.Hard ? "HARD " : "")}{string.Join(", ", l.Mechanics)}\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>Every season's ladder as Markdown tables.</summary>
    public static string Markdown(IReadOnlyList<SeasonMeasure> seasons, int games, int seed)
    {
        var sb = new StringBuilder();
        sb.Append(Inv, $"# Season ladders\n\nEvery level played {games} times by each bot (seed {seed}); `simulate --season all --games {games} --seed {seed} --json` prints the same figures.\n\n");
        foreach (var s in seasons)
        {
            // The picture name has to match the one RunAllSeasons saves, season_1.png for season
            // 1; a change on one side breaks the links.
            sb.Append(Inv, $"## Season {s.Season}: {s.Name}\n\n![season {s.Season}](season_{s.Season}.png)\n\n");
            sb.Append("| level | name | board | mechanics | greedy | lookahead |\n|---|---|---|---|---|---|\n");
            foreach (var l in s.Levels)
                sb.Append(Inv, $"| {l.Level}{(l.Hard ? " (hard)" : "")} | {l.Name} | {l.Board} | {string.Join(", ", l.Mechanics)} | {l.GreedyWinRate * 100:0.0} % | {l.LookaheadWinRate * 100:0.0} % |\n");
            // The blank line ends the table, so the next season's heading is not read as part of
            // it.
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
