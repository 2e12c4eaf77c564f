/*
 * Runs the mission select screen, from paging and briefs to chapter locks, downloads and the
 * launch of a mission. Start reads the saved progress and fills the cards and chapter buttons, and
 * Update then moves the map, types out statements and rewrites the page header. Page moves are
 * requests: MoveLeft and MoveRight set a flag and the travel limits, and Update keeps starting
 * short coroutines until one finds the limit reached and clears the flag. Stars in the current
 * mode decide which chapters count as open. Launches go through PlayLevel, which checks the
 * mission, makes it current in GameState and starts a coroutine that fills a bar and loads the
 * intro scene. A finished download comes back to PlayLevel after a one second delay.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>What fetches a mission's bundle pair for the download panel.</summary>
public interface IMissionDownloader
{
    void DownloadScene(string sceneName);
    /// <summary>Drops the download: the current mission becomes none.</summary>
    void DownloadFailed();
}

/// <summary>
/// The mission select screen: the chapter map (four sliding pages of story missions with a brief
/// panel) and the chapter and mission canvases (chapters that open by stars, then a row of mission
/// cards). A chapter is chosen with its chapter button (<see cref="SelectChapter"/>), which also
/// remembers it under "lastSelectedChapter". It also launches missions and shows the download panel.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? Instance { get; private set; }
    static LevelManager() => StaticReset.Register(() => Instance = null);

    public int chapterIndex;
    /// <summary>
    /// Starts as a width but serves as the far limit of a forward slide: MoveTowardsRight stops
    /// once posX reaches -screenWidth. Page overwrites it with one, two or three page widths.
    /// </summary>
    public int screenWidth = 1920;
    /// <summary>
    /// The near limit of a backward slide, kept as a positive distance: MoveTowardsLeft stops once
    /// posX reaches -initialScreenPoint.
    /// </summary>
    public int initialScreenPoint;
    public int posX;
    public int speedX = 30;
    /// <summary>
    /// Requests for a slide, named for the coroutine they drive and not for the method that sets
    /// them: MoveLeft sets PressedRight and MoveRight sets PressedLeft. The coroutine clears its
    /// own flag at the limit.
    /// </summary>
    public bool PressedRight, PressedLeft;
    public int selectedChapter;
    public bool chapterSelected;
    public int missionsCompleted, missionsCompletedLegendary;
    /// <summary>
    /// -1 means no mission chosen yet; OpenMissionStatement acts only while it holds that value, so
    /// a second click cannot start another launch.
    /// </summary>
    public int lastSelectedMission = -1;
    public bool startingLevel;
    public bool legendarySelected;
    public string levelname = "GamePlay1";
    public string tempStatement = "";
    public bool setStatement;
    public float timer;
    public int indexSecStatement;
    public int levelIndex = 1;
    public float tmpSec;

    public RectTransform? levelContainer;
    public List<GameObject> chapters = new();
    public List<RectTransform> missionRects = new();
    public List<GameObject> chapterBGImage = new();
    public List<GameObject> Dots = new();
    public GameObject? left, right;
    public Text? chapterTitle, chapterDate, PercentageCompletion;
    public List<Button> levelButtons = new();
    public Sprite? unlocked, selected, locked;
    public List<GameObject> MissionHat = new();
    public List<GameObject> levelLocks = new();
    public List<GameObject> BtnDescription = new();
    public GameObject? descriptionanel;
    public List<Animator> buttonsAnimator = new();
    public Text? missionNumber, missionTitle, missionDescription, missionObject1, missionObject2, missionObject3, missionPlayerName, startOrLocked;
    public Button? startButton;
    public Text? missionMainText, missionSecText;
    public List<Text> missionMainStatements = new();
    public List<string> missionSecStatements = new();
    public GameObject? missionsCanvas, chaptersCanvas;
    public Text? titleText;
    public GameObject? chapterLockDialogue;
    public Text? chapterLockText;
    public Image? chapterLockProgress;
    public GameObject? chapterLockedWindow;
    public Text? percentageText, fractionText;
    public Image? progressIMage;
    public List<GameObject?> endlessNormalImages = new(), endlessTournamentImages = new();
    public MissionScroller? missionScroller;
    public MissionScrollerMultiple? missionScrollerMultiple;
    public List<ChapterButton> chapterButtons = new();
    public AudioClip? btnClick;

    public List<List<Image?>> progressBar = new();
    public List<Image?> progressBarLegendary = new();
    public List<List<Image?>> rewardStars = new();
    public GameObject? missionErrorNotification;
    public Text? missionErrorText;
    public GameObject[] playButtons = Array.Empty<GameObject>(), selectionFrames = Array.Empty<GameObject>();
    public GameObject? downloadPanel;
    public Image? downloadBar;
    public Text? downloadText, downloadTextHeading, errorText;
    public IMissionDownloader? sceneAssetDownloader;
    /// <summary>The mission whose download the panel shows; launched when the panel closes.</summary>
    public int downloadingMission = -1;

    protected override void Awake()
    {
        Instance = this;
        screenWidth = Screen.width;
    }

    /// <summary>
    /// Clears the reference only if it is still this object, so a newer screen that has already
    /// taken Instance in its Awake keeps it when the older one is destroyed.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    // The screen's heading follows a language change at once.
    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable, since the event would otherwise go on calling a
        // disabled screen. The direct call after it catches a language change made while the
        // screen was off.
        LocalizationManager.OnLocalizeEvent += RetitleForLanguage;
        RetitleForLanguage();
    }
    protected override void OnDisable() => LocalizationManager.OnLocalizeEvent -= RetitleForLanguage;
    private void RetitleForLanguage() => Set(titleText, LocalizationManager.Translate(chapterSelected ? "SELECT MISSION" : "SELECT CHAPTER"));

    protected override void Start()
    {
        // The laid-out width of the first page replaces the Screen.width taken in Awake, because
        // the slide distances are counted in the container's own units.
        if (missionRects.Count > 0) screenWidth = (int)missionRects[0].rect.width;
        if (levelContainer is not null) foreach (var c in chapters) c.transform.SetParent(levelContainer, false);
        var gs = GameState.GetInstance();
        // Paints only the first lastMission buttons; among those, indexes 0 to 13 get the unlocked
        // picture and later ones the locked picture. Buttons past lastMission keep the sprite they
        // have.
        for (int i = 0; i < levelButtons.Count && i < gs.lastMission; i++)
        {
            if (levelButtons[i].targetGraphic is Image img) img.sprite = i < 14 ? unlocked : locked;
        }
        EnableEndlessNormalImages();
        selectedChapter = Prefs.GetInt("lastSelectedChapter");
        // The two loops below pad the outer lists to one inner list a chapter, so cards can be
        // filed by chapter index. Lists already present are kept, which is why they add and do not
        // replace.
        var catalogue = MissionDetails.GetInstance();
        while (progressBar.Count < catalogue.chaptersList.Count) progressBar.Add(new List<Image?>());
        while (rewardStars.Count < catalogue.chaptersList.Count) rewardStars.Add(new List<Image?>());
        LoadLocalGame.UnLoadCurrentGame();
        if (GUIManager.Instance is { msnSelect: { } clip }) btnClick = clip;
        missionsCompleted = Prefs.GetInt("MissionsCompleted");
        missionsCompletedLegendary = Prefs.GetInt("MissionsCompletedLegendary");
        StartCoroutine(StatementRoutine());
        // Turns the Legendary count into a jump for GunSetupLegendary. A count of 5 gives 4 and
        // moves levelIndex from 1 to 5; 12 and 13 both give 11, which ends at 12. A count of 0
        // gives -1 and is filtered out by the range test, so it is not taken as a step back.
        int n = missionsCompletedLegendary == 13 ? 11 : missionsCompletedLegendary - 1;
        if (n is >= 0 and <= 11) GunSetupLegendary(n);
        missionScrollerMultiple?.LoadMissions();
        missionScroller?.LoadMissions();
        RefreshChapterButtons();
    }

    protected override void Update()
    {
        if (PercentageCompletion is not null)
        {
            // Ten completed missions make 100 percent: 5 gives "50", and 0 gives "00" because
            // single digits are padded with a zero.
            int p = (int)(Prefs.GetInt("MissionsCompleted") / 10f * 100f);
            PercentageCompletion.text = (p <= 9 ? "0" : "") + p.ToString(Invariant.Culture);
        }
        // The coroutines step from this copy and not from the container, so it has to be refreshed
        // each frame before they resume.
        if (levelContainer is not null) posX = (int)levelContainer.anchoredPosition.x;
        // Each coroutine waits 0.1 s and makes a single step of speedX, so the slide goes on only
        // because a new one is started in each frame while the flag is set. Stopping the opposite
        // coroutine by name drops its waiting steps, which would pull the container back.
        if (PressedRight) { StopCoroutine("MoveTowardsLeft"); StartCoroutine("MoveTowardsRight"); }
        if (PressedLeft) { StopCoroutine("MoveTowardsRight"); StartCoroutine("MoveTowardsLeft"); }

        if (timer > 0f) timer -= Time.deltaTime;
        // Types one character of tempStatement, then waits another 0.05 s. The index is raised
        // even when nothing is written, so an empty statement ends on its first pass and does not
        // leave setStatement on.
        if (setStatement && timer < 0f)
        {
            timer = 0.05f;
            if (indexSecStatement < tempStatement.Length && missionSecText is not null) missionSecText.text += tempStatement[indexSecStatement];
            indexSecStatement++;
            if (indexSecStatement >= tempStatement.Length) setStatement = false;
        }

        // Rewritten in each frame, so page and language changes both show without an event. The
        // range test matches the four rows of PageHeaders and guards the index into it.
        if (chapterIndex is >= 0 and <= 3)
        {
            var (title, iosTitle, date) = PageHeaders[chapterIndex];
            if (chapterTitle is not null) chapterTitle.text = MenuLocalisation.Translate(Application.platform == RuntimePlatform.IPhonePlayer ? iosTitle : title);
            if (chapterDate is not null) chapterDate.text = MenuLocalisation.Translate(date);
            left?.SetActive(chapterIndex != 0);
            right?.SetActive(chapterIndex != 3);
        }
        for (int i = 0; i < Dots.Count; i++) Dots[i].SetActive(i == chapterIndex);
    }

    /// <summary>Escape on the mission select: closes its open window; false when none was open.</summary>
    public bool EscapePressed()
    {
        // One press closes one window, the first open one in this order. The download panel goes
        // through its close button's method, so that Escape also cancels the download and does not
        // merely hide it.
        if (downloadPanel is { activeSelf: true }) { CloseDownloadPanelButton(); return true; }
        if (chapterLockedWindow is { activeSelf: true }) { HideChapterLockWindow(); return true; }
        if (missionErrorNotification is { activeSelf: true }) { missionErrorNotification.SetActive(false); return true; }
        // Tests activeInHierarchy where the others test activeSelf: a brief panel left on under a
        // hidden parent is not on screen and must not use up the press.
        if (descriptionanel is { activeInHierarchy: true }) { BackButton(); return true; }
        return false;
    }

    private static readonly (string title, string iosTitle, string date)[] PageHeaders =
    {
        ("battle of peochar", "Operation Lion Heart", "12 May 2009 - 28 May 2009"),
        ("Operation Stormcrest", "Operation Mountain Top", "8 Sept 2008 – 12 Mar 2009"),
        ("Defense of Ladha Fort", "Battle For Fort", "  "),
        ("The Surprise", "The Surprise", "  "),
    };

    // ---- paging ----

    public void MoveLeft()
    {
        // Goes to the next page: the content slides left, towards negative x. On the last page the
        // index stays at 3 and Page simply sets the same page up again.
        PressedRight = true;
        if (chapterIndex < 3) chapterIndex++;
        Page(forward: true);
    }

    public void MoveRight()
    {
        PressedLeft = true;
        if (chapterIndex > 0) chapterIndex--;
        Page(forward: false);
    }

    /// <summary>
    /// Sets the slide limits for the page just chosen, so that page k comes to rest near x = -k *
    /// w. With w = 1920, going forward to page 2 sets screenWidth to 3840, and coming back to it
    /// from page 3 sets initialScreenPoint to 3840; both stop at -3840. chapterIndex must already
    /// hold the new page, and the brief of a fixed mission for that page is loaded as well.
    /// </summary>
    private void Page(bool forward)
    {
        int w = missionRects.Count > 0 ? (int)missionRects[0].rect.width : screenWidth;
        switch (chapterIndex)
        {
            case 0: screenWidth = w; initialScreenPoint = 0; SelectMission(1); break;
            case 1: screenWidth = forward ? w : 2 * w; initialScreenPoint = forward ? 0 : w; SelectMission(5); break;
            case 2: screenWidth = forward ? 2 * w : 3 * w; initialScreenPoint = forward ? w : 2 * w; SelectMission(9); break;
            default: screenWidth = 3 * w; initialScreenPoint = 2 * w; SelectMission(11); break;
        }
        // Has to follow the switch: SelectMission has just lit a hat, and a freshly opened page is
        // to show none.
        foreach (var h in MissionHat) h.SetActive(false);
        for (int i = 0; i < chapterBGImage.Count; i++) chapterBGImage[i].SetActive(i == chapterIndex);
    }

    public IEnumerator MoveTowardsRight()
    {
        yield return new WaitForSeconds(0.1f);
        if (levelContainer is null) yield break;
        // A step is taken whenever the limit is not yet reached, so the container can pass it by
        // less than speedX. From 0 to -1920 at 30 a step takes 64 steps; the next coroutine then
        // clears the flag.
        if (posX > -screenWidth) levelContainer.anchoredPosition = new Vector2(posX - speedX, levelContainer.anchoredPosition.y);
        else PressedRight = false;
    }

    public IEnumerator MoveTowardsLeft()
    {
        yield return new WaitForSeconds(0.1f);
        if (levelContainer is null) yield break;
        if (posX < -initialScreenPoint) levelContainer.anchoredPosition = new Vector2(posX + speedX, levelContainer.anchoredPosition.y);
        else PressedLeft = false;
    }

    // ---- briefs ----

    public void SelectMission(int i)
    {
        var gs = GameState.GetInstance();
        gs.missionStartStatus = GameState.MissionStartStatus.mss_FreshStart;
        foreach (var h in MissionHat) h.SetActive(false);
        if (i < 1 || i > ChapterMapBriefs.Count) return;
        var b = ChapterMapBriefs.Get(i);
        Set(missionNumber, MenuLocalisation.Translate(b.number));
        Set(missionTitle, MenuLocalisation.Translate(b.title));
        Set(missionDescription, MenuLocalisation.Translate(Application.platform == RuntimePlatform.IPhonePlayer ? b.iosDescription : b.description));
        Set(missionObject1, MenuLocalisation.Translate(b.objective1));
        Set(missionObject2, MenuLocalisation.Translate(b.objective2));
        Set(missionObject3, MenuLocalisation.Translate(b.objective3));
        Set(missionPlayerName, i == 1 ? MenuLocalisation.Translate(ChapterMapBriefs.PilotLine) : "");
        SetMissionButton(i);
        gs.currentMission = (GameState.AllMissions)i;
        if (i - 1 < MissionHat.Count) MissionHat[i - 1].SetActive(true);
    }

    private static void Set(Text? t, string s) { if (t is not null) t.text = s; }

    /// <summary>
    /// Missions up to 13 can be started and later ones show as locked. The saved completion count
    /// is only logged here and has no part in the decision.
    /// </summary>
    public void SetMissionButton(int missionIndex)
    {
        Log.Info($"MissionsCompleted {Prefs.GetInt("MissionsCompleted")} index {missionIndex}");
        bool open = missionIndex < 14;
        Set(startOrLocked, LocalizationManager.Translate(open ? "Start Mission" : "Mission Locked") + " ");
        if (startButton is not null) startButton.interactable = open;
    }

    public void PopUpSelectionPanel()
    {
        descriptionanel?.SetActive(true);
        descriptionanel?.GetComponent<Animator>()?.SetTrigger("Animate");
        foreach (var a in buttonsAnimator) a.SetTrigger("Animate");
    }

    public void BackButton()
    {
        descriptionanel?.SetActive(false);
        foreach (var a in buttonsAnimator) a.SetTrigger("Disappear");
        foreach (var h in MissionHat) h.SetActive(false);
        var anim = levelContainer?.GetComponent<Animator>();
        if (anim is not null) anim.enabled = false;
    }

    /// <summary>
    /// Prepares the typing that Update carries out; num counts from 0. An index outside the lists
    /// keeps the old main text and types an empty statement. The timer must start above zero, as
    /// Update types only after it has run below zero.
    /// </summary>
    public void SetMissionStatement(int num)
    {
        if (missionSecText is not null) missionSecText.text = "";
        if (num >= 0 && num < missionMainStatements.Count && missionMainText is not null) missionMainText.text = missionMainStatements[num].text;
        tempStatement = num >= 0 && num < missionSecStatements.Count ? missionSecStatements[num] : "";
        setStatement = true;
        timer = 0.1f;
        indexSecStatement = 0;
    }

    /// <summary>
    /// Shows the red mark, the second child of the lock, for 2.1 s; num counts from 1. Ignored once
    /// a launch has begun.
    /// </summary>
    public void LockedClicked(int num)
    {
        if (startingLevel) return;
        foreach (var d in BtnDescription) d.SetActive(false);
        if (missionMainText is not null) missionMainText.text = "";
        if (missionSecText is not null) missionSecText.text = "";
        setStatement = false;
        // Called first to drop the timer of an earlier click as well as its mark; otherwise that
        // timer would cut the new mark short.
        RedLockedOFF();
        if (num >= 1 && num <= levelLocks.Count && levelLocks[num - 1].transform.childCount > 1)
            levelLocks[num - 1].transform.GetChild(1).gameObject.SetActive(true);
        Invoke(nameof(RedLockedOFF), 2.1f);
    }

    public void RedLockedOFF()
    {
        CancelInvoke(nameof(RedLockedOFF));
        foreach (var l in levelLocks)
            if (l.transform.childCount > 1) l.transform.GetChild(1).gameObject.SetActive(false);
    }

    // ---- canvases and chapter locks ----

    public void OpenChapterSelection()
    {
        missionsCanvas?.SetActive(false);
        chaptersCanvas?.SetActive(true);
        chapterSelected = false;
        Set(titleText, LocalizationManager.Translate("SELECT CHAPTER"));
        chapterLockDialogue?.SetActive(false);
        RefreshChapterButtons();
    }

    public void OpenMissionSelection()
    {
        missionsCanvas?.SetActive(true);
        chaptersCanvas?.SetActive(false);
        // RetitleForLanguage reads this flag, so it must change together with the canvases or a
        // language change would bring back the other heading.
        chapterSelected = true;
        Set(titleText, LocalizationManager.Translate("SELECT MISSION"));
        missionScrollerMultiple?.ShowChapter(selectedChapter);
        // A locked chapter can still be opened: its cards are shown together with the lock
        // dialogue.
        if (ChapterCheckLockedWarning(selectedChapter)) EnableChapterLock();
        else chapterLockDialogue?.SetActive(false);
    }

    /// <summary>The chapter button's choice: this chapter's cards show and it is remembered for the next visit.</summary>
    public void SelectChapter(int ch)
    {
        var catalogue = MissionDetails.GetInstance();
        // Checked before anything is stored, so an unknown chapter number never reaches the
        // preference that the next visit starts from.
        if (ch < 0 || ch >= catalogue.starsQualificationsList.Count) { Log.Error($"No chapter {ch} in the catalogue"); return; }
        selectedChapter = ch;
        Prefs.SetInt("lastSelectedChapter", ch);
        GameState.GetInstance().lastSelectedChapter = ch;
        GUIManager.Instance?.ButtonClick();
        OpenMissionSelection();
    }

    /// <summary>
    /// True means locked. Reaching the threshold exactly opens the chapter: with 20 needed, 19
    /// stars are too few and 20 are enough. A chapter outside the list counts as locked.
    /// </summary>
    public bool ChapterCheckLockedWarning(int ch)
    {
        var q = MissionDetails.GetInstance().starsQualificationsList;
        if (ch < 0 || ch >= q.Count) return true;
        return GameState.GetInstance().GetTotalStarsForCurrentMode() < q[ch];
    }

    private (int stars, int threshold) StarsFor(int ch)
    {
        var q = MissionDetails.GetInstance().starsQualificationsList;
        return (GameState.GetInstance().GetTotalStarsForCurrentMode(), ch >= 0 && ch < q.Count ? q[ch] : 0);
    }

    /// <summary>
    /// A threshold of zero gives a full bar and avoids a division by zero. 15 stars of 20 give
    /// 0.75, which ShowWarningChapterWarning prints as 75%; the cast there drops fractions, so 2 of
    /// 3 reads 66%.
    /// </summary>
    private static float Fill(int s, int q) => q > 0 ? (float)s / q : 1f;

    public void EnableChapterLock()
    {
        var (s, q) = StarsFor(selectedChapter);
        chapterLockDialogue?.SetActive(true);
        Set(chapterLockText, $"{s} / {q}");
        if (chapterLockProgress is not null) chapterLockProgress.fillAmount = Fill(s, q);
    }

    public void ShowWarningChapterWarning()
    {
        var (s, q) = StarsFor(selectedChapter);
        Set(percentageText, ((int)(Fill(s, q) * 100f)).ToString(Invariant.Culture) + "%");
        Set(fractionText, $"{s}/{q}");
        if (progressIMage is not null) progressIMage.fillAmount = Fill(s, q);
        chapterLockedWindow?.SetActive(true);
    }

    public void HideChapterLockWindow() => chapterLockedWindow?.SetActive(false);
    public void DisableChapterLock() => chapterLockDialogue?.SetActive(false);

    private void RefreshChapterButtons()
    {
        // State 1 is passed for a locked chapter and 0 for an open one.
        foreach (var b in chapterButtons) b.SetStateNew(ChapterCheckLockedWarning(b.chapterNumber) ? 1 : 0);
    }

    public void EnableEndlessNormalImages()
    {
        // Hides before it shows, so an object that stands in both lists ends up visible. The
        // tournament twin keeps the same order.
        foreach (var o in endlessTournamentImages) if (o is not null) o.SetActive(false);
        foreach (var o in endlessNormalImages) if (o is not null) o.SetActive(true);
    }

    public void EnableEndlessTornamentImages()
    {
        foreach (var o in endlessNormalImages) if (o is not null) o.SetActive(false);
        foreach (var o in endlessTournamentImages) if (o is not null) o.SetActive(true);
    }

    // Refresh moments: the cards and chapter buttons show the stars and unlocks of the current mode.
    public void SwitchToHeroic() => Refresh();
    public void SwitchToLegendary() => Refresh();
    public void CalculateAndShowStars() => Refresh();
    public void CalculateAndShowStarsLegendary() { }
    public void CheckMissionLocksCompletedRewards() => Refresh();
    public void CheckMissionLocksCompletedRewardsLegendary() { }
    public void Reset() { }
    public void CheckAndUpdateChapterLockState() => RefreshChapterButtons();
    public void GunSetup(int num) { }

    /// <summary>Length of the Legendary mission list the position walks.</summary>
    public const int LegendaryListLength = 13;

    /// <summary>Moves the Legendary list position (nothing reads it yet).</summary>
    public void GunSetupLegendary(int n)
    {
        // A single step up stops at 11 (13 - 2) and a single step down stops at 1. A jump of two
        // or more is added with no limit, and 0 leaves the position alone.
        if (n == 1) { if (levelIndex < LegendaryListLength - 2) levelIndex++; }
        else if (n == -1) { if (levelIndex >= 2) levelIndex--; }
        else if (n >= 2) levelIndex += n;
        tmpSec = 0.33f;
        StartCoroutine(WaitOneStep());
    }

    private static IEnumerator WaitOneStep() { yield return new WaitForFixedUpdate(); }
    private static IEnumerator StatementRoutine() { yield return new WaitForSeconds(0.33f); }

    private void Refresh()
    {
        missionScrollerMultiple?.RefreshCards();
        RefreshChapterButtons();
    }

    // ---- launch ----

    public void OpenMissionStatement(int num)
    {
        if (lastSelectedMission != -1) return;
        lastSelectedMission = num;
        if (!legendarySelected) PlayLevel(num);
    }

    /// <summary>
    /// Checks first and changes state after: a mission that is not downloaded or not in the
    /// catalogue returns before startingLevel, the current mission or the saved level is touched.
    /// missionNum is the AllMissions value, while n is the catalogue number that LoadRoutine needs.
    /// </summary>
    public void PlayLevel(int missionNum)
    {
        if (btnClick is not null && Prefs.GetInt("soundfx") == 1) GetComponent<AudioSource>()?.PlayOneShot(btnClick);
        missionsCompleted = Prefs.GetInt("MissionsCompleted");
        Log.Info($"MissionsCompleted {missionsCompleted} mission {missionNum}");
        var gs = GameState.GetInstance();
        if (!gs.CheckIsGameDownloaded(missionNum)) return;
        int n = MissionDetails.GetInstance().GetMissionNumberFromEnum((GameState.AllMissions)missionNum);
        if (n <= 0)
        {
            // Without a catalogue entry there is no title, number or progress bar to launch with.
            Log.Error($"Mission {missionNum} is not in the mission catalogue; not launched");
            return;
        }
        startingLevel = true;
        levelname = gs.SceneName(missionNum);
        if (TimeEvents.instance != null) TimeEvents.instance.AddMissionNum(missionNum);
        SetCurrentMission(missionNum);
        Log.Info("Current Mission = " + gs.currentMission);
        StartCoroutine(LoadRoutine(n));
    }

    /// <summary>
    /// Makes a mission the current one as a launch from its card does: its number, catalogue
    /// title and "currentLevel", and a fresh start (a card never resumes a saved wave). Returns the
    /// mission's catalogue number, 0 where the catalogue has none (nothing but the mission is set then).
    /// </summary>
    public static int SetCurrentMission(int missionNum)
    {
        var gs = GameState.GetInstance();
        gs.currentMission = (GameState.AllMissions)missionNum;
        var catalogue = MissionDetails.GetInstance();
        int n = catalogue.GetMissionNumberFromEnum(gs.currentMission);
        if (n > 0)
        {
            // Catalogue numbers count from 1 and the list from 0. "currentLevel" stores the
            // catalogue number, not the enum value.
            gs.currentMissionTitle = catalogue.missionsList[n - 1].title;
            Prefs.SetInt("currentLevel", n);
        }
        // Outside the test above, so the start is fresh even for a mission the catalogue does not
        // know.
        gs.missionStartStatus = GameState.MissionStartStatus.mss_FreshStart;
        return Math.Max(n, 0);
    }

    public IEnumerator LoadRoutine(int num)
    {
        // The lookup takes a position from 0, hence num - 1. This method is no iterator itself:
        // the bar is chosen at the call, and the coroutine that runs is the one FillThenLoad
        // returns. A missing bar gives null and the launch goes on without a picture.
        var (chapter, index) = MissionDetails.GetInstance().GetMissionChapterAndIndex(num - 1);
        int c = (int)chapter, i = (int)index;
        Image? bar = c < progressBar.Count && i < progressBar[c].Count ? progressBar[c][i] : null;
        return FillThenLoad(bar, num == 1 ? "GameIntro" : "MissionIntro");
    }

    /// <summary>The Legendary twin: its own progress picture, always into the mission intro. Nothing starts it.</summary>
    public IEnumerator LoadRoutineLegendary(int num)
    {
        Image? bar = num >= 1 && num <= progressBarLegendary.Count ? progressBarLegendary[num - 1] : null;
        return FillThenLoad(bar, "MissionIntro");
    }

    // The launch bar fills in twenty steps of 0.05 s, then the next scene opens.
    private static IEnumerator FillThenLoad(Image? bar, string scene)
    {
        bar?.transform.parent?.gameObject.SetActive(true);
        float p = 0f;
        // The bar measures time, not loading: the scene load is only asked for after the last
        // step. With no bar the same wait still passes.
        do
        {
            p += 0.05f;
            if (bar is not null) bar.fillAmount = p;
            yield return new WaitForSeconds(0.05f);
        } while (p < 1f);
        SceneManager.LoadScene(scene);
    }

    public void PlayLevelLegendary(int missionNum) { }

    /// <summary>
    /// Only mission 4 has a condition, one of the three sniper values as primary weapon. On failure
    /// the notice opens and the play buttons are hidden; selectionFrames may be shorter than
    /// playButtons, so it has its own bounds test.
    /// </summary>
    public bool CheckMissionValidity(int missionNumber)
    {
        var w = GameState.GetInstance().primaryWeapon;
        if (missionNumber != 4 || w is GameState.AllGuns.Sniper or GameState.AllGuns.Sniper_1 or GameState.AllGuns.Sniper_2)
        {
            missionErrorNotification?.SetActive(false);
            return true;
        }
        Set(missionErrorText, "Primary weapon must be a Sniper Rifle for this mission");
        missionErrorNotification?.SetActive(true);
        for (int i = 0; i < playButtons.Length; i++)
        {
            playButtons[i].SetActive(false);
            if (i < selectionFrames.Length) selectionFrames[i].SetActive(false);
        }
        return false;
    }

    public void TakeToShop() => GUIManager.Instance?.showWeapons();

    // ---- download panel ----

    public void DownloadScene(int index)
    {
        // Undoes what ShowDownloadError switched, so a retry shows progress again and not the old
        // error.
        errorText?.gameObject.SetActive(false);
        downloadText?.gameObject.SetActive(true);
        downloadTextHeading?.gameObject.SetActive(true);
        Log.Info("index: " + index);
        // Stored before the download is asked for, since the closing of the panel launches
        // whatever mission stands here.
        downloadingMission = index;
        if (downloadBar is not null) downloadBar.fillAmount = 0f;
        Set(downloadText, "0% Done");
        downloadPanel?.SetActive(true);
        UpdateDownloadPanel(0f);
        sceneAssetDownloader?.DownloadScene(GameState.GetInstance().SceneName(index));
    }

    /// <summary>
    /// Takes progress as a fraction from 0 to 1. The cast drops the rest, so 0.999 still reads 99%
    /// and 100% appears only at the full value.
    /// </summary>
    public void UpdateDownloadPanel(float progress)
    {
        if (downloadBar is not null) downloadBar.fillAmount = progress;
        Set(downloadText, ((int)(progress * 100f)).ToString(Invariant.Culture) + "% Done");
    }

    /// <summary>
    /// For a finished download: shows 100% for a second, then the delayed call hides the panel and
    /// launches.
    /// </summary>
    public void CloseDownloadPanel()
    {
        UpdateDownloadPanel(1f);
        Invoke(nameof(CloseDownloadPanelAfterAWhile), 1f);
    }

    /// <summary>Launches the mission that was downloaded (not the one the progress count names).</summary>
    public void CloseDownloadPanelAfterAWhile()
    {
        downloadPanel?.SetActive(false);
        if (downloadingMission >= 0) PlayLevel(downloadingMission);
        else Log.Warning("Download panel closed with no mission downloading");
    }

    public void CloseDownloadPanelButton()
    {
        downloadPanel?.SetActive(false);
        // Must be cleared on cancel: if the one second delay of CloseDownloadPanel is already
        // running, its call then finds -1 and logs a warning where it would have launched the
        // mission.
        downloadingMission = -1;
        // Dropping the download also sets the current mission to none; with no downloader present
        // that is done here directly.
        if (sceneAssetDownloader is not null) sceneAssetDownloader.DownloadFailed();
        else GameState.GetInstance().currentMission = GameState.AllMissions.k_None;
    }

    /// <summary>
    /// Swaps the progress texts for the error and leaves the panel open, so it stays readable until
    /// the player closes it or a new download starts.
    /// </summary>
    public void ShowDownloadError(string err)
    {
        Set(errorText, "Download Error: " + err);
        errorText?.gameObject.SetActive(true);
        downloadText?.gameObject.SetActive(false);
        downloadTextHeading?.gameObject.SetActive(false);
    }

    public bool MissionAlreadyDownloaded() => false;
}
