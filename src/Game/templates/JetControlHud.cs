/*
 * Lays out the jet's touch controls and connects them to a jet and to the keyboard and mouse.
 * Build creates the controls under the canvas with fixed names, and Wire later finds them by those
 * names and stores them on the jet's PlayerController, FlightSystem and missile launchers. Build
 * must therefore come first, and a renamed control must be renamed in both. Each frame, JetKeys
 * turns key changes into presses or clicks on its button, and JetSpeedKeys moves the speed slider,
 * so keys and touch end in the same controls.
 */
using Vanguard.Engine;
using Vanguard.Game.QLVWeaponSystem;
using Vanguard.Game.StrafeKit;

namespace Vanguard.Game;

/// <summary>
/// The jet's on-screen controls ("jetControlUI"): the stick, the gun, missile, flare, missile-switch,
/// camera and two roll buttons, the speed slider, the fuel gauge with its warning, the missile icon
/// and its reload mask. Each button also answers its desktop keys; the scene hands the controls to
/// the jets with <see cref="Wire"/>.
/// </summary>
public static class JetControlHud
{
    public const string RootName = "jetControlUI";
    public const float SpeedMin = 45f, SpeedMax = 150f, SpeedStart = 60f;
    private static readonly Color Accent = new(0.95f, 0.75f, 0.2f);

    /// <summary>
    /// Uses one point for all three anchor arguments, so pos is an offset from that corner or edge
    /// of the parent and the layout holds when the screen size changes.
    /// </summary>
    private static RectTransform At(Component c, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)c.transform;
        rt.Place(anchor, anchor, anchor, pos, size);
        return rt;
    }

    /// <summary>
    /// Makes a button and attaches its keys. With held true the keys act through the button's
    /// EventTrigger as press and release; with false they invoke onClick, so the flag must match
    /// how the jet listens to that button.
    /// </summary>
    private static Button Key(Transform parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size, bool held, params KeyCode[] keys)
    {
        var b = UIFactory.CreateButton(parent, name, caption, size);
        At(b, anchor, pos, size);
        var k = b.gameObject.AddComponent<JetKeys>();
        k.keys = keys;
        k.held = held;
        return b;
    }

    /// <summary>Builds the controls under the HUD canvas; shown in the air missions only.</summary>
    public static GameObject Build(Transform root, GUIManagerInGame hud)
    {
        // Has to precede the Sprites.Get call for the missile icon below, which asks for one of
        // these pictures.
        JetTemplates.Pics.Define();
        var ui = UIFactory.Element(RootName, root);
        ui.Stretch();

        var stick = UIFactory.CreateImage(ui, "JetJoystick", new Color(1f, 1f, 1f, 0.12f), new Vector2(160f, 160f));
        At(stick, Vector2.zero, new Vector2(110f, 110f), new Vector2(160f, 160f));
        var thumb = UIFactory.CreateImage(stick.transform, "Thumb", new Color(1f, 1f, 1f, 0.4f), new Vector2(60f, 60f));
        var joystick = stick.gameObject.AddComponent<TouchJoystick>();
        joystick.thumb = (RectTransform)thumb.transform;
        joystick.radius = 64f;

        var right = new Vector2(1f, 0f);
        Key(ui, "FireGun", "GUN", right, new Vector2(-80f, 80f), new Vector2(110f, 70f), true, KeyCode.Return, KeyCode.F2, KeyCode.KeypadEnter, KeyCode.Mouse0);
        Key(ui, "FireMissile", "MISSILE", right, new Vector2(-200f, 80f), new Vector2(110f, 70f), true, KeyCode.Space, KeyCode.Mouse1);
        Key(ui, "DeployFlares", "FLARES", right, new Vector2(-80f, 170f), new Vector2(110f, 60f), true, KeyCode.B);
        // The component was just added by Key, so the lookup cannot be null. JetKeys reads wheel
        // only for buttons that are not held, which this one is not.
        Key(ui, "SwitchMissile", "SWITCH", right, new Vector2(-200f, 170f), new Vector2(110f, 60f), false, KeyCode.Q, KeyCode.Alpha1).GetComponent<JetKeys>()!.wheel = true;
        Key(ui, "SwitchCamera", "VIEW", new Vector2(1f, 1f), new Vector2(-130f, -310f), new Vector2(110f, 48f), true, KeyCode.V);
        Key(ui, "RollLeft", "ROLL L", Vector2.zero, new Vector2(70f, 250f), new Vector2(100f, 48f), false, KeyCode.Z);
        Key(ui, "RollRight", "ROLL R", Vector2.zero, new Vector2(180f, 250f), new Vector2(100f, 48f), false, KeyCode.X);

        var speed = UIFactory.CreateSlider(ui, "SpeedController", SpeedMin, SpeedMax, SpeedStart, new Vector2(36f, 240f));
        speed.direction = Slider.Direction.BottomToTop;
        At(speed, new Vector2(1f, 0.5f), new Vector2(-40f, 20f), new Vector2(36f, 240f));
        var speedKeys = speed.gameObject.AddComponent<JetSpeedKeys>();
        speedKeys.slider = speed;
        var caption = UIFactory.CreateText(ui, "SpeedCaption", "SPEED", 16);
        caption.color = Accent;
        At(caption, new Vector2(1f, 0.5f), new Vector2(-40f, 155f), new Vector2(80f, 24f));

        var fuel = UIFactory.CreateSlider(ui, "FuelBar", 0f, 1f, 1f, new Vector2(220f, 22f));
        // The gauge only displays a value from 0 to 1, starting full; the player must not be able
        // to drag it.
        fuel.interactable = false;
        At(fuel, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(220f, 22f));
        var fuelCaption = UIFactory.CreateText(ui, "FuelCaption", "FUEL", 16);
        fuelCaption.color = Accent;
        At(fuelCaption, new Vector2(0.5f, 0f), new Vector2(-150f, 30f), new Vector2(70f, 24f));
        var warning = UIFactory.CreateImage(ui, "LowFuelWarning", new Color(0.8f, 0.1f, 0.05f, 0.85f), new Vector2(200f, 34f));
        At(warning, new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(200f, 34f));
        ((RectTransform)UIFactory.CreateText(warning.transform, "Text", "LOW FUEL", 20).transform).Stretch();
        // Hidden until needed. Wire looks it up in this state, as it does the reload mask, so the
        // search has to reach inactive children.
        warning.gameObject.SetActive(false);

        var icon = UIFactory.CreateImage(ui, "MissileIcon", Color.white, new Vector2(64f, 64f), null, Sprites.Get(JetTemplates.Pics.ManualMissile));
        At(icon, right, new Vector2(-320f, 90f), new Vector2(64f, 64f));
        var mask = UIFactory.CreateImage(icon.transform, "MissileReloadMask", new Color(0f, 0f, 0f, 0.65f), new Vector2(64f, 64f));
        // A radial fill lets the dark cover sweep round the icon like a clock hand as its fill
        // amount changes; as a child of the icon, it is stretched to cover it exactly.
        mask.type = Image.Type.Filled;
        mask.fillMethod = Image.FillMethod.Radial360;
        mask.raycastTarget = false;
        ((RectTransform)mask.transform).Stretch();
        mask.gameObject.SetActive(false);

        // Decided once, at build time, so the current mission must already be set in GameState; a
        // later change needs the object switched through the reference stored on hud.
        ui.gameObject.SetActive(GameState.GetInstance().IsAirMission());
        hud.jetControlUI = ui.gameObject;
        return ui.gameObject;
    }

    /// <summary>The on-foot read-outs a jet has no use for: kills, time, wallet, health, ammunition, strikes and the on-foot controls.</summary>
    public static readonly string[] OnFootReadouts = { "KillCounter", "LevelTime", "TotalCash", "TotalMedals", "Health", "Ammo", "AmmoBullets", "AirStrike", "Smoke", "Controls" };

    /// <summary>
    /// Hides whichever of the listed read-outs exist and skips missing names, so it works on a
    /// canvas that has only some of them. Nothing here shows them again.
    /// </summary>
    public static void HideOnFootReadouts(Transform canvas)
    {
        foreach (var n in OnFootReadouts)
            if (canvas.FindDeep(n) is { } t) t.gameObject.SetActive(false);
    }

    /// <summary>Hands the controls to a player jet: its buttons, icon, reload mask, speed slider and fuel gauge.</summary>
    public static void Wire(Transform canvas, GameObject jet)
    {
        // Without built controls there is nothing to hand over, and the jet is left untouched.
        // Past this point a missing control becomes null in its field.
        var ui = canvas.FindDeep(RootName);
        if (ui is null) return;
        Button? B(string n) => ui.FindDeep(n)?.GetComponent<Button>();
        var pc = jet.GetComponent<PlayerController>();
        var flight = jet.GetComponent<FlightSystem>();
        var speed = ui.FindDeep("SpeedController")?.GetComponent<Slider>();
        var icon = ui.FindDeep("MissileIcon")?.GetComponent<Image>();
        var mask = ui.FindDeep("MissileReloadMask")?.GetComponent<Image>();
        if (pc is not null)
        {
            pc.fireGun = B("FireGun");
            pc.fireMissle = B("FireMissile");
            pc.deployeFlares = B("DeployFlares");
            pc.switchWeapon = B("SwitchMissile");
            pc.switchCamera = B("SwitchCamera");
            pc.RollButton = B("RollLeft");
            pc.rollButtonRight = B("RollRight");
            pc.speedController = speed;
            pc.missileIcon = icon;
            pc.autoMissile = Sprites.Get(JetTemplates.Pics.AutoMissile);
            pc.manualMissile = Sprites.Get(JetTemplates.Pics.ManualMissile);
        }
        if (flight is not null)
        {
            flight.speedController = speed;
            flight.fuelBar = ui.FindDeep("FuelBar")?.GetComponent<Slider>();
            flight.lowFuelWarning = ui.FindDeep("LowFuelWarning")?.GetComponent<Image>();
            // Starts the jet at the slider's current position: 60 on a fresh HUD, or wherever the
            // player has left it when another jet is wired later.
            if (speed is not null) flight.Speed = speed.value;
        }
        // Passing true includes launchers on inactive objects. Only those whose missile carries
        // MoverMissile get the mask, so other launchers do not drive the reload display.
        foreach (var l in jet.GetComponentsInChildren<WeaponLauncher>(true))
            if (l.Missile is not null && l.Missile.GetComponent<MoverMissile>() is not null) l.missleReloadMask = mask;
    }
}

/// <summary>Desktop keys of a jet button: a held button is pressed and released with its keys, a clicked one clicks on the key's press.</summary>
public sealed class JetKeys : Behaviour
{
    public KeyCode[] keys = Array.Empty<KeyCode>();
    public bool held;
    /// <summary>The mouse wheel clicks it too.</summary>
    public bool wheel;
    /// <summary>
    /// Whether a key was down last frame; comparing it with the current state finds the moment of
    /// press and release.
    /// </summary>
    private bool down;

    protected override void Update()
    {
        // The keys count as one: with Space held, adding the right mouse button is no new press,
        // and the release comes only once both are up.
        bool now = keys.Any(Input.GetKey);
        var trigger = GetComponent<EventTrigger>();
        // Press and release carry the same pointer id, although each frame makes a new data
        // object.
        var data = new PointerEventData { pointerId = -10 };
        if (held)
        {
            if (now && !down) trigger?.OnPointerDown(data);
            if (!now && down) trigger?.OnPointerUp(data);
        }
        else if ((now && !down) || (wheel && Input.mouseScrollDelta.y != 0f)) GetComponent<Button>()?.onClick.Invoke();
        // Stored after the comparisons; set earlier, it would equal now and no press or release
        // would be seen.
        down = now;
    }
}

/// <summary>Left Shift raises the speed slider, Left Ctrl lowers it.</summary>
public sealed class JetSpeedKeys : Behaviour
{
    public Slider? slider;
    /// <summary>Slider units a second while a key is held.</summary>
    public float rate = 40f;

    /// <summary>
    /// Holding both keys gives 1 - 1 = 0 and leaves the slider alone. Scaling by deltaTime makes
    /// the pace independent of frame rate: at 40 units a second, going from 60 to 150 takes 2.25
    /// seconds.
    /// </summary>
    protected override void Update()
    {
        if (slider is null) return;
        float d = (Input.GetKey(KeyCode.LeftShift) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftControl) ? 1f : 0f);
        if (d != 0f) slider.value += d * rate * Time.deltaTime;
    }
}
