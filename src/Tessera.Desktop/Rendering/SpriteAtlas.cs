using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Runtime.Core;

namespace Tessera.Desktop.Rendering;

/// <summary>The procedural atlas on the GPU: one texture and the frame of each sprite id.</summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly HashSet<string> _warned = new();

    private SpriteAtlas(Texture2D texture, Dictionary<string, SpriteFrame> frames)
    {
        Texture = texture;
        Frames = frames;
    }

    public Texture2D Texture { get; }
    public IReadOnlyDictionary<string, SpriteFrame> Frames { get; }

    /// <summary>Uploads generated pixels (needs an open window). Mipmaps keep small draws smooth.</summary>
    public static unsafe SpriteAtlas Upload(SpriteAtlasData data)
    {
        var image = Raylib.GenImageColor(data.Width, data.Height, new Color(0, 0, 0, 0));
        Marshal.Copy(data.Pixels, 0, (IntPtr)image.Data, data.Pixels.Length);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new SpriteAtlas(texture, data.Frames);
    }

    /// <summary>The frame of a sprite id; an unknown id is logged once and draws nothing.</summary>
    public bool TryGet(string id, out SpriteFrame frame)
    {
        if (Frames.TryGetValue(id, out frame)) return true;
        if (_warned.Add(id)) Log.Warning($"Unknown sprite '{id}'.");
        return false;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
