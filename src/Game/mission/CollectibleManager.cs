/*
 * Counts the packages reported by k_Collectible zones and, at the last one, shows the extraction
 * zone, points the GPS indicator at it and completes objective 0. Awake sets Instance only in the
 * missions this object serves; in others it switches off its packages and itself. Start and Update
 * run the tunnel's countdown, while in k_PathwayDocuments the time limit belongs to the extraction
 * zone and begins after the last package.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The packages of the collection missions: counts them as the player takes them and opens the
/// extraction zone at the last. In the tunnel its countdown running out alerts the guards.
/// </summary>
public sealed class CollectibleManager : Behaviour
{
    public static CollectibleManager? Instance { get; private set; }
    static CollectibleManager() => StaticReset.Register(() => Instance = null);

    public float timerLimit = 120f;
    public float timerValue;
    public bool timerStarted;
    public List<GameObject> collectibles = new();
    public int collectedCollectibles;
    public int totalCollectibles;

    private static GameState.AllMissions Mission => GameState.GetInstance().currentMission;
    private static bool Serves => Mission is GameState.AllMissions.k_TunnelCollection or GameState.AllMissions.k_PathwayDocuments;

    protected override void Awake()
    {
        if (Serves)
        {
            Instance = this;
            return;
        }
        if (Instance == this) Instance = null;
        foreach (var c in collectibles) if (c != null) c.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Only the current holder clears Instance, so an old manager destroyed after a new one has
    /// woken does not wipe the new one.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        collectedCollectibles = 0;
        totalCollectibles = collectibles.Count;
        if (Mission != GameState.AllMissions.k_TunnelCollection) return;
        timerValue = timerLimit;
        timerStarted = true;
        if (GameController.Instance is { } gc) gc.holdLastWave = true;
    }

    private static Checkpoint? Extraction => GameObject.FindWithTag("Checkpoint")?.GetComponent<Checkpoint>();

    public void Collect()
    {
        collectedCollectibles++;
        var om = ObjectivesManager.Instance;
        om?.ShowNotificiationAlert(GameState.GetInstance().GetLocalizedString("Packages", "") + ": " + collectedCollectibles.ToString(CultureInfo.InvariantCulture)
            + "/" + totalCollectibles.ToString(CultureInfo.InvariantCulture), 0f);
        // Passes only at the exact total, so the extraction opens once: with 3 packages, counts 1
        // and 2 stop here, 3 goes on, and a fourth call would stop again.
        if (collectedCollectibles != totalCollectibles) return;
        GUIManagerInGame.Instance?.UnTriggerLowTime();
        var cp = Extraction;
        switch (Mission)
        {
            case GameState.AllMissions.k_TunnelCollection:
                GameController.Instance?.ForceNextWave(1);
                // Keeps Update from reaching TimerOut, which would force waves and raise the alert
                // after the job is done.
                timerStarted = false;
                cp?.Enable();
                break;
            case GameState.AllMissions.k_PathwayDocuments:
                timerStarted = false;
                cp?.Enable();
                // Enable only shows the zone; this gives it 135 s, and running out there does fail
                // the mission, through Checkpoint.TimerOut.
                cp?.EnableTimer(135f);
                break;
            default:
                return;
        }
        if (cp is not null) GPSIndicator.Instance?.EnableGPSIndicator(cp.transform);
        om?.ObjectiveCompleted(0);
    }

    protected override void Update()
    {
        if (!timerStarted) return;
        if (!(timerValue > 0f))
        {
            timerValue = 0f;
            // Cleared so that TimerOut runs once. Collect does not look at the countdown, so
            // packages still count afterwards and the last one still opens the extraction zone.
            timerStarted = false;
            TimerOut();
            return;
        }
        if (GUIManagerInGame.Instance is { } hud && timerValue < hud.lowTimeCutoff) hud.TriggerLowTime();
        timerValue -= Time.deltaTime;
    }

    /// <summary>Out of time: no failure, but the guards come.</summary>
    public void TimerOut()
    {
        GUIManagerInGame.Instance?.UnTriggerLowTime();
        GameController.Instance?.ForceNextWave(1);
        GameController.Instance?.ForceNextWave(2);
        ObjectivesManager.Instance?.ShowNotificiationAlert("Enemies Alerted!", 1f);
    }
}
