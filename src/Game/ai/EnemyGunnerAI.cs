/*
 * Runs a gunner who fights from a fixed post as a small state machine: Idle until a target is in
 * range and seen, Attack while that holds, and Dead, which Update never leaves. Each frame Update
 * first drops a living gunner to Idle if his target is lost, then acts on the state. In Attack it
 * aims and starts the Shoot coroutine, with isShooting letting one run at a time. SetTarget picks
 * the target and the health scripts that TargetLost reads.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The mounted gunner: holds his post behind a machine gun on a tripod.</summary>
public sealed class EnemyGunnerAI : PostShooter
{
    public HeliDamage? heliDamageScript;
    public TankDamage? tankDamageScript;
    public GameObject? enemyMarker;
    /// <summary>Hide the gun and tripod at death.</summary>
    public bool gunRigidbodiesOnDie;
    /// <summary>The first-shot alert of mission 16 has been given.</summary>
    public bool alertOthers;
    public AudioSource? gunSound;

    protected override int ShotMask => (1 << 9) | (1 << 10) | (1 << 11) | (1 << 19) | (1 << 20) | (1 << 29);
    protected override string OwnTag => "EnemyGunner";

    protected override void AcquireTarget()
    {
        gunSound ??= GetComponent<AudioSource>();
        SetTarget(targetTag);
    }

    /// <summary>The player (through the main camera) for "Player"; otherwise the object with that tag, with its helicopter or tank health.</summary>
    public void SetTarget(string tag)
    {
        // Already on the player, the lookup goes through the camera's CameraKick and falls back to
        // the tag. Returning from another target takes the general path below, which also replaces
        // the helicopter and tank scripts.
        if (tag == "Player" && targetTag == "Player")
        {
            var player = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj ?? GameObject.FindWithTag("Player");
            if (player is not null) target = player.transform;
            return;
        }
        var found = string.IsNullOrEmpty(tag) ? null : GameObject.FindWithTag(tag);
        // When nothing carries the tag, the current target, tag and health scripts stay as they
        // were.
        if (found is null) return;
        targetTag = tag;
        target = found.transform;
        heliDamageScript = found.GetComponent<HeliDamage>();
        tankDamageScript = heliDamageScript is null ? found.GetComponentInChildren<TankDamage>() : null;
    }

    /// <summary>
    /// Health below 1 counts as dead, so a remaining 0.5 already loses the target.
    /// </summary>
    private bool TargetLost()
        => target == null
           || (targetTag == "Player" && PlayerHealth is { } p && p.hitPoints < 1f)
           || (heliDamageScript != null && heliDamageScript.health < 1f)
           || (tankDamageScript != null && tankDamageScript.health < 1f);

    protected override void Update()
    {
        if (Mission == 1 && GameController.Instance is { spotterEnabled: true } && target != null && enemyMarker is not null)
        {
            float d = Vector3.Distance(target.position, transform.position);
            Log.Info("Distance " + Invariant.ToText(d));
            // Fixed at 0.05 up to 50 and 0.1 from 125, proportional between: 100 gives 100 / 125 *
            // 0.1 = 0.08.
            float a = d >= 125f ? 0.1f : d <= 50f ? 0.05f : d / 125f * 0.1f;
            enemyMarker.transform.localScale = new Vector3(a, a, a);
        }
        // Dead is excluded because Idle would let a dead gunner attack again.
        if (enemyState != EnemyState.Dead && TargetLost()) enemyState = EnemyState.Idle;
        switch (enemyState)
        {
            case EnemyState.Dead:
                gunSound?.Stop();
                muzzle?.SetActive(false);
                break;
            case EnemyState.Idle:
                gunSound?.Stop();
                // A downed player has just forced Idle above; without this check the same frame
                // would go straight back to Attack.
                bool playerDown = targetTag == "Player" && PlayerHealth is { } p && p.hitPoints < 1f;
                if (target != null && !playerDown && InRangeAndSeen)
                {
                    SetAnimState(AnimAim);
                    enemyState = EnemyState.Attack;
                    muzzle?.SetActive(true);
                }
                break;
            case EnemyState.Attack:
                if (InRangeAndSeen)
                {
                    Aim(setPose: true);
                    if (!isShooting)
                    {
                        StartCoroutine(Shoot());
                        AlertSoldiers();
                    }
                }
                else
                {
                    SetAnimState(AnimIdle);
                    enemyState = EnemyState.Idle;
                    muzzle?.SetActive(false);
                }
                break;
        }
    }

    /// <summary>
    /// Mission 16 alerts on the first shot only, mission 17 on every shot, other missions not at
    /// all. Without a controller the range is 0, and the strict comparison then wakes nobody.
    /// </summary>
    private void AlertSoldiers()
    {
        if (Mission == 16) { if (alertOthers) return; alertOthers = true; }
        else if (Mission != 17) return;
        float range = GameController.Instance?.actionRange ?? 0f;
        foreach (var e in FindObjectsOfType<EnemyAI>())
            if (e.enemyState != EnemyAI.EnemyState.Attack && Vector3.Distance(e.transform.position, transform.position) < range)
                e.GoToAttack();
    }

    /// <summary>
    /// Fires first and waits afterwards, so isShooting stays set for one fireRate and spaces the
    /// shots.
    /// </summary>
    private IEnumerator Shoot()
    {
        isShooting = true;
        float width = targetTag == "Player" ? BazookaFire.TargetWidth(target) : targetTag.Contains("Target") ? 3f : targetWidth;
        var aim = FireRay(width);
        if (gunSound is not null && firesnd is not null)
        {
            gunSound.clip = firesnd;
            // A clip still playing is not restarted, so the sound carries on across shots until
            // Idle or Dead stops it.
            if (SoundOn && !gunSound.isPlaying) gunSound.Play();
        }
        LaunchTracer(aim);
        yield return new WaitForSeconds(fireRate);
        isShooting = false;
        HitIndicator();
    }

    protected override void CountObjective()
    {
        int m = Mission;
        if (m is not (1 or 2 or 5 or 6 or 24)) return;
        // The last argument is 0 for mission 24, 1 for mission 1, and 2 for missions 2, 5 and 6.
        CountOnObjectives(o => o.gunnersDied, o => o.gunnersDied++, o => o.gunners, "Dead Gunners", m switch { 24 => 0, 1 => 1, _ => 2 });
    }

    protected override void BeforeBodyFalls()
    {
        // Needs a GunnerGear on this object or a parent. Only mesh renderers are switched off,
        // inactive children included; the objects themselves stay active.
        if (!gunRigidbodiesOnDie || GetComponentInParent<GunnerGear>() is not { } gear) return;
        foreach (var part in new[] { gear.Gun, gear.Tripod })
            if (part is not null)
                foreach (var r in part.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
    }

    protected override void DetachGun()
    {
        // Passing true keeps the world position, so the gun and stand remain in place once
        // unparented.
        gunBody?.SetParent(null, true);
        gunStandBody?.SetParent(null, true);
    }
}

/// <summary>The gun and tripod of a gunner's post, hidden at his death where the mission asks for it.</summary>
public sealed class GunnerGear : Behaviour
{
    public GameObject? Gun;
    public GameObject? Tripod;
}
