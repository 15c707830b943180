namespace Tessera.Game.Levels;

/// <summary>How a game ended.</summary>
public enum LevelEndType
{
    Completed = 0,
    NoMoreMove = 1,
    BombExplode = 2,
    Timeout = 3,
    /// <summary>A level's move limit was used up before its targets were reached.</summary>
    OutOfMoves = 4,
}

/// <summary>The record announced with <c>LevelEnded</c>.</summary>
public sealed class LevelEndData
{
    public LevelEndType EndType;
    public int Score;
    /// <summary>Not filled by the game controller.</summary>
    public int Highscore;
    /// <summary>Filled in by the level UI controller.</summary>
    public Level? Level;
    /// <summary>
    /// The type's best score before this game's was kept, taken by the level UI controller when the
    /// end is announced (the store holds the new best by the time the end screen opens); null: the store's.
    /// </summary>
    public int? PreviousBest;
    private readonly List<Item> _collectedItems = new();
    /// <summary>The level's tallies at the end, one per target that has one, in target order (empty for endless games).</summary>
    public IReadOnlyList<Item> CollectedItems => _collectedItems;
    /// <summary>Seconds played.</summary>
    public float GameTime;
    /// <summary>The combo system's total of chained clears.</summary>
    public int ComboCount;
    /// <summary>Coins the end paid (a won season level).</summary>
    public int Coins;
    /// <summary>The level's number in its season, or 0 (an endless game or the safety-net level).</summary>
    public int LevelNumber;
    /// <summary>The season the level was played in (its map as it was loaded), or null; filled in by the level UI controller.</summary>
    public GameLevelMap? Season;

    public LevelEndData() { }

    public LevelEndData(LevelEndType endType, int score, float gameTime, int comboCount, IEnumerable<Item>? collected = null)
    {
        EndType = endType;
        Score = score;
        GameTime = gameTime;
        ComboCount = comboCount;
        if (collected != null) _collectedItems.AddRange(collected);
    }
}
