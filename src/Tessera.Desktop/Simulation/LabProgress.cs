using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using Spectre.Console.Rendering;
using Text = Spectre.Console.Text;

namespace Tessera.Desktop.Simulation;

/// <summary>
/// Shows how a run goes: a Spectre.Console progress bar (games done, games per second, time left)
/// on a terminal, a plain line every few seconds otherwise (a log, a pipe, a test's writer).
/// Progress goes to the error stream so that the report on the output stream stays clean.
/// </summary>
public static class LabProgress
{
    /// <summary>Seconds between two plain progress lines.</summary>
    public const double PLAIN_INTERVAL = 5;

    /// <summary>Runs <paramref name="work"/>, which reports the number of games done through its argument.</summary>
    public static T Run<T>(TextWriter error, string label, int total, Func<Action<int>, T> work)
    {
        if (ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected && AnsiConsole.Profile.Capabilities.Interactive)
            return Bar(label, total, work);
        return Plain(error, label, total, work);
    }

    private static T Bar<T>(string label, int total, Func<Action<int>, T> work)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        T result = default!;
        console.Progress()
            .AutoClear(false)
            .HideCompleted(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new GamesColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask(Markup.Escape(label), maxValue: total);
                var gate = new object();
                // Games finish on several threads, not in order: keep the highest count.
                result = work(done => { lock (gate) task.Value = Math.Max(task.Value, done); });
                task.StopTask();
            });
        return result;
    }

    private static T Plain<T>(TextWriter error, string label, int total, Func<Action<int>, T> work)
    {
        var clock = Stopwatch.StartNew();
        var next = PLAIN_INTERVAL;
        var last = 0;
        var gate = new object();
        var result = work(done =>
        {
            lock (gate) Report(done);
        });
        error.WriteLine(Line(label, last, total, clock.Elapsed.TotalSeconds));
        return result;

        void Report(int done)
        {
            if (done <= last) return;
            last = done;
            var seconds = clock.Elapsed.TotalSeconds;
            if (seconds < next || done >= total) return;
            next = seconds + PLAIN_INTERVAL;
            error.WriteLine(Line(label, done, total, seconds));
        }
    }

    /// <summary>One plain progress line: games done of total, games per second, time left.</summary>
    public static string Line(string label, int done, int total, double seconds)
    {
        var rate = seconds > 0 ? done / seconds : 0;
        var left = rate > 0 && done < total ? string.Create(CultureInfo.InvariantCulture, $", {(total - done) / rate:0} s left") : "";
        return string.Create(CultureInfo.InvariantCulture, $"{label}: {done}/{total} games, {rate:0.0} games/s{left}");
    }

    /// <summary>"done/total games, rate games/s".</summary>
    private sealed class GamesColumn : ProgressColumn
    {
        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime)
        {
            var rate = task.Speed ?? 0;
            return new Text(string.Create(CultureInfo.InvariantCulture, $"{task.Value:0}/{task.MaxValue:0} games  {rate:0.0}/s"));
        }
    }
}
