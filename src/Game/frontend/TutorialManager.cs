using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The training controller (on the object tagged "Tutorial"): raises its waves of pop-up targets
/// one after another, brings in the control hints wave by wave, fades the move and look areas once
/// the player has used them, and returns to the menu when the range is cleared or skipped.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>One training wave: its targets and how many of them have been hit.</summary>
    [Serializable]
    public sealed class Waves
    {
        public int waveNumber;
        public List<TargetAI> targ = new();
        public int killed;
        public int targetsToKill;
    }

    public const string CompleteNotice = "Training Complete!";

    public GameObject? FireBtn, IronBtn, ReloadBtn, SwitchBtn, GrenBtn, skipBtn;
    public GameObject? FireText, IronText, ReloadText, SwitchText, GrenText, HealthText;
    public Image? moveArea, lookArea;
    public GameObject? CompleteText;
    public bool crossFadeMove, crossFadeLook;
    public int index;
    public List<Waves> tutorialWave = new();
    public float waveChangeTimer = 2f;
    public float CompleteTimer = 3f;
    public FPSRigidBodyWalker? FPSWalker;
    public FPSController? FPSControl;
    public bool isDone;
    public GameObject? trainCompDialog;
    public GameObject? fade;
    public Image? joyStickBase;

    private bool _movedFaded, _lookFaded;

    protected override void Start()
    {
        // The player is placed by the mission controller; its walker and look are found here.
        FPSWalker ??= FindObjectOfType<FPSRigidBodyWalker>();
        FPSControl ??= FindObjectOfType<FPSController>();
        Prefs.SetInt("TrainingDone", 1);
        isDone = false;
        WaveChange(index);
        skipBtn?.SetActive(true);
        skipBtn?.GetComponent<Animator>()?.SetBool("Animate", true);
        SwitchText?.SetActive(true);
    }

    /// <summary>Arms every target of a wave; each rises after its own short delay.</summary>
    public void WaveChange(int waveNo)
    {
        if (waveNo < 0 || waveNo >= tutorialWave.Count) return;
        foreach (var t in tutorialWave[waveNo].targ) t?.Spawn();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Prefs.GetInt("TrainingDone") == 1 && isDone)
        {
            CompleteTimer -= dt;
            if (CompleteTimer <= 0f)
            {
                isDone = false;
                SceneManager.LoadScene(FrontendScenes.Menu);
                return;
            }
        }
        if (crossFadeMove && !_movedFaded) { _movedFaded = true; FadeOut(moveArea); }
        if (crossFadeLook && !_lookFaded) { _lookFaded = true; FadeOut(lookArea); }
        if (FPSControl is { } look && (look.rotationX != 0f || look.rotationY != 0f)) crossFadeLook = true;
        if (FPSWalker is { } walker && walker.inputY != 0f || joyStickBase is { isActiveAndEnabled: true }) crossFadeMove = true;

        if (index < tutorialWave.Count)
        {
            var wave = tutorialWave[index];
            if (wave.killed < wave.targetsToKill) return;
            waveChangeTimer -= dt;
            if (waveChangeTimer > 0f) return;
            index++;
            if (index < tutorialWave.Count) IncWave();
            waveChangeTimer = GameRandom.Range(1.5f, 2.5f);
            return;
        }
        // The range is cleared: once the fade-in is gone, the completion shows, again every 2 s until the menu loads.
        if (fade is { activeInHierarchy: true }) return;
        waveChangeTimer -= dt;
        if (waveChangeTimer > 0f) return;
        isTrainingDone();
        waveChangeTimer = 2f;
    }

    /// <summary>An area and its caption fade out in 0.2 s, whatever the time scale.</summary>
    private static void FadeOut(Image? area)
    {
        if (area is null) return;
        area.CrossFadeAlpha(0f, 0.2f, true);
        foreach (var t in area.GetComponentsInChildren<Text>(true)) t.CrossFadeAlpha(0f, 0.2f, true);
    }

    /// <summary>The next wave rises, and the hints move on with it.</summary>
    public void IncWave()
    {
        WaveChange(index);
        var analytics = AnalyticsManager.GetInstance();
        switch (index)
        {
            case 1:
                analytics.FunnelTutorialWithStep(6, "wave_1_complete");
                SwitchBtn?.SetActive(true);
                SwitchText?.SetActive(true);
                FireText?.SetActive(false);
                IronText?.SetActive(false);
                ReloadText?.SetActive(false);
                break;
            case 2:
                analytics.FunnelTutorialWithStep(7, "wave_2_complete");
                HealthText?.SetActive(false);
                GrenBtn?.SetActive(true);
                GrenText?.SetActive(true);
                break;
            case > 2:
                analytics.FunnelTutorialWithStep(8, "wave_3_complete");
                FireBtn?.SetActive(true);
                GrenText?.SetActive(false);
                break;
        }
    }

    public void isTrainingDone()
    {
        AnalyticsManager.GetInstance().FunnelTutorialWithStep(8, "wave_3_complete");
        GameState.GetInstance().isInTutorial = false;
        trainCompDialog?.SetActive(true);
        trainCompDialog?.GetComponent<PowerUpNotifier>()?.Picked(LocalizationManager.Translate(CompleteNotice));
        Prefs.SetInt("TrainingDone", 1);
        isDone = true;
    }

    /// <summary>The skip button: back to the menu in 0.2 s.</summary>
    public void skipTraining()
    {
        GameState.GetInstance().isInTutorial = false;
        Prefs.SetInt("TrainingDone", 1);
        CompleteTimer = 0.2f;
        isDone = true;
        AnalyticsManager.GetInstance().TutoriaSkipped();
    }
}
