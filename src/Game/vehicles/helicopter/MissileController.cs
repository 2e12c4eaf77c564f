using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The flight of a helicopter bullet or rocket: bullets run straight along their axis; rockets keep
/// a fixed speed and turn toward a locked house (fire and forget) or the crosshair's point (guided).
/// Both are removed 10 s after launch, a rocket exploding at 9 s if it has not yet.
/// </summary>
public sealed class MissileController : Behaviour
{
    public enum MissileType { FNF = 0, Guided = 1 }

    public Rigidbody? rigidbody;
    public bool isBullet;
    public HelicopterController? heli;
    public MissileType type;
    public Transform? target;
    public Transform? PreTarget;

    private Missilecollision? Contact;

    protected override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        Contact = GetComponent<Missilecollision>();
        Invoke(nameof(DestroyMissile), 9f);
    }

    protected override void FixedUpdate()
    {
        if (rigidbody is null || Contact is { exploded: true }) return;
        // A bullet runs 50 units a second along its axis; carried by its body, so that the contacts
        // along its way are seen.
        rigidbody.velocity = transform.forward * (isBullet ? BulletSpeed : Time.deltaTime * 3000f);
    }

    public const float BulletSpeed = 50f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isBullet)
        {
            if (rigidbody is null) transform.position += transform.forward * (BulletSpeed * dt);
            return;
        }
        // An exploded rocket has stopped; it only waits to be removed.
        if (Contact is { exploded: true }) return;
        if (type == MissileType.FNF)
        {
            if (target != null) TurnToward(target.position, 60f * dt);
            return;
        }
        if (heli == null) return;
        if (heli.crossHairTargeting is { hitSuccess: true } aim) TurnToward(aim.lastPoint, 60f * dt);
        else transform.position += transform.forward * (10f * dt);
    }

    private void TurnToward(Vector3 point, float maxDegrees)
    {
        var to = point - transform.position;
        if (to.sqrMagnitude < 1e-6f) return;
        transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(to), maxDegrees);
    }

    public void DestroyMissile()
    {
        Destroy(gameObject, 1f);
        if (!isBullet) GetComponent<Missilecollision>()?.Explode();
    }
}
