using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>An enemy soldier's throwing hand: lobs a grenade at a target far enough away.</summary>
public sealed class GrenadeThrow : Behaviour
{
    /// <summary>Closer than this a soldier does not throw.</summary>
    public const float MinimumThrowDistance = 5f;
    public const float EnemyFuse = 4f;

    public GameObject? GrenadeObject;
    /// <summary>The hand or muzzle the grenade leaves from.</summary>
    public GameObject? shootPointObject;

    protected override void Awake()
    {
        if (GrenadeObject is null && Templates.IsRegistered(GrenadeTemplates.Enemy)) GrenadeObject = Templates.Get(GrenadeTemplates.Enemy);
        shootPointObject ??= transform.FindDeep("RightHand")?.gameObject ?? gameObject;
        // A grenade leaving the hand passes through the thrower and his comrades.
        Physics.IgnoreLayerCollision(GrenadeTemplates.GrenadeLayer, EnemyTemplates.EnemyLayer, true);
        Physics.IgnoreLayerCollision(GrenadeTemplates.GrenadeLayer, EnemyTemplates.BodyLayer, true);
    }

    /// <summary>Throws at the target with the blast radius and damage factor the thrower carries; returns the grenade.</summary>
    public GrenadeScript? ThrowGrenade(Transform target, float radius, float DMG)
    {
        if (shootPointObject == null || target == null || GrenadeObject is null) return null;
        var from = shootPointObject.transform;
        float dist = Vector3.Distance(from.position, target.position);
        if (dist <= MinimumThrowDistance) return null;
        var thrown = Instantiate(GrenadeObject, from.position, from.rotation);
        thrown.SetActive(true);
        if (thrown.GetComponent<GrenadeScript>() is not { } blast) return null;
        blast.player = from;
        blast.forceDirection = from.forward;
        blast.radius = radius;
        blast.isEnemyGrenade = true;
        // Higher targets need a harder throw; the fuse starts on the first bounce.
        blast.force = dist * (target.position.y - from.position.y + 40f);
        blast.explodeTimer = EnemyFuse;
        blast.grenade = true;
        blast.damageMultiplier = DMG;
        return blast;
    }
}
