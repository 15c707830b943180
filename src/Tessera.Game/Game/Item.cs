namespace Game;

/// <summary>What a block can carry or a level can target; the numbers are stored in level and statistics files.</summary>
public enum ItemType
{
    None = 0,
    Score = 1,
    Block = 2,
    Bomb = 3,
    Diamonds = 4,
    Clock = 5,
}

/// <summary>An amount of one kind of item (JSON members "Type", "SubType", "Amount").</summary>
public class Item
{
    public ItemType Type;
    public int SubType;
    public int Amount;

    public Item() { }

    public Item(ItemType type, int subType, int amount)
    {
        Type = type;
        SubType = subType;
        Amount = amount;
    }
}
