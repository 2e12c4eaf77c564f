/*
 * Builds the splash, video, story, mission intro and menu scenes from code. RegisterAll hands one
 * builder per scene name to the SceneManager, and each builder makes a camera, a canvas and the
 * manager components, then stores the widgets it creates in the managers' fields. Small helpers
 * such as Label, Btn, Panel and Bar wrap UIFactory for all of them. BuildMenu is the largest: its
 * GUIManager, LevelManager and SettingsManager are passed from one screen builder to the next, so
 * the order of those calls matters. Several managers and sound sources are put on inactive
 * objects, which are switched on only once their fields are set.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The start-up and menu scenes: "SplashScene", "VideoScene", "Menu 1", "VideoSceneGameplay",
/// "GameIntro" and "MissionIntro", laid out for a 16:9 window (1280 x 720 canvas units).
/// </summary>
public static class FrontendScenes
{
    /// <summary>
    /// These strings are the keys under which RegisterAll files the builders, so a scene can be
    /// loaded only by exactly the same text, "Menu 1" with its space included.
    /// </summary>
    public const string Splash = "SplashScene", Video = "VideoScene", Menu = "Menu 1", VideoGameplay = "VideoSceneGameplay",
        GameIntro = "GameIntro", MissionIntro = "MissionIntro", GameComplete = "GameComplete";

    /// <summary>
    /// Dark, Olive and Grey have an alpha of 0.95 or 0.96, so a little of what lies behind a panel
    /// or button shows through; Sand is opaque and serves mostly for headings.
    /// </summary>
    internal static readonly Color Dark = new(0.07f, 0.08f, 0.07f, 0.96f);
    internal static readonly Color Olive = new(0.24f, 0.3f, 0.18f, 0.95f);
    internal static readonly Color Sand = new(0.85f, 0.78f, 0.55f);
    internal static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 0.95f);

    /// <summary>
    /// Passes the builders as delegates and runs none of them here, so a scene's objects come into
    /// being only when its builder is called. The preview and panel classes at the end add their
    /// own entries.
    /// </summary>
    public static void RegisterAll()
    {
        SceneManager.Register(Splash, BuildSplash);
        SceneManager.Register(Video, BuildVideo);
        SceneManager.Register(Menu, BuildMenu);
        SceneManager.Register(VideoGameplay, BuildVideoGameplay);
        SceneManager.Register(GameIntro, BuildGameIntro);
        SceneManager.Register(GameComplete, BuildGameComplete);
        SceneManager.Register(MissionIntro, BuildMissionIntro);
        MenuScreenPreviews.Register();
        ChapterMapPreview.Register();
        TournamentPreview.Register();
        LeaderboardPreview.Register();
        ProfilePreview.Register();
        BookingPanel.Register();
        LegacyMenuScene.Register();
        // Answers for the mission map sheet alone and returns null for any other path, which tells
        // the caller that this provider has nothing to offer.
        Resources.RegisterProvider<Sprite[]>(path => path == MissionMaps.SheetPath ? MissionMaps.Sheet() : null);
    }

    // ---- helpers ----

    private static void Camera2D(Color background)
    {
        // The screens are drawn by canvases, so the camera only has to clear the window to one
        // colour; the tag is what code looking for the main camera goes by.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = background;
    }

    private static Canvas Canvas(string name, int order = 0) => UIFactory.CreateCanvas(name, order);

    /// <summary>
    /// Takes the position before the box size, while UIFactory.CreateText wants the size first.
    /// Both are Vector2, so swapped arguments compile without a warning and only show up as a
    /// misplaced label. A null colour keeps the one the factory chose.
    /// </summary>
    internal static Text Label(Transform parent, string name, string text, int size, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var t = UIFactory.CreateText(parent, name, text, size, box, pos, align);
        if (colour is { } c) t.color = c;
        return t;
    }

    /// <summary>
    /// Swaps position and size for the factory just as Label does. The tint is applied only when
    /// the button's target graphic is an Image; with another kind of graphic the colour argument
    /// has no effect.
    /// </summary>
    internal static Button Btn(Transform parent, string name, string label, Vector2 pos, Vector2 size, Action onClick, Color? colour = null)
    {
        var b = UIFactory.CreateButton(parent, name, label, size, pos, onClick);
        if (colour is { } c && b.targetGraphic is Image img) img.color = c;
        return b;
    }

    /// <summary>
    /// A box of fixed size at a given place, unlike FullPanel, which takes no size or position and
    /// leaves the extent to the factory.
    /// </summary>
    internal static GameObject Panel(Transform parent, string name, Vector2 pos, Vector2 size, Color colour)
        => UIFactory.CreateImage(parent, name, colour, size, pos).gameObject;

    internal static GameObject FullPanel(Transform parent, string name, Color colour)
        => UIFactory.CreatePanel(parent, name, colour).gameObject;

    /// <summary>
    /// Makes two images of the same size and place, the dark back first so that the fill is drawn
    /// over it. The fill is returned and the back is not, so hiding a whole bar means hiding a
    /// parent that holds both.
    /// </summary>
    internal static Image Bar(Transform parent, string name, Vector2 pos, Vector2 size, Color fill)
    {
        UIFactory.CreateImage(parent, name + "Back", new Color(0.15f, 0.15f, 0.15f, 0.9f), size, pos);
        var img = UIFactory.CreateImage(parent, name, fill, size, pos);
        // fillAmount cuts the picture only for a Filled image. With a horizontal fill, 0.25 on a
        // bar 180 wide shows 45 units; it starts empty.
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0f;
        return img;
    }

    private static void EnsureServices()
    {
        MenuServices.Ensure();
        new GameObject("AdsManager").AddComponent<AdsManagerVQM>();
    }

    /// <summary>A dusk sky in bands over a mountain range, the menu's and splash's backdrop.</summary>
    private static void Backdrop(Transform parent)
    {
        // Twelve bands of 60 units fill the 720 of the canvas: their centres run from -330 to 330,
        // so the edges meet -360 and 360 exactly.
        for (int i = 0; i < 12; i++)
        {
            // Runs from 0 at the bottom band to 1 at the top one, taking red from 0.55 to 0.15 and
            // green from 0.35 to 0.15 while blue stays at 0.22. The divisor must be a float, since
            // whole-number division would give 0 for all but the last band.
            float t = i / 11f;
            var band = UIFactory.CreateImage(parent, "Sky" + i.ToString(Invariant.Culture), new Color(0.55f - 0.4f * t, 0.35f - 0.2f * t, 0.22f, 1f), new Vector2(1280f, 60f), new Vector2(0f, -330f + i * 60f));
            // The sky is only a picture, so it must not catch pointer hits.
            band.raycastTarget = false;
        }
        // Both the splash and the menu draw this backdrop, so the sprite is defined only if its
        // name is still free. The rectangles are fractions of the 512 x 128 picture, and the three
        // peaks overlap: the first ends at 0.45 and the second starts at 0.3.
        if (!Sprites.Has("Splash/Ridge"))
            Sprites.Define("Splash/Ridge", 512, 128).Add(SpriteShape.Triangle, new Color(0.12f, 0.13f, 0.1f), new Rect(0f, 0f, 0.45f, 1f))
                .Add(SpriteShape.Triangle, new Color(0.1f, 0.11f, 0.09f), new Rect(0.3f, 0f, 0.4f, 0.8f))
                .Add(SpriteShape.Triangle, new Color(0.14f, 0.15f, 0.11f), new Rect(0.6f, 0f, 0.4f, 0.95f));
        // At 1400 units the ridge overhangs the 1280 canvas by 60 on each side, and its 320 of
        // height centred on -200 puts the foot at the lower edge, -360. It is created after the
        // bands so that it covers them.
        var ridge = UIFactory.CreateImage(parent, "Ridge", Color.white, new Vector2(1400f, 320f), new Vector2(0f, -200f), Sprites.Get("Splash/Ridge"));
        ridge.raycastTarget = false;
    }

    // ---- SplashScene ----

    public static void BuildSplash()
    {
        Camera2D(Color.black);
        // Before the managers: the statistics manager marks the first run as seen when it starts.
        new GameObject("TimeEvents").AddComponent<TimeEvents>();
        new GameObject("Managers Maker").AddComponent<ManagersDontDestroyOnLoad>();
        new GameObject("LanguageSelector").AddComponent<DefaultLanguageSelector>();
        var canvas = Canvas("SplashCanvas");
        Backdrop(canvas.transform);
        Sprites.Define("Splash/Emblem", 256, 256).Add(SpriteShape.Circle, Olive).Add(SpriteShape.Star, Sand, new Rect(0.2f, 0.2f, 0.6f, 0.6f));
        UIFactory.CreateImage(canvas.transform, "Emblem", Color.white, new Vector2(220f, 220f), new Vector2(0f, 90f), Sprites.Get("Splash/Emblem"));
        var title = Label(canvas.transform, "Title", "VANGUARD", 72, new Vector2(0f, -90f), new Vector2(900f, 100f), colour: Sand);
        title.fontStyle = FontStyle.Bold;
        Label(canvas.transform, "Subtitle", "SPECIAL FORCES", 28, new Vector2(0f, -160f), new Vector2(900f, 40f));
        // Left empty here; the label is handed to the SplashScreen below as completionText.
        var completion = Label(canvas.transform, "Completion", "", 20, new Vector2(0f, -300f), new Vector2(600f, 30f));
        Label(canvas.transform, "Version", "v" + CurrentBundleVersion.version + " (" + CurrentBundleCode.bundleCode + ")", 16, new Vector2(520f, -335f), new Vector2(220f, 30f), TextAnchor.MiddleRight);

        var go = new GameObject("Splash");
        // The two components refer to each other, so both have to exist before either link can be
        // set. SwitchingSplashes shares the object and gets the same SplashScreen.
        var splash = go.AddComponent<SplashScreen>();
        var copier = go.AddComponent<XQJ_LoadingScreenVideo>();
        copier.splashObject = splash;
        splash.loadVideoObject = copier;
        splash.completionText = completion;
        go.AddComponent<SwitchingSplashes>().splash = splash;
    }

    // ---- VideoScene ----

    public static void BuildVideo()
    {
        Camera2D(Color.black);
        var canvas = Canvas("VideoCanvas");
        // The loading page is made first and hidden, then handed to ShowVideo as its loaderPanel,
        // so nothing but the black background of the camera shows at the start.
        var loader = FullPanel(canvas.transform, "Loader", Color.black);
        Label(loader.transform, "Text", "LOADING...", 32, new Vector2(0f, 0f), new Vector2(600f, 60f), colour: Sand);
        loader.SetActive(false);
        var show = new GameObject("Video").AddComponent<ShowVideo>();
        show.loaderPanel = loader;
    }

    // ---- VideoSceneGameplay ----

    public static void BuildVideoGameplay()
    {
        Camera2D(Color.black);
        var canvas = Canvas("VideoCanvas");
        var show = new GameObject("Video").AddComponent<ShowVideoInGame>();
        show.loadingImages = LoadingPictures(canvas.transform);
    }

    /// <summary>
    /// Returns one full-screen page per tip, all of them hidden; the caller passes the list on to
    /// ShowVideoInGame. The page count follows the tips array, so another tip needs no other
    /// change, though red grows by 0.03 with each page.
    /// </summary>
    private static List<GameObject> LoadingPictures(Transform parent)
    {
        var list = new List<GameObject>();
        string[] tips = { "Stay in cover while you reload.", "Headshots bring extra points.", "Grenades clear bunkers fast." };
        for (int i = 0; i < tips.Length; i++)
        {
            var p = FullPanel(parent, "Loading" + i.ToString(Invariant.Culture), new Color(0.08f + 0.03f * i, 0.1f, 0.08f, 1f));
            Label(p.transform, "Title", "LOADING MISSION...", 40, new Vector2(0f, 40f), new Vector2(900f, 60f), colour: Sand);
            Label(p.transform, "Tip", tips[i], 24, new Vector2(0f, -30f), new Vector2(900f, 40f));
            p.SetActive(false);
            list.Add(p);
        }
        return list;
    }

    // ---- GameIntro ----

    public static void BuildGameIntro() => BuildStory(false);

    /// <summary>The end-of-game scene: the same sequence with the closing story, then back to the start.</summary>
    public static void BuildGameComplete() => BuildStory(true);

    /// <summary>
    /// Both story scenes come from here. gameEnd selects the voice clip, the pages of text, three
    /// for the ending and four for the opening, and the flag the IntroManager reads; layout and
    /// timing are the same for both.
    /// </summary>
    private static void BuildStory(bool gameEnd)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        var canvas = Canvas("IntroCanvas");
        var manager = new GameObject("IntroManager").AddComponent<IntroManager>();
        var voiceGo = new GameObject("VoiceOver");
        // The object stays inactive until the clip is in place and playOnAwake is off, so waking
        // it does not start the voice; that is left to whoever holds voiceOverSource.
        voiceGo.SetActive(false);
        manager.voiceOverSource = voiceGo.AddComponent<AudioSource>();
        manager.voiceOverSource.playOnAwake = false;
        manager.voiceOverSource.clip = AudioClip.Synthesise(gameEnd ? "outro_voice" : "intro_voice");
        voiceGo.SetActive(true);
        var musicGo = new GameObject("Music");
        // Built asleep like the voice, so that clip and loop are set before the source wakes.
        musicGo.SetActive(false);
        manager.musicSource = musicGo.AddComponent<AudioSource>();
        manager.musicSource.clip = AudioClip.Synthesise("story_theme_music");
        manager.musicSource.loop = true;
        musicGo.SetActive(true);
        manager.gameEndScene = gameEnd;
        (string title, string line)[] story = gameEnd ? new[]
        {
            ("MARCH 2010", "The last enemy jets are down and the northern skies are quiet."),
            ("THE VALLEYS", "Peochar, Stormcrest and Ladha are back in friendly hands."),
            ("MISSION COMPLETE", "Thank you for serving with the Vanguard."),
        } : new[]
        {
            ("MAY 2009", "Militants have taken the Peochar valley and cut the roads to the border towns."),
            ("THE ORDER", "Special forces are sent in: gunships first, then commandos on foot."),
            ("THE PLAN", "Clear the ridge posts, land the troops, and take the valley back village by village."),
            ("YOUR PART", "You lead the first assault. The valley is waiting."),
        };
        // Keeps the pages in story order, since the array is what the IntroManager receives as
        // animationObjects.
        var objects = new GameObject[story.Length];
        for (int i = 0; i < story.Length; i++)
        {
            var p = FullPanel(canvas.transform, "Picture" + i.ToString(Invariant.Culture), new Color(0.05f + 0.04f * i, 0.07f, 0.05f, 1f));
            Label(p.transform, "Title", story[i].title, 54, new Vector2(0f, 80f), new Vector2(1000f, 80f), colour: Sand);
            Label(p.transform, "Line", story[i].line, 28, new Vector2(0f, -20f), new Vector2(1000f, 120f));
            p.AddComponent<Animator>();
            var t = p.AddComponent<IntroTransition>();
            t.introManager = manager;
            t.delay = 0.5f;
            t.showFor = 3f;
            // Derived from the array's length, so it stays right for both stories: index 3 of four
            // pages, index 2 of three.
            t.lastPicture = i == story.Length - 1;
            // The pages all fill the same area, so only the first one starts active.
            p.SetActive(i == 0);
            objects[i] = p;
        }
        manager.animationObjects = objects;
        // Made after the pages so that it lies over them, with its animator switched off so that
        // nothing plays on it yet. The skip button comes later still and therefore sits above this
        // panel.
        var closing = FullPanel(canvas.transform, "ClosingPanel", new Color(0f, 0f, 0f, 0.35f));
        manager.panelAnimator = closing.AddComponent<Animator>();
        manager.panelAnimator.enabled = false;
        // The button calls the IntroManager's StartGame directly. It starts hidden, and the
        // manager gets the object as skipBtn.
        var skip = Btn(canvas.transform, "Skip", "SKIP", new Vector2(560f, -320f), new Vector2(140f, 48f), manager.StartGame, Grey);
        skip.gameObject.AddComponent<Animator>();
        skip.gameObject.SetActive(false);
        manager.skipBtn = skip.gameObject;
        cam.AddComponent<CutSceneCamControl>().cameras = new[] { camera };
        // Runs once the pages and the button exist, because it works on the canvas's tree as it
        // stands at the call.
        MenuLocalisation.Apply(canvas.transform);
    }

    // ---- MissionIntro ----

    /// <summary>The intro lines of the story missions, by mission.</summary>
    public static List<MissionIntroManager.Texts> IntroTexts()
    {
        // Titles and video names come from the mission catalogue, while day, date and place are
        // written out in the rows, so a mission renamed in the catalogue is renamed here too.
        var c = MissionDetails.GetInstance();
        (GameState.AllMissions m, string day, string date, string place)[] rows =
        {
            (GameState.AllMissions.k_Peochar_M1, "DAY 1", "12 MAY 2009", "PEOCHAR VALLEY"),
            (GameState.AllMissions.k_Peochar_M2, "DAY 3", "14 MAY 2009", "PEOCHAR VALLEY"),
            (GameState.AllMissions.k_Peochar_M3, "DAY 7", "18 MAY 2009", "PEOCHAR TUNNELS"),
            (GameState.AllMissions.k_Peochar_M4, "DAY 12", "23 MAY 2009", "PEOCHAR VILLAGES"),
            (GameState.AllMissions.k_Stormcrest_M1, "DAY 1", "8 SEPT 2008", "LOYESAM, BAJAUR"),
            (GameState.AllMissions.k_Stormcrest_M2, "DAY 9", "16 SEPT 2008", "BAJAUR FOOTHILLS"),
            (GameState.AllMissions.k_Stormcrest_M3, "DAY 40", "18 OCT 2008", "BAJAUR CAVES"),
            (GameState.AllMissions.k_Stormcrest_M4, "DAY 90", "6 DEC 2008", "ROAD TO BAJAUR"),
            (GameState.AllMissions.k_Ladha_M1, "DAY 1", "2 NOV 2009", "LADHA FORT"),
            (GameState.AllMissions.k_Ladha_M2, "DAY 4", "5 NOV 2009", "LADHA MOUNTAINS"),
            (GameState.AllMissions.k_AirMission_M1, "DAY 1", "3 MAR 2010", "NORTHERN BORDER"),
            (GameState.AllMissions.k_AirMission_M2, "DAY 1", "3 MAR 2010", "ENEMY TERRITORY"),
            (GameState.AllMissions.k_AirMission_M3, "DAY 2", "4 MAR 2010", "NORTHERN SKIES"),
        };
        return rows.Select(r =>
        {
            // Mission numbers count from 1 and the list from 0, so number 3 reads missionsList[2].
            // A number of 0 or less means there is no catalogue entry: the enum's own name then
            // serves as the title and the video name stays blank.
            int n = c.GetMissionNumberFromEnum(r.m);
            return new MissionIntroManager.Texts
            {
                mission = r.m,
                titleText = n > 0 ? c.missionsList[n - 1].title.ToUpperInvariant() : r.m.ToString(),
                dayText = r.day, dateText = r.date, placeText = r.place,
                videoName = n > 0 ? c.missionsList[n - 1].videoName : "",
            };
        }).ToList();
    }

    public static void BuildMissionIntro()
    {
        Camera2D(Color.black);
        var canvas = Canvas("IntroCanvas");
        var loadingImage = UIFactory.CreatePanel(canvas.transform, "LoadingPicture", Color.white);
        var go = new GameObject("MissionIntro");
        // The object sleeps until the end of the method, so the MissionIntroManager wakes with its
        // labels, pictures, sound and texts already assigned. A new field for it must be set
        // before that last SetActive.
        go.SetActive(false);
        var m = go.AddComponent<MissionIntroManager>();
        m.loading = loadingImage;
        for (int i = 0; i < 3; i++)
        {
            var name = "Intro/Loading" + i.ToString(Invariant.Culture);
            // Sprites are looked up by name and kept between scenes, so a second visit reuses the
            // picture instead of defining it again. For i = 0, 1 and 2 the triangle starts at 0,
            // 0.1 and 0.2 of the width; being 0.7 wide, it ends at 0.9 at the latest and stays
            // inside.
            if (!Sprites.TryGet(name, out var s))
                s = Sprites.Define(name, 320, 180).Add(SpriteShape.Rectangle, new Color(0.1f + 0.05f * i, 0.12f, 0.1f))
                    .Add(SpriteShape.Triangle, new Color(0.2f, 0.22f, 0.18f), new Rect(0.1f * i, 0f, 0.7f, 0.5f));
            m.allLoadingScreens.Add(s);
        }
        // All four lines are children of this box, so their positions count from its centre. They
        // are 580 wide in a box of 620, which leaves 20 at either side of the left-aligned text.
        var box = Panel(canvas.transform, "Lines", new Vector2(-300f, -150f), new Vector2(620f, 300f), new Color(0f, 0f, 0f, 0.55f));
        m.title = Label(box.transform, "Title", "", 40, new Vector2(0f, 95f), new Vector2(580f, 60f), TextAnchor.MiddleLeft, Sand);
        m.title.fontStyle = FontStyle.Bold;
        m.day = Label(box.transform, "Day", "", 28, new Vector2(0f, 25f), new Vector2(580f, 44f), TextAnchor.MiddleLeft);
        m.date = Label(box.transform, "Date", "", 28, new Vector2(0f, -30f), new Vector2(580f, 44f), TextAnchor.MiddleLeft);
        m.place = Label(box.transform, "Place", "", 28, new Vector2(0f, -85f), new Vector2(580f, 44f), TextAnchor.MiddleLeft);
        var loadingText = Label(canvas.transform, "LoadingText", "LOADING...", 28, new Vector2(500f, -320f), new Vector2(260f, 44f), colour: Sand);
        // The spinner hangs on the text, so hiding the text hides both and a single object is
        // enough for the manager.
        MenuWidgetPlacement.Spinner(loadingText.transform, new Vector2(-150f, 0f));
        loadingText.gameObject.SetActive(false);
        m.loadingText = loadingText.gameObject;
        m.skipButton = Btn(canvas.transform, "Skip", "SKIP", new Vector2(560f, 320f), new Vector2(140f, 48f), m.SkipPressed, Grey).gameObject;
        m.audioSource = go.AddComponent<AudioSource>();
        // One short sound set to loop gives a steady ticking; the source is only handed over here,
        // with the object still asleep.
        m.audioSource.clip = AudioClip.Synthesise("tap");
        m.audioSource.loop = true;
        m.allTexts = IntroTexts();
        // Training is not among the rows of IntroTexts, so its lines are kept in a field of their
        // own.
        m.tutText = new MissionIntroManager.Texts { mission = GameState.AllMissions.k_Tutorial, titleText = "TRAINING", dayText = "DAY 0", dateText = "1 MAY 2009", placeText = "TRAINING CAMP" };
        MenuLocalisation.Apply(canvas.transform);
        go.SetActive(true);
    }

    // ---- Menu 1 ----

    public static void BuildMenu()
    {
        Camera2D(new Color(0.1f, 0.12f, 0.1f));
        EnsureServices();
        var menuGo = new GameObject("GUIManager");
        // The GUIManager stays asleep until the last line of the method, after the screen builders
        // have filled its fields. Anything it reads on waking has to be set before then.
        menuGo.SetActive(false);
        var gui = menuGo.AddComponent<GUIManager>();
        menuGo.AddComponent<AudioSource>();
        gui.btnClick = AudioClip.Synthesise("click");
        gui.msnSelect = AudioClip.Synthesise("click");
        gui.buySound = AudioClip.Synthesise("coin");
        gui.upgradeSound = AudioClip.Synthesise("coin");

        var canvas = Canvas("MenuCanvas");
        var root = canvas.transform;
        Backdrop(root);

        BuildMainScreen(root, gui);
        // The LevelManager made here is needed by the chapter map, the download panel and the
        // widget placement, so this call must come before them. In the same way BuildSettings has
        // to precede the language picker and the menu music.
        var lm = BuildMissionSelect(root, gui);
        BuildChapterMap(root, gui, lm);
        var settings = BuildSettings(root, gui);
        BookingPanel.Build(root, gui);
        BuildDialogs(root, gui);
        DeliveryScenes.BuildDownloadPanel(root, lm);
        ShopScreen.Build(root, gui);
        AchievementsScreen.Build(root, gui);
        DailyBonusScreen.Build(root, gui);
        MenuAdScreens.Build(root, gui);
        TournamentScreen.Build(root, gui);
        LeaderboardScreen.BuildMenu(root, gui);
        ProfileScreens.Build(root, gui);
        OldShopsScreen.Build(root, gui);
        LanguageScreens.BuildPicker(root, gui, settings);
        MenuWidgetPlacement.Place(root, gui, lm);
        // The six labels are read from their fields at this moment, so the builders that set them
        // must have run. BuildMainScreen gives gameModeText, BuildMissionSelect titleText,
        // BuildChapterMap startOrLocked and BuildSettings loadingText.
        MenuLocalisation.Apply(root, new[] { gui.gameModeText, gui.menuProfileName, gui.levelsProfileName, lm.titleText, lm.startOrLocked, settings.loadingText });

        // The menu music plays while "music" reads 1; the settings panel shows and hides it.
        var music = new GameObject("MenuMusic");
        // Starts inactive so that clip and loop are set before the source can wake; the stored
        // setting then decides whether it wakes at all.
        music.SetActive(false);
        var source = music.AddComponent<AudioSource>();
        source.clip = AudioClip.Synthesise("menu_theme_music");
        source.loop = true;
        settings.bgmusic = music;
        music.SetActive(Prefs.GetInt("music") == 1);

        menuGo.SetActive(true);
    }

    private static void BuildMainScreen(Transform root, GUIManager gui)
    {
        // Fully transparent: the panel only groups the main screen, so that the GUIManager can
        // show or hide all of it through mainGui while the backdrop stays visible.
        var main = FullPanel(root, "MainMenu", new Color(0f, 0f, 0f, 0f));
        gui.mainGui = main;
        var title = Label(main.transform, "Title", "VANGUARD", 80, new Vector2(0f, 230f), new Vector2(900f, 110f), colour: Sand);
        title.fontStyle = FontStyle.Bold;
        Label(main.transform, "Subtitle", "SPECIAL FORCES", 26, new Vector2(0f, 160f), new Vector2(900f, 40f));
        // The four main buttons hang from this height at steps of 75, at 70, -5, -80 and -155.
        // Being 60 high, they keep a gap of 15.
        float y = 70f;
        Btn(main.transform, "Play", "PLAY", new Vector2(0f, y), new Vector2(320f, 60f), () => { gui.ButtonClick(); gui.ShowMapGui(); }, Olive);
        Btn(main.transform, "Campaign", "CAMPAIGN MAP", new Vector2(0f, y - 75f), new Vector2(320f, 60f), () => { gui.ButtonClick(); gui.OpenLevelSelectionScreen(); }, Olive);
        Btn(main.transform, "Settings", "SETTINGS", new Vector2(0f, y - 150f), new Vector2(320f, 60f), () => { gui.ButtonClick(); gui.ShowSetting(); }, Olive);
        Btn(main.transform, "Quit", "QUIT", new Vector2(0f, y - 225f), new Vector2(320f, 60f), () => { gui.ButtonClick(); gui.ShowQuitDialogue(); }, Grey);
        Btn(main.transform, "Rate", "RATE US", new Vector2(-520f, -310f), new Vector2(180f, 48f), () => { gui.ButtonClick(); gui.Rate(); }, Grey);
        Btn(main.transform, "MoreGames", "MORE GAMES", new Vector2(-320f, -310f), new Vector2(180f, 48f), () => { gui.ButtonClick(); gui.OpenOtherGame(0); }, Grey);
        var mode = Btn(main.transform, "Mode", "", new Vector2(480f, 300f), new Vector2(260f, 80f), () =>
        {
            gui.ButtonClick();
            // The mode is read when the button is pressed, not when it is built, so each press
            // switches to the other one. Anything other than "Heroic" goes back to Heroic.
            if (GameState.GetInstance().currentGameMode == "Heroic") gui.LegendaryModeSelected(); else gui.HeroicModeSelected();
        }, Dark);
        Label(mode.transform, "Caption", "MODE", 16, new Vector2(0f, 22f), new Vector2(240f, 24f));
        // Only a starting text; the GUIManager holds the label as gameModeText.
        gui.gameModeText = Label(mode.transform, "Name", "Heroic", 28, new Vector2(0f, -10f), new Vector2(240f, 36f), colour: Sand);
        var wallet = Panel(main.transform, "Wallet", new Vector2(-480f, 300f), new Vector2(260f, 80f), Dark);
        Label(wallet.transform, "Caption", "CASH", 16, new Vector2(0f, 22f), new Vector2(240f, 24f));
        gui.starsText = Label(wallet.transform, "Cash", "0", 28, new Vector2(0f, -10f), new Vector2(240f, 36f), colour: Sand);
        var pointer = Label(main.transform, "GraphicsPointer", "TIP: LOWER THE GRAPHICS IN SETTINGS FOR SMOOTHER PLAY", 18, new Vector2(200f, -310f), new Vector2(560f, 30f), colour: Sand);
        gui.firstTimeOptimizingPointer = pointer.gameObject;
        // A transparent 8 x 8 panel, so nothing is seen, but soldierImage has an object to refer
        // to. It hangs on the root and not on the main screen, so hiding mainGui leaves it as it
        // is.
        gui.soldierImage = Panel(root, "Soldier", new Vector2(460f, -60f), new Vector2(8f, 8f), new Color(0f, 0f, 0f, 0f));
    }

    private static LevelManager BuildMissionSelect(Transform root, GUIManager gui)
    {
        // Three white stars in one strip, white so that each image using it can tint it. Each is
        // 0.33 wide and they start at 0, 0.335 and 0.67, so a horizontal fill of 2/3 ends in the
        // gap before the third star. It must be defined before CardTemplate asks for it, and the
        // check keeps later menu builds from defining it twice.
        if (!Sprites.Has("Menu/Stars"))
            Sprites.Define("Menu/Stars", 120, 36).Add(SpriteShape.Star, Color.white, new Rect(0f, 0f, 0.33f, 1f))
                .Add(SpriteShape.Star, Color.white, new Rect(0.335f, 0f, 0.33f, 1f)).Add(SpriteShape.Star, Color.white, new Rect(0.67f, 0f, 0.33f, 1f));
        var map = FullPanel(root, "MissionSelect", Dark);
        gui.mapGui = map;
        var lmGo = new GameObject("LevelManager");
        // Kept asleep while this method sets its fields and woken just before returning.
        lmGo.SetActive(false);
        var lm = lmGo.AddComponent<LevelManager>();
        lmGo.AddComponent<AudioSource>();
        lm.titleText = Label(map.transform, "Title", "SELECT CHAPTER", 40, new Vector2(0f, 315f), new Vector2(800f, 60f), colour: Sand);
        Btn(map.transform, "Back", "BACK", new Vector2(-560f, 315f), new Vector2(140f, 48f), () => { gui.ButtonClick(); gui.BackFromMapGui(); }, Grey);
        var stars = Label(map.transform, "Stars", "", 22, new Vector2(520f, 315f), new Vector2(220f, 40f), colour: Sand);
        gui.starsTextLevelSelectionPanel = stars;

        // Chapter list: nine chapters in two rows.
        var chapters = FullPanel(map.transform, "Chapters", new Color(0f, 0f, 0f, 0f));
        ((RectTransform)chapters.transform).Stretch(0f, 0f, 0f, 90f);
        lm.chaptersCanvas = chapters;
        var catalogue = MissionDetails.GetInstance();
        for (int ch = 0; ch < catalogue.chaptersList.Count; ch++)
        {
            // Five to a row: chapter index 6 gives column 1 and row 1, so x = -250 and y = -130.
            // The steps of 250 and 260 leave 20 and 30 between buttons 230 wide and high.
            int col = ch % 5, row = ch / 5;
            var pos = new Vector2(-500f + col * 250f, 130f - row * 260f);
            // The click action is empty because the real one belongs to the ChapterButton, which
            // can be added only once the button exists; its Pressed is attached as a listener just
            // below.
            var b = Btn(chapters.transform, "Chapter" + (ch + 1).ToString(Invariant.Culture), "", pos, new Vector2(230f, 230f), () => { }, Olive);
            var cb = b.gameObject.AddComponent<ChapterButton>();
            // Counts from 0, like the catalogue's list, while the object's name and the caption
            // count from 1.
            cb.chapterNumber = ch;
            b.onClick.AddListener(cb.Pressed);
            Label(b.transform, "Name", "CHAPTER " + (ch + 1).ToString(Invariant.Culture), 26, new Vector2(0f, 70f), new Vector2(220f, 40f), colour: Sand);
            Label(b.transform, "Count", catalogue.chaptersList[ch].Count.ToString(Invariant.Culture) + " MISSIONS", 18, new Vector2(0f, 30f), new Vector2(220f, 30f));
            // The open, unselected and locked states lie at nearly the same spot and are all built
            // active. The ChapterButton gets the three objects and has to leave just one showing.
            cb.normalState = Label(b.transform, "Open", "OPEN", 22, new Vector2(0f, -40f), new Vector2(220f, 34f)).gameObject;
            cb.unselectedState = Label(b.transform, "Unselected", "", 22, new Vector2(0f, -40f), new Vector2(220f, 34f)).gameObject;
            var lockedState = Panel(b.transform, "Locked", new Vector2(0f, -50f), new Vector2(210f, 90f), new Color(0f, 0f, 0f, 0.6f));
            Label(lockedState.transform, "Caption", "LOCKED", 20, new Vector2(0f, 25f), new Vector2(200f, 30f), colour: new Color(1f, 0.5f, 0.4f));
            cb.fractionText = Label(lockedState.transform, "Fraction", "", 20, new Vector2(0f, -3f), new Vector2(200f, 28f));
            cb.progressIMage = Bar(lockedState.transform, "Progress", new Vector2(0f, -30f), new Vector2(180f, 12f), Sand);
            cb.lockedState = lockedState;
            // A second bar directly on the button: the first one is inside the locked panel and
            // disappears with it.
            cb.progressIMage2 = Bar(b.transform, "Progress2", new Vector2(0f, -100f), new Vector2(180f, 8f), Sand);
            lm.chapterButtons.Add(cb);
        }

        // Mission cards: one row per chapter.
        var missions = FullPanel(map.transform, "Missions", new Color(0f, 0f, 0f, 0f));
        ((RectTransform)missions.transform).Stretch(0f, 0f, 0f, 90f);
        lm.missionsCanvas = missions;
        var scroller = missions.AddComponent<MissionScrollerMultiple>();
        lm.missionScrollerMultiple = scroller;
        // The four arrays run side by side with one slot per chapter, so an index means the same
        // chapter in each of them. The slots of scroll are not filled here and stay null, which is
        // why its element type is nullable.
        int chapterCount = catalogue.chaptersList.Count;
        scroller.ScrollContent = new RectTransform?[chapterCount];
        scroller.contentRect = new RectTransform?[chapterCount];
        scroller.scrollTransform = new RectTransform?[chapterCount];
        scroller.scroll = new ScrollRect?[chapterCount];
        for (int ch = 0; ch < chapterCount; ch++)
        {
            // The row is a fixed window of 1120 x 380 and its mask cuts off whatever sticks out;
            // the cards go on the content element inside it, which can be moved without moving the
            // window.
            var row = UIFactory.CreateImage(missions.transform, "Row" + (ch + 1).ToString(Invariant.Culture), new Color(0f, 0f, 0f, 0.3f), new Vector2(1120f, 380f), new Vector2(0f, 10f));
            row.gameObject.AddComponent<RectMask2D>();
            var content = UIFactory.Element("Content", row.transform);
            content.Stretch();
            var layout = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 16f;
            layout.padding = new RectOffset(16, 16, 20, 20);
            // With control and expansion off, the layout only spaces the cards and leaves their
            // size alone. The padding of 20 above and below turns the row's 380 into 340, the
            // exact height of a card. Four cards need 4 x 240 + 3 x 16 + 32 = 1040 and fit the
            // 1120; a fifth makes it 1296 and calls for scrolling.
            layout.childControlWidth = false;
            layout.childControlHeight = false;
            layout.childForceExpandWidth = false;
            layout.childForceExpandHeight = false;
            // The same element goes into both arrays, so moving one moves the other; the window
            // around it is kept as scrollTransform.
            scroller.ScrollContent[ch] = content;
            scroller.contentRect[ch] = content;
            scroller.scrollTransform[ch] = (RectTransform)row.transform;
            // The rows share one position, so they all start hidden and only one should be shown
            // at a time.
            row.gameObject.SetActive(false);
        }
        // Both arrows ask the scroller to move whichever row is showing, so one pair serves all
        // chapters.
        Btn(missions.transform, "RowLeft", "<", new Vector2(-595f, 10f), new Vector2(50f, 120f), () => scroller.ScrollShownRow(-1), Grey);
        Btn(missions.transform, "RowRight", ">", new Vector2(595f, 10f), new Vector2(50f, 120f), () => scroller.ScrollShownRow(1), Grey);
        scroller.ScrollItem = CardTemplate(missions.transform);

        // A notice on the mission page itself, hidden together with it because it is a child of
        // missions. The larger window below hangs on the map instead, so it can also open over the
        // chapter list.
        var lockDialogue = Panel(missions.transform, "ChapterLock", new Vector2(0f, -260f), new Vector2(520f, 70f), new Color(0.35f, 0.08f, 0.06f, 0.9f));
        Label(lockDialogue.transform, "Caption", "CHAPTER LOCKED: EARN MORE STARS", 20, new Vector2(-40f, 16f), new Vector2(420f, 28f));
        lm.chapterLockText = Label(lockDialogue.transform, "Stars", "", 20, new Vector2(-40f, -14f), new Vector2(300f, 28f));
        lm.chapterLockProgress = Bar(lockDialogue.transform, "Progress", new Vector2(-40f, -30f), new Vector2(300f, 6f), Sand);
        Btn(lockDialogue.transform, "Close", "X", new Vector2(225f, 0f), new Vector2(48f, 48f), lm.DisableChapterLock, Grey);
        lm.chapterLockDialogue = lockDialogue;

        var window = Panel(map.transform, "ChapterLockedWindow", Vector2.zero, new Vector2(560f, 300f), new Color(0.1f, 0.1f, 0.1f, 0.98f));
        Label(window.transform, "Caption", "THIS CHAPTER IS LOCKED", 30, new Vector2(0f, 100f), new Vector2(520f, 44f), colour: Sand);
        Label(window.transform, "Hint", "Win stars in earlier missions to open it.", 20, new Vector2(0f, 55f), new Vector2(520f, 30f));
        lm.percentageText = Label(window.transform, "Percentage", "", 40, new Vector2(0f, 5f), new Vector2(300f, 50f));
        lm.fractionText = Label(window.transform, "Fraction", "", 22, new Vector2(0f, -40f), new Vector2(300f, 30f));
        lm.progressIMage = Bar(window.transform, "Progress", new Vector2(0f, -70f), new Vector2(400f, 14f), Sand);
        Btn(window.transform, "Close", "OK", new Vector2(0f, -115f), new Vector2(160f, 48f), lm.HideChapterLockWindow, Olive);
        // Closed until the LevelManager opens it through chapterLockedWindow.
        window.SetActive(false);
        lm.chapterLockedWindow = window;

        // The cards start hidden and the chapter list is left active, so showing mapGui leads to
        // the chapters first.
        missions.SetActive(false);
        map.SetActive(false);
        // From here on the LevelManager is awake, though the fields for the chapter map are filled
        // only by the BuildChapterMap call that follows. Whatever it does on waking can count only
        // on what was set above.
        lmGo.SetActive(true);
        return lm;
    }

    /// <summary>
    /// Makes one hidden card that the scroller keeps as its ScrollItem. The MissionScrollItem on it
    /// holds the picture, texts, stars, lock and bar, so whoever fills a card needs no search by
    /// name. All texts are blank until then.
    /// </summary>
    private static GameObject CardTemplate(Transform parent)
    {
        var img = UIFactory.CreateImage(parent, "CardTemplate", new Color(0.18f, 0.2f, 0.16f, 1f), new Vector2(240f, 340f));
        var card = img.gameObject.AddComponent<MissionScrollItem>();
        var b = img.gameObject.AddComponent<Button>();
        // The whole card is the button, tinted through its own background image. The pictures on
        // top have raycastTarget off so that pointer hits land on that background.
        b.targetGraphic = img;
        card.missionImage = UIFactory.CreateImage(img.transform, "Picture", Color.white, new Vector2(224f, 126f), new Vector2(0f, 95f));
        card.missionImage.raycastTarget = false;
        card.missionTitle = Label(img.transform, "Title", "", 20, new Vector2(0f, 15f), new Vector2(228f, 30f), colour: Sand);
        card.missionDescription = Label(img.transform, "Description", "", 13, new Vector2(0f, -55f), new Vector2(222f, 110f), TextAnchor.UpperLeft);
        // The star strip is used twice: grey underneath, and gold on a child of the same size
        // which is cut off by its fill amount, so stars not yet won remain visible in grey.
        var starsBack = UIFactory.CreateImage(img.transform, "Stars", new Color(0.3f, 0.3f, 0.3f, 1f), new Vector2(120f, 36f), new Vector2(0f, -135f), Sprites.Get("Menu/Stars"));
        starsBack.raycastTarget = false;
        card.starsImage = UIFactory.CreateImage(starsBack.transform, "Fill", new Color(1f, 0.82f, 0.2f), new Vector2(120f, 36f), null, Sprites.Get("Menu/Stars"));
        card.starsImage.type = Image.Type.Filled;
        card.starsImage.fillMethod = Image.FillMethod.Horizontal;
        card.starsImage.raycastTarget = false;
        var lockImage = Panel(img.transform, "Lock", new Vector2(0f, 95f), new Vector2(224f, 126f), new Color(0f, 0f, 0f, 0.55f));
        lockImage.GetComponent<Image>()!.raycastTarget = false;
        Label(lockImage.transform, "Text", "LOCKED", 26, Vector2.zero, new Vector2(200f, 40f), colour: new Color(1f, 0.5f, 0.4f));
        card.lockImage = lockImage;
        // An empty holder for the bar. Bar makes a back and a fill side by side and returns just
        // the fill, so the holder is what hides both. It starts inactive, which means that setting
        // progressBar.fillAmount shows nothing until the holder is switched on.
        var progress = UIFactory.Element("Progress", img.transform);
        progress.sizeDelta = new Vector2(224f, 12f);
        progress.anchoredPosition = new Vector2(0f, -160f);
        card.progressBar = Bar(progress, "Bar", Vector2.zero, new Vector2(224f, 10f), new Color(0.4f, 0.85f, 0.3f));
        progress.gameObject.SetActive(false);
        // The template stays hidden, so a copy of it starts hidden as well and has to be
        // activated.
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    /// <summary>
    /// Fills the second half of the LevelManager's fields: pages, mission buttons, markers, dots
    /// and the briefing. It needs the manager from BuildMissionSelect and ends by selecting mission
    /// 1.
    /// </summary>
    private static void BuildChapterMap(Transform root, GUIManager gui, LevelManager lm)
    {
        var screen = FullPanel(root, "ChapterMap", Dark);
        gui.levelSelectionScreen = screen;
        lm.chapterTitle = Label(screen.transform, "ChapterTitle", "", 40, new Vector2(0f, 320f), new Vector2(800f, 50f), colour: Sand);
        lm.chapterDate = Label(screen.transform, "ChapterDate", "", 22, new Vector2(0f, 280f), new Vector2(800f, 30f));
        Btn(screen.transform, "Back", "BACK", new Vector2(-560f, 320f), new Vector2(140f, 48f), () => { gui.ButtonClick(); gui.CloseLevelSelectionScreen(); }, Grey);
        var completion = Label(screen.transform, "Completion", "", 22, new Vector2(540f, 320f), new Vector2(180f, 40f), colour: Sand);
        lm.PercentageCompletion = completion;

        var viewport = UIFactory.CreateImage(screen.transform, "Pages", new Color(0f, 0f, 0f, 0.25f), new Vector2(1000f, 420f), new Vector2(0f, 20f));
        viewport.gameObject.AddComponent<RectMask2D>();
        var strip = UIFactory.Element("Strip", viewport.transform);
        // 4000 is four pages of 1000. A fifth page would need a wider strip here as well as
        // another dot further down.
        strip.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.zero, new Vector2(4000f, 0f));
        strip.gameObject.AddComponent<Animator>();
        lm.levelContainer = strip;
        lm.speedX = 100;
        // Mission numbers by page, counting from 1. They rise without a gap from 1 to 13, so the
        // lists filled in the loop below hold mission m at index m - 1; putting the numbers in
        // another order would break that match.
        int[][] pages = { new[] { 1, 2, 3, 4 }, new[] { 5, 6, 7, 8 }, new[] { 9, 10 }, new[] { 11, 12, 13 } };
        Sprites.Define("Menu/MissionUnlocked", 64, 64).Add(SpriteShape.Circle, Olive).Add(SpriteShape.Ring, Sand);
        Sprites.Define("Menu/MissionSelected", 64, 64).Add(SpriteShape.Circle, Sand).Add(SpriteShape.Ring, Olive);
        Sprites.Define("Menu/MissionLocked", 64, 64).Add(SpriteShape.Circle, Grey);
        lm.unlocked = Sprites.Get("Menu/MissionUnlocked");
        lm.selected = Sprites.Get("Menu/MissionSelected");
        lm.locked = Sprites.Get("Menu/MissionLocked");
        for (int p = 0; p < pages.Length; p++)
        {
            var page = UIFactory.Element("Page" + (p + 1).ToString(Invariant.Culture), viewport.transform);
            // Pages lie side by side at 0, 1000, 2000 and 3000. The window is 1000 wide and
            // masked, so just the first is in view at the start.
            page.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(p * 1000f, 0f), new Vector2(1000f, 0f));
            lm.chapters.Add(page.gameObject);
            lm.missionRects.Add(page);
            var bg = UIFactory.CreateImage(page, "Background", new Color(0.2f + 0.04f * p, 0.25f, 0.17f, 1f), new Vector2(980f, 400f), Vector2.zero, MissionMaps.Picture(p + 1));
            bg.raycastTarget = false;
            lm.chapterBGImage.Add(bg.gameObject);
            for (int k = 0; k < pages[p].Length; k++)
            {
                // A variable of its own for each button, because the click handler captures it.
                // Reading pages[p][k] inside the handler would use the loop counters after the
                // loops have ended, when p is 4 and past the last page.
                int mission = pages[p][k];
                // Steps of 230 to the right with alternating height give a zigzag: (-350, 60),
                // (-120, -60), (110, 60), (340, -60).
                var pos = new Vector2(-350f + k * 230f, (k % 2 == 0 ? 60f : -60f));
                var b = Btn(page, "Mission" + mission.ToString(Invariant.Culture), mission.ToString(Invariant.Culture), pos, new Vector2(84f, 84f),
                    () => { gui.MissionSelect(); lm.SelectMission(mission); lm.PopUpSelectionPanel(); });
                // The sprite brings its own colours, so the image's tint is set to white to leave
                // them unchanged.
                if (b.targetGraphic is Image bi) { bi.sprite = lm.unlocked; bi.color = Color.white; }
                lm.levelButtons.Add(b);
                // The marker 70 above the button starts hidden; one is made for each mission, in
                // step with levelButtons and levelLocks.
                var hat = Label(page, "Hat" + mission.ToString(Invariant.Culture), "V", 34, pos + new Vector2(0f, 70f), new Vector2(60f, 44f), colour: Sand);
                hat.gameObject.SetActive(false);
                lm.MissionHat.Add(hat.gameObject);
                // Stands at the button's position but is a sibling of it, so the lock can be shown
                // or hidden without touching the button. Its warning text begins hidden.
                var lockObj = UIFactory.Element("Lock" + mission.ToString(Invariant.Culture), page);
                lockObj.anchoredPosition = pos;
                UIFactory.Element("Icon", lockObj);
                var red = Label(lockObj, "Warning", "LOCKED", 18, new Vector2(0f, -60f), new Vector2(120f, 26f), colour: new Color(1f, 0.3f, 0.2f));
                red.gameObject.SetActive(false);
                lm.levelLocks.Add(lockObj.gameObject);
            }
        }
        // The method names run against the arrows: "<" is wired to MoveRight and ">" to MoveLeft.
        // Matching them up by name would turn the paging round.
        lm.left = Btn(screen.transform, "Previous", "<", new Vector2(-560f, 20f), new Vector2(70f, 120f), () => { gui.ButtonClick(); lm.MoveRight(); }, Grey).gameObject;
        lm.right = Btn(screen.transform, "Next", ">", new Vector2(560f, 20f), new Vector2(70f, 120f), () => { gui.ButtonClick(); lm.MoveLeft(); }, Grey).gameObject;
        // One dot per page, at x = -45, -15, 15 and 45 and thus centred. The 4 is written out, so
        // it must be kept equal to the number of pages.
        for (int d = 0; d < 4; d++)
            lm.Dots.Add(UIFactory.CreateImage(screen.transform, "Dot" + (d + 1).ToString(Invariant.Culture), Sand, new Vector2(14f, 14f), new Vector2(-45f + d * 30f, -210f)).gameObject);

        // Created after the pages and arrows, so the briefing covers them when it is shown. It
        // starts hidden and the LevelManager holds it as descriptionanel.
        var brief = Panel(screen.transform, "Brief", new Vector2(0f, -40f), new Vector2(900f, 500f), new Color(0.06f, 0.07f, 0.06f, 0.98f));
        brief.AddComponent<Animator>();
        lm.missionNumber = Label(brief.transform, "Number", "", 22, new Vector2(-200f, 215f), new Vector2(460f, 30f), TextAnchor.MiddleLeft);
        lm.missionTitle = Label(brief.transform, "Title", "", 36, new Vector2(-200f, 180f), new Vector2(460f, 44f), TextAnchor.MiddleLeft, Sand);
        lm.missionDescription = Label(brief.transform, "Description", "", 17, new Vector2(0f, 80f), new Vector2(840f, 150f), TextAnchor.UpperLeft);
        Label(brief.transform, "ObjectivesCaption", "OBJECTIVES", 20, new Vector2(-250f, -20f), new Vector2(340f, 28f), TextAnchor.MiddleLeft, Sand);
        lm.missionObject1 = Label(brief.transform, "Objective1", "", 17, new Vector2(0f, -52f), new Vector2(840f, 26f), TextAnchor.MiddleLeft);
        lm.missionObject2 = Label(brief.transform, "Objective2", "", 17, new Vector2(0f, -80f), new Vector2(840f, 26f), TextAnchor.MiddleLeft);
        lm.missionObject3 = Label(brief.transform, "Objective3", "", 17, new Vector2(0f, -108f), new Vector2(840f, 26f), TextAnchor.MiddleLeft);
        lm.missionPlayerName = Label(brief.transform, "Player", "", 17, new Vector2(0f, -145f), new Vector2(840f, 26f), TextAnchor.MiddleLeft, Sand);
        lm.startButton = Btn(brief.transform, "Start", "", new Vector2(200f, -205f), new Vector2(260f, 56f), () => { gui.ButtonClick(); gui.LoadPeocharLevel(); }, Olive);
        // The caption is the Text inside the start button, fetched so that the LevelManager can
        // change its wording; the button is therefore made with an empty label.
        lm.startOrLocked = lm.startButton.GetComponentInChildren<Text>();
        Btn(brief.transform, "Close", "CLOSE", new Vector2(-200f, -205f), new Vector2(200f, 56f), () => { gui.ButtonClick(); lm.BackButton(); }, Grey);
        brief.SetActive(false);
        lm.descriptionanel = brief;

        // Hangs on the root and not on the map screen, so it can still be shown when that screen
        // is hidden.
        var loading = FullPanel(root, "Loading", Color.black);
        Label(loading.transform, "Text", "LOADING...", 40, Vector2.zero, new Vector2(600f, 60f), colour: Sand);
        loading.SetActive(false);
        gui.LoadingScreen = loading;
        screen.SetActive(false);
        // Has to come last: the selection works on the LevelManager's lists, labels and sprites,
        // which are complete only now. Mission 1 is thus already chosen when the map is first
        // opened.
        lm.SelectMission(1);
    }

    /// <summary>
    /// Makes a caption and a button with two marks in the same place. Both marks are left active
    /// and are returned to the caller, whose manager has to hide the one that does not apply. The
    /// last two arguments rename the marks for settings that choose between two kinds.
    /// </summary>
    private static void SwitchRow(Transform parent, string name, string caption, float y, Action onClick, out GameObject onMark, out GameObject offMark, string on = "ON", string off = "OFF")
    {
        Label(parent, name + "Caption", caption, 22, new Vector2(-150f, y), new Vector2(300f, 40f), TextAnchor.MiddleLeft);
        var b = Btn(parent, name, "", new Vector2(150f, y), new Vector2(200f, 44f), onClick, Olive);
        onMark = Label(b.transform, "On", on, 20, Vector2.zero, new Vector2(190f, 40f), colour: Sand).gameObject;
        offMark = Label(b.transform, "Off", off, 20, Vector2.zero, new Vector2(190f, 40f), colour: new Color(0.7f, 0.7f, 0.7f)).gameObject;
    }

    /// <summary>
    /// Builds the settings screen and returns its manager, which BuildMenu needs for the language
    /// picker, the localisation and the music. The screen itself is hidden at the end, and the
    /// GUIManager keeps it as Settingobject.
    /// </summary>
    private static SettingsManager BuildSettings(Transform root, GUIManager gui)
    {
        var settings = FullPanel(root, "Settings", Dark);
        gui.Settingobject = settings;
        var sm = settings.AddComponent<SettingsManager>();
        settings.AddComponent<AudioSource>();
        var panel = Panel(settings.transform, "Panel", new Vector2(-260f, -10f), new Vector2(600f, 600f), new Color(0f, 0f, 0f, 0.35f));
        gui.Settingspanel = panel;
        sm.settingspanel = panel;
        Label(settings.transform, "Title", "SETTINGS", 40, new Vector2(0f, 320f), new Vector2(600f, 50f), colour: Sand);
        var p = panel.transform;
        // The variables a and b are reused by every row, so each pair must be stored in the
        // manager before the next call overwrites it. The rows go down from 240 in steps of 60.
        SwitchRow(p, "Sound", "SOUND EFFECTS", 240f, sm.SoundOnOff, out var a, out var b); sm.soundOnTexture = a; sm.soundOffTexture = b;
        SwitchRow(p, "Music", "MUSIC", 180f, sm.MusicOnOff, out a, out b); sm.musicOnTexture = a; sm.musicOffTexture = b;
        // For the rows with named choices the first mark takes the "on" place: gyroscope here,
        // guided missiles next, and low, not high, for graphics.
        SwitchRow(p, "Controls", "HELICOPTER CONTROL", 120f, sm.HeliControlJoystickOrGyroscope, out a, out b, "GYROSCOPE", "JOYSTICK"); sm.GyroscopeTexture = a; sm.JoyStickTexture = b;
        SwitchRow(p, "Missiles", "HELICOPTER MISSILES", 60f, sm.HeliControlAutoOrGuided, out a, out b, "GUIDED", "AUTOMATIC"); sm.guidedTexture = a; sm.autoTexture = b;
        SwitchRow(p, "Graphics", "GRAPHICS", 0f, sm.GraphicsHighLow, out a, out b, "LOW", "HIGH"); sm.graphicsLowTexture = a; sm.graphicsHighTexture = b;
        SwitchRow(p, "AutoFire", "AUTO FIRE", -60f, sm.AutoFireOnOff, out a, out b); sm.autoFireOnTexture = a; sm.autoFireOffTexture = b;
        var langButton = Btn(p, "Language", "LANGUAGE", new Vector2(0f, -140f), new Vector2(300f, 50f), sm.LanguagesButtonTap, Grey);
        sm.selectlanguageButton = langButton.gameObject;
        LegacyMenuScene.AddEntry(p, new Vector2(0f, -205f));

        var sens = Panel(settings.transform, "Sensitivity", new Vector2(330f, -10f), new Vector2(520f, 600f), new Color(0f, 0f, 0f, 0.35f));
        // Asleep until the three sliders are assigned, so that the SensitivityManager does not
        // wake without them.
        sens.SetActive(false);
        var sensitivity = sens.AddComponent<SensitivityManager>();
        Label(sens.transform, "LookCaption", "LOOK SENSITIVITY", 22, new Vector2(0f, 220f), new Vector2(460f, 34f), TextAnchor.MiddleLeft);
        // The numbers are the lowest value, the highest and the starting one, so this slider runs
        // from 0.5 to 10 and begins at 2.5.
        sensitivity.senSlider = UIFactory.CreateSlider(sens.transform, "Look", 0.5f, 10f, 2.5f, new Vector2(440f, 28f), new Vector2(0f, 180f));
        Label(sens.transform, "GyroCaption", "HELICOPTER STEERING", 22, new Vector2(0f, 110f), new Vector2(460f, 34f), TextAnchor.MiddleLeft);
        sensitivity.gyroSlider = UIFactory.CreateSlider(sens.transform, "Steering", 10f, 100f, 50f, new Vector2(440f, 28f), new Vector2(0f, 70f));
        var steering = sensitivity.gyroSlider;
        // The handler ignores the new value it is given and passes the slider itself, which the
        // SettingsManager method takes as its argument. The local variable ties it to this slider
        // even if the field is later changed.
        steering.onValueChanged.AddListener(_ => sm.OnSensitivityValueChanged(steering));
        Label(sens.transform, "EngineCaption", "HELICOPTER ENGINE POWER", 22, new Vector2(0f, 0f), new Vector2(460f, 34f), TextAnchor.MiddleLeft);
        sensitivity.enginePowerSlider = UIFactory.CreateSlider(sens.transform, "Engine", 4f, 30f, 12f, new Vector2(440f, 28f), new Vector2(0f, -40f));
        sens.SetActive(true);

        Btn(settings.transform, "Back", "BACK", new Vector2(-560f, 320f), new Vector2(140f, 48f), sm.backToMainMenu, Grey);

        // Has the same place and size as the settings panel and is almost opaque, so it covers the
        // switches while it is open. Both managers keep a reference to it because both deal with
        // it: its DONE button goes to the GUIManager.
        var languages = Panel(settings.transform, "Languages", new Vector2(-260f, -10f), new Vector2(600f, 600f), new Color(0.05f, 0.05f, 0.05f, 0.98f));
        Label(languages.transform, "Caption", "LANGUAGE", 30, new Vector2(0f, 250f), new Vector2(500f, 44f), colour: Sand);
        LanguageScreens.BuildList(languages.transform, sm, new Vector2(0f, 0f), 560f);
        LanguageScreens.CurrentName(langButton.transform);
        Btn(languages.transform, "Done", "DONE", new Vector2(0f, -255f), new Vector2(200f, 50f), gui.BackFromSettings, Grey);
        languages.SetActive(false);
        gui.LanguagesPanel = languages;
        sm.languagespanel = languages;

        // A child of the settings screen and the last one added, so it covers everything there but
        // can be seen only while that screen is active.
        var loading = FullPanel(settings.transform, "Optimizing", Color.black);
        sm.loadingText = Label(loading.transform, "Text", "", 30, Vector2.zero, new Vector2(900f, 50f), colour: Sand);
        loading.SetActive(false);
        sm.loadingPanel = loading;
        settings.SetActive(false);
        return sm;
    }

    /// <summary>
    /// Each dialog is a dimming layer over the full screen with a box in the middle. The layer is
    /// the object the GUIManager keeps, so hiding it takes the box and its buttons along.
    /// </summary>
    private static void BuildDialogs(Transform root, GUIManager gui)
    {
        var quit = FullPanel(root, "QuitDialog", new Color(0f, 0f, 0f, 0.7f));
        var box = Panel(quit.transform, "Box", Vector2.zero, new Vector2(520f, 240f), Dark);
        Label(box.transform, "Text", "DO YOU WANT TO QUIT?", 30, new Vector2(0f, 50f), new Vector2(480f, 44f), colour: Sand);
        Btn(box.transform, "Yes", "YES", new Vector2(-110f, -50f), new Vector2(180f, 56f), gui.QuitApplication, Grey);
        Btn(box.transform, "No", "NO", new Vector2(110f, -50f), new Vector2(180f, 56f), gui.HideQuitDialogue, Olive);
        quit.SetActive(false);
        gui.quitMenuObj = quit;

        var modeError = FullPanel(root, "ModeError", new Color(0f, 0f, 0f, 0.7f));
        var mbox = Panel(modeError.transform, "Box", Vector2.zero, new Vector2(620f, 240f), Dark);
        Label(mbox.transform, "Text", "FINISH ALL HEROIC MISSIONS TO PLAY LEGENDARY", 24, new Vector2(0f, 40f), new Vector2(580f, 60f), colour: Sand);
        // Closes the dialog directly by switching off the captured layer, with no call to the
        // GUIManager, unlike the two buttons of the quit dialog.
        Btn(mbox.transform, "Ok", "OK", new Vector2(0f, -60f), new Vector2(180f, 56f), () => modeError.SetActive(false), Olive);
        modeError.SetActive(false);
        gui.ModeErrorNotificationObject = modeError;
    }
}
