namespace Game;

/// <summary>How a game ended.</summary>
public enum LevelEndType
{
    Completed = 0,
    NoMoreMove = 1,
    BombExplode = 2,
    Timeout = 3,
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
    private readonly List<Item> _collectedItems = new();
    /// <summary>Filled only for <see cref="LevelEndType.NoMoreMove"/>.</summary>
    public IReadOnlyList<Item> CollectedItems => _collectedItems;
    /// <summary>Seconds played.</summary>
    public float GameTime;
    /// <summary>The combo system's total of chained clears.</summary>
    public int ComboCount;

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
