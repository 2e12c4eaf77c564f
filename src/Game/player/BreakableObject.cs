/*
 * Damage wears the barrel down until ApplyDamage, at zero hit points, spawns the explosion,
 * gathers the colliders around it once and hides the barrel. A lit flame does the same work by
 * itself, since Update lowers the hit points each frame and calls ApplyDamage when they run out.
 * From then on Update goes over the gathered colliders every frame until forceTimer runs down,
 * then destroys the explosion and the barrel. The damaged set and oncePlayerDam limit the hurt to
 * soldiers and player across those frames, while BlastBody sorts bodies outside our own rigs by
 * name.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>An explosive barrel: burns down when hurt, then blasts everything in range for a short window.</summary>
public sealed class BreakableObject : Behaviour
{
    public float hitPoints = 150f;
    public GameObject? explosion;
    public GameObject? explosionInstance;
    public GameObject? flame;
    public bool broken;
    public Transform? myTransform;
    public float flameThresh = 100f;
    public float rateOfDecay = 40f;
    public Collider[]? objectsInRange;
    public float power = 50f;
    public float radius = 15f;
    public Rigidbody? rb;
    public float forceTimer = 3f;
    public int mask;
    public float distance = 10f;
    public bool oncePlayerDam = true;
    public AudioClip? explosionSound;
    public AudioSource? audioSource;
    public bool wrBarrel;
    // Receivers already hurt by this blast: the window runs every frame and one soldier has several spine bodies.
    private readonly HashSet<GameObject> damaged = new();

    private static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;

    protected override void Awake()
    {
        myTransform = transform;
        // All layers except 10 and 12, so DetectBodies gathers no colliders from those two.
        mask = ~((1 << 10) | (1 << 12));
        audioSource ??= GetComponent<AudioSource>();
    }

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        // The flame needs no further hit to finish the barrel: a hit of 60 on 150 leaves 90, which
        // lights it, and at 40 a second it blows up 2.25 seconds later.
        if (hitPoints > 0f && hitPoints <= flameThresh) flame?.SetActive(true);
        // The broken check keeps hits that land during the blast window from spawning a second
        // explosion.
        if (hitPoints > 0f || broken) return;
        if (explosion is not null)
        {
            explosionInstance = Instantiate(explosion, transform.position, Quaternion.identity);
            // Gathered only here, so whoever comes into the radius later in the window is not
            // struck.
            DetectBodies();
            flame?.SetActive(false);
            if (SoundOn && explosionSound is not null) audioSource?.PlayOneShot(explosionSound);
        }
        if (GetComponent<AudioSource>() is { } src)
        {
            // The pitch follows the time scale, so slow motion deepens the sound: at half speed it
            // lies between 0.475 and 0.5.
            src.pitch = GameRandom.Range(0.95f * Time.timeScale, Time.timeScale);
            if (SoundOn) src.Play();
        }
        if (GetComponent<MeshRenderer>() is { } mr) mr.enabled = false;
        if (GetComponent<BoxCollider>() is { } box) box.enabled = false;
        broken = true;
    }

    public void DetectBodies() => objectsInRange = Physics.OverlapSphere(transform.position, radius, mask);

    protected override void Update()
    {
        if (flame is { activeSelf: true })
        {
            hitPoints -= rateOfDecay * Time.deltaTime;
            // The hit points are already spent, so zero damage is enough to reach the explosion
            // path.
            if (hitPoints <= 0f) ApplyDamage(0f);
        }
        if (!broken || explosionInstance == null) return;

        forceTimer -= Time.deltaTime;
        if (forceTimer < 0f)
        {
            // Done before the barrel is destroyed, because the cover point is looked up through
            // its parent.
            if (CoverPointsManager.Instance is { } cpm && transform.parent?.GetComponentInChildren<CoverParent>() is { } cp)
                cpm.RemoveCoverPoint(cp);
            Destroy(explosionInstance);
            Destroy(gameObject);
            return;
        }
        if (objectsInRange is null) return;

        if (wrBarrel && GetComponentInParent<WeaponRepository>() is { } store) store.SendMessage("DestroyWeaponRepository");
        var here = transform.position;
        foreach (var col in objectsInRange)
        {
            // The list dates from the explosion, so an entry may have been destroyed in an earlier
            // frame.
            if (col == null) continue;
            var player = col.GetComponent<FPSPlayer>();
            if (player is null && col.GetComponent<Hit>() is { } prop)
            {
                if (!wrBarrel && col.transform.parent?.GetComponent<WeaponRepository>() is { } s) s.SendMessage("DestroyWeaponRepository");
                else prop.DestroyIt();
            }
            if (player is null && col.attachedRigidbody is { } body && !RagdollRig.IsRigBody(body))
            {
                rb = body;
                BlastBody(body, col, here);
            }
            else if (player is null && col.gameObject.layer == EnemyTemplates.BodyLayer
                     && col.transform.root.GetComponent<CharacterDamage>() is { } soldier && damaged.Add(soldier.gameObject))
            {
                // Our rigs carry no named spine bodies: they are struck through their shot colliders.
                soldier.ApplyDamage(1000f, here, here, false);
                // Reached once per soldier, as damaged.Add refuses him from his second collider or
                // frame on; in BlastBody the push repeats every frame.
                col.attachedRigidbody?.AddExplosionForce(power, here, radius, 3f);
                // A soldier is fitted with his rig as he falls: the push waits for it.
                soldier.GetComponentInChildren<RagdollManager>()?.RememberBlast(power, here, radius, col.attachedRigidbody);
            }
            if (player is not null && oncePlayerDam)
            {
                // At the barrel's own spot the distance counts as 1, so the hurt stays finite.
                distance = Vector3.Distance(col.transform.position, here);
                if (distance < 6f)
                {
                    // With 100 maximum hit points this takes 50 at distance 4, 100 at 2 and at
                    // most 200 from 1 inwards.
                    player.ApplyDamage(2f * player.maximumHitPoints / MathF.Max(distance, 1f), false);
                    // Cleared only by a real hit, so a gathered player who starts beyond 6 and
                    // comes nearer during the window is still hurt.
                    oncePlayerDam = false;
                }
            }
        }
    }

    private void BlastBody(Rigidbody body, Collider col, Vector3 here)
    {
        var name = body.gameObject.name;
        var root = col.transform.root.gameObject;
        if (name is "Bip01_Spine2" or "Bip01_Spine" or "Bip001 Spine1")
        {
            if (root.GetComponent<CharacterDamage>() is { } cd && damaged.Add(root)) cd.ApplyDamage(1000f, here, here, false);
            body.AddExplosionForce(power, here, radius, 3f);
        }
        else if (name == "Bip001 Spine2")
        {
            if (root.name == "HostageManager")
            {
                // One struck spine is enough to kill all the hostages under the manager.
                foreach (var h in root.GetComponentsInChildren<HostageScript>())
                {
                    h.Die();
                    body.AddExplosionForce(power, here, radius, 3f);
                }
            }
            else if (root.name is "EnemyGunner" or "EnemySniper")
            {
                // The array holds the arguments in the order CharacterDamage.ApplyDamage declares
                // them: damage, direction, attacker position, head shot.
                if (damaged.Add(root)) root.SendMessage("ApplyDamage", new object[] { 1000f, here, here, false });
                body.AddExplosionForce(power, here, radius, 3f);
            }
        }
    }
}
