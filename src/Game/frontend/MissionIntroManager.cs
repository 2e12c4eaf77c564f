/*
 * Runs the typed intro as a chain of timed steps. Start chooses the texts and calls
 * TitleAnimation; each Animation method waits through Invoke, its Play method hands the text to
 * Type, and the Typing coroutine calls the next step when the line is complete. The last line and
 * a skip both end in LastCallBack, which stops whatever is pending and loads the scene. The
 * current mission and mode come from GameState and must be set before this scene starts.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The scene between the menu and a mission: a random loading picture, then four typed lines
/// (title, day, date, place), then the mission's own scene. The intro picks its lines for the
/// current mission itself at start, types them, and loads the mission when the last line is done
/// or the player skips.
/// </summary>
public sealed class MissionIntroManager : Behaviour
{
    /// <summary>The four lines of one mission's intro.</summary>
    [Serializable]
    public sealed class Texts
    {
        public string titleText = "", dayText = "", dateText = "", placeText = "", videoName = "";
        /// <summary>The mission these lines belong to.</summary>
        public GameState.AllMissions mission = GameState.AllMissions.k_None;
    }

    public List<Sprite> allLoadingScreens = new();
    public Image? loading;
    public List<Texts> allTexts = new(), allTextsLegendary = new();
    public Texts? tutText;
    public Texts currentText = new();
    public Text? title, day, date, place;
    /// <summary>
    /// The mission's enum value, not its 1-based catalogue number.
    /// </summary>
    public int missionNumber;
    public GameObject? loadingText, skipButton;
    public float typingSpeed = 0.1f;
    public float lineDelay = 1.5f;
    public AudioSource? audioSource, musicSource;

    /// <summary>
    /// The line being typed. It is cleared when a line finishes, so during the pause before the
    /// next line only an Invoke is pending.
    /// </summary>
    private Coroutine? _typing;
    private bool _loaded;

    protected override void OnEnable()
    {
        if (loading is not null && allLoadingScreens.Count > 0)
            loading.sprite = allLoadingScreens[GameRandom.Range(0, allLoadingScreens.Count)];
    }

    protected override void Start()
    {
        var gs = GameState.GetInstance();
        missionNumber = (int)gs.currentMission;
        // The legendary texts are used only when the scene has some; otherwise that mode shares
        // the normal list.
        var list = gs.currentGameMode == "Legendary" && allTextsLegendary.Count > 0 ? allTextsLegendary : allTexts;
        currentText = gs.currentMission == GameState.AllMissions.k_Tutorial && tutText is not null
            ? tutText
            : list.FirstOrDefault(t => t.mission == gs.currentMission) ?? FromCatalogue(gs);
        foreach (var l in new[] { title, day, date, place }) if (l is not null) l.text = "";
        TitleAnimation();
    }

    /// <summary>Lines for a mission the scene has none for: its catalogue title alone.</summary>
    private static Texts FromCatalogue(GameState gs)
    {
        var c = MissionDetails.GetInstance();
        // The catalogue number is 1-based, so 3 reads missionsList[2]. It is -1 for a mission
        // outside the catalogue, and then the title held in GameState is used.
        int n = c.GetMissionNumberFromEnum(gs.currentMission);
        return new Texts { titleText = n > 0 ? c.missionsList[n - 1].title : gs.currentMissionTitle, mission = gs.currentMission };
    }

    public string GetVideoNameForMission() => currentText.videoName;

    public void TitleAnimation() { audioSource?.Pause(); Invoke(nameof(PlayTitleAnimation), lineDelay); }
    public void DayAnimation() { audioSource?.Pause(); Invoke(nameof(PlayDayAnimation), lineDelay * 0.5f); }
    public void DateAnimation() { audioSource?.Pause(); Invoke(nameof(PlayDateAnimation), lineDelay * 0.5f); }
    public void PlaceAnimation() { audioSource?.Pause(); Invoke(nameof(PlayPlaceAnimation), lineDelay * 0.5f); }

    public void PlayTitleAnimation() => Type(title, currentText.titleText, DayAnimation);
    public void PlayDayAnimation() => Type(day, currentText.dayText, DateAnimation);
    public void PlayDateAnimation() => Type(date, currentText.dateText, PlaceAnimation);
    /// <summary>
    /// The last link of the chain: the finished place line stays up for lineDelay before the
    /// mission loads.
    /// </summary>
    public void PlayPlaceAnimation() => Type(place, currentText.placeText, () => Invoke(nameof(LastCallBack), lineDelay));

    private void Type(Text? label, string text, Action then)
    {
        text = MenuLocalisation.Translate(text);
        if (Prefs.GetInt("soundfx") == 1) audioSource?.Play();
        _typing = StartCoroutine(Typing(label, text, then));
    }

    /// <summary>
    /// Shows a growing prefix, so "DAY" appears as "D", "DA", "DAY" and takes about 0.3 seconds at
    /// the default speed. An empty text goes straight to the next step, and a missing label still
    /// takes its typing time.
    /// </summary>
    private IEnumerator Typing(Text? label, string text, Action then)
    {
        for (int i = 1; i <= text.Length; i++)
        {
            if (label is not null) label.text = text[..i];
            yield return new WaitForSeconds(typingSpeed);
        }
        _typing = null;
        then();
    }

    public void LastCallBack()
    {
        // Coroutines and pending Invokes are separate, so both must be stopped, or a waiting line
        // could still start typing during the load.
        StopAllCoroutines();
        CancelInvoke();
        skipButton?.SetActive(false);
        audioSource?.Pause();
        LoadMission();
    }

    public void SkipPressed()
    {
        if (_typing is not null) { StopCoroutine(_typing); _typing = null; }
        if (title is not null) title.text = currentText.titleText;
        if (day is not null) day.text = currentText.dayText;
        if (date is not null) date.text = currentText.dateText;
        if (place is not null) place.text = currentText.placeText;
        LastCallBack();
    }

    protected override void Update()
    {
        // These keys can be pressed again once loading has begun; the _loaded check in LoadMission
        // keeps that from starting a second load.
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) SkipPressed();
    }

    public void LoadMission()
    {
        if (_loaded) return;
        _loaded = true;
        Log.Info("LOADING MISSION");
        loadingText?.SetActive(true);
        audioSource?.Pause();
        var gs = GameState.GetInstance();
        // SceneName is given the enum value, not the catalogue number; the tutorial's scene is
        // named directly.
        SceneManager.LoadScene(gs.currentMission == GameState.AllMissions.k_Tutorial ? "Tutorial" : gs.SceneName((int)gs.currentMission));
    }
}
