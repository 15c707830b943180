namespace Tessera.Game.Persistence;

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
    ads_enabled = 13,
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
    // Comfort settings.
    /// <summary>Text size: 0 normal, 1 large, 2 larger.</summary>
    text_size = 50,
    reduced_motion = 51,
    high_contrast = 52,
    /// <summary>The first-time tips the player has seen: their ids, comma-separated (numbered apart from the settings above).</summary>
    tips_seen = 70,
    /// <summary>Per game type: the replay of the saved game so far (JSON), so a resumed game is recorded from its start.</summary>
    replay_so_far = 60,
    /// <summary>The daily games played: day, board and score (JSON).</summary>
    daily_record = 61,
    /// <summary>The player's saved game of a board, put aside while a daily game is played on it (JSON).</summary>
    daily_stash = 62,
    /// <summary>The leaderboard server's address the player set ("" for none).</summary>
    leaderboard_url = 63,
    /// <summary>Whether new endless games are practice games (the menu's and the pause dialog's switch).</summary>
    practice_next = 64,
    /// <summary>Per game type: the undo history of the saved practice game (JSON); empty for a ranked game.</summary>
    practice_data = 65,
    /// <summary>Per game type: practice games finished (they enter no best score nor play record).</summary>
    practice_games = 66,
    /// <summary>The language the player picked in the settings ("de", "pt-BR"); empty: the system's.</summary>
    language = 67,
}
