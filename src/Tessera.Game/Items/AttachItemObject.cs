namespace Tessera.Game.Items;

/// <summary>The holder on every block view that shows its diamond, dynamite or clock.</summary>
public sealed class AttachItemObject : Behaviour
{
    public DiamondAttachItem? DiamondItem;
    public DynamiteAttachItem? DynamiteItem;
    public ClockAttachItem? ClockAttachItem;
    private Item? _item;

    public Item? Item
    {
        get => _item;
        set
        {
            _item = value;
            var type = value?.Type ?? ItemType.None;
            DiamondItem?.GameObject.SetActive(type == ItemType.Diamonds);
            DynamiteItem?.GameObject.SetActive(type == ItemType.Bomb);
            ClockAttachItem?.GameObject.SetActive(type == ItemType.Clock);
            GameObject.SetActive(true);
            if (type == ItemType.Diamonds && DiamondItem != null) DiamondItem.Item = value;
            else if (type == ItemType.Bomb && DynamiteItem != null) DynamiteItem.Item = value;
            else if (type == ItemType.Clock && ClockAttachItem != null) ClockAttachItem.Item = value;
            else GameObject.SetActive(false);
        }
    }

    /// <summary>True while a child shows an item.</summary>
    public bool IsShown => GameObject.ActiveSelf && _item != null;

    /// <summary>The dynamite's count when the dynamite shows, else 0.</summary>
    public int DynamiteValue
    {
        get => DynamiteItem != null && DynamiteItem.GameObject.ActiveSelf && GameObject.ActiveSelf ? DynamiteItem.Value : 0;
        set
        {
            if (DynamiteItem != null && DynamiteItem.DynamiteEnabled) DynamiteItem.Value = value;
        }
    }

    /// <summary>Stops the dynamite's countdown (the block was cleared or blown up).</summary>
    public void DisableItem()
    {
        if (DynamiteItem != null) DynamiteItem.DynamiteEnabled = false;
    }

    /// <summary>Tells the dynamite whether it sits on a board cell (only those count down).</summary>
    public void SetOnBoard(bool onBoard)
    {
        if (DynamiteItem != null) DynamiteItem.OnBoard = onBoard;
    }
}
