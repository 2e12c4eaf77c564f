using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The mine field of the two mine missions: it holds the last wave until every mine has gone off,
/// and in the getaway mission restarts the escape jeep when the last one is shot.
/// </summary>
public sealed class LandMineManager : Behaviour
{
    public static LandMineManager? Instance { get; private set; }
    static LandMineManager() => StaticReset.Register(() => Instance = null);

    public const string JeepName = "JeepPrefabGetAway";

    public int totalMines;
    public List<MineScript> mines = new();

    private static bool MineMission(AllMissions m) => m is AllMissions.k_JungleNight_Getaway or AllMissions.k_PathwayToTunnel_Part1;

    protected override void Start()
    {
        Instance = this;
        mines.Clear();
        mines.AddRange(GetComponentsInChildren<MineScript>(true));
        if (MineMission(GetInstance().currentMission))
        {
            totalMines = mines.Count;
            if (GameController.Instance is { } gc) gc.holdLastWave = true;
            ShowObjective(0, 2f);
        }
        else foreach (var m in mines) m.gameObject.SetActive(false);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    private static void ShowObjective(int index, float delay)
    {
        if (ObjectivesManager.Instance is { } om && index < om.missionObjectives.Count)
            om.ShowNotificiationAlert(om.missionObjectives[index].objective, delay);
    }

    public void DecrementMine()
    {
        totalMines -= 1;
        if (totalMines != 0 || GetInstance().currentMission != AllMissions.k_JungleNight_Getaway) return;
        if (GameController.Instance is { } gc) gc.holdLastWave = false;
        GameObject.Find(JeepName)?.SendMessage("StartJeep");
        ObjectivesManager.Instance?.ObjectiveCompleted(1);
        ShowObjective(2, 3f);
    }
}

/// <summary>
/// A land mine: a red light blinking while armed; stepping on it (or, in the getaway mission, only a
/// shot) sets it off once.
/// </summary>
public sealed class MineScript : Behaviour
{
    public const string ShotColliderName = "Mine";
    public const string BlinkState = "RedLightAnimation";

    public bool activated = true;
    public GameObject? redLight;

    protected override void Start()
    {
        GetComponentInChildren<Animator>()?.Play(BlinkState);
        activated = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer == LocationKit.WorldLayer) return;
        if (GetInstance().currentMission == AllMissions.k_JungleNight_Getaway) return;
        ForceExplode();
    }

    public void ForceExplode()
    {
        if (!activated) return;
        activated = false;
        GetComponentInChildren<GrenadeScript>()?.ExplodeLandMine();
        // Gone from sight and from the line of fire; the object itself goes once the blast is over.
        foreach (var r in GetComponentsInChildren<Renderer>()) r.enabled = false;
        foreach (var c in GetComponentsInChildren<Collider>()) c.enabled = false;
        Destroy(gameObject, 3.5f);
        LandMineManager.Instance?.DecrementMine();
    }
}
