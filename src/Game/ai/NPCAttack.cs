using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The gun of every soldier on foot that fires bullets. The soldier's brain sends <c>Fire</c>; the
/// gun fires a burst of instant shots at its rate, with a spread on the player, damage that falls off
/// with distance, and hands the damage to whatever the ray struck by its collision layer.
/// </summary>
public sealed class NPCAttack : Behaviour
{
    /// <summary>Layers an enemy or allied shot can strike.</summary>
    public static readonly int ShotMask = (1 << 9) | (1 << 10) | (1 << 11) | (1 << 19) | (1 << 20) | (1 << 22) | (1 << 26) | (1 << 29);

    public float range = 100f;
    public int burstShots;
    public float damage = 10f;
    public float damageX = 15f;
    public float fireRate = 0.097f;
    public float accuracy = 100f;
    public float force = 20f;
    public float damageAmt;
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting;
    public float shootStartTime;
    public float shootElapsedTime;
    public int bulletsPerClip = 50;
    public int bulletsLeft;
    public Transform? shootPointObject;
    public Vector3 inAccuracy;
    public float targetWidth, inAccuracyFactor, inAccuracyFactorRand;
    public Vector3 targetDir, rayOrigin;
    public float distanceFromPlayer;
    public bool alertOthers;
    public float alarmTimer;
    public bool alarmTimerStarted;
    public bool mFlashState;
    public ParticleSystem? hitParticles;
    public Renderer? muzzleFlash;
    public AudioClip? firesnd;
    public float fireSndRandPitch = 0.86f;

    public EnemyAI? AIComponent;
    public EnemyAINew? AIComponentNew;
    public CoopAI? AIComponentCoOp;
    /// <summary>The simple scene soldier, the fourth kind of owner.</summary>
    public AI? AIComponentSimple;

    protected override void Start()
    {
        AIComponent = GetComponent<EnemyAI>();
        if (AIComponent is null) AIComponentNew = GetComponent<EnemyAINew>();
        if (AIComponent is null && AIComponentNew is null) AIComponentCoOp = GetComponent<CoopAI>();
        if (AIComponent is null && AIComponentNew is null && AIComponentCoOp is null) AIComponentSimple = GetComponent<AI>();
        shootStartTime = -2f * fireRate;
        bulletsLeft = bulletsPerClip;
        hitParticles = GetComponentInChildren<ParticleSystem>();
        if (hitParticles is not null) hitParticles.playOnAwake = false;
        muzzleFlash?.gameObject.SetActive(false);
        shootPointObject ??= transform;
    }

    private Transform? Target => AIComponent?.target ?? AIComponentNew?.target ?? AIComponentCoOp?.target ?? AIComponentSimple?.target;

    private float OwnerShootRange => AIComponent?.shootRange ?? AIComponentNew?.shootRange ?? AIComponentCoOp?.shootRange ?? AIComponentSimple?.shootRange ?? 1f;

    private Vector3 AimPoint(bool forTracer = false)
    {
        // Our figures and the player stand on their pivots: shots go for the middle of the body instead of the feet.
        if (AIComponent is not null) return AIComponent.target is { } t0 ? t0.position + BodyLift(t0) : transform.position;
        if (AIComponentNew is { } cover)
        {
            var lift = cover.target is { } t1 ? BodyLift(t1) : Vector3.zero;
            return (forTracer ? cover.target?.position ?? cover.aimTarget : cover.aimTarget) + lift;
        }
        if (AIComponentCoOp?.target is { } t) return t.position + (forTracer ? new Vector3(0f, 0.75f, 0f) : AIComponentCoOp.targetYOffset);
        if (AIComponentSimple?.target is { } t2) return t2.position + BodyLift(t2);
        return transform.position;
    }

    // ---- burst ----

    protected override void Update()
    {
        if (alarmTimerStarted) alarmTimer += Time.deltaTime;
        shootElapsedTime = Time.time - shootStartTime;
        if (shootElapsedTime >= fireRate) shooting = false;
        if (doneShooting || shotsFired >= burstShots + randShotsAmt)
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
            return;
        }
        Fire();
        if (!randBurstState)
        {
            randShotsAmt = 5;
            randBurstState = true;
        }
    }

    /// <summary>Reached by the message <c>Fire</c>: one shot when the last is old enough, starting or continuing a burst.</summary>
    public void Fire()
    {
        if (bulletsLeft == 0) return;
        if (!shooting)
        {
            FireOneShot();
            shootStartTime = Time.time;
            shooting = true;
            doneShooting = false;
            if (!alertOthers)
            {
                alertOthers = true;
                AlertOthers();
            }
        }
        else if (shootElapsedTime >= fireRate)
        {
            shooting = false;
        }
    }

    public void DisableShootBurst() => doneShooting = true;

    private void AlertOthers()
    {
        float range = GameController.Instance?.actionRange ?? 0f;
        foreach (var e in FindObjectsOfType<EnemyAI>())
            if (e.gameObject != gameObject && e.enemyState != EnemyAI.EnemyState.Attack && Vector3.Distance(e.transform.position, transform.position) < range)
                e.GoToAttack();
        foreach (var e in FindObjectsOfType<EnemyAINew>())
            if (e.gameObject != gameObject && e.aiState != EnemyAINew.EnemyState.Attack && Vector3.Distance(e.transform.position, transform.position) < range)
                e.GoToAttack();
    }

    // ---- one shot ----

    /// <summary>Lowest accuracy a spread is worked out with, percent: 0 would make the spread endless.</summary>
    public const float MinAccuracy = 1f;

    /// <summary>
    /// Half the width of the sideways spread on a target of that width: within half the width at
    /// accuracy 100, the full width either side at 50. Accuracy at or below 0 counts as <see cref="MinAccuracy"/>.
    /// </summary>
    public static float SpreadHalfWidth(float width, float accuracy)
    {
        float a = float.IsFinite(accuracy) ? MathF.Max(accuracy, MinAccuracy) : 100f;
        return width * 0.5f + (width / (a / 100f) - width) * 0.5f;
    }

    /// <summary>From a target's pivot up to the middle of its body (nothing for a target without a collider).</summary>
    internal static Vector3 BodyLift(Transform target) =>
        new(0f, MathF.Max(PostShooter.AimPointOf(target).y - target.position.y, 0f), 0f);

    /// <summary>The width a shooter spreads over: the target's box, else its capsule (the player's body); none without either.</summary>
    internal static float? BodyWidth(Transform? target)
    {
        if (target == null) return null;
        if (target.GetComponent<BoxCollider>() is { } box) return box.size.x;
        if (target.GetComponent<CapsuleCollider>() is { } capsule) return capsule.radius * 2f;
        return null;
    }

    public void FireOneShot()
    {
        float offset = 0f;
        bool atPlayer = (AIComponent is { targetPlayer: true, targetTag: "Player" }) || (AIComponentNew is { targetPlayer: true, targetTag: "Player" });
        if (atPlayer && BodyWidth(Target) is { } width)
        {
            targetWidth = width;
            inAccuracyFactor = SpreadHalfWidth(targetWidth, accuracy);
            inAccuracyFactorRand = GameRandom.Range(-inAccuracyFactor, inAccuracyFactor);
            offset = inAccuracyFactorRand;
        }
        inAccuracy = new Vector3(offset, 0f, 0f);
        var muzzle = shootPointObject ?? transform;
        float y = muzzle.localPosition.y;
        muzzle.localPosition = new Vector3(0f, y, 0f);
        targetDir = AimPoint() - muzzle.position;
        muzzle.localPosition = new Vector3(0f, y, 0f) + inAccuracy;
        rayOrigin = muzzle.position;

        if (Physics.Raycast(rayOrigin, targetDir, out var hit, range, ShotMask))
        {
            if (hit.rigidbody is { } rb) rb.AddForceAtPosition(force * targetDir / (Time.fixedDeltaTime * 100f), hit.point);
            int layer = hit.collider.gameObject.layer;
            if (hitParticles is not null && layer is not (11 or 20 or 22))
            {
                hitParticles.transform.position = hit.point;
                hitParticles.transform.rotation = Quaternion.FromToRotation(Vector3.up, hit.normal);
                hitParticles.Emit(1);
            }
            // Unclamped fall-off, except that a shot far beyond the range does nothing rather than heal.
            damageAmt = MathF.Max(0f, damage * ((1f - distanceFromPlayer / OwnerShootRange) * damageX / 100f + 1f));
            Log.Info("SHOOTING AT:" + layer);
            Deliver(hit, layer);
        }

        var source = GetComponent<AudioSource>();
        if (source is not null && firesnd is not null)
        {
            source.clip = firesnd;
            source.pitch = GameRandom.Range(fireSndRandPitch, 1f);
            if (Prefs.GetInt("soundfx", 0) == 1 && !source.isPlaying) source.PlayOneShot(firesnd, 0.9f / MathF.Max(0.01f, source.volume));
        }
        shotsFired++;
        mFlashState = true;
        enabled = true;
    }

    /// <summary>Hands the shot's damage to the receiver of the struck collider's layer.</summary>
    private void Deliver(RaycastHit hit, int layer)
    {
        var go = hit.collider.gameObject;
        var from = transform.position;
        object[] SoldierHit(float amount) => new object[] { amount, Vector3.zero, from, false };
        switch (layer)
        {
            case 9:
                if (AIComponentCoOp is null && go.GetComponent<CoopAI>() is not null) go.GetComponent<CharacterDamage>()?.SendMessage("ApplyDamage", SoldierHit(damageAmt));
                break;
            case 10:
                // A bomb struck by enemy fire goes off on its next frame, defused or not.
                if (go.CompareTag("C4") && go.transform.parent?.GetComponent<BombScript>() is { } bomb)
                {
                    bomb.activated = true;
                    bomb.timerValue = -1f;
                }
                break;
            case 11:
                go.SendMessage("ApplyDamage", new object[] { damageAmt, false });
                StealthAlarmCheck();
                break;
            case 19:
                go.SendMessage("ApplyDamage", damageAmt);
                break;
            case 20:
                go.SendMessage("ApplyDamage", new object[] { damageAmt, false });
                break;
            case 22:
                Log.Info("ATTACKING: " + go.name);
                if (go.GetComponent<EnemyAI>() is not null || go.GetComponent<EnemyAINew>() is not null)
                    go.GetComponent<CharacterDamage>()?.SendMessage("ApplyDamage", SoldierHit(damageAmt));
                else if (go.GetComponent<EnemyGunnerAI>() is not null || go.GetComponent<EnemySniperAI>() is not null)
                    go.SendMessage("ApplyDamage", SoldierHit(damageAmt));
                break;
            case 26:
                // Hostages are fair game only once their time is nearly out, the alarm is up, or on the rescue path.
                if (go.GetComponent<HostageScript>() is { } hostage
                    && (hostage.timerValue < 1f || GameController.Instance is { alarmRaised: true }
                        || GameState.GetInstance().currentMission == GameState.AllMissions.k_PathwayRescue_Hostage))
                    hostage.ApplyDamage(damage, Vector3.zero, from, false, false);
                break;
            case 29:
                Log.Info("OBJ:" + go.name + " & damage:" + damage.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (go.GetComponent("TargetScript") is not null) go.SendMessage("ApplyDamage", damageAmt);
                else if (go.GetComponent("CarDamage") is not null) go.SendMessage("Hit", damage);
                else if (go.GetComponent("HeliDamage") is not null) go.SendMessage("ApplyDamage", damage);
                break;
        }
    }

    /// <summary>In the stealth missions a second hit on the player after 3.5 s raises the alarm.</summary>
    private void StealthAlarmCheck()
    {
        var gc = GameController.Instance;
        if (gc is null || gc.alarmRaised) return;
        int m = (int)GameState.GetInstance().currentMission;
        if (!(m is 28 or 30 or 31 || (m == 35 && gc.currentWaveIndex == 0))) return;
        if (!alarmTimerStarted) { alarmTimerStarted = true; return; }
        if (alarmTimer <= 3.5f) return;
        if (m == 30) gc.RaiseAlarm(1);
        else gc.SendMessage("RaiseAlarmAllHostages", -1);
    }

    // ---- flash and tracer, after movement ----

    protected override void LateUpdate()
    {
        var flashObject = muzzleFlash?.gameObject;
        if (Target is null) { flashObject?.SetActive(false); return; }
        var aim = AimPoint(forTracer: true);
        distanceFromPlayer = Vector3.Distance((shootPointObject ?? transform).position, aim);
        bool inFiringState;
        bool inShoot;
        bool animatorIdle = false;
        if (AIComponent is not null)
        {
            inFiringState = AIComponent.enemyState == EnemyAI.EnemyState.Attack;
            inShoot = AIComponent.inShoot;
            var info = AIComponent.objectWithAnims?.GetCurrentAnimatorStateInfo(0);
            animatorIdle = info is { } i && (i.IsName("idle") || i.IsName("idle1"));
        }
        else if (AIComponentNew is not null)
        {
            inFiringState = AIComponentNew.aiState is EnemyAINew.EnemyState.Shoot or EnemyAINew.EnemyState.CoverShoot;
            inShoot = AIComponentNew.inShoot;
            var info = AIComponentNew.objectWithAnims?.GetCurrentAnimatorStateInfo(0);
            animatorIdle = info is { } i && (i.IsName("idle") || i.IsName("idle1"));
        }
        else if (AIComponentCoOp is not null)
        {
            inFiringState = AIComponentCoOp.aiState is CoopAI.AIState.Shoot or CoopAI.AIState.CoverShoot;
            inShoot = AIComponentCoOp.inShoot;
        }
        else inFiringState = inShoot = AIComponentSimple is { shooting: true };
        if (!inFiringState) { flashObject?.SetActive(false); return; }
        flashObject?.SetActive(Time.frameCount % 5 == 0 && inShoot && !animatorIdle);
        var anims = AIComponent?.objectWithAnims ?? AIComponentNew?.objectWithAnims;
        if (shootElapsedTime < fireRate && mFlashState)
        {
            if (muzzleFlash is not null) muzzleFlash.enabled = true;
            if (AIComponentCoOp is null) anims?.SetBool("MuzzleFlashActive", true);
            mFlashState = false;
            BulletTrailManager.Instance?.LaunchTracer(muzzleFlash?.transform.position ?? (shootPointObject ?? transform).position, aim);
        }
        else if (shootElapsedTime >= fireRate && !mFlashState)
        {
            if (muzzleFlash is not null) muzzleFlash.enabled = false;
            if (AIComponentCoOp is null) anims?.SetBool("MuzzleFlashActive", false);
        }
    }
}
