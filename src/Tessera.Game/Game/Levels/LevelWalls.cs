using Tessera.Runtime.Rendering;

namespace Game;

/// <summary>
/// Walls on the play screen: a wall cell takes no block, and it must look so, not like an empty
/// cell. Its view keeps the empty picture, darkened and edged like stone.
/// </summary>
public static class LevelWalls
{
    /// <summary>A wall's colour: far darker than either empty look, a little warm, so it reads as stone.</summary>
    public static readonly Color WallColor = Color.FromBytes(0x0B, 0x0C, 0x18);

    /// <summary>Gives every wall of <paramref name="level"/> on <paramref name="controller"/>'s board its look; the cells marked.</summary>
    public static List<int> Mark(GameController controller, Level level)
    {
        var marked = new List<int>();
        for (var r = 0; r < level.RowCount; r++)
        {
            for (var c = 0; c < level.ColumnCount; c++)
            {
                if (!LevelMechanics.IsWall(level.GetValue(r, c))) continue;
                var cid = BoardCell.GetCellId(r, c);
                var view = controller.GetBlock(cid);
                if (view?.emptyLook == null) continue;
                view.emptyLook.Color = WallColor;
                view.emptyLook.Transform.LocalScale = new System.Numerics.Vector3(0.92f, 0.92f, 1f);
                marked.Add(cid);
            }
        }
        return marked;
    }
}
