using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop.Audio;

/// <summary>
/// The audio-thread side of the output. Raylib mixes in 32-bit float stereo and hands the mixed
/// frames to one processor (our <see cref="SoftLimiter"/>) and each stream's frames, before its
/// volume, to that stream's processors. A stream processor is a bare function pointer with no user
/// data, so each fade is bound to a slot: a fixed set of functions, one per slot, each applying its
/// slot's <see cref="GainRamp"/>. Only the looping clips (the music and the two loop ticks) stream,
/// so a handful of slots is plenty; a clip that finds none left simply stops without a fade.
/// Nothing here allocates or throws on the audio thread.
/// </summary>
internal static unsafe class MixProcessors
{
    /// <summary>Channels of raylib's mixing format.</summary>
    private const int MixChannels = 2;

    private static readonly SoftLimiter Limiter = new(Synth.SampleRate);
    private static readonly GainRamp?[] Slots = new GainRamp?[6];
    private static bool _limiterAttached;

    /// <summary>Puts the limiter on the final mix; once per opened device.</summary>
    public static void AttachLimiter()
    {
        if (_limiterAttached) return;
        Raylib.AttachAudioMixedProcessor(&Limit);
        _limiterAttached = true;
    }

    public static void DetachLimiter()
    {
        if (!_limiterAttached) return;
        Raylib.DetachAudioMixedProcessor(&Limit);
        _limiterAttached = false;
    }

    /// <summary>Binds a fade to a free slot and attaches it to <paramref name="stream"/>; null when every slot is taken.</summary>
    public static GainRamp? AttachRamp(AudioStream stream)
    {
        for (var i = 0; i < Slots.Length; i++)
        {
            if (Slots[i] != null) continue;
            var ramp = new GainRamp(Synth.SampleRate);
            Slots[i] = ramp;
            Raylib.AttachAudioStreamProcessor(stream, Function(i));
            return ramp;
        }
        return null;
    }

    /// <summary>Detaches a fade from its stream and frees its slot.</summary>
    public static void DetachRamp(AudioStream stream, GainRamp ramp)
    {
        for (var i = 0; i < Slots.Length; i++)
        {
            if (!ReferenceEquals(Slots[i], ramp)) continue;
            Raylib.DetachAudioStreamProcessor(stream, Function(i));
            Slots[i] = null;
        }
    }

    private static delegate* unmanaged[Cdecl]<void*, uint, void> Function(int slot) => slot switch
    {
        0 => &Slot0,
        1 => &Slot1,
        2 => &Slot2,
        3 => &Slot3,
        4 => &Slot4,
        _ => &Slot5,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames) => Limiter.Process(new Span<float>(buffer, (int)frames * MixChannels), MixChannels);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Slot0(void* buffer, uint frames) => Fade(0, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Slot1(void* buffer, uint frames) => Fade(1, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Slot2(void* buffer, uint frames) => Fade(2, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Slot3(void* buffer, uint frames) => Fade(3, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Slot4(void* buffer, uint frames) => Fade(4, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Slot5(void* buffer, uint frames) => Fade(5, buffer, frames);

    private static void Fade(int slot, void* buffer, uint frames) =>
        Volatile.Read(ref Slots[slot])?.Apply(new Span<float>(buffer, (int)frames * MixChannels), MixChannels);
}
