namespace Tessera.Game.UI;

/// <summary>
/// Sprite ids of the play screen, as the desktop host's procedural atlas names them. Ids for
/// pictures the atlas may not draw yet are descriptive; an unknown id simply draws nothing.
/// </summary>
public static class SpriteIds
{
    /// <summary>The colour-blind glyph of block colour <paramref name="colour"/> (a shape per colour).</summary>
    public static string Glyph(int colour) => $"glyph_{colour}";

    // Board and cells (atlas).
    public const string BOARD_SQUARE = "board_square";
    public const string BOARD_HEX = "board_hex";
    public const string CELL_SQUARE_EMPTY = "cell_square_empty";
    public const string CELL_SQUARE_EMPTY2 = "cell_square_empty2";
    public const string CELL_HEX_EMPTY = "cell_hex_empty";
    public const string CELL_HEX_EMPTY2 = "cell_hex_empty2";
    public const string BACKGROUND = "bg_gradient";
    public const string WHITE = "white";
    public const string ROTATE_MARK = "icon_rotate";
    public const string FX_SHARD = "fx_shard";
    public const string FX_DOT = "fx_dot";
    public const string FX_GLOW = "fx_glow";
    public const string ITEM_SCORE = "icon_star";

    /// <summary>Filled block of a colour (0–5) for the square or the hexagonal cell shape.</summary>
    public static string Block(bool hexa, int colour) => hexa ? $"block_hex_{colour}" : $"block_square_{colour}";

    /// <summary>Mini block shown for a Block item of a colour.</summary>
    public static string ItemBlock(int colour) => $"item_block_{colour}";

    // Looks the atlas is asked to add (descriptive ids).
    public const string CELL_SQUARE_DEAD = "cell_square_dead";
    public const string CELL_HEX_DEAD = "cell_hex_dead";
    public const string CELL_SQUARE_HIGHLIGHT = "cell_square_highlight";
    public const string CELL_HEX_HIGHLIGHT = "cell_hex_highlight";
    public const string CELL_SQUARE_COLORFUL = "cell_square_colorful";
    public const string CELL_HEX_COLORFUL = "cell_hex_colorful";
    public const string CELL_SQUARE_OVERLAY = "cell_square_overlay";
    public const string CELL_HEX_OVERLAY = "cell_hex_overlay";
    public const string CELL_SQUARE_CLEAR_FLASH = "cell_square_clear_flash";
    public const string CELL_HEX_CLEAR_FLASH = "cell_hex_clear_flash";
    public const string ITEM_BOMB = "item_bomb_0";
    public const string ITEM_BOMB_WARNING = "item_bomb_warning";
    public const string ITEM_CLOCK = "item_clock_0";
    public const string FX_CONFETTI = "fx_confetti";
    public const string FX_DYNAMITE_EXPLODE = "fx_dynamite_explode";
    public const string FX_BOMB_EXPLODE = "fx_bomb_explode";
    /// <summary>The bomb booster's piece, dragged over the board.</summary>
    public const string BOOSTER_BOMB = "booster_bomb";
    /// <summary>The tutorial's pointing hand (finger tip a quarter in from the left, at the top).</summary>
    public const string TUTORIAL_HAND = "ui_hand";

    /// <summary>Diamond kinds 0–3: sapphire, ruby, emerald, topaz.</summary>
    public static string ItemDiamond(int kind) => $"item_diamond_{kind}";

    /// <summary>Praise pictures 0–2 ("Good!", "Great!", "Amazing!") and 3, the start picture ("Let's start!").</summary>
    public static string Praise(int index) => $"fx_praise_{index}";
}
