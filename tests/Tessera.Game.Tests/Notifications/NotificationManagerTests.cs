/*
 * Drives NotificationManager through start-up, moves to the background and returns, against an
 * in-memory device service and a clock that moves only by hand. Make stores the remote settings,
 * adds the manager and, unless told otherwise, waits for its initialisation.
 * World.SetApplicationPaused then plays the move, and the assertions read what reached Device. The
 * identifiers of sent reminders are also kept as stored text, which lets a later run update a
 * reminder instead of sending it twice.
 */
namespace Tessera.Game.Tests.Notifications;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the static Clock.Current and
/// PlatformServices used here require.
/// </summary>
[Collection("World")]
public sealed class NotificationManagerTests : WorldTest
{
    /// <summary>
    /// One reminder is due after a day (86400 s) and one after three (259200 s). Only the second
    /// names an icon, so both the set and the absent case can be checked.
    /// </summary>
    private const string TwoReminders =
        """{"daily":{"title":"Your blocks are waiting","text":"Three fresh pieces.","time":86400},"comeback":{"title":"Quick puzzle","text":"Clear a few lines.","time":259200,"small_icon":"icon_small"}}""";

    /// <summary>
    /// Field initialisers run before the base constructor, so this is the clock from before the
    /// test's world was set up.
    /// </summary>
    private readonly IWallClock _previousClock = Clock.Current;
    private readonly ManualClock _clock = new();

    public NotificationManagerTests() => Clock.Current = _clock;

    private static InMemoryNotificationService Device => (InMemoryNotificationService)PlatformServices.Notifications!;

    private NotificationManager Make(string notifications = TwoReminders, bool initialize = true)
    {
        // Both settings are in place before the manager exists, because initialisation registers
        // the channel under the configured id.
        var remote = (InMemoryRemoteConfigService)PlatformServices.RemoteConfig;
        remote.Set("notifications", notifications);
        remote.Set("channel_id", "reminders");
        var manager = new GameObject("Notifications").AddComponent<NotificationManager>();
        if (initialize) Assert.True(manager.Initialize().Result);
        return manager;
    }

    [Fact]
    public void Initialisation_registers_the_channel_and_the_device_implementation()
    {
        var manager = Make();
        Assert.IsType<LocalNotificationImpl>(manager.Implementation);
        var channel = Assert.Single(Device.Channels);
        Assert.Equal(new NotificationChannel("reminders", "Default Channel", "Generic notifications", 4), channel);
        // A repeated call returns the same task, so start-up work is not done twice.
        Assert.Same(manager.Initialize(), manager.Initialize());
    }

    [Fact]
    public void Background_schedules_every_reminder_and_foreground_cancels_them()
    {
        Make();
        World.SetApplicationPaused(true);
        // IntentData holds the reminder's name. Sorting by it puts "comeback" at 0 and "daily" at
        // 1, which the indexes below rely on.
        var scheduled = Device.Scheduled.OrderBy(n => n.IntentData).ToList();
        Assert.Equal(new[] { "comeback", "daily" }, scheduled.Select(n => n.IntentData));
        Assert.Equal(_clock.UtcNow.AddSeconds(86400), scheduled[1].FireTimeUtc);
        Assert.Equal("icon_small", scheduled[0].SmallIcon);
        Assert.Null(scheduled[1].LargeIcon);
        Assert.All(Device.Items.Values, i => Assert.Equal("reminders", i.Channel));

        World.SetApplicationPaused(false);
        Assert.Empty(Device.Items);
        // The stored map is emptied along with the device, so no identifier of a cancelled
        // reminder is left for the next run.
        Assert.Equal("{}", DataManager.Instance.GetString(DataKey.notification_identifier));
    }

    [Theory]
    [InlineData(true, 2)]    // went away before start-up finished: scheduled at its end
    [InlineData(false, 0)]   // and came back before it finished: cancelled instead
    public void A_report_before_initialisation_is_handled_when_it_ends(bool stillAway, int expected)
    {
        var manager = Make(initialize: false);
        World.SetApplicationPaused(true);
        // Both reports arrive before initialisation, so the state at its end decides: still away
        // sends both reminders, back again sends none.
        if (!stillAway) World.SetApplicationPaused(false);
        Assert.Empty(Device.Items);
        Assert.True(manager.Initialize().Result);
        Assert.Equal(expected, Device.Scheduled.Count());
    }

    [Fact]
    public void A_second_move_to_the_background_updates_still_scheduled_reminders_in_place()
    {
        // The identifiers survive a restart through the stored map, so a reminder still scheduled
        // from an earlier run is updated instead of duplicated.
        Make();
        World.SetApplicationPaused(true);
        var ids = Device.Items.Keys.OrderBy(k => k).ToArray();
        var stored = DataManager.Instance.GetString(DataKey.notification_identifier);

        // Ending this world and starting another plays a restart of the app. The stored
        // preferences and the device's items carry over, while the manager is built anew.
        World.Dispose();
        var world = new World();
        try
        {
            Make();
            Assert.Equal(stored, DataManager.Instance.GetString(DataKey.notification_identifier));
            _clock.Advance(TimeSpan.FromHours(1));
            world.SetApplicationPaused(true);
            Assert.Equal(ids, Device.Items.Keys.OrderBy(k => k).ToArray());
            Assert.Equal(2, Device.SendCount);
            Assert.Equal(2, Device.UpdateCount);
            // After the hour's advance an untouched daily reminder would be 86400 - 3600 = 82800 s
            // away. Being more than 86000 s away shows that its time was moved on.
            Assert.All(Device.Scheduled, n => Assert.True(n.FireTimeUtc > _clock.UtcNow.AddSeconds(86000)));
        }
        finally { world.Dispose(); }
    }

    [Fact]
    public void A_delivered_reminder_is_cancelled_and_sent_anew_with_a_new_identifier()
    {
        var manager = Make();
        var impl = (LocalNotificationImpl)manager.Implementation;
        World.SetApplicationPaused(true);
        var dailyId = impl.identifierDict["daily"];
        Device.MarkDelivered(dailyId);
        // Called directly, without a return to the foreground first, since that would cancel the
        // reminders.
        impl.ScheduleAllNotifications((System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(TwoReminders)!);
        Assert.False(Device.Items.ContainsKey(dailyId));
        Assert.NotEqual(dailyId, impl.identifierDict["daily"]);
        Assert.Equal(NotificationStatus.Scheduled, Device.GetStatus(impl.identifierDict["daily"]));
        // Two sends from the first move plus the new daily one.
        Assert.Equal(3, Device.SendCount);
        Assert.Equal(1, Device.UpdateCount);                        // the other one was still scheduled
    }

    /// <summary>
    /// Covers broken JSON, valid JSON that is not an object, and an object with a repeated name.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"daily\":3,\"daily\":4}")]
    public void Stored_identifiers_that_do_not_parse_read_as_none_with_one_log_line(string stored)
    {
        DataManager.Instance.SetString(DataKey.notification_identifier, stored);
        // Cleared so that the single line counted below comes from this start-up.
        Log.ClearCaptured();
        var manager = Make();
        Assert.Empty(((LocalNotificationImpl)manager.Implementation).identifierDict);
        Assert.Single(Log.Lines, l => l.Text.Contains("notification identifiers"));
        World.SetApplicationPaused(true);
        // With no identifiers known, both reminders are sent as new ones.
        Assert.Equal(2, Device.SendCount);
    }

    [Fact]
    public void Members_without_title_text_or_time_are_skipped_and_the_rest_sent()
    {
        // "a" lacks a time, "b" lacks a title and "d" is not an object. "c" gives its time as the
        // text "60", which is accepted like a number.
        Make("""{"a":{"title":"t","text":"x"},"b":{"text":"x","time":5},"c":{"title":"t","text":"x","time":"60"},"d":7}""");
        World.SetApplicationPaused(true);
        var only = Assert.Single(Device.Scheduled);
        Assert.Equal("c", only.IntentData);
    }

    [Fact]
    public void With_notifications_switched_off_nothing_is_scheduled_or_cancelled()
    {
        DataManager.Instance.SetBool(DataKey.notification_enabled, false);
        var manager = Make();
        Assert.False(manager.IsEnabled());
        World.SetApplicationPaused(true);
        Assert.Empty(Device.Items);
        manager.SetEnabled(true);
        // The fallback passed here is false, so true can only come from the stored value.
        Assert.True(DataManager.Instance.GetBool(DataKey.notification_enabled, false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_device_service_the_do_nothing_implementation_serves(bool unavailable)
    {
        if (unavailable) Device.IsAvailable = false;
        else PlatformServices.Notifications = null;
        var manager = Make();
        Assert.IsType<DummyNotification>(manager.Implementation);
        World.SetApplicationPaused(true);
        World.SetApplicationPaused(false);
        // Both moves must pass without an exception, and start-up counts as done even with no
        // device behind it.
        Assert.True(manager.IsInitialized);
    }

    /// <summary>
    /// A name repeated at either level spoils the whole setting: nothing is sent, not even one of
    /// the two entries.
    /// </summary>
    [Theory]
    [InlineData("{oops")]
    [InlineData("""{"daily":{"title":"t","text":"x","time":60},"daily":{"title":"t","text":"y","time":60}}""")]
    [InlineData("""{"daily":{"title":"t","title":"u","text":"x","time":60}}""")]
    public void A_malformed_notifications_setting_schedules_nothing_with_one_log_line(string setting)
    {
        Make(setting);
        World.SetApplicationPaused(true);
        Assert.Empty(Device.Items);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"notifications\""));
    }

    public override void Dispose()
    {
        base.Dispose();
        // Put back last, so that the world is still taken down under the manual clock.
        Clock.Current = _previousClock;
    }
}
