/*
 * Spawns the bullets and rockets that FixedUpdate asks for when its timers run out, and aims them
 * with what CrossHairTargeting found last. FireMissile raises the count of rockets in flight and
 * MissilHit lowers it, so each rocket must report its end once for the lock display to clear.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

// One shot of the helicopter's gun or rocket pods, and the rocket lock's release.
public sealed partial class HelicopterController
{
    private Vector3 Right => transform.right;
    private Vector3 Forward => transform.forward;

    public void FireBullets()
    {
        var template = CurrentHelliCameraIndex == HelliCameras.ThirdPersonCamera ? LargeBulletTemplate : BulletTemplate;
        if (template is null || CockpitGunNozel is null) return;
        gunningEffect?.SetActive(true);
        var bullet = Instantiate(template, CockpitGunNozel.transform.position - Right * 0.5f, Quaternion.identity);
        bullet.SetActive(true);
        // The bullet starts beside the nozzle, so it is turned toward the exact point under the
        // crosshair; with no hit the fixed gun target gives the direction.
        if (crossHairTargeting is { hitSuccess: true } aim)
        {
            bullet.transform.LookAt(aim.lastPoint);
            if (aim.lastTarget != null) Log.Info(aim.lastTarget.name);
        }
        else if (CockpitGunTarget is not null) bullet.transform.LookAt(CockpitGunTarget.transform.position);
    }

    public void FireMissile()
    {
        // Leaving here, before the sound and the count, means a shot that cannot be made costs no
        // rocket.
        if (NoOfRocketsLeft <= 0 || MissileTemplate is null || CockpitGunNozel is null || CockpitGunNozel2 is null) return;
        if (SoundOn) MissileFiringSound?.Play();
        NoOfRocketsLeft -= 1;
        Vector3 at;
        if (CurrentHelliCameraIndex == HelliCameras.ThirdPersonCamera)
            at = right ? CockpitGunNozel.transform.position + Right * 0.5f - Forward * 0.4f
                       : CockpitGunNozel2.transform.position - Right * 0.5f - Forward * 0.4f;
        else
            at = right ? CockpitGunNozel.transform.position + Right : CockpitGunNozel2.transform.position - Right;
        // Flipping the flag makes the next rocket leave from the other nozzle.
        right = !right;
        var rocket = Instantiate(MissileTemplate, at, Quaternion.identity);
        rocket.SetActive(true);
        // Reading the preference at each shot lets a change made during the mission apply to the
        // next rocket.
        IsGuidedMissileSystemOn = Prefs.GetInt("guided", 1) == 1;
        if (IsGuidedMissileSystemOn) crossHairTargeting?.EnableTargetlockState();
        var flight = rocket.GetComponent<MissileController>()!;
        flight.type = IsGuidedMissileSystemOn ? MissileController.MissileType.Guided : MissileController.MissileType.FNF;
        // This is the fallback aim; a hit point below overrides it.
        if (CockpitGunTarget is not null) rocket.transform.LookAt(CockpitGunTarget.transform.position);
        flight.heli = this;
        IsMissileFollowing = true;
        NoOfmissileFFollowing += 1;
        var aim = crossHairTargeting;
        // A guided rocket gets only a starting direction here. The other type is given the locked
        // house as its target, or the hit point as its direction when nothing is locked.
        if (IsGuidedMissileSystemOn)
        {
            if (aim is { hitSuccess: true }) rocket.transform.LookAt(aim.lastPoint);
            else Log.Info("NO HIT");
        }
        else if (aim?.lastDestroyable != null) flight.target = aim.lastDestroyable.transform;
        else if (aim is { hitSuccess: true }) rocket.transform.LookAt(aim.lastPoint);
        if (ThirdPersonRocketText is not null) ThirdPersonRocketText.text = Whole(NoOfRocketsLeft);
    }

    /// <summary>A rocket has exploded; the lock display goes with the last one in flight.</summary>
    public void MissilHit()
    {
        NoOfmissileFFollowing -= 1;
        // With two rockets in flight the first report leaves 1 and the display stays; the second
        // leaves 0 and clears it.
        if (NoOfmissileFFollowing > 0) return;
        IsMissileFollowing = false;
        crossHairTargeting?.DisableTargetLockedState();
    }
}
