namespace Tessera.Game.Spawn;

/// <summary>How one spawn mode chooses a piece.</summary>
public enum SpawnModeType
{
    /// <summary>By weight among the pieces that fit.</summary>
    Weight = 0,
    /// <summary>Among pieces that complete a line.</summary>
    Gap = 1,
    /// <summary>The piece with the best placement score.</summary>
    Score = 2,
    /// <summary>By weight among the scored pieces.</summary>
    FillMaxScore = 3,
    /// <summary>By weight among all pieces, fitting or not.</summary>
    WeightNoFill = 4,
}

/// <summary>How the current mode advances.</summary>
public enum RunType
{
    OneByOne = 0,
    FirstOnly = 1,
}

/// <summary>State of a spawn engine; the engine itself uses Idle, Spawning and Restoring.</summary>
public enum SpawnState
{
    Idle = 0,
    Prepare = 1,
    Working = 2,
    Spawning = 3,
    Restoring = 4,
    Done = 5,
}

/// <summary>One spawn mode; missing JSON keys keep these defaults.</summary>
public sealed class SpawnModeConfig
{
    /// <summary>A label; not used by the logic.</summary>
    public string? Name;

    /// <summary>Chance in percent that the mode acts when tried.</summary>
    public int Rate;

    /// <summary>[min, max] game score for the mode to be usable; a negative bound is open.</summary>
    public int[]? RequireGameScore = [-1, -1];

    /// <summary>Minimum number of blocks of a piece this mode may choose.</summary>
    public int RequireShapeSize;

    /// <summary>[min, max] filled cells on the board; a negative bound is open.</summary>
    public int[]? RequireFillCount = [-1, -1];

    /// <summary>[min, max], both included: pieces the mode stays current once selected.</summary>
    public int[]? RandomStep = [50, 50];

    public SpawnModeType Type = SpawnModeType.Weight;

    /// <summary>Mode tried when this one adds nothing; none outside the list.</summary>
    public int FallbackIndex = -1;

    /// <summary>Above 0: passes of the mode rotation the mode may take part in during one play.</summary>
    public int Loop = -1;

    /// <summary>Chance in percent that a what-if placement of this mode clears the lines it completes.</summary>
    public int ClearLineRate;
}

/// <summary>Weights of the placement score.</summary>
public sealed class ScoreSpawnConfig
{
    public int ScoreMultiplier = 1;
    public int LineMultiplier;
    public int RectMultiplier;
    public int EmptyAroundMultiplier = -1;

    /// <summary>Lowest best total a template may have to take part in the score mode.</summary>
    public int RequireShapeScore = -1000;
}

/// <summary>The spawn configuration of some game types ("spawn_config" holds an array of these).</summary>
public sealed class SpawnConfig
{
    public GameType[]? Types;
    public SpawnModeConfig[]? Modes;
    public RunType RunType = RunType.OneByOne;
    public ScoreSpawnConfig? ScoreConfig = new();

    /// <summary>Reads a "spawn_config" text: null when empty or not an array of configurations.</summary>
    public static SpawnConfig[]? ParseList(string? text) => GameJson.TryRead<SpawnConfig[]>(text, "spawn_config");

    /// <summary>The first configuration listing the game type, or one with all defaults.</summary>
    public static SpawnConfig ForGameType(string? text, GameType type)
    {
        foreach (var c in ParseList(text) ?? [])
            if (c?.Types != null && Array.IndexOf(c.Types, type) >= 0) return c;
        return new SpawnConfig();
    }
}
