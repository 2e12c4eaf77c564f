/*
 * Lays out a drivable tank's touch controls and camera screens as a tree of named elements, then
 * connects a placed tank to that tree. Build has to come first: it makes the elements, hides those
 * not wanted at the start and adds no listeners to the buttons. Wire then looks the elements up by
 * name, hands them to the tank's manager and adds the listeners, so a name literal changed in
 * Build alone leaves that control unbound. The two name arrays tie both halves together by index.
 * Feed gives each screen a texture for its camera to draw into.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The tank's controls on the mission HUD: the drive stick, the four gun-mode buttons, a fire
/// button group per mode, the crosshairs outside and inside, the get-in and get-out and air-strike
/// buttons, the health bar, and the inside view with its screens. Built with the HUD; the tank
/// binds itself to them by name when it is placed (<see cref="Wire"/>).
/// </summary>
public static class TankHud
{
    public const string Stick = "TankJoystick";
    /// <summary>
    /// The index stands for the gun mode: Build takes the caption at the same index, while Wire
    /// takes the camera method there and compares the index with the current tankMode. A new order
    /// here has to be made in all of them.
    /// </summary>
    public static readonly string[] ModeButtons = { "MainGunButton", "AntiAirCraftButton", "CoaxialButton", "SmokeButton" };
    /// <summary>
    /// Wire reads these by fixed index: 0 missile, 1 anti-aircraft, 2 coaxial, 3 smoke. Build zips
    /// them with its labels, and a zip ends at the shorter list, so a fifth group without a fifth
    /// label would not be built.
    /// </summary>
    public static readonly string[] FireGroups = { "TankMissileButtons", "TanAtniAirCraftGunButtons", "TankCoaxialButtons", "TankSmokeButtons" };
    /// <summary>
    /// The size of each screen's texture, whatever the size of its frame: the front picture, 808 by
    /// 388 inside its rim, is scaled up from 480 by 270.
    /// </summary>
    public const int ScreenWidth = 480, ScreenHeight = 270;

    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Accent = new(0.95f, 0.75f, 0.2f);
    private static readonly Color Red = new(1f, 0.25f, 0.2f, 0.9f);

    /// <summary>
    /// One point serves as both anchors and as the pivot, so pos is measured from a point of the
    /// parent to the same point of the element. With anchor (1, 0) and pos (-210, 240), the
    /// element's bottom right corner lies 210 in from the parent's right edge and 240 up.
    /// </summary>
    private static RectTransform At(Component c, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)c.transform;
        rt.Place(anchor, anchor, anchor, pos, size);
        return rt;
    }

    public static void Build(RectTransform tankUi)
    {
        var caption = UIFactory.CreateText(tankUi, "Caption", "TANK", 20, new Vector2(120f, 30f), null, TextAnchor.MiddleLeft);
        At(caption, Vector2.zero, new Vector2(24f, 240f), new Vector2(120f, 30f));
        caption.color = Accent;

        // The inside view comes first, so the controls are drawn over it.
        var interior = UIFactory.Element("TankInterior", tankUi);
        interior.Stretch();
        // Its anchors span the whole bottom edge, so the width of 0 given to Place means no more
        // and no less than the parent's width; only the height of 250 is fixed.
        var dash = UIFactory.CreateImage(interior, "Dashboard", new Color(0.16f, 0.17f, 0.14f, 1f), new Vector2(1280f, 250f));
        ((RectTransform)dash.transform).Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.zero, new Vector2(0f, 250f));
        var roof = UIFactory.CreateImage(interior, "Roof", new Color(0.12f, 0.13f, 0.11f, 1f), new Vector2(1280f, 120f));
        ((RectTransform)roof.transform).Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.zero, new Vector2(0f, 120f));
        // x is anchor and pivot at once: 0 sets a wall flush inside the left edge, 1 flush inside
        // the right, and the vertical anchors stretch it to full height.
        foreach (var (name, x) in new[] { ("LeftWall", 0f), ("RightWall", 1f) })
        {
            var wall = UIFactory.CreateImage(interior, name, new Color(0.14f, 0.15f, 0.12f, 1f), new Vector2(150f, 720f));
            ((RectTransform)wall.transform).Place(new Vector2(x, 0f), new Vector2(x, 1f), new Vector2(x, 0.5f), Vector2.zero, new Vector2(150f, 0f));
        }
        interior.gameObject.SetActive(false);
        // The screens start hidden (the frames, which the manager shows; their pictures stay on).
        Screen(tankUi, "FrontScreenCamera", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(820f, 400f)).SetActive(false);
        // Takes the same place as the anti-aircraft screen below, which would cover it if both
        // were shown.
        Screen(tankUi, "TurretScreenCamera", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(384f, 216f)).SetActive(false);
        Screen(tankUi, "AntiAirCraftScreenCamera", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(384f, 216f)).SetActive(false);

        var stick = UIFactory.CreateImage(tankUi, Stick, new Color(1f, 1f, 1f, 0.15f), new Vector2(170f, 170f));
        At(stick, Vector2.zero, new Vector2(24f, 40f), new Vector2(170f, 170f));
        var thumb = UIFactory.CreateImage(stick.transform, "Thumb", new Color(1f, 1f, 1f, 0.35f), new Vector2(70f, 70f));
        var js = stick.gameObject.AddComponent<TouchJoystick>();
        js.thumb = (RectTransform)thumb.transform;

        for (int i = 0; i < ModeButtons.Length; i++)
        {
            var b = UIFactory.CreateButton(tankUi, ModeButtons[i], new[] { "MAIN GUN", "ANTI-AIR", "COAXIAL", "SMOKE" }[i], new Vector2(130f, 44f));
            // The offsets run -210, -70, 70 and 210, which centres the row and leaves 10 between
            // buttons 130 wide.
            At(b, new Vector2(0.5f, 1f), new Vector2(-210f + 140f * i, -140f), new Vector2(130f, 44f));
        }
        foreach (var (group, label) in FireGroups.Zip(new[] { "FIRE", "FIRE", "FIRE", "SMOKE" }))
        {
            // The four groups lie on one spot and start hidden, so the one that is shown decides
            // what a press there fires.
            var g = UIFactory.Element(group, tankUi);
            g.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 130f), new Vector2(150f, 150f));
            var fire = UIFactory.CreateImage(g, "Fire", new Color(0.75f, 0.15f, 0.1f, 0.75f), new Vector2(150f, 150f), sprite: Round());
            ((RectTransform)fire.transform).Stretch();
            var t = UIFactory.CreateText(fire.transform, "Label", label, 24, null, null, TextAnchor.MiddleCenter);
            ((RectTransform)t.transform).Stretch();
            // Left empty here; Hold finds it from the group and adds the press and release calls.
            fire.gameObject.AddComponent<EventTrigger>();
            g.gameObject.SetActive(false);
        }

        Crosshair(tankUi, "BigCrossair", 150f);
        Crosshair(tankUi, "SmallCrossair", 70f);
        Crosshair(tankUi, "BigCrossairInside", 90f).gameObject.SetActive(false);
        Crosshair(tankUi, "SmallCrossairInside", 44f).gameObject.SetActive(false);

        var getIn = UIFactory.CreateButton(tankUi, "GetInsideButton", "GET IN", new Vector2(120f, 44f));
        At(getIn, new Vector2(1f, 0f), new Vector2(-210f, 240f), new Vector2(120f, 44f));
        var getOut = UIFactory.CreateButton(tankUi, "GetOutSideButton", "GET OUT", new Vector2(120f, 44f));
        // Shares the place of the get-in button, so it starts hidden and the two are meant to be
        // swapped.
        At(getOut, new Vector2(1f, 0f), new Vector2(-210f, 240f), new Vector2(120f, 44f));
        getOut.gameObject.SetActive(false);
        var strike = UIFactory.CreateButton(tankUi, "TankAirStrikeButton", "AIR STRIKE", new Vector2(120f, 44f));
        At(strike, new Vector2(1f, 0f), new Vector2(-210f, 186f), new Vector2(120f, 44f));

        var health = UIFactory.CreateSlider(tankUi, "TankHealthSlider", 0f, 1000f, 1000f, new Vector2(320f, 22f));
        At(health, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(320f, 22f));
        // The bar only displays the armour; the player must not be able to drag it.
        health.interactable = false;
        var label2 = UIFactory.CreateText(health.transform, "Label", "ARMOUR", 14, new Vector2(100f, 22f), null, TextAnchor.MiddleLeft);
        At(label2, new Vector2(0f, 0.5f), new Vector2(-104f, 0f), new Vector2(100f, 22f));
    }

    /// <summary>A screen's frame with the picture its camera fills.</summary>
    private static GameObject Screen(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var frame = UIFactory.CreateImage(parent, name, new Color(0.05f, 0.06f, 0.05f, 1f), size);
        At(frame, anchor, pos, size);
        var picture = UIFactory.Element("Picture", frame.transform);
        picture.gameObject.AddComponent<RawImage>();
        // The inset of 6 on each side leaves the frame visible as a rim. The picture is the
        // frame's child, so hiding the frame hides both.
        picture.Stretch(6f, 6f, 6f, 6f);
        return frame.gameObject;
    }

    private static Image Crosshair(Transform parent, string name, float size)
    {
        var img = UIFactory.CreateImage(parent, name, Color.white, new Vector2(size, size), sprite: CrosshairSprite());
        At(img, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size, size));
        // The crosshair lies over the middle of the view, and touches there must pass through it.
        img.raycastTarget = false;
        return img;
    }

    private static Sprite CrosshairSprite()
    {
        const string name = "TankHud/Crosshair";
        // The first call defines the sprite under this name and later calls get it back, so the
        // four crosshairs share one.
        if (Sprites.TryGet(name, out var s)) return s;
        s = Sprites.Define(name, 64f, 64f);
        // Four ticks round a centre dot, leaving the target in view.
        s.Add(SpriteShape.Rectangle, Red, new Rect(0.47f, 0f, 0.06f, 0.3f));
        // Positions are fractions of the sprite. The ticks end at 0.3 from each edge and the dot
        // starts at 0.46, so the clear gap is 0.16, or 24 units on the crosshair of 150.
        s.Add(SpriteShape.Rectangle, Red, new Rect(0.47f, 0.7f, 0.06f, 0.3f));
        s.Add(SpriteShape.Rectangle, Red, new Rect(0f, 0.47f, 0.3f, 0.06f));
        s.Add(SpriteShape.Rectangle, Red, new Rect(0.7f, 0.47f, 0.3f, 0.06f));
        s.Add(SpriteShape.Circle, Red, new Rect(0.46f, 0.46f, 0.08f, 0.08f));
        return s;
    }

    private static Sprite Round()
    {
        const string name = "TankHud/FireButton";
        if (Sprites.TryGet(name, out var s)) return s;
        s = Sprites.Define(name, 64f, 64f);
        // White, so that the colour given to the button's image shows unchanged.
        s.layers.Add(new SpriteLayer { shape = SpriteShape.Circle, fill = Color.white });
        return s;
    }

    /// <summary>Binds a placed tank's manager, guns, health and screens to these controls.</summary>
    public static void Wire(GUIManagerInGame hud, TankManager m, TankDamage damage, (Camera front, Camera turret, Camera anti) screens)
    {
        var ui = hud.tankControllerUI?.transform;
        if (ui is null) { Log.Warning("The HUD has no tank controls; the tank is driven by the keys alone"); return; }
        // Gives null for a name that is not there; Bind, Hold and Feed each accept that null and
        // skip the control.
        GameObject? Find(string n) => ui.FindDeep(n)?.gameObject;

        m.TankMissileButtons = Find(FireGroups[0]);
        m.TanAtniAirCraftGunButtons = Find(FireGroups[1]);
        m.TankCoaxialButtons = Find(FireGroups[2]);
        m.TankSmokeButtons = Find(FireGroups[3]);
        m.bigCrossair = Find("BigCrossair");
        m.smallCrossair = Find("SmallCrossair");
        m.bigCrossairInside = Find("BigCrossairInside");
        m.smallCrossairInside = Find("SmallCrossairInside");
        m.getInsideButton = Find("GetInsideButton");
        m.getOutSideButton = Find("GetOutSideButton");
        m.airstrikeButton = Find("TankAirStrikeButton");
        m.TankInterior = Find("TankInterior");
        m.FrontScreenCamera = Find("FrontScreenCamera");
        m.TurretScreenCamera = Find("TurretScreenCamera");
        m.AntiAirCraftScreenCamera = Find("AntiAirCraftScreenCamera");

        // Must keep the order of ModeButtons: index 2 joins CoaxialButton to CoaxialCamera.
        Action[] modes = { m.MissileCamera, m.AntiAirCraftCamera, m.CoaxialCamera, m.SmokeCamera };
        for (int i = 0; i < ModeButtons.Length; i++)
            if (Find(ModeButtons[i])?.GetComponent<Button>() is { } b)
            {
                m.gunButtons[i] = b;
                b.onClick.AddListener(modes[i]);
                // The button of the mode already in use cannot be pressed: with mode 0,
                // MainGunButton is off and the other three are on. This sets the starting state
                // only.
                b.interactable = i != (int)TankManager.tankMode;
            }
        Bind(m.getInsideButton, m.GetInTank);
        Bind(m.getOutSideButton, m.GetOutOfTank);
        Bind(m.airstrikeButton, hud.EnableLaserDesignaterView);

        // The press handlers capture these two locals, not the manager's fields, so both controls
        // must be set before Wire runs; one assigned later is not seen, and a null one makes its
        // presses do nothing.
        var turret = m.TankMissileControl;
        var anti = m.TankAtniAirControl;
        Hold(m.TankMissileButtons, () => turret?.ShootMissilePressed(), () => turret?.ShootMissileReleased());
        Hold(m.TanAtniAirCraftGunButtons, () => anti?.ShootMissilePressed(), () => anti?.ShootMissileReleased());
        // Coaxial and smoke fire go through the turret control as the main gun does; only
        // anti-aircraft fire has a control of its own.
        Hold(m.TankCoaxialButtons, () => turret?.CoaxialGunPressed(), () => turret?.CoaxialGunReleased());
        Hold(m.TankSmokeButtons, () => turret?.ShootSmokePressed(), () => turret?.ShootSmokeReleased());

        damage.healthSlider = Find("TankHealthSlider")?.GetComponent<Slider>();
        Feed(m.FrontScreenCamera, screens.front, "TankFrontScreen");
        Feed(m.TurretScreenCamera, screens.turret, "TankTurretScreen");
        Feed(m.AntiAirCraftScreenCamera, screens.anti, "TankAntiAirCraftScreen");
    }

    private static void Bind(GameObject? go, Action call)
    {
        if (go?.GetComponent<Button>() is { } b) b.onClick.AddListener(call);
    }

    private static void Hold(GameObject? group, Action down, Action up)
    {
        // Passing true includes inactive objects, which is needed because the fire groups are
        // still hidden when they are bound.
        if (group?.GetComponentInChildren<EventTrigger>(true) is not { } trigger) return;
        trigger.AddListener(EventTriggerType.PointerDown, _ => down());
        trigger.AddListener(EventTriggerType.PointerUp, _ => up());
    }

    /// <summary>A screen shows its camera's picture, and the camera draws only while its screen is up.</summary>
    private static void Feed(GameObject? screen, Camera camera, string textureName)
    {
        if (screen is null) return;
        var rt = new RenderTexture(textureName, ScreenWidth, ScreenHeight);
        camera.targetTexture = rt;
        // A screen's picture is cleared to the scene's sky colour: the sky gradient is drawn for the window's cameras only.
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = RenderSettings.skyHorizonColor;
        // Asks for activeInHierarchy because a screen switched on under a hidden parent is still
        // not visible, and its camera should not draw.
        camera.enabled = screen.activeInHierarchy;
        if (screen.GetComponentInChildren<RawImage>(true) is { } raw) raw.texture = rt;
        screen.AddComponent<TankScreen>().feed = camera;
    }
}
