/*
 * Checks the front end's rules one at a time, mostly on components built by hand instead of a
 * whole menu. Host gives a fresh test host with the scenes registered; BareLevelManager and Panel
 * then add one manager with few or no UI fields, and a test fills in the labels it wants to read.
 * Inputs are Prefs keys and the mission catalogue, changed before the manager or scene reads them.
 * Results are read from Prefs, labels, the log or the active scene. The video tests swap the
 * static source hooks of XQJ_LoadingScreenVideo to make copying fail.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The front end's rules: catalogue numbers, chapter locks, settings keys, launch targets and video copies.</summary>
public class FrontEndRulesTests
{
    /// <summary>
    /// Registers a small "Tutorial" scene if none is there, so that the training launch has
    /// something to load.
    /// </summary>
    private static TestHost Host()
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        if (!SceneManager.IsRegistered("Tutorial")) SceneManager.Register("Tutorial", () => new GameObject("Training"));
        return host;
    }

    /// <summary>
    /// Needs a live host. Its UI fields stay unset, so the manager has to cope with missing labels
    /// and panels.
    /// </summary>
    private static LevelManager BareLevelManager() => new GameObject("LevelManager").AddComponent<LevelManager>();

    [Fact]
    public void StoryMissionsKeepTheirNumberInTheCatalogueAndLaunchesSaveTheCatalogueNumber()
    {
        using var host = Host();
        var c = MissionDetails.GetInstance();
        // For the 13 story missions the enum value equals the catalogue number, counted from 1.
        for (int m = 1; m <= 13; m++) Assert.Equal(m, c.GetMissionNumberFromEnum((AllMissions)m));
        var sheet = Resources.Load<Sprite[]>(MissionMaps.SheetPath)!;
        // Sprite numbers also count from 1, so the sheet's length is itself a valid number.
        Assert.All(c.missionsList, m => Assert.InRange(m.SpriteNo, 1, sheet.Length));
        // Past the story missions the two numbers part: the launch saves the catalogue position.
        // With the first two entries swapped the numbers part: the launch saves and follows the catalogue position.
        var second = c.missionsList[1];
        // Moves the second entry to the front: M2 is now number 1 and M1 number 2.
        c.missionsList.RemoveAt(1);
        c.missionsList.Insert(0, second);
        var lm = BareLevelManager();
        host.Step();
        // The argument is the enum value 2, yet 1 is saved, and the story intro opens because M2
        // now holds the first place.
        lm.PlayLevel((int)AllMissions.k_Peochar_M2);
        Assert.Equal(1, Prefs.GetInt("currentLevel"));
        Assert.Equal(second.title, GetInstance().currentMissionTitle);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "GameIntro", 2f));
    }

    /// <summary>
    /// Missions 2 and 11 stand for the entries after the first, which skip the story intro.
    /// </summary>
    [Theory]
    [InlineData(1, "GameIntro")]
    [InlineData(2, "MissionIntro")]
    [InlineData(11, "MissionIntro")]
    public void TheLaunchOpensTheStoryIntroOnlyForTheFirstCatalogueEntry(int mission, string scene)
    {
        using var host = Host();
        var lm = BareLevelManager();
        host.Step();
        lm.OpenMissionStatement(mission);
        // A second request with another mission while the first is under way must be ignored; the
        // last assertion still expects the first one.
        lm.OpenMissionStatement(mission == 1 ? 2 : 1);
        // Stops just short of the one-second count, so an intro opened too early is caught.
        host.StepSeconds(0.9f);
        // The progress count takes a second before the intro opens.
        Assert.DoesNotContain(SceneManager.GetActiveScene().name, new[] { "GameIntro", "MissionIntro" });
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == scene, 1f));
        Assert.Equal((AllMissions)mission, GetInstance().currentMission);
    }

    [Fact]
    public void TrainingLoadsFromTheMissionIntroAndAMissionOutsideTheCatalogueIsRefused()
    {
        using var host = Host();
        var lm = BareLevelManager();
        host.Step();
        // The tutorial has no catalogue entry: the launch logs this and leaves startingLevel
        // false, so a later launch is not blocked.
        lm.PlayLevel((int)AllMissions.k_Tutorial);
        Assert.False(lm.startingLevel);
        Assert.True(host.Logged("not in the mission catalogue"));

        // Setting the mission directly goes round the refused launch; the mission intro then picks
        // its scene from currentMission.
        GetInstance().currentMission = AllMissions.k_Tutorial;
        host.LoadScene("MissionIntro");
        host.Step(2);
        GameObject.Find("MissionIntro")!.GetComponent<MissionIntroManager>()!.SkipPressed();
        host.Step();
        Assert.Equal("Tutorial", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The second chapter needs 6 stars. With 5 it is locked and the window reads 5/6, where 83.3
    /// is shown as 83%; with 6 it is open.
    /// </summary>
    [Theory]
    [InlineData(6, false, "100%", "6/6")]
    [InlineData(5, true, "83%", "5/6")]
    public void AChapterOpensAtItsStarThreshold(int stars, bool locked, string percent, string fraction)
    {
        using var host = Host();
        var threshold = MissionDetails.GetInstance().starsQualificationsList[1];
        Assert.Equal(6, threshold);
        // One star on each of missions 1 to stars makes the total equal to stars.
        for (int n = 1; n <= stars; n++) Prefs.SetInt("rewardsHeroic" + n, n <= stars ? 1 : 0);
        var lm = BareLevelManager();
        lm.percentageText = new GameObject("P").AddComponent<Text>();
        lm.fractionText = new GameObject("F").AddComponent<Text>();
        lm.chapterLockedWindow = new GameObject("W");
        // Starts hidden, so finding it active at the end proves that the warning opened it.
        lm.chapterLockedWindow.SetActive(false);
        Assert.Equal(locked, lm.ChapterCheckLockedWarning(1));
        // The first chapter is open in both cases.
        Assert.False(lm.ChapterCheckLockedWarning(0));
        // The warning takes its threshold from selectedChapter, not from an argument.
        lm.selectedChapter = 1;
        lm.ShowWarningChapterWarning();
        Assert.Equal(percent, lm.percentageText.text);
        Assert.Equal(fraction, lm.fractionText.text);
        Assert.True(lm.chapterLockedWindow.activeSelf);
    }

    /// <summary>
    /// Loads the real menu, where scrollItems is indexed by chapter and then by card.
    /// </summary>
    [Fact]
    public void AFreshStoreOpensTheFirstTwoCardsAndCardsShowTheirStars()
    {
        using var host = Host();
        Prefs.SetInt("rewardsHeroic2", 2);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        var cards = LevelManager.Instance!.missionScrollerMultiple!.scrollItems;
        Assert.Equal(new[] { false, false, true, true }, cards[0].Select(c => c.locked).ToArray());
        // Two of three stars fill two thirds of the image, compared to three decimals.
        Assert.Equal(2f / 3f, cards[0][1].starsImage!.fillAmount, 3);
        Assert.All(cards[1], c => Assert.True(c.locked));
        // Pressing a card of a star-locked chapter opens the locked-chapter window.
        LevelManager.Instance.SelectChapter(1);
        cards[1][0].PlayMission();
        Assert.True(LevelManager.Instance.chapterLockedWindow!.activeSelf);
        Assert.Equal(1, Prefs.GetInt("lastSelectedChapter"));
        // The refused press stores the chapter but must not record a mission, so the value stays
        // at -1.
        Assert.Equal(-1, LevelManager.Instance.lastSelectedMission);
    }

    /// <summary>
    /// Feeds indices beyond both ends, and a chapter without missions, to the scrolling code.
    /// </summary>
    [Fact]
    public void ScrollIndicesStayInsideTheRowsAndAnEmptyChapterIsSkipped()
    {
        using var host = Host();
        var catalogue = MissionDetails.GetInstance();
        // Chapters and star thresholds are parallel lists, so an added chapter needs an entry in
        // both. This has to happen before the menu builds its rows.
        catalogue.chaptersList.Add(new List<MissionDetails.Mission>());
        catalogue.starsQualificationsList.Add(99);
        Prefs.SetInt("MissionsCompleted", 40);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        var rows = LevelManager.Instance!.missionScrollerMultiple!;
        // A count of 40 lies far past the first chapter, so the index is held at its last card;
        // the empty chapter gives 0.
        Assert.Equal(catalogue.chaptersList[0].Count - 1, rows.GetLevelForChapter(0));
        Assert.Equal(0, rows.GetLevelForChapter(catalogue.chaptersList.Count - 1));
        rows.ScrollToIndex(99, 0);
        rows.ScrollToIndex(-5, 1);
        rows.ScrollToIndex(3, catalogue.chaptersList.Count - 1);
        // A scroller that was never given cards must accept an index as well.
        var whole = new GameObject("Row").AddComponent<MissionScroller>();
        whole.ScrollToIndex(7);
        // Exceptions raised in the game's code are collected by the host, so they have to be
        // checked here.
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Records the scene names it is asked for and downloads nothing; the test plays the progress
    /// and the finish itself.
    /// </summary>
    private sealed class StubDownloader : IMissionDownloader
    {
        public List<string> asked = new();
        public void DownloadScene(string sceneName) => asked.Add(sceneName);
        public void DownloadFailed() { }
    }

    [Fact]
    public void TheDownloadedMissionIsTheOneLaunched()
    {
        using var host = Host();
        Prefs.SetInt("MissionsCompleted", 1);
        var lm = BareLevelManager();
        var stub = new StubDownloader();
        lm.sceneAssetDownloader = stub;
        lm.downloadText = new GameObject("T").AddComponent<Text>();
        host.Step();
        // Takes the enum value, but the downloader is asked by scene name. The manager must
        // remember the mission until the panel closes.
        lm.DownloadScene((int)AllMissions.k_Peochar_M3);
        Assert.Equal(new[] { "PeocharScene3" }, stub.asked);
        // 99.9 percent is cut down to 99, so the panel does not claim 100% before the download
        // ends.
        lm.UpdateDownloadPanel(0.999f);
        Assert.Equal("99% Done", lm.downloadText.text);
        // Closing the panel writes 100% and launches the remembered mission, which becomes current
        // after the one-second count.
        lm.CloseDownloadPanel();
        Assert.Equal("100% Done", lm.downloadText.text);
        host.StepSeconds(1.1f);
        Assert.Equal(3, Prefs.GetInt("currentLevel"));
        Assert.Equal(AllMissions.k_Peochar_M3, GetInstance().currentMission);
    }

    /// <summary>
    /// Supplies just the loading panel and its text. The panel starts hidden so that a test can
    /// tell whether it was opened.
    /// </summary>
    private static (SettingsManager panel, GameObject loading) Panel()
    {
        var go = new GameObject("Settings");
        var s = go.AddComponent<SettingsManager>();
        s.loadingPanel = new GameObject("Loading");
        s.loadingPanel.SetActive(false);
        s.loadingText = new GameObject("Text").AddComponent<Text>();
        return (s, s.loadingPanel);
    }

    [Fact]
    public void SettingsKeysReadTheirDefaultsAndAreWrittenBack()
    {
        using var host = Host();
        // Keys not yet written read as 0; the panel's first frame replaces that with 1 for the
        // five settings below.
        Assert.Equal(0, Prefs.GetInt("soundfx"));
        Assert.Equal(0, Prefs.GetInt("autofire"));
        var (s, _) = Panel();
        host.Step();
        Assert.Equal(1, Prefs.GetInt("soundfx"));
        Assert.Equal(1, Prefs.GetInt("music"));
        Assert.Equal(1, Prefs.GetInt("minimap"));
        Assert.Equal(1, Prefs.GetInt("gyroScope"));
        Assert.Equal(1, Prefs.GetInt("guided"));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // The off values differ: sound goes from 1 to 2, while the guided control goes from 1 to
        // 0. Auto-fire starts at 0 and becomes 1.
        s.AutoFireOnOff();
        Assert.Equal(1, Prefs.GetInt("autofire"));
        s.SoundOnOff();
        Assert.Equal(2, Prefs.GetInt("soundfx"));
        s.HeliControlAutoOrGuided();
        Assert.Equal(0, Prefs.GetInt("guided"));
    }

    /// <summary>
    /// One press from 0 stores 1 and drops to level 0. Two presses return to 0, so nothing changes
    /// and no message appears. A stored 2 pressed once also stays as it was, at level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0, "Optimizing Graphics from high to low...")]
    [InlineData(1, 1, 0, 1, "Optimizing Graphics from low to high...")]
    [InlineData(0, 2, 0, 1, "")]
    [InlineData(2, 1, 2, 1, "")]
    public void LeavingTheSettingsStoresTheGraphicsChoice(int stored, int presses, int expectedStored, int expectedLevel, string text)
    {
        using var host = Host();
        Prefs.SetInt("Quality", stored);
        var (s, loading) = Panel();
        host.Step();
        // Loads the stored choice by hand, as opening the settings from the menu would.
        s.GraphicsFlagValue = Prefs.GetInt("Quality");
        for (int i = 0; i < presses; i++) s.GraphicsHighLow();
        s.backToMainMenu();
        Assert.Equal(text.Length > 0, loading.activeSelf);
        // With game time stopped, the delayed change can finish only if it runs on unscaled time.
        Time.timeScale = 0f;
        host.StepSeconds(0.7f);
        Assert.Equal(expectedStored, Prefs.GetInt("Quality"));
        Assert.Equal(expectedLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(text, s.loadingText!.text);
    }

    /// <summary>
    /// Stands for a source that fails halfway through: 4096 bytes long, but readable only up to
    /// 1024.
    /// </summary>
    private sealed class BreakingStream : MemoryStream
    {
        public BreakingStream() : base(new byte[4096]) { }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Reads are capped at 512 bytes, so with a larger buffer two succeed and the third
            // throws, after part of the copy is written.
            if (Position >= 1024) throw new IOException("device removed");
            return base.Read(buffer, offset, Math.Min(count, 512));
        }
    }

    [Fact]
    public void AVideoCopyCutShortIsNeverKept()
    {
        using var host = Host();
        Directory.CreateDirectory(Application.persistentDataPath);
        var target = StoryVideos.StoredPath(StoryVideos.Ending);
        XQJ_LoadingScreenVideo.OpenSource = _ => new BreakingStream();
        Assert.False(XQJ_LoadingScreenVideo.CopyOne(StoryVideos.Ending));
        // Neither the final name nor the partial file may remain; a cut-off video under its final
        // name would pass for a complete one.
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(target + XQJ_LoadingScreenVideo.PartialSuffix));
        Assert.True(host.Logged("could not be copied"));

        // A failed copy must not stand in the way of a later one, which has to match the source
        // byte for byte.
        XQJ_LoadingScreenVideo.OpenSource = path => File.OpenRead(path);
        Assert.True(XQJ_LoadingScreenVideo.CopyOne(StoryVideos.Ending));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Application.streamingAssetsPath, StoryVideos.Ending)), File.ReadAllBytes(target));
    }

    [Fact]
    public void MissingPackagedVideosAreSkippedAndStartUpGoesOn()
    {
        using var host = Host();
        var empty = Path.Combine(host.DataFolder, "no-videos");
        Directory.CreateDirectory(empty);
        // An empty source folder means that nothing can be copied and, later, nothing can be
        // played. Both steps log a skip and the splash still reaches the menu.
        XQJ_LoadingScreenVideo.SourceFolder = empty;
        host.LoadScene(FrontendScenes.Splash);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "Menu 1", 8f));
        Assert.True(host.Logged("is not in the package; skipped"));
        Assert.True(host.Logged("is not in the data folder; skipped"));
    }

    [Fact]
    public void OneCutSceneCameraShowsAtATime()
    {
        using var host = Host();
        var cams = Enumerable.Range(0, 4).Select(i => new GameObject("Cam" + i).AddComponent<Camera>()).ToArray();
        var go = new GameObject("Switch");
        // The object is inactive while the component is added, so the camera array is in place
        // before the component starts working.
        go.SetActive(false);
        go.AddComponent<CutSceneCamControl>().cameras = cams;
        go.SetActive(true);
        // The digit is used as a zero-based index: 2 enables the third camera. 5 lies outside the
        // four cameras and changes nothing.
        host.Tap(KeyCode.Alpha2);
        host.Step();
        Assert.Equal(new[] { false, false, true, false }, cams.Select(c => c.enabled).ToArray());
        host.Tap(KeyCode.Alpha5);
        host.Step();
        Assert.True(cams[2].enabled);
    }

    /// <summary>
    /// The figure is not held at 100: 36 missions show 360.
    /// </summary>
    [Theory]
    [InlineData(2, "20")]
    [InlineData(1, "10")]
    [InlineData(7, "70")]
    [InlineData(36, "360")]
    public void TheCompletionFigureIsTenTimesTheProgressCount(int done, string shown)
    {
        using var host = Host();
        Prefs.SetInt("MissionsCompleted", done);
        var lm = BareLevelManager();
        lm.PercentageCompletion = new GameObject("C").AddComponent<Text>();
        host.Step(2);
        Assert.Equal(shown, lm.PercentageCompletion.text);
    }

    [Fact]
    public void PagingStopsAtTheEndsAndBriefsTheFirstMissionOfThePage()
    {
        using var host = Host();
        var lm = BareLevelManager();
        lm.missionTitle = new GameObject("T").AddComponent<Text>();
        host.Step();
        // Already on the first page, so the index stays at 0, but the page's first mission is
        // still briefed.
        lm.MoveRight();
        Assert.Equal(0, lm.chapterIndex);
        Assert.Equal("Air Assault", lm.missionTitle.text);
        // MoveLeft raises the index: three calls go from 0 to 3, and the fourth has no page left
        // to go to.
        for (int i = 0; i < 4; i++) lm.MoveLeft();
        Assert.Equal(3, lm.chapterIndex);
        Assert.Equal("Ground Attack", lm.missionTitle.text);
        Assert.Equal(AllMissions.k_AirMission_M1, GetInstance().currentMission);
        lm.SelectMission(14);
        Assert.Equal("Ground Attack", lm.missionTitle.text);
    }
}
