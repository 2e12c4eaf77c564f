using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The boss of the night compound: a soldier's figure in an officer's colours with a pistol, his
/// collider "EnemyBossPrefab" (tag "EnemyBoss"), his damage receiver, his agent,
/// an animation state machine driven by the integer "state" (−1 stands, 1 and 2 walk, 4 runs)
/// and a ragdoll rig.
/// </summary>
public static class BossTemplate
{
    public const string Name = "Enemy/Boss";
    public const string ObjectName = "EnemyBossPrefab";
    public const string Tag = "EnemyBoss";

    public static void Register()
    {
        if (Templates.Get(Name) is not null) return;
        Templates.Register(Name, Build);
    }

    private static GameObject Build()
    {
        var root = Figures.BuildSoldier(ObjectName, new Color(0.22f, 0.22f, 0.26f), Figures.DefaultSkin * 0.9f + new Color(0, 0, 0, 0.1f), new Color(0.5f, 0.42f, 0.2f), GunKind.Pistol, helmet: false);
        root.tag = Tag;
        root.layer = EnemyTemplates.EnemyLayer;
        var capsule = LocationKit.BodyCapsule(root);
        RagdollRig.Build(root);
        root.transform.FindDeep(RagdollRig.HeadHitName)!.gameObject.AddComponent<CharacterDamageHead>().root = root;
        var damage = root.AddComponent<CharacterDamage>();
        damage.hitPoints = 150f;
        RagdollRig.Manage(root, root, capsule);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.4f;
        agent.height = 1.8f;
        agent.speed = 6f;
        agent.angularSpeed = 360f;
        // No character controller: the agent carries him, and a controller's capsule would push
        // against his own rig's colliders.

        var animator = root.GetComponent<Animator>()!;
        animator.runtimeAnimatorController = Controller();
        var boss = root.AddComponent<BossAI>();
        boss.objectWithAnims = animator;
        var shoot = new GameObject("ShootPoint") { layer = EnemyTemplates.EnemyLayer };
        shoot.transform.SetParent(root.transform, false);
        shoot.transform.localPosition = new Vector3(0f, 1.45f, 0f);
        boss.shootPointObject = shoot.transform;
        root.AddComponent<qm_MiniMapItem>();
        return root;
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Boss").Int(BossAI.StateParameter, -1).Bool("dead");
        var stand = c.AddState("stand", 2f);
        var walk = c.AddState("walk", 1f);
        var run = c.AddState("run", 0.6f);
        c.SetDefaultState("stand");
        c.AddAnyStateTransition(stand).WhenEquals(BossAI.StateParameter, -1).NoSelf().Duration(0.2f);
        c.AddAnyStateTransition(walk).WhenEquals(BossAI.StateParameter, 1).NoSelf().Duration(0.2f);
        c.AddAnyStateTransition(walk).WhenEquals(BossAI.StateParameter, 2).NoSelf().Duration(0.2f);
        c.AddAnyStateTransition(run).WhenEquals(BossAI.StateParameter, 4).NoSelf().Duration(0.2f);
        var death = c.AddState("dead", 1.2f, loop: false);
        c.AddAnyStateTransition(death).If("dead").NoSelf().Duration(0.2f);
        return c;
    }
}
