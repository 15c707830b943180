namespace Tessera.Game.App;

/// <summary>
/// The templates of the running play scene, their appearance weights and the colour order of new
/// pieces. Built once per play scene by <see cref="Initialize(string, string, GameType)"/>.
/// </summary>
public partial class GameManager : SingletonManager<GameManager>
{
    /// <summary>Pieces per colour cycle.</summary>
    public const int BLOCK_COLOR_COUNT = 6;

    private TemplateData[]? templates;
    private readonly int[] blockIndexArray = [0, 1, 2, 3, 4, 5];
    private int currentBlockIndex;
    private bool initialized;

    /// <summary>All templates in index order (empty before a fragments text was read).</summary>
    public TemplateData[] TemplateList => templates ?? [];

    /// <summary>True once the templates are built and the balance applied.</summary>
    public bool Initialized => initialized;

    /// <summary>Builds the templates and applies the balance named by a level record (its fragments, balance and game type).</summary>
    public void Initialize(Level level) => Initialize(level.Fragments ?? "", level.Balance ?? "", level.Type);

    /// <summary>
    /// Builds the templates from the fragments resource, shuffles the colour order, then applies the
    /// balance resource and the remote override for the game type. A fragments resource that reads
    /// as nothing leaves the templates unset and the manager uninitialised.
    /// </summary>
    public void Initialize(string fragmentsPath, string balancePath, GameType type)
    {
        var text = ResourceText.Load(fragmentsPath);
        if (text == null) LogUtils.LogWarning($"fragments resource \"{fragmentsPath}\" is missing");
        InitializeTemplates(text, fragmentsPath);
        if (templates == null) return;
        SetTemplateAppearConfig(ResourceText.Load(balancePath) ?? "");
        SetOverrideLevelBalance(type);
        initialized = true;
    }

    /// <summary>Builds the templates from a fragments text and shuffles the colour order; false when it reads as nothing.</summary>
    public bool InitializeTemplates(string? fragmentsText, string name = "fragments")
    {
        initialized = false;
        templates = FragmentsReader.Parse(fragmentsText, name);
        if (templates == null) return false;
        for (var i = 0; i < BLOCK_COLOR_COUNT; i++) blockIndexArray[i] = i;
        currentBlockIndex = 0;
        GUtils.RandomShuffle(blockIndexArray);
        return true;
    }

    /// <summary>The template at an index, or null outside the list.</summary>
    public TemplateData? GetTemplate(int index) =>
        templates != null && index >= 0 && index < templates.Length ? templates[index] : null;

    public int GetTemplateCount() => templates?.Length ?? 0;

    /// <summary>blockIndex / 6.</summary>
    public int GetGroupIndex(int blockIndex) => blockIndex / BLOCK_COLOR_COUNT;

    /// <summary>
    /// Starts a new colour cycle drawn from the game's generator: a recorded game calls it once the
    /// generator is seeded, so the playback's pieces take the same colours (the templates' own
    /// shuffle comes before the seed).
    /// </summary>
    public void RestartColours()
    {
        for (var i = 0; i < BLOCK_COLOR_COUNT; i++) blockIndexArray[i] = i;
        currentBlockIndex = 0;
        GUtils.RandomShuffle(blockIndexArray);
    }

    /// <summary>The colour (0 … 5) of the next piece: every run of six pieces uses each colour once.</summary>
    /// <summary>
    /// The colour bag as text ("next:c,c,c,c,c,c"): a practice undo puts it back so the pieces to come
    /// take the same colours; a text that cannot be read changes nothing.
    /// </summary>
    public string ColourBag
    {
        get => currentBlockIndex + ":" + string.Join(",", blockIndexArray);
        set
        {
            var parts = (value ?? "").Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var next)) return;
            var colours = parts[1].Split(',');
            if (colours.Length != blockIndexArray.Length) return;
            var read = new int[colours.Length];
            for (var i = 0; i < colours.Length; i++)
                if (!int.TryParse(colours[i], out read[i]) || read[i] < 0 || read[i] >= BLOCK_COLOR_COUNT) return;
            read.CopyTo(blockIndexArray, 0);
            currentBlockIndex = Math.Clamp(next, 0, BLOCK_COLOR_COUNT);
        }
    }

    public int GetRandomBlockIndex()
    {
        if (currentBlockIndex < BLOCK_COLOR_COUNT) return blockIndexArray[currentBlockIndex++];
        GUtils.RandomShuffle(blockIndexArray);
        currentBlockIndex = 1;
        return blockIndexArray[0];
    }
}
