using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Runtime.Core;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The generated atlas as a raylib image with its whole mip chain, built on the CPU so that it can
/// be made on a worker thread while the window opens (a software GL driver spends a long time in
/// mipmap generation on the main thread). Uploaded once by <see cref="SpriteAtlas.Upload(PreparedAtlas)"/>.
/// </summary>
public sealed class PreparedAtlas
{
    internal PreparedAtlas(Image image, SpriteAtlasData data)
    {
        Image = image;
        Data = data;
    }

    internal Image Image { get; private set; }
    public SpriteAtlasData Data { get; }
    /// <summary>Mip levels in the image, the full-size one included.</summary>
    public int MipLevels => Image.Mipmaps;

    /// <summary>Hands the image over to the caller, which must unload it; the prepared atlas is empty afterwards.</summary>
    internal Image Take()
    {
        var image = Image;
        Image = default;
        return image;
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
    /// The CPU half of the upload: copies the pixels into a raylib image and builds every mip level
    /// (alpha-weighted, so transparent edges do not darken). Needs no window; safe off the main thread.
    /// </summary>
    public static unsafe PreparedAtlas Prepare(SpriteAtlasData data)
    {
        var image = Raylib.GenImageColor(data.Width, data.Height, new Color(0, 0, 0, 0));
        Marshal.Copy(data.Pixels, 0, (IntPtr)image.Data, data.Pixels.Length);
        Raylib.ImageMipmaps(&image);
        return new PreparedAtlas(image, data);
    }

    /// <summary>Uploads a prepared atlas with its mip chain (needs an open window, main thread).</summary>
    public static SpriteAtlas Upload(PreparedAtlas prepared)
    {
        var image = prepared.Take();
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Mipmaps keep small draws smooth.
        if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new SpriteAtlas(texture, prepared.Data.Frames, prepared.Data.Scale);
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
