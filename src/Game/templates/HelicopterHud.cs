/*
 * Creates the helicopter's HUD in code and connects it to the flying components. Build runs first
 * and gives the elements names; Wire then finds them by those names and stores them in the
 * helicopter's fields, so a name changed in one must change in the other. Buttons and the two
 * flight sliders look up the current controller when they fire, and do nothing while there is
 * none. HelicopterMouseControl, which Build adds to the controls, runs each frame and turns mouse
 * motion into pitch or tilt.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The helicopter's on-screen controls and read-outs: stick, pitch and engine-power sliders, engine,
/// gun, rocket and camera buttons (each with its desktop keys), health and fuel, the crosshair with
/// its lock marks, the do-not-shoot warning, the gunship crosshair, the cockpit instruments and the
/// tuning panel. The buttons act on the HUD's helicopter controller, found when play starts; the
/// scene hands the read-outs to the helicopter's components with <see cref="Wire"/>.
/// </summary>
public static class HelicopterHud
{
    /// <summary>
    /// BuildInstruments names the panel with this and Wire searches for it, so the two cannot drift
    /// apart.
    /// </summary>
    public const string InstrumentsName = "HeliInstruments";
    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Accent = new(0.95f, 0.75f, 0.2f);

    /// <summary>
    /// Positions count from the given anchor: with (1, 0.5), the middle of the right edge, a
    /// negative x moves inward. The element must already have a RectTransform, or the cast throws.
    /// </summary>
    private static RectTransform At(Component c, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)c.transform;
        rt.Place(anchor, anchor, anchor, pos, size);
        return rt;
    }

    private static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        var t = UIFactory.CreateText(parent, name, text, size, box, null);
        At(t, anchor, pos, box);
        return t;
    }

    /// <summary>A held control: pointer or keys down and up reach the helicopter.</summary>
    private static TouchButton Hold(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size,
        KeyCode[] keys, Action<HelicopterController> down, Action<HelicopterController> up)
    {
        var img = UIFactory.CreateImage(parent, name, UIFactory.ButtonColor, size);
        At(img, anchor, pos, size);
        var label = UIFactory.CreateText(img.transform, "Text", caption, 18);
        ((RectTransform)label.transform).Stretch();
        var b = img.gameObject.AddComponent<TouchButton>();
        b.keys = keys;
        // The controller is looked up at each press, not captured here, so a HUD built before the
        // helicopter exists still works and a replaced helicopter is picked up.
        b.onDownEvent.AddListener(() => { if (Heli() is { } h) down(h); });
        b.onUpEvent.AddListener(() => { if (Heli() is { } h) up(h); });
        return b;
    }

    /// <summary>
    /// Gives press and release actions to a button that already exists, where Hold makes a new one.
    /// A missing button is skipped, and its key then has no effect. Each call adds another
    /// TouchButton, so call it once per button.
    /// </summary>
    private static void Bind(Transform? button, KeyCode key, Action<HelicopterController> down, Action<HelicopterController> up)
    {
        if (button is null) return;
        var b = button.gameObject.AddComponent<TouchButton>();
        b.keys = new[] { key };
        b.onDownEvent.AddListener(() => { if (Heli() is { } h) down(h); });
        b.onUpEvent.AddListener(() => { if (Heli() is { } h) up(h); });
    }

    /// <summary>
    /// Null while there is no HUD instance or it has no helicopter, and callers treat that as
    /// nothing to do.
    /// </summary>
    private static HelicopterController? Heli() => GUIManagerInGame.Instance?.heliController;

    /// <summary>Builds the controls inside the HUD's helicopter controls and the cockpit display beside them.</summary>
    public static void Build(Transform controls, Transform root, GUIManagerInGame hud)
    {
        // Stick: W A S D drive it on the desktop.
        var stick = UIFactory.CreateImage(controls, "HeliJoystick", new Color(1f, 1f, 1f, 0.12f), new Vector2(150f, 150f));
        // The anchor is the lower left corner, so the position counts right and up from there.
        At(stick, Vector2.zero, new Vector2(200f, 76f), new Vector2(150f, 150f));
        var thumb = UIFactory.CreateImage(stick.transform, "Thumb", new Color(1f, 1f, 1f, 0.4f), new Vector2(56f, 56f));
        var joystick = stick.gameObject.AddComponent<TouchJoystick>();
        joystick.thumb = (RectTransform)thumb.transform;
        joystick.radius = 60f;

        // Pitch slider over the tilt slider's images; engine-power slider beside it.
        var pitch = UIFactory.CreateSlider(controls, "AngleControllerSlider", -25f, 25f, 0f, new Vector2(36f, 220f));
        // Values grow downwards, so -25 is at the top and 25 at the bottom. HelicopterMouseControl
        // subtracts upward mouse motion from the value, which moves the handle the same way as the
        // mouse.
        pitch.direction = Slider.Direction.TopToBottom;
        At(pitch, new Vector2(1f, 0.5f), new Vector2(-26f, -70f), new Vector2(36f, 220f));
        Label(controls, "AngleSliderValueText", "0", 18, new Vector2(1f, 0.5f), new Vector2(-26f, 60f), new Vector2(60f, 26f));
        // The whole slider is passed on and the event's own value ignored. As the listener is
        // added after the slider is made, the starting value is not reported through it; the same
        // holds for the power slider.
        pitch.onValueChanged.AddListener(_ => Heli()?.OnAngleontrollerValueChanged(pitch));
        var power = UIFactory.CreateSlider(controls, "EnginPowerController", 0f, 50f, 30f, new Vector2(36f, 220f));
        power.direction = Slider.Direction.BottomToTop;
        At(power, new Vector2(1f, 0.5f), new Vector2(-90f, -70f), new Vector2(36f, 220f));
        Label(controls, "EnginePowerCaption", "POWER", 14, new Vector2(1f, 0.5f), new Vector2(-90f, 58f), new Vector2(70f, 22f)).color = Accent;
        power.onValueChanged.AddListener(_ => Heli()?.OnEnginePowerChanged(power));
        Hold(controls, "EngineUp", "UP", new Vector2(1f, 0.5f), new Vector2(-160f, -20f), new Vector2(64f, 52f),
            new[] { KeyCode.Space }, h => h.EngineUpPointerDown(), h => h.EngingUpPointerUp());
        Hold(controls, "EngineDown", "DOWN", new Vector2(1f, 0.5f), new Vector2(-160f, -84f), new Vector2(64f, 52f),
            new[] { KeyCode.X }, h => h.EngineDownPointerDown(), h => h.EngingDownUpPointerUp());

        // Weapons and the camera.
        Hold(controls, "ShootButton", "GUN", new Vector2(1f, 0f), new Vector2(-290f, 110f), new Vector2(110f, 80f),
            new[] { KeyCode.Mouse0, KeyCode.Return, KeyCode.KeypadEnter }, h => h.ShootPressed(), h => h.ShootPointerUp());
        // The button is kept in a variable because the lock animator and the rocket count are
        // attached to it.
        var rockets = Hold(controls, "MissileButton", "ROCKET", new Vector2(1f, 0f), new Vector2(-410f, 100f), new Vector2(100f, 70f),
            new[] { KeyCode.Mouse1 }, h => h.ShootMissilePressed(), h => h.ShootMissilePointerUp());
        // The animator must sit on the button itself, since Wire looks for an Animator on the
        // element named MissileButton.
        var lockAnim = rockets.gameObject.AddComponent<Animator>();
        lockAnim.runtimeAnimatorController = new AnimatorController("Rocket Button").Bool("lock");
        Label(rockets.transform, "ThirdPersonRocketText", "0", 16, new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(80f, 22f)).color = Accent;
        // The view changes on press, so the release action is empty.
        var camera = Hold(controls, "CameraButton", "VIEW", new Vector2(1f, 0f), new Vector2(-520f, 90f), new Vector2(90f, 56f),
            new[] { KeyCode.V }, h => h.SwitchCameras(), _ => { });

        // Health and fuel, under the objective list.
        var health = UIFactory.CreateSlider(controls, "HeliHealthSlider", 0f, 1000f, 1000f, new Vector2(220f, 18f));
        At(health, new Vector2(0f, 1f), new Vector2(130f, -196f), new Vector2(220f, 18f));
        Label(controls, "HealthCaption", "ARMOUR", 14, new Vector2(0f, 1f), new Vector2(40f, -196f), new Vector2(90f, 20f)).color = Accent;
        // The tank's slider runs from 0 to 1, a fraction, unlike the armour's, which runs to 1000.
        // The spelling of the name is part of the contract with Wire.
        var fuel = UIFactory.CreateSlider(controls, "FuleTank", 0f, 1f, 1f, new Vector2(220f, 18f));
        At(fuel, new Vector2(0f, 1f), new Vector2(130f, -222f), new Vector2(220f, 18f));
        Label(controls, "FuelCaption", "FUEL", 14, new Vector2(0f, 1f), new Vector2(40f, -222f), new Vector2(90f, 20f)).color = Accent;
        var light = UIFactory.CreateImage(controls, "FuleAlert", new Color(1f, 0.2f, 0.1f), new Vector2(18f, 18f));
        At(light, new Vector2(0f, 1f), new Vector2(252f, -222f), new Vector2(18f, 18f));
        // The Image is disabled, not its object, to match what Wire hands over: FuleAlert receives
        // the Image component.
        light.enabled = false;

        // The crosshair of the cockpit and chase views, its lock marker (first child) and the guided "locked" mark.
        var cross = UIFactory.CreateImage(controls, "HeliCrossHair", Color.white, new Vector2(56f, 56f), null, Sprite("Heli/CrossHair", SpriteShape.Plus));
        At(cross, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(56f, 56f));
        // At 96 across, the ring surrounds the 56 wide crosshair. Another child created on the
        // crosshair before this one would take its place as first child.
        var lockMark = UIFactory.CreateImage(cross.transform, "LockMarker", new Color(1f, 0.25f, 0.2f), new Vector2(96f, 96f), null, Sprite("Heli/LockRing", SpriteShape.Ring));
        lockMark.gameObject.SetActive(false);
        var locked = UIFactory.CreateImage(controls, "LockedSprite", new Color(1f, 0.25f, 0.2f), new Vector2(120f, 28f));
        At(locked, new Vector2(0.5f, 0.5f), new Vector2(0f, -64f), new Vector2(120f, 28f));
        UIFactory.CreateText(locked.transform, "Text", "LOCKED", 16);
        locked.enabled = false;
        var dontShoot = UIFactory.CreateImage(controls, "DontShootPanel", new Color(0.6f, 0.1f, 0.05f, 0.8f), new Vector2(360f, 40f));
        At(dontShoot, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(360f, 40f));
        UIFactory.CreateText(dontShoot.transform, "Text", "Civilian house! Don't shoot", 20, new Vector2(360f, 40f));
        // The whole object is switched off so its text goes with it, and Wire accordingly hands
        // over the object and not the Image.
        dontShoot.gameObject.SetActive(false);
        var gunship = UIFactory.CreateImage(controls, "GunShipCrosshair", new Color(1f, 1f, 1f, 0.8f), new Vector2(220f, 220f), null, Sprite("Heli/GunshipSight", SpriteShape.Ring));
        At(gunship, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(220f, 220f));
        // Hidden until needed; the controller receives this object as GunShipCrosshair.
        gunship.gameObject.SetActive(false);

        // Tilt steering's Forward and Back buttons (shown only then): W and S on the desktop.
        Bind(controls.Find("Forward"), KeyCode.W, h => h.ForwardPointerDown(), h => h.ForwardPointerUp());
        // Find returns null if the HUD has no such button, which Bind accepts.
        Bind(controls.Find("Backward"), KeyCode.S, h => h.BackWardPointerDown(), h => h.BackWardPointerUp());

        // Both panels are made under root, not under the controls, so each has its own visibility.
        BuildInstruments(root);
        BuildTuningPanel(root);
        // Wire looks for this component on an element called HeliControls, so the object passed in
        // as controls must bear that name.
        controls.gameObject.AddComponent<TouchKeyPanel>();
        // Sitting on the controls object, the mouse handler gets no updates while the controls are
        // inactive.
        controls.gameObject.AddComponent<HelicopterMouseControl>();
    }

    /// <summary>
    /// Sprites are shared by name and drawn once: a later call finds the stored one and adds no
    /// layers. The first shape given for a name therefore stays, so a different shape needs a
    /// different name.
    /// </summary>
    private static Sprite Sprite(string name, SpriteShape shape)
    {
        if (Sprites.TryGet(name, out var s)) return s;
        s = Sprites.Define(name, 64f, 64f);
        // Rings are drawn as outlines, so what lies behind them stays in view.
        s.layers.Add(shape == SpriteShape.Ring
            ? new SpriteLayer { shape = SpriteShape.Circle, fill = Color.clear, outline = Color.white, outlineWidth = 0.07f }
            : new SpriteLayer { shape = shape, fill = Color.white });
        return s;
    }

    // The cockpit display: altitude marker on its scale and bar strip, compass rose, roll indicator and the figures.
    private static void BuildInstruments(Transform root)
    {
        var panel = UIFactory.Element(InstrumentsName, root);
        panel.Stretch();
        var altitudeScale = UIFactory.CreateImage(panel, "AltitudeScale", Backing, new Vector2(30f, 360f));
        At(altitudeScale, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(30f, 360f));
        // The marker is a child of the scale, so its position is measured along it. At 44 wide on
        // a 30 wide strip, it sticks out on both sides.
        var marker = UIFactory.CreateImage(altitudeScale.transform, "AltitudeIndicator", Accent, new Vector2(44f, 8f));
        var bars = UIFactory.Element("AltitudeBars", altitudeScale.transform);
        // Twelve bars, 30 apart, run from -165 (i = 0) to 165 (i = 11). That centres them on the
        // 360 high scale with 15 left at each end.
        for (int i = 0; i < 12; i++)
        {
            var bar = UIFactory.CreateImage(bars, "Bar" + i, new Color(1f, 1f, 1f, 0.5f), new Vector2(16f, 2f));
            ((RectTransform)bar.transform).anchoredPosition = new Vector2(0f, i * 30f - 165f);
        }
        var compass = UIFactory.CreateImage(panel, "Rotationcontroller", new Color(1f, 1f, 1f, 0.25f), new Vector2(120f, 120f), null, Sprite("Heli/Compass", SpriteShape.Ring));
        At(compass, new Vector2(0.5f, 0f), new Vector2(-150f, 90f), new Vector2(120f, 120f));
        // The mark is a child of the rose and turns with it. It is 40 long and centred 40 up, so
        // it reaches from 20 to 60, the rose's edge.
        UIFactory.CreateImage(compass.transform, "North", Accent, new Vector2(6f, 40f)).rectTransform.anchoredPosition = new Vector2(0f, 40f);
        var tilt = UIFactory.CreateImage(panel, "TiltIndicator", new Color(1f, 1f, 1f, 0.6f), new Vector2(160f, 4f));
        At(tilt, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(160f, 4f));
        var figures = UIFactory.CreateImage(panel, "Figures", Backing, new Vector2(300f, 70f));
        At(figures, new Vector2(0.5f, 0f), new Vector2(80f, 90f), new Vector2(300f, 70f));
        // Makes one column, a caption above its number, and returns the number alone because the
        // caption never changes. Columns are 70 wide and 70 apart, so a new one needs its own x
        // and room in the backing.
        Text Figure(string name, string caption, float x)
        {
            Label(figures.transform, name + "Caption", caption, 12, new Vector2(0f, 0.5f), new Vector2(x, 18f), new Vector2(70f, 18f)).color = Accent;
            return Label(figures.transform, name, "0", 22, new Vector2(0f, 0.5f), new Vector2(x, -8f), new Vector2(70f, 30f));
        }
        var speed = Figure("Speed", "SPEED", 40f);
        var altitude = Figure("Altitude", "ALT", 110f);
        var heading = Figure("RotationAngle", "HDG", 180f);
        var rockets = Figure("Rockets", "RKT", 250f);
        var ind = panel.gameObject.AddComponent<IndocatorController>();
        ind.AltitudeIndicator = marker.gameObject;
        ind.AltitudeBars = bars.gameObject;
        ind.Rotationcontroller = compass.gameObject;
        ind.TiltIndicator = tilt.gameObject;
        ind.Speed = speed;
        ind.Altitude = altitude;
        ind.RotationAngle = heading;
        ind.Rockets = rockets;
        // The display starts hidden; Wire gives this object to the controller as hudIndicators.
        panel.gameObject.SetActive(false);
    }

    private static void BuildTuningPanel(Transform root)
    {
        var panel = UIFactory.CreateImage(root, "HeliDebugPanel", Backing, new Vector2(300f, 200f));
        At(panel, new Vector2(1f, 1f), new Vector2(-170f, -380f), new Vector2(300f, 200f));
        // The component is created before the rows because each row is bound to one of its
        // handlers.
        var tuning = panel.gameObject.AddComponent<DebudPanelController>();
        // Makes one row and returns its value text, which the tuning component keeps. Slider and
        // text start from the same value, so they agree before the first change, and the listener
        // is added afterwards so that building a row does not call the handler.
        Text Row(string name, string caption, float y, float min, float max, float value, Action<Slider> changed)
        {
            Label(panel.transform, name + "Caption", caption, 14, new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(110f, 22f));
            var slider = UIFactory.CreateSlider(panel.transform, name + "Slider", min, max, value, new Vector2(120f, 16f));
            At(slider, new Vector2(0f, 1f), new Vector2(180f, y), new Vector2(120f, 16f));
            slider.onValueChanged.AddListener(_ => changed(slider));
            return Label(panel.transform, name + "Value", Invariant.ToText(value), 14, new Vector2(1f, 1f), new Vector2(-24f, y), new Vector2(40f, 22f));
        }
        // The ranges and starting values are written here and not read from a helicopter, so a
        // changed default there must be repeated here. Rows are 40 apart, which fills the 200 high
        // panel with four.
        tuning.YaxixRotationValueText = Row("Turn", "Turn force", -30f, 0f, 10f, 3f, tuning.OnYaxixRotationChanged);
        tuning.XAxixRotationValueText = Row("Steer", "Steering", -70f, 1f, 100f, 50f, tuning.OnXaxixRotationChanged);
        tuning.ForwardSpeedValueText = Row("Forward", "Forward force", -110f, 1f, 40f, 12f, tuning.OnForwardSpeedChanged);
        tuning.maxZtiltAngleText = Row("Clamp", "Pitch limit", -150f, 5f, 60f, 30f, tuning.OnMaxMinClampAngleValueChanged);
    }

    /// <summary>Hands the HUD's controls and read-outs to the helicopter's components.</summary>
    public static void Wire(Transform canvas, HelicopterController heli)
    {
        // Gives null when the element or the component on it is missing, so a wrong name leaves a
        // field empty and raises no error here.
        T? Find<T>(string name) where T : class => canvas.FindDeep(name)?.GetComponent<T>();
        heli.AngleControllerSlider = Find<Slider>("AngleControllerSlider");
        heli.AngleSliderValueText = Find<Text>("AngleSliderValueText");
        heli.EnginPowerController = Find<Slider>("EnginPowerController");
        heli.ThirdPersonRocketText = Find<Text>("ThirdPersonRocketText");
        heli.ControlPanel = Find<TouchKeyPanel>("HeliControls");
        heli.GunShipCrosshair = canvas.FindDeep("GunShipCrosshair")?.gameObject;
        heli.hudIndicators = canvas.FindDeep(InstrumentsName)?.gameObject;
        // Targeting, damage and fuel are each optional: a helicopter without the component skips
        // that part of the wiring.
        if (heli.GetComponent<CrossHairTargeting>() is { } aim)
        {
            aim.crossHair = Find<Image>("HeliCrossHair");
            aim.LockedSprite = Find<Image>("LockedSprite");
            aim.DontShootPanel = canvas.FindDeep("DontShootPanel")?.gameObject;
            aim.missileButtonAnimator = Find<Animator>("MissileButton");
        }
        if (heli.GetComponent<HeliDamage>() is { } damage) damage.healthSlider = Find<Slider>("HeliHealthSlider");
        if (heli.GetComponent<FuleController>() is { } fuel)
        {
            fuel.FuleTank = Find<Slider>("FuleTank");
            fuel.FuleAlert = Find<Image>("FuleAlert");
        }
        // These last two go the other way: the instruments and the tuning panel are told which
        // helicopter they serve. Calling Wire again with another helicopter points them at that
        // one.
        if (Find<IndocatorController>(InstrumentsName) is { } ind) ind.Helicopter = heli.gameObject;
        if (Find<DebudPanelController>("HeliDebugPanel") is { } tuning) tuning.heli = heli;
    }
}

/// <summary>
/// The desktop's stand-in for the phone's stick and tilt: with the joystick, the mouse's up and
/// down move the pitch slider; with tilt steering, mouse motion tilts the device (each axis within ±1).
/// </summary>
public sealed class HelicopterMouseControl : Behaviour
{
    /// <summary>
    /// At 0.08 per pixel, the pitch slider's full span of 50 takes 625 pixels of mouse travel. At
    /// 0.004, 250 pixels change the tilt by 1.
    /// </summary>
    public float pitchPerPixel = 0.08f, tiltPerPixel = 0.004f;
    /// <summary>
    /// False until the first tilt frame, which starts from the rest position and ignores whatever
    /// acceleration is stored. It is not cleared again, so tilt steering resumed later goes on from
    /// the stored value.
    /// </summary>
    private bool tiltStarted;

    protected override void Update()
    {
        var heli = GUIManagerInGame.Instance?.heliController;
        // Without a helicopter, or while it is not being piloted, the mouse changes neither the
        // slider nor the tilt.
        if (heli is not { IsPilot: true }) return;
        var delta = Input.mousePositionDelta;
        if (heli.UseAccelerometer)
        {
            // Held the way one flies, a phone reads about -0.45 forward: that is the rest position.
            var a = tiltStarted ? Input.acceleration : new Vector3(0f, -0.45f, -0.9f);
            tiltStarted = true;
            // The result is written back and read again next frame, so motion adds up and the tilt
            // holds when the mouse stops. From rest, 100 pixels up takes y from -0.45 to -0.05;
            // 400 would give 1.15 and is held at 1. The z value is left as it was.
            Input.acceleration = new Vector3(Mathf.Clamp(a.x + delta.x * tiltPerPixel, -1f, 1f), Mathf.Clamp(a.y + delta.y * tiltPerPixel, -1f, 1f), a.z);
        }
        else if (heli.AngleControllerSlider is { } s && delta.y != 0f) s.value -= delta.y * pitchPerPixel;
    }
}
