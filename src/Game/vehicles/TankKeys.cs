/*
 * Turns the keyboard and left mouse button into calls on the tank's manager, hull and gun
 * controllers, polled once a frame. Update handles the mode, view and engine keys first, then
 * compares the held fire input with the firing flag, so that a gun is pressed or released only on
 * a change. Press remembers which gun it started, and Release stops that same one.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The tank's desktop keys: the left button or Return fires the selected gun while held, 1 to 4
/// choose the gun mode, V gets in or out, E stops or starts the engine. They work during play only.
/// </summary>
public sealed class TankKeys : Behaviour
{
    public TankManager? manager;
    public VGMTankController? hull;
    private bool firing;
    private TankManager.TankMode firingMode;

    /// <summary>
    /// With no HUD instance the game counts as being played, so the keys still work.
    /// </summary>
    private static bool Playing => GUIManagerInGame.Instance is not { } hud || hud.stateGame == GUIManagerInGame.GamePlayState.GAME;

    protected override void Update()
    {
        if (manager == null) return;
        if (!Playing)
        {
            // Leaving play lets go of a held gun; on later frames the firing flag makes this call
            // do nothing.
            Release();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Alpha1)) Switch(manager.MissileCamera);
        if (Input.GetKeyDown(KeyCode.Alpha2)) Switch(manager.AntiAirCraftCamera);
        if (Input.GetKeyDown(KeyCode.Alpha3)) Switch(manager.CoaxialCamera);
        if (Input.GetKeyDown(KeyCode.Alpha4)) Switch(manager.SmokeCamera);
        if (Input.GetKeyDown(KeyCode.V))
        {
            if (manager.isInside) manager.GetOutOfTank();
            else manager.GetInTank();
        }
        if (Input.GetKeyDown(KeyCode.E)) hull?.KillOrStartEngine();

        bool want = Input.GetMouseButton(0) || Input.GetKey(KeyCode.Return);
        if (want && !firing) Press();
        else if (!want && firing) Release();
    }

    private void Switch(Action select)
    {
        // The held gun is released before the mode changes. With fire held as 2 is hit in main gun
        // mode, the main gun is released, antiAirCraftGun is selected, and Update presses the new
        // gun in the same frame.
        Release();
        select();
    }

    private void Press()
    {
        firing = true;
        // The static mode can be changed elsewhere while fire is held, so the release goes by this
        // copy.
        firingMode = TankManager.tankMode;
        var turret = manager!.TankMissileControl;
        switch (firingMode)
        {
            case TankManager.TankMode.mainGun: turret?.ShootMissilePressed(); break;
            case TankManager.TankMode.antiAirCraftGun: manager.TankAtniAirControl?.ShootMissilePressed(); break;
            case TankManager.TankMode.coaxialGun: turret?.CoaxialGunPressed(); break;
            case TankManager.TankMode.smokeGrenade: turret?.ShootSmokePressed(); break;
        }
    }

    private void Release()
    {
        if (!firing || manager == null) return;
        firing = false;
        var turret = manager.TankMissileControl;
        switch (firingMode)
        {
            case TankManager.TankMode.mainGun: turret?.ShootMissileReleased(); break;
            case TankManager.TankMode.antiAirCraftGun: manager.TankAtniAirControl?.ShootMissileReleased(); break;
            case TankManager.TankMode.coaxialGun: turret?.CoaxialGunReleased(); break;
            case TankManager.TankMode.smokeGrenade: turret?.ShootSmokeReleased(); break;
        }
    }
}
