/*
 * Checks the application icon as rendered pixels, as exported PNG files and as the packaged Linux
 * menu entry with its icons. The rendering test samples single pixels of the raw RGBA buffer,
 * while the export test writes to a temporary folder and loads each file back. The last two tests
 * take their sizes from AppIcon.InstalledSizes, so a size added there also needs a packaged PNG.
 */
using Raylib_cs;

namespace Tessera.Desktop.Tests.Art;

public sealed class AppIconTests
{
    private static readonly SpriteAtlasData Atlas = ProceduralArt.Build();

    private static (byte R, byte G, byte B, byte A) At(byte[] px, int size, int x, int y)
    {
        // Rows follow one another at four bytes a pixel: at size 48, pixel (24, 4) starts at byte
        // (4 * 48 + 24) * 4 = 864.
        var i = (y * size + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Theory]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_four_block_colours_in_their_quarters(int size)
    {
        var px = AppIcon.Render(Atlas, size);
        Assert.Equal(size * size * 4, px.Length);
        Assert.Equal(0, At(px, size, 0, 0).A);               // a rounded corner is clear
        Assert.Equal(255, At(px, size, size / 2, size / 12).A); // inside the tile, above the blocks, solid
        // Each quarter's block shows its colour: red top left, gold top right, green and blue below.
        var q = size / 4;
        var (r, g, b, _) = At(px, size, q, q + q / 3);
        Assert.True(r > g + 60 && r > b + 60, $"top left {r},{g},{b}");
        (r, g, b, _) = At(px, size, 3 * q, q + q / 3);
        // Gold is strong in both red and green, so fixed bounds replace the one-channel lead used
        // for the other colours.
        Assert.True(r > 180 && g > 130 && b < 120, $"top right {r},{g},{b}");
        (r, g, b, _) = At(px, size, q, 3 * q);
        Assert.True(g > r + 60 && g > b, $"bottom left {r},{g},{b}");
        (r, g, b, _) = At(px, size, 3 * q, 3 * q);
        Assert.True(b > r + 60 && b > g, $"bottom right {r},{g},{b}");
    }

    [Fact]
    public void The_icons_command_writes_a_png_per_installed_size_into_an_icon_tree()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessera-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = IconExport.Write(dir);
            Assert.Equal(AppIcon.InstalledSizes.Length, files.Count);
            foreach (var size in AppIcon.InstalledSizes)
            {
                var file = Path.Combine(dir, "hicolor", $"{size}x{size}", "apps", "tessera.png");
                var image = Raylib.LoadImage(file);
                // The pixels are unmanaged memory, so they are released even when the size
                // assertion throws.
                try { Assert.Equal((size, size), (image.Width, image.Height)); }
                finally { Raylib.UnloadImage(image); }
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_menu_entry_names_the_installed_command_and_an_icon_that_ships_at_every_size()
    {
        // Climbs from the test output folder; GetDirectoryName returns null above the drive root,
        // which ends the loop.
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Tessera.sln"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        var entry = File.ReadAllLines(Path.Combine(root!, "packaging", "linux", "tessera.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // Contains compares whole lines here, so an added argument or trailing space fails.
        Assert.Contains("Exec=tessera", entry);
        Assert.Contains($"Icon={IconExport.IconName}", entry);
        Assert.Contains("Type=Application", entry);
        foreach (var size in AppIcon.InstalledSizes)
            Assert.True(File.Exists(Path.Combine(root!, "packaging", "linux", "icons", "hicolor", $"{size}x{size}", "apps", IconExport.IconName + ".png")), $"{size} px icon missing");
    }
}
