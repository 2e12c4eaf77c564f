using Vanguard.Engine;

namespace Vanguard.Game;

// The soldier's grenade goes through his throwing hand, the same thrower every enemy uses.
public sealed partial class EnemyAI
{
    /// <summary>The last grenade this soldier threw.</summary>
    public GameObject? lastGrenade;

    private void ThrowGrenadeAt(Transform aimAt, float radius, float dmg)
    {
        objectWithAnims?.SetTrigger(SoldierAnimators.ThrowTrigger);
        if (grenadeThrowScript is not GrenadeThrow thrower) return;
        // The throw leaves along the hand's forward: face the target first.
        var flat = aimAt.position - transform.position;
        flat.y = 0f;
        if (flat.sqrMagnitude > 0.01f) transform.rotation = Quaternion.LookRotation(flat);
        lastGrenade = thrower.ThrowGrenade(aimAt, radius, dmg)?.gameObject ?? lastGrenade;
    }
}
