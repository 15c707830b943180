/*
 * Sends desktop notifications as blocking D-Bus calls over one session-bus connection. TryConnect
 * is the way in: it opens the connection, probes the service and hands out an instance only if
 * both succeed. Show then returns the id the service assigned, and Close takes such an id back.
 * Dispose ends the connection that these calls share.
 */
using Tessera.Runtime.Core;
using Tmds.DBus.Protocol;

namespace Tessera.Desktop.Services.Device;

/// <summary>Shows notifications through the session bus's org.freedesktop.Notifications service.</summary>
internal sealed class DbusNotificationSink : INotificationSink, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string Path = "/org/freedesktop/Notifications";
    private const string AppName = "Tessera";
    /// <summary>
    /// Applies to each wait separately, so TryConnect can block its caller for about 10 seconds: 5
    /// for the connection and 5 for the probe.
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
            connection = new DBusConnection(address);
            if (!connection.ConnectAsync().AsTask().Wait(CallLimit)) throw new TimeoutException("session bus did not answer");
            var sink = new DbusNotificationSink(connection);
            sink.GetServerName();
            return sink;
        }
        catch (Exception e)
        {
            Log.Info($"Desktop notifications off: {e.GetBaseException().Message}");
            // No sink is returned to own the connection, so it is released here; it is still null
            // if its constructor threw.
            connection?.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Serves TryConnect as a probe: the name is discarded, and a missing or silent service shows
    /// up as an exception.
    /// </summary>
    private string GetServerName()
    {
        MessageBuffer Create()
        {
            using var writer = _connection.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: Service, path: Path, @interface: Service, member: "GetServerInformation");
            return writer.CreateMessage();
        }
        var task = _connection.CallMethodAsync(Create(), (Message m, object? _) => m.GetBodyReader().ReadString());
        return Wait(task);
    }

    public uint Show(string title, string body, string? icon)
    {
        MessageBuffer Create()
        {
            using var writer = _connection.GetMessageWriter();
            // The values written below must follow this signature in order and type, down to the
            // empty string array, the empty dictionary and the closing integer.
            writer.WriteMethodCallHeader(destination: Service, path: Path, @interface: Service, member: "Notify",
                signature: "susssasa{sv}i");
            writer.WriteString(AppName);
            // Zero asks for a new notification instead of replacing an earlier one.
            writer.WriteUInt32(0);
            writer.WriteString(icon ?? "");
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            // Minus one leaves the display time to the notification service.
            writer.WriteInt32(-1);
            return writer.CreateMessage();
        }
        var task = _connection.CallMethodAsync(Create(), (Message m, object? _) => m.GetBodyReader().ReadUInt32());
        return Wait(task);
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
        _connection.CallMethodAsync(Create()).Wait(CallLimit);
    }

    /// <summary>
    /// Blocks the calling thread. A failed call makes the wait itself throw an AggregateException,
    /// which is why TryConnect logs the base exception.
    /// </summary>
    private static T Wait<T>(Task<T> task) =>
        task.Wait(CallLimit) ? task.Result : throw new TimeoutException("notification service did not answer");

    public void Dispose() => _connection.Dispose();
}
