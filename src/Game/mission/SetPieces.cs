using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The extraction zone (tag "Checkpoint"), opened by the mission and optionally timed.</summary>
public sealed class Checkpoint : Behaviour
{
    public bool enabledZone;
    public float timer = -1f;

    public void Enable() { enabledZone = true; gameObject.SetActive(true); }
    public void EnableTimer(float seconds) => timer = seconds;

    public void EnableChildren()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (timer < 0f) return;
        timer -= Time.deltaTime;
        if (timer < 0f) GUIManagerInGame.Instance?.FailMissionWithWait(2f);
    }
}

/// <summary>Counts the mission's demolition targets.</summary>
public sealed class DestructibleManager : Behaviour
{
    public static DestructibleManager? Instance { get; private set; }
    static DestructibleManager() => StaticReset.Register(() => Instance = null);

    public int destructedDestructibles;
    public int totalDestructibles;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public bool AllDestructed() => destructedDestructibles >= totalDestructibles;

    /// <summary>The demolition countdown ran out: the mission fails 2 s later.</summary>
    public void TimerOut()
    {
        ObjectivesManager.Instance?.ShowNotificiationAlert("You ran out of time!", 0f);
        GUIManagerInGame.Instance?.FailMissionWithWait(2f);
    }
}

/// <summary>A passage detector: which side of a point the player is on.</summary>
public sealed class BeforeAfterSystem : Behaviour
{
    public bool isBeforePoint = true;
    public bool isAfterPoint;
}
