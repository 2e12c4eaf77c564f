using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The allied soldier: a figure in a blue-grey uniform (the enemies wear olive, brown and grey),
/// tagged "CoOp" and on layer 9, where enemy shots and the enemies' ally finder look for him. He
/// carries his brain, the soldiers' gun, an enemy finder searching the enemy layer, a navigation
/// agent and a damage receiver.
/// </summary>
public static class AllyTemplate
{
    public const string Name = "Ally/Soldier";
    public const string Tag = "CoOp";
    public const int AllyLayer = 9;
    public static readonly Color Uniform = new(0.22f, 0.33f, 0.55f);

    public static void Register() => Templates.Register(Name, Build);

    public static GameObject Build()
    {
        var root = Figures.BuildSoldier("Ally", Uniform, Figures.DefaultSkin, new Color(0.14f, 0.16f, 0.2f), GunKind.Rifle);
        root.tag = Tag;
        SetLayer(root.transform, AllyLayer);

        // What enemy fire and the enemies' finder strike: one capsule on the object that carries the brain.
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.4f;
        agent.height = 1.8f;
        agent.acceleration = 20f;
        agent.angularSpeed = 360f;

        root.AddComponent<CharacterDamage>().hitPoints = 200f;

        // The gun's shots leave from chest height on his centre line (the gun rewrites its sideways placement).
        var shootPoint = new GameObject("ShootPoint") { layer = AllyLayer };
        shootPoint.transform.SetParent(root.transform, false);
        shootPoint.transform.localPosition = new Vector3(0f, 1.45f, 0.3f);
        var gun = root.AddComponent<NPCAttack>();
        gun.shootPointObject = shootPoint.transform;
        gun.burstShots = 3;
        gun.damage = 12f;
        if (root.transform.FindDeep("Muzzle") is { } muzzle)
        {
            var flash = LocationKit.Part(muzzle, "MuzzleFlash", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.06f), new Vector3(0.12f, 0.12f, 0.2f),
                new Material(new Color(1f, 0.85f, 0.4f)) { unlit = true }, AllyLayer, collider: false);
            gun.muzzleFlash = flash.GetComponent<MeshRenderer>();
        }

        root.AddComponent<EnemyLocator>().mask = 1 << EnemyTemplates.EnemyLayer;

        var animator = root.GetComponent<Animator>()!;
        animator.runtimeAnimatorController = AllyAnimators.Controller();
        var ai = root.AddComponent<CoopAI>();
        ai.animator = animator;
        // He keeps up with a walking player rather than strolling behind him.
        ai.walkSpeed = 3f;
        return root;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (Transform c in t) SetLayer(c, layer);
    }
}
