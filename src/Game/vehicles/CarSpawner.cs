using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Releases the cars of one route one at a time: the next only when the last is destroyed.</summary>
public sealed class CarSpawner : Behaviour
{
    public GameObject? car;
    public GameObject? gunner;
    public List<Transform> waypoints = new();
    /// <summary>Cars still to release.</summary>
    public int Cars;
    public bool doReset;

    /// <summary>Cars this spawner will release, read once by the manager; a negative count is taken as none.</summary>
    internal int CountForManager()
    {
        if (Cars >= 0) return Cars;
        Log.Warning("CarSpawner " + name + " has a negative car count (" + Invariant.ToText(Cars) + "); taken as 0");
        Cars = 0;
        return 0;
    }

    public void SpawnCar()
    {
        // Only while cars are left: a negative count must not release cars for ever.
        if (Cars <= 0 || car is null) return;
        var made = Instantiate(car, transform.position, transform.rotation);
        made.SetActive(true);
        if (made.GetComponent<CarAI>() is { } ai)
        {
            ai.carSpawner = this;
            ai.waypoints = new List<Transform>(waypoints);
        }
        Cars--;
    }
}

/// <summary>The scene's car spawners: counts their cars into the mission's kill target and starts each route.</summary>
public sealed class CarSpawnerManager : Behaviour
{
    public static CarSpawnerManager? instance;
    public static CarSpawnerManager? Instance => instance;
    static CarSpawnerManager() => StaticReset.Register(() => instance = null);

    public List<CarSpawner> carSpawners = new();
    public int totalCars;
    public int destroyedCars;

    protected override void Start()
    {
        instance = this;
        foreach (var s in carSpawners)
        {
            if (s == null) continue;
            totalCars += s.CountForManager();
            s.SpawnCar();
        }
        Invoke(nameof(TotalEnemiesAdd), 0.5f);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>Each car's gunner is one more enemy that must die.</summary>
    public void TotalEnemiesAdd() => GameController.enemiesShouldDie += totalCars;
}
