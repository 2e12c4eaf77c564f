/*
 * Turns the player's entry into a zone into the mission step its type calls for, such as letting
 * the level finish, releasing a wave or taking a package. CollectibleManager and
 * DestructibleManager find the extraction zone by its tag, show it with Enable and may start its
 * countdown with EnableTimer; Update then feeds the HUD and fails the mission when time is up.
 * Results reach the rest of the game through flags on GameState and GameController and through
 * calls to the managers.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A zone the player walks into: the extraction point (tag "Checkpoint"), a wave switch, a
/// package or a target, with an optional countdown that fails the mission when it runs out.
/// </summary>
public sealed class Checkpoint : Behaviour
{
    /// <summary>
    /// k_Empty has no case in OnTriggerEnter, so walking into such a zone does nothing; it can
    /// still carry a countdown.
    /// </summary>
    public enum CheckpointType { k_Finish = 0, k_NextWave = 1, k_ForceNextWave = 2, k_FinishIfAllKilled = 3, k_Collectible = 4, k_Destructible = 5, k_Empty = 6 }

    /// <summary>Name of the body every zone and door answers to: our player's body object.</summary>
    public const string PlayerBodyName = "Player";

    /// <summary>
    /// Handed to ForceNextWave when the player enters a k_ForceNextWave zone; the other types
    /// ignore it.
    /// </summary>
    public int nextWaveIndex = 2;
    public bool timerCheckpoint;
    public float timerLimit = 120f;
    public float timerValue;
    /// <summary>
    /// Start fills timerValue but leaves this flag alone, so a timed zone stands still until the
    /// flag is set, as EnableTimer does.
    /// </summary>
    public bool timerStarted;
    public CheckpointType type;
    public List<GameObject> children = new();

    private static GameState GS => GameState.GetInstance();
    private static GUIManagerInGame? Hud => GUIManagerInGame.Instance;

    protected override void Start()
    {
        if (timerCheckpoint) timerValue = timerLimit;
    }

    /// <summary>Shows the zone: its marker and its volume.</summary>
    public void Enable() => Show(true);

    /// <summary>
    /// The minimap icon is destroyed, not hidden: a later Enable brings back the marker and the
    /// volume but not the icon.
    /// </summary>
    public void Disable()
    {
        Show(false);
        if (GetComponent<qm_MiniMapItem>() is { } icon) Destroy(icon);
    }

    /// <summary>Name of the child that carries a zone's marker when the zone's object has none of its own.</summary>
    public const string MarkerName = "Marker";

    /// <summary>
    /// The zone's own renderer is preferred to the child's. Only a SphereCollider is switched, so a
    /// collider of another shape stays as it is.
    /// </summary>
    private void Show(bool on)
    {
        if ((GetComponent<Renderer>() ?? transform.Find(MarkerName)?.GetComponent<Renderer>()) is { } marker) marker.enabled = on;
        if (GetComponent<SphereCollider>() is { } volume) volume.enabled = on;
    }

    /// <summary>
    /// Writes the limit as well as the value because Start copies timerLimit into timerValue: a
    /// zone whose Start runs after this call still gets the same time.
    /// </summary>
    public void EnableTimer(float time)
    {
        timerLimit = timerValue = time;
        timerCheckpoint = true;
        timerStarted = true;
    }

    public void DisableChildren() { foreach (var c in children) if (c != null) c.SetActive(false); }
    public void EnableChildren() { foreach (var c in children) if (c != null) c.SetActive(true); }

    /// <summary>
    /// The way a target zone is counted: it ends in DestructibleManager.Destruct, whereas walking
    /// into the zone only hides it.
    /// </summary>
    public void DestructDestructible()
    {
        if (type != CheckpointType.k_Destructible) return;
        Disable();
        DisableChildren();
        DestructibleManager.Instance?.Destruct();
    }

    public void TimerOut()
    {
        Hud?.FailMissionWithWait(2f);
        Destroy(gameObject);
    }

    protected override void Update()
    {
        if (!timerCheckpoint || !timerStarted) return;
        // The negated test also treats NaN as run out. The value is tested before it is lowered:
        // 0.01 s left in a 0.02 s frame becomes -0.01, and the mission fails on the next frame.
        if (!(timerValue > 0f))
        {
            Hud?.UnTriggerLowTime();
            TimerOut();
            timerStarted = false;
            return;
        }
        if (Hud is { } hud)
        {
            if (timerValue < hud.lowTimeCutoff) hud.TriggerLowTime();
            hud.timerValueFromCP = timerValue;
        }
        timerValue -= Time.deltaTime;
    }

    /// <summary>
    /// Without a HUD this is false, so neither kind of finish zone lets the level end.
    /// </summary>
    private static bool AllKilled => Hud?.AllKilled() == true;
    private static void Notice(string text, float delay) => ObjectivesManager.Instance?.ShowNotificiationAlert(text, delay);
    private static void Objective(int k) => ObjectivesManager.Instance?.ObjectiveCompleted(k);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        switch (type)
        {
            case CheckpointType.k_Finish:
                // Leaving here keeps the countdown running. Only entry is checked, so a player who
                // kills the last enemy inside the zone has to step out and in again.
                if (!AllKilled)
                {
                    Notice("Eliminate all enemies first!", 1f);
                    return;
                }
                GS.shouldFinishLevel = true;
                timerStarted = false;
                GPSIndicator.Instance?.DisableGPSIndicator();
                // The objective's index depends on the mission; a mission not listed here
                // completes none at this point.
                switch (GS.currentMission)
                {
                    case GameState.AllMissions.k_TunnelCollection or GameState.AllMissions.k_TunnelHostages_Legendary or GameState.AllMissions.k_PathwayBlockage:
                        Objective(2);
                        break;
                    case GameState.AllMissions.k_PathwayDocuments or GameState.AllMissions.k_SeaPortCollection:
                        Objective(1);
                        break;
                }
                if (timerCheckpoint) Hud?.UnTriggerLowTime();
                break;
            case CheckpointType.k_NextWave:
                if (GameController.Instance is { } gc) gc.holdLastWave = false;
                break;
            case CheckpointType.k_ForceNextWave:
                GPSIndicator.Instance?.DisableGPSIndicator();
                if (GameController.Instance is { } g)
                {
                    // The hold on the last wave is lifted before the wave is forced, and the zone
                    // is then destroyed, so it forces its wave once.
                    g.holdLastWave = false;
                    g.ForceNextWave(nextWaveIndex);
                }
                Destroy(gameObject);
                break;
            case CheckpointType.k_FinishIfAllKilled:
                if (!AllKilled) Notice("You must eliminate all terrorists!", 0f);
                else GS.shouldFinishLevel = true;
                break;
            case CheckpointType.k_Collectible:
                CollectibleManager.Instance?.Collect();
                Disable();
                DisableChildren();
                break;
            case CheckpointType.k_Destructible:
                Disable();
                DisableChildren();
                break;
        }
    }

    /// <summary>
    /// Takes back the permission given on entry, so a k_Finish zone counts only while the player is
    /// inside; one of type k_FinishIfAllKilled leaves the flag set.
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (type == CheckpointType.k_Finish && other.CompareTag("Player")) GS.shouldFinishLevel = false;
    }
}

/// <summary>A plain trigger that tells its listeners when anything enters; nothing in the game listens.</summary>
public sealed class Checkpoint1 : Behaviour
{
    public event Action? CheckpointActivated;

    /// <summary>
    /// There is no tag check and no memory of earlier entries, so the event is raised again on each
    /// entry; without a subscriber the call does nothing.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
