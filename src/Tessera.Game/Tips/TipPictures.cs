using System.Numerics;

namespace Tessera.Game.Tips;

/// <summary>
/// The small pictures of the tips, laid out from the game's own art in a 280 × 280 box: blocks,
/// stone, items and booster icons as the board and the bars show them.
/// </summary>
public static class TipPictures
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Replaces the box's content with the picture of the tip <paramref name="id"/> (an unknown id draws a star).</summary>
    public static void Draw(string id, Transform box)
    {
        foreach (var child in box.Children.ToArray()) GameObject.Destroy(child.GameObject);
        switch (id)
        {
            case TipBook.TARGETS:
                Sprite(box, SpriteIds.ItemDiamond(0), 120, new Vector2(-52, 30));
                Sprite(box, SpriteIds.ItemBlock(3), 96, new Vector2(60, 40));
                Sprite(box, UiSpriteIds.ICON_STAR, 90, new Vector2(0, -70), UiKit.Gold);
                break;
            case TipBook.HEX:
                // A row of hexagons the same colour: a line about to clear, one of three directions.
                for (var i = 0; i < 4; i++) Sprite(box, SpriteIds.Block(true, 4), 64, new Vector2(-84 + i * 56, 0));
                for (var i = 0; i < 2; i++) Sprite(box, SpriteIds.Block(true, 1), 64, new Vector2(-28 + i * 56, 62));
                Sprite(box, SpriteIds.Block(true, 3), 64, new Vector2(28, -62));
                break;
            case TipBook.WALLS:
                Row(box, [0, -1, 2], 0);
                Row(box, [-1, 5, 3], -88);
                Row(box, [4, 2, -1], 88);
                break;
            case TipBook.TIMED:
                Sprite(box, SpriteIds.ITEM_CLOCK, 170, Vector2.Zero);
                break;
            case TipBook.MOVES:
                Sprite(box, SpriteIds.Block(false, 2), 70, new Vector2(-60, 50));
                Sprite(box, SpriteIds.Block(false, 2), 70, new Vector2(10, 50));
                Sprite(box, SpriteIds.Block(false, 2), 70, new Vector2(10, -20));
                var tag = UiKit.PanelBox("Count", box, Center, new Vector2(130, 90), new Vector2(50, -80), UiKit.Night);
                tag.RaycastTarget = false;
                UiKit.Label("Left", tag.Transform, "20", Center, new Vector2(120, 80), Vector2.Zero, 56, UiKit.Gold);
                break;
            case TipBook.CLOCK:
                Sprite(box, SpriteIds.Block(false, 4), 150, new Vector2(-20, -10));
                Sprite(box, SpriteIds.ITEM_CLOCK, 110, new Vector2(-20, -10));
                Label(box, "+s", new Vector2(80, 80), UiKit.Green);
                break;
            case TipBook.ROTATE:
                // An L piece and the turn mark the tray shows on it.
                Sprite(box, SpriteIds.Block(false, 5), 64, new Vector2(-40, 60));
                Sprite(box, SpriteIds.Block(false, 5), 64, new Vector2(-40, 0));
                Sprite(box, SpriteIds.Block(false, 5), 64, new Vector2(-40, -60));
                Sprite(box, SpriteIds.Block(false, 5), 64, new Vector2(20, -60));
                Sprite(box, UiSpriteIds.ICON_ROTATE, 90, new Vector2(70, 60), UiKit.Gold);
                break;
            case TipBook.DYNAMITE:
                Sprite(box, SpriteIds.Block(false, 0), 150, Vector2.Zero);
                Sprite(box, SpriteIds.ITEM_BOMB, 120, Vector2.Zero);
                Label(box, "3", new Vector2(70, -70), UiKit.Ink);
                break;
            case TipBook.BOOSTER_BOMB:
                Icon(box, UiSpriteIds.ICON_BOOSTER_BOMB, UiKit.Red);
                break;
            case TipBook.BOOSTER_SWITCH:
                Icon(box, UiSpriteIds.ICON_BOOSTER_SWITCH, UiKit.Blue);
                break;
            case TipBook.CONTINUE:
                Icon(box, UiSpriteIds.ICON_VIDEO, UiKit.Green);
                break;
            default:
                Sprite(box, UiSpriteIds.ICON_STAR, 150, Vector2.Zero, UiKit.Gold);
                break;
        }
    }

    private static Image Sprite(Transform box, string sprite, float side, Vector2 at, Color? tint = null) =>
        UiKit.Picture("Art", box, sprite, Center, new Vector2(side, side), at, tint);

    // Three square cells in a row: a colour index, or −1 for stone.
    private static void Row(Transform box, int[] cells, float y)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            var at = new Vector2(-80 + i * 80, y);
            if (cells[i] < 0) Sprite(box, SpriteIds.CELL_SQUARE_DEAD, 76, at, LevelWalls.WallColor);
            else Sprite(box, SpriteIds.Block(false, cells[i]), 76, at);
        }
    }

    // A booster's button as the bar shows it: its colour, its white sign.
    private static void Icon(Transform box, string icon, Color colour)
    {
        var face = UiKit.PanelBox("Face", box, Center, new Vector2(180, 180), Vector2.Zero, colour);
        face.RaycastTarget = false;
        UiKit.Picture("Sign", face.Transform, icon, Center, new Vector2(120, 120), Vector2.Zero, UiKit.LabelOn(colour));
    }

    private static void Label(Transform box, string text, Vector2 at, Color colour) =>
        UiKit.Label("Mark", box, text, Center, new Vector2(90, 70), at, 52, colour);
}
