/*
 * Reads a PNG by walking its chunks, gathering the IDAT data into one zlib stream, inflating it
 * and undoing the row filters in place. Read collects the packed colours row by row and calls
 * Paeth for filter type 4. Chunk checksums are skipped, and a colour type, bit depth or
 * interlacing it can't handle throws InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessera.Desktop.Tests.Hosting;

/// <summary>Just enough of a PNG decoder for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal static class PngImage
{
    /// <summary>Width, height and the distinct colours (RGBA packed) of a PNG file.</summary>
    public static (int Width, int Height, HashSet<uint> Colors) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The first 8 bytes are the PNG signature; chunks start right after it.
        var pos = 8;
        int w = 0, h = 0, channels = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read.");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"Colour type {data[9]} is not read.") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
            // bytes besides the data.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        // Each inflated row is one filter byte plus the stride: a 540-pixel RGBA row has a stride
        // of 2160 and takes 2161 bytes.
        var stride = w * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var colors = new HashSet<uint>();
        for (var y = 0; y < h; y++)
        {
            var filter = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Here a is the already restored byte one pixel to the left, b the byte above and
                // c the one above left. Outside the image they count as 0, which is why prev
                // starts zeroed.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast to byte wraps modulo 256, as the filters require: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < w; x++)
            {
                var o = x * channels;
                colors.Add((uint)(cur[o] << 24 | cur[o + 1] << 16 | cur[o + 2] << 8 | (channels == 4 ? cur[o + 3] : 255)));
            }
            (prev, cur) = (cur, prev);
        }
        return (w, h, colors);
    }

    private static int Paeth(int a, int b, int c)
    {
        // For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is
        // chosen. Ties go to a, then b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
