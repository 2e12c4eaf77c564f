/*
 * Builds the drone from collider-free primitives and registers it under the name that
 * UAVCircularMovement defines, which also names the root object. The movement component receives
 * the indicator lights in its list as they are made.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The reconnaissance drone ("Drone"): a small grey airframe with two rotors and its red indicator lights, off at first.</summary>
public static class DroneTemplate
{
    /// <summary>
    /// The check lets callers repeat this without registering the name twice.
    /// </summary>
    public static void Register() { if (!Templates.IsRegistered(UAVCircularMovement.DroneResource)) Templates.Register(UAVCircularMovement.DroneResource, Build); }

    private static GameObject Build()
    {
        var root = new GameObject(UAVCircularMovement.DroneResource);
        var grey = LocationKit.Paint(new Color(0.45f, 0.47f, 0.5f), "Drone");
        LocationKit.Part(root.transform, "Body", PrimitiveType.Cube, Vector3.zero, new Vector3(0.8f, 0.25f, 2.2f), grey, 0, collider: false);
        LocationKit.Part(root.transform, "Wings", PrimitiveType.Cube, Vector3.zero, new Vector3(4f, 0.06f, 0.6f), grey, 0, collider: false);
        foreach (var x in new[] { -1.6f, 1.6f })
            LocationKit.Part(root.transform, "Rotor", PrimitiveType.Cylinder, new Vector3(x, 0.15f, 0f), new Vector3(0.9f, 0.02f, 0.9f), grey, 0, collider: false);
        var drone = root.AddComponent<UAVCircularMovement>();
        // The wings are 4 wide, so x = -2 and 2 are their tips. The component is added before this
        // loop because the loop fills its list.
        foreach (var x in new[] { -2f, 2f })
        {
            var light = LocationKit.Part(root.transform, "Indicator", PrimitiveType.Sphere, new Vector3(x, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f),
                LocationKit.Paint(new Color(1f, 0.1f, 0.1f), "DroneIndicator"), 0, collider: false);
            // Each light starts inactive, and the list keeps a reference through which it can be
            // switched on.
            light.SetActive(false);
            drone.indicators.Add(light);
        }
        return root;
    }
}
