/*
 * Prepares a small painted atlas and checks that pixels, frames and scale come through unchanged,
 * that a full mip chain is built, and that the managed source can be collected. The image taken
 * from the preparation is unloaded by the test itself.
 */
using Raylib_cs;

namespace Tessera.Desktop.Tests.Rendering;

public sealed class PreparedAtlasTests
{
    private static SpriteAtlasData Painted()
    {
        var data = new SpriteAtlasData(64, 32, scale: 1.5f);
        // Repeatable values, so a second painting can serve as the expected picture; neighbouring
        // bytes differ, as in 245, 1, 8 at indices 35 to 37.
        for (var i = 0; i < data.Pixels.Length; i++) data.Pixels[i] = (byte)(i * 7 % 251);
        data.Frames["tile"] = new SpriteFrame(2, 3, 10, 12, 4);
        return data;
    }

    [Fact]
    public void Preparing_painted_art_keeps_its_pixels_frames_and_mips_but_lets_the_managed_pixels_go()
    {
        WeakReference? painted = null;
        var prepared = SpriteAtlas.Prepare(() =>
        {
            // The data stays local to this lambda and leaves only a weak reference behind, so the
            // test itself does not keep it alive.
            var data = Painted();
            painted = new WeakReference(data);
            return data;
        });
        var image = prepared.Take();
        try
        {
            // Collected inside Prepare, before the mip chain: nothing of the preparation holds the painted data.
            Assert.False(painted!.IsAlive);
            Assert.Equal(7, image.Mipmaps); // 64 x 32 down to 1 x 1
            var expected = Painted();
            for (var y = 0; y < 32; y++)
                for (var x = 0; x < 64; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    Assert.Equal(expected.At(x, y), (c.R, c.G, c.B, c.A));
                }
            Assert.Equal(new SpriteFrame(2, 3, 10, 12, 4), prepared.Frames["tile"]);
            Assert.Equal(1.5f, prepared.Scale);
            Assert.Null(prepared.Icon); // no block sprite to draw the window icon from
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
