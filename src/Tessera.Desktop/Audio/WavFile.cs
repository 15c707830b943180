using System.Buffers.Binary;

namespace Tessera.Desktop.Audio;

/// <summary>Writes 16-bit mono PCM as a RIFF WAVE file.</summary>
internal static class WavFile
{
    /// <summary>Bytes of the file for that many samples.</summary>
    public static int Size(int samples) => 44 + samples * 2;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var bytes = new byte[Size(samples.Length)];
        EncodeInto(bytes, samples, sampleRate);
        return bytes;
    }

    /// <summary>Writes the file into <paramref name="s"/> (at least <see cref="Size"/> bytes), e.g. native memory a player reads from.</summary>
    public static void EncodeInto(Span<byte> s, ReadOnlySpan<short> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);            // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);            // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);            // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);           // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
    }
}
