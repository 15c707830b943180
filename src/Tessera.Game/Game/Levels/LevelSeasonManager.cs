using System.Collections;
using System.Globalization;
using Manager;
using Popup;
using Tessera.Runtime.Core;
using Tessera.Runtime.Scheduling;
using Utils;

namespace Game;

/// <summary>
/// The level mode's seasons: which season is active, the player's current level in it and when it
/// ends. A season lasts <c>timeSecond</c> from the moment the player first meets it (that end is
/// stored, in UTC, so time-zone and daylight-saving changes do not move it) or until its last
/// level is won; a check once a second then moves to the next season of the list. Lives as long as
/// the application.
/// </summary>
public sealed class LevelSeasonManager : ISingletonManager<LevelSeasonManager>
{
    /// <summary>Seconds between two season checks (real time).</summary>
    public const float CHECK_INTERVAL = 1f;

    private SeasonLevelRelativeTime? _relativeSeasonContainer;
    private Routine? _timeCheckCor;
    private bool _started;

    /// <summary>The active season's map, or null (no list, every season used up, or between a failed load and the next).</summary>
    public GameLevelMap? ActiveEvent { get; private set; }

    /// <summary>The season list in play, or null when it could not be read.</summary>
    public SeasonLevelRelativeTime? Seasons => _relativeSeasonContainer;

    /// <summary>-1 without an active season; otherwise the stored current level of that season (1 at first).</summary>
    public int CurrentLevel
    {
        get => ActiveEvent == null ? -1 : DataManager.Instance.GetIntIndex(DataKey.current_level, ActiveEvent.Index, 1);
        set
        {
            if (ActiveEvent != null) DataManager.Instance.SetIntIndex(DataKey.current_level, ActiveEvent.Index, value);
        }
    }

    /// <summary>
    /// The current level's resource path, "{LevelRoot}/level_{n}"; null without an active season and
    /// while the current level is past the last one (every level won, before the season moves on).
    /// </summary>
    public string? LevelPath
    {
        get
        {
            var map = ActiveEvent;
            if (map == null) return null;
            var level = CurrentLevel;
            if (level < 1 || level > map.MaxLevel) return null;
            return string.Format(CultureInfo.InvariantCulture, PredefineLevel.LevelFormat, map.LevelRoot, level);
        }
    }

    /// <summary>
    /// A won level of the active season to play once more instead of the current one (the end
    /// screen's replay after a win), or null. Taken (and cleared) by the next <see cref="TakeLevelPath"/>.
    /// </summary>
    public int? ReplayLevel { get; set; }

    /// <summary>
    /// The level to open now: the replayed won level when one was asked for and the active season
    /// has it (below the current level), otherwise <see cref="LevelPath"/>. Gives its number too.
    /// </summary>
    public (string? Path, int Level) TakeLevelPath()
    {
        var replay = ReplayLevel;
        ReplayLevel = null;
        var map = ActiveEvent;
        if (map != null && replay is { } n && n >= 1 && n < CurrentLevel && n <= map.MaxLevel)
            return (string.Format(CultureInfo.InvariantCulture, PredefineLevel.LevelFormat, map.LevelRoot, n), n);
        return (LevelPath, CurrentLevel);
    }

    /// <summary>True when every level of the active season has been won.</summary>
    public bool IsSeasonCompleted => ActiveEvent != null && CurrentLevel > ActiveEvent.MaxLevel;

    protected override void OnAwake() => MenuScene.ActiveSeasonEnd = ActiveSeasonEndLocal;

    protected override void Start() => StartSeasons();

    protected override void OnDestroy()
    {
        StopCheck();
        if (MenuScene.ActiveSeasonEnd == ActiveSeasonEndLocal) MenuScene.ActiveSeasonEnd = null;
        base.OnDestroy();
    }

    private DateTime? ActiveSeasonEndLocal() => ActiveEvent?.EndTime.ToLocalTime();

    /// <summary>Reads the season list and loads the remembered season (once; a second call does nothing).</summary>
    public void StartSeasons()
    {
        if (_started) return;
        _started = true;
        var text = ResourceText.Load(PredefineLevel.SeasonLevelConfig);
        var list = GameJson.TryRead<SeasonLevelContainer>(text, PredefineLevel.SeasonLevelConfig);
        if (list?.relativeTimeSeasons?.levels is not { Length: > 0 })
        {
            LogUtils.LogWarning($"{PredefineLevel.SeasonLevelConfig} is missing or lists no season; the level mode has no season.");
            return;
        }
        _relativeSeasonContainer = list.relativeTimeSeasons;
        var data = DataManager.Instance;
        var index = data.GetInt(DataKey.last_season_idx, -1);
        if (index < 0)
        {
            index = 0;
            data.SetInt(DataKey.last_season_idx, 0);
        }
        LoadSeason(index);
    }

    /// <summary>
    /// Makes season <paramref name="index"/> active: its map is read and checked, its end fixed on
    /// first load (now + <c>timeSecond</c>, stored) and the season check started. A map that is
    /// missing, unreadable or not drawable is skipped for the next season. An index outside the list
    /// changes nothing.
    /// </summary>
    public void LoadSeason(int index)
    {
        var paths = _relativeSeasonContainer?.levels;
        if (index < 0 || paths == null || index >= paths.Length) return;
        var path = paths[index];
        var (map, fault) = ReadMap(path);
        if (fault != null)
        {
            LogUtils.LogWarning($"Season map \"{path}\" is skipped: {fault}.");
            MoveToNextSeason();
            return;
        }
        map!.Index = index;
        map.EndTime = ReadOrFixEndTime(index);
        ActiveEvent = map;
        StopCheck();
        _timeCheckCor = StartCoroutine(OnValidateSeasonTime());
    }

    // The map and why it cannot be used (null when it can), without logging: the caller says it once.
    private static (GameLevelMap? Map, string? Fault) ReadMap(string? path)
    {
        var text = string.IsNullOrWhiteSpace(path) ? null : ResourceText.Load(path);
        if (string.IsNullOrWhiteSpace(text)) return (null, "it is missing or empty");
        GameLevelMap? map;
        try { map = System.Text.Json.JsonSerializer.Deserialize(text, GameJson.Info<GameLevelMap>()); }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return (null, $"it is not readable ({e.Message})");
        }
        return map == null ? (null, "it is empty") : (map, map.Validate());
    }

    private DateTime ReadOrFixEndTime(int index)
    {
        var data = DataManager.Instance;
        var text = data.GetStringIndex(DataKey.season_end_time, index, "");
        if (text.Length == 0)
        {
            var seconds = Math.Max(0, _relativeSeasonContainer?.timeSecond ?? 0);
            var end = Clock.Current.UtcNow.AddSeconds(seconds);
            text = end.Ticks.ToString(CultureInfo.InvariantCulture);
            data.SetStringIndex(DataKey.season_end_time, index, text);
        }
        // A stored value that is not a tick count of the calendar range reads as already expired.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return DateTime.MinValue;
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>
    /// One season check: false (and the next season) when the season has ended or every level is
    /// won; true while it goes on; false without an active season.
    /// </summary>
    public bool CheckSeason()
    {
        var map = ActiveEvent;
        if (map == null) return false;
        if (map.EndTime - Clock.Current.UtcNow <= TimeSpan.Zero || CurrentLevel > map.MaxLevel)
        {
            MoveToNextSeason();
            return false;
        }
        return true;
    }

    /// <summary>The season check routine: once a second (real time) until the season ends.</summary>
    public IEnumerator OnValidateSeasonTime()
    {
        var mine = ActiveEvent;
        while (true)
        {
            yield return new WaitForSecondsRealtime(CHECK_INTERVAL);
            // A later season has its own routine; this one only watches the season it was started for.
            if (ActiveEvent == null || ActiveEvent != mine) yield break;
            if (!CheckSeason()) yield break;
        }
    }

    /// <summary>Leaves the active season (its stored end is cleared) and loads the next one of the list.</summary>
    public void MoveToNextSeason()
    {
        ActiveEvent = null;
        StopCheck();
        var data = DataManager.Instance;
        var i = data.GetInt(DataKey.last_season_idx, 0);
        data.SetInt(DataKey.last_season_idx, i + 1);
        data.SetStringIndex(DataKey.season_end_time, i, "");
        LoadSeason(i + 1);
    }

    /// <summary>
    /// A won level of season <paramref name="seasonIndex"/>: that season's current level moves past
    /// <paramref name="level"/>. Only the level that was current advances, so a second report of the
    /// same win (or a win of a season the player has since left) moves nothing twice.
    /// </summary>
    public static bool CompleteLevel(int seasonIndex, int level)
    {
        if (seasonIndex < 0 || level < 1) return false;
        var data = DataManager.Instance;
        if (data.GetIntIndex(DataKey.current_level, seasonIndex, 1) != level) return false;
        data.SetIntIndex(DataKey.current_level, seasonIndex, level + 1);
        return true;
    }

    private void StopCheck()
    {
        StopCoroutine(_timeCheckCor);
        _timeCheckCor = null;
    }
}
