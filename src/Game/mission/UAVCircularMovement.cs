using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The reconnaissance drone: it appears high behind a point, flies on a wandering course, lights
/// its indicators for a while and then goes.
/// </summary>
public sealed class UAVCircularMovement : Behaviour
{
    /// <summary>The resource the drone is made from.</summary>
    public const string DroneResource = "Drone";

    public Transform? center;
    public float timeToSwitchOnIndicatorAfterDrone = 2f;
    public float timeToSwitchOffIndicatorAfterDrone = 5f;
    public List<GameObject> indicators = new();
    // The drone's own wander, apart from the game's seeded sequence.
    private static readonly System.Random Wander = new();

    public static UAVCircularMovement? CreateDrone(Transform spawnPosition)
    {
        var template = Resources.Load<GameObject>(DroneResource);
        if (template is null)
        {
            Log.Warning("No \"Drone\" resource: no drone");
            return null;
        }
        var drone = Instantiate(template).GetComponent<UAVCircularMovement>();
        if (drone is null) return null;
        drone.center = spawnPosition;
        drone.Initialize();
        return drone;
    }

    public void Initialize()
    {
        if (center is not null)
        {
            transform.position = center.position + new Vector3(0f, 50f, -20f);
            transform.localRotation = center.localRotation;
        }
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
        // A fixed step a frame, as the drone has always flown.
        transform.position += transform.forward * 1.2f;
        transform.Rotate(0f, Wander.Next(-1, 2), 0f);
    }
}
