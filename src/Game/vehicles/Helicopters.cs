using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The transport helicopter that drops troops in the helicopter mission.</summary>
public sealed class CargoHelliControl : Behaviour
{
    public bool stopHeli = true;
    public List<GameObject> troopers = new();
    public Transform? StartPoint;
    public int released;
    public bool clearToDeploy;

    /// <summary>Releases the next trooper; once all are out each call sets the finish flag.</summary>
    public void GenerateTroop()
    {
        if (released < troopers.Count)
        {
            var trooper = troopers[released];
            trooper.SetActive(true);
            if (StartPoint is not null && released < StartPoint.childCount && trooper.GetComponent<EnemyAI>() is { } ai)
                ai.target = StartPoint.GetChild(released);
            released++;
            return;
        }
        GameState.GetInstance().shouldFinishLevel = true;
    }

    public void ClearToDeploye() => clearToDeploy = true;
}

/// <summary>The player's helicopter of the helicopter mission.</summary>
public sealed class HelicopterController : Behaviour
{
    public bool IsPilot;
    public bool UseAccelerometer;
    public Slider? AngleControllerSlider;
    public bool PlayMissionEndSequence;
    public bool IsShooting;
    public int CurrentHelliCameraIndex;
    public GameObject? hudIndicators;
    public float HellicopterSpeedMultiplyerForJoyStick = 1f;
    public float ForwardForce = 1f;
    public bool IsGuidedMissileSystemOn;
    public GameObject? missionEndCamera;
    public List<GameObject> helicopterCameras = new();
    public GameObject? gunshipCrosshair;

    public void DisableHudIndicators() => hudIndicators?.SetActive(false);
    public void EnableHudIndicators() => hudIndicators?.SetActive(true);

    /// <summary>The helicopter's ending: troops deploy, the player stops flying, the ending camera takes over.</summary>
    public void DisableCameraAndControl()
    {
        foreach (var cargo in FindObjectsOfType<CargoHelliControl>()) cargo.ClearToDeploye();
        IsPilot = false;
        foreach (var cam in helicopterCameras) cam.SetActive(false);
        missionEndCamera?.SetActive(true);
        hudIndicators?.SetActive(false);
        gunshipCrosshair?.SetActive(false);
    }
}

/// <summary>Damage receiver of a helicopter.</summary>
public sealed class HeliDamage : Behaviour
{
    public float health = 1000f;
    public Slider? healthSlider;
    public Vector3 followPoint;

    public void ApplyDamage(float damage)
    {
        if (health <= 0f) return;
        health -= damage;
        if (healthSlider is not null) healthSlider.value = health;
        if (health >= 0f) return;
        health = -9999f;
        Destroy(gameObject, 5f);
        Invoke(nameof(FailMission), 3f);
    }

    /// <summary>A lost helicopter fails the mission at once, without the HUD's own failure flag.</summary>
    public void FailMission() => GUIManagerInGame.FailAtOnce(setMissionFailed: false);

    protected override void Update()
    {
        if (NavMesh.SamplePosition(transform.position, out var hit, 50f, NavMesh.AllAreas)) followPoint = hit.position;
    }
}

/// <summary>The helicopter's fuel: running dry fails the mission at once.</summary>
public sealed class FuleController : Behaviour
{
    public float fuel = 100f;
    public void RunOut() => GUIManagerInGame.FailAtOnce(setMissionFailed: false);
}

/// <summary>A helicopter missile's hit; too much collateral damage fails the mission at once.</summary>
public sealed class Missilecollision : Behaviour
{
    public void TooMuchCollateral()
    {
        if (GUIManagerInGame.Instance is { } hud) hud.TooMuchCollateralDemage = true;
        GUIManagerInGame.FailAtOnce(setMissionFailed: false);
    }
}
