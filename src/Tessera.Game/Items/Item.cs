using System.Text.Json.Serialization;

namespace Tessera.Game.Items;

/// <summary>A collectable thing: a level target, a tally of the game log, or what a block carries.</summary>
public class Item
{
    public ItemType Type;
    public int SubType;
    /// <summary>Quantity: a target's amount to reach, or a running tally.</summary>
    public int Amount;

    public Item() { }

    public Item(ItemType type, int subType, int amount = 0)
    {
        Type = type;
        SubType = subType;
        Amount = amount;
    }

    /// <summary>Type × 1000 + sub type.</summary>
    public int ToHash() => (int)Type * 1000 + SubType;

    /// <summary>Same type and sub type (the amount is ignored).</summary>
    public bool Equals(Item? other) => other != null && other.Type == Type && other.SubType == SubType;

    public override bool Equals(object? obj) => obj is Item i && Equals(i);

    public override int GetHashCode() => ToHash();

    /// <summary>"item_{hash}": the key of the item's loot target.</summary>
    public override string ToString() => $"item_{ToHash()}";

    /// <summary>"{type name}_{sub type}", for example "Diamonds_2".</summary>
    public string GetItemTypeAndSubType() => $"{Type}_{SubType}";
}

/// <summary>An item that new pieces may carry, with its chance in hundredths.</summary>
public sealed class PropItem : Item
{
    [JsonPropertyName("Weight")]
    public int Weight;
}
