/*
 * Assigning an item stores it and, for a diamond, picks the sprite at its sub type's index.
 */
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;

namespace Game;

/// <summary>A view that shows a diamond by its sub type.</summary>
public sealed class ItemObject : Behaviour
{
    public SpriteRenderer? _renderer;
    public string[] _diamondSprites = Enumerable.Range(0, 4).Select(SpriteIds.ItemDiamond).ToArray();
    private Item? _item;

    public Item? ItemData
    {
        get => _item;
        set
        {
            _item = value;
            // Null, another item type or a sub type outside the array (0 to 3 by default) leaves
            // the renderer's current sprite unchanged.
            if (value is { Type: ItemType.Diamonds } && value.SubType >= 0 && value.SubType < _diamondSprites.Length && _renderer != null)
                _renderer.Sprite = _diamondSprites[value.SubType];
        }
    }
}
