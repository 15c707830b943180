using System.Text.Json.Nodes;

namespace Tessera.Benchmarks;

/// <summary>Mid-game boards and the shipped templates and spawn configuration.</summary>
internal static class BenchBoards
{
    /// <summary>The content folder: next to the program, else found upwards from it in the source tree.</summary>
    public static string ContentRoot()
    {
        var local = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (Directory.Exists(Path.Combine(local, "Data"))) return local;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "src", "Tessera.Game", "Resources");
            if (Directory.Exists(src)) return src;
        }
        throw new DirectoryNotFoundException("content folder not found");
    }

    public static TemplateData[] Templates(bool hexa) =>
        FragmentsReader.Parse(File.ReadAllText(Path.Combine(ContentRoot(), "Data", "Fragments", hexa ? "hexa.json" : "square.json")))!;

    public static SpawnConfig Config(GameType type)
    {
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot(), "Config", "remote_config_shared.json")))!["spawn_config"]!;
        return SpawnConfig.ForGameType(node.ToJsonString(), type);
    }

    /// <summary>An 8×8 board or the 61-cell hexagon with about half its cells filled and no full line.</summary>
    public static BaseGameEngine MidGame(bool hexa)
    {
        BaseGameEngine e;
        if (hexa)
        {
            var b = new int[9, 17];
            for (var r = 0; r < 9; r++)
                for (var c = Math.Abs(r - 4); c <= 16 - Math.Abs(r - 4); c += 2) b[r, c] = 1;
            e = new HexaGameEngine();
            e.SetData(b, true);
        }
        else
        {
            var b = new int[8, 8];
            for (var r = 0; r < 8; r++)
                for (var c = 0; c < 8; c++) b[r, c] = 1;
            e = new SquareGameEngine();
            e.SetData(b, true);
        }
        var rng = new Random(2024);
        var cells = e.ValidCells.ToArray();
        for (var i = 0; i < cells.Length / 2; i++)
        {
            var cid = cells[rng.Next(cells.Length)];
            if (e.IsEmpty(cid)) e.AddBlock(cid);
        }
        e.ClearAllLines();
        return e;
    }

    /// <summary>
    /// <paramref name="count"/> different mid-game boards of the shape: each filled at random to 25 … 65 %
    /// of its cells, its full lines then cleared, as a game leaves them. A benchmark that cycles
    /// through them keeps the branch predictor from learning one board's answers.
    /// </summary>
    public static BaseGameEngine[] Varied(bool hexa, int count = 64)
    {
        var rng = new Random(hexa ? 6101 : 6464);
        var boards = new BaseGameEngine[count];
        for (var i = 0; i < count; i++)
        {
            var e = MidGame(hexa);
            e.Clear();
            var density = 0.25 + 0.4 * i / Math.Max(1, count - 1);
            foreach (var cid in e.ValidCells.ToArray())
                if (rng.NextDouble() < density) e.AddBlock(cid);
            e.ClearAllLines();
            boards[i] = e;
        }
        return boards;
    }

    /// <summary>
    /// No two free cells are neighbours and no line is full, so of the shipped shapes only the single
    /// block fits: a checkerboard on the square board; on the hexagon, one cell in three left free by
    /// the three-colouring (q − r) mod 3 of its axial coordinates (q = (col − row) / 2).
    /// </summary>
    public static BaseGameEngine Checkerboard(bool hexa)
    {
        var e = MidGame(hexa);
        e.Clear();
        foreach (var cid in e.ValidCells.ToArray())
        {
            int r = cid / 100, c = cid % 100;
            var fill = hexa ? (((c - r) / 2 - r) % 3 + 3) % 3 != 0 : (r + c) % 2 == 0;
            if (fill) e.AddBlock(cid);
        }
        if (e.GetAllFullLines().Any()) throw new InvalidOperationException("crowded board has a full line");
        return e;
    }
}
