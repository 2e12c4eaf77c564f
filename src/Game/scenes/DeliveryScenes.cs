/*
 * Builds the screens shown while game content is copied, loaded or downloaded: two full scenes and
 * one panel inside the mission select. RegisterAll ties the two scene names to their builders, and
 * PrepareBundleMission sets up a mission and hands back the loading scene's name for the caller to
 * open. The builders only lay out texts, bars and buttons and store them in the fields of a screen
 * component or of the LevelManager, which do the work. In both scenes that component sits on an
 * inactive object until its fields are filled.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The content-delivery scenes: "LoadingScene" (a mission's bundle pair loading) and
/// "ExpansionSplash" (the splash that checks for the expansion file and fetches it), and the
/// mission select's download panel.
/// </summary>
public static class DeliveryScenes
{
    public const string Loading = "LoadingScene", ExpansionSplash = "ExpansionSplash";

    private static readonly Color Dark = new(0.07f, 0.08f, 0.07f, 0.96f);
    private static readonly Color Olive = new(0.24f, 0.3f, 0.18f, 0.95f);
    private static readonly Color Sand = new(0.85f, 0.78f, 0.55f);
    private static readonly Color Alarm = new(1f, 0.45f, 0.35f);

    public static void RegisterAll()
    {
        SceneManager.Register(Loading, BuildLoading);
        SceneManager.Register(ExpansionSplash, BuildExpansionSplash);
    }

    /// <summary>
    /// Prepares a mission to be played from its bundle pair shipped in the package: the mission is
    /// set, the loading scene copies the pair into the data folder and loads it. Returns the scene to open.
    /// </summary>
    public static string PrepareBundleMission(int mission)
    {
        GameScenes.PrepareMission(mission);
        // This static flag carries the request into the loading scene, so it has to be set before
        // that scene is opened.
        XQJ_LoadingScreen.copyRoadRequested = true;
        return Loading;
    }

    private static void Camera2D()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        // A plain black clear is enough, as these scenes hold nothing but canvas elements.
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.black;
    }

    /// <summary>
    /// Takes the position before the box size, while UIFactory.CreateText takes the box first. Both
    /// are Vector2, so swapping them compiles and only shows as a misplaced text.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, int size, Vector2 pos, Vector2 box, Color colour)
    {
        var t = UIFactory.CreateText(parent, name, text, size, box, pos);
        t.color = colour;
        return t;
    }

    /// <summary>A picture of a valley at dusk with the mission's name, drawn from shapes.</summary>
    private static void Picture(Transform parent)
    {
        // Both scenes use the picture, so it is defined only the first time. The shapes are
        // painted in order, each over the last: sky, sun, two hills, then the strip of ground
        // along the bottom, with rectangles in fractions of the sprite.
        if (!Sprites.Has("Loading/Valley"))
            Sprites.Define("Loading/Valley", 512, 256)
                .Add(SpriteShape.Rectangle, new Color(0.42f, 0.3f, 0.2f), new Rect(0f, 0.15f, 1f, 0.85f))
                .Add(SpriteShape.Circle, new Color(0.95f, 0.7f, 0.35f), new Rect(0.62f, 0.55f, 0.16f, 0.3f))
                .Add(SpriteShape.Triangle, new Color(0.16f, 0.17f, 0.12f), new Rect(0f, 0f, 0.55f, 0.8f))
                .Add(SpriteShape.Triangle, new Color(0.12f, 0.13f, 0.1f), new Rect(0.35f, 0f, 0.65f, 0.65f))
                .Add(SpriteShape.Rectangle, new Color(0.2f, 0.24f, 0.15f), new Rect(0f, 0f, 1f, 0.18f));
        // 880 by 440 keeps the sprite's 2 to 1 shape, so nothing is stretched.
        var img = UIFactory.CreateImage(parent, "LoadingPicture", Color.white, new Vector2(880f, 440f), new Vector2(0f, 90f), Sprites.Get("Loading/Valley"));
        img.raycastTarget = false;
    }

    // ---- LoadingScene ----

    public static void BuildLoading()
    {
        Camera2D();
        var canvas = UIFactory.CreateCanvas("LoadingCanvas");
        UIFactory.CreatePanel(canvas.transform, "Background", Dark).raycastTarget = false;
        Picture(canvas.transform);
        var gs = GameState.GetInstance();
        // The title is read once, while the scene is built, so the mission must be set before the
        // scene opens, as PrepareBundleMission does.
        Label(canvas.transform, "Mission", gs.currentMissionTitle.ToUpperInvariant(), 30, new Vector2(0f, -160f), new Vector2(1000f, 44f), Sand);
        var screen = new GameObject("LoadingScreen");
        // Adding the component to an inactive object holds back its start-up until the texts and
        // the back button below are assigned. Activating it earlier could let it run with empty
        // fields.
        screen.SetActive(false);
        var loading = screen.AddComponent<XQJ_LoadingScreen>();
        loading.loadingText = Label(canvas.transform, "Loading", "LOADING", 40, new Vector2(0f, -210f), new Vector2(800f, 54f), Sand);
        loading.errorText = Label(canvas.transform, "Error", "", 24, new Vector2(0f, -255f), new Vector2(1100f, 36f), Alarm);
        // The button's handler is a method of the loading component, so the component has to exist
        // by this point.
        var back = UIFactory.CreateButton(canvas.transform, "BackToMenu", "BACK TO MENU", new Vector2(300f, 56f), new Vector2(0f, -310f), loading.BackToMenu);
        if (back.targetGraphic is Image bi) bi.color = Olive;
        loading.backButton = back.gameObject;
        screen.SetActive(true);
    }

    // ---- ExpansionSplash ----

    public static void BuildExpansionSplash()
    {
        Camera2D();
        new GameObject("Managers Maker").AddComponent<ManagersDontDestroyOnLoad>();
        var canvas = UIFactory.CreateCanvas("SplashCanvas");
        UIFactory.CreatePanel(canvas.transform, "Background", Dark).raycastTarget = false;
        Picture(canvas.transform);
        var title = Label(canvas.transform, "Title", "VANGUARD", 64, new Vector2(0f, 90f), new Vector2(900f, 90f), Sand);
        title.fontStyle = FontStyle.Bold;
        var go = new GameObject("Splash");
        // Kept inactive until every field is set, as in BuildLoading; the activation at the end
        // starts the splash.
        go.SetActive(false);
        var splash = go.AddComponent<SplashScreenNew>();
        // The two phase marks: checking or fetching the game data, then ready.
        splash.phase1 = UIFactory.CreateImage(canvas.transform, "Phase1", Olive, new Vector2(300f, 40f), new Vector2(-160f, -175f));
        Label(splash.phase1.transform, "Text", "GAME DATA", 20, Vector2.zero, new Vector2(290f, 36f), Sand);
        splash.phase2 = UIFactory.CreateImage(canvas.transform, "Phase2", Olive, new Vector2(300f, 40f), new Vector2(160f, -175f));
        Label(splash.phase2.transform, "Text", "READY", 20, Vector2.zero, new Vector2(290f, 36f), Sand);
        UIFactory.CreateImage(canvas.transform, "BarBack", new Color(0.15f, 0.15f, 0.15f, 0.9f), new Vector2(620f, 20f), new Vector2(0f, -220f));
        // The bar has the same place and size as its backing and is created after it, so it draws
        // on top and the backing shows through where it is not filled.
        var bar = UIFactory.CreateImage(canvas.transform, "Bar", new Color(0.4f, 0.85f, 0.3f), new Vector2(620f, 20f), new Vector2(0f, -220f));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        splash.downloadBar = bar;
        splash.progressText = Label(canvas.transform, "Progress", "Checking game data...", 22, new Vector2(0f, -255f), new Vector2(900f, 32f), Color.white);
        // The error shares its position with the progress text and starts blank, so the two would
        // overlap if both held words.
        splash.errorText = Label(canvas.transform, "Error", "", 22, new Vector2(0f, -255f), new Vector2(1100f, 32f), Alarm);
        var retry = UIFactory.CreateButton(canvas.transform, "Retry", "RETRY", new Vector2(220f, 52f), new Vector2(0f, -310f), splash.Retry);
        if (retry.targetGraphic is Image ri) ri.color = Olive;
        splash.retryButton = retry.gameObject;
        go.SetActive(true);
    }

    // ---- the mission select's download panel ("Menu 1") ----

    /// <summary>The download panel of the mission select with its bar, texts and close button, and the bundle downloader behind it.</summary>
    public static void BuildDownloadPanel(Transform root, LevelManager lm)
    {
        var panel = UIFactory.CreatePanel(root, "DownloadPanel", new Color(0f, 0f, 0f, 0.7f)).gameObject;
        var box = UIFactory.CreateImage(panel.transform, "Box", Dark, new Vector2(640f, 300f), Vector2.zero);
        lm.downloadTextHeading = Label(box.transform, "Heading", "DOWNLOADING MISSION", 30, new Vector2(0f, 100f), new Vector2(600f, 44f), Sand);
        UIFactory.CreateImage(box.transform, "BarBack", new Color(0.15f, 0.15f, 0.15f, 0.9f), new Vector2(520f, 22f), new Vector2(0f, 30f));
        var bar = UIFactory.CreateImage(box.transform, "Bar", new Color(0.4f, 0.85f, 0.3f), new Vector2(520f, 22f), new Vector2(0f, 30f));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        lm.downloadBar = bar;
        lm.downloadText = Label(box.transform, "Progress", "0% Done", 24, new Vector2(0f, -15f), new Vector2(600f, 36f), Color.white);
        lm.errorText = Label(box.transform, "Error", "", 20, new Vector2(0f, -15f), new Vector2(600f, 60f), Alarm);
        // Hidden because it covers the same spot as the progress text; only one of them should be
        // visible at a time.
        lm.errorText.gameObject.SetActive(false);
        var close = UIFactory.CreateButton(box.transform, "Close", "CLOSE", new Vector2(200f, 52f), new Vector2(0f, -100f), lm.CloseDownloadPanelButton);
        if (close.targetGraphic is Image ci) ci.color = Olive;
        panel.SetActive(false);
        lm.downloadPanel = panel;
        // The downloader gets an object of its own outside the panel, so hiding the panel does not
        // deactivate it.
        lm.sceneAssetDownloader = new GameObject("DownloadingScreen").AddComponent<XQJ_DownloadingScreen>();
    }
}
