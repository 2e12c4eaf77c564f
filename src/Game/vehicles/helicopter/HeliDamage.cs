using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A helicopter's damage receiver: the hit that takes it below zero crashes it (a car-type blast),
/// fails the mission 3 s later and removes it at 5 s. Every frame it finds the ground point under
/// the helicopter that chasing soldiers run to.
/// </summary>
public sealed class HeliDamage : Behaviour
{
    public Slider? healthSlider;
    public float maxHealth = 1000f;
    public float health = 1000f;
    public Vector3 followPoint;

    protected override void Start()
    {
        health = maxHealth;
        if (healthSlider is not null)
        {
            healthSlider.maxValue = health;
            healthSlider.value = health;
        }
    }

    public void ApplyDamage(float damage)
    {
        health -= damage;
        if (health < 0f && health > -damage) Crash();
        if (healthSlider is not null) healthSlider.value = health;
    }

    private void Crash()
    {
        healthSlider?.gameObject.SetActive(false);
        GetComponentInChildren<GrenadeScript>()?.ExplodeCar();
        health = -9999f;
        // The gauge stops with the helicopter, so running dry cannot crash it a second time.
        if (GetComponent<FuleController>() is { } fuel) fuel.enabled = false;
        Destroy(gameObject, 5f);
        Invoke(nameof(FailMission), 3f);
        if (CompareTag("Target3"))
        {
            if (GetComponent<Rigidbody>() is { } body) { body.isKinematic = false; body.useGravity = true; }
            LevelSoundManager.Instance?.PlayLevelAVoiceOver(18, 0f);
        }
        else
        {
            GetComponent<HelicopterController>()?.EnableIsDead();
            LevelSoundManager.Instance?.PlayLevelAVoiceOver(17, 0f);
        }
    }

    /// <summary>The legacy flags and FAILED, reached by name; the HUD's own failure flag is left alone.</summary>
    public void FailMission() => GUIManagerInGame.FailAtOnce(setMissionFailed: false);

    protected override void Update()
    {
        if (NavMesh.SamplePosition(transform.position, out var hit, 50f, NavMesh.AllAreas)) followPoint = hit.position;
    }
}
