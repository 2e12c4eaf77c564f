using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The scenery effects together for the screenshot check (<c>--scene ScenicPreview --frames 150</c>):
/// the cloud layer seen from below with its tuning panel and its shadow on the ground, an escort
/// car and an armoured car looping a road, the armoured one burning with its smoke in the wind,
/// rain round a standing figure beside a roofed shelter, two background figures, and a reflection
/// probe with its settings buttons and a rain pool that mirrors what it sees.
/// </summary>
public static class ScenicPreview
{
    public const string Name = "ScenicPreview";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        CarTemplates.Register();
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.48f);
        RenderSettings.skyColor = new Color(0.42f, 0.6f, 0.86f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.84f, 0.9f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 300f;
        RenderSettings.fogEndDistance = 2400f;
        RenderSettings.fogColor = new Color(0.78f, 0.84f, 0.9f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);

        var ground = LocationKit.Ground(3000f, 3000f, new Color(0.44f, 0.5f, 0.34f));
        ground.name = "Ground";
        LocationKit.Road(new Vector3(-60f, 0f, 40f), new Vector3(60f, 0f, 40f));

        // A shelter on posts: under its roof the rain stops.
        var shelter = new GameObject("Shelter") { layer = LocationKit.WorldLayer };
        shelter.transform.position = new Vector3(10f, 0f, 14f);
        var wood = LocationKit.Paint(new Color(0.45f, 0.33f, 0.2f), "Post");
        foreach (var (x, z) in new[] { (-2.5f, -2f), (2.5f, -2f), (-2.5f, 2f), (2.5f, 2f) })
            LocationKit.Part(shelter.transform, "Post", PrimitiveType.Cube, new Vector3(x, 1.4f, z), new Vector3(0.25f, 2.8f, 0.25f), wood, LocationKit.WorldLayer);
        LocationKit.Part(shelter.transform, "Roof", PrimitiveType.Cube, new Vector3(0f, 2.95f, 0f), new Vector3(6f, 0.3f, 5f),
            LocationKit.Paint(new Color(0.5f, 0.22f, 0.15f), "Roof"), LocationKit.WorldLayer);
        LocationKit.House(new Vector3(18f, 0f, 20f), 0f, new Vector3(6f, 4f, 6f), new Color(0.75f, 0.66f, 0.5f), new Color(0.42f, 0.3f, 0.22f));

        var standing = SceneryKit.Figure(new Vector3(4f, 0f, 13f), 200f, new Color(0.25f, 0.3f, 0.22f));
        standing.name = "Player";
        SceneryKit.Rain(standing.transform);
        SceneryKit.Figure(new Vector3(-6f, 0f, 22f), 160f, new Color(0.6f, 0.3f, 0.2f));
        SceneryKit.Figure(new Vector3(-8f, 0f, 21f), 120f, new Color(0.2f, 0.3f, 0.55f));

        var route = new List<Transform>();
        foreach (var x in new[] { 60f, -60f })
        {
            var w = new GameObject("Waypoint");
            w.transform.position = new Vector3(x, 0f, 40f);
            w.AddComponent<WaypointScript>();
            route.Add(w.transform);
        }
        CarOnRoad(CarTemplates.EscortCar, new Vector3(-14f, 0.1f, 40f), route, burning: false);
        CarOnRoad(CarTemplates.ArmoredCar, new Vector3(6f, 0.1f, 40f), route, burning: true);

        // Placed so that a dense patch of its shadow lies on the ground in front of the camera.
        SceneryKit.CloudLayer(new Vector3(-151f, 160f, 748f), panel: true, seed: 3);

        var canvas = UIFactory.CreateCanvas("ScenicCanvas", 5);
        var probe = SceneryKit.ReflectionProbe(new Vector3(0f, 4f, 30f), new Vector3(80f, 20f, 80f));
        SceneryKit.ReflectionButtons(canvas.transform, probe);
        // A rain pool in front of the shelter that mirrors what the probe sees.
        var pool = LocationKit.Part(null, "Water", PrimitiveType.Cube, new Vector3(1f, 0.03f, 9f), new Vector3(9f, 0.04f, 5f),
            LocationKit.Paint(new Color(0.2f, 0.26f, 0.3f), "RainPool"), LocationKit.WorldLayer, collider: false);
        SceneryKit.Reflective(pool.GetComponent<MeshRenderer>()!, 0.7f);

        var eye = new GameObject("Main Camera") { tag = "MainCamera" };
        eye.transform.SetPositionAndRotation(new Vector3(-4f, 2.2f, -6f), Quaternion.Euler(-14f, 18f, 0f));
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        cam.farClipPlane = 4000f;
        eye.AddComponent<AudioListener>();
    }

    private static void CarOnRoad(string template, Vector3 at, List<Transform> route, bool burning)
    {
        var car = Templates.Instantiate(template, at, Quaternion.Euler(0f, 90f, 0f))!;
        car.SetActive(true);
        var ai = car.GetComponent<CarAI>()!;
        ai.waypoints = new List<Transform>(route);
        ai.MaxSpeed = 16f;
        if (!burning) return;
        var damage = car.GetComponent<CarDamage>()!;
        // Alight, with enough left to burn through the shot.
        damage.Health = 199f + 30f * 30f;
        damage.Flame?.SetActive(true);
        if (damage.Flame?.transform.Find("Smoke")?.GetComponent<ParticleSystem>() is { } smoke) SceneryKit.Wind(smoke).delay = 1f;
    }
}
