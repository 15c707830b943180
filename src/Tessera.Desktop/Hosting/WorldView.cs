using System.Numerics;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The orthographic projection from world units to design screen pixels (origin bottom-left, y up):
/// the design height shows 2 × <see cref="OrthographicSize"/> world units, centred on <see cref="Center"/>.
/// </summary>
public sealed class WorldView
{
    public float OrthographicSize { get; set; } = 10f;
    public Vector2 Center { get; set; }
    public float ScreenWidth { get; set; } = DesignScreen.Width;
    public float ScreenHeight { get; set; } = DesignScreen.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0 ? 0 : ScreenHeight / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector2 world) =>
        new(ScreenWidth / 2f + (world.X - Center.X) * PixelsPerUnit, ScreenHeight / 2f + (world.Y - Center.Y) * PixelsPerUnit);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        if (ppu <= 0) return Center;
        return new Vector2((screen.X - ScreenWidth / 2f) / ppu + Center.X, (screen.Y - ScreenHeight / 2f) / ppu + Center.Y);
    }
}

/// <summary>The portrait design resolution the game is laid out for.</summary>
public static class DesignScreen
{
    public const int Width = 1080;
    public const int Height = 1920;
}
