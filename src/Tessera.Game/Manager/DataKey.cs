namespace Manager;

/// <summary>The persisted keys. Their numbers are the stored format: never change or reuse one (22 stays reserved).</summary>
public enum DataKey
{
    board_data = 0,
    group_data = 1,
    tutorial_on = 2,
    show_let_start = 3,
    notification_identifier = 4,
    notification_enabled = 5,
    sound_enabled = 6,
    music_enabled = 7,
    current_stat = 8,
    last_stat = 9,
    total_game_play = 10,
    total_game_time = 11,
    did_like_game = 12,
    ads_enalbed = 13,
    current_level = 14,
    game_type = 15,
    game_coin = 16,
    booster_count_switch_0 = 17,
    booster_count_bomb_0 = 18,
    combo_data_endless = 19,
    season_end_time = 20,
    last_season_idx = 21,
    highscore = 23,
    migrate_flag = 24,
    total_game_play_by_mode = 25,
    first_enter_date = 26,
    prepare_to_end = 27,
    vibration = 28,
    camera_shake = 29,
    // The player's desktop settings (numbered apart from the keys above, which came from the phone game).
    music_volume = 40,
    effects_volume = 41,
    fullscreen = 42,
    mouse_lift = 43,
    colorblind_glyphs = 44,
    fit_hint = 45,
    /// <summary>Per game type: the lifetime play record shown by the statistics screen (JSON).</summary>
    play_record = 46,
    /// <summary>The interstitials' day: "yyyy-MM-dd;games finished before that day" (today's free games).</summary>
    interstitial_day = 53,
    /// <summary>The language the player picked in the settings ("de", "pt-BR"); empty: the system's.</summary>
    language = 61,
}
