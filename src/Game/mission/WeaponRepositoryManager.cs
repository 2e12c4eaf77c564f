using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A weapon store, ammunition store or lab the player blows up.</summary>
public sealed class WeaponRepository : Behaviour
{
    public bool destroyed;
}

/// <summary>Counts the mission's weapon stores.</summary>
public sealed class WeaponRepositoryManager : Behaviour
{
    public static WeaponRepositoryManager? Instance { get; private set; }
    static WeaponRepositoryManager() => StaticReset.Register(() => Instance = null);

    public List<WeaponRepository?> weaponObjects = new();
    public int weaponObjectsCount;
    public bool groupedObjects;
    public int groupedCount = 1;
    public int childObjsDestroyed;

    protected override void Awake() { Instance = this; weaponObjectsCount = weaponObjects.Count; }
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void WeaponRepositoryDestroyed(int objsDest) => weaponObjectsCount -= objsDest;

    /// <summary>Store object i, when the list reaches that far and the entry is filled.</summary>
    public WeaponRepository? StoreAt(int i) => i >= 0 && i < weaponObjects.Count ? weaponObjects[i] : null;
}
