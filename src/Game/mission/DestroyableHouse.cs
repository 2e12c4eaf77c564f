using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// An enemy stronghold: air strikes, rockets, tank shells and blasts level it. It stands tagged
/// "destroyableHouse" (the crosshair and the blasts look for the tag), shows a lock marker, and on
/// destruction sets off its charge, swaps to the ruin and reports to the mission.
/// </summary>
public sealed class DestroyableHouse : Behaviour
{
    public const string Tag = "destroyableHouse";

    public GameObject? normalMesh;
    public GameObject? destroyedMesh;
    public float health = 300f;
    public GameObject? targetLockCanvas;
    public bool destroyed;

    /// <summary>Strongholds destroyed in this mission, one count for every house.</summary>
    public static int destroyedHouses;

    // The count belongs to one scene. Each house resetting it when it first became active would wipe
    // the count whenever a house is switched on after another fell, so it is reset once per scene.
    private static Scene? countedScene;

    static DestroyableHouse() => StaticReset.Register(() => { destroyedHouses = 0; countedScene = null; });

    private static GameState GS => GameState.GetInstance();
    private qm_MiniMapItem? Icon => GetComponent<qm_MiniMapItem>();

    protected override void Start()
    {
        var scene = SceneManager.GetActiveScene();
        if (!ReferenceEquals(countedScene, scene))
        {
            countedScene = scene;
            destroyedHouses = 0;
        }
        if (targetLockCanvas == null && GetComponentInChildren<Canvas>(true) is { } canvas) targetLockCanvas = canvas.gameObject;
        targetLockCanvas?.SetActive(GS.currentMission != GameState.AllMissions.k_Stormcrest_M2);
        if (normalMesh != null) normalMesh.SetActive(true);
        if (destroyedMesh != null) destroyedMesh.SetActive(false);
    }

    public void ApplyDamage(float dmg)
    {
        if (health <= 0f) return;
        health -= dmg;
        if (health <= 0f) DestroyHouse();
    }

    public void DestroyHouse()
    {
        if (destroyed) return;
        destroyed = true;
        health = -999f;
        GetComponentInChildren<GrenadeScript>()?.ExplodeLandMine();
        Invoke(nameof(SwitchToDestryedMesh), 0.1f);
        destroyedHouses++;
        var mission = GS.currentMission;
        bool air = GS.IsAirMission();
        if (air && Icon is { } hidden) hidden.hideIcon = true;
        ObjectivesManager.Instance?.ShowNotificiationAlert("Strongholds Destroyed = " + destroyedHouses.ToString(System.Globalization.CultureInfo.InvariantCulture), 0f);
        if (air)
        {
            DestroyIt();
            if (mission == GameState.AllMissions.k_AirMission_M1 && destroyedHouses >= 4) GS.shouldFinishLevel = true;
        }
        if (mission == GameState.AllMissions.k_Peochar_M1) ObjectivesManager.Instance?.ObjectiveCompleted(1);
        if (mission == GameState.AllMissions.k_Stormcrest_M2)
        {
            TankTargetManager.Instance?.IncrementTargetsDestroyed();
            if (Icon is { } icon) icon.hideIcon = true;
        }
    }

    public void DestroyIt() => gameObject.tag = "Untagged";

    public void SwitchToDestryedMesh()
    {
        if (normalMesh == gameObject && GetComponent<MeshRenderer>() is { } own) own.enabled = false;
        else if (normalMesh != null) normalMesh.SetActive(false);
        if (destroyedMesh != null) destroyedMesh.SetActive(true);
        targetLockCanvas?.SetActive(false);
    }

    public void LockTarget()
    {
        if (destroyed) return;
        targetLockCanvas?.SetActive(true);
        if (Icon is { } icon) icon.hideIcon = false;
    }

    /// <summary>Shows the marker as a lock does, without the icon: the marker goes away only with the ruin.</summary>
    public void UnockTarget() => targetLockCanvas?.SetActive(true);
}
