using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The demolition, mine and trigger pieces of a mission scene, from the layout's stores and the
/// running mission's reserved anchors: the store manager with its stores (or labs of paired stores,
/// or the port's stores behind an empty first entry), the mine field, the port's mission object
/// groups, the protected target, the boss-route trigger and the tertiary-weapon pickups.
/// </summary>
public static class MissionProps
{
    public const string StoreAnchorPrefix = "Store";
    public const string MineAnchorPrefix = "Mine";
    public const string MineFieldName = "LandMineManager";

    /// <summary>Stores per lab in the labs mission.</summary>
    public const int LabStores = 2;

    public static void Build(SceneLayout layout, GameController gc, Transform managers)
    {
        var mission = GetInstance().currentMission;
        Stores(layout, managers, mission);
        Mines(mission);
        var groups = PortGroups(managers);
        if (MissionObjects.Anchor(ProtectedTargetAnchor) is { } spot)
        {
            // The sniper mission's target belongs to its own object group.
            var parent = groups.GetValueOrDefault("seaportSniperObjects");
            ProtectedTarget.Build(parent?.transform, spot.position, 0f);
        }
        if (MissionObjects.Anchor(NextWaveTrigger.ObjectName) is { } trigger)
        {
            var route = BossRouteTrigger(trigger.position);
            if (mission == AllMissions.k_CompoundNight_Boss) route.blockade = LockedArea(trigger.position);
        }
        TertiaryPickup(gc, mission);
        SeaportProps(layout);
    }

    public const string SeaportTargetsName = "SeaportTargets";
    /// <summary>Where each port day mission's action is: the protected target in the sniper mission, its object group elsewhere.</summary>
    private static readonly string[] SeaportTargetAnchors =
    {
        "seaportFirstObjects", "seaportSecondObjects", "seaportCollectionObjects", ProtectedTargetAnchor,
        "seaportEnemySnipersObjects", "seaportSniper2Objects", "seaportEnemyBazookasObjects",
    };
    /// <summary>Height of a target point over the ground: what a soldier in cover aims at.</summary>
    private const float TargetHeight = 1.2f;

    /// <summary>
    /// The port's cover spots are props of the shared port scene: each knows the target point of
    /// every day mission, and in the sniper mission a spot with no view of the target goes.
    /// </summary>
    private static void SeaportProps(SceneLayout layout)
    {
        var points = new List<Transform?>();
        Transform? holder = null;
        for (int i = 0; i < SeaportPropHider.DayMissions; i++)
        {
            int m = (int)AllMissions.k_SeaPortFirst + i;
            if (MissionObjects.LayoutAnchor(layout.data, SeaportTargetAnchors[i], m) is not { } at) return;
            holder ??= new GameObject(SeaportTargetsName).transform;
            var t = new GameObject("SeaportTarget" + Invariant.ToText(m)).transform;
            t.SetParent(holder, false);
            t.position = at + Vector3.up * TargetHeight;
            points.Add(t);
        }
        foreach (var cover in layout.coverPoints)
        {
            // Each cover point stands under a spot holder of its own, the prop that comes and goes.
            if (cover.parent is not { } spot) continue;
            var hider = spot.gameObject.AddComponent<SeaportPropHider>();
            hider.positions.AddRange(points);
            hider.searchMask = EnemyAI.SightBlockers;
        }
    }

    public const string ProtectedTargetAnchor = "ProtectedTarget";
    public const string TertiaryPickupName = "TertiaryWeaponPickup";

    /// <summary>The port's object groups at their anchors, and the switch that shows each mission its own.</summary>
    private static Dictionary<string, GameObject> PortGroups(Transform managers)
    {
        var groups = new Dictionary<string, GameObject>();
        if (GameObject.Find(MissionObjects.AnchorsName) is not { } holder) return groups;
        for (int i = 0; i < holder.transform.childCount; i++)
        {
            var a = holder.transform.GetChild(i);
            if (!a.name.StartsWith("seaport", StringComparison.Ordinal)) continue;
            var g = new GameObject(a.name);
            g.transform.position = a.position;
            groups[a.name] = g;
        }
        if (groups.Count == 0) return groups;
        var go = new GameObject("MissionObjectsEnable");
        go.transform.SetParent(managers, false);
        var sw = go.AddComponent<MissionObjectsEnable>();
        GameObject? G(string n) => groups.GetValueOrDefault(n);
        List<GameObject?> L(string n) => G(n) is { } g ? new List<GameObject?> { g } : new List<GameObject?>();
        sw.seaportFirstObjects = G("seaportFirstObjects");
        sw.seaportSecondObjects = G("seaportSecondObjects");
        sw.seaportCollectionObjects = G("seaportCollectionObjects");
        sw.seaportSniperObjects = G("seaportSniperObjects");
        sw.seaportEnemySnipersObjects = G("seaportEnemySnipersObjects");
        sw.seaportSniper2Objects = G("seaportSniper2Objects");
        sw.seaportEnemyBazookasObjects = G("seaportEnemyBazookasObjects");
        sw.seaportNight_CarGunnersObjects = L("seaportNight_CarGunnersObjects");
        sw.seaportNight_CarProtectObjects = L("seaportNight_CarProtectObjects");
        sw.seaportNight_FlaresObjects = L("seaportNight_FlaresObjects");
        sw.seaportNight_ThunderObjects = L("seaportNight_ThunderObjects");
        sw.seaportNight_EscapeObjects = L("seaportNight_EscapeObjects");
        return groups;
    }

    /// <summary>The trigger across the boss's escape route (and the hostage pathway's third wave).</summary>
    private static NextWaveTrigger BossRouteTrigger(Vector3 at)
    {
        // On the zones' layer: a volume nobody sees blocks no sight line.
        var go = new GameObject(NextWaveTrigger.ObjectName) { layer = SetPieceObjects.ZoneLayer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(14f, 4f, 4f);
        box.center = new Vector3(0f, 2f, 0f);
        return go.AddComponent<NextWaveTrigger>();
    }

    public const string LockedAreaName = "LockedArea";
    /// <summary>How far along the boss's route, beyond its trigger, the locked wall stands.</summary>
    public const float LockedAreaBeyond = 8f;

    /// <summary>
    /// The wall that keeps the player out of the boss's way on until the boss has run through (or
    /// died): it stands beyond the trigger, across the route. The walkable grid ignores it, as it
    /// is gone by the time the boss gets there.
    /// </summary>
    private static GameObject LockedArea(Vector3 trigger)
    {
        var along = Vector3.forward;
        var first = MissionObjects.Anchor(BossScene.RouteName + "0");
        if (first is not null)
        {
            along = trigger - first.position;
            along.y = 0f;
            along = along.sqrMagnitude > 0.01f ? along.normalized : Vector3.forward;
        }
        var go = new GameObject(LockedAreaName) { layer = LocationKit.WorldLayer };
        go.transform.position = trigger + along * LockedAreaBeyond;
        go.transform.rotation = Quaternion.LookRotation(along);
        go.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(14f, 3f, 0.6f);
        box.center = new Vector3(0f, 1.5f, 0f);
        LocationKit.Part(go.transform, "Fence", PrimitiveType.Cube, new Vector3(0f, 1.5f, 0f), new Vector3(14f, 3f, 0.6f),
            LocationKit.Paint(new Color(0.35f, 0.33f, 0.3f), "LockedFence"), LocationKit.WorldLayer, collider: false);
        go.AddComponent<BossBlockade>();
        return go;
    }

    /// <summary>
    /// The tertiary-weapon pickup: by the player's start in the gorge watch, on the last wave
    /// object in the night jungle's first mission, on wave object 1 in the port collection.
    /// </summary>
    private static void TertiaryPickup(GameController gc, AllMissions mission)
    {
        Transform? holder = null;
        var waves = gc.EnableWithWaveNumber;
        switch (mission)
        {
            // Beside the post the gorge is watched from.
            case AllMissions.k_Ladha_M1:
                holder = gc.StartPointForMission();
                break;
            // On a wave object, so it shows with it.
            case AllMissions.k_JungleNight_First when waves.Count > 0 && waves[^1] is { } last:
                holder = last.transform;
                break;
            case AllMissions.k_SeaPortCollection when waves.Count > 1 && waves[1] is { } one:
                holder = one.transform;
                break;
        }
        if (holder is null) return;
        var go = new GameObject(TertiaryPickupName);
        go.transform.SetParent(holder, false);
        go.transform.localPosition = mission == AllMissions.k_Ladha_M1 ? new Vector3(1.5f, 0f, 1.5f) : Vector3.zero;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.2f;
        trigger.center = new Vector3(0f, 0.8f, 0f);
        LocationKit.Part(go.transform, "Case", PrimitiveType.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.4f, 0.5f),
            LocationKit.Paint(new Color(0.2f, 0.24f, 0.18f), "WeaponCase"), LocationKit.PropLayer, collider: false);
        var pickup = go.AddComponent<TertiaryWeaponPickup>();
        pickup.weaponType = mission == AllMissions.k_JungleNight_First ? AllGuns.MachineGun : AllGuns.Sniper_2;
        pickup.pickupSound = AudioClip.Synthesise("weapon_pickup");
        MiniMapIcons.Mark(go, MiniMapIcons.ZoneColour, SpriteShape.Plus, 14f);
    }

    private static IEnumerable<Transform> Anchors(string prefix)
    {
        if (GameObject.Find(MissionObjects.AnchorsName) is not { } holder) yield break;
        for (int i = 0; ; i++)
        {
            var a = holder.transform.Find(prefix + Invariant.ToText(i));
            if (a is null) yield break;
            yield return a;
        }
    }

    private static void Stores(SceneLayout layout, Transform managers, AllMissions mission)
    {
        var entries = new List<WeaponRepository?>();
        bool grouped = false;
        if (mission == AllMissions.k_Peochar_M4)
        {
            // Each lab is an entry of its own holding its two stores; having no trigger or crates, a lab never counts itself.
            grouped = true;
            foreach (var group in layout.stores.Select((s, i) => (s, g: layout.storeGroups[i])).GroupBy(x => x.g).OrderBy(g => g.Key))
            {
                var lab = new GameObject("Lab" + Invariant.ToText(group.Key));
                lab.transform.position = group.First().s.transform.position;
                foreach (var (store, _) in group)
                {
                    store.transform.SetParent(lab.transform, true);
                    store.gameObject.SetActive(true);
                }
                entries.Add(lab.AddComponent<WeaponRepository>());
            }
        }
        else if (mission == AllMissions.k_SeaPortFirst)
        {
            // The port's waves switch on entry W + 1: the first entry stays empty.
            entries.Add(null);
            foreach (var anchor in Anchors(StoreAnchorPrefix))
            {
                var store = LocationKit.Store(anchor.position);
                MiniMapIcons.Store(store);
                entries.Add(store.AddComponent<WeaponRepository>());
            }
        }
        else
        {
            entries.AddRange(layout.stores);
            // The summit arsenal counts its stores against a fixed four.
            if (mission == AllMissions.k_Stormcrest_M4)
                while (entries.Count > WeaponRepositoryManager.StormcrestFourTotal)
                {
                    if (entries[^1] is { } extra) EngineObject.Destroy(extra.gameObject);
                    entries.RemoveAt(entries.Count - 1);
                }
        }
        if (entries.Count == 0) return;
        var go = new GameObject("WeaponRepositoryManager");
        go.transform.SetParent(managers, false);
        var manager = go.AddComponent<WeaponRepositoryManager>();
        manager.weaponObjects.AddRange(entries);
        manager.groupedObjects = grouped;
        manager.groupedCount = grouped ? LabStores : 1;
    }

    private static void Mines(AllMissions mission)
    {
        var spots = Anchors(MineAnchorPrefix).ToList();
        if (spots.Count == 0) return;
        // The field stands at the scene's top level: the gun ignores whatever it strikes under the
        // managers' root, and these mines are there to be shot.
        var field = new GameObject(MineFieldName);
        foreach (var spot in spots) LandMine.Build(field.transform, spot.position);
        field.AddComponent<LandMineManager>();
    }
}
