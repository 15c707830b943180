using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>
/// Draws each shape white on black into a render target without multisampling (as the window is)
/// and reads the coverage back: the covered area and its centre match the shape raylib's call of
/// the same name draws, and the edge is antialiased (partly covered pixels all along it).
/// </summary>
[Collection(RaylibWindow.COLLECTION)]
public sealed class SmoothShapesTests
{
    private const int SIZE = 160;

    private sealed record Case(string Name, Action Draw, double Area, Vector2 Centre, double Perimeter);

    private static Case[] Cases()
    {
        const double pi = Math.PI;
        var c = new Vector2(80, 80);
        // Rounded rectangle 100 x 60, roundness 0.5: corner radius 15. Its sides lie half a pixel
        // off the grid, so that a hard edge would show there as pixels either full or empty.
        var off = new Vector2(80.5f, 80.5f);
        double RoundedArea(double w, double h, double r) => w * h - (4 - pi) * r * r;
        return
        [
            new("rounded rectangle", () => SmoothShapes.RoundedRectangle(new Rectangle(30.5f, 50.5f, 100, 60), 0.5f, Color.White),
                RoundedArea(100, 60, 15), off, 2 * (100 + 60) - (8 - 2 * pi) * 15),
            // The outline lies outside the rectangle, its outer corners rounded by radius + width.
            new("rounded outline", () => SmoothShapes.RoundedRectangleLines(new Rectangle(30.5f, 50.5f, 100, 60), 0.5f, 6, Color.White),
                RoundedArea(112, 72, 21) - RoundedArea(100, 60, 15), off, 4 * (100 + 60) + 16 * 6),
            new("circle", () => SmoothShapes.Circle(new Vector2(70, 90), 40, Color.White), pi * 40 * 40, new Vector2(70, 90), 2 * pi * 40),
            new("line", () => SmoothShapes.Line(new Vector2(30, 40), new Vector2(130, 120), 10, Color.White),
                Math.Sqrt(100 * 100 + 80 * 80) * 10, c, 2 * Math.Sqrt(100 * 100 + 80 * 80)),
            // Turned 30 degrees about its own centre, which sits at (80, 80).
            new("turned rectangle", () => SmoothShapes.Rectangle(new Rectangle(80, 80, 80, 40), new Vector2(40, 20), 30, Color.White),
                80 * 40, c, 240),
            // The right half of a ring: -90 degrees is twelve o'clock, angles grow clockwise.
            new("half ring", () => SmoothShapes.Ring(c, 30, 50, -90, 90, Color.White),
                pi / 2 * (50 * 50 - 30 * 30), c + new Vector2((float)(4 * (50 * 50 * 50 - 30 * 30 * 30) / (3 * pi * (50 * 50 - 30 * 30))), 0), pi * 80),
            new("whole ring", () => SmoothShapes.Ring(c, 30, 50, 0, 360, Color.White), pi * (50 * 50 - 30 * 30), c, 2 * pi * 80),
            new("hexagon", () => SmoothShapes.Polygon(c, 6, 50, 0, Color.White), 3 * Math.Sqrt(3) / 2 * 50 * 50, c, 6 * 50),
        ];
    }

    [NeedsDisplayFact]
    public void Each_shape_covers_raylibs_area_at_its_place_with_a_soft_edge()
    {
        RaylibWindow.With(SIZE, SIZE, () =>
        {
            var target = Raylib.LoadRenderTexture(SIZE, SIZE);
            try
            {
                foreach (var shape in Cases()) Check(target, shape);
                Assert.True(SmoothShapes.Antialiased, "the shader was not built; the shapes were drawn by raylib's plain calls");
                BatchedShapesDrawAsSingleOnes(target);
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
                SmoothShapes.Unload();
            }
        });
    }

    /// <summary>
    /// A grid of different shapes, more than one draw call's table holds, drawn in one batch and
    /// one by one: the same pixels (each shape keeps its own parameters).
    /// </summary>
    private static void BatchedShapesDrawAsSingleOnes(RenderTexture2D target)
    {
        void Grid()
        {
            for (var i = 0; i < 100; i++)
            {
                var c = new Vector2(8 + i % 10 * 16, 8 + i / 10 * 16);
                var colour = new Color((byte)(60 + i * 19 % 190), (byte)(255 - i * 7 % 200), (byte)(i * 37 % 255), (byte)255);
                switch (i % 4)
                {
                    case 0: SmoothShapes.Circle(c, 3 + i % 5, colour); break;
                    case 1: SmoothShapes.RoundedRectangle(new Rectangle(c.X - 6, c.Y - 4, 12, 8), 0.2f * (i % 5), colour); break;
                    case 2: SmoothShapes.Ring(c, 2, 6, i * 10, i * 10 + 200, colour); break;
                    default: SmoothShapes.Polygon(c, 3 + i % 6, 6, i * 7, colour); break;
                }
            }
        }
        var single = Render(target, Grid);
        var batched = Render(target, () => { using var batch = SmoothShapes.Batch(); Grid(); });
        var differ = 0;
        for (var i = 0; i < single.Length; i++) if (!single[i].Equals(batched[i])) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ between the batched and the single shapes");
    }

    private static Color[] Render(RenderTexture2D target, Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        draw();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var pixels = new Color[SIZE * SIZE];
        for (var y = 0; y < SIZE; y++)
            for (var x = 0; x < SIZE; x++)
                pixels[y * SIZE + x] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        return pixels;
    }

    private static void Check(RenderTexture2D target, Case shape)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        shape.Draw();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image); // render targets are stored bottom-up
        double area = 0, sx = 0, sy = 0;
        var partial = 0;
        try
        {
            for (var y = 0; y < SIZE; y++)
                for (var x = 0; x < SIZE; x++)
                {
                    var k = Raylib.GetImageColor(image, x, y).R / 255.0;
                    area += k;
                    sx += k * (x + 0.5);
                    sy += k * (y + 0.5);
                    if (k is > 0.1 and < 0.9) partial++;
                }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Assert.True(Math.Abs(area - shape.Area) < shape.Area * 0.02 + 4, $"{shape.Name}: covered {area:F0} px², expected {shape.Area:F0}");
        var centre = new Vector2((float)(sx / area), (float)(sy / area));
        Assert.True(Vector2.Distance(centre, shape.Centre) < 0.75f, $"{shape.Name}: centred at {centre}, expected {shape.Centre}");
        // A hard edge has (next to) no partly covered pixels; a soft one has about one per pixel of
        // outline that does not run along a pixel row or column.
        Assert.True(partial > shape.Perimeter * 0.2, $"{shape.Name}: {partial} partly covered pixels along a {shape.Perimeter:F0} px edge");
    }
}
