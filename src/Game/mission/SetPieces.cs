using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A target the player must protect; its loss fails the mission.</summary>
public sealed class TargetScript : Behaviour
{
    public float health = 100f;
    public AudioSource? shotSound;
    private bool failing;

    /// <summary>The hit after the one that takes it to 0 schedules the failure 2 s later.</summary>
    public void ApplyDamage(float damage)
    {
        health -= damage;
        if (health >= 0f || failing) return;
        failing = true;
        Invoke(nameof(FailMission), 2f);
    }

    public void FailMission()
    {
        if (GameState.GetInstance().currentMission == GameState.AllMissions.k_SeaPortSniper)
        {
            if (GUIManagerInGame.Instance is { } hud) hud.killedBySniper = true;
            shotSound?.Play();
            GameObject.FindWithTag("Player")?.SendMessage("ApplyDamage", 999f);
        }
        GUIManagerInGame.FailAtOnce(setMissionFailed: true);
    }
}
