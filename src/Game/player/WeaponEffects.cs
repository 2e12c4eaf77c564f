/*
 * Turns each reported hit into a burst, a sound and a mark, and each shot into a tracer and a
 * spent case. Awake first fills every effect, mark and sound set left empty, so the public methods
 * have something to pick from. BulletTracers, ImpactEffects and BulletMarks run when called, while
 * LateUpdate finds shots by itself by watching the held gun's shootStartTime. The last two hit
 * methods read the surface through SurfaceOf and the melee state through HeldGun, so burst, sound
 * and mark follow the same two facts. Bursts come from shared particle systems that are moved and
 * emitted in place; marks are copied and hung on the struck object.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The visible and audible side of the player's hits, on the inventory holder: tracers, impact
/// bursts and sounds by surface, bullet marks, and a spent case for every shot of the gun in hand.
/// Anything left unset on the scene object is made here from particles and primitives.
/// </summary>
public sealed class WeaponEffects : Behaviour
{
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public GameObject? weaponObj;
    /// <summary>
    /// A slot set on the scene object is kept; Awake builds only those that are null. These objects
    /// are reused for each hit, not copied, so they must outlive the hits.
    /// </summary>
    public GameObject? dirtImpact, metalImpact, woodImpact, waterImpact, glassImpact, fleshImpact, stoneImpact;
    public GameObject? dirtImpactMelee, metalImpactMelee, woodImpactMelee, stoneImpactMelee;
    /// <summary>
    /// Holds the burst chosen by the latest ImpactEffects call and is overwritten by the next one.
    /// </summary>
    public GameObject? impactObj;
    public ParticleSystem? tracerParticles, bubbleParticles;
    /// <summary>
    /// Awake replaces a set only when its length is 0. A set holding a null entry is kept, and
    /// BulletMarks then places nothing when that entry is drawn.
    /// </summary>
    public GameObject[] dirtMarks = Array.Empty<GameObject>(), metalMarks = Array.Empty<GameObject>(), woodMarks = Array.Empty<GameObject>();
    public GameObject[] glassMarks = Array.Empty<GameObject>(), stoneMarks = Array.Empty<GameObject>();
    public GameObject[] dirtMarksMelee = Array.Empty<GameObject>(), metalMarksMelee = Array.Empty<GameObject>(), woodMarksMelee = Array.Empty<GameObject>();
    public GameObject? markObj;
    public AudioClip[] defaultImpactSounds = Array.Empty<AudioClip>(), metalImpactSounds = Array.Empty<AudioClip>(), woodImpactSounds = Array.Empty<AudioClip>();
    public AudioClip[] waterImpactSounds = Array.Empty<AudioClip>(), glassImpactSounds = Array.Empty<AudioClip>(), fleshImpactSounds = Array.Empty<AudioClip>();
    public AudioClip[] stoneImpactSounds = Array.Empty<AudioClip>();
    public AudioClip[] defaultImpactSoundsMelee = Array.Empty<AudioClip>(), metalImpactSoundsMelee = Array.Empty<AudioClip>(), woodImpactSoundsMelee = Array.Empty<AudioClip>();
    public AudioClip[] fleshImpactSoundsMelee = Array.Empty<AudioClip>(), stoneImpactSoundsMelee = Array.Empty<AudioClip>();
    public AudioClip? hitSound;
    /// <summary>
    /// Recomputed by ImpactEffects on every hit that has a collider, so a value set from outside
    /// lasts only until then.
    /// </summary>
    public float hitVolumeAmt = 1f;
    /// <summary>
    /// Both ends are inclusive, because BulletTracers adds 1 to the upper one before drawing.
    /// </summary>
    public int tracerMinEmission = 1, tracerMaxEmission = 1;
    /// <summary>Seconds a bullet mark stays.</summary>
    public const float MarkLife = 30f;

    /// <summary>The struck surface, from the struck object's tag; unknown tags count as dirt.</summary>
    public enum Surface { Dirt, Metal, Wood, Water, Glass, Flesh, Stone }

    private GameObject? pool;
    /// <summary>
    /// The gun and shot time LateUpdate saw last; a shot is recognised as a difference from this
    /// pair.
    /// </summary>
    private WeaponBehavior? watchedGun;
    private float watchedShot;

    protected override void Awake()
    {
        // References set beforehand win. The effects are made here so that they exist before the
        // first hit is reported.
        PlayerWeaponsComponent ??= GetComponent<PlayerWeapons>();
        weaponObj ??= gameObject;
        MakeMissingEffects();
    }

    /// <summary>
    /// Tags must match exactly, including case. Bursts and marks both classify through this method,
    /// so a new surface needs a case here and in the choices of ImpactEffects and BulletMarks.
    /// </summary>
    public static Surface SurfaceOf(GameObject struck) => struck.tag switch
    {
        "Metal" => Surface.Metal,
        "Wood" => Surface.Wood,
        "Water" => Surface.Water,
        "Glass" => Surface.Glass,
        "Flesh" => Surface.Flesh,
        "Stone" => Surface.Stone,
        _ => Surface.Dirt,
    };

    /// <summary>
    /// Reading this also writes WeaponBehaviorComponent. While the inventory reports no current
    /// gun, the last known one is returned, so the result is null only if no gun was ever set or
    /// seen.
    /// </summary>
    private WeaponBehavior? HeldGun => WeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? WeaponBehaviorComponent;

    // ---- tracers ----

    public void BulletTracers(Vector3 direction, Transform? muzzleFlash, bool underWater)
    {
        // Under water the bubbles take the tracer's place; without an emitter or a muzzle nothing
        // is shown.
        var emitter = underWater ? bubbleParticles : tracerParticles;
        if (emitter is null || muzzleFlash is null) return;
        var t = emitter.transform;
        // Tracers start 0.5 ahead of the muzzle, bubbles 0.2 behind it, both along the muzzle's
        // own forward rather than the shot direction.
        t.position = muzzleFlash.position + muzzleFlash.forward * (underWater ? -0.2f : 0.5f);
        // A near-zero direction has no heading to look along, so the emitter keeps the rotation of
        // its previous use.
        if (direction.sqrMagnitude > 1e-8f) t.rotation = Quaternion.LookRotation(direction);
        // The integer range leaves out its upper bound, hence the + 1: with 1 and 1 it draws from
        // Range(1, 2) and always emits one.
        emitter.Emit(GameRandom.Range(tracerMinEmission, tracerMaxEmission + 1));
    }

    // ---- impacts ----

    public void ImpactEffects(RaycastHit hit)
    {
        if (hit.collider is not { } col) return;
        var gun = HeldGun;
        // With no gun known the hit counts as a ranged one.
        bool melee = gun is { IsMelee: true };
        var surface = SurfaceOf(col.gameObject);
        (impactObj, var sounds, var probe) = (surface, melee) switch
        {
            (Surface.Metal, false) => (metalImpact, metalImpactSounds, metalImpactSounds),
            (Surface.Metal, true) => (metalImpactMelee, metalImpactSoundsMelee, metalImpactSoundsMelee),
            (Surface.Wood, false) => (woodImpact, woodImpactSounds, woodImpactSounds),
            (Surface.Wood, true) => (woodImpactMelee, woodImpactSoundsMelee, woodImpactSoundsMelee),
            (Surface.Water, _) => (waterImpact, waterImpactSounds, waterImpactSounds),
            // The glass sounds of a gun are picked when the water set is there.
            (Surface.Glass, _) => (glassImpact, glassImpactSounds, melee ? glassImpactSounds : waterImpactSounds),
            (Surface.Flesh, false) => (fleshImpact, fleshImpactSounds, fleshImpactSounds),
            (Surface.Flesh, true) => (fleshImpact, fleshImpactSoundsMelee, fleshImpactSoundsMelee),
            (Surface.Stone, false) => (stoneImpact, stoneImpactSounds, stoneImpactSounds),
            (Surface.Stone, true) => (stoneImpactMelee, stoneImpactSoundsMelee, stoneImpactSoundsMelee),
            (_, false) => (dirtImpact, defaultImpactSounds, defaultImpactSounds),
            (_, true) => (dirtImpactMelee, defaultImpactSoundsMelee, defaultImpactSoundsMelee),
        };
        // An empty or missing set plays nothing rather than failing the hit.
        hitSound = probe is { Length: > 0 } && probe[0] is not null && sounds is { Length: > 0 } ? sounds[GameRandom.Range(0, sounds.Length)] : null;

        // No burst for this surface still leaves the sound to be played below.
        if (impactObj is not null)
        {
            // Needed only for the blood, which is moved 0.4 from the hit toward the camera.
            var camPos = Camera.main?.transform.position ?? hit.point - hit.normal;
            var up = Quaternion.FromToRotation(Vector3.up, hit.normal);
            // On these layers the smoke and debris children are still moved but emit nothing;
            // sparks, splashes and blood are unaffected.
            bool soft = col.gameObject.layer is 9 or 13;
            // The child's object name decides its offset and whether it may be skipped, so
            // renaming a child in Impact or in a scene effect changes how it behaves here. An
            // unlisted name sits exactly on the hit point.
            foreach (var ps in impactObj.GetComponentsInChildren<ParticleSystem>(true))
            {
                var t = ps.transform;
                string name = ps.gameObject.name;
                // Sparks are lifted 0.075 off the surface along its normal, while the splash is
                // sunk 0.15 below it. A hit on flat ground at height 2 puts HitSpark at 2.075 and
                // FastSplash at 1.85.
                t.position = name switch
                {
                    "HitSpark" or "HitSpark2" => hit.point + hit.normal * 0.075f,
                    "FastSplash" => hit.point - hit.normal * 0.15f,
                    "BloodSplatter" => hit.point + (camPos - hit.point).normalized * 0.4f,
                    _ => hit.point,
                };
                t.rotation = up;
                if (soft && name is "SlowSmoke" or "FastSmoke" or "Debris") continue;
                // Emitting by hand lets one system serve hit after hit without being restarted or
                // copied.
                ps.Emit(EmitCount(ps));
            }
        }

        // The order matters: a gun with several projectiles gets 0.35 even if it is also
        // semi-automatic. Otherwise semi-automatic guns play at 1, and other guns or no gun at
        // 0.8.
        hitVolumeAmt = gun is null ? 0.8f : gun.projectileCount > 1 ? 0.35f : gun.semiAuto ? 1f : 0.8f;
        // The preference defaults to 0, so nothing is heard until "soundfx" has been stored as 1.
        if (hitSound is not null && Prefs.GetInt("soundfx", 0) == 1) AudioSource.PlayClipAtPoint(hitSound, hit.point, hitVolumeAmt);
    }

    /// <summary>
    /// Reads the size of the first burst, truncated but at least 1: a burst of 14 emits 14, one of
    /// 0.6 emits 1. A system without bursts emits 8.
    /// </summary>
    private static int EmitCount(ParticleSystem ps)
        => ps.emission.burstCount > 0 ? Math.Max(1, (int)ps.emission.GetBurst(0).count.constant) : 8;

    // ---- marks ----

    public void BulletMarks(RaycastHit hit)
    {
        if (hit.collider is not { } col) return;
        var struck = col.gameObject;
        // Objects on these layers never carry marks, whatever their tag.
        if (struck.layer is 9 or 13 or 26) return;
        // Flesh and water leave here, so the choice below needs no case for them. The other tags
        // let a single object refuse marks.
        if (struck.CompareTag("Hostage") || struck.CompareTag("NoHitMark") || struck.CompareTag("PickUp") || struck.CompareTag("Flesh") || struck.CompareTag("Water")) return;
        var gun = HeldGun;
        bool melee = gun is { IsMelee: true };
        // Melee has no set for glass or stone; both fall through to the dirt slashes.
        var marks = (SurfaceOf(struck), melee) switch
        {
            (Surface.Metal, false) => metalMarks,
            (Surface.Wood, false) => woodMarks,
            (Surface.Glass, false) => glassMarks,
            (Surface.Stone, false) => stoneMarks,
            (_, false) => dirtMarks,
            (Surface.Metal, true) => metalMarksMelee,
            (Surface.Wood, true) => woodMarksMelee,
            (_, true) => dirtMarksMelee,
        };
        if (marks is not { Length: > 0 }) return;
        markObj = marks[GameRandom.Range(0, marks.Length)];
        if (markObj is null) return;

        var up = Quaternion.FromToRotation(Vector3.up, hit.normal);
        // Raised 0.025 along the normal so that the mark does not lie in the same plane as the
        // surface.
        var mark = Instantiate(markObj, hit.point + hit.normal * 0.025f, up);
        // Templates made by Mark are switched off, and a copy would stay hidden without this.
        mark.SetActive(true);
        if (struck.GetComponent<BreakableObject>() is not null)
            (mark.GetComponent<BulletMarkFade>() ?? mark.AddComponent<BulletMarkFade>()).parentRenderer = struck.GetComponent<MeshRenderer>();

        // The holder cancels the struck object's scale, so the mark keeps its own shape on it.
        var holder = new GameObject("MarkHolder");
        var st = struck.transform;
        // The holder takes the struck object's rotation so that its axes match the axes whose
        // scale it has to cancel.
        holder.transform.SetPositionAndRotation(hit.point, st.rotation);
        holder.transform.SetParent(st, true);
        var s = st.lossyScale;
        // For a struck object scaled (2, 1, 4) the holder gets (0.5, 1, 0.25), which multiplies
        // back to 1 on each axis.
        holder.transform.localScale = new Vector3(Inverse(s.x), Inverse(s.y), Inverse(s.z));
        // Attached only after the holder's scale is final; changing that scale afterwards would
        // stretch the mark with it.
        mark.transform.SetParent(holder.transform, true);

        if (!melee)
        {
            // One value serves both x and z, so a round mark varies in size but keeps its
            // proportions: a scale of 1 becomes 0.75 to 1.25. Melee slashes keep their size.
            float r = GameRandom.Range(-0.25f, 0.25f);
            var ls = mark.transform.localScale;
            mark.transform.localScale = new Vector3(ls.x + r, ls.y, ls.z + r);
        }
        // Turning about the surface normal varies the look while the mark stays flat. The integer
        // range gives whole degrees from -50 to 49.
        mark.transform.RotateAround(mark.transform.position, hit.normal, GameRandom.Range(-50, 50));
        // Destroying the holder takes the mark with it. If BulletMarkFade removes the mark sooner,
        // the empty holder remains until this time is up.
        Destroy(holder, MarkLife);
    }

    /// <summary>
    /// The sign is kept, so a mirrored axis of -2 gives -0.5 and is undone too. A scale near zero
    /// has no usable inverse and gives 1.
    /// </summary>
    private static float Inverse(float v) => MathF.Abs(v) < 1e-6f ? 1f : 1f / v;

    // ---- spent cases ----

    protected override void LateUpdate()
    {
        var gun = HeldGun;
        // After a change of gun only its last shot time is noted. If the new gun last fired at
        // 9.5, that old shot must not throw a case now; a case comes once the time moves on from
        // 9.5.
        if (gun != watchedGun)
        {
            watchedGun = gun;
            watchedShot = gun?.shootStartTime ?? 0f;
            return;
        }
        if (gun is null || gun.shootStartTime == watchedShot) return;
        // Noted before the checks below, so a shot that throws no case is not taken up again on a
        // later frame.
        watchedShot = gun.shootStartTime;
        // The coroutine runs on the gun itself, which is why the gun must be active in the
        // hierarchy.
        if (!gun.IsMelee && !gun.unarmed && gun.gameObject.activeInHierarchy) gun.StartCoroutine(gun.SpawnShell());
    }

    // ---- made effects ----

    private void MakeMissingEffects()
    {
        // Must come first, because Impact and Mark parent to it. It has no parent, so the effects
        // do not move with the player, and OnDestroy has to remove it.
        pool = new GameObject("ImpactEffects");
        pool.transform.SetParent(null, false);
        Color dirt = new(0.45f, 0.38f, 0.28f, 0.9f), spark = new(1f, 0.85f, 0.4f), smoke = new(0.6f, 0.58f, 0.55f, 0.6f);
        dirtImpact ??= Impact("DirtImpact", ("HitSpark", spark, 8), ("SlowSmoke", dirt, 6), ("Debris", dirt, 10));
        metalImpact ??= Impact("MetalImpact", ("HitSpark", spark, 14), ("HitSpark2", new Color(1f, 1f, 0.8f), 6), ("FastSmoke", smoke, 4));
        woodImpact ??= Impact("WoodImpact", ("HitSpark", spark, 4), ("Debris", new Color(0.5f, 0.35f, 0.2f), 12), ("SlowSmoke", smoke, 4));
        waterImpact ??= Impact("WaterImpact", ("FastSplash", new Color(0.75f, 0.85f, 1f, 0.8f), 16));
        glassImpact ??= Impact("GlassImpact", ("HitSpark", new Color(0.85f, 0.95f, 1f), 12), ("Debris", new Color(0.8f, 0.9f, 0.95f, 0.7f), 10));
        fleshImpact ??= Impact("FleshImpact", ("BloodSplatter", new Color(0.55f, 0.02f, 0.02f, 0.9f), 14));
        stoneImpact ??= Impact("StoneImpact", ("HitSpark", spark, 10), ("FastSmoke", smoke, 6), ("Debris", new Color(0.5f, 0.5f, 0.48f), 10));
        dirtImpactMelee ??= Impact("DirtImpactMelee", ("SlowSmoke", dirt, 4));
        metalImpactMelee ??= Impact("MetalImpactMelee", ("HitSpark", spark, 8));
        woodImpactMelee ??= Impact("WoodImpactMelee", ("Debris", new Color(0.5f, 0.35f, 0.2f), 6));
        stoneImpactMelee ??= Impact("StoneImpactMelee", ("HitSpark", spark, 6));

        if (tracerParticles is null)
        {
            // With a rate of 0 it emits only when BulletTracers asks. At speed 180 for 0.12
            // seconds a streak covers about 21.6 units.
            tracerParticles = GrenadeTemplates.Particles(pool.transform, "Tracer", new Color(1f, 0.9f, 0.55f, 0.9f), rate: 0f, life: 0.12f, size: 0.05f, speed: 180f);
            tracerParticles.main.playOnAwake = false;
            // No spread and a tiny radius keep the streak on the line set by the emitter's
            // rotation.
            tracerParticles.shape.angle = 0f;
            tracerParticles.shape.radius = 0.01f;
            if (tracerParticles.GetComponent<ParticleSystemRenderer>() is { } r) { r.renderMode = ParticleSystemRenderMode.Stretch; r.velocityScale = 0.02f; }
        }
        if (bubbleParticles is null)
        {
            bubbleParticles = GrenadeTemplates.Particles(pool.transform, "Bubbles", new Color(0.8f, 0.9f, 1f, 0.6f), rate: 0f, life: 1.2f, size: 0.04f, speed: 3f);
            bubbleParticles.main.playOnAwake = false;
        }

        // Each made set has one template, so the random pick in BulletMarks always returns it.
        if (dirtMarks.Length == 0) dirtMarks = new[] { Mark("DirtMark", new Color(0.12f, 0.1f, 0.08f), 0.09f) };
        if (metalMarks.Length == 0) metalMarks = new[] { Mark("MetalMark", new Color(0.25f, 0.25f, 0.27f), 0.06f) };
        if (woodMarks.Length == 0) woodMarks = new[] { Mark("WoodMark", new Color(0.2f, 0.13f, 0.07f), 0.08f) };
        if (glassMarks.Length == 0) glassMarks = new[] { Mark("GlassMark", new Color(0.85f, 0.9f, 0.95f, 0.8f), 0.14f) };
        if (stoneMarks.Length == 0) stoneMarks = new[] { Mark("StoneMark", new Color(0.3f, 0.3f, 0.3f), 0.08f) };
        // Slashes pass both sizes: 0.03 along x and 0.18 along z give a thin strip instead of a
        // square.
        if (dirtMarksMelee.Length == 0) dirtMarksMelee = new[] { Mark("DirtSlash", new Color(0.15f, 0.12f, 0.1f), 0.18f, 0.03f) };
        if (metalMarksMelee.Length == 0) metalMarksMelee = new[] { Mark("MetalSlash", new Color(0.6f, 0.6f, 0.62f), 0.18f, 0.02f) };
        if (woodMarksMelee.Length == 0) woodMarksMelee = new[] { Mark("WoodSlash", new Color(0.35f, 0.24f, 0.12f), 0.18f, 0.03f) };

        if (defaultImpactSounds.Length == 0) defaultImpactSounds = Clips("impact_dirt", 2);
        if (metalImpactSounds.Length == 0) metalImpactSounds = Clips("impact_metal", 2);
        if (woodImpactSounds.Length == 0) woodImpactSounds = Clips("impact_wood", 2);
        if (waterImpactSounds.Length == 0) waterImpactSounds = Clips("impact_water", 2);
        if (glassImpactSounds.Length == 0) glassImpactSounds = Clips("impact_glass", 2);
        if (fleshImpactSounds.Length == 0) fleshImpactSounds = Clips("impact_flesh", 2);
        if (stoneImpactSounds.Length == 0) stoneImpactSounds = Clips("impact_stone", 2);
        if (defaultImpactSoundsMelee.Length == 0) defaultImpactSoundsMelee = Clips("knife_dirt", 1);
        if (metalImpactSoundsMelee.Length == 0) metalImpactSoundsMelee = Clips("knife_metal", 1);
        if (woodImpactSoundsMelee.Length == 0) woodImpactSoundsMelee = Clips("knife_wood", 1);
        if (fleshImpactSoundsMelee.Length == 0) fleshImpactSoundsMelee = Clips("knife_flesh", 1);
        if (stoneImpactSoundsMelee.Length == 0) stoneImpactSoundsMelee = Clips("knife_stone", 1);
    }

    /// <summary>
    /// Numbers start at 1, so "impact_dirt" with a count of 2 asks for "impact_dirt_1" and
    /// "impact_dirt_2".
    /// </summary>
    private static AudioClip[] Clips(string name, int count)
        => Enumerable.Range(1, count).Select(i => AudioClip.Synthesise(name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>
    /// Builds one burst object with a child system per part. The child names are the ones
    /// ImpactEffects tests, and each count is passed on as a burst, the figure EmitCount looks for.
    /// </summary>
    private GameObject Impact(string name, params (string child, Color colour, int count)[] parts)
    {
        var go = new GameObject(name);
        go.transform.SetParent(pool!.transform, false);
        foreach (var (child, colour, count) in parts)
        {
            // Sparks and debris are small, quick and short-lived; smoke, splash and blood are
            // larger, slower and last three times as long.
            bool fast = child is "HitSpark" or "HitSpark2" or "Debris";
            var ps = GrenadeTemplates.Particles(go.transform, child, colour, rate: 0f, life: fast ? 0.4f : 1.2f, size: fast ? 0.04f : 0.25f, speed: fast ? 4f : 0.8f, burst: count);
            // Neither starting by itself nor looping, the system stays quiet between the calls to
            // Emit.
            ps.main.playOnAwake = false;
            ps.main.loop = false;
            ps.shape.angle = 35f;
            if (child == "Debris") ps.main.gravityModifier = 1f;
        }
        return go;
    }

    /// <summary>A flat mark template kept switched off under the effects holder.</summary>
    private GameObject Mark(string name, Color colour, float size, float length = 0f)
    {
        var go = new GameObject(name);
        // The template itself must never be seen; only the copies made in BulletMarks are switched
        // on.
        go.SetActive(false);
        go.transform.SetParent(pool!.transform, false);
        // Without a length the mark is a square of the given size, 0.004 thick. It gets no
        // collider, so a mark cannot be struck in place of the surface under it.
        LocationKit.Part(go.transform, "Decal", PrimitiveType.Cube, Vector3.zero, new Vector3(length > 0f ? length : size, 0.004f, size),
            new Material(colour) { name = name }, 0, collider: false);
        return go;
    }

    protected override void OnDestroy()
    {
        // Takes the made bursts, emitters and mark templates along. Marks already placed hang on
        // the objects they struck and run out on their own timers.
        if (pool != null) Destroy(pool);
    }
}

/// <summary>A bullet mark on a barrel goes when the barrel's body does.</summary>
public sealed class BulletMarkFade : Behaviour
{
    /// <summary>
    /// Set by BulletMarks to the struck object's mesh renderer. If that object has none, this stays
    /// null and the mark simply lasts its normal time.
    /// </summary>
    public Renderer? parentRenderer;

    protected override void Update()
    {
        // The first test is for a renderer that was never given, which leaves the mark alone; only
        // one that was given and is now gone or disabled removes it.
        if (parentRenderer is not null && (parentRenderer == null || !parentRenderer.enabled)) Destroy(gameObject);
    }
}
