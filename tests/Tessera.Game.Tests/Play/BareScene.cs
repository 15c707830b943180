using System.Numerics;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// The play screen's parts on a scene of their own: a board of the level's cells, three tray slots and
/// a touch switch, no template, no controller, no effects and no highlight. Lets one part be driven by
/// itself on the headless host.
/// </summary>
public sealed class BareScene : Behaviour, IPlayScene
{
    public BlockGroupObject[] slots = [];
    public InputHandler? touch;
    public readonly List<(int Slot, int[] Cells)> Drops = new();

    public PlayParts Parts { get; private set; } = null!;
    public PlayContext Ctx => Parts.Context;
    public PlayBoard Board => Parts.Context.Board;

    Behaviour IPlayScene.Owner => this;
    BlockGroupObject[] IPlayScene.Slots => slots;
    HighlightController? IPlayScene.Highlight => null;
    EffectController? IPlayScene.Effects => null;
    GameObject? IPlayScene.BoardPicture => null;
    InputHandler? IPlayScene.Touch => touch;

    /// <summary>A bare scene with the board of a game type's endless level and its piece templates; the tray is empty.</summary>
    public static BareScene Make(GameType type)
    {
        PlayHost.Data.GameType = type;
        var root = new GameObject("BareScene");
        var scene = root.AddComponent<BareScene>();
        scene.touch = root.AddComponent<InputHandler>();
        scene.slots = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject($"Slot{i}", root.Transform);
            go.Transform.Position = new Vector3(-3.5f + 3.5f * i, -7, 0);
            var slot = go.AddComponent<BlockGroupObject>();
            slot.SetOriginPosition(go.Transform.Position);
            slot.SetPivotPosition(go.Transform.Position);
            return slot;
        }).ToArray();
        scene.Parts = new PlayParts(scene, null, (slot, _, cells) => scene.Drops.Add((slot, cells)));

        var path = LevelRules.GetLevelPath(type);
        var level = Level.Parse(ResourceText.Load(path), path)!;
        var ctx = scene.Ctx;
        ctx.Level = level;
        ctx.Board.Reset(level);
        ctx.Board.SizeBlocks(level);
        ctx.Board.Load(level, Vector3.Zero);
        var cells = level.Type.IsHexaMode() ? BlockViewTemplate.Hexa : BlockViewTemplate.Square;
        ctx.Board.BuildCellViews(level, cells, root.Transform);
        scene.Parts.Turn.Pool.Build(cells, ctx.Board.GameScale);
        var templates = GameManager.Instance ?? new GameObject("GameManager").AddComponent<GameManager>();
        templates.Initialize(level);
        ctx.Templates = templates;
        foreach (var g in scene.slots) g.SetBlockSize(ctx.Board.BlockSize);
        ctx.SetupDone = true;
        return scene;
    }

    /// <summary>Puts pieces of the given templates in the tray and runs until they are home.</summary>
    public void Tray(PlayHost host, params int[] templates)
    {
        var restore = Parts.Turn.LoadSavedBlockGroup(templates.Select(t => (t, 0)).ToList());
        host.Host.RunUntil(() => restore.IsCompleted && slots.All(g => g.state is GroupState.Inactive or GroupState.Idle), 300);
    }

    /// <summary>Fills cells in the model and their views.</summary>
    public void Fill(IEnumerable<int> cells)
    {
        foreach (var cid in cells) Board.AddBlock(2, cid, null);
    }
}
