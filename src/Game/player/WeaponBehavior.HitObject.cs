using Vanguard.Engine;

namespace Vanguard.Game;

// What one ray of the gun strikes; the impact effects and the receivers' own rules come with the hit dispatch work.
public sealed partial class WeaponBehavior
{
    public void HitObject(Vector3 rayDirection, RaycastHit hit)
    {
        if (hit.collider is not { } col) return;
        if (onceHit && col.gameObject.layer is 13 or 26 && GameStatisticsManager.Instance is { } stats) { stats.totalShotsHitEnemy++; onceHit = false; }
        hitCount++;
        col.gameObject.SendMessageUpwards("ApplyDamage", (float)damage);
        if (hit.rigidbody is { isKinematic: false } body)
            body.AddForceAtPosition(rayDirection.normalized * force / 10f, hit.point, ForceMode.Impulse);
    }
}
