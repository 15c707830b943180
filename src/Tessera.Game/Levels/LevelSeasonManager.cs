using System.Collections;
using System.Globalization;

namespace Tessera.Game.Levels;

/// <summary>
/// The level mode's seasons: which season is active, the player's current level in it and when it
/// ends. The <see cref="SeasonCalendar"/> decides: time runs in slots of <c>timeSecond</c> from a
/// fixed UTC start and each slot plays the next season of the list in turn, so a season is always
/// active and every player has the same one in the same week. A season that comes round again
/// starts at level 1 (coins are kept); a season whose levels are all won stays, complete, until
/// its slot ends. A check once a second moves on when the slot ends. Lives as long as the
/// application.
/// </summary>
public sealed class LevelSeasonManager : SingletonManager<LevelSeasonManager>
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

    protected override void OnAwake()
    {
        MenuScene.ActiveSeasonEnd = ActiveSeasonEndLocal;
        MenuScene.CurrentLevelNumber = PlayableLevel;
    }

    // The level PLAY plays now, or 0 (no season, or every level won).
    private int PlayableLevel() => LevelPath != null ? CurrentLevel : 0;

    protected override void Start() => StartSeasons();

    protected override void OnDestroy()
    {
        StopCheck();
        if (MenuScene.ActiveSeasonEnd == ActiveSeasonEndLocal) MenuScene.ActiveSeasonEnd = null;
        if (MenuScene.CurrentLevelNumber == PlayableLevel) MenuScene.CurrentLevelNumber = null;
        base.OnDestroy();
    }

    private DateTime? ActiveSeasonEndLocal() => ActiveEvent?.EndTime.ToLocalTime();

    /// <summary>The schedule of the season list, or null when there is no list.</summary>
    public SeasonCalendar? Calendar { get; private set; }

    /// <summary>Reads the season list and loads the season the calendar gives for now (once; a second call does nothing).</summary>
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
        Calendar = SeasonCalendar.Of(_relativeSeasonContainer);
        LoadSeasonAt(Clock.Current.UtcNow);
    }

    /// <summary>
    /// Makes the season of the calendar slot holding <paramref name="utc"/> active, ending with its
    /// slot. A map that is missing, unreadable or not drawable is skipped (one log line) for the
    /// next season of the list in the same slot; when none can be read no season is active.
    /// </summary>
    public void LoadSeasonAt(DateTime utc)
    {
        var calendar = Calendar;
        ActiveEvent = null;
        StopCheck();
        if (calendar == null) return;
        var slot = calendar.Slot(utc);
        var first = calendar.SeasonOf(slot);
        for (var k = 0; k < calendar.SeasonCount; k++)
        {
            var index = (first + k) % calendar.SeasonCount;
            if (LoadSeason(index, slot)) return;
        }
    }

    /// <summary>Makes season <paramref name="index"/> active for the calendar slot holding now (an index outside the list changes nothing).</summary>
    public void LoadSeason(int index)
    {
        if (Calendar != null) LoadSeason(index, Calendar.Slot(Clock.Current.UtcNow));
    }

    private bool LoadSeason(int index, long slot)
    {
        var paths = _relativeSeasonContainer?.levels;
        var calendar = Calendar;
        if (index < 0 || paths == null || calendar == null || index >= paths.Length) return false;
        var path = paths[index];
        var (map, fault) = ReadMap(path);
        if (fault != null)
        {
            LogUtils.LogWarning($"Season map \"{path}\" is skipped: {fault}.");
            return false;
        }
        map!.Index = index;
        map.EndTime = calendar.SlotEnd(slot);
        StartOccurrence(index, calendar.SlotStart(slot), map.EndTime);
        DataManager.Instance.SetInt(DataKey.last_season_idx, index);
        ActiveEvent = map;
        StopCheck();
        _timeCheckCor = StartCoroutine(OnValidateSeasonTime());
        return true;
    }

    /// <summary>
    /// Keeps the season's progress when it belongs to this turn of the season (the stored end is
    /// this one, or a later one, or none is stored: a first meeting, or data from before the
    /// calendar), and starts it again at level 1 when it belongs to an earlier turn that ended
    /// before this one began. Coins and everything else stay.
    /// </summary>
    private static void StartOccurrence(int index, DateTime start, DateTime end)
    {
        var data = DataManager.Instance;
        var text = data.GetStringIndex(DataKey.season_end_time, index, "");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks && ticks <= start.Ticks)
            data.SetIntIndex(DataKey.current_level, index, 1);
        data.SetStringIndex(DataKey.season_end_time, index, end.Ticks.ToString(CultureInfo.InvariantCulture));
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

    /// <summary>
    /// One season check: false (and the season of the calendar's new slot) when the season's slot
    /// has ended; true while it goes on, also once every level is won (the season stays, complete,
    /// until its slot ends); false without an active season.
    /// </summary>
    public bool CheckSeason()
    {
        var map = ActiveEvent;
        if (map == null) return false;
        if (map.EndTime - Clock.Current.UtcNow <= TimeSpan.Zero)
        {
            LoadSeasonAt(Clock.Current.UtcNow);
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

    /// <summary>Leaves the active season early for the one the calendar plays next (the slot after the active one's).</summary>
    public void MoveToNextSeason()
    {
        var next = ActiveEvent?.EndTime ?? Clock.Current.UtcNow;
        var now = Clock.Current.UtcNow;
        LoadSeasonAt(next > now ? next : now);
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
