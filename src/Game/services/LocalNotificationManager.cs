using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Schedules the three comeback reminders once a run, after the player has started a mission.</summary>
public sealed class LocalNotificationManager : Behaviour
{
    public const string Title = "The Silent Oath : Road to Dawn";

    public static bool isCancelled;
    static LocalNotificationManager() => StaticReset.Register(() => isCancelled = false);

    public DateTime now;
    public TimeSpan diff;
    public int timeOffset;

    protected override void Start()
    {
        // What fell due while the game was closed is shown before the old reminders are cancelled.
        if (Notifications.Service is LocalReminders) ReminderShower.Ensure();
        ScheduleLocalNotification();
        Log.Info("ScheduleLocalNotification");
    }

    public void ScheduleLocalNotification()
    {
        if (isCancelled) return;
        var service = Notifications.Service;
        service.CancelAll();
        if (Prefs.GetInt("FirstPlay", 0) <= 0) return;
        var clock = LocalReminders.Clock();
        now = new DateTime(clock.Year, clock.Month, clock.Day, clock.Hour, clock.Minute, clock.Second, clock.Kind);
        int h = now.Hour;
        // Each reminder falls in the 12 o'clock hour, at the current minutes and seconds.
        diff = TimeSpan.FromHours(h <= 12 ? 12 - h : 36 - h);
        timeOffset = (int)diff.TotalHours;
        service.Schedule(TimeSpan.FromDays(1) + diff, Title, "Show no mercy, eliminate the terrorists", "green", "heart");
        service.Schedule(TimeSpan.FromDays(3) + diff, Title, "Do you have what it takes?", "green", "heart");
        service.Schedule(TimeSpan.FromDays(7) + diff, Title, "Do you have what it takes?", "green", "heart");
        isCancelled = true;
    }
}
