using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A planted bomb: it counts down on its own display while its wave is up, and is defused by
/// standing at it, looking down at it, for the defusing time. One that reaches the end of its
/// countdown goes off and fails the mission at once.
/// </summary>
public sealed class BombScript : Behaviour
{
    public float timerValue = 120f;
    public bool activated;
    public Text? timerText;
    public GameObject? redLight;
    public Material? greenLightMat;
    public float totalDiffuseTime = 5f;
    public float diffuseTime;
    public Slider? slider;
    public int id;
    public bool diffused;

    /// <summary>The band of angles, in degrees below the body's forward, at which the bomb can be worked on.</summary>
    public const float MinAngle = 30f, MaxAngle = 50f;

    private static bool MissionBegun => GameController.Instance is { missionBegun: true };

    protected override void Start()
    {
        diffuseTime = totalDiffuseTime;
        if (slider is null) return;
        slider.minValue = 0f;
        slider.maxValue = totalDiffuseTime;
        slider.value = 0f;
        slider.gameObject.SetActive(false);
    }

    public void ShowCountdown()
    {
        if (timerText is not null) timerText.text = HostageScript.CountdownText(timerValue);
    }

    protected override void Update()
    {
        if (!activated || !MissionBegun) return;
        if (SetPieceClock.Tick(ref timerValue)) ShowCountdown();
        // A countdown that lands exactly on 0 goes on counting: the bomb goes off on the next frame.
        if (timerValue < 0f) ForceExplode();
    }

    /// <summary>The bomb goes off: its blast, and the mission fails at once.</summary>
    public void ForceExplode()
    {
        activated = false;
        GetComponent<AudioSource>()?.Stop();
        GetComponent<GrenadeScript>()?.ExplodeC4();
        BombManager.Instance?.ExplodeBomb(id);
    }

    /// <summary>
    /// The angle between the way from the player's eye to the bomb and the way the player faces.
    /// Our body's pivot is at its feet and the body itself never turns (the eye carries the look),
    /// so the angle is taken from the eye, against the eye's heading laid level: a bomb on the
    /// ground then lies 30 to 50 degrees below it from about 1.4 to 2.8 m away, looking down at it.
    /// </summary>
    public float AngleFrom(Transform body)
    {
        var eye = GameController.Instance?.cam11?.transform ?? (Camera.main is { } main ? main.transform : null);
        var from = eye?.position ?? body.position + Vector3.up * 1.65f;
        var facing = eye?.forward ?? body.forward;
        facing.y = 0f;
        if (facing.sqrMagnitude < 1e-6f) facing = body.forward;
        return Vector3.Angle(transform.position - from, facing);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !activated) return;
        slider?.gameObject.SetActive(true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || !activated) return;
        float a = AngleFrom(other.transform);
        if (a > MinAngle && a < MaxAngle)
        {
            if (diffuseTime > 0f)
            {
                slider?.gameObject.SetActive(true);
                diffuseTime -= Time.deltaTime;
                if (slider is not null) slider.value = totalDiffuseTime - diffuseTime;
            }
            else Defuse();
            return;
        }
        diffuseTime = totalDiffuseTime;
        if (slider is not null)
        {
            slider.value = 0f;
            slider.gameObject.SetActive(false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || !(diffuseTime > 0f)) return;
        diffuseTime = totalDiffuseTime;
        slider?.gameObject.SetActive(false);
    }

    private void Defuse()
    {
        activated = false;
        diffused = true;
        if (redLight is not null)
        {
            if (redLight.GetComponent<Animation>() is { } blink) Destroy(blink);
            if (redLight.GetComponent<Renderer>() is { } r && greenLightMat is not null) r.sharedMaterial = greenLightMat;
        }
        if (timerText is not null)
        {
            timerText.color = Color.green;
            timerText.text = GameState.GetInstance().GetLocalizedString("Diffused", "");
        }
        slider?.gameObject.SetActive(false);
        GetComponent<AudioSource>()?.Stop();
        BombManager.Instance?.BombDiffused(id);
        if (GetComponentInChildren<qm_MiniMapItem>() is { } marker)
        {
            marker.enabled = false;
            Destroy(marker);
        }
    }

    /// <summary>A rewarded time bonus; a bomb defused or gone off gets nothing.</summary>
    public void IncrementTime(float seconds)
    {
        if (!activated || !MissionBegun || timerValue < 0f) return;
        timerValue += seconds;
        ShowCountdown();
        if (BombManager.Instance is { } bm) bm.currentTimerText = timerText;
    }
}

/// <summary>Runs the bombs of the bomb mission: one parent object a wave, the counts and the HUD timer's display.</summary>
public sealed class BombManager : Behaviour
{
    public static BombManager? Instance { get; private set; }
    static BombManager() => StaticReset.Register(() => Instance = null);

    public bool activeInScene;
    public List<GameObject> bombWaves = new();
    public BombScript[][] bombs = Array.Empty<BombScript[]>();
    public int totalBombs, diffusedBombs, waveDiffused;
    public List<float> waveTimers = new();
    public Text? currentTimerText;
    public GameObject? playerDeathBomb;
    public int currentWave = -1;

    private static GameState GS => GameState.GetInstance();

    protected override void Awake()
    {
        Instance = this;
        bombs = new BombScript[bombWaves.Count][];
        totalBombs = 0;
        for (int i = 0; i < bombWaves.Count; i++)
        {
            bombs[i] = bombWaves[i] != null ? bombWaves[i].GetComponentsInChildren<BombScript>(true).ToArray() : Array.Empty<BombScript>();
            for (int j = 0; j < bombs[i].Length; j++)
            {
                bombs[i][j].activated = false;
                bombs[i][j].id = 10 * i + j;
                bombs[i][j].gameObject.SetActive(false);
                totalBombs++;
            }
        }
        activeInScene = GS.currentMission == GameState.AllMissions.k_TunnelBombs;
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void ActivateBombs(int w)
    {
        if (currentWave < 0) FirstActivation(w);
        currentWave = w;
        if (w < 0 || w >= bombs.Length)
        {
            Log.Error($"Mission {GS.currentMission} has no bomb wave {w} (the scene has {bombs.Length})");
            return;
        }
        if (w != 0) ObjectivesManager.Instance?.ShowNotificiationAlert("Hurry up! More explosives need to be diffused.", 0f);
        foreach (var b in bombs[w])
        {
            b.gameObject.SetActive(true);
            if (w < waveTimers.Count) b.timerValue = waveTimers[w];
            b.activated = true;
            b.ShowCountdown();
            // The tick is a sound effect: heard only while sound effects are on.
            if (Prefs.GetInt("soundfx", 0) == 1 && b.GetComponent<AudioSource>() is { clip: not null } tick) tick.Play();
            currentTimerText = b.timerText;
        }
        waveDiffused = 0;
    }

    /// <summary>
    /// As for the hostages: one bomb wave an enemy wave, and a start at a later wave (a saved
    /// retry) credits the earlier waves' bombs, all defused before the save, as defused.
    /// </summary>
    private void FirstActivation(int w)
    {
        if (GameController.Instance is { } gc && gc.enemyWaves.Count != bombs.Length)
            Log.Error($"Mission {GS.currentMission} has {gc.enemyWaves.Count} enemy waves but {bombs.Length} bomb waves: each enemy wave needs one");
        for (int i = 0; i < w && i < bombs.Length; i++) diffusedBombs += bombs[i].Length;
    }

    public bool AllBombsDiffusedForWave(int w) => w < 0 || w >= bombs.Length || waveDiffused >= bombs[w].Length;
    public bool AllBombsDiffused() => diffusedBombs >= totalBombs;

    public void BombDiffused(int id)
    {
        diffusedBombs++;
        waveDiffused++;
        foreach (var wave in bombs)
            foreach (var b in wave)
                if (b.activated) currentTimerText = b.timerText;
        var om = ObjectivesManager.Instance;
        if (AllBombsDiffused()) om?.ObjectiveCompleted(1);
        om?.ShowNotificiationAlert(GS.GetLocalizedString("Bombs Diffused", "") + " = " + diffusedBombs.ToString(CultureInfo.InvariantCulture)
            + "/" + totalBombs.ToString(CultureInfo.InvariantCulture), 0f);
        GUIManagerInGame.Instance?.UnTriggerLowTime();
    }

    /// <summary>A bomb went off: the death blast reaches the player and the mission fails at once.</summary>
    public void ExplodeBomb(int id)
    {
        if (GameObject.FindWithTag("Player") is { } player && playerDeathBomb != null)
        {
            playerDeathBomb.transform.position = player.transform.position;
            playerDeathBomb.SetActive(true);
            if (playerDeathBomb.GetComponent<GrenadeScript>() is { } blast)
            {
                blast.explodeTimer = 0f;
                blast.isTrigger = true;
            }
        }
        GUI_Controller.resume = false;
        GUIManagerInGame.FailAtOnce(setMissionFailed: true);
    }

    public void IncreaseBombTime(int seconds)
    {
        if (currentWave < 0 || currentWave >= bombs.Length) return;
        foreach (var b in bombs[currentWave]) b.IncrementTime(seconds);
    }
}
