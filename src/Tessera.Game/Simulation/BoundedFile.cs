using System.Text;

namespace Game.Simulation;

/// <summary>A file that cannot be read as a small text file; the message says why (without the path).</summary>
public sealed class BoundedFileException(string message) : Exception(message);

/// <summary>
/// Reads files that people hand to the game (replays, settings) without trusting their size: only a
/// regular file of at most a given size is read, and never more than that many bytes, so a device
/// such as /dev/zero, a named pipe or a huge file is refused at once instead of filling the memory or
/// waiting for a writer.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's text (UTF-8, a byte order mark skipped).</summary>
    /// <exception cref="BoundedFileException">Missing, a folder, a device or pipe, empty, over <paramref name="maxBytes"/>, or unreadable.</exception>
    public static string ReadText(string path, int maxBytes)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UnauthorizedAccessException)
        {
            throw new BoundedFileException($"cannot be read: {e.Message}");
        }
        if (Directory.Exists(path)) throw new BoundedFileException("is a folder, not a file.");
        if (!info.Exists) throw new BoundedFileException("cannot be read: there is no such file.");
        // Devices, pipes and sockets report no length: refused before opening, since opening a pipe waits for its writer.
        if (info.Length == 0) throw new BoundedFileException("is empty, or is not a regular file (a device or a pipe).");
        if (info.Length > maxBytes) throw new BoundedFileException($"is too large ({info.Length:N0} bytes; at most {maxBytes:N0} are read).");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(maxBytes + 1, (int)info.Length + 1)];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > maxBytes || read > info.Length) throw new BoundedFileException($"grew while it was read (now over {Math.Min(maxBytes, info.Length):N0} bytes).");
            var span = buffer.AsSpan(0, read);
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
            return Encoding.UTF8.GetString(span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new BoundedFileException($"cannot be read: {e.Message}");
        }
    }
}
