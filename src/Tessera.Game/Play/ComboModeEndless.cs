using System.Text.Json.Nodes;

namespace Tessera.Game.Play;

/// <summary>
/// The endless combo: consecutive clears raise the multiplier; a chain survives up to
/// <c>max_move_combo</c> drops without a clear. Only the classic square game keeps its chain across
/// restarts (preference <c>combo_data_endless</c>).
/// </summary>
public sealed class ComboModeEndless : ICombo
{
    private bool _isActive;
    private int _currentCombo;
    private int _countMissFullLine;
    private ComboState _state;
    private int _totalComboCount;
    private int _totalLineClear;
    private readonly int _maxMoveForNextCombo = 3;
    private readonly GameType _gameType;

    /// <param name="maxMoveForNextCombo">Allowance restored by every clear (remote "max_move_combo").</param>
    public ComboModeEndless(int maxMoveForNextCombo, GameType gameType)
    {
        _maxMoveForNextCombo = maxMoveForNextCombo;
        _gameType = gameType;
    }

    public int TotalLineClear => _totalLineClear;
    public int TotalComboCount => _totalComboCount;
    public ComboState State => _state;
    public bool IsActive => _isActive;
    public int RemainMoves => _countMissFullLine;

    public int GetCurrentCombo() => _currentCombo;

    /// <summary>When set, state changes are not announced on the dispatcher (a game played off the game's thread, with no world).</summary>
    public bool Quiet { get; init; }

    public void CheckIfHaveCombo(bool isFullLine)
    {
        if (isFullLine)
        {
            _totalLineClear++;
            if (_isActive)
            {
                _totalComboCount++;
                _currentCombo++;
                _countMissFullLine = _maxMoveForNextCombo;
                Announce(ComboState.Activated);
            }
            else
            {
                _isActive = true;
                _currentCombo = 1;
                _countMissFullLine = _maxMoveForNextCombo;
                Announce(ComboState.Challenge);
            }
            return;
        }
        if (!_isActive)
        {
            Announce(ComboState.None);
            ResetChain();
            return;
        }
        _countMissFullLine--;
        if (_currentCombo <= 1)
        {
            if (_countMissFullLine > 0) return;
            Announce(ComboState.Challenge_Failed);
            ResetChain();
            return;
        }
        if (_countMissFullLine >= 1)
        {
            Announce(ComboState.Missed);
            return;
        }
        Announce(ComboState.Deactivated);
        ResetChain();
    }

    private void ResetChain()
    {
        _isActive = false;
        _currentCombo = 0;
        _countMissFullLine = 0;
    }

    private void Announce(ComboState state)
    {
        _state = state;
        if (Quiet) return;
        // Announced on every drop: the payload is made only when someone listens (a headless game has nobody).
        var events = EventDispatcher.Instance;
        if (events.HasListeners(EventID.ComboStateChanged)) events.EmitEvent(EventID.ComboStateChanged, new ComboUiData(state, _currentCombo, _countMissFullLine));
    }

    private bool Persists => _gameType == GameType.Default;

    /// <summary>The stored form: a, c, m, s and the two totals.</summary>
    public string ToJson() => new JsonObject
    {
        ["a"] = _isActive,
        ["c"] = _currentCombo,
        ["m"] = _countMissFullLine,
        ["s"] = (int)_state,
        ["t"] = _totalComboCount,
        ["l"] = _totalLineClear,
        ["TotalLineClear"] = _totalLineClear,
        ["TotalComboCount"] = _totalComboCount,
    }.ToJsonString();

    public void Save()
    {
        if (!Persists) return;
        DataManager.Instance.SetString(DataKey.combo_data_endless, ToJson());
    }

    public void Load()
    {
        if (!Persists) return;
        Read(DataManager.Instance.GetString(DataKey.combo_data_endless, ""));
    }

    /// <summary>
    /// Takes the chain of a stored form (<see cref="ToJson"/>) and announces it; an empty or
    /// unreadable text changes nothing. With <paramref name="totals"/> the game's totals are taken too
    /// (an undo puts the whole game back; a resumed game keeps counting its totals afresh).
    /// </summary>
    public void Read(string text, bool totals = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        JsonObject? obj;
        try { obj = JsonText.Parse(text) as JsonObject; }
        catch (System.Text.Json.JsonException)
        {
            // A text that is not JSON reads as no stored chain.
            LogUtils.LogWarning("combo_data_endless is not valid JSON; the chain starts idle");
            return;
        }
        if (obj == null) return;
        _isActive = ReadBool(obj["a"]);
        _currentCombo = ReadInt(obj["c"]);
        _countMissFullLine = ReadInt(obj["m"]);
        var s = ReadInt(obj["s"]);
        _state = Enum.IsDefined(typeof(ComboState), s) ? (ComboState)s : ComboState.None;
        if (totals)
        {
            _totalComboCount = Math.Max(0, ReadInt(obj["t"]));
            _totalLineClear = Math.Max(0, ReadInt(obj["l"]));
        }
        EventDispatcher.Instance.EmitEvent(EventID.ComboStateLoaded, new ComboUiData(_state, _currentCombo, _countMissFullLine));
    }

    public void Clear()
    {
        if (!Persists) return;
        DataManager.Instance.SetString(DataKey.combo_data_endless, "");
    }

    private static int ReadInt(JsonNode? n)
    {
        try { return n?.GetValue<int>() ?? 0; }
        catch (Exception e) when (e is InvalidOperationException or FormatException) { return 0; }
    }

    private static bool ReadBool(JsonNode? n)
    {
        try { return n?.GetValue<bool>() ?? false; }
        catch (Exception e) when (e is InvalidOperationException or FormatException) { return false; }
    }
}
