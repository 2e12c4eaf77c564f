namespace Vanguard.Engine;

/// <summary>
/// A press of the pointer on a 3D object: the ray from the main camera through the pointer finds
/// the first collider, and its object hears "OnMouseDown". Presses on the interface stay there.
/// Started by the first behaviour that wants presses, so scenes without one pay nothing.
/// </summary>
public sealed class PointerPress : EngineSystem
{
    public override int Order => -90;

    /// <summary>The layers a press can reach: all but the ignored-ray layer.</summary>
    public int mask = ~(1 << 2);

    public static void Want() => EngineSystems.Get<PointerPress>();

    public override void EarlyUpdate()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.main is not { } cam) return;
        if (EngineSystems.Find<EventSystem>() is { } ui && ui.IsPointerOverGameObject()) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (Physics.Raycast(ray.origin, ray.direction, out var hit, cam.farClipPlane, mask, QueryTriggerInteraction.Ignore) && hit.collider is { } c)
            c.gameObject.SendMessage("OnMouseDown");
    }
}
