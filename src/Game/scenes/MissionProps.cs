using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The demolition and mine pieces of a mission scene, from the layout's stores and the running
/// mission's reserved anchors: the store manager with its stores (or labs of paired stores, or the
/// port's stores behind an empty first entry) and the mine field.
/// </summary>
public static class MissionProps
{
    public const string StoreAnchorPrefix = "Store";
    public const string MineAnchorPrefix = "Mine";
    public const string MineFieldName = "LandMineManager";

    /// <summary>Stores per lab in the labs mission.</summary>
    public const int LabStores = 2;

    public static void Build(SceneLayout layout, Transform managers)
    {
        var mission = GetInstance().currentMission;
        Stores(layout, managers, mission);
        Mines(managers, mission);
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

    private static void Mines(Transform managers, AllMissions mission)
    {
        var spots = Anchors(MineAnchorPrefix).ToList();
        if (spots.Count == 0) return;
        var field = new GameObject(MineFieldName);
        field.transform.SetParent(managers, false);
        foreach (var spot in spots) LandMine.Build(field.transform, spot.position);
        field.AddComponent<LandMineManager>();
    }
}
