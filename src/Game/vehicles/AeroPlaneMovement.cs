using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A strike jet: flies low over the shared target point and drops one bomb just past it.</summary>
public sealed class AeroPlaneMovement : Behaviour
{
    /// <summary>The target point every strike jet shares; set before a strike is called.</summary>
    public static Vector3 targetPosition;
    static AeroPlaneMovement() => StaticReset.Register(() => targetPosition = Vector3.zero);

    public const string ResourceName = "AeroPlane";
    /// <summary>Units a second along the jet's nose.</summary>
    public float speed = 60f;
    /// <summary>Seconds a strike jet flies; one that has not dropped its bomb by then stays until 2 s after the drop.</summary>
    public const float LifeTime = 10f, AfterDrop = 2f;

    public Vector3 planePosition;
    public float distance;
    public bool Calculate;
    public Transform? target;
    private float created;

    /// <summary>
    /// Creates a strike jet from the "AeroPlane" template beside and behind the given transform; the
    /// point it flies over is the class-wide <see cref="targetPosition"/>, not the argument.
    /// </summary>
    public static AeroPlaneMovement CallJectStrikes(Transform jetTransform, Vector3 targetPos, float x)
    {
        var template = Resources.Load<GameObject>(ResourceName);
        var plane = template is not null ? Instantiate(template, jetTransform.position, Quaternion.identity) : new GameObject(ResourceName);
        var movement = plane.GetComponent<AeroPlaneMovement>() ?? plane.AddComponent<AeroPlaneMovement>();
        movement.planePosition = jetTransform.position;
        movement.Initialize(x);
        return movement;
    }

    public void Initialize(float xR)
    {
        var t = targetPosition;
        transform.position = new Vector3(planePosition.x + xR, t.y + 20f, planePosition.z - GameRandom.Range(90, 150));
        transform.LookAt(new Vector3(t.x, transform.position.y, t.z));
        created = Time.time;
        distance = Vector3.Distance(t, transform.position);
    }

    protected override void Update()
    {
        transform.position += transform.forward * (speed * Time.deltaTime);
        if (!Calculate)
        {
            float d = Vector3.Distance(transform.position, targetPosition);
            if (d < distance) distance = d;
            else if (d > distance)
            {
                Calculate = true;
                BlastAttack.CreateMissile(transform);
                // A far target is still bombed: the jet goes 2 s after its drop when that is past its 10 s.
                Destroy(gameObject, Math.Max(LifeTime - (Time.time - created), AfterDrop));
            }
        }
    }
}

/// <summary>The strike jet's bomb: falls from the jet and blows like a land mine on the ground.</summary>
public sealed class BlastAttack : Behaviour
{
    public const string ResourceName = "Missile";
    /// <summary>Bombs dropped so far (read by tests).</summary>
    public static int missilesLaunched;
    static BlastAttack() => StaticReset.Register(() => missilesLaunched = 0);

    public Vector3 missilePosition;
    public AudioSource? audioSource;
    public Rigidbody? body;
    public bool exploded;

    /// <summary>Creates the bomb at the jet, a little scattered, and pushes it once along its forward.</summary>
    public static GameObject CreateMissile(Transform jetTransform)
    {
        missilesLaunched++;
        var template = Resources.Load<GameObject>(ResourceName);
        var at = jetTransform.position + new Vector3(GameRandom.Range(-2, 2), -0.5f, GameRandom.Range(-2, 2));
        var missile = template is not null ? Instantiate(template, at, jetTransform.rotation) : new GameObject(ResourceName);
        missile.transform.position = at;
        var blast = missile.GetComponent<BlastAttack>() ?? missile.AddComponent<BlastAttack>();
        blast.missilePosition = at;
        blast.body = missile.GetComponent<Rigidbody>();
        blast.audioSource = missile.GetComponent<AudioSource>();
        blast.body?.AddForce(missile.transform.forward * GameRandom.Range(600, 800), ForceMode.Force);
        return missile;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.gameObject.layer;
        Log.Info("col.gameObject.layer" + layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (layer != 10 && layer != 30 || exploded) return;
        exploded = true;
        GetComponent<GrenadeScript>()?.ExplodeLandMine();
        Destroy(gameObject, 0.6f);
    }
}
