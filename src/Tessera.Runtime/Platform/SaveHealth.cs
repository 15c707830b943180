namespace Tessera.Runtime.Platform;

/// <summary>Whether what the player does reaches permanent storage.</summary>
public enum SaveState
{
    /// <summary>Every save is written (or about to be).</summary>
    Saving,
    /// <summary>The last write failed; the changes are kept in memory and the store keeps trying.</summary>
    Failing,
    /// <summary>This run writes nothing at all (the folder is in use or cannot be written): the game plays from memory.</summary>
    NotKept,
}

/// <summary>Why saving fails or nothing is kept, in kinds the game words for the player.</summary>
public enum SaveProblem
{
    None,
    /// <summary>No room left on the disk.</summary>
    DiskFull,
    /// <summary>The file or its folder cannot be written (permissions, a read-only disk).</summary>
    NotWritable,
    /// <summary>Another program holds the file locked.</summary>
    Busy,
    /// <summary>Another window of the game already plays with this saved data.</summary>
    InUse,
    /// <summary>Any other failure.</summary>
    Other,
}

/// <summary>
/// The preference store's account of whether progress reaches its file, read by the game's save
/// banner, the quit question and the end screen. Read on the main thread; an implementation whose
/// writes run elsewhere keeps these values safe to read at any time.
/// </summary>
public interface ISaveHealth
{
    SaveState State { get; }
    SaveProblem Problem { get; }
    /// <summary>Where progress is kept (a file or a folder), for the player to look at.</summary>
    string Location { get; }
    /// <summary>True while changes the store means to keep are not written yet.</summary>
    bool HasUnsavedChanges { get; }
    /// <summary>
    /// Hands every pending change to storage and waits up to <paramref name="timeout"/> for it to be
    /// written; true when nothing is left unsaved. Used once, at quit.
    /// </summary>
    bool TrySaveNow(TimeSpan timeout);
}

/// <summary>A save health set by hand: the default (always saving) and the tests' stand-in for a failing store.</summary>
public sealed class InMemorySaveHealth : ISaveHealth
{
    public SaveState State { get; set; } = SaveState.Saving;
    public SaveProblem Problem { get; set; }
    public string Location { get; set; } = "";
    public bool HasUnsavedChanges { get; set; }
    /// <summary>Counts <see cref="TrySaveNow"/> calls.</summary>
    public int SaveNowCount { get; private set; }

    public bool TrySaveNow(TimeSpan timeout)
    {
        SaveNowCount++;
        return !HasUnsavedChanges;
    }
}
