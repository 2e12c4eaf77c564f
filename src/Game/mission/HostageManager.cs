using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Runs the hostages of a hostage mission: one parent object a wave, each hostage under it with
/// its own countdown; counts the rescues and feeds the HUD timer with the current countdown.
/// </summary>
public sealed class HostageManager : Behaviour
{
    public static HostageManager? Instance { get; private set; }
    static HostageManager() => StaticReset.Register(() => Instance = null);

    public bool activeInScene;
    public List<GameObject> hostageWaves = new();
    public HostageScript[][] hostages = Array.Empty<HostageScript[]>();
    public int totalHostages;
    public int savedHostages;
    public int waveSaved;
    public List<float> waveTimers = new();
    public int currentWave = -1;
    public string currentTimerString = "00:00";

    private static GameState GS => GameState.GetInstance();
    private static GameState.AllMissions Mission => GS.currentMission;

    protected override void Awake()
    {
        Instance = this;
        hostages = new HostageScript[hostageWaves.Count][];
        totalHostages = 0;
        for (int i = 0; i < hostageWaves.Count; i++)
        {
            hostages[i] = hostageWaves[i] != null ? hostageWaves[i].GetComponentsInChildren<HostageScript>(true).ToArray() : Array.Empty<HostageScript>();
            for (int j = 0; j < hostages[i].Length; j++)
            {
                var h = hostages[i][j];
                h.activated = false;
                h.id = 10 * i + j;
                h.gameObject.SetActive(false);
                totalHostages++;
            }
        }
        activeInScene = Mission is GameState.AllMissions.k_JungleDay_Hostages or GameState.AllMissions.k_TunnelHostages_Legendary
            or GameState.AllMissions.k_CompoundNight_StealthHostage or GameState.AllMissions.k_PathwayRescue_Hostage;
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Update()
    {
        if (currentWave < 0 || currentWave >= hostages.Length || hostages[currentWave].Length == 0) return;
        currentTimerString = hostages[currentWave].FirstOrDefault(h => h != null && h.activated)?.timerString ?? "00:00";
    }

    private bool WaveExists(int w) => w >= 0 && w < hostages.Length;

    /// <summary>The hostages of a wave (none for a wave the scene lacks).</summary>
    public IReadOnlyList<HostageScript> Wave(int w) => WaveExists(w) ? hostages[w] : Array.Empty<HostageScript>();

    public IReadOnlyList<HostageScript> CurrentWaveHostages() => Wave(currentWave);

    public void ActivateHostages(int w)
    {
        if (currentWave < 0) FirstActivation(w);
        currentWave = w;
        if (!WaveExists(w))
        {
            Log.Error($"Mission {Mission} has no hostage wave {w} (the scene has {hostages.Length})");
            return;
        }
        if (w != 0) ObjectivesManager.Instance?.ShowNotificiationAlert("Hurry up! More hostages need to be saved!", 2f);
        foreach (var h in hostages[w])
        {
            h.gameObject.SetActive(true);
            h.timerValue = w < waveTimers.Count ? waveTimers[w] : h.timerValue;
            h.activated = true;
            h.RebuildTimerString();
            currentTimerString = h.timerString;
        }
        waveSaved = 0;
    }

    /// <summary>
    /// The scene's first activation. Each enemy wave needs its hostage wave (empty where none), or
    /// the wave numbers the controller passes would miss; a scene that breaks this is told at once.
    /// A start at a later wave (a retry from the saved position) comes after the earlier waves'
    /// hostages were all saved, so they count as saved; otherwise the mission could never be won.
    /// </summary>
    private void FirstActivation(int w)
    {
        if (GameController.Instance is { } gc && gc.enemyWaves.Count != hostages.Length)
            Log.Error($"Mission {Mission} has {gc.enemyWaves.Count} enemy waves but {hostages.Length} hostage waves: each enemy wave needs one");
        for (int i = 0; i < w && i < hostages.Length; i++) savedHostages += hostages[i].Length;
    }

    /// <summary>True when the scene has no such wave, or its hostages are all saved.</summary>
    public bool AllHostagesSavedForWave(int w) => w >= hostages.Length || w < 0 || waveSaved >= hostages[w].Length;

    public bool AllHostagesSaved() => savedHostages >= totalHostages;

    /// <summary>The hostage the alarms send a soldier at: the next one in order, else any still tied up.</summary>
    public GameObject? GetCurrentHostage()
    {
        if (!WaveExists(currentWave)) return null;
        var wave = hostages[currentWave];
        if (waveSaved < wave.Length && wave[waveSaved].activated) return wave[waveSaved].gameObject;
        return wave.FirstOrDefault(h => h.activated)?.gameObject;
    }

    public void HostagesSaved(int id)
    {
        savedHostages++;
        waveSaved++;
        var om = ObjectivesManager.Instance;
        if (AllHostagesSaved())
        {
            switch (Mission)
            {
                case GameState.AllMissions.k_TunnelHostages_Legendary:
                    if (GameObject.FindWithTag("Checkpoint")?.GetComponent<Checkpoint>() is { } cp)
                    {
                        cp.Enable();
                        cp.EnableTimer(45f);
                        GPSIndicator.Instance?.EnableGPSIndicator(cp.transform);
                    }
                    om?.ObjectiveCompleted(0);
                    om?.ShowNotificiationAlert("Get to the extraction point!", 3f);
                    GameController.Instance?.ForceNextWaveRepeated(1);
                    break;
                case GameState.AllMissions.k_PathwayRescue_Hostage:
                    break;
                case GameState.AllMissions.k_CompoundNight_StealthHostage:
                    om?.ObjectiveCompleted(0);
                    break;
                default:
                    om?.ObjectiveCompleted(1);
                    break;
            }
        }
        om?.ShowNotificiationAlert(GS.GetLocalizedString("Hostages Saved", "") + " = " + savedHostages.ToString(CultureInfo.InvariantCulture)
            + "/" + totalHostages.ToString(CultureInfo.InvariantCulture), 0f);
        if (Mission == GameState.AllMissions.k_JungleDay_Hostages) GPSIndicator.Instance?.DisableGPSIndicator();
        if (AllHostagesSavedForWave(currentWave)) GUIManagerInGame.Instance?.UnTriggerLowTime();
    }

    public void HostageDied(int id, bool friendlyFire)
    {
        GUIManagerInGame.Instance?.UnTriggerLowTime();
        ObjectivesManager.Instance?.ShowNotificiationAlert(friendlyFire ? "You Killed The Hostage!" : "The Hostage was killed!", 0f);
        GUIManagerInGame.Instance?.FailMissionWithWait(2f);
    }

    /// <summary>The time bonus of a rewarded advert, for the current wave's hostages.</summary>
    public void IncreaseHostageTime(int seconds)
    {
        foreach (var h in CurrentWaveHostages()) h.IncrementTime(seconds);
    }
}

/// <summary>The hook on the hostage's stand-up state: when it ends, the hostage runs.</summary>
public sealed class HostageStandup : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetInteger("state", 2);
}
