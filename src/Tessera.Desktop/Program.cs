using System.Diagnostics;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop;

public static class Program
{
    /// <summary>Process start, for the start-up figure of --stats.</summary>
    internal static readonly long StartTimestamp = Stopwatch.GetTimestamp();

    public static int Main(string[] args)
    {
        var cli = new DesktopCommandLine();
        cli.Root.SetAction(parse =>
        {
            var options = cli.ToOptions(parse);
            DesktopServices.Install(options);
            GameStart.Install(options);
            return new RaylibHost(options, StartTimestamp).Run();
        });
        return cli.Parse(args).Invoke();
    }
}
