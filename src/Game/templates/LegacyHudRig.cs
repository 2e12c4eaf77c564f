using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older HUDs in the mission scenes. Every mission scene carries the timer HUD, which lets the
/// player's look go half a second after the scene starts. A ground mission started from the older
/// menu's level buttons runs under the older immediate-mode HUD instead of the mission HUD: the
/// kill counter and its panels, the health and ammunition boxes, the old health bar and counters,
/// and the radar, a top-down view of the blips on layer "Radar" in the top left corner.
/// </summary>
public static class LegacyHudRig
{
    public const string TimerHudName = "GUI_Controllerr";
    public const string HudName = "GUI_Controller";
    public const string RadarName = "PlayerRadar";
    public const string RadarCameraName = "RadarCamera";
    public const string BlipTemplate = "RadarBlip";
    public const int RadarLayer = 24, InvisibleLayer = 25;
    /// <summary>Metres from the player within which an enemy shows as its blip; farther off it sits on the rim.</summary>
    public const float RadarRange = 40f;

    /// <summary>The timer HUD of a mission scene, under the scene's managers.</summary>
    public static GUI_Controllerr TimerHud(Transform? parent)
    {
        var go = new GameObject(TimerHudName);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<GUI_Controllerr>();
    }

    /// <summary>Whether this scene is built for the older road: a ground mission started from a legacy level button.</summary>
    public static bool OnRoad(string sceneName) => LegacyRoad.Active && MissionScenes.GroundScenes.Contains(sceneName);

    /// <summary>The older HUD with its counters and the player's radar.</summary>
    public static GUI_Controller Build(Transform parent, GameObject player, Transform eye)
    {
        LayerMask.SetLayerName(RadarLayer, "Radar");
        LayerMask.SetLayerName(InvisibleLayer, "Invisible");
        var go = new GameObject(HudName);
        go.transform.SetParent(parent, false);
        var hud = go.AddComponent<GUI_Controller>();
        Dress(hud);
        go.AddComponent<PlayerHealth>();
        go.AddComponent<DragonCounter>();
        go.AddComponent<GUI_Score>();
        hud.playerRadarScript = PlayerRadar(eye).gameObject;
        // The gun's counts reach the ammunition box through the kit's relaying texts.
        if (eye.GetComponentInChildren<PlayerWeapons>(true) is { } weapons) weapons.ammoGuiObj = AmmoRelay();
        // The radar's layers are for the radar camera only.
        foreach (var c in player.transform.root.GetComponentsInChildren<Camera>(true))
            c.cullingMask &= ~((1 << RadarLayer) | (1 << InvisibleLayer));
        return hud;
    }

    /// <summary>
    /// The radar keeps over the player's eye, turning with his heading, so the view from above shows
    /// what lies ahead at the top.
    /// </summary>
    private static Radar PlayerRadar(Transform eye)
    {
        var go = new GameObject(RadarName);
        var follow = go.AddComponent<XYZFollow>();
        follow.target = eye;
        follow.yOffset = -0.6f;
        follow.allowYRotation = true;
        go.transform.position = eye.position + new Vector3(0f, follow.yOffset, 0f);

        var aim = new GameObject("RadarAim").transform;
        aim.SetParent(go.transform, false);
        var you = LocationKit.Part(go.transform, "RadarPlayer", PrimitiveType.Cylinder, Vector3.zero, new Vector3(2.4f, 0.1f, 2.4f),
            LocationKit.Paint(new Color(0.3f, 0.85f, 1f), "RadarPlayer"), RadarLayer, collider: false);
        you.transform.localPosition = new Vector3(0f, 1f, 0f);
        var rim = LocationKit.Part(go.transform, "RadarRim", PrimitiveType.Cylinder, Vector3.zero, new Vector3(RadarRange * 2.1f, 0.05f, RadarRange * 2.1f),
            LocationKit.Paint(new Color(0.1f, 0.32f, 0.16f), "RadarRim"), RadarLayer, collider: false);
        rim.transform.localPosition = new Vector3(0f, -2f, 0f);

        var camObject = new GameObject(RadarCameraName);
        camObject.transform.SetParent(go.transform, false);
        camObject.transform.localPosition = new Vector3(0f, 60f, 0f);
        camObject.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = RadarRange * 1.1f;
        cam.cullingMask = 1 << RadarLayer;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.03f, 0.08f, 0.05f);
        cam.farClipPlane = 200f;
        // Over the world and the gun in hand, in a square of the top left corner (on a 16:9 screen).
        cam.depth = 5f;
        cam.rect = new Rect(0.015f, 0.68f, 0.169f, 0.3f);

        var radar = go.AddComponent<Radar>();
        radar.radarprefab = Blip();
        radar.switchDistance = RadarRange;
        radar.helptransform = aim;
        return radar;
    }

    /// <summary>The kit's ammunition readout: the text object and its child, both relaying the counts.</summary>
    private static GameObject AmmoRelay()
    {
        const string name = "AmmoGUI";
        if (!Templates.IsRegistered(name))
            Templates.Register(name, () =>
            {
                var top = new GameObject(name);
                top.AddComponent<AmmoText>();
                var value = new GameObject("AmmoValue");
                value.transform.SetParent(top.transform, false);
                value.AddComponent<AmmoText>();
                return top;
            });
        return Templates.Get(name)!;
    }

    /// <summary>An enemy's blip: a red disc, hidden until the radar puts it on its layer.</summary>
    private static GameObject Blip()
    {
        if (!Templates.IsRegistered(BlipTemplate))
            Templates.Register(BlipTemplate, () =>
            {
                var blip = LocationKit.Part(null, BlipTemplate, PrimitiveType.Cylinder, Vector3.zero, new Vector3(2f, 0.1f, 2f),
                    LocationKit.Paint(new Color(1f, 0.2f, 0.15f), BlipTemplate), InvisibleLayer, collider: false);
                blip.tag = Radar.BlipTag;
                return blip;
            });
        return Templates.Get(BlipTemplate)!;
    }

    private static readonly Color Olive = new(0.2f, 0.24f, 0.14f, 0.85f);
    private static readonly Color Sand = new(0.93f, 0.86f, 0.62f);

    private static Texture2D Picture(string name, float w, float h, Action<Sprite> draw) => Texture2D.Named(MiniMapRig.Picture(name, w, h, draw).name);

    private static GUIStyle Text(int size, Color colour, TextAnchor anchor = TextAnchor.UpperLeft, FontStyle style = FontStyle.Bold) =>
        new() { fontSize = size, fontStyle = style, alignment = anchor, normal = new GUIStyleState { textColor = colour } };

    private static GUIStyle Button(Color fill)
    {
        var style = Text(30, Color.white, TextAnchor.MiddleCenter);
        style.normal.background = Picture("LegacyHud/Button" + Invariant.ToText((int)(fill.r * 255f)), 274f, 80f,
            s => s.layers.Add(new SpriteLayer { shape = SpriteShape.RoundedRectangle, fill = fill, outline = Sand, outlineWidth = 0.03f, area = new Rect(0f, 0f, 1f, 1f), roundness = 0.25f }));
        style.hover.background = style.active.background = style.normal.background;
        style.hover.textColor = Sand;
        return style;
    }

    /// <summary>The older HUD's textures and styles: olive boxes with sand lettering.</summary>
    private static void Dress(GUI_Controller hud)
    {
        hud.BG = Picture("LegacyHud/Background", 256f, 182f, s => s.Add(SpriteShape.Rectangle, new Color(0.04f, 0.05f, 0.03f, 0.82f)));
        Texture2D Box(string name) => Picture("LegacyHud/" + name, 200f, 80f,
            s => s.layers.Add(new SpriteLayer { shape = SpriteShape.RoundedRectangle, fill = Olive, outline = Sand, outlineWidth = 0.03f, area = new Rect(0f, 0f, 1f, 1f), roundness = 0.3f }));
        hud.counterbg = Box("Counter");
        hud.healthbg = Box("Health");
        hud.ammobg = Picture("LegacyHud/Ammo", 22f, 43f, s =>
        {
            s.Add(SpriteShape.RoundedRectangle, new Color(0.85f, 0.66f, 0.25f), new Rect(0.2f, 0f, 0.6f, 0.75f));
            s.Add(SpriteShape.Circle, new Color(0.72f, 0.5f, 0.2f), new Rect(0.2f, 0.55f, 0.6f, 0.45f));
        });
        hud.textstyle = Text(24, Sand, TextAnchor.MiddleLeft);
        hud.bulletstyle = Text(26, Sand, TextAnchor.MiddleLeft);
        hud.titlestyle = Text(52, Sand);
        hud.pausebtnstyle = Button(new Color(0.3f, 0.36f, 0.2f));
        hud.resumestyle = hud.nextstyle = Button(new Color(0.24f, 0.44f, 0.22f));
        hud.retrystyle = Button(new Color(0.55f, 0.42f, 0.16f));
        hud.homestyle = Button(new Color(0.46f, 0.2f, 0.16f));
    }
}
