using parser;

namespace Manager;

/// <summary>The lifetime totals the balance conditions read, served from the preference store.</summary>
public sealed class UserStatsFromData : IUserStatSource
{
    public float TotalGameTime => DataManager.Instance.GetFloat(DataKey.total_game_time, 0f);
    public int TotalGamePlay => DataManager.Instance.GetInt(DataKey.total_game_play, 0);
}
