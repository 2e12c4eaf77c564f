using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The helicopter's fuel: a countdown of flying seconds shown on the gauge, a blinking light below
/// a fifth, and a crash when it runs dry. The crash is the helicopter's end: a ground contact
/// after it repeats neither the voice-over nor the failure.
/// </summary>
public sealed class FuleController : Behaviour
{
    public Slider? FuleTank;
    public float FullTankValue = 5000f;
    public float CurrentTank;
    public Image? FuleAlert;
    public bool IsOnLowFule;
    public float FuleAlertTime = 0.4f;
    public float AlertTimer;
    public bool isFuleEmplty;

    protected override void Start()
    {
        CurrentTank = FullTankValue;
        AlertTimer = FuleAlertTime;
    }

    protected override void Update()
    {
        if (isFuleEmplty) return;
        CurrentTank -= Time.deltaTime;
        float share = CurrentTank / FullTankValue;
        if (FuleTank is not null) FuleTank.value = share;
        if (share < 0.2f) IsOnLowFule = true;
        if (IsOnLowFule)
        {
            AlertTimer -= Time.deltaTime;
            if (AlertTimer < 0f)
            {
                AlertTimer = FuleAlertTime;
                if (FuleAlert is not null) FuleAlert.enabled = !FuleAlert.enabled;
            }
        }
        if (CurrentTank < 0f) RunDry();
    }

    private void RunDry()
    {
        GetComponentInChildren<GrenadeScript>()?.ExplodeCar();
        CurrentTank = -9999f;
        Destroy(gameObject, 5f);
        Invoke(nameof(FailMission), 3f);
        GetComponent<HelicopterController>()?.EnableIsDead();
        LevelSoundManager.Instance?.PlayLevelAVoiceOver(17, 0f);
        isFuleEmplty = true;
        // The falling helicopter is already lost: its damage receiver takes no second crash.
        if (GetComponent<HeliDamage>() is { } damage) damage.health = -9999f;
    }

    public void FailMission() => GUIManagerInGame.FailAtOnce(setMissionFailed: false);
}
