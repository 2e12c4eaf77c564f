using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>One local reminder: when it falls due and what it says.</summary>
public sealed record Reminder(DateTime due, string title, string message, string colour, string icon);

/// <summary>The platform's local notifications: cancel all of the application's, schedule one after a delay.</summary>
public interface INotificationService
{
    void CancelAll();
    void Schedule(TimeSpan delay, string title, string message, string colour, string icon);
}

/// <summary>
/// The desktop's reminders: kept in "reminders.json" in the data folder, so they outlive the run,
/// and shown in the window by <see cref="ReminderShower"/> once due. The clock can be set, so a
/// reminder's time can be tried without waiting for it.
/// </summary>
public sealed class LocalReminders : INotificationService
{
    public const string FileName = "reminders.json";

    /// <summary>The local time now; set it to try a schedule at another hour.</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;
    static LocalReminders() => StaticReset.Register(() => Clock = () => DateTime.Now);

    private static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public void CancelAll() => Write(new List<Reminder>());

    public void Schedule(TimeSpan delay, string title, string message, string colour, string icon)
    {
        var all = Pending();
        all.Add(new Reminder(Clock() + delay, title, message, colour, icon));
        Write(all);
    }

    /// <summary>Every reminder not yet shown, in due order.</summary>
    public static List<Reminder> Pending()
    {
        if (!File.Exists(FilePath)) return new List<Reminder>();
        try
        {
            if (Json.Parse(File.ReadAllText(FilePath)) is not List<object?> items) throw new FormatException("not a list");
            var list = new List<Reminder>();
            foreach (var item in items)
            {
                if (item is not Dictionary<string, object?> d || d.GetValueOrDefault("due") is not string due
                    || !DateTime.TryParse(due, Invariant.Culture, System.Globalization.DateTimeStyles.RoundtripKind, out var at)) continue;
                list.Add(new Reminder(at, d.GetValueOrDefault("title") as string ?? "", d.GetValueOrDefault("message") as string ?? "",
                    d.GetValueOrDefault("colour") as string ?? "", d.GetValueOrDefault("icon") as string ?? ""));
            }
            return list.OrderBy(r => r.due).ToList();
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Warning("Reminders in " + FilePath + " could not be read (" + e.Message + "); starting with none");
            return new List<Reminder>();
        }
    }

    /// <summary>Takes the reminders that are due now out of the file and returns them.</summary>
    public static List<Reminder> TakeDue()
    {
        var all = Pending();
        var now = Clock();
        var due = all.Where(r => r.due <= now).ToList();
        if (due.Count > 0) Write(all.Where(r => r.due > now).ToList());
        return due;
    }

    private static void Write(List<Reminder> reminders)
    {
        var items = reminders.Select(r => (object?)new Dictionary<string, object?>
        {
            ["due"] = r.due.ToString("s", Invariant.Culture), ["title"] = r.title, ["message"] = r.message,
            ["colour"] = r.colour, ["icon"] = r.icon,
        }).ToList();
        try { File.WriteAllText(FilePath, Json.Serialize(items, indented: true)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Reminders could not be saved to " + FilePath + ": " + e.Message);
        }
    }
}

public static class Notifications
{
    private static INotificationService? _service;
    static Notifications() => StaticReset.Register(() => _service = null);

    public static INotificationService Service
    {
        get => _service ??= new LocalReminders();
        set => _service = value;
    }
}
