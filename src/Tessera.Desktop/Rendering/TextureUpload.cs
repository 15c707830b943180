using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Uploads an image with its whole mip chain into a texture whose storage the GL driver allocates
/// once. raylib's LoadTextureFromImage sends level 0 while the texture still has GL's default
/// level range, so Mesa's llvmpipe first allocates a one-level texture for it, then the full chain
/// for the smaller levels, and keeps both until the texture is first drawn: an extra copy of
/// level 0 (21 MB for the sprite atlas) beside the CPU image and the final texture. Declaring the
/// level range and the mipmapped filter before the first level makes the driver allocate the
/// whole chain at once. Uses the GL 1.1 entry points every GL library exports (the window's
/// context is current on this thread); when they cannot be reached, or the driver reports an
/// error, raylib's own upload is used (logged once).
/// </summary>
public static unsafe class TextureUpload
{
    private const int GL_TEXTURE_2D = 0x0DE1, GL_UNPACK_ALIGNMENT = 0x0CF5;
    private const int GL_TEXTURE_BASE_LEVEL = 0x813C, GL_TEXTURE_MAX_LEVEL = 0x813D;
    private const int GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800;
    private const int GL_LINEAR = 0x2601, GL_LINEAR_MIPMAP_LINEAR = 0x2703;
    private const int GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803, GL_CLAMP_TO_EDGE = 0x812F;
    private const int GL_TEXTURE_SWIZZLE_RGBA = 0x8E46, GL_RED = 0x1903, GL_GREEN = 0x1904;
    private const int GL_RGBA8 = 0x8058, GL_RGBA = 0x1908, GL_RG8 = 0x822B, GL_RG = 0x8227, GL_UNSIGNED_BYTE = 0x1401;

    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, void> PixelStorei;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int*, void> TexParameteriv;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
        public delegate* unmanaged<int> GetError;
    }

    private static Gl? _gl;
    private static bool _looked, _warned;

    /// <summary>
    /// A texture of <paramref name="image"/> with all its mip levels (needs the open window, main
    /// thread). The image stays the caller's to unload.
    /// </summary>
    public static Texture2D Upload(Image image)
    {
        if (image.Mipmaps > 1 && Functions() is { } gl && TryUpload(gl, image, out var texture)) return texture;
        return Raylib.LoadTextureFromImage(image);
    }

    private static bool TryUpload(Gl gl, Image image, out Texture2D texture)
    {
        texture = default;
        int internalFormat, format, bytesPerPixel;
        switch (image.Format)
        {
            case PixelFormat.UncompressedR8G8B8A8: (internalFormat, format, bytesPerPixel) = (GL_RGBA8, GL_RGBA, 4); break;
            case PixelFormat.UncompressedGrayAlpha: (internalFormat, format, bytesPerPixel) = (GL_RG8, GL_RG, 2); break;
            default: return false;
        }
        // Whatever raylib has queued is drawn before a texture binding changes under it.
        Rlgl.DrawRenderBatchActive();
        while (gl.GetError() != 0) { } // errors left by earlier calls are not this upload's

        uint id;
        gl.GenTextures(1, &id);
        gl.BindTexture(GL_TEXTURE_2D, id);
        gl.PixelStorei(GL_UNPACK_ALIGNMENT, 1);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_BASE_LEVEL, 0);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAX_LEVEL, image.Mipmaps - 1);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR_MIPMAP_LINEAR);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_S, GL_CLAMP_TO_EDGE);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_T, GL_CLAMP_TO_EDGE);
        if (format == GL_RG)
        {
            // Gray-alpha as raylib stores it: gray in every colour channel, alpha from the second.
            var swizzle = stackalloc int[] { GL_RED, GL_RED, GL_RED, GL_GREEN };
            gl.TexParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
        }
        var data = (byte*)image.Data;
        int w = image.Width, h = image.Height;
        for (var level = 0; level < image.Mipmaps; level++)
        {
            gl.TexImage2D(GL_TEXTURE_2D, level, internalFormat, w, h, 0, format, GL_UNSIGNED_BYTE, data);
            data += (long)w * h * bytesPerPixel;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        gl.BindTexture(GL_TEXTURE_2D, 0);
        var error = gl.GetError();
        if (error != 0)
        {
            gl.DeleteTextures(1, &id);
            Warn($"The GL driver refused the texture upload (error 0x{error:X}); using raylib's.");
            return false;
        }
        texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
        return true;
    }

    private static Gl? Functions()
    {
        if (_looked) return _gl;
        _looked = true;
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib))
        {
            Warn($"{name} could not be loaded; textures are uploaded by raylib.");
            return null;
        }
        try
        {
            _gl = new Gl
            {
                GenTextures = (delegate* unmanaged<int, uint*, void>)NativeLibrary.GetExport(lib, "glGenTextures"),
                DeleteTextures = (delegate* unmanaged<int, uint*, void>)NativeLibrary.GetExport(lib, "glDeleteTextures"),
                BindTexture = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(lib, "glBindTexture"),
                PixelStorei = (delegate* unmanaged<int, int, void>)NativeLibrary.GetExport(lib, "glPixelStorei"),
                TexParameteri = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(lib, "glTexParameteri"),
                TexParameteriv = (delegate* unmanaged<int, int, int*, void>)NativeLibrary.GetExport(lib, "glTexParameteriv"),
                TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)NativeLibrary.GetExport(lib, "glTexImage2D"),
                GetError = (delegate* unmanaged<int>)NativeLibrary.GetExport(lib, "glGetError"),
            };
        }
        catch (EntryPointNotFoundException e)
        {
            Warn($"{name} lacks a GL 1.1 function ({e.Message}); textures are uploaded by raylib.");
        }
        return _gl;
    }

    private static void Warn(string message)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning(message);
    }
}
