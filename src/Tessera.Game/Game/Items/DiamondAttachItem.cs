using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;

namespace Game;

/// <summary>Shows a diamond (or, as <see cref="ClockAttachItem"/>, a clock) on a block.</summary>
public class DiamondAttachItem : Behaviour
{
    public SpriteRenderer? _renderer;
    private Item? _item;

    public Item? Item
    {
        get => _item;
        set
        {
            _item = value;
            if (_renderer != null) _renderer.Sprite = value == null ? null : ItemManager.SpriteOf(value);
        }
    }
}

/// <summary>Shows a clock on a block (time modes).</summary>
public sealed class ClockAttachItem : DiamondAttachItem;
