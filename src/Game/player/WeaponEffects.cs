using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The visible and audible side of the player's hits: tracers, impact bursts and sounds, bullet marks, spent cases.</summary>
public sealed class WeaponEffects : Behaviour
{
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public GameObject? weaponObj;

    public void BulletTracers(Vector3 direction, Transform? muzzleFlash, bool underWater) { }
    public void ImpactEffects(RaycastHit hit) { }
    public void BulletMarks(RaycastHit hit) { }
}
