/*
 * Runs a mission countdown through static fields that other classes read and set. Awake clears the
 * per-mission flags and holds the clock, Start schedules overmethod to release it half a second
 * later, and Update then works out the seconds left. DragonCounter stops the count through
 * timerstop and afterwards sets the result flags. Statics outlive a scene, so Awake has to clear
 * them before each mission.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older timer HUD: it keeps the mission clock against a time limit, sounds the last seconds and,
/// half a second after it starts, lets the player's look go (its <see cref="gameover"/> flag). It draws nothing.
/// </summary>
public sealed class GUI_Controllerr : Behaviour
{
    public static bool timerstop;
    public static string hint = "";
    public static int Reward;
    public static bool pause;
    public static bool resume;
    public static bool missionfailed;
    public static bool missionsuccess;
    // Set from the start: the look stays off until a timer HUD has run its first half second.
    public static bool gameover = true;
    public static bool adstatus;
    /// <summary>
    /// Awake leaves this limit alone, so a value set before the HUD wakes is still there when the
    /// count begins.
    /// </summary>
    public static int time_Limit;
    public static int adcount;

    static GUI_Controllerr() => StaticReset.Register(() =>
    {
        timerstop = false; hint = ""; Reward = 0; pause = false; resume = false; missionfailed = false;
        missionsuccess = false; gameover = true; adstatus = false; time_Limit = 0; adcount = 0;
    });

    public float originalWidth = 1024f, originalHeight = 728f;
    public Vector3 scale;
    public AudioClip? btnaudio;
    public GameObject? timeraudio;
    public GUIStyle? upgradebtn, empty, coinstyle, rewardstyle, pausebtn, homestyle, resumestyle, retrystyle, nextstyle, startstyle, textstyle, Timerstyle, countstyle;
    public Texture? upgradeweapongtexture;
    public bool upgradeshow = true;
    public bool start = true;
    public int savedlevel = 1, level, earn, a, timeCount, bonus, total;
    public AudioClip? completesound, failedsound;
    public int headbonus, otherbonus;
    public bool hidestart;

    protected override void Awake()
    {
        headbonus = otherbonus = 0;
        hidestart = false;
        upgradeshow = true;
        timerstop = false;
        start = true;
        gameover = true;
        Time.timeScale = 1f;
        adstatus = true;
        pause = false;
        resume = true;
        bonus = total = 0;
        missionfailed = missionsuccess = false;
    }

    protected override void Start()
    {
        Invoke(nameof(overmethod), 0.5f);
        hidestart = true;
        earn = 0;
    }

    public void overmethod()
    {
        start = false;
        gameover = false;
    }

    private static int Now => (int)Time.time;

    protected override void Update()
    {
        // While start holds, a follows the clock, so the opening half second costs no mission
        // time. After that a stays fixed: with time_Limit 60, a 12 and Time.time 15.7, Now is 15
        // and timeCount is 57.
        if (start) a = Now;
        else if (!gameover && !timerstop) timeCount = time_Limit - (Now - a);
        // The sound object is on only at counts 3, 2 and 1, and a pause silences it.
        if (Prefs.GetInt("FX") == 1 && timeraudio is not null)
            timeraudio.SetActive(!pause && !gameover && timeCount is > 0 and < 4);
    }

    protected override void OnGUI()
    {
        scale = new Vector3(Screen.width / originalWidth, Screen.height / originalHeight, 1f);
    }

    public void earnings(int money)
    {
        // Only a larger sum is written; an equal or smaller one leaves the key as it is.
        if (Coins.earning < money) Prefs.SetInt("Earnings", money);
    }

    public void CheckLevel()
    {
        if (savedlevel < level) Prefs.SetInt("LastLevel", level);
    }

    public void waittoshow()
    {
        foreach (var input in FindObjectsOfType<FPSInputController>()) input.firecount = 0;
    }
}
