using Game;
using Game.Simulation;

namespace Tessera.Game.Tests.Simulation;

public sealed class ReplayFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-replay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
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
