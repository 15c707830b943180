using System.Text;

namespace Tessera.Desktop.Persistence;

/// <summary>
/// The game's files on the disk. Reading does not trust a file's size: only a regular file of at
/// most the given size is read, and never more than that many bytes, so a device such as /dev/zero,
/// a named pipe or a huge file is refused at once instead of filling the memory or waiting for a
/// writer. Writing goes through a temporary file beside the target, so a crash or a full disk never
/// leaves half a file.
/// </summary>
public sealed class DiskFileStore : IFileStore
{
    public string ReadText(string path, int maxBytes)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UnauthorizedAccessException)
        {
            throw new FileRefusedException($"cannot be read: {e.Message}");
        }
        if (Directory.Exists(path)) throw new FileRefusedException("is a folder, not a file.");
        if (!info.Exists) throw new FileRefusedException("cannot be read: there is no such file.");
        // Devices, pipes and sockets report no length: refused before opening, since opening a pipe waits for its writer.
        if (info.Length == 0) throw new FileRefusedException("is empty, or is not a regular file (a device or a pipe).");
        if (info.Length > maxBytes) throw new FileRefusedException($"is too large ({info.Length:N0} bytes; at most {maxBytes:N0} are read).");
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
            if (read > maxBytes || read > info.Length) throw new FileRefusedException($"grew while it was read (now over {Math.Min(maxBytes, info.Length):N0} bytes).");
            var span = buffer.AsSpan(0, read);
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
            return Encoding.UTF8.GetString(span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new FileRefusedException($"cannot be read: {e.Message}");
        }
    }

    public void WriteText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* the folder itself is gone or read-only */ }
            throw;
        }
    }

    public bool Exists(string path) => File.Exists(path);
}
