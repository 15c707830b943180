namespace Game;

/// <summary>
/// Reads resource text files by path ("Data/Fragments/square"), confined to the content folder
/// copied next to the program. The loader can be replaced (the host's resource service, tests).
/// </summary>
public static class ResourceText
{
    private static readonly string[] _extensions = [".json", ".txt", ""];

    /// <summary>The content folder the default loader reads from.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The loader in use: text of a resource path, or null when there is none.</summary>
    public static Func<string, string?> Loader { get; set; } = LoadFromRoot;

    /// <summary>The text of a resource, or null when it is missing or the path leaves the content folder.</summary>
    public static string? Load(string path)
    {
        try { return Loader(path); }
        catch (Exception e)
        {
            Utils.LogUtils.LogWarning($"resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts the default loader back.</summary>
    public static void Reset()
    {
        Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Loader = LoadFromRoot;
    }

    private static string? LoadFromRoot(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var root = Path.GetFullPath(Root);
        foreach (var ext in _extensions)
        {
            var full = Path.GetFullPath(Path.Combine(root, path + ext));
            // A path that climbs out of the content folder ("../") is refused.
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return File.ReadAllText(full);
        }
        return null;
    }
}
