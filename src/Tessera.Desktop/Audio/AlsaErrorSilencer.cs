using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Audio;

/// <summary>
/// On Linux without a sound card, ALSA prints a screenful of configuration errors to stderr while the
/// audio device is probed. The game says it once itself ("runs silent"), so while probing, ALSA's
/// error printer is replaced by one that prints nothing; the default comes back afterwards.
/// Anything unexpected (no ALSA, another platform) leaves ALSA alone.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int> _setHandler;
    private static bool _looked;

    /// <summary>Runs <paramref name="probe"/> with ALSA's error output switched off.</summary>
    public static void Quietly(Action probe)
    {
        var set = Find();
        if (set != null) set(&Ignore);
        try { probe(); }
        finally
        {
            if (set != null) set(null);
        }
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int> Find()
    {
        if (_looked) return _setHandler;
        _looked = true;
        try
        {
            if (OperatingSystem.IsLinux()
                && NativeLibrary.TryLoad("libasound.so.2", out var lib)
                && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
                _setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)fn;
        }
        catch (Exception)
        {
            _setHandler = null;
        }
        return _setHandler;
    }

    // ALSA's handler is printf-like (file, line, function, error, format, ...); the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
