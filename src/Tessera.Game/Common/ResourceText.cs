namespace Tessera.Game.Common;

/// <summary>
/// Where the board model's resource texts (fragments, balance) come from: the runtime's content
/// loader, confined to the content folder. Replaceable for tools that read another folder.
/// </summary>
public static class ResourceText
{
    /// <summary>The loader in use: text of a resource path, or null when there is none.</summary>
    public static Func<string, string?> Loader { get; set; } = Resources.LoadText;

    /// <summary>The text of a resource, or null when it is missing or cannot be read.</summary>
    public static string? Load(string path)
    {
        try { return Loader(path); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts the runtime's loader back.</summary>
    public static void Reset() => Loader = Resources.LoadText;
}
