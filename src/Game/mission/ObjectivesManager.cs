using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The mission's objectives list and its notices on the HUD.</summary>
public sealed class ObjectivesManager : Behaviour
{
    /// <summary>One objective: its text and the label shown on the map.</summary>
    [Serializable]
    public sealed class MissionObjective
    {
        public string objective = "";
        public string inMapObjective = "";
        public bool completed;
    }

    public static ObjectivesManager? Instance { get; private set; }
    static ObjectivesManager() => StaticReset.Register(() => Instance = null);

    public List<MissionObjective> missionObjectives = new();
    public int gunners, suicdeBombers, snipers, bazookas;

    /// <summary>Notices shown so far with the time they were asked for (for the HUD and tests).</summary>
    public readonly List<(string text, float delay)> notices = new();

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Shows a localised text in the alert pop-up after <paramref name="delay"/> seconds.</summary>
    public void ShowNotificiationAlert(string text, float delay)
    {
        notices.Add((text, delay));
        Log.Info("Notice: " + text);
    }

    public void ObjectiveCompleted(int index)
    {
        if (index >= 0 && index < missionObjectives.Count) missionObjectives[index].completed = true;
    }
}
