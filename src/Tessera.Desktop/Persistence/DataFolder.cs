namespace Tessera.Desktop.Persistence;

/// <summary>Where the game keeps its data (prefs.db, analytics.jsonl, screenshots) and reads its settings.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: the --data-dir option, else $XDG_DATA_HOME/tessera, else ~/.local/share/tessera.
    /// Without a usable home folder this fails with a clear message, never falling back to the
    /// working directory or "/".
    /// </summary>
    public static string Resolve(DesktopOptions options, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(options.DataDir)) return Path.GetFullPath(options.DataDir);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tessera");
        return Path.Combine(Home(env), ".local", "share", "tessera");
    }

    /// <summary>The settings folder: $XDG_CONFIG_HOME/tessera, else ~/.config/tessera.</summary>
    public static string ConfigFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tessera");
        return Path.Combine(Home(env), ".config", "tessera");
    }

    private static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) || Path.GetFullPath(home) == Path.GetPathRoot(Path.GetFullPath(home)))
            throw new DataFolderUnavailableException(
                "No home folder found to keep game data in (HOME is unset or \"/\"). Set XDG_DATA_HOME or pass --data-dir PATH.");
        return home;
    }
}

/// <summary>The game's data cannot be kept: no data folder can be found, or its store cannot be opened.
/// The message says what to do; the host prints it and stops.</summary>
public sealed class DataFolderUnavailableException(string message, Exception? inner = null) : InvalidOperationException(message, inner);
