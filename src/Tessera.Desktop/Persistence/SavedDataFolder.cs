namespace Tessera.Desktop.Persistence;

/// <summary>
/// The data folder as one run uses it: its lock, its preference store and whether the run may write
/// into it at all. A run that holds the lock and opened the store writes as usual; any other run (a
/// second window on the same folder, a folder that cannot be made or written, a disk too full to
/// start a store on) plays from memory, writes nothing into the folder, and its health says why.
/// Opening never fails: the player can always play.
/// </summary>
public sealed class SavedDataFolder : IDisposable
{
    public const string PrefsFile = "prefs.db";

    private readonly DataFolderLock? _lock;
    private readonly SqlitePreferenceStore? _sqlite;

    private SavedDataFolder(string folder, IPreferenceStore store, ISaveHealth health, DataFolderLock? folderLock, SqlitePreferenceStore? sqlite)
    {
        Folder = folder;
        Store = store;
        Health = health;
        _lock = folderLock;
        _sqlite = sqlite;
    }

    public string Folder { get; }
    public IPreferenceStore Store { get; }
    public ISaveHealth Health { get; }
    /// <summary>This run owns the folder: it may write the store, analytics, replays and caches there.</summary>
    public bool Writable => _sqlite != null;

    /// <summary>Opens the folder's store for this run (see the class summary); <paramref name="busySeconds"/> as for the store.</summary>
    public static SavedDataFolder Open(string folder, int busySeconds = 2)
    {
        folder = Path.GetFullPath(folder);
        var prefs = Path.Combine(folder, PrefsFile);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(folder, prefs, DataFolderLock.ProblemOf(e), $"the data folder {folder} cannot be created ({e.Message})");
        }

        switch (DataFolderLock.TryTake(folder, out var taken))
        {
            case DataFolderLock.Outcome.HeldElsewhere:
                return InMemory(folder, prefs, SaveProblem.InUse, $"Tessera is already running with this saved data ({folder})");
            case DataFolderLock.Outcome.DiskFull:
                return InMemory(folder, prefs, SaveProblem.DiskFull, $"the disk holding {folder} is full");
            case DataFolderLock.Outcome.NotWritable:
                return InMemory(folder, prefs, SaveProblem.NotWritable, $"the data folder {folder} cannot be written");
        }

        try
        {
            var store = SqlitePreferenceStore.Open(prefs, busySeconds);
            return new SavedDataFolder(folder, store, store, taken, store);
        }
        catch (DataFolderUnavailableException e)
        {
            // The lock is no use without a store: let it go, so nothing of this run stays in the folder's way.
            taken?.Dispose();
            return InMemory(folder, prefs, DataFolderLock.ProblemOf(e), e.Message);
        }
    }

    private static SavedDataFolder InMemory(string folder, string prefs, SaveProblem problem, string why)
    {
        var values = SqlitePreferenceStore.ReadSnapshot(prefs);
        Log.Warning($"Progress will not be kept in this run: {why.TrimEnd('.')}. The game plays from {(values != null ? "a copy of the saved data" : "the defaults")} in memory and writes nothing into the folder.");
        var location = values != null ? prefs : folder;
        var store = new MemoryOnlyPreferenceStore(values, location, problem);
        return new SavedDataFolder(folder, store, store, null, null);
    }

    /// <summary>Flushes and closes the store (folding its journal back into the file), then lets the lock go.</summary>
    public void Dispose()
    {
        _sqlite?.Dispose();
        _lock?.Dispose();
    }
}
