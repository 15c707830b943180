namespace parser;

/// <summary>The persisted play statistics that balance conditions read.</summary>
public interface IUserStatSource
{
    /// <summary>Total play time over all games, in seconds (default 0).</summary>
    float TotalGameTime { get; }

    /// <summary>Number of games played (default 0).</summary>
    int TotalGamePlay { get; }
}

/// <summary>Statistics held in memory: the default source until the preference store provides one, and the tests' source.</summary>
public sealed class InMemoryUserStatSource : IUserStatSource
{
    public float TotalGameTime { get; set; }
    public int TotalGamePlay { get; set; }
}

/// <summary>Where the persisted statistics come from; the start-up wires the preference store in.</summary>
public static class UserStatSource
{
    public static IUserStatSource Current { get; set; } = new InMemoryUserStatSource();

    /// <summary>Value of a persisted statistic key, or −1000 for any other key.</summary>
    public static float GetValue(string key) => key switch
    {
        "total_game_time" => Current.TotalGameTime,
        "total_game_play" => Current.TotalGamePlay,
        _ => -1000,
    };
}
