using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The circling drone: made 50 m above and 20 m behind a point, it flies on along its heading,
/// wandering a degree at a time, shows its indicators for a while and is gone.
/// </summary>
public sealed class UAVCircularMovement : Behaviour
{
    public const string ResourceName = "Drone";

    public Transform? center;
    public float timeToSwitchOnIndicatorAfterDrone = 2f, timeToSwitchOffIndicatorAfterDrone = 5f;
    public List<GameObject> indicators = new();

    // Its own chance for the wander: the seeded game random must not move with a debug drone.
    private static readonly Random Wander = new(17);

    /// <summary>Makes the drone from its resource over <paramref name="spawnPosition"/>.</summary>
    public static GameObject? CreateDrone(Transform spawnPosition)
    {
        DroneTemplate.Register();
        var template = Resources.Load<GameObject>(ResourceName);
        if (template is null) { Log.Warning("No \"Drone\" resource to make the drone from"); return null; }
        var drone = Instantiate(template);
        drone.SetActive(true);
        if (drone.GetComponent<UAVCircularMovement>() is { } uav)
        {
            uav.center = spawnPosition;
            uav.Initialize();
        }
        return drone;
    }

    public void Initialize()
    {
        if (center is null) return;
        transform.position = center.position + new Vector3(0f, 50f, -20f);
        transform.localRotation = center.localRotation;
        StartCoroutine(Indicators());
    }

    private IEnumerator Indicators()
    {
        yield return new WaitForSeconds(timeToSwitchOnIndicatorAfterDrone);
        foreach (var i in indicators) i?.SetActive(true);
        yield return new WaitForSeconds(timeToSwitchOffIndicatorAfterDrone);
        Destroy(gameObject);
        yield return new WaitForSeconds(timeToSwitchOffIndicatorAfterDrone);
        foreach (var i in indicators) i?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        transform.position += transform.forward * 1.2f;
        transform.Rotate(0f, Wander.Next(-1, 2), 0f);
    }
}

/// <summary>The drone's resource: a small airframe with its indicator lights, hidden until shown.</summary>
public static class DroneTemplate
{
    public static void Register()
    {
        if (Templates.Get(UAVCircularMovement.ResourceName) is not null) return;
        Templates.Register(UAVCircularMovement.ResourceName, Build);
    }

    private static GameObject Build()
    {
        var root = new GameObject(UAVCircularMovement.ResourceName);
        var grey = LocationKit.Paint(new Color(0.45f, 0.47f, 0.5f), "Drone");
        LocationKit.Part(root.transform, "Body", PrimitiveType.Cube, Vector3.zero, new Vector3(0.8f, 0.25f, 1.6f), grey, 0, collider: false);
        LocationKit.Part(root.transform, "Wing", PrimitiveType.Cube, new Vector3(0f, 0.05f, 0.1f), new Vector3(4f, 0.06f, 0.5f), grey, 0, collider: false);
        var uav = root.AddComponent<UAVCircularMovement>();
        foreach (var x in new[] { -1.9f, 1.9f })
        {
            var light = LocationKit.Part(root.transform, "Indicator", PrimitiveType.Sphere, new Vector3(x, 0.08f, 0.1f), Vector3.one * 0.15f,
                new Material(new Color(1f, 0.15f, 0.1f)) { unlit = true }, 0, collider: false);
            light.SetActive(false);
            uav.indicators.Add(light);
        }
        return root;
    }
}
