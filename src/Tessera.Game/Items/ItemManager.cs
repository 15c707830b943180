namespace Tessera.Game.Items;

/// <summary>One row of the item sprite table: the pictures of one item type, by sub type.</summary>
public sealed class ItemSprite
{
    private readonly ItemType _type;
    private readonly string?[] _sprites;
    private readonly bool _allowRotate = true;
    private readonly System.Numerics.Vector2 _scale = System.Numerics.Vector2.One;

    public ItemSprite(ItemType type, string?[] sprites, bool allowRotate = true, System.Numerics.Vector2? scale = null)
    {
        _type = type;
        _sprites = sprites ?? [];
        _allowRotate = allowRotate;
        _scale = scale ?? System.Numerics.Vector2.One;
    }

    public ItemType Type => _type;
    public IReadOnlyList<string?> Sprites => _sprites;
    /// <summary>Whether the flying icon may spin.</summary>
    public bool AllowRotate => _allowRotate;
    /// <summary>Scale of the flying icon.</summary>
    public System.Numerics.Vector2 Scale => _scale;
}

/// <summary>The item sprite table every item view reads.</summary>
public sealed class ItemManager : SingletonManager<ItemManager>
{
    private ItemSprite[] _items = DefaultTable();

    /// <summary>The table (scene data).</summary>
    public ItemSprite[] Items
    {
        get => _items;
        set => _items = value ?? [];
    }

    /// <summary>The sprite for an item: the first entry of its type that has its sub type; null when none fits.</summary>
    public string? GetSprite(Item? item) => GetSprite(_items, item);

    private static string? GetSprite(ItemSprite[] table, Item? item)
    {
        if (item == null) return null;
        foreach (var e in table)
        {
            if (e.Type != item.Type) continue;
            if (item.SubType >= 0 && item.SubType < e.Sprites.Count) return e.Sprites[item.SubType];
        }
        return null;
    }

    /// <summary>The first entry of the item's type, with the sub type's sprite when in range; null when no entry has the type.</summary>
    public ItemSprite? GetItemSprite(Item? item, out string? sprite) => GetItemSprite(_items, item, out sprite);

    private static ItemSprite? GetItemSprite(ItemSprite[] table, Item? item, out string? sprite)
    {
        sprite = null;
        if (item == null) return null;
        foreach (var e in table)
        {
            if (e.Type != item.Type) continue;
            if (item.SubType >= 0 && item.SubType < e.Sprites.Count) sprite = e.Sprites[item.SubType];
            return e;
        }
        return null;
    }

    /// <summary>The sprite from the scene's manager, or from the default table when none exists.</summary>
    public static string? SpriteOf(Item? item) => Instance != null ? Instance.GetSprite(item) : GetSprite(_defaultTable, item);

    /// <summary><see cref="GetItemSprite(Item?, out string?)"/> on the scene's manager, or on the default table when none exists.</summary>
    public static ItemSprite? ItemSpriteOf(Item? item, out string? sprite) =>
        Instance != null ? Instance.GetItemSprite(item, out sprite) : GetItemSprite(_defaultTable, item, out sprite);

    private static readonly ItemSprite[] _defaultTable = DefaultTable();

    /// <summary>Score star, mini blocks in six colours, dynamite (no spin), four diamonds (spin), stopwatch (no spin).</summary>
    public static ItemSprite[] DefaultTable() =>
    [
        new(ItemType.Score, [SpriteIds.ITEM_SCORE]),
        new(ItemType.Block, Enumerable.Range(0, GameManager.BLOCK_COLOR_COUNT).Select(c => (string?)SpriteIds.ItemBlock(c)).ToArray()),
        new(ItemType.Bomb, [SpriteIds.ITEM_BOMB], allowRotate: false),
        new(ItemType.Diamonds, Enumerable.Range(0, 4).Select(k => (string?)SpriteIds.ItemDiamond(k)).ToArray()),
        new(ItemType.Clock, [SpriteIds.ITEM_CLOCK], allowRotate: false),
    ];
}
