namespace Tessera.Game.Items;

/// <summary>Kinds of things a block can carry or a level can count.</summary>
public enum ItemType
{
    None = 0,
    /// <summary>Points: a level's score target and the score tally.</summary>
    Score = 1,
    /// <summary>Cleared blocks; the sub type is the colour index.</summary>
    Block = 2,
    /// <summary>A dynamite carried by a block.</summary>
    Bomb = 3,
    /// <summary>A diamond carried by a block; the sub type is the kind of diamond.</summary>
    Diamonds = 4,
    /// <summary>A clock carried by a block (time modes).</summary>
    Clock = 5,
}
