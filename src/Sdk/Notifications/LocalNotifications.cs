namespace Quenmarrow.Sdk.Notifications;

/// <summary>One reminder: shown <see cref="Delay"/> after it was scheduled, with the title and text given.</summary>
public sealed record LocalNotification(int Id, TimeSpan Delay, string Title, string Text)
{
    /// <summary>Accent colour as RGBA bytes.</summary>
    public (byte R, byte G, byte B, byte A) Color { get; init; } = (255, 68, 68, 255);
    public bool Sound { get; init; } = true;
    public bool Vibrate { get; init; } = true;
    public bool Lights { get; init; } = true;
    public string Channel { get; init; } = "default";
}

/// <summary>
/// The desktop's local notifications: schedule by id and delay, cancel by id, clear all (pending and shown).
/// Scheduling an id that is pending replaces it. Calls return at once; the work may finish later, and
/// <see cref="Flush"/> waits for it (the game does before it exits).
/// </summary>
public interface ILocalNotifications
{
    /// <summary>What delivers the reminders, for the log ("systemd user timers", "file").</summary>
    string Kind { get; }

    void Schedule(LocalNotification notification);

    void Cancel(int id);

    void ClearAll();

    /// <summary>Waits until every request so far has been carried out, at most <paramref name="timeout"/>; false when it timed out.</summary>
    bool Flush(TimeSpan timeout);
}
