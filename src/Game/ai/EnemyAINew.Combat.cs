using Vanguard.Engine;

namespace Vanguard.Game;

// Sight, bursts, grenades, targets and the death statistics of the cover soldier.
public sealed partial class EnemyAINew
{
    /// <summary>Layer of live grenades: one near the soldier is an alarm.</summary>
    public const int GrenadeLayer = 28;
    /// <summary>Height of the crouched eye above a cover's standing point.</summary>
    public const float LowEyeHeight = 0.3f;

    // ---- sight and hearing ----

    /// <summary>Sight of the target from the gun (or, with <paramref name="lowerPos"/>, from the low cover position); hearing the player's shots raises the range.</summary>
    public bool CanSeeTarget(bool lowerPos)
    {
        if (AgentLive) agent!.stoppingDistance = 1f;
        if (target == null) return false;
        float range = attackRange;
        targetDistance = Vector3.Distance(transform.position, target.position);
        if (targetPlayer && targetDistance < listenRange && PlayerFiresLoud()) attackRange *= 6f;
        if (targetDistance > range) return false;

        // The low eye sits a little above the standing point, so a line from it never starts on the ground.
        var eye = lowerPos ? coverPosition + new Vector3(0f, LowEyeHeight, 0f) : ShootPoint.position;
        var aim = target.position + (targetType == TargetType.coop ? new Vector3(0f, 0.5f, 0f) : Vector3.zero);
        if (!Physics.Linecast(eye, aim, searchMask)) aimTarget = aim;
        else if (targetPlayer && !Physics.Linecast(eye, target.position + new Vector3(0f, 0.5f, 0f), searchMask))
        {
            aim = target.position + new Vector3(0f, 0.5f, 0f);
            aimTarget = aim;
        }
        else return false;

        targetAngle = Vector3.Angle(transform.forward, transform.position - aim);
        return targetAngle > (360f - viewAngle) / 2f;
    }

    private bool PlayerFiresLoud()
    {
        var weapon = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? WeaponBehaviorComponent;
        if (weapon is null) return false;
        WeaponBehaviorComponent = weapon;
        return weapon.shooting && GameState.GetInstance().currentWeapon != GameState.AllGuns.M1911S;
    }

    /// <summary>A live grenade within <see cref="dontComeCloserRange"/>.</summary>
    public bool GrenadeDetected() => Physics.CheckSphere(transform.position, dontComeCloserRange, 1 << GrenadeLayer);

    /// <summary>Turns the heading towards a point by a share of the way each frame.</summary>
    public void RotateTowards(Vector3 position)
    {
        var dir = position - transform.position;
        dir.y = 0f;
        if (dir.magnitude < 0.1f) return;
        var r = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(dir), rotationSpeed * Time.deltaTime * 10f);
        transform.rotation = Quaternion.Euler(0f, r.eulerAngles.y, 0f);
    }

    /// <summary>Aim down, up or level, by the elevation from the shoot point to the target.</summary>
    private void ChooseAimPose()
    {
        var from = ShootPoint.position;
        float h = Vector3.Distance(from, target!.position);
        float e = h > 0f ? MathF.Asin(Mathf.Clamp((target.position.y - from.y) / h, -1f, 1f)) * 57.32484f : 0f;
        int s = AnimState;
        if (h > 2f && e < -22f) { if (s is not (AnimAimDown or AnimAimDownDone)) SetAnimState(AnimAimDown); }
        else if (h > 2f && e > 1f) { if (s is not (AnimAimUp or AnimAimUpDone)) SetAnimState(AnimAimUp); }
        else SetAnimState(AnimAim);
    }

    // ---- bursts ----

    /// <summary>One frame of a burst of the given length; true on the frame it ends.</summary>
    private bool BurstStep(float length, bool inCover)
    {
        if (wait == 0f)
        {
            if (bazookaEnemy)
            {
                bazookaTip?.SetActive(false);
                objectWithAnims?.SetTrigger("FireBazooka");
                if (!inCover) inShoot = true;
                bazooka?.FireBazooka(target!.position, ShootPoint, 0.25f);
            }
            else
            {
                inShoot = true;
                BroadcastMessage("Fire");
                if (Input.GetKey(KeyCode.LeftShift) && Input.GetKey(KeyCode.LeftControl))
                    grenadeConfig.SetGrenadeConfig(true, 5f, 99f, 0f, 5f, 1f);
                GrenadeRule(length);
            }
        }
        wait += Time.deltaTime;
        if (wait <= length) return false;
        inShoot = false;
        if (targetPlayer) ShowHitIndicator(target, transform.position);
        delay = 0f;
        wait = 0f;
        if (bazookaEnemy) bazookaTip?.SetActive(true);
        return true;
    }

    /// <summary>Counts burst time towards the next throw and throws when it is due and the target is in the throwing band.</summary>
    private void GrenadeRule(float burstLength)
    {
        if (grenadeThrowScript == null || !grenadeConfig.grenadeEnabled || !targetPlayer || target == null) return;
        float g = Vector3.Distance(ShootPoint.position, target.position);
        if (!(g > grenadeConfig.throwDistanceDeActivate && g < grenadeConfig.throwDistanceActivate)) lastGrenadeTime = 0f;
        else if (lastGrenadeTime >= grenadeConfig.throwTime)
        {
            lastGrenadeTime = 0f;
            grenadeThrowScript.ThrowGrenade(target, grenadeConfig.damageRadius, grenadeConfig.DMG);
        }
        else lastGrenadeTime += burstLength;
    }

    /// <summary>The player's hit-direction mark: the angle from his facing to the shooter, negative to the left.</summary>
    internal static void ShowHitIndicator(Transform? target, Vector3 shooter)
    {
        if (target == null || CanvasBloodEffects.instance is not { } marks) return;
        var forward = target.forward;
        var toShooter = shooter - target.position;
        float a = Vector3.Angle(forward, toShooter);
        marks.EnableIndicator(Vector3.Cross(forward, toShooter).y < 0f ? -a : a);
    }

    // ---- targets ----

    /// <summary>Points the soldier at the object with that tag, when one exists; with attack it attacks at once.</summary>
    public void SetTarget(string tag, bool attack)
    {
        var found = string.IsNullOrEmpty(tag) ? null : GameObject.FindWithTag(tag);
        if (found is null) return;
        targetTag = tag;
        target = found.transform;
        aimTarget = target.position;
        if (tag is "Target1" or "Target2")
        {
            targetScript = found.GetComponent<TargetScript>();
            if (targetScript is not null) carDamageScript = null;
            else
            {
                carDamageScript = found.GetComponent<CarDamage>();
                targetScript = null;
            }
        }
        if (found.GetComponent<HeliDamage>() is { } heli)
        {
            heliDamageScript = heli;
            targetType = TargetType.helicopter;
            targetPlayer = false;
        }
        else if ((found.GetComponent<TankDamage>() ?? found.GetComponentInChildren<TankDamage>()) is { } tank)
        {
            tankDamageScript = tank;
            targetType = TargetType.tank;
            targetPlayer = false;
        }
        else if (tag == "Player")
        {
            targetType = TargetType.player;
            targetPlayer = true;
        }
        else targetPlayer = false;
        if (attack) GoToAttack();
    }

    /// <summary>Points the soldier at a given object (an allied soldier it found).</summary>
    public void SetTarget(Transform? t, bool attack)
    {
        if (t == null) return;
        targetTag = t.tag;
        target = t;
        aimTarget = t.position;
        if (t.CompareTag("CoOp")) { targetType = TargetType.coop; targetPlayer = false; }
        else if (t.CompareTag("Player")) { targetType = TargetType.player; targetPlayer = true; }
        else targetPlayer = false;
        if (attack) GoToAttack();
    }

    /// <summary>Swaps to the animation set of the static pose.</summary>
    public void ChangeAnimatorController()
    {
        objectWithAnims ??= GetComponent<Animator>();
        int i = (int)staticEnemyType;
        if (!isStaticEnemy || i >= staticEnemyControllers.Count || objectWithAnims is null) return;
        objectWithAnims.runtimeAnimatorController = staticEnemyControllers[i];
    }

    // ---- death ----

    /// <summary>Reached by the damage receiver's death: statistics, the cover claim and the bazooka objective.</summary>
    public void DieStats()
    {
        if (dead) return;
        float distance = target != null ? Vector3.Distance(transform.position, target.position) : 0f;
        RecordKill(hitHeadShotCount, hitBodyShotCount, timeTakenToKillFromFirstHit, distance, reportLongestShot: false);
        ReleaseCover();
        dead = true;
        inShoot = false;
        // The body stays where it fell: no more running, no rest of a burst.
        StopAgent();
        if (AgentLive) agent!.ResetPath();
        if (gun is not null)
        {
            gun.DisableShootBurst();
            gun.enabled = false;
            gun.muzzleFlash?.gameObject.SetActive(false);
        }
        // The body goes with the dead, where alarms and kill-all look no more.
        var bodies = GameObject.FindWithTag(GameController.DeadBodiesName) ?? GameObject.Find(GameController.DeadBodiesName)
            ?? new GameObject(GameController.DeadBodiesName) { tag = GameController.DeadBodiesName };
        if (transform.parent == null) transform.SetParent(bodies.transform, true);
        objectWithAnims?.SetBool("shooting", false);
        objectWithAnims?.SetBool("dead", true);
        if (bazookaEnemy && Mission is 44 or 2 or 5 or 6 or 9 && ObjectivesManager.Instance is { } objectives)
        {
            objectives.bazookasDied++;
            var gs = GameState.GetInstance();
            objectives.ShowNotificiationAlert(gs.GetLocalizedString("RPG shooters killed", "") + " " + Invariant.ToText(objectives.bazookasDied) + "/" + Invariant.ToText(objectives.bazookas), 0f);
            if (objectives.bazookasDied == objectives.bazookas)
            {
                int objective = Mission switch { 44 => 0, 2 or 5 => 3, 6 => 1, _ => 2 };
                objectives.ObjectiveCompleted(objective);
            }
        }
    }

    /// <summary>
    /// The statistics of one enemy kill shared by soldiers, gunners and snipers: kill counts, head
    /// kills and kill points, the mission accuracy and the longest shot.
    /// </summary>
    public static void RecordKill(int headHits, int bodyHits, float secondsFromFirstHit, float distance, bool reportLongestShot)
    {
        var achievements = Achievements.AchievementsManager.GetInstance();
        achievements.UpdateTotalKills();
        achievements.UpdateWeaponKills();
        var stats = GameStatisticsManager.Instance;
        if (stats is not null) stats.killsCurrentLevel++;
        if (bodyHits < headHits)
        {
            if (stats is not null) stats.headKillsCurrentLevel++;
            achievements.UpdateHeadKills();
            stats?.GiveKillPoints(50, true);
        }
        else if (secondsFromFirstHit < 5f) stats?.GiveKillPoints(25, false);
        if (stats is null) return;
        stats.UpdateCurrentLevelAccuracy();
        if (distance > stats.longestShotDistanceCurrentLevel)
        {
            stats.longestShotDistanceCurrentLevel = distance;
            if (reportLongestShot) achievements.UpdateLongestDistanceShot(distance);
        }
    }
}
