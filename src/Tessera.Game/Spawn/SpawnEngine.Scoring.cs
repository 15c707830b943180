using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tessera.Game.Spawn;

// The scoring search of the Score and FillMaxScore modes: every template at every valid cell
// (origin anchoring), placed, measured and taken off again. Marks in arrays indexed by cell id
// (with a generation counter, so nothing is cleared between placements) replace set lookups.
public partial class SpawnEngine
{
    /// <summary>One evaluated placement.</summary>
    public sealed class SpawnScoreData
    {
        /// <summary>Sum of the neighbour scores of the covered cells.</summary>
        public int Score;
        public int ShapeSizeCount;
        /// <summary>Covered cells in block order.</summary>
        public List<int> PutPositions = new();
        public int TemplateIndex;
        /// <summary>Full lines with the piece in place.</summary>
        public int LineCount;
        /// <summary>Rectangle measure of the block island around the piece (0 when not computed).</summary>
        public int MaxRectArea;
        /// <summary>(covered cell, direction) pairs whose neighbour is a free cell.</summary>
        public int EmptyAround;
        /// <summary>Filled cells counted around those free neighbours.</summary>
        public int EmptyScore;
        public int ShapeEmptyCount;
        public int TotalScore;

        internal void CopyFrom(SpawnScoreData o)
        {
            Score = o.Score;
            ShapeSizeCount = o.ShapeSizeCount;
            PutPositions.Clear();
            PutPositions.AddRange(o.PutPositions);
            TemplateIndex = o.TemplateIndex;
            LineCount = o.LineCount;
            MaxRectArea = o.MaxRectArea;
            EmptyAround = o.EmptyAround;
            EmptyScore = o.EmptyScore;
            ShapeEmptyCount = o.ShapeEmptyCount;
            TotalScore = o.TotalScore;
        }
    }

    /// <summary>Neighbour score of every cell that was empty when the map was made, backed by arrays.</summary>
    public sealed class ScoreBoardDict : IReadOnlyDictionary<int, int>
    {
        private int[] _values = [];
        private bool[] _has = [];
        private readonly List<int> _keys = new();

        internal void Reset(int size)
        {
            if (_values.Length < size)
            {
                _values = new int[size];
                _has = new bool[size];
            }
            foreach (var k in _keys) _has[k] = false;
            _keys.Clear();
        }

        internal void Set(int cid, int value)
        {
            _values[cid] = value;
            if (!_has[cid]) _keys.Add(cid);
            _has[cid] = true;
        }

        internal int Get(int cid) => cid >= 0 && cid < _has.Length && _has[cid] ? _values[cid] : 0;

        public int this[int key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key.ToString());
        public IEnumerable<int> Keys => _keys;
        public IEnumerable<int> Values => _keys.Select(k => _values[k]);
        public int Count => _keys.Count;
        public bool ContainsKey(int key) => key >= 0 && key < _has.Length && _has[key];

        public bool TryGetValue(int key, [MaybeNullWhen(false)] out int value)
        {
            value = ContainsKey(key) ? _values[key] : 0;
            return ContainsKey(key);
        }

        public IEnumerator<KeyValuePair<int, int>> GetEnumerator()
        {
            foreach (var k in _keys) yield return new KeyValuePair<int, int>(k, _values[k]);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private readonly BaseGameEngine? _base;
    private int[] _neighbours = [];
    private int _tableRows = -1, _tableCols = -1;
    private int[] _islandMark = [], _clearedMark = [];
    private int _islandGen, _clearedGen;
    private int[] _heights = [];
    private readonly SpawnScoreData _scratch = new();

    // Filled-cell components of the board as it stands when a search starts. The board changes only
    // by the piece under evaluation, so the island of a placement is the piece plus the components it
    // touches: no walk over the filled cells per placement.
    private bool _componentsReady;
    private int[] _compOf = [];
    private readonly List<int> _compCells = new();
    private readonly List<(int Start, int Count, int MinX, int MinY, int MaxX, int MaxY)> _comps = new();
    private int[] _compReached = [];
    private int _compGen;
    private int[] _coveredMark = [];
    private int _coveredGen;

    private int Dirs => ScoreDirections.Length;

    // True while no two valid cells of the board are orthogonal neighbours; checked again whenever the
    // valid cells grow (they never shrink).
    private bool _noOrthogonalCells;
    private int _orthogonalCheckedCount = -1;

    private void CheckOrthogonalCells()
    {
        var valid = _engine.ValidCells;
        if (valid.Count == _orthogonalCheckedCount) return;
        _orthogonalCheckedCount = valid.Count;
        var set = valid as IReadOnlySet<int> ?? new HashSet<int>(valid);
        _noOrthogonalCells = true;
        foreach (var cid in valid)
            if ((cid % 100 < 99 && set.Contains(cid + 1)) || set.Contains(cid + 100))
            {
                _noOrthogonalCells = false;
                return;
            }
    }

    /// <summary>Builds the bounds-checked neighbour table (−1 off the board) when the board size changes.</summary>
    private void EnsureTables()
    {
        int rows = _engine.RowSize, cols = _engine.ColumnSize;
        CheckOrthogonalCells();
        if (rows == _tableRows && cols == _tableCols && _neighbours.Length == rows * 100 * Dirs) return;
        _tableRows = rows;
        _tableCols = cols;
        var size = rows * 100;
        _neighbours = new int[size * Dirs];
        for (var cid = 0; cid < size; cid++)
            for (var d = 0; d < Dirs; d++)
                _neighbours[cid * Dirs + d] = cid % 100 >= cols ? -1 : IdInBoard(cid / 100 + ScoreDirections[d].row, cid % 100 + ScoreDirections[d].col);
        _islandMark = new int[size];
        _clearedMark = new int[size];
        _islandGen = _clearedGen = 0;
    }

    private int Neighbour(int cid, int d) => _neighbours[cid * Dirs + d];

    // Board reads of the hot paths: the engine's state array when it is a BaseGameEngine.
    private bool CellEmpty(CellState[]? st, int cid) => st != null ? st[cid] == CellState.Empty : _engine.IsEmpty(cid);
    private bool CellFilled(CellState[]? st, int cid) => st != null ? st[cid] == CellState.Filled : _engine.IsFilled(cid);

    private int[] ValidCellArray() => _base != null ? _base.ValidCellSet.ToArray() : _engine.ValidCells.ToArray();

    /// <summary>For every currently empty cell, the number of filled <see cref="ScoreDirections"/> neighbours.</summary>
    public IReadOnlyDictionary<int, int> GetScoreBoardDict()
    {
        EnsureTables();
        var map = new ScoreBoardDict();
        map.Reset(_tableRows * 100);
        foreach (var cid in _engine.EmptyCellHashes)
        {
            if (cid < 0 || cid >= _tableRows * 100) continue;
            var n = 0;
            for (var d = 0; d < Dirs; d++)
            {
                var nb = Neighbour(cid, d);
                if (nb >= 0 && _engine.IsFilled(nb)) n++;
            }
            map.Set(cid, n);
        }
        return map;
    }

    /// <summary>Evaluates one placement (origin anchoring on <paramref name="putCid"/>); null when impossible.</summary>
    public SpawnScoreData? GetSpawnDataAtPosition(TemplateData template, int putCid, IReadOnlyDictionary<int, int> scoreDict)
    {
        var data = new SpawnScoreData();
        return Evaluate(data, template, putCid, scoreDict, true) ? data : null;
    }

    /// <summary>Fills <paramref name="data"/> with the evaluation; false when the placement is impossible.</summary>
    private bool Evaluate(SpawnScoreData data, TemplateData template, int putCid, IReadOnlyDictionary<int, int> scoreDict, bool measure)
    {
        EnsureTables();
        data.TemplateIndex = template.Index;
        data.ShapeSizeCount = template.BlockIdArray.Length;
        data.ShapeEmptyCount = template.EmptyCount;
        data.PutPositions.Clear();
        data.Score = data.LineCount = data.MaxRectArea = data.EmptyAround = data.EmptyScore = data.TotalScore = 0;
        int pr = putCid / 100, pc = putCid % 100, rows = _tableRows, cols = _tableCols;
        var st = _base?.States;
        var br = template.BlockRows;
        var bc = template.BlockCols;
        for (var k = 0; k < br.Length; k++)
        {
            int r = pr + br[k], c = pc + bc[k];
            if (r < 0 || c < 0 || r >= rows || c >= cols) return false;
            var id = r * 100 + c;
            if (!CellEmpty(st, id)) return false;
            data.PutPositions.Add(id);
            data.Score += scoreDict is ScoreBoardDict fast ? fast.Get(id) : scoreDict.TryGetValue(id, out var s) ? s : 0;
        }
        var put = data.PutPositions;
        // Every covered cell was checked Empty above, so the engine's trial placement applies.
        if (_base != null) for (var k = 0; k < put.Count; k++) _base.PlaceTrial(put[k]);
        else for (var k = 0; k < put.Count; k++) _engine.AddBlock(put[k]);

        var rect = measure && Config.ScoreConfig != null && Config.ScoreConfig.RectMultiplier != 0;
        data.LineCount = CollectFullLines(rect);
        if (data.LineCount > 0) _fullLineTemplateList.Add(template.Index);
        if (measure)
        {
            GetEmptyAroundCount(data);
            // Where no two cells of the board are orthogonal neighbours (the doubled columns of the
            // hexagonal board), every run of a row is one cell wide and every column height is 1, so
            // the measure is 1 when the island keeps a cell outside the completed lines, else 0; with
            // no completed line that is the piece's own first cell.
            if (rect && _noOrthogonalCells && data.LineCount == 0) data.MaxRectArea = put.Count > 0 ? 1 : 0;
            else if (rect)
            {
                var found = _componentsReady
                    ? IslandFromComponents(data, out var minX, out var minY, out var maxX, out var maxY, out var counted)
                    : ComputeIsland(data, out minX, out minY, out maxX, out maxY, out counted);
                if (found) data.MaxRectArea = _noOrthogonalCells ? (counted ? 1 : 0) : MaxRectangleMarked(minX, minY, maxX, maxY);
            }
        }
        if (_base != null) for (var k = 0; k < put.Count; k++) _base.UnplaceTrial(put[k]);
        else for (var k = 0; k < put.Count; k++) _engine.RemoveBlock(put[k]);
        return true;
    }

    /// <summary>Counts the full lines; when asked, marks their filled cells as the cleared set.</summary>
    private int CollectFullLines(bool markCleared)
    {
        if (markCleared) _clearedGen++;
        if (_base != null)
        {
            var count = _base.CountFullLines();
            if (!markCleared || count == 0) return count;
            foreach (var line in _base.AllLines)
                if (line.IsFullLine()) line.MarkFilled(_clearedMark, _clearedGen);
            return count;
        }
        var n = 0;
        foreach (var line in _engine.GetAllFullLines())
        {
            n++;
            if (markCleared) line.MarkFilled(_clearedMark, _clearedGen);
        }
        return n;
    }

    /// <summary>Counts free neighbours of the covered cells and the filled cells around them (piece in place).</summary>
    public void GetEmptyAroundCount(SpawnScoreData data)
    {
        EnsureTables();
        var st = _base?.States;
        var put = data.PutPositions;
        int dirs = Dirs, around = 0, score = 0;
        var nb = _neighbours;
        for (var i = 0; i < put.Count; i++)
        {
            var p = put[i];
            for (var d = 0; d < dirs; d++)
            {
                var n = nb[p * dirs + d];
                // The table gives −1 off the board, and a wall is never Empty, so Empty alone means a free
                // cell; the covered cells are filled by now, so they never count either.
                if (n < 0 || !CellEmpty(st, n)) continue;
                around++;
                for (var d2 = 0; d2 < dirs; d2++)
                {
                    var n2 = nb[n * dirs + d2];
                    if (n2 >= 0 && CellFilled(st, n2)) score++;
                }
            }
        }
        data.EmptyAround += around;
        data.EmptyScore += score;
    }

    /// <summary>Labels the filled-cell components of the current board.</summary>
    private void PrepareComponents()
    {
        EnsureTables();
        var size = _tableRows * 100;
        var st = _base?.States;
        if (_compOf.Length < size)
        {
            _compOf = new int[size];
            _coveredMark = new int[size];
        }
        Array.Fill(_compOf, -1, 0, size);
        _compCells.Clear();
        _comps.Clear();
        for (var cid = 0; cid < size; cid++)
        {
            if (_compOf[cid] >= 0 || cid % 100 >= _tableCols || !CellFilled(st, cid)) continue;
            int index = _comps.Count, start = _compCells.Count, minX = 1000, minY = 1000, maxX = -1000, maxY = -1000;
            _queue.Clear();
            _queue.Enqueue(cid);
            _compOf[cid] = index;
            while (_queue.Count > 0)
            {
                var c = _queue.Dequeue();
                _compCells.Add(c);
                int y = c / 100, x = c % 100;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
                for (var d = 0; d < Dirs; d++)
                {
                    var n = Neighbour(c, d);
                    if (n < 0 || _compOf[n] >= 0 || !CellFilled(st, n)) continue;
                    _compOf[n] = index;
                    _queue.Enqueue(n);
                }
            }
            _comps.Add((start, _compCells.Count - start, minX, minY, maxX, maxY));
        }
        if (_compReached.Length < _comps.Count) _compReached = new int[Math.Max(_comps.Count, 16)];
        _componentsReady = true;
    }

    /// <summary>
    /// The island of the first covered cell, from the prepared components: covered cells join through
    /// covered neighbours or through a component they share. Marks it like the walk does.
    /// </summary>
    private bool IslandFromComponents(SpawnScoreData data, out int minX, out int minY, out int maxX, out int maxY, out bool counted)
    {
        minX = minY = 1000;
        maxX = maxY = -1000;
        counted = false;
        var put = data.PutPositions;
        if (put.Count == 0) return false;
        _coveredGen++;
        _compGen++;
        foreach (var p in put) _coveredMark[p] = _coveredGen;
        Span<bool> reached = stackalloc bool[put.Count];
        reached[0] = true;
        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 0; i < put.Count; i++)
            {
                var p = put[i];
                for (var d = 0; d < Dirs; d++)
                {
                    var n = Neighbour(p, d);
                    if (n < 0) continue;
                    if (_coveredMark[n] == _coveredGen)
                    {
                        var j = put.IndexOf(n);
                        if (reached[i] != reached[j]) { reached[i] = reached[j] = true; changed = true; }
                        continue;
                    }
                    var comp = _compOf[n];
                    if (comp < 0) continue;
                    if (reached[i] && _compReached[comp] != _compGen) { _compReached[comp] = _compGen; changed = true; }
                    else if (!reached[i] && _compReached[comp] == _compGen) { reached[i] = true; changed = true; }
                }
            }
        }
        _islandGen++;
        for (var i = 0; i < put.Count; i++)
        {
            if (!reached[i]) continue;
            var p = put[i];
            _islandMark[p] = _islandGen;
            counted |= _clearedMark[p] != _clearedGen;
            int y = p / 100, x = p % 100;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        for (var c = 0; c < _comps.Count; c++)
        {
            if (_compReached[c] != _compGen) continue;
            var comp = _comps[c];
            for (var k = comp.Start; k < comp.Start + comp.Count; k++)
            {
                var cid = _compCells[k];
                _islandMark[cid] = _islandGen;
                counted |= _clearedMark[cid] != _clearedGen;
            }
            minX = Math.Min(minX, comp.MinX);
            maxX = Math.Max(maxX, comp.MaxX);
            minY = Math.Min(minY, comp.MinY);
            maxY = Math.Max(maxY, comp.MaxY);
        }
        return true;
    }

    /// <summary>Marks the island of filled cells reached from the first covered cell; false without covered cells.</summary>
    private bool ComputeIsland(SpawnScoreData data, out int minX, out int minY, out int maxX, out int maxY, out bool counted)
    {
        minX = minY = 1000;
        maxX = maxY = -1000;
        counted = false;
        _queue.Clear();
        if (data.PutPositions.Count == 0) return false;
        _islandGen++;
        var st = _base?.States;
        _queue.Enqueue(data.PutPositions[0]);
        while (_queue.Count > 0)
        {
            var cid = _queue.Dequeue();
            if (_islandMark[cid] == _islandGen) continue;
            _islandMark[cid] = _islandGen;
            counted |= _clearedMark[cid] != _clearedGen;
            int y = cid / 100, x = cid % 100;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
            for (var d = 0; d < Dirs; d++)
            {
                var n = Neighbour(cid, d);
                if (n >= 0 && _islandMark[n] != _islandGen && CellFilled(st, n)) _queue.Enqueue(n);
            }
        }
        return true;
    }

    /// <summary>The island of filled cells joined to the piece (piece in place), with its bounding box as (row, column).</summary>
    public HashSet<int>? GetIslandAfterPut(SpawnScoreData data, out BoardCell botLeft, out BoardCell topRight)
    {
        EnsureTables();
        var found = ComputeIsland(data, out var minX, out var minY, out var maxX, out var maxY, out _);
        botLeft = new BoardCell(minY, minX);
        topRight = new BoardCell(maxY, maxX);
        if (!found) return null;
        var island = new HashSet<int>();
        for (var cid = 0; cid < _islandMark.Length; cid++)
            if (_islandMark[cid] == _islandGen) island.Add(cid);
        return island;
    }

    /// <summary>
    /// The rectangle measure: over every row, the largest rectangle whose left edge is the start of
    /// the current run of island cells and whose height is the lowest column height in that run.
    /// Cells of <paramref name="excludeHash"/> (the lines the piece completes) never count.
    /// </summary>
    public int GetMaxRectangleArea(SpawnScoreData data, IReadOnlySet<int> excludeHash, IReadOnlySet<int>? island, BoardCell botLeft, BoardCell topRight)
    {
        if (island == null) return 0;
        return MaxRectangle(botLeft.col, botLeft.row, topRight.col, topRight.row, cid => !excludeHash.Contains(cid) && island.Contains(cid));
    }

    private int MaxRectangleMarked(int minX, int minY, int maxX, int maxY)
    {
        var width = maxX - minX + 1;
        if (width <= 0) return 0;
        if (_heights.Length < width) _heights = new int[width];
        Array.Clear(_heights, 0, width);
        int best = 0, ig = _islandGen, cg = _clearedGen;
        for (var y = minY; y <= maxY; y++)
        {
            int minH = int.MaxValue, run = 0;
            for (var x = minX; x <= maxX; x++)
            {
                var cid = y * 100 + x;
                if (_clearedMark[cid] == cg || _islandMark[cid] != ig)
                {
                    _heights[x - minX] = 0;
                    minH = int.MaxValue;
                    run = 0;
                    continue;
                }
                var h = ++_heights[x - minX];
                if (h < minH) minH = h;
                run++;
                if (minH * run > best) best = minH * run;
            }
        }
        return best;
    }

    private static int MaxRectangle(int minX, int minY, int maxX, int maxY, Func<int, bool> counts)
    {
        if (maxX < minX) return 0;
        var heights = new int[maxX - minX + 1];
        var best = 0;
        for (var y = minY; y <= maxY; y++)
        {
            int minH = int.MaxValue, run = 0;
            for (var x = minX; x <= maxX; x++)
            {
                if (!counts(y * 100 + x))
                {
                    heights[x - minX] = 0;
                    minH = int.MaxValue;
                    run = 0;
                    continue;
                }
                minH = Math.Min(minH, ++heights[x - minX]);
                run++;
                best = Math.Max(best, minH * run);
            }
        }
        return best;
    }

    /// <summary>The weighted total of a placement; −1 without a record or a score configuration.</summary>
    public int GetScore(SpawnScoreData? data)
    {
        var c = Config.ScoreConfig;
        if (data == null || c == null) return -1;
        return data.Score * c.ScoreMultiplier + data.LineCount * c.LineMultiplier
             + data.MaxRectArea * c.RectMultiplier + data.EmptyAround * c.EmptyAroundMultiplier;
    }

    /// <summary>The best placement of a template over the given cells; the earliest cell wins among equal totals.</summary>
    public SpawnScoreData? GetBestScoreForTemplate(TemplateData template, IEnumerable<int> emptyHash, IReadOnlyDictionary<int, int> scoreDict)
    {
        SpawnScoreData? best = null;
        var cells = emptyHash as int[] ?? emptyHash.ToArray();
        foreach (var cid in cells)
        {
            if (!Evaluate(_scratch, template, cid, scoreDict, true)) continue;
            _scratch.TotalScore = GetScore(_scratch);
            if (best != null && _scratch.TotalScore <= best.TotalScore) continue;
            best ??= new SpawnScoreData();
            best.CopyFrom(_scratch);
        }
        return best;
    }

    /// <summary>The best placement of every template whose best total is at least <paramref name="minScore"/>, in template order.</summary>
    /// <remarks>Boards of at most 64 positions are searched as bit masks; the records are the caller's own.</remarks>
    public List<SpawnScoreData> GetListMaxScore(IEnumerable<TemplateData> listTemplate, int minScore)
    {
        var templates = listTemplate as IReadOnlyList<TemplateData> ?? listTemplate.ToList();
        if (!TryMaskSearch(templates, minScore, _maskResults)) return ReferenceListMaxScore(templates, minScore);
        var list = new List<SpawnScoreData>(_maskResults.Count);
        foreach (var r in _maskResults)
        {
            var copy = new SpawnScoreData();
            copy.CopyFrom(r);
            list.Add(copy);
        }
        return list;
    }

    private readonly List<SpawnScoreData> _maskResults = new();

    /// <summary>
    /// The search for the spawn modes: the mask search's records (reused by the next search, which
    /// the modes never keep them across) where it applies, else the reference search.
    /// </summary>
    private List<SpawnScoreData> SearchMaxScore(IReadOnlyList<TemplateData> templates, int minScore) =>
        TryMaskSearch(templates, minScore, _maskResults) ? _maskResults : ReferenceListMaxScore(templates, minScore);

    /// <summary>The scoring search over cell ids, placing every trial on the board: the reference the mask search must agree with.</summary>
    internal List<SpawnScoreData> ReferenceListMaxScore(IEnumerable<TemplateData> listTemplate, int minScore)
    {
        var map = GetScoreBoardDict();
        var valid = ValidCellArray();
        var list = new List<SpawnScoreData>();
        if (Config.ScoreConfig is { RectMultiplier: not 0 }) PrepareComponents();
        try
        {
            foreach (var t in listTemplate)
            {
                var best = GetBestScoreForTemplate(t, valid, map);
                if (best != null && best.TotalScore >= minScore) list.Add(best);
            }
        }
        finally
        {
            _componentsReady = false;
        }
        return list;
    }

    /// <summary>Drops the records of shapes smaller than <paramref name="size"/>, keeping the order of the rest.</summary>
    private static void KeepShapesOfSize(List<SpawnScoreData> list, int size)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
            if (list[i].ShapeSizeCount >= size) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Offers the template with the best placement (ties at random) and places it as a what-if.</summary>
    private bool HandleScoreSpawnConfig(SpawnModeConfig config, List<TemplateData> canFillListData)
    {
        if (!CanActivateMode(config) || Config.ScoreConfig == null) return false;
        var found = SearchMaxScore(canFillListData, Config.ScoreConfig.RequireShapeScore);
        _listMaxScore.Clear();
        _listMaxScore.AddRange(found);
        GUtils.RandomShuffle(_listMaxScore);
        KeepShapesOfSize(_listMaxScore, config.RequireShapeSize);
        // A stable sort: equal totals keep their shuffled order.
        for (var i = 1; i < _listMaxScore.Count; i++)
        {
            var x = _listMaxScore[i];
            var j = i - 1;
            for (; j >= 0 && _listMaxScore[j].TotalScore < x.TotalScore; j--) _listMaxScore[j + 1] = _listMaxScore[j];
            _listMaxScore[j + 1] = x;
        }
        if (_listMaxScore.Count == 0) return false;
        var first = _listMaxScore[0];
        var template = ResolveTemplate(first.TemplateIndex);
        if (template == null) return false;
        _spawnedTemplateList.Add(template);
        AddBlockAndClearLine(first.PutPositions, config);
        return true;
    }

    /// <summary>Offers one of the scored templates by weight and places its best placement as a what-if.</summary>
    private bool HandleFillMaxScoreSpawnConfig(SpawnModeConfig config, List<TemplateData> canFillListData)
    {
        if (!CanActivateMode(config)) return false;
        if (_listMaxScore.Count == 0) _listMaxScore.AddRange(SearchMaxScore(canFillListData, -10000));
        if (_listMaxScore.Count == 0) return false;
        KeepShapesOfSize(_listMaxScore, config.RequireShapeSize);
        if (_listMaxScore.Count == 0) return false;
        var templates = _kept;
        templates.Clear();
        foreach (var r in _listMaxScore)
        {
            var t = GetTemplateAtIndex(r.TemplateIndex);
            if (t != null) templates.Add(t);
        }
        var pick = GUtils.GetRandomItemByWeight(templates, 0, templates.Count - 1);
        if (pick == null) return false;
        _spawnedTemplateList.Add(pick);
        foreach (var r in _listMaxScore)
            if (r.TemplateIndex == pick.Index) AddBlockAndClearLine(r.PutPositions, config);
        return true;
    }
}
