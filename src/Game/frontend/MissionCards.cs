/*
 * Turns the mission catalogue into menu cards, with drawn map pictures and chapter buttons that
 * show the stars needed. LoadMissions on a scroller clones a template per mission, passes the
 * mission to AssignMission, which leaves the card locked, and scrolls to the player's progress. In
 * the per-chapter scroller RefreshCards then opens cards and fills stars from saved keys, so it
 * must run again after progress or the game mode changes. A press goes through PlayMission to
 * LevelManager, whose lastSelectedMission is shared by the cards, so one launch holds back the
 * next. Row indexes start at 0, while Mission.chapter starts at 1.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The picture sheet "Missions/Maps1": one drawn map picture per <c>SpriteNo</c>, numbered from 1.</summary>
public static class MissionMaps
{
    public const string SheetPath = "Missions/Maps1";
    public const int Count = 60;

    /// <summary>
    /// Background colours, taken in turn by picture number; adding or removing one changes the
    /// colour of most pictures.
    /// </summary>
    private static readonly Color[] Ground =
    {
        new(0.45f, 0.5f, 0.32f), new(0.55f, 0.48f, 0.33f), new(0.38f, 0.44f, 0.4f), new(0.5f, 0.45f, 0.4f), new(0.3f, 0.38f, 0.45f),
    };

    /// <summary>Every picture of the sheet; index 0 is picture number 1.</summary>
    public static Sprite[] Sheet()
    {
        var all = new Sprite[Count];
        for (int i = 0; i < Count; i++) all[i] = Picture(i + 1);
        return all;
    }

    /// <summary>Picture <paramref name="number"/> of the sheet (1 to <see cref="Count"/>), drawn on first use.</summary>
    public static Sprite Picture(int number)
    {
        // The 0-based index picks the look by remainder: number 7 gives i = 6, so Ground[1] and a
        // triangle at x = 0.05. A number below 1 would make the remainder negative and index
        // outside Ground, so callers check the range first.
        int i = number - 1;
        string name = SheetPath + "/" + number.ToString(Invariant.Culture);
        // The name doubles as the cache key, so a picture already defined is handed back instead
        // of being drawn again.
        if (Sprites.TryGet(name, out var s)) return s;
        return Sprites.Define(name, 256, 144)
            .Add(SpriteShape.Rectangle, Ground[i % Ground.Length])
            .Add(SpriteShape.Triangle, new Color(0.3f, 0.3f, 0.28f), new Rect(0.05f + (i % 3) * 0.1f, 0.35f, 0.45f, 0.55f))
            .Add(SpriteShape.Circle, new Color(0.85f, 0.2f, 0.15f), new Rect(0.62f, 0.3f, 0.1f, 0.18f))
            .Label("MAP " + number.ToString(Invariant.Culture), new Color(1f, 1f, 1f, 0.8f), new Rect(0.05f, 0.04f, 0.5f, 0.2f), 0.6f);
    }
}

/// <summary>One mission card: picture, title, description, lock and stars; pressing it launches the mission.</summary>
public sealed class MissionScrollItem : Behaviour
{
    public Image? missionImage;
    public Text? missionTitle, missionDescription;
    public Image? starsImage;
    public Image? progressBar;
    public GameObject? lockImage;
    /// <summary>
    /// Kept in step with lockImage by LockMission and UnlockMission; PlayMission refuses the press
    /// if either one says locked.
    /// </summary>
    public bool locked;
    /// <summary>
    /// The description as the catalogue has it, untranslated, so that each new translation starts
    /// from the source text and not from an earlier translation.
    /// </summary>
    public string original = "";
    public MissionDetails.Mission? mission;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(PlayMission);

    /// <summary>
    /// Fills the card and ends by locking it, so a new card stays shut until UnlockMission is
    /// called on it. A picture number outside 1 to 60 is logged and the template's picture stays,
    /// while the rest of the card is still filled.
    /// </summary>
    public void AssignMission(MissionDetails.Mission m)
    {
        if (missionImage is not null)
        {
            if (m.SpriteNo >= 1 && m.SpriteNo <= MissionMaps.Count) missionImage.sprite = MissionMaps.Picture(m.SpriteNo);
            else Log.Error($"Mission card: picture {m.SpriteNo} is not in {MissionMaps.SheetPath}");
        }
        mission = m;
        if (missionTitle is not null) missionTitle.text = m.title;
        original = m.description;
        Translate();
        LockMission();
    }

    public void Translate()
    {
        if (missionDescription is not null)
            missionDescription.text = LocalizationManager.Translate(original);
    }

    /// <summary>
    /// Translates the texts again whenever the card is shown, which picks up a language changed
    /// while it was hidden. Before AssignMission has run there is no mission and nothing to do.
    /// </summary>
    protected override void OnEnable()
    {
        if (mission is null) return;
        if (missionDescription is not null) missionDescription.text = mission.Translate(original);
        if (missionTitle is not null) missionTitle.text = mission.TranslateName(mission.title);
        // Mission.chapter is 1-based, so 3 here is the same chapter as row index 2 in
        // MissionScrollerMultiple.
        if (mission.chapter == 3) HideStars();
    }

    private void HideStars()
    {
        if (starsImage is null) return;
        starsImage.gameObject.SetActive(false);
        // The parent is switched off too, so whatever else it holds disappears along with the
        // stars.
        starsImage.transform.parent?.gameObject.SetActive(false);
    }

    public void LockMission()
    {
        lockImage?.SetActive(true);
        locked = true;
        missionDescription?.gameObject.SetActive(false);
        if (missionImage is not null) missionImage.color = new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    public void UnlockMission()
    {
        lockImage?.SetActive(false);
        locked = false;
        missionDescription?.gameObject.SetActive(true);
        if (missionImage is not null) missionImage.color = new Color(1f, 1f, 1f, 1f);
    }

    /// <summary>
    /// Takes the filled share of the star picture: two stars of three arrive as about 0.667. Cards
    /// of chapter 3 have their stars hidden instead, whatever the value.
    /// </summary>
    public void AssignStars(float fill)
    {
        if (mission is { chapter: 3 }) { HideStars(); return; }
        if (starsImage is not null) starsImage.fillAmount = fill;
    }

    public void PlayMission()
    {
        // Counted before the lock check, so presses on a locked card raise this number as well.
        Prefs.SetInt("FirstPlay", Prefs.GetInt("FirstPlay") + 1);
        Log.Info("PlayMissionCalled: " + mission?.enumValue);
        var lm = LevelManager.Instance;
        if (locked || lockImage is { activeSelf: true })
        {
            // The warning appears only when the selected chapter itself is locked; a card that is
            // shut for lack of progress in an open chapter just ignores the press.
            if (lm is not null && lm.ChapterCheckLockedWarning(lm.selectedChapter)) lm.ShowWarningChapterWarning();
            return;
        }
        Log.Info("PlayMission: " + mission?.enumValue);
        // -1 means no mission has been chosen yet. Any other value shows that a card was already
        // pressed, so a second press cannot start another launch.
        if (lm is null || mission is null || lm.lastSelectedMission != -1) return;
        lm.lastSelectedMission = (int)mission.enumValue;
        // In legendary mode the press only records the choice in lastSelectedMission; PlayLevel is
        // not called from here.
        if (!lm.legendarySelected) lm.PlayLevel((int)mission.enumValue);
    }
}

/// <summary>One horizontal row of cards for the whole catalogue.</summary>
public sealed class MissionScroller : Behaviour
{
    public RectTransform? ScrollContent;
    public GameObject? ScrollItem, ScrollItem2;
    /// <summary>
    /// Indexed by catalogue position. A slot stays null when no card could be made for it, which
    /// ScrollToIndex checks for.
    /// </summary>
    public MissionScrollItem[] scrollItems = Array.Empty<MissionScrollItem>();
    public RectTransform? contentRect;
    public float itemWidth = 0.1f;
    public ScrollRect? scroll;
    public RectTransform? scrollTransform;

    public void LoadMissions()
    {
        var list = MissionDetails.GetInstance().missionsList;
        int n = list.Count;
        scrollItems = new MissionScrollItem[n];
        // Three more places than missions: the last three are fillers cloned from ScrollItem2 and
        // do not enter scrollItems. The content is widened for each place, even when its template
        // is missing.
        for (int i = 0; i < n + 3; i++)
        {
            if (contentRect is not null) contentRect.anchorMax += new Vector2(itemWidth, 0f);
            var template = i < n ? ScrollItem : ScrollItem2;
            if (template is null || ScrollContent is null) continue;
            var go = Instantiate(template, ScrollContent, false);
            go.name = (i < n ? "Card" : "Filler") + (i + 1).ToString(Invariant.Culture);
            go.SetActive(true);
            if (i < n && go.GetComponent<MissionScrollItem>() is { } card)
            {
                card.AssignMission(list[i]);
                scrollItems[i] = card;
            }
        }
        // The saved count starts at 1 and the index at 0, so a new player lands on the first card.
        int s = Prefs.GetInt("MissionsCompleted", 1) - 1;
        Log.Info("CL=" + s);
        ScrollToIndex(s);
    }

    /// <summary>Scrolls so the card at the index shows; an index outside the row is clamped to it.</summary>
    public void ScrollToIndex(int index)
    {
        if (scrollItems.Length == 0 || contentRect is null) return;
        index = Math.Clamp(index, 0, scrollItems.Length - 1);
        if (scrollItems[index] is not { } card) return;
        float w = ((RectTransform)card.transform).rect.width;
        var layout = ScrollContent?.GetComponent<HorizontalLayoutGroup>();
        float g = layout?.spacing ?? 0f, p = layout?.padding.left ?? 0;
        // Each step is card width plus spacing plus left padding, less 125. With w = 300, g = 10,
        // p = 20 and index 2 the shift is 2 * 330 - 250 = 410. Taking it off both offsets moves
        // the row without changing its width.
        float shift = index * (w + g + p) - index * 125f;
        contentRect.offsetMin -= new Vector2(shift, 0f);
        contentRect.offsetMax -= new Vector2(shift, 0f);
    }

    public void ResetMenu() { }
}

/// <summary>
/// One row of cards per chapter. A card opens when its chapter is not locked by stars and its place
/// in the chapter is at most the chapter's progress (<see cref="GetLevelForChapter"/> before clamping);
/// its stars show the best stars of its mission in the current mode.
/// </summary>
public sealed class MissionScrollerMultiple : Behaviour
{
    /// <summary>
    /// This array and the three after it are parallel, one entry per chapter index. Build skips a
    /// row whose entry is missing or null.
    /// </summary>
    public RectTransform?[] ScrollContent = Array.Empty<RectTransform?>();
    public RectTransform?[] contentRect = Array.Empty<RectTransform?>();
    public ScrollRect?[] scroll = Array.Empty<ScrollRect?>();
    public RectTransform?[] scrollTransform = Array.Empty<RectTransform?>();
    public GameObject? ScrollItem, ScrollItem2;
    /// <summary>
    /// Cards by chapter index, then by place in the chapter; LoadMissions creates the inner lists
    /// before Build adds to them.
    /// </summary>
    public List<List<MissionScrollItem>> scrollItems = new();
    public float itemWidth = 0.1f;
    public List<MissionDetails.Mission> ch1 = new(), ch2 = new(), ch3 = new();
    /// <summary>
    /// Despite the names these hold each row's offsetMin and offsetMax before scrolling. Scrolling
    /// is worked out from them, so repeated calls do not add up.
    /// </summary>
    public Vector2[] initialAnchorsMin = Array.Empty<Vector2>(), initialAnchorsMax = Array.Empty<Vector2>();

    /// <summary>
    /// The order matters: the offset arrays and card lists must be sized before Build writes to
    /// them, and RefreshCards needs the finished cards. With fewer than three chapters it stops
    /// before building anything.
    /// </summary>
    public void LoadMissions()
    {
        var catalogue = MissionDetails.GetInstance();
        var chapters = catalogue.chaptersList;
        if (chapters.Count < 3) { Log.Error("Mission cards need a catalogue of at least three chapters"); return; }
        ch1 = chapters[0]; ch2 = chapters[1]; ch3 = chapters[2];
        initialAnchorsMin = new Vector2[chapters.Count];
        initialAnchorsMax = new Vector2[chapters.Count];
        scrollItems = chapters.Select(_ => new List<MissionScrollItem>()).ToList();
        for (int ch = 0; ch < chapters.Count; ch++) Build(ch, chapters[ch]);
        RefreshCards();
    }

    private void Build(int ch, List<MissionDetails.Mission> missions)
    {
        var content = ch < ScrollContent.Length ? ScrollContent[ch] : null;
        var rect = ch < contentRect.Length ? contentRect[ch] : null;
        var bars = LevelManager.Instance?.progressBar;
        foreach (var m in missions)
        {
            if (rect is not null) rect.anchorMax += new Vector2(itemWidth, 0f);
            if (ScrollItem is null || content is null) continue;
            var go = Instantiate(ScrollItem, content, false);
            go.name = "Card" + (scrollItems[ch].Count + 1).ToString(Invariant.Culture);
            go.SetActive(true);
            var card = go.GetComponent<MissionScrollItem>()!;
            card.AssignMission(m);
            scrollItems[ch].Add(card);
            // The card's launch bar is the one the load count fills.
            if (bars is not null && ch < bars.Count) bars[ch].Add(card.progressBar);
            if (rect is not null)
            {
                // Written again for each card, so the values that remain are those after the row's
                // last widening; they must be taken before ScrollToIndex moves the row.
                initialAnchorsMin[ch] = rect.offsetMin;
                initialAnchorsMax[ch] = rect.offsetMax;
                rect.offsetMin = initialAnchorsMin[ch];
                rect.offsetMax = initialAnchorsMax[ch];
            }
        }
        if (missions.Count == 0) return; // an empty chapter has no card to scroll to
        ScrollToIndex(GetLevelForChapter(ch), ch);
    }

    /// <summary>How far the chapter's player has come, before clamping to its cards.</summary>
    public int ProgressForChapter(int ch)
    {
        var chapters = MissionDetails.GetInstance().chaptersList;
        if (ch < 0 || ch >= chapters.Count) return 0;
        // The first chapter uses one saved counter; later chapters count which unlock keys exist,
        // without reading their values. With 10 missions in the first chapter, the second
        // chapter's keys begin at MissionUnlockedNumber11.
        if (ch == 0) return Prefs.GetInt("MissionsCompleted", 1);
        int first = chapters[0].Count, count = 0;
        for (int i = 0; i < chapters[ch].Count; i++)
            if (Prefs.HasKey("MissionUnlockedNumber" + (first + i + 1).ToString(Invariant.Culture))) count++;
        return count;
    }

    /// <summary>
    /// Progress turned into a valid card index: progress 12 in a chapter of 10 cards gives 9. An
    /// unknown or empty chapter gives 0.
    /// </summary>
    public int GetLevelForChapter(int ch)
    {
        var chapters = MissionDetails.GetInstance().chaptersList;
        if (ch < 0 || ch >= chapters.Count || chapters[ch].Count == 0) return 0;
        return Math.Clamp(ProgressForChapter(ch), 0, chapters[ch].Count - 1);
    }

    public void ScrollToIndex(int index, int ch)
    {
        if (ch == 2 || ch < 0 || ch >= scrollItems.Count || scrollItems[ch].Count == 0) return;
        var rect = ch < contentRect.Length ? contentRect[ch] : null;
        if (rect is null) return;
        var cards = scrollItems[ch];
        index = Math.Clamp(index, 0, cards.Count - 1);
        float w = ((RectTransform)cards[index].transform).rect.width;
        float p = ScrollContent[ch]?.GetComponent<HorizontalLayoutGroup>()?.padding.left ?? 0;
        // Using index - 1 leaves the card before the target in view. With w = 230 and p = 20,
        // index 3 shifts the row by 2 * 200 + 20 = 420, and index 0 gives -180, which moves it the
        // other way.
        float shift = (index - 1) * (w / 1.15f) + p;
        rect.offsetMin = initialAnchorsMin[ch] - new Vector2(shift, 0f);
        rect.offsetMax = initialAnchorsMax[ch] - new Vector2(shift, 0f);
    }

    /// <summary>Opens, locks and fills the stars of every card from the saved progress of the current mode.</summary>
    public void RefreshCards()
    {
        var lm = LevelManager.Instance;
        var catalogue = MissionDetails.GetInstance();
        string mode = GameState.GetInstance().currentGameMode;
        for (int ch = 0; ch < scrollItems.Count; ch++)
        {
            // Without a LevelManager no chapter counts as locked, and progress alone decides.
            bool chapterLocked = lm?.ChapterCheckLockedWarning(ch) ?? false;
            int progress = ProgressForChapter(ch);
            for (int i = 0; i < scrollItems[ch].Count; i++)
            {
                var card = scrollItems[ch][i];
                // The index is 0-based and the test includes the progress value: progress 2 opens
                // the cards at 0, 1 and 2, and progress 0 still opens the first card.
                if (!chapterLocked && i <= progress) card.UnlockMission(); else card.LockMission();
                if (card.mission is null) continue;
                // The stars are saved under the mode and the 1-based catalogue number, not the
                // enum value: mission 4 in mode Legendary reads "rewardsLegendary4".
                int n = catalogue.GetMissionNumberFromEnum(card.mission.enumValue);
                card.AssignStars(Prefs.GetInt("rewards" + mode + n.ToString(Invariant.Culture)) / 3f);
            }
        }
    }

    /// <summary>Shows only the row of one chapter.</summary>
    public void ShowChapter(int ch)
    {
        shownChapter = ch;
        for (int i = 0; i < scrollTransform.Length; i++) scrollTransform[i]?.gameObject.SetActive(i == ch);
        RefreshCards();
    }

    /// <summary>The chapter whose row shows, and the card each row is scrolled to.</summary>
    public int shownChapter;
    /// <summary>
    /// Filled only by the arrows. Until a row has an entry, its position is taken from the
    /// chapter's progress.
    /// </summary>
    private readonly Dictionary<int, int> _scrolledTo = new();

    /// <summary>The row arrows: one card further or back in the shown chapter.</summary>
    public void ScrollShownRow(int step)
    {
        int ch = shownChapter;
        if (ch < 0 || ch >= scrollItems.Count || scrollItems[ch].Count == 0) return;
        int at = _scrolledTo.TryGetValue(ch, out var i) ? i : GetLevelForChapter(ch);
        at = Math.Clamp(at + step, 0, scrollItems[ch].Count - 1);
        // The third chapter's row keeps its place, so its arrows move the content by one card instead.
        if (ch == 2 && ch < contentRect.Length && contentRect[ch] is { } rect)
        {
            // Measured from the stored offsets at 0.8 of a card width per step: at = 2 with w =
            // 200 shifts the row by 320.
            float w = ((RectTransform)scrollItems[ch][0].transform).rect.width;
            rect.offsetMin = initialAnchorsMin[ch] - new Vector2(at * w * 0.8f, 0f);
            rect.offsetMax = initialAnchorsMax[ch] - new Vector2(at * w * 0.8f, 0f);
        }
        else ScrollToIndex(at, ch);
        _scrolledTo[ch] = at;
    }

    public void ResetMenu() { }
}

/// <summary>A chapter button with its normal, unselected and locked looks and the stars it needs.</summary>
public sealed class ChapterButton : Behaviour
{
    public GameObject? normalState, unselectedState, lockedState;
    /// <summary>
    /// 0-based, as it indexes starsQualificationsList and is passed to SelectChapter.
    /// </summary>
    public int chapterNumber;
    public Text? fractionText;
    public Image? progressIMage, progressIMage2;

    /// <summary>
    /// Called before a look is switched on, so two looks cannot show at once.
    /// </summary>
    private void HideAll()
    {
        normalState?.SetActive(false);
        unselectedState?.SetActive(false);
        lockedState?.SetActive(false);
    }

    public void SetState(int state)
    {
        HideAll();
        (state != 0 ? lockedState : normalState)?.SetActive(true);
    }

    /// <summary>
    /// State 0 shows the normal look and any other value the locked one, here with the player's
    /// stars against the chapter's need.
    /// </summary>
    public void SetStateNew(int state)
    {
        HideAll();
        if (state == 0)
        {
            normalState?.SetActive(true);
            if (progressIMage2 is not null) progressIMage2.fillAmount = 0f;
            return;
        }
        lockedState?.SetActive(true);
        int s = GameState.GetInstance().GetTotalStarsForCurrentMode();
        var q = MissionDetails.GetInstance().starsQualificationsList;
        int t = chapterNumber >= 0 && chapterNumber < q.Count ? q[chapterNumber] : 0;
        if (fractionText is not null) fractionText.text = $"{s}/{t}";
        // The cast keeps the fraction: 12 stars of 30 give 0.4, where whole-number division would
        // give 0. A need of 0, also used when the chapter has no entry, shows a full bar and
        // avoids dividing by zero.
        if (progressIMage is not null) progressIMage.fillAmount = t > 0 ? (float)s / t : 1f;
    }

    /// <summary>The button's click: choose this chapter.</summary>
    public void Pressed() => LevelManager.Instance?.SelectChapter(chapterNumber);
}
