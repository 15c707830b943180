/*
 * Turns finished games into PNG pictures: a report on one run, a comparison of two runs, and a
 * ladder of win rates by level. Report and Compare take a two-by-two set of plots from Grid, fill
 * each by its index, and end in Save, which puts the run's headline above the first plot's title,
 * so that plot must be styled beforehand. Ladder draws and saves a single plot itself. Histograms
 * pass through Edges, which chooses the bins, and then Count, which fills them, so two runs can
 * share one set of edges. The font name is the only state kept between calls.
 */
using System.Globalization;
using ScottPlot;
using Color = ScottPlot.Color;

namespace Tessera.Desktop.Simulation;

/// <summary>
/// The lab's pictures, drawn with ScottPlot (histograms, bars, error bars and a grid of plots, saved
/// as PNG without a window) in the game's own Open Sans.
/// </summary>
public static class LabCharts
{
    /// <summary>
    /// Pixel size of the pictures that Save writes; Ladder works out its own width from the number
    /// of levels.
    /// </summary>
    public const int WIDTH = 1600, HEIGHT = 1000;

    private static readonly Color Ink = Color.FromHex("#263238");
    /// <summary>
    /// In a comparison First marks configuration A and Second marks B. In the panel of differences
    /// the same two colours stand for a rise and a fall instead.
    /// </summary>
    private static readonly Color First = Color.FromHex("#1E88E5");
    private static readonly Color Second = Color.FromHex("#E53935");
    private static readonly Color Muted = Color.FromHex("#90A4AE");
    /// <summary>
    /// Keeps the decimal sign and digits in titles and labels the same whatever the system's
    /// language.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Null until the first plot is made, then the family name for later plots, so the font file is
    /// looked up and registered once.
    /// </summary>
    private static string? _font;

    /// <summary>What a picture's headline says about the run.</summary>
    public sealed record RunLabel(GameType Type, int Seed, string Player, string Config)
    {
        /// <summary>
        /// Replaces the text a record generates for itself, because Report uses this string
        /// directly as its headline.
        /// </summary>
        public override string ToString() => string.Create(Inv, $"{Type} · {Player} bot · seed {Seed} · config {Config}");
    }

    /// <summary>
    /// The report of one run: score distribution, game length distribution, spawn-mode use, and the
    /// no-fit rate over the course of a game beside the share of games still going.
    /// </summary>
    public static void Report(string path, IReadOnlyList<GameRecord> games, SpawnModeConfig[] modes, RunLabel label)
    {
        var mp = Grid(2, 2);
        // The averages below throw on an empty sequence, so Report needs at least one game.
        var scores = games.Select(g => (double)g.Score).ToArray();
        var pieces = games.Select(g => (double)g.Pieces).ToArray();

        var p = mp.GetPlot(0);
        Histogram(p, scores, First, null);
        Marker(p, scores.Average(), "mean", Ink);
        Marker(p, Median(scores), "median", Muted);
        Style(p, string.Create(Inv, $"Score per game: mean {scores.Average():0}, median {Median(scores):0} ({games.Count} games)"), "score", "games");

        p = mp.GetPlot(1);
        Histogram(p, pieces, First, null);
        Marker(p, pieces.Average(), "mean", Ink);
        Style(p, string.Create(Inv, $"Game length: mean {pieces.Average():0} pieces, {games.Average(g => g.Refills):0} trays"), "pieces placed", "games");

        p = mp.GetPlot(2);
        ModeBars(p, [games], modes, [First], null);
        Style(p, "Spawn-mode use: share of spawn steps each mode chose", "% of spawn steps", "");

        p = mp.GetPlot(3);
        var (x, rate, going) = NoFitCourse(games);
        var goingLine = p.Add.ScatterLine(x, going, Muted);
        goingLine.LineWidth = 2;
        goingLine.LinePattern = LinePattern.Dashed;
        goingLine.LegendText = "games still going (right axis)";
        // Both curves are percentages but of different things, trays and games, so this one gets
        // its own axis; on a shared scale a low no-fit rate would lie flat along the bottom.
        goingLine.Axes.YAxis = p.Axes.Right;
        var rateLine = p.Add.ScatterLine(x, rate, Second);
        rateLine.LineWidth = 3;
        rateLine.MarkerSize = 6;
        rateLine.LegendText = "trays offering a piece that fits nowhere";
        p.ShowLegend(Alignment.UpperRight);
        // Leaves a quarter of headroom above the highest rate, so a peak of 8 % gives an axis up
        // to 10. The minimum of 1 keeps the axis from collapsing when no tray failed to fit, and
        // DefaultIfEmpty covers a course without points, as when no game had a refill.
        p.Axes.SetLimitsY(0, Math.Max(1, rate.DefaultIfEmpty(0).Max() * 1.25), p.Axes.Left);
        p.Axes.SetLimitsY(0, 105, p.Axes.Right);
        p.Axes.Right.Label.Text = "% of games";
        p.Axes.Right.Label.FontSize = 14;
        // Weighted by trays, not averaged over games: one game with 2 of 10 and another with 0 of
        // 90 give 2 %, not 10 %. It also counts the late trays that NoFitCourse cuts from the
        // curve.
        var overall = games.Sum(g => g.NoFitRefills) * 100.0 / Math.Max(1, games.Sum(g => g.Refills));
        Style(p, string.Create(Inv, $"No-fit rate over the game: {overall:0.0} % of all trays"), "tray number", "% of trays offered");

        Save(mp, path, label.ToString());
    }

    /// <summary>
    /// Two configurations played from the same seeds: both score and length distributions in one
    /// plot each, the spawn-mode use side by side, and the differences of the means with their 95 % intervals.
    /// </summary>
    public static void Compare(string path, LabComparison c, RunLabel label)
    {
        var mp = Grid(2, 2);
        var sa = c.A.Select(g => (double)g.Score).ToArray();
        var sb = c.B.Select(g => (double)g.Score).ToArray();
        var la = c.A.Select(g => (double)g.Pieces).ToArray();
        var lb = c.B.Select(g => (double)g.Pieces).ToArray();

        var p = mp.GetPlot(0);
        // The edges come from both runs together, so a bin covers the same scores in each outline
        // and their heights can be compared.
        var edges = Edges(sa.Concat(sb).ToArray());
        Outline(p, sa, edges, First, c.LabelA);
        Outline(p, sb, edges, Second, c.LabelB);
        p.ShowLegend(Alignment.UpperRight);
        Style(p, "Score per game", "score", "games");

        p = mp.GetPlot(1);
        edges = Edges(la.Concat(lb).ToArray());
        Outline(p, la, edges, First, c.LabelA);
        Outline(p, lb, edges, Second, c.LabelB);
        p.ShowLegend(Alignment.UpperRight);
        Style(p, "Game length", "pieces placed", "games");

        p = mp.GetPlot(2);
        ModeBars(p, [c.A, c.B], c.Modes, [First, Second], [c.LabelA, c.LabelB]);
        Style(p, "Spawn-mode use", "% of spawn steps", "");

        p = mp.GetPlot(3);
        var rows = c.Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // The y axis grows upwards, so the index is turned round to put the first row on top:
            // three rows land at 2, 1 and 0.
            var y = rows.Count - 1 - i;
            var pct = r.PercentOfA;
            // Grey means the interval includes zero, so the change may be chance; otherwise the
            // colour shows the sign of the difference, not which configuration is better.
            var colour = r.Difference.ExcludesZero ? (r.Difference.Mean > 0 ? First : Second) : Muted;
            var bar = p.Add.HorizontalLine(y, 0); // invisible anchor keeps the row's place when the interval is 0
            bar.IsVisible = false;
            var seg = p.Add.Line(pct.Low, y, pct.High, y);
            seg.Color = colour;
            seg.LineWidth = 6;
            var dot = p.Add.Marker(pct.Mean, y, MarkerShape.FilledCircle, 14, colour);
            dot.LegendText = "";
            // The format has one section each for positive, negative and zero, so a gain carries
            // its plus sign. The text is anchored at the interval's upper end so that it does not
            // cover the line.
            var t = p.Add.Text(string.Create(Inv, $"{r.Name}: {r.Difference.Mean:+0.0;-0.0;0} ({pct.Mean:+0.0;-0.0;0} %)"), pct.High, y);
            t.LabelFontSize = 15;
            t.LabelFontColor = Ink;
            t.OffsetX = 12;
            t.Alignment = Alignment.MiddleLeft;
        }
        var zero = p.Add.VerticalLine(0, 1, Ink);
        zero.LinePattern = LinePattern.Dotted;
        var span = rows.SelectMany(r => new[] { Math.Abs(r.PercentOfA.Low), Math.Abs(r.PercentOfA.High) }).DefaultIfEmpty(1).Max();
        // Keeps the axis from having no width when every interval is zero.
        span = Math.Max(span * 1.1, 1);
        // Zero sits left of centre because the labels need the room on the right: with a furthest
        // bound of 5, span is 5.5 and the axis runs from -5.5 to 12.1. Vertically, 0.8 of a row
        // stays free beyond the first and last rows.
        p.Axes.SetLimits(-span, span * 2.2, -0.8, rows.Count - 0.2);
        // A manual generator without ticks hides the row numbers, since each row's text already
        // names it.
        p.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual();
        Style(p, $"{c.LabelB} − {c.LabelA}: mean change, 95 % interval", "% of the first configuration's mean", "");

        Save(mp, path, string.Create(Inv, $"{label.Type} · {label.Player} bot · seed {label.Seed} · {c.LabelA} against {c.LabelB}, the same {c.A.Count} seeds"));
    }

    /// <summary>
    /// A season's ladder: each level's win rate with its 95 % interval, in level order, coloured by
    /// band (at least 95 %: easy, 80 … 95 %: a step, below 80 %: a wall). The axis starts near the
    /// lowest interval, so that small differences between easy levels still show.
    /// </summary>
    public static void Ladder(string path, IReadOnlyList<(string Level, int Wins, int Games)> levels, string headline)
    {
        var plot = new Plot();
        Font(plot);
        var ticks = new List<Tick>();
        var easy = Color.FromHex("#43A047");
        var step = Color.FromHex("#FB8C00");
        var lowest = 100.0;
        for (var i = 0; i < levels.Count; i++)
        {
            var (name, wins, n) = levels[i];
            // The results are fractions from 0 to 1, hence the factor of 100 wherever they meet
            // the axis.
            var (rate, low, high) = LabStats.Proportion(wins, n);
            lowest = Math.Min(lowest, low * 100);
            var bar = plot.Add.Bar(i + 1, rate * 100);
            // The bands test the unrounded rate, so 0.949 is labelled 95% yet coloured as a step.
            bar.Color = (rate >= 0.95 ? easy : rate >= 0.8 ? step : Second).WithAlpha(0.85);
            Interval(plot, i + 1, low * 100, high * 100);
            var text = plot.Add.Text(string.Create(Inv, $"{rate * 100:0}%"), i + 1, high * 100);
            text.LabelFontSize = 13;
            text.LabelFontColor = Ink;
            text.Alignment = Alignment.LowerCenter;
            text.OffsetY = -4;
            ticks.Add(new Tick(i + 1, name));
        }
        // The bars get their colours one by one, so the legend is built by hand and lists all
        // three bands even when a band has no level.
        foreach (var (label, colour) in new[] { ("at least 95 % won", easy), ("80 … 95 % won", step), ("below 80 % won", Second) })
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, FillColor = colour.WithAlpha(0.85) });
        plot.ShowLegend(Alignment.LowerLeft);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = 35;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 13;
        plot.Axes.Bottom.MinimumSize = 130;
        // Rounds down to a ten and goes one ten further: a lowest bound of 87 starts the axis at
        // 70, and a bound of 5 would give -10 and is held at 0.
        var floor = Math.Max(0, Math.Floor(lowest / 10) * 10 - 10);
        // Bars stand at 1, 2 and so on, matching the ticks; the space above 100 holds the
        // percentage labels.
        plot.Axes.SetLimits(0.3, levels.Count + 1.3, floor, 104);
        Style(plot, headline, "", floor > 0 ? $"win rate, % (axis from {floor:0} %; bar: 95 % interval)" : "win rate, % (bar: 95 % interval)");
        // Each level gets 80 pixels, so 20 levels make a picture 1800 wide; up to 10 levels stay
        // at 1000.
        plot.SavePng(path, Math.Max(1000, 80 * levels.Count + 200), 700);
    }

    /// <summary>
    /// Per tray number (1, 2, …, in bins of equal width): the share of offered trays that held a
    /// piece fitting nowhere, and the share of games that got that far.
    /// </summary>
    public static (double[] X, double[] Rate, double[] Going) NoFitCourse(IReadOnlyList<GameRecord> games, int bins = 40)
    {
        var longest = games.Count == 0 ? 1 : games.Max(g => g.Refills);
        // Rounding up keeps the course within the requested number of bins: 100 trays in 40 bins
        // give a width of 3 and, rounded up again, 34 bins.
        var width = Math.Max(1, (int)Math.Ceiling(longest / (double)bins));
        var n = (longest + width - 1) / width;
        var offered = new long[n];
        var noFit = new long[n];
        var reached = new long[n];
        foreach (var g in games)
        {
            // Tray numbers start at 1, so one is taken off before dividing: with width 3, trays 1
            // to 3 fall in bin 0 and tray 4 in bin 1. The entries of NoFitAt must follow the same
            // numbering, within 1 to the longest game.
            for (var r = 1; r <= g.Refills; r++) offered[(r - 1) / width]++;
            foreach (var r in g.NoFitAt) noFit[(r - 1) / width]++;
            // A game counts for a bin as soon as it reaches the bin's first tray, so with width 3
            // a game of 4 trays counts in bins 0 and 1.
            for (var b = 0; b <= (g.Refills - 1) / width; b++) reached[b]++;
        }
        // Bins reached by only a handful of games say nothing; the course stops where they begin.
        var floor = Math.Max(10, games.Count / 100);
        while (n > 1 && reached[n - 1] < floor) n--;
        // Sized after the cut, so dropped bins get no point. The cut needs 10 games or one in a
        // hundred, whichever is more (50 of 5000), and never removes the first bin.
        var x = new double[n];
        var rate = new double[n];
        var going = new double[n];
        for (var b = 0; b < n; b++)
        {
            // The middle tray of the bin: with width 3 the first two points lie at 2 and 5, and
            // with width 1 at the tray number itself.
            x[b] = b * width + (width + 1) / 2.0;
            rate[b] = offered[b] == 0 ? 0 : noFit[b] * 100.0 / offered[b];
            going[b] = reached[b] * 100.0 / Math.Max(1, games.Count);
        }
        return (x, rate, going);
    }

    private static Multiplot Grid(int rows, int columns)
    {
        var mp = new Multiplot();
        mp.AddPlots(rows * columns);
        mp.Layout = new ScottPlot.MultiplotLayouts.Grid(rows, columns);
        foreach (var p in mp.GetPlots()) Font(p);
        return mp;
    }

    /// <summary>
    /// Call it once and last: it adds to the title that Style has set, so a later Style on the
    /// first plot would wipe out the headline and a second Save would repeat it.
    /// </summary>
    private static void Save(Multiplot mp, string path, string headline)
    {
        // The run's description goes in the first plot's title line, above its own.
        var first = mp.GetPlot(0);
        first.Axes.Title.Label.Text = headline + "\n" + first.Axes.Title.Label.Text;
        // Made absolute first, because a bare file name has no folder part to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        mp.SavePng(path, WIDTH, HEIGHT);
    }

    private static void Font(Plot p)
    {
        _font ??= LoadFont();
        p.Font.Set(_font);
    }

    /// <summary>
    /// The name returned must be the one the file is registered under, since plots ask for the font
    /// by name. Without the file the library's default is used, and Font remembers that choice too.
    /// </summary>
    private static string LoadFont()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "OpenSans-Regular.ttf");
        if (!File.Exists(file)) return Fonts.Default;
        Fonts.AddFontFile("Open Sans", file);
        return "Open Sans";
    }

    private static void Style(Plot p, string title, string x, string y)
    {
        p.Title(title, 17);
        p.XLabel(x, 14);
        p.YLabel(y, 14);
        p.Axes.Title.Label.ForeColor = Ink;
        p.Grid.MajorLineColor = Colors.Black.WithAlpha(0.08);
    }

    /// <summary>
    /// Returns one more edge than there are bins, all equally spaced. Even empty input gives two
    /// edges, which Count needs to work out the width.
    /// </summary>
    private static double[] Edges(double[] values)
    {
        if (values.Length == 0) return [0, 1];
        double lo = values.Min(), hi = values.Max();
        if (hi <= lo) hi = lo + 1;
        // About 40 bins, at least one unit wide (scores and piece counts are whole numbers).
        var width = Math.Max(1, Math.Ceiling((hi - lo) / 40));
        // The added one gives the highest value a bin of its own or a place inside the last:
        // values from 0 to 120 have width 3 and get 41 bins ending at 123, where 40 would end
        // exactly on 120.
        var n = (int)Math.Ceiling((hi - lo + 1) / width);
        return Enumerable.Range(0, n + 1).Select(i => lo + i * width).ToArray();
    }

    private static int[] Count(double[] values, double[] edges)
    {
        var counts = new int[edges.Length - 1];
        var width = edges[1] - edges[0];
        foreach (var v in values)
        {
            // A value on an edge belongs to the bin that starts there: with edges 0, 3 and 6, the
            // value 3 goes to bin 1. This relies on equal widths, as only the first is measured.
            var i = (int)((v - edges[0]) / width);
            // Clamping puts values outside the edges into the first or last bin, so the counts add
            // up to the number of values.
            counts[Math.Clamp(i, 0, counts.Length - 1)]++;
        }
        return counts;
    }

    private static void Histogram(Plot p, double[] values, Color colour, string? legend)
    {
        var edges = Edges(values);
        var counts = Count(values, edges);
        var width = edges[1] - edges[0];
        var bars = new List<Bar>();
        for (var i = 0; i < counts.Length; i++)
            bars.Add(new Bar { Position = edges[i] + width / 2, Value = counts[i], Size = width * 0.92, FillColor = colour.WithAlpha(0.8), LineWidth = 0 });
        var plot = p.Add.Bars(bars);
        if (legend != null) plot.LegendText = legend;
        p.Axes.Margins(bottom: 0);
    }

    /// <summary>A histogram drawn as its outline, so two of them can share one plot and both stay readable.</summary>
    private static void Outline(Plot p, double[] values, double[] edges, Color colour, string legend)
    {
        var counts = Count(values, edges);
        var xs = new List<double>();
        var ys = new List<double>();
        xs.Add(edges[0]);
        ys.Add(0);
        for (var i = 0; i < counts.Length; i++)
        {
            // Two points per bin draw a flat step: counts 2 and 5 over edges 0, 3 and 6 give
            // (0,2), (3,2), (3,5), (6,5), with the points at zero before and after closing the
            // shape.
            xs.Add(edges[i]); ys.Add(counts[i]);
            xs.Add(edges[i + 1]); ys.Add(counts[i]);
        }
        xs.Add(edges[^1]);
        ys.Add(0);
        var line = p.Add.ScatterLine(xs.ToArray(), ys.ToArray(), colour);
        line.LineWidth = 2.5f;
        line.FillY = true;
        line.FillYColor = colour.WithAlpha(0.12);
        line.LegendText = string.Create(Inv, $"{legend} (mean {values.Average():0})");
        // No text here, because the legend entry above already states the mean.
        Marker(p, values.Average(), null, colour);
        p.Axes.Margins(bottom: 0);
    }

    /// <summary>A vertical 95 % interval with caps.</summary>
    private static void Interval(Plot p, double x, double low, double high)
    {
        // The interval's stem, then a cap at each end reaching 0.15 to either side.
        foreach (var (x1, y1, x2, y2) in new[] { (x, low, x, high), (x - 0.15, low, x + 0.15, low), (x - 0.15, high, x + 0.15, high) })
        {
            var l = p.Add.Line(x1, y1, x2, y2);
            l.Color = Ink;
            l.LineWidth = 2;
        }
    }

    private static void Marker(Plot p, double x, string? text, Color colour)
    {
        var v = p.Add.VerticalLine(x, 2, colour);
        v.LinePattern = LinePattern.Dashed;
        if (text == null) return;
        v.LegendText = string.Create(Inv, $"{text} {x:0}");
        p.ShowLegend(Alignment.UpperRight);
    }

    /// <summary>
    /// Runs, colours and legends are matched by index and must be equally long; null legends mean a
    /// single run that needs no key.
    /// </summary>
    private static void ModeBars(Plot p, IReadOnlyList<IReadOnlyList<GameRecord>> runs, SpawnModeConfig[] modes, Color[] colours, string[]? legends)
    {
        // The engine's pick comes first and mode i follows at i + 1, the same order in which
        // ModeSteps is added up below; changing one without the other would mislabel the bars.
        var names = new List<string> { "engine's own pick" };
        names.AddRange(modes.Select((m, i) => string.IsNullOrWhiteSpace(m.Name) ? $"mode {i} ({m.Type})" : $"{m.Name} ({m.Type})"));
        // The runs share 0.8 of each row. One run is centred on its tick; two get 0.4 each, at 0.2
        // above and 0.2 below, with the first run on top.
        var groupWidth = 0.8 / runs.Count;
        var top = names.Count - 1;
        for (var r = 0; r < runs.Count; r++)
        {
            var steps = new long[names.Count];
            foreach (var g in runs[r])
                for (var i = 0; i < Math.Min(steps.Length, g.ModeSteps.Length); i++) steps[i] += g.ModeSteps[i];
            // Steps are pooled over the run, so long games weigh more; the minimum of 1 avoids
            // dividing by zero when no step was recorded.
            var total = Math.Max(1, steps.Sum());
            var bars = new List<Bar>();
            for (var i = 0; i < names.Count; i++)
            {
                // Shown without decimals from 10 up and with one below, so small shares stay
                // distinguishable: 12.34 becomes 12 % and 3.21 becomes 3.2 %.
                var share = steps[i] * 100.0 / total;
                bars.Add(new Bar
                {
                    // The first mode on top, as the configuration lists them.
                    Position = top - i + 0.4 - groupWidth * (r + 0.5),
                    Value = share,
                    Size = groupWidth * 0.9,
                    FillColor = colours[r],
                    LineWidth = 0,
                    Label = share.ToString(share >= 10 ? "0" : "0.0", Inv) + " %",
                });
            }
            var plot = p.Add.Bars(bars);
            plot.Horizontal = true;
            plot.ValueLabelStyle.FontSize = 13;
            if (legends != null) plot.LegendText = legends[r];
        }
        if (legends != null) p.ShowLegend(Alignment.LowerRight);
        // Uses the same top - i as the bars, so each name stands at the middle of its group.
        p.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            names.Select((n, i) => new Tick(top - i, n)).ToArray());
        p.Axes.Left.TickLabelStyle.FontSize = 13;
        // Bars start right at the axis, and the margin on the right leaves room for the value
        // labels.
        p.Axes.Margins(left: 0, right: 0.12);
    }

    private static double Median(double[] values)
    {
        // Sorts into a new array, so the caller's values keep their order.
        var sorted = values.OrderBy(v => v).ToArray();
        return SimulationSummary.Percentile(sorted, 0.5);
    }
}
