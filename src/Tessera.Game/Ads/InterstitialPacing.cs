using System.Globalization;

namespace Tessera.Game.Ads;

/// <summary>
/// When a full-screen ad between screens may show: not sooner than the minimum interval after the
/// last one (or after start-up), not until the player has finished more than the day's free games,
/// and never straight after a won level (the win is the player's reward, an ad would spoil it).
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>Minimum seconds between interstitials when the configuration gives none.</summary>
    public const float DEFAULT_MIN_INTERVAL = 30f;

    public enum Verdict
    {
        Show,
        TooSoon,
        FreeGames,
        LevelWin,
    }

    public InterstitialPacing(float minInterval = DEFAULT_MIN_INTERVAL, int freeGamesPerDay = 0)
    {
        MinInterval = minInterval > 0 ? minInterval : DEFAULT_MIN_INTERVAL;
        FreeGamesPerDay = Math.Max(0, freeGamesPerDay);
    }

    /// <summary>The configuration's pacing: "min_time" (used when above 0) and "free_games_per_day".</summary>
    public static InterstitialPacing From(AdConfig config) => new(config.min_time, config.free_games_per_day);

    public float MinInterval { get; }
    /// <summary>Games of each day (local time) finished before the day's first interstitial.</summary>
    public int FreeGamesPerDay { get; }

    /// <param name="secondsSinceLast">Since the last interstitial shown, or since start-up before the first.</param>
    /// <param name="gamesToday">Games finished so far today, the one just ended included.</param>
    /// <param name="afterLevelWin">The last game was a won level and no other game has started since.</param>
    public Verdict Decide(double secondsSinceLast, int gamesToday, bool afterLevelWin)
    {
        if (afterLevelWin) return Verdict.LevelWin;
        if (FreeGamesPerDay > 0 && gamesToday <= FreeGamesPerDay) return Verdict.FreeGames;
        return secondsSinceLast < MinInterval ? Verdict.TooSoon : Verdict.Show;
    }

    /// <summary>
    /// Today's games from the stored day record ("yyyy-MM-dd;games finished before today") and the
    /// lifetime count of finished games. A record of another day, or one that does not read, starts
    /// today at the present count: the new record to store is returned with it.
    /// </summary>
    public static (int GamesToday, string Record) GamesToday(string? record, DateTime today, int gamesFinished)
    {
        var day = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var parts = (record ?? "").Split(';');
        if (parts.Length == 2 && parts[0] == day
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var before)
            && before >= 0 && before <= gamesFinished)
            return (gamesFinished - before, record!);
        return (0, string.Create(CultureInfo.InvariantCulture, $"{day};{gamesFinished}"));
    }
}
