using Vanguard.Engine;
using static Vanguard.Game.GameState;

namespace Vanguard.Game;

/// <summary>
/// The trigger on the boss's escape route: it notes the boss and the player passing. In the boss
/// mission the player's arrival after the boss (while the first wave is current) ends the soldiers
/// still standing; on the hostage pathway the player's arrival during the second wave brings the third.
/// </summary>
public sealed class NextWaveTrigger : Behaviour
{
    public const string ObjectName = "NextWaveTrigger";
    /// <summary>The fleeing boss's collider object carries this name.</summary>
    public const string BossColliderName = "EnemyBossPrefab";

    public bool bossHasPassed, playerHasPassed;
    public GameObject? blockade;

    protected override void Start()
    {
        var m = GetInstance().currentMission;
        if (m is not (AllMissions.k_CompoundNight_Boss or AllMissions.k_PathwayRescue_Hostage)) gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name == BossColliderName)
        {
            bossHasPassed = true;
            blockade?.SetActive(false);
            ObjectivesManager.Instance?.ShowNotificiationAlert("Hurry Up! Terrorist Leader is getting away!", 0f);
        }
        if (!other.CompareTag("Player")) return;
        playerHasPassed = true;
        var gc = GameController.Instance;
        switch (GetInstance().currentMission)
        {
            case AllMissions.k_CompoundNight_Boss when bossHasPassed && gc is { currentWaveIndex: 0 }:
                foreach (var soldier in GameObject.FindGameObjectsWithTag("EnemySoldier"))
                {
                    // The bodies already laid under the dead-body holder are not killed again.
                    if (soldier.transform.parent?.name == GameController.DeadBodiesName) continue;
                    var damage = soldier.GetComponent<CharacterDamage>() ?? soldier.GetComponentInParent<CharacterDamage>();
                    damage?.Die();
                }
                Destroy(gameObject);
                break;
            case AllMissions.k_PathwayRescue_Hostage when gc is { currentWaveIndex: 1 }:
                gc.ForceNextWave(2);
                break;
        }
    }
}

/// <summary>The wall of an area locked until another is cleared: bumping it says so, at most every 5 s.</summary>
public sealed class BossBlockade : Behaviour
{
    public const float NoticeInterval = 5f;
    public bool notificationShown;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (notificationShown) return;
        notificationShown = true;
        Invoke(nameof(ResetNotification), NoticeInterval);
        ObjectivesManager.Instance?.ShowNotificiationAlert("Area locked. Clear the other location first.", 0f);
    }

    public void ResetNotification() => notificationShown = false;
}

/// <summary>The air boundary: it pushes the player's aircraft back and shows the restricted-area text while it touches.</summary>
public sealed class BoundryCollider : Behaviour
{
    public const string AircraftTag = "Target2";
    public GameObject? Boundry;

    protected override void Start()
    {
        if (transform.childCount > 0) Boundry = transform.GetChild(0).gameObject;
        Boundry?.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag(AircraftTag)) return;
        RestrictedAreaController.Instance?.ShowRestrictedArea();
        if (collision.rigidbody is { } body) body.AddForce(-4f * body.velocity, ForceMode.Impulse);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.gameObject.CompareTag(AircraftTag)) RestrictedAreaController.Instance?.HideRestrictedArea();
    }
}

/// <summary>The warning zone before the air boundary.</summary>
public sealed class BoundryTriggerNotification : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) ObjectivesManager.Instance?.ShowNotificiationAlert("Warning!! Restricted area ahead", 0f);
    }
}

/// <summary>
/// A prop of the shared port scene that some day missions do without; in the port sniper mission a
/// cover spot that cannot see the mission's target goes as well.
/// </summary>
public sealed class SeaportPropHider : Behaviour
{
    /// <summary>The day missions in order, one flag and one target position each.</summary>
    public const int DayMissions = 7;

    public bool seaPortFirst, seaPortSecond, seaPortCollection, seaPortSniper, seaPortEnemySnipers, seaPortSniper2, seaPortEnemyBazookas;
    public List<Transform?> positions = new();
    public int searchMask = ~0;
    public CoverParent? cp;
    public Vector3 targetPos;

    private bool Hidden(int i) => i switch
    {
        0 => seaPortFirst, 1 => seaPortSecond, 2 => seaPortCollection, 3 => seaPortSniper,
        4 => seaPortEnemySnipers, 5 => seaPortSniper2, _ => seaPortEnemyBazookas,
    };

    protected override void Start()
    {
        targetPos = Vector3.zero;
        var m = GetInstance().currentMission;
        int i = (int)m - (int)AllMissions.k_SeaPortFirst;
        if (i is < 0 or >= DayMissions) return;
        if (Hidden(i)) gameObject.SetActive(false);
        if (i < positions.Count && positions[i] is { } p) targetPos = p.position;
        else Log.Warning($"Port prop \"{name}\" has no target position for mission {(int)m}");
        if (m != AllMissions.k_SeaPortSniper) return;
        cp = GetComponentInChildren<CoverParent>(true);
        if (cp is not null && !CanSeeTarget(targetPos)) gameObject.SetActive(false);
    }

    /// <summary>Whether the cover spot has a clear line to the point and does not face straight away from it.</summary>
    public bool CanSeeTarget(Vector3 targetPosition)
    {
        if (cp is null) return false;
        var from = cp.transform.position;
        if (Physics.Linecast(from, targetPosition, out _, searchMask)) return false;
        return Vector3.Angle(cp.transform.forward, from - targetPosition) > 0f;
    }
}

/// <summary>Shows each port mission its own objects and hides the other missions'.</summary>
public sealed class MissionObjectsEnable : Behaviour
{
    public GameObject? seaportFirstObjects, seaportSecondObjects, seaportCollectionObjects, seaportSniperObjects,
        seaportEnemySnipersObjects, seaportSniper2Objects, seaportEnemyBazookasObjects;
    public List<GameObject?> seaportNight_CarGunnersObjects = new(), seaportNight_CarGunnersObjectsDisable = new();
    public List<GameObject?> seaportNight_CarProtectObjects = new(), seaportNight_CarProtectObjectsDisable = new();
    public List<GameObject?> seaportNight_FlaresObjects = new(), seaportNight_FlaresObjectsDisable = new();
    public List<GameObject?> seaportNight_ThunderObjects = new(), seaportNight_ThunderObjectsDisable = new();
    public List<GameObject?> seaportNight_EscapeObjects = new(), seaportNight_EscapeObjectsDisable = new();

    protected override void Start()
    {
        var m = GetInstance().currentMission;
        void Day(GameObject? group, AllMissions own) { if (group != null) group.SetActive(m == own); }
        Day(seaportFirstObjects, AllMissions.k_SeaPortFirst);
        Day(seaportSecondObjects, AllMissions.k_SeaPortSecond);
        Day(seaportCollectionObjects, AllMissions.k_SeaPortCollection);
        Day(seaportSniperObjects, AllMissions.k_SeaPortSniper);
        Day(seaportEnemySnipersObjects, AllMissions.k_SeaPortEnemySnipers);
        Day(seaportSniper2Objects, AllMissions.k_SeaPortSniper2);
        Day(seaportEnemyBazookasObjects, AllMissions.k_SeaPortEnemyBazookas);

        void Night(List<GameObject?> shown, List<GameObject?> hidden, AllMissions own, AllMissions? shares = null)
        {
            if (m == own)
            {
                foreach (var g in shown) if (g != null) g.SetActive(true);
                foreach (var g in hidden) if (g != null) g.SetActive(false);
            }
            // The protect and thunder missions share each other's objects.
            else if (m != shares)
                foreach (var g in shown) if (g != null) g.SetActive(false);
        }
        Night(seaportNight_CarGunnersObjects, seaportNight_CarGunnersObjectsDisable, AllMissions.k_SeaPortNight_CarGunners);
        Night(seaportNight_CarProtectObjects, seaportNight_CarProtectObjectsDisable, AllMissions.k_SeaPortNight_CarProtect, AllMissions.k_SeaPortNight_Thunder);
        Night(seaportNight_FlaresObjects, seaportNight_FlaresObjectsDisable, AllMissions.k_SeaPortNight_Flares);
        Night(seaportNight_ThunderObjects, seaportNight_ThunderObjectsDisable, AllMissions.k_SeaPortNight_Thunder, AllMissions.k_SeaPortNight_CarProtect);
        Night(seaportNight_EscapeObjects, seaportNight_EscapeObjectsDisable, AllMissions.k_SeaPortNight_Escape);
    }
}
