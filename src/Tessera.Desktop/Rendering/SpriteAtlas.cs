using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Color = Raylib_cs.Color;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The generated atlas as a raylib image with its whole mip chain, built on the CPU so that it can
/// be made on a worker thread while the window opens (a software GL driver spends a long time in
/// mipmap generation on the main thread). Uploaded once by <see cref="SpriteAtlas.Upload(PreparedAtlas)"/>.
/// Holds no managed copy of the pixels: the window's icon is drawn from them beforehand.
/// </summary>
public sealed class PreparedAtlas
{
    internal PreparedAtlas(Image image, SpriteAtlasData data)
    {
        Image = image;
        Frames = data.Frames;
        Scale = data.Scale;
        Icon = data.Frames.ContainsKey("block_square_0") ? AppIcon.Render(data, ICON_SIZE) : null;
    }

    /// <summary>Side of the window icon, in pixels.</summary>
    public const int ICON_SIZE = 128;

    internal Image Image { get; private set; }
    public Dictionary<string, SpriteFrame> Frames { get; }
    /// <summary>Atlas pixels per design pixel the art was painted at.</summary>
    public float Scale { get; }
    /// <summary>The window icon's RGBA pixels (<see cref="ICON_SIZE"/> square), null when the art has no block to draw it from.</summary>
    public byte[]? Icon { get; }
    /// <summary>Mip levels in the image, the full-size one included.</summary>
    public int MipLevels => Image.Mipmaps;

    /// <summary>Hands the image over to the caller, which must unload it; the prepared atlas is empty afterwards.</summary>
    internal Image Take()
    {
        var image = Image;
        Image = default;
        return image;
    }

    /// <summary>Builds every mip level below the full-size one (alpha-weighted, so transparent edges do not darken).</summary>
    internal unsafe void BuildMipmaps()
    {
        var image = Image;
        Raylib.ImageMipmaps(&image);
        Image = image;
    }
}

/// <summary>The procedural atlas on the GPU: one texture and the frame of each sprite id.</summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly HashSet<string> _warned = new();

    private SpriteAtlas(Texture2D texture, Dictionary<string, SpriteFrame> frames, float scale)
    {
        Texture = texture;
        Frames = frames;
        Scale = scale;
    }

    public Texture2D Texture { get; }
    /// <summary>Atlas pixels per design pixel the art was painted at.</summary>
    public float Scale { get; }
    public IReadOnlyDictionary<string, SpriteFrame> Frames { get; }

    /// <summary>
    /// The CPU half of the upload: copies the pixels into a raylib image and builds every mip level.
    /// Needs no window; safe off the main thread.
    /// </summary>
    public static PreparedAtlas Prepare(SpriteAtlasData data)
    {
        var prepared = Copy(data);
        prepared.BuildMipmaps();
        return prepared;
    }

    /// <summary>
    /// <see cref="Prepare(SpriteAtlasData)"/> for art painted by <paramref name="paint"/>, which this
    /// keeps no reference to: the painted managed pixels (4 bytes a pixel, tens of MB) are handed
    /// back to the system before the mip chain is built, instead of staying resident beside the
    /// native image, its mip-building copies and the GPU's copy until a collection after start-up.
    /// </summary>
    public static PreparedAtlas Prepare(Func<SpriteAtlasData> paint)
    {
        var prepared = PaintAndCopy(paint);
        ManagedHeap.HandBackFreedPages();
        prepared.BuildMipmaps();
        return prepared;
    }

    // Not inlined: the painted data must be unreachable once it returns, in Debug builds too.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static PreparedAtlas PaintAndCopy(Func<SpriteAtlasData> paint) => Copy(paint());

    private static unsafe PreparedAtlas Copy(SpriteAtlasData data)
    {
        var image = Raylib.GenImageColor(data.Width, data.Height, new Color(0, 0, 0, 0));
        Marshal.Copy(data.Pixels, 0, (IntPtr)image.Data, data.Pixels.Length);
        return new PreparedAtlas(image, data);
    }

    /// <summary>Uploads a prepared atlas with its mip chain (needs an open window, main thread).</summary>
    public static SpriteAtlas Upload(PreparedAtlas prepared)
    {
        var image = prepared.Take();
        var texture = TextureUpload.Upload(image);
        Raylib.UnloadImage(image);
        // Mipmaps keep small draws smooth.
        if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new SpriteAtlas(texture, prepared.Frames, prepared.Scale);
    }

    /// <summary>Prepares and uploads generated pixels in one step (needs an open window).</summary>
    public static SpriteAtlas Upload(SpriteAtlasData data) => Upload(Prepare(data));

    /// <summary>The frame of a sprite id; an unknown id is logged once and draws nothing.</summary>
    public bool TryGet(string id, out SpriteFrame frame)
    {
        if (Frames.TryGetValue(id, out frame)) return true;
        if (_warned.Add(id)) Log.Warning($"Unknown sprite '{id}'.");
        return false;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
