/*
 * Builds the classic menu from textured quads and drawn pictures, then leaves its running to the
 * controller and button components it attaches. Build defines the pictures first, then the camera,
 * the controller, the main panel and the two carousels, filling the controller's fields as the
 * objects are made. Buttons name the controller method they want as text, and panels slide by
 * animator states whose names the animation components share. Depth matters throughout: the camera
 * looks along positive z, so a smaller z lies in front and meets the pointer first.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older menu, "ClassicMenu": a scene of pictures on flat objects with colliders, seen by an
/// orthographic camera. The main panel has the PLAY and SETTINGS tabs, four campaign buttons, three
/// campaign panels and the settings panel with its switches on the left, and the current map's
/// grid of 16 level buttons on the right; the map carousel (8 maps) and the gun carousel (19 guns)
/// take the whole screen. It opens from the main menu's settings and goes back by BACK or Escape.
/// </summary>
public static class LegacyMenuScene
{
    public const string Name = "ClassicMenu";
    /// <summary>A picture of the menu with the second campaign panel in, for the screenshot check.</summary>
    public const string PreviewName = "ClassicMenuCampaignPreview";

    /// <summary>
    /// Half the view's height in world units; the camera's first size and FitLayout's lower limit
    /// both come from it.
    /// </summary>
    public const float HalfHeight = 5f;
    /// <summary>
    /// The panels are 8.2 wide. Centred at -20, a panel ends at -15.9, well left of the layout's
    /// edge at about -8.9; centred at -4.5 it covers -8.6 to -0.4, the left half.
    /// </summary>
    private const float SlideSeconds = 0.4f, OffScreenX = -20f, PanelX = -4.5f, PanelY = -1.55f;

    private static readonly Color Ink = new(0.93f, 0.88f, 0.7f);
    private static readonly Color Khaki = new(0.36f, 0.38f, 0.24f, 1f);
    private static readonly Color KhakiLit = new(0.55f, 0.58f, 0.3f, 1f);
    private static readonly Color Slate = new(0.16f, 0.18f, 0.16f, 1f);
    private static readonly Color Edge = new(0.75f, 0.68f, 0.42f);
    private static readonly Color Dim = new(0.25f, 0.25f, 0.25f, 1f);

    /// <summary>
    /// Read by map number less one, so it needs a name for each map up to MapCount, in map order.
    /// </summary>
    private static readonly string[] MapNames =
        { "JUNGLE CAMP", "COMPOUND DAY", "COMPOUND NIGHT", "JUNGLE NIGHT", "TUNNELS", "MOUNTAIN PATH", "SEA PORT", "PORT AT NIGHT" };

    /// <summary>The guns of the carousel in their order.</summary>
    public static readonly GameState.AllGuns[] Guns =
    {
        GameState.AllGuns.M1911, GameState.AllGuns.Shotgun, GameState.AllGuns.Mp5, GameState.AllGuns.AK47, GameState.AllGuns.M4,
        GameState.AllGuns.Sniper, GameState.AllGuns.Katana, GameState.AllGuns.AK47_1, GameState.AllGuns.AK47_2, GameState.AllGuns.M4_4,
        GameState.AllGuns.M4_1, GameState.AllGuns.Sniper_1, GameState.AllGuns.Katana_1, GameState.AllGuns.Shotgun_1, GameState.AllGuns.M4_3,
        GameState.AllGuns.Katana_2, GameState.AllGuns.Sniper_2, GameState.AllGuns.M4_2, GameState.AllGuns.M1911S,
    };

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        SceneManager.Register(PreviewName, BuildPreview);
    }

    /// <summary>The main menu's settings entry that opens this menu.</summary>
    public static Button AddEntry(Transform settingsPanel, Vector2 position)
        => FrontendScenes.Btn(settingsPanel, "ClassicMenu", "CLASSIC MENU", position, new Vector2(300f, 50f),
            () => { GUIManager.Instance?.ButtonClick(); SceneManager.LoadScene(Name); }, FrontendScenes.Grey);

    public static void Build()
    {
        // Services and pictures come before any object, because the components and quads made
        // below look them up as they are created.
        MenuServices.Ensure();
        GunPictures.Register();
        DefinePictures();
        var click = AudioClip.Synthesise("click");

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        // An orthographic view doesn't shrink with distance, so z decides what covers what and has
        // no effect on size.
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = HalfHeight;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        camera.AddComponent<FitLayout>();

        // The controller first: its creation writes the campaign keys the level grids read at theirs.
        var controllerGo = new GameObject(CustomButton.ControllerName);
        // The object carries the name that CustomButton defines for its controller, and the
        // buttons give their action as a method name, so a renamed method must be renamed in them
        // too.
        var menu = controllerGo.AddComponent<MenuController1>();
        menu.btnClick = click;
        controllerGo.AddComponent<MenuController>();
        controllerGo.AddComponent<Preferences>();
        controllerGo.AddComponent<Coins>();
        controllerGo.AddComponent<LegacyMenuExit>().menu = menu;

        var music = new GameObject("MenuMusic");
        var source = music.AddComponent<AudioSource>();
        source.loop = true;
        music.AddComponent<bgmusic>().bgmusicaud = AudioClip.Synthesise("menu_theme_music");

        // At depth 0.05 the black sheet lies in front of the panels and carousels, and at 40 by 20
        // it reaches well past the 17.8 by 10 layout.
        var fade = Quad(null, "FadeIn", "Legacy/Black", 0f, 0f, 40f, 20f, 0.05f);
        fade.tag = MenuController.FadeTag;

        var root = new GameObject("MainGui").transform;
        // The carousels are built outside this root, so the controller can hide the main panel
        // without hiding them.
        menu.mainGui = root.gameObject;
        Quad(root, "Backdrop", "Legacy/Backdrop", 0f, 0f, 17.8f, 10f, 6f);
        // Depth 0.9 puts this button in front of the main panel yet behind the carousels' backs at
        // 0.8, which cover it when open.
        Button(root, "Back", "Legacy/Back", 7.9f, 4.45f, 1.6f, 0.6f, "ToMainMenu", z: 0.9f);

        var play = Quad(root, TextureController.PlayTexture, TextureController.PlayTexture, -7.0f, 3.3f, 2.8f, 0.8f, 1f, true);
        var settingsTab = Quad(root, TextureController.SettingsTexture, TextureController.SettingsTexture, -4.0f, 3.3f, 2.8f, 0.8f, 1f, true);
        // The play tab starts lit and the settings tab idle, matching the campaign panel that is
        // in view at the start.
        var playMark = Quad(root, "PlayMark", "Legacy/TabLit", -7.0f, 2.82f, 2.8f, 0.12f, 1f).AddComponent<playActive>();
        playMark.activetexture = Tex("Legacy/TabLit"); playMark.normaltexture = Tex("Legacy/TabIdle");
        var settingsMark = Quad(root, "SettingsMark", "Legacy/TabIdle", -4.0f, 2.82f, 2.8f, 0.12f, 1f).AddComponent<settingactive>();
        settingsMark.activetexture = Tex("Legacy/TabLit"); settingsMark.normaltexture = Tex("Legacy/TabIdle");

        // The first panel starts in view and the others wait off screen. Their depths differ, so
        // while two panels cross during a slide the later one passes cleanly in front; the
        // settings panel at 1.8 is in front of all three.
        var panels = new GameObject[3];
        panels[0] = CampaignPanel(root, 1, PanelX, 3.0f);
        panels[1] = CampaignPanel(root, 2, OffScreenX, 2.6f);
        panels[2] = CampaignPanel(root, 3, OffScreenX, 2.3f);
        var settings = SettingsPanel(root, music, click);
        menu.Settingobject = settings;

        // The tabs are wired here and not where they are made, because they need the campaign and
        // settings panels, which are built in between.
        foreach (var (go, name) in new[] { (play, TextureController.PlayTexture), (settingsTab, TextureController.SettingsTexture) })
        {
            var tc = go.AddComponent<TextureController>();
            tc.normalTex = Tex(name); tc.hoverTex = Tex(name + "Hover");
            tc.Settingobject = settings;
            tc.compaign1Levels = panels[0]; tc.compaign2Levels = panels[1]; tc.compaign3Levels = panels[2];
            tc.btnClick = click;
        }

        CampaignButtons(root, panels, click);
        LevelGrids(root, menu, click);
        MapCarousel(menu);
        GunCarousel(menu);
        Title();
    }

    /// <summary>The layout is 16 by 9 units of height 10: a narrower window widens the view so nothing is cut off.</summary>
    private sealed class FitLayout : Behaviour
    {
        /// <summary>
        /// Half of the layout's width: 5 * 16 / 9, about 8.89 units.
        /// </summary>
        public const float LayoutHalfWidth = HalfHeight * 16f / 9f;

        protected override void LateUpdate()
        {
            if (GetComponent<Camera>() is not { } cam) return;
            // A window of no height is treated as 16 by 9, which avoids a division by zero.
            float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
            // At 4 by 3 the half height becomes 8.89 / 1.333, about 6.67, so the full width still
            // fits. At 21 by 9 the sum gives 3.81 and the lower limit of 5 holds. The floor of 0.1
            // keeps a window of no width from dividing by zero.
            cam.orthographicSize = MathF.Max(HalfHeight, LayoutHalfWidth / MathF.Max(aspect, 0.1f));
        }
    }

    private static void BuildPreview()
    {
        Build();
        new GameObject("ClassicMenuPreviewDriver").AddComponent<PreviewDriver>();
    }

    /// <summary>Selects the second campaign a few frames in, as its button does, so its panel slides in.</summary>
    private sealed class PreviewDriver : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            // The press is sent on the third frame and not repeated, giving the menu's components
            // time to start. It finds the button by the name that CampaignButtons gives it.
            if (++_frames == 3) GameObject.Find("Campaign2")?.SendMessage("OnMouseDown");
        }
    }

    // ---- pieces ----

    private static Texture Tex(string name) => Texture2D.Named(name);

    /// <summary>A picture on a flat object (world units, centre and size); with a collider it takes pointer presses and hovers.</summary>
    private static GameObject Quad(Transform? parent, string name, string texture, float x, float y, float w, float h, float z, bool collider = false)
    {
        // Position and size are in the parent's units. Under a plain object those are world units,
        // but under another quad they are fractions of that quad, since its scale applies to its
        // children.
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, z);
        go.transform.localScale = new Vector3(w, h, 1f);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(MeshShape.Quad);
        // The material is unlit and white, so the picture keeps its own colours although the scene
        // has no lights.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white) { unlit = true, mainTexture = Tex(texture), name = texture };
        // The mesh is 1 by 1 and the scale stretches the collider with it, so the pressed area
        // matches the picture at any size.
        if (collider) go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.02f);
        return go;
    }

    /// <summary>
    /// The function is a method name looked up at run time; use nameof where the controller is at
    /// hand, so that the compiler checks it.
    /// </summary>
    private static GameObject Button(Transform parent, string name, string texture, float x, float y, float w, float h, string function, float z = 1f, float delay = 0f)
    {
        var go = Quad(parent, name, texture, x, y, w, h, z, true);
        var b = go.AddComponent<CustomButton>();
        b.functionname = function;
        b.delay = delay;
        return go;
    }

    /// <summary>
    /// The incoming and outgoing names must be the ones the panel's animation component plays. Rest
    /// has no curve, so until a slide is played the panel stays where it was placed.
    /// </summary>
    private static AnimatorController Slides(string name, string incoming, string outgoing, float to)
    {
        var c = new AnimatorController(name);
        c.AddState("Rest", 1f);
        c.AddState(incoming, Slide(incoming, OffScreenX, to));
        c.AddState(outgoing, Slide(outgoing, to, OffScreenX));
        return c;
    }

    /// <summary>
    /// The empty path means the animated object itself. Just its local x is moved, so a panel keeps
    /// the height and depth it was built with.
    /// </summary>
    private static AnimationClip Slide(string name, float from, float to)
        => new AnimationClip(name, SlideSeconds, WrapMode.Once).Curve<Transform>("", "m_LocalPosition.x", AnimationCurve.EaseInOut(0f, from, SlideSeconds, to));

    /// <summary>
    /// The x given here is the starting place; the slides themselves run between OffScreenX and
    /// PanelX whatever it is.
    /// </summary>
    private static GameObject CampaignPanel(Transform root, int n, float x, float z)
    {
        var panel = new GameObject($"Compaign{n}Levels");
        panel.transform.SetParent(root, false);
        panel.transform.localPosition = new Vector3(x, PanelY, z);
        panel.AddComponent<Animator>().runtimeAnimatorController = Slides($"Campaign {n}", $"Compaign{n}incoming", $"Compaign{n}outgoing", PanelX);
        switch (n)
        {
            case 1: panel.AddComponent<compaign1Animation>(); break;
            case 2: panel.AddComponent<compaign2Animation>(); break;
            default: panel.AddComponent<compaign3Animation>(); break;
        }
        var t = panel.transform;
        // The frame has a collider so that presses between the buttons stop here and don't reach
        // something behind. The buttons lie 0.05 nearer and so are hit first.
        Quad(t, "Frame", $"Legacy/CampaignPanel{n}", 0f, 0f, 8.2f, 5.4f, 0f, true);
        Button(t, "Maps", "Legacy/Maps", -2.0f, 0.3f, 3.4f, 1.1f, nameof(MenuController1.ShowMapGui), -0.05f, 0.1f);
        Button(t, "Guns", "Legacy/Guns", 2.0f, 0.3f, 3.4f, 1.1f, nameof(MenuController1.showWeapons), -0.05f, 0.1f);
        Button(t, "Rate", "Legacy/Rate", -2.0f, -1.5f, 3.4f, 0.8f, nameof(MenuController1.Rate), -0.05f);
        var more = Quad(t, "MoreGames", "Legacy/MoreGames", 2.0f, -1.5f, 3.4f, 0.8f, -0.05f, true).AddComponent<TextureController2>();
        more.normalTex = Tex("Legacy/MoreGames"); more.hoverTex = Tex("Legacy/MoreGamesHover");
        return panel;
    }

    /// <summary>
    /// Built off screen at the left with the same slide as the campaign panels, but under the state
    /// names that SettingAnimationLoader holds.
    /// </summary>
    private static GameObject SettingsPanel(Transform root, GameObject music, AudioClip click)
    {
        var panel = new GameObject("SettingsPanel");
        panel.transform.SetParent(root, false);
        panel.transform.localPosition = new Vector3(OffScreenX, PanelY, 1.8f);
        panel.AddComponent<Animator>().runtimeAnimatorController = Slides("Settings", SettingAnimationLoader.Incoming, SettingAnimationLoader.Outgoing, PanelX);
        panel.AddComponent<SettingAnimationLoader>();
        var t = panel.transform;
        Quad(t, "Frame", "Legacy/SettingsPanel", 0f, 0f, 8.2f, 5.4f, 0f, true);
        Toggle<soundfxController>(t, "Sound", "SOUND", -2.0f, 1.0f, click);
        // The music switch also needs the object that plays the music, so it can act on it
        // directly.
        Toggle<musicController>(t, "Music", "MUSIC", 2.0f, 1.0f, click).bgmusic = music;
        Toggle<MiniMapController>(t, "MiniMap", "MINIMAP", -2.0f, -0.6f, click);
        Quad(t, "Quality", "Legacy/Quality", 2.0f, -0.6f, 3.4f, 1.0f, -0.05f, true).AddComponent<graphicsController>();
        Quad(t, "Close", "Legacy/Close", 0f, -2.0f, 3.0f, 0.7f, -0.05f, true).AddComponent<RemoveSetting>();
        return panel;
    }

    /// <summary>
    /// The caption doubles as part of the picture names: "SOUND" leads to Legacy/SoundOn in
    /// capitals, Legacy/SOUNDOn, and its Off partner. A new switch therefore needs its caption in
    /// the list in DefinePictures.
    /// </summary>
    private static T Toggle<T>(Transform parent, string name, string caption, float x, float y, AudioClip click) where T : LegacyToggle, new()
    {
        var toggle = Quad(parent, name, $"Legacy/{caption}On", x, y, 3.4f, 1.0f, -0.05f, true).AddComponent<T>();
        toggle.OnTexture = Tex($"Legacy/{caption}On");
        toggle.OffTexture = Tex($"Legacy/{caption}Off");
        toggle.btnClick = click;
        return toggle;
    }

    private static void CampaignButtons(Transform root, GameObject[] panels, AudioClip click)
    {
        for (int n = 1; n <= 4; n++)
        {
            // The centres run -7.7, -5.65, -3.6 and -1.55; at 1.9 wide the buttons leave gaps of
            // 0.15.
            var go = Quad(root, $"Campaign{n}", $"Legacy/Campaign{n}", -7.7f + (n - 1) * 2.05f, 2.15f, 1.9f, 0.75f, 1f, true);
            CompaignButton b = n switch
            {
                1 => go.AddComponent<Compaign1Controller>(),
                2 => go.AddComponent<Compaign2Controller>(),
                3 => go.AddComponent<Compaign3Controller>(),
                _ => go.AddComponent<Compaign4Controller>(),
            };
            // Each button gets the three panels, since choosing one campaign means sliding
            // another's panel out. The fourth campaign has no panel of its own.
            b.compaign1Levels = panels[0]; b.compaign2Levels = panels[1]; b.compaign3Levels = panels[2];
            b.normalTex = Tex($"Legacy/Campaign{n}");
            b.hoverTex = Tex($"Legacy/Campaign{n}Lit");
            b.btnClick = click;
            switch (b)
            {
                case Compaign2Controller two:
                    two.LockedTex = Tex($"Legacy/Campaign{n}Locked");
                    // These are children of the button, so they are sized in its units: -0.7 of a
                    // height of 0.75 is about 0.53 below its centre. Both captions share that
                    // place.
                    two.levels = Quad(go.transform, "Levels", "Legacy/SixteenLevels", 0f, -0.7f, 1f, 0.35f, -0.01f);
                    two.textLocked = Quad(go.transform, "TextLocked", "Legacy/LockedText", 0f, -0.7f, 1f, 0.35f, -0.01f);
                    break;
                case Compaign3Controller three:
                    three.LockedTex = Tex($"Legacy/Campaign{n}Locked");
                    break;
            }
        }
    }

    private static void LevelGrids(Transform root, MenuController1 menu, AudioClip click)
    {
        // The grids hang under the main panel, so they disappear with it when a carousel takes the
        // screen.
        var levelGui = new GameObject("LevelGui");
        levelGui.transform.SetParent(root, false);
        levelGui.AddComponent<Animator>();
        levelGui.AddComponent<LevelAnimationLoader>();
        menu.levelGui = levelGui;
        for (int map = 1; map <= MenuController1.MapCount; map++)
        {
            var grid = new GameObject($"Levels{map}");
            grid.transform.SetParent(levelGui.transform, false);
            // Each map has its own unlock type; the last arm takes map 8, so raising MapCount
            // alone would give further maps that same type.
            CampaignUnlock unlock = map switch
            {
                1 => grid.AddComponent<Campaign1_Unlock>(), 2 => grid.AddComponent<Campaign2_Unlock>(),
                3 => grid.AddComponent<Campaign3_Unlock>(), 4 => grid.AddComponent<Campaign4_Unlock>(),
                5 => grid.AddComponent<Campaign5_Unlock>(), 6 => grid.AddComponent<Campaign6_Unlock>(),
                7 => grid.AddComponent<Campaign7_Unlock>(), _ => grid.AddComponent<Campaign8_Unlock>(),
            };
            Quad(grid.transform, "Title", $"Legacy/MapTitle{map}", 4.5f, 3.6f, 8f, 0.8f, 1f);
            for (int i = 1; i <= CampaignUnlock.ButtonCount; i++)
            {
                // Buttons fill rows of four from the top left. Button 6 gives row 1, column 1, so
                // its centre is 4.5 - 0.875 = 3.625 across and 1.9 - 1.75 = 0.15 up.
                int r = (i - 1) / 4, c = (i - 1) % 4;
                var slot = Quad(grid.transform, $"Level{i}", "Legacy/LevelFrame", 4.5f + (c - 1.5f) * 1.75f, 1.9f - r * 1.75f, 1.55f, 1.55f, 1.5f);
                var st = slot.transform;
                // Children are in the frame's own units: the frame is 1 by 1.
                GameObject open;
                // A place with no mission behind it gets a plain picture with no collider or
                // loader, so it can't be pressed even when its slot counts as unlocked.
                if (LegacyLevels.Mission(map, i) is not null)
                {
                    // The object's name must be the bare number, because the level is read from
                    // it. At 0.8 of the frame the picture is 1.24 units wide.
                    open = Quad(st, i.ToString(System.Globalization.CultureInfo.InvariantCulture), i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0f, 0f, 0.8f, 0.8f, -0.1f, true);
                    var b = open.AddComponent<LevelButtonClicker>();
                    b.loadcampaign = map; b.btnClick = click;
                    b.bgnormalTex = Tex("Legacy/LevelFrame"); b.bghoverTex = Tex("Legacy/LevelFrameLit");
                    var l = open.AddComponent<LevelLoader>();
                    l.loadcampaign = map; l.btnClick = click;
                    l.bgnormalTex = b.bgnormalTex; l.bghoverTex = b.bghoverTex;
                }
                else open = Quad(st, "Unavailable", "Legacy/LevelLocked", 0f, 0f, 0.8f, 0.8f, -0.1f);
                // The arrays start at zero while buttons start at one. Both pictures fill the same
                // spot, and the unlock component holds the pair for its slot.
                unlock.unlocked[i - 1] = open;
                unlock.locked[i - 1] = Quad(st, "Locked", "Legacy/LevelLocked", 0f, 0f, 0.8f, 0.8f, -0.1f);
            }
            // Added in map order, so map 1 is at index 0.
            menu.Levels.Add(grid);
        }
    }

    private static void MapCarousel(MenuController1 menu)
    {
        var gui = new GameObject("MapGui");
        menu.mapGui = gui;
        var t = gui.transform;
        // The back covers the whole layout and has a collider. At depth 0.8 it lies in front of
        // the main panel, so presses can't fall through to the buttons there.
        Quad(t, "Frame", "Legacy/CarouselBack", 0f, 0f, 17.8f, 10f, 0.8f, true);
        Quad(t, "Caption", "Legacy/SelectMap", 0f, 4.2f, 6f, 0.8f, 0.7f);
        for (int k = 0; k < MenuController1.MapCount; k++)
        {
            var map = Quad(t, $"Map{k + 1}", $"Legacy/Map{k + 1}", 0f, 0.4f, 9f, 5.4f, 0.6f);
            // The maps lie on top of one another and all start hidden; the controller has them in
            // map order to bring up the one wanted.
            map.SetActive(false);
            menu.Maps.Add(map);
        }
        // The saved map counts from zero and is held within the list: a stored 12 becomes 7 with
        // eight maps, and a negative value becomes 0.
        int current = Math.Clamp(Prefs.GetInt("currentMap"), 0, MenuController1.MapCount - 1);
        menu.prevButton = Button(t, "Prev", "Legacy/Prev", -6.2f, 0.4f, 1.2f, 1.6f, nameof(MenuController1.BackMap), 0.6f);
        menu.nextButton = Button(t, "Next", "Legacy/Next", 6.2f, 0.4f, 1.2f, 1.6f, nameof(MenuController1.nextMap), 0.6f);
        // The arrows start hidden at the ends of the list: no Prev on the first map, no Next on
        // the last.
        menu.prevButton.SetActive(current > 0);
        menu.nextButton.SetActive(current < MenuController1.MapCount - 1);
        menu.selectButton = Button(t, "Select", "Legacy/Select", 0f, -3.3f, 3f, 0.9f, nameof(MenuController1.SelectedMap), 0.6f);
        // The lock takes the same place as the select button and has no collider, so it is a sign
        // and not a control.
        menu.lockButton = Quad(t, "Lock", "Legacy/Lock", 0f, -3.3f, 3f, 0.9f, 0.6f);
        menu.watchButton = Button(t, "Watch", "Legacy/Watch", 3.4f, -3.3f, 3f, 0.9f, nameof(MenuController1.UnlockByWatchVid), 0.6f);
        Button(t, "Back", "Legacy/Back", 7.9f, 4.45f, 1.6f, 0.6f, nameof(MenuController1.HideMapGui), 0.6f);
        gui.SetActive(false);
    }

    private static void GunCarousel(MenuController1 menu)
    {
        var panel = new GameObject("GunPanel");
        var header = new GameObject("GunHeader");
        // The header is a separate root from the panel, so the controller is given both and they
        // must be shown and hidden together.
        menu.gunpannelGui = new GameObject?[] { panel, header };
        var t = panel.transform;
        Quad(t, "Frame", "Legacy/CarouselBack", 0f, 0f, 17.8f, 10f, 0.8f, true);
        // The guns are dark figures: a light plate behind them.
        Quad(t, "Plate", "Legacy/GunPlate", 0f, 0.5f, 9.6f, 5f, 0.7f);
        for (int i = 0; i < Guns.Length; i++)
        {
            // The picture is found by the gun's enum number and not by its place in the carousel,
            // so reordering Guns doesn't mix up the pictures.
            var gun = Quad(t, Guns[i].ToString(), $"Guns/{(int)Guns[i]}", 0f, 0.5f, 9f, 4.5f, 0.6f);
            // The first gun is the one in view; the list keeps the order of Guns, so an index in
            // either means the same gun.
            gun.SetActive(i == 0);
            menu.waponsList.Add(gun);
        }
        Button(t, "Prev", "Legacy/Prev", -6.2f, 0.5f, 1.2f, 1.6f, nameof(MenuController1.BackFunction), 0.6f);
        Button(t, "Next", "Legacy/Next", 6.2f, 0.5f, 1.2f, 1.6f, nameof(MenuController1.NextFunction), 0.6f);
        menu.selectGun = Button(t, "Select", "Legacy/Select", 0f, -3.3f, 3f, 0.9f, nameof(MenuController1.SelectedGun), 0.6f);
        menu.lockGUn = Quad(t, "Lock", "Legacy/Lock", 0f, -3.3f, 3f, 0.9f, 0.6f);
        menu.watchVidGun = Button(t, "Watch", "Legacy/Watch", 3.4f, -3.3f, 3f, 0.9f, nameof(MenuController1.unlockGunshere), 0.6f);
        var h = header.transform;
        Quad(h, "Caption", "Legacy/SelectGun", 0f, 4.2f, 6f, 0.8f, 0.5f);
        Button(h, "Back", "Legacy/Back", 7.9f, 4.45f, 1.6f, 0.6f, nameof(MenuController1.hideWeapons), 0.5f);
        panel.SetActive(false);
        header.SetActive(false);
    }

    /// <summary>The menu's emblem in the top left corner, kept its share of the screen's height.</summary>
    private static void Title()
    {
        var go = new GameObject("Emblem");
        // A GUITexture is placed in fractions of the screen, counted from the bottom left, so this
        // is near the left edge and 88.5 percent of the way up.
        go.transform.position = new Vector3(0.008f, 0.885f, 0f);
        var g = go.AddComponent<GUITexture>();
        g.texture = Tex("Legacy/Emblem");
        // The inset is in pixels, at half the size of the 300 by 80 picture, so its proportions
        // are kept.
        g.pixelInset = new Rect(0f, 0f, 150f, 40f);
        go.AddComponent<guiTexturescaling>();
    }

    // ---- pictures ----

    private static void DefinePictures()
    {
        // Pictures are registered by name and found by the same text in Tex, so a name changed
        // here must be changed where it is used. The rectangles inside them are fractions of the
        // picture, from 0 to 1.
        Sprites.Solid("Legacy/Black", Color.black);
        Sprites.Define("Legacy/Backdrop", 1280f, 720f).Add(SpriteShape.Rectangle, new Color(0.1f, 0.12f, 0.09f))
            .Add(SpriteShape.Rectangle, new Color(0.16f, 0.18f, 0.12f), new Rect(0f, 0f, 1f, 0.45f))
            .Add(SpriteShape.Rectangle, new Color(0.2f, 0.22f, 0.15f, 0.6f), new Rect(0.5f, 0.04f, 0.005f, 0.84f));
        Sprites.Define("Legacy/CarouselBack", 1280f, 720f).Add(SpriteShape.Rectangle, new Color(0.08f, 0.09f, 0.07f));
        Face("Legacy/Emblem", "VANGUARD CLASSIC", Slate, 300f, 80f);
        Face(TextureController.PlayTexture, "PLAY", Khaki);
        // The tabs find their lit picture by adding "Hover" to the normal name, so the two must
        // keep this pairing.
        Face(TextureController.PlayTexture + "Hover", "PLAY", KhakiLit);
        Face(TextureController.SettingsTexture, "SETTINGS", Khaki);
        Face(TextureController.SettingsTexture + "Hover", "SETTINGS", KhakiLit);
        Sprites.Solid("Legacy/TabLit", Edge, 64f, 8f);
        Sprites.Solid("Legacy/TabIdle", new Color(0.2f, 0.2f, 0.2f), 64f, 8f);
        for (int n = 1; n <= 4; n++)
        {
            Face($"Legacy/Campaign{n}", $"CAMPAIGN {n}", Khaki, 200f, 80f);
            Face($"Legacy/Campaign{n}Lit", $"CAMPAIGN {n}", KhakiLit, 200f, 80f);
            Face($"Legacy/Campaign{n}Locked", $"CAMPAIGN {n}", Dim, 200f, 80f);
        }
        Face("Legacy/SixteenLevels", "16 LEVELS", Slate, 160f, 40f);
        Face("Legacy/LockedText", "LOCKED", Dim, 160f, 40f);
        // One title for each of the three campaign panels, read by campaign number less one.
        string[] panelTitles = { "OPERATION DAWN", "OPERATION DUSK", "OPERATION NIGHTFALL" };
        for (int n = 1; n <= 3; n++)
            Sprites.Define($"Legacy/CampaignPanel{n}", 820f, 540f)
                .Add(SpriteShape.RoundedRectangle, new Color(0.13f, 0.15f, 0.11f, 0.97f))
                .Outline(SpriteShape.RoundedRectangle, Edge, 0.01f)
                .Label($"CAMPAIGN {n}: {panelTitles[n - 1]}", Ink, new Rect(0.05f, 0.8f, 0.9f, 0.14f), 0.6f);
        Sprites.Define("Legacy/SettingsPanel", 820f, 540f)
            .Add(SpriteShape.RoundedRectangle, new Color(0.12f, 0.13f, 0.14f, 0.97f))
            .Outline(SpriteShape.RoundedRectangle, Edge, 0.01f)
            .Label("SETTINGS", Ink, new Rect(0.05f, 0.8f, 0.9f, 0.14f), 0.6f);
        Face("Legacy/Maps", "SELECT MAP", Khaki);
        Face("Legacy/Guns", "SELECT GUN", Khaki);
        Face("Legacy/Rate", "RATE US", Slate);
        Face("Legacy/MoreGames", "MORE GAMES", Slate);
        Face("Legacy/MoreGamesHover", "MORE GAMES", KhakiLit);
        // These captions must match the ones SettingsPanel passes to Toggle, as both sides build
        // the picture names from them.
        foreach (var caption in new[] { "SOUND", "MUSIC", "MINIMAP" })
        {
            Face($"Legacy/{caption}On", $"{caption}: ON", Khaki);
            Face($"Legacy/{caption}Off", $"{caption}: OFF", Dim);
        }
        Face("Legacy/Quality", "QUALITY", Slate);
        Face("Legacy/Close", "CLOSE", Slate);
        Face("Legacy/Back", "BACK", Slate, 160f, 60f);
        for (int map = 1; map <= MenuController1.MapCount; map++)
        {
            Sprites.Define($"Legacy/MapTitle{map}", 800f, 80f).Label($"MAP {map}: {MapNames[map - 1]}", Ink, null, 0.6f);
            // The tone moves from green for map 1 to blue for map 8 in seven equal steps; map 4 is
            // 3/7 of the way.
            var tone = Color.Lerp(new Color(0.2f, 0.35f, 0.16f), new Color(0.16f, 0.22f, 0.35f), (map - 1) / 7f);
            Sprites.Define($"Legacy/Map{map}", 900f, 540f).Add(SpriteShape.RoundedRectangle, tone)
                .Add(SpriteShape.Circle, tone * 1.3f, new Rect(0.1f, 0.25f, 0.3f, 0.45f))
                .Add(SpriteShape.Circle, tone * 0.7f, new Rect(0.55f, 0.35f, 0.35f, 0.4f))
                .Outline(SpriteShape.RoundedRectangle, Edge, 0.01f)
                .Label($"MAP {map}", Ink, new Rect(0.05f, 0.78f, 0.9f, 0.16f), 0.7f)
                .Label(MapNames[map - 1], Ink, new Rect(0.05f, 0.04f, 0.9f, 0.14f), 0.6f);
        }
        Sprites.Define("Legacy/GunPlate", 960f, 500f).Add(SpriteShape.RoundedRectangle, new Color(0.62f, 0.63f, 0.56f))
            .Outline(SpriteShape.RoundedRectangle, Edge, 0.01f);
        Face("Legacy/SelectMap", "SELECT A MAP", Slate, 600f, 80f);
        Face("Legacy/SelectGun", "SELECT A GUN", Slate, 600f, 80f);
        Face("Legacy/Prev", "<", Khaki, 120f, 160f);
        Face("Legacy/Next", ">", Khaki, 120f, 160f);
        Face("Legacy/Select", "SELECT", Khaki);
        Face("Legacy/Lock", "LOCKED", Dim);
        Face("Legacy/Watch", "WATCH VIDEO", Slate);
        Sprites.Define("Legacy/LevelFrame", 96f, 96f).Add(SpriteShape.RoundedRectangle, Slate).Outline(SpriteShape.RoundedRectangle, Edge, 0.04f);
        Sprites.Define("Legacy/LevelFrameLit", 96f, 96f).Add(SpriteShape.RoundedRectangle, KhakiLit).Outline(SpriteShape.RoundedRectangle, Ink, 0.05f);
        Sprites.Define("Legacy/LevelLocked", 96f, 96f).Add(SpriteShape.RoundedRectangle, new Color(0.12f, 0.12f, 0.12f))
            .Label("LOCK", new Color(0.5f, 0.5f, 0.5f), null, 0.3f);
        // The level buttons' pictures are named by their numbers: the button reads its level from the name.
        for (int i = 1; i <= CampaignUnlock.ButtonCount; i++)
        {
            // The invariant culture gives the same digits here as in LevelGrids, so the names
            // match whatever the player's language.
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Sprites.Define(n, 96f, 96f).Label(n, Ink, null, 0.6f);
        }
    }

    /// <summary>
    /// The default size suits a control 3.4 by 1 units at 100 pixels to the unit; controls of
    /// another shape pass their own size so the caption isn't stretched much.
    /// </summary>
    private static void Face(string name, string caption, Color fill, float w = 340f, float h = 100f)
        => Sprites.Panel(name, fill, Edge, caption, w, h);
}
