using Tessera.Runtime.Scene;

namespace Game;

/// <summary>The holder on every block view that shows its diamond, dynamite or clock.</summary>
public sealed class AttachItemObject : Behaviour
{
    public DiamondAttachItem? _diamondItem;
    public DynamiteAttachItem? _dynamiteItem;
    public ClockAttachItem? _clockAttachItem;
    private Item? _item;

    public Item? Item
    {
        get => _item;
        set
        {
            _item = value;
            var type = value?.Type ?? ItemType.None;
            _diamondItem?.GameObject.SetActive(type == ItemType.Diamonds);
            _dynamiteItem?.GameObject.SetActive(type == ItemType.Bomb);
            _clockAttachItem?.GameObject.SetActive(type == ItemType.Clock);
            GameObject.SetActive(true);
            if (type == ItemType.Diamonds && _diamondItem != null) _diamondItem.Item = value;
            else if (type == ItemType.Bomb && _dynamiteItem != null) _dynamiteItem.Item = value;
            else if (type == ItemType.Clock && _clockAttachItem != null) _clockAttachItem.Item = value;
            else GameObject.SetActive(false);
        }
    }

    /// <summary>True while a child shows an item.</summary>
    public bool IsShown => GameObject.ActiveSelf && _item != null;

    /// <summary>The dynamite's count when the dynamite shows, else 0.</summary>
    public int DynamiteValue
    {
        get => _dynamiteItem != null && _dynamiteItem.GameObject.ActiveSelf && GameObject.ActiveSelf ? _dynamiteItem.Value : 0;
        set
        {
            if (_dynamiteItem != null && _dynamiteItem.DynamiteEnabled) _dynamiteItem.Value = value;
        }
    }

    /// <summary>Stops the dynamite's countdown (the block was cleared or blown up).</summary>
    public void DisableItem()
    {
        if (_dynamiteItem != null) _dynamiteItem.DynamiteEnabled = false;
    }

    /// <summary>Tells the dynamite whether it sits on a board cell (only those count down).</summary>
    public void SetOnBoard(bool onBoard)
    {
        if (_dynamiteItem != null) _dynamiteItem.OnBoard = onBoard;
    }
}
