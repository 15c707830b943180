using System.Diagnostics;

namespace Tessera.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Taken first: --stats splits the start-up into the runtime's part (before Main) and ours.
        // (A static field would only be read, and so set, when the window starts.)
        var mainStart = Stopwatch.GetTimestamp();
        // Replays and lab settings are read and written on the disk, by the window and the lab alike.
        PlatformServices.Files = new DiskFileStore();
        // The window's art takes longest to make and needs nothing else: start it before anything
        // but the headless commands and the help.
        if (args.Length == 0 || (args[0] is not ("simulate" or "icons") && !args.Any(a => a is "--help" or "-h" or "-?" or "--version")))
        {
            // Before the first large block: the art's buffers must be returned when freed.
            NativeHeap.KeepLargeBlocksMapped();
            var (width, height) = DesktopCommandLine.EarlyWindowSize(args);
            WindowAssets.Begin(ArtScale.ForWindow(width, height));
        }
        var cli = new DesktopCommandLine();
        cli.Root.SetAction(parse =>
        {
            var options = cli.ToOptions(parse);
            if (options.Now is { } now) Clock.Current = new ShiftedClock(now);
            try { options = ReplayWindow.Prepare(options); }
            catch (ReplayException e)
            {
                Console.Error.WriteLine($"tessera: {e.Message}");
                return 2;
            }
            // The services (the saved-data store above all) and the game's start-up hooks are set up
            // on a worker while the window opens; the window waits for them before its first frame.
            var services = Task.Run(() =>
            {
                DesktopServices.Install(options);
                GameStart.Install(options);
            });
            return new RaylibHost(options, mainStart, services).Run();
        });
        return cli.Parse(args).Invoke();
    }
}
