using Manager;
using Utils;

namespace Game;

// The level mode's part of the play screen: which level file opens, the season it came from, the
// loot still in flight, and what a won level gives (the next level and its coins).
public sealed partial class GameController
{
    /// <summary>The safety-net level played when the level mode has no level to offer.</summary>
    public const string SAFETY_LEVEL_PATH = "Data/Levels/endless_level";

    /// <summary>Coins a won level pays when the remote setting "level_win_coins" is missing or unreadable.</summary>
    public const int DEFAULT_LEVEL_WIN_COINS = 50;

    private int _seasonIndex = -1;
    private int _levelNumber;
    private int _lootInFlight;
    private bool _levelRewarded;

    /// <summary>The season the running level was loaded from, or -1 (an endless game or the safety net).</summary>
    public int SeasonIndex => _seasonIndex;

    /// <summary>The number of the running level in its season, or 0.</summary>
    public int LevelNumber => _levelNumber;

    /// <summary>Loot icons flying to their targets right now.</summary>
    public int LootInFlight => _lootInFlight;

    /// <summary>Coins a won level pays: the remote "level_win_coins", never negative.</summary>
    public static int LevelWinCoins => Math.Max(0, PlayConfig.Int(config.Key.level_win_coins, DEFAULT_LEVEL_WIN_COINS));

    /// <summary>
    /// The level text to open for the stored game type: for the level mode the active season's
    /// current level, or a won one asked to be replayed (remembering the season and the level
    /// number), or the safety net when there is none or its file is missing; the endless file of
    /// the type otherwise. A replayed level advances nothing and pays nothing when won again.
    /// </summary>
    private (string Path, Level? Level) ChooseLevel(GameType stored)
    {
        _seasonIndex = -1;
        _levelNumber = 0;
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
                _seasonIndex = seasons!.ActiveEvent!.Index;
                _levelNumber = number;
                return (path, level);
            }
            LogUtils.LogWarning($"level \"{path}\" is missing or unreadable; the safety-net level opens instead");
        }
        return (SAFETY_LEVEL_PATH, Level.Parse(ResourceText.Load(SAFETY_LEVEL_PATH), SAFETY_LEVEL_PATH));
    }

    /// <summary>
    /// A won season level, once per game: that season's current level moves on (the season it was
    /// loaded from, even if another one became active meanwhile) and the win's coins are stored.
    /// Returns the coins paid (0 for the safety net or a second call).
    /// </summary>
    private int RewardLevelWin()
    {
        if (_levelRewarded || _seasonIndex < 0) return 0;
        _levelRewarded = true;
        if (!LevelSeasonManager.CompleteLevel(_seasonIndex, _levelNumber)) return 0;
        var coins = LevelWinCoins;
        // Stored now, so closing the program during the win dialog loses nothing; announced by the
        // dialog when it counts them, so the coin bars count up together with it.
        if (coins > 0) DataManager.Instance.GameCoin = unchecked(DataManager.Instance.GameCoin + coins);
        return coins;
    }

    private void OnLootLaunched() => _lootInFlight++;

    private void OnLootLanded() => _lootInFlight = Math.Max(0, _lootInFlight - 1);
}
