using System.Globalization;
using System.Text;

namespace Tessera.Desktop.Persistence;

/// <summary>
/// One window per data folder: an exclusive lock on "tessera.lock" in the folder, held open for the
/// whole run. The operating system releases it when the process ends, however it ends, so a crash
/// never leaves the folder locked; the file itself stays and holds the last owner's process id.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tessera.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>What came of trying to take the lock.</summary>
    public enum Outcome { Taken, HeldElsewhere, NotWritable, DiskFull }

    /// <summary>
    /// Takes the folder's lock (the folder must exist). <see cref="Outcome.HeldElsewhere"/>: another
    /// process has it; <see cref="Outcome.NotWritable"/> or <see cref="Outcome.DiskFull"/>: the lock
    /// file cannot be made, so this run cannot write the folder anyway.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken)
    {
        taken = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Linux (non-blocking): a second process fails at once.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            taken = new DataFolderLock(file);
            taken.WriteOwner();
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException) { return Outcome.NotWritable; }
        catch (IOException e)
        {
            if (IsDiskFull(e)) return Outcome.DiskFull;
            // Held or read-only: a shared lock for reading succeeds on a read-only disk and fails
            // against another process's exclusive one.
            if (!File.Exists(path)) return Outcome.NotWritable;
            try
            {
                using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                return Outcome.NotWritable;
            }
            catch (IOException) { return Outcome.HeldElsewhere; }
            catch (UnauthorizedAccessException) { return Outcome.NotWritable; }
        }
    }

    /// <summary>An error that says the disk has no room left (ENOSPC, EDQUOT).</summary>
    public static bool IsDiskFull(Exception e) =>
        e.HResult is 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027)
        || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("quota", StringComparison.OrdinalIgnoreCase);

    /// <summary>The kind of a failure to write into the folder.</summary>
    public static SaveProblem ProblemOf(Exception e) => e switch
    {
        Microsoft.Data.Sqlite.SqliteException s => SqlitePreferenceStore.ProblemOf(s.SqliteErrorCode),
        _ when IsDiskFull(e) => SaveProblem.DiskFull,
        _ when e.InnerException is { } inner => ProblemOf(inner),
        _ => SaveProblem.NotWritable,
    };

    /// <summary>Best effort: a full disk leaves the file empty, and the lock holds all the same.</summary>
    private void WriteOwner()
    {
        try
        {
            var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            _file!.SetLength(0);
            _file.Write(text);
            _file.Flush();
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }
}
