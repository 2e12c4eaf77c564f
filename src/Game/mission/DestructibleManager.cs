/*
 * Runs the k_TunnelDestruction mission from its countdown to the opening of the extraction zone. A
 * DestructableObject, or a Checkpoint of the destructible type, reports its fall to Destruct,
 * which counts it and at the last target hands over to the extraction zone's own countdown. Update
 * lowers the demolition countdown, warns through the HUD, sends the repeated waves and calls
 * TimerOut when time is up.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The demolition of the tunnel: counts the targets blown up against its countdown, sends a
/// repeated wave every quarter of the countdown once the first is down, and opens the timed
/// extraction zone at the last.
/// </summary>
public sealed class DestructibleManager : Behaviour
{
    public static DestructibleManager? Instance { get; private set; }
    static DestructibleManager() => StaticReset.Register(() => Instance = null);

    public float timerLimit = 120f;
    public float timerValue;
    public bool timerStarted;
    public List<GameObject> destructibles = new();
    public int destructedDestructibles;
    public int totalDestructibles;
    public float lastWaveTimer;

    private static GameState.AllMissions Mission => GameState.GetInstance().currentMission;

    /// <summary>
    /// Start has no mission check of its own and relies on this one: in another mission the object
    /// is switched off here, and Start does not run on an inactive object.
    /// </summary>
    protected override void Awake()
    {
        if (Mission == GameState.AllMissions.k_TunnelDestruction)
        {
            Instance = this;
            return;
        }
        if (Instance == this) Instance = null;
        foreach (var d in destructibles) if (d != null) d.SetActive(false);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        destructedDestructibles = 0;
        totalDestructibles = destructibles.Count;
        if (GameController.Instance is { } gc) gc.holdLastWave = true;
        timerValue = timerLimit;
        timerStarted = true;
    }

    /// <summary>
    /// Unlike the equality test in Destruct, this is also true with no targets at all, as 0 &gt;=
    /// 0.
    /// </summary>
    public bool AllDestructed() => destructedDestructibles >= totalDestructibles;

    public void Destruct()
    {
        if (destructedDestructibles == 0) lastWaveTimer = 0f;
        destructedDestructibles++;
        var om = ObjectivesManager.Instance;
        om?.ShowNotificiationAlert(GameState.GetInstance().GetLocalizedString("Targets Destroyed", "") + ": " + destructedDestructibles.ToString(CultureInfo.InvariantCulture)
            + "/" + totalDestructibles.ToString(CultureInfo.InvariantCulture), 0f);
        // Only the exact total goes on, so the extraction zone is opened and the objective
        // completed once.
        if (destructedDestructibles != totalDestructibles) return;
        GUIManagerInGame.Instance?.UnTriggerLowTime();
        // The demolition countdown must stop before the zone's 58 s begin; otherwise both would
        // drive the low-time warning, and this one could still fail the mission.
        timerStarted = false;
        if (GameObject.FindWithTag("Checkpoint")?.GetComponent<Checkpoint>() is { } cp)
        {
            cp.Enable();
            cp.EnableTimer(58f);
            GPSIndicator.Instance?.EnableGPSIndicator(cp.transform);
        }
        om?.ObjectiveCompleted(0);
        om?.ShowNotificiationAlert("Get to the extraction point!", 3f);
        GameController.Instance?.ForceNextWaveRepeated(1);
    }

    protected override void Update()
    {
        if (!timerStarted) return;
        var hud = GUIManagerInGame.Instance;
        if (!(timerValue > 0f))
        {
            hud?.UnTriggerLowTime();
            timerValue = 0f;
            timerStarted = false;
            TimerOut();
            return;
        }
        timerValue -= Time.deltaTime;
        if (hud is not null && timerValue < hud.lowTimeCutoff) hud.TriggerLowTime();
        // lastWaveTimer grows only after the first target is down, so no repeated wave comes from
        // here before that.
        if (destructedDestructibles < 1) return;
        // With a limit of 120 a wave is due each time the timer passes 30 s. It starts at 0 with
        // the first target, so the first wave comes a little over 30 s later, unless the last
        // target or the countdown ends it sooner.
        if (lastWaveTimer > timerLimit / 4f)
        {
            lastWaveTimer = 0f;
            GameController.Instance?.ForceNextWaveRepeated(1);
        }
        else lastWaveTimer += Time.deltaTime;
    }

    /// <summary>The demolition countdown ran out: the mission fails 2 s later.</summary>
    public void TimerOut()
    {
        ObjectivesManager.Instance?.ShowNotificiationAlert("You ran out of time!", 0f);
        GUIManagerInGame.Instance?.FailMissionWithWait(2f);
    }
}

/// <summary>A demolition target: blown up once, by a shot at its casing or by a blast.</summary>
public sealed class DestructableObject : Behaviour
{
    public GameObject? explosionEffect;
    public AudioClip? explosionSound;
    /// <summary>
    /// Only the entry at index 1 is used by Destruct; a shorter list or an empty entry just means
    /// no collapse animation.
    /// </summary>
    public List<Rigidbody> rigidBodies = new();
    public bool destructed;

    public void Destruct()
    {
        if (destructed) return;
        // The second body's children hold the collapse animation.
        if (rigidBodies.Count > 1 && rigidBodies[1] != null && rigidBodies[1].GetComponentInChildren<Animator>(true) is { } collapse)
            collapse.enabled = true;
        // Set before the effect and the report, so a further hit returns at the top and the target
        // is counted once.
        destructed = true;
        explosionEffect?.SetActive(true);
        // The clip plays from this object's own AudioSource, and only while the sound effects
        // setting is 1.
        if (explosionSound is not null && Prefs.GetInt("soundfx", 0) == 1) GetComponent<AudioSource>()?.PlayOneShot(explosionSound);
        if (GetComponent<qm_MiniMapItem>() is { } icon) Destroy(icon);
        // Outside the demolition mission the manager leaves Instance unset, so the target still
        // blows up but nothing is counted.
        DestructibleManager.Instance?.Destruct();
    }
}
