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
