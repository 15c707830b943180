using System.Text;

namespace Tessera.Runtime.Platform;

public static partial class PlatformServices
{
    /// <summary>The files the game reads and writes by path (replays, lab settings), not its content folder.</summary>
    public static IFileStore Files { get; set; } = new InMemoryFileStore();
}

/// <summary>A file that cannot be read as a small text file; the message says why (without the path).</summary>
public sealed class FileRefusedException(string message) : Exception(message);

/// <summary>
/// Files named by path that people hand to the game or that it keeps (replays, settings). Reading
/// never trusts a file's size: only a regular file of at most a given size is read.
/// </summary>
public interface IFileStore
{
    /// <summary>The file's text (UTF-8, a byte order mark skipped).</summary>
    /// <exception cref="FileRefusedException">Missing, a folder, a device or pipe, empty, over <paramref name="maxBytes"/>, or unreadable.</exception>
    string ReadText(string path, int maxBytes);

    /// <summary>
    /// Writes the whole text or nothing (its folder is created): a write that fails leaves the
    /// previous file as it was and rethrows its <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    void WriteText(string path, string text);

    /// <summary>Whether a file is kept at the path.</summary>
    bool Exists(string path);
}

/// <summary>Files held in memory, by full path, with the same refusals as the disk's for what they can hold.</summary>
public sealed class InMemoryFileStore : IFileStore
{
    private readonly Dictionary<string, byte[]> _files = new();

    /// <summary>A path the next writes to fail with, as a full disk would; null: writes succeed.</summary>
    public string? FailingPath { get; set; }

    private static string Key(string path) => Path.GetFullPath(path);

    public string ReadText(string path, int maxBytes)
    {
        byte[]? bytes;
        lock (_files)
            if (!_files.TryGetValue(Key(path), out bytes)) throw new FileRefusedException("cannot be read: there is no such file.");
        if (bytes.Length == 0) throw new FileRefusedException("is empty, or is not a regular file (a device or a pipe).");
        if (bytes.Length > maxBytes) throw new FileRefusedException($"is too large ({bytes.Length:N0} bytes; at most {maxBytes:N0} are read).");
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public void WriteText(string path, string text)
    {
        if (FailingPath != null && Key(FailingPath) == Key(path)) throw new IOException("No space left on device");
        lock (_files) _files[Key(path)] = Encoding.UTF8.GetBytes(text);
    }

    public bool Exists(string path)
    {
        lock (_files) return _files.ContainsKey(Key(path));
    }
}
