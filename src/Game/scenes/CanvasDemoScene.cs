/*
 * Builds a self-contained demo scene: a small lit set with posed figures, two particle effects, a
 * laser line, a screen HUD and a caption drawn in immediate mode. Build runs everything in one
 * pass, and the sprite names made by DefineSprites must exist before BuildHud asks for them.
 * BuildHud puts a CanvasDemoHud on the canvas, stores the texts and the health image in its
 * fields, and binds the controls to its methods by name. From then on the controls call those
 * methods, while the component's own Update moves the health bar. The particle helpers run their
 * systems forward before playing them, so the first picture already shows smoke and sparks.
 */
using System.Globalization;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A scene that shows the interface and effects drawing: a menu panel with buttons, a slider and
/// a toggle, a HUD with a health bar, counters and touch controls, posed soldiers with a health
/// bar over a head, a hostage, smoke and sparks, a laser line, and an immediate-mode caption.
/// </summary>
public static class CanvasDemoScene
{
    public const string Name = "CanvasDemo";

    public static void Build()
    {
        // The fog range is written after the preset is applied, so 20 and 120 hold whatever the
        // preset sets.
        Atmosphere.Apply("Day");
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 120f;
        // BuildHud looks these sprites up by name, so they have to be defined before it runs.
        DefineSprites();

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(45f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.05f;
        light.color = new Color(1f, 0.96f, 0.9f);

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.name = "Ground";
        ground.transform.position = new Vector3(0f, 0f, 20f);
        ground.transform.localScale = new Vector3(6f, 1f, 6f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.42f, 0.46f, 0.33f)) { name = "Ground" };
        // The height given is half the size (1.2 gives 0.6, 1 gives 0.5), which rests a unit cube
        // centred on its origin on the ground at y = 0. Change both together or the crate floats
        // or sinks.
        Crate(new Vector3(-3.4f, 0.6f, 8f), 1.2f, new Color(0.55f, 0.42f, 0.25f));
        Crate(new Vector3(4.2f, 0.5f, 9f), 1f, new Color(0.35f, 0.38f, 0.3f));

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0.4f, 1.75f, -2.6f);
        cam.transform.rotation = Quaternion.Euler(6f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 200f;
        CameraEffects.For(camera).vignette = new Color(0.35f, 0f, 0f, 0.35f);

        // A rifleman aiming towards the camera, with a health bar over his head.
        var rifleman = Figures.BuildSoldier("Rifleman", new Color(0.36f, 0.4f, 0.24f), Figures.DefaultSkin, new Color(0.2f, 0.22f, 0.16f));
        rifleman.transform.position = new Vector3(-1.3f, 0f, 3.2f);
        // From (-1.3, 3.2) on the ground the camera at (0.4, -2.6) lies at a yaw of about 164
        // degrees, so 160 aims the rifle just beside it. Moving either one calls for a new angle.
        rifleman.transform.rotation = Quaternion.Euler(0f, 160f, 0f);
        rifleman.GetComponent<Animator>()!.Play("aim");
        HealthBar(rifleman.transform, "Rifleman", 0.72f);

        var walker = Figures.BuildSoldier("Patrol", new Color(0.48f, 0.42f, 0.3f), new Color(0.7f, 0.52f, 0.4f), new Color(0.3f, 0.25f, 0.2f), GunKind.Smg);
        walker.transform.position = new Vector3(1.9f, 0f, 5.5f);
        walker.transform.rotation = Quaternion.Euler(0f, -120f, 0f);
        walker.GetComponent<Animator>()!.Play("walk");
        HealthBar(walker.transform, "Patrol", 0.35f);

        var hostage = Figures.BuildHostage("Hostage", new Color(0.25f, 0.35f, 0.6f), Figures.DefaultSkin);
        hostage.transform.position = new Vector3(0.5f, 0f, 7.5f);
        hostage.transform.rotation = Quaternion.Euler(0f, 200f, 0f);

        // The effects sit on the two crates and repeat their positions. The first crate's top is
        // at 0.6 + 0.6 = 1.2, where the smoke starts; the second's is at 1.0, with the sparks 0.1
        // above it. A moved crate needs its effect moved too.
        Smoke(new Vector3(-3.4f, 1.2f, 8f));
        Sparks(new Vector3(4.2f, 1.1f, 9f));

        // The beam runs from beside the rifleman to a point about a unit in front of the camera.
        // It gets thinner and fades from 0.9 to 0.2 opacity on the way, so the near end doesn't
        // cover the view.
        var laser = new GameObject("Laser").AddComponent<LineRenderer>();
        laser.positionCount = 2;
        laser.SetPosition(0, new Vector3(-1.1f, 1.45f, 3.0f));
        laser.SetPosition(1, new Vector3(0.9f, 1.3f, -1.5f));
        laser.startWidth = 0.025f;
        laser.endWidth = 0.01f;
        laser.startColor = new Color(1f, 0.15f, 0.1f, 0.9f);
        laser.endColor = new Color(1f, 0.15f, 0.1f, 0.2f);

        BuildHud();
        new GameObject("Caption").AddComponent<CanvasDemoCaption>();
    }

    private static void Crate(Vector3 at, float size, Color colour)
    {
        var c = GameObject.CreatePrimitive(PrimitiveType.Cube);
        c.name = "Crate";
        c.transform.position = at;
        c.transform.localScale = Vector3.one * size;
        c.transform.rotation = Quaternion.Euler(0f, 25f, 0f);
        c.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(colour);
    }

    /// <summary>
    /// The names here are the keys that BuildHud passes to Sprites.Get, so a renamed sprite must be
    /// renamed in both places.
    /// </summary>
    private static void DefineSprites()
    {
        Sprites.Icon("HUD/Heart", "+", new Color(0.75f, 0.1f, 0.1f), Color.white);
        Sprites.Define("HUD/Fire", 128, 128).Add(SpriteShape.Circle, new Color(0.8f, 0.15f, 0.1f, 0.85f)).Label("FIRE", Color.white, null, 0.3f);
        // The diamond's rectangle is in fractions of the sprite: it starts at 0.3 and is 0.4 wide,
        // so it is centred with a 0.3 margin on each side of the circle.
        Sprites.Define("HUD/Grenade", 96, 96).Add(SpriteShape.Circle, new Color(0.2f, 0.3f, 0.2f, 0.85f)).Add(SpriteShape.Diamond, new Color(0.6f, 0.7f, 0.4f), new Rect(0.3f, 0.3f, 0.4f, 0.4f));
        Sprites.Define("HUD/Stick", 128, 128).Add(SpriteShape.Ring, new Color(1f, 1f, 1f, 0.5f));
        Sprites.Round("HUD/Thumb", new Color(1f, 1f, 1f, 0.7f), 64);
        Sprites.Panel("UI/Button", new Color(0.2f, 0.36f, 0.22f), new Color(0.75f, 0.85f, 0.6f));
        Sprites.Define("UI/Star", 48, 48).Add(SpriteShape.Star, new Color(1f, 0.82f, 0.2f));
    }

    /// <summary>
    /// Hangs a small world-space canvas on the figure. As a child of the owner it moves with the
    /// figure, and its local height of 2.2 is measured from the figure's origin, which Build puts
    /// on the ground. The health is a fraction from 0 to 1 and is set once.
    /// </summary>
    private static void HealthBar(Transform owner, string label, float health)
    {
        var canvas = UIFactory.CreateWorldCanvas("HealthBar", owner, new Vector2(160f, 60f), 0.006f);
        canvas.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        canvas.gameObject.AddComponent<Billboard>();
        var back = UIFactory.CreateImage(canvas.transform, "Back", new Color(0f, 0f, 0f, 0.6f), new Vector2(150f, 18f), new Vector2(0f, -8f));
        // Above half health the bar is green, otherwise orange: 0.72 gives green, 0.35 orange, and
        // exactly 0.5 orange. The size is zero because the stretch that follows fits the fill
        // inside its backing with a border of 2.
        var fill = UIFactory.CreateImage(back.transform, "Fill", health > 0.5f ? new Color(0.3f, 0.85f, 0.3f) : new Color(0.95f, 0.6f, 0.15f), Vector2.zero);
        ((RectTransform)fill.transform).Stretch(2f, 2f, 2f, 2f);
        // The fill amount only crops the image when its type is Filled, so the type has to be set
        // for the bar to show a fraction.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = health;
        var name = UIFactory.CreateText(canvas.transform, "Name", label, 30, new Vector2(200f, 40f), new Vector2(0f, 18f));
        name.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.8f);
    }

    private static void Smoke(Vector3 at)
    {
        var go = new GameObject("Smoke");
        // The object stays inactive while the system is set up, so the particle system first
        // becomes active with its settings in place.
        go.SetActive(false);
        go.transform.position = at;
        // A turn of -90 degrees about x points the emitter's forward axis straight up.
        go.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(2.5f, 4f);
        ps.main.startSpeed = new MinMaxCurve(0.6f, 1.2f);
        ps.main.startSize = new MinMaxCurve(0.5f, 0.9f);
        ps.main.startColor = new Color(0.55f, 0.55f, 0.55f, 0.55f);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 14f;
        ps.shape.angle = 12f;
        ps.shape.radius = 0.3f;
        ps.colorOverLifetime.enabled = true;
        // These two curves run over each puff's own life. The colour fades to transparent while
        // the size factor grows from 0.6 to 2, so a puff with a start size of 0.5 goes from 0.3 to
        // 1.0 across.
        ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 2f));
        go.SetActive(true);
        // Three seconds at 14 puffs a second emit about 42, and with lifetimes of 2.5 to 4 seconds
        // most are still there, so the column is already formed when the scene opens. Play then
        // carries on from that state.
        ps.Simulate(3f);
        ps.Play();
    }

    private static void Sparks(Vector3 at)
    {
        var go = new GameObject("Sparks");
        go.SetActive(false);
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 1.2f;
        ps.main.startLifetime = new MinMaxCurve(0.5f, 1f);
        ps.main.startSpeed = new MinMaxCurve(2.5f, 4.5f);
        ps.main.startSize = new MinMaxCurve(0.06f, 0.14f);
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f));
        ps.main.gravityModifier = 0.6f;
        ps.emission.rateOverTime = 6f;
        // The burst throws 25 sparks at time 0 of the cycle, on top of the steady 6 a second.
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 25) });
        ps.shape.angle = 35f;
        ps.shape.radius = 0.1f;
        go.SetActive(true);
        // 0.4 seconds is less than the shortest lifetime of 0.5, so the whole first burst is still
        // in the air when the scene appears. A step longer than that would start to lose sparks.
        ps.Simulate(0.4f);
        ps.Play();
    }

    private static void BuildHud()
    {
        // Offsets and sizes below are laid out for a screen of 1280 by 720.
        var hud = UIFactory.CreateCanvas("HUD", 0, 1280f, 720f);
        // The handler component comes first because the controls below bind to it and its fields
        // are filled as the elements are made.
        var demo = hud.gameObject.AddComponent<CanvasDemoHud>();

        // Menu panel on the left.
        var panel = UIFactory.CreateImage(hud.transform, "Panel", new Color(0.06f, 0.08f, 0.1f, 0.78f), new Vector2(330f, 430f));
        ((RectTransform)panel.transform).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 10f), new Vector2(330f, 430f));
        var title = UIFactory.CreateText(panel.transform, "Title", "Vanguard interface", 30, new Vector2(310f, 44f), new Vector2(0f, 180f));
        title.fontStyle = FontStyle.Bold;
        title.color = new Color(0.95f, 0.88f, 0.6f);
        var column = UIFactory.Element("Buttons", panel.transform);
        // The column hangs from its top edge, 150 above the panel's centre. Three buttons of 52
        // and two gaps of 12 take 180 of its 200 height, so a fourth button would run into the
        // sensitivity label below.
        column.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0f, 150f), new Vector2(260f, 200f));
        var vlg = column.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.spacing = 12f;
        // With height control and expansion off, each button keeps its own 52 instead of sharing
        // out the spare height.
        vlg.childControlHeight = false;
        vlg.childForceExpandHeight = false;
        foreach (var label in new[] { "Play", "Shop", "Settings" })
        {
            var b = UIFactory.CreateButton(column, label + "Button", label.ToUpperInvariant(), new Vector2(260f, 52f));
            b.image!.sprite = Sprites.Get("UI/Button");
            // A white tint leaves the sprite's own green and border colours unchanged.
            b.image.color = Color.white;
            // The handler is found by its name in a string, so renaming Pressed compiles but
            // breaks the button. The label is passed as the argument in its original case: the
            // button reads PLAY and the status line shows "Play pressed".
            b.onClick.AddPersistentListener(demo, "Pressed", label);
        }
        var sens = UIFactory.CreateText(panel.transform, "SensitivityLabel", "Sensitivity", 18, new Vector2(260f, 26f), new Vector2(0f, -70f), TextAnchor.MiddleLeft);
        var slider = UIFactory.CreateSlider(panel.transform, "Sensitivity", 1f, 10f, 6f, new Vector2(260f, 26f), new Vector2(0f, -100f));
        // The listener is added after the slider has its value of 6, so that first value is not
        // reported through it. CanvasDemoHud.Start writes the matching label, and the two sixes
        // must stay equal.
        slider.onValueChanged.AddPersistentListener(demo, "SetSensitivity");
        demo.sensitivityLabel = sens;
        var music = UIFactory.CreateToggle(panel.transform, "Music", "Music", true, new Vector2(0f, -145f));
        ((RectTransform)music.transform).sizeDelta = new Vector2(260f, 32f);
        var status = UIFactory.CreateText(panel.transform, "Status", "Press a button", 16, new Vector2(300f, 26f), new Vector2(0f, -190f));
        status.color = new Color(0.75f, 0.8f, 0.85f);
        demo.status = status;

        // Health, kills and stars across the top.
        var heart = UIFactory.CreateImage(hud.transform, "Heart", Color.white, new Vector2(40f, 40f), null, Sprites.Get("HUD/Heart"));
        ((RectTransform)heart.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-150f, -18f), new Vector2(40f, 40f));
        var barBack = UIFactory.CreateImage(hud.transform, "HealthBar", new Color(0f, 0f, 0f, 0.55f), new Vector2(260f, 22f));
        ((RectTransform)barBack.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(-120f, -27f), new Vector2(260f, 22f));
        var bar = UIFactory.CreateImage(barBack.transform, "Fill", new Color(0.85f, 0.15f, 0.12f), Vector2.zero);
        ((RectTransform)bar.transform).Stretch(3f, 3f, 3f, 3f);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        // Only a starting value: CanvasDemoHud.Update overwrites it as soon as it runs.
        bar.fillAmount = 0.8f;
        demo.health = bar;
        var kills = UIFactory.CreateText(hud.transform, "Kills", "3 / 10", 30, new Vector2(200f, 44f), null, TextAnchor.MiddleRight);
        ((RectTransform)kills.transform).Place(Vector2.one, Vector2.one, Vector2.one, new Vector2(-24f, -16f), new Vector2(200f, 44f));
        kills.gameObject.AddComponent<Shadow>();
        var stars = UIFactory.Element("Stars", hud.transform);
        stars.Place(Vector2.one, Vector2.one, Vector2.one, new Vector2(-24f, -66f), new Vector2(150f, 40f));
        var hlg = stars.gameObject.AddComponent<HorizontalLayoutGroup>();
        hlg.spacing = 6f;
        // Two full stars and one at 0.3 opacity show a score of two out of three. They are made
        // with zero size and leave their layout to the row, and the kept aspect stops them being
        // stretched.
        for (int i = 0; i < 3; i++) UIFactory.CreateImage(stars, "Star" + i, i < 2 ? Color.white : new Color(1f, 1f, 1f, 0.3f), Vector2.zero, null, Sprites.Get("UI/Star")).preserveAspect = true;

        // Touch controls at the bottom.
        var stick = UIFactory.CreateImage(hud.transform, "Move_Turn_Joystick", Color.white, new Vector2(170f, 170f), null, Sprites.Get("HUD/Stick"));
        ((RectTransform)stick.transform).Place(Vector2.zero, Vector2.zero, new Vector2(0.5f, 0.5f), new Vector2(460f, 120f), new Vector2(170f, 170f));
        var thumb = UIFactory.CreateImage(stick.transform, "Thumb", Color.white, new Vector2(70f, 70f), null, Sprites.Get("HUD/Thumb"));
        // The thumb lies over the ring and must not catch touches, because the joystick component
        // that handles them is on the ring.
        thumb.raycastTarget = false;
        var joystick = stick.gameObject.AddComponent<TouchJoystick>();
        joystick.thumb = (RectTransform)thumb.transform;
        var fire = UIFactory.CreateImage(hud.transform, "Fire", Color.white, new Vector2(130f, 130f), null, Sprites.Get("HUD/Fire"));
        ((RectTransform)fire.transform).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-120f, 120f), new Vector2(130f, 130f));
        var fireButton = fire.gameObject.AddComponent<TouchButton>();
        // The Return key works the same button as a touch, which is what the caption tells the
        // player.
        fireButton.keys = new[] { KeyCode.Return };
        fireButton.onDownEvent.AddPersistentListener(demo, "Fire");
        // The centre is 250 from the right edge and the fire button's is 120. With half widths of
        // 43 and 65 that leaves a gap of 22 between them.
        var gren = UIFactory.CreateImage(hud.transform, "Grenade", Color.white, new Vector2(86f, 86f), null, Sprites.Get("HUD/Grenade"));
        ((RectTransform)gren.transform).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-250f, 80f), new Vector2(86f, 86f));
        var ammo = UIFactory.CreateText(hud.transform, "Ammo", "24 / 120", 26, new Vector2(200f, 36f), null, TextAnchor.MiddleRight);
        ((RectTransform)ammo.transform).Place(new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.one, new Vector2(-40f, 200f), new Vector2(200f, 36f));
        demo.ammo = ammo;
    }
}

/// <summary>The demo HUD's handlers: buttons, the slider's label, the health bar and the ammunition count.</summary>
public sealed class CanvasDemoHud : Behaviour
{
    /// <summary>
    /// BuildHud fills these references. Each handler checks its own for null, so a HUD without one
    /// of the elements skips that update instead of failing.
    /// </summary>
    public Text? status;
    public Text? sensitivityLabel;
    public Text? ammo;
    public Image? health;
    /// <summary>
    /// Must match the "24 / 120" that BuildHud writes, since the text is not refreshed until the
    /// first shot.
    /// </summary>
    private int _bullets = 24;

    public void Pressed(string which)
    {
        if (status is not null) status.text = which + " pressed";
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on every system, and one decimal is shown: 6
    /// becomes "Sensitivity 6.0".
    /// </summary>
    public void SetSensitivity(float value)
    {
        if (sensitivityLabel is not null) sensitivityLabel.text = string.Format(CultureInfo.InvariantCulture, "Sensitivity {0:0.0}", value);
    }

    public void Fire()
    {
        // Each press takes one bullet, and a press at zero refills instead: the 24th press shows
        // 0, the 25th shows 24 again. The reserve of 120 is fixed text and does not go down.
        _bullets = _bullets > 0 ? _bullets - 1 : 24;
        if (ammo is not null) ammo.text = string.Format(CultureInfo.InvariantCulture, "{0} / 120", _bullets);
    }

    protected override void Start() => SetSensitivity(6f);

    protected override void Update()
    {
        // The sine swings the bar between 0.30 and 0.80 around 0.55, once in about 7.9 seconds (2π
        // / 0.8), so the fraction stays well inside 0 to 1.
        if (health is not null) health.fillAmount = 0.55f + 0.25f * MathF.Sin(Time.time * 0.8f);
    }
}

/// <summary>The immediate-mode caption over everything.</summary>
public sealed class CanvasDemoCaption : Behaviour
{
    protected override void OnGUI()
    {
        // The style is a copy of the skin's label, so the size and alignment set here do not leak
        // into other labels.
        var style = new GUIStyle(GUI.skin.label) { fontSize = 15, alignment = TextAnchor.MiddleCenter };
        // Half of the 520 width is taken off the screen's middle to centre the box, and 34 up with
        // a height of 24 leaves 10 pixels below. On a 1280 by 720 screen it starts at (380, 686).
        GUI.Label(new Rect(Screen.width * 0.5f - 260f, Screen.height - 34f, 520f, 24f), "W A S D move the stick · Return fires · drag the slider", style);
    }
}
