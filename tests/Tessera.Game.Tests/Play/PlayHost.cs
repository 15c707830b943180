using System.Numerics;

namespace Tessera.Game.Tests.Play;

using Sound = Sound;

/// <summary>
/// A headless play screen built from the real template and content: a host, the remote defaults of
/// the shipped configuration file, an event recorder, and helpers that script touches in world points.
/// </summary>
public sealed class PlayHost : IDisposable
{
    public HeadlessHost Host { get; }
    public GameObject Scene { get; private set; } = null!;
    public GameController Controller { get; private set; } = null!;
    public List<(EventID Id, object? Param)> Events { get; } = new();
    public List<Sound> Sounds { get; } = new();
    private readonly Action<Sound, int> _soundListener;

    /// <summary>Starts a world on the current preference store (call <see cref="Fresh"/> for a new store); the tutorial is marked done unless <paramref name="tutorial"/>.</summary>
    public PlayHost(int seed = 7, bool tutorial = false)
    {
        Host = new HeadlessHost(seed: seed);
        // A first start runs the tutorial; play tests start past it unless they ask for it.
        if (!tutorial) Data.SetTutorialOn(false);
        Log.Capture = true;
        _soundListener = (s, _) => Sounds.Add(s);
        GameSounds.Played += _soundListener;
        LoadRemoteDefaults();
    }

    /// <summary>Resets every platform service (a new, empty preference store) before a host is made.</summary>
    public static void Fresh()
    {
        PlatformServices.ResetToDefaults();
        ServiceLocatorLazy.Instance.Clear();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        GameController.LootTargetLookup = null;
        ResourceText.Reset();
    }

    private static void LoadRemoteDefaults()
    {
        var config = ConfigManager.Values;
        config.LoadDefaultConfig();
        PlatformServices.RemoteConfig.SetDefaults(config.PendingDefaults);
    }

    public static DataManager Data => DataManager.Instance;

    /// <summary>Stores a saved game for a type before the screen opens.</summary>
    public static void SaveGameText(GameType type, string board, string tray)
    {
        Data.SetStringIndex(DataKey.board_data, (int)type, board);
        Data.SetStringIndex(DataKey.group_data, (int)type, tray);
    }

    /// <summary>Opens the play screen for a game type and runs until the tray holds pieces and touch is on.</summary>
    public PlayHost Open(GameType type, bool waitForTray = true)
    {
        Data.GameType = type;
        var d = EventDispatcher.Instance;
        foreach (var id in Enum.GetValues<EventID>())
        {
            var captured = id;
            d.AddListener(id, p => Events.Add((captured, p)));
        }
        GameSceneTemplate.Register();
        Scene = Templates.Instantiate(GameSceneTemplate.PATH)!;
        Controller = Scene.GetComponentInChildren<GameController>()!;
        Host.RunFrames(2);
        if (waitForTray) WaitForPlay();
        return this;
    }

    /// <summary>Runs until play can go on: touch on, no refill waiting, no piece animating.</summary>
    public void WaitForPlay(int maxFrames = 300) =>
        Host.RunUntil(() => Controller.TouchEnabled && !Controller.IsWaitingForSpawn
            && Controller.blockGroups.All(g => g.state is GroupState.Inactive or GroupState.Idle), maxFrames);

    public BlockGroupObject Slot(int i) => Controller.blockGroups[i];

    public int Count(EventID id) => Events.Count(e => e.Id == id);

    public T? Last<T>(EventID id) => Events.LastOrDefault(e => e.Id == id).Param is T t ? t : default;

    /// <summary>The finger point that makes the held piece's first block land on <paramref name="cell"/>.</summary>
    public Vector3 FingerFor(int slot, int cell)
    {
        var g = Slot(slot);
        var c = Controller;
        var target = c.CellToWorld(cell / 100, cell % 100);
        // Block 0's offset from the slot when lifted: its layout position turned with the slot.
        var local = g.GetBlocks()[0].Transform.LocalPosition * g.activeScale;
        var (sin, cos) = MathF.SinCos(g.GetRotation() * MathF.PI / 180f);
        var block0 = new Vector3(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos, 0);
        return target - g.LiftOffset - block0;
    }

    /// <summary>Picks up a slot, drags in steps and releases so that the drawn piece ends at <paramref name="finger"/>.</summary>
    public void DragTo(int slot, Vector3 finger, int steps = 6)
    {
        var from = Slot(slot).GetOriginPosition();
        Host.TouchDownWorld(from);
        for (var i = 1; i <= steps; i++) Host.TouchMoveWorld(Vector3.Lerp(from, finger, i / (float)steps));
        // The drawn piece is one move report behind the finger: one more small move puts it at the target.
        Host.TouchMoveWorld(finger + new Vector3(0.01f, 0, 0));
        Host.TouchUpWorld(finger + new Vector3(0.01f, 0, 0));
        Host.FlushTouches();
    }

    /// <summary>Drops a slot's piece with its first block on a cell, then waits until play can go on.</summary>
    public void Drop(int slot, int cell)
    {
        DragTo(slot, FingerFor(slot, cell));
        WaitForPlay();
        AssertViewsMatchModel();
    }

    /// <summary>
    /// Every cell view agrees with the board model: Filled exactly on filled cells, Empty (no
    /// preview left behind, no item shown) on the others. With <paramref name="settled"/> the
    /// animations are first run out and the drawn looks are checked too: a filled look, opaque,
    /// at full size on filled cells and none on empty ones.
    /// </summary>
    public void AssertViewsMatchModel(bool settled = false)
    {
        if (settled) Host.RunSeconds(1.5f);
        foreach (var (cid, view) in Controller.BlockMap)
        {
            var filled = Controller.Engine.IsFilled(cid);
            var expected = filled ? BlockState.Filled : BlockState.Empty;
            Assert.True(view.GetState() == expected, $"cell {cid}: model {(filled ? "filled" : "empty")}, view {view.GetState()}");
            if (!filled) Assert.True(view.AttachedItem == null, $"cell {cid}: empty but shows {view.AttachedItem}");
            if (!settled) continue;
            Assert.True(view.filledLook!.Enabled == filled, $"cell {cid}: model {(filled ? "filled" : "empty")}, filled look {(view.filledLook.Enabled ? "shown" : "hidden")}");
            if (filled) Assert.True(view.filledLook.Color.A > 0.99f, $"cell {cid}: filled look at opacity {view.filledLook.Color.A}");
            Assert.True(Math.Abs(view.Transform.LocalScale.X - Math.Min(1f, Controller.GameScale)) < 1e-3f, $"cell {cid}: scale {view.Transform.LocalScale.X}");
        }
    }

    /// <summary>A board text with the given cells filled in a colour (every other cell of the level empty).</summary>
    /// <summary>The first slot and cell (row-major) where a tray piece fits, or null.</summary>
    public static (int Slot, int Cell)? FirstFit(GameController c)
    {
        for (var s = 0; s < c.blockGroups.Length; s++)
        {
            var g = c.blockGroups[s];
            var ids = g.GetBlockIdArray();
            if (!g.HasPiece || ids.Length == 0) continue;
            foreach (var anchor in c.Engine.ValidCells.Order())
            {
                var fits = ids.All(id =>
                {
                    int r = anchor / 100 + id / 100 - ids[0] / 100, col = anchor % 100 + id % 100 - ids[0] % 100;
                    return r >= 0 && col is >= 0 and < 100 && c.Engine.IsEmpty(r * 100 + col) && c.GetBlock(r * 100 + col) != null;
                });
                if (fits) return (s, anchor);
            }
        }
        return null;
    }

    public static string Board(IEnumerable<int> filled, int colour = 2)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var cid in filled) sb.Append($"{cid}/{colour}/1/-1/-1/0;");
        return sb.ToString();
    }

    private readonly List<string> _expectedErrors = new();

    /// <summary>An error line starting with <paramref name="prefix"/> is part of what the test provokes: it does not fail the test.</summary>
    public PlayHost ExpectError(string prefix)
    {
        _expectedErrors.Add(prefix);
        return this;
    }

    /// <summary>The error lines logged so far that the test did not say it expects.</summary>
    public IReadOnlyList<string> UnexpectedErrors() =>
        Log.Lines.Where(l => l.Level == LogLevel.Error && !_expectedErrors.Any(e => l.Text.StartsWith(e, StringComparison.Ordinal)))
            .Select(l => l.Text).ToList();

    /// <summary>Closes the world; fails the test when an error was logged that it did not expect.</summary>
    public void Dispose()
    {
        IReadOnlyList<string> unexpected;
        try
        {
            GameSounds.Played -= _soundListener;
            Host.Dispose();
        }
        finally
        {
            unexpected = UnexpectedErrors();
            Log.Capture = false;
            Log.ClearCaptured();
        }
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException($"{unexpected.Count} unexpected error(s) logged during the game:\n" + string.Join("\n", unexpected));
    }
}
