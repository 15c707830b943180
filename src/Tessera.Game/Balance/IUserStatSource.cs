namespace Tessera.Game.Balance;

/// <summary>The persisted play statistics that balance conditions read.</summary>
public interface IUserStatSource
{
    /// <summary>Total play time over all games, in seconds (default 0).</summary>
    float TotalGameTime { get; }

    /// <summary>Number of games played (default 0).</summary>
    int TotalGamePlay { get; }
}

/// <summary>Statistics held in memory (tests, tools).</summary>
public sealed class InMemoryUserStatSource : IUserStatSource
{
    public float TotalGameTime { get; set; }
    public int TotalGamePlay { get; set; }
}

/// <summary>Where the persisted statistics come from: the preference store unless a test sets another source.</summary>
public static class UserStatSource
{
    public static IUserStatSource Current { get; set; } = new PersistedUserStatSource();

    /// <summary>Value of a persisted statistic key, or −1000 for any other key.</summary>
    public static float GetValue(string key) => key switch
    {
        "total_game_time" => Current.TotalGameTime,
        "total_game_play" => Current.TotalGamePlay,
        _ => -1000,
    };
}

/// <summary>The statistics as the preference store keeps them (<c>total_game_time</c>, <c>total_game_play</c>).</summary>
public sealed class PersistedUserStatSource : IUserStatSource
{
    // Without a running world there is no store to read: the statistics read as their defaults.
    public float TotalGameTime =>
        World.Current == null ? 0f : DataManager.Instance.GetFloat(DataKey.total_game_time);

    public int TotalGamePlay =>
        World.Current == null ? 0 : DataManager.Instance.GetInt(DataKey.total_game_play);
}
