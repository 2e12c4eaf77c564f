using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A tank round: it bursts on its first contact or when its lifetime runs out, and hands blast
/// damage to everything within 10 of it, by the first rule that fits each collider.
/// </summary>
public sealed class VGMTankBullet : Behaviour
{
    public const float BlastRadius = 10f;
    public const float BlastDamage = 1000f;
    public const float CarDamage = 300f;
    public const string QuietTag = "TankBullet";
    public const string HouseTag = "destroyableHouse";
    /// <summary>How long a burst's effect stays before it is cleared away.</summary>
    public const float EffectSeconds = 4f;

    public GameObject? explosion;
    public float explosionForce = 300000f;
    public float explosionRadius = 5f;
    public int lifeTimeOfTheBullet = 5;
    public float lifeTime;
    public bool isAntiAirCraftBullet;
    public float power = 50f;
    public float radius = 15f;

    /// <summary>Set at the burst: removal waits for the end of the frame, and a second contact or the
    /// lifetime in the same frame must not burst the round again.</summary>
    public bool exploded;

    protected override void Awake()
    {
        if (GetComponent<Rigidbody>() is { } rb)
        {
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
        }
    }

    protected override void Update()
    {
        lifeTime += Time.deltaTime;
        if (gameObject.activeInHierarchy && lifeTime > lifeTimeOfTheBullet) Explosion();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Info(collision.gameObject.name);
        Explosion();
    }

    public void Explosion()
    {
        if (exploded) return;
        exploded = true;
        var here = transform.position;
        if (!CompareTag(QuietTag) && explosion is not null)
        {
            var fx = Instantiate(explosion, here, transform.rotation);
            fx.SetActive(true);
            Destroy(fx, EffectSeconds);
        }
        Blast(here, isAntiAirCraftBullet, power, radius);
        Destroy(gameObject);
    }

    /// <summary>Blast damage around a point, as a round of this kind deals it.</summary>
    public static void Blast(Vector3 here, bool antiAircraft, float power = 50f, float radius = 15f)
    {
        var done = new HashSet<object>();
        foreach (var col in Physics.OverlapSphere(here, BlastRadius))
        {
            if (col == null) continue;
            BlastOne(col, here, antiAircraft, power, radius, done);
        }
    }

    private static void Push(Rigidbody? body, Vector3 here, float power, float radius)
        => body?.AddExplosionForce(power, here, radius, 3f, ForceMode.Impulse);

    private static void BlastOne(Collider col, Vector3 here, bool antiAircraft, float power, float radius, HashSet<object> done)
    {
        var go = col.gameObject;
        if (go.CompareTag(HouseTag))
        {
            Log.Info("Hit house: " + go.name);
            if (!antiAircraft && go.GetComponent<DestroyableHouse>() is { } house) house.DestroyHouse();
            return;
        }
        if (go.GetComponent<Hit>() is { } prop)
        {
            if (col.GetComponentInParent<WeaponRepository>() is { } store)
            {
                Log.Error("Destroy WR - 0");
                if (done.Add(store)) store.SendMessage("DestroyWeaponRepository");
            }
            else prop.DestroyIt();
            return;
        }
        var body = col.attachedRigidbody;
        var root = col.transform.root.gameObject;
        // Our soldier rigs carry no named torso bodies: their shot colliders (on limb bodies or none) stand for them.
        bool soldierBody = (body is null || RagdollRig.IsTorsoBody(body)) && BlastTargets.IsSoldierBody(col, root);
        // A soldier is fitted with his rig as he falls: the push waits for it.
        if (soldierBody) root.GetComponentInChildren<RagdollManager>()?.RememberBlast(power, here, radius, body);
        if (body is not null && RagdollRig.IsRigBody(body) && !soldierBody) return;
        if (body is not null || soldierBody)
        {
            bool gunnerBody = body?.gameObject.name == "Bip001 Spine2" || (soldierBody && BlastTargets.IsGunnerRoot(root) && root.GetComponent<CharacterDamage>() is null);
            if (BlastTargets.IsSpine(body) || (soldierBody && !gunnerBody))
            {
                if (root.GetComponent<CharacterDamage>() is { } cd) cd.ApplyDamage(BlastDamage, here, here, false);
                else if (BlastTargets.IsSniperRoot(root))
                {
                    root.GetComponentInChildren<EnemySniperAI>()?.ApplyDamage(BlastDamage, here, here, false);
                    Push(body, here, power, radius);
                }
                else if (root.GetComponentInChildren<BossAI>() is { } boss) boss.GetComponent<CharacterDamage>()?.ApplyDamage(BlastDamage, here, here, false);
                Push(body, here, power, radius);
            }
            else if (gunnerBody)
            {
                if (root.name == "HostageManager")
                {
                    foreach (var h in root.GetComponentsInChildren<HostageScript>())
                    {
                        if (!h.gameObject.activeInHierarchy) continue;
                        h.Die();
                        Push(body, here, power, radius);
                    }
                }
                else if (BlastTargets.IsGunnerRoot(root))
                {
                    root.GetComponentInChildren<EnemyGunnerAI>()?.ApplyDamage(BlastDamage, here, here, false);
                    Push(body, here, power, radius);
                }
            }
            return;
        }
        if (go.GetComponent<BreakableObject>() is { } breakable)
        {
            breakable.ApplyDamage(BlastDamage);
            return;
        }
        if (go.GetComponent("TargetDamage") is { } target)
        {
            target.SendMessage("ApplyDamage");
            return;
        }
        for (var t = col.transform; t != null; t = t.parent)
        {
            if (t.GetComponent("DestructableObject") is not { } destructable) continue;
            // Once a blast: the object breaks at the first of its colliders.
            if (!done.Add(destructable)) return;
            destructable.SendMessage("Destruct");
            if (col.transform.parent is { } group)
                foreach (var piece in group.GetComponentsInChildren<Rigidbody>()) Push(piece, here, power, radius);
            return;
        }
        if (go.GetComponent<CarDamage>() is { } car) car.Hit(CarDamage);
    }
}
