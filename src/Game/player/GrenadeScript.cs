using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Every blast: the player's and the enemy's grenades, C4, land mines, vehicle wrecks, rockets and
/// the bomber's bomb. A fuse or an explicit detonation sets it off; it then collects what lies in
/// its radius and damages it through a short window, while the explosion keeps pushing bodies.
/// </summary>
public sealed class GrenadeScript : Behaviour
{
    /// <summary>Fixed damage of the blasts that do not scale with the victim's health.</summary>
    public const float C4Damage = 4500f, LandmineDamage = 150f, BlastDamage = 1000f;
    public const float CarBlastDamage = 300f, TankBlastDamage = 100f;
    /// <summary>The layer blasts never reach (world geometry, bombs, mines).</summary>
    public const int ShieldedLayer = 10;

    /// <summary>Who threw it: its forward is the throw direction.</summary>
    public Transform? player;
    public GameObject? explosion;
    public GameObject? explosionInstance;
    /// <summary>A throw impulse is due on the next physics step.</summary>
    public bool grenade;
    public float force = 200f;
    public float explodeTimer = 4f;
    /// <summary>The fuse runs / the blast has gone off.</summary>
    public bool isTrigger, broken;
    public float forceTimer = 3f;
    public Collider[]? objectsInRange;
    public float power = 50f;
    public float radius = 15f;
    public float damageMultiplier = 1f;
    public Rigidbody? rb;
    public Transform? myTransform;
    public int mask = ~(1 << ShieldedLayer);
    public float distance;
    public bool oncePlayerDam = true;
    public bool isSuicideBomber, isC4, isLandmine, isCar, isBazooka, isHelicopter;
    public AudioClip? explosionSound, collideThudSound;
    public AudioSource? audioSource;
    public Vector3 forceDirection;
    public bool isEnemyGrenade;
    public Transform? target;
    public GameObject? indicatorCanvas;
    public bool isMissile;
    public bool thudPlayed;

    /// <summary>The tank keeps its own once-only flag, apart from the player's.</summary>
    public bool onceTankDam = true;
    /// <summary>The damage window runs on its own clock, whatever the effect does meanwhile.</summary>
    public bool windowOpen;
    // Receivers already hurt by this blast: one soldier has several spine bodies, a car several colliders.
    private readonly HashSet<object> damaged = new();
    private bool activated;

    private static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;

    protected override void Awake() => Activate();

    private void Activate()
    {
        if (activated) return;
        activated = true;
        int m = (int)GameState.GetInstance().currentMission;
        if (m is < 11 or > 13) target = GameObject.FindWithTag("Player")?.transform;
        // A blast carried by a soldier is his bomb, whatever order his configuration is written in.
        if (GetComponent<CharacterDamage>() is not null) isSuicideBomber = true;
        audioSource ??= GetComponent<AudioSource>();
        if (!isMissile) mask = ~(1 << ShieldedLayer);
        myTransform = transform;
        rb ??= GetComponent<Rigidbody>();
        // Blasts set up without an effect of their own show the common explosion.
        if (explosion is null && Templates.IsRegistered(GrenadeTemplates.Explosion)) explosion = Templates.Get(GrenadeTemplates.Explosion);
    }

    private Vector3 Here => (myTransform ?? transform).position;

    protected override void OnCollisionEnter(Collision collision)
    {
        // A thrown grenade's fuse starts at its first contact; the fixed charges wait for their call.
        if (!broken && !isSuicideBomber && !isC4 && !isCar) isTrigger = true;
        if (isEnemyGrenade && !thudPlayed && collision.gameObject.layer == ShieldedLayer)
        {
            thudPlayed = true;
            if (SoundOn && collideThudSound is not null) audioSource?.PlayOneShot(collideThudSound);
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (grenade)
        {
            if (player is not null) forceDirection = player.forward;
            (rb ?? GetComponent<Rigidbody>())?.AddForce(forceDirection * force * dt, ForceMode.Impulse);
            grenade = false;
        }
        if (isTrigger)
        {
            explodeTimer -= dt;
            if (explodeTimer <= 0f) Explode();
        }
        if (!broken) { Warn(); return; }
        if (!windowOpen) return;

        forceTimer -= dt;
        if (forceTimer < 0f)
        {
            windowOpen = false;
            if (explosionInstance != null) Destroy(explosionInstance);
            if (!isCar) Destroy(gameObject);
            return;
        }
        DamagePass();
    }

    private void Explode()
    {
        if (explosion is not null)
        {
            explosionInstance = Instantiate(explosion, Here, Quaternion.identity);
            explosionInstance.SetActive(true);
        }
        broken = true;
        windowOpen = true;
        if (!isCar)
        {
            if (SoundOn && audioSource is not null && explosionSound is not null) audioSource.PlayOneShot(explosionSound);
            objectsInRange = Physics.OverlapSphere(Here, radius, mask);
        }
        if (!isSuicideBomber && !isC4 && GetComponentInChildren<MeshRenderer>() is { } mr) mr.enabled = false;
        if (indicatorCanvas != null) Destroy(indicatorCanvas);
        isTrigger = false;
    }

    /// <summary>A live grenade near the player lights the ring sector it lies in.</summary>
    private void Warn()
    {
        if (isLandmine || isC4 || isSuicideBomber || isCar || isBazooka || target == null) return;
        var toBlast = Here - target.position;
        if (toBlast.magnitude > 2f * radius) return;
        var forward = target.forward;
        float angle = Vector3.Angle(forward, toBlast);
        if (Vector3.Cross(forward, toBlast).y < 0f) angle = -angle;
        if (GameState.GetInstance().currentMission != GameState.AllMissions.k_Tutorial)
            CanvasGrenadeEffects.instance?.EnableIndicator(angle);
    }

    private bool EnemyScaled => isSuicideBomber || isEnemyGrenade;
    private float FixedDamage => isC4 ? C4Damage : isLandmine ? LandmineDamage : BlastDamage;

    /// <summary>One step of the window over what the blast found; each receiver is hurt once per blast.</summary>
    private void DamagePass()
    {
        var list = objectsInRange;
        if (list is null) return;
        var here = Here;
        foreach (var col in list)
        {
            if (col == null) continue;
            if (objectsInRange is null) return;   // a training target ended the pass
            distance = Vector3.Distance(here, col.transform.position);
            DamageOne(col, here);
            Tail(col);
        }
    }

    private void DamageOne(Collider col, Vector3 here)
    {
        if (col.GetComponent<FPSPlayer>() is { } fps)
        {
            if (!oncePlayerDam) return;
            float d = MathF.Max(distance, 1f);
            float share = GameState.GetInstance().currentMission == GameState.AllMissions.k_Ladha_M1 ? 0.1f : 0.5f;
            fps.ApplyDamage(isBazooka ? share * fps.maximumHitPoints : fps.maximumHitPoints / d, false);
            oncePlayerDam = false;
            return;
        }
        if (col.GetComponent<Hit>() is { } prop)
        {
            if (col.GetComponentInParent<WeaponRepository>() is { } store)
            {
                if (damaged.Add(store)) store.SendMessage("DestroyWeaponRepository");
            }
            else prop.DestroyIt();
            return;
        }
        var body = col.attachedRigidbody;
        var root = col.transform.root.gameObject;
        if (BlastTargets.IsTorso(col, root))
        {
            distance = MathF.Max(distance, 1f);
            HurtSoldier(root, here);
            body?.AddExplosionForce(power, here, radius, 3f, ForceMode.Impulse);
            // A living rig is moved by its animation: the push waits for the fall the blast may bring.
            root.GetComponentInChildren<RagdollManager>()?.RememberBlast(power, here, radius, body);
            return;
        }
        if (body is not null && body.gameObject.name == "Bip001 Spine2")
        {
            if (root.name == "HostageManager")
            {
                foreach (var h in root.GetComponentsInChildren<HostageScript>())
                {
                    if (!h.gameObject.activeInHierarchy) continue;
                    h.Die();
                    body.AddExplosionForce(power, here, radius, 3f, ForceMode.Impulse);
                }
            }
            else if (BlastTargets.IsGunnerRoot(root))
            {
                distance = MathF.Max(distance, 1f);
                HurtSoldier(root, here);
                body.AddExplosionForce(power, here, radius, 3f, ForceMode.Impulse);
            }
            return;
        }
        if (body is not null) return;
        if (col.GetComponent<BreakableObject>() is { } barrel)
        {
            if (damaged.Add(barrel)) barrel.ApplyDamage(BlastDamage);
            return;
        }
        if (col.GetComponent("TargetDamage") is { } training)
        {
            training.SendMessage("ApplyDamage");
            objectsInRange = null;
            return;
        }
        for (var t = col.transform; t != null; t = t.parent)
        {
            if (t.GetComponent("DestructableObject") is not { } target) continue;
            if (!damaged.Add(target)) return;
            target.SendMessage("Destruct");
            if (col.transform.parent is { } group)
                foreach (var piece in group.GetComponentsInChildren<Rigidbody>())
                    piece.AddExplosionForce(power, here, radius, 3f, ForceMode.Impulse);
            return;
        }
    }

    private void Tail(Collider col)
    {
        if (col.CompareTag("destroyableHouse"))
        {
            if (damaged.Add(col.gameObject)) col.gameObject.SendMessageUpwards("DestroyHouse");
        }
        else if (col.GetComponentInParent<CarDamage>() is { } car)
        {
            if (damaged.Add(car)) car.Hit(CarBlastDamage);
        }
        else if (onceTankDam && col.GetComponentInParent<TankDamage>() is { } tank)
        {
            tank.ApplyDamage(TankBlastDamage);
            onceTankDam = false;
        }
    }

    /// <summary>A soldier, sniper, boss or gunner under this root takes the blast once.</summary>
    private void HurtSoldier(GameObject root, Vector3 here)
    {
        if (root.GetComponent<CharacterDamage>() is { } cd)
        {
            if (damaged.Add(cd)) cd.ApplyDamage(DamageFor(cd.hitPoints, cd.transform, here), here, here, false);
        }
        else if (BlastTargets.IsSniperRoot(root) && root.GetComponentInChildren<EnemySniperAI>() is { } sniper)
        {
            if (damaged.Add(sniper)) sniper.SendMessage("ApplyDamage", new object[] { DamageFor(sniper.hitPoints, sniper.transform, here), here, here, false });
        }
        else if (root.GetComponentInChildren<BossAI>() is { } boss && boss.GetComponent<CharacterDamage>() is { } bossDamage)
        {
            if (damaged.Add(bossDamage)) bossDamage.ApplyDamage(DamageFor(bossDamage.hitPoints, bossDamage.transform, here), here, here, false);
        }
        else if (BlastTargets.IsGunnerRoot(root) && root.GetComponentInChildren<EnemyGunnerAI>() is { } gunner)
        {
            if (damaged.Add(gunner)) gunner.SendMessage("ApplyDamage", new object[] { DamageFor(gunner.hitPoints, gunner.transform, here), here, here, false });
        }
    }

    /// <summary>
    /// Enemy grenades and bombs take a share of the victim's health falling with distance; the rest a
    /// fixed amount. The distance is the victim's own, whichever of his bodies was met first.
    /// </summary>
    private float DamageFor(float victimHitPoints, Transform victim, Vector3 here)
    {
        if (!EnemyScaled) return FixedDamage;
        distance = MathF.Max(Vector3.Distance(here, victim.position), 1f);
        return victimHitPoints / distance * damageMultiplier;
    }


    // ---- explicit detonations ----

    /// <summary>Arms the fuse to go off on the next physics step; a spent blast stays spent.</summary>
    private void Arm()
    {
        if (broken) return;
        explodeTimer = -1f;
        isTrigger = true;
    }

    /// <summary>The bomber reached his target: stop him where he stands and blow.</summary>
    public void ExplodeBomber()
    {
        if (!isSuicideBomber && GetComponent<EnemyAI>() is not { isSuicideBomber: true } && GetComponent<CharacterDamage>() is not { isSuicideBomber: true }) return;
        isSuicideBomber = true;
        if (GetComponent<NavMeshAgent>() is { } agent) { agent.acceleration = 60f; agent.speed = 0f; }
        Arm();
        if (GetComponentInChildren<Canvas>() is { } canvas) canvas.enabled = false;
        if (GetComponent<EnemyAI>() is { } ai) ai.enabled = false;
        if (GetComponent<NPCAttack>() is { } attack) attack.enabled = false;
        if (GetComponent<CharacterController>() is { } cc) cc.enabled = false;
        GetComponent<CharacterDamage>()?.Die();
    }

    public void ExplodeC4()
    {
        Arm();
        if (GetComponentInChildren<Canvas>() is { } canvas) canvas.enabled = false;
        HideRenderers();
    }

    public void ExplodeLandMine()
    {
        Arm();
        HideRenderers();
    }

    public void ExplodeCar()
    {
        Arm();
        if (GetComponentInChildren<Canvas>() is { } canvas) canvas.enabled = false;
        if (GetComponentInChildren<Rigidbody>() is { } body) { body.isKinematic = false; body.useGravity = true; }
    }

    public void ExplodeBazooka() => Arm();

    private void HideRenderers()
    {
        foreach (var r in GetComponentsInChildren<Renderer>()) r.enabled = false;
    }
}
