using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// What the mounted gunner and the sniper share: they hold a post, turn within a yaw limit towards
/// the target, test the line of sight, fire one ray per shot with a spread and a distance
/// fall-off, and keep their own health, health bar, kill statistics and death.
/// </summary>
public abstract class PostShooter : Behaviour
{
    public enum EnemyState { Idle = 0, Attack = 1, Dead = 2 }

    /// <summary>Values of the animation integer "state".</summary>
    public const int AnimIdle = 0, AnimAim = 10, AnimAimDown = 20, AnimAimDone = 11, AnimAimDownDone = 21;

    public EnemyState enemyState = EnemyState.Idle;
    public Transform? target;
    public string targetTag = "Player";
    public float shootRange = 30f;
    public float rotationSpeed = 3f;
    public float viewAngle = 360f;
    public int searchMask;
    public float fireRate = 0.65f;
    public float damage = 10f;
    public float damageX = 15f;
    public float accuracy = 100f;
    public float force = 20f;
    public float hitPoints = 100f;
    /// <summary>Divisor of the health bar's fill.</summary>
    public float maxHealth = 200f;
    public GameObject? healthBar;
    public Image? healthBarImage;
    public bool isShooting;
    public float distanceFromPlayer;
    public float targetWidth = 1.5f;
    public Vector3 inAccuracy;
    public float inAccuracyFactor, inAccuracyFactorRand;
    public Vector3 targetDir, rayOrigin;
    public Transform? shootPointObject;
    public GameObject? muzzle;
    public Animator? animator;
    public AudioClip? firesnd;
    public float fireSndRandPitch = 0.86f;
    public AudioClip? dieSound;
    public int hitHeadShotCount, hitBodyShotCount;
    public float startTime = -1f;
    public float timeTakenToKillFromFirstHit;
    /// <summary>The kill has been counted.</summary>
    public bool dead;
    public Behaviour[] scripts = Array.Empty<Behaviour>();
    public Transform? gunnerBody, gunBody, gunStandBody;
    public GameState.EnemyDifficulty enemyDifficulty;

    private bool _died;

    protected static int Mission => (int)GameState.GetInstance().currentMission;
    protected static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;

    /// <summary>Layers a post's shot can strike.</summary>
    protected abstract int ShotMask { get; }
    /// <summary>The tag of the post's own objects, which stay switched on at death.</summary>
    protected abstract string OwnTag { get; }

    protected override void Start()
    {
        scripts = GetComponentsInChildren<Behaviour>(true);
        AcquireTarget();
        searchMask = (1 << 10) | (1 << 19);
        enemyState = EnemyState.Idle;
        animator ??= GetComponentInChildren<Animator>();
        shootPointObject ??= transform;
        muzzle?.SetActive(false);
    }

    protected abstract void AcquireTarget();

    protected FPSPlayer? PlayerHealth => target != null ? target.GetComponent<FPSPlayer>() : null;

    /// <summary>Where a shot or a look goes: the middle of the target's collider (our figures stand on their origin), else its position.</summary>
    public static Vector3 AimPointOf(Transform t) => t.GetComponent<Collider>() is { enabled: true } c ? c.bounds.center : t.position;

    /// <summary>Nothing on the sight layers between the muzzle and the target, and the target inside the view cone.</summary>
    public bool CanSeeTarget()
    {
        if (target == null) return false;
        var from = (shootPointObject ?? transform).position;
        var aim = AimPointOf(target);
        // Stop just short of the aim point: a target standing on the ground is not hidden by the ground under it.
        var toAim = aim - from;
        if (toAim.magnitude > 0.1f && Physics.Linecast(from, aim - toAim.normalized * 0.05f, searchMask)) return false;
        return Vector3.Angle(transform.forward, transform.position - aim) > (360f - viewAngle) * 0.5f;
    }

    protected bool InRangeAndSeen => target != null && Vector3.Distance(transform.position, target.position) < shootRange && CanSeeTarget();

    protected void SetAnimState(int value) => animator?.SetInteger("state", value);
    protected int AnimState => animator?.GetInteger("state") ?? 0;

    /// <summary>Aim pose by elevation, then turn towards the target within the yaw limit.</summary>
    protected void Aim(bool setPose)
    {
        var from = (shootPointObject ?? transform).position;
        var aim = AimPointOf(target!);
        distanceFromPlayer = Vector3.Distance(from, aim);
        if (setPose)
        {
            float angle = distanceFromPlayer > 0f ? MathF.Asin(Mathf.Clamp((aim.y - from.y) / distanceFromPlayer, -1f, 1f)) * 57.32484f : 0f;
            int s = AnimState;
            if (angle < -22f && distanceFromPlayer > 2f) { if (s is not (AnimAimDown or AnimAimDownDone)) SetAnimState(AnimAimDown); }
            else if (s is not (AnimAim or AnimAimDone)) SetAnimState(AnimAim);
        }
        var dir = target!.position - transform.position;
        dir.y = 0f;
        if (dir.sqrMagnitude < 1e-6f) return;
        float h = Quaternion.LookRotation(dir).eulerAngles.y;
        if (h > 360f - viewAngle / 2f) h -= 360f;
        h = Mathf.Clamp(h, -viewAngle / 2f, viewAngle / 2f);
        transform.rotation = Quaternion.Lerp(transform.rotation, Quaternion.Euler(0f, h, 0f), MathF.Min(rotationSpeed * Time.deltaTime, 1f));
    }

    /// <summary>Half the spread band for a target of width w: w/2 at full accuracy, wider as accuracy falls.</summary>
    public static float SpreadFactor(float width, float accuracyPercent) => NPCAttack.SpreadHalfWidth(width, accuracyPercent);

    /// <summary>One ray from the muzzle, shifted sideways by the spread; the damage goes to the struck layer's receiver.</summary>
    protected Vector3 FireRay(float width)
    {
        inAccuracyFactor = SpreadFactor(width, accuracy);
        inAccuracyFactorRand = GameRandom.Range(-inAccuracyFactor, inAccuracyFactor);
        inAccuracy = new Vector3(inAccuracyFactorRand, 0f, 0f);
        var point = shootPointObject ?? transform;
        var aim = AimPointOf(target!);
        bool ownMuzzle = point != transform;
        float y = point.localPosition.y;
        if (ownMuzzle) point.localPosition = new Vector3(0f, y, 0f);
        targetDir = aim - point.position;
        if (ownMuzzle) point.localPosition = new Vector3(0f, y, 0f) + inAccuracy;
        rayOrigin = point.position;
        if (Physics.Raycast(rayOrigin, targetDir, out var hit, shootRange, ShotMask))
        {
            if (hit.rigidbody is { } rb) rb.AddForceAtPosition(force * targetDir / (Time.fixedDeltaTime * 100f), hit.point);
            float amount = damage * ((1f - distanceFromPlayer / shootRange) * damageX / 100f + 1f);
            Deliver(hit, amount);
        }
        return aim;
    }

    private void Deliver(RaycastHit hit, float amount)
    {
        var go = hit.collider.gameObject;
        switch (go.layer)
        {
            case 9:
                if (go.GetComponent("AppleFall") is not null) go.SendMessage("ApplyDamage", amount);
                break;
            case 10:
                if (go.CompareTag("C4") && go.transform.parent?.GetComponent<BombScript>() is { } bomb)
                {
                    bomb.activated = true;
                    bomb.timerValue = -1f;
                }
                break;
            case 11:
            case 20:
                if (go.GetComponent<FPSPlayer>() is { } player) player.ApplyDamage(amount, false);
                else go.SendMessage("ApplyDamage", new object[] { amount, false });
                break;
            case 19:
                if (go.GetComponent<BreakableObject>() is { } prop) prop.ApplyDamage(amount);
                else go.SendMessage("ApplyDamage", amount);
                break;
            case 29:
                Log.Info("OBJ:" + go.name + " & damage:" + Invariant.ToText(damage));
                if (go.GetComponent<TargetScript>() is { } ts) ts.ApplyDamage(0f);
                else if (go.GetComponent<CarDamage>() is { } car) car.Hit(damage);
                else if (go.GetComponent<HeliDamage>() is { } heli) heli.ApplyDamage(damage);
                else if (go.GetComponent<TankDamage>() is { } tank) tank.SendMessage("ApplyDamage", damage);
                break;
        }
    }

    protected void LaunchTracer(Vector3 aim)
        => BulletTrailManager.Instance?.LaunchTracer((shootPointObject ?? transform).position, aim);

    protected void HitIndicator()
    {
        if (targetTag == "Player") EnemyAINew.ShowHitIndicator(target, transform.position);
    }

    // ---- damage and death ----

    /// <summary>Takes a hit: the bar shows, health falls, head and body hits are counted; at zero the death follows 0.25 s later.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, bool isHeadShot)
    {
        healthBar?.SetActive(true);
        if (hitPoints <= 0f || dead) return;
        hitPoints = MathF.Max(hitPoints - damage, 0f);
        EnemyHealthBar.Show(healthBarImage, hitPoints, maxHealth);
        if (isHeadShot && GameState.GetInstance().currentWeapon != GameState.AllGuns.Knife) hitHeadShotCount++;
        else hitBodyShotCount++;
        if (startTime < 0f) startTime = Time.time;
        if (hitPoints > 0f) return;
        timeTakenToKillFromFirstHit = Time.time - startTime;
        dead = true;
        Invoke(nameof(Die), 0.25f);
        CountObjective();
    }

    public void ApplyDamage(float damage) => ApplyDamage(damage, Vector3.zero, transform.position, false);

    protected abstract void CountObjective();

    /// <summary>Counts a special enemy on the objectives and completes the objective when all of them are dead.</summary>
    protected static void CountOnObjectives(Func<ObjectivesManager, int> died, Action<ObjectivesManager> raise, Func<ObjectivesManager, int> total, string term, int objective)
    {
        if (ObjectivesManager.Instance is not { } o) return;
        raise(o);
        o.ShowDeadCount(term, died(o), total(o), objective);
    }

    public void DieStats()
    {
        float distance = target != null ? Vector3.Distance(transform.position, target.position) : 0f;
        EnemyAINew.RecordKill(hitHeadShotCount, hitBodyShotCount, timeTakenToKillFromFirstHit, distance, reportLongestShot: this is EnemyGunnerAI);
    }

    /// <summary>The death: statistics, kill counters, the body left under "DeadBodies" to fade, the post removed.</summary>
    public void Die()
    {
        if (_died) return;
        _died = true;
        dead = true;
        DieStats();
        BeforeBodyFalls();
        if (dieSound is not null && SoundOn) AudioSource.PlayClipAtPoint(dieSound, transform.position);
        foreach (var e in FindObjectsOfType<EnemyAI>())
            if (e.enemyState != EnemyAI.EnemyState.Attack && e.deathRange > Vector3.Distance(e.transform.position, transform.position))
                e.SendMessage("LookingAround");
        GUI_Controller.KilledAnimals++;
        GUIManagerInGame.KilledAnimals++;
        GameController.waveIndexCounter++;

        // The rig's bodies fall free (the dead pose no longer moves them); the body then fades.
        if (animator is not null)
        {
            animator.SetBool("dead", true);
            animator.Play("Death");
        }
        // The body carries no rig while it lives (it stands on and rides in what a rig would push): it is fitted as it falls.
        RagdollRig.LetFall(gunnerBody is not null ? RagdollRig.FitAtDeath(gunnerBody.gameObject) : GetComponentsInChildren<Rigidbody>());
        foreach (var s in scripts)
        {
            if (s == null || s == this || s.CompareTag(OwnTag)) continue;
            if (s is FadeOut fade) fade.EnableFading();
            else if (s is not (Animator or PoseRig or Collider)) s.enabled = false;
        }
        var bodies = GameObject.Find(GameController.DeadBodiesName) ?? GameObject.FindWithTag("DeadBodies");
        if (gunnerBody is not null)
        {
            if (bodies is not null) gunnerBody.SetParent(bodies.transform, true);
            else gunnerBody.SetParent(null, true);
        }
        DetachGun();
        muzzle?.SetActive(false);
        enemyState = EnemyState.Dead;
        var parent = transform.parent;
        Destroy(parent is not null ? parent.gameObject : gameObject);
    }

    protected abstract void BeforeBodyFalls();
    protected abstract void DetachGun();
}
