/*
 * Applies what a ray or blade sweep cast by FireOneShot has struck. HitObject pushes loose bodies,
 * picks the damage receiver by layer and then by the components found, counts the hit for the
 * statistics and runs the tracer, impact and mark effects. DamageAt scales by aimDistance, which
 * UpdateCrosshair measures along the view, and not by the length of the ray that hit. FireOneShot
 * resets hitCount and onceHit, so both span all rays of one shot. SpawnShell stands apart from
 * this path: it builds a spent case and throws it out of the gun.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

// What one ray of the gun strikes: the receiver is chosen by the struck collider's layer.
public sealed partial class WeaponBehavior
{
    /// <summary>The damage of a hit at this aim distance: damageX percent more point-blank, plain at full range.</summary>
    public float DamageAt(float distance)
    {
        // A blade skips the scaling. For a gun with damage 10, damageX 15 and range 100, a hit at
        // 0 gives 11.5, at 50 gives 10.75 and at 100 gives 10.
        if (IsMelee) return damage;
        float value = damage * ((1f - distance / range) * damageX / 100f + 1f);
        var gs = GameState.GetInstance();
        if (gs.IsHostageStealthMission() && gs.currentWeapon == GameState.AllGuns.M1911S)
            value *= WeaponProperties.GetInstance().stealthPistolDamageMultiplier[0];
        return value;
    }

    public void HitObject(Vector3 rayDirection, RaycastHit hit)
    {
        if (hit.collider is not { } col) return;
        var go = col.gameObject;
        var root = col.transform.root.gameObject;
        // Leaves before the push, the damage and the effects, so HUD objects in the scene do not
        // react to shots.
        if (root.name == MissionHudRootName) return;
        var parent = col.transform.parent?.gameObject;
        float value = DamageAt(aimDistance);
        var camPos = mainCamTransform?.position ?? transform.position;
        bool gun = !IsMelee;
        bool counts = false;
        // The push grows with the length of the ray's direction, as a longer cast carries more.
        if (hit.rigidbody is { useGravity: true } pushed)
            pushed.AddForceAtPosition(rayDirection * force / (Time.fixedDeltaTime * 100f), hit.point);

        // A layer without a case, or layers 10 and 19 when struck by a blade, gets no damage here,
        // but the effects after the switch still run.
        switch (go.layer)
        {
            case 9:
                go.SendMessage("ApplyDamage", (float)damage);
                break;
            case 10 when gun:
                if (go.CompareTag("C4")) parent?.SendMessage("ForceExplode");
                else if (go.CompareTag("Mine")) { parent?.SendMessage("ForceExplode"); counts = true; }
                else if (go.CompareTag("destructible")) parent?.SendMessage("Destruct");
                break;
            case 12:
                if (go.GetComponent<CarDamage>() is { } car) { Log.Info("CarDamage"); car.Hit(damage); }
                break;
            case 13:
                // Taken as a hit first and withdrawn in the last else, so a layer 13 collider with
                // no known receiver does not raise the hit statistics.
                counts = true;
                // The same four values as the direct ApplyDamage call, packed into one array
                // because SendMessage passes a single argument.
                var args = new object[] { value, rayDirection, camPos, false };
                // The order matters: the first receiver found takes the damage and ends the
                // search, so one ray never hurts two. The struck object is asked before its root.
                // The boss branch is reached when CharacterDamage sits on neither of them but on a
                // child of the root.
                if ((go.GetComponent<CharacterDamage>() ?? root.GetComponent<CharacterDamage>()) is { } soldier)
                    soldier.ApplyDamage(value, rayDirection, camPos, false);
                else if ((go.GetComponent<EnemyGunnerAI>() ?? root.GetComponentInChildren<EnemyGunnerAI>()) is { } gunner)
                    gunner.SendMessage("ApplyDamage", args);
                else if (root.GetComponentInChildren<BossAI>() is not null && root.GetComponentInChildren<CharacterDamage>() is { } boss)
                    boss.ApplyDamage(value, rayDirection, camPos, false);
                else if ((go.GetComponent<EnemySniperAI>() ?? root.GetComponentInChildren<EnemySniperAI>()) is { } sniper)
                    sniper.SendMessage("ApplyDamage", args);
                else counts = false;
                break;
            case 19 when gun:
                if (go.GetComponent<BreakableObject>() is { } barrel) { barrel.ApplyDamage(damage); counts = true; }
                else go.SendMessage("ApplyDamage", (float)damage);   // explosive and mine props
                break;
            case 26:
                // A hostage takes damage through this layer too, but leaves counts false, so the
                // hit is not credited as one on an enemy.
                if (go.GetComponent<CharacterDamageHead>() is { } head) { head.ApplyDamage(value, Vector3.zero, transform.position); counts = true; }
                else if (go.GetComponent<HostageScript>() is { } hostage) hostage.SendMessage("ApplyDamage", new object[] { value, rayDirection, camPos, false, true });
                break;
            case 29:
                go.SendMessage("ApplyDamage");
                counts = true;
                break;
        }

        // Eight pellets on one target add one hit: the first lowers onceHit, and FireOneShot
        // raises it again for the next shot.
        if (counts && onceHit && GameStatisticsManager.Instance is { } stats)
        {
            stats.shotsHitEnemyCurrentLevel++;
            onceHit = false;
        }
        var effects = Effects;
        if (!IsMelee) effects?.BulletTracers(rayDirection, muzzleFlash, FPSWalkerComponent is { belowWater: true });
        if (!go.CompareTag("Flesh"))
        {
            // Only hits on something other than flesh alert the soldiers nearby and leave marks.
            AlertSoldiersNear(hit.point);
            effects?.ImpactEffects(hit);
            effects?.BulletMarks(hit);
        }
        else
        {
            // Only the first flesh hit of a shot (a shotgun's pellets, a blade's sweep) bursts.
            hitCount++;
            if (hitCount == 1) effects?.ImpactEffects(hit);
        }
    }
    /// <summary>The impact effects on the weapon holder.</summary>
    public WeaponEffects? WeaponEffectsComponent;
    /// <summary>
    /// Looked up on first use and kept; while nothing is found the field stays null and the next
    /// use looks again.
    /// </summary>
    private WeaponEffects? Effects => WeaponEffectsComponent ??= (weaponObj ?? PlayerWeaponsComponent?.gameObject)?.GetComponent<WeaponEffects>();

    // Spent cases: where they leave the gun, how hard and which way they fly, how they spin.
    public Transform? shellEjectPosition;
    public Vector3 shellEjectDirection;
    public Vector3 shellScale = Vector3.one;
    public float shellEjectDelay;
    public float shellForce = 0.2f;
    public float shellUp = 0.75f, shellSide = 1f, shellForward = 0.1f;
    public float shellRotateUp = 0.25f, shellRotateSide = 0.25f;
    public float shellDuration = 5f;
    public AudioClip[] shellSounds = Array.Empty<AudioClip>();

    /// <summary>One spent case: a physics case thrown out to the side and a visible case easing after it.</summary>
    public IEnumerator SpawnShell()
    {
        if (shellEjectDelay > 0f) yield return new WaitForSeconds(shellEjectDelay);
        var from = shellEjectPosition ?? muzzleFlash ?? transform;
        var (body, mesh) = ShellEjection.MakeCase(from.position, from.rotation, shellScale);
        // With the default shellSide 1, shellUp 0.75 and shellForward 0.1 the local throw is 0.7
        // to 1.1 sideways, 0.45 to 0.825 up and 0.04 to 0.06 forward.
        var eject = new Vector3(
            shellSide * 0.7f + shellSide * 0.4f * GameRandom.value,
            shellUp * 0.6f + shellUp * 0.5f * GameRandom.value,
            shellForward * 0.4f + shellForward * 0.2f * GameRandom.value);
        var shell = body.GetComponent<ShellEjection>()!;
        shell.playerObj = playerObj;
        shell.gunObj = gameObject;
        shell.lerpShell = mesh.transform;
        shell.WeaponBehaviorComponent = this;
        shell.shellRotateUp = shellRotateUp;
        shell.shellRotateSide = shellRotateSide;
        shell.shellDuration = shellDuration;
        // An empty list leaves the case with the sounds it already has.
        if (shellSounds.Length > 0) shell.shellSounds = shellSounds;
        // Turned from the ejection point's axes into world axes, since AddForce takes a world
        // vector; otherwise cases would fly the same way wherever the gun points.
        shellEjectDirection = from.TransformDirection(eject);
        body.GetComponent<Rigidbody>()!.AddForce(shellEjectDirection * shellForce, ForceMode.Impulse);
    }

    /// <summary>A shot landing near a soldier who is not fighting makes him look around.</summary>
    private static void AlertSoldiersNear(Vector3 point)
    {
        foreach (var soldier in FindObjectsOfType<EnemyAI>())
        {
            if (soldier.enemyState == EnemyAI.EnemyState.Attack) continue;
            // A range of 35 gives a reach of 20. Stealth soldiers are measured by a different
            // range from the others.
            float reach = (soldier.isStealthMode ? soldier.dontComeCloserRange : soldier.deathRange) / 1.75f;
            if (Vector3.Distance(soldier.transform.position, point) < reach) soldier.SendMessage("LookingAround");
        }
    }
}
