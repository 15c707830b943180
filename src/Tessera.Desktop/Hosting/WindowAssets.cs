using System.Diagnostics;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The art atlas and the glyph atlases, painted and rasterised (mip chains included) on worker
/// threads. They need no window, so they start first thing in Main and run alongside the command
/// line, the services and the window's opening; the window only uploads them.
/// </summary>
public sealed class WindowAssets
{
    private readonly Task<PreparedAtlas> _atlas;
    private readonly Task<PreparedFonts> _fonts;
    private double _artMs;

    private WindowAssets(string assetsDir, float scale)
    {
        _atlas = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var prepared = SpriteAtlas.Prepare(() => ProceduralArt.Build(scale));
            _artMs = clock.Elapsed.TotalMilliseconds;
            return prepared;
        });
        _fonts = Task.Run(() => GameFonts.Prepare(assetsDir, scale));
    }

    /// <summary>The preparation started by <see cref="Begin"/>, if any.</summary>
    public static WindowAssets? Started { get; private set; }

    /// <summary>
    /// Starts the preparation once, painted at <paramref name="scale"/> (see <see cref="ArtScale.ForWindow"/>);
    /// later calls return the first.
    /// </summary>
    public static WindowAssets Begin(float scale = 1f) => Started ??= new WindowAssets(AssetsDir, scale);

    /// <summary>The folder of the bundled fonts.</summary>
    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Forgets the preparation once its art is uploaded, so nothing of it (the glyph data, the
    /// frames) outlives the upload; a later <see cref="Begin"/> paints again.
    /// </summary>
    public static void Forget() => Started = null;

    /// <summary>Milliseconds the art took on its worker (for --stats).</summary>
    public double ArtMilliseconds => _artMs;

    /// <summary>Waits for both; rethrows what failed.</summary>
    public (PreparedAtlas Atlas, PreparedFonts Fonts) Wait() => (_atlas.GetAwaiter().GetResult(), _fonts.GetAwaiter().GetResult());
}
