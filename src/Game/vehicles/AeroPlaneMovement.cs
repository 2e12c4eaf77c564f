using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A strike plane: flies over the shared target point and fires one missile as it passes.</summary>
public sealed class AeroPlaneMovement : Behaviour
{
    /// <summary>The target point every strike plane shares; set before a strike is called.</summary>
    public static Vector3 targetPosition;
    static AeroPlaneMovement() => StaticReset.Register(() => targetPosition = Vector3.zero);

    public const string ResourceName = "AeroPlane";
    public float speed = 60f;
    private float closest = float.MaxValue;
    private bool fired;

    /// <summary>
    /// Creates a strike plane beside and behind the given transform at 20 above the target's height,
    /// facing the shared target point at its own height; it is removed after 10 s.
    /// </summary>
    public static GameObject? CallJectStrikes(Transform jetTransform, Vector3 targetPos, float x)
    {
        var template = Resources.Load<GameObject>(ResourceName);
        var t = targetPosition;
        var at = new Vector3(jetTransform.position.x + x, t.y + 20f, jetTransform.position.z - GameRandom.Range(90, 150));
        GameObject plane = template is not null ? Instantiate(template, at, Quaternion.identity) : new GameObject(ResourceName);
        plane.transform.position = at;
        if (plane.GetComponent<AeroPlaneMovement>() is null) plane.AddComponent<AeroPlaneMovement>();
        plane.transform.LookAt(new Vector3(t.x, at.y, t.z));
        Destroy(plane, 10f);
        return plane;
    }

    protected override void Update()
    {
        transform.position += transform.forward * (speed * Time.deltaTime);
        float d = Vector3.Distance(transform.position, targetPosition);
        if (d > closest && !fired)
        {
            fired = true;
            BlastAttack.CreateMissile(transform);
        }
        closest = Math.Min(closest, d);
    }
}

/// <summary>The strike plane's missile launch.</summary>
public static class BlastAttack
{
    /// <summary>Missiles launched so far (read by tests and the HUD).</summary>
    public static int missilesLaunched;
    static BlastAttack() => StaticReset.Register(() => missilesLaunched = 0);

    public static void CreateMissile(Transform from) => missilesLaunched++;
}
