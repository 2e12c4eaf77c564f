using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// A weapon store, ammunition store or lab the player blows up (or, in the secured-stores mission,
/// secures): walking into it or a blast reaching it ends it once, and it reports to the manager.
/// </summary>
public sealed class WeaponRepository : Behaviour
{
    public List<GameObject?> destroyables = new();
    public List<Hit> blockageObjects = new();
    public bool destroyed;

    protected override void Start()
    {
        blockageObjects.Clear();
        blockageObjects.AddRange(GetComponentsInChildren<Hit>(true));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name == Checkpoint.PlayerBodyName) DestroyWeaponRepository();
    }

    public void DestroyWeaponRepository()
    {
        if (destroyed) return;
        destroyed = true;
        if (GetInstance().currentMission == AllMissions.k_Stormcrest_M3)
        {
            // Secured, not blown up: only its map icon goes.
            if (GetComponent<qm_MiniMapItem>() is { } icon) icon.enabled = false;
        }
        else
        {
            foreach (var d in destroyables) if (d != null) Destroy(d);
            foreach (var prop in blockageObjects) if (prop != null) prop.DestroyIt();
            Destroy(gameObject);
        }
        if (WeaponRepositoryManager.Instance is { } manager) manager.WeaponRepositoryDestroyed(1);
        else Log.Warning($"Store \"{name}\" was destroyed with no store manager in the scene; it counts for nothing");
    }
}

/// <summary>
/// Counts the mission's stores (or labs of grouped stores) and reports each one destroyed; the
/// last completes the objective and lets the mission finish.
/// </summary>
public sealed class WeaponRepositoryManager : Behaviour
{
    public static WeaponRepositoryManager? Instance { get; private set; }
    static WeaponRepositoryManager() => StaticReset.Register(() => Instance = null);

    public List<WeaponRepository?> weaponObjects = new();
    public int weaponObjectsCount;
    public bool groupedObjects;
    public int groupedCount = 1;
    public int childObjsDestroyed;

    /// <summary>The secure-the-stores mission's notice reads against this total, whatever the list holds.</summary>
    public const int StormcrestFourTotal = 4;

    private static bool ServesStores(AllMissions m) => m is AllMissions.k_SeaPortFirst or AllMissions.k_Peochar_M3
        or AllMissions.k_Peochar_M4 or AllMissions.k_Stormcrest_M4 or AllMissions.k_Stormcrest_M3;

    // Counted and hidden at creation, before a saved restart reports the stores it skips and shows
    // the current one (which a later count and hide would undo).
    protected override void Awake()
    {
        var mission = GetInstance().currentMission;
        if (ServesStores(mission)) Instance = this;
        else Destroy(gameObject);
        if (groupedCount < 1) groupedCount = 1;
        total = weaponObjects.Count(w => w != null);
        weaponObjectsCount = total;
        foreach (var store in weaponObjects) if (store != null) store.gameObject.SetActive(false);
        if (mission == AllMissions.k_Stormcrest_M3 && StoreAt(0) is { } first) first.gameObject.SetActive(true);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// The stores (or labs) the mission has: the entries filled at creation; a hole in the list counts
    /// for nothing. Taken once, as a destroyed store tests as missing and would drop out of a later count.
    /// </summary>
    public int Total => total;
    private int total;

    public void WeaponRepositoryDestroyed(int objsDest)
    {
        var mission = GetInstance().currentMission;
        var gs = GetInstance();
        int total = Total;
        if (groupedObjects)
        {
            childObjsDestroyed += objsDest;
            if (childObjsDestroyed % Math.Max(1, groupedCount) != 0) return;
            weaponObjectsCount -= 1;
            Notice(gs.GetLocalizedString("Labs Destroyed", "") + ": " + Invariant.ToText(total - weaponObjectsCount) + "/" + Invariant.ToText(total));
            if (weaponObjectsCount <= 0) Finish(0);
            return;
        }
        weaponObjectsCount -= 1;
        string label = mission == AllMissions.k_Stormcrest_M3
            ? gs.GetLocalizedString("Weapon repository secured ", "")
            : gs.GetLocalizedString("Ammunition Storages Destroyed", "");
        string counted = mission == AllMissions.k_Stormcrest_M4
            ? Invariant.ToText(StormcrestFourTotal - weaponObjectsCount) + "/" + Invariant.ToText(StormcrestFourTotal)
            : Invariant.ToText(total - weaponObjectsCount) + "/" + Invariant.ToText(total);
        Notice(label + ": " + counted);
        if (weaponObjectsCount <= 0) Finish(1);
    }

    private static void Notice(string text) => ObjectivesManager.Instance?.ShowNotificiationAlert(text, 1f);

    private static void Finish(int objective)
    {
        ObjectivesManager.Instance?.ObjectiveCompleted(objective);
        GetInstance().shouldFinishLevel = true;
    }

    /// <summary>Store object i, when the list reaches that far and the entry is filled.</summary>
    public WeaponRepository? StoreAt(int i) => i >= 0 && i < weaponObjects.Count ? weaponObjects[i] : null;
}
