/*
 * Gives a test its own world to step by hand and the log lines written meanwhile. Capture is
 * switched on and emptied before the world is made, so lines from its creation are kept too;
 * Dispose switches it off again.
 */
namespace Tessera.Runtime.Tests;

/// <summary>A fresh world per test, captured log lines, default platform services.</summary>
public abstract class WorldTest : IDisposable
{
    protected const float Step = 1f / 60f;

    protected WorldTest()
    {
        PlatformServices.ResetToDefaults();
        UIScreen.Reset();
        Log.Capture = true;
        Log.ClearCaptured();
        World = new World();
    }

    protected World World { get; }

    /// <summary>Runs frames of 1/60 s.</summary>
    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Step);
    }

    /// <summary>
    /// The filter runs only when the result is enumerated, so read it before Dispose clears the
    /// log.
    /// </summary>
    protected static IEnumerable<string> Lines(LogLevel level) =>
        Log.Lines.Where(l => l.Level == level).Select(l => l.Text);

    public virtual void Dispose()
    {
        World.Dispose();
        Log.Capture = false;
        Log.ClearCaptured();
        GC.SuppressFinalize(this);
    }
}
