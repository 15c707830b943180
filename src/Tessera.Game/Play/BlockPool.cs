using System.Numerics;
using Transform = Tessera.Runtime.Scene.Transform;

namespace Tessera.Game.Play;

/// <summary>
/// The block views the tray pieces are built from: made once at start-up, lent to a slot's piece and
/// given back, hidden and without items, when the piece lands or the tray is replaced.
/// </summary>
public sealed class BlockPool
{
    /// <summary>Views in the block pool (the three offered pieces together never need more).</summary>
    public const int BLOCK_POOL_SIZE = 30;
    /// <summary>Sorting steps the pieces are drawn above the board.</summary>
    public const int PIECE_Z_ORDER = 100;

    private readonly Func<Transform> _home;

    /// <param name="home">Where the views wait while no piece uses them.</param>
    public BlockPool(Func<Transform> home) => _home = home;

    /// <summary>The views not on the board nor in a tray piece.</summary>
    public List<BlockObject> Views { get; } = new();

    /// <summary>Makes the pool's hidden views, drawn above the board, at the board's scale.</summary>
    public void Build(ObjectTemplate? template, float scale)
    {
        for (var i = 0; i < BLOCK_POOL_SIZE; i++)
        {
            var view = template?.Instantiate<BlockObject>(_home());
            if (view == null) continue;
            view.AddZOrder(PIECE_Z_ORDER);
            view.GameObject.SetActive(false);
            if (scale < 1) view.Transform.LocalScale = new Vector3(scale, scale, 1);
            Views.Add(view);
        }
    }

    /// <summary>Lends the first <paramref name="count"/> views (fewer when the pool runs short).</summary>
    public List<BlockObject> Take(int count)
    {
        var views = Views.Take(count).ToList();
        Views.RemoveRange(0, views.Count);
        return views;
    }

    /// <summary>Takes a piece's views back (hidden, without items, unturned) and empties its slot.</summary>
    public void Return(BlockGroupObject group)
    {
        var home = _home();
        foreach (var b in group.GetBlocks())
        {
            b.AddAttachItem(null);
            b.Transform.SetParent(home, false);
            b.Transform.LocalRotationZ = 0;
            b.GameObject.SetActive(false);
            if (!Views.Contains(b)) Views.Add(b);
        }
        group.DoIdle();
    }
}
