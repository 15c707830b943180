namespace Tessera.Desktop.Simulation;

/// <summary>
/// The lab's output files and folders, checked before the first game so a run of hours never ends
/// in "cannot write": each file is created (its folder too) or the run fails at once with the path
/// and the reason; a replay folder is created and written to once. Afterwards each output is written
/// on its own, so one that fails (the disk filled meanwhile) does not keep the others from being written.
/// </summary>
public sealed class LabOutputs
{
    private readonly List<string> _created = [];
    private readonly TextWriter _error;
    private int _failed;

    public LabOutputs(TextWriter error) => _error = error;

    /// <summary>True when an output could not be written.</summary>
    public bool AnyFailed => _failed > 0;

    /// <summary>Checks that <paramref name="path"/> can be written; the message says why not. A file created for the check is removed by <see cref="Discard"/>.</summary>
    public string? CheckFile(string option, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{option} {path}: is a folder, not a file.";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) _created.Add(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path} cannot be written: {e.Message}";
        }
    }

    /// <summary>Checks that files can be written into <paramref name="dir"/> (created when missing).</summary>
    public string? CheckFolder(string option, string dir)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".tessera-write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {dir} cannot be written: {e.Message}";
        }
    }

    /// <summary>Writes one output; a failure is told with its path and counted, and the next output is still written.</summary>
    public void Write(string what, string path, Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _failed++;
            _error.WriteLine($"simulate: the {what} could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>Removes the empty files the checks created (a run that played nothing writes nothing).</summary>
    public void Discard()
    {
        foreach (var f in _created)
        {
            try { if (File.Exists(f) && new FileInfo(f).Length == 0) File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _created.Clear();
    }
}
