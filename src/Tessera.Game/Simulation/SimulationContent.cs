namespace Tessera.Game.Simulation;

/// <summary>
/// What a headless game of one type is played with: the level's board, the templates with their
/// weights, the spawn configuration and the combo allowance. <see cref="Load"/> reads them the way
/// the play screen does; the constructor takes them as given (small boards for tests).
/// </summary>
public sealed class SimulationContent
{
    public SimulationContent(GameType type, int[,] board, TemplateData[] templates, SpawnConfig spawnConfig, int maxMoveCombo)
    {
        Type = type;
        Board = board;
        Templates = templates;
        SpawnConfig = spawnConfig;
        MaxMoveCombo = maxMoveCombo;
    }

    /// <summary>The game type whose board, pieces and spawn settings these are.</summary>
    public GameType Type { get; }

    /// <summary>Board data [row, column] as a level holds it (pre-filled values become blocks).</summary>
    public int[,] Board { get; }

    /// <summary>Every template, in index order, with its weight applied.</summary>
    public TemplateData[] Templates { get; }

    public SpawnConfig SpawnConfig { get; }

    /// <summary>Drops without a clear a combo chain survives (remote "max_move_combo").</summary>
    public int MaxMoveCombo { get; }

    public bool IsHexa => Type.IsHexaMode();

    /// <summary>
    /// Hands the shipped configuration defaults ("Config/remote_config_shared", then
    /// "Config/remote_config") to the remote-configuration service, as start-up does before a fetch.
    /// </summary>
    public static void UseShippedDefaults()
    {
        var reader = ConfigManager.Values;
        reader.LoadDefaultConfig();
        ConfigManager.Service.SetDefaults(new Dictionary<string, object>(reader.PendingDefaults));
    }

    /// <summary>
    /// The content of an endless game type as the play screen builds it: the level record at
    /// <see cref="GameController.GetLevelPath"/>, its templates and balance through the
    /// <see cref="GameManager"/> (created in the current world when there is none), the first
    /// "spawn_config" entry listing the type and "max_move_combo". Needs a current world.
    /// </summary>
    /// <exception cref="InvalidOperationException">The type is not endless, or its level or templates cannot be read.</exception>
    public static SimulationContent Load(GameType type)
    {
        if (type == GameType.Level || !Enum.IsDefined(type))
            throw new InvalidOperationException($"{type} is not an endless game type.");
        var path = GameController.GetLevelPath(type);
        var level = Level.Parse(ResourceText.Load(path), path)
            ?? throw new InvalidOperationException($"The level \"{path}\" is missing or has no board.");
        var manager = GameManager.Instance ?? new GameObject("GameManager").AddComponent<GameManager>();
        manager.Initialize(level);
        if (!manager.Initialized || manager.TemplateList.Length == 0)
            throw new InvalidOperationException($"The templates \"{level.Fragments}\" of {path} are missing or empty.");
        var spawn = SpawnConfig.ForGameType(PlayConfig.Text("spawn_config"), level.Type);
        return new SimulationContent(level.Type, level.GetBoardData(), manager.TemplateList, spawn, PlayConfig.MaxMoveCombo);
    }
}
