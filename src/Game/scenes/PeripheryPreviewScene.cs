/*
 * Builds a fixed field scene in code and registers it by name, so that loading that name runs
 * Build. Build sets the mission and the light, then the ground and the camera, and then places
 * each thing to be looked at. Route makes a chain of waypoints and returns its first, which
 * SceneSoldier takes as the start of a patrol; a soldier without a route stays on watch.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The small things of the field in one view, for the screenshot check
/// (<c>--scene PeripheryPreview --frames 200</c>): simple scene soldiers on a watch and on two
/// routes, hanging props, an ammunition box, power-ups and a gun on the ground, and a water basin.
/// </summary>
public static class PeripheryPreviewScene
{
    public const string Name = "PeripheryPreview";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        // Changes the shared GameState and comes first, so that anything created below already
        // finds this mission.
        GameState.GetInstance().currentMission = GameState.AllMissions.k_CompoundDay_Gunners;
        RenderSettings.ambientLight = new Color(0.4f, 0.42f, 0.46f);
        RenderSettings.skyColor = new Color(0.5f, 0.65f, 0.85f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.9f);
        var ground = LocationKit.Ground(200f, 200f, new Color(0.42f, 0.45f, 0.32f));
        ground.transform.SetParent(new GameObject("World").transform, true);
        // Carries the same constant as name and tag, so a lookup by either finds it.
        new GameObject(GameController.DeadBodiesName) { tag = GameController.DeadBodiesName };

        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 6f, -14f);
        // Looking 22 degrees down from a height of 6, the middle of the view meets the ground
        // about 14.9 units ahead, near z 0.9, between the pickups and the soldiers.
        cam.transform.rotation = Quaternion.Euler(22f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 65f;
        cam.AddComponent<AudioListener>();

        WaterBasin.Build(new Vector3(-9f, 0f, 10f), new Vector3(8f, 2.5f, 8f), new Color(0.14f, 0.34f, 0.44f));

        // Simple soldiers: one on watch, two walking their routes.
        SceneSoldier(new Vector3(0f, 0f, 12f), 180f, null);
        SceneSoldier(new Vector3(5f, 0f, 4f), 0f, Route("RouteA", new Vector3(5f, 0f, 4f), new Vector3(5f, 0f, 14f), new Vector3(9f, 0f, 14f)));
        SceneSoldier(new Vector3(-3f, 0f, 2f), 90f, Route("RouteB", new Vector3(-3f, 0f, 2f), new Vector3(3f, 0f, 2f)));

        // Hanging props on a beam.
        var beam = LocationKit.Part(null, "Beam", PrimitiveType.Cube, new Vector3(10f, 3.2f, 6f), new Vector3(4f, 0.2f, 0.2f), LocationKit.Paint(new Color(0.4f, 0.28f, 0.16f), "Beam"), LocationKit.WorldLayer);
        beam.transform.position = new Vector3(10f, 3.2f, 6f);
        for (int i = 0; i < 3; i++)
        {
            var prop = LocationKit.Part(null, "HangingProp" + Invariant.ToText(i), PrimitiveType.Sphere, Vector3.zero, Vector3.one * 0.35f, LocationKit.Paint(new Color(0.75f, 0.2f, 0.15f), "Fruit"), 19);
            // Places the props at x 8.8, 10 and 11.2 under a beam that runs from 8 to 12. Their
            // tops reach 2.975, just below its underside at 3.1.
            prop.transform.position = new Vector3(8.8f + i * 1.2f, 2.8f, 6f);
            // Without gravity the body stays hanging until something else sets it moving.
            prop.AddComponent<Rigidbody>().useGravity = false;
            prop.AddComponent<AudioSource>().clip = AudioClip.Synthesise("apple_fall");
            prop.AddComponent<AppleFall>();
        }

        PickupTemplates.AmmoBox(null, new Vector3(-2f, 0f, -4f), 20f, giveGrenade: true);
        PickupTemplates.PowerUp(null, new Vector3(0.5f, 0f, -4f));
        PickupTemplates.PowerUp(null, new Vector3(1.5f, 0f, -4f), giveGrenade: true);
        PickupTemplates.Gun(null, new Vector3(3.5f, 0f, -4f), 60f, GameState.AllGuns.AK47);
    }

    /// <summary>
    /// The waypoints aren't linked here; their order is only that of the children under the holder.
    /// Give at least one point, as an empty list returns null.
    /// </summary>
    private static WaypointScript Route(string name, params Vector3[] points)
    {
        var holder = new GameObject(name).transform;
        WaypointScript? first = null;
        foreach (var p in points)
        {
            var w = new GameObject("Waypoint").transform;
            w.SetParent(holder, false);
            w.position = p;
            var s = w.gameObject.AddComponent<WaypointScript>();
            first ??= s;
        }
        return first!;
    }

    /// <summary>A simple scene soldier: a figure with a controller, the four clips and the enemy gun.</summary>
    public static AI SceneSoldier(Vector3 at, float yaw, WaypointScript? route)
    {
        // Darkening the skin by 0.85 scales its alpha too; adding 0.15 brings an alpha of 1 back
        // to 1.
        var root = Figures.BuildSoldier("SceneSoldier", new Color(0.36f, 0.33f, 0.22f), Figures.DefaultSkin * 0.85f + new Color(0, 0, 0, 0.15f), new Color(0.22f, 0.2f, 0.16f));
        // Kept inactive while it is put together, so its components don't wake before the route,
        // gun and clips are set.
        root.SetActive(false);
        root.transform.position = at;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        root.layer = EnemyTemplates.EnemyLayer;
        var cc = root.AddComponent<CharacterController>();
        // A centre at half the height puts the capsule's foot at the root's own y.
        cc.height = 1.8f; cc.radius = 0.35f; cc.center = new Vector3(0f, 0.9f, 0f);
        // Removed at once, as a normal Destroy would leave it in place when the soldier is
        // activated below.
        if (root.GetComponent<Animator>() is { } animator) EngineObject.DestroyImmediate(animator);
        var clips = root.AddComponent<Animation>();
        foreach (var (n, length) in new[] { (AI.Idle, 2f), (AI.Walk, 1f), (AI.Run, 0.6f), (AI.Shoot, 0.5f) })
            clips.AddClip(new AnimationClip { name = n, length = length }, n);
        if (root.GetComponent<PoseRig>() is { } pose)
        {
            pose.stateToPose[AI.Idle] = "stand";
            pose.stateToPose[AI.Shoot] = "fire";
        }
        var gun = root.AddComponent<NPCAttack>();
        var shoot = new GameObject("ShootPoint");
        shoot.transform.SetParent(root.transform, false);
        shoot.transform.localPosition = new Vector3(0f, 1.45f, 0f);
        gun.shootPointObject = shoot.transform;
        var ai = root.AddComponent<AI>();
        // Patrolling depends only on having a route: null means the soldier keeps the place and
        // yaw given.
        ai.doPatrol = route is not null;
        ai.firstWayPoint = route;
        ai.objectWithAnims = root.transform;
        root.SetActive(true);
        return ai;
    }
}
