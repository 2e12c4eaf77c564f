using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A car driving its route; it halts at waypoints that make stops.</summary>
public sealed class CarAI : Behaviour
{
    public bool stop;
    public bool friendly;
}

/// <summary>Damage receiver of a car.</summary>
public sealed class CarDamage : Behaviour
{
    public float Health = 1000f;
    public bool isExploded;
    public GameObject? Flame;
    public bool friendly;

    public void Hit(float damage)
    {
        if (isExploded) return;
        Health -= damage;
        if (Health < 200f) Flame?.SetActive(true);
        if (Health <= 0f) Explode();
    }

    /// <summary>The wreck explodes; a friendly one hurts the player and fails the mission.</summary>
    public void Explode()
    {
        if (isExploded) return;
        isExploded = true;
        if (!friendly) return;
        GameObject.FindWithTag("Player")?.SendMessage("ApplyDamage", 1000f);
        ObjectivesManager.Instance?.ShowNotificiationAlert("Vehicle has been destroyed", 0f);
        GUIManagerInGame.Instance?.FailMissionWithWait(2f);
    }
}

/// <summary>Damage receiver of the tank.</summary>
public sealed class TankDamage : Behaviour
{
    public float health = 1000f;
    public bool destroyed;
    public Slider? healthSlider;

    public void ApplyDamage(float damage)
    {
        Log.Info("DAMAGE=" + damage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!destroyed)
        {
            health -= damage;
            if (health < 0f)
            {
                destroyed = true;
                healthSlider?.gameObject.SetActive(false);
                health = -9999f;
                GUIManagerInGame.Instance?.FailMissionWithWait(2f);
            }
        }
        if (healthSlider is not null) healthSlider.value = health;
    }
}

/// <summary>The tank mission's gun mode.</summary>
public sealed class TankManager : Behaviour
{
    /// <summary>1 = the anti-aircraft gun.</summary>
    public static int tankMode;
    static TankManager() => StaticReset.Register(() => tankMode = 0);
}

/// <summary>The tank mission's strongholds and the allied soldiers' waypoint groups.</summary>
public sealed class TankTargetManager : Behaviour
{
    public static TankTargetManager? Instance { get; private set; }
    static TankTargetManager() => StaticReset.Register(() => Instance = null);

    public List<GameObject> destroyableHouses = new();
    public List<int> groupSizes = new();
    public int groupIndex;
    public int targetsDestroyed;
    public int destroyedInGroup;

    protected override void OnEnable() { Instance ??= this; }
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Fails the mission when no ally is left; otherwise sends the allies of earlier groups on.</summary>
    public void IncrementCoopWayPointGroup()
    {
        var allies = FindObjectsOfType<CoopAI>();
        if (allies.Length == 0)
        {
            GUIManagerInGame.Instance?.FailMissionWithWait(1f);
            return;
        }
        MoveAlliesOn(allies);
    }

    public void IncrementTargetsDestroyed()
    {
        targetsDestroyed++;
        destroyedInGroup++;
        if (groupIndex < groupSizes.Count && destroyedInGroup >= groupSizes[groupIndex])
        {
            groupIndex++;
            destroyedInGroup = 0;
            MoveAlliesOn(FindObjectsOfType<CoopAI>());
        }
        if (targetsDestroyed >= destroyableHouses.Count)
        {
            GameState.GetInstance().shouldFinishLevel = true;
            ObjectivesManager.Instance?.ObjectiveCompleted(0);
        }
    }

    private void MoveAlliesOn(CoopAI[] allies)
    {
        if (GameController.Instance?.currentWaveIndex != groupIndex) return;
        foreach (var a in allies)
            if (a.groupIndex < groupIndex) a.MoveToNextGroup();
    }
}
