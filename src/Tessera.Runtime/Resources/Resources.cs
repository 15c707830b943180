namespace Tessera.Runtime.Resources;

/// <summary>
/// Text resources read by path without extension (<c>"Data/Levels/endless_Default"</c>) from the
/// content folder. A path may use only letters, digits, '_', '-', '.' and '/' in non-empty segments
/// other than "." and ".."; anything else (parent steps, absolute paths, backslashes, drive letters)
/// reads as not found, so outside input can never reach a file beyond the folder.
/// For each path the file is tried with ".json", then ".txt", then as it stands. Texts are cached.
/// </summary>
public static class Resources
{
    private static readonly string[] Extensions = [".json", ".txt", ""];
    private const int MaxPathLength = 260;
    private static readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _registered = new(StringComparer.Ordinal);
    private static string _root = DefaultRoot;

    /// <summary>The content folder next to the executable: <c>AppContext.BaseDirectory/Resources</c>.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The content folder (absolute once set); setting it empties the cache.</summary>
    public static string Root
    {
        get => _root;
        set
        {
            _root = Path.GetFullPath(string.IsNullOrWhiteSpace(value) ? DefaultRoot : value);
            _cache.Clear();
        }
    }

    /// <summary>
    /// The text at <paramref name="path"/>, or null when the path is not allowed, no file matches or
    /// it cannot be read (each logged once as a warning).
    /// </summary>
    public static string? LoadText(string? path)
    {
        if (!IsValidPath(path))
        {
            Log.Warning($"Resource path rejected (only letters, digits, '_', '-', '.', '/' inside the content folder): \"{Printable(path)}\"");
            return null;
        }
        var p = path!;
        if (_registered.TryGetValue(p, out var given)) return given;
        if (_cache.TryGetValue(p, out var cached)) return cached;

        var rootFull = Path.GetFullPath(_root);
        var rootPrefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        foreach (var ext in Extensions)
        {
            var file = Path.GetFullPath(Path.Combine(rootFull, p.Replace('/', Path.DirectorySeparatorChar) + ext));
            if (!file.StartsWith(rootPrefix, StringComparison.Ordinal) || !File.Exists(file)) continue;
            try
            {
                var text = File.ReadAllText(file);
                _cache[p] = text;
                return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Resource \"{p}\" could not be read: {e.Message}");
                return null;
            }
        }
        Log.Warning($"Resource not found: \"{p}\" (tried .json, .txt and no extension under {rootFull})");
        return null;
    }

    /// <summary>True when <see cref="LoadText"/> would find a text for the path (no warning is logged).</summary>
    public static bool Exists(string? path)
    {
        if (!IsValidPath(path)) return false;
        if (_registered.ContainsKey(path!) || _cache.ContainsKey(path!)) return true;
        var rootFull = Path.GetFullPath(_root);
        return Extensions.Any(ext => File.Exists(Path.Combine(rootFull, path!.Replace('/', Path.DirectorySeparatorChar) + ext)));
    }

    /// <summary>Supplies a text for a path in memory; it wins over files (tests, generated content).</summary>
    /// <exception cref="ArgumentException">When the path is not an allowed resource path.</exception>
    public static void Register(string path, string text)
    {
        if (!IsValidPath(path)) throw new ArgumentException($"Not an allowed resource path: \"{Printable(path)}\"", nameof(path));
        _registered[path] = text;
    }

    /// <summary>Forgets cached file texts (files changed on disk).</summary>
    public static void ClearCache() => _cache.Clear();

    /// <summary>Back to the default folder, no cache and no registered texts.</summary>
    public static void Reset()
    {
        _registered.Clear();
        Root = DefaultRoot;
    }

    /// <summary>Whether a path is an allowed resource path (see the class summary).</summary>
    public static bool IsValidPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxPathLength) return false;
        foreach (var c in path)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/')) return false;
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

    // Keeps the log line on one line and short whatever the caller passed.
    private static string Printable(string? path)
    {
        if (path == null) return "(null)";
        var s = new string(path.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return path.Length > 80 ? s + "…" : s;
    }
}
