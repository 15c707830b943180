using System.Runtime.InteropServices;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The C heap's policy for the window's large blocks. The art, the glyph atlases and the software
/// GL driver's copies of them are blocks of megabytes, allocated and freed at start-up and on each
/// repaint. glibc raises its mmap threshold each time such a mapped block is freed, so the next
/// ones come from the heap instead, and there their pages stay resident after the free (a heap
/// only shrinks from its top). A fixed threshold keeps every large block in a mapping of its own,
/// returned to the system when it is freed.
/// </summary>
public static class NativeHeap
{
    /// <summary>Blocks at least this large get a mapping of their own (glibc's default starting threshold).</summary>
    public const int MMAP_THRESHOLD = 128 * 1024;

    private const int M_MMAP_THRESHOLD = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    /// <summary>
    /// Fixes the threshold (glibc on Linux; elsewhere, or on a C library without it, nothing
    /// changes). Call before the window's assets are made. True when the C library took it.
    /// </summary>
    public static bool KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(M_MMAP_THRESHOLD, MMAP_THRESHOLD) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"The C library has no mallopt ({e.GetType().Name}); its heap keeps its own policy.");
            return false;
        }
    }
}
