using System.Diagnostics;

namespace Tessera.Desktop.Tests.Simulation;

/// <summary>
/// Replays and settings on the disk: whatever a path names, the readers answer with one line naming
/// the file and the fault before reading (never a hang on a pipe or a memory blow-up), and a write
/// that fails leaves the previous file whole.
/// </summary>
public sealed class DiskReplayFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-reader-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "/dev/zero", "not a regular file" },
        { "fifo", "not a regular file" },
        { "huge", "is too large" },
        { "empty", "is empty" },
        { "missing", "no such file" },
        { ".", "is a folder" },
    };

    private string Make(string name)
    {
        if (name.StartsWith('/')) return name;
        var path = Path.Combine(_dir, name);
        switch (name)
        {
            case "fifo":
                // A named pipe with no writer: opening it would wait for ever.
                using (var mk = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!) mk.WaitForExit();
                break;
            case "huge":
                using (var f = File.Create(path)) f.SetLength(1_500_000_000);   // sparse: no disk used
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case ".":
                return _dir;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Files_that_are_not_small_regular_files_are_refused_before_reading_for_replays_and_settings_alike(string name, string fault)
    {
        var path = Make(name);
        var r = Assert.Throws<ReplayException>(() => Replay.Load(path));
        Assert.StartsWith(path + ": ", r.Message);
        Assert.Contains(fault, r.Message);
        var c = Assert.Throws<LabConfigException>(() => LabConfig.FromFile(path));
        Assert.StartsWith(path + ": ", c.Message);
        Assert.Contains(fault, c.Message);
    }

    /// <summary>
    /// A full disk mid-write: the temporary file is a link to /dev/full, whose every write fails with
    /// "no space left", as a disk that filled up does. The half-written temporary goes and the
    /// previous replay stays whole.
    /// </summary>
    [Fact]
    public void A_replay_write_that_fails_removes_its_temporary_file_and_keeps_the_previous_replay()
    {
        var path = Path.Combine(_dir, "replays", "last_game.json");
        var first = new Replay { Source = Replay.WINDOW, Seed = 1, Type = GameType.Default, Drops = { new(0, 10, 5) } };
        first.Save(path);
        var kept = File.ReadAllText(path);

        File.CreateSymbolicLink(path + ".tmp", "/dev/full");
        var second = new Replay { Source = Replay.WINDOW, Seed = 2, Type = GameType.Default, Drops = { new(0, 10, 5), new(1, 20, 9) } };
        var e = Assert.ThrowsAny<IOException>(() => second.Save(path));
        Assert.Contains("space", e.Message, StringComparison.OrdinalIgnoreCase);

        Assert.False(File.Exists(path + ".tmp") || new FileInfo(path + ".tmp").LinkTarget != null);
        Assert.Equal(kept, File.ReadAllText(path));
        Assert.Equal(1, Replay.Load(path).Seed);
        // Once there is room again the next write goes through.
        second.Save(path);
        Assert.Equal(2, Replay.Load(path).Seed);
    }
}
