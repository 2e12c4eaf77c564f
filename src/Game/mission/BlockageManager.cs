using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A blockade on the road: counts the breakable props placed under it; when the last one breaks
/// the way opens (the wall that held the player back goes, the minimap shows the open road).
/// </summary>
public sealed class BlockageManager : Behaviour
{
    public List<Hit> blockageObjects = new();
    public int blockageObjectsCount;
    public GameObject? transparentWall;

    private static bool Serves => GameState.GetInstance().currentMission is GameState.AllMissions.k_PathwayBlockage
        or GameState.AllMissions.k_Peochar_M3 or GameState.AllMissions.k_Stormcrest_M3;

    protected override void Awake()
    {
        if (!Serves)
        {
            gameObject.SetActive(false);
            return;
        }
        blockageObjects = GetComponentsInChildren<Hit>(true).ToList();
        blockageObjectsCount = blockageObjects.Count;
    }

    public void AnObjectDestroyed()
    {
        blockageObjectsCount--;
        if (!Serves || blockageObjectsCount != 0) return;
        if (GameController.Instance?.minimap is { } map) map.GetComponentInChildren<qm_MiniMap>(true)?.SwitchTexture();
        var om = ObjectivesManager.Instance;
        om?.ObjectiveCompleted(0);
        if (om is not null && om.missionObjectives.Count > 1) om.ShowNotificiationAlert(om.missionObjectives[1].objective, 2f);
        transparentWall?.SetActive(false);
    }
}
