namespace Tessera.Game.Spawn;

/// <summary>
/// Chooses pieces under a rotation of spawn modes, one piece per <see cref="Update"/>. Chosen pieces
/// of the scoring modes are placed on the live board as what-if placements so later choices see the
/// board they would leave; a snapshot taken at the start puts the board back in a further frame.
/// </summary>
/// <remarks>
/// Every spawn completes in a bounded number of frames whatever the configuration: a step in which
/// no mode adds a piece offers one by weight (among the pieces that fit, else among all), the mode
/// search stops after a pass in which no mode can become current, and a repeated set of what-if
/// cells is discarded at most <see cref="MAX_DISCARDED_SETS"/> times in a row.
/// </remarks>
public partial class SpawnEngine : ISpawnEngine
{
    /// <summary>Pieces per spawn.</summary>
    public const int RANDOM_BLOCK = 3;

    /// <summary>Consecutive discarded sets after which a repeated set is accepted.</summary>
    public const int MAX_DISCARDED_SETS = 3;

    private readonly List<TemplateData> _spawnedTemplateList = new();
    private SpawnState _state = SpawnState.Idle;
    private IReadOnlyDictionary<int, CellState>? _snapshot;
    private readonly IGameEngine _engine;
    private TemplateData[] _listTemplate = [];
    private TaskCompletionSource<List<TemplateData>>? _spawnSource;
    private readonly HashSet<int> _fullLineTemplateList = new();
    private readonly List<SpawnScoreData> _listMaxScore = new();
    private readonly Queue<int> _queue = new(300);
    private int _currentCount = -1;
    private int _modeIndex = -1;
    private long _score;
    private readonly Dictionary<int, int> _playDict = new();
    private string _lastAdded = "";
    private readonly List<int> _currentAdded = new();
    private int _discardedSets;

    // Scratch lists of a step, kept to spare the allocations (nothing holds them past the step).
    private readonly List<TemplateData> _canFill = new();
    private readonly List<TemplateData> _kept = new();
    private readonly List<TemplateData> _gapList = new();
    private readonly HashSet<int> _clearCells = new();

    /// <summary>The configuration given at construction.</summary>
    public SpawnConfig Config { get; }

    /// <summary>Neighbour offsets of the scoring search.</summary>
    public BoardCell[] ScoreDirections { get; protected set; } = [new(-1, 0), new(0, -1), new(1, 0), new(0, 1)];

    public IReadOnlyList<TemplateData> SpawnedTemplateList => _spawnedTemplateList;

    /// <summary>The spawn state (Idle, Spawning or Restoring).</summary>
    public SpawnState State => _state;

    /// <summary>Index of the current mode (−1 before any).</summary>
    public int ModeIndex => _modeIndex;

    /// <summary>Pieces left for the current mode.</summary>
    public int CurrentCount => _currentCount;

    /// <summary>Steps in which no configured mode added a piece, so the engine's own pick by weight did.</summary>
    internal int FallbackSteps { get; private set; }

    /// <summary>Index of the mode that chose the piece of the last step; −1 when the engine's own pick by weight did.</summary>
    public int LastStepMode { get; private set; } = -1;

    /// <summary>Templates that completed a line in the last scoring search.</summary>
    public IReadOnlySet<int> FullLineTemplateList => _fullLineTemplateList;

    public SpawnEngine(SpawnConfig? config, IGameEngine engine)
    {
        Config = config ?? new SpawnConfig();
        _engine = engine;
        _base = engine as BaseGameEngine;
        _modes = ReadModes(Config);
        UpdateSpawnCount();
    }

    private readonly SpawnModeConfig[] _modes;

    private SpawnModeConfig[] Modes => _modes;

    /// <summary>The configured modes; an entry written as null reads as a mode with every default (one log line).</summary>
    private static SpawnModeConfig[] ReadModes(SpawnConfig config)
    {
        var modes = config.Modes ?? [];
        if (Array.IndexOf(modes, null) < 0) return modes;
        LogUtils.LogWarning("spawn configuration lists an empty mode; it reads as a mode with the defaults");
        var copy = (SpawnModeConfig[])modes.Clone();
        for (var i = 0; i < copy.Length; i++) copy[i] ??= new SpawnModeConfig();
        return copy;
    }

    public Task<List<TemplateData>> Spawn(TemplateData[] listTemplate, long score)
    {
        // A second spawn while one runs would snapshot the what-if blocks as the true board.
        if (_state != SpawnState.Idle && _spawnSource != null)
        {
            LogUtils.LogWarning("spawn requested while a spawn is running; the running spawn is returned");
            return _spawnSource.Task;
        }
        // The previous spawn's snapshot was restored and is refilled in place (the engine's own kind).
        _snapshot = _base != null ? _base.CreateSnapshot(_snapshot as BoardSnapshot) : _engine.CreateSnapshot();
        _listTemplate = listTemplate ?? [];
        _score = score;
        _currentAdded.Clear();
        _spawnedTemplateList.Clear();
        _discardedSets = 0;
        _spawnSource = new TaskCompletionSource<List<TemplateData>>();
        _state = SpawnState.Spawning;
        return _spawnSource.Task;
    }

    public void Update()
    {
        try
        {
            if (_state == SpawnState.Spawning) DoSpawn();
            else if (_state == SpawnState.Restoring) Finish();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault inside a step must not leave the board holding what-if blocks nor the caller waiting.
            LogUtils.LogError($"spawn step failed: {e}");
            FinishAfterFault(e);
        }
    }

    private void Finish()
    {
        if (_snapshot != null) _engine.Restore(_snapshot);
        var take = Math.Min(RANDOM_BLOCK, _spawnedTemplateList.Count);
        var result = _spawnedTemplateList.GetRange(0, take);
        _spawnedTemplateList.RemoveRange(0, take);
        GUtils.RandomShuffle(result);
        _state = SpawnState.Idle;
        var source = _spawnSource;
        _spawnSource = null;
        source?.TrySetResult(result);
    }

    private void FinishAfterFault(Exception fault)
    {
        try
        {
            if (_snapshot != null) _engine.Restore(_snapshot);
            while (_spawnedTemplateList.Count < RANDOM_BLOCK)
            {
                var pick = FallbackPick();
                if (pick == null) break;
                _spawnedTemplateList.Add(pick);
            }
            Finish();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _state = SpawnState.Idle;
            var source = _spawnSource;
            _spawnSource = null;
            source?.TrySetException(new AggregateException(fault, e));
        }
    }

    /// <summary>One step: one attempt per mode from the current one on, until one adds a piece.</summary>
    private void DoSpawn()
    {
        var modes = Modes;
        var added = false;
        // A mode that adds nothing leaves the board as it was, so the templates that fit hold for every attempt.
        var canFill = _canFill;
        canFill.Clear();
        foreach (var t in _listTemplate)
            if (t.Weight > 0 && _engine.IsSolvable(t.BlockIdArray)) canFill.Add(t);
        for (var i = modes.Length == 0 ? 0 : Mod(_modeIndex, modes.Length); i < modes.Length && !added; i++)
        {
            _fullLineTemplateList.Clear();
            _listMaxScore.Clear();
            if (HandleSpawn(modes[i], _listTemplate, canFill, false)) { added = true; LastStepMode = i; }
            else
            {
                var fb = modes[i].FallbackIndex;
                if (fb >= 0 && fb < modes.Length && HandleSpawn(modes[fb], _listTemplate, canFill, true)) { added = true; LastStepMode = fb; }
            }
        }
        if (!added)
        {
            LastStepMode = -1;
            // No mode could act on this board (or the configuration has none): still offer a piece.
            FallbackSteps++;
            var pick = FallbackPick();
            if (pick != null) _spawnedTemplateList.Add(pick);
            else
            {
                LogUtils.LogWarning("spawn has no template to offer; completing with fewer pieces");
                _currentCount--;
                UpdateSpawnCount();
                _state = SpawnState.Restoring;
                return;
            }
        }
        _currentCount--;
        UpdateSpawnCount();
        if (_spawnedTemplateList.Count < RANDOM_BLOCK) return;

        _currentAdded.Sort();
        // The sorted what-if cells' ids, their digits run together; the text is made only when kept.
        var most = _currentAdded.Count * 11;
        Span<char> text = most <= 512 ? stackalloc char[most] : new char[most];
        var length = 0;
        foreach (var cid in _currentAdded)
        {
            cid.TryFormat(text[length..], out var written);
            length += written;
        }
        var fingerprint = text[..length];
        if (!fingerprint.SequenceEqual(_lastAdded) || _lastAdded.Length == 0 || _discardedSets >= MAX_DISCARDED_SETS)
        {
            _lastAdded = new string(fingerprint);
            _state = SpawnState.Restoring;
            return;
        }
        // The same what-if cells as the previous accepted spawn: choose again on the fuller board.
        _discardedSets++;
        _spawnedTemplateList.Clear();
        _currentAdded.Clear();
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>By weight among the templates that fit; else among all of positive weight; else any.</summary>
    private TemplateData? FallbackPick()
    {
        var pick = GUtils.GetRandomItemByWeight(GetPutableList(_listTemplate), 0, int.MaxValue);
        pick ??= GUtils.GetRandomItemByWeight(_listTemplate, 0, int.MaxValue);
        if (pick != null || _listTemplate.Length == 0) return pick;
        LogUtils.LogWarning("no template has a positive weight; offering one at random");
        return _listTemplate[GameRandom.Range(0, _listTemplate.Length)];
    }

    /// <summary>Chooses with one mode; true when a piece was added.</summary>
    protected bool HandleSpawn(SpawnModeConfig config, TemplateData[] totalTemplates, List<TemplateData> canFillList, bool isFallback) =>
        config.Type switch
        {
            SpawnModeType.Gap => HandleGapSpawnConfig(config, canFillList),
            SpawnModeType.Score => HandleScoreSpawnConfig(config, canFillList),
            SpawnModeType.FillMaxScore => HandleFillMaxScoreSpawnConfig(config, canFillList),
            SpawnModeType.WeightNoFill => HandleWeightSpawnConfig(config, totalTemplates, isFallback),
            _ => HandleWeightSpawnConfig(config, canFillList, isFallback),
        };

    /// <summary>Whether the game score and the filled-cell count lie within the mode's bounds.</summary>
    public bool CanMeetRequirement(SpawnModeConfig mode)
    {
        var filled = _engine.GetFilledCount();
        var gs = mode.RequireGameScore;
        var fc = mode.RequireFillCount;
        if (gs == null || gs.Length < 2 || fc == null || fc.Length < 2) return false;
        return (gs[0] < 0 || _score >= gs[0]) && (gs[1] < 0 || _score <= gs[1])
            && (fc[1] < 0 || filled <= fc[1]) && (fc[0] < 0 || filled >= fc[0]);
    }

    /// <summary>Draws the mode's chance (always, first), then checks requirements and the current count.</summary>
    public bool CanActivateMode(SpawnModeConfig mode)
    {
        var r = GameRandom.Range(0, 100);
        return CanMeetRequirement(mode) && r < mode.Rate && _currentCount > 0;
    }

    private bool HandleWeightSpawnConfig(SpawnModeConfig config, IReadOnlyList<TemplateData> candidates, bool isFallback)
    {
        if (isFallback ? !CanMeetRequirement(config) : !CanActivateMode(config)) return false;
        return AddByWeight(candidates, config.RequireShapeSize);
    }

    private bool HandleGapSpawnConfig(SpawnModeConfig config, List<TemplateData> canFillList)
    {
        if (!CanActivateMode(config)) return false;
        List<TemplateData> candidates;
        if (_fullLineTemplateList.Count > 0)
        {
            // The gap list's own list: this step asks for no gap list.
            candidates = _gapList;
            candidates.Clear();
            foreach (var t in _listTemplate)
                if (_fullLineTemplateList.Contains(t.Index)) candidates.Add(t);
        }
        else candidates = GetGapList(canFillList);
        return AddByWeight(candidates, config.RequireShapeSize);
    }

    private bool AddByWeight(IReadOnlyList<TemplateData> candidates, int requireShapeSize)
    {
        var kept = _kept;
        kept.Clear();
        foreach (var t in candidates)
            if (t.BlockIdArray.Length >= requireShapeSize) kept.Add(t);
        var pick = GUtils.GetRandomItemByWeight(kept, 0, kept.Count - 1);
        if (pick == null) return false;
        _spawnedTemplateList.Add(pick);
        return true;
    }

    /// <summary>The templates of <paramref name="list"/>, in order, that some placement on free cells makes complete a line.</summary>
    /// <remarks>The list is the engine's own, filled anew by the next call.</remarks>
    public List<TemplateData> GetGapList(IEnumerable<TemplateData> list) =>
        !ReferenceEquals(list, _gapList) && TryMaskGapList(list, _gapList) ? _gapList : ReferenceGapList(list);

    /// <summary>The gap list found by placing every trial on the board: the reference the mask version must agree with.</summary>
    internal List<TemplateData> ReferenceGapList(IEnumerable<TemplateData> list)
    {
        var result = new List<TemplateData>();
        var scoreDict = GetScoreBoardDict();
        var scratch = new SpawnScoreData();
        var valid = ValidCellArray();
        foreach (var t in list)
        {
            foreach (var cid in valid)
            {
                if (!Evaluate(scratch, t, cid, scoreDict, false) || scratch.LineCount <= 0) continue;
                result.Add(t);
                break;
            }
        }
        return result;
    }

    /// <summary>Places the cells as what-if blocks and, with the mode's chance, clears the lines they complete.</summary>
    public void AddBlockAndClearLine(IReadOnlyList<int> listCids, SpawnModeConfig config)
    {
        foreach (var cid in listCids)
        {
            _engine.AddBlock(cid);
            _currentAdded.Add(cid);
        }
        if (GameRandom.Range(0, 100) >= config.ClearLineRate) return;
        // Every full line is collected before any cell is removed, so crossing lines both clear.
        var cells = _clearCells;
        cells.Clear();
        foreach (var line in _engine.GetAllFullLines()) line.AppendFilled(cells);
        foreach (var cid in cells) _engine.RemoveBlock(cid);
    }

    /// <summary>The templates, in order, with positive weight that fit somewhere on the current empty cells.</summary>
    public List<TemplateData> GetPutableList(IEnumerable<TemplateData> templates)
    {
        var list = new List<TemplateData>();
        foreach (var t in templates)
            if (t.Weight > 0 && _engine.IsSolvable(t.BlockIdArray)) list.Add(t);
        return list;
    }

    public bool CanTemplatePutable(TemplateData template, IReadOnlySet<int> emptyBlockHash) =>
        IsBlockIdArrayPutable(template.BlockIdArray, emptyBlockHash);

    /// <summary>Whether the shape fits with its first block on some cell of the set.</summary>
    public bool IsBlockIdArrayPutable(int[] blockIdArray, IReadOnlySet<int> emptyBlockHash)
    {
        if (blockIdArray.Length == 0) return false;
        foreach (var e in emptyBlockHash)
            if (IsBlockIdArrayPutable(blockIdArray, emptyBlockHash, e)) return true;
        return false;
    }

    /// <summary>Whether the shape fits with its first block on <paramref name="emptyCellId"/>.</summary>
    public bool IsBlockIdArrayPutable(int[] blockIdArray, IReadOnlySet<int> emptyBlockHash, int emptyCellId)
    {
        if (blockIdArray.Length == 0) return false;
        int ar = emptyCellId / 100, ac = emptyCellId % 100, fr = blockIdArray[0] / 100, fc = blockIdArray[0] % 100;
        foreach (var b in blockIdArray)
        {
            var id = IdInBoard(ar + b / 100 - fr, ac + b % 100 - fc);
            if (id < 0 || !emptyBlockHash.Contains(id)) return false;
        }
        return true;
    }

    private int IdInBoard(int row, int col) =>
        row >= 0 && col >= 0 && row < _engine.RowSize && col < _engine.ColumnSize ? row * 100 + col : -1;

    /// <summary>Passes over the modes after which the mode search gives up even if some mode could still draw a positive count.</summary>
    public const int MAX_MODE_SEARCH_PASSES = 64;

    /// <summary>
    /// Advances the current mode while its count is used up. The search ends after a pass over the
    /// modes in which none could become current, and in any case after
    /// <see cref="MAX_MODE_SEARCH_PASSES"/> passes; the count then stays at 0 or below and the next
    /// step falls back to a pick by weight.
    /// </summary>
    private void UpdateSpawnCount()
    {
        var modes = Modes;
        if (modes.Length == 0) return;
        var fruitless = 0;
        var budget = modes.Length * MAX_MODE_SEARCH_PASSES;
        while (_currentCount <= 0 && fruitless < modes.Length && budget-- > 0)
        {
            if (_modeIndex >= 0 && _modeIndex < modes.Length && modes[_modeIndex].Loop > 0)
                _playDict[_modeIndex] = _playDict.GetValueOrDefault(_modeIndex) + 1;
            _modeIndex = Config.RunType == RunType.FirstOnly ? 0 : (_modeIndex + 1) % modes.Length;
            var mode = modes[_modeIndex];
            fruitless++;
            if (_playDict.TryGetValue(_modeIndex, out var played) && played >= mode.Loop) continue;
            if (!CanMeetRequirement(mode)) continue;
            var step = mode.RandomStep;
            if (step == null || step.Length < 2) continue;
            // A mode whose steps can come out positive keeps the search going until one does.
            if (Math.Max(step[0], step[1]) >= 1) fruitless = 0;
            // min … max inclusive; a maximum of int.MaxValue must not wrap round to an empty range.
            _currentCount = GameRandom.Range(step[0], step[1] == int.MaxValue ? int.MaxValue : step[1] + 1);
        }
    }

    /// <summary>The template of the spawn's list with that index, or null.</summary>
    public TemplateData? GetTemplateAtIndex(int index)
    {
        foreach (var t in _listTemplate)
            if (t.Index == index) return t;
        return null;
    }

    /// <summary>The template by index from the game's templates, or from the spawn's list without a game manager.</summary>
    private TemplateData? ResolveTemplate(int index) => GameManager.Instance?.GetTemplate(index) ?? GetTemplateAtIndex(index);
}
