namespace Tessera.Game.Leaderboard;

/// <summary>Signs the player in to the platform's game service, submits best scores and shows the leaderboards.</summary>
public class GameCenterManager : SingletonManager<GameCenterManager>
{
    /// <summary>Leaderboard identifiers per game type (per-application settings); <see cref="GameType.Level"/> has none.</summary>
    public static IReadOnlyDictionary<GameType, string> LeaderboardIds { get; set; } = new Dictionary<GameType, string>
    {
        [GameType.Default] = "tessera.best.classic",
        [GameType.Time] = "tessera.best.time",
        [GameType.Bomb] = "tessera.best.bomb",
        [GameType.Rotate] = "tessera.best.rotate",
        [GameType.Classic_Hexa] = "tessera.best.classic_hexa",
        [GameType.Time_Hexa] = "tessera.best.time_hexa",
        [GameType.Bomb_Hexa] = "tessera.best.bomb_hexa",
        [GameType.Rotate_Hexa] = "tessera.best.rotate_hexa",
    };

    private static ILeaderboardService Service => PlatformServices.Leaderboards;

    public bool IsLoggedIn()
    {
        try { return Service.IsAuthenticated; }
        catch (Exception e)
        {
            LogUtils.LogWarning($"Game service check failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Signs in (at once when already signed in). A sign-in submits nothing by itself: each game's
    /// score is reported once, when the game ends (<see cref="ReportGameScore"/>), so a launch or
    /// a sign-in never enters the same score again.
    /// </summary>
    public void Login(Action<bool>? callback)
    {
        if (IsLoggedIn())
        {
            callback?.Invoke(true);
            return;
        }
        var answered = false;
        try
        {
            Service.Activate();
            Service.Authenticate(success =>
            {
                if (answered) return;
                answered = true;
                callback?.Invoke(success);
            });
        }
        catch (Exception e)
        {
            LogUtils.LogWarning($"Sign-in failed: {e.Message}");
            if (!answered)
            {
                answered = true;
                callback?.Invoke(false);
            }
        }
    }

    /// <summary>Shows the leaderboards, signing in first when needed; nothing when the sign-in fails.</summary>
    public void ShowLeaderboard()
    {
        if (IsLoggedIn())
        {
            Show();
            return;
        }
        Login(success => { if (success) Show(); });
    }

    private static void Show()
    {
        try
        {
            // A platform without a leaderboard screen of its own lists its scores in the game's.
            if (Service is ILeaderboardScores scores) LeaderboardDialog.Open(scores, LeaderboardIds);
            else Service.ShowLeaderboards();
        }
        catch (Exception e) { LogUtils.LogWarning($"Leaderboards could not be shown: {e.Message}"); }
    }

    /// <summary>
    /// Reports a finished game's score to its type's leaderboard, once, when the game ends; signs in
    /// first when needed. Scores of 0 and types without a leaderboard are skipped.
    /// </summary>
    public void ReportGameScore(long score, GameType type)
    {
        if (score <= 0 || !LeaderboardIds.ContainsKey(type)) return;
        if (IsLoggedIn())
        {
            SubmitScore(score, type, null);
            return;
        }
        Login(ok => { if (ok) SubmitScore(score, type, null); });
    }

    /// <summary>Submits the stored best score of every game type that has one above 0 (a full resend; nothing calls it on its own).</summary>
    public void FlushAllHighScore()
    {
        for (var type = 0; type <= (int)GameType.Rotate_Hexa; type++)
        {
            var score = DataManager.Instance.GetIntIndex(DataKey.highscore, type, 0);
            if (score > 0) SubmitScore(score, (GameType)type, null);
        }
    }

    /// <summary>Reports a score to the type's leaderboard when signed in; otherwise nothing (the callback is not called).</summary>
    public void SubmitScore(long score, GameType type, Action<bool>? callback)
    {
        if (!IsLoggedIn() || !GetLeaderboardIds().TryGetValue(type, out var id) || string.IsNullOrEmpty(id)) return;
        try { Service.ReportScore(score, id, callback); }
        catch (Exception e) { LogUtils.LogWarning($"Score report failed: {e.Message}"); }
    }

    /// <summary>A new table of the leaderboard identifiers per game type.</summary>
    public Dictionary<GameType, string> GetLeaderboardIds() => new(LeaderboardIds);
}
