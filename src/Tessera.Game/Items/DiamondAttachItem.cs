namespace Tessera.Game.Items;

/// <summary>Shows a diamond (or, as <see cref="ClockAttachItem"/>, a clock) on a block.</summary>
public class DiamondAttachItem : Behaviour
{
    public SpriteRenderer? Renderer;
    private Item? _item;

    public Item? Item
    {
        get => _item;
        set
        {
            _item = value;
            if (Renderer != null) Renderer.Sprite = value == null ? null : ItemManager.SpriteOf(value);
        }
    }
}

/// <summary>Shows a clock on a block (time modes).</summary>
public sealed class ClockAttachItem : DiamondAttachItem;
