using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// An object the enemies shoot at and the player must protect. It counts their hits, not their
/// damage, on its health bar; the hit that uses it up fails the mission 2 s later.
/// </summary>
public sealed class TargetScript : Behaviour
{
    public Slider? healthSlider;
    public float maxHealth = 1000f;
    public float health = 1000f;
    public TargetTriggerForPlayer? ttfPlayer;

    private static readonly Color Healthy = new(0.2f, 0.8f, 0.2f);
    private static readonly Color Worn = new(0.95f, 0.85f, 0.1f);
    private static readonly Color Critical = new(0.9f, 0.15f, 0.1f);

    protected override void Start()
    {
        health = maxHealth;
        if (healthSlider is null) return;
        healthSlider.maxValue = maxHealth;
        healthSlider.value = health;
    }

    /// <summary>One enemy hit: passed to the player in the zone, then one point off the bar whatever its damage.</summary>
    public void ApplyDamage(float damage)
    {
        if (ttfPlayer is { fpsPlayerObject: not null }) ttfPlayer.ApplyDamage(damage);
        // A target without a bar is scenery: it takes no hits and never fails the mission.
        if (healthSlider is null) return;
        if (GameState.GetInstance().currentMission == GameState.AllMissions.k_JungleNight_Sniper && health == maxHealth)
            GameController.Instance?.startCam?.GetComponent<StartCamScript>()?.AssignStartCamZoom(75f);
        health -= 1f;
        if (health < 0f && health > -10f)
        {
            // The hit that used it up; the value drops far below, so later hits schedule nothing.
            healthSlider.gameObject.SetActive(false);
            health = -999f;
            Invoke(nameof(FailMission), 2f);
            healthSlider.value = health;
            return;
        }
        if (healthSlider.fillRect?.GetComponent<Image>() is { } fill)
            fill.color = health < maxHealth / 4f ? Critical : health < maxHealth / 2f ? Worn : Healthy;
        healthSlider.value = health;
    }

    public void FailMission()
    {
        if (GameState.GetInstance().currentMission == GameState.AllMissions.k_SeaPortSniper)
        {
            if (GUIManagerInGame.Instance is { } hud) hud.killedBySniper = true;
            // The sniper's shot is heard only with the sound effects on.
            if (Prefs.GetInt("soundfx", 0) == 1) GetComponentInChildren<AudioSource>()?.Play();
            GameObject.FindWithTag("Player")?.GetComponent<FPSPlayer>()?.ApplyFatalDamage(999f);
        }
        GUIManagerInGame.FailAtOnce(setMissionFailed: true);
        enabled = false;
    }
}
