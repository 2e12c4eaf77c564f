using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Keeps the soldier's rig aboard the tank: it rides at the seat inside the hull, its own controls,
/// cameras, weapons and colliders off, so the tank's cameras show the mission and fire aimed at the
/// soldier strikes the hull around him.
/// </summary>
public sealed class TankCrew : Behaviour
{
    public Transform? seat;
    public GameObject? rider;

    protected override void Start() => Stow();
    protected override void FixedUpdate() => Seat();
    protected override void LateUpdate()
    {
        Seat();
        Stow();
    }

    private void Seat()
    {
        if (rider == null || seat == null) return;
        rider.transform.position = seat.position;
        rider.transform.rotation = Quaternion.Euler(0f, seat.eulerAngles.y, 0f);
    }

    /// <summary>The mission's start-up may switch the soldier's parts back on: they are kept off every frame.</summary>
    private void Stow()
    {
        if (rider == null) return;
        // The whole rig: its upper body's controller is switched on by the mission's start-up.
        var rig = rider.transform.root.gameObject;
        foreach (var b in rig.GetComponentsInChildren<Behaviour>())
        {
            if (b is FPSRigidBodyWalker or PlayerMovement or JoystickEvent or Ironsights or FPSController or FPSInputController or Camera or AudioListener)
                if (b.enabled) b.enabled = false;
        }
        foreach (var c in rig.GetComponentsInChildren<Collider>())
            if (c.enabled) c.enabled = false;
        if (rig.GetComponentInChildren<PlayerWeapons>() is { } weapons && weapons.gameObject.activeSelf) weapons.gameObject.SetActive(false);
    }
}
