using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older immediate-mode mission HUD: kill counter, health and ammunition boxes, a pause button
/// and the paused, success and failure panels with a hint. Gameplay everywhere still raises its
/// class-wide failure flag and counts kills into it.
/// </summary>
public sealed class GUI_Controller : Behaviour
{
    public static bool resume;
    public static bool missionfailed;
    public static bool missionSuccess;
    public static bool gameover = true;
    public static bool gamestart = true;
    public static float health;
    public static int KilledAnimals;
    public static int magzenebullets;
    public static int totalbullets;

    // The HUD in the open scene, if any: its panels free the pointer and stop play.
    private static GUI_Controller? _shown;

    /// <summary>A panel of the older HUD is up (paused, won or lost) in the open scene.</summary>
    public static bool PanelUp => _shown is not null && !resume;

    static GUI_Controller() => StaticReset.Register(() =>
    {
        _shown = null;
        resume = false; missionfailed = false; missionSuccess = false; gameover = true; gamestart = true;
        health = 0f; KilledAnimals = 0; magzenebullets = 0; totalbullets = 0;
    });

    public const float W = 1024f, H = 728f;
    public const int MaxNextLevel = 19;

    public static readonly string[] Hints =
    {
        "strafing can be used during gun- \nfights. Strafe to avoid heavy damage\nwhenever possible.",
        "Hiding behind walls will help you\navoid enemy fire. Use cover behined\nwalls when fightining.",
        "Rifles are powerful than pistols. \nuse them as much as u can.",
        "Take out one enemy at a time. \ndon't over burden yourself.",
        "Flee contact if you are taking \ntoo much damage and re work \nyour attack strategy.",
        "Real soldiers never give up. if \nyou fail, try again until you \nsucceed.",
    };

    public float originalWidth = W, originalHeight = H;
    public Vector3 scale;
    public bool pause;
    public bool adstatus = true, calledOnce = true;
    public int hintno = 1;
    public string hint1 = "", hint2 = "", hint3 = "", hint4 = "", hint5 = "", hint6 = "";
    public bool onceCall;
    public GUIStyle? pausebtnstyle, resumestyle, retrystyle, nextstyle, homestyle, textstyle, bulletstyle, titlestyle;
    public Texture? BG, counterbg, healthbg, ammobg, fireButton;
    public GameObject? joystick, playerRadarScript;

    // The HUD's own draw of hint numbers: the game's seeded random stays untouched during play.
    private readonly System.Random _hintRandom = new();

    private void NewHint() => hintno = _hintRandom.Next(1, 7);

    private static void InPlay()
    {
        gamestart = true; gameover = false; resume = true; missionfailed = false; missionSuccess = false;
    }

    protected override void Awake()
    {
        _shown = this;
        onceCall = false;
        NewHint();
        (hint1, hint2, hint3, hint4, hint5, hint6) = (Hints[0], Hints[1], Hints[2], Hints[3], Hints[4], Hints[5]);
        adstatus = calledOnce = true;
        InPlay();
        Time.timeScale = 1f;
        pause = false;
    }

    protected override void Start()
    {
        KilledAnimals = 0;
        InPlay();
        Invoke(nameof(resetAdds), 2f);
    }

    protected override void OnDestroy()
    {
        if (_shown == this) _shown = null;
    }

    public void resetAdds() => onceCall = true;

    protected override void Update()
    {
        // On the desktop Escape pauses and resumes, as the pause and resume buttons do.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (pause) Resume();
            else if (resume && !missionfailed) Pause();
        }
        // A lost mission stays lost: the last kill landing after the failure does not turn it into a success.
        if (calledOnce && !missionfailed && KilledAnimals >= GameController.enemiesShouldDie)
        {
            calledOnce = false;
            Invoke(nameof(Succeed), 1f);
        }
    }

    private void Succeed()
    {
        if (missionfailed) return;
        resume = false;
        missionSuccess = true;
        missionfailed = false;
    }

    public string CurrentHint => hintno switch { 1 => hint1, 2 => hint2, 3 => hint3, 4 => hint4, 5 => hint5, _ => hint6 };

    /// <summary>The panel showing now: "play", "paused", "success", "failure".</summary>
    public string Panel => resume ? "play" : pause ? "paused" : missionSuccess ? "success" : missionfailed ? "failure" : "play";

    /// <summary>The once-per-HUD step of the success panel: the legacy campaign's progress moves on.</summary>
    public void OnSuccessOnce()
    {
        if (!adstatus) return;
        joystick?.SetActive(false);
        AdvanceCampaign(SceneManager.GetActiveScene().name);
        NewHint();
        adstatus = false;
    }

    /// <summary>Whether the success panel offers a next level.</summary>
    public static bool ShowsNext => Prefs.GetInt("currentLevel") <= MaxNextLevel;

    /// <summary>A won level of the older campaigns "GamePlay1" to "GamePlay5": the campaign moves on when it was that campaign's next level.</summary>
    public static void AdvanceCampaign(string scene)
    {
        if (scene.StartsWith("GamePlay", StringComparison.Ordinal) && Invariant.TryParseInt(scene["GamePlay".Length..], out int n) && n is >= 1 and <= 5)
        {
            string key = "campaign" + Invariant.ToText(n) + "Completed";
            if (Prefs.GetInt("currentLevel") == Prefs.GetInt(key))
            {
                Prefs.SetInt(key, Prefs.GetInt(key) + 1);
                Prefs.Save();
            }
        }
    }

    private void OnFailureOnce()
    {
        if (!adstatus) return;
        joystick?.SetActive(false);
        NewHint();
        adstatus = false;
    }

    public void Pause()
    {
        joystick?.SetActive(false);
        gameover = true;
        Time.timeScale = 0f;
        resume = false;
        pause = true;
    }

    public void Resume()
    {
        gameover = false;
        Time.timeScale = 1f;
        resume = true;
        pause = false;
    }

    public void Retry()
    {
        Time.timeScale = 1f;
        gamestart = true;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void Home()
    {
        // Home leaves the older road: the next mission started from the main menu has the mission HUD.
        LegacyRoad.Active = false;
        gamestart = true;
        Time.timeScale = 1f;
        playerRadarScript?.GetComponent<Radar>()?.DestroypreviousRadarPrefabs();
        SceneManager.LoadScene(FrontendScenes.Menu);
    }

    private static Rect R(float x, float y, float w, float h) => new(x, y, w, h);

    protected override void OnGUI()
    {
        scale = new Vector3(Screen.width / originalWidth, Screen.height / originalHeight, 1f);
        var before = GUI.matrix;
        GUI.matrix = Matrix4x4.Scale(scale);
        try { Draw(); }
        finally { GUI.matrix = before; }
    }

    private void Draw()
    {
        if (resume)
        {
            joystick?.SetActive(true);
            GUI.DrawTexture(R(W - 310f, 50f, 202f, 82f), counterbg);
            GUI.Label(R(W - 228f, 56f, 200f, 82f), Invariant.ToText(KilledAnimals), textstyle ?? GUI.skin.label);
            GUI.Label(R(W - 200f, 56f, 200f, 82f), " / " + Invariant.ToText(GameController.enemiesShouldDie), textstyle ?? GUI.skin.label);
            GUI.DrawTexture(R(W / 2f - 113f, 50f, 226f, 84f), healthbg);
            GUI.Label(R(W / 2f - 40f, 45f, 100f, 84f), "100 / " + Invariant.ToText((int)health), textstyle ?? GUI.skin.label);
            GUI.DrawTexture(R(W - 140f, H / 2.5f - 22f, 22f, 43f), ammobg);
            GUI.Label(R(W - 110f, H / 2.5f - 15f, 100f, 50f), Invariant.ToText(magzenebullets) + " / " + Invariant.ToText(totalbullets), bulletstyle ?? GUI.skin.label);
            if (!missionfailed && GUI.Button(R(W - 100f, 50f, 90f, 70f), "II", pausebtnstyle ?? GUI.skin.button)) Pause();
            return;
        }
        string title;
        float titleX;
        if (pause) { title = "Game Paused"; titleX = 90f; }
        else if (missionSuccess) { gameover = true; OnSuccessOnce(); title = "Mission Success"; titleX = 65f; }
        else if (missionfailed) { gameover = true; OnFailureOnce(); title = "Game Over"; titleX = 100f; }
        else return;
        if (BG is not null) GUI.DrawTexture(R(0f, 0f, W, H), BG);
        else GUI.Box(R(0f, 0f, W, H), "");
        GUI.Label(R(titleX, H / 2f - 265f, 300f, 100f), title, titlestyle ?? GUI.skin.label);
        GUI.Label(R(hintno == 3 ? W / 2f - 10f : W / 2f, H / 2f - 60f, 300f, 100f), CurrentHint, textstyle ?? GUI.skin.label);
        var size = new Vector2(274f, 80f);
        bool Btn(string label, float y, GUIStyle? style) => GUI.Button(R(80f, y, size.x, size.y), label, style ?? GUI.skin.button);
        if (pause)
        {
            if (Btn("RESUME", H / 2f - 110f, resumestyle)) Resume();
            if (Btn("RETRY", H / 2f - 10f, retrystyle)) Retry();
            if (Btn("HOME", H / 2f + 90f, homestyle)) Home();
        }
        else if (missionSuccess)
        {
            if (ShowsNext && Btn("NEXT", H / 2f - 110f, nextstyle)) Retry();
            if (Btn("RETRY", H / 2f - 10f, retrystyle)) Retry();
            if (Btn("HOME", H / 2f + 90f, homestyle)) Home();
        }
        else
        {
            if (Btn("RETRY", H / 2f - 60f, retrystyle)) Retry();
            if (Btn("HOME", H / 2f + 60f, homestyle)) Home();
        }
    }
}
