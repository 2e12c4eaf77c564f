using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The tank's health with its bar; the hit that takes it below 0 destroys the tank and fails the mission 2 s later.</summary>
public sealed class TankDamage : Behaviour
{
    public Slider? healthSlider;
    public float maxHealth = 1000f;
    public float health = 1000f;
    public bool destroyed;

    protected override void Start()
    {
        health = maxHealth;
        if (healthSlider is null) return;
        healthSlider.maxValue = health;
        healthSlider.value = health;
    }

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
