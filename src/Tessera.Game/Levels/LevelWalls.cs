namespace Tessera.Game.Levels;

/// <summary>
/// Walls on the play screen: a wall cell takes no block, and it must look so, not like an empty
/// cell, nor like a hole (no cell at all). Its view shows a bevelled block in stone grey, a colour no
/// piece has.
/// </summary>
public static class LevelWalls
{
    /// <summary>A wall's tint over the grey block picture: stone, apart from the six piece colours and the empty looks.</summary>
    public static readonly Color WallColor = Color.FromBytes(0xC8, 0xC4, 0xBC);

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
                // The grey block picture's bevel makes it read as something standing on the board.
                view.emptyLook.Sprite = controller.IsHexa ? SpriteIds.CELL_HEX_DEAD : SpriteIds.CELL_SQUARE_DEAD;
                view.emptyLook.Color = WallColor;
                marked.Add(cid);
            }
        }
        return marked;
    }
}
