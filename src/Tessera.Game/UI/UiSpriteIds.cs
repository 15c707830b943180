namespace Tessera.Game.UI;

/// <summary>
/// Sprite ids of the screens and dialogs, all painted by the desktop atlas. Icons other than the coin
/// are white so the screens can tint them; buttons that show one also carry a text label.
/// </summary>
public static class UiSpriteIds
{
    // Backgrounds, panels and buttons.
    public const string WHITE = "white";
    public const string PANEL = "panel_rounded";
    public const string BUTTON = "button_rounded";
    public const string BACKGROUND = "bg_gradient";
    public const string GLOW = "fx_glow";
    public const string DOT = "fx_dot";
    public const string LOGO = "ui_logo";

    // Icons.
    public const string ICON_STAR = "icon_star";
    public const string ICON_PLAY = "icon_play";
    public const string ICON_PAUSE = "icon_pause";
    public const string ICON_COIN = "icon_coin";
    public const string ICON_ROTATE = "icon_rotate";
    public const string ICON_HOME = "icon_home";
    public const string ICON_REPLAY = "icon_replay";
    public const string ICON_SOUND_ON = "icon_sound_on";
    public const string ICON_SOUND_OFF = "icon_sound_off";
    public const string ICON_VIBRATION_ON = "icon_vibration_on";
    public const string ICON_VIBRATION_OFF = "icon_vibration_off";
    public const string ICON_SHAKE_ON = "icon_shake_on";
    public const string ICON_SHAKE_OFF = "icon_shake_off";
    public const string ICON_LEADERBOARD = "icon_leaderboard";
    public const string ICON_SHARE = "icon_share";
    public const string ICON_RATE = "icon_rate";
    public const string ICON_PRIVACY = "icon_privacy";
    public const string ICON_VIDEO = "icon_video";
    public const string ICON_TROPHY = "icon_trophy";
    public const string ICON_CLOSE = "icon_close";
    public const string ICON_HEART = "icon_heart";
    public const string ICON_SETTINGS = "icon_settings";
    public const string ICON_STATS = "icon_stats";
    public const string ICON_QUIT = "icon_quit";
    public const string ICON_BOOSTER_BOMB = "icon_booster_bomb";
    public const string ICON_BOOSTER_SWITCH = "icon_booster_switch";

    // Dialog and screen parts: the countdown ring, the loading spinner, end-screen ribbon and badge, bars.
    public const string RING = "ui_ring";
    public const string SPINNER = "ui_spinner";
    public const string RIBBON = "ui_ribbon";
    public const string BADGE_NEW = "ui_badge_new";
    public const string BAR_FRAME = "ui_bar_frame";
    public const string BAR_FILL = "ui_bar_fill";
    public const string COMBO_FILL = "ui_combo_fill";

    /// <summary>The mode icon of a game type ("icon_mode_" + lower-case type name): a white sign drawn over the mode's tile.</summary>
    public static string ModeIcon(GameType type) => "icon_mode_" + type.ToString().ToLowerInvariant();
}
