/*
 * Runs a sniper who watches from Idle, attacks while the player is in range and seen, and does
 * nothing but keep the muzzle off once Dead. Update starts Shoot whenever isShooting is clear; the
 * coroutine waits, fires one shot, flashes the muzzle and clears the flag, so every exit from it
 * must do the same.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The sniper: holds his post and fires single aimed shots at the player from far away.</summary>
public sealed class EnemySniperAI : PostShooter
{
    public AudioSource? gunSound;

    protected override int ShotMask => (1 << 9) | (1 << 10) | (1 << 11) | (1 << 19) | (1 << 20);
    protected override string OwnTag => "EnemySniper";

    protected override void AcquireTarget()
    {
        gunSound ??= GetComponent<AudioSource>();
        var player = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj ?? GameObject.FindWithTag("Player");
        if (player is not null) target = player.transform;
    }

    private bool PlayerDown => PlayerHealth is { } p && p.hitPoints < 1f;

    /// <summary>
    /// Lets Update keep Aim from setting the pose while a shot animation plays on layer 0.
    /// </summary>
    private bool InOneShot
    {
        get
        {
            if (animator is null || animator.runtimeAnimatorController is null) return false;
            var info = animator.GetCurrentAnimatorStateInfo(0);
            return info.IsName("OneShotNormal") || info.IsName("OneShotDown");
        }
    }

    protected override void Update()
    {
        if (enemyState != EnemyState.Dead && (target == null || PlayerDown)) enemyState = EnemyState.Idle;
        switch (enemyState)
        {
            case EnemyState.Dead:
                muzzle?.SetActive(false);
                break;
            case EnemyState.Idle:
                // A player without a health component passes this test. At exactly 1 hit point no
                // new attack starts, though one under way continues.
                if (target != null && PlayerHealth is not { hitPoints: <= 1f } && InRangeAndSeen)
                {
                    SetAnimState(AnimAim);
                    enemyState = EnemyState.Attack;
                }
                break;
            case EnemyState.Attack:
                if (InRangeAndSeen)
                {
                    Aim(setPose: !InOneShot);
                    if (!isShooting) StartCoroutine(Shoot());
                }
                else
                {
                    enemyState = EnemyState.Idle;
                    muzzle?.SetActive(false);
                }
                break;
        }
    }

    private IEnumerator Shoot()
    {
        isShooting = true;
        // The wait comes before the shot and varies by half either way: a fireRate of 2 gives 1 to
        // 3 seconds.
        yield return new WaitForSeconds(fireRate + GameRandom.Range(-fireRate / 2f, fireRate / 2f));
        // The target may vanish or the sniper die during the wait. Leaving isShooting set here
        // would block all later shots.
        if (target == null || enemyState == EnemyState.Dead) { isShooting = false; yield break; }
        animator?.SetTrigger("shoot");
        var aim = FireRay(BazookaFire.TargetWidth(target));
        if (gunSound is not null && firesnd is not null)
        {
            gunSound.clip = firesnd;
            gunSound.pitch = GameRandom.Range(fireSndRandPitch, 1f);
            // Dividing by the source's volume cancels it: at 0.5 the scale is 1.8, and 1.8 * 0.5 =
            // 0.9. The 0.01 floor avoids dividing by zero.
            if (SoundOn) gunSound.PlayOneShot(firesnd, 0.9f / MathF.Max(0.01f, gunSound.volume));
        }
        LaunchTracer(aim);
        // Skipped when the shoot point is the sniper's own transform, since that would move him.
        if (shootPointObject is { } point && point != transform) point.localPosition = new Vector3(0f, point.localPosition.y, 0f);
        muzzle?.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        muzzle?.SetActive(false);
        isShooting = false;
        HitIndicator();
    }

    protected override void CountObjective()
    {
        int m = Mission;
        if (m is not (2 or 4 or 5 or 42)) return;
        // Mission 42 passes 0; missions 2, 4 and 5 pass 1.
        CountOnObjectives(o => o.snipersDied, o => o.snipersDied++, o => o.snipers, "Snipers Killed", m == 42 ? 0 : 1);
    }

    protected override void BeforeBodyFalls()
    {
        foreach (var head in GetComponentsInChildren<CharacterDamageHead>(true)) Destroy(head.gameObject);
    }

    /// <summary>
    /// Unlike the gunner's weapon, this one is hidden, not unparented.
    /// </summary>
    protected override void DetachGun() => gunBody?.gameObject.SetActive(false);
}
