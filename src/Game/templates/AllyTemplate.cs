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
        LocationKit.BodyCapsule(root);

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
        // He keeps up with a walking player rather than strolling behind him, and his follow points
        // are drawn close around the player: a fresh one is drawn every frame, and one that lands
        // near him would stop him far behind.
        ai.walkSpeed = 3f;
        ai.followPlayerDistance = 4f;
        ai.playerRadiusToTarget = 10f;
        return root;
    }

    public const string StartName = "AllyStart";
    public const string WaypointPrefix = "AllyWaypoint";

    /// <summary>
    /// Places the scene's allied soldier at its layout point "AllyStart", if it has one: on a waypoint
    /// route when the layout names points "AllyWaypoint&lt;group&gt;_&lt;index&gt;", else following the player.
    /// </summary>
    public static CoopAI? PlaceInScene(SceneLayout layout, GameObject player)
    {
        if (!layout.objects.TryGetValue(StartName, out var start)) return null;
        if (!Templates.IsRegistered(Name)) Register();
        var go = Templates.Instantiate(Name, start.transform.position, Quaternion.Euler(0f, layout.facingYaw, 0f));
        if (go is null) return null;
        var ai = go.GetComponent<CoopAI>()!;
        ai.wayPointGroups.AddRange(RouteGroups(layout));
        ai.followWayPoints = ai.wayPointGroups.Count > 0;
        if (!ai.followWayPoints) ai.playerObj = player;
        return ai;
    }

    /// <summary>Gathers the layout's route points under one object a group, in group and index order.</summary>
    private static List<GameObject> RouteGroups(SceneLayout layout)
    {
        var points = new SortedDictionary<int, SortedDictionary<int, GameObject>>();
        foreach (var (name, go) in layout.objects)
        {
            if (!name.StartsWith(WaypointPrefix, StringComparison.Ordinal)) continue;
            var parts = name[WaypointPrefix.Length..].Split('_');
            if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int g)
                || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i))
            {
                Log.Warning($"Ally route point \"{name}\" has no group and index; left out");
                continue;
            }
            if (!points.TryGetValue(g, out var group)) points[g] = group = new SortedDictionary<int, GameObject>();
            group[i] = go;
        }
        var groups = new List<GameObject>();
        foreach (var (g, group) in points)
        {
            var parent = new GameObject($"AllyWaypointGroup{g}");
            foreach (var wp in group.Values)
            {
                wp.transform.SetParent(parent.transform, true);
                if (wp.GetComponent<WaypointScript>() is null) wp.AddComponent<WaypointScript>();
            }
            groups.Add(parent);
        }
        return groups;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (Transform c in t) SetLayer(c, layer);
    }
}
