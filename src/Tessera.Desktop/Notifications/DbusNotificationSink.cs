/*
 * Sends desktop notifications as D-Bus method calls over one connection, which the sink owns from
 * a successful TryConnect until Dispose. TryConnect is the only way to get an instance, and it
 * hands one out only after a trial call has been answered. Each operation builds its message in a
 * local Create function. Show and the trial call block until the reply arrives or CallLimit
 * passes, while Close returns at once and only logs a failure.
 */
using Tmds.DBus.Protocol;

namespace Tessera.Desktop.Notifications;

/// <summary>Shows notifications through the session bus's org.freedesktop.Notifications service.</summary>
internal sealed class DbusNotificationSink : INotificationSink, IDisposable
{
    /// <summary>
    /// Used as both the bus name and the interface name in each call header.
    /// </summary>
    private const string Service = "org.freedesktop.Notifications";
    private const string Path = "/org/freedesktop/Notifications";
    private const string AppName = "Tessera";
    /// <summary>
    /// Applies to each wait separately: TryConnect waits for the connection and then for the trial
    /// call, so it can block for about 10 seconds.
    /// </summary>
    private static readonly TimeSpan CallLimit = TimeSpan.FromSeconds(5);

    private readonly DBusConnection _connection;

    private DbusNotificationSink(DBusConnection connection) => _connection = connection;

    /// <summary>Connects to the session bus and checks the notification service answers; null when there is none.</summary>
    public static DbusNotificationSink? TryConnect()
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrWhiteSpace(address)) return null;
        DBusConnection? connection = null;
        try
        {
            // Made and connected off the caller's synchronisation context, so no reply is ever
            // queued behind a thread that is waiting for it.
            var connecting = Task.Run(async () =>
            {
                var c = new DBusConnection(address);
                // A failed connect must dispose here, because the outer catch only sees a
                // connection that was assigned after success.
                try { await c.ConnectAsync(); }
                catch { c.Dispose(); throw; }
                return c;
            });
            if (!connecting.Wait(CallLimit)) throw new TimeoutException("session bus did not answer");
            connection = connecting.Result;
            var sink = new DbusNotificationSink(connection);
            // The returned name is dropped; the call matters because it throws when no service
            // replies, which turns the result into null.
            sink.GetServerName();
            return sink;
        }
        catch (Exception e)
        {
            // Task.Wait wraps failures in an AggregateException, so the base exception carries the
            // useful message.
            Log.Info($"Desktop notifications off: {e.GetBaseException().Message}");
            connection?.Dispose();
            return null;
        }
    }

    private string GetServerName()
    {
        MessageBuffer Create()
        {
            using var writer = _connection.GetMessageWriter();
            // NoAutoStart asks the bus not to launch a service just to answer this check.
            writer.WriteMethodCallHeader(destination: Service, path: Path, @interface: Service, member: "GetServerInformation", flags: MessageFlags.NoAutoStart);
            return writer.CreateMessage();
        }
        return Wait(() => _connection.CallMethodAsync(Create(), (Message m, object? _) => m.GetBodyReader().ReadString()));
    }

    public uint Show(string title, string body, string? icon)
    {
        MessageBuffer Create()
        {
            using var writer = _connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: Service, path: Path, @interface: Service, member: "Notify",
                signature: "susssasa{sv}i");
            // The writes from here on must match the signature in order and type: s, u, s, s, s,
            // as, a{sv}, i.
            writer.WriteString(AppName);
            // Zero replaces no earlier notification, so each call makes a new one.
            writer.WriteUInt32(0);
            writer.WriteString(icon ?? "");
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            // -1 leaves the display time to the notification service.
            writer.WriteInt32(-1);
            return writer.CreateMessage();
        }
        return Wait(() => _connection.CallMethodAsync(Create(), (Message m, object? _) => m.GetBodyReader().ReadUInt32()));
    }

    public void Close(uint desktopId)
    {
        MessageBuffer Create()
        {
            using var writer = _connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: Service, path: Path, @interface: Service, member: "CloseNotification",
                signature: "u");
            writer.WriteUInt32(desktopId);
            return writer.CreateMessage();
        }
        // Closing is not waited for: it may be asked on the game's main thread.
        var message = Create();
        // Nothing awaits this task, so its exceptions have to be caught inside it.
        _ = Task.Run(async () =>
        {
            try { await _connection.CallMethodAsync(message); }
            catch (Exception e) { Log.Warning($"Closing a desktop notification failed: {e.Message}"); }
        });
    }

    /// <summary>Runs a call off the caller's synchronisation context (the game's main thread never blocks on its own queue).</summary>
    private static T Wait<T>(Func<Task<T>> call)
    {
        // Taking a delegate rather than a started task lets the message building and the call
        // itself begin on a pool thread.
        var task = Task.Run(call);
        return task.Wait(CallLimit) ? task.Result : throw new TimeoutException("notification service did not answer");
    }

    public void Dispose() => _connection.Dispose();
}
