/*
 * Fixes the texts under which analytics data is reported: event names, parameter keys, conversion
 * names and two status enums. AnalyticsManager builds its events from them and sends a status by
 * its member name, not its number. Renaming an enum member therefore changes the reported data,
 * while renaming a constant does not as long as its text stays.
 */
namespace Tessera.Game.Analytics;

/// <summary>Analytics event names.</summary>
public static class Event
{
    public const string Play = "play";
    public const string Dialog = "dialog";
    public const string Ads = "ads";
    public const string Sink = "sink";
    /// <summary>
    /// The text sent differs from the constant's name, so look for "ad_wait" in reports.
    /// </summary>
    public const string WaitForAds = "ad_wait";
    public const string GameEnter = "game_enter";
}

/// <summary>Analytics parameter names.</summary>
public static class Param
{
    public const string time = "time";
    public const string score = "score";
    public const string game_type = "game_type";
    public const string status = "status";
    public const string placement = "placement";
    public const string name = "name";
    public const string type = "type";
    public const string count = "count";
    public const string highscore = "highscore";
    public const string collect_1_type = "collect_1_type";
    public const string collect_1_amount = "collect_1_amount";
    public const string collect_2_type = "collect_2_type";
    public const string collect_2_amount = "collect_2_amount";
    public const string collect_3_type = "collect_3_type";
    public const string collect_3_amount = "collect_3_amount";
    public const string collect_4_type = "collect_4_type";
    public const string collect_4_amount = "collect_4_amount";
    /// <summary>The analytics service's standard parameter for one integer value.</summary>
    public const string value = "value";
}

/// <summary>Conversion event names.</summary>
public static class Conversion
{
    public const string StartTutorial = "start_tutorial";
    public const string TutorialDone = "tutorial_done";
    public const string PlayGame = "play_game";
    public const string PlayLevel = "play_level";
    /// <summary>
    /// The step number fills the slot, so step 3 is sent as the event "do_tutorial_step_3".
    /// </summary>
    public const string TutorialStepFormat = "do_tutorial_step_{0}";
}

/// <summary>The "status" of the "play" event; sent as its name.</summary>
public enum GameStatus
{
    /// <summary>
    /// Sent with its case and underscore kept: Ended_Completed arrives as "Ended_Completed".
    /// </summary>
    Start = 0,
    Continue = 1,
    OutOfMove = 2,
    BombExploded = 3,
    OutOfTime = 4,
    Ended = 5,
    Ended_Completed = 6,
    Revive = 7,
}

/// <summary>The "status" of the "ads" event; sent as its name in lower case.</summary>
public enum AdsStatus
{
    /// <summary>
    /// Lower-casing adds no separator: TimeLimit arrives as "timelimit" and NoAd as "noad".
    /// </summary>
    Begin = 0,
    Success = 1,
    Failed = 2,
    TimeLimit = 3,
    NoAd = 4,
    NoPreload = 5,
    NetworkError = 7,
}
