using Vanguard.Engine;

namespace Vanguard.Game;

// The soldier's grenade: through his thrower when he carries one, else lobbed from his hand.
public sealed partial class EnemyAI
{
    /// <summary>Fuse of a lobbed grenade, seconds.</summary>
    public const float GrenadeFuse = 4f;
    /// <summary>Nothing is thrown at a target this close or closer.</summary>
    public const float GrenadeMinDistance = 5f;

    /// <summary>The last grenade this soldier lobbed himself (none while he has a thrower).</summary>
    public GameObject? lastGrenade;

    private void ThrowGrenadeAt(Transform aimAt, float radius, float dmg)
    {
        objectWithAnims?.SetTrigger(SoldierAnimators.ThrowTrigger);
        if (grenadeThrowScript != null)
        {
            grenadeThrowScript.gameObject.SendMessage("ThrowGrenade", new object[] { aimAt, radius, dmg });
            return;
        }
        lastGrenade = LobGrenade(aimAt, radius);
    }

    /// <summary>A grenade from the soldier's hand on an arc that comes down at the target; its blast is the grenade's own.</summary>
    private GameObject? LobGrenade(Transform aimAt, float radius)
    {
        var hand = transform.FindDeep("LeftHand") ?? transform;
        // Released in front of the body, clear of the soldier's own colliders.
        var from = (hand == transform ? transform.position + Vector3.up * 1.6f : hand.position) + transform.forward * 0.7f;
        var to = aimAt.position;
        if (Vector3.Distance(from, to) <= GrenadeMinDistance) return null;

        var grenade = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        grenade.name = "EnemyGrenade";
        grenade.layer = LiveGrenadeLayer;
        grenade.transform.position = from;
        grenade.transform.localScale = new Vector3(0.14f, 0.14f, 0.14f);
        if (grenade.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = new Material(new Color(0.25f, 0.3f, 0.18f)) { name = "Grenade" };
        var body = grenade.AddComponent<Rigidbody>();
        body.mass = 0.4f;
        body.drag = 0.1f;
        var blast = grenade.AddComponent<GrenadeScript>();
        blast.radius = radius;
        blast.player = hand;
        blast.grenade = true;
        grenade.AddComponent<EnemyGrenadeFuse>().seconds = GrenadeFuse;

        // Flight time grows with the distance; the launch speed follows from it under gravity.
        var delta = to - from;
        float t = Mathf.Clamp(Flat(delta).magnitude / 12f, 0.6f, 1.8f);
        body.velocity = (delta - 0.5f * Physics.gravity * t * t) / t;
        return grenade;
    }
}

/// <summary>Sets off a lobbed grenade when its fuse runs out, unless its blast went off by itself.</summary>
public sealed class EnemyGrenadeFuse : Behaviour
{
    public float seconds = EnemyAI.GrenadeFuse;
    private float litAt = -1f;

    protected override void Start() => litAt = Time.time;

    protected override void Update()
    {
        if (litAt < 0f || Time.time - litAt < seconds) return;
        litAt = -1f;
        enabled = false;
        var blast = GetComponent<GrenadeScript>();
        if (blast is null || blast.broken) return;
        blast.isTrigger = true;
        gameObject.SendMessage("ExplodeLandMine");
        // A blast that did not take the call must not lie about for ever.
        Destroy(gameObject, 6f);
    }
}
