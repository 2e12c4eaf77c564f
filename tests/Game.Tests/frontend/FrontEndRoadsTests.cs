/*
 * Drives the menu, intro and video scenes through a headless test host and checks which scene,
 * stored key or panel results. A test creates a TestHost, registers the scenes, loads one and
 * steps a few frames so that its managers exist, then presses buttons by their path in the scene
 * or calls a manager directly. Scene changes take time, so tests step until the active scene has
 * the expected name or a limit runs out. Prefs, SceneManager and the manager instances are static,
 * so values a scene reads while loading have to be set before it is loaded.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Frontend;

/// <summary>The roads from a fresh menu scene into a mission, driven with the mouse.</summary>
public class FrontEndRoadsTests
{
    /// <summary>
    /// Gives a host standing in the menu and a list that grows with each scene loaded. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (TestHost host, List<string> loaded) Menu()
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        var loaded = new List<string>();
        // Subscribing before the load is what puts "Menu 1" first in the list the tests compare.
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        return (host, loaded);
    }

    /// <summary>
    /// Fails with the text of the logged errors joined together, so one run shows them all.
    /// </summary>
    private static void NoErrors(TestHost host)
    {
        // The ad manager logs its banner calls at error level.
        var errors = host.LogLines.Where(l => l.level == LogLevel.Error && !l.text.Contains("Banner", StringComparison.OrdinalIgnoreCase))
            .Select(l => l.text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Follows the longest road: mission one is the card that leads through the story intro before
    /// its mission intro.
    /// </summary>
    [Fact]
    public void CardOfMissionOneGoesThroughTheStoryIntroAndTheMissionIntro()
    {
        var (host, loaded) = Menu();
        using (host)
        {
            host.PressButton("MenuCanvas/MainMenu/Play");
            host.Step(2);
            host.PressButton("MenuCanvas/MissionSelect/Chapters/Chapter1");
            host.Step();
            host.PressButton("MenuCanvas/MissionSelect/Missions/Row1/Content/Card1");
            // The level is stored by the press itself; no frame is stepped in between.
            Assert.Equal(1, Prefs.GetInt("currentLevel"));
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "GameIntro", 3f));
            // The story intro runs to its end by itself.
            Assert.Equal(40, Application.targetFrameRate);
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "MissionIntro", 30f));
            Assert.Equal(1, Prefs.GetInt("IntroWatched"));
            // The story intro's frame-rate cap went with its scene.
            Assert.Equal(-1, Application.targetFrameRate);
            // Nothing is pressed after the card, so both intros have to finish unaided within
            // their limits.
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "PeocharScene", 40f));
            // Comparing the whole list also catches a scene loaded twice or an extra one in
            // between, which the waits above would miss.
            Assert.Equal(new[] { "Menu 1", "GameIntro", "MissionIntro", "PeocharScene" }, loaded);
            Assert.Equal(AllMissions.k_Peochar_M1, GetInstance().currentMission);
            NoErrors(host);
        }
    }

    /// <summary>
    /// Mission two goes straight to the mission intro, so GameIntro must be missing from the list
    /// of loaded scenes.
    /// </summary>
    [Fact]
    public void CardOfMissionTwoTypesItsIntroAndOpensTheMissionInPlay()
    {
        var (host, loaded) = Menu();
        using (host)
        {
            host.PressButton("MenuCanvas/MainMenu/Play");
            host.Step(2);
            host.PressButton("MenuCanvas/MissionSelect/Chapters/Chapter1");
            host.Step();
            host.PressButton("MenuCanvas/MissionSelect/Missions/Row1/Content/Card2");
            // A second press while the launch runs changes nothing.
            host.PressButton("MenuCanvas/MissionSelect/Missions/Row1/Content/Card1");
            // Had the second press been accepted, the stored level would be 1.
            Assert.Equal(2, Prefs.GetInt("currentLevel"));
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "MissionIntro", 3f));
            var intro = GameObject.Find("MissionIntro")!.GetComponent<MissionIntroManager>()!;
            // The place name is typed out gradually, so the wait is for the full text. The length
            // check keeps an empty label from matching an empty place name.
            Assert.True(host.StepUntil(() => intro.place!.text.Length > 0 && intro.place.text == intro.currentText.placeText, 30f));
            Assert.Equal("VILLAGE BREACH", intro.title!.text);
            Assert.Equal("DAY 3", intro.day!.text);
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "PeocharScene2", 10f));
            host.Step(5);
            Assert.Equal(new[] { "Menu 1", "MissionIntro", "PeocharScene2" }, loaded);
            Assert.Equal(GUIManagerInGame.GamePlayState.GAME, GUIManagerInGame.Instance!.stateGame);
        }
    }

    /// <summary>
    /// Takes the other way into mission one, through the chapter map, which plays a cut scene in
    /// place of the two intros.
    /// </summary>
    [Fact]
    public void ChapterMapStartPlaysTheCutSceneBeforeMissionOne()
    {
        var (host, loaded) = Menu();
        using (host)
        {
            // This test starts at the menu, so the splash has not stored the videos; the cut
            // scene's file is copied by hand before it is needed.
            Directory.CreateDirectory(Application.persistentDataPath);
            Assert.True(XQJ_LoadingScreenVideo.CopyOne(StoryVideos.HeliCutScene));
            host.PressButton("MenuCanvas/MainMenu/Campaign");
            host.Step();
            host.PressButton("MenuCanvas/ChapterMap/Pages/Strip/Page1/Mission1");
            host.Step();
            Assert.Equal("Air Assault", host.ReadText("MenuCanvas/ChapterMap/Brief/Title"));
            host.PressButton("MenuCanvas/ChapterMap/Brief/Start");
            Assert.Equal((int)AllMissions.k_Peochar_M1, Prefs.GetInt("currentLevel"));
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "VideoSceneGameplay", 2f));
            // The scene becomes active before its video screen is there, hence a second wait.
            Assert.True(host.StepUntil(() => VideoScreen.Current is not null, 2f));
            Assert.Equal(StoryVideos.HeliCutScene, VideoScreen.Current!.fileName);
            // The video cannot be skipped, so the limit of 40 below has to cover its whole length.
            Assert.False(VideoScreen.Current.canSkip);
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "PeocharScene", 40f));
            Assert.Equal(new[] { "Menu 1", "VideoSceneGameplay", "PeocharScene" }, loaded);
            Assert.Equal(1, Prefs.GetInt("AlreadySeenPeocharScene"));
        }
    }

    [Fact]
    public void StartUpReachesTheMenuThroughTheIntroVideo()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Splash);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "VideoScene", 5f));
        // The videos must already be stored when the video scene opens, because the splash copies
        // them before it moves on.
        foreach (var f in StoryVideos.All) Assert.True(File.Exists(StoryVideos.StoredPath(f)), f);
        Assert.True(host.StepUntil(() => VideoScreen.Current is not null, 2f));
        Assert.False(VideoScreen.Current!.canSkip);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "Menu 1", 20f));
        Assert.Equal(1, Prefs.GetInt("AlreadySeenSplashVideo"));
        Assert.Equal(1, Prefs.GetInt("DeleteSplashVideo"));
        // The managers object is made once however often the splash loads.
        host.LoadScene(FrontendScenes.Splash);
        host.Step(2);
        // The splash has now loaded twice; a manager made on every load would show up here as a
        // second instance.
        Assert.Single(EngineObject.FindObjectsOfType<GameStatisticsManager>());
        NoErrors(host);
    }
}

/// <summary>Escape leaves screens in the back key's fixed order; the mission select and its briefs leave by their own buttons.</summary>
public class MenuEscapeTests
{
    /// <summary>
    /// Walks the menu in one session, so each part relies on the previous one having closed its
    /// screens. Escape is ignored inside the mission select and on a mission brief, but closes the
    /// chapter map and toggles the quit dialogue.
    /// </summary>
    [Fact]
    public void EscapeClosesTheOpenScreenStepByStep()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        host.Step(3);
        var gui = GUIManager.Instance!;
        host.PressButton("MenuCanvas/MainMenu/Play");
        host.Step(2);
        host.PressButton("MenuCanvas/MissionSelect/Chapters/Chapter1");
        Assert.True(LevelManager.Instance!.chapterSelected);
        host.Tap(KeyCode.Escape);
        Assert.True(LevelManager.Instance.chapterSelected);
        Assert.True(gui.mapGui!.activeSelf);
        // From inside a chapter it takes two presses of Back to reach the main menu.
        host.PressButton("MenuCanvas/MissionSelect/Back");
        host.PressButton("MenuCanvas/MissionSelect/Back");
        Assert.False(gui.mapGui.activeSelf);
        Assert.True(gui.mainGui!.activeSelf);

        host.PressButton("MenuCanvas/MainMenu/Campaign");
        host.PressButton("MenuCanvas/ChapterMap/Pages/Strip/Page1/Mission2");
        Assert.True(LevelManager.Instance.descriptionanel!.activeSelf);
        host.Tap(KeyCode.Escape);
        Assert.True(LevelManager.Instance.descriptionanel.activeSelf);
        host.PressButton("MenuCanvas/ChapterMap/Brief/Close");
        Assert.False(LevelManager.Instance.descriptionanel.activeSelf);
        // With the brief closed the same key now acts on the chapter map below it.
        host.Tap(KeyCode.Escape);
        Assert.False(gui.levelSelectionScreen!.activeSelf);

        // With no screen left to close, Escape opens the quit dialogue, and a second press closes
        // it.
        host.Tap(KeyCode.Escape);
        Assert.True(gui.quitMenuObj!.activeSelf);
        host.Tap(KeyCode.Escape);
        Assert.False(gui.quitMenuObj.activeSelf);
    }
}

/// <summary>
/// Checks the end-of-game scene, which runs the same IntroManager as the story intro but returns to
/// the splash.
/// </summary>
public class GameCompleteTests
{
    [Fact]
    public void TheEndOfGameStoryReturnsToTheSplashThreeSecondsAfterItEnds()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.GameComplete);
        host.Step();
        var intro = GameObject.Find("IntroManager")!.GetComponent<IntroManager>()!;
        // Holds when Find returns null: the ending shows no Skip button.
        Assert.False(GameObject.Find("IntroCanvas/Skip") is not null);
        // Calling StartGame directly starts the closing delay without waiting for the story to
        // play through.
        intro.StartGame();
        // Brackets the three-second delay: at 2.9 seconds the scene still stands, and at 3.1 it
        // has changed.
        host.StepSeconds(2.9f);
        Assert.Equal(FrontendScenes.GameComplete, SceneManager.GetActiveScene().name);
        host.StepSeconds(0.2f);
        Assert.Equal(FrontendScenes.Splash, SceneManager.GetActiveScene().name);
        Assert.Equal(0, Prefs.GetInt("IntroWatched"));
    }
}

/// <summary>
/// Checks the mode notice, the mode and rating buttons, and the way into and out of the settings.
/// </summary>
public class MainMenuTests
{
    [Fact]
    public void LegendaryNeedsEveryHeroicMissionAndTheStoreLinkIsTheAndroidPage()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // With this off, the address opened by the Rate button is read back from OpenedUrls.
        Application.LaunchExternally = false;
        // Mode and mission count are set before the menu loads, because the notice is expected
        // without any press.
        GameState.GetInstance().currentGameMode = "Legendary";
        Prefs.SetInt("MissionsCompleted", 5);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        var gui = GUIManager.Instance!;
        Assert.True(gui.ModeErrorNotificationObject!.activeSelf);
        // The notice only warns: the mode stays Legendary until the Mode button moves it on to
        // Heroic, which is also stored.
        Assert.Equal("Legendary", GameState.GetInstance().currentGameMode);
        // The notice is not one of the back key's pop-ups: its own button closes it.
        host.PressButton("MenuCanvas/ModeError/Box/Ok");
        Assert.False(gui.ModeErrorNotificationObject.activeSelf);
        host.PressButton("MenuCanvas/MainMenu/Mode");
        Assert.Equal("Heroic", GameState.GetInstance().currentGameMode);
        Assert.Equal("Heroic", Prefs.GetString("Stonegate_GameMode"));
        host.PressButton("MenuCanvas/MainMenu/Rate");
        Assert.Contains(GameState.GetInstance().googlePlayURL, Application.OpenedUrls);
    }

    [Fact]
    public void SettingsOpenWithTheStoredGraphicsAndCloseBackToTheMenu()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        Prefs.SetInt("Quality", 1);
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        var gui = GUIManager.Instance!;
        // The stored choice and the engine's level run opposite ways: a stored 1 gives level 0,
        // and a stored 0 gives level 1.
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        gui.ShowSetting();
        host.Step(2);
        Assert.Equal(1, SettingsManager.Instance!.GraphicsFlagValue);
        // Opening the settings loads the stored flag into the panel but must not alter the active
        // level.
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.False(gui.mainGui!.activeSelf);
        SettingsManager.Instance.backToMainMenu();
        Assert.True(gui.mainGui.activeSelf);
        Assert.False(gui.Settingobject!.activeSelf);
    }
}

/// <summary>
/// Checks that muting leaves the story's timing alone and that Escape skips it.
/// </summary>
public class StoryIntroTests
{
    [Fact]
    public void SilentSettingsMuteTheStoryButItsPicturesStillAdvance()
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        // The sound key uses 2 for off and 1 for on. It has to be set before the scene loads.
        Prefs.SetInt("soundfx", 2);
        host.LoadScene(FrontendScenes.GameIntro);
        host.Step(2);
        var intro = GameObject.Find("IntroManager")!.GetComponent<IntroManager>()!;
        Assert.True(intro.voiceOverSource!.mute);
        Assert.True(intro.musicSource!.mute);
        Assert.True(intro.skipBtn!.activeSelf);
        // Long enough for the first picture change but not the second, so the index has gone from
        // 0 to 1.
        host.StepSeconds(3.6f);
        Assert.Equal(1, intro.currentObject);
        Assert.True(intro.animationObjects[1].activeSelf);
        host.Tap(KeyCode.Escape);
        Assert.Equal(FrontendScenes.MissionIntro, SceneManager.GetActiveScene().name);
    }
}

/// <summary>
/// Reads the banner's state from the log, since the calls leave their trace there.
/// </summary>
public class MenuBannerTests
{
    [Theory]
    [InlineData("map", true)]
    [InlineData("stats", true)]
    [InlineData("setting", false)]
    public void EachScreenAsksTheEconomyTableWhetherItShowsTheBanner(string screen, bool shown)
    {
        using var host = new TestHost();
        GameScenes.RegisterAll();
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        // Loading the menu can log banner lines of its own; clearing them leaves just those that
        // ShowMenu causes.
        host.LogLines.Clear();
        GUIManager.Instance!.ShowMenu(screen);
        // One screen change may log several banner calls, and the last decides what the player
        // sees. Last throws if there was none, which fails the test too.
        var last = host.LogLines.Last(l => l.text is "Show Banner" or "Hide BannerSSS").text;
        Assert.Equal(shown ? "Show Banner" : "Hide BannerSSS", last);
        // Only the map also logs "showBanner"; the statistics screen shows the banner without it.
        Assert.Equal(shown && screen == "map", host.Logged("showBanner"));
    }
}
