/*
 * Supplies the key strings for ConfigManager's readers, which pass a key unchanged to the
 * remote-configuration service; the defaults files' member names are also used as keys verbatim,
 * so a spelling must match in all three places, case included.
 */
namespace Tessera.Game.Configuration;

/// <summary>Names of remote-configuration keys; each constant's value is its own name.</summary>
public static class ConfigKey
{
    /// <summary>
    /// A key that matches nothing raises no error: GetString gives "", which GetInt and GetFloat
    /// read as 0 and GetObject as an empty object, so a misspelling shows only as a zero or empty
    /// setting.
    /// </summary>
    public const string feedback = "feedback";
    public const string notifications = "notifications";
    public const string channel_id = "channel_id";
    public const string balance_scenario = "balance_scenario";
    public const string in_game_balance = "in_game_balance";
    public const string time_per_clock = "time_per_clock";
    public const string default_game_time = "default_game_time";
    public const string wait_for_ad_timeout = "wait_for_ad_timeout";
    public const string preload_ad_triggers = "preload_ad_triggers";
    public const string show_ad_triggers = "show_ad_triggers";
    public const string ads_config = "ads_config";
    public const string show_on_waiting_interstitial = "show_on_waiting_interstitial";
    public const string show_last_game = "show_last_game";
    public const string max_move_combo = "max_move_combo";
    public const string random_game_board_endless = "random_game_board_endless";
    public const string spawn_config = "spawn_config";
    public const string balance_config = "balance_config";
    public const string max_continue_count = "max_continue_count";
    public const string level_win_coins = "level_win_coins";
}
