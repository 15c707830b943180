/*
 * Turns game moments into named analytics events and hands them to the platform's sink. Initialize
 * waits for the services layer and then opens the gate; the typed methods build their parameters
 * and pass through the LogEvent overloads to the last one, which checks the gate and sends.
 * Callers need no checks of their own, but an event logged before initialisation has finished is
 * lost.
 */
using System.Globalization;
using P = Tessera.Game.Analytics.Param;

namespace Tessera.Game.Analytics;

/// <summary>
/// Sends the game's analytics events with their fixed names and parameters. Ready once the services
/// layer has been prepared; events asked for before that are dropped, never queued.
/// </summary>
public sealed class AnalyticsManager : SingletonManager<AnalyticsManager>
{
    private Task<bool>? initializationTask;
    /// <summary>
    /// Kept apart from the task, which exists from the first Initialize call on, while this turns
    /// true only after the services have finished.
    /// </summary>
    private bool initialized;

    public bool IsInitialized => initialized;

    /// <summary>The one initialisation task, started on the first call.</summary>
    public Task<bool> Initialize() => initializationTask ??= InitializeImpl();

    private async Task<bool> InitializeImpl()
    {
        var services = ServicesInitializer.Instance;
        // Without a services object there is nothing to wait for and the manager is ready at once.
        // An exception here skips the next line, so events go on being dropped.
        if (services != null) await services.Initialize();
        initialized = true;
        return true;
    }

    /// <summary>
    /// The combo count travels under the general "count" key, and the time is cut to whole seconds,
    /// so 12.9 is sent as 12.
    /// </summary>
    public void LogGameInfo(GameType type, string levelName, GameStatus status, int score, float time,
        IReadOnlyList<Item>? collectedItems = null, int reviveCount = 0, int comboCount = 0) =>
        LogEvent(Event.Play,
            AnalyticsParameter.Of(P.score, score),
            AnalyticsParameter.Of(P.game_type, type.ToString()),
            AnalyticsParameter.Of(P.time, WholeSeconds(time)),
            AnalyticsParameter.Of(P.name, levelName ?? ""),
            AnalyticsParameter.Of(P.status, status.ToString()),
            AnalyticsParameter.Of(P.count, comboCount));

    public void TrackReviveEvent(GameType type, string levelName, string reviveType) =>
        LogEvent("revive",
            AnalyticsParameter.Of(P.game_type, type.ToString()),
            AnalyticsParameter.Of(P.name, levelName ?? ""),
            AnalyticsParameter.Of(P.type, reviveType ?? ""));

    /// <summary>
    /// Only the status is lower-cased; the ad type keeps the case of its enum member.
    /// </summary>
    public void LogWatchAds(AdsStatus status, AdType type, string placement, string? source = null) =>
        LogEvent(Event.Ads,
            AnalyticsParameter.Of(P.status, status.ToString().ToLowerInvariant()),
            AnalyticsParameter.Of(P.placement, placement ?? ""),
            AnalyticsParameter.Of(P.type, type.ToString()),
            AnalyticsParameter.Of(P.name, source ?? ""));

    /// <summary>
    /// The "time" key carries milliseconds here and in TrackingAdWaitTime, but seconds in
    /// LogGameInfo and days in TrackingGameEnter, so read it together with the event name.
    /// </summary>
    public void TrackingAdsLoadTime(AdType type, string source, long timeInMilliSec, string status, string placement) =>
        LogEvent("ads_load_time",
            AnalyticsParameter.Of(P.type, type.ToString()),
            AnalyticsParameter.Of(P.name, source ?? ""),
            AnalyticsParameter.Of(P.time, timeInMilliSec),
            AnalyticsParameter.Of(P.status, status ?? ""),
            AnalyticsParameter.Of(P.placement, placement ?? ""));

    /// <summary>
    /// The loaded flag is sent as the text "True" or "False" under "status", the key that holds
    /// status names in other events.
    /// </summary>
    public void TrackingAdWaitTime(AdType type, string placement, long timeInMilli, string source, bool isLoaded) =>
        LogEvent(Event.WaitForAds,
            AnalyticsParameter.Of(P.type, type.ToString()),
            AnalyticsParameter.Of(P.placement, placement ?? ""),
            AnalyticsParameter.Of(P.time, timeInMilli),
            AnalyticsParameter.Of(P.name, source ?? ""),
            AnalyticsParameter.Of(P.status, isLoaded ? "True" : "False"));

    public void LogDialog(string dialogName, string status) =>
        LogEvent(Event.Dialog, AnalyticsParameter.Of(P.status, status ?? ""), AnalyticsParameter.Of(P.name, dialogName ?? ""));

    public void LogSinkItem(int amount, string itemName) =>
        LogEvent(Event.Sink, AnalyticsParameter.Of(P.value, amount), AnalyticsParameter.Of(P.name, itemName ?? ""));

    /// <summary>
    /// The step is part of the event name, so each step is counted as an event of its own and needs
    /// no parameter.
    /// </summary>
    public void TrackingConversionTutorial(int step) =>
        LogEvent(string.Format(CultureInfo.InvariantCulture, Conversion.TutorialStepFormat, step));

    /// <summary>"game_enter" with the whole calendar days since the first start (local dates, never negative).</summary>
    public void TrackingGameEnter(DateTime firstEnterDate) =>
        LogEvent(Event.GameEnter, AnalyticsParameter.Of(P.time, DaysBetween(firstEnterDate, Clock.Current.Now)));

    /// <summary>
    /// The explicit empty array selects the overload that sends; passing the name alone would pick
    /// this method again and recurse without end.
    /// </summary>
    public void LogEvent(string eventName) => LogEvent(eventName, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string eventName, int value) => LogEvent(eventName, AnalyticsParameter.Of(P.value, value));

    /// <summary>Sends the event when ready; a failing sink is logged and never reaches the caller.</summary>
    public void LogEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        // The sending overloads all end here, so this one check covers every event.
        if (!initialized) return;
        // The try covers the sink alone: parameters are built by the caller beforehand, and an
        // exception raised there does reach it.
        try { PlatformServices.Analytics.Send(eventName, parameters); }
        catch (Exception e) { LogUtils.LogWarning($"Analytics event {eventName} not sent: {e.Message}"); }
    }

    /// <summary>
    /// The cast drops the fraction, so 59.9 gives 59; NaN and the infinities have no whole value
    /// and are sent as 0.
    /// </summary>
    private static long WholeSeconds(float time) => float.IsFinite(time) ? (long)time : 0;

    /// <summary>Calendar days between the dates of two moments, the time of day ignored.</summary>
    internal static int DaysBetween(DateTime from, DateTime to) => GUtils.GetDaysBetween(from, to);
}
