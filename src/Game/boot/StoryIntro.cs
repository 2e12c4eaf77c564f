using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The story intro ("GameIntro") and the end-of-game scene: a sequence of pictures shown one after
/// another with a voice-over and music, then the hand-over to the mission intro (or back to the start).
/// </summary>
public sealed class IntroManager : Behaviour
{
    public GameObject[] animationObjects = Array.Empty<GameObject>();
    public int currentObject;
    public Animator? panelAnimator;
    public AudioSource? voiceOverSource, musicSource;
    public GameObject? skipBtn;
    public bool gameEndScene;
    private bool _started;

    protected override void Start()
    {
        AdsManagerVQM.Instance?.HideBanner();
        if (!gameEndScene)
        {
            if (voiceOverSource is not null) voiceOverSource.mute = Prefs.GetInt("soundfx") != 1;
            if (skipBtn is not null)
            {
                skipBtn.SetActive(true);
                skipBtn.GetComponent<Animator>()?.SetBool("Animate", true);
            }
        }
        if (musicSource is not null) musicSource.mute = Prefs.GetInt("music") != 1;
    }

    protected override void Update()
    {
        if (!gameEndScene && Input.GetKeyDown(KeyCode.Escape)) StartGame();
    }

    public void AnimateNextObject()
    {
        if (currentObject + 1 >= animationObjects.Length)
        {
            foreach (var o in animationObjects) { var a = o.GetComponent<Animator>(); if (a is not null) a.enabled = false; }
            if (panelAnimator is not null) panelAnimator.enabled = true;
            return;
        }
        if (currentObject == 0) voiceOverSource?.Play();
        currentObject++;
        animationObjects[currentObject].SetActive(true);
    }

    /// <summary>The end of the sequence (its last picture's event, or the skip button).</summary>
    public void StartGame()
    {
        if (_started) return;
        _started = true;
        if (gameEndScene) { Invoke(nameof(LoadFromStart), 3f); return; }
        Prefs.SetInt("IntroWatched", 1);
        Prefs.Save();
        SceneManager.LoadScene("MissionIntro");
    }

    public void LoadFromStart() => SceneManager.LoadScene("SplashScene");
}

/// <summary>
/// One picture of the intro. Its animation's events: after <see cref="showFor"/> seconds on screen it
/// hands over to the next picture, or, for the last picture, ends the scene.
/// </summary>
public sealed class IntroTransition : Behaviour
{
    public IntroManager? introManager;
    public float delay;
    /// <summary>How long the picture's animation runs before its event.</summary>
    public float showFor = 3f;
    public bool lastPicture;

    protected override void OnEnable() => Invoke(lastPicture ? nameof(EndScene) : nameof(TransitionToNext), showFor);

    public void TransitionToNext() => Invoke(nameof(StartNextAnimation), delay);
    public void StartNextAnimation() => introManager?.AnimateNextObject();
    public void EndScene() => introManager?.StartGame();
}

/// <summary>Animation-state exit callback of the intro pictures; it has nothing to do.</summary>
public sealed class IntroAnimationEnd : Behaviour
{
    public GameObject? sequentialObjectsToLoad;
    public void OnStateExit() { }
}

/// <summary>
/// Shows one camera of a cut-scene at a time, chosen with the number keys 0 to 7. The scene runs at
/// 40 frames a second; the previous rate comes back when the scene goes.
/// </summary>
public sealed class CutSceneCamControl : Behaviour
{
    public Camera[] cameras = Array.Empty<Camera>();
    private int _previousFrameRate;

    protected override void Awake()
    {
        _previousFrameRate = Application.targetFrameRate;
        Application.targetFrameRate = 40;
        SwitchCamera(0);
    }

    protected override void OnDestroy() => Application.targetFrameRate = _previousFrameRate;

    protected override void LateUpdate()
    {
        for (int n = 0; n <= 7; n++)
        {
            if (Input.GetKeyUp(KeyCode.Alpha0 + n)) { SwitchCamera(n); return; }
        }
    }

    public void SwitchCamera(int camIndex)
    {
        if (camIndex >= cameras.Length) return;
        foreach (var c in cameras) c.enabled = false;
        cameras[camIndex].enabled = true;
    }
}
