using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Tessera.Desktop.Tests.Notifications;

/// <summary>A fact that runs only where the message bus daemon is installed; reported as skipped elsewhere.</summary>
public sealed class NeedsBusDaemonFactAttribute : FactAttribute
{
    public const string Daemon = "/usr/bin/dbus-daemon";

    public NeedsBusDaemonFactAttribute()
    {
        if (!File.Exists(Daemon)) Skip = $"No {Daemon}: install the dbus-daemon package to run the private bus.";
    }
}

/// <summary>Talks to a private bus with a stand-in notification service, so the messages are checked end to end.</summary>
[Collection("World")]
public sealed class DbusNotificationSinkTests
{
    [NeedsBusDaemonFact]
    public async Task Notifications_reach_the_service_and_can_be_closed()
    {
        using var daemon = Process.Start(new ProcessStartInfo(NeedsBusDaemonFactAttribute.Daemon)
        {
            ArgumentList = { "--session", "--nofork", "--print-address=1" },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var saved = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        try
        {
            var address = (await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)))!.Trim();
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", address);
            Assert.Null(await Task.Run(DbusNotificationSink.TryConnect));   // a bus, but no notification service on it

            // The stand-in service runs free of the test's context, as a real one runs in its own process.
            var service = new FakeNotifications();
            using var server = await Task.Run(async () =>
            {
                var c = new DBusConnection(address);
                await c.ConnectAsync();
                c.AddMethodHandler(service);
                Assert.True(await c.TryRequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default));
                return c;
            });

            // The sink blocks its caller (the game calls it from a timer thread); here the caller must
            // not be one of the in-process stand-in's own bus threads, which an await may resume on.
            using var sink = await Task.Run(DbusNotificationSink.TryConnect);
            Assert.NotNull(sink);
            var id = await Task.Run(() => sink!.Show("Your blocks are waiting", "Three fresh pieces.", "icon_small"));
            Assert.Equal(41u, id);
            Assert.Equal(("Tessera", "Your blocks are waiting", "Three fresh pieces.", "icon_small"), service.Last);
            sink!.Close(id);
            for (var i = 0; i < 500 && service.Closed.Count == 0; i++) await Task.Delay(20);
            Assert.Equal(new uint[] { 41 }, service.Closed);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", saved);
            if (!daemon.HasExited) daemon.Kill();
        }
    }

    private sealed class FakeNotifications : IPathMethodHandler
    {
        public (string App, string Summary, string Body, string Icon) Last;
        public List<uint> Closed { get; } = new();
        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            switch (request.MemberAsString)
            {
                case "GetServerInformation":
                {
                    using var w = context.CreateReplyWriter("ssss");
                    w.WriteString("fake"); w.WriteString("tests"); w.WriteString("1"); w.WriteString("1.2");
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "Notify":
                {
                    var r = request.GetBodyReader();
                    var app = r.ReadString();
                    r.ReadUInt32();
                    var icon = r.ReadString();
                    var summary = r.ReadString();
                    var body = r.ReadString();
                    Last = (app, summary, body, icon);
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(41);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    Closed.Add(request.GetBodyReader().ReadUInt32());
                    using var w = context.CreateReplyWriter(null!);
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }
    }
}
