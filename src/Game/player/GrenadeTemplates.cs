/*
 * Supplies the builders behind the thrown explosives and the common explosion, and the fading of
 * that explosion's light. Register files each builder under a string key, and GrenadeThrow and
 * GrenadeScript later fetch the results from Templates by those keys. Both grenade kinds start
 * from Body, which makes the physical shell, and then gain their own script. The smoke grenade and
 * the explosion get their emitters from Particles. The explosion key has to be registered before a
 * frag or enemy grenade is built, because BuildGrenade looks it up.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The thrown explosives and their effects, built from primitives and particles: the player's frag
/// and smoke grenades, the enemy's grenade and the explosion every blast spawns.
/// </summary>
public static class GrenadeTemplates
{
    public const string Frag = "Grenade_Frag", Enemy = "Grenade_Enemy", Smoke = "Grenade_Smoke", Explosion = "Effects/Explosion";
    /// <summary>Live grenades.</summary>
    public const int GrenadeLayer = 28;
    /// <summary>Seconds from the player's grenade's first bounce to the blast.</summary>
    public const float PlayerFuse = 2f;

    public static void Register()
    {
        // Comes first so that the key exists whichever moment the grenade builders run.
        Templates.Register(Explosion, BuildExplosion);
        Templates.Register(Frag, () => BuildGrenade("Grenade_Frag", enemy: false));
        Templates.Register(Enemy, () => BuildGrenade("Grenade_Enemy", enemy: true));
        Templates.Register(Smoke, BuildSmoke);
    }

    /// <summary>
    /// The visible shell has no collider; the root's sphere does the colliding, its 0.065 radius
    /// being half the shell's 0.13 height. The Rigidbody and AudioSource are in place before the
    /// caller adds its script, since GrenadeScript looks both up when it wakes.
    /// </summary>
    private static GameObject Body(string name, Color colour, float mass)
    {
        var go = new GameObject(name) { layer = GrenadeLayer };
        var shell = LocationKit.Part(go.transform, "Shell", PrimitiveType.Sphere, Vector3.zero, new Vector3(0.11f, 0.13f, 0.11f), LocationKit.Paint(colour, name), GrenadeLayer, collider: false);
        shell.transform.localRotation = Quaternion.identity;
        go.AddComponent<SphereCollider>().radius = 0.065f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = 0.1f;
        go.AddComponent<AudioSource>();
        return go;
    }

    private static GameObject BuildGrenade(string name, bool enemy)
    {
        // The enemy's throw force grows with the distance: this mass lands a level throw from the hand near the target.
        var go = Body(name, new Color(0.24f, 0.28f, 0.18f), enemy ? 0.45f : 0.4f);
        var blast = go.AddComponent<GrenadeScript>();
        // The countdown starts at the first contact, not at the throw; ThrowGrenade sets the
        // enemy's value again on each grenade it throws.
        blast.explodeTimer = enemy ? GrenadeThrow.EnemyFuse : PlayerFuse;
        blast.explosion = Templates.Get(Explosion);
        blast.explosionSound = AudioClip.Synthesise("grenade_explosion");
        blast.collideThudSound = AudioClip.Synthesise("grenade_thud");
        // Selects the damage rule: an enemy blast takes hit points divided by distance, so a
        // soldier with 100 at 4 units loses 25 at a factor of 1, while the frag deals the fixed
        // BlastDamage.
        blast.isEnemyGrenade = enemy;
        return go;
    }

    private static GameObject BuildSmoke()
    {
        var go = Body("Grenade_Smoke", new Color(0.5f, 0.52f, 0.5f), 0.4f);
        var s = go.AddComponent<SmokeGrenadeScript>();
        s.collideThudSound = AudioClip.Synthesise("grenade_thud");
        var trail = Particles(go.transform, "Trail", new Color(0.8f, 0.8f, 0.8f, 0.5f), rate: 20f, life: 1f, size: 0.2f, speed: 0.2f);
        s.initSmoke = trail.gameObject;
        // Particles live 3.5 to 5 seconds, so at 18 a second the cloud levels off at roughly 76 of
        // them.
        var cloud = Particles(go.transform, "Cloud", new Color(155f / 255f, 155f / 255f, 155f / 255f, 1f), rate: 18f, life: 5f, size: 3f, speed: 0.8f);
        cloud.main.simulationSpace = ParticleSystemSimulationSpace.World;
        cloud.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        cloud.shape.radius = 1.5f;
        s.endSmoke = cloud;
        s.ReferenceMat = new Material(new Color(155f / 255f, 155f / 255f, 155f / 255f, 1f)) { name = "SmokeCloud", unlit = true };
        return go;
    }

    private static GameObject BuildExplosion()
    {
        var go = new GameObject("Explosion");
        // With a rate of 0, the burst is the whole emission, and switching looping off keeps it
        // from repeating.
        var fire = Particles(go.transform, "Fireball", new Color(1f, 0.6f, 0.2f, 0.9f), rate: 0f, life: 0.6f, size: 1.6f, speed: 6f, burst: 40);
        fire.shape.shapeType = ParticleSystemShapeType.Sphere;
        fire.main.loop = false;
        fire.main.duration = 0.5f;
        // The longest-lived layer: its 2.5 seconds fit inside GrenadeScript's default 3 second
        // window, after which the explosion instance is destroyed.
        var smoke = Particles(go.transform, "Smoke", new Color(0.25f, 0.24f, 0.22f, 0.7f), rate: 0f, life: 2.5f, size: 2.5f, speed: 2f, burst: 25);
        smoke.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        smoke.main.loop = false;
        smoke.main.duration = 1f;
        var debris = Particles(go.transform, "Debris", new Color(0.2f, 0.16f, 0.1f), rate: 0f, life: 1.2f, size: 0.12f, speed: 9f, burst: 30);
        debris.main.gravityModifier = 1f;
        debris.main.loop = false;
        var flash = go.AddComponent<Light>();
        flash.type = LightType.Point;
        flash.color = new Color(1f, 0.7f, 0.35f);
        flash.range = 12f;
        flash.intensity = 6f;
        // At the default fade rate the flash lasts 6 / 20 = 0.3 seconds.
        go.AddComponent<LightFade>();
        return go;
    }

    /// <summary>A particle emitter as a child, pointing up.</summary>
    internal static ParticleSystem Particles(Transform parent, string name, Color colour, float rate, float life, float size, float speed, int burst = 0)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        // Lifetime, speed and size each vary below the given value, which is the upper limit: a
        // life of 5 gives 3.5 to 5.
        ps.main.startLifetime = new MinMaxCurve(life * 0.7f, life);
        ps.main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.main.startSize = new MinMaxCurve(size * 0.6f, size);
        ps.main.startColor = colour;
        // Emitted particles stay where they were born, so a moving grenade leaves its trail
        // behind.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = rate;
        // The count is cast to short, so it must stay within 32767.
        if (burst > 0) ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, (short)burst) });
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(colour) { name = name, unlit = true };
        return ps;
    }
}

/// <summary>A flash that dies away in a fraction of a second.</summary>
public sealed class LightFade : Behaviour
{
    public float fadeRate = 20f;

    protected override void Update()
    {
        // Once the light has been switched off below, later frames stop here.
        if (GetComponent<Light>() is not { enabled: true } light) return;
        light.intensity -= fadeRate * Time.deltaTime;
        if (light.intensity <= 0f) light.enabled = false;
    }
}
