using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>A debug key on the player: L calls the circling drone over him, late in the frame.</summary>
public sealed class CallDrone : Behaviour
{
    protected override void LateUpdate()
    {
        if (!Input.GetKeyDown(KeyCode.L)) return;
        DroneTemplate.Register();
        UAVCircularMovement.CreateDrone(transform);
    }
}
