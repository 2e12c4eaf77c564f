using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The power-up kit: a description of what a picked-up item gives, and the manager that applies
/// it to the player. Our own stand-in for the kit the first-person rig came with.
/// </summary>
public sealed class CustomPowerUp : Behaviour
{
    public enum Kind { Health, Ammo, Grenades }

    public Kind kind = Kind.Health;
    public float amount = 25f;
    public AudioClip? pickUpClip;
}

/// <summary>Receives a power-up description and applies it to the player.</summary>
public static class PowerUpManager
{
    /// <summary>Applies <paramref name="powerUp"/>; false when there is no player to take it.</summary>
    public static bool Apply(CustomPowerUp powerUp)
    {
        var player = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraKick>()?.playerObj
                     ?? GameObject.FindWithTag("Player");
        if (player is null) { Log.Warning("A power-up was picked up with no player to take it"); return false; }
        switch (powerUp.kind)
        {
            case CustomPowerUp.Kind.Health:
                player.GetComponent<FPSPlayer>()?.HealPlayer(powerUp.amount);
                break;
            case CustomPowerUp.Kind.Ammo:
                if (player.GetComponentInChildren<PlayerWeapons>(true)?.CurrentWeaponBehaviorComponent is { IsMelee: false } gun)
                    gun.ammo = Math.Min(gun.ammo + (int)powerUp.amount, gun.maxAmmo);
                break;
            case CustomPowerUp.Kind.Grenades:
                Prefs.SetInt("Grenades", Prefs.GetInt("Grenades", 0) + (int)powerUp.amount);
                player.GetComponentInChildren<PlayerWeapons>(true)?.UpdateGrenadeStats();
                break;
        }
        return true;
    }
}
