using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The enemy templates the mission controller's list names by index: ordinary soldiers (0, 1, 2, 4),
/// the suicide bomber (3), the mounted gunner (5), the sniper (6), the bazooka soldier (7) and cover
/// soldiers (8 to 11). Soldiers carry their body colliders on layer 13, their root on layer 22 and
/// their head on layer 26.
/// </summary>
public static class EnemyTemplates
{
    public const int BodyLayer = 13;
    public const int EnemyLayer = 22;
    public const int HeadLayer = 26;

    public static readonly string[] Names =
    {
        "Enemy/Soldier", "Enemy/SoldierB", "Enemy/SoldierC", "Enemy/Bomber", "Enemy/SoldierD",
        "Enemy/Gunner", "Enemy/Sniper", "Enemy/Bazooka", "Enemy/Cover", "Enemy/CoverB", "Enemy/CoverC", "Enemy/CoverStory",
    };

    public static void Register()
    {
        // Soldiers throw the enemy grenade and every blast spawns the explosion.
        GrenadeTemplates.Register();
        Templates.Register(Names[0], () => Soldier("Soldier", new Color(0.33f, 0.36f, 0.22f)));
        Templates.Register(Names[1], () => Soldier("SoldierB", new Color(0.4f, 0.34f, 0.24f)));
        Templates.Register(Names[2], () => Soldier("SoldierC", new Color(0.28f, 0.3f, 0.3f)));
        Templates.Register(Names[3], Bomber);
        Templates.Register(Names[4], () => Soldier("SoldierD", new Color(0.36f, 0.3f, 0.2f)));
        Templates.Register(Names[5], Gunner);
        Templates.Register(Names[6], Sniper);
        Templates.Register(Names[7], Bazooka);
        Templates.Register(Names[8], () => Cover("Cover", new Color(0.3f, 0.34f, 0.2f)));
        Templates.Register(Names[9], () => Cover("CoverB", new Color(0.38f, 0.32f, 0.22f)));
        Templates.Register(Names[10], () => Cover("CoverC", new Color(0.26f, 0.28f, 0.28f)));
        Templates.Register(Names[11], () => Cover("CoverStory", new Color(0.42f, 0.38f, 0.3f)));
    }

    /// <summary>The twelve templates in index order, for the mission controller.</summary>
    public static List<GameObject> All() => Names.Select(n => Templates.Get(n)!).ToList();

    // Where sight lines and shots leave from, on the enemy's axis at the given height.
    private static Transform ShootPoint(GameObject root, float height, int layer = 0)
    {
        var point = new GameObject("ShootPoint") { layer = layer }.transform;
        point.SetParent(root.transform, false);
        point.localPosition = new Vector3(0f, height, 0f);
        return point;
    }

    private static GameObject Figure(string name, Color uniform, string tag, GunKind gun = GunKind.Rifle)
    {
        var root = Figures.BuildSoldier(name, uniform, Figures.DefaultSkin * 0.85f + new Color(0, 0, 0, 0.15f), new Color(0.22f, 0.2f, 0.16f), gun);
        root.tag = tag;
        root.layer = EnemyLayer;
        LocationKit.BodyCapsule(root);
        // What the player's shots strike: the body on layer 13, the head on layer 26.
        var spine = root.transform.FindDeep("Spine")!;
        var body = new GameObject("BodyHit") { layer = BodyLayer, tag = "Flesh" };
        body.transform.SetParent(spine, false);
        var box = body.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.1f, 0f);
        box.size = new Vector3(0.5f, 1.1f, 0.3f);
        var legs = new GameObject("LegsHit") { layer = BodyLayer, tag = "Flesh" };
        legs.transform.SetParent(root.transform.FindDeep("Hips")!, false);
        var legBox = legs.AddComponent<BoxCollider>();
        legBox.center = new Vector3(0f, -0.45f, 0f);
        legBox.size = new Vector3(0.36f, 0.9f, 0.24f);
        var head = new GameObject("HeadHit") { layer = HeadLayer, tag = "Flesh" };
        head.transform.SetParent(root.transform.FindDeep("Head")!, false);
        var sphere = head.AddComponent<SphereCollider>();
        sphere.center = new Vector3(0f, 0.15f, 0f);
        sphere.radius = 0.15f;
        var marker = LocationKit.Part(root.transform, "EnemyMarker", PrimitiveType.Sphere, new Vector3(0f, 2.3f, 0f), new Vector3(0.25f, 0.25f, 0.25f), new Material(new Color(1f, 0.2f, 0.15f)) { unlit = true }, EnemyLayer, collider: false);
        marker.SetActive(false);
        MiniMapIcons.Enemy(root);
        return root;
    }

    private static GameObject Soldier(string name, Color uniform) => Soldier(name, uniform, bomber: false);

    private static GameObject Soldier(string name, Color uniform, bool bomber)
    {
        var root = Figure(name, uniform, "EnemySoldier");
        root.AddComponent<CharacterDamage>();
        // He lives with his plain shot colliders; the rig is fitted as he falls.
        RagdollRig.Manage(root, root, root.GetComponent<CapsuleCollider>());
        // Head shots reach the receiver as head shots.
        root.transform.FindDeep("HeadHit")!.gameObject.AddComponent<CharacterDamageHead>().root = root;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.4f;
        agent.height = 1.8f;
        agent.speed = 6f;
        agent.angularSpeed = 360f;

        // Sight lines and shots leave from chest height on the soldier's axis; the gun shifts it sideways for the spread.
        var gun = root.AddComponent<NPCAttack>();
        gun.shootPointObject = ShootPoint(root, 1.45f, EnemyLayer);
        if (root.transform.FindDeep("Muzzle") is { } muzzle)
        {
            var flash = LocationKit.Part(muzzle, "MuzzleFlash", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.06f), new Vector3(0.12f, 0.12f, 0.2f),
                new Material(new Color(1f, 0.85f, 0.3f)) { unlit = true, name = "MuzzleFlash" }, EnemyLayer, collider: false);
            gun.muzzleFlash = flash.GetComponent<MeshRenderer>();
        }

        // The throwing hand: a level throw along the soldier's facing, released in front of his body.
        var grenadePoint = new GameObject("GrenadePoint") { layer = EnemyLayer };
        grenadePoint.transform.SetParent(root.transform, false);
        grenadePoint.transform.localPosition = new Vector3(0.25f, 1.5f, 0.5f);
        root.AddComponent<GrenadeThrow>().shootPointObject = grenadePoint;

        var ai = root.AddComponent<EnemyAI>();
        ai.enemyMarker = root.transform.Find("EnemyMarker")!.gameObject;
        ai.isSuicideBomber = bomber;
        SoldierAnimators.Dress(root, bomber ? SoldierAnimators.BomberController(name) : SoldierAnimators.SoldierController(name));
        ai.objectWithAnims = root.GetComponent<Animator>();
        return root;
    }

    private static GameObject Bomber()
    {
        var root = Soldier("Bomber", new Color(0.45f, 0.38f, 0.3f), bomber: true);
        root.AddComponent<GrenadeScript>();
        LocationKit.Part(root.transform.FindDeep("Spine")!, "Explosives", PrimitiveType.Cube, new Vector3(0f, 0.25f, 0.14f), new Vector3(0.42f, 0.34f, 0.08f), LocationKit.Paint(new Color(0.6f, 0.1f, 0.08f), "Explosives"), BodyLayer, collider: false);
        return root;
    }

    private static GameObject Cover(string name, Color uniform, GunKind gun = GunKind.Rifle)
    {
        var root = Figure(name, uniform, "EnemySoldier", gun);
        var shootPoint = ShootPoint(root, 1.45f);
        root.AddComponent<CharacterDamage>();
        RagdollRig.Manage(root, root, root.GetComponent<CapsuleCollider>());
        root.AddComponent<NPCAttack>().shootPointObject = shootPoint;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.4f;
        agent.height = 1.8f;
        agent.speed = 6f;
        root.AddComponent<CoopLocator>().mask = 1 << 9;
        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.runtimeAnimatorController = CoverAnimators.CoverSoldier();
        (root.GetComponent<PoseRig>() ?? root.AddComponent<PoseRig>()).library = CoverAnimators.Poses;
        var ai = root.AddComponent<EnemyAINew>();
        ai.enemyMarker = root.transform.Find("EnemyMarker")!.gameObject;
        ai.objectWithAnims = animator;
        ai.staticEnemyControllers.AddRange(CoverAnimators.StaticShooters());
        root.AddComponent<GrenadeThrow>();
        return root;
    }

    private static GameObject Bazooka()
    {
        var root = Cover("Bazooka", new Color(0.34f, 0.3f, 0.26f), GunKind.Bazooka);
        var ai = root.GetComponent<EnemyAINew>()!;
        ai.bazookaEnemy = true;
        root.GetComponent<Animator>()!.runtimeAnimatorController = CoverAnimators.BazookaSoldier();
        ai.staticEnemyControllers.Clear();
        var launcher = root.AddComponent<BazookaFire>();
        var muzzle = new GameObject("FirePosition").transform;
        muzzle.SetParent(root.transform, false);
        muzzle.localPosition = new Vector3(0.25f, 1.5f, 0.9f);
        launcher.firePosition = muzzle;
        var holder = root.transform.FindDeep("GunHolder")!;
        ai.bazookaTip = LocationKit.Part(holder, "BazookaTip", PrimitiveType.Sphere, new Vector3(0f, 0.04f, 0.6f), new Vector3(0.12f, 0.12f, 0.2f),
            LocationKit.Paint(new Color(0.35f, 0.38f, 0.25f), "Warhead"), EnemyLayer, collider: false);
        launcher.rocket = Rocket(root.transform);
        return root;
    }

    /// <summary>The rocket template, kept inactive under its launcher: a trigger that bursts through its own blast.</summary>
    private static GameObject Rocket(Transform owner)
    {
        var rocket = new GameObject("Rocket");
        rocket.transform.SetParent(owner, false);
        LocationKit.Part(rocket.transform, "Shell", PrimitiveType.Capsule, Vector3.zero, new Vector3(0.12f, 0.25f, 0.12f),
            LocationKit.Paint(new Color(0.35f, 0.38f, 0.25f), "Warhead"), 0, collider: false).transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        var trigger = rocket.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.2f;
        var body = rocket.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.useGravity = false;
        var blast = rocket.AddComponent<GrenadeScript>();
        blast.radius = 6f;
        blast.isBazooka = true;
        rocket.AddComponent<BazookaTrigger>();
        rocket.SetActive(false);
        return rocket;
    }

    /// <summary>
    /// A post: the root carries the shooter, its sight collider (layer 22), the health bar and the
    /// muzzle point; the figure under it is the body that is left behind to fade at death.
    /// </summary>
    private static (GameObject root, GameObject body) Post(string rootName, string bodyName, Color uniform, string tag, GunKind gun)
    {
        var root = new GameObject(rootName) { tag = tag, layer = EnemyLayer };
        LocationKit.BodyCapsule(root);
        var body = Figure(bodyName, uniform, tag, gun);
        EngineObject.DestroyImmediate(body.GetComponent<CapsuleCollider>());
        EngineObject.DestroyImmediate(body.GetComponent<qm_MiniMapItem>());
        MiniMapIcons.Enemy(root);
        body.transform.SetParent(root.transform, false);
        body.transform.FindDeep("HeadHit")!.gameObject.AddComponent<CharacterDamageHead>().root = root;
        body.transform.FindDeep("Hips")!.gameObject.AddComponent<FadeOut>();
        (body.GetComponent<PoseRig>() ?? body.AddComponent<PoseRig>()).library = CoverAnimators.Poses;
        return (root, body);
    }

    private static GameObject Gunner()
    {
        var (root, body) = Post("EnemyGunner", "GunnerBody", new Color(0.3f, 0.32f, 0.24f), "EnemyGunner", GunKind.Pistol);
        var g = root.AddComponent<EnemyGunnerAI>();
        g.enemyMarker = body.transform.Find("EnemyMarker")!.gameObject;
        var metal = LocationKit.Paint(new Color(0.15f, 0.15f, 0.16f), "Gun");
        // No collider on the tripod: the gunner's own sight line passes over it when he aims down.
        var tripod = LocationKit.Part(root.transform, "Tripod", PrimitiveType.Cylinder, new Vector3(0f, 0.5f, 0.9f), new Vector3(0.12f, 0.5f, 0.12f), metal, EnemyLayer, collider: false);
        var gunObj = LocationKit.Part(root.transform, "MachineGun", PrimitiveType.Cube, new Vector3(0f, 1.05f, 1f), new Vector3(0.12f, 0.14f, 1.2f), metal, EnemyLayer, collider: false);
        var gear = root.AddComponent<GunnerGear>();
        gear.Gun = gunObj;
        gear.Tripod = tripod;
        WirePost(g, root, body, 1.2f, gunObj.transform, new Vector3(0f, 0f, 0.55f), new Vector3(1.6f, 1.4f, 0.2f), CoverAnimators.Gunner());
        g.gunBody = gunObj.transform;
        g.gunStandBody = tripod.transform;
        return root;
    }

    private static GameObject Sniper()
    {
        var (root, body) = Post("EnemySniper", "SniperBody", new Color(0.4f, 0.36f, 0.26f), "EnemySniper", GunKind.Sniper);
        var s = root.AddComponent<EnemySniperAI>();
        var holder = body.transform.FindDeep("GunHolder")!;
        WirePost(s, root, body, 1.45f, holder, new Vector3(0f, 0f, 1.1f), new Vector3(0.2f, 0.2f, 0.3f), CoverAnimators.Sniper());
        s.gunBody = holder.childCount > 0 ? holder.GetChild(0) : holder;
        return root;
    }

    /// <summary>What a gunner's and a sniper's post share: the shoot point, the muzzle flash, the animator, the health bar and the gun's sound.</summary>
    private static void WirePost(PostShooter p, GameObject root, GameObject body, float shootHeight, Transform muzzleParent, Vector3 muzzleAt, Vector3 muzzleSize, AnimatorController controller)
    {
        p.shootPointObject = ShootPoint(root, shootHeight);
        p.muzzle = LocationKit.Part(muzzleParent, "Muzzle", PrimitiveType.Sphere, muzzleAt, muzzleSize,
            new Material(new Color(1f, 0.8f, 0.3f)) { unlit = true }, EnemyLayer, collider: false);
        var animator = body.GetComponent<Animator>() ?? body.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        p.animator = animator;
        (p.healthBar, p.healthBarImage) = EnemyHealthBar.Build(root.transform, 2.2f);
        p.gunnerBody = body.transform;
        root.AddComponent<AudioSource>();   // the gun's sound, which the shooter takes up when he starts
    }
}
