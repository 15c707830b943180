using System.Numerics;

namespace Tessera.Game.Screens;

/// <summary>
/// The game-type icons "Prefabs/Icon/icon_mode_" + lower-case type name: a block of the mode's
/// colour (square or hexagonal like its board) carrying the mode's mark, the one its tile on the
/// menu shows (infinity for the classic games, a stopwatch, a bomb, the turn arrow, a flag for the
/// level mode), and its name under it. Built from the block and icon sprites every screen already uses; the root is
/// <see cref="SIZE"/> canvas pixels square and centred in its parent.
/// </summary>
public static class ModeIconTemplates
{
    public const string PATH = "Prefabs/Icon/icon_mode_";
    /// <summary>Side of an icon's root rectangle, canvas pixels.</summary>
    public const float SIZE = 220f;

    /// <summary>The template path of a game type's icon.</summary>
    public static string PathOf(GameType type) => PATH + type.ToString().ToLowerInvariant();

    /// <summary>The name shown under a type's icon.</summary>
    public static string CaptionOf(GameType type) => type switch
    {
        GameType.Level => "LEVELS",
        _ => MenuScene.Modes.FirstOrDefault(m => m.Type == type).Caption ?? type.ToString().ToUpperInvariant(),
    };

    /// <summary>Block colour (0–5) of a type's icon.</summary>
    public static int ColourOf(GameType type) => type switch
    {
        GameType.Level => 5,
        _ => MenuScene.Modes.FirstOrDefault(m => m.Type == type).Color,
    };

    /// <summary>Registers one template per game type.</summary>
    public static void Register()
    {
        foreach (var type in Enum.GetValues<GameType>())
        {
            var captured = type;
            Templates.Register(PathOf(type), parent => Build(parent, captured));
        }
    }

    /// <summary>Builds the icon of <paramref name="type"/> under <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform? parent, GameType type)
    {
        var center = new Vector2(0.5f, 0.5f);
        var root = UiKit.Rect("icon_mode_" + type.ToString().ToLowerInvariant(), parent, center, new Vector2(SIZE, SIZE), Vector2.Zero);
        var r = root.Transform;
        var hexa = type.IsHexaMode();
        var colour = ColourOf(type);
        UiKit.Picture("Glow", r, UiSpriteIds.GLOW, center, new Vector2(SIZE * 1.3f, SIZE * 1.3f), new Vector2(0, 16), BlockTint(colour) with { A = 0.35f });
        var tileSize = hexa ? new Vector2(150, 173) : new Vector2(160, 160);
        UiKit.Picture("Tile", r, SpriteIds.Block(hexa, colour), center, tileSize, new Vector2(0, 20));
        // The same mark as the type's tile on the menu, so a type has one icon everywhere.
        UiKit.Picture("Icon", r, UiSpriteIds.ModeIcon(type), center, new Vector2(tileSize.X, tileSize.X), new Vector2(0, 20));
        UiKit.Label("Caption", r, CaptionOf(type), new Vector2(0.5f, 0f), new Vector2(SIZE + 120, 44), new Vector2(0, -28), 34, UiKit.TintOn(BlockTint(colour), UiKit.Panel));
        return root.GameObject;
    }

    private static Color BlockTint(int colour) => colour switch
    {
        0 => UiKit.Red,
        1 => UiKit.Orange,
        2 => UiKit.Gold,
        3 => UiKit.Green,
        4 => UiKit.Blue,
        _ => UiKit.Purple,
    };

    private static readonly Color Shadow = new(0f, 0f, 0.05f, 0.35f);

    /// <summary>
    /// Draws a type's sign (about 100 canvas pixels at <paramref name="scale"/> 1) centred at
    /// <paramref name="at"/> in <paramref name="parent"/>: white shapes with a soft shadow, so they
    /// read on every block colour and on the panels.
    /// </summary>
    public static void Sign(Transform parent, GameType type, Vector2 at, float scale = 1f)
    {
        var center = new Vector2(0.5f, 0.5f);
        Image Picture(string name, string sprite, Vector2 size, Vector2 offset, Color color) =>
            UiKit.Picture(name, parent, sprite, center, size * scale, at + offset * scale, color);
        Image Shape(string name, string sprite, Vector2 size, Vector2 offset, Color color, float rotation = 0f)
        {
            var shadow = Picture(name + "Shadow", sprite, size, offset + new Vector2(3, -4), Shadow);
            shadow.Transform.LocalRotationZ = rotation;
            var img = Picture(name, sprite, size, offset, color);
            img.Transform.LocalRotationZ = rotation;
            return img;
        }
        switch (type)
        {
            case GameType.Time:
            case GameType.Time_Hexa:
                // A stopwatch: a gold face, a crown and two hands.
                Shape("Crown", UiSpriteIds.WHITE, new Vector2(18, 16), new Vector2(0, 46), UiKit.Ink);
                Shape("Face", UiSpriteIds.ICON_COIN, new Vector2(92, 92), Vector2.Zero, Color.White);
                Picture("HandLong", UiSpriteIds.WHITE, new Vector2(7, 34), new Vector2(0, 15), UiKit.Night);
                var hand = Picture("HandShort", UiSpriteIds.WHITE, new Vector2(7, 26), new Vector2(9, 4), UiKit.Night);
                hand.Transform.LocalRotationZ = -70f;
                break;
            case GameType.Bomb:
            case GameType.Bomb_Hexa:
                // A round bomb with a lit fuse.
                Shape("Body", UiSpriteIds.ICON_COIN, new Vector2(86, 86), new Vector2(-4, -6), new Color(0.22f, 0.22f, 0.3f, 1f));
                Shape("Fuse", UiSpriteIds.WHITE, new Vector2(9, 30), new Vector2(26, 42), UiKit.Ink, -38f);
                Picture("Spark", UiSpriteIds.GLOW, new Vector2(58, 58), new Vector2(38, 58), UiKit.Gold);
                Picture("SparkCore", UiSpriteIds.DOT, new Vector2(22, 22), new Vector2(38, 58), Color.White);
                break;
            case GameType.Rotate:
            case GameType.Rotate_Hexa:
                Shape("Arrow", UiSpriteIds.ICON_ROTATE, new Vector2(96, 96), Vector2.Zero, Color.White);
                break;
            case GameType.Level:
                // A target: rings of the coin face around a star.
                Shape("Ring", UiSpriteIds.ICON_COIN, new Vector2(96, 96), Vector2.Zero, Color.White);
                Shape("Star", UiSpriteIds.ICON_STAR, new Vector2(56, 56), Vector2.Zero, UiKit.Red);
                break;
            default:
                Shape("Star", UiSpriteIds.ICON_STAR, new Vector2(92, 92), Vector2.Zero, Color.White);
                break;
        }
    }
}
