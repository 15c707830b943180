namespace Tessera.Game.Play;

/// <summary>
/// The rules the level decides: which level file opens for the stored game type, the season it came
/// from, the props new pieces may carry, the targets and their tallies, the loot still in flight, and
/// what a won level gives (the next level and its coins).
/// </summary>
public sealed class LevelRules
{
    /// <summary>The safety-net level played when the level mode has no level to offer.</summary>
    public const string SAFETY_LEVEL_PATH = "Data/Levels/endless_level";

    /// <summary>Coins a won level pays when the remote setting "level_win_coins" is missing or unreadable.</summary>
    public const int DEFAULT_LEVEL_WIN_COINS = 50;

    private readonly PlayContext _ctx;
    private bool _rewarded;

    public LevelRules(PlayContext ctx)
    {
        _ctx = ctx;
        ctx.Subscriptions.On(ctx.Signals.LootLaunched, () => LootInFlight++);
        ctx.Subscriptions.On(ctx.Signals.LootLanded, () => LootInFlight = Math.Max(0, LootInFlight - 1));
        ctx.Subscriptions.On(ctx.Signals.PiecePlaced, (_, _) => MovesUsed++);
    }

    /// <summary>Pieces placed in this game (a level game always starts afresh from its file).</summary>
    public int MovesUsed { get; private set; }

    /// <summary>Moves left under the level's move limit, or −1 when it has none.</summary>
    public int MovesLeft => _ctx.Level is { Moves: > 0 } level ? Math.Max(0, level.Moves - MovesUsed) : -1;

    /// <summary>The season the running level was loaded from, or -1 (an endless game or the safety net).</summary>
    public int SeasonIndex { get; private set; } = -1;

    /// <summary>The number of the running level in its season, or 0.</summary>
    public int LevelNumber { get; private set; }

    /// <summary>Loot icons flying to their targets right now.</summary>
    public int LootInFlight { get; private set; }

    /// <summary>Coins a won level pays: the remote "level_win_coins", never negative.</summary>
    public static int LevelWinCoins => Math.Max(0, PlayConfig.Int(ConfigKey.level_win_coins, DEFAULT_LEVEL_WIN_COINS));

    /// <summary>The resource path of the stored game type's level (unknown or negative types open the classic game).</summary>
    public static string GetLevelPath(GameType stored)
    {
        if (!Enum.IsDefined(stored)) stored = GameType.Default;
        return "Data/Levels/endless_" + stored.ToString().ToLowerInvariant();
    }

    /// <summary>
    /// The level text to open for the stored game type: for the level mode the active season's
    /// current level, or a won one asked to be replayed (remembering the season and the level
    /// number), or the safety net when there is none or its file is missing; the endless file of
    /// the type otherwise. A replayed level advances nothing and pays nothing when won again.
    /// </summary>
    public (string Path, Level? Level) ChooseLevel(GameType stored)
    {
        SeasonIndex = -1;
        LevelNumber = 0;
        if (stored != GameType.Level)
        {
            var endless = GetLevelPath(stored);
            return (endless, Level.Parse(ResourceText.Load(endless), endless));
        }
        var seasons = LevelSeasonManager.Instance;
        var (path, number) = seasons?.TakeLevelPath() ?? (null, 0);
        if (path != null)
        {
            var level = Level.Parse(ResourceText.Load(path), path);
            if (level != null)
            {
                SeasonIndex = seasons!.ActiveEvent!.Index;
                LevelNumber = number;
                return (path, level);
            }
            LogUtils.LogWarning($"level \"{path}\" is missing or unreadable; the safety-net level opens instead");
        }
        return (SAFETY_LEVEL_PATH, Level.Parse(ResourceText.Load(SAFETY_LEVEL_PATH), SAFETY_LEVEL_PATH));
    }

    /// <summary>
    /// The spawn settings for the level's type: the first entry of the remote "spawn_config" list
    /// that names the type, or all defaults when the text is empty, unreadable or has no such entry.
    /// Before a level is loaded the classic game's entry answers.
    /// </summary>
    public SpawnConfig GetSpawnConfig() =>
        SpawnConfig.ForGameType(PlayConfig.Text(ConfigKey.spawn_config), _ctx.Level?.Type ?? GameType.Default);

    /// <summary>
    /// The props new pieces may carry: all of them in endless games; in levels those of open targets,
    /// and the clocks of a level with a clock.
    /// </summary>
    public List<PropItem> GetCurrentPropList()
    {
        var level = _ctx.Level;
        var props = level?.Props?.Where(p => p != null).ToList() ?? [];
        if (level == null || LevelUtils.IsLevelEndless(level)) return props;
        var result = new List<PropItem>();
        foreach (var target in level.Targets!)
        {
            if (target == null) continue;
            var tally = _ctx.Log.GetItem(target.Type, target.SubType);
            if (tally != null && tally.Amount >= target.Amount) continue;
            result.AddRange(props.Where(p => p.Type == target.Type && p.SubType == target.SubType));
        }
        if (level.HasClock) result.AddRange(props.Where(p => p.Type == ItemType.Clock));
        return result;
    }

    /// <summary>True when the level has targets and the game log has reached every one.</summary>
    public bool CheckTargetsToEnd()
    {
        var targets = _ctx.Level?.Targets;
        if (targets == null || targets.Count == 0) return false;
        foreach (var t in targets)
        {
            if (t == null) continue;
            var tally = _ctx.Log.GetItem(t.Type, t.SubType);
            if (tally == null || tally.Amount < t.Amount) return false;
        }
        return true;
    }

    /// <summary>In a level game the tally of each target that has one, in target order; empty in endless games.</summary>
    public List<Item> GetLevelCollectedItems()
    {
        var list = new List<Item>();
        var level = _ctx.Level;
        if (level == null || _ctx.IsEndlessMode || level.Targets == null) return list;
        foreach (var t in level.Targets)
        {
            var tally = t == null ? null : _ctx.Log.GetItem(t.Type, t.SubType);
            if (tally != null) list.Add(tally);
        }
        return list;
    }

    /// <summary>
    /// A won season level, once per game: that season's current level moves on (the season it was
    /// loaded from, even if another one became active meanwhile) and the win's coins are stored.
    /// Returns the coins paid (0 for the safety net or a second call).
    /// </summary>
    public int RewardLevelWin()
    {
        if (_rewarded || SeasonIndex < 0) return 0;
        _rewarded = true;
        if (!LevelSeasonManager.CompleteLevel(SeasonIndex, LevelNumber)) return 0;
        var coins = LevelWinCoins;
        // Stored now, so closing the program during the win dialog loses nothing; announced by the
        // dialog when it counts them, so the coin bars count up together with it.
        if (coins > 0) _ctx.Data.GameCoin = unchecked(_ctx.Data.GameCoin + coins);
        return coins;
    }
}
