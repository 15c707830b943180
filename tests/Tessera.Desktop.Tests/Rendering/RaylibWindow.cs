using Raylib_cs;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>
/// A hidden raylib window for tests that draw. raylib keeps one window per process, so the
/// classes that open one share a collection and run one after another.
/// </summary>
internal static class RaylibWindow
{
    public const string COLLECTION = "raylib window";

    /// <summary>Runs <paramref name="test"/> with a hidden window of the given size open, and closes it.</summary>
    public static void With(int width, int height, Action test)
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "test window");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            test();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}

[CollectionDefinition(RaylibWindow.COLLECTION, DisableParallelization = true)]
public sealed class RaylibWindowCollection;
