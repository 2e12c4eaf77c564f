using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Shows the desktop's due reminders in the window, one at a time, until clicked away.</summary>
public sealed class ReminderShower : Behaviour
{
    private static ReminderShower? _instance;
    static ReminderShower() => StaticReset.Register(() => _instance = null);

    public readonly Queue<Reminder> shown = new();
    private float _nextLook;

    /// <summary>Makes the shower once per run and collects what is due at once.</summary>
    public static ReminderShower Ensure()
    {
        if (_instance == null)
        {
            var go = new GameObject("ReminderShower");
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<ReminderShower>();
        }
        _instance!.Collect();
        return _instance;
    }

    public void Collect()
    {
        foreach (var r in LocalReminders.TakeDue()) shown.Enqueue(r);
    }

    protected override void OnDestroy() { if (_instance == this) _instance = null; }

    protected override void Update()
    {
        if (Time.realtimeSinceStartup < _nextLook) return;
        _nextLook = Time.realtimeSinceStartup + 1f;
        Collect();
    }

    protected override void OnGUI()
    {
        if (shown.Count == 0) return;
        var r = shown.Peek();
        var box = new Rect(Screen.width - 440, Screen.height - 130, 420, 110);
        GUI.Box(box, r.title + "\n" + r.message);
        if (GUI.Button(new Rect(box.x + 320, box.y + 70, 90, 32), "OK")) shown.Dequeue();
    }
}
