using Tmds.DBus.Protocol;

namespace Brickwild.Platform.Services;

/// <summary>
/// Shows notifications through the freedesktop notification service on the session bus, and hears when one is
/// clicked or closed.
/// </summary>
public sealed class DesktopNotifier : IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    public const string DefaultAction = "default";

    readonly DBusConnection _connection;

    /// <summary>A notification's default action was chosen (its id).</summary>
    public event Action<uint>? Clicked;
    /// <summary>A notification went away (its id).</summary>
    public event Action<uint>? Closed;

    DesktopNotifier(DBusConnection connection) => _connection = connection;

    /// <summary>Connects to the session bus (or <paramref name="address"/>); none, with a log line, when there is no bus.</summary>
    public static async Task<DesktopNotifier?> ConnectAsync(string? address = null)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("Reminders: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); nothing is shown");
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync();
            var notifier = new DesktopNotifier(connection);
            // Any sender: the service answers under its own unique name.
            await connection.WatchSignalAsync(null, ObjectPath, Service, "ActionInvoked",
                static (Message m, object? _) => { var r = m.GetBodyReader(); return (Id: r.ReadUInt32(), Key: r.ReadString()); },
                (Notification<(uint Id, string Key)> n) => { if (n.HasValue && n.Value.Key == DefaultAction) notifier.Clicked?.Invoke(n.Value.Id); },
                ObserverFlags.None, false, null);
            await connection.WatchSignalAsync(null, ObjectPath, Service, "NotificationClosed",
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
                (Notification<uint> n) => { if (n.HasValue) notifier.Closed?.Invoke(n.Value); },
                ObserverFlags.None, false, null);
            return notifier;
        }
        catch (Exception e)
        {
            connection.Dispose();
            Log.Info($"Reminders: the session bus at {address} cannot be reached ({e.Message}); nothing is shown");
            return null;
        }
    }

    /// <summary>Shows one notification whose default action opens the game; its id.</summary>
    public Task<uint> ShowAsync(string appName, string title, string text, string actionLabel)
    {
        var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(new[] { DefaultAction, actionLabel });
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        // -1: the server's own time on screen.
        writer.WriteInt32(-1);
        return _connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
    }

    public void Dispose() => _connection.Dispose();
}
