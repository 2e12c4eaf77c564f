using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The trigger of a power-up item: the player walking in takes the description on its parent.</summary>
public sealed class TakeablePowerUp : Behaviour
{
    public CustomPowerUp? customPowerUp;

    protected override void Awake() => customPowerUp ??= GetComponentInParent<CustomPowerUp>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || customPowerUp is null) return;
        PowerUpManager.Apply(customPowerUp);
        if (customPowerUp.pickUpClip is not null && Prefs.GetInt("soundfx", 0) == 1)
            AudioSource.PlayClipAtPoint(customPowerUp.pickUpClip, transform.position);
        Destroy(transform.parent is { } p ? p.gameObject : gameObject);
        customPowerUp = null;
    }
}
