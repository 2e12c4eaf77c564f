using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The air missions' choice of player jet: the choice panel in the first, the saved choice in the
/// second and third (the third after its briefing, which also holds the enemy jets back).
/// </summary>
public sealed class JetSelector : Behaviour
{
    public const string SelectedJetKey = "SelectedJet";

    public List<GameObject> PlayerJets = new();
    public GameObject? selectJetUI;
    public List<GameObject> cameraFollow = new();
    public int selectedJet;
    public GameObject? m3Description;
    public GameObject? spawnerEnemyObject, enemyContrillerobject;
    public qm_MiniMap? miniMap;

    private static GameState GS => GameState.GetInstance();

    protected override void Start()
    {
        miniMap = qm_MiniMap.MapUIRoot?.root.GetComponentInChildren<qm_MiniMap>();
        foreach (var jet in PlayerJets) if (jet != null) jet.SetActive(false);
        switch (GS.currentMission)
        {
            case GameState.AllMissions.k_AirMission_M1:
                selectJetUI?.SetActive(true);
                break;
            case GameState.AllMissions.k_AirMission_M2:
                Activate(Prefs.GetInt(SelectedJetKey, 0));
                break;
            case GameState.AllMissions.k_AirMission_M3:
                m3Description?.SetActive(true);
                spawnerEnemyObject?.SetActive(false);
                enemyContrillerobject?.SetActive(false);
                break;
        }
    }

    private void Activate(int index)
    {
        if (index >= 0 && index < PlayerJets.Count && PlayerJets[index] != null) PlayerJets[index].SetActive(true);
        if (index >= 0 && index < cameraFollow.Count && cameraFollow[index] != null) cameraFollow[index].SetActive(true);
        // The minimap follows the jet that flies.
        if (miniMap is not null && index >= 0 && index < PlayerJets.Count) miniMap.m_Target = PlayerJets[index];
        selectedJet = index;
    }

    /// <summary>A button of the choice panel.</summary>
    public void SelectJet(int index)
    {
        Activate(index);
        selectJetUI?.SetActive(false);
        Prefs.SetInt(SelectedJetKey, index);
        Prefs.Save();
    }

    /// <summary>The briefing's close button: the saved jet flies and the enemy jets start.</summary>
    public void HideDescription()
    {
        m3Description?.SetActive(false);
        Activate(Prefs.GetInt(SelectedJetKey, 0));
        if (ObjectivesManager.Instance is { } om && om.missionObjectives.Count > 0)
            om.ShowNotificiationAlert(om.missionObjectives[0].objective, 0f);
        spawnerEnemyObject?.SetActive(true);
        enemyContrillerobject?.SetActive(true);
    }
}

/// <summary>The parent of a group of enemy jets: counts their deaths and ends the mission at the last.</summary>
public sealed class EnemyCollector : Behaviour
{
    public GameObject? fighter;
    public int enemyCount;
    public int childCount;

    protected override void Start() => childCount = transform.childCount;

    public void EnemyController()
    {
        enemyCount += 1;
        var om = ObjectivesManager.Instance;
        om?.ShowNotificiationAlert("Enemy Dead " + enemyCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + childCount.ToString(System.Globalization.CultureInfo.InvariantCulture), 0f);
        if (enemyCount != childCount) return;
        if (fighter != null && fighter.GetComponent<AudioSource>() is { } sound) sound.mute = true;
        om?.ShowNotificiationAlert("Welldone!!! ", 0f);
        GameState.GetInstance().shouldFinishLevel = true;
        GUIManagerInGame.Instance?.EnableMissionEndSequence();
    }
}

/// <summary>The escape route: its points one at a time, with their enemy spawners; the last point ends the mission.</summary>
public sealed class EscapePointCollector : Behaviour
{
    public int checkPointCount;
    public List<GameObject> points = new();
    public GameObject? fighter, fighterJF17;
    public List<GameObject> enemySpawner = new(), enemySpawnerJF17 = new();

    protected override void Start()
    {
        SetAt(points, 0, true);
        SetAt(enemySpawner, 0, true);
        SetAt(enemySpawnerJF17, 0, true);
    }

    private static void SetAt(List<GameObject> list, int i, bool on)
    {
        if (i >= 0 && i < list.Count && list[i] != null) list[i].SetActive(on);
    }

    public void checkPointController()
    {
        var om = ObjectivesManager.Instance;
        if (checkPointCount < points.Count - 1)
        {
            SetAt(points, checkPointCount, false);
            SetAt(points, checkPointCount + 1, true);
            checkPointCount += 1;
            SetAt(enemySpawner, checkPointCount, true);
            SetAt(enemySpawnerJF17, checkPointCount, true);
            om?.ShowNotificiationAlert("Check Point Reached " + checkPointCount.ToString(System.Globalization.CultureInfo.InvariantCulture), 0f);
            return;
        }
        SetAt(points, checkPointCount, false);
        foreach (var jet in new[] { fighter, fighterJF17 })
            if (jet != null && jet.GetComponent<AudioSource>() is { } sound) sound.mute = true;
        om?.ShowNotificiationAlert("Reached Safely!!! ", 0f);
        GameState.GetInstance().shouldFinishLevel = true;
    }
}

/// <summary>A point of the escape route: the player's jet entering it advances the route.</summary>
public sealed class TheGreatEscapePoint : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        transform.parent?.GetComponent<EscapePointCollector>()?.checkPointController();
    }
}
