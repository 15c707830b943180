/*
 * Assigning an item stores it and, for a diamond, sets the sprite at once, so the renderer must be
 * set first.
 */
namespace Tessera.Game.Items;

/// <summary>A view that shows a diamond by its sub type.</summary>
public sealed class ItemObject : Behaviour
{
    public SpriteRenderer? Renderer;
    public string[] DiamondSprites = Enumerable.Range(0, 4).Select(SpriteIds.ItemDiamond).ToArray();
    private Item? _item;

    public Item? ItemData
    {
        get => _item;
        set
        {
            _item = value;
            // Any other value, null included, leaves the previous sprite showing; with the four
            // default sprites, sub type 4 is out of range.
            if (value is { Type: ItemType.Diamonds } && value.SubType >= 0 && value.SubType < DiamondSprites.Length && Renderer != null)
                Renderer.Sprite = DiamondSprites[value.SubType];
        }
    }
}
